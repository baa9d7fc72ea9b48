/*
 * Starts a virtual display, then the game on it, and steers the game with xdotool while polling
 * its analytics file for progress. The order matters: the display socket must exist before the
 * game starts, the window must be found before it can be clicked, and the home screen event must
 * be written before the start button is pressed. Start records the processes in a list, which
 * Dispose walks backwards to stop them. Has and WaitFor turn the growing file into conditions with
 * a time limit.
 */
using System.Diagnostics;
using System.Globalization;
using TitanScope.Runners;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>
/// One level through the real window and real mouse events: the game runs on an Xvfb display of its own,
/// xdotool clicks start and fires at a giant standing in front of the rifle, and the kill shows in the
/// analytics the game writes.
/// </summary>
public sealed class RealWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "titanscope-window-test-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> started = [];

    [Fact]
    public void Clicking_start_and_shooting_with_the_mouse_wins_the_level()
    {
        // Without these tools the test returns early and counts as passed; the output line is the
        // sole sign that nothing was checked.
        if (!File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/xdotool"))
        {
            output.WriteLine("skipped: this test needs Xvfb and xdotool (apt-get install xvfb xdotool)");
            return;
        }

        Directory.CreateDirectory(work);
        var map = Path.Combine(work, "window_range.json");
        // The map must be copied beside the test assembly, in its SelfPlay folder, by the build.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "SelfPlay", "window_range.json"), map);
        // Gives a display from :160 to :219 by process id, so test processes running side by side
        // rarely collide. Process 1234 gets 160 + 34 = :194.
        var display = ":" + (160 + (Environment.ProcessId % 60)).ToString(CultureInfo.InvariantCulture);
        Start("Xvfb", [display, "-screen", "0", "1280x720x24", "-nolisten", "tcp"], display);
        // The server's socket is named after the number without the colon, so :194 is found at
        // X194.
        Assert.True(WaitFor(() => File.Exists("/tmp/.X11-unix/X" + display[1..]), 10), "Xvfb did not start on " + display);

        var data = Path.Combine(work, "data");
        // The window size matches the virtual screen, and the click positions below are pixels in
        // that size; change them together.
        var game = Start("dotnet", [GameProcess.FindDesktopDll(), "--map", map, "--data-dir", data, "--seed", "1", "--window", "1280x720"], display);
        // With --sync xdotool waits until a matching window exists. It prints one id per line, and
        // the first is used.
        var window = Xdotool(display, "search", "--sync", "--name", "TitanScope").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "the game's window never appeared");
        var analytics = Path.Combine(data, "analytics.jsonl");
        Assert.True(WaitFor(() => Has(analytics, "app_home_show"), 60), "the home screen never showed");
        Thread.Sleep(1500);

        // the start button sits at the bottom centre of the home screen
        Click(display, window!, 640, 586, holdSeconds: 0.2);
        Assert.True(WaitFor(() => Has(analytics, "StartLevel"), 20), "clicking start did not start the level");

        // the giant stands in front of the rifle: hold to raise the scope, let go to fire; the weapon may
        // still be taking up its first round, so try a few times
        for (var attempt = 0; attempt < 6 && !Has(analytics, "FinishLevel"); attempt++)
        {
            Thread.Sleep(2500);
            // 640, 360 is the middle of the 1280x720 window, where the rifle aims without any
            // mouse movement.
            Click(display, window!, 640, 360, holdSeconds: 1.2);
            WaitFor(() => Has(analytics, "FinishLevel"), 8);
        }

        // ExitCode throws while the process runs, so HasExited is tested first, here and in the
        // message.
        Assert.False(game.HasExited && game.ExitCode != 0, "the game stopped with exit code " + (game.HasExited ? game.ExitCode : 0));
        Assert.True(Has(analytics, "FinishLevel"), "the shot never killed the giant: no FinishLevel in " + analytics);
    }

    /// <summary>
    /// Starts a process on the given display, passes its output to the test log and registers it
    /// for Dispose.
    /// </summary>
    private Process Start(string file, string[] args, string display)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => Note(e.Data);
        p.ErrorDataReceived += (_, e) => Note(e.Data);
        // Both redirected streams are read continuously; a full pipe would otherwise block the
        // child process.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        started.Add(p);
        return p;
    }

    private void Note(string? line)
    {
        // A null line marks the end of the stream.
        if (line is null)
            return;
        try
        {
            output.WriteLine(line);
        }
        catch (InvalidOperationException)
        {
            // the test has finished; the process is being stopped
        }
    }

    private static void Click(string display, string window, int x, int y, double holdSeconds)
    {
        // Coordinates are relative to the window, so its place on the screen does not matter.
        Xdotool(display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdotool(display, "mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(holdSeconds));
        Xdotool(display, "mouseup", "1");
    }

    private static string Xdotool(string display, params string[] args)
    {
        // Runs under timeout, which ends xdotool after 60 s. A search for a window that never
        // appears then returns empty text, and the caller's assertion reports it.
        var psi = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("60");
        psi.ArgumentList.Add("xdotool");
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    private static bool Has(string analytics, string eventName)
    {
        try
        {
            // Matches the raw text, so it depends on the JSON being written with no space after
            // the colon.
            return File.Exists(analytics) && File.ReadAllText(analytics).Contains($"\"event\":\"{eventName}\"", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            // A file that cannot be read at this moment counts as not having the event yet; the
            // next poll tries again.
            return false;
        }
    }

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition())
                return true;
            Thread.Sleep(100);
        }

        // One last check, for a condition that became true during the final sleep.
        return condition();
    }

    public void Dispose()
    {
        // Newest first: the game stops before the display it draws on.
        foreach (var p in Enumerable.Reverse(started))
        {
            try
            {
                if (!p.HasExited)
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }

            p.Dispose();
        }

        try
        {
            // After a skipped run the folder does not exist; that error is an IOException and is
            // swallowed too.
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
