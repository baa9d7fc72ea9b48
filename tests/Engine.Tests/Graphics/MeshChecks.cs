using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Tests.Graphics;

/// <summary>Geometry facts about a mesh that hold whatever built it.</summary>
internal static class MeshChecks
{
    /// <summary>Signed volume: positive when every triangle faces out of a closed surface.</summary>
    public static float Volume(Mesh m)
    {
        var v = 0f;
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];

            // outward faces have Cross(b - a, c - a) pointing away: this sum is then positive
            v += Vector3.Dot(a, Vector3.Cross(b, c));
        }

        return v / 6f;
    }

    public static Vector3 FaceNormal(Mesh m, int triangle)
    {
        var a = m.Vertices[m.Indices[triangle * 3]];
        var b = m.Vertices[m.Indices[(triangle * 3) + 1]];
        var c = m.Vertices[m.Indices[(triangle * 3) + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    /// <summary>Arrays agree in length, indices are in range, normals are unit length.</summary>
    public static void AssertWellFormed(Mesh m)
    {
        Assert.True(m.Indices.Length > 0);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UV.Length);
        Assert.Equal(m.Vertices.Length, m.Colors!.Length);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    /// <summary>Every corner's normal leans the way its triangle faces (no shading turned inside out).</summary>
    public static void AssertNormalsAgreeWithWinding(Mesh m, float minDot = 0f)
    {
        for (var t = 0; t < m.Indices.Length / 3; t++)
        {
            var face = FaceNormal(m, t);
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Dot(face, m.Normals[m.Indices[(t * 3) + k]]) > minDot, $"triangle {t} corner {k}");
            }
        }
    }
}
