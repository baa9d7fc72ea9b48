using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace TitanScope.Runners;

/// <summary>
/// Kills the game with SIGKILL at random moments while it plays by itself — in the middle of a level, on
/// the win and lose screens, while coins fly — restarts it on the same data folder, and checks every time
/// that the store opens undamaged and that nothing the player had is gone: the chapter, the weapons, the
/// sign-in days, and the gold (with what the upgrades bought) never below what the store held before.
/// The game says which screen it shows ("screen win chapter=3 gold=1840 reward=729"); it is frozen
/// before the kill so the last such line is really the screen that was interrupted, and a kill aimed at a
/// screen has the game stop itself there (--hold-on), so it can never land on the screen after.
/// </summary>
public static class CrashSurvival
{
    public sealed record Result(int Kills, int Failures, Progress First, Progress Last, IReadOnlyList<string> Problems, IReadOnlyDictionary<string, int> Screens);

    /// <summary>
    /// <paramref name="killOn"/>: instead of a random moment, kill as soon as that screen shows ("win").
    /// <paramref name="awaySeconds"/>: before each start, an absence of this long is due, so the start pays
    /// offline gold with its coin flight.
    /// </summary>
    public static Result Run(string dll, string dataDir, int kills, int seed, TextWriter log, double minSeconds = 0.3, double maxSeconds = 15.0, string? killOn = null, double awaySeconds = 900, double aimedShare = 0.2)
    {
        // a result screen lasts a fraction of a second headless: a share of the kills waits for one
        string[] aimed = ["win", "lose", "coins"];
        Directory.CreateDirectory(dataDir);
        var random = new Random(seed);
        var problems = new List<string>();
        var screens = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var (first, firstProblem) = Progress.Read(dataDir);
        if (firstProblem is not null)
            problems.Add($"before the first start: {firstProblem}");
        var last = first;
        for (var i = 1; i <= kills; i++)
        {
            if (awaySeconds > 0)
                Progress.AwayFor(dataDir, awaySeconds);
            var wait = TimeSpan.FromSeconds(minSeconds + (random.NextDouble() * (maxSeconds - minSeconds)));
            var target = killOn ?? (random.NextDouble() < aimedShare ? aimed[random.Next(aimed.Length)] : null);
            var lines = new List<string>();
            var shown = new ManualResetEventSlim();
            string[] args = ["--headless", "--autoplay", "--data-dir", dataDir, "--seed", (seed + i).ToString(CultureInfo.InvariantCulture)];
            var start = GameProcess.StartInfo(dll, target is null ? args : [.. args, "--hold-on", target]);
            // a held game waits for its input to end: it is ours, and it closes when this run is gone
            start.RedirectStandardInput = true;
            using (var p = new Process { StartInfo = start })
            {
                p.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is null)
                        return;
                    lock (lines)
                        lines.Add(e.Data);
                    if (target is not null && e.Data.StartsWith("screen " + target + " ", StringComparison.Ordinal))
                        shown.Set();
                };
                p.ErrorDataReceived += (_, _) => { };
                p.Start();
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                // the game stops itself on the target screen, so however late this hears of it, it is still there
                var reached = target is null ? !p.WaitForExit(wait) : shown.Wait(TimeSpan.FromSeconds(killOn is null ? 60 : 120)) || killOn is null;
                if (!p.HasExited)
                {
                    // frozen first, so everything it printed before the kill arrives; then SIGKILL: no handler, no flush
                    _ = Stop(p.Id);
                    Thread.Sleep(100);
                    p.Kill(entireProcessTree: true);
                }

                p.WaitForExit();
                if (!reached)
                    problems.Add(target is null ? $"kill {i}: the game ended by itself" : $"kill {i}: the game never showed the {target} screen");
            }

            string[] said;
            lock (lines)
                said = [.. lines];
            var screen = LastScreen(said);
            var name = screen?.Name ?? "start";
            screens[name] = screens.GetValueOrDefault(name) + 1;
            var (now, problem) = Progress.Read(dataDir);
            var at = $"kill {i} after {wait.TotalSeconds:0.00} s on the {name} screen";
            if (problem is not null)
                problems.Add($"{at}: the store reported a problem: {problem}");
            if (Progress.WentBack(last, now) is { } lost)
                problems.Add($"{at}: {lost}");
            if (screen is not null && Kept(screen, PlayStart(said), now, last.Wealth - last.Gold) is { } missing)
                problems.Add($"{at}: {missing}");
            log.WriteLine($"{at}: {now}{(problem is null ? string.Empty : " — " + problem)}");
            last = now;
        }

        return new Result(kills, problems.Count, first, last, problems, screens);
    }

    /// <summary>A screen line: what was shown, the chapter and gold the game held, the won level's reward.</summary>
    public sealed record Screen(string Name, int Chapter, long Gold, long? Reward)
    {
        public static Screen? TryParse(string line)
        {
            if (!line.StartsWith("screen ", StringComparison.Ordinal))
                return null;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            long? Field(string key) => parts.FirstOrDefault(p => p.StartsWith(key + "=", StringComparison.Ordinal)) is { } f &&
                long.TryParse(f.AsSpan(key.Length + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;
            return parts.Length < 2 ? null : new Screen(parts[1], (int)(Field("chapter") ?? 0), Field("gold") ?? 0, Field("reward"));
        }
    }

    private static Screen? LastScreen(IEnumerable<string> lines) => lines.Select(Screen.TryParse).LastOrDefault(s => s is not null);

    /// <summary>The gold at the start of the level the run was in (its last "play" line).</summary>
    private static Screen? PlayStart(IEnumerable<string> lines) => lines.Select(Screen.TryParse).LastOrDefault(s => s?.Name == "play");

    /// <summary>
    /// What the interrupted screen says the save holds: its chapter always (the chapter is saved the moment
    /// it moves); its gold, with what upgrades bought since, on every screen (<paramref name="spentBefore"/>:
    /// what the upgrades had cost at the previous kill, which only grows); its gold itself where nothing can
    /// be bought (a result screen, in play); and on the win screen the level's reward already in that gold.
    /// </summary>
    public static string? Kept(Screen shown, Screen? playStart, Progress stored, long spentBefore)
    {
        if (stored.Chapter < shown.Chapter)
            return $"the chapter {shown.Chapter} the game had reached is not in the save (it holds {stored.Chapter})";
        if (shown.Name is "win" or "lose" or "play" && stored.Gold < shown.Gold)
            return $"the game held {shown.Gold} gold but the save has {stored.Gold}";
        if (stored.Wealth < shown.Gold + spentBefore)
            return $"the game held {shown.Gold} gold and upgrades worth at least {spentBefore}, but the save has {stored.Gold} gold and upgrades worth {stored.Wealth - stored.Gold}";
        if (shown.Name == "win" && shown.Reward is long reward && playStart is not null && shown.Gold < playStart.Gold + reward)
            return $"the won level's {reward} gold was not in the balance on the win screen ({playStart.Gold} before the level, {shown.Gold} after)";
        return null;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int SigStop = 19;

    private static int Stop(int pid) => OperatingSystem.IsLinux() ? SendSignal(pid, SigStop) : 0;
}
