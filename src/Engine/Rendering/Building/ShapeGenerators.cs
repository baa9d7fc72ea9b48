/*
 * Computes the vertices, texture coordinates, gradient positions and triangles of boxes, rounded
 * solids, lathes, tubes, extrusions, sheets, height fields and copied meshes, and appends them to
 * a ShapeScratch. Round shapes and terrain add vertices row by row and then have Grid join the
 * rows, so the row order and the vertex count per row must match what Grid is told. The other
 * shapes list their triangles themselves, ordered so that (second - first) × (third - first)
 * points to the front. The gradient position runs from 0 to 1, and vertices that must not be
 * shaded together get different smoothing groups.
 */
using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>The geometry of each shape the mesh builder knows, written into a scratch in the shape's own space.</summary>
internal static class ShapeGenerators
{
    public static void Box(ShapeScratch s, Vector3 size)
    {
        var h = size / 2f;
        // Builds one side from its outward normal n and two in-plane axes. The axes must satisfy u
        // × v = n, as in the six calls below; swapping them would turn the side inside out.
        // Corners are added anew for each side and carry its own group, which keeps the box edges
        // hard.
        void Face(int group, Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var uu = u * h;
            var vv = v * h;
            var a = AddBoxCorner(s, c - uu - vv, new Vector2(0, 0), h, group);
            var b = AddBoxCorner(s, c - uu + vv, new Vector2(0, 1), h, group);
            var d = AddBoxCorner(s, c + uu + vv, new Vector2(1, 1), h, group);
            var e = AddBoxCorner(s, c + uu - vv, new Vector2(1, 0), h, group);
            s.Triangle(a, d, b);
            s.Triangle(a, e, d);
        }

        Face(0, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(1, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(2, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(3, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(4, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(5, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
    }

    /// <summary>
    /// A superellipsoid: exponent 1 is an ellipsoid, towards 0 a box with rounded edges, 2 a diamond.
    /// <paramref name="vertical"/> shapes the profile from bottom to top, <paramref name="around"/> the cross-section.
    /// </summary>
    public static void Superellipsoid(ShapeScratch s, Vector3 radii, float vertical, float around, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var start = s.Count;
        for (var r = 0; r <= rings; r++)
        {
            // Latitude runs from -90° to 90°, bottom row first, and u below runs a full turn from
            // -180° to 180°. The first and last column share a place but not a texture coordinate
            // (0 and 1), hence segments + 1 vertices per row.
            var v = -MathF.PI / 2f + (MathF.PI * r / rings);
            for (var k = 0; k <= segments; k++)
            {
                var u = -MathF.PI + (2f * MathF.PI * k / segments);
                var p = new Vector3(
                    radii.X * SignedPow(MathF.Cos(v), vertical) * SignedPow(MathF.Cos(u), around),
                    radii.Y * SignedPow(MathF.Sin(v), vertical),
                    radii.Z * SignedPow(MathF.Cos(v), vertical) * SignedPow(MathF.Sin(u), around));
                // The float cosine at a pole is about 4e-8 rather than 0, and a small exponent
                // blows that up: to the power 0.1 it is about 0.18. Without this snap to the axis
                // a box-like shape would have a hole at the top and bottom.
                if (r == 0 || r == rings)
                {
                    p = new Vector3(0, p.Y, 0);
                }

                s.Add(p, new Vector2((float)k / segments, (float)r / rings), HeightAlong(p.Y, radii.Y));
            }
        }

        s.Grid(start, segments, rings);
    }

    /// <summary>A lumpy low sphere: the noise pushes each direction in or out by up to <paramref name="roughness"/>.</summary>
    public static void Rock(ShapeScratch s, Vector3 radii, float roughness, int segments, int rings, int seed)
    {
        // Remembers where this shape begins, so the loop below leaves vertices that were already
        // in the scratch alone.
        var start = s.Count;
        Superellipsoid(s, radii, 1f, 1f, segments, rings);
        for (var i = start; i < s.Count; i++)
        {
            var p = s.Positions[i];
            var dir = MathUtil.SafeNormalize(p / radii);
            // Maps noise 0..1 to a factor of 1 ± roughness: noise 0.75 with roughness 0.2 gives
            // 1.1. Sampling by direction rather than by index gives the coinciding seam and pole
            // vertices practically the same factor, so the surface stays closed. Texture
            // coordinates and gradient positions remain those of the smooth sphere.
            var k = 1f + (roughness * ((ValueNoise.Fractal(seed, (dir * 1.7f) + new Vector3(3.3f)) * 2f) - 1f));
            s.Positions[i] = p * k;
        }
    }

    /// <summary>Lathe: <paramref name="profile"/> points (radius, height) swept around Y. A repeated point makes a crease.</summary>
    public static void Lathe(ShapeScratch s, ReadOnlySpan<Vector2> profile, int segments)
    {
        if (profile.Length < 2)
        {
            return;
        }

        segments = Math.Max(3, segments);
        // Rows are emitted from the lower end of the profile to the upper one, whichever way it
        // was given, because the row order decides which side the grid faces.
        var upward = profile[^1].Y >= profile[0].Y;
        var lengths = new float[profile.Length];
        for (var i = 1; i < profile.Length; i++)
        {
            // Measured from the first profile point even when the rows are emitted in reverse, so
            // the gradient still follows the profile as given. Points (0,0), (3,4), (3,9) give 0,
            // 5, 10 and so positions 0, 0.5 and 1.
            lengths[i] = lengths[i - 1] + Vector2.Distance(profile[i - 1], profile[i]);
        }

        var total = MathF.Max(lengths[^1], 1e-6f);
        var start = s.Count;
        var group = 0;
        for (var j = 0; j < profile.Length; j++)
        {
            var i = upward ? j : profile.Length - 1 - j;
            // Compares with the point emitted just before, which is the next one in the array when
            // going backwards. A repeat starts a new group: its two rows lie on top of each other
            // but are shaded apart.
            if (j > 0 && Vector2.DistanceSquared(profile[i], profile[upward ? i - 1 : i + 1]) < 1e-12f)
            {
                group++;
            }

            var pt = profile[i];
            for (var k = 0; k <= segments; k++)
            {
                var u = -MathF.PI + (2f * MathF.PI * k / segments);
                var p = new Vector3(pt.X * MathF.Cos(u), pt.Y, pt.X * MathF.Sin(u));
                s.Add(p, new Vector2((float)k / segments, lengths[i] / total), lengths[i] / total, group);
            }
        }

        s.Grid(start, segments, profile.Length - 1);
    }

    /// <summary>
    /// A tube through <paramref name="points"/> (a smooth curve through every point) whose radius runs through
    /// <paramref name="radii"/> (one per point, or two for start and end) and whose cross-section is an ellipse
    /// scaled by <paramref name="section"/>.
    /// </summary>
    public static void Tube(ShapeScratch s, ReadOnlySpan<Vector3> points, float[] radii, TubeStyle style)
    {
        if (points.Length < 2)
        {
            return;
        }

        // Everything below works on the sampled centres, not on the control points; along holds
        // the share of the curve length at each centre.
        var (centres, along) = SampleCurve(points, Math.Max(1, style.SegmentsPerSpan));
        var sides = Math.Max(3, style.Sides);
        var n = centres.Count;
        var tangents = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // Takes the direction from the previous to the next centre, clamped at the ends. Where
            // those coincide, the last known tangent is reused, or +Y at the start.
            var d = centres[Math.Min(n - 1, i + 1)] - centres[Math.Max(0, i - 1)];
            tangents[i] = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : (i > 0 ? tangents[i - 1] : Vector3.UnitY);
        }

        var normals = new Vector3[n];
        // The first normal is an axis with its part along the tangent removed. A nearly vertical
        // tube uses X instead of Y, since almost nothing of Y would be left to normalise.
        var reference = MathF.Abs(tangents[0].Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        normals[0] = Vector3.Normalize(reference - (tangents[0] * Vector3.Dot(reference, tangents[0])));
        for (var i = 1; i < n; i++)
        {
            // parallel transport: keep the previous side as straight as the bend allows, so the tube never twists
            var t = tangents[i];
            var m = normals[i - 1] - (t * Vector3.Dot(normals[i - 1], t));
            // When the new tangent lies along the old normal the projection leaves nothing to
            // normalise, so the previous normal is kept.
            normals[i] = m.LengthSquared() > 1e-12f ? Vector3.Normalize(m) : normals[i - 1];
        }

        // Radii are spread evenly over the curve length, not tied to control points: with three
        // radii the middle one applies at half the length, wherever the second point lies.
        float RadiusAt(float t) => InterpolateRadius(radii, t);

        var start = s.Count;
        var rows = 0;
        var round = style.Caps == TubeCaps.Round;
        var capRings = Math.Max(2, sides / 4);

        // Adds one row of sides + 1 vertices, the last repeating the first for the texture seam,
        // and counts it in rows. Grid and the end lid rely on that count, so rows must be added
        // through here and in order from start to end.
        void Ring(Vector3 centre, Vector3 t, Vector3 nrm, float radius, float alongValue, float v)
        {
            var b = Vector3.Cross(nrm, t);
            for (var k = 0; k <= sides; k++)
            {
                var a = 2f * MathF.PI * k / sides;
                var offset = ((nrm * MathF.Cos(a) * style.Section.X) + (b * MathF.Sin(a) * style.Section.Y)) * radius;
                s.Add(centre + offset, new Vector2((float)k / sides, v), alongValue);
            }

            rows++;
        }

        if (round)
        {
            var r0 = RadiusAt(0f);
            // Starts at the tip and works towards the tube: with 12 sides there are 3 rings, at
            // 90°, 60° and 30°. The 0° ring is left out because the first ring of the body already
            // is that ring; the far cap mirrors this. Caps keep a constant gradient position, so
            // the gradient spans only the body.
            for (var c = capRings; c >= 1; c--)
            {
                var phi = MathF.PI / 2f * c / capRings;
                Ring(centres[0] - (tangents[0] * r0 * MathF.Sin(phi)), tangents[0], normals[0], r0 * MathF.Cos(phi), 0f, 0f);
            }
        }

        for (var i = 0; i < n; i++)
        {
            Ring(centres[i], tangents[i], normals[i], RadiusAt(along[i]), along[i], along[i]);
        }

        if (round)
        {
            var r1 = RadiusAt(1f);
            for (var c = 1; c <= capRings; c++)
            {
                var phi = MathF.PI / 2f * c / capRings;
                Ring(centres[n - 1] + (tangents[n - 1] * r1 * MathF.Sin(phi)), tangents[n - 1], normals[n - 1], r1 * MathF.Cos(phi), 1f, 1f);
            }
        }

        s.Grid(start, sides, rows - 1);

        // an end that narrows to a point (a cone) needs no lid
        if (style.Caps == TubeCaps.Flat && RadiusAt(0f) > 1e-6f)
        {
            Cap(s, start, sides, centres[0], 0f, 1, false);
        }

        if (style.Caps == TubeCaps.Flat && RadiusAt(1f) > 1e-6f)
        {
            // The last row starts rows - 1 full rows after the first. Flat ends add no cap rings,
            // so that row is the end of the body.
            Cap(s, start + ((rows - 1) * (sides + 1)), sides, centres[n - 1], 1f, 2, true);
        }
    }

    /// <summary>
    /// An outline (X, Z) extruded along Y, centred on Y = 0, the top scaled by <paramref name="topScale"/> about
    /// the Y axis (a roof, a tapering pillar). Side walls keep a hard edge at corners sharper than 40°.
    /// </summary>
    public static void Extrude(ShapeScratch s, ReadOnlySpan<Vector2> outline, float height, float topScale)
    {
        if (outline.Length < 3)
        {
            return;
        }

        // The copy can be reversed without touching the caller's points, and the local functions
        // below can use it, which they could not do with a span.
        var pts = outline.ToArray();
        // Walls and lids assume positive area in (X, Z); a reversed outline would turn them inside
        // out.
        if (PolygonTriangulator.SignedArea2(pts) < 0f)
        {
            Array.Reverse(pts);
        }

        var n = pts.Length;
        var h = height / 2f;
        Vector3 Bottom(int i) => new(pts[i].X, -h, pts[i].Y);
        Vector3 Top(int i) => new(pts[i].X * topScale, h, pts[i].Y * topScale);

        var sharp = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var din = Vector2.Normalize(pts[i] - pts[(i + n - 1) % n]);
            var dout = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
            // Compares the directions into and out of the corner. A square corner gives 0, below
            // cos 40° ≈ 0.77, and is sharp; a regular 12-gon turns 30°, gives 0.87 and stays
            // smooth.
            sharp[i] = Vector2.Dot(din, dout) < MathF.Cos(40f * MathUtil.Deg2Rad);
        }

        // one smoothing group per run of gently turning edges; the run across point 0 wraps round
        var groups = new int[n];
        // Wall groups count up from 10, clear of groups 0 and 1 used by the bottom and top.
        var group = 10;
        for (var i = 0; i < n; i++)
        {
            if (i > 0 && sharp[i])
            {
                group++;
            }

            groups[i] = group;
        }

        // Groups belong to edges, edge i running from point i to i + 1. If point 0 is smooth, the
        // last run continues into the first and takes its group: with five points, sharp at 2 and
        // 4, the groups 10, 10, 11, 11, 12 become 10, 10, 11, 11, 10. A single run needs no
        // merging.
        if (!sharp[0])
        {
            for (var i = n - 1; i > 0 && groups[i] == group && group != 10; i--)
            {
                groups[i] = 10;
            }
        }

        var perimeter = 0f;
        for (var i = 0; i < n; i++)
        {
            perimeter += Vector2.Distance(pts[i], pts[(i + 1) % n]);
        }

        var run = 0f;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var u0 = run / MathF.Max(perimeter, 1e-6f);
            run += Vector2.Distance(pts[i], pts[j]);
            var u1 = run / MathF.Max(perimeter, 1e-6f);
            // Each wall has its own four vertices, so the closing wall can end at texture
            // coordinate 1 although it returns to point 0.
            var ab = s.Add(Bottom(i), new Vector2(u0, 0), 0f, groups[i]);
            var at = s.Add(Top(i), new Vector2(u0, 1), 1f, groups[i]);
            var bb = s.Add(Bottom(j), new Vector2(u1, 0), 0f, groups[i]);
            var bt = s.Add(Top(j), new Vector2(u1, 1), 1f, groups[i]);
            s.Triangle(ab, at, bb);
            s.Triangle(bb, at, bt);
        }

        var tris = PolygonTriangulator.Triangulate(pts);
        var bottomStart = s.Count;
        for (var i = 0; i < n; i++)
        {
            // Lids use the unscaled outline point as texture coordinate, so the top has the same
            // mapping as the bottom whatever topScale is.
            s.Add(Bottom(i), pts[i], 0f, 0);
        }

        var topStart = s.Count;
        for (var i = 0; i < n; i++)
        {
            s.Add(Top(i), pts[i], 1f, 1);
        }

        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            // The triangulator's order faces down when its X/Y is laid onto X/Z, which suits the
            // bottom; the top swaps two indices to face up.
            s.Triangle(bottomStart + tris[i], bottomStart + tris[i + 1], bottomStart + tris[i + 2]);
            s.Triangle(topStart + tris[i], topStart + tris[i + 2], topStart + tris[i + 1]);
        }
    }

    /// <summary>
    /// A sheet filling a 3D outline (a wing membrane, a sail, a leaf), fanned from its centre in
    /// <paramref name="rings"/> rings and bulged by <paramref name="billow"/> metres along its normal at the centre.
    /// Its front is the side from which the outline runs clockwise.
    /// </summary>
    public static void Sheet(ShapeScratch s, ReadOnlySpan<Vector3> outline, float billow, int rings)
    {
        if (outline.Length < 3)
        {
            return;
        }

        rings = Math.Max(1, rings);
        var centre = Vector3.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }

        centre /= outline.Length;
        var normal = Vector3.Zero;
        for (var i = 0; i < outline.Length; i++)
        {
            // Sums the cross products of the fan triangles, so larger triangles weigh more and an
            // outline that isn't flat still gets an average normal. Its sign follows the outline's
            // direction, and a positive billow bulges towards the front.
            normal += Vector3.Cross(outline[i] - centre, outline[(i + 1) % outline.Length] - centre);
        }

        normal = MathUtil.SafeNormalize(normal);
        var n = outline.Length;
        var middle = s.Add(centre + (normal * billow), new Vector2(0.5f, 0.5f), 0f);
        var ringStart = s.Count;
        for (var r = 1; r <= rings; r++)
        {
            var k = (float)r / rings;
            // Falls from full height at the centre to zero at the rim, so the edge stays exactly
            // on the outline. With two rings the inner one (k = 0.5) is lifted by 0.75 of the
            // billow.
            var lift = normal * billow * (1f - (k * k));
            for (var i = 0; i < n; i++)
            {
                var p = Vector3.Lerp(centre, outline[i], k) + lift;
                s.Add(p, new Vector2((float)i / n, k), k);
            }
        }

        for (var i = 0; i < n; i++)
        {
            // Rings hold n vertices without a seam copy, so the last one joins back to the first
            // by the modulo.
            s.Triangle(middle, ringStart + i, ringStart + ((i + 1) % n));
        }

        for (var r = 1; r < rings; r++)
        {
            var inner = ringStart + ((r - 1) * n);
            var outer = inner + n;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                s.Triangle(inner + i, outer + i, outer + j);
                s.Triangle(inner + i, outer + j, inner + j);
            }
        }
    }

    /// <summary>Rows of heights on X (columns) and Z (rows), a grid cell per four neighbouring heights.</summary>
    public static void Terrain(ShapeScratch s, float[] heights, int columns, float spacing)
    {
        if (columns < 2 || heights.Length < columns * 2)
        {
            return;
        }

        // Whole rows only: 11 heights in 4 columns make 2 rows and the last 3 are ignored. The
        // check above ensures at least two rows and columns, so the divisions by rows - 1 and
        // columns - 1 hold.
        var rows = heights.Length / columns;
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < rows * columns; i++)
        {
            low = MathF.Min(low, heights[i]);
            high = MathF.Max(high, heights[i]);
        }

        var start = s.Count;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var y = heights[(r * columns) + c];
                // Position between the lowest and highest height; level ground gets 0 instead of a
                // division by zero.
                var along = high - low < 1e-6f ? 0f : (y - low) / (high - low);
                s.Add(new Vector3(c * spacing, y, r * spacing), new Vector2((float)c / (columns - 1), (float)r / (rows - 1)), along);
            }
        }

        s.Grid(start, columns - 1, rows - 1);
    }

    /// <summary>A mesh as it stands, with its own normals and colours.</summary>
    public static void Copy(ShapeScratch s, Mesh mesh)
    {
        // Indices are copied without an offset, so the scratch must hold no vertices yet.
        // Attribute arrays count only if they match the vertex count; otherwise up, white or zero
        // coordinates stand in.
        var v = mesh.Vertices;
        var hasNormals = mesh.Normals.Length == v.Length;
        var hasUv = mesh.UV.Length == v.Length;
        var colors = mesh.Colors is { } c && c.Length == v.Length ? c : null;
        var (min, max) = mesh.Bounds;
        for (var i = 0; i < v.Length; i++)
        {
            s.Add(v[i], hasUv ? mesh.UV[i] : Vector2.Zero, HeightAlong(v[i].Y - ((min.Y + max.Y) / 2f), (max.Y - min.Y) / 2f));
            s.GivenNormals.Add(hasNormals ? mesh.Normals[i] : Vector3.UnitY);
            s.GivenColors.Add(colors?[i] ?? Color.White);
        }

        foreach (var i in mesh.Indices)
        {
            // The unsigned cast turns negative indices into huge ones, so one comparison catches
            // both ends of the range. A bad index becomes 0 rather than being dropped, which would
            // shift the triples after it.
            s.Triangles.Add((uint)i < (uint)v.Length ? i : 0);
        }
    }

    /// <summary>Points along a Catmull-Rom curve through every control point, with their share of the length.</summary>
    public static (List<Vector3> Points, List<float> Along) SampleCurve(ReadOnlySpan<Vector3> points, int segmentsPerSpan)
    {
        var result = new List<Vector3>();
        if (points.Length == 2)
        {
            // Two points make a straight line, which needs no points in between.
            segmentsPerSpan = 1;
        }

        for (var i = 0; i + 1 < points.Length; i++)
        {
            // Missing neighbours at the ends are replaced by the end point itself. Each span
            // leaves out its own end, which the next span or the final Add supplies: 4 points with
            // 6 segments give 19 samples, none doubled at the joints.
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Length - 1, i + 2)];
            for (var k = 0; k < segmentsPerSpan; k++)
            {
                result.Add(CatmullRom(p0, p1, p2, p3, (float)k / segmentsPerSpan));
            }
        }

        result.Add(points[^1]);
        var along = new List<float>(result.Count) { 0f };
        var total = 0f;
        for (var i = 1; i < result.Count; i++)
        {
            total += Vector3.Distance(result[i - 1], result[i]);
            along.Add(total);
        }

        for (var i = 0; i < along.Count; i++)
        {
            // Turns distances into shares of the total; if the points all coincide, spaces the
            // shares evenly by index.
            along[i] = total > 1e-6f ? along[i] / total : (float)i / Math.Max(1, along.Count - 1);
        }

        return (result, along);
    }

    /// <summary>
    /// Gives p1 at t = 0 and p2 at t = 1; p0 and p3 only shape the bend.
    /// </summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    private static float InterpolateRadius(ReadOnlySpan<float> radii, float t)
    {
        if (radii.Length == 0)
        {
            return 0.5f;
        }

        if (radii.Length == 1)
        {
            return radii[0];
        }

        var x = MathUtil.Clamp01(t) * (radii.Length - 1);
        // The cap keeps i + 1 in range at t = 1: three radii give x = 2, i = 1 and a fraction of
        // 1, which is the last radius.
        var i = Math.Min((int)x, radii.Length - 2);
        return MathUtil.LerpUnclamped(radii[i], radii[i + 1], x - i);
    }

    private static void Cap(ShapeScratch s, int ringStart, int sides, Vector3 centre, float along, int group, bool end)
    {
        var c = s.Add(centre, new Vector2(0.5f, 0.5f), along, group);
        var first = s.Count;
        for (var k = 0; k <= sides; k++)
        {
            // Copies the ring rather than reusing it, so that the lid has its own group and a hard
            // rim. The ring must already be in the scratch.
            s.Add(s.Positions[ringStart + k], s.UV[ringStart + k], along, group);
        }

        for (var k = 0; k < sides; k++)
        {
            // The ring turns the same way at both ends, so the far lid needs the opposite order to
            // face outwards.
            if (end)
            {
                s.Triangle(c, first + k + 1, first + k);
            }
            else
            {
                s.Triangle(c, first + k, first + k + 1);
            }
        }
    }

    private static int AddBoxCorner(ShapeScratch s, Vector3 p, Vector2 uv, Vector3 half, int group) =>
        s.Add(p, uv, HeightAlong(p.Y, half.Y), group);

    /// <summary>
    /// Maps -halfHeight..halfHeight to 0..1, so y = 1 with half height 2 gives 0.75; a flat shape
    /// gets the middle, 0.5.
    /// </summary>
    private static float HeightAlong(float y, float halfHeight) => halfHeight <= 1e-6f ? 0.5f : MathUtil.Clamp01((y / halfHeight * 0.5f) + 0.5f);

    /// <summary>
    /// Raises the magnitude and puts the sign back, because a negative base with a fractional
    /// exponent gives NaN: -0.25 with exponent 0.5 becomes -0.5.
    /// </summary>
    private static float SignedPow(float x, float e) => MathF.CopySign(MathF.Pow(MathF.Abs(x), e), x);
}
