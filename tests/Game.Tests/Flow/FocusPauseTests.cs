/*
 * Takes window focus away and gives it back, in a level and on the home screen, and judges by the
 * engine clock and the pause menu whether the game was held.
 */
using TitanScope.Engine;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Screens.Options;

namespace TitanScope.Game.Tests.Flow;

public sealed class FocusPauseTests : FlowFixture
{
    [Fact]
    public void Leaving_the_window_mid_level_holds_the_game_and_coming_back_shows_the_pause_menu()
    {
        StartLevel(Boot());

        Engine.SetFocus(false);
        Host.Tick(5);
        // Read only after five ticks, when the hold is in force; the exact match thirty ticks
        // later shows a standing clock.
        var held = Engine.Clock.Time;
        Host.Tick(30);
        Assert.Equal(held, Engine.Clock.Time);

        Engine.SetFocus(true);
        Assert.True(Host.RunUntil(() => Find<PauseMenu>() is { GameObject.ActiveInHierarchy: true }, 60), "no pause menu on return");
        Host.Tick(10);
        Assert.Equal(held, Engine.Clock.Time);

        Click(Find<PauseMenu>()!.btn_Resume);
        Host.Tick(10);
        Assert.True(Engine.Clock.Time > held, "the level did not go on after Resume");
    }

    [Fact]
    public void With_the_option_off_or_on_the_home_screen_losing_focus_stops_nothing()
    {
        var home = Boot();
        Engine.SetFocus(false);
        Host.Tick(5);
        Engine.SetFocus(true);
        Host.Tick(5);
        Assert.Null(Find<PauseMenu>());

        // Set before the level starts, so the second half differs from the other test only by this
        // option.
        PlayerOptions.Set(PlayerOptions.PauseOnFocusLoss, 0);
        StartLevel(home);
        Engine.SetFocus(false);
        var before = Engine.Clock.Time;
        Host.Tick(10);
        Assert.True(Engine.Clock.Time > before);
        Engine.SetFocus(true);
        Host.Tick(5);
        Assert.Null(Find<PauseMenu>());
    }
}
