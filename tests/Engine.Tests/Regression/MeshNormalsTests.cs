using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Tests.Regression;

/// <summary>A mesh bent every frame recalculates its normals in place instead of making a new array each time.</summary>
public sealed class MeshNormalsTests
{
    [Fact]
    public void Recalculating_normals_keeps_the_array_and_gets_them_right_after_a_bend()
    {
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            Indices = [0, 2, 1],
        };
        mesh.RecalculateNormals();
        var normals = mesh.Normals;
        Assert.All(normals, n => Assert.Equal(-Vector3.UnitZ, n));

        mesh.Vertices[2] = new Vector3(0, 0, 1); // the same triangle laid flat
        mesh.RecalculateNormals();
        Assert.Same(normals, mesh.Normals);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
