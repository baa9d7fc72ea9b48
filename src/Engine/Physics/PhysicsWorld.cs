/*
 * Keeps a Jitter2 world in step with the engine's bodies, colliders and joints. Changes land in
 * dirty queues, and Sync drains them by creating, altering or removing BodyRecords, which tie a
 * solver body to its transform, owner and colliders. Simulate runs in a fixed order: pick up moved
 * transforms, sync, drop unwanted contacts, turn forces and targets into velocities, step the
 * solver, write poses back, then deliver callbacks. The stepping flag makes Sync and nested
 * Simulate calls return while the solver runs, and shapeColliders leads from a solver shape id
 * back to its collider.
 */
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

    /// <summary>
    /// Creation number. It breaks ties between records of equal depth in WriteBack, since the order
    /// of the record list changes with removals.
    /// </summary>
    public long Order { get; }

    public List<Collider> Colliders { get; } = [];

    /// <summary>
    /// Transform version last matched with the solver. A difference makes RefreshMoved treat the
    /// body as moved by the game, so code that writes solver poses to the transform must update
    /// this as well.
    /// </summary>
    public int SeenVersion { get; set; }

    /// <summary>
    /// Number of ancestors, 0 for a root. WriteBack goes by it to write parents before children.
    /// </summary>
    public int Depth { get; set; }

    /// <summary>
    /// Slot in the record list, so removal needs no search. DropUnwantedContacts also checks it to
    /// see whether a queued record is still in use.
    /// </summary>
    public int Index { get; set; }

    /// <summary>
    /// Shapes are added and removed without touching the mass; this flag makes SyncQueued compute
    /// mass and inertia once for the whole batch.
    /// </summary>
    public bool MassDirty { get; set; }

    public Vector3 KinematicVelocity { get; set; }

    /// <summary>Where a kinematic body stood before its transform moved it since the last step.</summary>
    public (Vector3 Position, Quaternion Rotation)? MovedFrom { get; set; }

    /// <summary>Steps of this frame still to come on a kinematic body's way to where its transform was put.</summary>
    public int SweepStepsLeft { get; set; }

    /// <summary>
    /// True while the current target comes from a moved transform. FinishTargets then leaves the
    /// transform alone, because it already stands at the end of the path.
    /// </summary>
    public bool Sweeping { get; set; }

    /// <summary>
    /// Set with LastRoot on static records, so RefreshMoved searches for an owning body only after
    /// the hierarchy above has changed.
    /// </summary>
    public Transform? LastParent { get; set; }

    public Transform? LastRoot { get; set; }

    /// <summary>The pose before the last step, for bodies drawn interpolated.</summary>
    public (Vector3 Position, Quaternion Rotation)? PreviousPose { get; set; }
}

/// <summary>
/// The physics world of one engine (a Jitter2 world in metres). Steps once per fixed step with that step's
/// length, then writes dynamic bodies back to their transforms and delivers contact and trigger callbacks.
/// Changes made by game code (new, removed, enabled, moved or re-parented bodies and colliders) are
/// gathered and applied between steps, never while the solver runs.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001:Types that own disposable fields should be disposable", Justification = "The engine owns its systems: the physics world is disposed in Shutdown, when the engine stops.")]
public sealed partial class PhysicsWorld : EngineSystem
{
    private const float MaxQueryDistance = 100_000f;
    /// <summary>
    /// Longest kinematic move that is swept, limit included: a move of 3 is swept, one of 3.01 is a
    /// teleport.
    /// </summary>
    private const float MaxKinematicSweep = 3f;

    private readonly World world;
    /// <summary>
    /// This list and its partner trade places in SyncQueued, so a body marked during the walk goes
    /// into the list that is not being enumerated.
    /// </summary>
    private List<Rigidbody> dirtyBodies = [];
    private List<Rigidbody> syncingBodies = [];
    private bool syncing;
    private List<Collider> dirtyColliders = [];
    private List<Collider> syncingColliders = [];
    private readonly List<Joint> dirtyJoints = [];
    private readonly List<Rigidbody> pendingForces = [];
    private readonly List<Rigidbody> kinematicTargets = [];
    private readonly List<BodyRecord> records = [];

    // still colliders whose mesh or height field can change under them: looked at even when nothing moved
    private readonly List<BodyRecord> sourceWatched = [];

    // the engine's move count when moved transforms were last picked up
    private int seenMoves;
    /// <summary>
    /// Forces the first look, which a move count equal to the starting value of seenMoves would
    /// otherwise skip.
    /// </summary>
    private bool seenAnyMoves;
    private readonly List<BodyRecord> writeOrder = [];
    private readonly List<Joint> joints = [];
    /// <summary>
    /// Triangle ground has many keys here for one collider, so the count of entries is not the
    /// count of colliders.
    /// </summary>
    private readonly Dictionary<ulong, Collider> shapeColliders = [];
    private readonly HashSet<(ulong, ulong)> jointedPairs = [];
    /// <summary>
    /// One bit mask per layer, always set in both directions. Ignoring 3 against 5 sets bit 5
    /// (value 32) in entry 3 and bit 3 (value 8) in entry 5.
    /// </summary>
    private readonly uint[] layerIgnore = new uint[32];
    private readonly object contactLock = new();
    private readonly List<PendingContact> pendingContacts = [];
    private readonly HashSet<Arbiter> begunThisStep = [];
    private readonly List<ArbiterKey> endedKeys = [];
    private readonly Dictionary<ArbiterKey, (Collider A, Collider B)> touching = [];
    private readonly List<((ulong, ulong) Key, Collider A, Collider B)> triggerStepPairs = [];
    private readonly HashSet<(ulong, ulong)> triggerStepSet = [];
    private readonly Dictionary<(ulong, ulong), (Collider A, Collider B)> triggerPairs = [];
    private readonly List<Collider> triggerColliders = [];
    private readonly List<IDynamicTreeProxy> queryScratch = [];
    private readonly List<BodyRecord> recheckContacts = [];
    /// <summary>
    /// Held in a field so that bodies subscribe and unsubscribe with the same delegate instead of
    /// creating one each time.
    /// </summary>
    private readonly Action<Arbiter> onBegin;
    private readonly Action<Arbiter> onEnd;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    /// <summary>
    /// A hit with Lambda 0, right at the start of the ray, is refused.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPost rayPost = static r => r.Lambda > 0f;
    private readonly DynamicTree.SweepCastFilterPost sweepPost = static r => r.Lambda > 0f;
    private long nextOrder;
    private bool stepping;
    private bool writeOrderDirty = true;
    private bool jointsStale;
    private bool recheckAllContacts;
    private bool disposed;
    private int queryMask;
    private bool queryTriggers;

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
        // Both filters call back into this world: the broad one refuses whole pairs, the narrow
        // one turns trigger overlaps into recorded pairs instead of contacts.
        world.BroadPhaseFilter = new BroadFilter(this);
        world.NarrowPhaseFilter = new NarrowFilter(this);
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
        rayPre = AcceptsQueried;
        sweepPre = AcceptsQueried;
    }

    /// <summary>Solver order: physics runs before other fixed-step systems.</summary>
    public override int Order => -100;

    public Vector3 Gravity
    {
        get => PhysicsConvert.ToNumerics(world.Gravity);
        set => world.Gravity = PhysicsConvert.ToJitter(value);
    }

    /// <summary>Use the solver's worker threads when enough bodies are awake (see <see cref="ThreadsFromAwakeBodies"/>).</summary>
    public bool Multithreaded { get; set; } = true;

    /// <summary>
    /// The awake bodies from which a step is worth waking the worker threads. A level has some 60 awake (150
    /// when things break), and stepping them on the calling thread is quicker than handing them out; the
    /// deterministic solve gives the same result either way.
    /// </summary>
    public int ThreadsFromAwakeBodies { get; set; } = 300;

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

    internal void MarkDirty(Collider c) => MarkDirty(c, placementOnly: false);

    /// <summary>
    /// Queues a collider to be built again; <paramref name="placementOnly"/> says only its place on its body
    /// changed (an animated limb), which moves the shape it has instead of building a new one.
    /// </summary>
    private void MarkDirty(Collider c, bool placementOnly)
    {
        if (disposed)
        {
            return;
        }

        if (!c.Queued)
        {
            c.Queued = true;
            c.PlacementOnly = placementOnly;
            dirtyColliders.Add(c);
        }
        else if (!placementOnly)
        {
            // A full rebuild outranks a change of place: an entry already queued can only go from
            // placement-only to rebuild, not back.
            c.PlacementOnly = false;
        }
    }

    internal void MarkDirty(Rigidbody rb)
    {
        // Queued keeps the list free of doubles. SyncQueued clears it before working on the body,
        // so the body can be queued again from within that work.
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
        // A body queued more than once before a step is listed once, so its targets are applied
        // and finished a single time.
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
            // Only a new ignore can make an existing contact unwanted; allowing a pair again has
            // nothing to drop.
            recheckAllContacts = true;
        }
        else
        {
            layerIgnore[a] &= ~(1u << b);
            layerIgnore[b] &= ~(1u << a);
        }
    }

    /// <summary>
    /// Layers outside 0 to 31 answer false here, while the setter throws for them.
    /// </summary>
    public bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and <= 31 && b is >= 0 and <= 31 && (layerIgnore[a] & (1u << b)) != 0;

    /// <summary>Applies every pending change and picks up moved transforms now (queries do this themselves).</summary>
    public void SyncTransforms()
    {
        if (stepping || disposed)
        {
            return;
        }

        // A dt of 0 marks a look between steps: bodies are placed at once, no sweep begins, and
        // MovedFrom stays set so that the next step can still sweep from the old pose.
        RefreshMoved(0f);
        Sync();
    }

    // ---------------------------------------------------------------- stepping

    protected internal override void FixedStep(float dt) => Simulate(dt);

    /// <summary>Advances the world by <paramref name="dt"/> seconds and delivers the callbacks of that step.</summary>
    public void Simulate(float dt)
    {
        // The negated comparison also turns away NaN, for which every ordering test is false. A
        // refused call does not count in StepCount.
        if (disposed || stepping || !(dt > 0) || !float.IsFinite(dt))
        {
            return;
        }

        StepCount++;
        // The order matters. Moved transforms queue colliders for Sync, contacts are judged after
        // layers and joints are up to date, and forces need the bodies that Sync may only now
        // create.
        RefreshMoved(dt);
        Sync();
        DropUnwantedContacts();
        ApplyPending(dt);
        ApplyTargets(dt);
        CapturePreviousPoses();
        stepping = true;
        try
        {
            // At the default of 300, a step with 299 active bodies stays on the calling thread and
            // one with 300 uses the workers.
            world.Step(dt, Multithreaded && world.RigidBodies.Active.Length >= ThreadsFromAwakeBodies);
        }
        finally
        {
            // Reset even if the solver throws; otherwise every later Simulate and Sync would
            // return at once.
            stepping = false;
        }

        // Comes before WriteBack because it can move a kinematic parent's transform and carry
        // dynamic children along; WriteBack then puts those that are awake at their own solver
        // poses.
        FinishTargets();
        foreach (var rec in records)
        {
            // A sleep request lasts for one step at most, whether or not the body came to rest.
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
        // Runs last, with stepping already false, so callbacks find this step's poses in the
        // transforms and may sync again.
        Deliver();
    }

    protected internal override void Shutdown()
    {
        // The flag is set before the world goes, and from then on marking, syncing and stepping
        // return early. A second call does nothing.
        if (!disposed)
        {
            disposed = true;
            world.Dispose();
        }
    }

    internal void Sync()
    {
        // the queues are swapped while they are worked through: a nested call finds the work in hand
        if (stepping || disposed || syncing)
        {
            return;
        }

        syncing = true;
        try
        {
            SyncQueued();
        }
        finally
        {
            syncing = false;
        }
    }

    private void SyncQueued()
    {

        // One stage can queue work for another: a new body marks the colliders below it and makes
        // joints stale. The loop repeats until nothing is left, but at most 8 times, so entries
        // that keep queueing each other cannot hang it; the rest waits for the next Sync.
        for (var pass = 0; pass < 8 && (dirtyBodies.Count > 0 || dirtyColliders.Count > 0 || dirtyJoints.Count > 0 || jointsStale); pass++)
        {
            // Bodies come first because FindOwner accepts only a Rigidbody with a record. A
            // collider handled earlier would get a static body of its own.
            if (dirtyBodies.Count > 0)
            {
                (syncingBodies, dirtyBodies) = (dirtyBodies, syncingBodies);
                foreach (var rb in syncingBodies)
                {
                    rb.Queued = false;
                    SyncBody(rb);
                }

                syncingBodies.Clear();
            }

            if (dirtyColliders.Count > 0)
            {
                // the queue is swapped, not copied: animated limbs are queued every step
                (syncingColliders, dirtyColliders) = (dirtyColliders, syncingColliders);
                foreach (var c in syncingColliders)
                {
                    c.Queued = false;
                    // The cheap ways are tried first: move the shape, then resize it. Only when
                    // both decline is the collider detached and built anew, which costs it its
                    // contacts.
                    if (!(c.PlacementOnly && TryMoveOnBody(c)) && !TryResizeOnBody(c))
                    {
                        SyncCollider(c);
                    }
                }

                syncingColliders.Clear();
            }

            // Done after the colliders of this pass, so a body with ten changed shapes gets its
            // inertia computed once. Static records have no owner and just lose the flag.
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
                // Bodies have come or gone, so each joint is compared with the solver bodies it
                // was built on, and only those that no longer match are queued.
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
                // Copied and emptied first, so a joint queued during this loop lands in the next
                // pass.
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

    /// <summary>
    /// Compares what the component wants (alive and enabled) with whether it has a record. That
    /// gives three cases: create the body, remove it, or push changed properties to the one it has.
    /// </summary>
    private void SyncBody(Rigidbody rb)
    {
        var want = !rb.IsDestroyed && rb.IsActiveAndEnabled;
        if (want && rb.Record is null)
        {
            var t = rb.Transform;
            var body = world.CreateRigidBody();
            // The solver's own damping is switched off because ApplyPending applies Drag and
            // AngularDrag itself; with both, bodies would be slowed twice.
            body.Damping = (0f, 0f);
            Place(body, PhysicsConvert.ToJitter(t.Position), PhysicsConvert.ToJitter(t.Rotation));
            var rec = new BodyRecord(body, t, rb, nextOrder++) { SeenVersion = t.Version, Depth = DepthOf(t) };
            body.Tag = rec;
            body.BeginCollide += onBegin;
            body.EndCollide += onEnd;
            AddRecord(rec);
            rb.Record = rec;
            rb.PropsDirty = true;
            ApplyProps(rb);
            // A fresh solver body is already dynamic, so ApplyProps sees no change of type and
            // leaves the velocities alone. The cached ones are put back here.
            if (!rb.IsKinematic)
            {
                body.Velocity = PhysicsConvert.ToJitter(rb.CachedVelocity);
                body.AngularVelocity = PhysicsConvert.ToJitter(rb.CachedAngularVelocity);
            }

            // These colliders may so far have stood on static bodies or hung on a body further up.
            // Rebuilding lets FindOwner attach them here, unless a nearer body claims them.
            foreach (var c in rb.GetComponentsInChildren<Collider>(true))
            {
                MarkDirty(c);
            }

            jointsStale = true;
        }
        else if (!want && rb.Record is { } rec)
        {
            // Saved before the solver body goes, so that enabling the component again gives it
            // back its motion.
            rb.SetCachedVelocities(PhysicsConvert.ToNumerics(rec.Body.Velocity), PhysicsConvert.ToNumerics(rec.Body.AngularVelocity));
            // A copy, because DetachCollider removes entries from this list. Once synced, each
            // collider joins a body further up, gets a static body, or stays out if it is
            // inactive.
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
        // Only a change of type touches the velocities: going dynamic takes up the cached ones and
        // wakes the body, going kinematic stops it. Other property edits leave the motion as it
        // is.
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
        // Left to SyncQueued, which runs it after the colliders are attached, because the inertia
        // depends on the shapes.
        rec.MassDirty = true;
        rb.PropsDirty = false;
    }

    /// <summary>
    /// Builds a collider's shape from nothing: detach the old one, make a local shape at the
    /// current scale, then attach it to the nearest owning body or to a new static body. A collider
    /// that is disabled or yields no shape stays detached.
    /// </summary>
    private void SyncCollider(Collider c)
    {
        DetachCollider(c);
        if (c.IsDestroyed || !c.IsActiveAndEnabled)
        {
            return;
        }

        if (c is StaticTriangleCollider triangles)
        {
            SyncTriangles(triangles);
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
            // Brings the collider's pose into the body's frame. A body at (10, 0, 0) turned 90
            // degrees about Y, with the collider at (12, 0, 0), gives the offset (0, 0, 2).
            var inv = Quaternion.Inverse(rec.Transform.Rotation);
            rotation = Quaternion.Normalize(inv * t.Rotation);
            offset = Vector3.Transform(t.Position - rec.Transform.Position, inv);
            // Kept before Center is added, so StillInPlaceOnBody can compare it with the bare
            // transforms.
            c.BuiltPlaceOnBody = (offset, rotation);
        }
        else
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            Place(body, PhysicsConvert.ToJitter(t.Position), PhysicsConvert.ToJitter(t.Rotation));
            rec = new BodyRecord(body, t, null, nextOrder++) { SeenVersion = t.Version, Depth = DepthOf(t), LastParent = t.Parent, LastRoot = t.Root };
            body.Tag = rec;
            body.BeginCollide += onBegin;
            body.EndCollide += onEnd;
            AddRecord(rec);
            // The static body stands at the collider's own pose, so only Center and the axis
            // rotation remain to be placed.
            rotation = Quaternion.Identity;
            offset = Vector3.Zero;
        }

        // Center is scaled before it is turned: (0, 1, 0) at scale 2 and no rotation moves the
        // shape by (0, 2, 0).
        offset += Vector3.Transform(c.Center * scale, rotation);
        var shapeRotation = Quaternion.Normalize(rotation * axisRotation);
        // The wrapper is used only for a shape that is off centre or turned. The limit is squared,
        // so an offset under 0.000001 counts as none, and W is taken without its sign because q
        // and -q are the same rotation. TryMoveOnBody needs the wrapper, TryResizeOnBody the bare
        // shape.
        RigidBodyShape shape = offset.LengthSquared() < 1e-12f && MathF.Abs(shapeRotation.W) > 0.999999f
            ? local
            : new TransformedShape(local, PhysicsConvert.ToJitter(offset), PhysicsConvert.ToJitterMatrix(shapeRotation));
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shape.UpdateWorldBoundingBox(0f);
        world.DynamicTree.Update(shape);
        rec.Colliders.Add(c);
        if (owner is null && c is MeshCollider)
        {
            sourceWatched.Add(rec);
        }

        rec.MassDirty = owner is not null;
        c.Record = rec;
        c.Shape = shape;
        // The Built values record what the shape was made from. Later changes are compared with
        // them to choose between moving, resizing and rebuilding.
        c.BuiltAxisRotation = axisRotation;
        c.SeenVersion = t.Version;
        c.BuiltScale = scale;
        c.BuiltTrigger = c.IsTrigger;
        c.BuiltLayer = c.Layer;
        if (c.IsTrigger)
        {
            triggerColliders.Add(c);
        }

        shapeColliders[shape.ShapeId] = c;
    }

    /// <summary>
    /// Moves a collider's shape to its new place on the same body, keeping the shape: true when that was
    /// all it needed (same body, scale, layer and trigger setting, and a shape that carries a placement).
    /// </summary>
    private bool TryMoveOnBody(Collider c)
    {
        c.PlacementOnly = false;
        // A shape without a wrapper has no placement to change, so it is refused here and goes on
        // to a rebuild, which wraps it if needed.
        if (c.IsDestroyed || !c.IsActiveAndEnabled || c.Record is not { Owner: not null } rec || c.Shape is not TransformedShape moved
            || c.BuiltTrigger != c.IsTrigger || c.BuiltLayer != c.Layer || FindOwner(c) != rec.Owner)
        {
            return false;
        }

        var t = c.Transform;
        var scale = t.LossyScale;
        if (scale != c.BuiltScale)
        {
            return false;
        }

        var inv = Quaternion.Inverse(rec.Transform.Rotation);
        var rotation = Quaternion.Normalize(inv * t.Rotation);
        var offset = Vector3.Transform(t.Position - rec.Transform.Position, inv);
        c.BuiltPlaceOnBody = (offset, rotation);
        offset += Vector3.Transform(c.Center * scale, rotation);
        moved.Translation = PhysicsConvert.ToJitter(offset);
        moved.Transformation = PhysicsConvert.ToJitterMatrix(Quaternion.Normalize(rotation * c.BuiltAxisRotation));
        moved.UpdateWorldBoundingBox(0f);
        world.DynamicTree.Update(moved);
        // Moving a shape against its body changes the inertia even though the mass stays the same.
        rec.MassDirty = true;
        c.SeenVersion = t.Version;
        return true;
    }

    /// <summary>
    /// Gives a body's own box the size its transform's new scale asks for, keeping the shape and its contacts
    /// (a piece that shrinks away would otherwise get a new shape every step): true when that was all it needed.
    /// </summary>
    private bool TryResizeOnBody(Collider c)
    {
        // Only a shape sitting at the body's own origin qualifies. With a Center or a child
        // transform, a new scale would shift the shape as well as size it.
        if (c.IsDestroyed || !c.IsActiveAndEnabled || c.Record is not { Owner: not null } rec || c.Shape is not { } shape
            || shape is TransformedShape || c.Transform != rec.Transform || c.Center != Vector3.Zero
            || c.BuiltTrigger != c.IsTrigger || c.BuiltLayer != c.Layer || FindOwner(c) != rec.Owner)
        {
            return false;
        }

        var t = c.Transform;
        var scale = t.LossyScale;
        // An unchanged scale counts as a refusal, so a collider queued for another reason still
        // gets its full rebuild.
        if (scale == c.BuiltScale || !c.TryResize(shape, scale))
        {
            return false;
        }

        shape.UpdateWorldBoundingBox(0f);
        world.DynamicTree.Update(shape);
        rec.MassDirty = true;
        c.BuiltScale = scale;
        c.SeenVersion = t.Version;
        return true;
    }

    /// <summary>
    /// Undoes SyncCollider. With an owner only the shape leaves the body; without one the whole
    /// static body goes. Record is null afterwards, so a second call returns at once.
    /// </summary>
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
        // Goes by the built setting, since IsTrigger may have changed since then and the list
        // holds what was a trigger when built.
        if (c.BuiltTrigger)
        {
            triggerColliders.Remove(c);
            c.BuiltTrigger = false;
        }

        c.Record = null;
        c.Shape = null;
    }

    /// <summary>
    /// Walks up from the collider's own transform and takes the first live Rigidbody that has a
    /// record. One without a record, such as a disabled body already synced, is passed over in
    /// favour of one higher up. Null means the collider needs a static body.
    /// </summary>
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
            // A disabled joint stays listed once, without constraints, so it can be built later. A
            // destroyed or broken one leaves the list.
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
        // Without a connected body the joint is tied to the world through NullBody. A connected
        // body that has no record yet gives null, and the joint stays unbuilt until that body's
        // creation makes joints stale.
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
        // Bodies that already touch keep their contact in the solver, so the new link must have it
        // checked. One of the two bodies is enough, because both list the contact.
        if (own.Tag is BodyRecord jointed)
        {
            recheckContacts.Add(jointed);
        }
    }

    private bool JointIsCurrent(Joint j)
    {
        var own = j.GetComponent<Rigidbody>()?.Record?.Body;
        var other = j.ConnectedBody is null ? world.NullBody : j.ConnectedBody.Record?.Body;
        // A Rigidbody turned off and on again gets a new solver body, so comparing solver bodies
        // finds joints still tied to the old one.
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
            // A constraint may already have left the world together with one of its bodies and
            // must not be removed twice.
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
        // Static bodies are not written back, so they leave the write order as it is.
        if (rec.Owner is not null)
        {
            writeOrderDirty = true;
        }
    }

    private void RemoveRecord(BodyRecord rec)
    {
        // Goes through the body's shapes and not Collider.Shape, because triangle ground has an id
        // for each triangle.
        foreach (var s in rec.Body.Shapes)
        {
            shapeColliders.Remove(s.ShapeId);
        }

        if (rec.Owner is null)
        {
            sourceWatched.Remove(rec);
        }

        // The last record takes the freed slot and learns its new index: with five records,
        // removing slot 1 puts the one from slot 4 there. If the removed record is the last, it is
        // written onto itself and then cut off.
        var last = records[^1];
        records[rec.Index] = last;
        last.Index = rec.Index;
        records.RemoveAt(records.Count - 1);
        // The handlers come off first, so this body reports nothing while it is being taken out of
        // the world.
        rec.Body.BeginCollide -= onBegin;
        rec.Body.EndCollide -= onEnd;
        world.Remove(rec.Body);
        if (rec.Owner is not null)
        {
            writeOrderDirty = true;
        }
    }

    /// <summary>Puts a body at a place and turn with one move of its bounds in the tree (each setter alone moves them).</summary>
    private static void Place(RigidBody body, JVector position, JQuaternion orientation)
    {
        // The raw write does not reach the tree; the Orientation setter after it updates the
        // bounds for both values. In the other order the bounds would keep the old position.
        body.Data.Position = position;
        body.Orientation = orientation;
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

    /// <summary>
    /// Carries transform changes into the solver by comparing version numbers. With dt above 0 it
    /// prepares a step and also derives kinematic velocities, starts or continues sweeps and
    /// notices changed layers; with 0 it only serves queries.
    /// </summary>
    private void RefreshMoved(float dt)
    {
        // a query with nothing moved since the last look (creatures ask many in a row) has nothing to pick up
        var moves = Engine.TransformMoves;
        // A step cannot take this short way: even when nothing moved, it has to zero kinematic
        // velocities and carry on unfinished sweeps.
        if (dt <= 0 && seenAnyMoves && moves == seenMoves)
        {
            RefreshSources();
            return;
        }

        seenMoves = moves;
        seenAnyMoves = true;
        RefreshSources();
        foreach (var rec in records)
        {
            var t = rec.Transform;
            if (t.Version != rec.SeenVersion)
            {
                rec.SeenVersion = t.Version;
                var pos = t.Position;
                var oldPos = PhysicsConvert.ToNumerics(rec.Body.Position);
                if (rec.Owner is { IsKinematic: true } && rec.MovedFrom is null)
                {
                    // Only the first move since the last step is kept. If queries come between
                    // several moves, the step still sweeps from the pose the body had before them
                    // all.
                    rec.MovedFrom = (oldPos, PhysicsConvert.ToNumerics(rec.Body.Orientation));
                }

                // a body about to travel there in this step stays where it starts
                if (!(dt > 0 && rec.MovedFrom is { } start && WillSweep(rec, start.Position, pos)))
                {
                    Place(rec.Body, PhysicsConvert.ToJitter(pos), PhysicsConvert.ToJitter(t.Rotation));
                }
                if (rec.Owner is { IsKinematic: true } && dt > 0)
                {
                    // A move of 0.1 in a step of 0.02 s gives 5 per second. For a body driven by a
                    // target, FinishTargets later puts the solver's velocity in its place.
                    rec.KinematicVelocity = (pos - oldPos) / dt;
                }

                if (rec.Owner is null)
                {
                    // a static collider moved: it may have been put under a body
                    var c = rec.Colliders[0];
                    var root = t.Root;
                    // The root is compared too, because putting a grandparent under another object
                    // changes it while the direct parent stays the same.
                    if (t.Parent != rec.LastParent || root != rec.LastRoot)
                    {
                        rec.LastParent = t.Parent;
                        rec.LastRoot = root;
                        // Without an owner the collider keeps its static body, which has already
                        // been placed above.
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
                        // Colliders on child transforms are left to the loop further down, which
                        // goes by their own versions.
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
                        if (StillInPlaceOnBody(rec, c))
                        {
                            // only the body moved, carrying the collider along
                            c.SeenVersion = c.Transform.Version;
                        }
                        else
                        {
                            // a child collider moved against its body, or was re-parented
                            MarkDirty(c, placementOnly: FindOwner(c) == rec.Owner && c.Transform.LossyScale == c.BuiltScale);
                        }
                    }
                }
            }

            if (dt > 0)
            {
                // queries read layers as they are; only the solver needs to hear of a change
                foreach (var c in rec.Colliders)
                {
                    if (c.BuiltLayer != c.Layer)
                    {
                        c.BuiltLayer = c.Layer;
                        recheckContacts.Add(rec);
                    }
                }

                if (rec.MovedFrom is { } from)
                {
                    // A new move replaces an unfinished sweep: the path is planned afresh from
                    // where the body stood before that move.
                    rec.MovedFrom = null;
                    SweepMovedKinematic(rec, from.Position, from.Rotation, StepsLeftThisFrame(dt));
                }
                else if (rec.SweepStepsLeft > 0)
                {
                    SweepMovedKinematic(rec, PhysicsConvert.ToNumerics(rec.Body.Position), PhysicsConvert.ToNumerics(rec.Body.Orientation), rec.SweepStepsLeft);
                }
            }
        }
    }

    /// <summary>
    /// Queues static meshes and triangle ground whose source data changed, which no transform
    /// version would show. A static record holds exactly one collider, hence the first entry.
    /// </summary>
    private void RefreshSources()
    {
        foreach (var rec in sourceWatched)
        {
            if (rec.Colliders[0] is MeshCollider { MeshChanged: true } mc)
            {
                MarkDirty(mc);
            }
            else if (rec.Colliders[0] is StaticTriangleCollider { SourceChanged: true } ground)
            {
                MarkDirty(ground);
            }
        }
    }

    private static bool StillInPlaceOnBody(BodyRecord rec, Collider c)
    {
        var t = c.Transform;
        if (t.LossyScale != c.BuiltScale || FindOwner(c) != rec.Owner)
        {
            return false;
        }

        var inv = Quaternion.Inverse(rec.Transform.Rotation);
        var offset = Vector3.Transform(t.Position - rec.Transform.Position, inv);
        var rotation = Quaternion.Normalize(inv * t.Rotation);
        var (builtOffset, builtRotation) = c.BuiltPlaceOnBody;
        // The place is recomputed from world poses, so rounding has to be allowed for: 1e-8 is a
        // squared distance and stands for 0.0001. The dot product is taken without its sign
        // because q and -q are the same turn.
        return Vector3.DistanceSquared(offset, builtOffset) < 1e-8f && MathF.Abs(Quaternion.Dot(rotation, builtRotation)) > 0.9999999f;
    }

    /// <summary>
    /// The solver keeps a touching pair once it has met; a pair that may no longer collide (a layer changed, the
    /// layer matrix changed, a joint now links the bodies) is let go here, its bodies woken and its exit reported.
    /// </summary>
    private void DropUnwantedContacts()
    {
        if (recheckAllContacts)
        {
            recheckAllContacts = false;
            recheckContacts.Clear();
            // A contact needs at least one body that is not static, so the owned records reach all
            // of them.
            recheckContacts.AddRange(records.Where(static r => r.Owner is not null));
        }

        if (recheckContacts.Count == 0)
        {
            return;
        }

        foreach (var rec in recheckContacts)
        {
            // A record can be removed after it was queued. Its index may then lie past the end or
            // belong to another record, which comparing the slot shows.
            if (rec.Index >= records.Count || records[rec.Index] != rec || rec.Body.Contacts.Count == 0)
            {
                continue;
            }

            // A copy, because removing an arbiter below changes the body's contacts.
            foreach (var arbiter in rec.Body.Contacts.ToArray())
            {
                if (arbiter.Handle.IsZero)
                {
                    continue;
                }

                var key = arbiter.Handle.Data.Key;
                if (!shapeColliders.TryGetValue(key.Key1, out var a) || !shapeColliders.TryGetValue(key.Key2, out var b)
                    || a.Shape is not { } sa || b.Shape is not { } sb || ShouldCollide(sa, sb))
                {
                    continue;
                }

                // Read before the removal, since the arbiter should not be relied on after it.
                var body1 = arbiter.Body1;
                var body2 = arbiter.Body2;
                world.Remove(arbiter);
                ForgetPending(key);
                // An exit is owed only to a pair listed as touching, and each side gets its own.
                if (touching.Remove(key, out var pair))
                {
                    QueueExit(pair.A, pair.B);
                    QueueExit(pair.B, pair.A);
                }

                foreach (var body in (ReadOnlySpan<RigidBody>)[body1, body2])
                {
                    // A sleeping body is not simulated, so one that rested on the dropped contact
                    // would hang in place unless woken.
                    if (body.MotionType == MotionType.Dynamic)
                    {
                        if (body.Tag is BodyRecord { Owner: { } owner })
                        {
                            owner.SleepRequested = false;
                        }

                        body.SetActivationState(true);
                    }
                }
            }
        }

        recheckContacts.Clear();
    }

    /// <summary>
    /// A kinematic body whose transform was moved (by animation or game code) travels there during the step
    /// instead of jumping, so it pushes what stands in its way; a jump further than a body could sweep in
    /// one step stays a teleport.
    /// </summary>
    private void SweepMovedKinematic(BodyRecord rec, Vector3 fromPosition, Quaternion fromRotation, int steps)
    {
        // Cleared before the test, so a move too long to sweep leaves no owed steps behind.
        rec.SweepStepsLeft = 0;
        var t = rec.Transform;
        var to = t.Position;
        if (!WillSweep(rec, fromPosition, to))
        {
            return;
        }

        // a move made once per frame is spread over the frame's steps, so short steps do not turn it into a kick
        var rb = rec.Owner!;
        // Each step covers its share of what is left, which makes equal parts: a move of 3 over
        // three steps takes a third, then half of the remaining 2, then the last 1. The last step
        // uses the exact goal, so no rounding from the interpolation remains.
        var share = 1f / Math.Max(1, steps);
        rec.SweepStepsLeft = steps - 1;
        rec.Sweeping = true;
        rb.TargetPosition = steps > 1 ? Vector3.Lerp(fromPosition, to, share) : to;
        rb.TargetRotation = steps > 1 ? Quaternion.Slerp(fromRotation, t.Rotation, share) : t.Rotation;
        var start = PhysicsConvert.ToJitter(fromPosition);
        if (rec.Body.Position != start || PhysicsConvert.ToNumerics(rec.Body.Orientation) != fromRotation)
        {
            // a query since the move put the body at its destination already
            Place(rec.Body, start, PhysicsConvert.ToJitter(fromRotation));
        }

        // no target was set, so the body is not queued yet
        kinematicTargets.Add(rb);
    }

    /// <summary>How many fixed steps, this one included, the engine will still run in the current frame.</summary>
    private int StepsLeftThisFrame(float dt)
    {
        var c = Engine?.Clock;
        // Outside the engine's fixed step, as when Simulate is called directly, the whole move is
        // made in this one step.
        if (c is null || !c.InFixedStep || !(dt > 0))
        {
            return 1;
        }

        // With dt 0.02 and Time 0.05 ahead of FixedTime, 2 more steps are owed and the result is 3
        // if the limit allows. The small addend keeps a quotient such as 1.9999 from dropping to
        // 1.
        var owed = (int)Math.Floor(((c.Time - c.FixedTime) / dt) + 1e-3);
        // The engine's limit per tick bounds the answer: 2 owed with only 1 allowed gives 2 in
        // all. A negative remainder counts as 0, because Clamp throws when its maximum is below
        // its minimum.
        var allowed = GameEngine.MaxFixedStepsPerTick - c.FixedStepsThisFrame;
        return 1 + Math.Clamp(owed, 0, Math.Max(0, allowed));
    }

    /// <summary>
    /// A target already set takes precedence over a sweep, so both must be null. This is also why
    /// SweepMovedKinematic can add the body to the target list without looking for it there.
    /// </summary>
    private static bool WillSweep(BodyRecord rec, Vector3 from, Vector3 to) =>
        rec.Owner is { IsKinematic: true, TargetPosition: null, TargetRotation: null }
        && Vector3.DistanceSquared(to, from) <= MaxKinematicSweep * MaxKinematicSweep;

    private void ApplyPending(float dt)
    {
        foreach (var rb in pendingForces)
        {
            // QueuePending does not check for doubles; an entry with nothing left to apply is
            // passed over.
            if (!rb.HasPending)
            {
                continue;
            }

            if (rb.Record is { } rec && !rb.IsKinematic)
            {
                // A force of 10 on a mass of 2 over 0.02 s adds 0.1 to the velocity;
                // PendingAcceleration skips the division by mass. Torque goes through the inverse
                // inertia in the same way.
                var dv = ((rb.PendingForce / rb.Mass) + rb.PendingAcceleration) * dt;
                var dw = (rb.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
                rec.Body.Velocity += PhysicsConvert.ToJitter(dv);
                rec.Body.AngularVelocity += PhysicsConvert.ToJitter(dw);
                if (!rec.Body.IsActive)
                {
                    rec.Body.SetActivationState(true);
                }
            }

            // Also cleared for kinematic bodies and those without a record, so their forces are
            // dropped and do not build up.
            rb.ClearPending();
        }

        pendingForces.Clear();

        foreach (var rec in records)
        {
            if (rec.Owner is { IsKinematic: false } rb && rec.Body.IsActive && (rb.Drag > 0 || rb.AngularDrag > 0))
            {
                // Drag 2 at 0.02 s keeps 0.96 of the velocity. The floor of 0 stops a drag above
                // 1/dt, here 50, from turning the motion round.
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
                // The velocity that covers the whole distance in one step, so the solver moves the
                // body there and pushes what it meets. Simulate has already made sure that dt is
                // above 0.
                rec.Body.Velocity = PhysicsConvert.ToJitter((p - PhysicsConvert.ToNumerics(rec.Body.Position)) / dt);
            }

            if (rb.TargetRotation is { } q)
            {
                var cur = PhysicsConvert.ToNumerics(rec.Body.Orientation);
                var delta = Quaternion.Normalize(q * Quaternion.Inverse(cur));
                // Both signs describe the same turn, and a positive W picks the short way: 270
                // degrees becomes 90 the other way.
                if (delta.W < 0)
                {
                    delta = -delta;
                }

                // W is the cosine of half the angle. The clamp keeps a rounded value just above 1
                // from making Acos return NaN.
                var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                // Without a turn the axis has no length, and normalizing it would give NaN.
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
                // The body lost its record or became dynamic after the target was set. Target and
                // sweep state are dropped, so they cannot act on it later.
                rb.TargetPosition = null;
                rb.TargetRotation = null;
                if (rb.Record is { } gone)
                {
                    gone.Sweeping = false;
                    gone.SweepStepsLeft = 0;
                }

                continue;
            }

            // The velocity served only to reach the target. It is kept for readers and then
            // zeroed, or the body would drift on in the next step.
            rec.KinematicVelocity = PhysicsConvert.ToNumerics(rec.Body.Velocity);
            rec.Body.Velocity = JVector.Zero;
            rec.Body.AngularVelocity = JVector.Zero;
            var t = rec.Transform;
            // a sweep follows the transform, which is already where it goes
            var follow = rec.Sweeping;
            rec.Sweeping = false;
            // Puts the body exactly on its target, so small errors of the solver's integration do
            // not add up. When both are set, one Place moves the bounds once.
            switch (rb.TargetPosition, rb.TargetRotation)
            {
                case ({ } toP, { } toQ):
                    Place(rec.Body, PhysicsConvert.ToJitter(toP), PhysicsConvert.ToJitter(toQ));
                    break;
                case ({ } toP, null):
                    rec.Body.Position = PhysicsConvert.ToJitter(toP);
                    break;
                case (null, { } toQ):
                    rec.Body.Orientation = PhysicsConvert.ToJitter(toQ);
                    break;
            }

            if (rb.TargetPosition is { } p)
            {
                // A target from game code is carried over to the transform. A sweep is not, or it
                // would pull the transform back to a point on the way.
                if (!follow && t.Position != p)
                {
                    t.Position = p;
                }
            }

            if (rb.TargetRotation is { } q)
            {
                if (!follow && t.Rotation != q)
                {
                    t.Rotation = q;
                }
            }

            // Marks the write above as seen; otherwise the next RefreshMoved would take it for a
            // move by game code.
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

            // Writing a parent carries its children along, so the children must come after it.
            // Order settles ties because List.Sort does not keep the order of equal items.
            writeOrder.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        }

        foreach (var rec in writeOrder)
        {
            if (rec.Owner is { IsKinematic: false } && rec.Body.IsActive)
            {
                rec.Transform.SetPositionAndRotation(PhysicsConvert.ToNumerics(rec.Body.Position), PhysicsConvert.ToNumerics(rec.Body.Orientation));
            }
        }

        // A second pass, because writing one body can change the versions of transforms below it.
        // Marked during the first pass, those could look moved at the next refresh.
        foreach (var rec in writeOrder)
        {
            if (rec.Owner is { IsKinematic: false } && rec.Body.IsActive)
            {
                MarkSeen(rec);
            }
        }
    }

    internal void AcceptTransform(Rigidbody rb)
    {
        if (rb.Record is { } rec)
        {
            MarkSeen(rec);
        }
    }

    /// <summary>The body's and its colliders' transforms stand where the solver has them.</summary>
    private static void MarkSeen(BodyRecord rec)
    {
        rec.SeenVersion = rec.Transform.Version;
        foreach (var c in rec.Colliders)
        {
            c.SeenVersion = c.Transform.Version;
        }
    }

    private void CheckJoints(float dt)
    {
        // Runs backwards so that removing an entry shifts only those already visited.
        for (var i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.Constraints.Count == 0)
            {
                continue;
            }

            // Impulse over time is force: 0.4 in a step of 0.02 s gives 20. A joint exactly at its
            // BreakForce still holds.
            j.CurrentForce = j.MeasureImpulse() / dt;
            if (j.CurrentForce > j.BreakForce)
            {
                var force = j.CurrentForce;
                // With this set, SyncJoint does not build the joint again.
                j.IsBroken = true;
                RemoveJointConstraints(j);
                joints.RemoveAt(i);
                // Only queued here. Deliver runs after the loop, so a callback cannot change the
                // joint list while it is being walked.
                deliveries.Add(new Delivery(Callback.JointBreak, j, null, 0, 0, SideTwo: false, Vector3.Zero, Vector3.Zero, force));
            }
        }
    }

    private readonly record struct PendingContact(Arbiter Arbiter, ArbiterKey Key, Vector3 RelativeVelocity, int Age = 0);

    private sealed class BroadFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        /// <summary>
        /// A pair refused here gets no contact computation at all. Proxies that are not rigid body
        /// shapes are let through.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || owner.ShouldCollide(a, b);
    }

    private sealed class NarrowFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        // bodies sliding over triangle ground would catch on the shared edges without it
        private readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is TriangleShape || shapeB is TriangleShape)
            {
                return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            }

            if (owner.IsTrigger(shapeA) || owner.IsTrigger(shapeB))
            {
                // A negative penetration means the shapes are still apart, while exactly 0 already
                // counts as an overlap.
                if (penetration >= 0f)
                {
                    owner.RecordTriggerPair(shapeA, shapeB);
                }

                // Refusing the contact lets a trigger report the overlap without pushing anything.
                return false;
            }

            return true;
        }
    }
}
