using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Ragdoll;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Effects;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Rules;

namespace TitanScope.Game.Creatures;

/// <summary>
/// Every enemy creature of a level. Its body is cut into hit zones (<see cref="PropGiantsBody"/>); a
/// shot lands on a zone, the zone scales the damage and hands it here, and at zero hit points the
/// creature dies and raises <see cref="ED_OnDie"/> once. The map controller listens to
/// <see cref="ED_OnDie"/> (kill count) and <see cref="ED_ActionComplete"/> (a completed attack costs
/// the humans a life).
/// </summary>
public abstract class CharacterController : CommonInheritTool
{
    public const string HudCanvasPath = "UICanva/2DHUDCanvas";

    /// <summary>Separator of several death sounds in <see cref="str_SoundName"/>.</summary>
    public const string SoundSeparator = "|||";

    /// <summary>Animator bools of the limbs a giant or the great ape tracks as lost.</summary>
    public static readonly IReadOnlyDictionary<BodyPart, string> LimbFlags = new Dictionary<BodyPart, string>
    {
        [BodyPart.LeftArm] = "LeftArm",
        [BodyPart.RightArm] = "RightArm",
        [BodyPart.LeftThigh] = "LeftThigh",
        [BodyPart.RightThigh] = "RightThigh",
        [BodyPart.Head] = "Head",
    };

    public int f_Hp = 100;
    public int f_MaxHp;
    public bool b_HitOnShoting;
    public bool b_CanMove;
    public bool b_Start;
    public bool b_IsDie;
    public bool b_Award;
    public Animator? an_CharacterAn;
    public ED_Void? ED_OnDie;
    public string str_EffectName = "";
    public string str_SoundName = "";
    public RagdollController? sRagdoll;
    public ED_1Param<CharacterController>? ED_ActionComplete;

    /// <summary>The creature has started an attack on the humans (the player is warned).</summary>
    public ED_1Param<CharacterController>? ED_AttackStarted;

    /// <summary>An attack that costs the humans no life is over, finished or cut short (the warning comes down).</summary>
    public ED_1Param<CharacterController>? ED_AttackEnded;
    public List<PropGiantsBody> s_PropGiantsBody = [];
    public HPHUD? sHPHUD;
    public Transform? tran_HUD;
    public ED_Void_F? ED_OnHpChange;

    /// <summary>Movement flag the map controller clears during bullet time and sets again after.</summary>
    public bool b_Move = true;

    /// <summary>The speed target a lost limb lowers (giants and the great ape walk by it).</summary>
    public float f_Speed = 0.1f;

    /// <summary>Content lines already reported for this creature, so each bad setting is logged once.</summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public override void LoadState()
    {
        s_PropGiantsBody.Clear();
        s_PropGiantsBody.AddRange(GameObject.GetComponentsInChildren<PropGiantsBody>(true));
        an_CharacterAn ??= GameObject.GetComponentInChildren<Animator>(true);
        sRagdoll ??= GameObject.GetComponentInChildren<RagdollController>(true);
        foreach (var zone in s_PropGiantsBody)
            zone.DoLoad();
    }

    /// <summary>Creation: takes the health bar from the pool, loaded and hidden.</summary>
    protected override void Awake()
    {
        f_MaxHp = f_Hp;
        TakeHealthBar();
    }

    /// <summary>The level's action begins: the creature may move.</summary>
    public virtual void StartMove() => sHPHUD?.SetPointctive(true);

    /// <summary>An explosion reached one of the creature's zones: every creature dies of it.</summary>
    public virtual void DropOutBody(float force, Vector3 position, float radius, ForceMode forceMode)
    {
        if (b_IsDie)
            return;
        f_Hp = 0;
        CharacterDie(force, position, radius, forceMode);
    }

    /// <summary>A damaging hit on a zone; <paramref name="damage"/> is already scaled by the zone and
    /// <paramref name="bodyPart"/> is <see cref="BodyPart.None"/> unless the hit severed that zone.</summary>
    public virtual void DropOutBody(BodyPart bodyPart, int damage, Vector3 hitPos, Vector3 force) =>
        ApplySharedDamage(bodyPart, damage, hitPos, force);

    /// <summary>Death by a hit. Every override runs this first.</summary>
    public virtual void CharacterDie(Vector3 hitPos) => BaseDeath(hitPos);

    /// <summary>Death by an explosion. Every override runs this first.</summary>
    public virtual void CharacterDie(float force, Vector3 hitPos, float radius, ForceMode forceMode) => BaseDeath(hitPos);

    /// <summary>Raises the completed-attack event with this creature.</summary>
    protected void RaiseActionComplete() => ED_ActionComplete?.Invoke(this);

    /// <summary>Raises the attack-started event with this creature.</summary>
    protected void RaiseAttackStarted() => ED_AttackStarted?.Invoke(this);

    /// <summary>Raises the attack-ended event with this creature.</summary>
    protected void RaiseAttackEnded() => ED_AttackEnded?.Invoke(this);

    /// <summary>
    /// The damage rule every creature shares, after its own hit reactions: a lost limb slows it once,
    /// a heavy vibration, the hit-point change, death at zero, and the health bar.
    /// </summary>
    protected void ApplySharedDamage(BodyPart bodyPart, int damage, Vector3 hitPos, Vector3 force, IReadOnlyDictionary<BodyPart, string>? limbFlags = null)
    {
        if (b_IsDie)
            return;
        MarkLimbLost(bodyPart, limbFlags ?? LimbFlags);
        var taken = damage < f_Hp ? damage : f_Hp;
        if (damage < f_Hp)
            SKUtils.HapticImpact(HapticImpactType.Heavy);
        ED_OnHpChange?.Invoke(f_MaxHp > 0 ? (float)taken / f_MaxHp : 0f);
        f_Hp -= damage;
        if (DamageRules.Dies(f_Hp))
        {
            CharacterDie(hitPos);
            return;
        }

        if (sHPHUD.Exists())
        {
            if (!sHPHUD!.IsShowHUD)
                sHPHUD.SetHUDActive(true);
            sHPHUD.UpdateHp(f_Hp, null);
        }
    }

    /// <summary>Share of the creature's own speed each lost limb takes away: a quarter, so a crippled
    /// giant visibly limps whatever pace it was given.</summary>
    public const float LimbSpeedLoss = 0.25f;

    // the speed the creature had before its first lost limb
    private float speedBeforeLimbs = -1f;

    /// <summary>The first hit that takes a tracked limb sets its animator flag and slows the creature.</summary>
    protected void MarkLimbLost(BodyPart bodyPart, IReadOnlyDictionary<BodyPart, string> limbFlags)
    {
        if (!limbFlags.TryGetValue(bodyPart, out var flag) || an_CharacterAn is null)
            return;
        if (an_CharacterAn.GetBool(flag))
            return;
        if (speedBeforeLimbs < 0f)
            speedBeforeLimbs = f_Speed;
        f_Speed -= speedBeforeLimbs * LimbSpeedLoss;
        an_CharacterAn.SetBool(flag, true);
    }

    /// <summary>True when the animator marks the limb as lost.</summary>
    public bool IsLimbLost(string flag) => an_CharacterAn is not null && an_CharacterAn.GetBool(flag);

    /// <summary>Heavy vibration, the death event once, effect and sound, and the dead flag.</summary>
    private void BaseDeath(Vector3 hitPos)
    {
        if (b_IsDie)
            return;
        SKUtils.HapticImpact(HapticImpactType.Heavy);
        var died = ED_OnDie;
        ED_OnDie = null;
        b_IsDie = true;
        try
        {
            died?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"death of {GameObject.Name}");
        }

        if (!string.IsNullOrEmpty(str_EffectName) && PoolManager.Instance?.CreatePool(str_EffectName, PoolType.Effect) is { } effect)
        {
            effect.Transform.Position = hitPos;
            effect.SetActive(true);
            PoolManager.Instance.TimingRecycleObj(4f, effect);
        }

        if (!string.IsNullOrEmpty(str_SoundName))
            SoundManager.Instance?.PlayEffect(SKUtils.RandomString(str_SoundName, random: true));
    }

    /// <summary>Turns every zone's mesh into gold that flies to the counter. Bound by content only.</summary>
    public void DoMeshGold()
    {
        foreach (var zone in s_PropGiantsBody)
            zone.PopMeshGold();
    }

    // ---- pieces shared by the creature deaths ----

    /// <summary>Gives the health bar back to the pool.</summary>
    protected void RecycleHud()
    {
        if (sHPHUD.Exists())
            PoolManager.Instance?.RecycleObj(sHPHUD!.GameObject);
        sHPHUD = null;
    }

    /// <summary>The hit death pays 4 rocket-launcher fragments while the player has no rocket launcher reward.</summary>
    protected static void PayHitDeathFragments()
    {
        if (Archives.GetArchiveCount(ArchivesType.RewardWeapons, "rpg") == 0)
            Archives.AddArchiveCount(ArchivesType.WeaponDebris, "rpg", 4, "null");
    }

    /// <summary>Switches off the first outline of each kind below the creature.</summary>
    protected void DisableOutlines()
    {
        if (GameObject.GetComponentInChildren<OutlineToolManual>(true) is { } outline)
            outline.Enabled = false;
    }

    /// <summary>Every part drawn in the death material.</summary>
    protected void ApplyDeathMaterial()
    {
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.GameObject.Layer == GameLayers.BodyPieces && r.GetComponent<MeshCollider>() is not null)
                continue; // a severed piece wears it already
            CreatureDeathLook.Apply(r);
        }
    }

    /// <summary>Every zone not yet a piece becomes one; each is pushed by the blast.</summary>
    protected List<Rigidbody> BreakApartAllZones(float force, Vector3 position, float radius, float upwards, ForceMode mode)
    {
        var pieces = new List<Rigidbody>();
        foreach (var zone in s_PropGiantsBody)
        {
            if (zone.b_Destroy)
                continue;
            if (zone.HitBody() is not { } rb)
                continue;
            rb.IsKinematic = false;
            if (force != 0f)
                rb.AddExplosionForce(force, position, radius, upwards, mode);
            pieces.Add(rb);
        }

        return pieces;
    }

    /// <summary>Every zone not yet a piece becomes one, left to fall (the break-apart of the death split).</summary>
    protected void BreakApartAllZones() => BreakApartAllZones(0f, Vector3.Zero, 0f, 0f, ForceMode.Impulse);

    /// <summary>Every zone still whole is marked spent and its collider switched off: the body stays a limp ragdoll.</summary>
    protected void StumpAllZones()
    {
        foreach (var zone in s_PropGiantsBody)
        {
            if (zone.b_Destroy)
                continue;
            zone.b_Destroy = true;
            zone.b_Stump = true;
            if (zone.co_Collider is not null)
                zone.co_Collider.Enabled = false;
        }
    }

    /// <summary>The animated body leaves the creature (pieces stay in the scene) and the creature object switches off.</summary>
    protected void DetachBodyAndHide(Transform? body)
    {
        if (an_CharacterAn is not null)
            an_CharacterAn.Enabled = false;
        if (body is not null && body != Transform)
            body.SetParent(GameObject.Transform.Parent, worldPositionStays: true);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Once the ragdoll has its bodies: the hit zones join its collision group, so a creature knocked off
    /// its feet does not fight its own zones.
    /// </summary>
    protected void ShareRagdollGroupOnce()
    {
        if (ragdollGroupShared || sRagdoll is not { Bones.Count: > 0 } ragdoll || ragdoll.Bones[0].Collider is not { } first)
            return;
        ragdollGroupShared = true;
        foreach (var zone in s_PropGiantsBody)
        {
            if (zone.co_Collider is not null)
                zone.co_Collider.SelfCollisionGroup = first.SelfCollisionGroup;
        }
    }

    private bool ragdollGroupShared;

    /// <summary>Logs a content fault once per creature.</summary>
    protected void ReportOnce(string message)
    {
        if (reported.Add(message))
            Log.Warning($"{GameObject.Name}: {message}");
    }

    private void TakeHealthBar()
    {
        var canvas = GameObject.Find(HudCanvasPath);
        if (canvas is null || PoolManager.Instance is not { } pool)
            return;
        var go = pool.CreatePool(HPHUD.PoolName, canvas.Transform);
        if (go is null)
            return;
        go.SetActive(true);
        sHPHUD = go.GetComponent<HPHUD>();
        if (sHPHUD is null)
            return;
        sHPHUD.Tager = tran_HUD?.GameObject;
        sHPHUD.LoadHp(f_Hp, f_Hp);
        sHPHUD.SetHUDActive(false);
        sHPHUD.SetPointctive(false);
    }
}
