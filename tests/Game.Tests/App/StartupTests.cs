/*
 * Runs the game's start-up and scene changes on a headless engine. The StartupTests constructor
 * boots the game without an assets folder and counts game scene loads; its tests then step frames,
 * mostly until InGame holds, and look at the scene, the overlay or the log. xUnit makes a new
 * instance for each test, so each starts from its own boot. The other two classes check the
 * loading dots and the notice shown after booting on a damaged save.
 */
using TitanScope.Engine;
using TitanScope.Game.App;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.App;

[Collection(nameof(StartupTests))]
public sealed class StartupTests : GameFixture
{
    private int gameSceneLoads;

    public StartupTests()
    {
        ListenToLog();
        GameApplication.StartupScene = "GameScene";
        GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = "no-such-folder" });
        // Subscribing after Start still catches the first load, because Start returns with the
        // Application scene active and the game scene follows in later frames.
        Engine.Scenes.SceneLoaded += (s, _) =>
        {
            if (s.Name == GameScenes.GameScene)
            {
                gameSceneLoads++;
            }
        };
    }

    /// <summary>
    /// Both conditions are needed: the game scene can be active while the loading overlay is still
    /// at work.
    /// </summary>
    private bool InGame => Engine.Scenes.ActiveScene.Name == GameScenes.GameScene && !LoadingScene.Loading;

    [Fact]
    public void Start_up_fades_into_the_game_scene_and_the_overlay_goes()
    {
        Assert.Equal(GameScenes.Application, Engine.Scenes.ActiveScene.Name);
        // The limit of 200 is in frames, not seconds.
        Assert.True(Host.RunUntil(() => InGame, 200));
        Assert.Equal(1, gameSceneLoads);
        Assert.Null(GameObject.Find("LoadingScene"));
        Assert.NotNull(GameObject.Find(YxApplication.ObjectName));
        Assert.Equal(30, Time.TargetFrameRate); // the home screen of the game scene runs at 30
        Assert.False(Input.MultiTouchEnabled);
        Assert.Contains(Logged, e => e.Message == "DelayStartGame Start");
        Assert.Contains(Logged, e => e.Message == "DelayStartGame Finish");
        Assert.Contains(Logged, e => e.Message == "Loading Blank Scene: release resources.");
    }

    [Fact]
    public void A_second_restart_while_one_runs_is_dropped()
    {
        Host.RunUntil(() => InGame, 200);
        LoadingScene.GotoScene("GameScene", "LoadingScene");
        Host.Tick(3);
        // Comes three frames into the first restart, while that one is still running.
        LoadingScene.GotoScene("GameScene", "LoadingScene");
        Assert.True(Host.RunUntil(() => InGame, 200));
        // Extra frames give a wrongly queued restart time to load. The expected count of 2 is the
        // boot plus one restart.
        Host.Tick(30);
        Assert.Equal(2, gameSceneLoads);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.01f)]
    [InlineData(0f)]
    public void The_fade_takes_its_time_on_real_time_whatever_the_time_scale(float timeScale)
    {
        Host.RunUntil(() => InGame, 200);
        // At a scale of 0 a fade driven by scaled time would never end, so the duration is
        // measured on the unscaled clock.
        Engine.Clock.TimeScale = timeScale;
        var start = Engine.Clock.UnscaledTime;
        LoadingScene.GotoScene("GameScene", "LoadingScene");
        // Looks the overlay up on each call, since it does not exist until the scene change
        // creates it.
        var fade = () => GameObject.Find("LoadingScene")?.GetComponent<LoadingSceneFade>()?.image;
        Host.RunUntil(() => fade() is not null, 20);
        Assert.True(Host.RunUntil(() => fade()!.Color.A >= 1f, 100));
        var elapsed = Engine.Clock.UnscaledTime - start;
        // The fade takes 0.3 s; the extra 0.1 s allows for whole frames and for the overlay to
        // appear.
        Assert.InRange(elapsed, 0.3, 0.3 + 0.1);
    }

    [Fact]
    public void With_no_start_up_scene_the_game_stays_in_the_first_scene()
    {
        // The constructor has already booted with a start-up scene, so the setting is cleared and
        // the first scene loaded again.
        GameApplication.StartupScene = string.Empty;
        try
        {
            Engine.Scenes.LoadScene(GameScenes.Application);
            Host.Tick(60);
            Assert.Equal(GameScenes.Application, Engine.Scenes.ActiveScene.Name);
        }
        finally
        {
            GameApplication.StartupScene = "GameScene";
        }
    }
}

[Collection(nameof(LoadingAnimationTests))]
public sealed class LoadingAnimationTests : GameFixture
{
    [Fact]
    public void The_loading_dots_cycle_one_step_per_offset_time()
    {
        var go = new GameObject("dots", new TitanScope.Engine.UI.RectTransform());
        var label = go.AddComponent<TitanScope.Engine.UI.Text>();
        var dots = go.AddComponent<LoadingAnimation>();
        dots.offsetTime = 0.1f;
        dots.text = label;
        var seen = new List<string>();
        for (var i = 0; i < 28; i++)
        {
            Host.Tick();
            // Nothing is recorded until the label first shows a dot, so a blank label at the
            // beginning is not taken for the blank step that ends the cycle. After that only
            // changes are recorded.
            if (seen.Count == 0 ? label.Value.Length > 0 : seen[^1] != label.Value)
            {
                seen.Add(label.Value);
            }
        }

        Assert.Equal([".", "..", "...", ""], seen.Take(4));
    }
}

[Collection(nameof(StartupNoticeTests))]
public sealed class StartupNoticeTests : GameFixture
{
    /// <summary>
    /// A fresh GUID for each instance keeps runs from sharing a save folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ts-notice-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The game is shut down and the preferences are switched to memory before the folder is
    /// deleted, so that the store there is no longer the one in use.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        TitanScope.Engine.Storage.PlayerPrefs.Use(TitanScope.Engine.Storage.PreferenceStore.InMemory());
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_damaged_save_is_reported_on_screen_and_the_game_still_starts()
    {
        Directory.CreateDirectory(folder);
        // Fills the file with a repeatable pattern that is no valid store: each byte is i * 37 cut
        // to eight bits, giving 0, 37, 74 and so on, with 259 becoming 3.
        File.WriteAllBytes(Path.Combine(folder, "preferences.db"), [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))]);
        GameBoot.Start(Engine, new GameLaunchOptions { DataDir = folder, AssetsDir = "no-such-folder" });

        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveScene.Name == GameScenes.GameScene && !LoadingScene.Loading, 200));
        var notice = Engine.Scenes.FindObjectOfType<StartupNotice>();
        Assert.NotNull(notice);
        Assert.Contains("damaged", notice!.Message, StringComparison.OrdinalIgnoreCase);
        // The damaged data must be kept as exactly one backup.
        Assert.Single(Directory.GetFiles(folder, "*.bak"));

        Host.RunFor(StartupNotice.ShowSeconds + 1f);
        Assert.Null(Engine.Scenes.FindObjectOfType<StartupNotice>());
    }
}
