/*
 * Checks how mesh renderers placed under a canvas enter the UI draw list: their clip, order,
 * screen position and fading, and that they leave pointer hits to the graphics. The constructor
 * builds a masked viewport with a tall list in it, Slot adds an image with a cube model to that
 * list, and Draw runs a frame and collects the commands. Coordinates are screen pixels with y
 * pointing up.
 */
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;

namespace TitanScope.Engine.Tests.UI;

public sealed class CanvasModelTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// canvas is created.
    /// </summary>
    private readonly HeadlessHost host = new(1280, 720);
    private readonly Canvas canvas;
    private readonly RectTransform viewport;
    private readonly RectTransform content;

    public CanvasModelTests()
    {
        // a 400×300 masked viewport in the middle of the screen with a tall list inside
        canvas = UIFactory.Canvas("Canvas");
        // Keeps one canvas unit equal to one pixel, which the pixel numbers in these tests rely
        // on.
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        // Centred on 1280×720, this covers x 440 to 840 and y 210 to 510.
        viewport = UIFactory.Placed("Viewport", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        UIFactory.Image(viewport, Color.Gray);
        viewport.GameObject.AddComponent<Mask>();
        // Pinned by its top edge to the viewport's top, so a positive y moves the list up and
        // reveals lower slots.
        content = UIFactory.Placed("Content", viewport, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 1200));
    }

    public void Dispose() => host.Dispose();

    /// <summary>A slot image at <paramref name="top"/> pixels below the list's top, with a 1 m cube model at 80 px/m in it.</summary>
    private (Image Slot, MeshRenderer Model) Slot(string name, float top)
    {
        var slot = UIFactory.Placed(name, content, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(380, 100));
        var image = UIFactory.Image(slot, Color.White);
        var go = new GameObject(name + " model");
        // Without keeping the world position, the model stays at the slot's pivot, the middle of
        // its top edge.
        go.Transform.SetParent(slot, worldPositionStays: false);
        go.Transform.LocalScale = new Vector3(80f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(PrimitiveType.Box);
        r.Material = new Material(Color.White);
        return (image, r);
    }

    private UIDrawList Draw()
    {
        host.Tick();
        var list = new UIDrawList();
        UISystem.Of(host.Engine).BuildDrawList(list);
        return list;
    }

    [Theory]
    [InlineData(0f, new[] { "top", "cut" })]
    [InlineData(250f, new[] { "cut", "below" })]
    [InlineData(700f, new string[0])]
    public void Models_draw_in_their_masks_clip_and_only_while_some_of_them_shows(float scrolled, string[] expected)
    {
        Slot("top", 60);
        Slot("cut", 320);
        Slot("below", 500);
        // Each cube reaches 40 pixels above and below its slot's top: 20 to 100, 280 to 360 and
        // 460 to 540 down the list. The viewport shows 300 pixels from the scroll offset, so at 0
        // it sees 0 to 300 and cuts the second cube, and at 250 it sees 250 to 550 and drops the
        // first.
        content.AnchoredPosition = new Vector2(0, scrolled);

        var models = Draw().Models.ToList();
        Assert.Equal(expected, models.Select(m => m.Model!.GameObject.Name.Replace(" model", "")));
        // The clip is the whole viewport even for a cube that is partly hidden.
        Assert.All(models, m => Assert.Equal(viewport.ScreenRect, m.Clip));
    }

    [Fact]
    public void A_model_sits_in_pixels_at_its_slot_and_draws_between_its_slot_and_the_next_graphic()
    {
        var (slot, model) = Slot("slot", 100);
        var label = UIFactory.Placed("Label", slot.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, 40));
        UIFactory.Image(label, Color.Black);

        var list = Draw();
        var kinds = list.Commands.Select(c => c.Kind).ToList();
        var at = kinds.IndexOf(UIDrawKind.Model);
        // IndexOf gives -1 when no model was drawn, which fails here as well; the message lists
        // the kinds that were.
        Assert.True(at > 0 && at < kinds.Count - 1, string.Join(",", kinds));

        // the cube's centre lands on the slot's pivot (its top middle), 80 pixels to the metre
        var cmd = list.Commands[at];
        var centre = Vector3.Transform(Vector3.Zero, cmd.ModelToScreen);
        var r = slot.RectTransform.ScreenRect;
        Assert.Equal(new Vector2(r.Center.X, r.YMax), new Vector2(centre.X, centre.Y));
        // One metre along x must land 80 pixels to the right.
        Assert.Equal(80f, Vector3.Transform(Vector3.UnitX, cmd.ModelToScreen).X - centre.X, 3);
        Assert.Same(canvas, CanvasModels.CanvasOf(model));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, -1f)]
    public void Canvas_groups_fade_models_and_a_faded_out_group_hides_them(float groupAlpha, float drawnAlpha)
    {
        var (slot, _) = Slot("slot", 100);
        slot.GameObject.AddComponent<CanvasGroup>().Alpha = groupAlpha;
        var models = Draw().Models.ToList();
        // A drawn alpha of -1 marks the case with no command at all: at group alpha 0 the model is
        // left out and not drawn transparent.
        if (drawnAlpha < 0f)
        {
            Assert.Empty(models);
            return;
        }

        Assert.Equal(drawnAlpha, Assert.Single(models).Color.A, 4);
    }

    [Fact]
    public void Models_never_take_the_pointer_from_the_graphics_under_them()
    {
        var (slot, model) = Slot("slot", 100);
        host.Tick();
        var centre = slot.RectTransform.ScreenRect.Center;
        var hits = new List<Graphic>();
        UISystem.Of(host.Engine).Raycast(centre, hits);
        // Hits come front to back; the viewport's image lies under the same point, so the slot
        // must precede it.
        Assert.Equal(slot, hits[0]);

        var world = new GameObject("world thing").AddComponent<MeshRenderer>();
        // A renderer with no canvas above it belongs to the world and yields null.
        Assert.Null(CanvasModels.CanvasOf(world));
        Assert.NotNull(CanvasModels.CanvasOf(model));
    }
}
