/*
 * Checks what the game's events, errors and money changes turn into on the analytics side. Most
 * tests pick a channel and ad mode with UseDesktopSdk, raise events through TjEvents, the adapter
 * or Log, and compare EventTexts with the expected lines in order. Tests about error reporting
 * install a ScriptedSdk instead, which collects the design events in memory. The SDK has to be in
 * place before the event is raised, since the assertions read what that SDK received.
 */
using System.Text.Json;
using TitanScope.Engine;
using TitanScope.Game.Economy;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Services;

public sealed class AnalyticsTests : ServicesFixture
{
    /// <summary>
    /// One call to LevelWon yields four events, and the comparison is ordered, so the finish has to
    /// come before the three in-game values, each sent as an event of its own.
    /// </summary>
    [Fact]
    public void Winning_chapter_12_sends_the_finish_then_level_complete_and_hjt_separately()
    {
        UseDesktopSdk("storeC", DesktopAdMode.Video);
        TjEvents.LevelWon(12, "1");

        Assert.Equal(
            ["FinishLevel level=L_12 reason=", "self_inGame level=12", "self_inGame complete=1", "self_inGame hjt=1"],
            EventTexts());
        Assert.Contains(Logged, e => e.Message == "FinishLevel:12");
    }

    [Fact]
    public void Losing_sends_the_fail_then_complete_zero_and_the_adapter_uses_the_stored_chapter()
    {
        UseDesktopSdk("storeC", DesktopAdMode.Video);
        // The adapter's fail and start calls take no chapter, so the stored 4 is what turns into
        // L_4 in both lines.
        TitanScope.Engine.Storage.PlayerPrefs.SetInt("GA-ChapterIndex", 4);
        var adapter = CreateAdapter();

        adapter.OnTjLevelFail();
        TjEvents.Custom(TjEvents.InGameEvent, "complete", "0");
        adapter.OnTjStartLevel();

        Assert.Equal(["FailLevel level=L_4 reason=", "self_inGame complete=0", "StartLevel level=L_4"], EventTexts());
    }

    [Fact]
    public void The_seventh_sign_in_gift_by_video_reports_the_video_the_bonus_then_the_weapon()
    {
        UseDesktopSdk("storeC", DesktopAdMode.Instant);
        var adapter = CreateAdapter();
        // Holds only the grant, so a callback run twice would show up as a second entry.
        var order = new List<string>();

        adapter.OnShowAd(AdPositions.Sign, () =>
        {
            TjEvents.AdVideoReady(AdPositions.Sign);
            order.Add("granted");
            // Day 7 alone expands into four lines: the doubled bonus, the day, then the weapon
            // type and its skin.
            TjEvents.SignInCollected("7", doubled: true, dayLabel: TjEvents.SeventhDayLabel);
        });

        Assert.Equal(
            [
                "ad_video_ready ad_pos=sign_mfzs",
                "self_dailyBonus double=1",
                "self_dailyBonus day=7",
                "self_store type=weapon",
                "self_store skin=spg",
            ],
            EventTexts());
        Assert.Equal(["granted"], order);
    }

    [Fact]
    public void Each_line_is_one_json_object_with_time_and_one_session()
    {
        UseDesktopSdk("storeC", DesktopAdMode.Video);
        TjEvents.HomeShow();
        TjEvents.Upgrade("weapon_damage", 3);

        var lines = File.ReadAllLines(AnalyticsFile);
        Assert.Equal(2, lines.Length);
        var sessions = new HashSet<string>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var time = DateTimeOffset.Parse(doc.RootElement.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            // Allows a minute either way, so a slow run passes while a wrong time zone offset,
            // which is off by far more, fails.
            Assert.InRange((DateTimeOffset.Now - time).TotalMinutes, -1, 1);
            sessions.Add(doc.RootElement.GetProperty("session").GetString()!);
        }

        // The set collapses equal ids, so a single entry means both lines carry the same session.
        Assert.Single(sessions);
        Assert.Equal(["app_home_show", "self_upgrade weapon_damage=3"], EventTexts());
    }

    [Fact]
    public void Errors_send_the_exception_design_event_and_warnings_do_not()
    {
        UseDesktopSdk("storeC", DesktopAdMode.Video);
        Log.Warning("caught and only warned");
        Log.Info("plain");
        Log.Error("broken");
        Log.Exception(new InvalidOperationException("boom"));

        // Four log calls leave two events: the error and the exception count, the warning and the
        // plain line do not.
        var design = Events().Where(e => e.Sdk == "analytics").Select(e => e.Event).ToList();
        Assert.Equal(["Exception", "Exception"], design);
    }

    [Fact]
    public void A_report_that_logs_an_error_itself_is_not_reported_again()
    {
        var sdk = new ScriptedSdk();
        // Logging an error from inside the report would call the report again without end if
        // nothing stopped it; the single event below shows the nested error is dropped.
        sdk.OnDesignEvent = _ => Log.Error("the analytics sdk failed too");
        UseSdk(sdk);

        Log.Error("first");

        Assert.Equal(["Exception"], sdk.DesignEvents);
    }

    [Fact]
    public void An_error_in_another_game_is_reported_by_that_game_alone()
    {
        var mine = new ScriptedSdk();
        UseSdk(mine);
        using (var other = new TitanScope.Engine.Hosting.HeadlessHost())
        {
            var theirs = new ScriptedSdk();
            // Installed while the second host is current, so the error logged below goes to this
            // SDK and not to the fixture's.
            using var _ = Pax.Use(theirs);
            new GameObject("reporter").AddComponent<ErrorReportManager>();

            Log.Error("broken over there");

            Assert.Equal(["Exception"], theirs.DesignEvents);
        }

        // The second host had become the current engine; the fixture's own is put back before the
        // test goes on.
        Engine.MakeCurrent();
        Assert.Empty(mine.DesignEvents);
    }

    [Fact]
    public void An_unwritable_statistics_file_is_reported_once_and_never_reaches_the_game()
    {
        // A plain file occupies the path the log wants as its folder, so writing beneath it must
        // fail.
        var blocked = Path.Combine(DataDir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new AnalyticsLog(blocked);

        log.Write("one");
        log.Write("two");

        Assert.Single(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("statistics could not be written", StringComparison.Ordinal));
        // Both entries stay in memory although neither reached the disk.
        Assert.Equal(["one", "two"], log.Recent.Select(r => r.Event));
    }

    [Fact]
    public void Money_changes_reach_the_silent_analytics_front_as_the_money_flow_record()
    {
        var seen = new List<(string Name, IReadOnlyDictionary<string, string> Parameters)>();
        void Watch(string n, IReadOnlyDictionary<string, string> p) => seen.Add((n, p));
        AnalyseTools.Sent += Watch;
        try
        {
            MoneyManager.Instance!.Add(MoneyType.Gold, 50, "WinPanel");
        }
        finally
        {
            // The event is static, so a handler left attached would go on collecting during later
            // tests.
            AnalyseTools.Sent -= Watch;
        }

        var (name, parameters) = Assert.Single(seen);
        Assert.Equal("lumo_game_moneyflow", name);
        Assert.Equal("1", parameters["moneytype"]);
        Assert.Equal("1", parameters["addorreduce"]);
        Assert.Equal("50", parameters["mchange"]);
        Assert.Equal("WinPanel", parameters["reason"]);
        Assert.DoesNotContain(EventTexts(), t => t.Contains("moneyflow", StringComparison.Ordinal));
    }
}
