using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.World.Content.Models;

/// <summary>
/// The shatter models, registered on first use under "Entities/Prefabs/Shatter/": a tower cut into
/// blocks on its window grid (cut lines jittered by the tower's size, so equal towers share one model
/// and equal blocks share one mesh), a car cut into panels and wheels, and a creature's armour plate.
/// </summary>
public static class ShatterModels
{
    public const string ArmourPlate = "armour_plate";

    /// <summary>The registered shatter model of a tower of these cells and facade.</summary>
    public static string Building((int X, int Y, int Z) cells, int facade)
    {
        var name = $"building_{cells.X}x{cells.Y}x{cells.Z}_f{facade}";
        var path = PropShatterMain.ShatterFolder + name;
        if (!Resources.HasPrefab(path))
            Resources.RegisterPrefab(path, root => BuildTowerPieces(root, cells, facade));
        return name;
    }

    /// <summary>Where a tower of these cells is cut: runs of cells along each axis.</summary>
    public static (int[] X, int[] Y, int[] Z) Cuts((int X, int Y, int Z) cells)
    {
        var rng = new Random(StableHash.Of(cells.X * 31, cells.Y * 17, cells.Z * 7));
        return (Runs(cells.X, rng, 2, 3), Runs(cells.Y, rng, 2, 4), Runs(cells.Z, rng, 2, 3));
    }

    private static int[] Runs(int total, Random rng, int min, int max)
    {
        // small walls still break: halves, the odd cell on one side
        if (total <= 4)
            return total <= 1 ? [total] : [total / 2, total - (total / 2)];
        var runs = new List<int>();
        var left = total;
        while (left > 0)
        {
            var run = Math.Min(left, rng.Next(min, max + 1));
            if (left - run is > 0 and < 2)
                run = left; // no sliver of a single cell at the end
            runs.Add(run);
            left -= run;
        }

        return [.. runs];
    }

    private static void BuildTowerPieces(GameObject root, (int X, int Y, int Z) cells, int facade)
    {
        var (xs, ys, zs) = Cuts(cells);
        var size = BuildingModels.SizeOf(cells);
        var material = WindowTextures.Facade(facade);
        var i = 0;
        var y0 = 0;
        foreach (var ny in ys)
        {
            var x0 = 0;
            foreach (var nx in xs)
            {
                var z0 = 0;
                foreach (var nz in zs)
                {
                    var piece = new GameObject("piece_" + i++);
                    piece.Transform.SetParent(root.Transform, worldPositionStays: false);
                    var pieceSize = BuildingModels.SizeOf((nx, ny, nz));
                    var minCorner = new Vector3((x0 * WindowTextures.Bay) - (size.X / 2), y0 * WindowTextures.Floor, (z0 * WindowTextures.Bay) - (size.Z / 2));
                    piece.Transform.LocalPosition = minCorner + (pieceSize / 2);
                    var r = piece.AddComponent<MeshRenderer>();
                    r.Mesh = BuildingModels.BlockMesh((nx, ny, nz), baseAtZero: false);
                    r.Material = material;
                    PropShatterMain.PreparePiece(piece);
                    z0 += nz;
                }

                x0 += nx;
            }

            y0 += ny;
        }
    }

    /// <summary>The registered shatter model of a car body of this colour.</summary>
    public static string Car(int colour, bool bus = false)
    {
        var name = (bus ? "bus_" : "car_") + colour;
        var path = PropShatterMain.ShatterFolder + name;
        if (!Resources.HasPrefab(path))
            Resources.RegisterPrefab(path, root => BuildCarPieces(root, colour, bus));
        return name;
    }

    private static void BuildCarPieces(GameObject root, int colour, bool bus)
    {
        var i = 0;
        foreach (var (mesh, centre) in VehicleModels.Panels(colour, bus))
        {
            var piece = new GameObject("panel_" + i++);
            piece.Transform.SetParent(root.Transform, worldPositionStays: false);
            piece.Transform.LocalPosition = centre;
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = Palette.VertexColoured;
            PropShatterMain.PreparePiece(piece);
        }
    }

    /// <summary>Armour a creature can wear: a plate in six pieces.</summary>
    public static void RegisterArmour()
    {
        var path = PropShatterMain.ShatterFolder + ArmourPlate;
        if (Resources.HasPrefab(path))
            return;
        Resources.RegisterPrefab(path, root =>
        {
            var steel = Palette.Hex("#5D646E");
            for (var i = 0; i < 6; i++)
            {
                var kit = new MeshKit();
                kit.Box(new Vector3(-0.6f, -0.5f, -0.12f), new Vector3(0.6f, 0.5f, 0.12f), Palette.Shade(steel, 0.9f + (i * 0.03f)), steel);
                var piece = new GameObject("plate_" + i);
                piece.Transform.SetParent(root.Transform, worldPositionStays: false);
                piece.Transform.LocalPosition = new Vector3(((i % 2) * 1.25f) - 0.62f, ((i / 2) * 1.05f) - 1.05f, 0);
                var r = piece.AddComponent<MeshRenderer>();
                r.Mesh = kit.Bake("plate");
                r.Material = Palette.VertexColoured;
                PropShatterMain.PreparePiece(piece);
            }
        });
    }
}
