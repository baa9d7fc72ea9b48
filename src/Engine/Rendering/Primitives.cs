/*
 * Builds the vertex, normal, UV and index arrays of simple solids and flat shapes. Get is the
 * cached way in: it picks a builder, passes unit sizes, and hands the same Mesh object to later
 * calls for that type. The builders can also be called directly, and then each call makes a new
 * mesh. Sphere and Capsule lay their vertices in rows from top to bottom and leave the triangles
 * to Grid; the other shapes write their own indices. Triangles a, b, c are ordered so that Cross(b
 * - a, c - a) points along the outward normal, as Mesh.RecalculateNormals expects.
 */
using System.Numerics;

namespace TitanScope.Engine.Rendering;

public enum PrimitiveType
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}

/// <summary>
/// Unit primitive meshes, shared: box 1×1×1, sphere diameter 1, capsule height 2 diameter 1 (on Y),
/// cylinder height 2 diameter 1, plane 10×10 on XZ facing up, quad 1×1 facing -Z.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Doubles as the lock object; Get touches it only while holding that lock.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> Cache = [];

    /// <summary>
    /// Callers receive the cached object itself, so a change to its arrays shows up for every user
    /// of that type. Call a builder directly for a mesh that will be edited.
    /// </summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var mesh))
            {
                // Building under the lock keeps two threads from making separate meshes for one
                // type. Quad is also the fallback: an undefined value such as (PrimitiveType)99
                // gets a quad, cached under that value and named "99".
                mesh = type switch
                {
                    PrimitiveType.Box => Box(Vector3.One),
                    PrimitiveType.Sphere => Sphere(0.5f, 16, 12),
                    PrimitiveType.Capsule => Capsule(0.5f, 2f, 16, 8),
                    PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 16),
                    PrimitiveType.Plane => Plane(10f),
                    _ => Quad(),
                };
                mesh.Name = type.ToString();
                Cache[type] = mesh;
            }

            return mesh;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        // The three directions must be unit axes with Cross(u, v) equal to n, or the face turns
        // inside out. Multiplying by h picks the half-size along each axis: for size (2, 4, 6),
        // the +X face has c = (1, 0, 0), uu = (0, 0, -3) and vv = (0, 2, 0).
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var uu = u * h;
            var vv = v * h;
            // Read before the corners are added, so the indices below refer to this face. Faces
            // share no corners because their normals differ: 24 vertices in all.
            var start = verts.Count;
            verts.Add(c - uu - vv);
            verts.Add(c - uu + vv);
            verts.Add(c + uu + vv);
            verts.Add(c + uu - vv);
            for (var i = 0; i < 4; i++)
            {
                norms.Add(n);
            }

            uvs.Add(new Vector2(0, 0));
            uvs.Add(new Vector2(0, 1));
            uvs.Add(new Vector2(1, 1));
            uvs.Add(new Vector2(1, 0));
            // clockwise seen from outside, like every other primitive
            idx.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh("Box") { Vertices = [.. verts], Normals = [.. norms], UV = [.. uvs], Indices = [.. idx] };
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // Runs one step past the last segment: the final column repeats the first position but
            // has U = 1, so the texture does not run backwards across the seam.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                norms.Add(n);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }

        var idx = Grid(segments, rings);
        return new Mesh("Sphere") { Vertices = [.. verts], Normals = [.. norms], UV = [.. uvs], Indices = idx };
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        // Half the length of the straight wall. Radius 0.5 and height 2 give 0.5; a height below
        // twice the radius gives 0, which leaves a sphere.
        var half = Math.Max(0f, (height / 2f) - radius);
        var rings = (capRings * 2) + 1;
        for (var r = 0; r <= rings; r++)
        {
            // top cap rings, then the seam between the caps, then the bottom cap rings
            var top = r <= capRings;
            // The equator is laid twice, once per cap. With capRings 8, rows 8 and 9 both have k =
            // 8 (phi = 90°) but offsets +half and -half, and the band between them is the wall.
            var k = top ? r : r - 1;
            var phi = MathF.PI * k / (capRings * 2);
            var offset = top ? half : -half;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add((n * radius) + new Vector3(0, offset, 0));
                norms.Add(n);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }

        return new Mesh("Capsule") { Vertices = [.. verts], Normals = [.. norms], UV = [.. uvs], Indices = Grid(segments, rings) };
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        var h = height / 2f;
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            verts.Add((n * radius) + new Vector3(0, h, 0));
            verts.Add((n * radius) - new Vector3(0, h, 0));
            norms.Add(n);
            norms.Add(n);
            uvs.Add(new Vector2((float)s / segments, 0));
            uvs.Add(new Vector2((float)s / segments, 1));
        }

        for (var s = 0; s < segments; s++)
        {
            // Side vertices come in pairs, top at even indices and bottom at odd, so a + 2 is the
            // next top vertex.
            var a = s * 2;
            idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }

        // The caps repeat the rim positions because their normals point up or down, not outwards
        // as on the side.
        foreach (var (y, ny) in new[] { (h, 1f), (-h, -1f) })
        {
            var centre = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            norms.Add(new Vector3(0, ny, 0));
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius));
                norms.Add(new Vector3(0, ny, 0));
                uvs.Add(new Vector2(0.5f + (MathF.Cos(theta) / 2f), 0.5f + (MathF.Sin(theta) / 2f)));
            }

            for (var s = 0; s < segments; s++)
            {
                // The rim runs from +X towards +Z on both caps, so the top needs the opposite
                // index order to face up. Rim vertex s sits at centre + s + 1.
                if (ny > 0)
                {
                    idx.AddRange([centre, centre + s + 2, centre + s + 1]);
                }
                else
                {
                    idx.AddRange([centre, centre + s + 1, centre + s + 2]);
                }
            }
        }

        return new Mesh("Cylinder") { Vertices = [.. verts], Normals = [.. norms], UV = [.. uvs], Indices = [.. idx] };
    }

    public static Mesh Plane(float size)
    {
        // UVs cover 0 to 1 once whatever the size, so a larger plane stretches its texture.
        var h = size / 2f;
        return new Mesh("Plane")
        {
            Vertices = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
    }

    public static Mesh Quad() => new("Quad")
    {
        Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        Indices = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>
    /// Expects rings + 1 rows of segments + 1 vertices, top row first, and returns 6 × segments ×
    /// rings indices. At a pole a whole row shares one point, so one triangle of each cell there
    /// has no area.
    /// </summary>
    private static int[] Grid(int segments, int rings)
    {
        var idx = new List<int>();
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * row) + s;
                // The vertex directly below a: with 16 segments a row holds 17, so a = 17 gives b
                // = 34.
                var b = a + row;
                idx.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        }

        return [.. idx];
    }
}
