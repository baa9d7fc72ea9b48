using System.Collections.Concurrent;
using System.Globalization;

namespace TitanScope.Runners;

/// <summary>
/// Runs many fuzzing seeds of the game headless in parallel processes and lists the failing ones. Each
/// process plays a batch of seeds one after another, each a fresh game on its own save, so start-up is
/// paid once a batch rather than once a seed.
/// </summary>
public static class FuzzRunner
{
    public sealed record Failure(int Seed, string Output);

    public static IReadOnlyList<Failure> Run(string dll, int firstSeed, int seeds, int frames, int jobs, string workDir, TextWriter progress, int seedsPerProcess = 1)
    {
        var failures = new ConcurrentBag<Failure>();
        var done = 0;
        var batch = Math.Max(1, seedsPerProcess);
        var starts = Enumerable.Range(0, (seeds + batch - 1) / batch).Select(b => firstSeed + (b * batch)).ToList();
        Parallel.ForEach(starts, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, start =>
        {
            var count = Math.Min(batch, firstSeed + seeds - start);
            var data = Path.Combine(workDir, "from-" + start.ToString(CultureInfo.InvariantCulture));
            string[] args = count == 1
                ? ["--headless", "--fuzz", Text(start), "--fuzz-frames", Text(frames), "--seed", Text(start), "--data-dir", data]
                : ["--headless", "--fuzz", Text(start), "--fuzz-seeds", Text(count), "--fuzz-frames", Text(frames), "--data-dir", data];
            var (code, output) = GameProcess.Run(dll, args, TimeSpan.FromMinutes(2) + TimeSpan.FromSeconds(30 * count));
            var failed = Failed(output, start, count, code);
            foreach (var f in failed)
                failures.Add(f);
            if (failed.Count == 0)
                TryDelete(data);
            var n = Interlocked.Add(ref done, count);
            lock (progress)
                progress.WriteLine($"fuzz: {n}/{seeds} seeds, {failures.Count} failing");
        });
        return [.. failures.OrderBy(f => f.Seed)];
    }

    /// <summary>The seeds of a batch that failed, each with what it printed; a process that died or hung fails the seeds it never reported.</summary>
    public static List<Failure> Failed(string output, int start, int count, int code)
    {
        var failures = new List<Failure>();
        var reported = new HashSet<int>();
        var lines = output.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (Seed(lines[i], "fuzz ok seed=") is int ok)
            {
                reported.Add(ok);
            }
            else if (Seed(lines[i], "fuzz FAILED seed=") is int bad)
            {
                reported.Add(bad);
                var end = i + 1;
                while (end < lines.Length && (lines[end].StartsWith("  ", StringComparison.Ordinal) || lines[end].StartsWith("last ", StringComparison.Ordinal)))
                    end++;
                failures.Add(new Failure(bad, string.Join('\n', lines[i..end])));
            }
        }

        for (var s = start; s < start + count; s++)
        {
            if (!reported.Contains(s))
                failures.Add(new Failure(s, $"the game exited with {code} before it reported this seed:\n{output}"));
        }

        return failures;
    }

    private static int? Seed(string line, string prefix)
    {
        if (!line.StartsWith(prefix, StringComparison.Ordinal))
            return null;
        var rest = line.AsSpan(prefix.Length);
        var end = rest.IndexOfAny(' ', ':');
        return int.TryParse(end < 0 ? rest : rest[..end], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : null;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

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
