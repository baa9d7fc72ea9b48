/*
 * Plays the real scene to check what the player sees around a fight: health bars, edge arrows, the
 * kill bar with its boss level, the level strip, camera shake, bullet time and the intro. The
 * tests boot through the fixture, then either fire shots or set one input directly, such as the
 * camera yaw or a kill count, and let the game run before reading the widgets. Two further classes
 * cover the intro's length and the lives an attack costs before and after the player takes over.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Combat.Hud;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.World;

namespace TitanScope.Game.Tests.Flow;

/// <summary>The health bars over the creatures, the kill bar toward the boss, the level strip and the camera shake, in the real scene.</summary>
public sealed class HudAndStripTests : FlowFixture
{
    private static HPHUD BarOf(TitanScope.Game.Creatures.CharacterController enemy) => enemy.sHPHUD!;

    [Fact]
    public void A_hit_shows_the_bar_over_the_giant_and_it_runs_down_to_the_hit_points_left()
    {
        var home = Boot();
        StartLevel(home);
        var giant = Map.Enemies.First();
        var bar = BarOf(giant);
        Assert.False(bar.go_Bar!.ActiveSelf);
        ShootAt(giant.s_PropGiantsBody.First(z => z.en_BodyPart == TitanScope.Game.Core.BodyPart.Body).Transform.Position);
        // The slider moves down over time, so it is compared with the hit points only after a
        // second.
        Host.RunFor(1f);
        Assert.True(bar.go_Bar.ActiveSelf);
        Assert.Equal(giant.f_Hp, bar.slider_hp!.Value, 3);
        Assert.True(giant.f_Hp < giant.f_MaxHp);
    }

    [Theory]
    [InlineData(0f, true)]       // straight ahead: bar, no arrow
    [InlineData(90f, false)]     // off to the side
    [InlineData(180f, false)]    // behind the camera
    public void A_giant_off_screen_or_behind_the_camera_shows_the_edge_arrow_instead_of_its_bar(float yaw, bool onScreen)
    {
        var home = Boot();
        StartLevel(home);
        var giant = Map.Enemies.First();
        var bar = BarOf(giant);
        // Switches the bar on without a hit, so the yaw alone decides between bar and arrow.
        bar.SetHUDActive(true);
        var view = Controller.playerView!;
        view.tran_rotation_y!.LocalRotation = MathUtil.Euler(0, yaw, 0);
        Host.RunFor(0.2f);
        Assert.Equal(onScreen, bar.IsOnScreen);
        Assert.Equal(onScreen, bar.go_Bar!.ActiveSelf);
        Assert.Equal(!onScreen, bar.rect_pointing!.GameObject.ActiveSelf);
        var canvas = bar.CanvasSizeDelta;
        Assert.InRange(bar.HUDPos.X, 0, canvas.X);
        // The bar is lifted above its giant, so its height may pass the canvas top by up to
        // NearLift.
        Assert.InRange(bar.HUDPos.Y, 0, canvas.Y + HPHUD.NearLift);
    }

    /// <summary>
    /// With 8 stored and 3 added the archive holds 11, the bar stops at 10 and CityBoss is queued.
    /// Totals of 8 and 4 stay short of the quota, so no boss is pending and the styles remain 0 now
    /// and 1 next.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 11, true)]
    [InlineData(8, 0, 8, false)]
    [InlineData(0, 4, 4, false)]
    public void Kills_fill_the_styles_bar_and_its_quota_queues_the_boss_level(int stored, int added, int total, bool boss)
    {
        Boot();
        // Only the earlier kills are written here; AddKill must bring the archive up to the total
        // itself.
        Archives.AddArchiveCount(ArchivesType.SceneKill, stored, "test");
        var bars = FlowPanelsKillBar();
        bars.AddKill(added);
        Host.RunFor(3f);
        Assert.Equal(total, Archives.GetArchiveCount(ArchivesType.SceneKill, 0));
        Assert.Equal(Math.Min(total, 10), (int)bars.progressBars!.Value);
        Assert.Equal(boss ? "CityBoss" : string.Empty, LevelMapChoice.PendingBossKey);
        Assert.Equal(boss ? "1" : "0", Archives.GetSignArchive(ArchivesType.SceneStyle, ActionType.NowSceneStyle, "0"));
        Assert.Equal(boss ? "2" : "1", Archives.GetSignArchive(ArchivesType.SceneStyle, ActionType.NextSceneStyle, "1"));
        Assert.Equal(boss, bars.bossTips!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Past_the_last_style_the_next_one_is_drawn_among_the_others()
    {
        // The fixed seed makes the draws repeatable. After style 2, the last of three, forty draws
        // must yield both 0 and 1 and never 2 again, while style 1 is simply followed by 2.
        GameRandom.Seed(4);
        var seen = Enumerable.Range(0, 40).Select(_ => KillProgressBars.NextAfter(2, 3)).ToHashSet();
        Assert.Equal([0, 1], seen.Order());
        Assert.Equal(2, KillProgressBars.NextAfter(1, 3));
    }

    private KillProgressBars FlowPanelsKillBar()
    {
        var home = Find<HomePanel>()!;
        return home.go_Kill!.GetComponent<KillProgressBars>()!;
    }

    /// <summary>
    /// Levels come in blocks of five and the strip starts at the block's first. Chapter 7 gives 6
    /// to 10 with index 1 as current, since (7 - 1) % 5 = 1, so only level 6 is marked as ended;
    /// chapter 6 opens a new block with none ended.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4, 5 }, 0)]
    [InlineData(5, new[] { 1, 2, 3, 4, 5 }, 4)]
    [InlineData(6, new[] { 6, 7, 8, 9, 10 }, 0)]
    [InlineData(7, new[] { 6, 7, 8, 9, 10 }, 1)]
    public void The_level_strip_shows_the_five_levels_around_the_coming_one(int chapter, int[] numbers, int current)
    {
        var home = Boot();
        var strip = home.go_Level!.GetComponent<LevelTips>()!;
        strip.Show(chapter);
        Assert.Equal(numbers.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), strip.Tx_Levels.Select(t => t.Value));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < current), strip.EndLevels.Select(g => g.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == current), strip.NowLevels.Select(g => g.ActiveSelf));
    }

    /// <summary>
    /// Strength falls in a straight line to zero at 130 units: 65 away gives 1 - 65 / 130 = 0.5,
    /// and 400 is held at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(65f, 0.5f)]
    [InlineData(130f, 0f)]
    [InlineData(400f, 0f)]
    public void A_stamp_shakes_the_camera_harder_the_nearer_it_is(float distance, float strength)
    {
        Boot();
        var cam = Controller.playerView!.tran_Camera!;
        var stamp = new GameObject("stamp");
        stamp.Transform.Position = cam.Position + new Vector3(0, 0, distance);
        Controller.DoShake(stamp.Transform);
        Assert.Equal(strength, Controller.playerView.an_CameraControl!.GetFloat("f_shake"), 3);
        // The trigger is expected at every distance, even where the strength is 0.
        Assert.True(Controller.playerView.an_CameraControl.IsTriggerSet("t_shake"));
    }

    [Fact]
    public void Bullet_time_freezes_the_map_and_its_end_brings_every_actor_and_the_clock_back()
    {
        var home = Boot();
        StartLevel(home);
        Controller.AnimatorBulletTimeStart(0.2f);
        Host.RunFor(0.3f);
        Assert.Equal(0.2f, Time.TimeScale, 3);
        Assert.All(Map.Enemies, e => Assert.False(e.b_Move));
        Controller.AnimatorBulletTimeEnd();
        Host.RunFor(2f);
        Assert.Equal(1f, Time.TimeScale, 3);
        // The physics step is checked besides the time scale, because both must be back at their
        // normal values after bullet time.
        Assert.Equal(0.02f, Time.FixedDeltaTime, 4);
        Assert.All(Map.Enemies, e => Assert.True(e.b_Move));
    }
}

/// <summary>The intro the camera plays is the one of the level's map, and the in-game panel opens at its end.</summary>
public sealed class IntroTests : FlowFixture
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Each_level_index_plays_its_own_intro_and_hands_over_at_its_last_event(int levelIndex)
    {
        var home = Boot();
        Controller.temp_map = new MapTemplate { key = "Intro" + levelIndex, LevelIndex = levelIndex, BulletNum = 5, Gold = 100 };
        // The animator picks its intro state by this integer, so it must match the replaced map
        // before start is pressed.
        Controller.playerView!.an_CameraControl!.SetInteger("i_level", levelIndex);
        var started = Engine.Clock.Time;
        Click(home.btn_StartGame);
        Host.Tick(2);
        Assert.Equal(IntroCameraClips.StatePrefix + levelIndex, Controller.playerView.an_CameraControl.GetCurrentStateInfo().Name);
        Assert.True(Host.RunUntil(() => Find<GamePanel>() is not null, 600));
        var handover = IntroCameraClips.Events(levelIndex)[^1];
        Assert.Equal("EndMovieView", handover.Key);
        // The panel may open 0.1 s before to 0.3 s after the last event: a handover at 6 s would
        // accept 5.9 to 6.3.
        Assert.InRange(Engine.Clock.Time - started, handover.Time - 0.1, handover.Time + 0.3);
    }
}

/// <summary>
/// Reports the same completed attack twice, during the intro and in play, so that only the phase of
/// the level can explain the lost life.
/// </summary>
[Collection(nameof(IntroAttackTests))]
public sealed class IntroAttackTests : FlowFixture
{
    [Fact]
    public void An_attack_completed_during_the_intro_costs_no_life_and_one_in_play_does()
    {
        var home = Boot();
        Click(home.btn_StartGame);
        // A single tick leaves the intro still running when the first attack completes.
        Host.Tick();
        var giant = Map.Enemies.First();
        var lives = Map.MaxHp;
        Map.OnActionComplete(giant);
        Assert.Equal(lives, Map.MaxHp);
        Assert.False(Controller.b_GameEnd);
        Assert.True(Host.RunUntil(() => Controller.playerView!.b_InGame, 600));
        Map.OnActionComplete(giant);
        Assert.Equal(lives - 1, Map.MaxHp);
    }
}
