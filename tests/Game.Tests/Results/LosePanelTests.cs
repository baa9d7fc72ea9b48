/*
 * Opens the lose screen with a chosen advert mode and fragment gold, then presses its buttons in
 * the order a player meets them and checks gold, archives and the retry event. OpenLose must come
 * first in a test: it creates the fixture, notes the gold, and only then opens the panel, because
 * opening it already pays.
 */
using TitanScope.Game.Data;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Results;
using TitanScope.Game.Services;
using TitanScope.Game.Tests.Screens;

namespace TitanScope.Game.Tests.Results;

public sealed class LosePanelTests : IDisposable
{
    private ScreensFixture f = null!;

    public void Dispose() => f?.Dispose();

    private int before;

    private LosePanel OpenLose(DesktopAdMode mode, int shatter, Action? onReset = null)
    {
        f = new ScreensFixture(mode);
        before = ScreensFixture.Gold;
        return f.Open<LosePanel>(LosePanel.PrefabPath, p =>
        {
            // These go in through the setup callback because the gold has been paid by the time
            // Open returns; set afterwards, the sum would come too late.
            p.i_shatterGold = shatter;
            p.ED_OnReset += () => onReset?.Invoke();
        });
    }

    [Fact]
    public void The_consolation_is_paid_at_once_and_only_once_then_the_damage_offer_then_retry_with_rockets()
    {
        var resets = 0;
        var lose = OpenLose(DesktopAdMode.Instant, 450, () => resets++);
        Assert.Equal(before + 450, ScreensFixture.Gold);
        Assert.False(ScreensFixture.Shown(lose.GameObject, "btn_Reset"));

        // The damage offer opens on a delay, and the retry button is pressed only after that offer
        // has been closed.
        f.Host.RunFor(1.3f);
        var offer = f.Root.GetComponentInChildren<LevelUpAdsPanel>();
        Assert.True(offer is not null, f.Problems);
        Assert.Equal(ArchivesType.RangeLevel, offer!.en_ArchivesType);
        f.Click(offer.GameObject, "btn_close");
        f.Host.RunFor(0.5f);
        f.Click(lose.GameObject, "btn_Reset");
        Assert.True(ScreensFixture.Shown(lose.GameObject, "rpgPanel"));

        f.Click(lose.GameObject, "btn_adRpg");
        // The video restarts the level once and grants three rockets as reward weapons, not as
        // fragments.
        Assert.Equal(1, resets);
        Assert.Equal(3, Archives.GetArchiveCount(ArchivesType.RewardWeapons, "rpg"));
        Assert.Equal(0, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "rpg"));
        Assert.Equal(before + 450, ScreensFixture.Gold);
        Assert.Contains("ad_video_ready ad_pos=dj_mfzs", f.EventTexts());
    }

    [Fact]
    public void Without_a_video_the_rocket_offer_only_declines_and_gives_no_rockets()
    {
        var resets = 0;
        var lose = OpenLose(DesktopAdMode.Unavailable, 300, () => resets++);
        // Calling the close handler directly brings up the retry button without waiting for the
        // damage offer.
        lose.OnCloseAdsPanel();
        f.Host.Tick();
        f.Click(lose.GameObject, "btn_Reset");

        Assert.False(ScreensFixture.Shown(lose.GameObject, "btn_adRpg"));
        f.Click(lose.GameObject, "btn_CloseRpg");
        Assert.Equal(1, resets);
        Assert.Equal(0, Archives.GetArchiveCount(ArchivesType.RewardWeapons, "rpg"));
    }
}
