using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>Ear-clipping triangulation of a simple polygon (convex or not, no holes).</summary>
public static class PolygonTriangulator
{
    /// <summary>Twice the signed area (positive when the points run counter-clockwise in X/Y).</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum;
    }

    /// <summary>
    /// Index triples into <paramref name="points"/>, each counter-clockwise like a counter-clockwise outline
    /// (a clockwise outline is handled too; the triangles then follow it). Fewer than three points give none.
    /// </summary>
    public static List<int> Triangulate(ReadOnlySpan<Vector2> points)
    {
        var result = new List<int>();
        var n = points.Length;
        if (n < 3)
        {
            return result;
        }

        var ccw = SignedArea2(points) >= 0f;
        var remaining = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            remaining.Add(ccw ? i : n - 1 - i);
        }

        var guard = n * n;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                if (!IsEar(points, remaining, ia, ib, ic))
                {
                    continue;
                }

                AddTriangle(result, ia, ib, ic, ccw);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                // self-touching or degenerate outline: finish as a fan rather than loop forever
                break;
            }
        }

        for (var i = 1; i + 1 < remaining.Count; i++)
        {
            AddTriangle(result, remaining[0], remaining[i], remaining[i + 1], ccw);
        }

        return result;
    }

    private static void AddTriangle(List<int> result, int a, int b, int c, bool ccw)
    {
        result.Add(a);
        if (ccw)
        {
            result.Add(b);
            result.Add(c);
        }
        else
        {
            result.Add(c);
            result.Add(b);
        }
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, List<int> remaining, int ia, int ib, int ic)
    {
        var a = p[ia];
        var b = p[ib];
        var c = p[ic];
        if (Cross(b - a, c - a) <= 1e-9f)
        {
            return false;
        }

        foreach (var j in remaining)
        {
            if (j != ia && j != ib && j != ic && Inside(p[j], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;
}
