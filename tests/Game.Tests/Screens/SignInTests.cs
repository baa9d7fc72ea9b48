/*
 * Checks the sign-in calendar: when it is due, what a day pays, and that a day cannot be taken
 * twice. Tests move the fixture's clock, ask PopupSignInPanel whether a day is due, then open the
 * panel and press its buttons. Progress lives in the archives and not in the panel, so a newly
 * opened panel carries on from the days already taken.
 */
using TitanScope.Game.Data;
using TitanScope.Game.Screens;
using TitanScope.Game.Services;



namespace TitanScope.Game.Tests.Screens;

public sealed class SignInTests : IDisposable
{
    private ScreensFixture f = null!;

    public void Dispose() => f?.Dispose();

    /// <summary>
    /// Keeps a fixture that the test has already built, so mode and chapter count only when this
    /// call is the one that builds it.
    /// </summary>
    private SignInPanel Open(DesktopAdMode mode = DesktopAdMode.Instant, int chapter = 4)
    {
        f ??= new ScreensFixture(mode, chapter);
        return f.Open<SignInPanel>(SignInPanel.PrefabPath, top: true);
    }

    private static int DaysTaken => SignInItem.DaysTaken;

    [Fact]
    public void One_day_per_calendar_day_however_the_clock_moves()
    {
        f = new ScreensFixture(DesktopAdMode.Instant, 4);
        Assert.True(SignInPanel.PopupSignInPanel());
        var before = ScreensFixture.Gold;
        f.SetLocal(2026, 1, 31);
        var panel = Open();
        f.Click(panel.GameObject, "btn_Can");
        f.Settle();
        Assert.Equal(1, DaysTaken);
        Assert.Equal(before + 500, ScreensFixture.Gold);

        // the same day, and a day set back: day 2 waits
        foreach (var (y, m, d) in new[] { (2026, 1, 31), (2026, 1, 20) })
        {
            f.SetLocal(y, m, d);
            Assert.False(SignInPanel.PopupSignInPanel());
            panel = Open();
            Assert.False(ScreensFixture.Shown(panel.GameObject, "btn_Can"));
            // The button is hidden, so the handler is called directly: it must refuse the day by
            // itself.
            panel.OnClickCan();
            f.Click(panel.GameObject, "btn_No");
            Assert.Equal(1, DaysTaken);
        }

        // a month later: one day only, then tomorrow
        f.SetLocal(2026, 3, 1);
        panel = Open();
        f.Click(panel.GameObject, "btn_Can");
        // A second take in the same panel must add nothing: the total grows by 800 for day two,
        // and the count stops at 2.
        panel.OnClickCan();
        f.Settle();
        Assert.Equal(2, DaysTaken);
        Assert.False(SignInPanel.PopupSignInPanel());
        Assert.Equal(before + 500 + 800, ScreensFixture.Gold);
        // The stored stamp is the day after the one taken, the first on which the next reward is
        // due.
        Assert.Equal("20260302", Archives.GetSignArchive(ArchivesType.SignIn, ActionType.LastSignInTime, string.Empty));
    }

    [Fact]
    public void The_pop_up_waits_until_level_four()
    {
        f = new ScreensFixture(DesktopAdMode.Instant, 3);
        Assert.False(SignInPanel.PopupSignInPanel());
    }

    [Fact]
    public void A_gold_day_taken_with_the_video_pays_double()
    {
        var panel = Open();
        var before = ScreensFixture.Gold;
        // Day one pays 500, as the plain button shows in the first test, so the video makes it
        // 1000.
        f.Click(panel.GameObject, "btn_Ads");
        f.Settle();
        Assert.Equal(before + 1000, ScreensFixture.Gold);
        Assert.Contains("self_dailyBonus double=1", f.EventTexts());
        Assert.Contains("self_dailyBonus day=1", f.EventTexts());
    }

    [Fact]
    public void Day_seven_gives_the_spg_once_puts_it_in_use_and_reloads_the_rifle()
    {
        f = new ScreensFixture(DesktopAdMode.Instant, 9);
        // Six days are marked as taken, which makes day seven the next one without playing through
        // the week.
        Archives.AddArchiveCount(ArchivesType.SignIn, "start_day", 6);
        var panel = Open();
        Assert.False(ScreensFixture.Shown(panel.GameObject, "btn_Ads"));
        // Read before the click, so that exactly one reload can be put down to the new weapon.
        var loads = f.Player.Loads;

        f.Click(panel.GameObject, "btn_Can");
        f.Settle();

        Assert.True(Archives.IsHaveArchive(ArchivesType.Weapon, "spg"));
        Assert.Equal("spg", Archives.GetUseingArchiveItem(ArchivesType.Weapon, "98k"));
        Assert.Equal(loads + 1, f.Player.Loads);
        Assert.Equal(7, DaysTaken);
        Assert.Contains("self_store skin=spg", f.EventTexts());

        // All seven days are taken, so a later date brings no new reward: the panel can still be
        // opened, but offers only btn_No.
        f.Advance(TimeSpan.FromDays(2));
        Assert.False(SignInPanel.PopupSignInPanel());
        panel = Open();
        Assert.True(ScreensFixture.Shown(panel.GameObject, "btn_No"));
        Assert.False(ScreensFixture.Shown(panel.GameObject, "btn_Can"));
    }

    [Fact]
    public void Coming_back_with_nothing_else_due_opens_the_calendar_by_itself_once()
    {
        f = new ScreensFixture(DesktopAdMode.Instant, 5);
        // the home screen shows: the calendar opens on it
        f.Controller.sHomePanel = new TitanScope.Engine.GameObject("HomePanel").AddComponent<TitanScope.Game.Flow.Panels.HomePanel>();
        // No CloseGame came before, so no absence is waiting to be paid and the calendar gets its
        // turn. The second call must not open another one.
        OffLinePanel.OpenGame();
        OffLinePanel.OpenGame();
        f.Host.RunFor(1.5f);
        Assert.Single(f.Root.GetComponentsInChildren<SignInPanel>());
        Assert.NotNull(OffLinePanel.sSignInPanel);
    }
}
