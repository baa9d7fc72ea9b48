/*
 * Checks where the desktop SDK gets its ad mode, channel and level gates: launch options, stored
 * preferences or remote values. Each test first calls Boot and then builds a DesktopNativeSdk,
 * because the new SDK answers from what that boot and the preferences hold. Dispose boots once
 * more with neither an ad mode nor remote values, so the last boot carries nothing from the test.
 */
using TitanScope.Engine.Storage;
using TitanScope.Game.App;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Services;

[Collection(nameof(DesktopSdkTests))]
public sealed class DesktopSdkTests : ServicesFixture
{
    /// <summary>
    /// Repeating a key in the remote pairs throws, since ToDictionary refuses duplicates.
    /// </summary>
    private void Boot(string adMode, params (string Key, string Value)[] remote) =>
        GameBoot.Start(Engine, new GameLaunchOptions
        {
            AssetsDir = "no-such-folder",
            AdMode = adMode,
            Remote = remote.ToDictionary(r => r.Key, r => r.Value),
        });

    public override void Dispose()
    {
        // Needs the engine, so it runs ahead of the base teardown.
        GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = "no-such-folder" });
        base.Dispose();
    }

    /// <summary>
    /// "video" is the default and counts as no choice, so a remembered "instant" beats it, while
    /// "fail" stands against the same memory. "Unavailable" shows that case is ignored, and "bogus"
    /// is treated like the default, which lets the remembered "fail" through.
    /// </summary>
    [Theory]
    [InlineData("video", null, DesktopAdMode.Video)]
    [InlineData("video", "instant", DesktopAdMode.Instant)]
    [InlineData("fail", "instant", DesktopAdMode.Fail)]
    [InlineData("Unavailable", null, DesktopAdMode.Unavailable)]
    [InlineData("bogus", "fail", DesktopAdMode.Fail)]
    public void The_command_line_mode_wins_over_the_remembered_one_unless_it_is_the_default(string given, string? remembered, DesktopAdMode expected)
    {
        Boot(given);
        if (remembered is not null)
        {
            PlayerPrefs.SetString(DesktopNativeSdk.AdModeKey, remembered);
        }

        Assert.Equal(expected, new DesktopNativeSdk(Engine).AdMode);
    }

    [Fact]
    public void A_mode_chosen_in_the_game_is_remembered_for_the_next_run()
    {
        Boot("video");
        new DesktopNativeSdk(Engine).RememberAdMode(DesktopAdMode.Unavailable);

        // A second instance plays the next run: it shares only the boot and the preferences with
        // the first.
        var next = new DesktopNativeSdk(Engine);
        Assert.Equal(DesktopAdMode.Unavailable, next.AdMode);
        Assert.False(next.IsAdReady(AdPositions.Skin));
    }

    [Fact]
    public void The_channel_project_email_and_level_gates_come_from_the_configuration()
    {
        // A gate of 3 is closed at level 2 and open from level 3. The unreadable "x" and the
        // missing LevelFail key both leave their gate open at level 1.
        Boot("video", ("pax_channel", "storeB"), ("pax_prjid", "Kelvarin"), ("Email", "me@example.org"), ("pax_level_level_win", "3"), ("pax_level_exit_game", "x"));
        var sdk = new DesktopNativeSdk(Engine);

        Assert.Equal("storeB", sdk.GetChannel());
        Assert.Equal("me@example.org", sdk.getConfigSdkValue("Email"));
        Assert.False(sdk.IsAdBeOpenInLevel(AdPositions.LevelWin, 2));
        Assert.True(sdk.IsAdBeOpenInLevel(AdPositions.LevelWin, 3));
        Assert.True(sdk.IsAdBeOpenInLevel(AdPositions.ExitGame, 1));
        Assert.True(sdk.IsAdBeOpenInLevel(AdPositions.LevelFail, 1));

        using (UseSdk(sdk))
        {
            var adapter = CreateAdapter();
            Assert.True(adapter.GetTestChannel());
            Assert.True(adapter.GetChannel()); // the test project grants without ads
        }
    }

    [Fact]
    public void The_desktop_is_a_channel_with_videos_unless_configured_otherwise()
    {
        Boot("video");
        var sdk = new DesktopNativeSdk(Engine);
        Assert.Equal("desktop", sdk.GetChannel());
        Assert.False(NuvoManager.instance!.GetChannel());
        // Set after the SDK was built, so GetChannel has to look the value up on each call.
        sdk.Config.Set(DesktopNativeSdk.ChannelKey, "common");
        Assert.Equal("common", sdk.GetChannel());
    }
}
