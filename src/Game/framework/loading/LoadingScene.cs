using System.Collections;
using TitanScope.Engine;

namespace TitanScope.Game.Framework.Loading;

/// <summary>
/// The overlay of a scene switch. <see cref="GotoScene"/> loads the overlay scene on top of the current
/// one; the overlay covers the screen, passes through the blank scene (so the old level's assets can
/// go), loads the next scene, uncovers it and removes itself.
/// </summary>
public abstract class LoadingScene : GameBehaviour
{
    public const float OverlayRemoveDelay = 0.03f;

    private static SwitchState S => GameServices.State<SwitchState>();

    /// <summary>True from a switch request until the overlay has removed itself.</summary>
    public static bool Loading
    {
        get => S.Loading;
        private set => S.Loading = value;
    }

    /// <summary>The scene being switched to.</summary>
    public static string NextScene
    {
        get => S.NextScene;
        private set => S.NextScene = value;
    }

    /// <summary>
    /// Requests a switch; ignored (dropped, not queued) while one runs. A scene that does not exist is
    /// refused with an error; a missing overlay only costs the fade: the switch happens without it.
    /// </summary>
    public static void GotoScene(string nextSceneName, string loadingSceneName)
    {
        if (Loading)
        {
            return;
        }

        var scenes = GameEngine.RequireCurrent().Scenes;
        if (!scenes.IsRegistered(nextSceneName))
        {
            Log.Error($"scene switch refused: there is no scene \"{nextSceneName}\" (scenes: {string.Join(", ", scenes.RegisteredNames)})");
            return;
        }

        if (!scenes.IsRegistered(loadingSceneName))
        {
            Log.Error($"scene switch to \"{nextSceneName}\" without its overlay: there is no scene \"{loadingSceneName}\" (scenes: {string.Join(", ", scenes.RegisteredNames)})");
            NextScene = nextSceneName;
            scenes.LoadSceneAsync(nextSceneName, LoadSceneMode.Single);
            return;
        }

        Loading = true;
        NextScene = nextSceneName;
        scenes.LoadSceneAsync(loadingSceneName, LoadSceneMode.Additive);
    }

    public abstract void Init();

    public abstract void Enter(Action callback);

    public abstract void Exit(Action callback);

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Init();
        Enter(() => StartCoroutine(LoadSequence()));
    }

    private IEnumerator LoadSequence()
    {
        var scenes = GameObject.Engine.Scenes;
        yield return scenes.LoadSceneAsync("LoadingBlankScene", LoadSceneMode.Single);
        yield return scenes.LoadSceneAsync(NextScene, LoadSceneMode.Single);
        Exit(ScheduleRemoval);
    }

    private void ScheduleRemoval() => StartCoroutine(RemoveAfterFade());

    // the overlay leaves on real time like its fade: a dialog that stops time (the exit dialog opened
    // during the switch) must not keep the overlay, and its click-swallowing canvas, on screen for ever
    private IEnumerator RemoveAfterFade()
    {
        yield return new WaitForSecondsRealtime(OverlayRemoveDelay);
        Remove();
    }

    private void Remove()
    {
        GameObject.DestroyImmediate(GameObject);
        Loading = false;
    }

    /// <summary>Forgets a switch in progress (a new run in the same process).</summary>
    internal static void ResetState()
    {
        Loading = false;
        NextScene = string.Empty;
    }
}

/// <summary>The scene switch a running game has under way.</summary>
internal sealed class SwitchState
{
    public bool Loading { get; set; }

    public string NextScene { get; set; } = string.Empty;
}
