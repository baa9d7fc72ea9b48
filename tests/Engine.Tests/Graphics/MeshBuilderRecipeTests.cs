/*
 * Checks that a mesh builder's recorded steps give repeatable meshes, and what happens to those
 * meshes afterwards: caching, nested placement, welding and combining. Tests that don't concern
 * caching set the builder's cache to null, so each build makes its own mesh. The cache test passes
 * one shared cache through the figure helper and counts its entries. Geometry is judged by
 * positions, signed volume and the agreement of normals with winding, with a tolerant vector
 * comparer for computed centres.
 */
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Tests.Graphics;

public sealed class MeshBuilderRecipeTests
{
    private static readonly Color Skin = new(0.79f, 0.55f, 0.31f);
    private static readonly Color Band = new(0.56f, 0.35f, 0.18f);

    /// <summary>A small figure touching most shapes, with noise so the seed matters.</summary>
    private static MeshBuilder Figure(int seed, MeshCache? cache)
    {
        // The seed drives the tint noise, so two figures differ in colour when only the seed
        // differs. A null cache keeps builds separate.
        var b = new MeshBuilder(seed) { Cache = cache };
        b.Superellipsoid(new Vector3(1.2f, 1.6f, 0.8f), 0.5f, 0.7f, at: new Vector3(0, 3, 0), paint: Paint.Solid(Skin).Tinted(0.1f, 0.5f));
        b.Tube([new(1, 4, 0), new(1.8f, 3, 0.2f), new(2, 1.8f, 0.4f)], 0.35f, 0.25f, paint: Paint.Gradient(Skin, Band));
        b.Sphere(0.6f, at: new Vector3(0, 5, 0));
        b.Rock(new Vector3(0.5f), at: new Vector3(3, 0, 0), paint: Paint.Solid(Band).Tinted(0.2f));
        return b;
    }

    [Fact]
    public void The_same_seed_makes_the_same_mesh_and_another_seed_another_tint()
    {
        var a = Figure(11, null).Build();
        var b = Figure(11, null).Build();
        // Different instances prove that equal arrays below come from repeated building, not from
        // one shared mesh.
        Assert.NotSame(a, b);
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(a.Normals, b.Normals);
        Assert.Equal(a.Colors, b.Colors);
        Assert.Equal(a.Indices, b.Indices);

        var c = Figure(12, null).Build();
        Assert.NotEqual(a.Colors, c.Colors);
    }

    [Fact]
    public void Identical_recipes_share_one_cached_mesh_and_any_difference_builds_another()
    {
        var cache = new MeshCache();
        var first = Figure(5, cache).Build("Figure");
        var again = Figure(5, cache).Build("Figure");
        Assert.Same(first, again);
        // The first build misses and stores, the second hits. The tuple is checked before other
        // recipes change the counts.
        Assert.Equal((1, 1), (cache.Misses, cache.Hits));

        Assert.NotSame(first, Figure(6, cache).Build());
        var moved = Figure(5, cache);
        // A shift of only 0.001 must still count as a different recipe, so the key can't round
        // positions coarsely.
        moved.Box(Vector3.One, at: new Vector3(0, 0, 0.001f));
        Assert.NotSame(first, moved.Build());
        var repainted = new MeshBuilder(5) { Cache = cache }.Box(Vector3.One, paint: Skin).Build();
        Assert.NotSame(repainted, new MeshBuilder(5) { Cache = cache }.Box(Vector3.One, paint: Band).Build());

        Assert.NotSame(first, Figure(5, cache).BuildUnique());
        // The five entries are the figure with seed 5, the one with seed 6, the one with an added
        // box, and the two painted boxes. BuildUnique adds none, or the count would be 6.
        Assert.Equal(5, cache.Count);
    }

    [Fact]
    public void A_gradient_runs_along_the_shape_and_noise_stays_within_its_amount()
    {
        // The tube runs from z = 0 to 10 and the gradient from black to white, so red equals z /
        // 10: a vertex at z = 4 reads 0.4.
        var tube = new MeshBuilder { Cache = null }.Tube(Vector3.Zero, new Vector3(0, 0, 10), 0.5f, 0.5f, new TubeStyle { Caps = TubeCaps.None }, paint: Paint.Gradient(Color.Black, Color.White)).Build();
        for (var i = 0; i < tube.Vertices.Length; i++)
        {
            Assert.Equal(tube.Vertices[i].Z / 10f, tube.Colors![i].R, 3);
        }

        var rock = new MeshBuilder(9) { Cache = null }.Rock(new Vector3(2f), paint: Paint.Solid(Color.Gray).Tinted(0.2f, 0.5f)).Build();
        // Gray has red 0.5 and the amount is 0.2, so the noise may scale it to between 0.4 and
        // 0.6.
        Assert.All(rock.Colors!, c => Assert.InRange(c.R, 0.5f * 0.8f, 0.5f * 1.2f));
        Assert.True(rock.Colors!.Select(c => c.R).Distinct().Count() > 5, "noise should vary the tint");
    }

    [Fact]
    public void Nested_frames_place_shapes_like_the_composed_placement()
    {
        var outer = Placement.Euler(new Vector3(5, 0, 0), new Vector3(0, 90, 0));
        var inner = Placement.At(new Vector3(0, 2, 1), Quaternion.Identity, new Vector3(2, 1, 1));
        var nested = new MeshBuilder { Cache = null };
        // Disposing the inner frame restores the outer one. The box therefore gets both placements
        // and the sphere, added after the inner block, only the outer.
        using (nested.Within(outer))
        {
            using (nested.Within(inner))
            {
                nested.Box(Vector3.One);
            }

            nested.Sphere(0.5f);
        }

        var direct = new MeshBuilder { Cache = null };
        // The inner placement is applied first and the outer second; swapping them would rotate
        // the box before its own offset and stretch. Shapes are added in the same order as above
        // because vertices are compared index by index.
        direct.Box(Vector3.One, at: inner.Then(outer));
        direct.Sphere(0.5f, at: outer);
        var a = nested.Build();
        var b = direct.Build();
        Assert.Equal(b.Vertices.Length, a.Vertices.Length);
        for (var i = 0; i < a.Vertices.Length; i++)
        {
            Assert.True(Vector3.Distance(a.Vertices[i], b.Vertices[i]) < 1e-5f);
        }

        // the box's centre went through both frames: (0,2,1) turned 90° about Y is (1,2,0), then +5 on X
        Assert.Equal(new Vector3(6, 2, 0), (a.Vertices.Take(24).Aggregate(Vector3.Zero, (s, v) => s + v) / 24f) with { }, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_mirrored_placement_keeps_faces_outward()
    {
        // A scale of -1 on X reverses handedness. Unless the winding is turned back, every face
        // would point inward and the volume would come out negative.
        var m = new MeshBuilder { Cache = null }.Sphere(1f, at: Placement.At(Vector3.Zero, Quaternion.Identity, new Vector3(-1, 1, 1))).Build();
        Assert.True(MeshChecks.Volume(m) > 0f);
        MeshChecks.AssertNormalsAgreeWithWinding(m);
    }

    [Fact]
    public void Welding_merges_shared_corners_and_drops_collapsed_triangles()
    {
        // A flat surface shares no vertices between triangles, so the sphere starts with 396 × 3 =
        // 1188. Welding works in place and returns how many it removed: 1188 - 200 = 988.
        var flat = new MeshBuilder(surface: Surface.Flat) { Cache = null }.Sphere(1f).Build();
        var triangles = flat.Indices.Length / 3;
        var removed = flat.Weld();

        // one vertex per distinct point: 11 inner rings of 18 and the two poles
        Assert.Equal((11 * 18) + 2, flat.Vertices.Length);
        Assert.Equal(triangles * 3, flat.Vertices.Length + removed);
        Assert.Equal(triangles, flat.Indices.Length / 3);
        for (var i = 0; i < flat.Vertices.Length; i++)
        {
            // A merged vertex needs one normal for all the faces around it, which on a sphere must
            // lie close to the radius.
            Assert.True(Vector3.Dot(flat.Normals[i], Vector3.Normalize(flat.Vertices[i])) > 0.95f);
        }

        // The three vertices at a box corner have different normals but still merge, so 24 become
        // 8. None of the 12 triangles collapses.
        var box = Primitives.Box(Vector3.One);
        box.Weld();
        Assert.Equal(8, box.Vertices.Length);
        Assert.Equal(12, box.Indices.Length / 3);
    }

    [Fact]
    public void Combining_keeps_each_renderers_placement_and_colour_in_the_roots_space()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        // The root is moved and turned so that a result left in world space would miss the
        // expected centres below, which are relative to the root.
        root.Transform.Position = new Vector3(100, 0, 0);
        root.Transform.Rotation = MathUtil.Euler(0, 90, 0);

        var upper = new GameObject("upper");
        upper.Transform.SetParent(root.Transform, false);
        upper.Transform.LocalPosition = new Vector3(0, 2, 0);
        var ru = upper.AddComponent<MeshRenderer>();
        ru.Mesh = Primitives.Get(PrimitiveType.Box);
        ru.Material = new Material(Skin);

        var lower = new GameObject("lower");
        lower.Transform.SetParent(upper.Transform, false);
        lower.Transform.LocalPosition = new Vector3(0, -1, 0);
        // Mirroring this child makes the combiner turn its winding back; otherwise its faces would
        // point inward.
        lower.Transform.LocalScale = new Vector3(-1, 1, 1);
        var rl = lower.AddComponent<MeshRenderer>();
        rl.Mesh = new MeshBuilder { Cache = null }.Box(Vector3.One, paint: Color.White.WithAlpha(0.5f)).Build();
        rl.Material = new Material(Band);
        // The mesh offset applies before the object's transform: the centre (0,0,3) moves by -1
        // and then +2 on Y, giving (0,1,3).
        rl.MeshOffset = Matrix4x4.CreateTranslation(0, 0, 3);

        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.AddComponent<MeshRenderer>().Mesh = Primitives.Get(PrimitiveType.Sphere);
        // An inactive object must add nothing, so the total stays at two boxes of 24 vertices.
        hidden.SetActive(false);

        var combined = MeshCombiner.Combine(root.Transform);
        Assert.Equal(48, combined.Vertices.Length);
        Assert.True(MeshChecks.Volume(combined) > 0f);
        MeshChecks.AssertNormalsAgreeWithWinding(combined);

        // Parts are laid out with the parent's vertices before the child's, so the first 24 belong
        // to the upper box.
        var upperPart = Enumerable.Range(0, 24).ToList();
        var lowerPart = Enumerable.Range(24, 24).ToList();
        Assert.Equal(new Vector3(0, 2, 0), Centre(combined, upperPart), new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0, 1, 3), Centre(combined, lowerPart), new Vector3Comparer(1e-4f));
        Assert.All(upperPart, i => Assert.Equal(Skin, combined.Colors![i]));
        // Vertex colour multiplies the material colour: white at alpha 0.5 leaves Band's own
        // colour with half its alpha.
        Assert.All(lowerPart, i => Assert.Equal(Band.WithAlpha(0.5f), combined.Colors![i]));
    }

    private static Vector3 Centre(Mesh m, List<int> vertices) => vertices.Aggregate(Vector3.Zero, (s, i) => s + m.Vertices[i]) / vertices.Count;

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equality within a tolerance gives no usable buckets, since two close values could hash
        /// apart. A constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
