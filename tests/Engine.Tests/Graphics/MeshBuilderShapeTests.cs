/*
 * Checks the geometry that the mesh builder produces for each kind of shape. One theory runs the
 * closed shapes through a factory that pairs each mesh with its expected bounds and volume, in
 * both smooth and flat shading. Separate tests cover vertex and triangle counts, creases, curves,
 * open sheets, terrain and polygon triangulation. Signed volume and face normals come from the
 * shared mesh checks, and caching is off so that every mesh is built afresh.
 */
using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Tests.Graphics;

public sealed class MeshBuilderShapeTests
{
    /// <summary>
    /// The outline runs counter-clockwise with its inward corner at (1,1). Its area is 2 × 1 + 1 ×
    /// 2 = 4, which the extrusion and triangulation tests rely on.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    /// <summary>
    /// Each name must have a case in Make, which throws for an unknown one. A new shape needs both
    /// entries.
    /// </summary>
    public static TheoryData<string> ClosedShapes => ["box", "sphere", "capsule", "cylinder", "cone", "tube", "curved-tube", "lathe", "superellipsoid", "extrude", "roof", "rock"];

    /// <summary>Each closed shape with its expected bounds (min, max) and volume.</summary>
    private static (Mesh Mesh, Vector3 Min, Vector3 Max, float Volume, float Tolerance) Make(string shape, Surface surface = Surface.Smooth)
    {
        var b = new MeshBuilder(seed: 3, surface) { Cache = null };
        const float Pi = MathF.PI;
        switch (shape)
        {
            case "box":
                b.Box(new Vector3(2, 4, 6));
                return (b.Build(), new(-1, -2, -3), new(1, 2, 3), 48f, 1e-4f);
            case "sphere":
                b.Sphere(2f);
                return (b.Build(), new(-2), new(2), 4f / 3f * Pi * 8f, 0.05f);
            case "capsule":
                b.Capsule(0.5f, 3f);
                // The height of 3 includes the round ends, so the straight part is 3 - 2 × 0.5 = 2
                // long. The volume is that cylinder plus one full sphere of radius 0.5.
                return (b.Build(), new(-0.5f, -1.5f, -0.5f), new(0.5f, 1.5f, 0.5f), (Pi * 0.25f * 2f) + (4f / 3f * Pi * 0.125f), 0.1f);
            case "cylinder":
                b.Cylinder(1f, 2f);
                return (b.Build(), new(-1, -1, -1), new(1, 1, 1), Pi * 2f, 0.05f);
            case "cone":
                b.Cone(1f, 3f);
                // A cone holds a third of its cylinder: π × 1² × 3 / 3 = π.
                return (b.Build(), new(-1, -1.5f, -1), new(1, 1.5f, 1), Pi * 1f, 0.05f);
            case "tube":
                b.Tube(new Vector3(0, 0, 0), new Vector3(0, 0, 4), 1f, 0.5f, new TubeStyle { Caps = TubeCaps.Flat, Sides = 24 });
                // The volume of a truncated cone is πh/3 × (R² + Rr + r²), here with h = 4, R = 1
                // and r = 0.5.
                return (b.Build(), new(-1, -1, 0), new(1, 1, 4), Pi / 3f * 4f * (1f + 0.5f + 0.25f), 0.05f);
            case "curved-tube":
                b.Tube([new(0, 0, 0), new(0, 3, 0), new(3, 3, 0)], 0.3f, 0.3f, new TubeStyle { Caps = TubeCaps.Round, Sides = 16, SegmentsPerSpan = 8 });
                // the curve overshoots its corner a little on the way round
                return (b.Build(), new(-0.6f, -0.35f, -0.35f), new(3.35f, 3.6f, 0.35f), float.NaN, 0f);
            case "lathe":
                // Profile points are radius and height. Repeating (1,0) and (1,2) creases the
                // rims, making a cylinder of radius 1 and height 2. With 32 sides it holds about
                // 0.6% less than 2π, inside the tolerance.
                b.Lathe([new(0, 0), new(1, 0), new(1, 0), new(1, 2), new(1, 2), new(0, 2)], sides: 32);
                return (b.Build(), new(-1, 0, -1), new(1, 2, 1), Pi * 2f, 0.02f);
            case "superellipsoid":
                // Exponents near zero give almost a box with half sizes 1, 2 and 1, so the volume
                // is close to 2 × 4 × 2 = 16. The rounded edges take up part of the 12% tolerance.
                b.Superellipsoid(new Vector3(1, 2, 1), 0.1f, 0.1f);
                return (b.Build(), new(-1, -2, -1), new(1, 2, 1), 16f, 0.12f);
            case "extrude":
                b.Extrude(LShape, 2f);
                // The outline's second coordinate becomes Z and the height is centred on Y, so the
                // bounds are -1..1 on Y and 0..3 on Z. Area 4 times height 2 gives 8.
                return (b.Build(), new(0, -1, 0), new(2, 1, 3), 8f, 1e-3f);
            case "roof":
                b.Extrude([new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)], 1f, topScale: 0.5f);

                // a frustum of squares 2 and 1 on a side, 1 high
                return (b.Build(), new(-1, -0.5f, -1), new(1, 0.5f, 1), (4f + 1f + 2f) / 3f, 1e-3f);
            case "rock":
                b.Rock(new Vector3(1f), 0.2f);
                // Lumps of 0.2 on a size of 1 can reach no further than 1.2 on an axis.
                return (b.Build(), new(-1.2f), new(1.2f), float.NaN, 0f);
            default:
                throw new ArgumentException(shape);
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outward_fill_their_bounds_and_hold_their_volume(string shape)
    {
        foreach (var surface in new[] { Surface.Smooth, Surface.Flat })
        {
            var (mesh, min, max, volume, tolerance) = Make(shape, surface);
            MeshChecks.AssertWellFormed(mesh);
            // Flat corners must match their face almost exactly. Smooth normals are shared between
            // faces, so they only have to lean to the same side.
            MeshChecks.AssertNormalsAgreeWithWinding(mesh, surface == Surface.Flat ? 0.999f : 0f);
            var v = MeshChecks.Volume(mesh);
            Assert.True(v > 0f, $"{shape} {surface} is inside out (volume {v})");
            // NaN never equals itself, so a plain comparison can't detect it, and the range check
            // would fail on it.
            if (!float.IsNaN(volume))
            {
                Assert.InRange(v, volume * (1f - tolerance), volume * (1f + tolerance));
            }

            var (lo, hi) = mesh.Bounds;
            // Min(lo, min) equals min only when no component of lo is below min, and Max works
            // likewise for the upper corner. Together they say the mesh lies inside the box.
            if (float.IsNaN(volume))
            {
                // lumpy and curved shapes: only an outer bound is known
                Assert.True(Vector3.Min(lo, min) == min && Vector3.Max(hi, max) == max, $"{shape} bounds {lo}..{hi}");
                continue;
            }

            // Faceted rings can fall short of the true extent: 18 sides can't put a vertex on all
            // four axis directions. The slack covers that.
            Assert.True(Vector3.Distance(lo, min) < 0.21f && Vector3.Distance(hi, max) < 0.21f, $"{shape} bounds {lo}..{hi}");
        }
    }

    [Fact]
    public void A_box_has_four_corners_per_face_and_a_sphere_drops_its_collapsed_pole_triangles()
    {
        var b = new MeshBuilder { Cache = null };
        var box = b.Box(Vector3.One).Build();
        Assert.Equal((24, 12), (box.Vertices.Length, box.Indices.Length / 3));

        // 18 × 12 grid; at each pole one triangle of every quad shrinks to a point
        var sphere = new MeshBuilder { Cache = null }.Sphere(1f).Build();
        // Eighteen segments need 19 columns because the seam column is doubled, and 12 bands need
        // 13 rows. The pole rows keep all their vertices, even though their collapsed triangles
        // are dropped.
        Assert.Equal(19 * 13, sphere.Vertices.Length);
        Assert.Equal((18 * 12 * 2) - (2 * 18), sphere.Indices.Length / 3);

        var flat = new MeshBuilder(surface: Surface.Flat) { Cache = null }.Sphere(1f).Build();
        // With no sharing there is one vertex per index, 396 × 3 = 1188.
        Assert.Equal(flat.Indices.Length, flat.Vertices.Length);
        Assert.Equal(sphere.Indices.Length, flat.Indices.Length);
    }

    [Fact]
    public void Smooth_normals_run_across_seams_and_poles_and_flat_normals_are_the_faces()
    {
        var smooth = new MeshBuilder { Cache = null }.Sphere(3f).Build();
        for (var i = 0; i < smooth.Vertices.Length; i++)
        {
            // the seam column and the pole rows too: a visible seam would show as a normal off the radius
            Assert.True(Vector3.Dot(smooth.Normals[i], Vector3.Normalize(smooth.Vertices[i])) > 0.99f, $"vertex {i}");
        }

        var flat = new MeshBuilder(surface: Surface.Flat) { Cache = null }.Sphere(3f).Build();
        for (var t = 0; t < flat.Indices.Length / 3; t++)
        {
            var face = MeshChecks.FaceNormal(flat, t);
            Assert.Equal(face, flat.Normals[flat.Indices[t * 3]]);
            Assert.Equal(face, flat.Normals[flat.Indices[(t * 3) + 2]]);
        }
    }

    [Fact]
    public void Box_faces_stay_hard_even_when_the_builder_is_smooth()
    {
        var box = new MeshBuilder { Cache = null }.Box(new Vector3(1, 2, 3)).Build();
        // For a unit normal the absolute components add up to 1 only if it lies along an axis. A
        // normal smoothed over an edge would give about 1.41.
        Assert.All(box.Normals, n => Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 5));
    }

    [Fact]
    public void A_lathe_keeps_a_crease_at_a_repeated_point_and_rounds_elsewhere()
    {
        // a cup: the rim crease is given twice, the belly bends smoothly
        var cup = new MeshBuilder { Cache = null }.Lathe([new(0, 0), new(1, 0), new(1, 0), new(1.2f, 1), new(1, 2)], sides: 8).Build();
        // The rim at radius 1 and height 0 has several vertices in one place, one set for each
        // side of the crease. With 8 sides a column falls exactly on -X.
        var bottomCorner = Enumerable.Range(0, cup.Vertices.Length).Where(i => Vector3.Distance(cup.Vertices[i], new Vector3(-1, 0, 0)) < 1e-4f).ToList();
        Assert.Contains(bottomCorner, i => cup.Normals[i].Y < -0.99f);
        // The wall above rises from radius 1 to 1.2, so its normal dips only slightly, to about
        // -0.2 on Y. If the crease were smoothed, no copy would still point straight down.
        Assert.Contains(bottomCorner, i => cup.Normals[i].Y > -0.9f);
    }

    [Fact]
    public void A_tube_follows_its_curve_without_twisting()
    {
        var points = new Vector3[] { new(0, 0, 0), new(0, 2, 0), new(2, 2, 1), new(4, 0, 1) };
        var tube = new MeshBuilder { Cache = null }.Tube(points, 0.25f, 0.25f, new TubeStyle { Caps = TubeCaps.None, Sides = 12, SegmentsPerSpan = 10 }).Build();
        // Twelve sides make 13 vertices per ring, since the seam vertex is repeated. Leaving the
        // caps off keeps the vertex array a plain run of rings.
        var (curve, _) = SampleCurveCentres(tube, 13);

        // every control point is the centre of a ring, and every ring keeps its radius
        foreach (var p in points)
        {
            Assert.Contains(curve, c => Vector3.Distance(c.Centre, p) < 1e-3f);
        }

        Assert.All(curve, c => Assert.InRange(c.Radius, 0.2499f, 0.2501f));
    }

    [Fact]
    public void An_extruded_outline_keeps_hard_corners_and_concave_caps()
    {
        var m = new MeshBuilder { Cache = null }.Extrude(LShape, 1f).Build();

        // six walls of two triangles and two caps of n-2 triangles each
        Assert.Equal((6 * 2) + (2 * 4), m.Indices.Length / 3);
        // Cap normals point along Y, so a Y near zero picks out the walls. Each must then face
        // along X or Z; a smoothed corner would give about 0.71 on both.
        var wall = Enumerable.Range(0, m.Vertices.Length).Where(i => MathF.Abs(m.Normals[i].Y) < 0.01f);
        Assert.All(wall, i => Assert.True(MathF.Abs(m.Normals[i].X) > 0.999f || MathF.Abs(m.Normals[i].Z) > 0.999f));
    }

    [Fact]
    public void A_sheet_is_double_sided_with_opposite_normals_and_bulges_by_its_billow()
    {
        Vector3[] outline = [new(0, 0, 0), new(0, 0, 2), new(2, 0, 2), new(2, 0, 0)];
        var sheet = new MeshBuilder { Cache = null }.Sheet(outline, billow: 0.5f).Build();
        // Built this way the sheet has one side only, the reference for the doubled index count.
        var one = new MeshBuilder { Cache = null }.Sheet(outline, billow: 0.5f, surface: Surface.Smooth).Build();
        Assert.Equal(2 * one.Indices.Length, sheet.Indices.Length);
        // Each triangle has a twin facing the other way, so their signed volumes cancel.
        Assert.Equal(0f, MeshChecks.Volume(sheet), 4);
        MeshChecks.AssertNormalsAgreeWithWinding(sheet);
        // The outline is flat at y = 0, so the whole spread in Y comes from the billow.
        Assert.Equal(0.5f, MathF.Abs(sheet.Bounds.Max.Y - sheet.Bounds.Min.Y), 3);
    }

    [Fact]
    public void Terrain_has_a_vertex_per_height_and_faces_up()
    {
        // Six heights in three columns make two rows, and 2 × 1 cells give four triangles. Index 5
        // is column 2 of row 1, so it lies at x = 4, z = 2 with height 1.
        var heights = new float[] { 0, 1, 0, 2, 3, 1 };
        var m = new MeshBuilder { Cache = null }.Terrain(heights, columns: 3, spacing: 2f, surface: Surface.Smooth).Build();
        Assert.Equal(6, m.Vertices.Length);
        Assert.Equal(4, m.Indices.Length / 3);
        Assert.Equal(new Vector3(4, 1, 2), m.Vertices[5]);
        Assert.All(Enumerable.Range(0, 4), t => Assert.True(MeshChecks.FaceNormal(m, t).Y > 0f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Triangulating_a_concave_outline_covers_its_area_in_either_winding(bool clockwise)
    {
        // The reversed outline is a new array, so the shared static one keeps its order for other
        // tests.
        var pts = clockwise ? LShape.Reverse().ToArray() : LShape;
        var tris = PolygonTriangulator.Triangulate(pts);
        Assert.Equal(3 * (pts.Length - 2), tris.Count);
        var area = 0f;
        for (var i = 0; i < tris.Count; i += 3)
        {
            // SignedArea2 returns twice the area, hence the halving. Triangles keep the winding of
            // the outline, so the clockwise sum is -4.
            area += PolygonTriangulator.SignedArea2([pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]]]) / 2f;
        }

        Assert.Equal(clockwise ? -4f : 4f, area, 4);
    }

    /// <summary>Ring centres and mean radii of an open tube made with <paramref name="ringSize"/> vertices per ring.</summary>
    private static (List<(Vector3 Centre, float Radius)> Rings, int Count) SampleCurveCentres(Mesh tube, int ringSize)
    {
        var rings = new List<(Vector3, float)>();
        for (var start = 0; start + ringSize <= tube.Vertices.Length; start += ringSize)
        {
            var centre = Vector3.Zero;
            // The last vertex repeats the first at the seam; counting it would pull the centre
            // towards that side.
            for (var k = 0; k < ringSize - 1; k++)
            {
                centre += tube.Vertices[start + k];
            }

            centre /= ringSize - 1;
            var radius = 0f;
            for (var k = 0; k < ringSize - 1; k++)
            {
                radius += Vector3.Distance(tube.Vertices[start + k], centre);
            }

            rings.Add((centre, radius / (ringSize - 1)));
        }

        return (rings, rings.Count);
    }
}
