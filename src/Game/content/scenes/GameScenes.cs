/*
 * Registers a builder delegate with the engine for each scene name, so scenes are assembled in
 * code when the engine invokes them. Register must run before any of these names can be loaded,
 * and it also lets ScreenSamples add its own entries. The application and loading builders create
 * their objects directly and ignore the scene argument; the game scene passes it on to the
 * replaceable GameSceneBuilder.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.App;
using TitanScope.Game.Economy;
using TitanScope.Game.Services;

namespace TitanScope.Game.Content;

/// <summary>The game's four scenes, by the names the flow uses.</summary>
public static class GameScenes
{
    public const string Application = "Application";
    public const string LoadingScene = "LoadingScene";
    public const string LoadingBlankScene = "LoadingBlankScene";
    public const string GameScene = "GameScene";

    /// <summary>Builds the game scene's contents; the level flow replaces the plain world when it exists.</summary>
    public static Action<Scene> GameSceneBuilder { get; set; } = PlainWorld.Build;

    public static void Register(GameEngine engine)
    {
        var scenes = engine.Scenes;
        scenes.Register(Application, BuildApplication);
        scenes.Register(LoadingScene, BuildLoadingOverlay);
        scenes.Register(LoadingBlankScene, _ => new GameObject("LoadingBlankScene").AddComponent<LoadingBlankScene>());
        // The lambda reads GameSceneBuilder each time it runs, so a builder assigned after
        // registration still takes effect; passing the property's value here would fix it to the
        // one set now.
        scenes.Register(GameScene, scene => GameSceneBuilder(scene));
        ScreenSamples.Register(engine);
    }

    /// <summary>Drawn above every other canvas, the mask included.</summary>
    public const int LoadingOverlayOrder = 5000;

    private static void BuildLoadingOverlay(Scene scene)
    {
        var root = new GameObject("LoadingScene");
        root.AddComponent<LoadingSceneFade>();
        // Parenting the canvas to the root keeps the overlay in one hierarchy with its fade
        // component.
        var canvas = UIFactory.Canvas("LoadingCanvas", LoadingOverlayOrder, root.Transform);
        var image = UIFactory.Stretched("Image", canvas.Transform);
        // Alpha 0 makes the white cover start fully transparent.
        UIFactory.Image(image, new Color(1, 1, 1, 0));
        var dots = UIFactory.Placed("LoadingText", image, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40, 30), new Vector2(120, 60));
        var label = UIFactory.Text(dots, string.Empty, 48, new Color(0.35f, 0.38f, 0.45f), TextAnchor.MiddleLeft);
        label.RaycastTarget = false;
        // The label starts empty and is handed over only after AddComponent returns, so code
        // running during the add cannot use it yet.
        dots.GameObject.AddComponent<LoadingAnimation>().text = label;
    }

    /// <summary>The first scene: the application object and a title while the platform services start.</summary>
    private static void BuildApplication(Scene scene)
    {
        new GameObject("GameApplication").AddComponent<GameApplication>();
        // Order 0 keeps the title beneath the loading overlay's 5000.
        var canvas = UIFactory.Canvas("TitleCanvas", 0);
        UIFactory.Image(UIFactory.Stretched("Background", canvas.Transform), new Color(0.1f, 0.13f, 0.2f)).RaycastTarget = false;
        var title = UIFactory.Placed("Title", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(900, 140));
        UIFactory.Text(title, GameInfo.Title, 96, new Color(1f, 0.8f, 0.3f)).RaycastTarget = false;
    }
}
