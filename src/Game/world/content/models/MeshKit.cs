using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.World.Content.Models;

/// <summary>
/// Collects faceted geometry (every triangle its own normal) with vertex colours and UVs, in the
/// engine's winding (clockwise seen from outside), and bakes it into one mesh.
/// </summary>
internal sealed class MeshKit
{
    private readonly List<Vector3> verts = [];
    private readonly List<Vector3> norms = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> idx = [];

    public int VertexCount => verts.Count;

    /// <summary>A triangle whose outward normal is (b − a) × (c − a), drawn in that order like the
    /// engine's primitives.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var s = verts.Count;
        verts.AddRange([a, b, c]);
        norms.AddRange([n, n, n]);
        uvs.AddRange([Vector2.Zero, Vector2.Zero, Vector2.Zero]);
        colors.AddRange([color, color, color]);
        idx.AddRange([s, s + 1, s + 2]);
    }

    /// <summary>A face of a box: centre c, half axes u (right) and v (up) seen from outside, normal n;
    /// uv0 at (c − u − v), uvSize spans to (c + u + v).</summary>
    public void Face(Vector3 c, Vector3 n, Vector3 u, Vector3 v, Vector2 uv0, Vector2 uvSize, Color color) =>
        Face(c, n, u, v, uv0, uvSize, color, color);

    /// <summary>A face whose lower edge (c − v) takes <paramref name="bottom"/>, blending up to
    /// <paramref name="color"/> at its upper edge.</summary>
    public void Face(Vector3 c, Vector3 n, Vector3 u, Vector3 v, Vector2 uv0, Vector2 uvSize, Color color, Color bottom)
    {
        var s = verts.Count;
        verts.AddRange([c - u - v, c - u + v, c + u + v, c + u - v]);
        norms.AddRange([n, n, n, n]);
        uvs.AddRange([uv0, uv0 + new Vector2(0, uvSize.Y), uv0 + uvSize, uv0 + new Vector2(uvSize.X, 0)]);
        colors.AddRange([bottom, color, color, bottom]);
        idx.AddRange([s, s + 2, s + 1, s, s + 3, s + 2]);
    }

    /// <summary>
    /// The walls of an axis-aligned box from min to max, each cut at <paramref name="foot"/> above the
    /// bottom into a foot band darkened towards the ground (ambient occlusion baked into the vertex
    /// colours: the street's corner takes light from half the sky) and the wall above; the texture runs
    /// on across the cut. No caps.
    /// </summary>
    public void WallsWithFoot(Vector3 min, Vector3 max, Color side, Vector2 cell, float foot, float darkest)
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f;
        foot = Math.Clamp(foot, 0.01f, h.Y * 2);
        var dark = Palette.Shade(side, darkest);
        var lowMid = min.Y + (foot / 2);
        var highMid = (min.Y + foot + max.Y) / 2;
        var highHalf = (max.Y - min.Y - foot) / 2;
        (Vector3 Centre, Vector3 Normal, Vector3 U, float Width)[] walls =
        [
            (new Vector3(max.X, 0, c.Z), Vector3.UnitX, new Vector3(0, 0, -h.Z), h.Z * 2),
            (new Vector3(min.X, 0, c.Z), -Vector3.UnitX, new Vector3(0, 0, h.Z), h.Z * 2),
            (new Vector3(c.X, 0, max.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), h.X * 2),
            (new Vector3(c.X, 0, min.Z), -Vector3.UnitZ, new Vector3(-h.X, 0, 0), h.X * 2),
        ];
        foreach (var (centre, n, u, width) in walls)
        {
            var across = width / cell.X;
            Face(centre with { Y = lowMid }, n, u, new Vector3(0, foot / 2, 0), Vector2.Zero, new Vector2(across, foot / cell.Y), side, dark);
            if (highHalf > 0.001f)
                Face(centre with { Y = highMid }, n, u, new Vector3(0, highHalf, 0), new Vector2(0, foot / cell.Y), new Vector2(across, highHalf * 2 / cell.Y), side);
        }
    }

    /// <summary>An axis-aligned box from min to max; sides tile <paramref name="cell"/> metres per texture
    /// repeat (zero: one flat UV), top and bottom take <paramref name="capUv"/> and <paramref name="capColor"/>.</summary>
    public void Box(Vector3 min, Vector3 max, Color side, Color capColor, Vector2 cell = default, Vector2 capUv = default) =>
        Box(min, max, side, capColor, cell, capUv, bottom: true);

    /// <summary>A box that stands for good on something (the street, a roof) and so never shows its underside:
    /// five faces, no bottom.</summary>
    public void StandingBox(Vector3 min, Vector3 max, Color side, Color capColor, Vector2 cell = default, Vector2 capUv = default) =>
        Box(min, max, side, capColor, cell, capUv, bottom: false);

    /// <summary>
    /// A rim <paramref name="lip"/> tall and <paramref name="width"/> wide round the edge of a flat top at
    /// <paramref name="y"/>, half sizes <paramref name="hx"/> by <paramref name="hz"/>: its outer faces go on
    /// from the walls below; with <paramref name="inside"/> also its top and the faces towards the middle
    /// (without, whatever closes the top at the rim's height hides those).
    /// </summary>
    public void Rim(float y, float hx, float hz, float width, float lip, Color color, bool inside)
    {
        var h = lip / 2;
        var mid = y + h;
        var up = new Vector3(0, h, 0);
        Face(new Vector3(hx, mid, 0), Vector3.UnitX, new Vector3(0, 0, -hz), up, Vector2.Zero, Vector2.Zero, color);
        Face(new Vector3(-hx, mid, 0), -Vector3.UnitX, new Vector3(0, 0, hz), up, Vector2.Zero, Vector2.Zero, color);
        Face(new Vector3(0, mid, hz), Vector3.UnitZ, new Vector3(hx, 0, 0), up, Vector2.Zero, Vector2.Zero, color);
        Face(new Vector3(0, mid, -hz), -Vector3.UnitZ, new Vector3(-hx, 0, 0), up, Vector2.Zero, Vector2.Zero, color);
        if (!inside)
            return;
        var (ix, iz) = (hx - width, hz - width);
        Face(new Vector3(ix, mid, 0), -Vector3.UnitX, new Vector3(0, 0, iz), up, Vector2.Zero, Vector2.Zero, color);
        Face(new Vector3(-ix, mid, 0), Vector3.UnitX, new Vector3(0, 0, -iz), up, Vector2.Zero, Vector2.Zero, color);
        Face(new Vector3(0, mid, iz), -Vector3.UnitZ, new Vector3(-ix, 0, 0), up, Vector2.Zero, Vector2.Zero, color);
        Face(new Vector3(0, mid, -iz), Vector3.UnitZ, new Vector3(ix, 0, 0), up, Vector2.Zero, Vector2.Zero, color);
        Decal(new Vector2(-hx, -hz), new Vector2(hx, -iz), y + lip, color);
        Decal(new Vector2(-hx, iz), new Vector2(hx, hz), y + lip, color);
        Decal(new Vector2(-hx, -iz), new Vector2(-ix, iz), y + lip, color);
        Decal(new Vector2(ix, -iz), new Vector2(hx, iz), y + lip, color);
    }

    /// <summary>Paint on a flat surface: one upward face from min to max (x and z) at height <paramref name="y"/>.</summary>
    public void Decal(Vector2 min, Vector2 max, float y, Color color)
    {
        var c = new Vector3((min.X + max.X) / 2, y, (min.Y + max.Y) / 2);
        Face(c, Vector3.UnitY, new Vector3((max.X - min.X) / 2, 0, 0), new Vector3(0, 0, -(max.Y - min.Y) / 2), Vector2.Zero, Vector2.Zero, color);
    }

    private void Box(Vector3 min, Vector3 max, Color side, Color capColor, Vector2 cell, Vector2 capUv, bool bottom)
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f;
        Vector2 Span(float w, float ht) => cell.X > 0 ? new Vector2(w / cell.X, ht / cell.Y) : Vector2.Zero;
        var start = cell.X > 0 ? Vector2.Zero : capUv;
        Face(c + new Vector3(h.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), start, Span(h.Z * 2, h.Y * 2), side);
        Face(c - new Vector3(h.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), start, Span(h.Z * 2, h.Y * 2), side);
        Face(c + new Vector3(0, 0, h.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), start, Span(h.X * 2, h.Y * 2), side);
        Face(c - new Vector3(0, 0, h.Z), -Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), start, Span(h.X * 2, h.Y * 2), side);
        Face(c + new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), capUv, Vector2.Zero, capColor);
        if (bottom)
            Face(c - new Vector3(0, h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), capUv, Vector2.Zero, capColor);
    }

    /// <summary>A faceted cone or frustum around the y axis (radius 0 at the top for a point).</summary>
    public void Frustum(Vector3 baseCentre, float bottomRadius, float topRadius, float height, int sides, Color color, float twist = 0f, bool capBottom = true)
    {
        for (var i = 0; i < sides; i++)
        {
            var a0 = twist + (i * MathF.Tau / sides);
            var a1 = twist + ((i + 1) * MathF.Tau / sides);
            var b0 = baseCentre + new Vector3(MathF.Cos(a0) * bottomRadius, 0, MathF.Sin(a0) * bottomRadius);
            var b1 = baseCentre + new Vector3(MathF.Cos(a1) * bottomRadius, 0, MathF.Sin(a1) * bottomRadius);
            var t0 = baseCentre + new Vector3(MathF.Cos(a0) * topRadius, height, MathF.Sin(a0) * topRadius);
            var t1 = baseCentre + new Vector3(MathF.Cos(a1) * topRadius, height, MathF.Sin(a1) * topRadius);
            Triangle(b0, t0, b1, color);
            if (topRadius > 0.001f)
            {
                Triangle(b1, t0, t1, color);
                Triangle(baseCentre + new Vector3(0, height, 0), t1, t0, color);
            }

            if (capBottom)
                Triangle(baseCentre, b0, b1, color);
        }
    }

    /// <summary>A lumpy low-poly rock: an octahedron subdivided once with every vertex pushed in or out;
    /// <paramref name="coarse"/>, when given, gets the same rock with its faces not subdivided (for afar).</summary>
    public void Rock(Vector3 centre, Vector3 radii, Random rng, Color color, MeshKit? coarse)
    {
        Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int[][] faces = [[0, 2, 4], [4, 2, 1], [1, 2, 5], [5, 2, 0], [4, 3, 0], [1, 3, 4], [5, 3, 1], [0, 3, 5]];
        var jitter = new Dictionary<Vector3, float>();
        var faceColours = new Dictionary<int, Color>();
        Vector3 P(Vector3 d)
        {
            d = Vector3.Normalize(d);
            var key = new Vector3(MathF.Round(d.X, 3), MathF.Round(d.Y, 3), MathF.Round(d.Z, 3));
            if (!jitter.TryGetValue(key, out var j))
                jitter[key] = j = 0.75f + ((float)rng.NextDouble() * 0.45f);
            var p = d * j * radii;
            if (p.Y < -radii.Y * 0.3f)
                p.Y = -radii.Y * 0.3f;
            return centre + p;
        }

        foreach (var f in faces)
        {
            var a = dirs[f[0]];
            var b = dirs[f[1]];
            var c = dirs[f[2]];
            var ab = (a + b) * 0.5f;
            var bc = (b + c) * 0.5f;
            var ca = (c + a) * 0.5f;
            var shade = 0.9f + ((float)rng.NextDouble() * 0.2f);
            var col = new Color(color.R * shade, color.G * shade, color.B * shade);
            Triangle(P(a), P(ab), P(ca), col);
            Triangle(P(ab), P(b), P(bc), col);
            Triangle(P(ca), P(bc), P(c), col);
            Triangle(P(ab), P(bc), P(ca), col);
            faceColours[f[0] + (f[1] * 6) + (f[2] * 36)] = col;
        }

        // every corner's push was drawn above: the coarse rock takes no more from the random source
        foreach (var f in faces)
            coarse?.Triangle(P(dirs[f[0]]), P(dirs[f[1]]), P(dirs[f[2]]), faceColours[f[0] + (f[1] * 6) + (f[2] * 36)]);
    }

    /// <summary>A lumpy low-poly rock: an octahedron subdivided once with every vertex pushed in or out.</summary>
    public void Rock(Vector3 centre, Vector3 radii, Random rng, Color color) => Rock(centre, radii, rng, color, null);

    public Mesh Bake(string name) => new(name)
    {
        Vertices = [.. verts],
        Normals = [.. norms],
        UV = [.. uvs],
        Colors = [.. colors],
        Indices = [.. idx],
    };
}
