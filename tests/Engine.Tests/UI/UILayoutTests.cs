/*
 * Builds small UI trees on a headless engine and checks where they land on screen and what they
 * draw. Every test makes its own host and canvas through UIFactory, sets anchors, groups or text,
 * and usually ticks the host so that layout runs before it reads ScreenRect. Rectangles are in
 * window pixels with the origin at the bottom left, so a larger Y is higher up. Tests that expect
 * plain pixel numbers switch the canvas scaler to ConstantPixelSize; the anchoring test keeps the
 * default scaling and works its numbers out from the scale.
 */
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;

namespace TitanScope.Engine.Tests.UI;

public sealed class UILayoutTests
{
    /// <summary>
    /// Window width and height, then the expected x, y, width and height of the box. The scale is
    /// the smaller of w/1280 and h/720, and the box starts 220 units left of the right edge and 120
    /// below the top. At 1920×1080 the scale is 1.5, so x = 1920 - 330 = 1590 and y = 1080 - 180 =
    /// 900.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Corners => new()
    {
        // a 200×100 box 20 units in from the top-right corner, reference 1280×720
        { 1280, 720, 1060, 600, 200, 100 },
        { 1920, 1080, 1590, 900, 300, 150 },
        // a wider window: the canvas expands sideways at the scale of the shorter side (1), so nothing runs off
        { 2560, 720, 2560 - 220, 720 - 120, 200, 100 },
        // a window taller than the reference shape: the scale of the narrower side (800/1280)
        { 800, 720, 800 - (220 * 0.625f), 720 - (120 * 0.625f), 200 * 0.625f, 100 * 0.625f },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void An_anchored_box_lands_at_the_same_spot_of_any_window(int w, int h, float x, float y, float bw, float bh)
    {
        using var host = new HeadlessHost(w, h);
        var canvas = UIFactory.Canvas("Canvas");
        var box = UIFactory.Placed("Box", canvas.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        // Stretching first gives the side insets; lowering the top anchor to 0 then pins the bar
        // to the bottom edge. Its X size delta is kept because it holds those insets, while Y
        // becomes a plain height of 50.
        var bar = UIFactory.Create("Bar", canvas.Transform).Stretch(left: 10, bottom: 0, right: 10, top: 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.SizeDelta = new Vector2(bar.SizeDelta.X, 50);
        host.Tick();

        var r = box.ScreenRect;
        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(bw, r.Width, 1);
        Assert.Equal(bh, r.Height, 1);
        var scale = canvas.ScaleFactor;
        var b = bar.ScreenRect;
        Assert.Equal(10 * scale, b.X, 1);
        // The insets of 10 on either side are canvas units, so they grow with the scale: at 1920
        // wide the bar is 1920 - 30 = 1890 pixels.
        Assert.Equal(w - (20 * scale), b.Width, 1);
    }

    [Fact]
    public void A_resized_window_carries_children_along_and_a_local_position_write_moves_the_anchored_position()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        // One canvas unit is one pixel here, so a change of window size can't rescale the corner's
        // offset of 10.
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        var panel = UIFactory.Stretched("Panel", canvas.Transform);
        var corner = UIFactory.Placed("Corner", panel, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));
        host.Tick();
        Assert.Equal(new Vector2(10, 10), corner.ScreenRect.Min);

        host.Engine.ScreenWidth = 800;
        host.Engine.ScreenHeight = 600;
        host.Tick();
        Assert.Equal(new Vector2(10, 10), corner.ScreenRect.Min);

        // a panel slid by its local position (as panel animations do) moves its anchored position too
        panel.LocalPosition = new Vector3(0, 600, 0);
        // Both values are read without a tick in between, so the write to the local position has
        // to show at once, in the panel and in its child: 10 + 600 = 610.
        Assert.Equal(new Vector2(0, 600), panel.AnchoredPosition);
        Assert.Equal(610, corner.ScreenRect.Y, 3);
    }

    [Fact]
    public void Layout_groups_place_their_children_in_rows_columns_and_cells()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        var row = UIFactory.Placed("Row", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 100));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.Padding = new RectOffset(5, 5, 5, 5);
        // The padding leaves a band 90 high, in which a child of 40 is centred: 5 + (90 - 40) / 2
        // = 30. Along the row each child starts 50 + 10 after the one before, from the left
        // padding of 5: 5, 65, 125.
        h.ChildAlignment = TextAnchor.MiddleLeft;
        var kids = Enumerable.Range(0, 3).Select(i => UIFactory.Create("c" + i, row)).ToArray();
        foreach (var k in kids)
        {
            k.SizeDelta = new Vector2(50, 40);
        }

        // Hung from the top-left corner, so the grid keeps its top edge when the fitter changes
        // its height.
        var grid = UIFactory.Placed("Grid", canvas.Transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(330, 400));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.Create("g" + i, grid)).ToArray();
        var fitter = grid.GameObject.AddComponent<ContentSizeFitter>();
        // The fitter replaces the height of 400 by what the rows need: 2 × 50 + 10 = 110.
        fitter.VerticalFit = FitMode.PreferredSize;
        host.Tick();

        Assert.Equal([5f, 65f, 125f], kids.Select(k => k.ScreenRect.X));
        Assert.All(kids, k => Assert.Equal(30, k.ScreenRect.Y, 3));
        // Three columns take 3 × 100 + 2 × 10 = 320 of the 330 units and a fourth would need 430,
        // so five cells make two rows.
        Assert.Equal((3, 2), g.Shape(5));
        Assert.Equal(110, grid.ScreenRect.Height, 3);
        // The fifth cell is the second of the lower row: x = 100 + 10, and its bottom is the
        // bottom of the fitted grid.
        Assert.Equal(new Vector2(110, 720 - 110), cells[4].ScreenRect.Min);
    }

    [Fact]
    public void Text_wraps_at_spaces_and_between_chinese_characters_and_best_fit_shrinks_it()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        var rt = UIFactory.Placed("T", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 60));
        var text = UIFactory.Text(rt, "Not enough golds to buy this", 20, Color.White);
        // Lines may run past the box's height of 60, so the checks below can look for the whole
        // text and not just for what fits.
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        var layout = text.Layout();
        Assert.True(layout.Lines.Count >= 2);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 200.01f, l.Text));
        // The space at which a line breaks belongs to neither line, so joining with one space
        // gives the text back.
        Assert.Equal("Not enough golds to buy this", string.Join(" ", layout.Lines.Select(l => l.Text)));

        text.Value = "金币不足无法购买这把武器请先去赚钱";
        Assert.All(text.Layout().Lines, l => Assert.True(l.Width <= 200.01f));
        // With no spaces to break at, the lines must join up to the same text with no character
        // lost or added.
        Assert.Equal(text.Value, string.Concat(text.Layout().Lines.Select(l => l.Text)));

        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = 40;
        text.ResizeTextMinSize = 8;
        var fit = text.Layout();
        Assert.True(fit.Height <= 60.01f);
        // At the largest size of 40 the text is too tall for the box, so best fit has to settle on
        // a smaller one.
        Assert.True(fit.FontSize < 40);
    }

    [Fact]
    public void Images_draw_whole_sliced_and_filled_and_groups_fade_what_they_hold()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        var tex = new Rendering.Texture(32, 32);
        // Borders of 8 leave a middle of 16 in the 32-pixel texture, so all nine slices have an
        // area to draw.
        var sprite = new Sprite(tex, new Vector4(8, 8, 8, 8));
        var sliced = UIFactory.Image(UIFactory.Placed("S", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 100)), Color.White, sprite, ImageType.Sliced);
        var filled = UIFactory.Image(UIFactory.Placed("F", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(300, 0), new Vector2(200, 100)), Color.White);
        filled.Type = ImageType.Filled;
        filled.FillAmount = 0.25f;
        var groupRt = UIFactory.Stretched("G", canvas.Transform);
        var group = groupRt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        UIFactory.Image(UIFactory.Stretched("Faded", groupRt), Color.White);
        host.Tick();

        var list = new UIDrawList();
        UISystem.Of(host.Engine).BuildDrawList(list);
        var v = list.Vertices;
        // Six vertices a quad: nine quads for the sliced image, one for the filled and one for the
        // faded, 66 in all, in the order in which they were added to the canvas.
        Assert.Equal((9 * 6) + 6 + 6, v.Count);
        var fill = v.Skip(54).Take(6).ToArray();
        // A quarter of the width of 200 is drawn from the left edge at 300, so the quad ends at
        // 350 and not at 500.
        Assert.Equal(350, fill.Max(p => p.Position.X), 3);
        Assert.Equal(0.5f, v[^1].Color.A, 3);

        filled.FillMethod = FillMethod.Radial360;
        filled.FillAmount = 1f;
        UISystem.Of(host.Engine).BuildDrawList(list);
        var radialCount = list.Vertices.Count;
        // The sliced and faded images account for 54 + 6 = 60 vertices, so anything above that
        // comes from the radial fill.
        Assert.True(radialCount > 60);

        group.TweenAlpha(0, 0.2f).SetEase(Ease.Linear);
        host.RunFor(0.3f);
        UISystem.Of(host.Engine).BuildDrawList(list);
        // Once the group's alpha reaches 0 its image adds no quad. The same list is used again, so
        // this count also relies on BuildDrawList starting it afresh.
        Assert.Equal(radialCount - 6, list.Vertices.Count);
    }
}
