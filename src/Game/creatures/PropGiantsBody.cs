using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Ragdoll;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Content.Fx;
using TitanScope.Game.Framework.Effects;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Rules;
using TitanScope.Game.Services;

namespace TitanScope.Game.Creatures;

/// <summary>
/// One hit zone of a creature: its own collider, a small pool of hit points and a <see cref="BodyPart"/>.
/// It scales the damage by its part, may sever the limb into a loose piece, and hands the damage to
/// its creature.
/// </summary>
public class PropGiantsBody : PropController
{
    /// <summary>Mass of a severed piece per cubic metre of its bounds (a giant's forearm weighs a few tonnes).</summary>
    public const float PieceDensity = 180f;

    public int f_BodyHp = 10;
    public float f_AddForce = 8500f;
    public bool b_AtParent = true;
    public bool b_PopupGold;
    public BodyPart en_BodyPart;
    public GameObject? go_ForceBody;
    public Collider? co_Collider;
    public MeshRenderer? MeshRenderer;
    public MeshRenderer? HitMeshFilter;
    public CharacterController? sPropCharacter;
    public PropGiantsBody[] propGiantsBodies = [];
    public PropController[]? propShatterMains; // destructible props the zone holds (a grabbed car, a helicopter)
    public bool b_Stump;

    /// <summary>Other parts drawn with the zone (glowing eyes on a head): baked into its piece and hidden with it.</summary>
    public List<MeshRenderer> lis_ExtraRenderers = [];

    /// <summary>Where the limb joins the body (its local up points into the limb): the cut of a severed piece.</summary>
    public Transform? tran_Stump;

    /// <summary>Radius of the cut.</summary>
    public float f_StumpRadius;

    /// <summary>A dark-red cap on the body's side of the cut, shown once the zone is gone (content, may be absent).</summary>
    public GameObject? go_StumpCap;

    public override void LoadState()
    {
        co_Collider = GameObject.GetComponent<Collider>();
        sPropCharacter = GameObject.GetComponentInParent<CharacterController>();
        if (sPropCharacter?.sRagdoll is { } ragdoll)
            go_ForceBody = FindForceBody(ragdoll.Transform);
    }

    /// <summary>How much a zone multiplies the bullet's damage.</summary>
    public static double DamageMultiplier(BodyPart part) => DamageRules.Multiplier(part);

    /// <summary>The damage this zone deals for a bullet's damage, truncated toward zero (25 on a head is 45).</summary>
    public int DamageCalculate(int damage) => DamageRules.ZoneDamage(damage, en_BodyPart);

    /// <summary>True when this zone's scaled damage reaches the creature's remaining hit points.</summary>
    public virtual bool CanKillGiants(int damage) =>
        sPropCharacter is { b_IsDie: false } c && DamageRules.Kills(DamageCalculate(damage), c.f_Hp);

    public bool CanKilled(IBulletHit bullet) => true;

    public override void DoImpactForce(Vector3 force, Vector3 position, int damage)
    {
        var d = DamageCalculate(damage);
        if (sPropCharacter is not { } creature || creature.b_IsDie)
            return;
        PlayHitEffect(position);
        if (!string.IsNullOrEmpty(str_SoundName))
            SoundManager.Instance?.PlayEffect(str_SoundName);
        SoundManager.Instance?.PlayEffect("hit_enemy");
        ShowShotTip(creature);

        f_BodyHp -= d;
        if (DamageRules.Severs(en_BodyPart, f_BodyHp, d, creature.f_Hp))
        {
            // the zone is spent and the creature lives through the hit: the limb comes off
            if (LimbTip(en_BodyPart) is { } tip)
                UITipsPanel.PopupShotTips(tip, false);
            HitBodyForce(force, position, d);
            PushRagdollBone(force, 1f);
            return;
        }

        PushRagdollBone(force, 2f);
        if (en_BodyPart != BodyPart.Body && f_BodyHp <= 0)
            HitBodyForce(force, position, d);
        else
            creature.DropOutBody(BodyPart.None, d, position, force);
    }

    public override void DoExplode(float force, Vector3 position, float radius, ForceMode forceMode)
    {
        if (sPropCharacter is null || sPropCharacter.b_IsDie)
            return;
        sPropCharacter.DropOutBody(force, position, radius, forceMode);
    }

    /// <summary>Turns this zone alone into a loose piece (death sequences); null when it cannot.</summary>
    public virtual Rigidbody? HitBody()
    {
        if (b_Stump)
            return null;
        var rb = CreatBody(all: false, atParent: true);
        if (rb is not null && go_ForceBody is not null)
        {
            rb.IsKinematic = false;
            if (go_ForceBody.GetComponent<Rigidbody>() is { } bone)
                rb.Velocity = bone.Velocity;
        }

        return rb;
    }

    public override void DoDestroy() => b_Destroy = true;

    /// <summary>The limb tip of a spent zone: arms, legs and wings have one.</summary>
    public static string? LimbTip(BodyPart part) => part switch
    {
        BodyPart.LeftArm or BodyPart.RightArm => "@armshot",
        BodyPart.LeftThigh or BodyPart.RightThigh => "@legshot",
        BodyPart.LeftWing or BodyPart.RightWing => "@wingshot",
        _ => null,
    };

    /// <summary>Severs the zone (with the zones that hang from it) and tells the creature.</summary>
    public void HitBodyForce(Vector3 force, Vector3 position, int damage)
    {
        if (b_Stump)
            return;
        var rb = CreatBody(all: true, atParent: b_AtParent);
        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.AddForceAtPosition(MathUtil.SafeNormalize(force) * 5f, position, ForceMode.VelocityChange);
        }

        sPropCharacter?.DropOutBody(en_BodyPart, damage, position, force);
    }

    /// <summary>
    /// The zone's loose piece, with its dependent zones baked into the same mesh (at-parent) or as pieces
    /// of their own; a kinematic body the caller sets loose, or null when no piece came.
    /// </summary>
    public Rigidbody? CreatBody(bool all, bool atParent)
    {
        var dependents = new List<PropGiantsBody>();
        if (all)
        {
            foreach (var z in propGiantsBodies)
            {
                if (z is not null && z != this && !z.b_Stump)
                    dependents.Add(z);
            }
        }

        var merged = atParent ? dependents : [];
        var piece = MeshTran(merged);
        if (all && !atParent)
        {
            foreach (var z in dependents)
            {
                if (z.MeshTran([]) is { } own)
                {
                    var body = AddPieceBody(own);
                    body.IsKinematic = false;
                    z.b_Destroy = true;
                }
            }
        }

        if (propShatterMains is not null)
        {
            foreach (var prop in propShatterMains)
                CleanAllShatter(prop);
            propShatterMains = [];
        }

        if (piece is null)
            return null;
        var rb = AddPieceBody(piece);
        DoDestroy();
        return rb;
    }

    /// <summary>
    /// The zone's mesh as a new object on the pieces' layer (or a gold burst); marks the zone (and the
    /// zones merged into it) as stumps and hides what it replaces.
    /// </summary>
    public GameObject? MeshTran(IReadOnlyList<PropGiantsBody> merged)
    {
        if (b_Stump)
            return null;
        Stump();
        foreach (var z in merged)
            z.Stump();

        var parts = new List<MeshRenderer>();
        if (MeshRenderer is { } own && own.Enabled && own.GameObject.ActiveInHierarchy)
            parts.Add(own);
        parts.AddRange(lis_ExtraRenderers.Where(r => r.Enabled));
        foreach (var z in merged)
        {
            if (z.MeshRenderer is { } r && r.Enabled && r.GameObject.ActiveInHierarchy)
                parts.Add(r);
            parts.AddRange(z.lis_ExtraRenderers.Where(e => e.Enabled));
        }

        if (parts.Count == 0 || MeshRenderer is null || !parts.Contains(MeshRenderer))
        {
            foreach (var p in parts)
                p.Enabled = false;
            return null;
        }

        var anchor = MeshRenderer.Transform;
        var origin = anchor.Position;
        var rotation = anchor.Rotation;
        (Vector3, Vector3, float)? cap = tran_Stump is { } s && f_StumpRadius > 0f ? (s.Position, s.Up, f_StumpRadius) : null;
        var mesh = CreatureMeshBake.Bake(parts, origin, rotation, b_PopupGold ? null : cap, en_BodyPart.ToString());
        foreach (var p in parts)
            p.Enabled = false;
        foreach (var z in merged)
            z.b_Destroy = true;
        if (go_StumpCap is not null)
            go_StumpCap.SetActive(true);

        if (b_PopupGold)
        {
            GoldBurst(mesh, origin, rotation);
            return null;
        }

        var go = new GameObject(en_BodyPart.ToString()) { Layer = GameLayers.BodyPieces };
        go.Transform.SetPositionAndRotation(origin, rotation);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = CreatureDeathLook.DeathMaterial;
        var hull = go.AddComponent<MeshCollider>();
        hull.SharedMesh = CreatureMeshBake.HullPoints(mesh, 64);
        hull.SelfCollisionGroup = RagdollGroup();
        var shake = go.AddComponent<BodyCollision>();
        shake.b_needShake = true;
        HitMeshFilter = renderer;
        return go;
    }

    /// <summary>The gold burst of a whole creature: every zone's mesh turns into coins for the counter.</summary>
    public void PopMeshGold()
    {
        if (HitMeshFilter is { } piece && piece.Mesh is { } mesh)
        {
            piece.GameObject.SetActive(false);
            GoldBurst(mesh, piece.Transform.Position, piece.Transform.Rotation);
            return;
        }

        if (MeshRenderer is not { } r || r.Mesh is null || !r.Enabled)
            return;
        var baked = CreatureMeshBake.Bake([r], r.Transform.Position, r.Transform.Rotation, null, en_BodyPart.ToString());
        r.Enabled = false;
        GoldBurst(baked, r.Transform.Position, r.Transform.Rotation);
    }

    /// <summary>Coins shaped like the mesh burst out, fly to the gold counter, and fall after half a second.</summary>
    public static void GoldBurst(Mesh mesh, Vector3 position, Quaternion rotation)
    {
        if (PoolManager.Instance?.CreatePool(GameEffects.MeshGold, PoolType.Effect) is not { } go)
            return;
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        if (go.GetComponent<ParticleSystem>() is { } ps)
        {
            ps.Main.StartSpeed = 1f;
            ps.Main.GravityModifier = 0f;
            ps.Shape.ShapeType = ParticleShapeType.Mesh;
            ps.Shape.Mesh = mesh;
            TimerManager.Instance?.DoTime(0.5f, () =>
            {
                if (!ps.IsDestroyed)
                {
                    ps.Main.StartSpeed = 4f;
                    ps.Main.GravityModifier = 1f;
                }
            });
        }

        var target = ILevelDirector.Current?.GoldFlyTarget;
        if (go.GetComponent<ParticleSystemFly>() is { } fly && target is not null)
            fly.Play(target);
        else
            go.GetComponent<ParticleSystem>()?.Play();
        PoolManager.Instance.TimingRecycleObj(4f, go);
    }

    private void Stump()
    {
        b_Stump = true;
        if (co_Collider is not null)
            co_Collider.Enabled = false;

        // the bone's own ragdoll shape goes too, so nothing invisible is left to knock the piece about
        if (go_ForceBody?.GetComponent<Collider>() is { } boneShape)
            boneShape.Enabled = false;
    }

    /// <summary>The collision group of the creature's ragdoll, which its pieces share so they fall clear of it.</summary>
    private int RagdollGroup() =>
        sPropCharacter?.sRagdoll is { } ragdoll && ragdoll.Bones.Count > 0 && ragdoll.Bones[0].Collider is { } c ? c.SelfCollisionGroup : 0;

    private Rigidbody AddPieceBody(GameObject piece)
    {
        var rb = piece.AddComponent<Rigidbody>();
        var (min, max) = piece.GetComponent<MeshRenderer>()?.Mesh?.Bounds ?? (Vector3.Zero, Vector3.One);
        var size = Vector3.Max(max - min, new Vector3(0.2f));
        rb.Mass = Math.Clamp(size.X * size.Y * size.Z * PieceDensity, 5f, 20000f);
        rb.IsKinematic = true;
        return rb;
    }

    private void PlayHitEffect(Vector3 position)
    {
        if (string.IsNullOrEmpty(str_EffectName))
            return;
        var name = YxApplication.Language == "chinese" ? str_EffectName + "_cn" : str_EffectName;
        if (PoolManager.Instance?.CreatePool(name, PoolType.Effect, Transform) is not { } effect)
            return;
        effect.Transform.Position = position;
        effect.SetActive(true);
        PoolManager.Instance.TimingRecycleObj(5f, effect);
    }

    private void ShowShotTip(CharacterController creature)
    {
        if (en_BodyPart == BodyPart.Eye && creature.an_CharacterAn is { } an && an.HasParameter("b_openEye") && an.GetBool("b_openEye"))
            UITipsPanel.PopupShotTips("@EyeShot", false);
        else if (en_BodyPart == BodyPart.Head)
            UITipsPanel.PopupShotTips("@HeadShot", true);
    }

    private void PushRagdollBone(Vector3 force, float scale)
    {
        if (go_ForceBody?.GetComponent<RagdollHitReceiver>() is not { } receiver)
            return;
        receiver.Hit(10f, MathUtil.SafeNormalize(force) * f_AddForce * scale, force);
    }

    /// <summary>The ragdoll bone this zone drives: the nearest bone up from the zone that the ragdoll holds, or one of the zone's name.</summary>
    private GameObject? FindForceBody(Transform ragdollRoot)
    {
        if (ragdollRoot.FindDeep(GameObject.Name) is { } named && named != Transform)
            return named.GameObject;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t == ragdollRoot || t.IsChildOf(ragdollRoot))
                return t.GameObject;
        }

        return null;
    }

    private static void CleanAllShatter(PropController? prop)
    {
        if (prop is not null && !prop.IsDestroyed)
            prop.CleanAllShatter();
    }
}
