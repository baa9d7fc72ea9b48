/*
 * Has an autoplayer play two maps headless and reports frame times, allocation and speed against
 * real time. Play boots a game for one map, loops over BeforeTick, the engine tick and AfterTick
 * until the player finishes, and prints one row. Run passes the same probe and sampler to both
 * calls, so the breakdowns printed afterwards cover both maps together. Only frames from number
 * 300 on count as steady and reach the probe, the sampler and the percentiles.
 */
using System.Diagnostics;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Game.App;
using TitanScope.Game.Autoplay;
using TitanScope.Game.World.Maps;

namespace TitanScope.Bench.Game;

/// <summary>
/// A typical level and the busiest level, played by the autoplayer headless on the fixed step from a fresh
/// save: the cost of a frame (median, p95, p99), bytes allocated per frame in steady play, and speed against
/// real time over the level itself (the boot is timed apart), then where the steady frames went.
/// </summary>
public sealed class LevelBench : IBenchSuite
{
    public string Name => "level";

    // bytes steady frames made between the measured parts (the engine's own loop): should be none
    private static long Outside { get; set; }

    public void Run(TextWriter output)
    {
        output.WriteLine("| level | frames | boot ms | median ms | p95 ms | p99 ms | worst ms | bytes/frame median / p95 / mean (steady) | self-player ms/frame | × real time |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        using var sampler = new AllocationSampler();
        var probe = new TickProbe(Stopwatch.GetTimestamp, Stopwatch.Frequency);
        foreach (var (label, map) in new[] { ("typical (city 2)", "map_city_2"), ("busiest (city boss)", "map_city_boss") })
            Play(output, label, map, levels: 2, sampler, probe);

        output.WriteLine();
        output.WriteLine("Where the steady frames of both levels went (time and bytes a frame):");
        output.WriteLine();
        output.WriteLine("| part | µs/frame | bytes/frame | calls/frame |");
        output.WriteLine("|---|---|---|---|");
        var frames = Math.Max(1, probe.Frames);
        foreach (var (part, ms, bytes, calls, _) in probe.Parts().Take(25))
            output.WriteLine(FormattableString.Invariant($"| {part} | {ms * 1000 / frames:0.0} | {bytes / (double)frames:0} | {calls / (double)frames:0.0} |"));
        output.WriteLine();
        output.WriteLine(FormattableString.Invariant($"Made between the measured parts: {Outside / (double)frames:0.0} bytes a frame."));
        output.WriteLine();
        output.WriteLine("What allocated, by bytes a frame (and the share of its calls that allocated at all):");
        // Ranks by the share of calls that allocated, then by bytes, so a part that allocates on
        // each call comes ahead of one with rare large bursts.
        foreach (var (part, _, bytes, calls, allocating) in probe.Parts().Where(p => p.Bytes > 0).OrderByDescending(p => p.AllocatingCalls / (double)p.Calls).ThenByDescending(p => p.Bytes).Take(20))
            output.WriteLine(FormattableString.Invariant($"- {part}: {bytes / (double)frames:0} B, {allocating * 100.0 / calls:0.0} % of calls"));

        output.WriteLine();
        output.WriteLine("What steady frames allocated most (the runtime's samples, about one per 100 KB):");
        foreach (var (type, bytes) in sampler.Top(8))
            output.WriteLine(FormattableString.Invariant($"- {type}: {bytes / 1024} KB"));
    }

    private static void Play(TextWriter output, string label, string map, int levels, AllocationSampler sampler, TickProbe probe)
    {
        var assets = Assets();
        Log.ConsoleEnabled = false;
        var data = Path.Combine(Path.GetTempPath(), "titanscope-level-bench-" + map);
        // The folder name is fixed for each map, so an earlier run's save must be removed for the
        // game to start fresh.
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);

        using var host = new HeadlessHost(1280, 720, 1f / 60f);
        var engine = host.Engine;
        var wall = Stopwatch.StartNew();
        var player = new AutoPlayer(levels, takeVideoRewards: false, TextWriter.Null, () => wall.Elapsed.TotalSeconds);
        GameBoot.Start(engine, new GameLaunchOptions { DataDir = data, Seed = 3, AssetsDir = assets, Autoplay = true });

        // as the game does with --map: the map is checked against the game's own tables, so after the boot
        var problems = CustomMap.Load(Path.Combine(assets, "maps", map + ".json"));
        // A map that fails its checks gets a row with the first problem in place of figures, and
        // the run goes on to the next map.
        if (problems.Count > 0)
        {
            output.WriteLine($"| {label} | map problems: {problems[0]} | | | | | | | | |");
            return;
        }

        // Boot time covers creating the player, starting the game and loading the map, but not
        // creating the host.
        var boot = wall.Elapsed.TotalMilliseconds;
        var played = Stopwatch.StartNew();
        var times = new List<double>();
        var bytes = new List<long>();
        long steadyBytes = 0;
        long outsideParts = 0;
        var steadyFrames = 0;
        var frame = 0;
        var tick = new Stopwatch();
        var self = new Stopwatch();
        // The cap is 72,000 frames, 20 minutes of game time at 60 fps, in case the player does not
        // finish.
        while (!player.Finished && frame < 60 * 60 * 20)
        {
            // The autoplayer's work has its own watch and lies outside both the tick timer and the
            // byte window, so it does not count as game cost.
            self.Start();
            player.BeforeTick(engine);
            self.Stop();
            // Skips the first 300 frames, five seconds of game time, from the steady figures; they
            // still count towards the speed.
            var steady = frame >= 300;
            sampler.Recording = steady;
            engine.Probe = steady ? probe : null;
            var partsBefore = probe.Bytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            tick.Restart();
            host.Tick();
            tick.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // What the thread allocated in the tick less what the probe put down to its parts:
            // 1,200 bytes with 1,150 in parts leaves 50.
            if (steady)
                outsideParts += allocated - (probe.Bytes - partsBefore);
            sampler.Recording = false;
            engine.Probe = null;
            self.Start();
            player.AfterTick(engine);
            self.Stop();
            frame++;
            if (steady)
            {
                probe.Frames++;
                times.Add(tick.Elapsed.TotalMilliseconds);
                steadyBytes += allocated;
                // Added after the window has closed, so the growth of these lists is not charged
                // to the game.
                bytes.Add(allocated);
                steadyFrames++;
            }
        }

        var playSeconds = played.Elapsed.TotalSeconds;
        Outside += outsideParts;
        // The custom map is static state, so it is cleared before another level boots.
        CustomMap.Clear();
        if (times.Count == 0)
        {
            output.WriteLine($"| {label} | {frame} | {boot:0} | no steady frames | | | | | | |");
            return;
        }

        times.Sort();
        bytes.Sort();
        // Takes a value by rank from the sorted times: with 4,000 frames, 0.95 reads element 3800.
        // The Min holds the index at the last element.
        double P(double q) => times[(int)Math.Min(times.Count - 1, Math.Floor(times.Count * q))];
        // Game time at 60 fps: 7,200 frames are 120 s, and if playing them took 4 s the last
        // column shows 30.
        var simulated = frame / 60.0;
        output.WriteLine(FormattableString.Invariant(
            $"| {label} | {frame} | {boot:0} | {P(0.5):0.000} | {P(0.95):0.000} | {P(0.99):0.000} | {times[^1]:0.0} | {bytes[bytes.Count / 2]} / {bytes[(int)Math.Min(bytes.Count - 1, bytes.Count * 0.95)]} / {steadyBytes / (double)steadyFrames:0} | {self.Elapsed.TotalMilliseconds / frame:0.000} | {simulated / playSeconds:0.0} |"));
    }

    /// <summary>
    /// Accepts the nearest folder upwards whose assets hold a maps folder, as Play loads its map
    /// from there; otherwise it uses assets under the working directory.
    /// </summary>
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
