/*
 * Turns what the solver reports about touching and overlapping shapes into enter and exit
 * callbacks on game components. OnBeginCollide, OnEndCollide and RecordTriggerPair only take notes
 * under contactLock; GatherContacts and GatherTriggers compare those notes with the pairs already
 * known in touching and triggerPairs, and append a Delivery for each change. Deliver then sends
 * the queued records through DeliverOne, Dispatch and Call to the handlers.
 * FindKinematicTriggerPairs has to run before GatherTriggers, which empties the step's trigger
 * notes when it is done. ShouldCollide is the pair filter for layers, self-collision groups and
 * joints, used here for trigger pairs too.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace TitanScope.Engine.Physics;

/// <summary>Contact and trigger callbacks of the physics world.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Refilled for each pending pair; the starting size of 4 matches the four contact slots that
    /// GatherContacts reads.
    /// </summary>
    private readonly List<(Vector3 Point, Vector3 Normal, float Sep)> contactScratch = new(4);

    // what the step found, delivered after it: plain records, so a step with no listener makes no garbage
    private List<Delivery> deliveries = [];
    /// <summary>
    /// The batch being sent; it trades places with deliveries in Deliver, so both lists keep their
    /// capacity.
    /// </summary>
    private List<Delivery> deliveringNow = [];
    /// <summary>
    /// Contact points of the queued collisions, end to end; both sides of a pair refer to the same
    /// stretch through PointsFrom and PointCount.
    /// </summary>
    private List<(Vector3 Point, Vector3 Normal, float Sep)> deliveryPoints = [];
    /// <summary>
    /// Points of the batch being sent. MakeCollision reads from here, so this list has to be
    /// swapped together with the deliveries that index it.
    /// </summary>
    private List<(Vector3 Point, Vector3 Normal, float Sep)> deliveringPoints = [];
    private readonly List<Component> handlerScratch = [];
    /// <summary>
    /// Keys of ended trigger pairs, collected while GatherTriggers walks triggerPairs and removed
    /// from it after the walk.
    /// </summary>
    private readonly List<(ulong, ulong)> goneTriggerPairs = [];
    private int deliverDepth;

    private enum Callback : byte
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
        JointBreak,
    }

    /// <summary>
    /// One callback owed: who gets it, about whom, and for a collision where its points lie in the points list
    /// (side two sees the normals turned round).
    /// </summary>
    private readonly record struct Delivery(Callback Kind, Component Self, Collider? Other, int PointsFrom, int PointCount, bool SideTwo, Vector3 RelativeVelocity, Vector3 Impulse, float Force = 0f);

    /// <summary>
    /// Only records the contact: impulses are read later by GatherContacts, once the pair has
    /// pushed. The lock is needed because worker threads may report at the same time.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        lock (contactLock)
        {
            // An arbiter reported twice between two gathers is recorded once.
            if (!begunThisStep.Add(arbiter))
            {
                return;
            }

            // Taken now, since later the solver will have changed the velocities. It is Body1
            // minus Body2, the view of side one; side two is given the negated value.
            var v = PhysicsConvert.ToNumerics(arbiter.Body1.Velocity) - PhysicsConvert.ToNumerics(arbiter.Body2.Velocity);
            // The key is stored beside the arbiter so GatherContacts can tell whether the arbiter
            // still stands for the same pair.
            pendingContacts.Add(new PendingContact(arbiter, arbiter.Handle.Data.Key, v));
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        lock (contactLock)
        {
            // A zero handle has no data behind it, so there is no key to read.
            if (!arbiter.Handle.IsZero)
            {
                endedKeys.Add(arbiter.Handle.Data.Key);
            }
        }
    }

    /// <summary>
    /// Handles ends before begins. An ended pair loses its waiting contact, and gets an exit only
    /// if it is in touching, meaning its enter was queued; a predicted contact that never became
    /// real therefore gives neither callback.
    /// </summary>
    private void GatherContacts()
    {
        begunThisStep.Clear();
        foreach (var key in endedKeys)
        {
            ForgetPending(key);
            if (touching.Remove(key, out var pair))
            {
                var (a, b) = pair;
                QueueExit(a, b);
                QueueExit(b, a);
            }
        }

        endedKeys.Clear();
        // The sweep runs when StepCount is a multiple of 256 (0, 256, 512 and so on), which
        // spreads the cost of checking the whole table.
        if ((StepCount & 255) == 0 && touching.Count > 0)
        {
            // pairs whose bodies left the world without an end report
            List<ArbiterKey>? stale = null;
            foreach (var (key, (a, b)) in touching)
            {
                // These entries are dropped without an exit callback, since at least one side no
                // longer exists or has no shape.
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
            // A zero handle or another key means the arbiter no longer stands for the recorded
            // pair, so its contact data must not be read.
            if (arb.Handle.IsZero || !arb.Handle.Data.Key.Equals(p.Key))
            {
                // Stepping the index back after a removal keeps the loop from skipping the entry
                // that slides into this place.
                pendingContacts.RemoveAt(i--);
                continue;
            }

            ref var cd = ref arb.Handle.Data;
            var impulse = 0f;
            var normal = Vector3.Zero;
            // one list for every pending pair: a pair waits here step after step before it is delivered
            var points = contactScratch;
            points.Clear();
            var b1 = arb.Body1;
            var b2 = arb.Body2;
            // The mask tells which of the four contact slots are in use; the others are not read.
            var usage = cd.UsageMask;
            ReadContact(cd.Contact0, (usage & ContactData.MaskContact0) != 0, b1, b2, points, ref impulse, ref normal);
            ReadContact(cd.Contact1, (usage & ContactData.MaskContact1) != 0, b1, b2, points, ref impulse, ref normal);
            ReadContact(cd.Contact2, (usage & ContactData.MaskContact2) != 0, b1, b2, points, ref impulse, ref normal);
            ReadContact(cd.Contact3, (usage & ContactData.MaskContact3) != 0, b1, b2, points, ref impulse, ref normal);

            // Ages 0 to 3 wait while the impulse is zero. At age 4, on the fifth look, the contact
            // is delivered even without an impulse; one that pushes is delivered at once.
            if (impulse <= 0f && p.Age < 4)
            {
                // a predicted contact that has not pushed yet: wait until the bodies really meet
                pendingContacts[i] = p with { Age = p.Age + 1 };
                continue;
            }

            pendingContacts.RemoveAt(i--);
            // The key holds the two shape ids. If either collider has left the table while the
            // pair waited, nobody is told and the pair is not marked as touching.
            if (!shapeColliders.TryGetValue(p.Key.Key1, out var c1) || !shapeColliders.TryGetValue(p.Key.Key2, out var c2))
            {
                continue;
            }

            // the collider whose body is Body1 is side one
            if (c1.Record?.Body != b1)
            {
                (c1, c2) = (c2, c1);
            }

            // The summed normals give one average direction. With no points the impulse is 0 too,
            // so the up vector only avoids normalizing a zero vector, which would give NaN.
            var n = points.Count > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
            var from = deliveryPoints.Count;
            deliveryPoints.AddRange(points);
            // Remembered so that the later end report finds both colliders and can queue their
            // exits.
            touching[p.Key] = (c1, c2);
            // The two sides get opposite impulses: with n = (0, 1, 0) and impulse 5, side one
            // receives (0, -5, 0) and side two (0, 5, 0).
            deliveries.Add(new Delivery(Callback.CollisionEnter, c1, c2, from, points.Count, SideTwo: false, p.RelativeVelocity, -n * impulse));
            deliveries.Add(new Delivery(Callback.CollisionEnter, c2, c1, from, points.Count, SideTwo: true, -p.RelativeVelocity, n * impulse));
        }
    }

    /// <summary>Drops the contacts waiting on a pair, keeping the others in their order.</summary>
    private void ForgetPending(ArbiterKey key)
    {
        // Compacts the list in place: forgetting A in A, B, A, C writes B and C to slots 0 and 1,
        // then cuts off the last two.
        var kept = 0;
        for (var i = 0; i < pendingContacts.Count; i++)
        {
            if (!pendingContacts[i].Key.Equals(key))
            {
                pendingContacts[kept++] = pendingContacts[i];
            }
        }

        pendingContacts.RemoveRange(kept, pendingContacts.Count - kept);
    }

    /// <summary>
    /// Adds one contact slot to the running impulse and normal sums and to the points list; an
    /// unused slot changes nothing.
    /// </summary>
    private static void ReadContact(in ContactData.Contact c, bool used, RigidBody b1, RigidBody b2, List<(Vector3 Point, Vector3 Normal, float Sep)> points, ref float impulse, ref Vector3 normal)
    {
        if (!used)
        {
            return;
        }

        impulse += c.Impulse;
        var cn = PhysicsConvert.ToNumerics(c.Normal);
        normal += cn;
        // Contact positions are stored relative to each body, so adding the body position gives
        // world space.
        var pA = PhysicsConvert.ToNumerics(b1.Position + c.RelativePosition1);
        var pB = PhysicsConvert.ToNumerics(b2.Position + c.RelativePosition2);
        // The reported point lies midway between the two surface points. The third value is their
        // offset measured along the normal, whose sign MakeCollision turns round.
        points.Add(((pA + pB) * 0.5f, cn, Vector3.Dot(pB - pA, cn)));
    }

    /// <summary>
    /// Exits carry no points, velocity or impulse, so handlers see an empty Contacts array and zero
    /// vectors.
    /// </summary>
    private void QueueExit(Collider self, Collider other) =>
        deliveries.Add(new Delivery(Callback.CollisionExit, self, other, 0, 0, SideTwo: false, Vector3.Zero, Vector3.Zero));

    /// <summary>
    /// Notes that two shapes overlap in this step; whether that is an enter is decided by
    /// GatherTriggers. A shape with no known collider is ignored.
    /// </summary>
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
            // A pair found twice counts once, for example two kinematic triggers that each find
            // the other in FindKinematicTriggerPairs.
            if (triggerStepSet.Add(key))
            {
                // The lower id goes first, matching the key, so the order of the callbacks does
                // not depend on which shape was passed first.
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

        foreach (var t in triggerColliders)
        {
            // A trigger on an awake dynamic body is skipped because the solver covers it.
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

                // Colliders sharing one record belong to the same body and do not trigger each
                // other.
                if (or == tr || IsAwakeDynamic(or.Body))
                {
                    continue;
                }

                if (tr.Owner is null && or.Owner is null)
                {
                    continue;
                }

                // Layers, groups and joints filter these pairs by the same rules as solid ones.
                if (!ShouldCollide(ts, os))
                {
                    continue;
                }

                var ta = tr.Body.Orientation;
                var oa = or.Body.Orientation;
                var tp = tr.Body.Position;
                var op = or.Body.Position;
                // The tree query only compares bounding boxes; this tests the real shapes.
                if (NarrowPhase.Overlap(ts, os, ta, oa, tp, op))
                {
                    RecordTriggerPair(ts, os);
                }
            }
        }

        queryScratch.Clear();
    }

    /// <summary>
    /// A sleeping dynamic body answers false, so its trigger overlaps are tested by
    /// FindKinematicTriggerPairs while it rests.
    /// </summary>
    private static bool IsAwakeDynamic(RigidBody body) => body.MotionType == MotionType.Dynamic && body.IsActive;

    /// <summary>
    /// Compares this step's overlaps with the known ones: a new pair queues an enter for both
    /// sides, a missing one an exit, and a pair in both sets queues nothing.
    /// </summary>
    private void GatherTriggers()
    {
        // Pairs may be noted in any order; sorting by key gives the enters a fixed one.
        triggerStepPairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        foreach (var (key, a, b) in triggerStepPairs)
        {
            if (triggerPairs.TryAdd(key, (a, b)))
            {
                QueueTrigger(a, b, exit: false);
                QueueTrigger(b, a, exit: false);
            }
        }

        var gone = goneTriggerPairs;
        foreach (var (key, (a, b)) in triggerPairs)
        {
            if (triggerStepSet.Contains(key))
            {
                continue;
            }

            // If either side is destroyed or has lost its shape, the pair is still forgotten but
            // no exit is sent.
            if (a.Exists() && b.Exists() && a.Shape is not null && b.Shape is not null)
            {
                QueueTrigger(a, b, exit: true);
                QueueTrigger(b, a, exit: true);
            }

            gone.Add(key);
        }

        foreach (var key in gone)
        {
            triggerPairs.Remove(key);
        }

        gone.Clear();

        // Both are emptied together, so the next step starts from no overlaps and a pair must be
        // found again to stay alive.
        triggerStepPairs.Clear();
        triggerStepSet.Clear();
    }

    private void QueueTrigger(Collider self, Collider other, bool exit) =>
        deliveries.Add(new Delivery(exit ? Callback.TriggerExit : Callback.TriggerEnter, self, other, 0, 0, SideTwo: false, Vector3.Zero, Vector3.Zero));

    private void Deliver()
    {
        if (deliveries.Count == 0)
        {
            return;
        }

        // swapped, not copied: a callback may queue more deliveries, which wait for the next round
        (deliveringNow, deliveries) = (deliveries, deliveringNow);
        (deliveringPoints, deliveryPoints) = (deliveryPoints, deliveringPoints);
        foreach (var d in deliveringNow)
        {
            // A failure is logged and the remaining deliveries still go out.
            try
            {
                DeliverOne(d);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "physics callback");
            }
        }

        deliveringNow.Clear();
        deliveringPoints.Clear();
    }

    /// <summary>
    /// Calls the handlers of one callback, while both sides still exist, on the collider's object and then on
    /// its body's; a collision's record is made only when someone listens.
    /// </summary>
    private void DeliverOne(in Delivery d)
    {
        // A joint break has no other side and must be handled before the cast to Collider below.
        if (d.Kind == Callback.JointBreak)
        {
            Call(d.Self.GameObject, d, null);
            return;
        }

        var self = (Collider)d.Self;
        // An earlier callback of the same batch may have destroyed either side.
        if (!self.Exists() || d.Other is not { } other || !other.Exists())
        {
            return;
        }

        Collision? collision = null;
        var go = self.GameObject;
        Dispatch(go, d, ref collision);
        var body = self.AttachedRigidbody;
        // When the body sits on the collider's own object its handlers have just been called, so a
        // second round would repeat them. Existence is checked here because those handlers may
        // have destroyed the body.
        if (body is not null && body.Exists() && body.GameObject != go)
        {
            Dispatch(body.GameObject, d, ref collision);
        }
    }

    // the collider's object and the body's share one collision record
    private void Dispatch(GameObject go, in Delivery d, ref Collision? collision) => collision = Call(go, d, collision);

    /// <summary>Calls every handler of the callback on the object; returns the collision record it made or was given.</summary>
    private Collision? Call(GameObject go, in Delivery d, Collision? collision)
    {
        // a handler that steps the world itself delivers with lists of its own
        var handlers = deliverDepth == 0 ? handlerScratch : [];
        deliverDepth++;
        try
        {
            var from = handlers.Count;
            // Handlers are collected before the first call, since a handler may add or remove
            // components and so change the list being walked.
            foreach (var c in go.ComponentList)
            {
                if (IsHandlerOf(c, d.Kind))
                {
                    handlers.Add(c);
                }
            }

            for (var i = from; i < handlers.Count; i++)
            {
                var h = handlers[i];
                // An earlier handler in this loop may have destroyed this one.
                if (h.IsDestroyed)
                {
                    continue;
                }

                // Caught per handler, so one that throws does not keep the others on the object
                // from being called.
                try
                {
                    switch (d.Kind)
                    {
                        case Callback.CollisionEnter:
                            ((ICollisionEnterHandler)h).OnCollisionEnter(collision ??= MakeCollision(d));
                            break;
                        case Callback.CollisionExit:
                            ((ICollisionExitHandler)h).OnCollisionExit(collision ??= MakeCollision(d));
                            break;
                        case Callback.TriggerEnter:
                            ((ITriggerEnterHandler)h).OnTriggerEnter(d.Other!);
                            break;
                        case Callback.TriggerExit:
                            ((ITriggerExitHandler)h).OnTriggerExit(d.Other!);
                            break;
                        default:
                            ((IJointBreakHandler)h).OnJointBreak(d.Force);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{h.GetType().Name} physics callback");
                }
            }

            handlers.RemoveRange(from, handlers.Count - from);
            return collision;
        }
        finally
        {
            deliverDepth--;
        }
    }

    /// <summary>
    /// The casts in Call rely on this test, so both switches must map each kind to the same
    /// interface.
    /// </summary>
    private static bool IsHandlerOf(Component c, Callback kind) => kind switch
    {
        Callback.CollisionEnter => c is ICollisionEnterHandler,
        Callback.CollisionExit => c is ICollisionExitHandler,
        Callback.TriggerEnter => c is ITriggerEnterHandler,
        Callback.TriggerExit => c is ITriggerExitHandler,
        _ => c is IJointBreakHandler,
    };

    /// <summary>
    /// Works only while a batch is being sent, because Deliver clears the points afterwards.
    /// </summary>
    private Collision MakeCollision(in Delivery d)
    {
        var self = (Collider)d.Self;
        var other = d.Other!;
        var contacts = d.PointCount == 0 ? [] : new ContactPoint[d.PointCount];
        for (var k = 0; k < contacts.Length; k++)
        {
            var (point, normal, sep) = deliveringPoints[d.PointsFrom + k];
            // Side two keeps the stored normal and side one gets it negated: a stored (0, 1, 0)
            // reads (0, -1, 0) for side one.
            contacts[k] = new ContactPoint(point, d.SideTwo ? normal : -normal, self, other, -sep);
        }

        return new Collision(self, other, contacts, d.RelativeVelocity, d.Impulse);
    }

    /// <summary>
    /// Makes the key independent of order: (7, 3) and (3, 7) both give (3, 7).
    /// </summary>
    internal static (ulong, ulong) PairKey(ulong a, ulong b) => a < b ? (a, b) : (b, a);

    internal bool ShouldCollide(RigidBodyShape a, RigidBodyShape b)
    {
        // Shapes with no known collider have no rules to apply, so they collide.
        if (!shapeColliders.TryGetValue(a.ShapeId, out var ca) || !shapeColliders.TryGetValue(b.ShapeId, out var cb))
        {
            return true;
        }

        // Masking with 31 keeps the index and the shift within 32 layers. Only the first
        // collider's row is read, so an ignored pair has to be set in both rows.
        if ((layerIgnore[ca.Layer & 31] & (1u << (cb.Layer & 31))) != 0)
        {
            return false;
        }

        // Group 0 means no group, so two colliders left at 0 still collide.
        if (ca.SelfCollisionGroup != 0 && ca.SelfCollisionGroup == cb.SelfCollisionGroup)
        {
            return false;
        }

        // Joints are looked up by body id, not collider id, so the rule covers every shape of the
        // two bodies.
        return jointedPairs.Count == 0 || !jointedPairs.Contains(PairKey(a.RigidBody.RigidBodyId, b.RigidBody.RigidBodyId));
    }

    internal bool IsTrigger(RigidBodyShape s) => shapeColliders.TryGetValue(s.ShapeId, out var c) && c.IsTrigger;
}
