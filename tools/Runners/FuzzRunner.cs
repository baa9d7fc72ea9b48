/*
 * Plays one game process per seed, from firstSeed up to firstSeed + seeds - 1, and returns those
 * with a non-zero exit code together with their output. Worker threads share the failure bag and
 * the done counter. The bag keeps no order, so failures are sorted by seed at the end.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace TitanScope.Runners;

/// <summary>Runs many fuzzing seeds of the game headless in parallel processes and lists the failing ones.</summary>
public static class FuzzRunner
{
    public sealed record Failure(int Seed, string Output);

    public static IReadOnlyList<Failure> Run(string dll, int firstSeed, int seeds, int frames, int jobs, string workDir, TextWriter progress)
    {
        var failures = new ConcurrentBag<Failure>();
        var done = 0;
        Parallel.For(firstSeed, firstSeed + seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, seed =>
        {
            var data = Path.Combine(workDir, "seed-" + seed.ToString(CultureInfo.InvariantCulture));
            // A game still running after five minutes is killed and comes back with code -1, so a
            // hang counts as a failure. The data folder of a failing seed is kept.
            var (code, output) = GameProcess.Run(dll, ["--headless", "--fuzz", seed.ToString(CultureInfo.InvariantCulture), "--fuzz-frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data], TimeSpan.FromMinutes(5));
            if (code != 0)
                failures.Add(new Failure(seed, output));
            else
                TryDelete(data);
            var n = Interlocked.Increment(ref done);
            // Gives about twenty reports: every 500th of 10,000 seeds. Below 20 seeds the division
            // yields 0, which Max lifts to 1.
            if (n % Math.Max(1, seeds / 20) == 0 || n == seeds)
            {
                lock (progress)
                    progress.WriteLine($"fuzz: {n}/{seeds} seeds, {failures.Count} failing");
            }
        });
        return [.. failures.OrderBy(f => f.Seed)];
    }

    /// <summary>
    /// An IOException, such as a missing folder or a file in use, is ignored so that failed
    /// clean-up does not end the whole run.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
