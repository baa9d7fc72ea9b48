using System.Globalization;
using System.Text.RegularExpressions;
using TitanScope.Bench.Rendering;
using TitanScope.Runners;

namespace TitanScope.Bench.Game;

/// <summary>
/// Every style's busiest level played by the autoplayer in the real window under Xvfb, uncapped, at 1280×720
/// and 1920×1080 with shadows high and off, the game advancing 1/60 s a frame so every run shows the same
/// moments whatever the machine's load: the frame-time percentiles, where the frame goes pass by pass (a
/// second, shorter run that waits for the GPU after each pass), the triangles and draw calls, and the floor
/// program drawn with the same triangles in the same window right after, as a ratio. Set
/// TITANSCOPE_BENCH_LEVELS to a comma list of map names to play others, TITANSCOPE_BENCH_FRAMES for the
/// run length (default 900), TITANSCOPE_BENCH_WINDOWS and TITANSCOPE_BENCH_SHADOWS for fewer window sizes
/// ("1280x720") and shadow settings ("high"), TITANSCOPE_GAME_DLL to measure another build of the game (an older one, say).
/// </summary>
public sealed partial class RenderLevelBench : IBenchSuite
{
    private static readonly string[] Busiest = ["map_city_boss", "map_forest_2", "map_desert_boss", "map_snow_boss"];

    public string Name => "render-level";

    public void Run(TextWriter output)
    {
        if (!WindowRun.Available)
        {
            output.WriteLine("skipped: xvfb-run is not installed (apt-get install xvfb xauth)");
            return;
        }

        var dll = Environment.GetEnvironmentVariable("TITANSCOPE_GAME_DLL") is { Length: > 0 } other ? other : GameProcess.FindDesktopDll();
        var maps = Path.Combine(Path.GetDirectoryName(dll)!, "assets", "maps");
        var levels = Environment.GetEnvironmentVariable("TITANSCOPE_BENCH_LEVELS") is { Length: > 0 } list ? list.Split(',') : Busiest;
        var sizes = Environment.GetEnvironmentVariable("TITANSCOPE_BENCH_WINDOWS") is { Length: > 0 } w ? w.Split(',') : ["1280x720", "1920x1080"];
        var shadowSettings = Environment.GetEnvironmentVariable("TITANSCOPE_BENCH_SHADOWS") is { Length: > 0 } q ? q.Split(',') : ["high", "off"];
        var frames = Environment.GetEnvironmentVariable("TITANSCOPE_BENCH_FRAMES") ?? "900";
        output.WriteLine($"load average at the start: {WindowRun.LoadAverage()}");
        output.WriteLine("| level | window | shadows | p50 ms | p95 ms | p99 ms | passes ms: shadow / sky / opaque / transparent / world / ui / present | triangles | draw calls | floor p50 / p95 ms | game ÷ floor p50 / p95 |");
        output.WriteLine("|---|---|---|---:|---:|---:|---|---:|---:|---:|---:|");
        foreach (var level in levels)
        {
            foreach (var size in sizes)
            {
                foreach (var shadows in shadowSettings)
                {
                    string[] game = ["dotnet", dll, "--autoplay", "--fixed-step", "--map", Path.Combine(maps, level + ".json"), "--window", size, "--uncapped", "--shadows", shadows, "--seed", "3",
                        "--data-dir", Path.Combine(Path.GetTempPath(), "titanscope-render-bench-" + level)];
                    var log = WindowRun.Run(size, [.. game, "--frames", frames], TimeSpan.FromMinutes(10));
                    var f = FrameLine().Match(log);
                    var calls = CallsLine().Match(log);
                    if (!f.Success)
                    {
                        output.WriteLine($"| {level} | {size} | {shadows} | no frame report: {log.Split('\n').FirstOrDefault()?.Trim()} |");
                        continue;
                    }

                    var split = PassLine().Match(WindowRun.Run(size, [.. game, "--frames", "300", "--pass-times"], TimeSpan.FromMinutes(5)));
                    var passes = split.Success ? string.Join(" / ", split.Groups["v"].Captures.Select(c => c.Value)) : "-";
                    var triangles = int.Parse(f.Groups["tris"].Value, CultureInfo.InvariantCulture);
                    var floor = WindowRun.Floor(size, Math.Max(12, triangles));
                    var p50 = WindowRun.Number(f.Groups["p50"].Value);
                    var p95 = WindowRun.Number(f.Groups["p95"].Value);
                    var floorText = floor is { } fl ? string.Create(CultureInfo.InvariantCulture, $"{fl.P50:0.0} / {fl.P95:0.0}") : "failed";
                    var ratio = floor is { } r ? string.Create(CultureInfo.InvariantCulture, $"{p50 / r.P50:0.00} / {p95 / r.P95:0.00}") : "-";
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {level} | {size} | {shadows} | {p50:0.0} | {p95:0.0} | {f.Groups["p99"].Value} | {passes} | {triangles} | {(calls.Success ? calls.Groups["calls"].Value : "?")} | {floorText} | {ratio} |"));
                }
            }
        }

        output.WriteLine();
        output.WriteLine($"load average at the end: {WindowRun.LoadAverage()}. The pass split comes from a separate 300-frame run that waits for the GPU after each pass;");
        output.WriteLine("the floor is one mesh of the game's median triangles in view, plainly lit, one draw call, in the same window.");
    }

    [GeneratedRegex(@"p50 (?<p50>[\d.]+) ms, p95 (?<p95>[\d.]+) ms, p99 (?<p99>[\d.]+) ms.*triangles in view: median (?<tris>\d+)")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"in (?<calls>\d+) draw calls")]
    private static partial Regex CallsLine();

    [GeneratedRegex(@"passes \(ms per frame\):(?: \w+ (?<v>[\d.]+),?)+")]
    private static partial Regex PassLine();
}
