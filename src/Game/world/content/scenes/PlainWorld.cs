/*
 * Fills the scene with a fixed stand-by view and the game's UI. Build sets the current render
 * settings, then creates the sun, the ground and roads, fourteen buildings and the camera, and
 * finally registers the UI content and lays out the canvas. Part makes the ground, roads and
 * buildings, and WindowTexture supplies one cached texture to all the buildings. Every call
 * creates new objects; only that texture is reused within a running game.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.World.Content.Scenes;

/// <summary>
/// A plain city block seen from the sniper's perch: ground, sky, fog, a sun and a few buildings.
/// The game scene shows it until a level is loaded into it.
/// </summary>
public static class PlainWorld
{
    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        public Texture? Windows;
    }

    private static Made S => GameServices.State<Made>();

    public static void Build(Scene scene)
    {
        var render = RenderSettings.Current;
        render.Fog = true;
        render.FogStart = 80f;
        // Fog ends at 420, well inside the camera's far clip of 600, so distant geometry fades out
        // before it would be cut off.
        render.FogEnd = 420f;

        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);

        var env = new GameObject("env");
        var ground = Part("Ground", env, PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(60, 1, 60), new Color(0.36f, 0.42f, 0.3f));
        ground.Layer = 18;
        Part("Road", env, PrimitiveType.Box, new Vector3(0, 0.02f, 60), new Vector3(14, 0.04f, 400), new Color(0.25f, 0.25f, 0.27f));
        // Raised 0.01 above the main road so the two surfaces do not flicker where they cross.
        Part("Cross road", env, PrimitiveType.Box, new Vector3(0, 0.03f, 90), new Vector3(300, 0.04f, 12), new Color(0.25f, 0.25f, 0.27f));

        var buildings = new GameObject("Buildings");
        buildings.Transform.SetParent(env.Transform, worldPositionStays: false);
        var rng = new Random(7);
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // The integer division i / 2 gives both buildings of a pair the same z: i = 4 and i =
            // 5 both give 74, on the left and right. The last pair stands at 162.
            var z = 30f + (i / 2 * 22f);
            var height = 14f + ((float)rng.NextDouble() * 36f);
            var width = 12f + ((float)rng.NextDouble() * 8f);
            var tint = 0.65f + ((float)rng.NextDouble() * 0.3f);
            // Half the width is added to 18, so the street-side wall stays 18 from the middle for
            // every width.
            var b = Part($"Building_{i}", buildings, PrimitiveType.Box, new Vector3(side * (18f + (width / 2f)), height / 2f, z), new Vector3(width, height, 14f), new Color(tint, tint * 0.97f, tint * 0.92f));
            b.Layer = 22;
            // Part gives each object its own material, so the tint stays per building while the
            // texture is shared. The null-forgiving marks rely on Part having just added the
            // renderer and its material.
            b.GetComponent<MeshRenderer>()!.Material!.Texture = WindowTexture();
        }

        var cameraRig = new GameObject("PlayerView");
        cameraRig.Transform.Position = new Vector3(0, 22f, -30f);
        cameraRig.Transform.Rotation = MathUtil.Euler(12f, 0f, 0f);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        // The camera sits on the rig without an offset of its own, so the rig's position and 12
        // degree tilt decide the view.
        cam.Transform.SetParent(cameraRig.Transform, worldPositionStays: false);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 600f;

        // Comes before the canvas is built, so the registered content is there while the layout
        // runs.
        UIContent.Register();

        var ui = UICanvasLayout.Build();
        // The adapter and the startup notice both hang under this child; without it they are
        // skipped and the world still stands.
        if (ui.Transform.Find("Canvas_Top") is { } top)
        {
            // the channel adapter: ads, banner, the exit dialog on the back key
            ServicesContent.CreateAdapter(top);
            StartupNotice.ShowIfNeeded(top);
        }
    }

    private static GameObject Part(string name, GameObject parent, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(type);
        r.Material = new Material(color, name);
        return go;
    }

    /// <summary>Rows of lit and dark windows on a facade colour, tiled over each building.</summary>
    private static Texture WindowTexture()
    {
        if (S.Windows is not null)
        {
            return S.Windows;
        }

        const int w = 64;
        const int h = 64;
        var t = new Texture(w, h, "S.Windows") { Repeat = true };
        var rng = new Random(3);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                t.SetPixel(x, y, new Color(0.92f, 0.9f, 0.86f));
            }
        }

        // Five rows and columns of windows, each 6 by 7 pixels. One draw per window decides
        // whether it is lit, about three in ten.
        for (var wy = 4; wy < h - 4; wy += 12)
        {
            for (var wx = 4; wx < w - 4; wx += 12)
            {
                var lit = rng.NextDouble() < 0.3;
                var c = lit ? new Color(0.98f, 0.9f, 0.6f) : new Color(0.32f, 0.42f, 0.52f);
                for (var y = wy; y < wy + 7; y++)
                {
                    for (var x = wx; x < wx + 6; x++)
                    {
                        t.SetPixel(x, y, c);
                    }
                }
            }
        }

        t.MarkChanged();
        S.Windows = t;
        return t;
    }
}
