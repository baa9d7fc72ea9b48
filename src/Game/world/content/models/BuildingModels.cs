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
    // built once per running game, so two games never share a cache; each level has towers of its own
    // sizes, so what a finished level did not use is let go at the next load
    private sealed class Made
    {
        public readonly LevelCache<(int, int, int), Mesh> TowerMeshes = new();
        public readonly LevelCache<((int, int, int), int), Mesh> RoofMeshes = new();
        public readonly LevelCache<((int, int, int), int), Mesh> TowerWithRoof = new();

        public Made() => Resources.UnusedAssetsUnloaded += Trim;

        private void Trim()
        {
            TowerMeshes.Trim();
            RoofMeshes.Trim();
            TowerWithRoof.Trim();
        }
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>Tower, roof and joined meshes the running game holds for reuse.</summary>
    internal static int CachedMeshes => S.TowerMeshes.Count + S.RoofMeshes.Count + S.TowerWithRoof.Count;

    /// <summary>A whole number of cells close to a size in metres (at least one).</summary>
    public static (int X, int Y, int Z) Cells(Vector3 size) =>
        (Math.Max(1, (int)MathF.Round(size.X / WindowTextures.Bay)),
         Math.Max(2, (int)MathF.Round(size.Y / WindowTextures.Floor)),
         Math.Max(1, (int)MathF.Round(size.Z / WindowTextures.Bay)));

    public static Vector3 SizeOf((int X, int Y, int Z) cells) =>
        new(cells.X * WindowTextures.Bay, cells.Y * WindowTextures.Floor, cells.Z * WindowTextures.Bay);

    /// <summary>The facade mesh of a block of cells, base at y 0, centred in x and z when <paramref name="centred"/>
    /// else centred on its own middle (shatter pieces turn about their centre).</summary>
    internal static Mesh BlockMesh((int X, int Y, int Z) cells, bool baseAtZero, bool top = true)
    {
        var key = (cells.X * (baseAtZero ? 1 : -1), cells.Y * (top ? 1 : -1), cells.Z);
        if (S.TowerMeshes.TryGetValue(key, out var mesh))
            return mesh;
        var size = SizeOf(cells);
        var kit = new MeshKit();
        var min = new Vector3(-size.X / 2, baseAtZero ? 0 : -size.Y / 2, -size.Z / 2);
        if (baseAtZero)
        {
            // a standing tower: the ground floor darkens into the street's corner
            kit.WallsWithFoot(min, min + size, Color.White, WindowTextures.Repeat, WindowTextures.Floor, 0.74f);
            if (top)
                kit.Face(min + new Vector3(size.X / 2, size.Y, size.Z / 2), Vector3.UnitY, new Vector3(size.X / 2, 0, 0), new Vector3(0, 0, -size.Z / 2), WindowTextures.PlainUv, Vector2.Zero, new Color(0.72f, 0.72f, 0.72f));
        }
        else
        {
            kit.Box(min, min + size, Color.White, new Color(0.72f, 0.72f, 0.72f), WindowTextures.Repeat, WindowTextures.PlainUv);
        }

        mesh = kit.Bake($"tower_{cells.X}x{cells.Y}x{cells.Z}" + (top ? "" : "_open"));
        S.TowerMeshes[key] = mesh;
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
        if (S.TowerWithRoof.TryGetValue(key, out var combined))
            return combined;
        // a roof that covers the whole top hides the tower's own top face
        var body = BlockMesh(cells, baseAtZero: true, top: facade is >= WindowTextures.PlainBase and not WindowTextures.Timber);
        var roof = Roof(cells, facade);
        var name = $"tower_{cells.X}x{cells.Y}x{cells.Z}_f{facade}";
        combined = Join(name, body, roof);
        var size = SizeOf(cells);
        combined.Solid = (new Vector3(-size.X / 2, 0, -size.Z / 2), new Vector3(size.X / 2, size.Y, size.Z / 2));
        if (roof.Coarse is { } far)
        {
            combined.Coarse = Join(name + "_far", body, far);
            combined.CoarseDetail = roof.CoarseDetail;
        }

        S.TowerWithRoof[key] = combined;
        return combined;
    }

    private static Mesh Join(string name, Mesh body, Mesh roof)
    {
        var offset = body.Vertices.Length;
        return new Mesh(name)
        {
            Vertices = [.. body.Vertices, .. roof.Vertices],
            Normals = [.. body.Normals, .. roof.Normals],
            UV = [.. body.UV, .. roof.Vertices.Select(_ => WindowTextures.PlainUv)],
            Colors = [.. body.Colors ?? [], .. roof.Colors ?? []],
            Indices = [.. body.Indices, .. roof.Indices.Select(i => i + offset)],
        };
    }

    /// <summary>A parapet round the roof and a few boxes of plant on it (a gable on lodges, a broken rim on ruins).</summary>
    private static Mesh Roof((int X, int Y, int Z) cells, int facade)
    {
        var key = (cells, facade);
        if (!S.RoofMeshes.TryGetValue(key, out var mesh))
        {
            var rng = new Random(StableHash.Of(cells.X, cells.Y, cells.Z, facade));
            mesh = facade switch
            {
                WindowTextures.Timber => PitchedRoof(SizeOf(cells)),
                >= WindowTextures.PlainBase => ParapetOnly(SizeOf(cells), facade, rng),
                _ => RoofMesh(SizeOf(cells), rng),
            };
            S.RoofMeshes[key] = mesh;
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

    /// <summary>A low rim round a flat top: ruins get a broken, uneven one, bunkers a plain slab edge. From
    /// afar the rim is a plain wall of its mean height along each end.</summary>
    private static Mesh ParapetOnly(Vector3 size, int facade, Random rng)
    {
        var kit = new MeshKit();
        var c = facade == WindowTextures.Sandstone ? Palette.Hex("#B89874") : Palette.Hex("#7C807E");
        var hx = size.X / 2;
        var hz = size.Z / 2;
        var top = size.Y;
        var step = 1.75f;
        var heights = 0f;
        var pieces = 0;
        for (var x = -hx; x < hx - 0.1f; x += step)
        {
            foreach (var z in new[] { -hz, hz - 0.4f })
            {
                var h = facade == WindowTextures.Sandstone ? (float)rng.NextDouble() * 1.4f : 0.5f;
                kit.StandingBox(new Vector3(x, top, z), new Vector3(MathF.Min(x + step - 0.2f, hx), top + h + 0.1f, z + 0.4f), c, Palette.Shade(c, 1.08f));
                heights += h + 0.1f;
                pieces++;
            }
        }

        var plate = Palette.Shade(c, 0.85f);
        kit.Decal(new Vector2(-hx + 0.4f, -hz + 0.4f), new Vector2(hx - 0.4f, hz - 0.4f), top + 0.05f, plate);
        var far = new MeshKit();
        var mean = heights / Math.Max(1, pieces);
        foreach (var z in new[] { -hz, hz - 0.4f })
            far.StandingBox(new Vector3(-hx, top, z), new Vector3(hx, top + mean, z + 0.4f), c, Palette.Shade(c, 1.08f));
        far.Decal(new Vector2(-hx + 0.4f, -hz + 0.4f), new Vector2(hx - 0.4f, hz - 0.4f), top + 0.05f, plate);
        var mesh = kit.Bake("roof_parapet");
        mesh.Coarse = far.Bake("roof_parapet_far");
        // a ruin's broken rim is rough by up to a metre and a half; a bunker's even one only has its gaps
        mesh.CoarseDetail = facade == WindowTextures.Sandstone ? 1.2f : 0.2f;
        return mesh;
    }

    /// <summary>A rim round a flat roof, plant boxes and now and then a mast. From afar the rim is the walls
    /// going on up to its top, closed by the roof.</summary>
    private static Mesh RoofMesh(Vector3 size, Random rng)
    {
        var kit = new MeshKit();
        var far = new MeshKit();
        var top = size.Y;
        var hx = size.X / 2;
        var hz = size.Z / 2;
        const float rim = 0.35f;
        const float lip = 0.9f;
        var edge = Palette.Shade(Palette.Concrete, 1.05f);
        kit.Rim(top, hx, hz, rim, lip, edge, inside: true);
        kit.Decal(new Vector2(-hx + rim, -hz + rim), new Vector2(hx - rim, hz - rim), top + 0.05f, Palette.Roof);
        far.Rim(top, hx, hz, rim, lip, edge, inside: false);
        far.Decal(new Vector2(-hx, -hz), new Vector2(hx, hz), top + lip, Palette.Roof);
        var units = rng.Next(1, 4);
        for (var i = 0; i < units; i++)
        {
            var w = 1.5f + ((float)rng.NextDouble() * Math.Min(4f, size.X * 0.3f));
            var d = 1.5f + ((float)rng.NextDouble() * Math.Min(4f, size.Z * 0.3f));
            var h = 1.2f + ((float)rng.NextDouble() * 2.2f);
            var x = ((float)rng.NextDouble() - 0.5f) * (size.X - w - 2);
            var z = ((float)rng.NextDouble() - 0.5f) * (size.Z - d - 2);
            var c = Palette.Shade(Palette.Concrete, 0.85f + ((float)rng.NextDouble() * 0.3f));
            kit.StandingBox(new Vector3(x - (w / 2), top, z - (d / 2)), new Vector3(x + (w / 2), top + h, z + (d / 2)), c, Palette.Shade(c, 1.1f));
            far.StandingBox(new Vector3(x - (w / 2), top + lip, z - (d / 2)), new Vector3(x + (w / 2), top + h, z + (d / 2)), c, Palette.Shade(c, 1.1f));
        }

        if (size.Y > 40 && rng.NextDouble() < 0.6)
        {
            // a mast on the tall ones, a line on the sky even from afar
            var mast = Palette.Shade(Palette.Concrete, 0.7f);
            kit.StandingBox(new Vector3(-0.15f, top, -0.15f), new Vector3(0.15f, top + 8f, 0.15f), mast, mast);
            far.StandingBox(new Vector3(-0.15f, top + lip, -0.15f), new Vector3(0.15f, top + 8f, 0.15f), mast, mast);
        }

        var mesh = kit.Bake("roof");
        mesh.Coarse = far.Bake("roof_far");
        mesh.CoarseDetail = rim;
        return mesh;
    }
}
