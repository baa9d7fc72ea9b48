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

        // the giant stands in front of the rifle: once the rifle is loaded, hold to raise the scope and let
        // go to fire when it is up. A busy machine can lose a press: shoot again until the giant is dead
        Assert.True(XvfbSession.WaitFor(() => session.Logged("Rifle ready") > 0, 90), "the rifle was never loaded");
        var giveUp = DateTime.UtcNow.AddSeconds(150);
        while (!session.Has("FinishLevel") && DateTime.UtcNow < giveUp && !game.HasExited)
        {
            var scopes = session.Logged("Scope up");
            session.Xdotool("mousemove", "--window", window, "640", "360");
            session.Xdotool("mousedown", "1");
            XvfbSession.WaitFor(() => session.Logged("Scope up") > scopes, 10);
            session.Xdotool("mouseup", "1");
            XvfbSession.WaitFor(() => session.Has("FinishLevel"), 20);
        }

        Assert.False(game.HasExited && game.ExitCode != 0, "the game stopped with exit code " + (game.HasExited ? game.ExitCode : 0));
        Assert.True(session.Has("FinishLevel"), "the shot never killed the giant: no FinishLevel in " + session.Analytics);
    }

    public void Dispose() => session.Dispose();
}
