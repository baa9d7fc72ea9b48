/*
 * Answers casts and overlaps by asking the dynamic tree for candidate shapes, filtering them by
 * layer and trigger setting, and mapping the shapes back to colliders. Bad input, such as a
 * disposed world, a non-finite origin, a zero direction or a distance that is not positive, gives
 * a miss or an empty result instead of an exception. SyncTransforms runs before the tree is asked.
 * Raycast and SphereCast pass their filter through the queryMask and queryTriggers fields, while
 * the queries that collect candidates share queryScratch, so two queries must not run at the same
 * time.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace TitanScope.Engine.Physics;

/// <summary>Ray, sphere and capsule casts and sphere overlaps against the physics world.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Hits paired with their record's Order, so they can be sorted before they reach the caller's
    /// list.
    /// </summary>
    private readonly List<(long Order, Collider C)> overlapScratch = [];
    /// <summary>
    /// Working list of the array version of OverlapSphere, reused between calls.
    /// </summary>
    private readonly List<Collider> overlapResults = [];

    private bool UseTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>The collider behind a tree entry, when its layer is in the mask and triggers are wanted or it is solid.</summary>
    private bool Accepts(IDynamicTreeProxy proxy, int mask, bool triggers, out RigidBodyShape shape, out Collider collider)
    {
        // The null-forgiving marks hide that shape or collider may be null when the result is
        // false; callers may use them only after true.
        shape = (proxy as RigidBodyShape)!;
        collider = null!;
        return shape is not null && shapeColliders.TryGetValue(shape.ShapeId, out collider!)
            && (mask & (1 << (collider.Layer & 31))) != 0 && (triggers || !collider.IsTrigger);
    }

    /// <summary>
    /// Takes nothing but a proxy, so the filter comes from fields that the nearest casts set just
    /// before they start.
    /// </summary>
    private bool AcceptsQueried(IDynamicTreeProxy proxy) => Accepts(proxy, queryMask, queryTriggers, out _, out _);

    /// <summary>
    /// Scales to unit length in place, which makes the distances of a cast world units: (0, 0, 2)
    /// becomes (0, 0, 1). On false the vector is left as it was.
    /// </summary>
    private static bool Normalize(ref Vector3 dir)
    {
        var len = dir.Length();
        // Written as a negated comparison so that a NaN length fails as well; infinity is caught
        // by the second test.
        if (!(len > 1e-9f) || !float.IsFinite(len))
        {
            return false;
        }

        dir /= len;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// An infinite distance becomes MaxQueryDistance and NaN becomes 0.
    /// </summary>
    private static float Clamp(float maxDistance) => float.IsNaN(maxDistance) ? 0f : Math.Min(maxDistance, MaxQueryDistance);

    /// <summary>
    /// Turns the normal against the cast: with dir (0, 0, 1), a normal of (0, 0, 1) comes back as
    /// (0, 0, -1).
    /// </summary>
    private static Vector3 FaceBack(Vector3 normal, Vector3 dir)
    {
        // A normal of almost no length has no usable direction, and normalizing it could give NaN.
        if (normal.LengthSquared() < 1e-12f)
        {
            return -dir;
        }

        normal = Vector3.Normalize(normal);
        return Vector3.Dot(normal, dir) > 0 ? -normal : normal;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Set first, so each early return leaves an empty hit.
        hit = default;
        // The negated test on maxDistance rejects zero, negative values and NaN.
        if (disposed || !IsFinite(origin) || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return false;
        }

        SyncTransforms();
        // Both fields must be set before the cast starts, because AcceptsQueried reads them.
        queryMask = layerMask;
        queryTriggers = UseTriggers(triggers);
        if (!world.DynamicTree.RayCast(PhysicsConvert.ToJitter(origin), PhysicsConvert.ToJitter(direction), Clamp(maxDistance), rayPre, rayPost, out var proxy, out var normal, out var lambda)
            || proxy is not RigidBodyShape s || !shapeColliders.TryGetValue(s.ShapeId, out var c))
        {
            return false;
        }

        // The direction has unit length, so lambda is the distance: from z = 0 along +Z, lambda 5
        // gives a point at z = 5.
        hit = new RaycastHit(c, origin + (direction * lambda), FaceBack(PhysicsConvert.ToNumerics(normal), direction), lambda);
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (disposed || !IsFinite(origin) || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return [];
        }

        SyncTransforms();
        var useTriggers = UseTriggers(triggers);
        var max = Clamp(maxDistance);
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(direction);
        queryScratch.Clear();
        // This query takes no length, so it also returns shapes beyond max; the lambda test below
        // drops them.
        world.DynamicTree.Query(queryScratch, o, d);
        var hits = new List<RaycastHit>();
        foreach (var proxy in queryScratch)
        {
            // Requiring lambda above 0 leaves out shapes that the ray starts inside.
            if (Accepts(proxy, layerMask, useTriggers, out var s, out var c)
                && s.RayCast(o, d, out var normal, out var lambda) && lambda <= max && lambda > 0)
            {
                hits.Add(new RaycastHit(c, origin + (direction * lambda), FaceBack(PhysicsConvert.ToNumerics(normal), direction), lambda));
            }
        }

        queryScratch.Clear();
        return Sorted(hits);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (disposed || !IsFinite(origin) || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return false;
        }

        // A tiny, zero, negative or NaN radius is treated as a plain ray.
        if (!(radius > 1e-5f))
        {
            return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        }

        SyncTransforms();
        queryMask = layerMask;
        queryTriggers = UseTriggers(triggers);
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(direction);
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, Clamp(maxDistance), sweepPre, sweepPost, out var proxy, out _, out var pB, out var normal, out var lambda)
            || proxy is not RigidBodyShape s || !shapeColliders.TryGetValue(s.ShapeId, out var c))
        {
            return false;
        }

        // The point comes from the sweep's result on the hit shape; origin plus direction times
        // lambda would be the sphere's center at that moment.
        hit = new RaycastHit(c, PhysicsConvert.ToNumerics(pB), FaceBack(PhysicsConvert.ToNumerics(normal), direction), lambda);
        return true;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (disposed || !IsFinite(origin) || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return [];
        }

        if (!(radius > 1e-5f))
        {
            return RaycastAll(origin, direction, maxDistance, layerMask, triggers);
        }

        var sphere = SupportPrimitives.CreateSphere(radius);
        // A sphere looks the same however it is turned, so no rotation is needed, and it reaches
        // one radius along each axis.
        return SweepAll(ref sphere, Quaternion.Identity, origin, new Vector3(radius), direction, maxDistance, layerMask, triggers);
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // CapsuleCastAll returns its hits nearest first, so the first one with a positive distance
        // is the nearest.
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

    public RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (disposed || !IsFinite(point1) || !IsFinite(point2) || !Normalize(ref direction) || !(maxDistance > 0))
        {
            return [];
        }

        var axis = point2 - point1;
        // Half the distance between the two end points, without the round caps: (0, 0, 0) and (0,
        // 2, 0) give 1.
        var half = axis.Length() * 0.5f;
        // With the points this close together the axis has no reliable direction and the division
        // below could be by zero; the shape is then a sphere.
        if (half < 1e-5f)
        {
            return SphereCastAll(point1, radius, direction, maxDistance, layerMask, triggers);
        }

        // Keeps a very thin capsule as a line with a minimal radius, where SphereCastAll would
        // turn to a ray.
        if (!(radius > 1e-5f))
        {
            radius = 1e-5f;
        }

        // The capsule is built along Y, so it is turned from Y to the direction between the
        // points.
        var rotation = MathUtil.FromToRotation(Vector3.UnitY, axis / (2 * half));
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        // Half size of the capsule's box: radius 0.5 and axis (0, 2, 0) give (0.5, 1.5, 0.5).
        var ext = new Vector3(radius) + Vector3.Abs(axis * 0.5f);
        return SweepAll(ref capsule, rotation, (point1 + point2) * 0.5f, ext, direction, maxDistance, layerMask, triggers);
    }

    /// <summary>
    /// Shared by the sphere and capsule versions. The direction must already be normalized, and
    /// extent must cover the turned shape around origin, or candidates are missed.
    /// </summary>
    private RaycastHit[] SweepAll<T>(ref T support, Quaternion rotation, Vector3 origin, Vector3 extent, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        where T : struct, ISupportMappable
    {
        SyncTransforms();
        var useTriggers = UseTriggers(triggers);
        // The cap limits the box searched below; hits farther than 10,000 are not reported here,
        // even for an infinite distance.
        var max = Math.Min(Clamp(maxDistance), 10_000f);
        var end = origin + (direction * max);
        // The box spans the whole path: from 0 along +X for 10 with extent 0.5, it runs from -0.5
        // to 10.5 in X.
        var box = new JBoundingBox(PhysicsConvert.ToJitter(Vector3.Min(origin, end) - extent), PhysicsConvert.ToJitter(Vector3.Max(origin, end) + extent));
        queryScratch.Clear();
        world.DynamicTree.Query(queryScratch, box);
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(direction);
        var q = PhysicsConvert.ToJitter(rotation);
        var hits = new List<RaycastHit>();
        foreach (var proxy in queryScratch)
        {
            // A distance of 0 is kept, so shapes the sweep starts in are reported, unlike in
            // RaycastAll.
            if (Accepts(proxy, layerMask, useTriggers, out var s, out var c)
                && s.Sweep(support, q, o, d, out _, out var pB, out var normal, out var lambda) && lambda <= max && lambda >= 0)
            {
                hits.Add(new RaycastHit(c, PhysicsConvert.ToNumerics(pB), FaceBack(PhysicsConvert.ToNumerics(normal), direction), lambda));
            }
        }

        queryScratch.Clear();
        return Sorted(hits);
    }

    /// <summary>Every collider touching the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var found = overlapResults;
        found.Clear();
        OverlapSphere(center, radius, found, layerMask, triggers);
        // a creature asks every step what its body touches, mostly nothing: that answer allocates nothing
        Collider[] result = found.Count == 0 ? [] : [.. found];
        // Emptied so the shared list does not keep colliders alive between calls.
        found.Clear();
        return result;
    }

    /// <summary>Adds what touches the sphere to <paramref name="results"/> (in the order colliders joined the world): a query made every step makes nothing.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A radius of 0 is allowed and tests a tiny sphere; negative, NaN and infinite radii add
        // nothing.
        if (disposed || !IsFinite(center) || !(radius >= 0) || !float.IsFinite(radius))
        {
            return;
        }

        SyncTransforms();
        var useTriggers = UseTriggers(triggers);
        var r = Math.Max(radius, 1e-5f);
        var c = PhysicsConvert.ToJitter(center);
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        queryScratch.Clear();
        world.DynamicTree.Query(queryScratch, box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        var found = overlapScratch;
        found.Clear();
        foreach (var proxy in queryScratch)
        {
            // The box query returns candidates near the sphere's corners too, so the real shapes
            // are tested before one counts.
            if (Accepts(proxy, layerMask, useTriggers, out var s, out var col)
                && NarrowPhase.Overlap(sphere, s, identity, s.RigidBody.Orientation, c, s.RigidBody.Position))
            {
                // A collider with no record sorts as 0.
                found.Add((col.Record?.Order ?? 0, col));
            }
        }

        queryScratch.Clear();
        if (found.Count == 0)
        {
            return;
        }

        // The tree's own order is not relied on. Colliders with the same Order have no promised
        // order among themselves.
        found.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        // The caller's list is appended to and not cleared, so it can gather several queries.
        foreach (var (_, col) in found)
        {
            results.Add(col);
        }

        found.Clear();
    }

    /// <summary>
    /// Nearest first; hits at equal distance have no promised order.
    /// </summary>
    private static RaycastHit[] Sorted(List<RaycastHit> hits)
    {
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }
}
