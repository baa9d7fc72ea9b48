using System.Numerics;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// What the big solid things in view hide: a coarse grid over the screen holding, per cell, the farthest a
/// solid box (a tower's body) reaches there, filled only in cells the box covers completely. A thing whose
/// bounding sphere, seen from the camera, lies wholly over filled cells and wholly behind their depths cannot
/// show a single pixel and is not drawn. Everything is kept on the safe side: a box that reaches behind the
/// eye fills nothing, a sphere's screen square is grown to hold its whole outline, and a cell counts only as
/// deep as the far side of its box.
/// Matrices are in row-vector form (see <see cref="GlSpace"/>); the eye looks down -Z.
/// </summary>
internal sealed class OcclusionGrid
{
    public const int Columns = 160;

    /// <summary>Nothing nearer to the eye than this takes part (metres).</summary>
    private const float Near = 0.3f;

    private readonly Vector2[] points = new Vector2[8];
    private readonly Vector2[] hull = new Vector2[16];
    private float[] depth = [];
    private Matrix4x4 view;
    private float focalX;
    private float focalY;
    private float offsetX;
    private float offsetY;

    public int Rows { get; private set; }

    /// <summary>Boxes that filled at least one cell since <see cref="Begin"/>.</summary>
    public int Occluders { get; private set; }

    /// <summary>Starts a frame's grid for a camera: its view and projection and the window's aspect.</summary>
    public void Begin(Matrix4x4 view, Matrix4x4 projection, float aspect)
    {
        this.view = view;
        Rows = Math.Clamp((int)MathF.Round(Columns / MathF.Max(aspect, 0.1f)), 1, 4 * Columns);
        if (depth.Length != Columns * Rows)
        {
            depth = new float[Columns * Rows];
        }

        Array.Fill(depth, float.PositiveInfinity);
        Occluders = 0;

        // the grid runs 0..Columns across the screen, a cell a unit; a point at eye depth d lands at focal * (x / d) + offset
        focalX = projection.M11 * Columns / 2f;
        focalY = projection.M22 * Rows / 2f;
        offsetX = Columns / 2f;
        offsetY = Rows / 2f;
    }

    /// <summary>Adds a box (mesh space <paramref name="min"/>..<paramref name="max"/> placed by <paramref name="model"/>) that is solid all through.</summary>
    public void AddBox(Matrix4x4 model, Vector3 min, Vector3 max)
    {
        var far = 0f;
        var m = model * view;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var e = Vector3.Transform(corner, m);
            var d = -e.Z;
            if (d < Near)
            {
                // reaching behind the eye: its outline on screen is not the outline of its corners
                return;
            }

            far = MathF.Max(far, d);
            points[i] = new Vector2((focalX * e.X / d) + offsetX, offsetY - (focalY * e.Y / d));
        }

        var n = ConvexHull(points, hull);
        if (n >= 3 && Fill(hull.AsSpan(0, n), far))
        {
            Occluders++;
        }
    }

    /// <summary>Whether the sphere is hidden behind the boxes added so far.</summary>
    public bool Hides(Vector3 centre, float radius)
    {
        var e = Vector3.Transform(centre, view);
        var d = -e.Z;
        var nearest = d - radius;
        if (nearest < Near)
        {
            return false;
        }

        // how far the outline of the sphere can reach from its centre's point on screen
        var reachX = focalX * radius * MathF.Sqrt((e.X * e.X) + (d * d)) / (d * nearest);
        var reachY = focalY * radius * MathF.Sqrt((e.Y * e.Y) + (d * d)) / (d * nearest);
        var sx = (focalX * e.X / d) + offsetX;
        var sy = offsetY - (focalY * e.Y / d);
        var x0 = Math.Max(0, (int)MathF.Floor(sx - reachX));
        var x1 = Math.Min(Columns - 1, (int)MathF.Floor(sx + reachX));
        var y0 = Math.Max(0, (int)MathF.Floor(sy - reachY));
        var y1 = Math.Min(Rows - 1, (int)MathF.Floor(sy + reachY));
        if (x0 > x1 || y0 > y1)
        {
            // off the screen: the view's own culling decides
            return false;
        }

        for (var y = y0; y <= y1; y++)
        {
            var row = y * Columns;
            for (var x = x0; x <= x1; x++)
            {
                if (depth[row + x] >= nearest)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Fills the cells lying wholly inside a convex outline (clockwise or not) with <paramref name="far"/>
    /// where that is nearer than what they hold. A row's cells are inside when they are inside the outline's
    /// span at both the row's top and bottom edge: the outline is convex, so also everywhere between.
    /// </summary>
    private bool Fill(ReadOnlySpan<Vector2> outline, float far)
    {
        var top = float.PositiveInfinity;
        var bottom = float.NegativeInfinity;
        foreach (var p in outline)
        {
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }

        var filled = false;
        var y0 = Math.Max(0, (int)MathF.Ceiling(top));
        var y1 = Math.Min(Rows, (int)MathF.Floor(bottom));
        for (var y = y0; y < y1; y++)
        {
            if (!Span(outline, y, out var a0, out var a1) || !Span(outline, y + 1, out var b0, out var b1))
            {
                continue;
            }

            var x0 = Math.Max(0, (int)MathF.Ceiling(MathF.Max(a0, b0)));
            var x1 = Math.Min(Columns, (int)MathF.Floor(MathF.Min(a1, b1)));
            var row = y * Columns;
            for (var x = x0; x < x1; x++)
            {
                ref var cellDepth = ref depth[row + x];
                cellDepth = MathF.Min(cellDepth, far);
                filled = true;
            }
        }

        return filled;
    }

    /// <summary>Where a convex outline crosses the line at height <paramref name="y"/>: from x0 to x1.</summary>
    private static bool Span(ReadOnlySpan<Vector2> outline, float y, out float x0, out float x1)
    {
        x0 = float.PositiveInfinity;
        x1 = float.NegativeInfinity;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            if ((a.Y > y) == (b.Y > y) && a.Y != y)
            {
                continue;
            }

            var x = a.Y == b.Y ? MathF.Min(a.X, b.X) : a.X + ((y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            var xEnd = a.Y == b.Y ? MathF.Max(a.X, b.X) : x;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, xEnd);
        }

        return x0 <= x1;
    }

    /// <summary>The convex hull of the points (Andrew's monotone chain, sorting them) into <paramref name="into"/>, which
    /// holds twice as many; its corner count.</summary>
    internal static int ConvexHull(Vector2[] pts, Vector2[] into)
    {
        // a handful of points: an insertion sort by x, then y
        for (var i = 1; i < pts.Length; i++)
        {
            var p = pts[i];
            var j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }

            pts[j + 1] = p;
        }

        var k = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(into[k - 2], into[k - 1], pts[i]) <= 0)
            {
                k--;
            }

            into[k++] = pts[i];
        }

        var lower = k + 1;
        for (var i = pts.Length - 2; i >= 0; i--)
        {
            while (k >= lower && Cross(into[k - 2], into[k - 1], pts[i]) <= 0)
            {
                k--;
            }

            into[k++] = pts[i];
        }

        return Math.Max(0, k - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
