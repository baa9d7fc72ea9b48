/*
 * Checks that terrain is the same ground however it is reached: through the height samples, rays
 * and sweeps against the collider, a rolling ball, or the drawn mesh. Heightfield holds a grid of
 * heights in its own coordinates, and TerrainCollider places that grid in the world through its
 * object's transform. Hills sets up rolling terrain for the ray tests, while the others use tiny
 * grids whose heights can be worked out by hand. MeshHeightAt reads the mesh independently of the
 * sampling code.
 */
using System.Numerics;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using P = TitanScope.Engine.Physics.Physics;

namespace TitanScope.Engine.Tests.Physics;

public sealed class TerrainTests
{
    /// <summary>
    /// Away from zero on all axes, so mixing up local and world coordinates makes the tests fail.
    /// </summary>
    private static readonly Vector3 Origin = new(-40, 2, -30);

    private static (TerrainCollider Collider, Heightfield Field) Hills(PhysicsFixture f, Vector3? scale = null)
    {
        // Columns and rows count grid points, so 33 by 25 points make 32 by 24 cells, a field of
        // 80 by 60 units.
        var field = Heightfield.Rolling(seed: 4, columns: 33, rows: 25, spacing: 2.5f, amplitude: 9f, featureSize: 20f);
        var go = new GameObject("terrain") { Layer = TestLayers.Ground };
        go.Transform.Position = Origin;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var collider = go.AddComponent<TerrainCollider>();
        collider.Heightfield = field;
        return (collider, field);
    }

    public static TheoryData<float, float, bool> Points => new()
    {
        // a grid point and a point on a cell's diagonal: rays must not slip between the triangles there
        // (and either neighbour's normal will do)
        { 10f, 5f, true },
        { 11.25f, 6.25f, true },
        { 0.3f, 0.2f, false },
        { 13.1f, 7.9f, false },
        { 37.6f, 21.2f, false },
        { 79.9f, 59.9f, false },
        { 51.2f, 3.7f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_ray_down_lands_on_the_sampled_height_with_the_sampled_normal(float x, float z, bool onAnEdge)
    {
        using var f = new PhysicsFixture();
        var (collider, field) = Hills(f);
        var above = Origin + new Vector3(x, 50, z);

        Assert.True(P.Raycast(above, -Vector3.UnitY, out var hit, 200f));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(Origin.Y + field.SampleHeight(x, z), hit.Point.Y, 3);
        // The field takes local x and z and returns a local height, while the collider takes a
        // world position and returns a world height. Both must agree with the ray.
        Assert.Equal(collider.SampleHeight(above), hit.Point.Y, 3);
        if (!onAnEdge)
        {
            Assert.True(Vector3.Dot(field.SampleNormal(x, z), hit.Normal) > 0.999f, $"normal {hit.Normal} vs {field.SampleNormal(x, z)}");
        }
    }

    [Fact]
    public void A_scaled_terrain_scales_its_heights_and_its_extent()
    {
        using var f = new PhysicsFixture();
        var (collider, field) = Hills(f, new Vector3(2, 0.5f, 2));
        // Horizontal scale is 2, so world offsets 120.6 and 90.4 are the field's 60.3 and 45.2.
        // Unscaled, the field would end at 80 by 60 and the ray would miss.
        var above = Origin + new Vector3(120.6f, 50, 90.4f);
        Assert.True(P.Raycast(above, -Vector3.UnitY, out var hit, 200f));
        // Only the sampled height is halved; the object's own Y is added unscaled.
        Assert.Equal(Origin.Y + (field.SampleHeight(60.3f, 45.2f) * 0.5f), hit.Point.Y, 3);
        Assert.Equal(collider.SampleHeight(above), hit.Point.Y, 3);
        var (min, max) = collider.Bounds;
        Assert.Equal(Origin.X, min.X, 1);
        // The field is 80 wide and doubled to 160, so its far edge is at -40 + 160 = 120.
        Assert.Equal(Origin.X + (field.Width * 2f), max.X, 1);
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches_the_slope()
    {
        using var f = new PhysicsFixture();
        // Nine heights for a 3 by 3 grid with 10 between points; the only raised one is the
        // middle, at (10, 10).
        var field = new Heightfield(3, 3, 10f, [0, 0, 0, 0, 5, 0, 0, 0, 0]);
        var go = new GameObject("mound");
        go.AddComponent<TerrainCollider>().Heightfield = field;

        Assert.True(P.SphereCast(new Vector3(10, 20, 10), 1f, -Vector3.UnitY, out var hit, 50f));

        // the peak pokes up into the sphere's path: its centre stops one radius above it
        Assert.Equal(5f, hit.Point.Y, 2);
        // The centre stops at 5 + 1 = 6, having come down from 20, which makes 14.
        Assert.Equal(14f, hit.Distance, 2);
        Assert.True(P.SphereCast(new Vector3(2, 20, 2), 0.5f, -Vector3.UnitY, out var side, 50f));
        // Between the corner and the peak the ground at (2, 2) is 0 or 1, depending on which way
        // the cell's diagonal runs. The ranges accept either.
        Assert.InRange(side.Point.Y, 0f, 1.01f);
        Assert.InRange(side.Distance, 18f, 19.6f);
    }

    [Fact]
    public void A_ball_rolls_down_a_hill_and_rests_on_the_ground_below()
    {
        using var f = new PhysicsFixture();
        // The heights are 6 at x = 0 and 0 at x = 20 in both rows, a slope that falls 0.3 per unit
        // towards positive X.
        var field = new Heightfield(2, 2, 20f, [6, 0, 6, 0]);
        new GameObject("slope").AddComponent<TerrainCollider>().Heightfield = field;
        var ball = f.Ball(new Vector3(3, 8, 10), radius: 0.5f);
        f.Steps(150);
        var p = ball.Transform.Position;
        Assert.True(p.X > 6f, $"the ball should have rolled downhill, at {p}");
        // The ball's centre is measured straight up from the slope, where a 0.5 radius comes to
        // about 0.52. The range catches a ball that has sunk in or left the ground.
        Assert.InRange(p.Y - field.SampleHeight(p.X, p.Z), 0.3f, 0.7f);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Changed_heights_move_the_ground_at_the_next_query()
    {
        using var f = new PhysicsFixture();
        // Without a heights array the field starts flat at 0, which the first ray confirms.
        var field = new Heightfield(2, 2, 4f);
        new GameObject("pad").AddComponent<TerrainCollider>().Heightfield = field;
        Assert.True(P.Raycast(new Vector3(1.5f, 10, 2.2f), -Vector3.UnitY, out var before, 50f));
        Assert.Equal(0f, before.Point.Y, 3);

        Array.Fill(field.Heights, 3f);
        // The heights were written straight into the array, so the field has to be told. A physics
        // step then runs before the second ray, so the new ground is checked after that step.
        field.MarkChanged();
        f.Steps(1);
        Assert.True(P.Raycast(new Vector3(1.5f, 10, 2.2f), -Vector3.UnitY, out var after, 50f));
        Assert.Equal(3f, after.Point.Y, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(7.3f, 2.2f)]
    [InlineData(9.9f, 0.1f)]
    [InlineData(1.1f, 9.6f)]
    public void The_terrain_mesh_is_the_same_ground_as_the_collider(float x, float z)
    {
        var field = Heightfield.Rolling(seed: 2, columns: 6, rows: 6, spacing: 2f, amplitude: 5f, featureSize: 4f);
        var mesh = new MeshBuilder { Cache = null }.Terrain(field).Build();
        // Within a cell the two can agree only if mesh and sampling split it along the same
        // diagonal. The test points lie off the grid points, where a different split would show.
        Assert.Equal(field.SampleHeight(x, z), MeshHeightAt(mesh, x, z), 4);
    }

    [Fact]
    public void A_heightfield_refuses_sizes_it_cannot_hold()
    {
        // One column makes no cell, zero spacing gives no extent, and a 4 by 4 grid needs 16
        // heights, not 15.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Heightfield(1, 5, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Heightfield(4, 4, 0f));
        Assert.Throws<ArgumentException>(() => new Heightfield(4, 4, 1f, new float[15]));
    }

    /// <summary>Height of the mesh triangle under (x, z), found by barycentric coordinates on X/Z.</summary>
    private static float MeshHeightAt(Mesh m, float x, float z)
    {
        var q = new Vector2(x, z);
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];
            var v0 = new Vector2(b.X - a.X, b.Z - a.Z);
            var v1 = new Vector2(c.X - a.X, c.Z - a.Z);
            var v2 = q - new Vector2(a.X, a.Z);
            // Twice the signed area of the triangle seen from above. Dividing by it cancels the
            // sign, so either winding works. For a triangle standing upright it is 0, u and v
            // become infinite or NaN, and the check below rejects it.
            var d = (v0.X * v1.Y) - (v1.X * v0.Y);
            var u = ((v2.X * v1.Y) - (v1.X * v2.Y)) / d;
            var v = ((v0.X * v2.Y) - (v2.X * v0.Y)) / d;
            // The slack accepts points on an edge that rounding puts just outside both neighbours.
            // The first match wins, which is harmless on a shared edge because both triangles have
            // the same height there.
            if (u >= -1e-5f && v >= -1e-5f && u + v <= 1f + 1e-5f)
            {
                // Starts from corner a and adds the share u of the rise to b and v of the rise to
                // c.
                return a.Y + (u * (b.Y - a.Y)) + (v * (c.Y - a.Y));
            }
        }

        throw new InvalidOperationException("no triangle under the point");
    }
}
