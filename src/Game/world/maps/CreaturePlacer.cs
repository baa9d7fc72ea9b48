/*
 * Creates the creatures listed in a map and builds the path objects they move along. PlaceAll runs
 * Place for each definition, which instantiates the prefab, adds laser spots, route, sign points
 * and flight paths as the definition asks, then runs DoLoad on the creature's tools and applies
 * the map's field values last. Sign points and flight paths are wired to components through field
 * names given as strings. Sign points also look up humans in the context, so those must be
 * registered before PlaceAll runs.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Paths;
using TitanScope.Game.Creatures;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// Puts the map's creatures in: the prefab by name, and below it the paths its kind walks — a route,
/// laser spots, sign points, or flight and ground paths — before the creature's set-up pass runs.
/// </summary>
internal static class CreaturePlacer
{
    public const string Folder = "Entities/Prefabs/Character/";
    /// <summary>
    /// Looked up by name at run time, so renaming or moving that class compiles but leaves sign
    /// points without their action.
    /// </summary>
    public const string SignPointTypeName = "TitanScope.Game.Creatures.Ape.SignPointAction";

    // whether the running game already reported an unknown sign point
    private sealed class Reports
    {
        public bool SignPointTypeReported;
    }

    private static Reports S => GameServices.State<Reports>();

    public static void PlaceAll(MapBuildContext ctx)
    {
        var group = ctx.Group("creatures");
        foreach (var def in ctx.Map.Creatures)
            Place(ctx, group, def);
    }

    private static void Place(MapBuildContext ctx, Transform group, CreatureDefinition def)
    {
        var prefab = Resources.LoadPrefab(Folder + def.Prefab);
        // A missing prefab is reported and costs only this creature; the rest are still placed.
        if (prefab is null)
        {
            MapBuildContext.ReportMissing("creature", Folder + def.Prefab);
            return;
        }

        var at = ctx.OnGround(def.Position);
        var creature = prefab.Instantiate(at, MapVectors.Yaw(def.Yaw), group);
        creature.Name = def.Id.Length > 0 ? def.Id : def.Prefab;
        var t = creature.Transform;

        if (def.LaserSpots.Count > 0)
            MapPaths.Spots("laser_path", t, [.. def.LaserSpots.Select(s => (ctx.OnGround(s.Position), ctx.OnGround(s.Aim)))]);

        if (def.Route is { Points.Count: > 0 } route)
        {
            var path = MapPaths.Smooth("route", t, [.. route.Points.Select(ctx.OnGround)], route.Loop);
            MapPaths.Cart("route_cart", t, path, PositionUnits.Distance, route.Speed);
        }

        if (def.SignPoints.Count > 0)
            AddSignPoints(ctx, t, def);

        var character = creature.GetComponentInChildren<CharacterController>(true);
        if (def.FlightPath is { Points.Count: > 0 } flight)
            AddFlight(ctx, t, def, flight, character);

        // Runs once the paths, sign points and carts exist as children, so the set-up can find
        // them. Inactive children are included.
        foreach (var tool in creature.GetComponentsInChildren<CommonInheritTool>(true))
            tool.DoLoad();
        // Comes after DoLoad so that values from the map win over any the set-up wrote to the same
        // fields.
        if (character is not null)
            FieldSetter.Apply(character, def.Fields, $"{ctx.Map.Name} creature '{def.Id}'");
    }

    private static void AddSignPoints(MapBuildContext ctx, Transform creature, CreatureDefinition def)
    {
        var holder = MapPaths.WorldAligned("SignPoint", creature, creature.Position);
        // GetType returns null for an unknown name instead of throwing, and the code below handles
        // that case.
        var type = typeof(CharacterController).Assembly.GetType(SignPointTypeName);
        if (type is null && !S.SignPointTypeReported)
        {
            S.SignPointTypeReported = true;
            Log.Warning($"map: {SignPointTypeName} does not exist yet; sign points stay plain transforms");
        }

        for (var k = 0; k < def.SignPoints.Count; k++)
        {
            var sp = def.SignPoints[k];
            var point = new GameObject("sign_" + k);
            point.Transform.SetParent(holder.Transform, worldPositionStays: false);
            // A world position, set after parenting; the other way round, the parent's own
            // transform would shift the point.
            point.Transform.Position = ctx.OnGround(sp.Position);
            var look = new GameObject("direction");
            look.Transform.SetParent(point.Transform, worldPositionStays: false);
            if (sp.LookAt is not null)
                look.Transform.Position = ctx.OnGround(sp.LookAt);
            else
                look.Transform.LocalPosition = new Vector3(3, 0, 0);
            // Without a usable component type the point and its direction child remain, but
            // nothing is attached to them.
            if (type is null || !typeof(Component).IsAssignableFrom(type))
                continue;
            var action = point.AddComponent(type);
            FieldSetter.TrySetEnum(action, "en_SignPointType", sp.Type);
            FieldSetter.TrySetEnum(action, "en_AnimatorAction", sp.Action);
            FieldSetter.TrySetReference(action, "f_MoveSpeed", sp.Speed);
            FieldSetter.TrySetReference(action, "tran_LookAt", look.Transform);
            FieldSetter.TrySetReference(action, "b_Skip", sp.Skip);
            // Unknown ids become null and OfType drops them, so the list can be shorter than the
            // one in the map.
            var humans = sp.Humans.Select(id => ctx.Humans.GetValueOrDefault(id)).OfType<SmallHumanController>().ToList();
            FieldSetter.TrySetReference(action, "lis_SmallHumanController", humans);
        }
    }

    private static void AddFlight(MapBuildContext ctx, Transform creature, CreatureDefinition def, PathDefinition flight, CharacterController? character)
    {
        var flightPath = MapPaths.Smooth("flight_path", creature, [.. flight.Points.Select(ctx.OnGround)], loop: true);
        // This speed counts in path units, unlike the route, hover and ground carts, which use
        // distance.
        var flightCart = MapPaths.Cart("flight_cart", creature, flightPath, PositionUnits.PathUnits, flight.Speed);

        // the body chases a point circling the flight cart, so a hovering monster never hangs still
        var circle = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            // World positions around the cart, 4 out, with a height that rises and dips twice per
            // turn: i = 1 gives (2.83, 0.8, 2.83) and i = 3 gives (-2.83, -0.8, 2.83).
            circle.Add(flightCart.Transform.Position + new Vector3(MathF.Cos(a) * 4f, MathF.Sin(a * 2) * 0.8f, MathF.Sin(a) * 4f));
        }

        // Parented to the flight cart so the circle travels with it, which is why that cart has to
        // be made first.
        var hoverPath = MapPaths.Smooth("hover_path", flightCart.Transform, circle, loop: true);
        var hoverCart = MapPaths.Cart("hover_cart", flightCart.Transform, hoverPath, PositionUnits.Distance, 3f);

        // With no ground spots in the map, the creature's own position serves as the single spot,
        // aimed 10 ahead of it.
        var spots = def.GroundSpots.Count > 0
            ? def.GroundSpots.Select(s => (ctx.OnGround(s.Position), ctx.OnGround(s.Aim))).ToList()
            : [(creature.Position, creature.Position + (creature.Forward * 10f))];
        var groundPath = MapPaths.Spots("ground_path", creature, spots);
        // Speed 0 leaves this cart standing until something else drives it.
        var groundCart = MapPaths.Cart("ground_cart", creature, groundPath, PositionUnits.Distance, 0f);

        var target = MapPaths.WorldAligned("fly_target", creature, creature.Position + new Vector3(0, def.FlyHeight, 0));
        // Without a character the paths and carts stay in the scene and only the wiring below is
        // skipped.
        if (character is null)
            return;
        // The strings must match the character's field names, so a rename there has to be repeated
        // here.
        FieldSetter.TrySetReference(character, "node_path", flightPath);
        FieldSetter.TrySetReference(character, "land_path", groundPath);
        FieldSetter.TrySetReference(character, "node_Dolly", flightCart);
        FieldSetter.TrySetReference(character, "hover_Dolly", hoverCart);
        FieldSetter.TrySetReference(character, "land_Dolly", groundCart);
        FieldSetter.TrySetReference(character, "tran_flyTarget", target.Transform);
    }
}
