using System.Diagnostics;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Game.App;
using TitanScope.Game.Autoplay;
using TitanScope.Game.World.Maps;

namespace TitanScope.Bench.Game;

/// <summary>
/// A typical level and the busiest level, played by the autoplayer headless on the fixed step: the cost of
/// a frame (median, p95, p99), bytes allocated per frame in steady play, and speed against real time.
/// </summary>
public sealed class LevelBench : IBenchSuite
{
    public string Name => "level";

    public void Run(TextWriter output)
    {
        output.WriteLine("| level | frames | median ms | p95 ms | p99 ms | worst ms | bytes/frame median / p95 / mean (steady) | × real time |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        using var sampler = new AllocationSampler();
        foreach (var (label, map) in new[] { ("typical (city 2)", "map_city_2"), ("busiest (city boss)", "map_city_boss") })
            Play(output, label, map, levels: 2, sampler);

        output.WriteLine();
        output.WriteLine("What steady frames allocated most (the runtime's samples, about one per 100 KB):");
        foreach (var (type, bytes) in sampler.Top(8))
            output.WriteLine(FormattableString.Invariant($"- {type}: {bytes / 1024} KB"));
    }

    private static void Play(TextWriter output, string label, string map, int levels, AllocationSampler sampler)
    {
        var assets = Assets();
        Log.ConsoleEnabled = false;
        using var host = new HeadlessHost(1280, 720, 1f / 60f);
        var engine = host.Engine;
        var wall = Stopwatch.StartNew();
        var player = new AutoPlayer(levels, takeVideoRewards: false, TextWriter.Null, () => wall.Elapsed.TotalSeconds);
        GameBoot.Start(engine, new GameLaunchOptions { DataDir = Path.Combine(Path.GetTempPath(), "titanscope-level-bench-" + map), Seed = 3, AssetsDir = assets, Autoplay = true });

        // as the game does with --map: the map is checked against the game's own tables, so after the boot
        var problems = CustomMap.Load(Path.Combine(assets, "maps", map + ".json"));
        if (problems.Count > 0)
        {
            output.WriteLine($"| {label} | map problems: {problems[0]} | | | | | | |");
            return;
        }


        var times = new List<double>();
        var bytes = new List<long>();
        long steadyBytes = 0;
        var steadyFrames = 0;
        var frame = 0;
        var tick = new Stopwatch();
        while (!player.Finished && frame < 60 * 60 * 20)
        {
            player.BeforeTick(engine);
            sampler.Recording = frame >= 300;
            var before = GC.GetAllocatedBytesForCurrentThread();
            tick.Restart();
            host.Tick();
            tick.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            sampler.Recording = false;
            player.AfterTick(engine);
            frame++;
            if (frame > 300)
            {
                times.Add(tick.Elapsed.TotalMilliseconds);
                steadyBytes += allocated;
                bytes.Add(allocated);
                steadyFrames++;
            }
        }

        CustomMap.Clear();
        if (times.Count == 0)
        {
            output.WriteLine($"| {label} | {frame} | no steady frames | | | | | |");
            return;
        }

        times.Sort();
        bytes.Sort();
        double P(double q) => times[(int)Math.Min(times.Count - 1, Math.Floor(times.Count * q))];
        var simulated = frame / 60.0;
        output.WriteLine(FormattableString.Invariant(
            $"| {label} | {frame} | {P(0.5):0.000} | {P(0.95):0.000} | {P(0.99):0.000} | {times[^1]:0.0} | {bytes[bytes.Count / 2]} / {bytes[(int)Math.Min(bytes.Count - 1, bytes.Count * 0.95)]} / {steadyBytes / (double)steadyFrames:0} | {simulated / wall.Elapsed.TotalSeconds:0.0} |"));
    }

    private static string Assets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(assets, "maps")))
                return assets;
        }

        return Path.GetFullPath("assets");
    }
}
