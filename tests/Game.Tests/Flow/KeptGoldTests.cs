/*
 * Checks that earned gold reaches the disk at once and is paid exactly once, whether the game
 * quits, is killed or runs out of disk space. Most cases seed a save, boot on it, press the real
 * buttons, and then open the stored files apart from the running game to compare the balance.
 * Seeding has to come before booting, because the game reads the folder when it starts. The
 * full-disk case instead limits the size of the live database and watches the notice and the
 * store's dirty flag.
 */
using TitanScope.Engine.Storage;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Rules;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Results;

namespace TitanScope.Game.Tests.Flow;

/// <summary>
/// Gold the player has earned is in the save whatever ends the game: a quit, or a kill that leaves only
/// what was already written (read from a copy of the files taken while the game still runs). Each case
/// plays the real screens of a booted game on a data folder of its own.
/// </summary>
public sealed class KeptGoldTests : FlowFixture
{
    /// <summary>
    /// Spelled out here so that the balance can be read from a save without the running game.
    /// </summary>
    private const string GoldKey = "Currency_Gold";

    /// <summary>
    /// Seconds on the game's own clock, so seeded instants compare directly with those the game
    /// writes.
    /// </summary>
    private static double Now => SKUtils.CurrentTime();

    private static int Gold => MoneyManager.Instance!.GetMoney(MoneyType.Gold).i_Count;

    /// <summary>A save left by an earlier run: played before, on <paramref name="chapter"/>, with some gold.</summary>
    private void Seed(int chapter, int gold, Action<PreferenceStore>? more = null)
    {
        // Disposed at the end of the method, so the store is closed before the game opens the same
        // folder.
        using var store = PreferenceStore.OpenFolder(DataDir);
        store.SetInt(GameManager.LoginTimesKey, 1);
        store.SetString(GameManager.LastLoginDateKey, GameManager.DateText(TitanScope.Engine.WallClock.Now));
        store.SetInt(GameManager.ChapterKey, chapter);
        store.SetInt(GoldKey, gold);
        store.SetString(GameManager.OnlineEarningsKey, GamePlayerPrefs.DoubleToString(Now));
        // Runs after the defaults, so a case can replace them, as the three-day test does with the
        // start of the online income.
        more?.Invoke(store);
        store.Save();
    }

    private static void SetInstant(PreferenceStore store, string key, double instant) =>
        store.SetString(key, GamePlayerPrefs.DoubleToString(instant));

    /// <summary>What a kill at this moment would leave: the files as they are on disk, opened elsewhere.</summary>
    private PreferenceStore KilledNow()
    {
        // The copy lies inside DataDir, so Dispose removes it with the rest. GetFiles looks at the
        // top level only and does not pick up earlier copies.
        var copy = Path.Combine(DataDir, "killed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        // The trailing wildcard also takes companion files kept beside the database, such as a
        // journal, which may hold part of the latest state.
        foreach (var file in Directory.GetFiles(DataDir, PreferenceStore.FileName + "*"))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return PreferenceStore.OpenFolder(copy);
    }

    /// <summary>Quits the game as closing its window does, and opens what it saved.</summary>
    private PreferenceStore QuitNow()
    {
        // Quitting comes first, because the game does its last saving then; the caller disposes
        // the store that is returned.
        Engine.Quit();
        return PreferenceStore.OpenFolder(DataDir);
    }

    private PreferenceStore End(string how) => how == "kill" ? KilledNow() : QuitNow();

    private WinPanel WinTheLevel()
    {
        StartLevel(Find<HomePanel>()!);
        // The list is copied first, so the loop holds even if a death changes Enemies.
        foreach (var enemy in Map.Enemies.ToList())
            enemy.DropOutBody(TitanScope.Game.Core.BodyPart.None, 9999, default, default);
        Assert.True(Host.RunUntil(() => Find<WinPanel>() is not null, 400), "the win screen did not open");
        var win = Find<WinPanel>()!;
        Host.RunFor(0.5f);
        return win;
    }

    /// <summary>
    /// The last value is the expected multiplier of the win sum: only the video pays 3, every other
    /// ending pays the plain sum. The chapter must be 3 in all cases, one past the seeded 2.
    /// </summary>
    [Theory]
    [InlineData("killed on the win screen", 1f)]
    [InlineData("Next without collecting", 1f)]
    [InlineData("Get", 1f)]
    [InlineData("video with the needle at x3", 3f)]
    public void A_won_level_keeps_its_gold_with_its_chapter_however_the_win_screen_ends(string ending, float times)
    {
        Seed(chapter: 2, gold: 1000);
        Boot(new Dictionary<string, string>());
        var win = WinTheLevel();
        var sum = win.Sum;
        Assert.True(sum > 0);

        // the plain reward went into the save with the chapter, before any press
        using (var atWin = KilledNow())
        {
            Assert.Equal(3, atWin.GetInt(GameManager.ChapterKey));
            Assert.Equal(1000 + sum, atWin.GetInt(GoldKey));
        }

        switch (ending)
        {
            case "Next without collecting":
                ContinueFromWin();
                break;
            case "Get":
                Click(win.btn_Get);
                Host.RunFor(3f);
                break;
            case "video with the needle at x3":
                // The needle's tween must be stopped before the pointer is placed, or it would
                // move the pointer off the centre, where the multiplier is 3, before the press.
                Tweens.Kill(WinPanel.NeedleTweenId);
                win.mPointRectTrans!.AnchoredPosition = System.Numerics.Vector2.Zero;
                Host.Tick(2);
                Click(win.btn_Ads);
                Assert.True(Host.RunUntil(() => win.IsPaid, 1200), "the video never paid");
                Host.RunFor(3f);
                break;
        }

        // The killed case has no branch in the switch: nothing is pressed, and its files are read
        // while the game still runs.
        using var kept = ending.StartsWith("killed", StringComparison.Ordinal) ? KilledNow() : QuitNow();
        Assert.Equal(3, kept.GetInt(GameManager.ChapterKey));
        Assert.Equal(1000 + WinMultiplier.Pay(times, sum), kept.GetInt(GoldKey));
    }

    [Theory]
    [InlineData("offline", "kill")]
    [InlineData("offline", "quit")]
    [InlineData("sign-in", "kill")]
    [InlineData("sign-in", "quit")]
    public void Gold_whose_coins_are_still_flying_is_in_the_save_with_the_reward_used_up(string reward, string how)
    {
        Seed(chapter: 5, gold: 1000, s =>
        {
            if (reward == "offline")
                SetInstant(s, OffLinePanel.OfflineEarningsKey, Now - 3570);
        });
        Boot(new Dictionary<string, string>());
        int paid;
        if (reward == "offline")
        {
            Assert.True(Host.RunUntil(() => Find<OffLinePanel>() is { IsDestroyed: false }, 200), "no offline gold was offered");
            var panel = Find<OffLinePanel>()!;
            Host.RunFor(0.5f);
            // Noted before the click, so the expected sum does not depend on a panel that may
            // already be closing.
            paid = panel.goldCount;
            // The absence was seeded 3570 s back; the thirty seconds of room cover the time the
            // boot itself takes.
            Assert.InRange(panel.OfflineTime, 3570, 3600);
            Assert.Equal(IdleIncome.OfflineGold(panel.OfflineTime, 0), paid);
            Click(panel.btn_Get);
        }
        else
        {
            Assert.True(Host.RunUntil(() => Find<SignInPanel>() is { IsDestroyed: false }, 200), "the sign-in did not open");
            var panel = Find<SignInPanel>()!;
            Host.RunFor(0.5f);
            paid = GameManager.SignInTemp[0].RewardCount;
            Click(panel.btn_Can);
        }

        // the coins have only just left
        Host.Tick(2);
        // Proves that the save is read in mid-flight, so the gold cannot have been waiting for the
        // coins to land.
        Assert.NotNull(Find<TitanScope.Game.Framework.Effects.ParticleFly>());

        using var kept = End(how);
        Assert.Equal(1000 + paid, kept.GetInt(GoldKey));
        // Quitting starts a new absence, so the key may rightly exist again; only one older than
        // 60 s would be the absence already paid.
        if (reward == "offline")
            Assert.False(kept.HasKey(OffLinePanel.OfflineEarningsKey) && Now - GamePlayerPrefs.StringToDouble(kept.GetString(OffLinePanel.OfflineEarningsKey)) > 60, "the absence was paid but is still pending");
        else
            Assert.Equal(1, kept.GetInt(Archives.ItemKey(ArchivesType.SignIn, "start_day")));
    }

    [Theory]
    [InlineData("quit", 0)]
    [InlineData("killed", 0)]
    [InlineData("quit after an earlier focus loss", 600)]
    public void Three_days_away_are_paid_once_as_offline_gold_and_never_again_as_online_income(string ending, int earlierLoss)
    {
        // an earlier run accrued online income for two minutes, then ended three days ago
        var ended = Now - (3 * 86400);
        var accrualStart = ended - 120;
        Seed(chapter: 5, gold: 1000, s =>
        {
            SetInstant(s, GameManager.OnlineEarningsKey, accrualStart);
            if (ending == "killed")
            {
                // A killed game wrote no start of an absence, so the last sign of life is all the
                // next run can count from.
                SetInstant(s, Absence.LastAliveKey, ended);
            }
            else
            {
                // A quit leaves the accrued 120 seconds frozen, and the absence may begin 600 s
                // earlier if focus was lost before.
                s.SetString(OnlineGold.FrozenKey, "120.00");
                SetInstant(s, OffLinePanel.OfflineEarningsKey, ended - earlierLoss);
            }
        });

        Boot(new Dictionary<string, string>());
        Assert.True(Host.RunUntil(() => Find<OffLinePanel>() is { IsDestroyed: false }, 200), "no offline gold was offered");
        var offline = Find<OffLinePanel>()!;
        Host.RunFor(0.5f);
        // Three days exceed the longest paid absence, so the time is cut to the setting's upper
        // limit.
        Assert.Equal(GameSetting.Instance.v2_OfflineEarningsTime.Y, offline.OfflineTime);

        // the online bar resumes from its two minutes: 8 payments of 50, not the cap of 600
        var online = Find<OnlineGold>()!;
        // 120 s at one payment per 15 s makes 8, and 8 x 50 = 400.
        Assert.Equal(400, online.i_NowGold);
        Engine.SetFocus(false);
        Host.Tick(2);
        Engine.SetFocus(true);
        Host.Tick(2);
        // One more payment of 50 may fall due meanwhile, hence 450; counting the three days would
        // jump to the cap.
        Assert.InRange(online.i_NowGold, 400, 450);

        Click(offline.btn_Get);
        Host.RunFor(2f);
        Assert.Equal(1000 + offline.goldCount, Gold);
        Assert.False(Find<OffLinePanel>() is { IsDestroyed: false }, "the absence was offered again");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_starts_an_absence_as_a_focus_loss_does_and_an_earlier_one_stays(bool lostFocusBefore)
    {
        Boot();
        Host.RunFor(1f);
        double? lost = null;
        if (lostFocusBefore)
        {
            Engine.SetFocus(false);
            lost = GamePlayerPrefs.GetDouble(OffLinePanel.OfflineEarningsKey);
            // The extra second sets the quit apart from the focus loss, so an overwritten start
            // would show as a different instant.
            Host.RunFor(1f);
        }

        using var kept = QuitNow();
        Assert.True(kept.HasKey(OffLinePanel.OfflineEarningsKey), "quitting recorded no absence");
        Assert.True(kept.HasKey(OnlineGold.FrozenKey), "quitting left the online income running");
        var since = GamePlayerPrefs.StringToDouble(kept.GetString(OffLinePanel.OfflineEarningsKey));
        if (lost is double l)
            Assert.Equal(l, since);
        else
            Assert.InRange(Now - since, 0, 5);
        Assert.True(kept.HasKey(Absence.LastAliveKey));
    }
}

/// <summary>A disk that fills up under the game: the player is told, the game keeps trying, and says when it works again.</summary>
public sealed class FullDiskTests : FlowFixture
{
    /// <summary>
    /// Runs on the game's own connection, because SQLite applies max_page_count to the connection
    /// that sets it.
    /// </summary>
    private static object? Sql(string sql)
    {
        using var cmd = PlayerPrefs.Store.Connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void A_full_disk_is_said_on_screen_until_a_save_works_again_and_nothing_is_lost()
    {
        Boot();
        var notice = Find<TitanScope.Game.Framework.Content.Widgets.SaveNotice>()!;
        Assert.Null(notice.Message);

        // Setting the limit to the present page count leaves the database unable to grow, which
        // acts like a full disk.
        Sql($"PRAGMA max_page_count = {Convert.ToInt64(Sql("PRAGMA page_count"), System.Globalization.CultureInfo.InvariantCulture)}");
        MoneyManager.Instance!.Add(MoneyType.Gold, 777, "test");
        // A small change such as the gold might still fit into existing pages; 200,000 characters
        // need new ones, so the save fails.
        PlayerPrefs.SetString("padding", new string('7', 200_000));
        Host.Tick(3);
        Assert.Contains("cannot be saved", notice.Message, StringComparison.Ordinal);

        // it keeps trying: the notice stays while the disk stays full
        Host.RunFor(10f);
        Assert.True(PlayerPrefs.Store.IsDirty);
        Assert.Contains("cannot be saved", notice.Message, StringComparison.Ordinal);

        // Raising the limit is all that changes here: the pending values must be written by the
        // game's own retry.
        Sql("PRAGMA max_page_count = 1000000");
        Host.Tick(3);
        Assert.Contains("saved again", notice.Message, StringComparison.Ordinal);
        Assert.False(PlayerPrefs.Store.IsDirty);
        Host.RunFor(TitanScope.Game.Framework.Content.Widgets.SaveNotice.RecoveredSeconds + 1);
        Assert.Null(notice.Message);

        // Read before quitting and compared with the reopened save, which shows that the gold
        // added while the disk was full was kept.
        var gold = MoneyManager.Instance.GetMoney(MoneyType.Gold).i_Count;
        Engine.Quit();
        using var kept = PreferenceStore.OpenFolder(DataDir);
        Assert.Equal(gold, kept.GetInt("Currency_Gold"));
    }
}
