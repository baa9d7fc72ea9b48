/*
 * Sends simulated clicks and drags through a headless host and checks which UI objects respond,
 * covering overlap, canvas groups, masks, scrolling, toggles and transformed hit areas. Each test
 * builds its own 1280×720 host and canvas, ticks once so the new objects have been through a
 * frame, and then acts. Results are read from click counters, from PointerRecorder's event list,
 * or from the state of the controls. Positions are screen pixels measured from the lower left
 * corner.
 */
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.UI;

namespace TitanScope.Engine.Tests.UI;

/// <summary>Records which pointer events reached an object.</summary>
internal sealed class PointerRecorder : GameBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Kept in order of arrival, so comparing the whole list catches missing, extra and misplaced
    /// events alike.
    /// </summary>
    public List<string> Events { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
}

public sealed class UIInputTests
{
    /// <summary>
    /// Builds a button that fills the screen with a smaller button as its child. The nesting
    /// matters: a press on the child must not also count for the parent.
    /// </summary>
    private static (Button Back, Button Front, RectTransform Panel) PanelWithButton(Canvas canvas)
    {
        var panel = UIFactory.Stretched("Panel", canvas.Transform);
        var back = panel.GameObject.AddComponent<Button>();
        UIFactory.Image(panel, Color.Gray);
        // Centred on the screen, it covers x 540 to 740 and y 320 to 400, so (640, 360) hits it
        // and (100, 100) hits just the panel.
        var frontRt = UIFactory.Placed("Front", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var front = UIFactory.Button(frontRt, "OK", Color.White);
        return (back, front, panel);
    }

    [Fact]
    public void A_press_on_a_button_over_a_full_screen_panel_reaches_only_the_button()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        var (back, front, _) = PanelWithButton(canvas);
        int backClicks = 0, frontClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        front.OnClick.AddListener(() => frontClicks++);
        host.Tick();

        host.Click(new Vector2(640, 360));
        Assert.Equal((0, 1), (backClicks, frontClicks));

        host.Click(new Vector2(100, 100));
        Assert.Equal((1, 1), (backClicks, frontClicks));
        // The pointer now rests on the bare panel, which counts as UI too.
        Assert.True(EventSystem.IsPointerOverUI);
    }

    [Theory]
    [InlineData(true, false, 0, 1)] // the button's group does not block raycasts: the press goes through to the panel
    [InlineData(false, true, 0, 0)] // no graphic is a raycast target: nothing is hit at all
    public void Groups_and_raycast_targets_decide_who_gets_the_press(bool groupOff, bool targetOff, int expectFront, int expectBack)
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        var (back, front, _) = PanelWithButton(canvas);
        if (groupOff)
        {
            // The group sits on the button's object and covers its label as well; otherwise the
            // label would catch the press and pass it to the button.
            var g = front.GameObject.AddComponent<CanvasGroup>();
            g.BlocksRaycasts = false;
        }

        if (targetOff)
        {
            // front image and its label both ignore the pointer, and the panel behind stops catching it too
            foreach (var gr in canvas.GetComponentsInChildren<Graphic>())
            {
                gr.RaycastTarget = false;
            }
        }

        int backClicks = 0, frontClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        front.OnClick.AddListener(() => frontClicks++);
        host.Tick();
        host.Click(new Vector2(640, 360));
        Assert.Equal((expectFront, expectBack), (frontClicks, backClicks));
        // With the group off, the panel is still hit, so the pointer stays over UI; it leaves UI
        // when no graphic is a target.
        Assert.Equal(!targetOff, EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void A_higher_canvas_wins_whatever_the_creation_order_and_a_disabled_group_stops_buttons()
    {
        using var host = new HeadlessHost(1280, 720);
        // The upper canvas is created first, so an order based on creation would put the later one
        // on top and fail the test.
        var top = UIFactory.Canvas("Top", sortingOrder: 10);
        var topButton = UIFactory.Button(UIFactory.Stretched("Cover", top.Transform), "cover", Color.White);
        var main = UIFactory.Canvas("Main", sortingOrder: 0);
        var mainButton = UIFactory.Button(UIFactory.Stretched("Under", main.Transform), "under", Color.White);
        int topClicks = 0, mainClicks = 0;
        topButton.OnClick.AddListener(() => topClicks++);
        mainButton.OnClick.AddListener(() => mainClicks++);
        host.Tick();
        host.Click(new Vector2(300, 300));
        Assert.Equal((1, 0), (topClicks, mainClicks));

        // Placed on the canvas object, the group reaches the button below it.
        var group = top.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        host.Click(new Vector2(300, 300));
        // The disabled button still absorbs the press: its own count stays at 1 and the canvas
        // underneath gets nothing.
        Assert.Equal((1, 0), (topClicks, mainClicks));
        Assert.False(topButton.IsInteractable());
    }

    [Fact]
    public void A_mask_hides_children_outside_it_from_the_pointer()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        var view = UIFactory.Placed("View", canvas.Transform, new Vector2(0, 0), Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        view.GameObject.AddComponent<Mask>();
        // The image is no raycast target, so the masked child is what can be hit here.
        UIFactory.Image(view, Color.White).RaycastTarget = false;
        // The view covers 100 to 300 on both axes and the child x 250 to 450, y 100 to 200. So x =
        // 280 lies in both, while x = 400 is on the child but past the mask's edge at 300.
        var inside = UIFactory.Button(UIFactory.Placed("Child", view, Vector2.Zero, Vector2.Zero, new Vector2(150, 0), new Vector2(200, 100)), "x", Color.White);
        var clicks = 0;
        inside.OnClick.AddListener(() => clicks++);
        host.Tick();
        host.Click(new Vector2(280, 150)); // inside the mask and the child
        host.Click(new Vector2(400, 150)); // on the child but outside the mask
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drag_goes_to_the_drag_handler_and_never_ends_in_a_click()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        var area = UIFactory.Stretched("Area", canvas.Transform);
        UIFactory.Image(area, Color.Gray);
        var rec = area.GameObject.AddComponent<PointerRecorder>();
        host.Tick();

        host.Drag(new Vector2(200, 200), new Vector2(400, 200), frames: 5);
        // Five frames give five drag events. The release comes before the end of the drag, and no
        // click follows although press and release hit the same object.
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag", "drag", "up", "end"], rec.Events);

        // A plain click afterwards shows that the finished drag left nothing behind that would
        // suppress it.
        rec.Events.Clear();
        host.Click(new Vector2(200, 200));
        Assert.Equal(["down", "up", "click"], rec.Events);
    }

    [Fact]
    public void A_scroll_view_moves_its_content_with_the_drag_keeps_gliding_and_stays_in_range()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        var viewRt = UIFactory.Placed("Scroll", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
        UIFactory.Image(viewRt, Color.Gray);
        viewRt.GameObject.AddComponent<Mask>();
        // The content is 1600 wide in a 400 wide view, so its x can run from 0 down to 400 - 1600
        // = -1200.
        var content = UIFactory.Placed("Content", viewRt, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(1600, 200));
        var scroll = viewRt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        // Clamped movement does not overshoot the ends, so the final position can be checked
        // closely.
        scroll.MovementType = MovementType.Clamped;
        var button = UIFactory.Button(UIFactory.Placed("Cell", content, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 200)), "cell", Color.White);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Tick();

        host.Drag(new Vector2(450, 200), new Vector2(250, 200), frames: 10);
        var afterRelease = content.AnchoredPosition.X;
        // The pointer went 200 pixels to the left, so the content should be near -200; the range
        // accepts 15 either way.
        Assert.InRange(afterRelease, -215, -185);
        Assert.Equal(0, clicks);
        // Half a second without pointer input: further movement can come from inertia alone.
        host.RunFor(0.5f);
        Assert.True(content.AnchoredPosition.X < afterRelease - 10, "inertia carries the content on");

        // a long fling to the right end stops at the end of the content
        for (var i = 0; i < 6; i++)
        {
            // Six drags of 360 pixels add up to 2160, more than the 1200 available, so the end is
            // reached even without gliding.
            host.Drag(new Vector2(480, 200), new Vector2(120, 200), frames: 3);
        }

        host.RunFor(2f);
        Assert.Equal(-1200, content.AnchoredPosition.X, 1);
        // The normalized position is the share of that range already scrolled, so -1200 reads as
        // 1.
        Assert.Equal(1, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Toggles_in_a_group_are_exclusive_and_the_one_on_stays_on_when_clicked()
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            // The boxes start at x = 100, 220 and 340 and are 100 wide, so (270, 150) is the
            // middle of the second.
            var rt = UIFactory.Placed("T" + i, canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100 + (i * 120), 100), new Vector2(100, 100));
            UIFactory.Image(rt, Color.White);
            toggles[i] = rt.GameObject.AddComponent<Toggle>();
            toggles[i].Group = group;
        }

        toggles[0].IsOn = true;
        host.Tick();
        host.Click(new Vector2(270, 150));
        // Turning the second toggle on makes the group switch the first one off.
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // A click on a lone toggle would turn it off; in this group that would leave none on, so
        // it must stay on.
        host.Click(new Vector2(270, 150));
        Assert.True(toggles[1].IsOn);
    }

    [Theory]
    [InlineData(0f, 1f, 730, 360, true)]   // plain 200×80 box: 100 to the right of centre is inside
    [InlineData(90f, 1f, 730, 360, false)] // turned a quarter: now 80 wide, 200 tall
    [InlineData(90f, 1f, 640, 450, true)]
    [InlineData(0f, 2f, 820, 360, true)]   // doubled: 400 wide
    [InlineData(0f, 2f, 860, 360, false)]
    public void Hit_tests_follow_the_element_s_rotation_and_scale(float degrees, float scale, float x, float y, bool hit)
    {
        using var host = new HeadlessHost(1280, 720);
        var canvas = UIFactory.Canvas("Canvas");
        var rt = UIFactory.Placed("Box", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        UIFactory.Image(rt, Color.White);
        // Turning and scaling happen about the centre (640, 360). Unturned, the box reaches 100
        // pixels sideways, so x = 730, 90 away, is inside. Turned a quarter it reaches just 40
        // sideways but 100 upwards, so 730 misses and y = 450 hits. Doubled it reaches 200, so x =
        // 820 is inside and 860, 220 away, is outside.
        rt.LocalEulerAngles = new Vector3(0, 0, degrees);
        rt.LocalScale = new Vector3(scale, scale, 1);
        host.Tick();
        // Comparing the topmost object with the box covers hits and misses in one assertion.
        Assert.Equal(hit, EventSystem.Current.RaycastTop(new Vector2(x, y)) == rt.GameObject);
    }
}
