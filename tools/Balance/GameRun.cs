/*
 * Runs one headless autoplay game as a child process and turns what it prints into lists of levels
 * and unlocks. Play is the way in: it clears the data folder, starts the game, parses its output
 * until the stream ends, then records the exit code. WriteCsv saves the levels afterwards, and the
 * plots and report read the same lists.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using TitanScope.Runners;

namespace TitanScope.Balance;

/// <summary>One seeded autoplay game: its finished levels and weapon unlocks, read from its output.</summary>
public sealed class GameRun
{
    public int Seed { get; private init; }

    /// <summary>
    /// Kept in the order the game printed them; readers take the last entry as the state the game
    /// ended in.
    /// </summary>
    public List<LevelLine> Levels { get; } = [];

    public List<UnlockLine> Unlocks { get; } = [];

    /// <summary>The run's summary line, once it has printed one.</summary>
    public SummaryLine? Summary { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>
    /// Blocks until the game has exited. The data folder is deleted with all it holds, so it must
    /// belong to this game alone; otherwise an earlier save would carry over into the run.
    /// </summary>
    public static GameRun Play(string dll, int seed, int levels, string dataDir, Action<int> progress)
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
        var run = new GameRun { Seed = seed };
        var s = seed.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(GameProcess.StartInfo(dll, ["--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", s, "--data-dir", dataDir]))!;
        // Drains the error stream in the background, its text unused: if nobody read it, a full
        // pipe would block the game while this thread waits on its output.
        p.StandardError.ReadToEndAsync();
        // ReadLine gives null once the output is closed, which ends the loop; lines that none of
        // the three parsers accept are passed over.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (LevelLine.TryParse(line) is { } l)
            {
                run.Levels.Add(l);
                progress(run.Levels.Count);
            }
            else if (UnlockLine.TryParse(line) is { } u)
            {
                run.Unlocks.Add(u);
            }
            else if (SummaryLine.TryParse(line) is { } summary)
            {
                run.Summary = summary;
            }
        }

        // The output can close before the process has ended, and ExitCode may only be read after
        // it has.
        p.WaitForExit();
        run.ExitCode = p.ExitCode;
        return run;
    }

    public void WriteCsv(string path)
    {
        // The header and the row below list the same fourteen columns in the same order; change
        // them together.
        var sb = new StringBuilder("level,key,style,result,tries,shots,kills,gold,chapter,frames,weapon,damage_level,round,enemy_hp\n");
        foreach (var l in Levels)
            sb.Append(CultureInfo.InvariantCulture, $"{l.Level},{l.Key},{l.Style},{(l.Win ? "win" : "lose")},{l.Tries},{l.Shots},{l.Kills},{l.Gold},{l.Chapter},{l.Frames},{l.Weapon},{l.DamageLevel},{l.Round},{l.EnemyHp}\n");
        File.WriteAllText(path, sb.ToString());
    }
}
