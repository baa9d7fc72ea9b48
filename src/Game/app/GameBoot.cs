using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Game.App.Scenes;
using TitanScope.Game.Combat.Content.Weapons;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Content;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Level;
using TitanScope.Game.Framework.Content.Fx;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Content.Sounds;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Services;
using TitanScope.Game.World.Content.Scenes;

namespace TitanScope.Game.App;

/// <summary>
/// Puts the game into an engine: mounts the assets, registers content and scenes, and loads the
/// first scene. Both hosts (the desktop window and headless runs) start the game through here.
/// </summary>
public static class GameBoot
{
    // the options the running game was started with
    private sealed class Boot
    {
        public GameLaunchOptions Options = new();
    }

    private static Boot S => GameServices.State<Boot>();

    public static GameLaunchOptions Options { get => S.Options; private set => S.Options = value; }

    public static void Start(GameEngine engine, GameLaunchOptions options)
    {
        Options = options;
        ServiceOptions.Current = new ServiceOptions
        {
            DataDir = options.DataDir,
            Remote = options.Remote,
            AdMode = options.AdMode,
            DebugPanel = options.DebugPanel,
            AnalyticsAllowed = static () => PlayerOptions.IsOn(PlayerOptions.Analytics),
        };
        Wire();
        if (options.Seed is int seed)
        {
            GameRandom.Seed(seed);
        }

        if (Directory.Exists(options.AssetsDir))
        {
            // the full table check is --check-content's (and CI's) job, not every start's: each table still
            // reports what is wrong with it when the game first reads it
            Resources.MountFolder(options.AssetsDir);
        }

        if (options.DataDir is not null)
        {
            engine.DataPath = options.DataDir;
        }

        if (options.Language is not null)
        {
            engine.SystemLanguage = options.Language;
        }

        // the player's saves: a file in the data folder, or memory when the host names none
        PlayerPrefs.OpenForEngine(engine, options.DataDir);
        UIScaleSetting.Apply(engine);
        LanguageSetting.Apply(engine, options.Language);
        OptionsNotice.RepairAtStart(engine);
        engine.GetSystem<PlayerOptionsSystem>();
        ControlBindings.Apply(engine);
        // the arrows aim while the scope is up; on the menus they move the focus
        engine.GetSystem<Engine.UI.FocusNavigator>().Suspended = static () => Combat.PlayerView.Current?.b_OnTouch == true;
        if (options.AskDifficulty)
        {
            engine.GetSystem<FirstStartDifficulty>();
        }

        if (options.Difficulty is { } difficulty && Enum.TryParse<GameDifficulty>(difficulty, ignoreCase: true, out var chosen))
        {
            PlayerOptions.Set(PlayerOptions.Difficulty, (int)chosen);
        }

        LoadingScene.ResetState();
        GameAudio.Register();
        UIContent.Register();
        GameEffects.Register();
        // the beasts first: the creature prefabs only stand in for kinds nobody registered
        BeastPrefabs.Register();
        BeastsDevScene.Register(engine);
        CreaturePrefabs.Register(engine);
        CreatureScene.Register(engine);
        World.Maps.MapContent.Register(options.AssetsDir);
        Scenes.MapPreviewScene.Register(engine);
        CombatContent.Register(engine);
        Screens.Content.ScreensContent.Register();
        SceneRegistry.Register(engine);
        LevelScene.RegisterDevScene(engine);
        engine.Scenes.LoadScene(GameScenes.Application);
    }

    /// <summary>
    /// Forgets what an earlier game in this process left behind (its run state, its SDK, its level
    /// choice reports), so the next <see cref="Start"/> begins as a fresh process would.
    /// </summary>
    public static void ForgetPreviousGame()
    {
        Pax.Reset();
        GameManager.ResetProcessState();
        ConfigManager.Reset();
        GameSetting.Release();
        LevelMapChoice.ForgetReports();
        OffLinePanel.sOffLinePanel = null;
        OffLinePanel.sSignInPanel = null;
        OnlineGold.b_Online = true;
    }

    /// <summary>
    /// Connects the folders that may not know each other: the lower ones (framework, services,
    /// economy) expose hooks and the game fills them here with the content and the app's scene flow.
    /// </summary>
    public static void Wire()
    {
        Pax.Visuals = new ServiceVisuals();
        NuvoManager.SceneLoading = static () => LoadingScene.Loading;
        SKUtils.RedTipHandler = UITipsPanel.PopupRed;
        GmPanel.RestGame = static () => LoadingScene.GotoScene(GameScenes.GameScene, GameScenes.LoadingScene);

        // the level scene, unless a tool or test has put a builder of its own in
        if (GameScenes.GameSceneBuilder.Method.DeclaringType == typeof(PlainWorld))
            GameScenes.GameSceneBuilder = LevelScene.Build;
    }
}
