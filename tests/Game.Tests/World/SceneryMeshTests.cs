/*
 * Builds the game's scenery meshes and checks their geometry triangle by triangle, straight from
 * the vertex, normal and index arrays. Two theories take a scenery name, turn it into a mesh
 * through Build, and test its winding or cast a grid of downward rays at its top through
 * HitsUpwardFace. The third plans a terrain at several resolutions and counts how many triangles
 * land in each cell. Each failure is counted before the assertion, so the message tells how much
 * of the mesh is wrong.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.World.Content.Models;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Tests.World;

/// <summary>
/// The still scenery is drawn with back faces culled and with no face that nothing could ever see, so what
/// is left must still wind towards its normals and still close the tops a player looks down on.
/// </summary>
[Collection(nameof(SceneryMeshTests))]
public sealed class SceneryMeshTests : GameFixture
{
    /// <summary>
    /// Each name must be one that Build can resolve: a case of its switch, a name NatureModels.Get
    /// knows, or either of these followed by " far".
    /// </summary>
    public static TheoryData<string> Meshes => new() { "pavement", "tower", "tower far", "sandstone tower", "sandstone tower far", "timber lodge", "bunker", "bunker far", "lamp", "tree", "tree far", "fir", "barrier", "ruin_pillar", "cactus" };

    /// <summary>What a player looks down on: the streets and every kind of roof, near and far.</summary>
    public static TheoryData<string> Tops => new() { "pavement", "tower", "tower far", "sandstone tower", "sandstone tower far", "timber lodge", "bunker", "bunker far" };

    /// <summary>
    /// The winding gives one direction through the cross product and the stored normals give
    /// another; the two must agree, or back-face culling would hide a side that is lit as the
    /// front.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_faces_along_its_normal(string what)
    {
        var mesh = Build(what);
        var wrong = 0;
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // The sum is left unnormalised because only the sign of its dot product with the face
            // is used.
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            // The cross product's length is twice the triangle's area, so slivers with almost no
            // area are skipped: their direction is rounding noise. A dot product of exactly zero
            // counts as wrong.
            if (face.LengthSquared() > 1e-12f && Vector3.Dot(face, n) <= 0)
                wrong++;
        }

        Assert.True(wrong == 0, $"{what}: {wrong} of {mesh.Indices.Length / 3} triangles show their backs");
    }

    /// <summary>
    /// Samples 24 by 24 points over the outline. Height plays no part, so a point is covered when
    /// an upward face lies over or under it at any level.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tops))]
    public void Seen_from_straight_above_the_top_has_no_hole(string what)
    {
        var mesh = Build(what);
        // The pavement is sampled over the full 40 by 40 square that Build asks for, not over its
        // own bounds, so a pavement that stopped short would show holes.
        var (min, max) = what == "pavement" ? (Vector3.Zero, new Vector3(40, 0, 40)) : mesh.Bounds;
        var holes = new List<Vector2>();
        const int Steps = 23;
        for (var i = 0; i <= Steps; i++)
        {
            for (var k = 0; k <= Steps; k++)
            {
                // just inside the outline, so a ray down a wall's own plane does not count
                var p = new Vector2(min.X + 0.05f + ((max.X - min.X - 0.1f) * i / Steps), min.Z + 0.05f + ((max.Z - min.Z - 0.1f) * k / Steps));
                if (!HitsUpwardFace(mesh, p))
                    holes.Add(p);
            }
        }

        Assert.True(holes.Count == 0, $"{what}: the sky shows through the top at {holes.Count} points, first {string.Join(" ", holes.Take(3))}");
    }

    /// <summary>
    /// Two things are checked together: no tile's bounds exceed TileCells cells along X or Z, and
    /// the tiles between them put exactly two triangles in each cell.
    /// </summary>
    [Theory]
    [InlineData(24)]
    [InlineData(30)]
    [InlineData(8)]
    public void The_ground_tiles_draw_every_cell_once_and_each_stays_in_its_square(int resolution)
    {
        var shape = TerrainShape.Plan(new TerrainDefinition { Size = 300, Resolution = resolution, Seed = 4 });
        var ground = shape.Build(new GameObject("env").Transform, StyleLook.Desert);
        var cellSize = shape.Size / resolution;
        var drawn = new int[resolution, resolution];
        var tileSide = TerrainShape.TileCells * cellSize;
        foreach (var r in ground.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.Mesh!;
            var (min, max) = mesh.Bounds;
            // The extra 1e-3 allows for float rounding in the vertex positions.
            Assert.True(max.X - min.X <= tileSide + 1e-3f && max.Z - min.Z <= tileSide + 1e-3f, $"{mesh.Name} spreads over {max - min}");
            for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                // The centre of a triangle lies strictly inside it, so it names one cell, where a
                // corner would sit on the border of several. With cells 10 wide, a centre at X 47
                // counts for column 4. The raw vertices are used, so tiles must hold their
                // positions in the ground's own space, starting at zero.
                var centre = (mesh.Vertices[mesh.Indices[i]] + mesh.Vertices[mesh.Indices[i + 1]] + mesh.Vertices[mesh.Indices[i + 2]]) / 3f;
                drawn[(int)(centre.X / cellSize), (int)(centre.Z / cellSize)]++;
            }
        }

        // Unrolls the grid into one index: at resolution 24, k = 53 is cell (5, 2). Fewer than two
        // triangles means a gap, more means a cell drawn twice.
        var wrong = Enumerable.Range(0, resolution * resolution).Count(k => drawn[k % resolution, k / resolution] != 2);
        Assert.True(wrong == 0, $"{wrong} of {resolution * resolution} cells are not drawn as their two triangles");
    }

    /// <summary>
    /// A name ending in " far" is built as its near model first, by dropping those four characters,
    /// and then gives that model's Coarse mesh; "tower far" fails with an exception if the tower
    /// has none.
    /// </summary>
    private static Mesh Build(string what) => what.EndsWith(" far", StringComparison.Ordinal)
        ? Build(what[..^4]).Coarse ?? throw new InvalidOperationException($"no far copy of the {what[..^4]}")
        : what switch
    {
        "pavement" => CityBuilder.PavementMesh(new Vector2(40, 40), 14),
        "tower" => Tower(0),
        "sandstone tower" => Tower(WindowTextures.Sandstone),
        "timber lodge" => Tower(WindowTextures.Timber),
        "bunker" => Tower(WindowTextures.Bunker),
        _ => NatureModels.Get(what, 1)!,
    };

    /// <summary>
    /// The footprint and height are the same for each facade, so the tower cases differ only in the
    /// facade passed in.
    /// </summary>
    private static Mesh Tower(int facade) =>
        BuildingModels.CreateTower(new GameObject("buildings").Transform, "tower", Vector3.Zero, 0, new Vector3(21, 48, 14), facade, breakable: false)
            .GetComponent<MeshRenderer>()!.Mesh!;

    /// <summary>Whether a ray straight down through (x, z) meets a triangle that faces up.</summary>
    private static bool HitsUpwardFace(Mesh mesh, Vector2 p)
    {
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            // Only a face whose normal has a clear upward part can cover a point; this drops
            // walls, whose Y is about zero, and undersides, whose Y is negative.
            if (Vector3.Cross(b - a, c - a).Y <= 1e-6f)
                continue;
            // Tells by its sign on which side of the edge u to v the point lies, seen in the XZ
            // plane. For an edge from (0, 0) to (1, 0) and the point (0, 1) it gives 1; on the
            // edge's line it gives 0.
            float Side(Vector3 u, Vector3 v) => ((v.X - u.X) * (p.Y - u.Z)) - ((v.Z - u.Z) * (p.X - u.X));
            var (s1, s2, s3) = (Side(a, b), Side(b, c), Side(c, a));
            // The point is inside when it is on the same side of the three edges, whichever sign
            // that is. Zero is accepted, so a point on the seam between two triangles is not taken
            // for a hole.
            if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0))
                return true;
        }

        return false;
    }
}
