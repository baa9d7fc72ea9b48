/*
 * Gathers shapes into vertex and index lists that only grow, then copies them out as a Mesh.
 * MeshBuilder.BuildUnique calls Append once per recorded command. Append transforms the positions
 * into a scratch list, takes the flat or the smooth path, and last adds back faces if the surface
 * asks for them. Scratch lists are refilled for each shape that uses them, so shape indices must
 * be offset by the vertices already gathered.
 */
using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>
/// Places, shades and paints one shape at a time and gathers the results into one mesh's arrays.
/// </summary>
internal sealed class MeshAssembler
{
    /// <summary>
    /// Positions, normals, uvs and colors run in parallel: a vertex adds one entry to all four,
    /// because one index addresses them together.
    /// </summary>
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    private readonly Dictionary<(long, long, int), int> smoothing = [];
    private readonly List<Vector3> placed = [];
    private readonly List<Vector3> accumulated = [];
    private readonly List<int> smoothSlot = [];

    public void Append(ShapeScratch shape, Matrix4x4 placement, Paint paint, Surface surface, int seed)
    {
        if (shape.Count == 0 || shape.Triangles.Count < 3)
        {
            return;
        }

        placed.Clear();
        foreach (var p in shape.Positions)
        {
            placed.Add(Vector3.Transform(p, placement));
        }

        // a mirroring placement turns the triangles inside out unless their order turns too
        var mirrored = placement.GetDeterminant() < 0f;
        var flat = (surface & Surface.Flat) != 0;
        var given = shape.GivenNormals.Count == shape.Count;
        // Remembered before anything is added, so the back-face pass covers this shape's triangles
        // and not those of earlier shapes.
        var firstTriangle = indices.Count;
        if (flat)
        {
            AppendFlat(shape, paint, seed, mirrored);
        }
        else
        {
            AppendSmooth(shape, placement, paint, seed, mirrored, given);
        }

        if ((surface & Surface.DoubleSided) != 0)
        {
            AppendBackFaces(firstTriangle);
        }
    }

    public Mesh ToMesh(string name) => new(name)
    {
        Vertices = [.. positions],
        Normals = [.. normals],
        UV = [.. uvs],
        Colors = [.. colors],
        Indices = [.. indices],
    };

    private void AppendFlat(ShapeScratch shape, Paint paint, int seed, bool mirrored)
    {
        var tris = shape.Triangles;
        var given = shape.GivenColors.Count == shape.Count;
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            var ia = tris[i];
            // Swapping two corners ahead of the cross product turns winding and normal together: a
            // mirrored (0, 1, 2) is emitted as (0, 2, 1).
            var ib = mirrored ? tris[i + 2] : tris[i + 1];
            var ic = mirrored ? tris[i + 1] : tris[i + 2];
            var a = placed[ia];
            var b = placed[ib];
            var c = placed[ic];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product is twice the area long, so this drops triangles under about 5e-8
            // square units, too thin for a reliable normal.
            if (face.LengthSquared() < 1e-14f)
            {
                continue;
            }

            face = Vector3.Normalize(face);

            // one noise value per face, so facets read as separate stones and planks
            var noise = paint.Noise == 0f ? 0.5f : ValueNoise.Fractal(seed, (a + b + c) / (3f * MathF.Max(paint.NoiseSize, 1e-3f)));
            foreach (var k in (ReadOnlySpan<int>)[ia, ib, ic])
            {
                indices.Add(positions.Count);
                positions.Add(placed[k]);
                normals.Add(face);
                uvs.Add(shape.UV[k]);
                var colour = paint.At(shape.Along[k], noise);
                colors.Add(given ? shape.GivenColors[k] * colour : colour);
            }
        }
    }

    private void AppendSmooth(ShapeScratch shape, Matrix4x4 placement, Paint paint, int seed, bool mirrored, bool givenNormals)
    {
        var tris = shape.Triangles;
        var n = shape.Count;
        var baseIndex = positions.Count;
        smoothSlot.Clear();
        accumulated.Clear();
        if (givenNormals)
        {
            Matrix4x4.Invert(placement, out var inverse);
            // The inverse transpose keeps normals perpendicular under uneven scale: stretching X
            // by 2 sends (1, 1, 0) to (0.5, 1, 0) before normalising. It carries a mirror's sign
            // too, so no flip is needed here.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < n; i++)
            {
                var nrm = MathUtil.SafeNormalize(Vector3.TransformNormal(shape.GivenNormals[i], normalMatrix));
                accumulated.Add(nrm);
                smoothSlot.Add(i);
            }
        }
        else
        {
            // corners at one place in one smoothing group share a normal, so seams and poles shade as one
            smoothing.Clear();
            for (var i = 0; i < n; i++)
            {
                // Positions match after rounding to steps of 0.0001. The group is part of the key,
                // so coincident corners in different groups keep separate normals and a hard edge.
                var key = (Quantise(placed[i].X, placed[i].Y), Quantise(placed[i].Z, 0f), shape.Groups[i]);
                if (!smoothing.TryGetValue(key, out var slot))
                {
                    slot = accumulated.Count;
                    accumulated.Add(Vector3.Zero);
                    smoothing[key] = slot;
                }

                smoothSlot.Add(slot);
            }

            for (var i = 0; i + 2 < tris.Count; i += 3)
            {
                var a = placed[tris[i]];
                var b = placed[tris[i + 1]];
                var c = placed[tris[i + 2]];
                // Left unnormalised so larger triangles pull the shared normal harder. Corners are
                // read in unmirrored order, hence the sign change below.
                var face = Vector3.Cross(b - a, c - a);
                if (mirrored)
                {
                    face = -face;
                }

                accumulated[smoothSlot[tris[i]]] += face;
                accumulated[smoothSlot[tris[i + 1]]] += face;
                accumulated[smoothSlot[tris[i + 2]]] += face;
            }
        }

        var givenColors = shape.GivenColors.Count == n;
        var noiseScale = 1f / MathF.Max(paint.NoiseSize, 1e-3f);
        for (var i = 0; i < n; i++)
        {
            // Each corner keeps its own vertex even where the normal is shared, since UV and
            // colour can differ. Shape order puts corner i at baseIndex + i.
            positions.Add(placed[i]);
            normals.Add(MathUtil.SafeNormalize(accumulated[smoothSlot[i]]));
            uvs.Add(shape.UV[i]);
            var noise = paint.Noise == 0f ? 0.5f : ValueNoise.Fractal(seed, placed[i] * noiseScale);
            var colour = paint.At(shape.Along[i], noise);
            colors.Add(givenColors ? shape.GivenColors[i] * colour : colour);
        }

        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            var a = tris[i];
            var b = mirrored ? tris[i + 2] : tris[i + 1];
            var c = mirrored ? tris[i + 1] : tris[i + 2];
            // Only the triangle is skipped; its vertices stay, so the other offsets hold. Shapes
            // with given normals keep even collapsed triangles.
            if (!givenNormals && Vector3.Cross(placed[b] - placed[a], placed[c] - placed[a]).LengthSquared() < 1e-14f)
            {
                continue;
            }

            indices.Add(baseIndex + a);
            indices.Add(baseIndex + b);
            indices.Add(baseIndex + c);
        }
    }

    /// <summary>A reversed copy of every triangle from <paramref name="firstTriangle"/>, with its own flipped normals.</summary>
    private void AppendBackFaces(int firstTriangle)
    {
        // Fixed before the loop, which appends to the same list and would otherwise go on to
        // reverse its own output.
        var end = indices.Count;
        var remap = new Dictionary<int, int>();
        for (var i = firstTriangle; i < end; i += 3)
        {
            var a = Back(indices[i], remap);
            var b = Back(indices[i + 1], remap);
            var c = Back(indices[i + 2], remap);
            indices.Add(a);
            indices.Add(c);
            indices.Add(b);
        }
    }

    private int Back(int front, Dictionary<int, int> remap)
    {
        // Triangles sharing a front vertex share its back copy, so a smooth quad of 4 vertices
        // gains 4 and not 6.
        if (!remap.TryGetValue(front, out var back))
        {
            back = positions.Count;
            positions.Add(positions[front]);
            normals.Add(-normals[front]);
            uvs.Add(uvs[front]);
            colors.Add(colors[front]);
            remap[front] = back;
        }

        return back;
    }

    /// <summary>
    /// Packs a into the upper 32 bits and b into the lower. The uint cast stops a negative b from
    /// sign-extending over a: 0.0001 and -0.0001 give 0x1FFFFFFFF.
    /// </summary>
    private static long Quantise(float a, float b) =>
        ((long)MathF.Round(a * 1e4f) << 32) ^ (uint)(int)MathF.Round(b * 1e4f);
}
