using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// Where a frame's drawing time goes. A GL driver queues work and does it later (a software one mostly at
/// the swap), so when measuring, each pass ends with a wait for the GPU and its time is the time to there.
/// Off, it costs one flag test per pass.
/// </summary>
internal static partial class PassClock
{
    public static readonly string[] Names = ["shadow", "sky", "opaque", "transparent", "world", "ui", "present"];

    private static readonly double[] Totals = new double[Names.Length];
    private static readonly double[] Frame = new double[Names.Length];
    private static long last;
    private static int frames;

    public static bool Enabled { get; set; }

    public enum Pass
    {
        Shadow,
        Sky,
        Opaque,
        Transparent,
        World,
        Ui,
        Present,
    }

    /// <summary>Starts a frame's clock (after the tick, before the first pass).</summary>
    public static void BeginFrame()
    {
        if (!Enabled)
        {
            return;
        }

        Array.Clear(Frame);
        GlFinish();
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>The pass that has just been issued: waits for the GPU to finish it and books its time.</summary>
    public static void End(Pass pass)
    {
        if (!Enabled)
        {
            return;
        }

        GlFinish();
        var now = Stopwatch.GetTimestamp();
        Frame[(int)pass] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }

    /// <summary>The frame was a steady one (not loading): its passes count towards the report.</summary>
    public static void Commit()
    {
        for (var i = 0; i < Totals.Length; i++)
        {
            Totals[i] += Frame[i];
        }

        frames++;
    }

    public static string Report()
    {
        if (!Enabled || frames == 0)
        {
            return string.Empty;
        }

        var parts = Names.Select((n, i) => FormattableString.Invariant($"{n} {Totals[i] / frames:0.00}"));
        return "passes (ms per frame): " + string.Join(", ", parts);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
