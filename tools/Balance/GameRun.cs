/*
 * Plays one game in a child process and turns the lines it prints into level and unlock records.
 * Play fills both lists while the game is running, reports the level count after each finished
 * level and stores the exit code at the end; WriteCsv then writes the levels, without the unlocks.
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

    public List<LevelLine> Levels { get; } = [];

    public List<UnlockLine> Unlocks { get; } = [];

    public int ExitCode { get; private set; }

    public static GameRun Play(string dll, int seed, int levels, string dataDir, Action<int> progress)
    {
        // Progress left by an earlier run in this folder would carry over and spoil the comparison
        // between seeds, so the whole folder is deleted first.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
        var run = new GameRun { Seed = seed };
        var s = seed.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(GameProcess.StartInfo(dll, ["--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", s, "--data-dir", dataDir]))!;
        // Errors are drained in the background and dropped. Left unread, a full pipe could block
        // the game while the loop below waits for its output.
        p.StandardError.ReadToEndAsync();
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
        }

        p.WaitForExit();
        run.ExitCode = p.ExitCode;
        return run;
    }

    public void WriteCsv(string path)
    {
        var sb = new StringBuilder("level,key,style,result,shots,kills,gold,chapter,frames\n");
        foreach (var l in Levels)
            sb.Append(CultureInfo.InvariantCulture, $"{l.Level},{l.Key},{l.Style},{(l.Win ? "win" : "lose")},{l.Shots},{l.Kills},{l.Gold},{l.Chapter},{l.Frames}\n");
        File.WriteAllText(path, sb.ToString());
    }
}
