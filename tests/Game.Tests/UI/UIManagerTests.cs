/*
 * Checks how UIManager opens, masks, animates and closes panels, by running the host part of the
 * way and sampling scale, position or alpha. Opening a panel also raises a screen mask that
 * swallows presses for a time, and a close plays its animation, calls back and then destroys the
 * panel. A host frame is 0.02 s, while the mask counts down in steps of 0.05 s. Intermediate
 * values are therefore checked as ranges, and end values only after a margin.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Tests.UI;

public sealed class UIManagerTests : UIFixture
{
    [Fact]
    public void A_panel_opens_from_the_pool_under_its_canvas_and_its_set_up_runs_once()
    {
        var seen = new List<string>();
        // The callback records Awakes at the moment it runs, so "callback 1" proves that the panel
        // was already awake by then.
        var panel = Manager.Open<TestPanel>(PanelPath, MainCanvas, p => seen.Add("callback " + p.Awakes), UIManager.OpenType.None, 0.3f, Ease.InOutSine, _ => seen.Add("tween"), 0f)!;
        Host.Tick();
        Assert.Equal(PanelPath, panel.Name);
        Assert.Same(MainCanvas.Transform, panel.Transform.Parent);
        Assert.Equal((1, 1), (panel.Awakes, panel.Starts));
        Assert.Equal(["callback 1"], seen); // no opening animation, so no tween callback
        Assert.NotNull(panel.mGroup);
        Assert.Equal(720, panel.mScaler!.Rect.Height, 1);

        // An unregistered path and a missing canvas both give null instead of throwing.
        Assert.Null(Manager.Open<TestPanel>("UI/Prefabs/Missing", MainCanvas));
        Assert.Null(Manager.Open<TestPanel>(PanelPath, null));
    }

    [Fact]
    public void The_screen_mask_blocks_every_press_for_its_time()
    {
        var panel = OpenPanel(UIManager.OpenType.None, 0.3f);
        var clicks = CountClicks(panel);
        Assert.True(Manager.IsMasking);
        Assert.True(GameObject.Find("ScreenMask")!.ActiveSelf);

        Host.Click(Centre); // 0.04 s in
        Host.RunFor(0.1f);
        Host.Click(Centre); // 0.18 s in
        Assert.Equal(0, clicks());

        // 0.38 s have now passed, beyond the 0.3 s mask, so the same click gets through.
        Host.RunFor(0.2f);
        Assert.False(Manager.IsMasking);
        Host.Click(Centre);
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(0.1f, 0.4f)] // a shorter request leaves the longer remainder
    [InlineData(0.8f, 0.8f)] // a longer one raises it
    public void A_second_mask_request_only_ever_lengthens_the_mask(float second, float expected)
    {
        Manager.ShowMaskTime(0.45f); // ticks at once: 0.4 left
        Assert.Equal(0.4f, Manager.f_MaskTime, 3);
        // The mask is already running, so this request takes no step at once: 0.8 stays 0.8,
        // whereas 0.45 above dropped to 0.4.
        Manager.ShowMaskTime(second);
        Assert.Equal(expected, Manager.f_MaskTime, 3);
        // Looks 0.1 s before the expected end and again 0.1 s after it, so a mask that is too
        // short or too long fails.
        Host.RunFor(expected - 0.1f);
        Assert.True(Manager.IsMasking);
        Host.RunFor(0.2f);
        Assert.False(Manager.IsMasking);
        Assert.False(Root.Transform.Find("MaskCanvas/ScreenMask")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_swells_to_1_2_then_settles_at_1_whatever_the_duration()
    {
        var ended = 0;
        var panel = Manager.Open<TestPanel>(PanelPath, MainCanvas, null, UIManager.OpenType.Popup, 2f, Ease.Linear, _ => ended++, 0f)!;
        // The popup starts at 1.1 before any frame has run, not at zero.
        Assert.Equal(1.1f, panel.Transform.LocalScale.X, 3);
        Host.Tick(2); // 0.04 s
        Assert.InRange(panel.Transform.LocalScale.X, 1.12f, 1.19f);
        Host.Tick(2); // 0.08 s: past the peak, on the way down
        Assert.InRange(panel.Transform.LocalScale.X, 1.1f, 1.2f);
        // The popup is done after 0.2 s although 2 s were asked for. The duration given only sets
        // how long the mask lasts.
        Host.RunFor(0.12f); // 0.2 s
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
        Assert.Equal(1, ended);
        Assert.True(Manager.IsMasking, "the mask still lasts the duration given");
    }

    [Fact]
    public void A_fade_out_close_ignores_its_delay_and_destroys_the_panel_after_the_callback()
    {
        var panel = OpenPanel();
        Host.RunFor(0.4f);
        var order = new List<string>();
        Manager.Close(panel, UIManager.CloseType.FadeOutAndDestroy, () => order.Add(panel.IsDestroyed ? "destroyed" : "alive"), 0.3f, Ease.Linear, delay: 1f);
        // Off as soon as the close begins, so a fading panel takes no more presses.
        Assert.False(panel.mGroup.BlocksRaycasts);
        Host.RunFor(0.15f);
        // Halfway through the 0.3 s fade. Had the 1 s delay counted, alpha would still be 1.
        Assert.InRange(panel.mGroup.Alpha, 0.3f, 0.7f);
        Host.RunFor(0.2f);
        Assert.Equal(["alive"], order);
        Assert.True(panel.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_panel_faded_out_while_the_game_is_held_goes_in_real_time()
    {
        // the options closed from the pause menu: the level's time stands still, the screens' does not
        var panel = OpenPanel();
        // Lets the opening and its 0.3 s mask run out before time is stopped.
        Host.RunFor(0.4f);
        // With the scale at 0, a fade in game time would not advance at all, so the panel could
        // only go by real time.
        Time.TimeScale = 0f;
        try
        {
            Manager.Close(panel, UIManager.CloseType.FadeOutAndDestroy, null, 0.2f, Ease.Linear);
            Host.RunFor(0.3f);
            Assert.True(panel.GameObject.IsDestroyed, "the closed panel stayed on screen over the pause menu");
        }
        finally
        {
            // The time scale is static, so it is restored even when the assertion fails.
            Time.TimeScale = 1f;
        }
    }

    [Theory]
    [InlineData(UIManager.OpenType.MoveInForUp, 1)]
    [InlineData(UIManager.OpenType.MoveInForDown, -1)]
    public void Sliding_panels_start_one_canvas_height_away_and_come_to_rest(UIManager.OpenType type, int side)
    {
        var panel = OpenPanel(type, 0.3f);
        // The canvas is 720 high, so the panel starts at +720 for MoveInForUp and at -720 for
        // MoveInForDown.
        Assert.Equal(side * 720, panel.Transform.LocalPosition.Y, 1);
        Host.RunFor(0.35f);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Manager.Close(panel, UIManager.CloseType.MoveOutToUpAndDestroy, null, 0.3f, Ease.Linear, 0f);
        Host.RunFor(0.35f);
        Assert.True(panel.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_cut_screen_open_keeps_the_cover_opaque_for_the_duration_then_fades_it()
    {
        var cover = YxUtils.FindComponent<CanvasGroup>(Root, "CutScreen")!;
        var panel = OpenPanel(UIManager.OpenType.CutScreen, 0.3f);
        Host.RunFor(0.25f);
        Assert.True(cover.GameObject.ActiveSelf);
        Assert.Equal(1f, cover.Alpha, 3);
        // At 0.45 s the 0.3 s hold is over and the cover is partly faded. At 0.65 s it is switched
        // off.
        Host.RunFor(0.2f);
        Assert.InRange(cover.Alpha, 0.05f, 0.95f);
        Host.RunFor(0.2f);
        Assert.False(cover.GameObject.ActiveSelf);

        // closing by the cover leaves it up and opaque for the next open
        Manager.Close(panel, UIManager.CloseType.BlankCutScreenDestroy, null, 0.3f, Ease.Linear, 0f);
        Host.RunFor(0.35f);
        Assert.True(panel.GameObject.IsDestroyed);
        Assert.True(cover.GameObject.ActiveSelf);
        Assert.Equal(1f, cover.Alpha, 3);
    }

    [Fact]
    public void A_popup_close_shrinks_and_fades_the_panel_then_destroys_it_and_animator_types_without_animator_do_nothing()
    {
        var panel = OpenPanel(UIManager.OpenType.Animator, 0.3f);
        Assert.False(panel.GameObject.IsDestroyed);
        Host.RunFor(0.4f);
        // The template has no Animator, so the call just hands back the time it was given and the
        // panel stays alive.
        Assert.Equal(0.25f, panel.CloseByAnimator("close", 0.25f, null));
        Host.Tick();
        Assert.False(panel.GameObject.IsDestroyed);

        var done = 0;
        Manager.Close(panel, UIManager.CloseType.PopupOutAndDestroy, () => done++, 0.3f, Ease.Linear, 0f);
        Host.Tick(2); // 0.04 s: swelling
        Assert.InRange(panel.Transform.LocalScale.X, 1.05f, 1.2f);
        // Five frames, or 0.1 s, into the close: the swell is over, and scale and alpha have both
        // fallen below 1.
        Host.Tick(3); // 0.1 s: shrinking and fading
        Assert.True(panel.Transform.LocalScale.X < 1f);
        Assert.True(panel.mGroup.Alpha < 1f);
        Host.RunFor(0.2f);
        Assert.Equal(1, done);
        Assert.True(panel.GameObject.IsDestroyed);
    }

    [Fact]
    public void Animator_opens_call_back_at_their_share_of_the_clip_and_mask_for_its_length()
    {
        UIContent.RegisterPanel("UI/Prefabs/AnimPanel", go =>
        {
            ((RectTransform)go.Transform).Stretch();
            // Two states joined by the trigger "close": an opening clip of 1 s and a closing clip
            // of 0.5 s.
            var c = new AnimatorController("AnimPanel").AddTrigger("close");
            c.AddState("open", new AnimationClip("open", 1f)).AddTransition("close").When("close");
            c.AddState("close", new AnimationClip("close", 0.5f));
            go.AddComponent<Animator>().Controller = c;
        });
        var opened = 0;
        var panel = Manager.Open<TestPanel>("UI/Prefabs/AnimPanel", MainCanvas, null, UIManager.OpenType.Animator, 0.3f, Ease.Linear, _ => opened++, 0f)!;
        Assert.NotNull(panel.mAnEvent);
        Assert.Equal(0.95f, Manager.f_MaskTime, 3); // the clip's 1 s, less the first tick
        Host.RunFor(0.2f);
        Assert.Equal(0, opened);
        // The callback falls between 0.2 s and 0.4 s of the 1 s clip, well before its end, while
        // the mask lasts for the whole clip.
        Host.RunFor(0.2f);
        Assert.Equal(1, opened);
        Host.RunFor(0.7f);
        Assert.False(Manager.IsMasking);

        var closed = 0;
        Manager.Close(panel, UIManager.CloseType.Animator, () => closed++, 0.5f, Ease.Linear, 0f);
        Host.RunFor(0.15f);
        Assert.False(panel.GameObject.IsDestroyed);
        // 0.45 s into the close, short of the 0.5 s clip, the callback has run and the panel is
        // already gone.
        Host.RunFor(0.3f);
        Assert.Equal(1, closed);
        Assert.True(panel.GameObject.IsDestroyed);
    }
}
