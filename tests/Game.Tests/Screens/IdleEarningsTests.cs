/*
 * Checks the gold earned while the game runs and while it is away: first the plain formulas of
 * IdleIncome, then the meter and the pop-ups that pay them out. Time passes only when a test moves
 * the fixture's wall clock with Advance; the host must then tick before the meter shows the new
 * amount. Payouts are compared with the gold read at the start of the test, after Settle has let
 * the coin flight land.
 */
using TitanScope.Engine;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Content;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Screens;

public sealed class IdleEarningsTests : IDisposable
{
    /// <summary>
    /// Stays null in the theories, which call only the static formulas, so Dispose has to allow for
    /// null.
    /// </summary>
    private ScreensFixture f = null!;

    public void Dispose() => f?.Dispose();

    /// <summary>
    /// The levels sit on both sides of each ten-level edge, where the step changes: 10 to 11 adds
    /// 200, 20 to 21 adds 1000. Level 99 lies past the 60 levels passed in and gets the fixed cap.
    /// </summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(10, 900)]
    [InlineData(11, 1100)]
    [InlineData(20, 3300)]
    [InlineData(21, 4300)]
    [InlineData(30, 13800)]
    [InlineData(31, 15600)]
    [InlineData(99, IdleIncome.BeyondLastLevelCap)]
    public void The_online_cap_grows_with_the_level(int level, int cap) => Assert.Equal(cap, IdleIncome.OnlineCap(level, 60));

    /// <summary>
    /// 600 seconds are ten minutes and pay 48; one second more starts an eleventh minute and pays
    /// 52. A negative or NaN absence pays 0.
    /// </summary>
    [Theory]
    [InlineData(600, 0, 48)]
    [InlineData(601, 0, 52)]
    [InlineData(600, 2, 112)]
    [InlineData(-3600, 0, 0)]
    [InlineData(double.NaN, 0, 0)]
    public void Offline_gold_is_paid_per_started_minute(double seconds, int profit, int gold) =>
        Assert.Equal(gold, IdleIncome.OfflineGold(seconds, profit));

    /// <summary>
    /// Builds the meter on level 12. The level and the timer are stored before the meter is built,
    /// so that it counts from the present clock time.
    /// </summary>
    private OnlineGold Meter()
    {
        f = new ScreensFixture(DesktopAdMode.Instant, 12);
        GamePlayerPrefs.SetInt(OnlineGold.LevelKey, 12);
        GamePlayerPrefs.SetActionTimer(OnlineGold.EarningsKey);
        var meter = ProgressPanels.BuildOnlineGold(UICanvasLayout.MainCanvas!.Transform, System.Numerics.Vector2.Zero);

        // whatever the start of the scene masked has cleared before the player taps
        f.Host.RunUntil(() => !f.Ui.IsMasking, 100);
        f.Host.Tick(2);
        return meter;
    }

    /// <summary>
    /// At this level each full 15 seconds adds 50: 14.99 seconds still show 0, and the last
    /// hundredth brings the first 50.
    /// </summary>
    [Fact]
    public void Online_gold_accrues_every_fifteen_seconds_up_to_the_cap_and_a_clock_set_back_never_goes_below_zero()
    {
        var meter = Meter();
        f.Advance(TimeSpan.FromSeconds(14.99));
        f.Host.Tick(2);
        Assert.Equal(0, meter.i_NowGold);
        f.Advance(TimeSpan.FromSeconds(0.01));
        f.Host.Tick(2);
        Assert.Equal(50, meter.i_NowGold);

        f.Advance(TimeSpan.FromDays(3));
        f.Host.Tick(2);
        Assert.Equal(meter.Cap, meter.i_NowGold);
        Assert.Equal(IdleIncome.OnlineCap(12, GameManager.MapTemp.Count), meter.Cap);

        // The count restarts, then the clock falls five hours behind that start. The meter must
        // show 0 and count on from the earlier time: 30 seconds later it holds two steps, 100,
        // without waiting for the five hours to be made up.
        meter.RestTime();
        f.Advance(TimeSpan.FromHours(-5));
        f.Host.Tick(2);
        Assert.Equal(0, meter.i_NowGold);
        f.Advance(TimeSpan.FromSeconds(30));
        f.Host.Tick(2);
        Assert.Equal(100, meter.i_NowGold);
    }

    [Fact]
    public void The_mixed_test_group_D_keeps_the_cap_the_meter_was_laid_out_with()
    {
        var meter = Meter();
        Assert.Equal(IdleIncome.OnlineCap(12, GameManager.MapTemp.Count), meter.Cap);

        f.Controller.en_abTestMix2 = ABTest.D;
        // Setting the group alone is not what the test relies on: UpdateMaxValue works the cap out
        // again, and from then on the meter fills to 24000.
        meter.UpdateMaxValue();
        Assert.Equal(24000, meter.Cap);
        f.Advance(TimeSpan.FromDays(1));
        f.Host.Tick(2);
        Assert.Equal(24000, meter.i_NowGold);
    }

    [Fact]
    public void Time_without_focus_does_not_accrue()
    {
        var meter = Meter();
        f.Advance(TimeSpan.FromSeconds(31));
        f.Host.Tick(2);
        // 31 seconds have earned two steps, 100. The second OfflineRestTime comes ten minutes
        // after the first, and neither it nor the return through OnlineRestTime may add those
        // minutes.
        OnlineGold.OfflineRestTime();
        f.Advance(TimeSpan.FromMinutes(10));
        OnlineGold.OfflineRestTime();
        f.Host.Tick(2);
        OnlineGold.OnlineRestTime();
        f.Host.Tick(2);
        Assert.Equal(100, meter.i_NowGold);
    }

    [Fact]
    public void A_small_collection_pays_directly_and_a_large_one_opens_the_doubling_pop_up()
    {
        var meter = Meter();
        var before = ScreensFixture.Gold;
        // 45 seconds are three steps, so 150 is paid without a pop-up.
        f.Advance(TimeSpan.FromSeconds(45));
        f.Host.Tick(2);
        f.Click(meter.GameObject, "btn_Get");
        f.Settle();
        Assert.True(before + 150 == ScreensFixture.Gold, $"gold {ScreensFixture.Gold} now={meter.i_NowGold} masking={f.Ui.IsMasking} log={string.Join(" | ", f.Logged.Select(e => e.Message).TakeLast(12))}");
        Assert.Equal(0, meter.i_NowGold);

        f.Advance(TimeSpan.FromDays(1));
        f.Host.Tick(2);
        // Read before the click, because collecting empties the meter and the pop-up must carry
        // this same amount, which the video then pays twice.
        var amount = meter.i_NowGold;
        f.Click(meter.GameObject, "btn_Get");
        f.Host.RunFor(0.5f);
        var popup = f.Root.GetComponentInChildren<OnlineBPanel>()!;
        Assert.Equal(amount, popup.i_GoldCount);
        f.Click(popup.GameObject, "btn_Ads");
        f.Settle();
        Assert.Equal(before + 150 + (2 * amount), ScreensFixture.Gold);
        Assert.Equal(0, meter.i_NowGold);
    }

    [Fact]
    public void Coming_back_pays_the_capped_absence_once_and_a_clock_set_back_pays_nothing()
    {
        f = new ScreensFixture(DesktopAdMode.Instant, 3);
        var before = ScreensFixture.Gold;

        // away for two days: paid for the six hours the designer allows, and only once
        OffLinePanel.CloseGame();
        f.Advance(TimeSpan.FromDays(2));
        OffLinePanel.OpenGame();
        // The second call finds the absence already handled and must not add another panel.
        OffLinePanel.OpenGame();
        f.Host.RunFor(1.5f);
        var popup = OffLinePanel.sOffLinePanel!;
        Assert.Equal(21600, popup.OfflineTime);
        Assert.Equal(IdleIncome.OfflineGold(21600, 0), popup.goldCount);
        Assert.Single(f.Root.GetComponentsInChildren<OffLinePanel>());
        f.Click(popup.GameObject, "btn_Get");
        // Called directly, since the panel may already be closing: a second claim on the same
        // pop-up must add nothing to the single payment.
        popup.OnClickAds();
        f.Settle();
        Assert.Equal(before + IdleIncome.OfflineGold(21600, 0), ScreensFixture.Gold);

        // the clock is set back a day while away: nothing is due, and nothing negative is paid
        OffLinePanel.CloseGame();
        f.Advance(TimeSpan.FromDays(-1));
        OffLinePanel.OpenGame();
        f.Host.RunFor(1.5f);
        Assert.Null(OffLinePanel.sOffLinePanel);
        // The stored absence is used up even when it pays nothing, so it cannot be claimed later.
        Assert.False(GamePlayerPrefs.HasKey(OffLinePanel.OfflineEarningsKey));
        Assert.Equal(before + IdleIncome.OfflineGold(21600, 0), ScreensFixture.Gold);
    }

    [Fact]
    public void The_doubled_offline_gold_comes_only_from_a_finished_video()
    {
        f = new ScreensFixture(DesktopAdMode.Fail, 3);
        var before = ScreensFixture.Gold;
        OffLinePanel.CloseGame();
        f.Advance(TimeSpan.FromMinutes(10));
        OffLinePanel.OpenGame();
        f.Host.RunFor(1.5f);
        var popup = OffLinePanel.sOffLinePanel!;
        // The video fails in this mode, so the gold stays as it was and the pop-up stays open. The
        // plain button can then still pay the single 48 for ten minutes.
        f.Click(popup.GameObject, "btn_Ads");
        f.Host.RunFor(3f);
        Assert.Equal(before, ScreensFixture.Gold);
        Assert.True(popup.Exists());

        f.Click(popup.GameObject, "btn_Get");
        f.Settle();
        Assert.Equal(before + 48, ScreensFixture.Gold);
    }
}
