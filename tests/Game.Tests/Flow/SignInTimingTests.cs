using TitanScope.Game.Economy;
using TitanScope.Game.Screens;

namespace TitanScope.Game.Tests.Flow;

/// <summary>The daily calendar opens by itself on the home screen only: never over a level being played.</summary>
public sealed class SignInTimingTests : FlowFixture
{
    [Fact]
    public void A_calendar_due_when_the_level_starts_waits_for_the_next_home_screen()
    {
        Boot();
        GameManager.AddChapter(5);
        Controller.RestGame();
        Assert.True(SignInPanel.PopupSignInPanel());

        // start at once, before the calendar's half second is up
        var home = WaitForHome();
        Click(home.btn_StartGame);
        Host.RunFor(1.5f);
        Assert.Null(Find<SignInPanel>());

        // the next level's home screen shows it
        Controller.RestGame();
        WaitForHome();
        Assert.True(Host.RunUntil(() => Find<SignInPanel>() is not null, 100), "the calendar never opened on the home screen");
    }
}
