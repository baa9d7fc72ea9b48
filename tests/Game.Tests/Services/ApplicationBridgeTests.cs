/*
 * Plays the native side's part towards the application object: the tests call its callback_
 * methods by hand, in the order an ad would, and check what the game's callers get back. A
 * ScriptedSdk is installed by the constructor for each test, and only the test of an ad that
 * cannot open swaps in another. Results arrive in the results list, so a missing, late or doubled
 * answer shows in its contents. Simulated time comes from Host.RunFor, while the vibration
 * throttle reads WallClock, which its test replaces.
 */
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Game.Data;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Services;

[Collection(nameof(ApplicationBridgeTests))]
public sealed class ApplicationBridgeTests : ServicesFixture
{
    private readonly ScriptedSdk sdk = new();
    private readonly List<bool> results = [];

    public ApplicationBridgeTests() => UseSdk(sdk);

    /// <summary>
    /// With a wait of 2 seconds, a notice 1 second after the close still gives true, and one after
    /// 3 seconds finds false already reported. The value -1 stands for a notice that comes before
    /// the close.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, false)]
    [InlineData(-1f, true)]
    public void A_reward_notice_after_the_close_counts_only_within_the_wait(float noticeAfterHide, bool expected)
    {
        App.ShowIncentivizedAdForTag("tag", results.Add, 2f);
        App.callback_didShowAdWithTag("tag");
        if (noticeAfterHide < 0)
        {
            App.callback_didCompleteAdWithTag("tag");
        }

        App.callback_didHideAdWithTag("tag");
        if (noticeAfterHide >= 0)
        {
            Host.RunFor(noticeAfterHide);
            App.callback_didCompleteAdWithTag("tag");
        }

        // Runs past the 2-second wait, so a second answer would have had time to appear; exactly
        // one is expected.
        Host.RunFor(3f);
        Assert.Equal([expected], results);
    }

    [Fact]
    public void A_failed_video_reports_false_as_soon_as_it_closes()
    {
        App.ShowIncentivizedAd(results.Add);
        App.callback_didShowAdWithTag("t");
        App.callback_didFailToCompleteAdWithTag("t");
        // No time is run after the close: the failure is already known, so there is no wait for a
        // late reward notice.
        App.callback_didHideAdWithTag("t");
        Assert.Equal([false], results);
    }

    [Fact]
    public void A_video_that_cannot_open_reports_false_at_once()
    {
        // The swap lasts only for this block; disposing what UseSdk returns ends it.
        using (UseSdk(new DesktopNativeSdk(Engine) { AdMode = DesktopAdMode.Unavailable }))
        {
            App.ShowIncentivizedAd(results.Add);
        }

        Assert.Equal([false], results);
    }

    /// <summary>
    /// The first show saves 0.1 and stops the clock. The second finds the scale at 0 and must not
    /// save that, or the hide would leave the game frozen.
    /// </summary>
    [Fact]
    public void An_ad_during_slow_motion_restores_the_slow_motion_even_when_shown_twice()
    {
        Engine.Clock.TimeScale = 0.1f;
        App.callback_didShowAdWithTag("a");
        Assert.Equal(0f, Engine.Clock.TimeScale);
        App.callback_didShowAdWithTag("a");
        App.callback_didHideAdWithTag("a");
        Assert.Equal(0.1f, Engine.Clock.TimeScale, 4);

        // a hide without a show restores the scale saved last
        Engine.Clock.TimeScale = 0.7f;
        App.callback_didHideAdWithTag("a");
        Assert.Equal(0.1f, Engine.Clock.TimeScale, 4);
    }

    /// <summary>
    /// The continuation runs once per request: the repeated hide leaves the count at 1. With no ad
    /// ready it runs inside the call itself, giving 2 without a hide.
    /// </summary>
    [Fact]
    public void An_interstitial_continues_the_caller_after_it_closes_or_at_once_when_none_is_ready()
    {
        var continued = 0;
        App.ShowInterstitialAdForTag("level_win", () => continued++);
        Assert.Equal(["level_win"], sdk.Opened);
        Assert.Equal(0, continued);
        App.callback_didHideAdWithTag("level_win");
        App.callback_didHideAdWithTag("level_win");
        Assert.Equal(1, continued);

        sdk.Ready = false;
        App.ShowInterstitialAdForTag("level_win", () => continued++);
        Assert.Equal(2, continued);
    }

    /// <summary>
    /// "x" is not a number and stores nothing, not even a key; "1" is then stored, and the later
    /// "0" does not replace it.
    /// </summary>
    [Fact]
    public void The_first_notification_result_is_kept()
    {
        App.callback_registerNotificationResult("x");
        Assert.False(PlayerPrefs.HasKey(YxApplication.NotifyResultKey));
        App.callback_registerNotificationResult("1");
        App.callback_registerNotificationResult("0");
        Assert.Equal(1, PlayerPrefs.GetInt(YxApplication.NotifyResultKey));
    }

    [Fact]
    public void Native_messages_log_their_name_and_tag_and_raise_their_events()
    {
        var raised = new List<string>();
        App.onDidShowAd += () => raised.Add("show");
        App.onADWasClicked += () => raised.Add("click");
        App.onBannerWasClicked += () => raised.Add("banner");
        // Subscribed ahead of the listener that adds "complete", so that entry appears only if one
        // failing listener does not stop the next.
        App.onDidCompleteAdRewards += () => throw new InvalidOperationException("listener bug");
        App.onDidCompleteAdRewards += () => raised.Add("complete");

        App.callback_didShowAdWithTag("skin_mfzs");
        App.callback_didClickAdWithTag("skin_mfzs");
        App.callback_bannerWasClicked("banner");
        App.callback_didCompleteAdWithTag("skin_mfzs");
        App.callback_didHideAdWithTag("skin_mfzs");

        Assert.Equal(["show", "click", "banner", "complete"], raised);
        Assert.Contains(Logged, e => e.Message == "NAV-callback_didShowAdWithTagskin_mfzs");
        Assert.Contains(Logged, e => e.Message == "NAV-callback_bannerWasClickedbanner");
    }

    /// <summary>
    /// Time stands still until the test moves Now, which makes gaps of hundredths of a second
    /// exact.
    /// </summary>
    private sealed class SteppedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Requests fall at 0, 0.02, 0.06, 0.09 and 0.12 seconds against a 0.05-second limit. The one
    /// at 0.02 is dropped without restarting the countdown; the one at 0.06 is silent but does
    /// restart it, so 0.09 is too early and 0.12 passes.
    /// </summary>
    [Fact]
    public void Vibrations_are_throttled_and_switched_off_on_the_application_object()
    {
        var clock = new SteppedClock();
        WallClock.Provider = clock;
        try
        {
            var kicks = new List<HapticImpactType>();
            DesktopHaptics.Vibrated += kicks.Add;
            try
            {
                SKUtils.HapticImpact(HapticImpactType.Heavy);
                clock.Now += TimeSpan.FromSeconds(0.02);
                SKUtils.HapticImpact(HapticImpactType.Light);
                Assert.Equal([HapticImpactType.Heavy], kicks);

                clock.Now += TimeSpan.FromSeconds(0.04);
                App.ChangeHapticImpact(false);
                // The default of 1 would come back if the switch had not been stored, so 0 proves
                // the write.
                Assert.Equal(0, PlayerPrefs.GetInt(YxApplication.VibrateKey, 1));
                SKUtils.HapticImpact(HapticImpactType.Medium);
                Assert.Single(kicks);

                // switched off, the request still started a new 0.05 s countdown
                App.ChangeHapticImpact(true);
                clock.Now += TimeSpan.FromSeconds(0.03);
                SKUtils.HapticImpact(HapticImpactType.Medium);
                Assert.Single(kicks);
                clock.Now += TimeSpan.FromSeconds(0.03);
                SKUtils.HapticImpact(HapticImpactType.Medium);
                Assert.Equal([HapticImpactType.Heavy, HapticImpactType.Medium], kicks);
                Assert.Equal(2, DesktopHaptics.Count);
            }
            finally
            {
                DesktopHaptics.Vibrated -= kicks.Add;
            }
        }
        finally
        {
            // The provider is shared by the whole process, so it is reset even when an assertion
            // fails.
            WallClock.Reset();
        }
    }

    [Fact]
    public void The_vibration_switch_is_read_from_the_preferences_once()
    {
        PlayerPrefs.SetInt(YxApplication.VibrateKey, 0);
        // Sets the static cached value back to -1, so the next query reads the preference; after
        // that, changing the preference to 1 has no effect.
        YxApplication.hapticImpact = -1;
        Assert.False(App.CanHapticImpact());
        PlayerPrefs.SetInt(YxApplication.VibrateKey, 1);
        Assert.False(App.CanHapticImpact());
        App.HapticImpact(HapticImpactType.Heavy);
        Assert.Equal(0, DesktopHaptics.Count);
    }
}
