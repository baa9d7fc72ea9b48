/*
 * Build runs in a fixed order: style and fog, then the ground, then a MapBuildContext holding the
 * ground's height function, then the placers, which use that context to set map points on the
 * ground. Humans go in before creatures, so their ids are in the context by then.
 * MapController.DoLoad comes last because its lists are to hold what was built under the root.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.World.Content.Models;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// Turns a map definition into the map object: the ground ("env"), buildings and street props, the
/// creatures with their paths, the humans and helicopters, the throw target and the player's point —
/// then runs the map controller's set-up pass, so its lists hold exactly what was built.
/// </summary>
public static class MapBuilder
{
    public static void Build(MapDefinition map, GameObject root)
    {
        // An unknown style name falls back to City, and info.str_Style records the style really
        // used.
        var look = StyleLook.Find(map.Style) ?? StyleLook.City;
        var controller = root.GetOrAddComponent<MapController>();
        controller.MaxHp = Math.Max(1, map.MaxHp);
        var info = root.GetOrAddComponent<MapInfo>();
        info.str_Style = look.Name;
        info.Look = look;
        info.v_Fog = map.Atmosphere?.Fog is { } fog ? Palette.Hex(fog) : look.Fog;
        // ApplyOverrides leaves FogStart alone, so an overridden fog distance is found in
        // info.f_FogStart and not in info.Look.
        info.f_FogStart = map.Atmosphere?.FogStart ?? look.FogStart;
        // Colours are replaced before the ground is built, because the flat ground bakes
        // look.Ground into its mesh.
        look = ApplyOverrides(look, map.Atmosphere);
        info.Look = look;

        var env = new GameObject("env");
        env.Transform.SetParent(root.Transform, worldPositionStays: false);
        Func<float, float, float> ground;
        // A city wins over terrain when a map has both; a map with neither gets flat ground 900
        // wide.
        if (map.Terrain is { } terrain && map.City is null)
        {
            var shape = TerrainShape.Plan(terrain);
            shape.Build(env.Transform, look);
            ground = shape.HeightAt;
        }
        else
        {
            BuildFlatGround(env.Transform, look, map.City?.GroundSize ?? 900f);
            ground = static (_, _) => 0f;
        }

        var ctx = new MapBuildContext(map, root, ground);
        var buildings = ctx.Group("buildings");
        if (map.City is { } city)
            CityBuilder.Build(ctx, city, env.Transform, buildings);
        PlaceBuildings(ctx, buildings);
        PropPlacer.PlaceAll(ctx, env.Transform, buildings);
        HumanPlacer.PlaceAll(ctx);
        CreaturePlacer.PlaceAll(ctx);

        var temporary = new GameObject("tran_temporary");
        temporary.Transform.SetParent(root.Transform, worldPositionStays: false);
        temporary.Transform.Position = ctx.OnGround(map.ThrowTarget ?? map.Player.Position);
        controller.tran_temporary = temporary.Transform;

        var player = new GameObject("PlayerPoint");
        player.Transform.SetParent(root.Transform, worldPositionStays: false);
        var eye = ctx.OnGround(map.Player.Position);
        player.Transform.Position = eye;
        // Without a LookAt the player faces +Z, towards a point 100 units ahead at eye height.
        var lookAt = map.Player.LookAt is { } l ? ctx.OnGround(l) : eye + new Vector3(0, 0, 100);
        player.Transform.Rotation = MapInfo.LookRotation(eye, lookAt);
        info.tran_PlayerPoint = player.Transform;

        controller.DoLoad();
    }

    private static StyleLook ApplyOverrides(StyleLook look, AtmosphereOverride? o)
    {
        if (o is null)
            return look;
        // The with expression makes a copy, so the StyleLook found by name keeps its own colours.
        return look with
        {
            SkyTop = o.SkyTop is { } top ? Palette.Hex(top) : look.SkyTop,
            SkyHorizon = o.SkyHorizon is { } hz ? Palette.Hex(hz) : look.SkyHorizon,
            Fog = o.Fog is { } fog ? Palette.Hex(fog) : look.Fog,
            Ground = o.Ground is { } g ? Palette.Hex(g) : look.Ground,
        };
    }

    private static void BuildFlatGround(Transform env, StyleLook look, float size)
    {
        var go = new GameObject("ground") { Layer = GameLayers.Ground };
        go.Transform.SetParent(env, worldPositionStays: false);
        var kit = new MeshKit();
        kit.Box(new Vector3(-size / 2, -0.5f, -size / 2), new Vector3(size / 2, 0, size / 2), look.Ground, look.Ground);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = kit.Bake("ground");
        r.Material = Palette.VertexColoured;
        var box = go.AddComponent<BoxCollider>();
        // The collider is 0.5 thick and centred at -0.25, so its top lies at y 0, level with the
        // mesh and with the flat height function.
        box.Size = new Vector3(size, 0.5f, size);
        box.Center = new Vector3(0, -0.25f, 0);
    }

    private static void PlaceBuildings(MapBuildContext ctx, Transform group)
    {
        // Two passes are needed: a chain can name a building further down the list, so the id
        // table must be full before links are made.
        var byId = new Dictionary<string, PropShatterMain>(StringComparer.Ordinal);
        for (var i = 0; i < ctx.Map.Buildings.Count; i++)
        {
            var b = ctx.Map.Buildings[i];
            // Without a facade colour the building's index is passed on; a colour missing from
            // Palette.Facades gives IndexOf -1, which Max turns into 0.
            var facade = b.Facade is { } f ? Math.Max(0, Palette.Facades.IndexOf(Palette.Hex(f))) : i;
            var at = ctx.OnGround(b.Position);
            var name = b.Id ?? "building_" + i;
            var placed = b.Kind == "ruin"
                ? RuinModels.Create(group, name, at, b.Yaw, b.Size.V3(), b.Breakable)
                : BuildingModels.CreateTower(group, name, at, b.Yaw, b.Size.V3(), facade, b.Breakable);
            if (b.Id is not null && placed.GetComponentInChildren<PropShatterMain>(true) is { } prop)
                byId[b.Id] = prop;
        }

        foreach (var b in ctx.Map.Buildings)
        {
            if (b.Id is null || !byId.TryGetValue(b.Id, out var prop))
                continue;
            foreach (var other in b.Chain)
            {
                // Links run one way: A naming B adds B to A's list, not A to B's. Ids not in the
                // table are passed over.
                if (byId.TryGetValue(other, out var next))
                    prop.propShatterMains.Add(next);
            }
        }
    }
}
