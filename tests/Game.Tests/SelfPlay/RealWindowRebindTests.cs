using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>
/// A key rebound on the Options screen through the real window and real key events fires the shot, and
/// still does after the game is started again. A class of its own so it runs beside the other window test.
/// </summary>
[Collection(nameof(RealWindowRebindTests))]
public sealed class RealWindowRebindTests(ITestOutputHelper output) : IDisposable
{
    private readonly XvfbSession session = new(output);

    [Fact]
    public void Fire_rebound_in_the_options_fires_the_shot_and_still_does_after_a_restart()
    {
        if (!XvfbSession.Available)
        {
            output.WriteLine("skipped: this test needs Xvfb and xdotool (apt-get install xvfb xdotool)");
            return;
        }

        session.StartDisplay();
        var (game, window) = session.StartLevel();
        Assert.True(XvfbSession.WaitFor(() => session.Logged("In play") > 0, 90), "the level never handed the rifle over");

        // leave the window and come back: the level waits in the pause menu, whose Options lead to the keys
        session.Until("Level held", () => session.Xdotool("windowfocus", "--sync", "0"), "leaving the window did not hold the level");
        session.Until("Shown: pause menu", () => session.Xdotool("windowfocus", "--sync", window), "coming back did not show the pause menu");
        session.Until("Shown: options", () => session.Click(window, 640, 448, holdSeconds: 0.2), "the pause menu's Options did not open");
        session.Until("Options page: Keys", () => session.Click(window, 553, 134, holdSeconds: 0.2), "the keys page did not open", retrySeconds: 1);
        session.Until("Waiting for a control: Fire", () => session.Click(window, 1077, 195, holdSeconds: 0.2), "the fire row did not wait for a key");
        session.Until("Rebound: Fire to G", () => session.Key("g"), "pressing G did not rebind the shot");
        session.Until("Closed: options", () => session.Key("Escape"), "Escape did not close the options");
        session.Until("Resumed", () => session.Click(window, 640, 358, holdSeconds: 0.2), "Resume did not close the pause menu");

        FireWithKeys("the rebound key never fired the killing shot");
        game.Kill(entireProcessTree: true);
        game.WaitForExit(10000);

        // a new run keeps the binding: the level is won with the same keys
        var (again, _) = session.StartLevel();
        FireWithKeys("after a restart the rebound key did not fire");
        Assert.False(again.HasExited && again.ExitCode != 0, "the game stopped with exit code " + (again.HasExited ? again.ExitCode : 0));
    }

    // the toggle key raises the scope on the giant in front of the rifle once the rifle is loaded; the fire key shoots
    private void FireWithKeys(string failure)
    {
        // every level hands the rifle over loading it: each "In play" is followed by one "Rifle ready"
        Assert.True(XvfbSession.WaitFor(() => session.Logged("Rifle ready") >= session.Logged("In play"), 60), "the rifle was never loaded");
        var before = session.Count("FinishLevel");
        for (var attempt = 0; attempt < 12 && session.Count("FinishLevel") == before; attempt++)
        {
            var scopes = session.Logged("Scope up");
            session.Key("q");
            if (!XvfbSession.WaitFor(() => session.Logged("Scope up") > scopes, 3))
                continue; // the press was lost or came too early: press it again

            session.Key("g");
            XvfbSession.WaitFor(() => session.Count("FinishLevel") > before, 20);
        }

        Assert.True(session.Count("FinishLevel") > before, failure);
    }

    public void Dispose() => session.Dispose();
}
