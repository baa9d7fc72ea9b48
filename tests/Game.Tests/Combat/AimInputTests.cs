/*
 * Feeds pointer and key input into the combat view and checks when a shot is fired and where it
 * goes. Both constructors first wait until the touch panel exists and input is open. Mouse, Toggle
 * and Keys each make the same aiming movement, and Record runs one of them and returns its shot
 * for comparison. The AimComfort switches are static, so a test that turns one on sets it to false
 * again at the end.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Framework.Settings;

namespace TitanScope.Game.Tests.Combat;

/// <summary>The mouse, the click-to-toggle scope and the keyboard drive the same panel and fire the same shot.</summary>
[Collection(nameof(AimInputTests))]
public sealed class AimInputTests : CombatFixture
{
    private static readonly Vector2 Centre = new(640, 360);

    // twenty frames of the arrow keys at 0.02 s: 0.35 screen heights a second
    private static readonly float KeyStep = TouchController.KeyAimSpeed * 720f * 0.02f;
    /// <summary>
    /// Keys holds Right for 20 frames and Down for 10. A step is 0.35 * 720 * 0.02 = 5.04 pixels,
    /// so the pointer gestures must end at (100.8, -50.4) from the centre.
    /// </summary>
    private static readonly Vector2 Offset = new(20 * KeyStep, -10 * KeyStep);

    public AimInputTests()
    {
        Assert.True(Host.RunUntil(() => View.sTouchPanel is not null && View.CanTouch, 200));
        Host.RunFor(0.5f);
    }

    private ShotRecord Record(Action aimAndFire)
    {
        ShotRecord? shot = null;
        void Take(ShotRecord r) => shot = r;
        // Subscribes before the gesture, as the shot may resolve during its last tick. The named
        // function allows the same handler to be removed, so later shots do not reach this one.
        View.ShotResolved += Take;
        aimAndFire();
        Assert.True(Host.RunUntil(() => shot is not null, 100), "no shot");
        View.ShotResolved -= Take;
        // Waiting for input to open again lets several recordings follow each other in one scene.
        Assert.True(Host.RunUntil(() => View.CanTouch, 500), "input never came back");
        // the panel takes the view's input flag in the view's next update
        Host.Tick();
        return shot!;
    }

    private void Mouse()
    {
        Host.PointerDown(Centre);
        Host.RunFor(0.3f);
        for (var i = 1; i <= 10; i++)
        {
            // Each position is measured from the centre, so step 5 is half way and step 10 lands
            // exactly on Offset.
            Host.PointerMove(Centre + (Offset * (i / 10f)));
            Host.Tick();
        }

        // The view needs time to settle on the new aim before the release fires; otherwise the
        // gestures would differ by their remaining lag.
        Host.RunFor(3f);
        Host.PointerUp(Centre + Offset);
        Host.Tick();
    }

    private void Toggle()
    {
        AimComfort.ToggleScope = true;
        Host.Click(Centre);
        Host.RunFor(0.3f);
        for (var i = 1; i <= 10; i++)
        {
            Host.PointerMove(Centre + (Offset * (i / 10f)));
            Host.Tick();
        }

        Host.RunFor(3f);
        // The second click is made at the end point, since clicking elsewhere would shift the aim
        // just before the shot.
        Host.Click(Centre + Offset);
        AimComfort.ToggleScope = false;
    }

    private void Keys()
    {
        Engine.Input.SetKey(Key.Space, true);
        Host.RunFor(0.3f);
        Engine.Input.SetKey(Key.Right, true);
        Engine.Input.SetKey(Key.Down, true);
        // Ten frames with both keys and ten more with Right alone give the 20 and 10 steps of
        // Offset.
        Host.Tick(10);
        Engine.Input.SetKey(Key.Down, false);
        Host.Tick(10);
        Engine.Input.SetKey(Key.Right, false);
        Host.RunFor(3f);
        Engine.Input.SetKey(Key.Space, false);
        Host.Tick();
    }

    [Fact]
    public void The_mouse_the_toggle_scope_and_the_keyboard_fire_the_same_shot()
    {
        var giant = Giant("Target", 120f, x: 8f);
        var mouse = Record(Mouse);
        var toggle = Record(Toggle);
        var keys = Record(Keys);

        // If no gesture moved the rifle, all three shots would agree and prove nothing. The drag
        // must turn it by more than about 0.8 degrees, while the shots may differ by less than
        // 0.1.
        Assert.True(Vector3.Dot(mouse.Direction, Vector3.UnitZ) < 0.9999f, "the drag moved nothing");
        foreach (var other in new[] { toggle, keys })
        {
            Assert.True(Vector3.Dot(mouse.Direction, other.Direction) > 0.999999f, $"{mouse.Direction} vs {other.Direction}");
            Assert.Equal(mouse.Hits.Select(h => h.ColliderPath), other.Hits.Select(h => h.ColliderPath));
        }
    }

    [Fact]
    public void With_the_toggle_scope_the_first_click_raises_the_scope_and_only_the_second_fires()
    {
        AimComfort.ToggleScope = true;
        var fired = 0;
        View.ShotResolved += _ => fired++;
        Host.Click(Centre);
        Host.RunFor(1f);
        Assert.True(View.b_CanShoting);
        Assert.Equal(0, fired);
        Host.Click(Centre);
        Host.Tick(2);
        Assert.Equal(1, fired);
        AimComfort.ToggleScope = false;
    }

    [Theory]
    [InlineData(false, -1)]
    [InlineData(true, 1)]
    public void Inverted_vertical_aim_turns_a_downward_drag_into_an_upward_tilt(bool invert, int sign)
    {
        AimComfort.InvertVertical = invert;
        var before = View.tran_Muzzle!.Forward.Y;
        Host.PointerDown(Centre);
        Host.RunFor(0.3f);
        Host.PointerMove(Centre - new Vector2(0, 150));
        Host.RunFor(1f);
        // Read before the pointer is released, because the release fires.
        var after = View.tran_Muzzle.Forward.Y;
        Host.PointerUp(Centre);
        Host.Tick();
        AimComfort.InvertVertical = false;
        Assert.Equal(sign, Math.Sign(after - before));
    }

    [Fact]
    public void A_press_on_a_button_above_the_panel_never_starts_aiming()
    {
        var canvas = GameObject.Find("UICanva/Canvas")!;
        // The button is 200 pixels square in the middle of the canvas, so the press at Centre
        // lands on it.
        var rt = TitanScope.Engine.UI.UIFactory.Placed("Button", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        TitanScope.Engine.UI.UIFactory.Button(rt, "Shop", Color.White);
        Host.PointerDown(Centre);
        Host.RunFor(0.5f);
        Assert.False(View.b_OnTouch);
        Assert.Equal(CameraState.Main, View.en_CameraState);
        Host.PointerUp(Centre);
    }
}

public sealed class AimInputEdgeTests : CombatFixture
{
    private static readonly Vector2 Centre = new(640, 360);

    public AimInputEdgeTests()
    {
        Assert.True(Host.RunUntil(() => View.sTouchPanel is not null && View.CanTouch, 200));
        Host.RunFor(0.5f);
    }

    [Fact]
    public void A_touch_dropped_when_the_window_loses_focus_closes_the_scope_without_a_shot()
    {
        var fired = 0;
        View.ShotResolved += _ => fired++;
        Host.PointerDown(Centre);
        Host.RunFor(0.5f);
        Assert.True(View.b_CanShoting);
        // Focus goes before the pointer is released, so the release cannot count as the trigger.
        Engine.SetFocus(false);
        Host.PointerUp(Centre);
        Host.RunFor(0.5f);
        Engine.SetFocus(true);
        Host.RunFor(0.5f);
        Assert.Equal(0, fired);
        Assert.Equal(CameraState.Main, View.en_CameraState);
        Assert.True(View.CanTouch);
        Assert.False(View.sTouchPanel!.b_Down);
    }

    [Fact]
    public void A_shot_with_no_round_in_the_pool_logs_it_and_gives_the_rifle_back()
    {
        ListenToLog();
        // The bullet in use is set to an id without a round, so the shot finds nothing to fire.
        // Input must still come back, or the player could not aim again.
        TitanScope.Game.Data.GamePlayerPrefs.SetString(TitanScope.Game.Data.Archives.UseKey(TitanScope.Game.Data.ArchivesType.Bullet), "no_such_round");
        Host.PointerDown(Centre);
        Host.RunFor(0.5f);
        Host.PointerUp(Centre);
        Host.RunFor(1f);
        Assert.Contains(Logged, e => e.Message.Contains("空子弹"));
        Assert.Null(View.LastShot);
        Assert.True(View.CanTouch);
    }
}
