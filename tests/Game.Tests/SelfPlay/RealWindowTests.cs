using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>
/// Levels through the real window and real mouse and key events: the game runs on an Xvfb display of its
/// own, xdotool plays, and a kill shows in the analytics the game writes.
/// </summary>
[Collection(nameof(RealWindowTests))]
public sealed class RealWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly XvfbSession session = new(output);

    [Fact]
    public void Clicking_start_and_shooting_with_the_mouse_wins_the_level()
    {
        if (!XvfbSession.Available)
        {
            output.WriteLine("skipped: this test needs Xvfb and xdotool (apt-get install xvfb xdotool)");
            return;
        }

        session.StartDisplay();
        var (game, window) = session.StartLevel();

        // the giant stands in front of the rifle: hold to raise the scope, let go to fire. The level may still
        // be coming up and the weapon taking up its first round, and a busy machine gives the scope less game
        // time per second held: shoot again, each time holding longer, until the giant is dead
        var hold = 1.2;
        var giveUp = DateTime.UtcNow.AddSeconds(150);
        while (!session.Has("FinishLevel") && DateTime.UtcNow < giveUp && !game.HasExited)
        {
            session.Click(window, 640, 360, holdSeconds: hold);
            XvfbSession.WaitFor(() => session.Has("FinishLevel"), 8);
            hold = Math.Min(hold * 1.5, 4);
        }

        Assert.False(game.HasExited && game.ExitCode != 0, "the game stopped with exit code " + (game.HasExited ? game.ExitCode : 0));
        Assert.True(session.Has("FinishLevel"), "the shot never killed the giant: no FinishLevel in " + session.Analytics);
    }

    public void Dispose() => session.Dispose();
}
