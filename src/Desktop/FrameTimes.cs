namespace TitanScope.Desktop;

/// <summary>
/// Real frame times of a window run, for the closing line: rate, mean, p95, p99 and the worst frame.
/// The first frames and the frames around a scene switch pay for loading, uploads and shader compiles
/// and say nothing about steady play, so they are left out.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Frames left out after the start and after each scene switch.</summary>
    public const int SettleFrames = 10;

    private readonly List<double> steady = [];
    private double tick;
    private double draw;
    private double present;
    private readonly List<long> tickBytes = [];
    private readonly List<long> drawBytes = [];
    private readonly List<int> triangles = [];
    private int skip = SettleFrames;
    private int skipped;

    public int Count => steady.Count;

    public int Skipped => skipped;

    /// <summary>A scene was loaded during the frame being measured: leave it and the next few out.</summary>
    public void SceneSwitched() => skip = SettleFrames + 1;

    /// <summary>
    /// One frame's real time, and (optionally) its parts: the engine tick, the drawing calls and the present
    /// (the swap, where a software GL does most of its rasterising).
    /// </summary>
    /// <returns>Whether the frame counted as a steady one.</returns>
    public bool Add(double seconds, double tickSeconds = 0, double drawSeconds = 0, double presentSeconds = 0, long tickAllocated = 0, long drawAllocated = 0, int triangles = 0)
    {
        if (skip > 0)
        {
            skip--;
            skipped++;
            return false;
        }

        if (!double.IsFinite(seconds) || seconds < 0)
        {
            return false;
        }

        steady.Add(seconds);
        tick += tickSeconds;
        draw += drawSeconds;
        present += presentSeconds;
        tickBytes.Add(tickAllocated);
        drawBytes.Add(drawAllocated);
        this.triangles.Add(triangles);
        return true;
    }

    /// <summary>
    /// A steady frame's allocations as the median and p95 of the frames, with the frames that allocated
    /// far more than that (a level's set-up, a texture built once) counted apart, so one big allocation
    /// does not read as a cost of every frame.
    /// </summary>
    public static string Allocations(string name, List<long> bytes)
    {
        if (bytes.Count == 0)
        {
            return $"{name} 0 B";
        }

        var sorted = bytes.Order().ToList();
        var median = sorted[sorted.Count / 2];
        var p95 = sorted[Math.Clamp((int)Math.Ceiling(0.95 * sorted.Count) - 1, 0, sorted.Count - 1)];
        var threshold = Math.Max(64 * 1024, p95 * 4);
        var oneOffs = sorted.Where(b => b > threshold).ToList();
        var text = $"{name} median {median} B, p95 {p95} B";
        return oneOffs.Count == 0 ? text : text + $" ({oneOffs.Count} one-off frames of {oneOffs.Sum() / 1024} KB in all)";
    }

    /// <summary>The value below which the given share of steady frames fall (nearest rank).</summary>
    public double Percentile(double share)
    {
        if (steady.Count == 0)
        {
            return 0;
        }

        var sorted = steady.Order().ToList();
        var rank = (int)Math.Ceiling(share * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    public string Report(int frames, double seconds)
    {
        if (steady.Count == 0)
        {
            return $"frames: {frames} in {seconds:0.00} s; too few steady frames to measure";
        }

        var mean = steady.Average();
        return $"frames: {frames} in {seconds:0.00} s; steady {1.0 / mean:0.0} fps (mean {mean * 1000:0.00} ms, p50 {Percentile(0.5) * 1000:0.00} ms, p95 {Percentile(0.95) * 1000:0.00} ms, "
            + $"p99 {Percentile(0.99) * 1000:0.00} ms, worst {steady.Max() * 1000:0.00} ms; {skipped} loading frames left out; "
            + $"per frame: tick {tick / steady.Count * 1000:0.00} ms, draw {draw / steady.Count * 1000:0.00} ms, present {present / steady.Count * 1000:0.00} ms; "
            + $"allocated per frame: {Allocations("tick", tickBytes)}; {Allocations("draw", drawBytes)}; triangles in view: median {triangles.Order().ElementAt(triangles.Count / 2)})";
    }
}
