using TitanScope.Engine;
using TitanScope.Game.World.Content.Scenes;

namespace TitanScope.Game.App;

/// <summary>The game's four scenes, by the names the flow uses.</summary>
public static class GameScenes
{
    public const string Application = "Application";
    public const string LoadingScene = "LoadingScene";
    public const string LoadingBlankScene = "LoadingBlankScene";
    public const string GameScene = "GameScene";

    // the running game's builder of its game scene
    private sealed class Builder
    {
        public Action<Scene> GameSceneBuilder = PlainWorld.Build;
    }

    private static Builder S => GameServices.State<Builder>();

    /// <summary>Builds the game scene's contents; the level flow replaces the plain world when it exists.</summary>
    public static Action<Scene> GameSceneBuilder { get => S.GameSceneBuilder; set => S.GameSceneBuilder = value; }

    /// <summary>Drawn above every other canvas, the mask included.</summary>
    public const int LoadingOverlayOrder = 5000;
}
