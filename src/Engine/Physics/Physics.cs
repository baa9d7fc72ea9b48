/*
 * Static entry points that forward physics queries and settings to the PhysicsWorld of the current
 * engine. Nothing is stored here: each call looks the world up again through World, so gravity,
 * the trigger setting and the ignored layer pairs live in that world. Most queries pass their
 * arguments straight through, while Linecast first turns two points into a ray and CheckSphere
 * reduces an overlap result to a yes or no. An engine must be current before any of these members
 * is used, and SyncTransforms can be called first when a query has to see objects moved just
 * before it.
 */
using System.Numerics;

namespace TitanScope.Engine.Physics;

/// <summary>The physics of the current engine (<see cref="GameEngine.Current"/>): queries, gravity and the layer matrix.</summary>
public static class Physics
{
    /// <summary>Every layer except 2 ("ignore raycast").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// Resolved on every access rather than cached, so a change of current engine takes effect at
    /// the next call. Code that makes many calls in a row can hold the returned world, but only
    /// while that engine stays current.
    /// </summary>
    public static PhysicsWorld World => GameEngine.RequireCurrent().GetSystem<PhysicsWorld>();

    /// <summary>
    /// Reads and writes the current engine's world directly, so a value set here belongs to that
    /// world and not to this class.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Every query here defaults to UseGlobal for its triggers argument; pass another value to
    /// decide for a single call without changing this shared setting.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Runs the same world query as the overload below and discards the hit, so both give the same
    /// answer for the same arguments. The default mask is ~4, which is -5: every bit set except bit
    /// 2.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider the swept sphere touches, nearest first (distance 0 for those it starts in).</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.CapsuleCastAll(point1, point2, radius, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// The default mask here is LayerMask.Everything, whereas CheckSphere defaults to
    /// DefaultRaycastLayers. A collider on layer 2 is therefore masked out of CheckSphere but not
    /// out of this call, unless both are given the same mask.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, radius, layerMask, triggers);

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/>, making nothing: for queries asked every step.</summary>
    public static void OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, radius, results, layerMask, triggers);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Not normalised: from (0, 0, 0) to (3, 0, 4) this is (3, 0, 4), and its length, 5,
        // becomes the maximum distance that stops the ray at the end point. Equal points give a
        // zero direction and a distance of 0.
        var d = end - start;
        return World.Raycast(start, d, out hit, d.Length(), layerMask, triggers);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, radius, layerMask, triggers).Length > 0;

    /// <summary>
    /// Passing false for ignore turns collisions between the two layers back on.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Applies moved transforms and new or changed colliders to the world now.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
