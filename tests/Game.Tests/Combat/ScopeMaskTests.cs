/*
 * Checks the scope picture at different window sizes and when a level ends early. Both tests raise
 * the scope through the fixture and watch the sight group's alpha; the first then measures the
 * lens and probes the screen for gaps, while the second ends play and looks for leftovers.
 */
using System.Numerics;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Hud;
using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Combat;

[Collection(nameof(ScopeMaskTests))]
public sealed class ScopeMaskTests : CombatFixture
{
    /// <summary>
    /// Both tests read the touch panel, which may not be there when the fixture's own constructor
    /// ends, so this one waits for it.
    /// </summary>
    public ScopeMaskTests() => Assert.True(Host.RunUntil(() => View.sTouchPanel is not null && View.CanTouch, 200));

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    [InlineData(3840, 1080)]
    public void The_raised_scope_shows_the_world_only_through_a_lens_as_large_as_the_window_s_shorter_side(int width, int height)
    {
        Engine.ScreenWidth = width;
        Engine.ScreenHeight = height;
        RaiseScope();
        var panel = View.sTouchPanel!;
        Assert.True(Host.RunUntil(() => panel.Group_Sight!.Alpha >= 1f, 100), "the scope picture never faded in");
        Canvas.ForceUpdateCanvases();

        var mask = panel.Group_Sight!.GetComponent<ScopeMask>()!;
        var lens = mask.Picture!.ScreenRect;
        // At 2560x1080 the lens must be 1078 to 1080.5 wide and centred at 1280, 540.
        Assert.InRange(lens.Width, Math.Min(width, height) - 2f, Math.Min(width, height) + 0.5f);
        Assert.Equal(lens.Width, lens.Height, 1);
        Assert.Equal(width / 2f, lens.Center.X, 0);
        Assert.Equal(height / 2f, lens.Center.Y, 0);

        // every pixel of the window is under the lens picture (black outside its circle) or a black bar
        var covers = new[] { mask.Picture, mask.Left!, mask.Right!, mask.Top!, mask.Bottom! };
        // Samples a grid of 64 by 48 points, starting half a pixel in, so gaps between the lens
        // and the bars are looked for without testing each pixel.
        for (var x = 0.5f; x < width; x += width / 64f)
        {
            for (var y = 0.5f; y < height; y += height / 48f)
            {
                var p = new Vector2(x, y);
                Assert.True(covers.Any(c => c.ContainsScreenPoint(p)), $"the world shows through at {p} of {width}x{height}");
            }
        }
    }

    [Fact]
    public void A_level_that_ends_with_the_scope_up_lowers_it_at_once_and_fires_nothing()
    {
        var fired = 0;
        View.ShotResolved += _ => fired++;
        RaiseScope();
        Assert.True(Host.RunUntil(() => View.sTouchPanel!.Group_Sight!.Alpha > 0.5f, 100));

        View.b_InGame = false;
        Host.Tick();

        Assert.Equal(CameraState.Main, View.en_CameraState);
        Assert.False(View.ShotCamera!.Enabled);
        Assert.True(View.MainCamera!.Enabled);
        Assert.Equal(0f, View.sTouchPanel!.Group_Sight!.Alpha);
        Assert.False(View.b_OnTouch);
        // A further second catches a shot that would come late.
        Host.RunFor(1f);
        Assert.Equal(0, fired);
    }
}
