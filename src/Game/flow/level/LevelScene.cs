using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Flow.Content;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.World.Content.Scenes;

namespace TitanScope.Game.Flow.Level;

/// <summary>
/// The game scene: the level controller first, then the sniper's rig, the city, the sun and sky, and the
/// canvases with the channel adapter. The controller loads the level's map under itself when it starts.
/// </summary>
public static class LevelScene
{
    // what the running game's levels play
    private sealed class Choice
    {
        public bool UseBuiltInTestMap;
    }

    private static Choice S => GameServices.State<Choice>();

    /// <summary>Every level plays the built-in test map, whatever map content is registered (tests).</summary>
    public static bool UseBuiltInTestMap { get => S.UseBuiltInTestMap; set => S.UseBuiltInTestMap = value; }

    /// <summary>The development scene "level-test": the game scene on the built-in test map, for pictures and quick play.</summary>
    public const string TestSceneName = "level-test";

    public static void RegisterDevScene(GameEngine engine) => engine.Scenes.Register(TestSceneName, scene =>
    {
        UseBuiltInTestMap = true;
        try
        {
            Build(scene);
        }
        finally
        {
            UseBuiltInTestMap = false;
        }
    });

    public static void Build(Scene scene)
    {
        FlowPanels.Register();
        TestMap.RegisterIfMissing();

        var controllerObject = new GameObject("GameController");
        var controller = controllerObject.AddComponent<GameController>();
        controllerObject.AddComponent<FocusPause>();
        controller.b_Test = UseBuiltInTestMap;

        var render = RenderSettings.Current;
        render.Fog = true;
        render.FogStart = 60f;
        render.FogColor = UISprites.C(0xCFE3F2);
        render.SkyTopColor = UISprites.C(0x7FB2E5);
        render.SkyHorizonColor = UISprites.C(0xCFE3F2);
        render.AmbientColor = UISprites.C(0x8A93A6);

        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(45f, 35f, 0f);

        controller.City = CityScenery.Build();

        var ui = UICanvasLayout.Build();
        if (ui.Transform.Find("Canvas_Top") is { } top)
        {
            // the channel adapter: ads, banner, the exit dialog on the back key
            ServicesContent.CreateAdapter(top);
            StartupNotice.ShowIfNeeded(top);
            SaveNotice.Attach(top);
        }

        // the rig opens its aiming panel on the main canvas as it wakes
        var view = PlayerViewRig.Create(null);
        view.gameController = controller;
        controller.playerView = view;

        // test mode plays the map found under the controller
        if (UseBuiltInTestMap)
        {
            using (GameEngine.RequireCurrent().Lifecycle.Suspend())
            {
                var map = new GameObject(GameController.TestMapName);
                map.Transform.SetParent(controllerObject.Transform, worldPositionStays: false);
                TestMap.Build(map);
            }
        }
    }
}
