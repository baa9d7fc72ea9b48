/*
 * Builds the desktop project in Release, runs it five times under xvfb-run and turns the text each
 * run prints into one row of a Markdown table. Run finds the repository root, RunTool starts the
 * build and each game process and collects their output, and two generated regexes pick the
 * figures out. The build has to come first, because the game is started from its output folder.
 * Without a repository or a successful build the bench stops with a message, while a failed or
 * silent run only costs its own row.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace TitanScope.Bench.Rendering;

/// <summary>
/// The busiest scene the game draws, rendered for real: the desktop build's "render-bench" scene in a
/// 1280×720 window under Xvfb (software GL on a machine without a GPU), uncapped, once per shadow setting.
/// Reads the frame report the game prints when it closes. Set TITANSCOPE_BENCH_DISPLAY to pick the X
/// display number (default 95) and TITANSCOPE_BENCH_FRAMES for the run length (default 600).
/// </summary>
public sealed partial class RenderedBench : IBenchSuite
{
    public string Name => "rendered";

    public void Run(TextWriter output)
    {
        var root = FindRepository();
        if (root is null)
        {
            output.WriteLine("(skipped: the repository with src/Desktop was not found above the bench)");
            return;
        }

        var display = Environment.GetEnvironmentVariable("TITANSCOPE_BENCH_DISPLAY") ?? "95";
        var frames = Environment.GetEnvironmentVariable("TITANSCOPE_BENCH_FRAMES") ?? "600";
        if (!RunTool("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", Path.Combine(root, "src", "Desktop")], root, out var buildLog))
        {
            output.WriteLine("(skipped: the desktop build failed)");
            output.WriteLine(buildLog);
            return;
        }

        // This path repeats the Release configuration of the build above and the project's target
        // framework, so changing either one means changing it here too.
        var game = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "TitanScope.Desktop.dll");
        // Read before the first run, so the load of the measured runs is not in the figure printed
        // at the end.
        var load = LoadAverage();
        output.WriteLine("| scene | shadows | fps | mean (ms) | p95 (ms) | p99 (ms) | worst (ms) | tick (ms) | draw (ms) | present (ms) | triangles | draw calls | casters | allocated per frame (B) |");
        output.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        // the busiest picture at each setting, then the lookbook and a lone UI panel for what a light and an empty frame cost
        foreach (var (scene, shadows) in new[] { ("render-bench", "high"), ("render-bench", "low"), ("render-bench", "off"), ("lookbook", "high"), ("canvas-models", "high") })
        {
            // The virtual screen has the same size as --window, so the whole window fits on it.
            string[] args = ["-n", display, "-s", "-screen 0 1280x720x24", "dotnet", game, "--scene", scene, "--uncapped", "--frames", frames, "--shadows", shadows, "--window", "1280x720"];
            if (!RunTool("xvfb-run", args, root, out var log))
            {
                output.WriteLine($"| {scene} | {shadows} | (the run failed: {FirstLine(log)}) |");
                continue;
            }

            // Both lines must be present: the first carries the timings and allocations, the
            // second the counts of the last frame.
            var f = FrameLine().Match(log);
            var last = LastLine().Match(log);
            if (!f.Success || !last.Success)
            {
                output.WriteLine($"| {scene} | {shadows} | (no frame report in the output) |");
                continue;
            }

            // The figures are copied as the text the game printed, without parsing. The last cell
            // keeps two medians apart: 120 B in the tick and 40 B in the draw show as "120 + 40".
            output.WriteLine($"| {scene} | {shadows} | {f.Groups["fps"].Value} | {f.Groups["mean"].Value} | {f.Groups["p95"].Value} | {f.Groups["p99"].Value} | {f.Groups["worst"].Value} | "
                + $"{f.Groups["tick"].Value} | {f.Groups["draw"].Value} | {f.Groups["present"].Value} | {last.Groups["tris"].Value} | {last.Groups["calls"].Value} | {last.Groups["casters"].Value} | "
                + $"{f.Groups["atick"].Value} + {f.Groups["adraw"].Value} |");
        }

        output.WriteLine();
        output.WriteLine($"{frames} frames per run; the budget is a p95 of 8.3 ms (half a 60 fps frame) for render-bench with shadows on. Tick is the");
        output.WriteLine("engine's frame, draw the renderer's and modules' calls (a software GL shades vertices there), present the buffer swap");
        output.WriteLine("(where it rasterises and shades pixels, and hands the picture to the X server). Load average at the start: " + load + ".");
    }

    private static string LoadAverage()
    {
        // The first field is the one-minute average, so "0.52 0.58 0.59 1/467 1234" gives "0.52".
        // A missing file raises a kind of IOException and gives "?".
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ').FirstOrDefault() ?? "?";
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static string FirstLine(string text) => text.Split('\n').FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "no output";

    private static string? FindRepository()
    {
        // Climbs from the bench's own folder to the file system root and stops at the first folder
        // holding both the solution file and src/Desktop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TitanScope.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "src", "Desktop")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>
    /// True only when the process ran and exited with 0. The log is filled on every path: the
    /// program's output, "timed out", or why it could not be started.
    /// </summary>
    private static bool RunTool(string file, string[] args, string workingDirectory, out string log)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var p = Process.Start(info)!;
            // Both pipes are read while the process runs; otherwise a full pipe would block the
            // child and the wait would last until the timeout.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
            {
                // xvfb-run starts the X server and the game as children, so killing it alone would
                // leave them running.
                p.Kill(entireProcessTree: true);
                log = "timed out";
                return false;
            }

            log = stdout.Result + stderr.Result;
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            log = $"{file} is not installed ({ex.Message})";
            return false;
        }
    }

    /// <summary>
    /// The dot does not match a line break, so the whole report must stand on one line, with a
    /// point as the decimal sign.
    /// </summary>
    [GeneratedRegex(@"steady (?<fps>[\d.]+) fps \(mean (?<mean>[\d.]+) ms, p50 [\d.]+ ms, p95 (?<p95>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, worst (?<worst>[\d.]+) ms;.*tick (?<tick>[\d.]+) ms, draw (?<draw>[\d.]+) ms, present (?<present>[\d.]+) ms; allocated per frame: tick median (?<atick>\d+) B.*; draw median (?<adraw>\d+) B")]
    private static partial Regex FrameLine();

    /// <summary>
    /// Matches the "last frame:" line that DesktopHost prints; "(1200 triangles) in 30 draw calls,
    /// 12 shadow casters" gives 1200, 30 and 12.
    /// </summary>
    [GeneratedRegex(@"\((?<tris>\d+) triangles\) in (?<calls>\d+) draw calls, (?<casters>\d+) shadow casters")]
    private static partial Regex LastLine();
}
