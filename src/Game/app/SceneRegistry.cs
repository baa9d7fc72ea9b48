using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Loading;

namespace TitanScope.Game.App;

/// <summary>
/// Registers the builders of the game's four scenes: the start scene with the application object,
/// the loading overlay, the blank scene the overlay passes through, and the game scene.
/// </summary>
public static class SceneRegistry
{
    public static void Register(GameEngine engine)
    {
        var scenes = engine.Scenes;
        scenes.Register(GameScenes.Application, BuildApplication);
        scenes.Register(GameScenes.LoadingScene, BuildLoadingOverlay);
        scenes.Register(GameScenes.LoadingBlankScene, _ => new GameObject("LoadingBlankScene").AddComponent<LoadingBlankScene>());
        scenes.Register(GameScenes.GameScene, scene => GameScenes.GameSceneBuilder(scene));
        Scenes.ScreenSamples.Register(engine);
    }

    private static void BuildLoadingOverlay(Scene scene)
    {
        var root = new GameObject("LoadingScene");
        root.AddComponent<LoadingSceneFade>();
        var canvas = UIFactory.Canvas("LoadingCanvas", GameScenes.LoadingOverlayOrder, root.Transform);
        var image = UIFactory.Stretched("Image", canvas.Transform);
        UIFactory.Image(image, LoadingSceneFade.Shade with { A = 0 });
        var dots = UIFactory.Placed("LoadingText", image, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40, 30), new Vector2(120, 60));
        var label = UIFactory.Text(dots, string.Empty, 48, new Color(0.35f, 0.38f, 0.45f), TextAnchor.MiddleLeft);
        label.RaycastTarget = false;
        dots.GameObject.AddComponent<LoadingAnimation>().text = label;
    }

    /// <summary>The first scene: the application object and a title while the platform services start.</summary>
    private static void BuildApplication(Scene scene)
    {
        new GameObject("GameApplication").AddComponent<GameApplication>();
        var canvas = UIFactory.Canvas("TitleCanvas", 0);
        UIFactory.Image(UIFactory.Stretched("Background", canvas.Transform), LoadingSceneFade.Shade).RaycastTarget = false;
        var title = UIFactory.Placed("Title", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(900, 140));
        UIFactory.Text(title, GameInfo.Title, 96, new Color(1f, 0.8f, 0.3f)).RaycastTarget = false;
    }
}
