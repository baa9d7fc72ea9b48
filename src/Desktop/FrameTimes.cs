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
    private long tickBytes;
    private long drawBytes;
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
    public void Add(double seconds, double tickSeconds = 0, double drawSeconds = 0, double presentSeconds = 0, long tickAllocated = 0, long drawAllocated = 0)
    {
        if (skip > 0)
        {
            skip--;
            skipped++;
            return;
        }

        if (double.IsFinite(seconds) && seconds >= 0)
        {
            steady.Add(seconds);
            tick += tickSeconds;
            draw += drawSeconds;
            present += presentSeconds;
            tickBytes += tickAllocated;
            drawBytes += drawAllocated;
        }
    }

    private long PerFrame(long bytes) => steady.Count == 0 ? 0 : bytes / steady.Count;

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
        return $"frames: {frames} in {seconds:0.00} s; steady {1.0 / mean:0.0} fps (mean {mean * 1000:0.00} ms, p95 {Percentile(0.95) * 1000:0.00} ms, "
            + $"p99 {Percentile(0.99) * 1000:0.00} ms, worst {steady.Max() * 1000:0.00} ms; {skipped} loading frames left out; "
            + $"per frame: tick {tick / steady.Count * 1000:0.00} ms, draw {draw / steady.Count * 1000:0.00} ms, present {present / steady.Count * 1000:0.00} ms; "
            + $"allocated per frame: tick {PerFrame(tickBytes)} B, draw {PerFrame(drawBytes)} B)";
    }
}
