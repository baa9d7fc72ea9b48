using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.World.Content.Models;

/// <summary>
/// City towers: a facade box sized in whole window cells, a parapet and rooftop plant, and — for the
/// breakable ones — a <see cref="PropShatterMain"/> whose shatter model is the same tower cut into
/// jittered blocks on the window grid.
/// </summary>
public static class BuildingModels
{
    private static readonly Dictionary<(int, int, int), Mesh> TowerMeshes = [];
    private static readonly Dictionary<((int, int, int), int), Mesh> RoofMeshes = [];
    private static readonly Dictionary<((int, int, int), int), Mesh> TowerWithRoof = [];

    /// <summary>A whole number of cells close to a size in metres (at least one).</summary>
    public static (int X, int Y, int Z) Cells(Vector3 size) =>
        (Math.Max(1, (int)MathF.Round(size.X / WindowTextures.Bay)),
         Math.Max(2, (int)MathF.Round(size.Y / WindowTextures.Floor)),
         Math.Max(1, (int)MathF.Round(size.Z / WindowTextures.Bay)));

    public static Vector3 SizeOf((int X, int Y, int Z) cells) =>
        new(cells.X * WindowTextures.Bay, cells.Y * WindowTextures.Floor, cells.Z * WindowTextures.Bay);

    /// <summary>The facade mesh of a block of cells, base at y 0, centred in x and z when <paramref name="centred"/>
    /// else centred on its own middle (shatter pieces turn about their centre).</summary>
    internal static Mesh BlockMesh((int X, int Y, int Z) cells, bool baseAtZero)
    {
        var key = (cells.X * (baseAtZero ? 1 : -1), cells.Y, cells.Z);
        if (TowerMeshes.TryGetValue(key, out var mesh))
            return mesh;
        var size = SizeOf(cells);
        var kit = new MeshKit();
        var min = new Vector3(-size.X / 2, baseAtZero ? 0 : -size.Y / 2, -size.Z / 2);
        if (baseAtZero)
        {
            // a standing tower: the ground floor darkens into the street's corner
            kit.WallsWithFoot(min, min + size, Color.White, WindowTextures.Repeat, WindowTextures.Floor, 0.74f);
            kit.Face(min + new Vector3(size.X / 2, size.Y, size.Z / 2), Vector3.UnitY, new Vector3(size.X / 2, 0, 0), new Vector3(0, 0, -size.Z / 2), WindowTextures.PlainUv, Vector2.Zero, new Color(0.72f, 0.72f, 0.72f));
        }
        else
        {
            kit.Box(min, min + size, Color.White, new Color(0.72f, 0.72f, 0.72f), WindowTextures.Repeat, WindowTextures.PlainUv);
        }

        mesh = kit.Bake($"tower_{cells.X}x{cells.Y}x{cells.Z}");
        TowerMeshes[key] = mesh;
        return mesh;
    }

    /// <summary>Builds a tower under <paramref name="parent"/>; returns the object that stands in the
    /// placement (the holder of "modelChange" for breakable towers).</summary>
    public static GameObject CreateTower(Transform parent, string name, Vector3 basePosition, float yaw, Vector3 size, int facade, bool breakable)
    {
        var cells = Cells(size);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = basePosition;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = TowerMesh(cells, facade);
        r.Material = WindowTextures.Facade(facade);
        if (!breakable)
        {
            go.Layer = GameLayers.Default;
            var box = go.AddComponent<Engine.Physics.BoxCollider>();
            var s = SizeOf(cells);
            box.Size = s;
            box.Center = new Vector3(0, s.Y / 2, 0);
            return go;
        }

        var prop = go.AddComponent<PropShatterMain>();
        prop.str_ShatterModel = ShatterModels.Building(cells, facade);
        prop.str_SoundName = "hit_build";
        prop.f_ExplosionForce = 30f;
        var force = new GameObject("force");
        force.Transform.SetParent(go.Transform, worldPositionStays: false);
        force.Transform.LocalPosition = new Vector3(0, SizeOf(cells).Y * 0.35f, 0);
        prop.LoadForce();
        prop.DoLoad();
        prop.EnsureShatter();
        return go.Transform.Parent!.GameObject;
    }

    /// <summary>Facade and roof in one mesh, so a tower is one draw (and equal towers one instanced draw).
    /// The roof's faces sample the plain wall texel, tinted by their vertex colours.</summary>
    private static Mesh TowerMesh((int X, int Y, int Z) cells, int facade)
    {
        var key = (cells, facade);
        if (TowerWithRoof.TryGetValue(key, out var combined))
            return combined;
        var body = BlockMesh(cells, baseAtZero: true);
        var roof = Roof(cells, facade);
        var offset = body.Vertices.Length;
        combined = new Mesh($"tower_{cells.X}x{cells.Y}x{cells.Z}_f{facade}")
        {
            Vertices = [.. body.Vertices, .. roof.Vertices],
            Normals = [.. body.Normals, .. roof.Normals],
            UV = [.. body.UV, .. roof.Vertices.Select(_ => WindowTextures.PlainUv)],
            Colors = [.. body.Colors ?? [], .. roof.Colors ?? []],
            Indices = [.. body.Indices, .. roof.Indices.Select(i => i + offset)],
        };
        TowerWithRoof[key] = combined;
        return combined;
    }

    /// <summary>A parapet round the roof and a few boxes of plant on it (a gable on lodges, a broken rim on ruins).</summary>
    private static Mesh Roof((int X, int Y, int Z) cells, int facade)
    {
        var key = (cells, facade);
        if (!RoofMeshes.TryGetValue(key, out var mesh))
        {
            var rng = new Random(StableHash.Of(cells.X, cells.Y, cells.Z, facade));
            mesh = facade switch
            {
                WindowTextures.Timber => PitchedRoof(SizeOf(cells)),
                >= WindowTextures.PlainBase => ParapetOnly(SizeOf(cells), facade, rng),
                _ => RoofMesh(SizeOf(cells), rng),
            };
            RoofMeshes[key] = mesh;
        }

        return mesh;
    }

    /// <summary>A gabled roof of dark shingles over a timber lodge, ridge along the longer side.</summary>
    private static Mesh PitchedRoof(Vector3 size)
    {
        var kit = new MeshKit();
        var shingle = Palette.Hex("#5C3A2E");
        var gable = Palette.Hex("#6E4C34");
        var alongX = size.X >= size.Z;
        var half = (alongX ? size.Z : size.X) / 2 + 0.6f;
        var len = (alongX ? size.X : size.Z) / 2 + 0.6f;
        var top = size.Y;
        var ridge = top + (half * 0.8f);
        Vector3 P(float along, float across, float y) => alongX ? new Vector3(along, y, across) : new Vector3(across, y, along);
        kit.Triangle(P(-len, -half, top), P(-len, 0, ridge), P(len, 0, ridge), shingle);
        kit.Triangle(P(-len, -half, top), P(len, 0, ridge), P(len, -half, top), shingle);
        kit.Triangle(P(len, half, top), P(len, 0, ridge), P(-len, 0, ridge), Palette.Shade(shingle, 0.9f));
        kit.Triangle(P(len, half, top), P(-len, 0, ridge), P(-len, half, top), Palette.Shade(shingle, 0.9f));
        var g = len - 0.6f;
        kit.Triangle(P(g, -half + 0.6f, top), P(g, 0, ridge - 0.5f), P(g, half - 0.6f, top), gable);
        kit.Triangle(P(-g, half - 0.6f, top), P(-g, 0, ridge - 0.5f), P(-g, -half + 0.6f, top), gable);
        if (!alongX)
        {
            // the helper above winds for a ridge along x; flip the faces for a ridge along z
            return Flip(kit.Bake("roof_pitched"));
        }

        return kit.Bake("roof_pitched");
    }

    private static Mesh Flip(Mesh m)
    {
        var idx = m.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
            (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        m.Normals = [.. m.Normals.Select(n => -n)];
        return m;
    }

    /// <summary>A low rim round a flat top: ruins get a broken, uneven one, bunkers a plain slab edge.</summary>
    private static Mesh ParapetOnly(Vector3 size, int facade, Random rng)
    {
        var kit = new MeshKit();
        var c = facade == WindowTextures.Sandstone ? Palette.Hex("#B89874") : Palette.Hex("#7C807E");
        var hx = size.X / 2;
        var hz = size.Z / 2;
        var top = size.Y;
        var step = 1.75f;
        for (var x = -hx; x < hx - 0.1f; x += step)
        {
            foreach (var z in new[] { -hz, hz - 0.4f })
            {
                var h = facade == WindowTextures.Sandstone ? (float)rng.NextDouble() * 1.4f : 0.5f;
                kit.Box(new Vector3(x, top, z), new Vector3(MathF.Min(x + step - 0.2f, hx), top + h + 0.1f, z + 0.4f), c, Palette.Shade(c, 1.08f));
            }
        }

        kit.Box(new Vector3(-hx + 0.4f, top, -hz + 0.4f), new Vector3(hx - 0.4f, top + 0.05f, hz - 0.4f), Palette.Shade(c, 0.85f), Palette.Shade(c, 0.85f));
        return kit.Bake("roof_parapet");
    }

    private static Mesh RoofMesh(Vector3 size, Random rng)
    {
        var kit = new MeshKit();
        var top = size.Y;
        var hx = size.X / 2;
        var hz = size.Z / 2;
        const float rim = 0.35f;
        const float lip = 0.9f;
        var edge = Palette.Shade(Palette.Concrete, 1.05f);
        kit.Box(new Vector3(-hx, top, -hz), new Vector3(hx, top + lip, -hz + rim), edge, edge);
        kit.Box(new Vector3(-hx, top, hz - rim), new Vector3(hx, top + lip, hz), edge, edge);
        kit.Box(new Vector3(-hx, top, -hz + rim), new Vector3(-hx + rim, top + lip, hz - rim), edge, edge);
        kit.Box(new Vector3(hx - rim, top, -hz + rim), new Vector3(hx, top + lip, hz - rim), edge, edge);
        kit.Box(new Vector3(-hx + rim, top, -hz + rim), new Vector3(hx - rim, top + 0.05f, hz - rim), Palette.Roof, Palette.Roof);
        var units = rng.Next(1, 4);
        for (var i = 0; i < units; i++)
        {
            var w = 1.5f + ((float)rng.NextDouble() * Math.Min(4f, size.X * 0.3f));
            var d = 1.5f + ((float)rng.NextDouble() * Math.Min(4f, size.Z * 0.3f));
            var h = 1.2f + ((float)rng.NextDouble() * 2.2f);
            var x = ((float)rng.NextDouble() - 0.5f) * (size.X - w - 2);
            var z = ((float)rng.NextDouble() - 0.5f) * (size.Z - d - 2);
            var c = Palette.Shade(Palette.Concrete, 0.85f + ((float)rng.NextDouble() * 0.3f));
            kit.Box(new Vector3(x - (w / 2), top, z - (d / 2)), new Vector3(x + (w / 2), top + h, z + (d / 2)), c, Palette.Shade(c, 1.1f));
        }

        if (size.Y > 40 && rng.NextDouble() < 0.6)
        {
            // a mast on the tall ones
            kit.Box(new Vector3(-0.15f, top, -0.15f), new Vector3(0.15f, top + 8f, 0.15f), Palette.Shade(Palette.Concrete, 0.7f), Palette.Shade(Palette.Concrete, 0.7f));
        }

        return kit.Bake("roof");
    }
}
