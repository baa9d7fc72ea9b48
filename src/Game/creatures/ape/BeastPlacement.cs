using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Paths;
using TitanScope.Game.Creatures.Fly;

namespace TitanScope.Game.Creatures.Ape;

/// <summary>One stop of a great ape's chain, in world coordinates.</summary>
public sealed record SignPointSpec(
    Vector3 Position,
    SignPointAction.SignPointType Type = SignPointAction.SignPointType.Walk,
    SignPointAction.AnimatorAction Show = SignPointAction.AnimatorAction.None,
    Vector3? LookAt = null,
    float Speed = 0.6f,
    bool Skip = false,
    IReadOnlyList<SmallHumanController>? Humans = null);

/// <summary>
/// Lays out a great ape's sign points and a winged monster's paths the way maps hand them over, for
/// scenes and tests that place the creatures by code. All points are world coordinates.
/// </summary>
public static class BeastPlacement
{
    public const float HoverRadius = 4f;
    public const float HoverSpeed = 3f;

    /// <summary>Gives the ape its chain (replacing any it had) and runs its set-up pass again.</summary>
    public static void SetSignPoints(CharacterGreatApe ape, IReadOnlyList<SignPointSpec> points)
    {
        if (ape.Transform.Find(CharacterGreatApe.SignPointName) is { } old)
        {
            old.SetParent(null);
            GameObject.Destroy(old.GameObject);
        }

        var holder = new GameObject(CharacterGreatApe.SignPointName);
        holder.Transform.SetParent(ape.Transform, worldPositionStays: false);
        for (var k = 0; k < points.Count; k++)
        {
            var spec = points[k];
            var go = new GameObject("sign_" + k);
            go.Transform.SetParent(holder.Transform, worldPositionStays: false);
            go.Transform.Position = spec.Position;
            var point = go.AddComponent<SignPointAction>();
            point.en_SignPointType = spec.Type;
            point.en_AnimatorAction = spec.Show;
            point.f_MoveSpeed = spec.Speed;
            point.b_Skip = spec.Skip;
            point.lis_SmallHumanController = spec.Humans is null ? [] : [.. spec.Humans];
            var look = point.EnsureLookAt();
            if (spec.LookAt is { } at)
            {
                look.Position = at;
            }
        }

        ape.DoLoad();
    }

    /// <summary>
    /// Gives the monster a looped flight path flown at <paramref name="waypointsPerSecond"/>, a hover point
    /// circling the flight cart, a ground path of landing spots (each aiming at its paired point), and the
    /// cruising height it climbs to. The paths sit beside the monster, unrotated.
    /// </summary>
    public static void SetFlight(CharacterFly fly, IReadOnlyList<Vector3> flight, float waypointsPerSecond, float cruiseHeight, IReadOnlyList<(Vector3 Spot, Vector3 Aim)>? ground = null)
    {
        var holder = new GameObject(fly.GameObject.Name + "_paths");
        holder.Transform.SetParent(fly.Transform.Parent, worldPositionStays: false);
        holder.Transform.Position = Vector3.Zero;
        holder.Transform.Rotation = Quaternion.Identity;

        var flightPath = Child(holder, "flight_path").AddComponent<WaypointPath>();
        flightPath.Looped = true;
        flightPath.Waypoints = [.. flight.Select(p => new Waypoint(p))];
        var cart = Child(holder, "flight_cart").AddComponent<DollyCart>();
        cart.Path = flightPath;
        cart.PositionUnits = PositionUnits.PathUnits;
        cart.Speed = waypointsPerSecond;
        cart.UpdateMethod = CartUpdateMethod.FixedUpdate;

        var hoverPath = Child(cart.GameObject, "hover_path").AddComponent<WaypointPath>();
        hoverPath.Looped = true;
        hoverPath.Waypoints = Circle(HoverRadius);
        var hover = Child(cart.GameObject, "hover_cart").AddComponent<DollyCart>();
        hover.Path = hoverPath;
        hover.PositionUnits = PositionUnits.Distance;
        hover.Speed = HoverSpeed;
        hover.AlignToPath = false;
        hover.UpdateMethod = CartUpdateMethod.FixedUpdate;

        var groundPath = Child(holder, "ground_path").AddComponent<WaypointPath>();
        groundPath.Waypoints = ground is null ? [] : [.. ground.Select(g => new Waypoint(g.Spot, g.Aim - g.Spot))];
        var groundCart = Child(holder, "ground_cart").AddComponent<DollyCart>();
        groundCart.Path = groundPath;
        groundCart.Speed = 0f;

        var target = Child(holder, "fly_target");
        target.Transform.Position = new Vector3(fly.Transform.Position.X, cruiseHeight, fly.Transform.Position.Z);

        fly.node_path = flightPath;
        fly.node_Dolly = cart;
        fly.hover_Dolly = hover;
        fly.land_path = groundPath;
        fly.land_Dolly = groundCart;
        fly.tran_flyTarget = target.Transform;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    private static Waypoint[] Circle(float radius)
    {
        const int n = 8;
        var k = radius * 4f / 3f * MathF.Tan(MathF.PI / (2 * n));
        var points = new Waypoint[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * 2f * MathF.PI / n;
            var p = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            var t = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * k;
            points[i] = new Waypoint(p, t);
        }

        return points;
    }
}
