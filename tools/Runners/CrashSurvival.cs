using System.Diagnostics;

namespace TitanScope.Runners;

/// <summary>
/// Kills the game with SIGKILL at random moments while it plays by itself, restarts it on the same data
/// folder, and checks every time that the store opens undamaged and that committed progress never goes back.
/// </summary>
public static class CrashSurvival
{
    public sealed record Result(int Kills, int Failures, Progress First, Progress Last, IReadOnlyList<string> Problems);

    public static Result Run(string dll, string dataDir, int kills, int seed, TextWriter log, double minSeconds = 0.3, double maxSeconds = 4.0)
    {
        Directory.CreateDirectory(dataDir);
        var random = new Random(seed);
        var problems = new List<string>();
        var (first, firstProblem) = Progress.Read(dataDir);
        if (firstProblem is not null)
            problems.Add($"before the first start: {firstProblem}");
        var last = first;
        for (var i = 1; i <= kills; i++)
        {
            var wait = TimeSpan.FromSeconds(minSeconds + (random.NextDouble() * (maxSeconds - minSeconds)));
            using (var p = Process.Start(GameProcess.StartInfo(dll, ["--headless", "--autoplay", "--data-dir", dataDir, "--seed", (seed + i).ToString(System.Globalization.CultureInfo.InvariantCulture)]))!)
            {
                p.StandardOutput.ReadToEndAsync();
                p.StandardError.ReadToEndAsync();
                var exited = p.WaitForExit(wait);
                if (!exited)
                {
                    // Process.Kill sends SIGKILL on Linux: no handler, no flush, no goodbye
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit();
                }
            }

            var (now, problem) = Progress.Read(dataDir);
            if (problem is not null)
                problems.Add($"kill {i} after {wait.TotalSeconds:0.00} s: the store reported a problem: {problem}");
            if (Progress.WentBack(last, now) is { } lost)
                problems.Add($"kill {i} after {wait.TotalSeconds:0.00} s: {lost}");
            log.WriteLine($"kill {i}/{kills} after {wait.TotalSeconds:0.00} s: {now}{(problem is null ? string.Empty : " — " + problem)}");
            last = now;
        }

        return new Result(kills, problems.Count, first, last, problems);
    }
}
