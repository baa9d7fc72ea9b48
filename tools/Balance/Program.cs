/*
 * Plays a batch of seeded games at once and leaves CSV files, plots and a report in the output
 * folder. Main reads the options and hands them to Run, which plays the games in parallel under a
 * progress display. Only when they have all ended does it write the files, print a summary table
 * and choose the exit code. The games array ties the steps together: slot i holds the game of seed
 * i + 1.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using TitanScope.Runners;

namespace TitanScope.Balance;

/// <summary>
/// Plays seeded autoplay campaigns in parallel (one process per seed) and draws what a designer tunes by,
/// per level: tries, shots, gold held against the next damage upgrade's price, and a round's damage against
/// the creatures' hit points; writes report.md for a designer. Change a table, run it again, and watch
/// the curves move.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var levels = new Option<int>("--levels") { Description = "Levels each game plays", DefaultValueFactory = _ => 39 };
        var seeds = new Option<int>("--seeds") { Description = "Games (seeds 1..N), one process each", DefaultValueFactory = _ => 8 };
        var output = new Option<string>("--out") { Description = "Folder for the CSV files and plots", DefaultValueFactory = _ => "balance" };
        var jobs = new Option<int>("--jobs") { Description = "Games run at once", DefaultValueFactory = _ => Environment.ProcessorCount };
        var root = new RootCommand("TitanScope balance simulator") { levels, seeds, output, jobs };
        // The folder is made absolute here, so the data paths handed to the child processes do not
        // depend on their working directory. Run's result becomes the exit code of the program.
        root.SetAction(p => Run(p.GetValue(levels), p.GetValue(seeds), Path.GetFullPath(p.GetValue(output)!), p.GetValue(jobs)));
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// A game that fails by its exit code still gets its CSV, its place in the plots and its table
    /// row; the failure shows in the value returned.
    /// </summary>
    private static int Run(int levels, int seeds, string outDir, int jobs)
    {
        Directory.CreateDirectory(outDir);
        var dll = GameProcess.FindDesktopDll();
        // Each parallel step writes only its own slot, so no lock is needed and the results stay
        // in seed order whichever game ends first.
        var games = new GameRun[seeds];
        var watch = Stopwatch.StartNew();
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                // The bars are made before the games start, because the steps below pick theirs by
                // index. A bar is full when its game has reported as many levels as were asked
                // for.
                var tasks = Enumerable.Range(1, seeds).Select(s => ctx.AddTask($"seed {s}", maxValue: levels)).ToArray();
                // At least one job is forced, since Parallel.For rejects a limit of zero and reads
                // -1 as no limit. Each seed has its own data folder, which GameRun.Play empties,
                // so games running side by side do not share a save.
                Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
                    games[i] = GameRun.Play(dll, i + 1, levels, Path.Combine(outDir, $"data-{i + 1}"), n => tasks[i].Value = n));
            });

        foreach (var g in games)
            g.WriteCsv(Path.Combine(outDir, $"game-{g.Seed}.csv"));
        Plots.Draw(games, outDir);
        File.WriteAllText(Path.Combine(outDir, "report.md"), Report.Write(games, levels));

        var table = new Table().AddColumns("seed", "levels", "wins", "campaign", "most tries", "final gold", "final chapter", "weapons unlocked", "exit");
        foreach (var g in games)
            table.AddRow(g.Seed.ToString(CultureInfo.InvariantCulture), g.Levels.Count.ToString(CultureInfo.InvariantCulture), g.Levels.Count(l => l.Win).ToString(CultureInfo.InvariantCulture),
                g.Summary is { } s ? $"{s.CampaignWon}/{s.CampaignOf}" : "-", g.Summary?.MaxTries.ToString(CultureInfo.InvariantCulture) ?? "-",
                g.Levels.LastOrDefault()?.Gold.ToString(CultureInfo.InvariantCulture) ?? "-", g.Levels.LastOrDefault()?.Chapter.ToString(CultureInfo.InvariantCulture) ?? "-",
                g.Unlocks.Count.ToString(CultureInfo.InvariantCulture), g.ExitCode.ToString(CultureInfo.InvariantCulture));
        AnsiConsole.Write(table);
        AnsiConsole.WriteLine($"{seeds} games in {watch.Elapsed.TotalSeconds:0} s; CSV, plots and report.md in {outDir}");
        // Success needs each game to exit with 0 and to have printed exactly the levels asked for:
        // with 39 asked, a game that stops after 38 makes the result 1 even if it exited cleanly.
        // Lost levels do not count against it.
        return games.All(g => g.ExitCode == 0 && g.Levels.Count == levels) ? 0 : 1;
    }
}
