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

    /// <summary>Builds the game scene's contents; the level flow replaces the plain world when it exists.</summary>
    public static Action<Scene> GameSceneBuilder { get; set; } = PlainWorld.Build;

    /// <summary>Drawn above every other canvas, the mask included.</summary>
    public const int LoadingOverlayOrder = 5000;
}
