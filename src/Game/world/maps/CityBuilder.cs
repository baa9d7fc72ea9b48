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
        var kit = new MeshKit();
        var kerb = Palette.Shade(Palette.Pavement, 0.85f);
        foreach (var block in city.Blocks)
        {
            var min = block.Min.V2();
            var max = block.Max.V2();
            kit.Box(new Vector3(min.X, 0, min.Y), new Vector3(max.X, 0.15f, max.Y), kerb, Palette.Pavement);
        }

        AddLaneMarks(kit, city);
        var streets = new GameObject("pavements");
        streets.Transform.SetParent(env, worldPositionStays: false);
        var r = streets.AddComponent<MeshRenderer>();
        r.Mesh = kit.Bake("pavements");
        r.Material = Palette.VertexColoured;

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
            kit.Box(min, min + size, Color.White, new Color(0.72f, 0.72f, 0.72f), WindowTextures.Repeat, WindowTextures.PlainUv);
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

    /// <summary>Dashed centre lines down the middle of the streets between neighbouring blocks.</summary>
    private static void AddLaneMarks(MeshKit kit, CityDefinition city)
    {
        var paint = Palette.Hex("#E8E4D8");
        var w = city.StreetWidth;
        foreach (var block in city.Blocks)
        {
            var min = block.Min.V2();
            var max = block.Max.V2();
            for (var x = min.X; x < max.X - 2; x += 6f)
            {
                kit.Box(new Vector3(x, 0.01f, min.Y - (w / 2) - 0.12f), new Vector3(x + 3f, 0.03f, min.Y - (w / 2) + 0.12f), paint, paint);
            }

            for (var z = min.Y; z < max.Y - 2; z += 6f)
            {
                kit.Box(new Vector3(min.X - (w / 2) - 0.12f, 0.01f, z), new Vector3(min.X - (w / 2) + 0.12f, 0.03f, z + 3f), paint, paint);
            }

            // zebra crossings at the block's near corner, across both streets that meet there
            for (var i = 0; i < 7; i++)
            {
                var x = min.X + 1.2f + (i * 0.9f);
                kit.Box(new Vector3(x, 0.02f, min.Y - w + 0.8f), new Vector3(x + 0.5f, 0.04f, min.Y - 0.8f), paint, paint);
                var z = min.Y + 1.2f + (i * 0.9f);
                kit.Box(new Vector3(min.X - w + 0.8f, 0.02f, z), new Vector3(min.X - 0.8f, 0.04f, z + 0.5f), paint, paint);
            }
        }
    }
}
