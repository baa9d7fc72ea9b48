/*
 * Fills a scene with objects that each carry one Update and one FixedUpdate component, and
 * measures how long a single engine tick takes. Run prints a table with one line per object count,
 * and Measure builds a separate host for each count. The two small behaviours do little work, so
 * the result mostly shows the engine's cost of calling them.
 */
using System.Diagnostics;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;

namespace TitanScope.Bench.Engine;

/// <summary>Cost of one engine tick with many live components, and what a steady tick allocates.</summary>
public sealed class EngineBench : IBenchSuite
{
    public string Name => "engine";

    private sealed class Spinner : GameBehaviour
    {
        private float angle;

        protected override void Update()
        {
            angle += Time.DeltaTime * 30f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }
    }

    private sealed class Stepper : GameBehaviour
    {
        public float Sum;

        protected override void FixedUpdate() => Sum += Time.DeltaTime;
    }

    public void Run(TextWriter output)
    {
        output.WriteLine("| components | objects | tick (µs, median) | tick (µs, p99) | ticks/s | bytes allocated per tick |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|");
        foreach (var count in new[] { 1_000, 10_000 })
        {
            Measure(output, count);
        }

        output.WriteLine();
        output.WriteLine("Each object has an Update component that turns its transform and a FixedUpdate component;");
        output.WriteLine("one tick = 1/60 s of real time with 0.02 s physics steps (some ticks run no step).");
    }

    private static void Measure(TextWriter output, int objects)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        for (var i = 0; i < objects; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Spinner>();
            go.AddComponent<Stepper>();
        }

        // warm up long enough for the JIT to settle on optimised code
        var warm = Stopwatch.StartNew();
        // Warm-up is bounded by wall time, not by ticks. The clock is read once per batch of ten,
        // so the last batch can run past the limit.
        while (warm.ElapsedMilliseconds < 1500)
        {
            host.Tick(10);
        }

        const int ticks = 600;
        var samples = new double[ticks];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < ticks; i++)
        {
            sw.Restart();
            // With 1/60 s ticks and 0.02 s steps, about five ticks in six run a physics step.
            host.Engine.Tick(1.0 / 60.0);
            samples[i] = sw.Elapsed.TotalMicroseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        var median = samples[ticks / 2];
        // Reads element 594 of the 600 sorted samples, so five slower ticks lie above it.
        var p99 = samples[(int)(ticks * 0.99)];
        // Each object has two components, hence the doubling. The rate is derived from the median:
        // 500 µs per tick gives 2,000 ticks per second.
        output.WriteLine($"| {objects * 2:N0} | {objects:N0} | {median:F0} | {p99:F0} | {1e6 / median:N0} | {allocated / (double)ticks:F1} |");
    }
}
