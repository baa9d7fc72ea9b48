/*
 * Builds a fixed test stage in code: camera, sun, ground, and a row of two-box figures with a wall
 * between each one and the camera. Register ties the builder to the scene name, so Build runs when
 * the engine loads that scene. Build walks the Modes array once, so the order of the array is the
 * order on the stage, and Part makes the boxes for ground, walls and figures alike.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Effects;
using EngineColor = TitanScope.Engine.Color;

namespace TitanScope.Desktop.Dev;

/// <summary>
/// The outline modes side by side: five figures, each half behind a low wall, outlined with
/// "OutlineAll", "OutlineVisible", "OutlineHidden", "OutlineAndSilhouette" and "SilhouetteOnly" from
/// left to right, so a picture shows what each mode draws in front of and behind the wall.
/// </summary>
internal static class OutlineTestScene
{
    public const string Name = "outline-test";

    public static readonly OutlineToolManual.Mode[] Modes =
    [
        OutlineToolManual.Mode.OutlineAll, OutlineToolManual.Mode.OutlineVisible, OutlineToolManual.Mode.OutlineHidden,
        OutlineToolManual.Mode.OutlineAndSilhouette, OutlineToolManual.Mode.SilhouetteOnly,
    ];

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var settings = GameEngine.RequireCurrent().GetSystem<RenderWorld>().Settings;
        settings.Fog = false;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new EngineColor(0.55f, 0.7f, 0.85f);
        cam.Transform.Position = new Vector3(0f, 2.2f, -9f);
        cam.Transform.Rotation = MathUtil.Euler(8f, 0f, 0f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);

        Part("Ground", new Vector3(0f, -0.05f, 3f), new Vector3(24f, 0.1f, 14f), new EngineColor(0.36f, 0.42f, 0.3f));
        for (var i = 0; i < Modes.Length; i++)
        {
            // The 2 is the middle index of five modes, so x runs -5.2, -2.6, 0, 2.6, 5.2. Another
            // mode needs a new middle to keep the row centred. Walls are 2.2 wide, which leaves
            // gaps of 0.4.
            var x = (i - 2) * 2.6f;
            var figure = new GameObject("Figure " + Modes[i]);
            // Placed before its parts are attached, since moving it afterwards would carry them
            // along.
            figure.Transform.Position = new Vector3(x, 0f, 2f);
            // Spans heights 0.4 to 1.8. Seen from the camera at 2.2 over a wall top at 1.2,
            // roughly the lower half is covered while the head stays in view.
            var body = Part("Body", new Vector3(x, 1.1f, 2f), new Vector3(0.8f, 1.4f, 0.5f), new EngineColor(0.75f, 0.62f, 0.5f), figure.Transform);
            var head = Part("Head", new Vector3(x, 2.1f, 2f), new Vector3(0.5f, 0.5f, 0.5f), new EngineColor(0.85f, 0.7f, 0.58f), figure.Transform);
            var outline = figure.AddComponent<OutlineToolManual>();
            outline.renderers = [body.GetComponent<MeshRenderer>()!, head.GetComponent<MeshRenderer>()!];
            outline.OutlineMode = Modes[i];
            outline.OutlineColor = new EngineColor(1f, 0.2f, 0.1f);
            outline.OutlineWidth = 4f;

            // the wall hides the lower half of the figure
            Part("Wall", new Vector3(x, 0.6f, 0.8f), new Vector3(2.2f, 1.2f, 0.3f), new EngineColor(0.5f, 0.5f, 0.55f));
        }
    }

    private static GameObject Part(string name, Vector3 at, Vector3 size, EngineColor color, Transform? parent = null)
    {
        var o = new GameObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, worldPositionStays: false);
        }

        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(PrimitiveType.Box);
        r.Material = new Material(color, name);
        // A world position even under a parent, which is why callers pass the figure's x and depth
        // again instead of offsets from it.
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        return o;
    }
}
