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
    private readonly List<(Vector3 Point, Vector3 Normal, float Sep)> contactScratch = new(4);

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
            // one list for every pending pair: a pair waits here step after step before it is delivered
            var points = contactScratch;
            points.Clear();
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
        if (exit)
        {
            QueueHandlers<ICollisionExitHandler>(self, other, h => h.OnCollisionExit(collision));
        }
        else
        {
            QueueHandlers<ICollisionEnterHandler>(self, other, h => h.OnCollisionEnter(collision));
        }
    }

    /// <summary>Later, while both colliders still exist, calls every <typeparamref name="T"/> on <paramref name="self"/>'s object and its body's.</summary>
    private void QueueHandlers<T>(Collider self, Collider other, Action<T> call)
        where T : class
    {
        deliveries.Add(() =>
        {
            if (!self.Exists() || !other.Exists())
            {
                return;
            }

            foreach (var go in Targets(self))
            {
                foreach (var h in go.GetComponents<T>())
                {
                    Guard(h, () => call(h));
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

        foreach (var t in triggerColliders)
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
        if (exit)
        {
            QueueHandlers<ITriggerExitHandler>(self, other, h => h.OnTriggerExit(other));
        }
        else
        {
            QueueHandlers<ITriggerEnterHandler>(self, other, h => h.OnTriggerEnter(other));
        }
    }

    private void Deliver()
    {
        if (deliveries.Count == 0)
        {
            return;
        }

        // swapped, not copied: a callback may queue more deliveries, which wait for the next round
        (deliveringNow, deliveries) = (deliveries, deliveringNow);
        foreach (var d in deliveringNow)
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

        deliveringNow.Clear();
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
}
