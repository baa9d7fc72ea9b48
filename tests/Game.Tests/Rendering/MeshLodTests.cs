using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Tests.Rendering;

public sealed class MeshLodTests
{
    public static TheoryData<string, Surface> Shapes => new()
    {
        // a rounded figure's part and a faceted rock: the two kinds of shape far things are made of
        { "smooth head", Surface.Smooth },
        { "faceted rock", Surface.Flat },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_coarser_copy_has_far_fewer_triangles_keeps_to_the_shape_and_faces_outwards(string what, Surface surface)
    {
        var mesh = surface == Surface.Flat
            ? new MeshBuilder(3, surface).Rock(new Vector3(1.2f, 0.8f, 1f), 0.2f).Build(what)
            : new MeshBuilder(3, surface).Superellipsoid(new Vector3(0.5f, 0.6f, 0.5f), 0.7f, 0.8f).Build(what);
        var source = mesh.Indices.Length / 3;
        var (min, max) = mesh.Bounds;
        var centre = (min + max) / 2f;

        var coarse = MeshLod.Simplify(mesh, 3);

        Assert.NotNull(coarse);
        Assert.InRange(coarse.Indices.Length / 3, 8, source * 2 / 3);
        var (cmin, cmax) = coarse.Bounds;
        Assert.True(Vector3.Min(cmin, min - new Vector3(1e-4f)) == min - new Vector3(1e-4f) && Vector3.Max(cmax, max + new Vector3(1e-4f)) == max + new Vector3(1e-4f), $"the {what} grew out of its bounds");
        Assert.True((cmax - cmin).Length() > (max - min).Length() * 0.6f, $"the {what} shrank to a speck");

        // the coarse triangles wind as the mesh's own do (a folded-over one would show its back)
        Assert.True(Outward(mesh, centre) > 0.9f, "the source shape is not closed round its centre");
        Assert.True(Outward(coarse, centre) > 0.9f, $"triangles of the coarse {what} face the wrong way");
    }

    /// <summary>
    /// The share of triangles wound as the front of a closed shape is: the world winds clockwise seen from
    /// outside, and in its left-handed space a clockwise triangle's cross product points at the viewer.
    /// </summary>
    private static float Outward(Mesh mesh, Vector3 centre)
    {
        var outward = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - centre) > 0f)
            {
                outward++;
            }
        }

        return mesh.Indices.Length == 0 ? 0f : outward * 3f / mesh.Indices.Length;
    }

    [Fact]
    public void A_simple_shape_has_no_coarser_copy()
    {
        var box = new MeshBuilder().Box(new Vector3(2f, 1f, 3f)).Build("crate");
        Assert.Null(MeshLod.Simplify(box, 3));
    }
}
