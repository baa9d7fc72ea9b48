using System.Collections;
using TitanScope.Engine;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.Loading;

/// <summary>
/// The application root of the first scene: sets the frame rate, quality and single-finger input,
/// waits for the platform services, then switches to the game scene through the loading overlay.
/// </summary>
public sealed class GameApplication : YxApplicationImp
{
    /// <summary>The scene to open after start-up; empty keeps the game in the start scene.</summary>
    public static string StartupScene { get => S.StartupScene; set => S.StartupScene = value; }

    private static ApplicationState S => GameServices.State<ApplicationState>();

    /// <summary>The live application object; made on an empty object when there is none.</summary>
    public static GameApplication Instance
    {
        get
        {
            if (S.Instance is { } instance && instance.Exists() && instance.GameObject.Engine == GameEngine.Current)
            {
                return instance;
            }

            var go = new GameObject("GameApplication");
            return go.AddComponent<GameApplication>();
        }
    }

    /// <summary>Installs the sound-key lookups of the simple 2D sound player: the sound table's, unless a tool puts others in.</summary>
    public static Action? InstallSoundKeyHandlers { get => S.InstallSoundKeyHandlers; set => S.InstallSoundKeyHandlers = value; }

    protected override void Awake()
    {
        S.Instance = this;
        OnCreate();
        GameObject.GetOrAddComponent<Sound2D>();
        GameObject.GetOrAddComponent<Sound3D>();
        Time.TargetFrameRate = 60;
        try
        {
            InstallSoundKeyHandlers?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "sound key handlers");
        }

        Application.QualityLevel = 1;
        Time.TargetFrameRate = 60;
        Input.MultiTouchEnabled = false;
    }

    protected override void Start()
    {
        OnFirstActivation();
        StartCoroutine(DelayStartGame());
    }

    private IEnumerator DelayStartGame()
    {
        Log.Info("DelayStartGame Start");
        while (!isInitFinish)
        {
            yield return null;
        }

        if (!string.IsNullOrEmpty(StartupScene) && GameObject.Engine.Scenes.ActiveScene.Name == "Application")
        {
            LoadingScene.GotoScene(StartupScene, "LoadingScene");
        }

        yield return null;
        Log.Info("DelayStartGame Finish");
    }
}

/// <summary>What the application object keeps for one running game.</summary>
internal sealed class ApplicationState
{
    public string StartupScene { get; set; } = "GameScene";

    public GameApplication? Instance { get; set; }

    public Action? InstallSoundKeyHandlers { get; set; } = SampleSound2D.InstallTableHandlers;
}
