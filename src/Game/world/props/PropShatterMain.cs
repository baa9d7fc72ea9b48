using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Effects;

namespace TitanScope.Game.World.Props;

/// <summary>
/// A destructible object: a building, a car, or armour on a creature. One solid model plus a hidden
/// shatter model of pieces; whatever breaks it hides the solid model, shows the pieces in its place and
/// throws them about. Objects in <see cref="propShatterMains"/> collapse 0.05 s later.
/// </summary>
public class PropShatterMain : PropController
{
    public const string ShatterFolder = "Entities/Prefabs/Shatter/";
    public const string WrappedName = "modelChange";
    public const float ChainDelay = 0.05f;

    public float f_Radius = 1f;
    public float f_ExplosionForce = 30f;
    public bool b_BodyShatter;
    public bool b_Broken;
    public bool b_MaxShatter;

    /// <summary>The live shatter model (a pooled copy made at creation).</summary>
    public GameObject? go_Shatter;

    /// <summary>The shatter model's template name under "Entities/Prefabs/Shatter/".</summary>
    public string str_ShatterModel = "";
    public Transform? tran_Shotpoint;
    public List<PropShatterMain> propShatterMains = [];
    public Material? changeMaterial;
    public ED_Void? ED_OnHit;

    private bool chainStarted;

    /// <summary>How many times this object has set off its collapse chain (at most once).</summary>
    internal int ChainRuns { get; private set; }

    public override void LoadState()
    {
        b_CanPenetrate = true;
        b_TimeScale = true;
        HitLayer = GameLayers.PropsMask;
        GameObject.Layer = GameLayers.Props;
        if (GameObject.GetComponent<Collider>() is null)
            AddBoundsCollider();
        GameObject.SetActive(true);
        if (GameObject.Name != WrappedName)
            WrapInPlacement();
        if (!b_MaxShatter && go_Shatter is not null)
        {
            foreach (var child in go_Shatter.Transform.ChildArray())
                PreparePiece(child.GameObject);
        }
    }

    /// <summary>Takes the "force" child as the burst point.</summary>
    public void LoadForce() => tran_Shotpoint = Transform.Find("force") ?? tran_Shotpoint;

    /// <summary>Lets bullets and bodies pass through the solid model.</summary>
    public void Cancel()
    {
        if (GameObject.GetComponent<Collider>() is { } c)
            c.IsTrigger = true;
    }

    /// <summary>A visible copy of the shatter model next to the object (to judge the pieces).</summary>
    public GameObject? Restore()
    {
        var copy = Resources.LoadPrefab(ShatterFolder + str_ShatterModel)?.Instantiate(Transform.Parent);
        if (copy is not null)
            copy.Transform.LocalPosition = Transform.LocalPosition + new Vector3(0, 0, 5);
        return copy;
    }

    protected override void Awake() => EnsureShatter();

    /// <summary>Takes the live copy of the shatter model from the pool, once (at creation, or on the
    /// first break when the model was named after the object was made).</summary>
    public void EnsureShatter()
    {
        if (go_Shatter is not null || str_ShatterModel.Length == 0)
            return;
        var copy = PoolManager.Instance?.CreatePool(ShatterFolder + str_ShatterModel, Transform.Parent);
        if (copy is null)
            return;
        copy.Name = "shatter";
        copy.Transform.LocalPosition = Transform.LocalPosition;
        copy.Transform.LocalRotation = Transform.LocalRotation;
        copy.Transform.LocalScale = Transform.LocalScale;
        go_Shatter = copy;
        copy.SetActive(false);
        if (changeMaterial is not null)
        {
            foreach (var r in copy.GetComponentsInChildren<MeshRenderer>(true))
                r.Material = changeMaterial;
        }
    }

    /// <summary>A creature's body walked into it: it breaks open and the pieces just fall.</summary>
    public override void DoShatterFly() => BreakOpen();

    public override void DoImpactForce(Vector3 force, Vector3 position, int damage)
    {
        if (!BreakOpen())
            return;
        if (b_BodyShatter)
        {
            PushWearer(force);
            BlowAllPieces(position);
        }
        else
        {
            var dir = force.LengthSquared() > 1e-8f ? Vector3.Normalize(force) : Vector3.UnitZ;
            var start = position - (dir * f_Radius);
            foreach (var hit in Physics.SphereCastAll(start, f_Radius, dir, 10f + f_Radius, HitLayer))
            {
                var go = hit.GameObject;
                if (go.GetComponent<PropShatter>() is { b_Broken: false } piece)
                {
                    if (go_Shatter is not null && go.Transform.Parent == go_Shatter.Transform)
                        piece.DoShatterFly(force, position);
                }
                else if (go.GetComponent<PropShatterMain>() is { b_Broken: false } other && other != this)
                {
                    other.DoImpactForce(force, position, damage);
                }
            }
        }

        PropFeedback.Play(str_SoundName, str_EffectName, position);
    }

    public override void DoExplode(float force, Vector3 position, float radius, ForceMode forceMode)
    {
        if (!BreakOpen())
            return;
        if (b_BodyShatter)
        {
            BlowAllPieces(position);
        }
        else
        {
            foreach (var c in Physics.OverlapSphere(position, radius, HitLayer))
            {
                var go = c.GameObject;
                if (go.GetComponent<PropShatter>() is { b_Broken: false } piece)
                {
                    if (go_Shatter is not null && go.Transform.Parent == go_Shatter.Transform)
                        piece.DoShatterExplosionFly(position, force, ForceMode.VelocityChange);
                }
                else if (go.GetComponent<PropShatterMain>() is { b_Broken: false } other && other != this)
                {
                    other.DoExplode(force, position, radius, forceMode);
                }
            }
        }

        PropFeedback.Play(str_SoundName, str_EffectName, position);
    }

    /// <summary>The whole model bursts from its shot point (severed limbs, deaths, collapse chains).
    /// It may run on an object that is already broken open.</summary>
    public override void CleanAllShatter()
    {
        EnsureShatter();
        GameObject.SetActive(false);
        go_Shatter?.SetActive(true);
        Physics.SyncTransforms();
        StartChain();
        BlowAllPieces(tran_Shotpoint is not null ? tran_Shotpoint.Position : Transform.Position);
    }

    /// <summary>The live pieces of the shatter model still attached to it.</summary>
    public IEnumerable<PropShatter> AttachedPieces =>
        go_Shatter is null ? [] : go_Shatter.Transform.ChildArray().Select(c => c.GameObject.GetComponent<PropShatter>()).OfType<PropShatter>();

    private bool BreakOpen()
    {
        if (b_Broken)
            return false;
        EnsureShatter();
        b_Broken = true;
        ED_OnHit?.Invoke();
        if (GameObject.GetComponent<Collider>() is { } c)
            c.Enabled = false;
        ThrowDebris();
        GameObject.SetActive(false);
        go_Shatter?.SetActive(true);
        Physics.SyncTransforms();
        StartChain();
        return true;
    }

    // a few chunks in the prop's own colour fall from the middle of what broke
    private void ThrowDebris()
    {
        if (b_BodyShatter || GameObject.GetComponent<MeshRenderer>() is not { Mesh: { } mesh } r)
            return;
        var (min, max) = mesh.Bounds;
        var centre = Transform.TransformPoint((min + max) * 0.5f);
        var size = ((max - min) * Transform.LossyScale).Length();
        WorldPuffs.Debris(centre, ChunkColour(mesh, r.Material), size);
    }

    private static Color ChunkColour(Mesh mesh, Material? material)
    {
        var tint = material?.Color ?? Color.Gray;
        if (mesh.Colors is not { Length: > 0 } colours)
            return tint;
        float red = 0, green = 0, blue = 0;
        var step = Math.Max(1, colours.Length / 64);
        var n = 0;
        for (var i = 0; i < colours.Length; i += step, n++)
        {
            red += colours[i].R;
            green += colours[i].G;
            blue += colours[i].B;
        }

        return new Color(tint.R * red / n, tint.G * green / n, tint.B * blue / n);
    }

    private void StartChain()
    {
        // once per object: towers chained to each other would otherwise bring each other down for ever
        if (chainStarted || propShatterMains.Count == 0)
            return;
        chainStarted = true;
        ChainRuns++;
        var chained = propShatterMains.ToArray();
        TimerManager.Instance?.DoTime(ChainDelay, () =>
        {
            foreach (var p in chained)
            {
                if (p.Exists())
                    p.CleanAllShatter();
            }
        });
    }

    private void BlowAllPieces(Vector3 from)
    {
        foreach (var piece in AttachedPieces.ToArray())
            piece.DoShatterExplosionFly(from, f_ExplosionForce, ForceMode.Force);
    }

    /// <summary>Armour bursting pushes the creature wearing it.</summary>
    private void PushWearer(Vector3 force)
    {
        var zone = Transform.Parent?.Parent?.GameObject.GetComponent<PropGiantsBody>();
        if (zone?.go_ForceBody?.GetComponent<Engine.Ragdoll.RagdollHitReceiver>() is not { } receiver)
            return;
        var dir = force.LengthSquared() > 1e-8f ? Vector3.Normalize(force) : Vector3.Zero;
        receiver.Hit(10f, dir * 4500f, force);
    }

    private void AddBoundsCollider()
    {
        var mesh = GameObject.GetComponent<MeshRenderer>()?.Mesh;
        var box = GameObject.AddComponent<BoxCollider>();
        if (mesh is null)
            return;
        var (min, max) = mesh.Bounds;
        box.Size = max - min;
        box.Center = (min + max) * 0.5f;
    }

    /// <summary>Puts the object under an empty of its own name that keeps its placement, and names
    /// the object itself "modelChange", so the shatter model can stand in the same place.</summary>
    private void WrapInPlacement()
    {
        var holder = new GameObject(GameObject.Name);
        holder.Layer = GameObject.Layer;
        holder.Transform.SetParent(Transform.Parent, worldPositionStays: false);
        holder.Transform.LocalPosition = Transform.LocalPosition;
        holder.Transform.LocalRotation = Transform.LocalRotation;
        holder.Transform.LocalScale = Transform.LocalScale;
        Transform.SetParent(holder.Transform, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        GameObject.Name = WrappedName;
    }

    /// <summary>Set-up of one piece of the shatter model: collider, kinematic body, layer, its own pass.</summary>
    internal static void PreparePiece(GameObject piece)
    {
        if (piece.GetComponent<Collider>() is null)
        {
            var box = piece.AddComponent<BoxCollider>();
            if (piece.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
            {
                var (min, max) = mesh.Bounds;
                box.Size = max - min;
                box.Center = (min + max) * 0.5f;
            }
        }

        piece.GetOrAddComponent<Rigidbody>().IsKinematic = true;
        piece.Layer = GameLayers.Props;
        piece.GetOrAddComponent<PropShatter>().DoLoad();
    }
}
