/*
 * Checks the scope's zoom steps, first as plain arithmetic on ScopeZoom and then in a running
 * level, where a turn of the wheel must change both the camera's view and the aim speed.
 */
using TitanScope.Engine;
using TitanScope.Game.Rules;

namespace TitanScope.Game.Tests.Flow;

[Collection(nameof(ScopeZoomTests))]
public sealed class ScopeZoomTests : FlowFixture
{
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(0, -1, 0)]
    [InlineData(2, -1, 1)]
    public void The_wheel_steps_the_zoom_and_stops_at_its_ends(int from, int by, int to) =>
        Assert.Equal(to, ScopeZoom.Next(from, by));

    [Fact]
    public void The_zoom_key_goes_round_and_the_first_step_is_the_weapons_own_view()
    {
        // Unlike the wheel, which stays at 2 when turned further, the key wraps from 2 back to 0.
        Assert.Equal([1, 2, 0], new[] { ScopeZoom.Cycle(0), ScopeZoom.Cycle(1), ScopeZoom.Cycle(2) });
        Assert.Equal(20f, ScopeZoom.FieldOfView(20f, 0));
        Assert.Equal(8f, ScopeZoom.FieldOfView(20f, 2));
    }

    [Fact]
    public void In_a_level_the_wheel_narrows_the_scope_and_the_aim_follows_the_zoom()
    {
        StartLevel(Boot());
        var view = Controller.playerView!;
        var focus = view.temp_Weapon!.Focus;
        // A press is ignored as aiming until the rifle is ready and no mask covers the screen, so
        // the order is ready, press, scope up, scroll.
        Assert.True(Host.RunUntil(() => view.CanTouch && view.sTouchPanel is { b_CanTouch: true } && !(Game.Framework.UI.UIManager.Instance?.IsMasking ?? false), 400), "the rifle never got ready");
        Host.PointerDown(AimPoint);
        Assert.True(Host.RunUntil(() => view.b_CanShoting, 200), "the scope did not rise");
        var gainBefore = view.sTouchPanel!.AimGain;

        Engine.Input.ScrollDelta = 1f;
        Host.Tick(2);

        // Two steps have run, yet one notch must count only once.
        Assert.Equal(1, view.ZoomStep);
        Assert.Equal(ScopeZoom.FieldOfView(focus, 1), view.ShotCamera!.FieldOfView, 3);
        Assert.True(view.sTouchPanel.AimGain != gainBefore, "the aim speed did not follow the zoom");
        Host.PointerUp(AimPoint);
    }
}
