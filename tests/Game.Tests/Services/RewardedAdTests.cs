/*
 * Follows a rewarded video from the button press to the grant, for each ad mode and for channels
 * without ads. PressSignInVideo hands the adapter a callback, the SDK opens an overlay where the
 * mode calls for one, and the callback runs only when the reward is due. Tests must call
 * UseDesktopSdk and CreateAdapter before pressing, then move time on through Host and check the
 * grant count, tip, clock and event file.
 */
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Services;

[Collection(nameof(RewardedAdTests))]
public sealed class RewardedAdTests : ServicesFixture
{
    /// <summary>
    /// A count and not a flag, so that a reward granted twice is noticed.
    /// </summary>
    private int granted;

    /// <summary>A video button's handler as every screen writes it: report the video, then grant.</summary>
    private void PressSignInVideo() => Adapter!.OnShowAd(AdPositions.Sign, () =>
    {
        // Reported inside the callback, so an empty event list also proves that the callback did
        // not run.
        TjEvents.AdVideoReady(AdPositions.Sign);
        granted++;
    });

    private string? TipShown => Adapter!.Tip!.ActiveSelf ? Adapter.Tip.GetComponent<Text>()!.Value : null;

    [Fact]
    public void A_video_watched_to_the_end_pauses_and_silences_the_game_then_grants_once()
    {
        UseDesktopSdk("storeC", DesktopAdMode.Video);
        CreateAdapter();
        // A speed other than 1 shows that the ad restores the earlier value and does not simply
        // set 1.
        Engine.Clock.TimeScale = 0.5f;

        PressSignInVideo();
        Host.Tick();
        var overlay = Sdk!.Overlay;
        Assert.NotNull(overlay);
        Assert.Equal(AdOverlayState.Playing, overlay!.State);
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.Equal(0f, Engine.GetSystem<TitanScope.Engine.Audio.AudioSystem>().MasterVolume);
        Assert.Equal(0, granted);

        // The countdown is 1 second in the fixture, so 1.1 passes its end. Game time stands still
        // meanwhile, so the countdown has to run on real time.
        Host.RunFor(1.1f);
        Assert.Equal(AdOverlayState.Rewarded, overlay.State);
        Assert.True(App.HasGettedADRewards);
        Assert.Equal(0, granted); // not before the card is gone

        Assert.True(Host.RunUntil(() => Sdk.Overlay is null, 200));
        Assert.Equal(1, granted);
        Assert.Equal(0.5f, Engine.Clock.TimeScale);
        Assert.Equal(1f, Engine.GetSystem<TitanScope.Engine.Audio.AudioSystem>().MasterVolume);
        Assert.Null(TipShown);
        Assert.Equal(["ad_video_ready ad_pos=sign_mfzs"], EventTexts());
        // One more second gives a late second grant the chance to show up.
        Host.RunFor(1f);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void Closing_the_video_early_gives_no_reward_and_says_it_failed()
    {
        UseDesktopSdk("storeC", DesktopAdMode.Video);
        CreateAdapter();
        PressSignInVideo();
        // Well inside the 1 second countdown, so the close comes before the reward is earned.
        Host.RunFor(0.3f);

        var close = Sdk!.Overlay!.Transform.FindDeep("CloseButton")!.GameObject;
        ClickButton(close);

        Assert.Null(Sdk.Overlay);
        Assert.Equal(0, granted);
        Assert.False(App.HasGettedADRewards);
        Assert.Equal(NuvoManager.VideoFailedTip, TipShown);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.Empty(EventTexts());
    }

    [Theory]
    [InlineData(DesktopAdMode.Unavailable, NuvoManager.NoVideoTip)]
    [InlineData(DesktopAdMode.Fail, NuvoManager.VideoFailedTip)]
    public void A_video_that_is_not_there_or_fails_shows_its_tip_and_grants_nothing(DesktopAdMode mode, string tip)
    {
        UseDesktopSdk("storeC", mode);
        CreateAdapter();
        var button = new GameObject("VideoButton");

        Adapter!.CheckAdReady(AdPositions.Sign, button);
        PressSignInVideo();
        // Runs past the overlay's own closing time. The tip may have gone by then, so its log line
        // is checked and not the tip object.
        Host.RunFor(AdOverlay.AutoCloseSeconds + 0.5f);

        // An unavailable ad hides the button beforehand. A failing one still reports ready, so its
        // button stays and the failure shows only after the press.
        Assert.Equal(mode != DesktopAdMode.Unavailable, button.ActiveSelf);
        Assert.Equal(0, granted);
        Assert.Contains(Logged, e => e.Message == "tip: " + tip);
        Assert.Null(Sdk!.Overlay);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.Empty(EventTexts());
    }

    /// <summary>
    /// The no-ad channels are paired with modes that would otherwise refuse, so their grant comes
    /// from the channel. The last row has a channel with ads, so its grant comes from the mode.
    /// </summary>
    [Theory]
    [InlineData("common", DesktopAdMode.Unavailable)]
    [InlineData("sucai", DesktopAdMode.Fail)]
    [InlineData("storeC", DesktopAdMode.Instant)]
    public void No_ad_channels_and_the_instant_mode_grant_at_once(string channel, DesktopAdMode mode)
    {
        UseDesktopSdk(channel, mode);
        CreateAdapter();

        Assert.True(Adapter!.CheckAdReady(AdPositions.Skin));
        PressSignInVideo();

        Assert.Equal(1, granted);
        Assert.Null(Sdk!.Overlay);
        Assert.Equal(1f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_floating_tip_rises_on_real_time_and_goes()
    {
        UseDesktopSdk("storeC", DesktopAdMode.Unavailable);
        CreateAdapter();
        // With game time stopped, only movement on unscaled time can lift the tip.
        Engine.Clock.TimeScale = 0f;

        Adapter!.ShowTip("hello");
        Assert.Equal(300f, Adapter.Tip!.Transform.LocalPosition.Y);
        // From its start at 300 the tip must be on its way after 0.5 seconds, and it must be
        // hidden after 1.1.
        Host.RunFor(0.5f);
        Assert.InRange(Adapter.Tip.Transform.LocalPosition.Y, 301f, 599f);
        Host.RunFor(0.6f);
        Assert.False(Adapter.Tip.ActiveSelf);
    }
}
