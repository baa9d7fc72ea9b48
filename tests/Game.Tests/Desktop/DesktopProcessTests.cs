/*
 * Starts the built desktop program as a separate process and judges it by its exit code, its
 * output and the screenshot it saves. Tests that need a window go through RunUnderXvfb, which
 * supplies a display and passes on to Run; the message tests call Run directly with a chosen
 * environment. Pixels decodes a saved PNG so that a test can look at size and colours. The game's
 * files go below a temp folder that is made for each test and removed afterwards.
 */
using System.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.Desktop;

/// <summary>Starts the real desktop executable: under Xvfb for a smoke run, and without a display.</summary>
[Collection(nameof(DesktopProcessTests))]
public sealed class DesktopProcessTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string temp = Path.Combine(Path.GetTempPath(), "titanscope-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProcessTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(temp);
    }

    /// <summary>
    /// A folder that cannot be removed, for instance because a file is still in use, must not fail
    /// a test that has passed, so IOException is ignored.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Runs_300_frames_under_xvfb_and_saves_a_real_picture()
    {
        // The path is only a sign that a virtual display can be had. Without it the test returns
        // early and counts as passed, with a line in the output to say so.
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        // The "shot" folder does not exist yet, so the game has to create it before it can save.
        var png = Path.Combine(temp, "shot", "last.png");
        // uncapped: at the 60 fps cap the run would spend five seconds just waiting
        var (code, stdout, stderr) = RunUnderXvfb("-screen 0 1280x720x24", ["--frames", "300", "--uncapped", "--screenshot", png, "--data-dir", Path.Combine(temp, "data")], timeoutSeconds: 180);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.True(File.Exists(png), "no screenshot written");

        var (width, height, colours) = Colours(png);
        Assert.Equal((1280, 720), (width, height));
        // A window that was only cleared would hold a single colour, so asking for sixteen shows
        // that a scene was drawn.
        Assert.True(colours >= 16, $"the picture looks blank: {colours} distinct colours");
    }

    [Fact]
    public void The_picture_keeps_x_right_y_up_and_culls_the_inside_of_boxes()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        var png = Path.Combine(temp, "axes.png");
        var (code, _, stderr) = RunUnderXvfb("-screen 0 640x480x24", ["--scene", "axes-test", "--window", "640x480", "--frames", "5", "--screenshot", png, "--data-dir", Path.Combine(temp, "data")], timeoutSeconds: 120);
        Assert.True(code == 0, $"exit {code}\n{stderr}");

        // where each colour shows up: bounding box of its pixels
        var found = new Dictionary<string, (int MinX, int MaxX, int MinY, int MaxY)>();
        var (w, h, pixels) = Pixels(png);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (r, g, b) = pixels[(y * w) + x];
                // Only strong, pure colours are counted. White, with all three channels above 200,
                // falls through to null, as do dark or shaded pixels.
                var name = (r > 200, g > 200, b > 200) switch
                {
                    (true, false, false) => "red",
                    (false, true, false) => "green",
                    (false, false, true) => "blue",
                    (true, true, false) => "yellow",
                    _ => null,
                };
                if (name is null)
                {
                    continue;
                }

                // The first pixel of a colour starts a box of one point and later ones stretch it:
                // (400, 100) and then (390, 120) give X 390 to 400 and Y 100 to 120.
                found[name] = found.TryGetValue(name, out var f) ? (Math.Min(f.MinX, x), Math.Max(f.MaxX, x), Math.Min(f.MinY, y), Math.Max(f.MaxY, y)) : (x, x, y, y);
            }
        }

        // Yellow is the colour of the surrounding box's inner faces, so a single such pixel is
        // enough to fail.
        Assert.False(found.ContainsKey("yellow"), "the inside of the surrounding box was drawn: faces are culled the wrong way round");
        // Using the near edge of the bounding box requires the whole shape to lie on its side of
        // the middle, which is 320 here. A colour that is missing altogether fails too.
        Assert.True(found.TryGetValue("red", out var red) && red.MinX > w / 2, "the +X box is not on the right");
        Assert.True(found.TryGetValue("blue", out var blue) && blue.MaxX < w / 2, "the -X box is not on the left");
        // Rows are counted from the top of the picture, so "up" means small Y values.
        Assert.True(found.TryGetValue("green", out var green) && green.MaxY < h / 2, "the +Y box is not at the top");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        // a file where the folder should be
        var blocker = Path.Combine(temp, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var (code, _, stderr) = RunUnderXvfb("-screen 0 640x480x24", ["--scene", "axes-test", "--window", "320x240", "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", Path.Combine(temp, "data")], timeoutSeconds: 120);
        // A failed screenshot ends with 1, while bad arguments and a missing display end with 2 in
        // the cases below.
        Assert.True(code == 1, $"exit {code}\n{stderr}");
        Assert.Contains("could not write the screenshot", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null display or Wayland name removes that variable from the child, so the result does not
    /// depend on the desktop session running the tests. The last row shows that a headless run
    /// needs neither of them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "abc" }, null, null, 2, "--window expects WIDTHxHEIGHT")]
    [InlineData(new[] { "--ad-mode", "sometimes" }, null, null, 2, "sometimes")]
    [InlineData(new string[0], null, null, 2, "xvfb-run -a -s")]
    [InlineData(new string[0], null, "wayland-0", 2, "the window needs X11")]
    [InlineData(new string[0], ":4711", null, 2, "cannot open display ':4711'")]
    [InlineData(new[] { "--headless", "--frames", "30" }, null, null, 0, "headless: 30 frames")]
    public void Exits_with_a_clear_message_instead_of_crashing(string[] args, string? display, string? wayland, int expectedCode, string expectedText)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var (code, stdout, stderr) = Run(Dotnet(), [DesktopDll(), .. args, "--data-dir", Path.Combine(temp, "data")], timeoutSeconds: 60, env);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.Equal(expectedCode, code);
        // Both streams are searched together, so the test does not fix which one carries the
        // message.
        Assert.Contains(expectedText, stdout + stderr, StringComparison.Ordinal);
    }

    private static (int Width, int Height, int Colours) Colours(string png)
    {
        var (w, h, pixels) = Pixels(png);
        // Pixels are value tuples, so Distinct compares them by their red, green and blue values.
        return (w, h, pixels.Distinct().Count());
    }

    /// <summary>The PNG's pixels, rows from the top.</summary>
    internal static (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Pixels(string png)
    {
        // This applies to raylib in the whole test process and keeps its information lines out of
        // the output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(png);
        try
        {
            // The colours are copied into a managed array because the native buffers are released
            // before the method returns. Alpha is dropped on the way.
            var result = new (byte, byte, byte)[image.Width * image.Height];
            unsafe
            {
                // This buffer is allocated apart from the image and needs its own unload call,
                // hence the nested finally.
                var pixels = Raylib.LoadImageColors(image);
                try
                {
                    for (var i = 0; i < result.Length; i++)
                    {
                        result[i] = (pixels[i].R, pixels[i].G, pixels[i].B);
                    }
                }
                finally
                {
                    Raylib.UnloadImageColors(pixels);
                }
            }

            return (image.Width, image.Height, result);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The desktop build next to its own sources (same configuration as these tests), else the copy beside them.</summary>
    internal static string DesktopDll()
    {
        // The base directory ends with a separator, and GetFileName would return an empty name if
        // it were left on. From bin/Release/tfm the last part gives the framework and its parent
        // gives the configuration.
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)) ?? "Debug";
        // Climbs from the test output until the folder with the solution file is found, which
        // marks the root of the sources.
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TitanScope.slnx")))
            {
                var built = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, tfm, "TitanScope.Desktop.dll");
                if (File.Exists(built))
                {
                    return built;
                }

                // The search ends at the first solution folder. If the desktop project has not
                // been built there in this configuration, the copy next to the tests is used.
                break;
            }
        }

        return Path.Combine(here, "TitanScope.Desktop.dll");
    }

    /// <summary>
    /// Runs the game under its own X server. Two test runs that start together can pick the same
    /// display number; the loser's server fails or its game meets a display that is not its own, and
    /// the game then says so (exit 2): that run is tried again on another number.
    /// </summary>
    /// <summary>Runs the game on an X server of its own (<paramref name="screen"/> is the server's arguments), which ends with the run.</summary>
    internal static (int Code, string Stdout, string Stderr) RunUnderXvfb(string screen, IEnumerable<string> gameArgs, int timeoutSeconds, IDictionary<string, string?>? extraEnv = null)
    {
        // The display is released when the method ends, also when Run throws on a timeout, so no
        // server is left behind.
        using var display = OwnDisplay.Start(screen);
        // These two entries are set after the caller's variables are copied and so win over them:
        // the game has to use this display and must not find a Wayland session.
        var env = new Dictionary<string, string?>(extraEnv ?? new Dictionary<string, string?>()) { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        return Run(Dotnet(), [DesktopDll(), .. gameArgs], timeoutSeconds, env);
    }

    internal static string? Xvfb() => FindOnPath("xvfb-run");

    /// <summary>
    /// Prefers the dotnet host named by the environment, so the game starts with the same one. If
    /// that is unset or the file is gone, the name is left for the system to find.
    /// </summary>
    internal static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>
    /// Folders are tried in PATH order and the first match wins. Only the file's existence is
    /// checked, not whether it may be executed.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// Starts a program, waits for it and returns its exit code with all it printed. A non-zero
    /// code is a normal result left to the caller, while running out of time throws.
    /// </summary>
    internal static (int Code, string Stdout, string Stderr) Run(string file, IEnumerable<string> args, int timeoutSeconds, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            // Arguments are added one by one so that spaces and quotes in them need no escaping.
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                // The child starts with a copy of this process's environment, so leaving a
                // variable out would pass on the inherited value; null has to remove it.
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }

        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills one of the pipes while nobody reads
        // it would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // The whole tree is killed, because a child of the started process could otherwise
            // live on and keep the output pipes open.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeoutSeconds} s");
        }

        p.WaitForExit();
        // Result waits until each stream has been read to its end, so output written just before
        // the exit is included.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
