using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Tests.Desktop;

/// <summary>
/// The desktop renderer culls by winding, so every primitive must wind its triangles the same way:
/// clockwise seen from outside in the left-handed world, which makes the cross product of the first two
/// edges point along the surface normal.
/// </summary>
public sealed class PrimitiveWindingTests
{
    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Triangles_face_along_their_normals(PrimitiveType type)
    {
        var mesh = Primitives.Get(type);
        var wrong = new List<int>();
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // degenerate triangles at the poles
            }

            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            if (Vector3.Dot(face, n) <= 0)
            {
                wrong.Add(i / 3);
            }
        }

        Assert.True(wrong.Count == 0, $"{type}: {wrong.Count} of {mesh.Indices.Length / 3} triangles wind the wrong way (first: {string.Join(",", wrong.Take(5))})");
    }
}
