/*
 * Exercises the interactive widgets by building each one from bare rects, pressing or dragging at
 * screen positions and then letting simulated time run until the motion has ended. Components are
 * given their references first and then a tick, so that they have started before they are used.
 * Distances and waits are chosen against the widgets' sizes and speeds: the pages are 400 units
 * wide and the list cells 100. The last two tests run whole screens, the guide panel and the
 * sample scene, the latter on a host of its own.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Audio;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.UI;

public sealed class UIWidgetTests : UIFixture
{
    /// <summary>
    /// Builds a 400 × 300 window over a strip of pages lying side by side, scrolling sideways only.
    /// PageView goes on last, when the ScrollRect beside it already has its content, and the tick
    /// lets both start.
    /// </summary>
    private (PageView View, ScrollRect Scroll) Pages(int pages)
    {
        var viewRt = UIFactory.Placed("Pages", MainCanvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        UIFactory.Image(viewRt, Color.Gray);
        viewRt.GameObject.AddComponent<Mask>();
        var content = UIFactory.Placed("Content", viewRt, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(400 * pages, 300));
        var scroll = viewRt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        var view = viewRt.GameObject.AddComponent<PageView>();
        Host.Tick();
        return (view, scroll);
    }

    [Fact]
    public void A_page_view_counts_pages_clamps_requests_and_turns_a_page_on_a_quick_flick()
    {
        var (view, scroll) = Pages(2);
        var reported = new List<int>();
        view.OnPageChange += reported.Add;
        // Seven items in a grid of 2 × 2 make four to a page, so two pages are needed.
        view.InitManager(7, new Vector2(2, 2), false, 0, false);
        Assert.Equal(2, view.m_pageCount);

        // 40 units is only a tenth of a page, so it is the speed of three frames that turns the
        // page, not the distance.
        Host.Drag(new Vector2(700, 360), new Vector2(660, 360), frames: 3); // short and quick
        Host.RunFor(0.6f);
        Assert.Equal(1, view.GetPageNum());
        // With two pages, a normalised position of 1 is the second page.
        Assert.Equal(1, scroll.HorizontalNormalizedPosition, 2);

        view.InitManager(3, 0, false);
        // Pages count from 0, so a request for 9 ends at 2, the last of three. Listeners get the
        // clamped number, not the one asked for.
        view.ChangePage(9, false);
        Assert.Equal(2, view.GetPageNum());
        Assert.Equal(2, reported[^1]);
        // Paging takes a step relative to the current page: 2 - 1 = 1.
        view.Paging(-1);
        Assert.Equal(1, view.GetPageNum());
    }

    [Fact]
    public void A_slow_short_drag_glides_back_when_the_threshold_is_not_reached()
    {
        var (view, scroll) = Pages(3);
        view.InitManager(3, 0, false);
        view.m_dragNum = 5; // half a page
        Host.PointerDown(new Vector2(700, 360));
        Host.Tick();
        // Forty frames of 1.5 units make 60 units, or 0.15 of a page: below the half page set
        // above and too slow to count as a flick.
        for (var i = 1; i <= 40; i++)
        {
            Host.PointerMove(new Vector2(700 - (i * 1.5f), 360));
            Host.Tick();
        }

        // Releases at the point of the last move, 700 - 60 = 640, so letting go adds no speed.
        Host.PointerUp(new Vector2(640, 360));
        Host.Tick();
        Host.RunFor(0.8f);
        Assert.Equal(0, view.GetPageNum());
        Assert.Equal(0, scroll.HorizontalNormalizedPosition, 2);
    }

    /// <summary>Cells of 100 × 100 in a row; positions snap to the nearest whole cell.</summary>
    private sealed class RowOfCells(ScrollRect view) : IListCellLayout
    {
        public Vector2 CellSize => new(100, 100);

        public ScrollRect? ScrollView => view;

        /// <summary>
        /// A position of -270 becomes -2.7 cells, rounds to -3 and gives -300. MathF.Round takes
        /// halves to the even number, so -250 gives -200.
        /// </summary>
        public Vector2 SnapToCell(Vector2 contentPosition) => new(MathF.Round(contentPosition.X / 100) * 100, 0);
    }

    /// <summary>
    /// The flings move 40 units a frame and the slow drag 1 unit a frame, so the list has to settle
    /// both with and without speed left over at release.
    /// </summary>
    [Theory]
    [InlineData(200f, 5)] // a fling to the left
    [InlineData(-200f, 5)] // and to the right
    [InlineData(30f, 30)] // a slow drag
    public void A_centring_list_comes_to_rest_on_a_cell_after_a_drag(float left, int frames)
    {
        var viewRt = UIFactory.Placed("List", MainCanvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        UIFactory.Image(viewRt, Color.Gray);
        var content = UIFactory.Placed("Content", viewRt, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(1000, 300));
        var scroll = viewRt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        var list = viewRt.GameObject.AddComponent<ListToCenter>();
        // The layout is handed over before the first tick, since the list takes its scroll view
        // and its snapping from it.
        list.sListScrollRect = new RowOfCells(scroll);
        Host.Tick();
        // Starts at cell 3, which puts the content at -300. It can travel from 0 to -600, so there
        // is room to fling either way.
        list.SetTargetPos(3);
        Host.RunFor(1f);
        Assert.Equal(-300, content.AnchoredPosition.X, 1);

        Host.Drag(new Vector2(640, 360), new Vector2(640 - left, 360), frames);
        Host.RunFor(2f);
        var x = content.AnchoredPosition.X;
        Assert.False(list._centering);
        // The list must have stopped at the target it chose itself, and the next assert checks
        // that this target is a whole cell.
        Assert.Equal(list._targetPos.X, x, 1);
        Assert.Equal(0, x % 100, 1);
        // Half a second more shows that nothing keeps pulling at the content once centring is
        // over.
        Host.RunFor(0.5f);
        Assert.Equal(x, content.AnchoredPosition.X, 1);
    }

    /// <summary>
    /// With a maximum of 1 the label shows the share in percent, otherwise the value itself, and
    /// both carry the % sign. Fractions are cut off, not rounded: 0.4567 reads 45% and 7.8 reads
    /// 7%. The fill column is value / max before clamping, so 12 of 10 is given as 1.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.4567f, "45%", 0.4567f)]
    [InlineData(10f, 7.8f, "7%", 0.78f)]
    [InlineData(10f, 12f, "10%", 1.2f)]
    [InlineData(1f, 1.5f, "100%", 1.5f)] // a share past the end reads as full, not 150
    public void A_progress_bar_shows_its_value_as_a_percentage_or_a_count(float max, float value, string text, float fill)
    {
        var barRt = UIFactory.Placed("Bar", MainCanvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 30));
        var fillImg = UIFactory.Image(UIFactory.Stretched("Fill", barRt), Color.Green);
        var label = UIFactory.Text(UIFactory.Stretched("tx", barRt), string.Empty, 20, Color.White);
        var bar = barRt.GameObject.AddComponent<SliderProgressBars>();
        bar.FillRect = fillImg;
        bar.tx_Progress = label;
        bar.MaxValue = max;
        // During this tick the bar switches its image to Filled, the type for which FillAmount has
        // an effect.
        Host.Tick();
        Assert.Equal(ImageType.Filled, fillImg.Type);
        bar.Value = value;
        Assert.Equal(text, label.Value);
        Assert.Equal(Math.Min(fill, 1f), fillImg.FillAmount, 3);
        // The value is clamped when it is stored, not just when it is drawn: 12 of 10 reads back
        // as 10.
        Assert.Equal(Math.Min(value, max), bar.Value, 3);
    }

    [Fact]
    public void A_tweened_bar_reaches_its_goal_at_its_speed_and_calls_back()
    {
        var barRt = UIFactory.Placed("Bar", MainCanvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 30));
        var bar = barRt.GameObject.AddComponent<SliderProgressBars>();
        bar.FillRect = UIFactory.Image(UIFactory.Stretched("Fill", barRt), Color.Green);
        bar.progress = 0;
        Host.Tick();
        var done = 0;
        bar.LerpAdd(0.5f, () => done++); // 3 s per unit: 1.5 s
        // Half of the 1.5 s has passed, so the bar should stand near 0.25.
        Host.RunFor(0.75f);
        Assert.InRange(bar.Value, 0.2f, 0.3f);
        // 1.55 s in all, just past the goal. The counter shows that the callback ran once and not
        // on each frame after arrival.
        Host.RunFor(0.8f);
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_segment_bar_lights_at_most_its_segments()
    {
        UIContent.RegisterPanel("UI/Test/Segment", go =>
        {
            var icon = UIFactory.Create("sp_icon", go.Transform);
            UIFactory.Image(icon, Color.White);
        });
        var item = UIFactory.Stretched("Segments", MainCanvas.Transform).GameObject.AddComponent<SliderItem>();
        // The model has to be set before LoadMaxValue, which fills the list with one segment per
        // unit.
        item.go_Model = Resources.LoadPrefab("UI/Test/Segment");
        item.LoadMaxValue(5);
        // 7 is more than the five segments, so all five light up and FillRect is the last lit one,
        // at index 4.
        item.LoadValue(7);
        Assert.Equal(5, item.lis_FillRect.Count);
        Assert.All(item.lis_FillRect, i => Assert.True(i.GameObject.ActiveSelf));
        Assert.Same(item.lis_FillRect[4], item.FillRect);

        // Lowering the value switches segments off from the end and keeps them in the list, so
        // they can light again.
        item.Value = 2;
        Host.Tick();
        Assert.Equal([true, true, false, false, false], item.lis_FillRect.Select(i => i.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_pressed_button_released_outside_returns_to_its_scale_without_a_sound()
    {
        // Preferences in memory keep sound settings saved on this machine out of the test.
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SoundManager.ResetState();
        Resources.Register("Audio/click", static () => AudioClip.Create("click", new float[100], 1, 1000));
        var rt = UIFactory.Placed("Btn", MainCanvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        UIFactory.Button(rt, "ok", Color.White);
        rt.GameObject.AddComponent<ButtonEffect>();
        Host.Tick();
        // sAutomaticId goes up by one for each sound started, so comparing it before and after
        // tells whether a click was heard.
        var played = SoundManager.sAutomaticId;

        Host.PointerDown(Centre);
        Host.RunFor(0.3f);
        Assert.Equal(1.1f, rt.LocalScale.X, 2);
        // The button covers x 540 to 740 and y 320 to 400, so this point is well outside it and
        // the release is no click.
        Host.PointerUp(new Vector2(100, 100));
        Host.RunFor(0.25f);
        Assert.Equal(1f, rt.LocalScale.X, 3);
        Assert.Equal(played, SoundManager.sAutomaticId);

        Host.Click(Centre);
        Assert.Equal(played + 1, SoundManager.sAutomaticId);
    }

    [Fact]
    public void The_guide_passes_presses_on_its_mask_to_the_button_and_ends_on_the_first_upgrade()
    {
        UIContent.Register();
        var over = 0;
        // The callback subscribes to ED_OnOver while the panel is being opened, so an early end
        // could not be missed.
        var guide = Manager.Open<GuidePanel>(GuidePanel.Path, UICanvasLayout.TopCanvas, g => g.ED_OnOver += () => over++, UIManager.OpenType.None, 0.3f)!;
        // The panel opens over 0.3 s, and 0.4 s leaves that finished while the circle is still
        // closing in on the button.
        Host.RunFor(0.4f);
        Assert.True(NuvoManager.instance.isCanNotShowPax);
        var g = guide.GetComponentInChildren<Guide>()!;
        Assert.True(g.current > g.diameter);
        // By now current has shrunk from its wide start to diameter, its resting size.
        Host.RunFor(1.5f);
        Assert.Equal(g.diameter, g.current, 0);

        // the finger points at the button from 150 units below it, and is on screen
        var fingerRect = g.finger!.RectTransform.ScreenRect;
        var targetRect = g.target!.RectTransform.ScreenRect;
        Assert.Equal(targetRect.Center.Y - 150, g.finger.Transform.Position.Y, 0);
        Assert.True(new Rect(0, 0, 1280, 720).Contains(fingerRect.Min) && new Rect(0, 0, 1280, 720).Contains(fingerRect.Max), $"finger at {fingerRect}");

        // A press on the mask only counts when it falls on the target button; anywhere else the
        // guide stays open.
        Host.Click(new Vector2(100, 600)); // on the mask, away from the button
        Assert.Equal(0, over);
        var button = YxUtils.FindComponent<Button>(guide.GameObject, "LevelUpA")!;
        Host.Click(button.RectTransform.ScreenRect.Center);
        Assert.Equal(1, over);
        // The end of the guide is also saved, under DoneKey.
        Assert.Equal(1, GamePlayerPrefs.GetInt(GuidePanel.DoneKey));
        Host.RunFor(0.4f);
        Assert.True(guide.GameObject.IsDestroyed);
        Assert.False(NuvoManager.instance.isCanNotShowPax);
    }

    [Fact]
    public void The_sample_screen_builds_and_answers_its_buttons()
    {
        // The sample scene gets a second host, so its scene and canvases stay apart from the
        // fixture's.
        using var host = new TitanScope.Engine.Hosting.HeadlessHost(1280, 720);
        UISampleScene.Register(host.Engine);
        host.Engine.Scenes.LoadScene(UISampleScene.Name);
        host.Tick(30);
        var sample = host.Engine.Scenes.FindObjectOfType<UISamplePanel>()!;
        // Click positions come from the laid-out rects, which is why the scene has been ticked
        // first.
        host.Click(sample.btn_Tip!.RectTransform.ScreenRect.Center);
        host.Click(sample.btn_Shop!.RectTransform.ScreenRect.Center);
        Assert.Equal(2, sample.Clicks);
        Assert.NotNull(UITipsPanel.mPopupHeadShotPanel);
        var list = new UIDrawList();
        UISystem.Of(host.Engine).BuildDrawList(list);
        Assert.Contains(list.Texts, t => t.Contains("界面示例", StringComparison.Ordinal));
        // The second host's engine became the current one; the fixture's is put back before its
        // own teardown runs.
        Engine.MakeCurrent();
    }
}
