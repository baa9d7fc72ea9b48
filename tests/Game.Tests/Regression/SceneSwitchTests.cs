/*
 * Boots the game without a startup scene, asks LoadingScene for a switch with one unregistered
 * name, then for a valid switch that must finish.
 */
using TitanScope.Engine;
using TitanScope.Game.App;
using TitanScope.Game.Framework.Loading;

namespace TitanScope.Game.Tests.Regression;

/// <summary>A scene switch asked for with a name that does not exist leaves later switches working.</summary>
[Collection(nameof(SceneSwitchTests))]
public sealed class SceneSwitchTests : GameFixture
{
    public SceneSwitchTests()
    {
        ListenToLog();
        GameApplication.StartupScene = string.Empty;
        GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = "no-such-folder" });
        Engine.Scenes.Register("Range", _ => new GameObject("range"));
        Host.Tick(5);
    }

    public override void Dispose()
    {
        // Puts back the name the constructor emptied, before the base fixture is torn down.
        GameApplication.StartupScene = "GameScene";
        base.Dispose();
    }

    [Theory]
    [InlineData("Range", "NoSuchOverlay")]
    [InlineData("NoSuchScene", GameScenes.LoadingScene)]
    public void A_switch_with_an_unknown_scene_is_refused_and_the_next_one_still_runs(string next, string overlay)
    {
        LoadingScene.GotoScene(next, overlay);
        Host.Tick(30);
        Assert.False(LoadingScene.Loading);
        // The error must name the missing scene: NoSuchOverlay in the first case, NoSuchScene in
        // the second.
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains(next == "Range" ? overlay : next, StringComparison.Ordinal));
        // A missing overlay does not stop the switch, so Range is still reached; a missing target
        // leaves the Application scene active.
        Assert.Equal(next == "Range" ? "Range" : GameScenes.Application, Engine.Scenes.ActiveScene.Name);

        LoadingScene.GotoScene(GameScenes.GameScene, GameScenes.LoadingScene);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveScene.Name == GameScenes.GameScene && !LoadingScene.Loading, 300));
    }
}
