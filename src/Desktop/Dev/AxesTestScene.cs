using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using EngineColor = TitanScope.Engine.Color;

namespace TitanScope.Desktop.Dev;

/// <summary>
/// A scene with a known picture, for checking handedness and culling automatically: the camera looks
/// down +Z from inside a big yellow box (whose inside faces must be culled), with a red box to the
/// right (+X), a blue box to the left and a green box above, all unlit on black.
/// </summary>
internal static class AxesTestScene
{
    public const string Name = "axes-test";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        GameEngine.RequireCurrent().GetSystem<RenderWorld>().Settings.Fog = false;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = EngineColor.Black;
        Box("Shell", Vector3.Zero, 60f, new EngineColor(1f, 1f, 0f));
        Box("Right", new Vector3(3f, 0f, 10f), 1.5f, EngineColor.Red);
        Box("Left", new Vector3(-3f, 0f, 10f), 1.5f, EngineColor.Blue);
        Box("Up", new Vector3(0f, 3f, 10f), 1.5f, EngineColor.Green);
    }

    private static void Box(string name, Vector3 at, float size, EngineColor color)
    {
        var o = new GameObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(PrimitiveType.Box);
        r.Material = new Material(color, name) { Unlit = true };
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
    }
}
