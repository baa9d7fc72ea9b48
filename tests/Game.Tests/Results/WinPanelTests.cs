/*
 * Takes the win screen from opening through payout to the panels that follow it: the needle's
 * multiplier, the plain collect, the next button, the weapon reveal and the bullet offer. OpenWin
 * prepares the archives before the panel opens, and tests then press buttons and let the host run
 * until the effects have settled. Gold is measured from a balance read after opening, since this
 * screen pays on a press and not on opening. The second class runs the same panel in slow motion
 * and compares its three labels after each tick.
 */
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.Effects;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Results;
using TitanScope.Game.Services;
using TitanScope.Game.Tests.Screens;

namespace TitanScope.Game.Tests.Results;

public sealed class WinPanelTests : IDisposable
{
    private ScreensFixture f = null!;

    /// <summary>
    /// The archive marks are written before the panel opens. The bullet key normally equals the
    /// current chapter; the bullet test sets it one chapter back to make an offer due.
    /// </summary>
    private WinPanel OpenWin(DesktopAdMode mode, int level = 1000, int shatter = 0, int chapter = 5)
    {
        f = new ScreensFixture(mode, chapter);
        Archives.SignArchive(ArchivesType.Weapon, ActionType.WaitLevelUp, string.Empty);
        GamePlayerPrefs.SetInt(WinPanel.BulletUnlockChapterKey, chapter);
        return f.Open<WinPanel>(WinPanel.PrefabPath, p =>
        {
            p.i_characterGold = level;
            p.i_shatterGold = shatter;
        });
    }

    /// <summary>Holds the needle still over a label, as a player would time the tap.</summary>
    private void HoldNeedle(WinPanel win, float x)
    {
        // The tween has to go first, or it would carry the needle away during the two ticks that
        // follow.
        Tweens.Kill(WinPanel.NeedleTweenId);
        win.mPointRectTrans!.AnchoredPosition = new System.Numerics.Vector2(x, 0);
        f.Host.Tick(2);
    }

    /// <summary>
    /// The fixture is made inside the test, so it is still null if a test fails before OpenWin.
    /// </summary>
    public void Dispose() => f?.Dispose();

    [Theory]
    [InlineData(-250f, 1000)]
    [InlineData(-150f, 1500)]
    [InlineData(-80f, 2000)]
    [InlineData(0f, 3000)]
    [InlineData(80f, 2000)]
    [InlineData(150f, 1500)]
    [InlineData(250f, 1000)]
    public void The_video_pays_the_sum_times_the_multiplier_under_the_needle_once(float needle, int paid)
    {
        // The base sum is 700 + 300 = 1000. A needle at -150 reads 1.5 and pays 1500, while one at
        // 0 reads 3 and pays 3000.
        var win = OpenWin(DesktopAdMode.Instant, 700, 300);
        var before = ScreensFixture.Gold;
        HoldNeedle(win, needle);

        f.Click(win.GameObject, "btn_Ads");
        f.Settle();

        Assert.Equal(before + paid, ScreensFixture.Gold);
        Assert.False(ScreensFixture.Shown(win.GameObject, "btn_Ads"));
        Assert.False(ScreensFixture.Shown(win.GameObject, "btn_Get"));
        Assert.Contains("ad_video_ready ad_pos=level_win_mfzs", f.EventTexts());
        Assert.Contains("self_inGame double=1", f.EventTexts());
    }

    [Fact]
    public void A_real_video_watched_to_the_end_pays_the_multiplied_gold_and_a_second_press_pays_nothing()
    {
        var win = OpenWin(DesktopAdMode.Video, 1000);
        var before = ScreensFixture.Gold;
        HoldNeedle(win, 0);

        f.Click(win.GameObject, "btn_Ads");
        Assert.NotNull(f.Sdk!.Overlay);
        // The video overlay has to close by itself within the limit of 400; nothing is paid for
        // merely opening it.
        Assert.True(f.Host.RunUntil(() => f.Sdk.Overlay is null, 400));
        f.Settle();
        // Calling the handlers directly goes round the hidden buttons, so the panel itself must
        // remember that it has paid. The gain stays at 1000 × 3.
        win.OnClickAds();
        win.OnClickGet();
        f.Settle();

        Assert.Equal(before + 3000, ScreensFixture.Gold);
    }

    [Theory]
    [InlineData(DesktopAdMode.Unavailable)]
    [InlineData(DesktopAdMode.Fail)]
    public void Without_a_video_the_plain_collect_pays_the_sum_once(DesktopAdMode mode)
    {
        var win = OpenWin(mode, 800, 200);
        var before = ScreensFixture.Gold;
        // The needle rests on the triple band, so a gain of exactly 1000 later shows that the
        // plain collect ignores the multiplier.
        HoldNeedle(win, 0);
        // Unavailable hides the video button from the start. Fail shows it and lets it be pressed,
        // but pays nothing and leaves the collect button usable.
        Assert.Equal(mode != DesktopAdMode.Unavailable, ScreensFixture.Shown(win.GameObject, "btn_Ads"));
        if (mode == DesktopAdMode.Fail)
        {
            f.Click(win.GameObject, "btn_Ads");
            f.Host.RunFor(3f);
            Assert.Equal(before, ScreensFixture.Gold);
        }

        f.Click(win.GameObject, "btn_Get");
        win.OnClickGet();
        win.OnClickAds();
        f.Settle();

        Assert.Equal(before + 1000, ScreensFixture.Gold);
    }

    [Fact]
    public void Losing_focus_or_reloading_the_scene_while_the_coins_fly_still_pays_exactly_once()
    {
        var win = OpenWin(DesktopAdMode.Instant, 600, 400);
        var before = ScreensFixture.Gold;
        f.Click(win.GameObject, "btn_Get");

        // the window loses and regains focus while the coins are in the air
        OnlineGold.OfflineRestTime();
        OffLinePanel.CloseGame();
        f.Host.Tick(3);
        OnlineGold.OnlineRestTime();
        OffLinePanel.OpenGame();
        Assert.False(OffLinePanel.sOffLinePanel.Exists());

        // then the level restarts before they land
        foreach (var fly in f.Root.GetComponentsInChildren<ParticleFly>())
        {
            // Destroying the coins means that none of them can land. The payment must not depend
            // on their arrival, and 600 + 400 still has to be credited once.
            TitanScope.Engine.GameObject.Destroy(fly.GameObject);
        }

        f.Settle();
        Assert.Equal(before + 1000, ScreensFixture.Gold);
    }

    [Fact]
    public void Next_appears_after_two_seconds_pays_nothing_and_hands_back_once()
    {
        var win = OpenWin(DesktopAdMode.Instant, 1000);
        var before = ScreensFixture.Gold;
        var nexts = 0;
        win.ED_OnNext += () => nexts++;
        Assert.False(ScreensFixture.Shown(win.GameObject, "btn_Next"));
        // The open win screen halves the frame rate to 30 and turns shadows off; leaving through
        // Next must restore 60 and High, or the following level would keep the reduced settings.
        Assert.Equal(30, TitanScope.Engine.Time.TargetFrameRate);
        Assert.Equal(TitanScope.Engine.Rendering.ShadowQuality.Off, TitanScope.Engine.Rendering.RenderSettings.Current.Shadows);

        f.Host.RunFor(2.1f);
        f.Click(win.GameObject, "btn_Next");
        // The second call comes straight after the click, so the hand-back has to be guarded by
        // the panel and not by the button disappearing.
        win.OnClickNext();
        f.Settle();

        Assert.Equal(1, nexts);
        Assert.Equal(before, ScreensFixture.Gold);
        Assert.Equal(60, TitanScope.Engine.Time.TargetFrameRate);
        Assert.Equal(TitanScope.Engine.Rendering.ShadowQuality.High, TitanScope.Engine.Rendering.RenderSettings.Current.Shadows);
    }

    [Fact]
    public void The_last_fragment_unlocks_the_weapon_at_the_tables_count_and_the_next_one_becomes_the_goal()
    {
        var win = OpenWin(DesktopAdMode.Instant, 100);
        var awm = WeaponTemplate.Tem("awm")!;
        Archives.SignArchive(ArchivesType.Weapon, ActionType.WaitLevelUp, "awm");
        // This leaves the weapon short by exactly GetProgress, the amount one win adds, so this
        // win completes it.
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "awm", awm.UnlockCount - awm.GetProgress);

        f.Click(win.GameObject, "btn_Get");
        f.Host.RunFor(0.5f);
        // Half a second after the press the stored count is still the old one; the fragments are
        // credited later, by the time the reveal is on screen.
        Assert.Equal(awm.UnlockCount - awm.GetProgress, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "awm"));
        Assert.True(f.Host.RunUntil(() => f.Root.GetComponentInChildren<NewWeaponPanel>() is not null), "the new weapon was never revealed");

        Assert.Equal(awm.UnlockCount, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "awm"));
        // The goal has already moved on to the next weapon before the player decides what to do
        // with the revealed one.
        Assert.Equal("m24", Archives.GetSignArchive(ArchivesType.Weapon, ActionType.WaitLevelUp, string.Empty));
        var reveal = f.Root.GetComponentInChildren<NewWeaponPanel>();
        Assert.NotNull(reveal);
        Assert.Same(awm, reveal!.temp_Weapon);

        // taking it for a video owns it, uses it and spends the fragments
        f.Click(reveal.GameObject, "btn_GetWeapon");
        Assert.True(Archives.IsHaveArchive(ArchivesType.Weapon, "awm"));
        Assert.Equal("awm", Archives.GetUseingArchiveItem(ArchivesType.Weapon, "98k"));
        Assert.Equal(0, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "awm"));
    }

    [Fact]
    public void With_no_weapon_to_earn_each_win_offers_the_next_bullet_and_declining_marks_it_offered()
    {
        var win = OpenWin(DesktopAdMode.Instant, 100, chapter: 6);
        // This must follow OpenWin, which set the key to 6. A key of 5 in chapter 6 makes the
        // offer due.
        GamePlayerPrefs.SetInt(WinPanel.BulletUnlockChapterKey, 5);
        Archives.AddArchiveCount(ArchivesType.Bullet, "level", 2);

        f.Click(win.GameObject, "btn_Get");
        f.Settle();

        Assert.Equal(3, Archives.GetArchiveCount(ArchivesType.Bullet, "level"));
        var offer = f.Root.GetComponentInChildren<BulletUnlockPanel>();
        Assert.Equal("bullet_rocket", offer!.temp_Bullet!.key);
        f.Click(offer.GameObject, "btn_close");
        // Declining records the bullet's UnlockIndex and moves the chapter key to 6, level with
        // the current chapter, while the bullet tip stays lit as a reminder.
        Assert.Equal(offer.temp_Bullet.UnlockIndex, Archives.GetUnlockCount(ArchivesType.Bullet, "UnlockCount"));
        Assert.True(GameManager.CheckBulletTip());
        Assert.Equal(6, GamePlayerPrefs.GetInt(WinPanel.BulletUnlockChapterKey, 1));
    }
}

/// <summary>The win screen's total is the sum of the two lines above it at every moment of their count, on the real clock.</summary>
public sealed class WinTotalTests : IDisposable
{
    private readonly ScreensFixture f = new(DesktopAdMode.Instant);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A label must hold a bare whole number, apart from spaces around it, or the parse throws and
    /// fails the test.
    /// </summary>
    private static int Shown(Text? t) => int.Parse(t!.Value.Trim(), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_total_never_lags_behind_the_lines_even_in_slow_motion()
    {
        // the level ends in slow motion: a count on the game's clock would leave "Total 0" under the reward
        Time.TimeScale = 0.05f;
        var win = f.Open<WinPanel>(WinPanel.PrefabPath, p =>
        {
            p.i_characterGold = 300;
            p.i_shatterGold = 240;
        });

        // At a scale of 0.05, game time covers a twentieth of real time, so a count on the game's
        // clock would not keep up. The sum is checked at each intermediate value, not just at 300
        // + 240 = 540.
        for (var i = 0; i < 120; i++)
        {
            f.Host.Tick();
            Assert.Equal(Shown(win.tx_character) + Shown(win.tx_shatter), Shown(win.tx_all));
        }

        Assert.Equal(540, Shown(win.tx_all));
        // The time scale is static and outlives this test, so it is put back for the ones that
        // follow.
        Time.TimeScale = 1f;
    }
}
