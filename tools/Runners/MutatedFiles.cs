using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TitanScope.Runners;

/// <summary>
/// Feeds the game damaged files the way a player or a map author could: a mutated copy of a shipped map
/// through --map, and a mutated remote.json in the data folder. Each must end within its time, with a
/// clear refusal (exit 2 and a message) or by playing; never a hang, a crash or a stack trace. A mutated
/// remote.json must never stop the game from playing on its defaults.
/// </summary>
public static partial class MutatedFiles
{
    public const string RemoteSource = """{ "Mix2": "C", "InterLvlEnd": 2, "DeathAnim": "A", "ads_gap": "30", "pax_channel": "storeC", "flag": true }""";

    public sealed record Outcome(int Seed, string Kind, string What, string Verdict, string? Problem, double Seconds);

    public static List<Outcome> Run(string dll, string assetsDir, int files, int firstSeed, int jobs, string workDir, TextWriter progress)
    {
        var maps = Directory.GetFiles(Path.Combine(assetsDir, "maps"), "map_*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var outcomes = new ConcurrentBag<Outcome>();
        var done = 0;
        Directory.CreateDirectory(workDir);
        Parallel.For(firstSeed, firstSeed + files, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, seed =>
        {
            var o = One(dll, maps, seed, Path.Combine(workDir, "seed-" + seed.ToString(CultureInfo.InvariantCulture)));
            outcomes.Add(o);
            var n = Interlocked.Increment(ref done);
            if (n % Math.Max(1, files / 20) == 0 || n == files)
            {
                lock (progress)
                    progress.WriteLine($"mutated files: {n}/{files}, {outcomes.Count(x => x.Problem is not null)} failing");
            }
        });
        return [.. outcomes.OrderBy(o => o.Seed)];
    }

    public static Outcome One(string dll, IReadOnlyList<string> maps, int seed, string dir)
    {
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var asMap = seed % 2 == 0;
        string[] args;
        string file;
        string what;
        if (asMap)
        {
            var source = maps[new Random(seed).Next(maps.Count)];
            file = Path.Combine(dir, Path.GetFileName(source));
            File.WriteAllBytes(file, Mutator.Mutate(File.ReadAllText(source), seed, out what));
            what = Path.GetFileName(source) + ": " + what;
            args = ["--headless", "--frames", "120", "--data-dir", data, "--map", file];
        }
        else
        {
            file = Path.Combine(data, "remote.json");
            File.WriteAllBytes(file, Mutator.Mutate(RemoteSource, seed, out what));
            args = ["--headless", "--frames", "120", "--data-dir", data];
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (code, output) = GameProcess.Run(dll, args, TimeSpan.FromSeconds(90));
        var seconds = clock.Elapsed.TotalSeconds;
        var (verdict, problem) = Judge(asMap, code, output);
        if (problem is null)
        {
            TryDelete(dir);
        }
        else
        {
            File.WriteAllText(Path.Combine(dir, "output.txt"), output);
        }

        return new Outcome(seed, asMap ? "map" : "remote.json", what, verdict, problem, seconds);
    }

    /// <summary>What the run did (played, refused) and what was wrong with it, if anything.</summary>
    public static (string Verdict, string? Problem) Judge(bool asMap, int code, string output)
    {
        if (code == -1)
            return ("hung", "did not end within 90 s");
        if (output.Contains("Unhandled exception", StringComparison.Ordinal) || StackLine().IsMatch(output))
            return ("crashed", "printed a stack trace");
        if (code == 0 && output.Contains("headless: 120 frames", StringComparison.Ordinal))
            return asMap || !output.Contains("[Error]", StringComparison.Ordinal) ? ("played", null) : ("played", "logged an error for a remote.json the game should only warn about");
        if (asMap && code == 2 && output.Contains("titanscope: ", StringComparison.Ordinal))
            return ("refused", null);
        return ("failed", $"exit code {code} without a clear refusal");
    }

    [GeneratedRegex(@"^\s+at [\w.`<>+\[\],]+\(", RegexOptions.Multiline)]
    private static partial Regex StackLine();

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
