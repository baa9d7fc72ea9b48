/*
 * Runs particle systems, a trail and a line through simulated frames and checks how many particles
 * live, where they are and when playback ends. A test creates its HeadlessHost first, with the
 * frame length it needs, then adds the component and adjusts its settings before ticking. Burst
 * builds the common case, a system that emits a fixed number at time zero. The expected counts
 * follow from frames times frame length, so changing either means working them out again.
 */
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Tests.Effects;

public sealed class ParticleTests
{
    /// <summary>
    /// Call it with a host already running. A rate of zero leaves the burst as the only source, and
    /// the fixed seed makes random choices repeat. With a duration of 1 s, a looping system bursts
    /// once a second.
    /// </summary>
    private static ParticleSystem Burst(int n, float life, bool loop = false)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.SetSeed(1);
        ps.Main.Loop = loop;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = life;
        ps.Main.StartSpeed = 2f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, n));
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_and_they_die_after_their_lifetime()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        // A life of 0.55 s ends between two frames: after five frames the particles are 0.5 s old
        // and alive, after six 0.6 s and gone.
        var ps = Burst(30, 0.55f);
        host.Tick();
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.Tick(4); // 0.5 s old
        Assert.Equal(30, ps.ParticleCount);
        host.Tick();
        Assert.Equal(0, ps.ParticleCount);
        host.Tick(6); // past the cycle: no second burst, and the system has finished
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void A_looping_burst_repeats_every_cycle_and_the_cap_holds()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var ps = Burst(8, 5f, loop: true);
        ps.Main.MaxParticles = 20;
        // 2.5 s hold bursts at 0, 1 and 2 s, 24 particles in all. None has reached its 5 s, so
        // only the cap explains 20.
        host.Tick(25); // three cycles begun
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void Rate_emits_per_second_of_game_time_and_stops_with_the_time_scale()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var ps = new GameObject("smoke").AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 10f;
        ps.Main.Duration = 5f;
        ps.Emission.RateOverTime = 40f;
        // Twenty frames of 0.05 s are one second, which gives 40 particles; the range forgives one
        // for rounding. The 10 s lifetime rules out deaths.
        host.Tick(20);
        Assert.InRange(ps.ParticleCount, 39, 41);
        host.Engine.Clock.TimeScale = 0f;
        host.Tick(20);
        Assert.InRange(ps.ParticleCount, 39, 41);
    }

    [Fact]
    public void Gravity_size_and_colour_over_life_and_stop_with_clear()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var ps = Burst(5, 1f);
        ps.Main.StartSpeed = 0f;
        ps.Main.GravityModifier = 1f;
        ps.Main.StartSize = 2f;
        ps.Shape.ShapeType = ParticleShapeType.Point;
        ps.SizeOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Gradient = ColorGradient.FadeOut(Color.Red);
        host.Tick(5); // particles born in a frame age with it: 0.5 s of life
        var buf = new Particle[10];
        Assert.Equal(5, ps.GetParticles(buf));
        Assert.True(buf[0].Velocity.Y < -4f);
        // Half of the one-second life is over, so the size has shrunk from 2 to 1 and the fade has
        // brought alpha to 0.5.
        Assert.Equal(1f, buf[0].Size, 2);
        Assert.Equal(0.5f, buf[0].Color.A, 2);
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Local_particles_move_with_their_object_world_particles_stay()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var local = Burst(3, 5f);
        var world = Burst(3, 5f);
        local.Main.StartSpeed = world.Main.StartSpeed = 0f;
        world.Main.SimulationSpace = ParticleSimulationSpace.World;
        host.Tick();
        local.Transform.Position = new Vector3(100, 0, 0);
        world.Transform.Position = new Vector3(100, 0, 0);
        // No frame runs between the move and these reads, so ToWorld has to apply the object's
        // current placement to local particles and ignore it for world ones. The bounds leave 2
        // units for the offset at spawning.
        var lp = local.LiveParticles[0];
        var wp = world.LiveParticles[0];
        Assert.True(local.ToWorld(lp).X > 98f);
        Assert.True(world.ToWorld(wp).X < 2f);
    }

    [Fact]
    public void Mesh_shape_emits_from_the_vertices_and_game_code_can_rewrite_particles()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var ps = Burst(50, 5f);
        ps.Main.StartSpeed = 0f;
        var mesh = new Mesh { Vertices = [new Vector3(3, 0, 0), new Vector3(0, 3, 0)], Normals = [Vector3.UnitX, Vector3.UnitY] };
        ps.Shape.ShapeType = ParticleShapeType.Mesh;
        ps.Shape.Mesh = mesh;
        host.Tick();
        // With zero start speed the particles stay on their vertex, so exact comparison works.
        foreach (var p in ps.LiveParticles)
        {
            Assert.True(p.Position == new Vector3(3, 0, 0) || p.Position == new Vector3(0, 3, 0));
        }

        var buf = new Particle[64];
        var n = ps.GetParticles(buf);
        buf[0].Position = new Vector3(7, 7, 7);
        buf[1].RemainingLifetime = 0f; // killed by the writer
        // Writes the n entries back: the one with no life left is dropped, taking 50 to 49, and
        // entry 0 keeps its place.
        ps.SetParticles(buf, n);
        Assert.Equal(49, ps.ParticleCount);
        Assert.Equal(new Vector3(7, 7, 7), ps.LiveParticles[0].Position);
    }

    [Fact]
    public void A_pooled_effect_switched_on_again_plays_again_from_empty()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var ps = Burst(12, 5f);
        host.Tick(3);
        Assert.Equal(12, ps.ParticleCount);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        host.Tick();
        // Twelve and not 24: the first burst lives 5 s and would still count had it not been
        // cleared.
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Prewarm_starts_a_looping_system_full()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var go = new GameObject("rain");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = 10f;
        ps.Main.Prewarm = true;
        ps.Emission.RateOverTime = 100f;
        ps.Play();
        // Read straight after Play, without a single tick, so the particles can only come from
        // prewarming.
        Assert.InRange(ps.ParticleCount, 95, 100);
    }

    [Fact]
    public void A_trail_forgets_old_points_and_a_line_reports_world_points()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var go = new GameObject("bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        for (var i = 0; i < 5; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            host.Tick();
        }

        // The trail gains a point per 0.1 s frame and keeps it for 0.3 s, so three remain, or four
        // if the one right at the limit still counts.
        Assert.InRange(trail.PositionCount, 3, 4);
        trail.Emitting = false;
        host.Tick(5);
        Assert.Equal(0, trail.PositionCount);

        var lineGo = new GameObject("beam");
        lineGo.Transform.Position = new Vector3(0, 10, 0);
        var line = lineGo.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 5)]);
        var pts = new List<Vector3>();
        line.GetWorldPositions(pts);
        // The point (0, 0, 5) is local to the beam, so the object's position (0, 10, 0) is added
        // to it.
        Assert.Equal(new Vector3(0, 10, 5), pts[1]);
        Assert.Contains(line, host.Engine.GetSystem<EffectsSystem>().Lines);
    }
}
