using System.Numerics;
using TitanScope.Desktop;
using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Tests.Desktop;

/// <summary>A press and release between two frames (a quick click at a low frame rate) still reaches the game.</summary>
[Collection(nameof(ShortPressTests))]
public sealed class ShortPressTests : GameFixture
{
    [Theory]
    // looks at the button between frame 1 and frame 2, then what it is at frame 2's read → down at 2, down at 3
    [InlineData(new[] { true, false }, false, true, false)]
    [InlineData(new[] { false, true }, true, true, true)]
    [InlineData(new[] { false, false }, false, false, false)]
    [InlineData(new bool[0], true, true, true)]
    public void A_press_seen_between_frames_is_down_for_one_frame_and_up_the_next(bool[] looks, bool downAtRead, bool first, bool second)
    {
        var latch = new PressLatch();
        foreach (var look in looks)
        {
            latch.Sample(look);
        }

        Assert.Equal(first, latch.Frame(downAtRead));
        Assert.Equal(second, latch.Frame(downAtRead));
    }

    [Fact]
    public void A_click_that_began_and_ended_inside_one_frame_presses_a_button()
    {
        Engine.ScreenWidth = 1280;
        Engine.ScreenHeight = 720;
        var canvas = UIFactory.Canvas("c");
        var rt = UIFactory.Placed("Start", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 120));
        var button = UIFactory.Button(rt, "Tap to start", Color.White);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Tick();
        Engine.Input.SetPointer(new Vector2(640, 360));
        var latch = new PressLatch();

        // the mouse went down and up while the frame before was being drawn: at the read it is up
        latch.Sample(true);
        latch.Sample(false);
        Engine.Input.SetButton(0, latch.Frame(false));
        Host.Tick();
        Engine.Input.SetButton(0, latch.Frame(false));
        Host.Tick();

        Assert.Equal(1, clicks);
    }
}
