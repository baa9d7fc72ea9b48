/*
 * Checks how the adapter behaves under different channel names, which decide whether ads, the exit
 * dialog and the debug button appear. A test selects the channel with UseDesktopSdk before it
 * creates the adapter, then presses keys, clicks buttons or requests ads, and reads the panels,
 * Sdk and the engine's clock. A time scale of 0 means the game is paused and 1 that it runs. Tests
 * that boot the game also change static startup settings and put them back in a finally block, as
 * later tests share them.
 */
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Game.App;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Services;
using TitanScope.Game.World.Content.Scenes;

namespace TitanScope.Game.Tests.Services;

public sealed class ChannelAdapterTests : ServicesFixture
{
    [Fact]
    public void Escape_opens_the_exit_dialog_which_pauses_and_swaps_the_banner_for_the_message_strip()
    {
        UseDesktopSdk("other", DesktopAdMode.Instant);
        var adapter = CreateAdapter();
        // The banner must be up first, otherwise its disappearance and return below would prove
        // nothing.
        adapter.ShowAdBanner();
        Assert.True(Sdk!.BannerShown);

        Host.PressKey(Key.Escape);
        Host.RunFor(0.2f);

        Assert.True(adapter.exitPanel!.GameObject.ActiveSelf);
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.True(adapter.IsShowingMsg);
        Assert.Contains(AdPositions.LoadMsg, Sdk.NativeAdsShown);
        Assert.False(Sdk.BannerShown);
        Assert.Contains(Logged, e => e.Message == "OnShowAdPlaque:exit_game");

        // Choosing to play on has to undo each effect of opening: the dialog, the pause, the
        // message strip and the hidden banner, without a request to quit.
        ClickButton(adapter.exitPanel.Transform.FindDeep("AgainButton")!.GameObject);
        Host.RunFor(0.2f);
        Assert.False(adapter.exitPanel.GameObject.ActiveSelf);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(adapter.IsShowingMsg);
        Assert.True(Sdk.BannerShown);
        Assert.False(Engine.QuitRequested);
    }

    /// <summary>
    /// The same key has two meanings here. The first press goes to the video, which closes without
    /// granting the reward and lets time run again; only the second, with no video open, reaches
    /// the dialog.
    /// </summary>
    [Fact]
    public void Escape_during_a_video_closes_the_video_instead_of_opening_the_exit_dialog()
    {
        UseDesktopSdk("other", DesktopAdMode.Video);
        var adapter = CreateAdapter();
        var granted = 0;
        adapter.OnShowAd(AdPositions.Skin, () => granted++);
        Host.Tick();

        Host.PressKey(Key.Escape);

        Assert.Null(Sdk!.Overlay);
        Assert.Equal(0, granted);
        Assert.False(adapter.exitPanel!.GameObject.ActiveSelf);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Host.PressKey(Key.Escape);
        Assert.True(adapter.exitPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_exit_button_quits()
    {
        UseDesktopSdk("common", DesktopAdMode.Video);
        var adapter = CreateAdapter();
        Host.PressKey(Key.Escape);
        ClickButton(adapter.exitPanel!.Transform.FindDeep("ExitButton")!.GameObject);
        Assert.True(Engine.QuitRequested);
    }

    /// <summary>
    /// In these channels Escape must also leave the clock alone: a pause without a dialog would
    /// give the player no button to end it.
    /// </summary>
    [Theory]
    [InlineData("storeA")]
    [InlineData("storeB")]
    [InlineData("storeC")]
    public void Store_channels_keep_the_game_exit_dialog_closed_on_escape(string channel)
    {
        UseDesktopSdk(channel, DesktopAdMode.Instant);
        var adapter = CreateAdapter();
        Host.PressKey(Key.Escape);
        Assert.False(adapter.exitPanel!.GameObject.ActiveSelf);
        Assert.Equal(1f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void In_the_common_channel_no_banner_video_area_or_interstitial_shows_and_callbacks_run_at_once()
    {
        UseDesktopSdk("common", DesktopAdMode.Video);
        var adapter = CreateAdapter();
        var continued = 0;

        adapter.ShowAdBanner();
        adapter.OnShowPax();
        adapter.OnShowAdPlaque(AdPositions.LevelWin, true, () => continued++);
        // Passes no callback, so the count of 1 comes from the request before it, and the null has
        // to be tolerated.
        adapter.OnShowAdPlaque(AdPositions.ExtraFail, false, null);

        Assert.Equal(1, continued);
        Assert.False(Sdk!.BannerShown);
        Assert.Empty(Sdk.NativeAdsShown);
        Assert.Null(Sdk.Overlay);
        Assert.True(adapter.GetChannel());
    }

    /// <summary>
    /// The second argument tells an automatic request from one that is not. With false the callback
    /// runs at once and no video opens; with true a video opens and stops the clock, and by the
    /// time it has gone the callback has raised the count to 2.
    /// </summary>
    [Fact]
    public void On_store_a_only_automatic_requests_show_an_interstitial()
    {
        UseDesktopSdk("storeA", DesktopAdMode.Video);
        var adapter = CreateAdapter();
        var collected = 0;

        adapter.OnShowAdPlaque(AdPositions.LevelWin, false, () => collected++);
        Assert.Equal(1, collected);
        Assert.Null(Sdk!.Overlay);

        adapter.OnShowAdPlaque(AdPositions.LevelWin, true, () => collected++);
        Assert.NotNull(Sdk.Overlay);
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.True(Host.RunUntil(() => Sdk.Overlay is null, 200));
        Assert.Equal(2, collected);
        Assert.Equal(1f, Engine.Clock.TimeScale);
    }

    /// <summary>
    /// Chapter 7 is the only one that qualifies: 6 and 8 on either side give false, and so does 7
    /// once the guide has been shown.
    /// </summary>
    [Theory]
    [InlineData(6, false, false)]
    [InlineData(7, false, true)]
    [InlineData(8, false, false)]
    [InlineData(7, true, false)]
    public void The_special_weapon_guide_is_due_only_at_chapter_7_until_shown(int chapter, bool shown, bool expected)
    {
        UseDesktopSdk("common", DesktopAdMode.Video);
        var adapter = CreateAdapter();
        PlayerPrefs.SetInt("GA-ChapterIndex", chapter);
        if (shown)
        {
            // Setting the flag to false records the guide as shown.
            adapter.IsGuideRpg = false;
        }

        Assert.Equal(expected, adapter.CheckGuideRpg());
    }

    [Fact]
    public void The_loading_flag_clears_when_the_loading_overlay_goes()
    {
        GameApplication.StartupScene = "GameScene";
        var adapters = new List<NuvoManager>();
        // Replaces the scene's builder with one that makes just an adapter on a canvas, and keeps
        // it in the list so the test can tell when the scene was built.
        GameScenes.GameSceneBuilder = _ => adapters.Add(ServicesContent.CreateAdapter(TitanScope.Engine.UI.UIFactory.Canvas("UICanva").Transform));
        try
        {
            GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = "no-such-folder" });
            Assert.True(Host.RunUntil(() => adapters.Count == 1, 300));
            // The adapter is created while the loading overlay is still up, so its flag starts out
            // true and has to clear later without a call from the test.
            Assert.True(adapters[0].isLoading);
            Assert.True(Host.RunUntil(() => !LoadingScene.Loading, 300));
            Assert.False(adapters[0].isLoading);
        }
        finally
        {
            // The builder is static, so the plain one is put back for the tests that follow.
            GameScenes.GameSceneBuilder = PlainWorld.Build;
        }
    }

    /// <summary>
    /// Channel storeC appears twice: hidden by default, shown once the launch options ask for the
    /// panel, so the option overrides the channel.
    /// </summary>
    [Theory]
    [InlineData("sucai", false, true)]
    [InlineData("common", false, false)]
    [InlineData("storeC", false, false)]
    [InlineData("storeC", true, true)]
    public void The_debug_button_shows_for_testers_channels_or_when_asked_for(string channel, bool debugPanel, bool shown)
    {
        if (debugPanel)
        {
            // stay in the first scene: a scene switch would cover the screen (and the button) meanwhile
            GameApplication.StartupScene = string.Empty;
            GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = "no-such-folder", DebugPanel = true });
        }

        try
        {
            UseDesktopSdk(channel, DesktopAdMode.Video);
            var adapter = CreateAdapter();
            Assert.Equal(shown, adapter.gmBtn!.ActiveSelf);
            if (shown)
            {
                ClickButton(adapter.gmBtn);
                Assert.True(adapter.gmPanel!.ActiveSelf);
                // Opening the debug panel pauses the game.
                Assert.Equal(0f, Engine.Clock.TimeScale);
            }
        }
        finally
        {
            if (debugPanel)
            {
                // Boots again without the option so the debug panel does not stay on for later
                // tests. The startup scene is restored only afterwards, so this boot still stays
                // in the first scene.
                GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = "no-such-folder" });
                GameApplication.StartupScene = "GameScene";
            }
        }
    }
}
