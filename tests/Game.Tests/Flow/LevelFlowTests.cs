/*
 * Plays whole levels through the game scene and checks what follows a win, a loss or a restart:
 * result screens, progress, analytics, the choice of the next map, ads and idle earnings. A test
 * usually runs Boot, then StartLevel on the home panel, then Kill or ShootMiss until
 * Controller.b_GameEnd, then waits for WinPanel or LosePanel, and may go on through
 * ContinueFromWin or RetryFromLose. Controller and Map give the objects of the scene now loaded,
 * so anything needed after a reload has to be kept in a local first.
 */
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Content;
using TitanScope.Game.Flow.Level;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework;
using TitanScope.Game.Screens.Results;
using TitanScope.Game.Services;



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
        // Kept now because Controller.temp_map is a different row once the next level has loaded,
        // while the bullets and gold checked below belong to this one.
        var map = Controller.temp_map!;

        Click(home.btn_StartGame);
        // A single step is enough to start the intro but not to finish it, so the game panel must
        // still be absent and play not yet open.
        Host.Tick();
        Assert.True(Controller.IsIntroRunning);
        Assert.Null(Find<GamePanel>());
        Assert.False(Controller.playerView!.b_InGame);

        var panel = StartLevel(home);
        Assert.Equal(map.BulletNum, panel.bulletNumItems.Count);
        Assert.All(Map.Enemies, e => Assert.True(e.b_Start));

        // The copy keeps the loop independent of changes to Map.Enemies as giants die, and its
        // count still gives the number of kills expected on the win screen.
        var enemies = Map.Enemies.ToList();
        foreach (var enemy in enemies)
            Kill(enemy);
        Assert.True(Controller.b_GameEnd);
        Assert.Equal(2, GameManager.Chapter);
        // Every giant must have cost at least one bullet: with 10 bullets and 3 giants, no more
        // than 7 may be left. The icons marked as spent must then match the bullets used.
        Assert.InRange(panel.bulletNum, 0, map.BulletNum - enemies.Count);
        Assert.Equal(map.BulletNum - panel.bulletNum, panel.bulletNumItems.Count(i => i.IsSpent));

        // the win screen comes two seconds of game time later (the last kill may still be in slow motion)
        var endedAt = Engine.Clock.Time;
        Assert.True(Host.RunUntil(() => Find<WinPanel>() is not null, 3000));
        // The wait is measured on the game clock, not in steps, so slow motion does not distort
        // it. The margins allow for endedAt being read a little after the real end and for the
        // panel being noticed only between steps.
        Assert.InRange(Engine.Clock.Time - endedAt, GameController.ResultDelay - 0.05, GameController.ResultDelay + 0.1);
        var win = Find<WinPanel>()!;
        Assert.Equal(map.Gold, win.i_characterGold);
        Assert.Equal(enemies.Count, win.i_KillCount);
        // Scenery gold is a share of the map's gold between 0.3 and 0.6, with both limits cut down
        // to whole numbers: 125 gold allows 37 to 75, both included.
        Assert.InRange(win.i_shatterGold, (int)(0.3 * map.Gold), (int)(0.6 * map.Gold));

        var next = ContinueFromWin();
        // A different panel object shows that the scene was really reloaded and not merely
        // relabelled.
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
        // Stops with one bullet left, to show that the level goes on until the very last one is
        // fired.
        while (panel.bulletNum > 1)
            ShootMiss();
        Assert.False(Controller.b_GameEnd);
        Assert.Equal(panel.bulletNumItems.Count - 1, panel.bulletNumItems.Count(i => i.IsSpent));

        ShootMiss();
        Assert.True(Controller.b_GameEnd);

        // the last giant falls after the level was lost: the win does not count
        foreach (var enemy in Map.Enemies.Where(e => !e.b_IsDie))
            enemy.DropOutBody(TitanScope.Game.Core.BodyPart.None, 9999, default, default);
        // Half a second beyond the result delay gives a wrongly scheduled win screen time to
        // appear, so its absence below means something. The chapter must stay at 1 as well.
        Host.RunFor(GameController.ResultDelay + 0.5f);
        Assert.NotNull(Find<LosePanel>());
        Assert.Null(Find<WinPanel>());
        Assert.Null(Find<GamePanel>());
        Assert.Equal(1, GameManager.Chapter);

        var again = RetryFromLose();
        Assert.Equal("Level 1", again.tx_level!.Value);
    }

    [Fact]
    public void The_giants_completing_as_many_attacks_as_the_humans_have_lives_lose_the_level()
    {
        var home = Boot();
        StartLevel(home);
        // MaxHp is the number of lives left, not a fixed maximum: it starts at the map's lives and
        // falls as attacks are completed.
        Assert.Equal(TestMap.Lives, Map.MaxHp);
        // Nobody shoots here, so only the giants can end the level.
        Assert.True(Host.RunUntil(() => Controller.b_GameEnd, 50 * 120), "the giants never won");
        var attacks = Map.Enemies.OfType<TestMapGiant>().Sum(g => g.Attacks);
        // Equality, not a minimum: the attack that takes the last life ends the level, and no
        // giant may complete another one in the meantime.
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
        // Held because Controller gives the new scene's object after the restart, and the two must
        // be compared.
        var old = Controller;
        old.RestGame();
        var fresh = WaitForHome();
        Assert.NotSame(old, Controller);
        // Runs longer than a full intro, counted from the new home screen. Had the old intro
        // survived the reload, it would have ended within this time and opened the game panel.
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

/// <summary>The statistics a level sends, read back from analytics.jsonl in the order they were written.</summary>
[Collection(nameof(LevelAnalyticsTests))]
public sealed class LevelAnalyticsTests : FlowFixture
{
    [Fact]
    public void A_won_level_reports_its_start_then_its_finish_level_complete_and_hjt()
    {
        var home = Boot();
        StartLevel(home);
        foreach (var enemy in Map.Enemies.ToList())
            Kill(enemy);
        Assert.True(Host.RunUntil(() => Find<WinPanel>() is not null, 200));
        Host.Tick();
        // The whole list is compared in order, so an extra, missing or moved event fails the test.
        // Anyone adding an event to the start or end of a level has to extend it here and in the
        // test for a lost level.
        Assert.Equal(
            [
                "app_home_show",
                "StartLevel level=L_1",
                "self_inGame difficulty=normal",
                "FinishLevel level=L_1 reason=",
                "self_inGame level=1",
                "self_inGame complete=1",
                "self_inGame hjt=0",
            ],
            EventTexts());
    }

    [Fact]
    public void A_lost_level_reports_its_failure_and_a_restart_starts_the_same_level_again()
    {
        var home = Boot();
        var panel = StartLevel(home);
        while (!Controller.b_GameEnd)
            ShootMiss();
        Assert.True(Host.RunUntil(() => Find<LosePanel>() is not null, 200));
        Host.Tick();
        // The retry brings a new home screen, which is why app_home_show appears a second time
        // before the level's start is reported again under the same L_1.
        StartLevel(RetryFromLose());
        Assert.Equal(
            [
                "app_home_show",
                "StartLevel level=L_1",
                "self_inGame difficulty=normal",
                "FailLevel level=L_1 reason=",
                "self_inGame complete=0",
                "app_home_show",
                "StartLevel level=L_1",
                "self_inGame difficulty=normal",
            ],
            EventTexts());
    }
}

/// <summary>How the next level's map is chosen, and what the controller does with bad content.</summary>
public sealed class MapChoiceTests : FlowFixture
{
    /// <summary>
    /// Needs an open home screen and leaves the next level's home screen open, so calls can follow
    /// one another directly. By the time it returns, Controller.temp_map is already the map chosen
    /// after the win.
    /// </summary>
    private void WinLevel()
    {
        StartLevel(Find<HomePanel>()!);
        foreach (var enemy in Map.Enemies.ToList())
            Kill(enemy);
        Assert.True(Host.RunUntil(() => Find<WinPanel>() is not null, 200));
        ContinueFromWin();
    }

    [Fact]
    public void Reaching_the_styles_kill_count_queues_its_boss_level_and_winning_it_moves_on_to_the_next_style()
    {
        Boot();
        // Nine kills are banked in advance, so those of one ordinary level are enough to reach the
        // style's count and make the boss come next.
        Archives.AddArchiveCount(ArchivesType.SceneKill, 9, "test");
        WinLevel();
        Assert.Equal("CityBoss", Controller.temp_map!.key);
        Assert.True(Controller.temp_map.IsBoss);
        // The style index moves on when the boss is queued, not when it is beaten, so it already
        // reads 1 while the boss level is waiting to be played.
        Assert.Equal("1", Archives.GetSignArchive(ArchivesType.SceneStyle, ActionType.NowSceneStyle, "0"));

        WinLevel();
        // Winning the boss level must leave nothing over: the kill count is back at zero, its own
        // kills included, and no boss is pending, otherwise the next choice would be a boss again.
        Assert.Equal(0, Archives.GetArchiveCount(ArchivesType.SceneKill, 0));
        Assert.Equal(string.Empty, LevelMapChoice.PendingBossKey);
        Assert.Equal("Desert3", Controller.temp_map!.key);
    }

    [Fact]
    public void Past_the_last_map_of_the_table_a_won_level_pays_fourteen_to_eighteen_thousand()
    {
        Boot();
        // The game starts at chapter 1, so adding the number of rows lands one past the end of the
        // table: 30 rows would give chapter 31.
        GameManager.AddChapter(GameManager.MapTemp.Count);
        StartLevel(Find<HomePanel>()!);
        foreach (var enemy in Map.Enemies.ToList())
            enemy.DropOutBody(TitanScope.Game.Core.BodyPart.None, 9999, default, default);
        Assert.True(Host.RunUntil(() => Find<WinPanel>() is not null, 200));
        // InRange includes both ends, so 17999 is the highest payout accepted and 18000 itself
        // fails.
        Assert.InRange(Find<WinPanel>()!.i_characterGold, 14000, 17999);
    }

    [Fact]
    public void A_map_without_an_intro_opens_the_game_panel_as_soon_as_start_is_pressed()
    {
        var home = Boot();
        // Boot has already loaded a map, so swapping the row now affects only what is read when
        // start is pressed. The giants in the scene remain those of the map loaded before.
        Controller.temp_map = new MapTemplate { key = "NoIntro", LevelIndex = -1, BulletNum = 3, Gold = 100 };
        Click(home.btn_StartGame);
        Host.Tick();
        Assert.NotNull(Find<GamePanel>());
        Assert.True(Controller.playerView!.b_InGame);
        Assert.Equal(3, Find<GamePanel>()!.bulletNumItems.Count);
    }

    [Theory]
    [InlineData("boss", "names no map")]
    [InlineData("style", "is not an index")]
    [InlineData("prefab", "does not exist")]
    public void Bad_content_still_starts_a_level_and_the_log_says_once_what_was_wrong(string fault, string said)
    {
        Boot();
        switch (fault)
        {
            case "boss":
                Archives.SignArchive(ArchivesType.SceneStyle, ActionType.AddBossLevel, "NoSuchBoss");
                break;
            case "style":
                Archives.SignArchive(ArchivesType.SceneStyle, ActionType.NowSceneStyle, "x9");
                break;
        }

        // the shipped levels all have their map files now: point every row at one that is missing
        var rows = MapTemplate.Lis();
        // The controller loads from these same row objects, so changing them reaches beyond this
        // test. The paths are saved here and put back in the finally block even if an assertion
        // fails, or later tests would look for a map that does not exist.
        var prefabs = rows.Select(r => r.LevelPrefab).ToList();
        if (fault == "prefab")
            rows.ForEach(r => r.LevelPrefab = "no_such_map");
        Controller.b_Test = false;
        try
        {
            // Loads twice with the same fault, because one load could not show that the message is
            // held back the second time. Each load must still end with a row and a map in place.
            for (var i = 0; i < 2; i++)
            {
                Controller.LoadMap();
                Assert.NotNull(Controller.temp_map);
                Assert.NotNull(Controller.sMapController);
            }
        }
        finally
        {
            for (var i = 0; i < rows.Count; i++)
                rows[i].LevelPrefab = prefabs[i];
        }

        // Single fails on no message as well as on two, so the fault must be reported and must not
        // be repeated. The level is then started to show that the replacement content can be
        // played.
        Assert.Single(Logged, e => e.Message.Contains(said, StringComparison.Ordinal));
        StartLevel(Find<HomePanel>()!);
    }

    [Fact]
    public void Loading_the_map_again_replaces_the_test_map_with_a_fresh_one()
    {
        Boot();
        var first = Map;
        Controller.LoadMap();
        // The old map is checked only after a step, which leaves room for destruction that takes
        // effect at the end of a frame.
        Host.Tick();
        Assert.True(first.IsDestroyed);
        Assert.NotNull(Controller.sMapController);
        Assert.False(Controller.sMapController!.IsDestroyed);
        // The count must equal one set of giants. If those of the old map were still registered,
        // it would be higher.
        Assert.Equal(TestMap.GiantStarts.Length, Controller.sMapController.i_EnemyCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_level_row_that_allows_no_bullets_or_a_negative_count_loses_at_the_first_shot(int bullets)
    {
        var home = Boot();
        Controller.temp_map = new MapTemplate { key = "BadBullets", LevelIndex = -1, BulletNum = bullets, Gold = 100 };
        Click(home.btn_StartGame);
        Host.Tick();
        // Having no bullets does not lose the level at the start; the loss is decided when a shot
        // is fired.
        Assert.False(Controller.b_GameEnd);
        ShootMiss();
        Assert.True(Controller.b_GameEnd);
        Host.RunFor(GameController.ResultDelay + 0.5f);
        Assert.NotNull(Find<LosePanel>());
        // Zero is accepted silently as a count, while a negative one is played as zero and logged
        // once.
        Assert.Equal(bullets < 0 ? 1 : 0, Logged.Count(e => e.Message.Contains("played with none", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("C", ABTest.C)]
    [InlineData("3", ABTest.D)]
    [InlineData("Z", ABTest.B)]
    [InlineData("", ABTest.B)]
    public void The_ads_test_group_comes_from_the_remote_value_or_falls_back_to_B(string value, ABTest expected)
    {
        // The remote value is handed to Boot because the controller has already settled its group
        // when Boot returns.
        var home = Boot(new Dictionary<string, string> { [GameSetting.Instance.ABTestAds] = value });
        Assert.Equal(expected, Controller.en_abTestAds);
        Click(home.btn_StartGame);
        Host.Tick();
        var warnings = Logged.Count(e => e.Message.Contains("names no group", StringComparison.Ordinal) && e.Message.Contains(GameSetting.Instance.ABTestAds, StringComparison.Ordinal));
        // The expected count comes from the parser itself: a value it accepts must log nothing,
        // and one it rejects must log exactly one warning naming this setting.
        Assert.Equal(RemoteValues.TryParseABTest(value, out _) ? 0 : 1, warnings);
    }
}

/// <summary>What the level controller asks of the ads, the idle earnings and the scene when a level ends or the window loses focus.</summary>
[Collection(nameof(LevelServiceTests))]
public sealed class LevelServiceTests : FlowFixture
{
    [Theory]
    [InlineData("A", 1, 0)] // an interstitial at the restart only
    [InlineData("B", 0, 1)] // one when the level is lost, none at the restart
    [InlineData("C", 0, 0)]
    public void The_ads_group_decides_where_the_interstitials_come(string group, int atRestart, int atLoss)
    {
        var home = Boot(new Dictionary<string, string> { [GameSetting.Instance.ABTestAds] = group });
        var panel = StartLevel(home);
        var ads = AdManager.Instance!;
        // Cleared here and again before the restart, so that each count covers one moment only:
        // first the loss, then the restart.
        ads.Moments.Clear();
        while (!Controller.b_GameEnd)
            ShootMiss();
        Assert.Equal(atLoss, ads.Moments.Count(m => m.StartsWith("interstitial", StringComparison.Ordinal)));
        Assert.True(Host.RunUntil(() => Find<LosePanel>() is not null, 300));
        ads.Moments.Clear();
        Controller.RestGame();
        Assert.Equal(atRestart, ads.Moments.Count(m => m.StartsWith("interstitial", StringComparison.Ordinal)));
        // Checked straight after RestGame and before any further step: timers and archive
        // listeners must be gone by the time the call returns, or they could still act on objects
        // of the scene being replaced.
        Assert.Equal(0, TimerManager.Instance!.ActiveCount);
        Assert.Equal(0, Archives.EventCount);
        WaitForHome();
        _ = panel;
    }

    [Fact]
    public void Losing_and_regaining_focus_or_pausing_tells_the_idle_earnings_in_order()
    {
        var calls = new List<string>();
        // The hooks are static, so they are set back to null in the finally block; otherwise later
        // tests would go on adding to this list.
        IdleEarningsHooks.OpenGame = () => calls.Add("open");
        IdleEarningsHooks.CloseGame = () => calls.Add("close");
        IdleEarningsHooks.OnlineRestTime = () => calls.Add("online");
        IdleEarningsHooks.OfflineRestTime = () => calls.Add("offline");
        try
        {
            Boot();
            // Drops whatever calls starting the game has made, leaving only those caused by the
            // four changes below.
            calls.Clear();
            Engine.SetFocus(false);
            Engine.SetFocus(true);
            Engine.SetPaused(true);
            Engine.SetPaused(false);
            // Losing focus gives offline then close, and regaining it gives online then open.
            // Pausing and resuming give only close and open, without touching the rest time.
            Assert.Equal(["offline", "close", "online", "open", "close", "open"], calls);
        }
        finally
        {
            IdleEarningsHooks.OpenGame = null;
            IdleEarningsHooks.CloseGame = null;
            IdleEarningsHooks.OnlineRestTime = null;
            IdleEarningsHooks.OfflineRestTime = null;
        }
    }
}

/// <summary>The first level as shipped: its map file, its creatures and the real result screens.</summary>
public sealed class ShippedLevelTests : FlowFixture
{
    [Fact]
    public void The_first_shipped_level_is_won_by_shooting_its_giants_and_the_next_level_is_the_second_map()
    {
        // Must be set before Boot, which already loads the first map.
        LevelScene.UseBuiltInTestMap = false;
        var home = Boot();
        Assert.Equal("City1", Controller.temp_map!.key);
        // Without this check an empty map would make the loop below do nothing, and the failure
        // would show up later with a less useful message.
        Assert.True(Map.i_EnemyCount > 0, "the first map has no creatures");
        StartLevel(home);
        foreach (var enemy in Map.Enemies.ToList())
            Kill(enemy);
        Assert.True(Controller.b_GameEnd);
        Assert.True(Host.RunUntil(() => Find<WinPanel>() is not null, 3000), "no win screen");
        Assert.Null(Find<LosePanel>());
        var next = ContinueFromWin();
        Assert.Equal("City2", Controller.temp_map!.key);
        Assert.Equal("Level 2", next.tx_level!.Value);
    }
}
