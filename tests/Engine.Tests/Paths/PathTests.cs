/*
 * Checks positions along waypoint paths and the carts that ride them. Most tests use an L-shaped
 * path of two 10 m legs, open or looped, whose positions can be worked out by hand. Path tests
 * evaluate points directly, while cart tests set a path and speed and then tick a headless host
 * with 0.1 s frames. Positions can be given as distance, as waypoint units or as a fraction of the
 * whole, and the same place is checked across units.
 */
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Paths;

namespace TitanScope.Engine.Tests.Paths;

public sealed class PathTests
{
    // an L of two 10 m legs; zero tangents make straight segments
    private static WaypointPath LPath(bool looped = false)
    {
        var p = new GameObject("path").AddComponent<WaypointPath>();
        p.Waypoints = [new(new Vector3(0, 0, 0)), new(new Vector3(10, 0, 0)), new(new Vector3(10, 0, 10))];
        p.Looped = looped;
        return p;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// On the 20 m path, distance 15 and waypoint position 1.5 are the same point, halfway along
    /// the second leg. A normalized 0.25 is 5 m.
    /// </summary>
    [Theory]
    [InlineData(PositionUnits.Distance, 15f, 10f, 5f)]
    [InlineData(PositionUnits.PathUnits, 1.5f, 10f, 5f)]
    [InlineData(PositionUnits.PathUnits, 1f, 10f, 0f)]
    [InlineData(PositionUnits.Normalized, 0.25f, 5f, 0f)]
    [InlineData(PositionUnits.Distance, 99f, 10f, 10f)] // clamped to the end of an open path
    [InlineData(PositionUnits.Distance, -3f, 0f, 0f)]
    public void Positions_in_each_unit(PositionUnits units, float pos, float x, float z)
    {
        using var host = new HeadlessHost();
        var p = LPath();
        Assert.Equal(20f, p.PathLength, 1);
        Near(new Vector3(x, 0, z), p.EvaluatePosition(pos, units));
    }

    [Fact]
    public void Units_convert_both_ways_and_the_placement_scales_lengths()
    {
        using var host = new HeadlessHost();
        var p = LPath();
        Assert.Equal(1.5f, p.ToPathUnits(15f, PositionUnits.Distance), 2);
        Assert.Equal(15f, p.FromPathUnits(1.5f, PositionUnits.Distance), 1);
        // The length was already used at scale 1 above, so reading 40 here shows that it follows
        // later changes to the transform.
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        p.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(40f, p.PathLength, 1);
        // The local point (10,0,5) is doubled and then raised by 5.
        Near(new Vector3(20, 5, 10), p.EvaluatePosition(1.5f));
        Near(Vector3.UnitZ, Vector3.Normalize(p.EvaluateTangent(1.5f)));
    }

    [Fact]
    public void A_looped_path_closes_back_to_its_first_waypoint()
    {
        using var host = new HeadlessHost();
        var p = LPath(looped: true);
        // Looping adds a third span from the last waypoint back to the first, √200 or about 14.14
        // m long. Position 2.5 is its middle, and 3.5 wraps by 3 to 0.5.
        Assert.Equal(3f, p.MaxPos);
        Assert.Equal(20f + MathF.Sqrt(200f), p.PathLength, 1);
        Near(new Vector3(5, 0, 5), p.EvaluatePosition(2.5f));
        Near(new Vector3(5, 0, 0), p.EvaluatePosition(3.5f)); // wraps
    }

    [Fact]
    public void A_smooth_path_passes_through_every_waypoint_with_a_continuous_direction()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("smooth").AddComponent<SmoothPath>();
        p.Waypoints = [new(new Vector3(0, 0, 0)), new(new Vector3(10, 0, 0)), new(new Vector3(10, 0, 10))];
        Near(new Vector3(10, 0, 0), p.EvaluatePosition(1f));
        // The samples lie just before and after waypoint 1. On the straight-legged path these
        // directions would be perpendicular, with a dot product of 0.
        var before = Vector3.Normalize(p.EvaluateTangent(0.999f));
        var after = Vector3.Normalize(p.EvaluateTangent(1.001f));
        Assert.True(Vector3.Dot(before, after) > 0.99f);
        Assert.True(p.PathLength > 20f * 0.7f);
    }

    [Fact]
    public void The_cart_moves_in_distance_units_in_game_time_and_stops_at_the_end_once()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var path = LPath();
        var cart = new GameObject("cart").AddComponent<DollyCart>();
        cart.Path = path;
        cart.Speed = 5f;
        var ends = 0;
        cart.ReachedEnd += _ => ends++;
        host.Tick(20); // 2 s
        Assert.Equal(10f, cart.Position, 1);
        // The wider tolerance of 0.6 allows for one frame of travel, 5 × 0.1 = 0.5 m, around the
        // corner.
        Near(new Vector3(10, 0, 0), cart.Transform.Position, 0.6f);
        // Frames still run at time scale 0, but no game time passes, so the cart must not move.
        host.Engine.Clock.TimeScale = 0f;
        host.Tick(10);
        Assert.Equal(10f, cart.Position, 1);
        host.Engine.Clock.TimeScale = 1f;
        // Four seconds would cover 20 m with only 10 m left. The cart must stop at the end, and
        // the many further frames there must not raise the event again.
        host.Tick(40);
        Assert.Equal(path.PathLength, cart.Position, 3);
        Near(new Vector3(10, 0, 10), cart.Transform.Position);
        Assert.Equal(1, ends);
        Near(Vector3.UnitZ, cart.Transform.Forward);
    }

    [Fact]
    public void A_cart_in_waypoint_units_reaches_waypoint_k_at_position_k_and_wraps_on_a_loop()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var path = LPath(looped: true);
        var cart = new GameObject("cart").AddComponent<DollyCart>();
        cart.Path = path;
        cart.PositionUnits = PositionUnits.PathUnits;
        // The speed is in the chosen unit, here one waypoint per second, so ten frames reach
        // waypoint 1.
        cart.Speed = 1f;
        host.Tick(10);
        Assert.Equal(1f, cart.Position, 3);
        Near(new Vector3(10, 0, 0), cart.Transform.Position);
        host.Tick(25); // 3.5 → wraps to 0.5
        Assert.Equal(0.5f, cart.Position, 3);

        // Position 0.5 is half of the first 10 m leg, so the same place reads 5 in distance.
        cart.SetPositionUnits(PositionUnits.Distance); // keeps its place
        Assert.Equal(5f, cart.Position, 1);
    }

    [Fact]
    public void A_disabled_cart_or_one_with_speed_zero_stays_put()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var cart = new GameObject("cart").AddComponent<DollyCart>();
        cart.Path = LPath();
        cart.Speed = 3f;
        host.Tick(5);
        var pos = cart.Position;
        cart.Enabled = false;
        host.Tick(5);
        Assert.Equal(pos, cart.Position);
        // The cart is enabled again first, so that zero speed is the only thing holding it still.
        cart.Enabled = true;
        // Writing m_Speed must act on the cart as Speed does, and m_Position must read the same
        // value as Position.
        cart.m_Speed = 0f;
        host.Tick(5);
        Assert.Equal(pos, cart.m_Position);
    }
}
