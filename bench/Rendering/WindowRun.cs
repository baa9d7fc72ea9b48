using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TitanScope.Bench.Rendering;

/// <summary>
/// Runs a program in its own Xvfb window and hands back what it printed. Set TITANSCOPE_BENCH_CPUS (a
/// taskset list such as "8-14") to pin the runs to the same cores, so the game and the floor share a machine
/// the same way.
/// </summary>
public static partial class WindowRun
{
    public static bool Available => File.Exists("/usr/bin/xvfb-run");

    public static string Run(string size, IEnumerable<string> command, TimeSpan timeout, IReadOnlyDictionary<string, string>? env = null)
    {
        var cpus = Environment.GetEnvironmentVariable("TITANSCOPE_BENCH_CPUS");
        var psi = new ProcessStartInfo(cpus is { Length: > 0 } ? "taskset" : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (cpus is { Length: > 0 })
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(cpus);
            psi.ArgumentList.Add("xvfb-run");
        }

        foreach (var a in new[] { "-a", "-s", $"-screen 0 {size}x24" }.Concat(command))
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }

        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return "timed out";
        }

        return stdout.Result;
    }

    /// <summary>The floor program's p50 and p95 for this many triangles in this window.</summary>
    public static (double P50, double P95)? Floor(string size, int triangles, int frames = 300)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "TitanScope.Bench.dll");
        var text = Run(size, ["dotnet", bench, FloorWindow.Verb, triangles.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromMinutes(3),
            new Dictionary<string, string> { ["TITANSCOPE_FLOOR_WINDOW"] = size });
        var m = FloorLine().Match(text);
        return m.Success ? (Number(m.Groups["p50"].Value), Number(m.Groups["p95"].Value)) : null;
    }

    public static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    public static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ').FirstOrDefault() ?? "?";
        }
        catch (IOException)
        {
            return "?";
        }
    }

    [GeneratedRegex(@"floor: \d+ triangles, p50 (?<p50>[\d.]+) ms, p95 (?<p95>[\d.]+) ms")]
    private static partial Regex FloorLine();
}
