/*
 * Gets the floor program's frame times from WindowRun.Floor for each pairing of two window sizes
 * and three triangle counts, and writes a Markdown row for each. A run without a result becomes a
 * "failed" row and the rest go on.
 */
using System.Globalization;

namespace TitanScope.Bench.Rendering;

/// <summary>The floor program alone: one mesh of plainly lit triangles in one call, at both window sizes.</summary>
public sealed class FloorBench : IBenchSuite
{
    public string Name => "floor";

    public void Run(TextWriter output)
    {
        if (!WindowRun.Available)
        {
            output.WriteLine("skipped: xvfb-run is not installed (apt-get install xvfb xauth)");
            return;
        }

        output.WriteLine("| window | triangles | p50 ms | p95 ms |");
        output.WriteLine("|---|---:|---:|---:|");
        foreach (var size in new[] { "1280x720", "1920x1080" })
        {
            foreach (var triangles in new[] { 0, 40_000, 84_000 })
            {
                // The field is built from boxes of 12 triangles, so a request for 0 is raised to a
                // single box, though its row still says 0.
                var f = WindowRun.Floor(size, Math.Max(12, triangles));
                output.WriteLine(f is { } v
                    ? string.Create(CultureInfo.InvariantCulture, $"| {size} | {triangles} | {v.P50:0.00} | {v.P95:0.00} |")
                    : $"| {size} | {triangles} | failed | |");
            }
        }

        output.WriteLine();
        output.WriteLine($"Load average at the end: {WindowRun.LoadAverage()} (timings under load measure the load: compare ratios taken in one run).");
    }
}
