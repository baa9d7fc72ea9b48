/*
 * Launches the desktop game under xvfb-run for two maps at two window sizes and copies the game's
 * own frame report into a table. The four runs go one after another, each a separate process that
 * plays 1500 frames and exits. Nothing is timed here: the figures are the text of the "frames:"
 * line on the child's standard output.
 */
using System.Diagnostics;
using System.Globalization;
using TitanScope.Runners;

namespace TitanScope.Bench.Game;

/// <summary>
/// The typical and the busiest level played by the autoplayer in the real window under Xvfb, uncapped,
/// at 1280×720 and 1920×1080: frames per second and frame-time percentiles as the game reports them.
/// </summary>
public sealed class RenderLevelBench : IBenchSuite
{
    public string Name => "render-level";

    public void Run(TextWriter output)
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            output.WriteLine("skipped: xvfb-run is not installed (apt-get install xvfb xauth)");
            return;
        }

        var dll = GameProcess.FindDesktopDll();
        // The maps are taken from beside the desktop DLL, not from the source tree.
        var maps = Path.Combine(Path.GetDirectoryName(dll)!, "assets", "maps");
        output.WriteLine("| level | window | the game's frame report |");
        output.WriteLine("|---|---|---|");
        var display = 140;
        foreach (var (label, map) in new[] { ("typical (city 2)", "map_city_2"), ("busiest (city boss)", "map_city_boss") })
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                var size = $"{w}x{h}";
                var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
                // The display number rises with each run, from 140 to 143, so no run reuses the
                // display of the one before.
                foreach (var a in new[] { "-n", (display++).ToString(CultureInfo.InvariantCulture), "-s", $"-screen 0 {size}x24", "dotnet", dll, "--autoplay", "--map", Path.Combine(maps, map + ".json"), "--window", size, "--uncapped", "--frames", "1500", "--data-dir", Path.Combine(Path.GetTempPath(), "titanscope-render-bench") })
                    psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                // Standard error is drained in the background, since a full pipe would block the
                // child while standard output is read.
                p.StandardError.ReadToEndAsync();
                var lines = p.StandardOutput.ReadToEnd().Split('\n');
                p.WaitForExit();
                var report = lines.FirstOrDefault(l => l.StartsWith("frames:", StringComparison.Ordinal)) ?? $"no frame report (exit {p.ExitCode})";
                output.WriteLine($"| {label} | {size} | {report.Trim()} |");
            }
        }
    }
}
