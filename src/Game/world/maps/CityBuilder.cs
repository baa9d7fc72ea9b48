using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.World.Content.Models;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.World.Maps;

/// <summary>The city of a map: pavements and kerbs of every block, its towers, the street props, lane
/// markings and the low skyline far out.</summary>
internal static class CityBuilder
{
    public static void Build(MapBuildContext ctx, CityDefinition city, Transform env, Transform buildings)
    {
        BuildPavements(city, env);

        var towers = CityLayout.Towers(city);
        var byBlock = new Dictionary<int, List<PropShatterMain>>();
        foreach (var t in towers)
        {
            var holder = BuildingModels.CreateTower(buildings, t.Name, t.Base + new Vector3(0, 0.15f, 0), 0, t.Size, t.Facade, t.Breakable);
            if (t.Breakable && holder.GetComponentInChildren<PropShatterMain>(true) is { } prop)
            {
                if (!byBlock.TryGetValue(t.Block, out var list))
                    byBlock[t.Block] = list = [];
                list.Add(prop);
            }
        }

        // a chained block falls like dominoes: each tower brings down its neighbours
        foreach (var (blockIndex, list) in byBlock)
        {
            if (!city.Blocks[blockIndex].Chained)
                continue;
            for (var i = 0; i < list.Count; i++)
            {
                if (i > 0)
                    list[i].propShatterMains.Add(list[i - 1]);
                if (i + 1 < list.Count)
                    list[i].propShatterMains.Add(list[i + 1]);
            }
        }

        foreach (var p in CityLayout.StreetProps(city))
            PropPlacer.PlaceOne(env, buildings, p.Kind, p.Variant, p.Position, p.Yaw, 1f, breakable: true);

        BuildSkyline(env, city);
    }

    /// <summary>The far towers never break or move: one mesh per facade, a handful of draws for the ring.</summary>
    private static void BuildSkyline(Transform env, CityDefinition city)
    {
        var skyline = new GameObject("skyline");
        skyline.Transform.SetParent(env, worldPositionStays: false);
        var kits = new Dictionary<int, MeshKit>();
        foreach (var t in CityLayout.Skyline(city, (city.Blocks.Count * 31) + 7))
        {
            if (!kits.TryGetValue(t.Facade, out var kit))
                kits[t.Facade] = kit = new MeshKit();
            var size = BuildingModels.SizeOf(BuildingModels.Cells(t.Size));
            var min = t.Base - new Vector3(size.X / 2, 0, size.Z / 2);
            kit.StandingBox(min, min + size, Color.White, new Color(0.72f, 0.72f, 0.72f), WindowTextures.Repeat, WindowTextures.PlainUv);
        }

        foreach (var (facade, kit) in kits)
        {
            var go = new GameObject("skyline_" + facade);
            go.Transform.SetParent(skyline.Transform, worldPositionStays: false);
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = kit.Bake("skyline_" + facade);
            mr.Material = WindowTextures.Facade(facade);
        }
    }

    /// <summary>
    /// Every block's pavement with the markings of the streets along its near sides, each block its own
    /// object so the ones out of view are not drawn; blocks of one size share one mesh (drawn as copies).
    /// </summary>
    private static void BuildPavements(CityDefinition city, Transform env)
    {
        var streets = new GameObject("pavements");
        streets.Transform.SetParent(env, worldPositionStays: false);
        var meshes = new Dictionary<Vector2, Mesh>();
        foreach (var block in city.Blocks)
        {
            var min = block.Min.V2();
            var size = block.Max.V2() - min;
            if (!meshes.TryGetValue(size, out var mesh))
                meshes[size] = mesh = PavementMesh(size, city.StreetWidth);
            var go = new GameObject("pavement");
            go.Transform.SetParent(streets.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(min.X, 0, min.Y);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = Palette.VertexColoured;
        }
    }

    /// <summary>
    /// A block's pavement from its corner at the origin to <paramref name="size"/>: the kerbed slab, dashed
    /// centre lines down the middle of the streets before its two near sides and zebra crossings at its near
    /// corner, across both streets that meet there. The paint is flat on the road.
    /// </summary>
    internal static Mesh PavementMesh(Vector2 size, float streetWidth)
    {
        var kit = new MeshKit();
        kit.StandingBox(Vector3.Zero, new Vector3(size.X, 0.15f, size.Y), Palette.Shade(Palette.Pavement, 0.85f), Palette.Pavement);
        var paint = Palette.Hex("#E8E4D8");
        var w = streetWidth;
        for (var x = 0f; x < size.X - 2; x += 6f)
            kit.Decal(new Vector2(x, (-w / 2) - 0.12f), new Vector2(x + 3f, (-w / 2) + 0.12f), 0.03f, paint);
        for (var z = 0f; z < size.Y - 2; z += 6f)
            kit.Decal(new Vector2((-w / 2) - 0.12f, z), new Vector2((-w / 2) + 0.12f, z + 3f), 0.03f, paint);
        for (var i = 0; i < 7; i++)
        {
            var x = 1.2f + (i * 0.9f);
            kit.Decal(new Vector2(x, -w + 0.8f), new Vector2(x + 0.5f, -0.8f), 0.04f, paint);
            var z = 1.2f + (i * 0.9f);
            kit.Decal(new Vector2(-w + 0.8f, z), new Vector2(-0.8f, z + 0.5f), 0.04f, paint);
        }

        return kit.Bake($"pavement_{size.X:0}x{size.Y:0}");
    }
}
