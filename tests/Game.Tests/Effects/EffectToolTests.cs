/*
 * Runs the visual effects frame by frame without a display and checks particle counts, positions,
 * materials and callbacks. Each test that needs the engine owns a GameFixture, whose Host moves
 * time on with Tick, RunFor or RunUntil. Coins are followed from a bare particle system with
 * steering, through a hand-built reward panel, to the panel opened by UIManager. The other tests
 * cover outlines, the wave line and the registered effect prefabs. Preferences, sounds and
 * resources are static, so tests that play coin effects set them up before the first frame.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Audio;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Storage;
using TitanScope.Game.Framework.Content.Fx;
using TitanScope.Game.Framework.Effects;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Tests.Effects;

public sealed class ParticleFlyTests
{
    /// <summary>
    /// The fixed seed makes runs repeatable, and PlayOnAwake is off so that the test or the
    /// component under test decides the start. World space lets particle positions be compared
    /// directly with the target's world position.
    /// </summary>
    private static ParticleSystem CoinSystem(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.SetSeed(3);
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = 1.2f;
        ps.Main.StartSpeed = 3f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.ShapeType = ParticleShapeType.Sphere;
        return ps;
    }

    /// <summary>
    /// In-memory preferences keep the sound settings independent of the machine, and the two coin
    /// sounds get clips of zero samples. Call it after the fixture exists and before coins play.
    /// </summary>
    private static void QuietSounds()
    {
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SoundManager.ResetState();
        Resources.Register("Audio/gold_collect", static () => AudioClip.Create("gold_collect", new float[50], 1, 1000));
        Resources.Register("Audio/gold_get", static () => AudioClip.Create("gold_get", new float[50], 1, 1000));
    }

    [Fact]
    public void A_large_reward_emits_at_most_500_coins_at_its_count_per_second()
    {
        using var f = new GameFixture();
        QuietSounds();
        var go = new GameObject("coins");
        var ps = CoinSystem(go);
        var target = go.AddComponent<ParticleSystemTarget>();
        var counter = new GameObject("counter");
        // The reward sets the emission rate directly, while the number of coins alive is capped at
        // 500.
        target.Play(new Vector3(1, 2, 3), counter.Transform, 1200);
        Assert.Equal(500, ps.Main.MaxParticles);
        Assert.Equal(1200f, ps.Emission.RateOverTime);
        Assert.True(ps.Main.Prewarm);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.Same(counter.Transform, target.Target);
        // At 1200 a second, 0.8 s would give 960 coins, so a count of exactly 500 shows the cap at
        // work and not a slow emission.
        f.Host.RunFor(0.8f);
        Assert.Equal(500, ps.ParticleCount);
    }

    [Fact]
    public void A_coin_with_three_tenths_of_a_second_left_moves_half_way()
    {
        using var f = new GameFixture();
        QuietSounds();
        var go = new GameObject("coins");
        var ps = CoinSystem(go);
        // Without gravity the steering is what moves the coin, so the distance covered can be
        // checked exactly.
        ps.Main.GravityModifier = 0f;
        var steer = go.AddComponent<ParticleSystemFly>();
        var target = new GameObject("counter");
        target.Transform.Position = new Vector3(10, 0, 0);
        steer.Target = target.Transform;
        var dt = f.Host.FrameSeconds;
        // One frame of lifetime is added because the tick ages the coin before the steering sees
        // it. At 0.3 s left the pull covers half the distance: from X 0 towards 10 gives 5.
        ps.SetParticles([new Particle { Position = Vector3.Zero, StartLifetime = 2f, RemainingLifetime = 0.3f + dt }], 1);
        f.Host.Tick(); // the frame ages it to 0.3 s, then the steering pulls
        Assert.Equal(5f, ps.LiveParticles[0].Position.X, 3);
    }

    [Fact]
    public void Coins_arriving_together_give_one_tick_and_the_end_is_raised_once()
    {
        using var f = new GameFixture();
        QuietSounds();
        var go = new GameObject("coins");
        var ps = CoinSystem(go);
        var steer = go.AddComponent<ParticleSystemTarget>();
        steer.needFinishSound = true;
        var ends = 0;
        steer.ED_OnPlayEnd += () => ends++;
        steer.Target = new GameObject("counter").Transform;
        ps.Main.StartLifetime = 0.5f;
        // The steady rate is switched off so that a single burst of 40 coins with equal lifetimes
        // remains; they all end in the same frame.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 40));
        ps.Play();
        // The growth of sAutomaticId stands for the number of sounds started. It is read as a
        // difference because the starting value does not matter. Forty arrivals must add 1, not
        // 40.
        var before = SoundManager.sAutomaticId;
        f.Host.RunFor(2f);
        Assert.Equal(1, SoundManager.sAutomaticId - before);
        Assert.Equal(1, ends);
        Assert.False(steer.isAlive);
    }

    /// <summary>
    /// Builds the panel's tree by hand. ParticleFly takes "pos" as its landing point, and
    /// goldParticle sits one level deeper, under holder, so the search has to reach beyond direct
    /// children. Without "pos" the panel has nowhere to send coins.
    /// </summary>
    private static GameObject Panel(bool withPos)
    {
        var root = new GameObject("ParticleFly");
        if (withPos)
        {
            var pos = new GameObject("pos");
            pos.Transform.SetParent(root.Transform);
            pos.Transform.LocalPosition = new Vector3(0, 5, 0);
        }

        var holder = new GameObject("holder");
        holder.Transform.SetParent(root.Transform);
        var gp = new GameObject("goldParticle");
        gp.Transform.SetParent(holder.Transform);
        CoinSystem(gp);
        gp.AddComponent<ParticleSystemTarget>();
        return root;
    }

    [Fact]
    public void The_reward_panel_lands_its_coins_pays_through_its_end_callback_and_closes()
    {
        using var f = new GameFixture();
        QuietSounds();
        GameObject root;
        ParticleFly fly;
        // The lifecycle is held back while the tree is built, so ParticleFly does not wake on a
        // half-built panel.
        using (f.Engine.Lifecycle.Suspend())
        {
            root = Panel(withPos: true);
            fly = root.AddComponent<ParticleFly>();
        }

        var paid = 0;
        // The start point, count and callback are set before the first tick, which starts the
        // coins and reads them.
        fly.StartPoint = new Vector3(0, 0, 0);
        fly.GoldCount = 30;
        fly.ED_OnEnd += () => paid += fly.GoldCount;
        f.Host.Tick();
        Assert.NotNull(fly.particle);
        Assert.Equal("pos", fly.tran_target!.Name);
        Assert.True(fly.particle!.System!.IsPlaying);
        Assert.True(f.Host.RunUntil(() => root.IsDestroyed, 400));
        // Adding to paid instead of setting it shows a repeated callback: two calls would give 60.
        Assert.Equal(30, paid);
    }

    /// <summary>
    /// The coin system is still found, but it stays idle and the panel does not close itself;
    /// whoever opened it must not count on the end callback to clear it away.
    /// </summary>
    [Fact]
    public void A_panel_without_its_landing_point_never_starts_and_stays_open()
    {
        using var f = new GameFixture();
        QuietSounds();
        GameObject root;
        ParticleFly fly;
        using (f.Engine.Lifecycle.Suspend())
        {
            root = Panel(withPos: false);
            fly = root.AddComponent<ParticleFly>();
        }

        fly.GoldCount = 10;
        f.Host.RunFor(3f);
        Assert.Null(fly.tran_target);
        Assert.False(fly.particle!.System!.IsPlaying);
        Assert.False(root.IsDestroyed);
    }
}

public sealed class OutlineAndLineTests
{
    [Fact]
    public void A_cube_gets_one_smoothed_normal_per_corner()
    {
        var cube = Primitives.Get(PrimitiveType.Box);
        // Six faces with four vertices each: every corner of the cube exists three times, once per
        // face normal.
        Assert.Equal(24, cube.Vertices.Length);
        var smooth = OutlineToolManual.SmoothNormals(cube);
        for (var i = 0; i < cube.Vertices.Length; i++)
        {
            var v = cube.Vertices[i];
            // The box is centred on the origin, so the signs of a vertex give its corner's
            // direction. The corner (+,+,+) gets three normals averaged to about (0.577, 0.577,
            // 0.577), the same for all three copies, which keeps an outline closed at the edges.
            var expected = Vector3.Normalize(new Vector3(MathF.Sign(v.X), MathF.Sign(v.Y), MathF.Sign(v.Z)));
            Assert.True(Vector3.Distance(expected, smooth[i]) < 1e-4f, $"vertex {i}: {smooth[i]}");
        }
    }

    [Fact]
    public void Two_outlines_on_a_shared_mesh_write_its_normals_once()
    {
        using var f = new GameFixture();
        // The first two vertices share a position, so their normals Y and X merge into about
        // (0.707, 0.707, 0). The third stands alone and keeps Z.
        var mesh = new Mesh("shared") { Vertices = [Vector3.Zero, Vector3.Zero, Vector3.UnitX], Normals = [Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ] };
        OutlineToolManual Make()
        {
            var go = new GameObject("target");
            // The mesh is assigned before the outline is added, so the outline has a mesh to work
            // with from the start.
            go.AddComponent<MeshRenderer>().Mesh = mesh;
            return go.AddComponent<OutlineToolManual>();
        }

        Make();
        var first = OutlineToolManual.GetSmoothedNormals(mesh);
        Make();
        // The same array instance must come back: a second outline reuses the stored normals,
        // where computing them again would give an equal but different array.
        Assert.Same(first, OutlineToolManual.GetSmoothedNormals(mesh));
        Assert.Contains(mesh, OutlineToolManual.registeredMeshes);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 1, 0)), first![0]);
        Assert.Equal(Vector3.UnitZ, first[2]);
    }

    /// <summary>
    /// The requested width is 3 in all cases. SilhouetteOnly replaces it with 0 and OutlineNever
    /// with 5; the other modes pass it on. None writes the same values as OutlineAll.
    /// </summary>
    [Theory]
    [InlineData(OutlineToolManual.Mode.None, 8, 8, 3f)]
    [InlineData(OutlineToolManual.Mode.OutlineAll, 8, 8, 3f)]
    [InlineData(OutlineToolManual.Mode.OutlineVisible, 8, 4, 3f)]
    [InlineData(OutlineToolManual.Mode.OutlineHidden, 8, 5, 3f)]
    [InlineData(OutlineToolManual.Mode.OutlineAndSilhouette, 4, 8, 3f)]
    [InlineData(OutlineToolManual.Mode.SilhouetteOnly, 4, 5, 0f)]
    [InlineData(OutlineToolManual.Mode.OutlineNever, 2, 2, 5f)]
    [InlineData(OutlineToolManual.Mode.Null, 1, 1, 3f)]
    public void Each_mode_writes_its_depth_tests_and_width(OutlineToolManual.Mode mode, int mask, int fill, float width)
    {
        using var f = new GameFixture();
        var o = new GameObject("t").AddComponent<OutlineToolManual>();
        o.OutlineWidth = 3f;
        o.OutlineColor = Color.Red;
        o.OutlineMode = mode;
        // The setters leave the materials to a later update; after this tick needsUpdate is false
        // and the values can be read.
        f.Host.Tick();
        Assert.False(o.needsUpdate);
        // The suffix shows that the outline writes to its own copy, so two objects can have
        // different modes and colours.
        Assert.Equal("OutlineMask (Instance)", o.outlineMaskMaterial!.Name);
        Assert.Equal(mask, o.outlineMaskMaterial.ZTest);
        Assert.Equal(fill, o.outlineFillMaterial!.ZTest);
        Assert.Equal(width, o.outlineFillMaterial.OutlineWidth);
        Assert.Equal(Color.Red, o.outlineFillMaterial.OutlineColor);
        Assert.Contains(o, OutlineToolManual.ActiveOutlines);
        // Disabling takes the outline off the static list at once, without another tick.
        o.Enabled = false;
        Assert.DoesNotContain(o, OutlineToolManual.ActiveOutlines);
    }

    /// <summary>
    /// m_strengh is the base and strengh the current value. SetStrengh raises the current value,
    /// and each frame brings it down towards the base: from 3 to something between 3 and 1 after
    /// one tick, and to 1 within a second.
    /// </summary>
    [Fact]
    public void A_stronger_wave_starts_larger_and_settles_back_to_its_base()
    {
        using var f = new GameFixture();
        var go = new GameObject("wave");
        var line = go.AddComponent<LineRenderer>();
        var wave = go.AddComponent<ShowLineEffect>();
        wave.rate = 3f;
        f.Host.Tick();
        Assert.Equal(10, line.PositionCount);
        // Ten points spread along X, so index 9 is the far end, at 1.
        Assert.Equal(1f, wave.GetComponent<LineRenderer>()!.GetPosition(9).X, 4);
        Assert.Equal(1f, wave.m_strengh);
        wave.SetStrengh(3f);
        Assert.Equal(3f, wave.strengh);
        f.Host.Tick();
        Assert.True(wave.strengh is < 3f and > 1f);
        f.Host.RunFor(1f);
        Assert.Equal(1f, wave.strengh, 2);
        Assert.All(wave.points, p => Assert.InRange(p.Y, -1.6f, 1.6f));
    }
}

public sealed class EffectPrefabTests
{
    [Fact]
    public void Every_effect_plays_when_made_and_one_shot_effects_die_out()
    {
        using var f = new GameFixture();
        GameEffects.Register();
        // All effects are created first and then share the same frames, so the systems are kept
        // with their names for the two checks below.
        var made = new List<(string Name, ParticleSystem[] Systems)>();
        foreach (var name in GameEffects.Names)
        {
            var go = Resources.Instantiate(GameEffects.Folder + name);
            Assert.True(go is not null, name);
            made.Add((name, go!.GetComponentsInChildren<ParticleSystem>()));
        }

        f.Host.Tick(2);
        foreach (var (name, systems) in made)
        {
            Assert.NotEmpty(systems);
            // Mesh gold is left out because it needs a mesh to emit from and a call to Play; the
            // next test gives it both.
            if (name != GameEffects.MeshGold)
            {
                Assert.True(systems.Sum(s => s.ParticleCount) > 0, $"{name} shows nothing");
            }
        }

        f.Host.RunFor(5f);
        foreach (var (name, systems) in made)
        {
            // An effect with even one looping system may run on, so just those without any loop
            // must be empty after 5 s.
            if (systems.All(s => !s.Main.Loop))
            {
                Assert.True(systems.All(s => s.ParticleCount == 0), $"{name} never ends");
            }
        }
    }

    [Fact]
    public void The_mesh_gold_burst_rises_from_a_mesh_and_flies_to_its_target()
    {
        using var f = new GameFixture();
        GameEffects.Register();
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SoundManager.ResetState();
        var go = Resources.Instantiate(GameEffects.Folder + GameEffects.MeshGold)!;
        var ps = go.GetComponent<ParticleSystem>()!;
        // With a slow start and no gravity, the steering is what can carry the coins 20 units up
        // to the target.
        ps.Main.StartSpeed = 1f;
        ps.Main.GravityModifier = 0f;
        ps.Shape.Mesh = Primitives.Get(PrimitiveType.Sphere);
        var target = new GameObject("gold");
        target.Transform.Position = new Vector3(0, 20, 0);
        go.GetComponent<ParticleSystemFly>()!.Play(target.Transform);
        f.Host.Tick();
        Assert.Equal(40, ps.ParticleCount);
        var near = 0;
        f.Host.RunUntil(() =>
        {
            // Coins vanish when their lifetime ends, so the closest view has to be taken while
            // running: the most coins within 2 units of the target at one moment. More than 20 of
            // the 40 must get there together.
            near = Math.Max(near, ps.LiveParticles.ToArray().Count(p => Vector3.Distance(p.Position, target.Transform.Position) < 2f));
            return ps.ParticleCount == 0;
        }, 200);
        Assert.True(near > 20, $"only {near} coins reached the counter");
    }
}

public sealed class ParticleFlyPanelTests
{
    [Fact]
    public void The_panel_opened_on_a_canvas_flies_its_coins_to_the_counter_and_pays_once()
    {
        using var f = new GameFixture();
        GameEffects.Register();
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SoundManager.ResetState();
        // The canvas gets a RectTransform and one tick before the panel opens, so the panel is
        // placed on a canvas that has already been through a frame.
        var canvasGo = new GameObject("Canvas", new Engine.UI.RectTransform());
        canvasGo.AddComponent<Engine.UI.Canvas>();
        f.Host.Tick();
        var paid = 0;
        // The callback fills in start point, count and payment while the panel is being opened,
        // ahead of the frames that launch the coins.
        var panel = UIManager.Instance!.Open<ParticleFly>(ParticleFly.PrefabPath, canvasGo, p =>
        {
            p.StartPoint = new Vector3(640, 360, 0);
            p.GoldCount = 25;
            p.ED_OnEnd += () => paid += 25;
        });
        Assert.NotNull(panel);
        f.Host.Tick(2);
        var ps = panel!.particle!.System!;
        Assert.True(ps.IsPlaying);
        // Read now, because the panel and its target are gone once the coins have landed. The
        // counter must lie left of and above the start point (640, 360), with Y growing upwards.
        var counter = panel.tran_target!.Position;
        Assert.True(counter.X < 640 && counter.Y > 360, $"counter at {counter}");
        var landed = 0;
        Assert.True(f.Host.RunUntil(() =>
        {
            // The particle system goes away with the panel, and this condition is still evaluated
            // in that last frame.
            if (ps.Exists())
            {
                landed = Math.Max(landed, ps.LiveParticles.ToArray().Count(p => Vector3.Distance(p.Position, counter) < 30f));
            }

            return panel.IsDestroyed;
        }, 400));
        // Each call of the end callback adds 25, so this also shows that it ran exactly once.
        Assert.Equal(25, paid);
        Assert.True(landed > 10, $"only {landed} coins reached the counter");
    }
}
