/*
 * Opens the level-up offer for the range level with and without a playable video, and checks that
 * one of its two buttons is active and the other is not. Without a video, the decline button must
 * also raise the close event.
 */
using TitanScope.Engine;
using TitanScope.Game.Data;
using TitanScope.Game.Screens;
using TitanScope.Game.Services;
using TitanScope.Game.Tests.Screens;

namespace TitanScope.Game.Tests.Results;

/// <summary>The five-level offer always has a button to press: the video one, or "No, thanks" when no video can play.</summary>
public sealed class UpgradeOfferTests : IDisposable
{
    private ScreensFixture f = null!;

    public void Dispose() => f?.Dispose();

    [Theory]
    [InlineData(DesktopAdMode.Video, true)]
    [InlineData(DesktopAdMode.Unavailable, false)]
    public void The_offer_shows_the_video_button_or_a_way_back(DesktopAdMode mode, bool video)
    {
        f = new ScreensFixture(mode);
        var offer = f.Open<LevelUpAdsPanel>(LevelUpAdsPanel.PrefabPath, p => p.SetAttribute(ArchivesType.RangeLevel), top: true);
        f.Host.Tick(20);

        Assert.Equal(video, offer.btn_ads!.GameObject.ActiveInHierarchy);
        Assert.Equal(!video, offer.btn_no!.GameObject.ActiveInHierarchy);
        if (!video)
        {
            var closed = false;
            // No tick runs between the press and the check, so the event has to be raised within
            // the click itself.
            offer.ED_OnClose += () => closed = true;
            offer.btn_no.OnClick.Invoke();
            Assert.True(closed);
        }
    }
}
