/*
 * Measures start-up by launching the game repeatedly with a start-up probe and reading the
 * "startup " line it prints. Run first publishes two self-contained builds, then passes each way
 * of starting to Measure, which launches it five times and prints one row. A build that fails to
 * publish comes back as null from Publish and gets no row. First-frame times come from the game's
 * line, while interactive times come from a stopwatch in this process.
 */
using System.Diagnostics;
using System.Globalization;
using TitanScope.Runners;

namespace TitanScope.Bench.Game;

/// <summary>
/// Start-up as a player feels it: process start to the first frame and to the home screen taking clicks,
/// for `dotnet run`, the built DLL, and the player's build (self-contained, with and without ReadyToRun).
/// The player's builds are made by this suite with the README's publish command.
/// </summary>
public sealed class StartupBench : IBenchSuite
{
    private const int Runs = 5;

    public string Name => "startup";

    public void Run(TextWriter output)
    {
        var root = RepoRoot();
        var dist = Path.Combine(Path.GetTempPath(), "titanscope-startup-bench");
        var r2r = Publish(root, Path.Combine(dist, "r2r"), readyToRun: true);
        var jit = Publish(root, Path.Combine(dist, "jit"), readyToRun: false);
        var dll = GameProcess.FindDesktopDll();

        output.WriteLine("| how it starts | first frame (median ms) | home interactive (median ms) | worst interactive (ms) |");
        output.WriteLine("|---|---|---|---|");
        // The closing "--" ends the options of dotnet run, so the probe arguments that Measure
        // appends reach the game.
        Measure(output, "dotnet run --project src/Desktop", "dotnet", ["run", "--project", Path.Combine(root, "src", "Desktop"), "-c", "Release", "--"], root);
        Measure(output, "dotnet TitanScope.Desktop.dll", "dotnet", [dll], Path.GetDirectoryName(dll)!);
        if (jit is not null)
            Measure(output, "player's build, JIT only", jit, [], Path.GetDirectoryName(jit)!);
        if (r2r is not null)
            Measure(output, "player's build, ReadyToRun", r2r, [], Path.GetDirectoryName(r2r)!);
    }

    private static void Measure(TextWriter output, string label, string file, string[] prefix, string workDir)
    {
        var first = new List<double>();
        var ready = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            // The folder name depends only on the run index, so the ways of starting share the
            // same five data folders.
            var data = Path.Combine(Path.GetTempPath(), "titanscope-startup-data-" + i.ToString(CultureInfo.InvariantCulture));
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir };
            foreach (var a in prefix.Concat(["--headless", "--startup-probe", "--data-dir", data]))
                psi.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEndAsync();
            string? line;
            // Skips other output until the probe line arrives; a null line means the output ended
            // without one.
            while ((line = p.StandardOutput.ReadLine()) is not null && !line.StartsWith("startup ", StringComparison.Ordinal))
            {
            }

            // Taken before WaitForExit, so the time the process needs to shut down is not counted.
            var total = watch.Elapsed.TotalMilliseconds;
            p.WaitForExit();
            // Without a probe line the run adds to neither list.
            if (line is null)
                continue;

            // the first frame is the game's own reading from its process start (for `dotnet run` that leaves out
            // the build check before it); the interactive time is the runner's clock from the launch
            var fields = line.Split(' ').Skip(1).Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
            // A line such as "startup first-frame=120 interactive=300" has become two fields here.
            // A first-frame value that does not parse is left out without failing the run.
            if (double.TryParse(fields["first-frame"], NumberStyles.Float, CultureInfo.InvariantCulture, out var ff))
                first.Add(ff);
            // A run that never became interactive keeps its first-frame reading but adds nothing
            // to the interactive times.
            if (fields["interactive"] == "never")
                continue;
            ready.Add(total);
        }

        // Ready must hold a value before the row is written, because Max throws on an empty list.
        if (ready.Count == 0)
        {
            output.WriteLine($"| {label} | failed | failed | |");
            return;
        }

        output.WriteLine(FormattableString.Invariant($"| {label} | {Median(first):0} | {Median(ready):0} | {ready.Max():0} |"));
    }

    /// <summary>
    /// Returns the path of the published executable, or null unless the command exits with 0 and
    /// the file exists.
    /// </summary>
    private static string? Publish(string root, string outDir, bool readyToRun)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in new[] { "publish", "src/Desktop", "-c", "Release", "-r", "linux-x64", "--self-contained", "-p:PublishReadyToRun=" + (readyToRun ? "true" : "false"), "-o", outDir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading to the end keeps the output pipe from filling up and stalling the publish.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var exe = Path.Combine(outDir, "TitanScope.Desktop");
        return p.ExitCode == 0 && File.Exists(exe) ? exe : null;
    }

    /// <summary>
    /// Takes the element at Count / 2 after sorting: the third of five, or the upper of the middle
    /// two when there are four. An empty list gives NaN.
    /// </summary>
    private static double Median(List<double> xs)
    {
        if (xs.Count == 0)
            return double.NaN;
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>
    /// Looks for the folder with TitanScope.slnx from the program's folder upwards and falls back
    /// to the current directory.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TitanScope.slnx")))
                return dir.FullName;
        }

        return Directory.GetCurrentDirectory();
    }
}
