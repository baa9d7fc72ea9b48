using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>
/// Coarser copies of a mesh for when it is far away and small on screen. The mesh's corners are snapped
/// to a grid of cubes; every cube keeps one corner (the average of those in it, so neighbouring faces
/// still meet), triangles whose corners fall into fewer than three cubes vanish, and corners keep apart
/// where their faces point in clearly different directions, so a box stays a box with hard edges.
/// </summary>
public static class MeshLod
{
    /// <summary>Meshes with fewer triangles than this are drawn as they are at every distance.</summary>
    public const int MinTriangles = 60;

    /// <summary>
    /// The mesh snapped to a grid of <paramref name="cells"/> cubes along its longest side; null when that
    /// would not save at least a third of its triangles (a simple shape is already cheap).
    /// </summary>
    public static Mesh? Simplify(Mesh source, int cells)
    {
        var verts = source.Vertices;
        var idx = source.Indices;
        if (verts.Length == 0 || idx.Length / 3 < MinTriangles || cells < 1)
        {
            return null;
        }

        var (min, max) = source.Bounds;
        var size = max - min;
        var step = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / cells;
        if (!(step > 0f))
        {
            return null;
        }

        var normals = source.Normals.Length == verts.Length ? source.Normals : null;
        var uvs = source.UV.Length == verts.Length ? source.UV : null;
        var colors = source.Colors is { } c && c.Length == verts.Length ? c : null;

        // every corner's cube, and each cube's average position
        var cellOf = new long[verts.Length];
        var cellSum = new Dictionary<long, (Vector3 Sum, int Count)>();
        for (var i = 0; i < verts.Length; i++)
        {
            var q = (verts[i] - min) / step;
            var key = Key((int)q.X, (int)q.Y, (int)q.Z);
            cellOf[i] = key;
            cellSum[key] = cellSum.TryGetValue(key, out var s) ? (s.Sum + verts[i], s.Count + 1) : (verts[i], 1);
        }

        // one new corner per cube and facing
        var corner = new int[verts.Length];
        var made = new Dictionary<(long Cell, int Facing), int>();
        var outPos = new List<Vector3>();
        var outNormal = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outColor = new List<Color>();
        for (var i = 0; i < verts.Length; i++)
        {
            var n = normals?[i] ?? Vector3.UnitY;
            var k = (cellOf[i], Facing(n));
            if (!made.TryGetValue(k, out var at))
            {
                at = outPos.Count;
                made[k] = at;
                var s = cellSum[cellOf[i]];
                outPos.Add(s.Sum / s.Count);
                outNormal.Add(Vector3.Zero);
                outUv.Add(uvs?[i] ?? Vector2.Zero);
                outColor.Add(colors?[i] ?? Color.White);
            }

            outNormal[at] += n;
            corner[i] = at;
        }

        var triangles = new List<int>(idx.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], d = idx[t + 2];
            if (cellOf[a] == cellOf[b] || cellOf[b] == cellOf[d] || cellOf[a] == cellOf[d])
            {
                continue;
            }

            int na = corner[a], nb = corner[b], nd = corner[d];

            // a triangle folded over by the snapping would show its back: leave it out
            var face = Vector3.Cross(outPos[nb] - outPos[na], outPos[nd] - outPos[na]);
            var was = Vector3.Cross(verts[b] - verts[a], verts[d] - verts[a]);
            if (Vector3.Dot(face, was) <= 0f || !seen.Add(Sorted(na, nb, nd)))
            {
                continue;
            }

            triangles.Add(na);
            triangles.Add(nb);
            triangles.Add(nd);
        }

        if (triangles.Count == 0 || triangles.Count * 3 > idx.Length * 2)
        {
            return null;
        }

        for (var i = 0; i < outNormal.Count; i++)
        {
            outNormal[i] = MathUtil.SafeNormalize(outNormal[i]);
        }

        return new Mesh(source.Name + "_lod" + cells)
        {
            Vertices = [.. outPos],
            Normals = [.. outNormal],
            UV = [.. outUv],
            Colors = colors is null ? null : [.. outColor],
            Indices = [.. triangles],
        };
    }

    private static long Key(int x, int y, int z) => ((long)(x & 0xFFFFF) << 40) | ((long)(y & 0xFFFFF) << 20) | (long)(z & 0xFFFFF);

    /// <summary>Which of 26 directions (and straight on) a normal points in: faces at a hard edge fall apart.</summary>
    private static int Facing(Vector3 n)
    {
        static int Q(float v) => v > 0.38f ? 2 : v < -0.38f ? 0 : 1;
        return (Q(n.X) * 9) + (Q(n.Y) * 3) + Q(n.Z);
    }

    private static (int, int, int) Sorted(int a, int b, int c)
    {
        if (a > b)
        {
            (a, b) = (b, a);
        }

        if (b > c)
        {
            (b, c) = (c, b);
        }

        if (a > b)
        {
            (a, b) = (b, a);
        }

        return (a, b, c);
    }
}
