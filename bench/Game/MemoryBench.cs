/*
 * Plays the game in a child process and samples its resident memory from Linux's /proc whenever
 * its standard output prints a line starting with "level ". The samples pile up in order in one
 * list per run, and the table compares the second with the last. When the game is started through
 * xvfb-run, the process to sample is found by searching /proc and climbing parent ids.
 */
using System.Diagnostics;
using System.Globalization;
using TitanScope.Runners;

namespace TitanScope.Bench.Game;

/// <summary>
/// Resident memory across an autoplayed campaign: the game's VmRSS read each time it reports a finished
/// level, headless and (where Xvfb is) in the window, and the growth from level 2 to the last.
/// <c>TITANSCOPE_BENCH_LEVELS</c> sets the number of levels (20).
/// </summary>
public sealed class MemoryBench : IBenchSuite
{
    public string Name => "memory";

    public void Run(TextWriter output)
    {
        // An unset, unreadable or below-2 value gives 20; at least two levels are needed because
        // the growth starts from the second sample.
        var levels = int.TryParse(Environment.GetEnvironmentVariable("TITANSCOPE_BENCH_LEVELS"), CultureInfo.InvariantCulture, out var n) && n >= 2 ? n : 20;
        var dll = GameProcess.FindDesktopDll();
        output.WriteLine("| where | after level 2 (MB) | after level " + levels.ToString(CultureInfo.InvariantCulture) + " (MB) | growth |");
        output.WriteLine("|---|---:|---:|---:|");
        Measure(output, "headless", "dotnet", [dll, "--headless"], levels);
        if (Rendering.WindowRun.Available)
            Measure(output, "window 1280x720", "xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "dotnet", dll], levels);
    }

    private static void Measure(TextWriter output, string label, string file, string[] prefix, int levels)
    {
        // Each run gets an empty data folder, deleted after the game exits, so no saved progress
        // carries over between runs.
        var data = Directory.CreateTempSubdirectory("titanscope-memory-bench-").FullName;
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in prefix.Concat(["--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data]))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Drains standard error in the background; otherwise a full pipe could block the game
        // while this thread waits on standard output.
        _ = p.StandardError.ReadToEndAsync();
        var rss = new List<double>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("level ", StringComparison.Ordinal) && ResidentMegabytes(GameProcessId(p)) is { } mb)
                rss.Add(mb);
        }

        p.WaitForExit();
        Directory.Delete(data, recursive: true);
        if (rss.Count < 2)
        {
            output.WriteLine($"| {label} | failed | failed | |");
            return;
        }

        // Growth is last over second, minus one: 300 MB rising to 330 MB prints +10%.
        output.WriteLine(FormattableString.Invariant($"| {label} | {rss[1]:0} | {rss[^1]:0} | {(rss[^1] / rss[1]) - 1:+0%;-0%} |"));
    }

    // under xvfb-run the game is a grandchild: the newest dotnet process below the one started
    private static int GameProcessId(Process started)
    {
        if (started.ProcessName == "dotnet")
            return started.Id;
        // If no process matches, -1 is returned; /proc/-1 doesn't exist, so the memory read yields
        // null and no sample is added.
        var best = -1;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid) || pid < started.Id)
                continue;
            try
            {
                var cmd = File.ReadAllText(Path.Combine(dir, "cmdline"));
                // Arguments in cmdline are separated by NUL, so the prefix demands a first
                // argument of exactly "dotnet". The xvfb-run wrapper also carries --autoplay but
                // doesn't start that way.
                if (cmd.StartsWith("dotnet\0", StringComparison.Ordinal) && cmd.Contains("--autoplay", StringComparison.Ordinal) && IsBelow(pid, started.Id))
                    best = Math.Max(best, pid);
            }
            catch (IOException)
            {
            }
        }

        return best;
    }

    private static bool IsBelow(int pid, int ancestor)
    {
        // Climbs at most eight parents and stops at pid 1; the return after the loop checks the
        // last pid reached.
        for (var i = 0; i < 8 && pid > 1; i++)
        {
            if (pid == ancestor)
                return true;
            pid = ParentOf(pid);
        }

        return pid == ancestor;
    }

    private static int ParentOf(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name sits in parentheses and may itself contain spaces or parentheses, so
        // the split starts after the last one. "812 (dotnet) S 790 ..." leaves "S", "790", and
        // field 1 is the parent, 790.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[1], CultureInfo.InvariantCulture);
    }

    private static double? ResidentMegabytes(int pid)
    {
        try
        {
            var rss = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            // The figure is in kB: 204800 becomes 200 MB. The result is null when the line is
            // missing or the process has already gone.
            return rss is null ? null : double.Parse(rss.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
