using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Game.Content;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;

namespace TitanScope.Game.App;

/// <summary>
/// Puts the game into an engine: mounts the assets, registers content and scenes, and loads the
/// first scene. Both hosts (the desktop window and headless runs) start the game through here.
/// </summary>
public static class GameBoot
{
    public static GameLaunchOptions Options { get; private set; } = new();

    public static void Start(GameEngine engine, GameLaunchOptions options)
    {
        Options = options;
        if (options.Seed is int seed)
        {
            GameRandom.Seed(seed);
        }

        if (Directory.Exists(options.AssetsDir))
        {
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

        PoolManager.LocalizeInstance ??= PoolLocalizer.Localize;
        LoadingScene.ResetState();
        GameAudio.Register();
        GameEffects.Register();
        CombatContent.Register(engine);
        GameApplication.InstallSoundKeyHandlers ??= SampleSound2D.InstallTableHandlers;
        GameScenes.Register(engine);
        engine.Scenes.LoadScene(GameScenes.Application);
    }
}
