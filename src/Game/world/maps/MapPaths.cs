using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Paths;

namespace TitanScope.Game.World.Maps;

/// <summary>Paths and path followers the map builder hangs below creatures, humans and helicopters.</summary>
internal static class MapPaths
{
    /// <summary>An empty under <paramref name="parent"/> placed at a world point with world rotation and
    /// scale one, so its children's local positions are world offsets.</summary>
    public static GameObject WorldAligned(string name, Transform parent, Vector3 worldPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = worldPosition;
        go.Transform.Rotation = Quaternion.Identity;
        var s = parent.LossyScale;
        go.Transform.LocalScale = new Vector3(1f / NonZero(s.X), 1f / NonZero(s.Y), 1f / NonZero(s.Z));
        return go;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-5f ? 1f : v;

    /// <summary>A smooth path through world points.</summary>
    public static SmoothPath Smooth(string name, Transform parent, IReadOnlyList<Vector3> worldPoints, bool loop)
    {
        var origin = worldPoints.Count > 0 ? worldPoints[0] : parent.Position;
        var go = WorldAligned(name, parent, origin);
        var path = go.AddComponent<SmoothPath>();
        path.Waypoints = [.. worldPoints.Select(p => new Waypoint(p - origin))];
        path.Looped = loop;
        return path;
    }

    /// <summary>Spots with an aim: waypoint position = spot, tangent = aim − spot (both as world offsets).</summary>
    public static WaypointPath Spots(string name, Transform parent, IReadOnlyList<(Vector3 Spot, Vector3 Aim)> spots)
    {
        var origin = spots.Count > 0 ? spots[0].Spot : parent.Position;
        var go = WorldAligned(name, parent, origin);
        var path = go.AddComponent<WaypointPath>();
        path.Waypoints = [.. spots.Select(s => new Waypoint(s.Spot - origin, s.Aim - s.Spot))];
        return path;
    }

    public static DollyCart Cart(string name, Transform parent, WaypointPath path, PositionUnits units, float speed)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var cart = go.AddComponent<DollyCart>();
        cart.Path = path;
        cart.PositionUnits = units;
        cart.Speed = speed;
        cart.UpdateMethod = CartUpdateMethod.FixedUpdate;
        go.Transform.Position = path.EvaluatePosition(0, units);
        return cart;
    }
}
