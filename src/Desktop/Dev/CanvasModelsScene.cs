/*
 * Builds a UI panel holding a masked, scrolling column of six slots and puts a turning mesh in
 * each, so that 3D rendering can be checked inside canvas layout, clipping and fading. Build
 * creates the camera, light and panel first, then takes four meshes from Models and hands them out
 * to the slots in turn. After that a Turn component on each model drives its motion. Slot size,
 * spacing, viewport height and scroll offset together decide which slots are cut, so change them
 * as a set.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;
using EngineColor = TitanScope.Engine.Color;

namespace TitanScope.Desktop.Dev;

/// <summary>
/// A panel with a scrolled, masked list of slots, each with a turning 3D model (the way the collection
/// screens show their items): the models are lit, clipped by the list's mask where the list cuts them, and
/// one slot sits under a half-faded canvas group.
/// </summary>
internal static class CanvasModelsScene
{
    public const string Name = "canvas-models";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        UIContent.Register();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Hex("#5B6B80");

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(40f, 30f, 0f);

        var canvas = UIFactory.Canvas("Canvas");
        var panel = UIFactory.Placed("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 620));
        UIFactory.Image(panel, Hex("#1E2A44"), UIContent.GameSprite("panel_bg"), ImageType.Sliced);
        var title = UIFactory.Placed("Title", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(480, 56));
        UIFactory.Text(title, "Collection", 40, Hex("#F2D27A"));

        var viewport = UIFactory.Placed("Viewport", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(460, 480));
        UIFactory.Image(viewport, Hex("#8FA3B8").WithAlpha(0.35f));
        viewport.GameObject.AddComponent<Mask>();
        // Anchored and pivoted at its top edge, so the scroll offset is measured from the top. A
        // slot takes 138 plus 12 of spacing, hence 150 each.
        var content = UIFactory.Placed("Content", viewport, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(440, 6 * 150));
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12f;
        // Widths come from the layout: 440 less 8 of padding on either side gives 424, the width
        // the slots also ask for.
        layout.ChildControlWidth = true;
        layout.Padding = new RectOffset { Left = 8, Right = 8, Top = 8, Bottom = 8 };
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;

        var models = Models();
        for (var i = 0; i < 6; i++)
        {
            var slot = UIFactory.Create("Slot " + i, content);
            // With 8 of top padding, slot i spans 8 + 150i to 146 + 150i down the content. The
            // final offset of 215 shows 215 to 695, so slot 1 (158 to 296) is cut at the top and
            // slot 4 (608 to 746) at the bottom.
            slot.SizeDelta = new Vector2(424, 138);
            UIFactory.Image(slot, i % 2 == 0 ? Hex("#2E4A66") : Hex("#34557A"), UIContent.GameSprite("panel_bg"), ImageType.Sliced);
            var label = UIFactory.Placed("Name", slot, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(170, 40));
            UIFactory.Text(label, "Model " + (i + 1), 28, EngineColor.White, TextAnchor.MiddleRight);
            if (i == 3)
            {
                // Put on the slot so that background, label and model all come under the same
                // fade. Slot 3 is wholly in view at the starting offset, so the fade can be judged
                // apart from clipping.
                slot.GameObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
            }

            // the model stands in the slot's left part, 70 pixels to the metre, turning
            var model = new GameObject("Model");
            model.Transform.SetParent(slot, worldPositionStays: false);
            model.Transform.LocalPosition = new Vector3(-110, -4, 0);
            // At this scale the shell's 1.75 metres of height become about 122 pixels, which fits
            // the slot's 138.
            model.Transform.LocalScale = new Vector3(70f);
            model.Transform.LocalRotation = MathUtil.Euler(18f, i * 40f, 0f);
            var r = model.AddComponent<MeshRenderer>();
            // Four meshes serve six slots, so slots 4 and 5 show the first two again.
            r.Mesh = models[i % models.Length];
            // White leaves the colours painted into the mesh unchanged.
            r.Material = new Material(EngineColor.White, "Vertex colours");
            model.AddComponent<Turn>().DegreesPerSecond = 45f;
        }

        // scrolled part way down, so the list cuts the first and last visible slots
        content.AnchoredPosition = new Vector2(0, 215);
    }

    private static Mesh[] Models()
    {
        var metal = Paint.Solid(Hex("#55524F")).Tinted(0.05f);
        var wood = Paint.Gradient(Hex("#6B4A2E"), Hex("#8A6E5A"));
        var rifle = new MeshBuilder(1);
        rifle.Box(new Vector3(0.28f, 0.3f, 1.1f), at: new Vector3(0, 0, 0.1f), paint: metal);
        // Starts at z 0.6, inside the box, so the two parts overlap and leave no gap.
        rifle.Tube(new Vector3(0, 0.05f, 0.6f), new Vector3(0, 0.05f, 1.9f), 0.06f, 0.05f, new TubeStyle { Sides = 10, Caps = TubeCaps.Flat }, paint: metal);
        rifle.Extrude([new(-0.12f, -0.9f), new(0.12f, -0.9f), new(0.16f, -0.35f), new(-0.1f, -0.35f)], 0.18f, at: Placement.Euler(new Vector3(0, -0.08f, 0), new Vector3(0, 0, 90f)), paint: wood);
        rifle.Cylinder(0.09f, 0.5f, at: Placement.Euler(new Vector3(0, 0.3f, 0.2f), new Vector3(90f, 0, 0)), paint: Hex("#2E4A66"));

        var shell = new MeshBuilder(2).Lathe([new(0, -0.8f), new(0.22f, -0.8f), new(0.22f, -0.8f), new(0.2f, -0.7f), new(0.2f, 0.3f), new(0.17f, 0.55f), new(0.06f, 0.9f), new(0, 0.95f)],
            paint: Paint.Gradient(Hex("#B98D73"), Hex("#F2D27A"), 0.45f, 0.6f));

        var gem = new MeshBuilder(3, Surface.Flat).Superellipsoid(new Vector3(0.6f, 0.8f, 0.6f), 1.8f, 1f, paint: Paint.Gradient(Hex("#7DF9FF"), Hex("#3F88C5")));

        var rocket = new MeshBuilder(4);
        rocket.Tube([new(0, -0.9f, 0), new(0, 0.4f, 0), new(0, 0.8f, 0)], [0.2f, 0.2f, 0.02f], paint: Paint.Gradient(Hex("#E94F37"), Hex("#FFFFFF")));
        for (var k = 0; k < 3; k++)
        {
            var a = k * 120f;
            rocket.Box(new Vector3(0.04f, 0.35f, 0.3f), at: Placement.Euler(Vector3.Zero, new Vector3(0, a, 0)).Moved(new Vector3(0, -0.75f, 0)).Then(Placement.Identity), paint: Hex("#393E41"));
        }

        return [rifle.Build("CanvasRifle"), shell.Build("CanvasShell"), gem.Build("CanvasGem"), rocket.Build("CanvasRocket")];
    }

    /// <summary>
    /// Falls back to white when FromHex gives null.
    /// </summary>
    private static EngineColor Hex(string hex) => EngineColor.FromHex(hex) ?? EngineColor.White;
}
