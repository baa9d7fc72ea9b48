/*
 * Command line for the runners: Main builds one subcommand per kind of run, and each factory
 * method ties its options to an action that starts the matching runner. The crash, fuzz and mutate
 * actions find the game's DLL, run, print each problem and then a summary, and return 0 only when
 * nothing failed, else 1. That number becomes the exit code of the process, so scripts can rely on
 * it.
 */
using System.CommandLine;
using System.Globalization;

namespace TitanScope.Runners;

/// <summary>Long runs of the real game: crash survival, input fuzzing, soak.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("TitanScope runners: long runs of the real game that look for what short tests miss");
        root.Subcommands.Add(CrashCommand());
        root.Subcommands.Add(FuzzCommand());
        root.Subcommands.Add(SoakCommand());
        root.Subcommands.Add(MutateCommand());
        return root.Parse(args).Invoke();
    }

    private static Command CrashCommand()
    {
        var kills = new Option<int>("--kills") { Description = "How many times to kill the game", DefaultValueFactory = _ => 200 };
        var seed = new Option<int>("--seed") { Description = "Seed of the kill moments", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Data folder to play in (default: a new temporary one)" };
        // Bounds random kills only. The moment is 0.3 s plus a random share of the rest, so with
        // 15 a draw of 0.5 kills after 7.65 s; kills aimed at a screen wait for that screen
        // instead.
        var most = new Option<double>("--max-seconds") { Description = "Latest kill moment after a start, in seconds (levels take about 2 s headless)", DefaultValueFactory = _ => 15.0 };
        // When unset, about a fifth of the kills still aim at win, lose or coins. When set, every
        // kill waits up to 120 s for this screen, and one that does not show it counts as a
        // problem.
        var on = new Option<string?>("--kill-on") { Description = "Kill as soon as this screen shows (home, play, win, lose, coins) instead of at a random moment" };
        var cmd = new Command("crash", "Kill autoplay with SIGKILL at random moments and check the saves survive") { kills, seed, dataDir, most, on };
        cmd.SetAction(p =>
        {
            // The process id keeps runs going on at the same time in separate folders. A folder
            // given by the user is not emptied: play goes on from the save it holds.
            var dir = p.GetValue(dataDir) ?? Path.Combine(Path.GetTempPath(), "titanscope-crash-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            var r = CrashSurvival.Run(GameProcess.FindDesktopDll(), dir, p.GetValue(kills), p.GetValue(seed), Console.Out, maxSeconds: p.GetValue(most), killOn: p.GetValue(on));
            foreach (var problem in r.Problems)
                Console.WriteLine("PROBLEM: " + problem);
            Console.WriteLine($"crash: {r.Kills} kills ({string.Join(", ", r.Screens.Select(s => $"{s.Value} on {s.Key}"))}), {r.Failures} problems; progress {r.First} → {r.Last}");
            // Failures counts problems, not kills: one kill can add several, and an unreadable
            // store before the first start adds one too.
            return r.Failures == 0 ? 0 : 1;
        });
        return cmd;
    }

    private static Command FuzzCommand()
    {
        var seeds = new Option<int>("--seeds") { Description = "How many seeds", DefaultValueFactory = _ => 10_000 };
        var first = new Option<int>("--first-seed") { Description = "The first seed", DefaultValueFactory = _ => 1 };
        var frames = new Option<int>("--frames") { Description = "Frames per seed", DefaultValueFactory = _ => 3000 };
        var jobs = new Option<int>("--jobs") { Description = "Games run at once", DefaultValueFactory = _ => Environment.ProcessorCount };
        // The last batch takes what is left: 45 seeds in batches of 20 make processes of 20, 20
        // and 5. A larger batch saves start-ups but lets a hang last longer, since the time limit
        // is 2 minutes plus 30 s a seed, 12 minutes for 20.
        var batch = new Option<int>("--seeds-per-process") { Description = "Seeds one game process plays one after another", DefaultValueFactory = _ => 20 };
        var cmd = new Command("fuzz", "Run seeded random input on every screen and list the seeds that fail") { seeds, first, frames, jobs, batch };
        cmd.SetAction(p =>
        {
            var work = Path.Combine(Path.GetTempPath(), "titanscope-fuzz-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            // Progress goes to standard error, which leaves standard output to the results.
            var failures = FuzzRunner.Run(GameProcess.FindDesktopDll(), p.GetValue(first), p.GetValue(seeds), p.GetValue(frames), p.GetValue(jobs), work, Console.Error, p.GetValue(batch));
            // A process that dies fails every seed it had not yet reported, so one crash can show
            // up here as several seeds with the same output.
            foreach (var f in failures)
            {
                Console.WriteLine($"--- seed {f.Seed} failed:");
                Console.WriteLine(f.Output.TrimEnd());
            }

            Console.WriteLine($"fuzz: {p.GetValue(seeds)} seeds of {p.GetValue(frames)} frames, {failures.Count} failing{(failures.Count > 0 ? ": " + string.Join(' ', failures.Select(f => f.Seed)) : string.Empty)}");
            return failures.Count == 0 ? 0 : 1;
        });
        return cmd;
    }

    private static Command MutateCommand()
    {
        // Even seeds damage a map and odd ones remote.json, so the default 2000 files are 1000 of
        // each.
        var files = new Option<int>("--files") { Description = "How many mutated files (maps and remote.json, alternately)", DefaultValueFactory = _ => 2000 };
        var first = new Option<int>("--first-seed") { Description = "The first mutation seed", DefaultValueFactory = _ => 1 };
        var jobs = new Option<int>("--jobs") { Description = "Games run at once", DefaultValueFactory = _ => Environment.ProcessorCount };
        var cmd = new Command("mutate", "Feed the game seeded damaged maps (--map) and remote.json files and check it refuses or plays, never hangs or crashes") { files, first, jobs };
        cmd.SetAction(p =>
        {
            var work = Path.Combine(Path.GetTempPath(), "titanscope-mutate-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            var dll = GameProcess.FindDesktopDll();
            // The maps are read from the assets folder beside the DLL, so the build output must
            // contain it.
            var assets = Path.Combine(Path.GetDirectoryName(dll)!, "assets");
            var outcomes = MutatedFiles.Run(dll, assets, p.GetValue(files), p.GetValue(first), p.GetValue(jobs), work, Console.Error);
            // The folder name must match the one MutatedFiles.Run builds for the seed. Folders of
            // runs without a problem are deleted, so only failing ones are pointed to.
            foreach (var o in outcomes.Where(o => o.Problem is not null))
                Console.WriteLine($"--- seed {o.Seed} ({o.Kind}: {o.What}): {o.Problem}; kept in {Path.Combine(work, "seed-" + o.Seed.ToString(CultureInfo.InvariantCulture))}");
            foreach (var g in outcomes.GroupBy(o => (o.Kind, o.Verdict)).OrderBy(g => g.Key))
                Console.WriteLine(FormattableString.Invariant($"mutate: {g.Key.Kind} {g.Key.Verdict}: {g.Count()} (slowest {g.Max(o => o.Seconds):0.0} s)"));
            // Counted by Problem, not by Verdict: a remote.json run that played but logged an
            // error has the verdict "played" and still fails.
            var failing = outcomes.Count(o => o.Problem is not null);
            Console.WriteLine($"mutate: {outcomes.Count} files, {failing} failing");
            return failing == 0 ? 0 : 1;
        });
        return cmd;
    }

    private static Command SoakCommand()
    {
        var levels = new Option<int>("--levels") { Description = "Levels to play in one process", DefaultValueFactory = _ => 1000 };
        var cmd = new Command("soak", "Play many levels in one process and watch memory, objects, timers and pools stay flat") { levels };
        // Soak.Run supplies the exit code itself, so nothing is summed up here.
        cmd.SetAction(p => Soak.Run(p.GetValue(levels), Console.Out));
        return cmd;
    }
}
