/*
 * Checks the settings widgets (the drop-down group, its switches and links, the settings panel and
 * the debug panel) against stored preferences and a desktop SDK. The constructor swaps the static
 * hooks of SettingsAudio for recorders, so a test reads music calls from fields, and Dispose puts
 * static hooks back because they outlive the test. Tests choose a channel with UseDesktopSdk
 * before CreateAdapter, directly or through Group, then act by clicks or direct calls. Where
 * something is animated they run the host for a while before reading the result.
 */
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;
using TitanScope.Game.App;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Content.Sounds;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Services;
using TitanScope.Game.Tests.Services;

namespace TitanScope.Game.Tests.Settings;

public sealed class SettingsTests : ServicesFixture
{
    /// <summary>
    /// Keys handed to the PlayMusic hook, in call order, so the length tells how often music was
    /// started.
    /// </summary>
    private readonly List<string> music = [];
    /// <summary>
    /// Set by the PlayMusic hook and not cleared afterwards, so from the first start on the button
    /// sees music as already playing.
    /// </summary>
    private bool playing;
    /// <summary>
    /// Starts at -1, outside the 0 and 1 that the test expects, so a volume that was not set cannot
    /// pass for a muted one.
    /// </summary>
    private float volume = -1;

    public SettingsTests()
    {
        // Sound state is static and would otherwise carry over from the test that ran before.
        SoundManager.ResetState();
        Resources.MountFolder(TitanScope.Game.Tests.Economy.ContentCheckTests.AssetsDir());
        Engine.SystemLanguage = "en";
        ConfigManager.Reset();
        SettingsAudio.IsMusicPlaying = () => playing;
        SettingsAudio.PlayMusic = key =>
        {
            music.Add(key);
            playing = true;
        };
        SettingsAudio.SetMusicVolume = v => volume = v;
    }

    /// <summary>
    /// The debug panel's hooks are static too: a test that replaces them would leave its own
    /// lambdas to later tests unless they are set again here.
    /// </summary>
    public override void Dispose()
    {
        SettingsAudio.Reset();
        GmPanel.AddChapter = GameManager.AddChapter;
        GmPanel.RestGame = () => LoadingScene.GotoScene(GameScenes.GameScene, GameScenes.LoadingScene);
        base.Dispose();
    }

    /// <summary>
    /// The order matters: the SDK with its channel, then the adapter, then the group that shows
    /// itself according to the channel. The closing tick gives the new components a frame before
    /// the test reads them.
    /// </summary>
    private BtnSetting Group(string channel)
    {
        UseDesktopSdk(channel, DesktopAdMode.Video);
        CreateAdapter();
        var canvas = UIFactory.Canvas("HomeCanvas", 5);
        var group = ServicesContent.CreateSettingGroup(canvas.Transform);
        Host.Tick();
        return group;
    }

    /// <summary>
    /// Single throws on none or several, so each use also proves that the group holds exactly one
    /// such button. Inactive objects are included because a channel may hide a button, as "common"
    /// does with BtnFeedback.
    /// </summary>
    private static T Button<T>(BtnSetting group)
        where T : Component => group.GetComponentsInChildren<T>(includeInactive: true).Single();

    [Fact]
    public void With_music_off_the_music_button_turns_it_on_starts_bgm_and_sets_full_volume()
    {
        // The key stores a mute flag, so 1 means music off. It is written before the group is
        // built, so the button comes up showing the off sprite.
        PlayerPrefs.SetInt(SettingsAudio.MusicMuteKey, 1);
        var group = Group("common");
        var btn = Button<BtnMusic>(group);
        Assert.Same(ServicesContent.SwitchSprite(false), btn.img_Image!.Sprite);

        btn.Click();

        Assert.Equal(0, PlayerPrefs.GetInt(SettingsAudio.MusicMuteKey, 0));
        Assert.Equal(["bgm"], music);
        Assert.Equal(1f, volume);
        Assert.Same(ServicesContent.SwitchSprite(true), btn.img_Image.Sprite);

        btn.Click();
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsAudio.MusicMuteKey, 0));
        Assert.Equal(["bgm"], music); // already playing: not restarted
        Assert.Equal(0f, volume);
    }

    [Fact]
    public void The_music_button_drives_the_real_music_source()
    {
        // Drops the constructor's recorders, so that the click reaches SoundManager and a real
        // source.
        SettingsAudio.Reset();
        GameAudio.Register();
        SoundManager.IsBackgroundMute = true;
        var group = Group("common");
        // ClickButton goes through the pointer path, which a closed group does not answer, so the
        // drop-down is opened and given 0.4 s to finish.
        group.OnClickSetting();
        Host.RunFor(0.4f);

        ClickButton(Button<BtnMusic>(group).GameObject);

        Assert.False(SoundManager.IsBackgroundMute);
        var music = SoundManager.Instance!.GetBackground();
        Assert.NotNull(music);
        Assert.False(music!.Mute);
        Assert.Equal(1f, music.Volume);
    }

    /// <summary>
    /// The two keys have opposite senses: the effects key holds a mute flag, so off is 1, while the
    /// vibration key holds an enabled flag, so off is 0.
    /// </summary>
    [Theory]
    [InlineData(typeof(BtnSound), SettingsAudio.EffectsMuteKey, 1)]
    [InlineData(typeof(BtnVibrate), YxApplication.VibrateKey, 0)]
    public void The_sound_and_vibration_buttons_flip_their_remembered_switch(Type type, string key, int offValue)
    {
        var group = Group("common");
        var btn = (SettingToggleButton)group.GetComponentsInChildren<SettingToggleButton>(includeInactive: true).Single(b => b.GetType() == type);
        Assert.Same(ServicesContent.SwitchSprite(true), btn.img_Image!.Sprite);
        ClickButton(btn.GameObject);
        // The fallback of -1 separates "not written" from a stored 0, which is a real value for
        // vibration.
        Assert.Equal(-1, PlayerPrefs.GetInt(key, -1)); // the closed group catches no clicks

        group.OnClickSetting();
        Host.RunFor(0.4f);
        ClickButton(btn.GameObject);

        Assert.Equal(offValue, PlayerPrefs.GetInt(key, -1));
        Assert.Same(ServicesContent.SwitchSprite(false), btn.img_Image.Sprite);
        Assert.Equal("Off", btn.tx_Text!.Value);
    }

    [Fact]
    public void The_vibration_button_works_in_a_scene_without_the_application_object()
    {
        // Destroyed at once and before the group is built, so the button has only the stored
        // preference to work with, not a live YxApplication.
        GameObject.DestroyImmediate(App.GameObject);
        var btn = Button<BtnVibrate>(Group("common"));
        Assert.Null(YxApplication.Current);

        btn.Click();
        Assert.Equal(0, PlayerPrefs.GetInt(YxApplication.VibrateKey, -1));
        Assert.Same(ServicesContent.SwitchSprite(false), btn.img_Image!.Sprite);
        btn.Click();
        Assert.Equal(1, PlayerPrefs.GetInt(YxApplication.VibrateKey, -1));
        Assert.Same(ServicesContent.SwitchSprite(true), btn.img_Image.Sprite);
    }

    /// <summary>
    /// storeA shows only the contact text, storeB only the feedback button, storeC neither.
    /// </summary>
    [Theory]
    [InlineData("storeA", true, false)]
    [InlineData("storeB", false, true)]
    [InlineData("storeC", false, false)]
    public void Opening_the_drop_down_shows_the_channel_extras(string channel, bool contact, bool feedback)
    {
        var group = Group(channel);
        Assert.False(group.b_IsOpen);
        Assert.Equal(0f, group.s_CanvasGroup!.Alpha);

        ClickButton(group.Transform.FindDeep("btn_setting")!.GameObject);
        Host.RunFor(0.4f);

        Assert.True(group.b_IsOpen);
        Assert.Equal(BtnSetting.OpenSpacing, group.s_BtnGroup!.Spacing, 3);
        Assert.Equal(1f, group.s_CanvasGroup.Alpha, 3);
        Assert.Equal(contact, group._storeAContactText!.ActiveSelf);
        Assert.Equal(feedback, group._userFeedbackButton!.ActiveSelf);

        // Closing must also hide the contact text, even for storeA where it was showing a moment
        // ago.
        group.OnClickSetting();
        Host.RunFor(0.4f);
        Assert.Equal(BtnSetting.ClosedSpacing, group.s_BtnGroup.Spacing, 3);
        Assert.Equal(0f, group.s_CanvasGroup.Alpha, 3);
        Assert.False(group._storeAContactText.ActiveSelf);
    }

    [Fact]
    public void The_links_open_desktop_notices_for_the_phone_only_pages()
    {
        var group = Group("common");
        // Invoking OnClick directly skips the pointer path, so the links answer although the group
        // is still closed.
        Button<BtnPrivacy>(group).GameObject.GetComponent<TitanScope.Engine.UI.Button>()!.OnClick.Invoke();
        Button<BtnService>(group).GameObject.GetComponent<TitanScope.Engine.UI.Button>()!.OnClick.Invoke();

        Assert.Equal(2, Sdk!.Notices.Count);
        Assert.Contains("privacy", Sdk.Notices[0], StringComparison.OrdinalIgnoreCase);
        Assert.False(Button<BtnFeedback>(group).GameObject.ActiveSelf);
        Assert.False(Button<BtnMoreGame>(group).GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_feedback_clicks_within_half_a_second_open_the_page_once()
    {
        var group = Group("common");
        var feedback = Button<BtnFeedback>(group);
        // Counts over the whole log, so the number is cumulative: 1 after the first click, 2 after
        // the last.
        int Pages() => Logged.Count(e => e.Message.StartsWith("desktop page:", StringComparison.Ordinal));

        feedback.Click();
        Host.RunFor(0.2f);
        feedback.Click();
        Assert.Equal(1, Pages());
        // The third click comes 0.6 s after the first but only 0.4 s after the ignored one, so it
        // also shows that an ignored click does not start the wait again.
        Host.RunFor(0.4f);
        feedback.Click();
        Assert.Equal(2, Pages());
        var page = GameObject.Find(DesktopAdVisuals.CanvasName)!.Transform.Find("DesktopPage")!;
        Assert.Contains(DesktopNativeSdk.DefaultEmail, page.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).First(v => v.Contains('@')), StringComparison.Ordinal);
    }

    /// <summary>
    /// An expected value of -1 marks input that must be refused.
    /// </summary>
    [Theory]
    [InlineData("15", 15)]
    [InlineData("", -1)]
    public void A_custom_debug_skip_jumps_to_the_typed_chapter_and_restarts(string typed, int expected)
    {
        var jumps = new List<int>();
        var restarts = 0;
        GmPanel.AddChapter = jumps.Add;
        GmPanel.RestGame = () => restarts++;
        UseDesktopSdk("sucai", DesktopAdMode.Video);
        var adapter = CreateAdapter();
        adapter.OpenDebugPanel();
        Host.Tick();
        Assert.Equal(0f, Engine.Clock.TimeScale);

        var field = adapter.gmPanel!.GetComponentInChildren<NumberField>()!;
        // The click gives the number field the focus, so that the key presses below land in it.
        ClickButton(field.GameObject);
        foreach (var c in typed)
        {
            // Maps a digit to its key by distance from D0, so "15" presses D1 and then D5. It
            // works for digits only.
            Host.PressKey(Key.D0 + (c - '0'));
        }

        ClickButton(adapter.gmPanel.Transform.FindDeep("SkipCustomLevelButton")!.GameObject);

        // With nothing typed, the panel stays open with a tip and no jump is made.
        if (expected < 0)
        {
            Assert.Empty(jumps);
            Assert.True(adapter.gmPanel.ActiveSelf);
            Assert.Equal(GmPanel.NoLevelTip, adapter.Tip!.GetComponent<Text>()!.Value);
            return;
        }

        Assert.Equal([expected], jumps);
        Assert.Equal(1, restarts);
        Assert.False(adapter.gmPanel.ActiveSelf);
        Assert.Equal(1f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_default_skip_advances_the_stored_chapter()
    {
        // An empty restart hook keeps the skip from loading a scene, while AddChapter keeps its
        // real action and writes the preference.
        GmPanel.RestGame = () => { };
        UseDesktopSdk("sucai", DesktopAdMode.Video);
        var adapter = CreateAdapter();
        adapter.OpenDebugPanel();
        adapter.gmPanel!.GetComponent<GmPanel>()!.SkipLevel();
        Assert.Equal(2, PlayerPrefs.GetInt("GA-ChapterIndex", 0));
    }

    [Fact]
    public void The_settings_panel_hides_the_video_area_while_open_and_shows_the_contact_address()
    {
        UseDesktopSdk("storeA", DesktopAdMode.Video);
        var adapter = CreateAdapter();
        // Puts the video area up first, so that its absence below is caused by the settings panel.
        adapter.OnShowPax();
        Assert.Contains(AdPositions.MiniVideo, Sdk!.NativeAdsShown);

        adapter.ShowSettingPanel();
        Host.Tick();
        Assert.True(adapter.IsSettingPanelShow());
        Assert.DoesNotContain(AdPositions.MiniVideo, Sdk.NativeAdsShown);
        var contact = ((SettingView)adapter.settingPanel!)._storeAContactText!;
        Assert.True(contact.ActiveSelf);
        Assert.EndsWith(DesktopNativeSdk.DefaultEmail, contact.GetComponent<Text>()!.Value, StringComparison.Ordinal);

        // Hiding the panel must bring the video area back without another OnShowPax.
        adapter.HideSettingPanel();
        Assert.Contains(AdPositions.MiniVideo, Sdk.NativeAdsShown);
    }
}
