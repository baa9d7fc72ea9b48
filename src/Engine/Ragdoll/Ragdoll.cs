using System.Numerics;
using TitanScope.Engine.Physics;

namespace TitanScope.Engine.Ragdoll;

/// <summary>What a ragdoll is doing.</summary>
public enum RagdollState
{
    /// <summary>Bones follow the animated pose; the bodies are kinematic.</summary>
    Normal = 0,

    /// <summary>Knocked off its feet: the bodies are dynamic and fall.</summary>
    KnockedLoose = 1,

    /// <summary>Blending from where it fell back to the animated pose.</summary>
    GettingUp = 2,

    /// <summary>Limp for good.</summary>
    Dead = 3,
}

/// <summary>One bone of a ragdoll: its transform, its body and shape, and the joint to its parent bone.</summary>
public sealed class RagdollBone
{
    internal RagdollBone(Transform transform, Transform? parent)
    {
        Transform = transform;
        ParentTransform = parent;
    }

    public Transform Transform { get; }

    /// <summary>The bone it hangs from (none for the root bone, usually the hips).</summary>
    public Transform? ParentTransform { get; }

    public Rigidbody Body { get; internal set; } = null!;

    public Collider Collider { get; internal set; } = null!;

    public CharacterJoint? Joint { get; internal set; }

    public RagdollHitReceiver Receiver { get; internal set; } = null!;

    internal float Mass { get; init; } = 1f;

    internal Func<GameObject, Collider> MakeCollider { get; init; } = null!;

    internal int Depth { get; set; }

    internal Vector3 TargetPosition { get; set; }

    internal Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    internal Vector3 FromPosition { get; set; }

    internal Quaternion FromRotation { get; set; } = Quaternion.Identity;

    internal Vector3 WrittenPosition { get; set; }

    internal Quaternion WrittenRotation { get; set; } = Quaternion.Identity;
}

/// <summary>
/// A creature's ragdoll. Bones are added with <see cref="AddCapsule"/>/<see cref="AddBox"/>/<see cref="AddSphere"/>
/// and made into jointed bodies by <see cref="Build"/>. In <see cref="RagdollState.Normal"/> the bodies are kinematic
/// and follow the animated bones; enough un-pin from hits knocks it loose (dynamic bodies that fall); after
/// lying still it gets up, blending back to the animated pose; <see cref="SetDead"/> leaves it limp for good.
/// </summary>
public sealed class RagdollController : GameBehaviour
{
    private readonly List<RagdollBone> bones = [];
    private float unpin;
    private float stateTime;
    private bool built;

    public IReadOnlyList<RagdollBone> Bones => bones;

    public RagdollState State { get; private set; }

    /// <summary>Un-pin that knocks the ragdoll loose (a creature hit gives 10).</summary>
    public float KnockOutUnpin { get; set; } = 10f;

    /// <summary>How fast gathered un-pin wears off, per second.</summary>
    public float PinRegainPerSecond { get; set; } = 10f;

    /// <summary>Shortest time on the ground before getting up.</summary>
    public float MinLooseTime { get; set; } = 1.2f;

    /// <summary>After this long it gets up even if it still moves.</summary>
    public float MaxLooseTime { get; set; } = 4f;

    /// <summary>Bones slower than this (m/s) count as lying still.</summary>
    public float SettleSpeed { get; set; } = 0.6f;

    /// <summary>Length of the blend back to the animated pose.</summary>
    public float GetUpDuration { get; set; } = 0.6f;

    /// <summary>When off (the puppet behaviour is disabled) hits no longer un-pin and a loose ragdoll stays down.</summary>
    public bool PuppetActive { get; set; } = true;

    /// <summary>Physics layer of the bone colliders (−1: each bone's own layer).</summary>
    public int BoneLayer { get; set; } = -1;

    /// <summary>Largest speed change (m/s) one hit may give a bone, so that a huge push on a light bone cannot tear the ragdoll apart.</summary>
    public float MaxHitSpeedChange { get; set; } = 15f;

    /// <summary>Raised with the new state.</summary>
    public event Action<RagdollState>? StateChanged;

    public bool IsNormal => State == RagdollState.Normal;

    /// <summary>A capsule bone; <paramref name="direction"/> 0/1/2 = local X/Y/Z, <paramref name="center"/> in the bone's space.</summary>
    public RagdollBone AddCapsule(Transform bone, Transform? parentBone, float radius, float height, int direction, Vector3 center, float mass = 1f) =>
        Add(new RagdollBone(bone, parentBone)
        {
            Mass = mass,
            MakeCollider = go =>
            {
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = radius;
                c.Height = height;
                c.Direction = direction;
                c.Center = center;
                return c;
            },
        });

    public RagdollBone AddBox(Transform bone, Transform? parentBone, Vector3 size, Vector3 center, float mass = 1f) =>
        Add(new RagdollBone(bone, parentBone)
        {
            Mass = mass,
            MakeCollider = go =>
            {
                var c = go.AddComponent<BoxCollider>();
                c.Size = size;
                c.Center = center;
                return c;
            },
        });

    public RagdollBone AddSphere(Transform bone, Transform? parentBone, float radius, Vector3 center, float mass = 1f) =>
        Add(new RagdollBone(bone, parentBone)
        {
            Mass = mass,
            MakeCollider = go =>
            {
                var c = go.AddComponent<SphereCollider>();
                c.Radius = radius;
                c.Center = center;
                return c;
            },
        });

    /// <summary>
    /// Adds a bone for every transform below (and including) <paramref name="root"/> that <paramref name="include"/>
    /// accepts: a capsule of <paramref name="thickness"/> radius from the bone to its first included child along the
    /// bone's nearest local axis, or a sphere for a bone without one. <paramref name="totalMass"/> is shared out by length.
    /// </summary>
    public void AddBonesFromHierarchy(Transform root, float thickness, float totalMass, Func<Transform, bool>? include = null)
    {
        var found = new List<(Transform Bone, Transform? Parent, Vector3 ToChild)>();
        void Walk(Transform t, Transform? parentBone)
        {
            var take = include?.Invoke(t) ?? true;
            Transform? next = parentBone;
            if (take)
            {
                var toChild = Vector3.Zero;
                for (var i = 0; i < t.ChildCount; i++)
                {
                    var c = t.GetChild(i);
                    if (include?.Invoke(c) ?? true)
                    {
                        toChild = c.LocalPosition;
                        break;
                    }
                }

                found.Add((t, parentBone, toChild));
                next = t;
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i), next);
            }
        }

        Walk(root, null);
        var r = Math.Max(0.01f, thickness);
        var lengths = found.Select(b => Math.Max(b.ToChild.Length(), 2 * r)).ToArray();
        var sum = lengths.Sum();
        for (var i = 0; i < found.Count; i++)
        {
            var (bone, parent, toChild) = found[i];
            var mass = Math.Max(0.01f, totalMass * lengths[i] / sum);
            if (toChild.LengthSquared() < 1e-8f)
            {
                AddSphere(bone, parent, r, Vector3.Zero, mass);
                continue;
            }

            var a = Vector3.Abs(toChild);
            var axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
            AddCapsule(bone, parent, r, toChild.Length() + (2 * r), axis, toChild * 0.5f, mass);
        }
    }

    /// <summary>Makes the bodies, colliders, joints and hit receivers of every bone added so far.</summary>
    public void Build()
    {
        if (built)
        {
            return;
        }

        built = true;
        var group = GameObject.Engine.Counters.NextRagdollGroup();
        var byTransform = new Dictionary<Transform, RagdollBone>();
        foreach (var b in bones)
        {
            byTransform[b.Transform] = b;
            var depth = 0;
            for (var p = b.Transform.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            b.Depth = depth;
        }

        bones.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var b in bones)
        {
            var go = b.Transform.GameObject;
            if (BoneLayer >= 0)
            {
                go.Layer = BoneLayer;
            }

            b.Collider = b.MakeCollider(go);
            b.Collider.SelfCollisionGroup = group;
            b.Body = go.GetOrAddComponent<Rigidbody>();
            b.Body.Mass = b.Mass;
            b.Body.IsKinematic = State is RagdollState.Normal or RagdollState.GettingUp;
            b.Body.Drag = 0.1f;
            b.Body.AngularDrag = 1f;
            b.Receiver = go.GetOrAddComponent<RagdollHitReceiver>();
            b.Receiver.Controller = this;
            b.Receiver.Bone = b;
            CapturePose(b);
        }

        foreach (var b in bones)
        {
            if (b.ParentTransform is { } pt && byTransform.TryGetValue(pt, out var parent))
            {
                var j = b.Transform.GameObject.AddComponent<CharacterJoint>();
                j.ConnectedBody = parent.Body;
                j.SwingLimit = 80f;
                b.Joint = j;
            }
        }
    }

    /// <summary>Hit on one bone: un-pin gathers toward <see cref="KnockOutUnpin"/>; a loose body is pushed by the force.</summary>
    public void Hit(RagdollBone bone, float unpinAmount, Vector3 force, Vector3 point)
    {
        if (!built || !bones.Contains(bone))
        {
            return;
        }

        if (State is RagdollState.Normal or RagdollState.GettingUp && PuppetActive && float.IsFinite(unpinAmount))
        {
            unpin += Math.Max(0f, unpinAmount);
            if (unpin >= KnockOutUnpin)
            {
                KnockLoose();
            }
        }

        if (State is RagdollState.KnockedLoose or RagdollState.Dead && IsFinite(force))
        {
            // a point far from the bone (callers may pass the push vector itself) pushes through the bone's centre
            var centre = bone.Body.Position;
            var reach = 1f + (2f * MaxExtent(bone.Collider));
            var at = IsFinite(point) && Vector3.Distance(point, centre) <= reach ? point : centre;
            var dv = force.Length() * Time.FixedDeltaTime / bone.Body.Mass;
            if (dv > MaxHitSpeedChange && MaxHitSpeedChange > 0)
            {
                force *= MaxHitSpeedChange / dv;
            }

            bone.Body.AddForceAtPosition(force, at);
        }
    }

    /// <summary>Lets go of every bone: the ragdoll falls.</summary>
    public void KnockLoose()
    {
        if (State is RagdollState.KnockedLoose or RagdollState.Dead)
        {
            return;
        }

        if (State == RagdollState.Normal)
        {
            foreach (var b in bones)
            {
                CapturePose(b);
            }
        }

        SetBodiesKinematic(false);
        SetState(RagdollState.KnockedLoose);
    }

    /// <summary>Goes limp for good.</summary>
    public void SetDead()
    {
        if (State == RagdollState.Dead)
        {
            return;
        }

        if (State == RagdollState.Normal)
        {
            foreach (var b in bones)
            {
                CapturePose(b);
            }
        }

        SetBodiesKinematic(false);
        SetState(RagdollState.Dead);
    }

    /// <summary>Bones added right after the controller are built before its first frame.</summary>
    protected override void Start() => Build();

    protected override void LateUpdate()
    {
        if (!built)
        {
            return;
        }

        var dt = Time.DeltaTime;
        unpin = Math.Max(0f, unpin - (PinRegainPerSecond * dt));
        stateTime += dt;
        switch (State)
        {
            case RagdollState.Normal:
                foreach (var b in bones)
                {
                    CapturePose(b);
                }

                break;
            case RagdollState.KnockedLoose:
                ShowPhysicsPose();
                if (PuppetActive && ReadyToGetUp())
                {
                    StartGettingUp();
                }

                break;
            case RagdollState.GettingUp:
                BlendUp();
                break;
            default:
                ShowPhysicsPose();
                break;
        }
    }

    private RagdollBone Add(RagdollBone bone)
    {
        if (built)
        {
            throw new InvalidOperationException("add every bone before the ragdoll is built");
        }

        bones.Add(bone);
        return bone;
    }

    private bool ReadyToGetUp()
    {
        if (stateTime >= MaxLooseTime)
        {
            return true;
        }

        if (stateTime < MinLooseTime)
        {
            return false;
        }

        foreach (var b in bones)
        {
            if (b.Body.Velocity.Length() > SettleSpeed)
            {
                return false;
            }
        }

        return true;
    }

    private void StartGettingUp()
    {
        SetBodiesKinematic(true);
        foreach (var b in bones)
        {
            b.FromPosition = b.Transform.LocalPosition;
            b.FromRotation = b.Transform.LocalRotation;
            b.WrittenPosition = b.FromPosition;
            b.WrittenRotation = b.FromRotation;
        }

        unpin = 0f;
        SetState(RagdollState.GettingUp);
    }

    private void BlendUp()
    {
        var k = GetUpDuration <= 0 ? 1f : Math.Clamp(stateTime / GetUpDuration, 0f, 1f);
        var s = k * k * (3f - (2f * k));
        foreach (var b in bones)
        {
            var t = b.Transform;

            // an animator that moved the bone since our last write gives the newest target
            if (t.LocalPosition != b.WrittenPosition || t.LocalRotation != b.WrittenRotation)
            {
                b.TargetPosition = t.LocalPosition;
                b.TargetRotation = t.LocalRotation;
            }

            t.LocalPosition = Vector3.Lerp(b.FromPosition, b.TargetPosition, s);
            t.LocalRotation = Quaternion.Slerp(b.FromRotation, b.TargetRotation, s);
            b.WrittenPosition = t.LocalPosition;
            b.WrittenRotation = t.LocalRotation;
        }

        if (k >= 1f)
        {
            SetState(RagdollState.Normal);
        }
    }

    private void ShowPhysicsPose()
    {
        // bodies are the truth while loose; undo anything an animator wrote over them this frame
        foreach (var b in bones)
        {
            if (b.Body.Exists() && !b.Body.IsKinematic)
            {
                b.Transform.SetPositionAndRotation(b.Body.Position, b.Body.Rotation);
            }
        }

        var world = GameObject.Engine.GetSystem<PhysicsWorld>();
        foreach (var b in bones)
        {
            if (b.Body.Exists())
            {
                world.AcceptTransform(b.Body);
            }
        }
    }

    private void SetBodiesKinematic(bool kinematic)
    {
        foreach (var b in bones)
        {
            if (b.Body.Exists())
            {
                b.Body.IsKinematic = kinematic;
                if (!kinematic)
                {
                    b.Body.WakeUp();
                }
            }
        }
    }

    private static void CapturePose(RagdollBone b)
    {
        b.TargetPosition = b.Transform.LocalPosition;
        b.TargetRotation = b.Transform.LocalRotation;
    }

    private void SetState(RagdollState state)
    {
        State = state;
        stateTime = 0f;
        try
        {
            StateChanged?.Invoke(state);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "ragdoll state listener");
        }
    }

    private static float MaxExtent(Collider c)
    {
        var (min, max) = c.Bounds;
        var e = max - min;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Takes hits on one ragdoll bone: an un-pin amount, a push and where it lands.</summary>
public sealed class RagdollHitReceiver : GameBehaviour
{
    public RagdollController? Controller { get; internal set; }

    public RagdollBone? Bone { get; internal set; }

    public Rigidbody? Body => Bone?.Body;

    public void Hit(float unpin, Vector3 force, Vector3 point)
    {
        if (Controller.Exists() && Bone is not null)
        {
            Controller!.Hit(Bone, unpin, force, point);
        }
    }
}

/// <summary>
/// The ragdoll's puppet behaviour: reports whether the ragdoll stands normally, is knocked loose or is getting
/// up. Disabling it stops hits from knocking the ragdoll loose and keeps a loose ragdoll down.
/// </summary>
public sealed class RagdollPuppet : GameBehaviour
{
    private RagdollController? controller;

    public RagdollController? Controller => controller ??= GetComponent<RagdollController>() ?? GetComponentInChildren<RagdollController>();

    public RagdollState State => Controller?.State ?? RagdollState.Normal;

    public bool IsNormal => State == RagdollState.Normal;

    protected override void OnEnable()
    {
        if (Controller is { } c)
        {
            c.PuppetActive = true;
        }
    }

    protected override void OnDisable()
    {
        if (Controller is { } c)
        {
            c.PuppetActive = false;
        }
    }
}
