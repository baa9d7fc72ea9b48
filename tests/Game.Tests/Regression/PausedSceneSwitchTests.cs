using TitanScope.Engine;
using TitanScope.Game.App;
using TitanScope.Game.Framework.Loading;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// A pausing dialog (the exit dialog stops time) opened while a scene switch is under way must not leave
/// the loading overlay on screen for ever, covering the dialog's own buttons.
/// </summary>
[Collection(nameof(PausedSceneSwitchTests))]
public sealed class PausedSceneSwitchTests : GameFixture
{
    public PausedSceneSwitchTests()
    {
        GameApplication.StartupScene = string.Empty;
        GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = "no-such-folder" });
        Engine.Scenes.Register("Range", _ => new GameObject("range"));
        Host.Tick(5);
    }

    public override void Dispose()
    {
        GameApplication.StartupScene = "GameScene";
        base.Dispose();
    }

    [Fact]
    public void The_overlay_goes_away_while_time_is_stopped()
    {
        LoadingScene.GotoScene("Range", GameScenes.LoadingScene);
        Host.Tick(2);
        Engine.Clock.TimeScale = 0f;
        Assert.True(Host.RunUntil(() => !LoadingScene.Loading, 600), "the loading overlay stayed while time was stopped");
        Assert.Equal("Range", Engine.Scenes.ActiveScene.Name);
    }
}
