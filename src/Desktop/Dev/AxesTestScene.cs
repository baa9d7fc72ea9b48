using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using EngineColor = TitanScope.Engine.Color;

namespace TitanScope.Desktop.Dev;

/// <summary>
/// A scene with a known picture, for checking handedness and culling automatically: the camera looks
/// down +Z from inside big yellow boxes (whose inside faces must be culled), with red boxes to the
/// right (+X), blue boxes to the left and a green box above, all unlit on black. Red and blue come in
/// pairs, which the renderer draws instanced.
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
        // shells: one drawn on its own, two (a shade apart, so not batched with it) drawn instanced
        Box("Shell", Vector3.Zero, 40f, new Material(new EngineColor(1f, 1f, 0f), "Shell") { Unlit = true });
        var outer = new Material(new EngineColor(1f, 1f, 0.02f), "Outer Shell") { Unlit = true };
        Box("Outer Shell", Vector3.Zero, 60f, outer);
        Box("Outermost Shell", Vector3.Zero, 80f, outer);
        // two of each side colour, so the instanced path is checked as well as the single one
        var red = new Material(EngineColor.Red, "Right") { Unlit = true };
        var blue = new Material(EngineColor.Blue, "Left") { Unlit = true };
        Box("Right", new Vector3(3f, 0f, 10f), 1.5f, red);
        Box("Right 2", new Vector3(4f, -2f, 12f), 1f, red);
        Box("Left", new Vector3(-3f, 0f, 10f), 1.5f, blue);
        Box("Left 2", new Vector3(-4f, -2f, 12f), 1f, blue);
        Box("Up", new Vector3(0f, 3f, 10f), 1.5f, new Material(EngineColor.Green, "Up") { Unlit = true });
    }

    private static void Box(string name, Vector3 at, float size, Material material)
    {
        var o = new GameObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(PrimitiveType.Box);
        r.Material = material;
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
    }
}
