using System.Diagnostics;
using System.Globalization;
using TitanScope.Runners;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>
/// A display of the test's own (Xvfb), the real game started on it, and xdotool for the player's mouse
/// and keys. Everything started is stopped when the session is disposed, whatever the test did.
/// </summary>
public sealed class XvfbSession : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly List<Process> started = [];
    private readonly List<string> logged = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();

    private Desktop.OwnDisplay? display;

    public XvfbSession(ITestOutputHelper output)
    {
        this.output = output;
        Work = Path.Combine(Path.GetTempPath(), "titanscope-window-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Work);
    }

    public static bool Available => File.Exists("/usr/bin/Xvfb") && File.Exists("/usr/bin/xdotool");

    public string Work { get; }

    /// <summary>The display the game runs on, once <see cref="StartDisplay"/> made it.</summary>
    public string Display => display?.Name ?? throw new InvalidOperationException("no display started");

    public string DataDir => Path.Combine(Work, "data");

    public string Analytics => Path.Combine(DataDir, "analytics.jsonl");

    /// <summary>An X server of the test's own, on a display number it picks free, ready for clients.</summary>
    public void StartDisplay() => display = Desktop.OwnDisplay.Start("-screen 0 1280x720x24");

    /// <summary>The shooting range the window tests play: one giant in front of the rifle, copied into the session's folder.</summary>
    public string RangeMap()
    {
        var map = Path.Combine(Work, "window_range.json");
        if (!File.Exists(map))
            File.Copy(Path.Combine(AppContext.BaseDirectory, "SelfPlay", "window_range.json"), map);
        return map;
    }

    /// <summary>Starts the game with <paramref name="args"/> and returns it with its window.</summary>
    public (Process Game, string Window) StartGame(params string[] args)
    {
        // a player answers the first start's difficulty question; these runs play at Normal
        var game = Start("dotnet", [GameProcess.FindDesktopDll(), "--data-dir", DataDir, "--seed", "1", "--window", "1280x720", "--difficulty", "normal", "--verbose", .. args]);
        var window = Xdotool("search", "--sync", "--name", "TitanScope").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "the game's window never appeared");
        // no window manager runs on the test display: give the window the keyboard by hand
        Xdotool("windowfocus", "--sync", window!);
        return (game, window!);
    }

    public Process Start(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => Note(e.Data);
        p.ErrorDataReceived += (_, e) => Note(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        started.Add(p);
        return p;
    }

    public void Click(string window, int x, int y, double holdSeconds)
    {
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(holdSeconds));
        Xdotool("mouseup", "1");
    }

    /// <summary>A key held long enough for a frame to see it (an X key name: "Tab", "Return", "g").</summary>
    public void Key(string key, double holdSeconds = 0.15)
    {
        Xdotool("keydown", key);
        Thread.Sleep(TimeSpan.FromSeconds(holdSeconds));
        Xdotool("keyup", key);
        Thread.Sleep(100);
    }

    public string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("60");
        psi.ArgumentList.Add("xdotool");
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    /// <summary>How many lines the games of this session have logged so far that contain <paramref name="text"/>.</summary>
    public int Logged(string text)
    {
        lock (logged)
        {
            return logged.Count(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Does <paramref name="act"/> until the game logs one more line containing <paramref name="text"/>:
    /// a click or key can be lost on a busy machine, or land while a closing panel still masks the input.
    /// <paramref name="retrySeconds"/> is how long one try waits for the line: short only where doing it twice is harmless.
    /// </summary>
    public void Until(string text, Action act, string failure, double seconds = 60, double retrySeconds = 4)
    {
        var before = Logged(text);
        var giveUp = DateTime.UtcNow.AddSeconds(seconds);
        while (Logged(text) == before && DateTime.UtcNow < giveUp)
        {
            act();
            WaitFor(() => Logged(text) > before, retrySeconds);
        }

        Assert.True(Logged(text) > before, failure);
    }

    public bool Has(string eventName) => Count(eventName) > 0;

    /// <summary>How many times the game has sent <paramref name="eventName"/> to its analytics.</summary>
    public int Count(string eventName)
    {
        try
        {
            return File.Exists(Analytics) ? File.ReadLines(Analytics).Count(l => l.Contains($"\"event\":\"{eventName}\"", StringComparison.Ordinal)) : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Starts the game on <see cref="RangeMap"/>, waits for its home screen and clicks start until the level
    /// starts; returns the game and its window. A click can be lost while the loading overlay still covers
    /// the home screen, or on a busy machine when a whole press falls between two of the game's looks at
    /// the mouse: each new click is held longer, and only the level's start ends the clicking.
    /// </summary>
    public (Process Game, string Window) StartLevel()
    {
        var before = Count("StartLevel");
        var homes = Count("app_home_show");
        var started = StartGame("--map", RangeMap());
        Assert.True(WaitFor(() => Count("app_home_show") > homes, 90), "the home screen never showed");
        var hold = 0.2;
        var giveUp = DateTime.UtcNow.AddSeconds(120);
        while (Count("StartLevel") == before && DateTime.UtcNow < giveUp && !started.Game.HasExited)
        {
            Click(started.Window, 640, 586, holdSeconds: hold);
            WaitFor(() => Count("StartLevel") > before, 5);
            hold = Math.Min(hold * 2, 2);
        }

        Assert.True(Count("StartLevel") > before, "clicking start did not start the level");
        return started;
    }

    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition())
                return true;
            Thread.Sleep(100);
        }

        return condition();
    }

    private void Note(string? line)
    {
        if (line is null)
            return;
        lock (logged)
        {
            logged.Add(line);
        }

        try
        {
            // the time into the session shows which step a slow run spent its time on
            output.WriteLine(clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + "s " + line);
        }
        catch (InvalidOperationException)
        {
            // the test has finished; the process is being stopped
        }
    }

    public void Dispose()
    {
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

        display?.Dispose();
        try
        {
            Directory.Delete(Work, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
