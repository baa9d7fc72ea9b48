using System.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.Desktop;

/// <summary>Starts the real desktop executable: under Xvfb for a smoke run, and without a display.</summary>
public sealed class DesktopProcessTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string temp = Path.Combine(Path.GetTempPath(), "titanscope-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProcessTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(temp);
    }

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
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        var png = Path.Combine(temp, "shot", "last.png");
        var (code, stdout, stderr) = Run(xvfb, ["-a", "-s", "-screen 0 1280x720x24", Dotnet(), DesktopDll(), "--frames", "300", "--screenshot", png, "--data-dir", Path.Combine(temp, "data")], timeoutSeconds: 180);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.True(File.Exists(png), "no screenshot written");

        var (width, height, colours) = Colours(png);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(colours >= 16, $"the picture looks blank: {colours} distinct colours");
    }

    [Theory]
    [InlineData(new[] { "--window", "abc" }, null, 2, "--window expects WIDTHxHEIGHT")]
    [InlineData(new[] { "--ad-mode", "sometimes" }, null, 2, "sometimes")]
    [InlineData(new string[0], "", 2, "xvfb-run -a -s")]
    [InlineData(new string[0], ":4711", 2, "cannot open display ':4711'")]
    [InlineData(new[] { "--headless", "--frames", "30" }, "", 0, "headless: 30 frames")]
    public void Exits_with_a_clear_message_instead_of_crashing(string[] args, string? display, int expectedCode, string expectedText)
    {
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null };
        if (display is not null)
        {
            env["DISPLAY"] = display.Length == 0 ? null : display;
        }

        var (code, stdout, stderr) = Run(Dotnet(), [DesktopDll(), .. args, "--data-dir", Path.Combine(temp, "data")], timeoutSeconds: 60, env);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.Equal(expectedCode, code);
        Assert.Contains(expectedText, stdout + stderr, StringComparison.Ordinal);
    }

    private static (int Width, int Height, int Colours) Colours(string png)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(png);
        try
        {
            var seen = new HashSet<int>();
            unsafe
            {
                var pixels = Raylib.LoadImageColors(image);
                try
                {
                    for (var i = 0; i < image.Width * image.Height; i += 7)
                    {
                        var c = pixels[i];
                        seen.Add((c.R << 16) | (c.G << 8) | c.B);
                    }
                }
                finally
                {
                    Raylib.UnloadImageColors(pixels);
                }
            }

            return (image.Width, image.Height, seen.Count);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The desktop build next to its own sources (same configuration as these tests), else the copy beside them.</summary>
    private static string DesktopDll()
    {
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)) ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TitanScope.slnx")))
            {
                var built = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, tfm, "TitanScope.Desktop.dll");
                if (File.Exists(built))
                {
                    return built;
                }

                break;
            }
        }

        return Path.Combine(here, "TitanScope.Desktop.dll");
    }

    private static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name))
            .FirstOrDefault(File.Exists);

    private static (int Code, string Stdout, string Stderr) Run(string file, IEnumerable<string> args, int timeoutSeconds, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeoutSeconds} s");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
