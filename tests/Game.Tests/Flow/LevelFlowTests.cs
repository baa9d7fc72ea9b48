using TitanScope.Game.App;
using TitanScope.Game.Content;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Tests.Flow;

/// <summary>Whole levels through the real game scene, the way a player plays them.</summary>
public sealed class LevelFlowTests : FlowFixture
{
    [Fact]
    public void A_won_level_goes_from_the_home_screen_through_the_intro_to_the_win_screen_and_the_next_level()
    {
        var home = Boot();
        Assert.Equal(1, GameManager.Chapter);
        Assert.Equal("Level 1", home.tx_level!.Value);
        var map = Controller.temp_map!;

        Click(home.btn_StartGame);
        Host.Tick();
        Assert.True(Controller.IsIntroRunning);
        Assert.Null(Find<GamePanel>());
        Assert.False(Controller.playerView!.b_InGame);

        var panel = StartLevel(home);
        Assert.Equal(map.BulletNum, panel.bulletNumItems.Count);
        Assert.All(Map.Enemies, e => Assert.True(e.b_Start));

        var enemies = Map.Enemies.ToList();
        foreach (var enemy in enemies)
            Shoot(HeadOf(enemy));
        Assert.True(Controller.b_GameEnd);
        Assert.Equal(2, GameManager.Chapter);
        Assert.Equal(map.BulletNum - enemies.Count, panel.bulletNum);
        Assert.Equal(enemies.Count, panel.bulletNumItems.Count(i => i.IsSpent));

        Host.RunFor(GameController.ResultDelay - 0.1f);
        Assert.Null(Find<WinPanel>());
        Assert.True(Host.RunUntil(() => Find<WinPanel>() is not null, 30));
        var win = Find<WinPanel>()!;
        Assert.Equal(map.Gold, win.i_characterGold);
        Assert.Equal(enemies.Count, win.i_KillCount);
        Assert.InRange(win.i_shatterGold, (int)(0.3 * map.Gold), (int)(0.6 * map.Gold));

        Host.RunFor(0.5f);
        Click(win.btn_Next);
        var next = WaitForHome();
        Assert.NotSame(home, next);
        Assert.Equal("Level 2", next.tx_level!.Value);
        Assert.Equal("City2", Controller.temp_map!.key);
        Assert.False(Controller.b_GameEnd);
    }

    [Fact]
    public void Running_out_of_bullets_with_a_giant_alive_loses_and_a_later_win_changes_nothing()
    {
        var home = Boot();
        var panel = StartLevel(home);
        var allowed = panel.bulletNum;
        var first = Map.Enemies.First();
        Shoot(HeadOf(first));
        for (var i = 1; i < allowed - 1; i++)
            Shoot(null);
        Assert.False(Controller.b_GameEnd);

        Shoot(null);
        Assert.True(Controller.b_GameEnd);

        // the last giant falls after the level was lost: the win does not count
        foreach (var enemy in Map.Enemies.Where(e => !e.b_IsDie))
            enemy.DropOutBody(TitanScope.Game.Creatures.BodyPart.None, 9999, default, default);
        Host.RunFor(GameController.ResultDelay + 0.5f);
        Assert.NotNull(Find<LosePanel>());
        Assert.Null(Find<WinPanel>());
        Assert.Null(Find<GamePanel>());
        Assert.Equal(1, GameManager.Chapter);

        Click(Find<LosePanel>()!.btn_Reset);
        var again = WaitForHome();
        Assert.Equal("Level 1", again.tx_level!.Value);
    }

    [Fact]
    public void The_giants_completing_as_many_attacks_as_the_humans_have_lives_lose_the_level()
    {
        var home = Boot();
        StartLevel(home);
        Assert.Equal(TestMap.Lives, Map.MaxHp);
        Assert.True(Host.RunUntil(() => Controller.b_GameEnd, 50 * 60), "the giants never won");
        var attacks = Map.Enemies.OfType<TestMapGiant>().Sum(g => g.Attacks);
        Assert.Equal(TestMap.Lives, attacks);
        Assert.All(Map.lis_SmallHuman, h => Assert.True(h.b_die));
        Assert.True(Host.RunUntil(() => Find<LosePanel>() is not null, 200));
        Assert.Equal(1, GameManager.Chapter);
    }

    [Fact]
    public void A_restart_during_the_intro_reloads_the_scene_and_the_old_intro_never_opens_the_game_panel()
    {
        var home = Boot();
        Click(home.btn_StartGame);
        Host.RunFor(1f);
        Assert.True(Controller.IsIntroRunning);
        var old = Controller;
        old.RestGame();
        var fresh = WaitForHome();
        Assert.NotSame(old, Controller);
        Host.RunFor(IntroCamera.IntroLength + 1f);
        Assert.Null(Find<GamePanel>());
        Assert.NotNull(Find<HomePanel>());
        Assert.False(Controller.playerView!.b_InGame);
        Assert.Equal("Level 1", fresh.tx_level!.Value);
    }

    [Fact]
    public void The_restart_button_of_the_game_panel_reloads_the_level_without_changing_progress()
    {
        var home = Boot();
        var panel = StartLevel(home);
        Host.RunFor(0.5f);
        Click(panel.btn_rest);
        var again = WaitForHome();
        Assert.NotSame(home, again);
        Assert.Equal(1, GameManager.Chapter);
    }
}
