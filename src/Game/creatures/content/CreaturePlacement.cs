using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Paths;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// Puts creatures and humans into a scene the way the maps lay them out: a root per creature holding the
/// instance and its paths ("route" and "route_cart", "laser_path"), a root per human holding its path,
/// its cart and the human riding it. Points are in world metres.
/// </summary>
public static class CreaturePlacement
{
    /// <summary>A giant (or any creature prefab) standing at <paramref name="position"/> facing <paramref name="yaw"/> degrees.</summary>
    public static GameObject? PlaceCreature(string prefab, Vector3 position, float yaw, Transform? parent, string? id = null)
    {
        var root = new GameObject(id ?? prefab);
        if (parent is not null)
            root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        var made = CreaturePrefabs.Make(prefab, root.Transform);
        if (made is null)
        {
            GameObject.Destroy(root);
            return null;
        }

        return made;
    }

    /// <summary>The route a giant walks after: a path and the cart it follows, beside the giant.</summary>
    public static DollyCart SetRoute(GameObject creature, IReadOnlyList<Vector3> points, float speed, bool loop = false)
    {
        var holder = creature.Transform.Parent ?? creature.Transform;
        var path = MakePath(holder, "route", points, null);
        path.Looped = loop;
        var cartGo = new GameObject("route_cart");
        cartGo.Transform.SetParent(holder, false);
        var cart = cartGo.AddComponent<DollyCart>();
        cart.Path = path;
        cart.PositionUnits = PositionUnits.Distance;
        cart.Speed = speed;
        cart.UpdateMethod = CartUpdateMethod.FixedUpdate;
        if (creature.GetComponent<CharacterGiants>() is { } giant)
            giant.dollyCartFollow = cart;
        return cart;
    }

    /// <summary>The spots a laser giant walks to, each with the point it burns (default: 20 m ahead toward the next spot).</summary>
    public static WaypointPath SetLaserSpots(GameObject creature, IReadOnlyList<Vector3> spots, IReadOnlyList<Vector3>? aims = null)
    {
        var holder = creature.Transform.Parent ?? creature.Transform;
        var tangents = new Vector3[spots.Count];
        for (var i = 0; i < spots.Count; i++)
        {
            var aim = aims is not null && i < aims.Count ? aims[i] : spots[i] + (MathUtil.SafeNormalize(spots[(i + 1) % spots.Count] - spots[i]) * 20f);
            tangents[i] = aim - spots[i];
        }

        var path = MakePath(holder, "laser_path", spots, tangents);
        path.Transform.SetSiblingIndex(0);
        if (creature.GetComponent<CharacterGiants>() is { } giant)
            giant.sLaserPath = path;
        return path;
    }

    /// <summary>A human on its escape path (one point: it stands there).</summary>
    public static SmallHumanController? PlaceHuman(string prefab, IReadOnlyList<Vector3> path, float speed, SmallHumanController.SmallHumanAction role, Transform? parent, string? id = null)
    {
        var root = new GameObject(id ?? "human");
        if (parent is not null)
            root.Transform.SetParent(parent, false);
        var start = path.Count > 0 ? path[0] : Vector3.Zero;
        root.Transform.Position = start;
        var points = path.Count >= 2 ? path : [start, start + new Vector3(0, 0, 0.05f)];
        var wp = MakePath(root.Transform, "path", points, null);
        var cartGo = new GameObject("cart");
        cartGo.Transform.SetParent(root.Transform, false);
        var cart = cartGo.AddComponent<DollyCart>();
        cart.Path = wp;
        cart.PositionUnits = PositionUnits.Distance;
        cart.Enabled = false;
        cart.Position = 0f;
        cart.Step(0f);
        var made = CreaturePrefabs.Make(prefab, cartGo.Transform);
        if (made?.GetComponent<SmallHumanController>() is not { } human)
            return null;
        human.dollyCart = cart;
        human.f_MaxSpeed = speed;
        human.en_SmallHumanAction = role;
        human.DoLoad();
        return human;
    }

    private static WaypointPath MakePath(Transform holder, string name, IReadOnlyList<Vector3> points, Vector3[]? tangents)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(holder, false);
        go.Transform.Position = points.Count > 0 ? points[0] : holder.Position;
        go.Transform.Rotation = Quaternion.Identity;
        var path = go.AddComponent<WaypointPath>();
        var origin = go.Transform.Position;
        path.Waypoints = [.. points.Select((p, i) => new Waypoint(p - origin, tangents?[i] ?? Vector3.Zero))];
        return path;
    }
}
