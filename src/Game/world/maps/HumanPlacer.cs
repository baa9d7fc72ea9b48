/*
 * Builds one object tree per human: a root on the ground, a smooth path, a cart on that path and
 * the prefab instance riding the cart, with a bob node in between for helicopter riders. Each
 * controller found gets its cart and, when the human has an id, is stored in ctx.Humans, so
 * PlaceAll has to run before anything looks humans up there. Free helicopters get a similar tree,
 * but their carts start with the path's speed and nothing is registered.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Paths;
using TitanScope.Game.Creatures;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// Puts the map's humans in, each riding a path cart along its escape path (or a helicopter's flight
/// path), and the free-flying helicopters.
/// </summary>
internal static class HumanPlacer
{
    /// <summary>A standing human still gets a path: a stub this long, so its cart has somewhere to be.</summary>
    public const float StubLength = 0.05f;

    public static void PlaceAll(MapBuildContext ctx)
    {
        var group = ctx.Group("humans");
        foreach (var def in ctx.Map.Humans)
            Place(ctx, group, def);
        var helicopters = ctx.Group("helicopters");
        foreach (var def in ctx.Map.Helicopters)
            PlaceHelicopter(ctx, helicopters, def);
    }

    private static void Place(MapBuildContext ctx, Transform group, HumanDefinition def)
    {
        var prefab = Resources.LoadPrefab(CreaturePlacer.Folder + def.Prefab);
        if (prefab is null)
        {
            MapBuildContext.ReportMissing("human", CreaturePlacer.Folder + def.Prefab);
            return;
        }

        var start = ctx.OnGround(def.Position);
        var root = new GameObject(def.Id.Length > 0 ? def.Id : "human");
        root.Transform.SetParent(group, worldPositionStays: false);
        root.Transform.Position = start;

        // A helicopter route wins over an escape path when a human has both.
        var route = def.Helicopter ?? def.Path;
        var facing = Vector3.Transform(Vector3.UnitZ, MapVectors.Yaw(def.Yaw));
        // With no route, or one without points, two points 0.05 apart along the yaw direction
        // stand in; yaw 0 gives a stub towards +Z.
        var points = route is { Points.Count: > 0 } ? route.Points.Select(ctx.OnGround).ToList() : [start, start + (facing * StubLength)];
        var path = MapPaths.Smooth("path", root.Transform, points, route?.Loop ?? false);
        var cart = MapPaths.Cart("cart", root.Transform, path, PositionUnits.Distance, 0f);
        // Speed 0 and a disabled cart keep the human at the start until something enables the
        // cart.
        cart.Enabled = false;
        var seat = cart.Transform;
        if (def.Helicopter is not null)
        {
            // the path cart carries the helicopter's bob animator, which swings the cabin the human rides in
            var bob = new GameObject(HelicopterBob.Node);
            bob.Transform.SetParent(cart.Transform, worldPositionStays: false);
            seat = bob.Transform;
            cart.GameObject.AddComponent<Animator>().Controller = HelicopterBob.Controller();
        }

        var human = prefab.Instantiate(seat);
        human.Name = def.Prefab;
        // Yaw turns the body itself just for humans without a route.
        if (route is null && def.Yaw != 0)
            human.Transform.Rotation = MapVectors.Yaw(def.Yaw);
        var controller = human.GetComponentInChildren<SmallHumanController>(true);
        if (def.Helicopter is not null)
        {
            var heli = new GameObject("helicopter");
            heli.Transform.SetParent(human.Transform, worldPositionStays: false);
            heli.Transform.LocalPosition = new Vector3(0, -0.65f, -0.2f);
            HelicopterModel.Build(heli);
        }

        // A human without a controller stays in the scene as placed, but gets no cart, role or id
        // entry.
        if (controller is null)
            return;
        controller.dollyCart = cart;
        controller.f_MaxSpeed = def.Helicopter?.Speed ?? def.Speed;
        // A role that does not parse leaves the prefab's own action in place; the match is
        // case-sensitive.
        if (Enum.TryParse<SmallHumanController.SmallHumanAction>(def.Role, out var role))
            controller.en_SmallHumanAction = role;
        controller.b_CanDie = def.CanDie;
        // Tools load after the controller has its cart, speed and role, so DoLoad runs with those
        // values set.
        foreach (var tool in human.GetComponentsInChildren<CommonInheritTool>(true))
            tool.DoLoad();
        if (def.Id.Length > 0)
            ctx.Humans[def.Id] = controller;
    }

    private static void PlaceHelicopter(MapBuildContext ctx, Transform group, HelicopterDefinition def)
    {
        var points = def.Path.Points.Select(ctx.OnGround).ToList();
        // Leaves before an object is made, since the root is placed at points[0].
        if (points.Count == 0)
            return;
        var root = new GameObject(def.Id.Length > 0 ? def.Id : "helicopter");
        root.Transform.SetParent(group, worldPositionStays: false);
        root.Transform.Position = points[0];
        var path = MapPaths.Smooth("path", root.Transform, points, def.Path.Loop);
        var cart = MapPaths.Cart("cart", root.Transform, path, PositionUnits.Distance, def.Path.Speed);
        // An open path is flown again from its start; a loop has no end to restart from.
        cart.RestartAtEnd = !def.Path.Loop;
        var heli = Resources.LoadPrefab(HelicopterModel.PrefabPath)?.Instantiate(cart.Transform);
        if (heli is null)
            MapBuildContext.ReportMissing("helicopter", HelicopterModel.PrefabPath);
    }
}
