/*
 * Edits a Mesh the caller already holds, by extension methods that read its arrays, work out new
 * contents and store them back on the same object. UVs, and colours where present, are carried
 * along only if their length matches the vertex count; otherwise they are dropped or, in
 * FlipWinding, left alone. A mesh from MeshCache is shared by its users, so edit one made by
 * MeshBuilder.BuildUnique instead.
 */
using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>Edits of finished meshes: welding, normals, winding. Each marks the mesh changed.</summary>
public static class MeshOps
{
    /// <summary>
    /// Merges vertices closer than <paramref name="tolerance"/> into one (the first one's colour and UV stay),
    /// drops triangles that collapse, and gives the result smooth normals. Returns the number of vertices removed.
    /// </summary>
    public static int Weld(this Mesh mesh, float tolerance = 1e-4f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // The floor keeps the divisions below finite when the tolerance is 0, in which case only
        // equal positions merge.
        var cell = MathF.Max(tolerance, 1e-7f);
        var verts = mesh.Vertices;
        var map = new int[verts.Length];
        var kept = new List<int>();
        var grid = new Dictionary<(int, int, int), List<int>>();
        for (var i = 0; i < verts.Length; i++)
        {
            var p = verts[i];
            // Cells are at least as wide as the tolerance, so a match is at most one cell away on
            // each axis. With 0.1, x = 0.09 and x = 0.11 fall in cells 0 and 1 yet lie 0.02 apart.
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
            var found = -1;

            // a neighbour within tolerance can sit in the next cell over
            for (var dx = -1; dx <= 1 && found < 0; dx++)
            {
                for (var dy = -1; dy <= 1 && found < 0; dy++)
                {
                    for (var dz = -1; dz <= 1 && found < 0; dz++)
                    {
                        if (!grid.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out var bucket))
                        {
                            continue;
                        }

                        foreach (var k in bucket)
                        {
                            // Compares with kept vertices only, so merging does not chain: with
                            // tolerance 0.1, points at 0, 0.08 and 0.16 leave two, as the third is
                            // too far from the first.
                            if (Vector3.DistanceSquared(verts[kept[k]], p) <= tolerance * tolerance)
                            {
                                found = k;
                                break;
                            }
                        }
                    }
                }
            }

            if (found < 0)
            {
                // Buckets and map hold positions in the kept list, which become the new vertex
                // numbers; kept itself holds the old ones.
                found = kept.Count;
                kept.Add(i);
                if (!grid.TryGetValue(key, out var list))
                {
                    grid[key] = list = [];
                }

                list.Add(found);
            }

            map[i] = found;
        }

        var indices = new List<int>(mesh.Indices.Length);
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var a = map[mesh.Indices[i]];
            var b = map[mesh.Indices[i + 1]];
            var c = map[mesh.Indices[i + 2]];
            // Two corners merged into one vertex leave a triangle without area.
            if (a != b && b != c && a != c)
            {
                indices.Add(a);
                indices.Add(b);
                indices.Add(c);
            }
        }

        var removed = verts.Length - kept.Count;
        mesh.Vertices = [.. kept.Select(k => verts[k])];
        // Tested against the old array's length, since mesh.Vertices has already been replaced.
        mesh.UV = mesh.UV.Length == verts.Length ? [.. kept.Select(k => mesh.UV[k])] : [];
        mesh.Colors = mesh.Colors is { } colors && colors.Length == verts.Length ? [.. kept.Select(k => colors[k])] : null;
        mesh.Indices = [.. indices];
        // The old normals still follow the old vertex numbering, so they must be rebuilt after
        // vertices and indices are set.
        mesh.RecalculateNormals();
        return removed;
    }

    /// <summary>Gives every triangle its own corners and its face normal: the faceted look.</summary>
    public static void MakeFlat(this Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var hasUv = mesh.UV.Length == v.Length;
        var colors = mesh.Colors is { } c && c.Length == v.Length ? c : null;
        // One vertex per index, as a shared corner could hold only one normal: a cube of 8
        // vertices and 36 indices ends with 36 vertices.
        var pos = new Vector3[idx.Length];
        var nrm = new Vector3[idx.Length];
        var uv = new Vector2[hasUv ? idx.Length : 0];
        var col = colors is null ? null : new Color[idx.Length];
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var face = MathUtil.SafeNormalize(Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]));
            for (var k = 0; k < 3; k++)
            {
                pos[i + k] = v[idx[i + k]];
                nrm[i + k] = face;
                if (hasUv)
                {
                    uv[i + k] = mesh.UV[idx[i + k]];
                }

                if (col is not null)
                {
                    col[i + k] = colors![idx[i + k]];
                }
            }
        }

        mesh.Vertices = pos;
        mesh.Normals = nrm;
        mesh.UV = uv;
        mesh.Colors = col;
        // Corners were written in drawing order, so the indices simply count up.
        mesh.Indices = [.. Enumerable.Range(0, idx.Length)];
        mesh.MarkChanged();
    }

    /// <summary>Turns every triangle round and its normals with it (inside out).</summary>
    public static void FlipWinding(this Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var idx = mesh.Indices;
        // Swaps within the array it was handed and assigns nothing back, as does the normal loop
        // below, so other holders of these arrays see the change.
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }

        var n = mesh.Normals;
        for (var i = 0; i < n.Length; i++)
        {
            n[i] = -n[i];
        }

        mesh.MarkChanged();
    }

    /// <summary>Appends a reversed copy of every triangle with flipped normals, so both faces show and light right.</summary>
    public static void MakeDoubleSided(this Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // Taken before the vertices double, as it is both the length the other arrays must match
        // and the offset to the back copies.
        var count = mesh.Vertices.Length;
        var colors = mesh.Colors is { } c && c.Length == count ? c : null;
        mesh.Vertices = [.. mesh.Vertices, .. mesh.Vertices];
        mesh.Normals = mesh.Normals.Length == count ? [.. mesh.Normals, .. mesh.Normals.Select(n => -n)] : [];
        mesh.UV = mesh.UV.Length == count ? [.. mesh.UV, .. mesh.UV] : [];
        mesh.Colors = colors is null ? null : [.. colors, .. colors];
        var idx = mesh.Indices;
        var back = new int[idx.Length];
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            // Swapping the last two corners reverses the winding: with 4 vertices, (0, 1, 2) gets
            // the back face (4, 6, 5).
            back[i] = idx[i] + count;
            back[i + 1] = idx[i + 2] + count;
            back[i + 2] = idx[i + 1] + count;
        }

        mesh.Indices = [.. idx, .. back];
        // Missing or mismatched normals were emptied above; they can be rebuilt only now that both
        // sides' indices are in place.
        if (mesh.Normals.Length == 0)
        {
            mesh.RecalculateNormals();
        }

        mesh.MarkChanged();
    }
}
