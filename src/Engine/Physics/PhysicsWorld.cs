using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace TitanScope.Engine.Physics;

/// <summary>One solver body: a <see cref="Rigidbody"/> with its colliders, or one static collider.</summary>
internal sealed class BodyRecord
{
    public BodyRecord(RigidBody body, Transform transform, Rigidbody? owner, long order)
    {
        Body = body;
        Transform = transform;
        Owner = owner;
        Order = order;
    }

    public RigidBody Body { get; }

    public Transform Transform { get; }

    public Rigidbody? Owner { get; }

    public long Order { get; }

    public List<Collider> Colliders { get; } = [];

    public int SeenVersion { get; set; }

    public int Depth { get; set; }

    public int Index { get; set; }

    public bool MassDirty { get; set; }

    public Vector3 KinematicVelocity { get; set; }

    public Transform? LastParent { get; set; }

    public Transform? LastRoot { get; set; }
}

/// <summary>
/// The physics world of one engine (a Jitter2 world in metres). Steps once per fixed step with that step's
/// length, then writes dynamic bodies back to their transforms and delivers contact and trigger callbacks.
/// Changes made by game code (new, removed, enabled, moved or re-parented bodies and colliders) are
/// gathered and applied between steps, never while the solver runs.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private const float MaxQueryDistance = 100_000f;

    private readonly World world;
    private readonly List<Rigidbody> dirtyBodies = [];
    private readonly List<Collider> dirtyColliders = [];
    private readonly List<Joint> dirtyJoints = [];
    private readonly List<Rigidbody> pendingForces = [];
    private readonly List<Rigidbody> kinematicTargets = [];
    private readonly List<BodyRecord> records = [];
    private readonly List<BodyRecord> writeOrder = [];
    private readonly List<Joint> joints = [];
    private readonly Dictionary<ulong, Collider> shapeColliders = [];
    private readonly HashSet<(ulong, ulong)> jointedPairs = [];
    private readonly uint[] layerIgnore = new uint[32];
    private readonly object contactLock = new();
    private readonly List<PendingContact> pendingContacts = [];
    private readonly HashSet<Arbiter> begunThisStep = [];
    private readonly List<ArbiterKey> endedKeys = [];
    private readonly Dictionary<ArbiterKey, (Collider A, Collider B)> touching = [];
    private readonly List<((ulong, ulong) Key, Collider A, Collider B)> triggerStepPairs = [];
    private readonly HashSet<(ulong, ulong)> triggerStepSet = [];
    private readonly Dictionary<(ulong, ulong), (Collider A, Collider B)> triggerPairs = [];
    private readonly List<Action> deliveries = [];
    private readonly List<Collider> triggerColliders = [];
    private readonly List<IDynamicTreeProxy> queryScratch = [];
    private readonly Action<Arbiter> onBegin;
    private readonly Action<Arbiter> onEnd;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.RayCastFilterPost rayPost = static r => r.Lambda > 0f;
    private readonly DynamicTree.SweepCastFilterPost sweepPost = static r => r.Lambda > 0f;
    private long nextOrder;
    private bool stepping;
    private bool writeOrderDirty = true;
    private bool jointsStale;
    private bool disposed;
    private int queryMask;
    private bool queryTriggers;
    private float lastStep = 0.02f;

    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            SubstepCount = 1,
            EnableAuxiliaryContactPoints = true,
            PersistentContactManifold = true,
            Gravity = new JVector(0, -9.81f, 0),
        };
        world.BroadPhaseFilter = new BroadFilter(this);
        world.NarrowPhaseFilter = new NarrowFilter(this);
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
        rayPre = proxy => proxy is RigidBodyShape s && Accepts(s, queryMask, queryTriggers);
        sweepPre = proxy => proxy is RigidBodyShape s && Accepts(s, queryMask, queryTriggers);
    }

    /// <summary>Solver order: physics runs before other fixed-step systems.</summary>
    public override int Order => -100;

    public Vector3 Gravity
    {
        get => PhysicsConvert.ToNumerics(world.Gravity);
        set => world.Gravity = PhysicsConvert.ToJitter(value);
    }

    /// <summary>Use the solver's worker threads (faster with many awake bodies).</summary>
    public bool Multithreaded { get; set; } = true;

    /// <summary>Same inputs, same trajectories in every run and process (the default); off is somewhat faster.</summary>
    public bool Deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Let resting bodies fall asleep.</summary>
    public bool AllowSleep
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Solver iterations (velocity, relaxation).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>Whether queries report triggers when the call does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of solver bodies (bodies plus static colliders).</summary>
    public int BodyCount => records.Count;

    /// <summary>Number of awake solver bodies.</summary>
    public int ActiveBodyCount => world.RigidBodies.Active.Length;

    /// <summary>Steps simulated so far.</summary>
    public long StepCount { get; private set; }

    internal World Raw => world;

    // ---------------------------------------------------------------- changes from game code

    internal void MarkDirty(Collider c)
    {
        if (!disposed && !c.Queued)
        {
            c.Queued = true;
            dirtyColliders.Add(c);
        }
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (!disposed && !rb.Queued)
        {
            rb.Queued = true;
            dirtyBodies.Add(rb);
        }
    }

    internal void MarkDirty(Joint j)
    {
        if (!disposed && !j.Queued)
        {
            j.Queued = true;
            dirtyJoints.Add(j);
        }
    }

    internal void QueuePending(Rigidbody rb) => pendingForces.Add(rb);

    internal void QueueTarget(Rigidbody rb)
    {
        if (!kinematicTargets.Contains(rb))
        {
            kinematicTargets.Add(rb);
        }
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "layers are 0–31");
        }

        if (ignore)
        {
            layerIgnore[a] |= 1u << b;
            layerIgnore[b] |= 1u << a;
        }
        else
        {
            layerIgnore[a] &= ~(1u << b);
            layerIgnore[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and <= 31 && b is >= 0 and <= 31 && (layerIgnore[a] & (1u << b)) != 0;

    /// <summary>Applies every pending change and picks up moved transforms now (queries do this themselves).</summary>
    public void SyncTransforms()
    {
        if (stepping || disposed)
        {
            return;
        }

        RefreshMoved(0f);
        Sync();
    }

    // ---------------------------------------------------------------- stepping

    protected internal override void FixedStep(float dt) => Simulate(dt);

    /// <summary>Advances the world by <paramref name="dt"/> seconds and delivers the callbacks of that step.</summary>
    public void Simulate(float dt)
    {
        if (disposed || stepping || !(dt > 0) || !float.IsFinite(dt))
        {
            return;
        }

        lastStep = dt;
        StepCount++;
        RefreshMoved(dt);
        Sync();
        ApplyPending(dt);
        ApplyTargets(dt);
        stepping = true;
        try
        {
            world.Step(dt, Multithreaded);
        }
        finally
        {
            stepping = false;
        }

        FinishTargets();
        foreach (var rec in records)
        {
            if (rec.Owner is { SleepRequested: true } o)
            {
                o.SleepRequested = false;
            }
        }

        WriteBack();
        CheckJoints(dt);
        GatherContacts();
        FindKinematicTriggerPairs();
        GatherTriggers();
        Deliver();
    }

    protected internal override void Shutdown()
    {
        if (!disposed)
        {
            disposed = true;
            world.Dispose();
        }
    }

    internal void Sync()
    {
        if (stepping || disposed)
        {
            return;
        }

        for (var pass = 0; pass < 8 && (dirtyBodies.Count > 0 || dirtyColliders.Count > 0 || dirtyJoints.Count > 0 || jointsStale); pass++)
        {
            if (dirtyBodies.Count > 0)
            {
                var bodies = dirtyBodies.ToArray();
                dirtyBodies.Clear();
                foreach (var rb in bodies)
                {
                    rb.Queued = false;
                    SyncBody(rb);
                }
            }

            if (dirtyColliders.Count > 0)
            {
                var cols = dirtyColliders.ToArray();
                dirtyColliders.Clear();
                foreach (var c in cols)
                {
                    c.Queued = false;
                    SyncCollider(c);
                }
            }

            foreach (var r in records)
            {
                if (r.MassDirty)
                {
                    r.MassDirty = false;
                    if (r.Owner is { } owner)
                    {
                        r.Body.SetMassInertia(owner.Mass);
                    }
                }
            }

            if (jointsStale)
            {
                jointsStale = false;
                foreach (var j in joints)
                {
                    if (!JointIsCurrent(j))
                    {
                        MarkDirty(j);
                    }
                }
            }

            if (dirtyJoints.Count > 0)
            {
                var js = dirtyJoints.ToArray();
                dirtyJoints.Clear();
                foreach (var j in js)
                {
                    j.Queued = false;
                    SyncJoint(j);
                }
            }
        }
    }

    private void SyncBody(Rigidbody rb)
    {
        var want = !rb.IsDestroyed && rb.IsActiveAndEnabled;
        if (want && rb.Record is null)
        {
            var t = rb.Transform;
            var body = world.CreateRigidBody();
            body.Damping = (0f, 0f);
            body.Position = PhysicsConvert.ToJitter(t.Position);
            body.Orientation = PhysicsConvert.ToJitter(t.Rotation);
            var rec = new BodyRecord(body, t, rb, nextOrder++) { SeenVersion = t.Version, Depth = DepthOf(t) };
            body.Tag = rec;
            body.BeginCollide += onBegin;
            body.EndCollide += onEnd;
            AddRecord(rec);
            rb.Record = rec;
            rb.PropsDirty = true;
            ApplyProps(rb);
            if (!rb.IsKinematic)
            {
                body.Velocity = PhysicsConvert.ToJitter(rb.CachedVelocity);
                body.AngularVelocity = PhysicsConvert.ToJitter(rb.CachedAngularVelocity);
            }

            foreach (var c in rb.GetComponentsInChildren<Collider>(true))
            {
                MarkDirty(c);
            }

            jointsStale = true;
        }
        else if (!want && rb.Record is { } rec)
        {
            rb.SetCachedVelocities(PhysicsConvert.ToNumerics(rec.Body.Velocity), PhysicsConvert.ToNumerics(rec.Body.AngularVelocity));
            foreach (var c in rec.Colliders.ToArray())
            {
                DetachCollider(c);
                MarkDirty(c);
            }

            RemoveRecord(rec);
            rb.Record = null;
            jointsStale = true;
        }
        else if (rb.Record is not null && rb.PropsDirty)
        {
            ApplyProps(rb);
        }
    }

    private static void ApplyProps(Rigidbody rb)
    {
        var rec = rb.Record!;
        var body = rec.Body;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type)
        {
            body.MotionType = type;
            if (type == MotionType.Dynamic)
            {
                body.Velocity = PhysicsConvert.ToJitter(rb.CachedVelocity);
                body.AngularVelocity = PhysicsConvert.ToJitter(rb.CachedAngularVelocity);
                body.SetActivationState(true);
            }
            else
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }

        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = rb.AllowedMotion();
        body.EnableCcd = rb.ContinuousCollision;
        rec.MassDirty = true;
        rb.PropsDirty = false;
    }

    private void SyncCollider(Collider c)
    {
        DetachCollider(c);
        if (c.IsDestroyed || !c.IsActiveAndEnabled)
        {
            return;
        }

        var t = c.Transform;
        var scale = t.LossyScale;
        RigidBodyShape? local;
        Quaternion axisRotation;
        try
        {
            local = c.BuildLocalShape(scale, out axisRotation);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"collider on '{c.Name}' has no usable shape: {ex.Message}");
            return;
        }

        if (local is null)
        {
            return;
        }

        var owner = FindOwner(c);
        BodyRecord rec;
        Vector3 offset;
        Quaternion rotation;
        if (owner is not null)
        {
            rec = owner.Record!;
            var inv = Quaternion.Inverse(rec.Transform.Rotation);
            rotation = Quaternion.Normalize(inv * t.Rotation);
            offset = Vector3.Transform(t.Position - rec.Transform.Position, inv);
        }
        else
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = PhysicsConvert.ToJitter(t.Position);
            body.Orientation = PhysicsConvert.ToJitter(t.Rotation);
            rec = new BodyRecord(body, t, null, nextOrder++) { SeenVersion = t.Version, Depth = DepthOf(t), LastParent = t.Parent, LastRoot = t.Root };
            body.Tag = rec;
            body.BeginCollide += onBegin;
            body.EndCollide += onEnd;
            AddRecord(rec);
            rotation = Quaternion.Identity;
            offset = Vector3.Zero;
        }

        offset += Vector3.Transform(c.Center * scale, rotation);
        var shapeRotation = Quaternion.Normalize(rotation * axisRotation);
        RigidBodyShape shape = offset.LengthSquared() < 1e-12f && MathF.Abs(shapeRotation.W) > 0.999999f
            ? local
            : new TransformedShape(local, PhysicsConvert.ToJitter(offset), PhysicsConvert.ToJitterMatrix(shapeRotation));
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shape.UpdateWorldBoundingBox(0f);
        world.DynamicTree.Update(shape);
        rec.Colliders.Add(c);
        rec.MassDirty = owner is not null;
        c.Record = rec;
        c.Shape = shape;
        c.SeenVersion = t.Version;
        c.BuiltScale = scale;
        c.BuiltTrigger = c.IsTrigger;
        if (c.IsTrigger)
        {
            triggerColliders.Add(c);
        }

        shapeColliders[shape.ShapeId] = c;
    }

    private void DetachCollider(Collider c)
    {
        if (c.Record is not { } rec)
        {
            return;
        }

        if (c.Shape is { } shape)
        {
            shapeColliders.Remove(shape.ShapeId);
            if (rec.Owner is null)
            {
                RemoveRecord(rec);
            }
            else
            {
                rec.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                rec.MassDirty = true;
            }
        }

        rec.Colliders.Remove(c);
        if (c.BuiltTrigger)
        {
            triggerColliders.Remove(c);
            c.BuiltTrigger = false;
        }

        c.Record = null;
        c.Shape = null;
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is { IsDestroyed: false, Record: not null })
            {
                return rb;
            }
        }

        return null;
    }

    private void SyncJoint(Joint j)
    {
        RemoveJointConstraints(j);
        var want = !j.IsDestroyed && j.IsActiveAndEnabled && !j.IsBroken;
        if (!want)
        {
            joints.Remove(j);
            if (!j.IsDestroyed && !j.IsBroken)
            {
                joints.Add(j);
            }

            return;
        }

        if (!joints.Contains(j))
        {
            joints.Add(j);
        }

        var own = j.GetComponent<Rigidbody>()?.Record?.Body;
        var other = j.ConnectedBody is null ? world.NullBody : j.ConnectedBody.Record?.Body;
        if (own is null || other is null || own == other)
        {
            return;
        }

        var anchor = j.Transform.TransformPoint(j.Anchor);
        j.Build(world, own, other, anchor);
        j.BuiltBody1 = own;
        j.BuiltBody2 = other;
        jointedPairs.Add(PairKey(own.RigidBodyId, other.RigidBodyId));
    }

    private bool JointIsCurrent(Joint j)
    {
        var own = j.GetComponent<Rigidbody>()?.Record?.Body;
        var other = j.ConnectedBody is null ? world.NullBody : j.ConnectedBody.Record?.Body;
        if (own != j.BuiltBody1 || other != j.BuiltBody2)
        {
            return false;
        }

        foreach (var c in j.Constraints)
        {
            if (!c.IsValid)
            {
                return false;
            }
        }

        return true;
    }

    private void RemoveJointConstraints(Joint j)
    {
        foreach (var c in j.Constraints)
        {
            if (c.IsValid)
            {
                world.Remove(c);
            }
        }

        j.Constraints.Clear();
        if (j.BuiltBody1 is { } a && j.BuiltBody2 is { } b)
        {
            jointedPairs.Remove(PairKey(a.RigidBodyId, b.RigidBodyId));
        }

        j.BuiltBody1 = j.BuiltBody2 = null;
    }

    private void AddRecord(BodyRecord rec)
    {
        rec.Index = records.Count;
        records.Add(rec);
        if (rec.Owner is not null)
        {
            writeOrderDirty = true;
        }
    }

    private void RemoveRecord(BodyRecord rec)
    {
        foreach (var s in rec.Body.Shapes)
        {
            shapeColliders.Remove(s.ShapeId);
        }

        var last = records[^1];
        records[rec.Index] = last;
        last.Index = rec.Index;
        records.RemoveAt(records.Count - 1);
        rec.Body.BeginCollide -= onBegin;
        rec.Body.EndCollide -= onEnd;
        world.Remove(rec.Body);
        if (rec.Owner is not null)
        {
            writeOrderDirty = true;
        }
    }

    private static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    private void RefreshMoved(float dt)
    {
        foreach (var rec in records)
        {
            var t = rec.Transform;
            if (t.Version != rec.SeenVersion)
            {
                rec.SeenVersion = t.Version;
                var pos = t.Position;
                var oldPos = PhysicsConvert.ToNumerics(rec.Body.Position);
                rec.Body.Position = PhysicsConvert.ToJitter(pos);
                rec.Body.Orientation = PhysicsConvert.ToJitter(t.Rotation);
                if (rec.Owner is { IsKinematic: true } && dt > 0)
                {
                    rec.KinematicVelocity = (pos - oldPos) / dt;
                }

                if (rec.Owner is null)
                {
                    // a static collider moved: it may have been put under a body
                    var c = rec.Colliders[0];
                    var root = t.Root;
                    if (t.Parent != rec.LastParent || root != rec.LastRoot)
                    {
                        rec.LastParent = t.Parent;
                        rec.LastRoot = root;
                        if (FindOwner(c) is not null)
                        {
                            MarkDirty(c);
                        }
                    }

                    if (c.BuiltScale != t.LossyScale)
                    {
                        MarkDirty(c);
                    }
                }
                else
                {
                    var depth = DepthOf(t);
                    if (depth != rec.Depth)
                    {
                        rec.Depth = depth;
                        writeOrderDirty = true;
                    }

                    foreach (var c in rec.Colliders)
                    {
                        if (c.Transform == t && c.BuiltScale != t.LossyScale)
                        {
                            MarkDirty(c);
                        }
                    }
                }
            }
            else if (rec.Owner is { IsKinematic: true } && dt > 0)
            {
                rec.KinematicVelocity = Vector3.Zero;
            }

            if (rec.Owner is not null)
            {
                foreach (var c in rec.Colliders)
                {
                    if (c.Transform != t && c.Transform.Version != c.SeenVersion)
                    {
                        // a child collider moved against its body, or was re-parented
                        MarkDirty(c);
                    }
                }
            }
            else if (rec.Colliders[0] is MeshCollider { MeshChanged: true } mc)
            {
                MarkDirty(mc);
            }
        }
    }

    private void ApplyPending(float dt)
    {
        foreach (var rb in pendingForces)
        {
            if (!rb.HasPending)
            {
                continue;
            }

            if (rb.Record is { } rec && !rb.IsKinematic)
            {
                var dv = ((rb.PendingForce / rb.Mass) + rb.PendingAcceleration) * dt;
                var dw = (rb.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
                rec.Body.Velocity += PhysicsConvert.ToJitter(dv);
                rec.Body.AngularVelocity += PhysicsConvert.ToJitter(dw);
                if (!rec.Body.IsActive)
                {
                    rec.Body.SetActivationState(true);
                }
            }

            rb.ClearPending();
        }

        pendingForces.Clear();

        foreach (var rec in records)
        {
            if (rec.Owner is { IsKinematic: false } rb && rec.Body.IsActive && (rb.Drag > 0 || rb.AngularDrag > 0))
            {
                var k = MathF.Max(0f, 1f - (rb.Drag * dt));
                var ka = MathF.Max(0f, 1f - (rb.AngularDrag * dt));
                // straight into the solver data: going through the properties would keep the body awake
                ref var data = ref rec.Body.Data;
                data.Velocity *= k;
                data.AngularVelocity *= ka;
            }
        }
    }

    private void ApplyTargets(float dt)
    {
        foreach (var rb in kinematicTargets)
        {
            if (rb.Record is not { } rec || !rb.IsKinematic)
            {
                continue;
            }

            if (rb.TargetPosition is { } p)
            {
                rec.Body.Velocity = PhysicsConvert.ToJitter((p - PhysicsConvert.ToNumerics(rec.Body.Position)) / dt);
            }

            if (rb.TargetRotation is { } q)
            {
                var cur = PhysicsConvert.ToNumerics(rec.Body.Orientation);
                var delta = Quaternion.Normalize(q * Quaternion.Inverse(cur));
                if (delta.W < 0)
                {
                    delta = -delta;
                }

                var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                rec.Body.AngularVelocity = axis.LengthSquared() > 1e-12f
                    ? PhysicsConvert.ToJitter(Vector3.Normalize(axis) * (angle / dt))
                    : JVector.Zero;
            }
        }
    }

    private void FinishTargets()
    {
        foreach (var rb in kinematicTargets)
        {
            if (rb.Record is not { } rec || !rb.IsKinematic)
            {
                rb.TargetPosition = null;
                rb.TargetRotation = null;
                continue;
            }

            rec.KinematicVelocity = PhysicsConvert.ToNumerics(rec.Body.Velocity);
            rec.Body.Velocity = JVector.Zero;
            rec.Body.AngularVelocity = JVector.Zero;
            var t = rec.Transform;
            if (rb.TargetPosition is { } p)
            {
                rec.Body.Position = PhysicsConvert.ToJitter(p);
                t.Position = p;
            }

            if (rb.TargetRotation is { } q)
            {
                rec.Body.Orientation = PhysicsConvert.ToJitter(q);
                t.Rotation = q;
            }

            rec.SeenVersion = t.Version;
            rb.TargetPosition = null;
            rb.TargetRotation = null;
        }

        kinematicTargets.Clear();
    }

    private void WriteBack()
    {
        if (writeOrderDirty)
        {
            writeOrderDirty = false;
            writeOrder.Clear();
            foreach (var r in records)
            {
                if (r.Owner is not null)
                {
                    writeOrder.Add(r);
                }
            }

            writeOrder.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        }

        foreach (var rec in writeOrder)
        {
            if (rec.Owner is { IsKinematic: false } && rec.Body.IsActive)
            {
                rec.Transform.SetPositionAndRotation(PhysicsConvert.ToNumerics(rec.Body.Position), PhysicsConvert.ToNumerics(rec.Body.Orientation));
            }
        }

        foreach (var rec in writeOrder)
        {
            if (rec.Owner is { IsKinematic: false } && rec.Body.IsActive)
            {
                rec.SeenVersion = rec.Transform.Version;
                foreach (var c in rec.Colliders)
                {
                    c.SeenVersion = c.Transform.Version;
                }
            }
        }
    }

    internal void AcceptTransform(Rigidbody rb)
    {
        if (rb.Record is { } rec)
        {
            rec.SeenVersion = rec.Transform.Version;
            foreach (var c in rec.Colliders)
            {
                c.SeenVersion = c.Transform.Version;
            }
        }
    }

    private void CheckJoints(float dt)
    {
        for (var i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.Constraints.Count == 0)
            {
                continue;
            }

            j.CurrentForce = j.MeasureImpulse() / dt;
            if (j.CurrentForce > j.BreakForce)
            {
                var force = j.CurrentForce;
                j.IsBroken = true;
                RemoveJointConstraints(j);
                joints.RemoveAt(i);
                var target = j;
                deliveries.Add(() =>
                {
                    foreach (var h in target.GameObject.GetComponents<IJointBreakHandler>())
                    {
                        h.OnJointBreak(force);
                    }
                });
            }
        }
    }

    // ---------------------------------------------------------------- contacts and triggers

    private void OnBeginCollide(Arbiter arbiter)
    {
        lock (contactLock)
        {
            if (!begunThisStep.Add(arbiter))
            {
                return;
            }

            var v = PhysicsConvert.ToNumerics(arbiter.Body1.Velocity) - PhysicsConvert.ToNumerics(arbiter.Body2.Velocity);
            pendingContacts.Add(new PendingContact(arbiter, arbiter.Handle.Data.Key, v));
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        lock (contactLock)
        {
            if (!arbiter.Handle.IsZero)
            {
                endedKeys.Add(arbiter.Handle.Data.Key);
            }
        }
    }

    private void GatherContacts()
    {
        begunThisStep.Clear();
        foreach (var key in endedKeys)
        {
            pendingContacts.RemoveAll(p => p.Key.Equals(key));
            if (touching.Remove(key, out var pair))
            {
                var (a, b) = pair;
                QueueCollision(a, b, [], Vector3.Zero, Vector3.Zero, exit: true);
                QueueCollision(b, a, [], Vector3.Zero, Vector3.Zero, exit: true);
            }
        }

        endedKeys.Clear();
        if ((StepCount & 255) == 0 && touching.Count > 0)
        {
            // pairs whose bodies left the world without an end report
            List<ArbiterKey>? stale = null;
            foreach (var (key, (a, b)) in touching)
            {
                if (a.Shape is null || b.Shape is null || !a.Exists() || !b.Exists())
                {
                    (stale ??= []).Add(key);
                }
            }

            stale?.ForEach(k => touching.Remove(k));
        }

        // worker threads may report new contacts in any order; callbacks run in a fixed one
        pendingContacts.Sort(static (a, b) => a.Key.Key1 != b.Key.Key1 ? a.Key.Key1.CompareTo(b.Key.Key1) : a.Key.Key2.CompareTo(b.Key.Key2));
        for (var i = 0; i < pendingContacts.Count; i++)
        {
            var p = pendingContacts[i];
            var arb = p.Arbiter;
            if (arb.Handle.IsZero || !arb.Handle.Data.Key.Equals(p.Key))
            {
                pendingContacts.RemoveAt(i--);
                continue;
            }

            ref var cd = ref arb.Handle.Data;
            var impulse = 0f;
            var normal = Vector3.Zero;
            var points = new List<(Vector3 Point, Vector3 Normal, float Sep)>(4);
            var b1 = arb.Body1;
            var b2 = arb.Body2;
            var usage = cd.UsageMask;
            ReadContact(cd.Contact0, (usage & ContactData.MaskContact0) != 0, b1, b2, points, ref impulse, ref normal);
            ReadContact(cd.Contact1, (usage & ContactData.MaskContact1) != 0, b1, b2, points, ref impulse, ref normal);
            ReadContact(cd.Contact2, (usage & ContactData.MaskContact2) != 0, b1, b2, points, ref impulse, ref normal);
            ReadContact(cd.Contact3, (usage & ContactData.MaskContact3) != 0, b1, b2, points, ref impulse, ref normal);

            if (impulse <= 0f && p.Age < 4)
            {
                // a predicted contact that has not pushed yet: wait until the bodies really meet
                pendingContacts[i] = p with { Age = p.Age + 1 };
                continue;
            }

            pendingContacts.RemoveAt(i--);
            if (!shapeColliders.TryGetValue(p.Key.Key1, out var c1) || !shapeColliders.TryGetValue(p.Key.Key2, out var c2))
            {
                continue;
            }

            // the collider whose body is Body1 is side one
            if (c1.Record?.Body != b1)
            {
                (c1, c2) = (c2, c1);
            }

            var n = points.Count > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
            var cp1 = new ContactPoint[points.Count];
            var cp2 = new ContactPoint[points.Count];
            for (var k = 0; k < points.Count; k++)
            {
                cp1[k] = new ContactPoint(points[k].Point, -points[k].Normal, c1, c2, -points[k].Sep);
                cp2[k] = new ContactPoint(points[k].Point, points[k].Normal, c2, c1, -points[k].Sep);
            }

            touching[p.Key] = (c1, c2);
            QueueCollision(c1, c2, cp1, p.RelativeVelocity, -n * impulse, exit: false);
            QueueCollision(c2, c1, cp2, -p.RelativeVelocity, n * impulse, exit: false);
        }
    }

    private static void ReadContact(in ContactData.Contact c, bool used, RigidBody b1, RigidBody b2, List<(Vector3 Point, Vector3 Normal, float Sep)> points, ref float impulse, ref Vector3 normal)
    {
        if (!used)
        {
            return;
        }

        impulse += c.Impulse;
        var cn = PhysicsConvert.ToNumerics(c.Normal);
        normal += cn;
        var pA = PhysicsConvert.ToNumerics(b1.Position + c.RelativePosition1);
        var pB = PhysicsConvert.ToNumerics(b2.Position + c.RelativePosition2);
        points.Add(((pA + pB) * 0.5f, cn, Vector3.Dot(pB - pA, cn)));
    }

    private void QueueCollision(Collider self, Collider other, ContactPoint[] points, Vector3 relVel, Vector3 impulse, bool exit)
    {
        var collision = new Collision(self, other, points, relVel, impulse);
        deliveries.Add(() =>
        {
            if (!self.Exists() || !other.Exists())
            {
                return;
            }

            foreach (var go in Targets(self))
            {
                if (exit)
                {
                    foreach (var h in go.GetComponents<ICollisionExitHandler>())
                    {
                        Guard(h, () => h.OnCollisionExit(collision));
                    }
                }
                else
                {
                    foreach (var h in go.GetComponents<ICollisionEnterHandler>())
                    {
                        Guard(h, () => h.OnCollisionEnter(collision));
                    }
                }
            }
        });
    }

    private static IEnumerable<GameObject> Targets(Collider c)
    {
        var go = c.GameObject;
        yield return go;
        var body = c.AttachedRigidbody;
        if (body is not null && body.Exists() && body.GameObject != go)
        {
            yield return body.GameObject;
        }
    }

    internal void RecordTriggerPair(RigidBodyShape a, RigidBodyShape b)
    {
        if (!shapeColliders.TryGetValue(a.ShapeId, out var ca) || !shapeColliders.TryGetValue(b.ShapeId, out var cb))
        {
            return;
        }

        // keyed by collider, not shape: a rebuilt shape is still the same trigger contact
        var key = PairKey(ca.Id, cb.Id);
        lock (contactLock)
        {
            if (triggerStepSet.Add(key))
            {
                triggerStepPairs.Add(ca.Id < cb.Id ? (key, ca, cb) : (key, cb, ca));
            }
        }
    }

    /// <summary>
    /// The solver only looks at pairs with a dynamic body; a trigger on a kinematic or static body is tested
    /// here against kinematic and static colliders (at least one of the two must have a body).
    /// </summary>
    private void FindKinematicTriggerPairs()
    {
        if (triggerColliders.Count == 0)
        {
            return;
        }

        var triggers = triggerColliders.ToArray();
        foreach (var t in triggers)
        {
            if (t.Shape is not { } ts || t.Record is not { } tr || IsAwakeDynamic(tr.Body) || !t.IsTrigger)
            {
                continue;
            }

            var box = ts.WorldBoundingBox;
            queryScratch.Clear();
            world.DynamicTree.Query(queryScratch, box);
            foreach (var proxy in queryScratch)
            {
                if (proxy is not RigidBodyShape os || os == ts || !shapeColliders.TryGetValue(os.ShapeId, out var other) || other.Record is not { } or)
                {
                    continue;
                }

                if (or == tr || IsAwakeDynamic(or.Body))
                {
                    continue;
                }

                if (tr.Owner is null && or.Owner is null)
                {
                    continue;
                }

                if (!ShouldCollide(ts, os))
                {
                    continue;
                }

                var ta = tr.Body.Orientation;
                var oa = or.Body.Orientation;
                var tp = tr.Body.Position;
                var op = or.Body.Position;
                if (NarrowPhase.Overlap(ts, os, ta, oa, tp, op))
                {
                    RecordTriggerPair(ts, os);
                }
            }
        }

        queryScratch.Clear();
    }

    private static bool IsAwakeDynamic(RigidBody body) => body.MotionType == MotionType.Dynamic && body.IsActive;

    private void GatherTriggers()
    {
        triggerStepPairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        foreach (var (key, a, b) in triggerStepPairs)
        {
            if (triggerPairs.TryAdd(key, (a, b)))
            {
                QueueTrigger(a, b, exit: false);
                QueueTrigger(b, a, exit: false);
            }
        }

        List<(ulong, ulong)>? gone = null;
        foreach (var (key, (a, b)) in triggerPairs)
        {
            if (triggerStepSet.Contains(key))
            {
                continue;
            }

            if (a.Exists() && b.Exists() && a.Shape is not null && b.Shape is not null)
            {
                QueueTrigger(a, b, exit: true);
                QueueTrigger(b, a, exit: true);
            }

            (gone ??= []).Add(key);
        }

        if (gone is not null)
        {
            foreach (var key in gone)
            {
                triggerPairs.Remove(key);
            }
        }

        triggerStepPairs.Clear();
        triggerStepSet.Clear();
    }

    private void QueueTrigger(Collider self, Collider other, bool exit)
    {
        deliveries.Add(() =>
        {
            if (!self.Exists() || !other.Exists())
            {
                return;
            }

            foreach (var go in Targets(self))
            {
                if (exit)
                {
                    foreach (var h in go.GetComponents<ITriggerExitHandler>())
                    {
                        Guard(h, () => h.OnTriggerExit(other));
                    }
                }
                else
                {
                    foreach (var h in go.GetComponents<ITriggerEnterHandler>())
                    {
                        Guard(h, () => h.OnTriggerEnter(other));
                    }
                }
            }
        });
    }

    private void Deliver()
    {
        if (deliveries.Count == 0)
        {
            return;
        }

        var list = deliveries.ToArray();
        deliveries.Clear();
        foreach (var d in list)
        {
            try
            {
                d();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "physics callback");
            }
        }
    }

    private static void Guard(object handler, Action call)
    {
        if (handler is Component { IsDestroyed: true })
        {
            return;
        }

        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{handler.GetType().Name} physics callback");
        }
    }

    internal static (ulong, ulong) PairKey(ulong a, ulong b) => a < b ? (a, b) : (b, a);

    internal bool ShouldCollide(RigidBodyShape a, RigidBodyShape b)
    {
        if (!shapeColliders.TryGetValue(a.ShapeId, out var ca) || !shapeColliders.TryGetValue(b.ShapeId, out var cb))
        {
            return true;
        }

        if ((layerIgnore[ca.Layer & 31] & (1u << (cb.Layer & 31))) != 0)
        {
            return false;
        }

        if (ca.SelfCollisionGroup != 0 && ca.SelfCollisionGroup == cb.SelfCollisionGroup)
        {
            return false;
        }

        return jointedPairs.Count == 0 || !jointedPairs.Contains(PairKey(a.RigidBody.RigidBodyId, b.RigidBody.RigidBodyId));
    }

    internal bool IsTrigger(RigidBodyShape s) => shapeColliders.TryGetValue(s.ShapeId, out var c) && c.IsTrigger;

    // ---------------------------------------------------------------- queries

    private bool UseTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private bool Accepts(RigidBodyShape s, int mask, bool triggers) =>
        shapeColliders.TryGetValue(s.ShapeId, out var c) && (mask & (1 << (c.Layer & 31))) != 0 && (triggers || !c.IsTrigger);

    private void PrepareQuery()
    {
        if (!stepping && !disposed)
        {
            RefreshMoved(0f);
            Sync();
        }
    }

    private static bool Normalize(ref Vector3 dir)
    {
        var len = dir.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len))
        {
            return false;
        }

        dir /= len;
        return true;
    }

    private static float Clamp(float maxDistance) => float.IsNaN(maxDistance) ? 0f : Math.Min(maxDistance, MaxQueryDistance);

    private static Vector3 FaceBack(Vector3 normal, Vector3 dir)
    {
        if (normal.LengthSquared() < 1e-12f)
        {
            return -dir;
        }

        normal = Vector3.Normalize(normal);
        return Vector3.Dot(normal, dir) > 0 ? -normal : normal;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (disposed || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return false;
        }

        PrepareQuery();
        queryMask = layerMask;
        queryTriggers = UseTriggers(triggers);
        if (!world.DynamicTree.RayCast(PhysicsConvert.ToJitter(origin), PhysicsConvert.ToJitter(direction), Clamp(maxDistance), rayPre, rayPost, out var proxy, out var normal, out var lambda)
            || proxy is not RigidBodyShape s || !shapeColliders.TryGetValue(s.ShapeId, out var c))
        {
            return false;
        }

        hit = new RaycastHit(c, origin + (direction * lambda), FaceBack(PhysicsConvert.ToNumerics(normal), direction), lambda);
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (disposed || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return [];
        }

        PrepareQuery();
        var useTriggers = UseTriggers(triggers);
        var max = Clamp(maxDistance);
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(direction);
        queryScratch.Clear();
        world.DynamicTree.Query(queryScratch, o, d);
        var hits = new List<RaycastHit>();
        foreach (var proxy in queryScratch)
        {
            if (proxy is not RigidBodyShape s || !Accepts(s, layerMask, useTriggers))
            {
                continue;
            }

            if (s.RayCast(o, d, out var normal, out var lambda) && lambda <= max && lambda > 0)
            {
                hits.Add(new RaycastHit(shapeColliders[s.ShapeId], origin + (direction * lambda), FaceBack(PhysicsConvert.ToNumerics(normal), direction), lambda));
            }
        }

        queryScratch.Clear();
        return Sorted(hits);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (disposed || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return false;
        }

        if (!(radius > 1e-5f))
        {
            return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        }

        PrepareQuery();
        queryMask = layerMask;
        queryTriggers = UseTriggers(triggers);
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(direction);
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, Clamp(maxDistance), sweepPre, sweepPost, out var proxy, out _, out var pB, out var normal, out var lambda)
            || proxy is not RigidBodyShape s || !shapeColliders.TryGetValue(s.ShapeId, out var c))
        {
            return false;
        }

        hit = new RaycastHit(c, PhysicsConvert.ToNumerics(pB), FaceBack(PhysicsConvert.ToNumerics(normal), direction), lambda);
        return true;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (disposed || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return [];
        }

        if (!(radius > 1e-5f))
        {
            return RaycastAll(origin, direction, maxDistance, layerMask, triggers);
        }

        var sphere = SupportPrimitives.CreateSphere(radius);
        return SweepAll(ref sphere, Quaternion.Identity, origin, new Vector3(radius), direction, maxDistance, layerMask, triggers);
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        foreach (var h in CapsuleCastAll(point1, point2, radius, direction, maxDistance, layerMask, triggers))
        {
            // like the other nearest casts, what the capsule starts in does not count
            if (h.Distance > 0)
            {
                hit = h;
                return true;
            }
        }

        return false;
    }

    public RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (disposed || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return [];
        }

        var axis = point2 - point1;
        var half = axis.Length() * 0.5f;
        if (half < 1e-5f)
        {
            return SphereCastAll(point1, radius, direction, maxDistance, layerMask, triggers);
        }

        if (!(radius > 1e-5f))
        {
            radius = 1e-5f;
        }

        var rotation = MathUtil.FromToRotation(Vector3.UnitY, axis / (2 * half));
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var ext = new Vector3(radius) + Vector3.Abs(axis * 0.5f);
        return SweepAll(ref capsule, rotation, (point1 + point2) * 0.5f, ext, direction, maxDistance, layerMask, triggers);
    }

    private RaycastHit[] SweepAll<T>(ref T support, Quaternion rotation, Vector3 origin, Vector3 extent, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        where T : struct, ISupportMappable
    {
        PrepareQuery();
        var useTriggers = UseTriggers(triggers);
        var max = Math.Min(Clamp(maxDistance), 10_000f);
        var end = origin + (direction * max);
        var box = new JBoundingBox(PhysicsConvert.ToJitter(Vector3.Min(origin, end) - extent), PhysicsConvert.ToJitter(Vector3.Max(origin, end) + extent));
        queryScratch.Clear();
        world.DynamicTree.Query(queryScratch, box);
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(direction);
        var q = PhysicsConvert.ToJitter(rotation);
        var hits = new List<RaycastHit>();
        foreach (var proxy in queryScratch)
        {
            if (proxy is not RigidBodyShape s || !Accepts(s, layerMask, useTriggers))
            {
                continue;
            }

            if (s.Sweep(support, q, o, d, out _, out var pB, out var normal, out var lambda) && lambda <= max && lambda >= 0)
            {
                hits.Add(new RaycastHit(shapeColliders[s.ShapeId], PhysicsConvert.ToNumerics(pB), FaceBack(PhysicsConvert.ToNumerics(normal), direction), lambda));
            }
        }

        queryScratch.Clear();
        return Sorted(hits);
    }

    /// <summary>Every collider touching the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (disposed || !(radius >= 0) || !float.IsFinite(radius))
        {
            return [];
        }

        PrepareQuery();
        var useTriggers = UseTriggers(triggers);
        var r = Math.Max(radius, 1e-5f);
        var c = PhysicsConvert.ToJitter(center);
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        queryScratch.Clear();
        world.DynamicTree.Query(queryScratch, box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        var found = new List<(long Order, Collider C)>();
        foreach (var proxy in queryScratch)
        {
            if (proxy is not RigidBodyShape s || !Accepts(s, layerMask, useTriggers))
            {
                continue;
            }

            var body = s.RigidBody;
            var bo = body.Orientation;
            var bp = body.Position;
            if (NarrowPhase.Overlap(sphere, s, identity, bo, c, bp))
            {
                var col = shapeColliders[s.ShapeId];
                found.Add((col.Record?.Order ?? 0, col));
            }
        }

        queryScratch.Clear();
        found.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return [.. found.Select(f => f.C)];
    }

    private static RaycastHit[] Sorted(List<RaycastHit> hits)
    {
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }

    private readonly record struct PendingContact(Arbiter Arbiter, ArbiterKey Key, Vector3 RelativeVelocity, int Age = 0);

    private sealed class BroadFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || owner.ShouldCollide(a, b);
    }

    private sealed class NarrowFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (owner.IsTrigger(shapeA) || owner.IsTrigger(shapeB))
            {
                if (penetration >= 0f)
                {
                    owner.RecordTriggerPair(shapeA, shapeB);
                }

                return false;
            }

            return true;
        }
    }
}
