using TitanScope.Engine;

namespace TitanScope.Game;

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
        scenes.Register(Application, _ => new GameObject("GameApplication").AddComponent<GameApplication>());
        scenes.Register(LoadingScene, BuildLoadingOverlay);
        scenes.Register(LoadingBlankScene, _ => new GameObject("LoadingBlankScene").AddComponent<LoadingBlankScene>());
        scenes.Register(GameScene, scene => GameSceneBuilder(scene));
    }

    private static void BuildLoadingOverlay(Scene scene)
    {
        var root = new GameObject("LoadingScene");
        root.AddComponent<LoadingSceneFade>();
        var image = new GameObject("Image");
        image.Transform.SetParent(root.Transform, worldPositionStays: false);
        image.AddComponent<ScreenFade>().Color = new Color(1, 1, 1, 0);
        var dots = new GameObject("LoadingText");
        dots.Transform.SetParent(root.Transform, worldPositionStays: false);
        dots.AddComponent<LoadingAnimation>();
    }
}
