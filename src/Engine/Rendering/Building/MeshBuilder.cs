using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>
/// Builds one mesh out of placed, painted shapes. Shapes are only recorded when appended; <see cref="Build"/>
/// makes the geometry, or hands back the mesh an identical recipe already made (see <see cref="MeshCache"/>).
/// Everything a builder makes follows from its calls and its <see cref="Seed"/>: the same calls make the same mesh.
/// <code>
/// var b = new MeshBuilder(seed: 7);
/// b.Superellipsoid(new(1.2f, 1.6f, 0.9f), 0.6f, 0.8f, at: new Vector3(0, 3, 0), paint: skin.Tinted(0.08f));
/// b.Tube([shoulder, elbow, wrist], 0.35f, 0.25f, paint: skin);
/// var mesh = b.Build("Torso");
/// </code>
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<int> recipe = [];
    private readonly List<Command> commands = [];
    private readonly Stack<Matrix4x4> frames = new();
    private Random? random;

    public MeshBuilder(int seed = 0, Surface surface = Surface.Smooth)
    {
        Seed = seed;
        Surface = surface;
    }

    /// <summary>Seeds the noise of tints and rocks, and <see cref="Random"/>.</summary>
    public int Seed { get; }

    /// <summary>A random source from the seed, for the author's own variations (the recipe records what they chose).</summary>
    public Random Random => random ??= new Random(Seed);

    /// <summary>The surface of shapes appended without one of their own.</summary>
    public Surface Surface { get; set; }

    /// <summary>The paint of shapes appended without one of their own.</summary>
    public Paint Paint { get; set; } = Paint.White;

    /// <summary>
    /// Scales the number of segments of round shapes: 1 suits a figure that fills the scope, 0.5 the small and
    /// many (people, rubble, coins; a software renderer pays for every triangle of every copy), 2 close-ups.
    /// </summary>
    public float Detail { get; set; } = 1f;

    /// <summary>Where built meshes are shared; null builds a fresh mesh every time.</summary>
    public MeshCache? Cache { get; set; } = MeshCache.Shared;

    public int ShapeCount => commands.Count;

    /// <summary>
    /// Places the shapes appended until the returned scope is disposed inside <paramref name="frame"/>
    /// (nested in any frame already open), so a part can be written in its own coordinates.
    /// </summary>
    public FrameScope Within(Placement frame)
    {
        frames.Push(frame.Matrix * CurrentFrame);
        return new FrameScope(this);
    }

    /// <summary>A box of <paramref name="size"/>, centred; always faceted.</summary>
    public MeshBuilder Box(Vector3 size, Placement at = default, Paint? paint = null, Surface? surface = null) =>
        Record(1, at, paint, surface, r => r.Add(size), s => ShapeGenerators.Box(s, size));

    /// <summary>A sphere of <paramref name="radius"/>, centred.</summary>
    public MeshBuilder Sphere(float radius, Placement at = default, Paint? paint = null, Surface? surface = null) =>
        Ellipsoid(new Vector3(radius), at, paint, surface);

    /// <summary>An ellipsoid with the half-sizes <paramref name="radii"/>, centred.</summary>
    public MeshBuilder Ellipsoid(Vector3 radii, Placement at = default, Paint? paint = null, Surface? surface = null) =>
        Superellipsoid(radii, 1f, 1f, at, paint, surface);

    /// <summary>
    /// A superellipsoid with the half-sizes <paramref name="radii"/>: <paramref name="vertical"/> shapes the
    /// outline from bottom to top and <paramref name="around"/> the cross-section; 1 is round, 0.2 nearly
    /// square with soft edges (a torso, a head), 2 pinched like a diamond.
    /// </summary>
    public MeshBuilder Superellipsoid(Vector3 radii, float vertical, float around, Placement at = default, Paint? paint = null, Surface? surface = null)
    {
        var segments = Segments(18);
        var rings = Segments(12);
        return Record(2, at, paint, surface, r =>
        {
            r.Add(radii);
            r.Add(vertical);
            r.Add(around);
            r.Add(segments);
            r.Add(rings);
        }, s => ShapeGenerators.Superellipsoid(s, radii, vertical, around, segments, rings));
    }

    /// <summary>A capsule standing on Y, <paramref name="height"/> tall from end to end, centred.</summary>
    public MeshBuilder Capsule(float radius, float height, Placement at = default, Paint? paint = null, Surface? surface = null)
    {
        var half = MathF.Max(0f, (height / 2f) - radius);
        return Tube(new Vector3(0, -half, 0), new Vector3(0, half, 0), radius, radius, null, at, paint, surface);
    }

    /// <summary>A capsule from one point to another (the centres of its end domes).</summary>
    public MeshBuilder CapsuleBetween(Vector3 from, Vector3 to, float radius, Placement at = default, Paint? paint = null, Surface? surface = null) =>
        Tube(from, to, radius, radius, null, at, paint, surface);

    /// <summary>A cylinder standing on Y, <paramref name="height"/> tall, centred, with flat ends.</summary>
    public MeshBuilder Cylinder(float radius, float height, Placement at = default, Paint? paint = null, Surface? surface = null) =>
        Tube(new Vector3(0, -height / 2f, 0), new Vector3(0, height / 2f, 0), radius, radius, new TubeStyle { Caps = TubeCaps.Flat, Sides = Segments(14) }, at, paint, surface);

    /// <summary>A cone standing on Y with its base at the bottom, <paramref name="height"/> tall, centred.</summary>
    public MeshBuilder Cone(float radius, float height, Placement at = default, Paint? paint = null, Surface? surface = null) =>
        Tube(new Vector3(0, -height / 2f, 0), new Vector3(0, height / 2f, 0), radius, 0f, new TubeStyle { Caps = TubeCaps.Flat, Sides = Segments(14) }, at, paint, surface);

    /// <summary>A straight tube tapering from <paramref name="startRadius"/> to <paramref name="endRadius"/>.</summary>
    public MeshBuilder Tube(Vector3 from, Vector3 to, float startRadius, float endRadius, TubeStyle? style = null, Placement at = default, Paint? paint = null, Surface? surface = null) =>
        Tube([from, to], [startRadius, endRadius], style, at, paint, surface);

    /// <summary>A tube along a smooth curve through <paramref name="points"/>, tapering from start to end radius.</summary>
    public MeshBuilder Tube(ReadOnlySpan<Vector3> points, float startRadius, float endRadius, TubeStyle? style = null, Placement at = default, Paint? paint = null, Surface? surface = null) =>
        Tube(points, [startRadius, endRadius], style, at, paint, surface);

    /// <summary>
    /// A tube along a smooth curve through <paramref name="points"/> whose radius runs evenly through
    /// <paramref name="radii"/> along its length (one radius per control point gives a bulging muscle or a tail).
    /// </summary>
    public MeshBuilder Tube(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> radii, TubeStyle? style = null, Placement at = default, Paint? paint = null, Surface? surface = null)
    {
        var pts = points.ToArray();
        var rad = radii.ToArray();
        var st = style ?? new TubeStyle { Sides = Segments(12) };
        return Record(3, at, paint, surface, r =>
        {
            r.Add(pts);
            r.Add(rad);
            r.Add(st.Sides);
            r.Add(st.SegmentsPerSpan);
            r.Add((int)st.Caps);
            r.Add(st.Section);
        }, s => ShapeGenerators.Tube(s, pts, rad, st));
    }

    /// <summary>
    /// A lathe shape: <paramref name="profile"/> points (radius, height) swept around Y, listed from bottom to
    /// top. A radius of 0 closes an end; a point given twice in a row makes a crease there (a rim, a lip).
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, Placement at = default, Paint? paint = null, Surface? surface = null, int? sides = null)
    {
        var pts = profile.ToArray();
        var n = sides ?? Segments(16);
        return Record(4, at, paint, surface, r =>
        {
            r.Add(pts);
            r.Add(n);
        }, s => ShapeGenerators.Lathe(s, pts, n));
    }

    /// <summary>
    /// An outline in the X/Z plane extruded <paramref name="height"/> along Y, centred; the top is scaled by
    /// <paramref name="topScale"/> about the Y axis (1 a prism, below 1 a roof or a tapering pillar).
    /// Corners sharper than 40° stay hard.
    /// </summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> outline, float height, float topScale = 1f, Placement at = default, Paint? paint = null, Surface? surface = null)
    {
        var pts = outline.ToArray();
        return Record(5, at, paint, surface, r =>
        {
            r.Add(pts);
            r.Add(height);
            r.Add(topScale);
        }, s => ShapeGenerators.Extrude(s, pts, height, topScale));
    }

    /// <summary>
    /// A sheet filling a closed 3D outline (membranes, sails, leaves), bulged by <paramref name="billow"/> metres
    /// at its centre. Double-sided unless a surface is given; one-sided, its front is where the outline runs clockwise.
    /// </summary>
    public MeshBuilder Sheet(ReadOnlySpan<Vector3> outline, float billow = 0f, Placement at = default, Paint? paint = null, Surface? surface = null)
    {
        var pts = outline.ToArray();
        var rings = Math.Max(1, Segments(3));
        return Record(6, at, paint, surface ?? (Surface | Surface.DoubleSided), r =>
        {
            r.Add(pts);
            r.Add(billow);
            r.Add(rings);
        }, s => ShapeGenerators.Sheet(s, pts, billow, rings));
    }

    /// <summary>A lumpy rock of half-sizes <paramref name="radii"/>, pushed in and out by up to <paramref name="roughness"/> (0.25 is craggy); faceted unless a surface is given.</summary>
    public MeshBuilder Rock(Vector3 radii, float roughness = 0.25f, Placement at = default, Paint? paint = null, Surface? surface = null)
    {
        var segments = Segments(9);
        var rings = Segments(6);
        var seed = Seed;
        return Record(7, at, paint, surface ?? (Surface | Surface.Flat), r =>
        {
            r.Add(radii);
            r.Add(roughness);
            r.Add(segments);
            r.Add(rings);
        }, s => ShapeGenerators.Rock(s, radii, roughness, segments, rings, seed));
    }

    /// <summary>
    /// A grid of heights as ground: <paramref name="heights"/> holds rows of <paramref name="columns"/> values,
    /// <paramref name="spacing"/> metres apart on X (columns) and Z (rows), starting at the local origin.
    /// Faceted unless a surface is given; the gradient runs from the lowest to the highest point.
    /// </summary>
    public MeshBuilder Terrain(ReadOnlySpan<float> heights, int columns, float spacing, Placement at = default, Paint? paint = null, Surface? surface = null)
    {
        var h = heights.ToArray();
        return Record(9, at, paint, surface ?? (Surface | Surface.Flat), r =>
        {
            r.Add(h);
            r.Add(columns);
            r.Add(spacing);
        }, s => ShapeGenerators.Terrain(s, h, columns, spacing));
    }

    /// <summary>The ground of a heightfield, triangle for triangle the same as its <see cref="Physics.TerrainCollider"/>.</summary>
    public MeshBuilder Terrain(Physics.Heightfield field, Placement at = default, Paint? paint = null, Surface? surface = null)
    {
        ArgumentNullException.ThrowIfNull(field);
        return Terrain(field.Heights, field.Columns, field.Spacing, at, paint, surface);
    }

    /// <summary>
    /// An existing mesh with its own normals, its vertex colours multiplied by <paramref name="paint"/>
    /// (what <see cref="MeshCombiner"/> uses to merge renderers).
    /// </summary>
    public MeshBuilder Include(Mesh mesh, Placement at = default, Paint? paint = null, Surface? surface = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var id = mesh.Id;
        var version = mesh.Version;
        return Record(8, at, paint ?? Paint.White, surface ?? Surface.Smooth, r =>
        {
            r.Add(id);
            r.Add(version);
        }, s => ShapeGenerators.Copy(s, mesh));
    }

    /// <summary>The mesh of everything appended, shared with every identical recipe built before.</summary>
    public Mesh Build(string name = "Built")
    {
        if (Cache is null)
        {
            return BuildUnique(name);
        }

        recipe.Insert(0, Seed);
        var key = new MeshRecipe(recipe);
        recipe.RemoveAt(0);
        return Cache.GetOrBuild(key, () => BuildUnique(name));
    }

    /// <summary>A fresh mesh of everything appended, not shared: safe to change afterwards.</summary>
    public Mesh BuildUnique(string name = "Built")
    {
        var assembler = new MeshAssembler();
        var scratch = new ShapeScratch();
        foreach (var c in commands)
        {
            scratch.Clear();
            c.Generate(scratch);
            assembler.Append(scratch, c.Matrix, c.Paint, c.Surface, Seed);
        }

        return assembler.ToMesh(name);
    }

    /// <summary>Forgets every shape so the builder can start another mesh (seed and settings stay).</summary>
    public void Clear()
    {
        recipe.Clear();
        commands.Clear();
        frames.Clear();
    }

    private Matrix4x4 CurrentFrame => frames.Count == 0 ? Matrix4x4.Identity : frames.Peek();

    private int Segments(int baseCount) => Math.Max(3, (int)MathF.Round(baseCount * Math.Clamp(Detail, 0.1f, 8f)));

    private MeshBuilder Record(int kind, Placement at, Paint? paint, Surface? surface, Action<List<int>> parameters, Action<ShapeScratch> generate)
    {
        var matrix = at.Matrix * CurrentFrame;
        var p = paint ?? Paint;
        var s = surface ?? Surface;
        recipe.Add(kind);
        recipe.Add(matrix);
        recipe.Add(p);
        recipe.Add((int)s);
        parameters(recipe);
        commands.Add(new Command(generate, matrix, p, s));
        return this;
    }

    internal void PopFrame()
    {
        if (frames.Count > 0)
        {
            frames.Pop();
        }
    }

    /// <summary>Closes a frame opened by <see cref="Within"/>.</summary>
    public readonly struct FrameScope : IDisposable
    {
        private readonly MeshBuilder builder;

        internal FrameScope(MeshBuilder builder) => this.builder = builder;

        public void Dispose() => builder?.PopFrame();
    }

    private readonly record struct Command(Action<ShapeScratch> Generate, Matrix4x4 Matrix, Paint Paint, Surface Surface);
}
