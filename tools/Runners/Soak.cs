/*
 * Drives the game headlessly through an autoplayer and judges whether its memory and object counts
 * stay level. Run calls Play, which boots the game and ticks it frame by frame; each finished
 * level triggers a measurement that becomes one row, printed at once. Check then compares only two
 * rows, the baseline and the last, so a spike between them goes unreported. The result is a
 * process-style code, 0 for success and 1 otherwise.
 */
using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Game.App;
using TitanScope.Game.Autoplay;
using TitanScope.Game.Framework;

namespace TitanScope.Runners;

/// <summary>
/// Plays many levels in one process and reports, level by level, what must stay flat: the managed heap
/// after a collection, live game objects, live timers, and pooled and active objects. Growth past 5 %
/// of the figures at level 50 fails the run.
/// </summary>
public static class Soak
{
    public const int Baseline = 50;
    public const double AllowedGrowth = 0.05;

    public sealed record Row(int Level, long HeapBytes, int Objects, int Timers, int Pooled, int Active);

    public static int Run(int levels, TextWriter output)
    {
        // The process id in the folder name keeps runs going on at the same time out of each
        // other's data.
        var rows = Play(levels, output, Path.Combine(Path.GetTempPath(), "titanscope-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
        var problems = Check(rows);
        foreach (var p in problems)
            output.WriteLine("PROBLEM: " + p);
        output.WriteLine($"soak: {rows.Count} levels, {problems.Count} problems");
        // A run that stopped early fails even with no problems found, because the row count must
        // equal the levels asked for.
        return problems.Count == 0 && rows.Count == levels ? 0 : 1;
    }

    public static List<Row> Play(int levels, TextWriter output, string dataDir, int maxFrames = int.MaxValue)
    {
        Log.ConsoleEnabled = false;
        var rows = new List<Row>();
        using var host = new HeadlessHost(1280, 720, 1f / 60f);
        var engine = host.Engine;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var player = new AutoPlayer(levels, takeVideoRewards: false, TextWriter.Null, () => clock.Elapsed.TotalSeconds);
        player.LevelFinished += _ =>
        {
            var row = Measure(engine, player.Levels);
            rows.Add(row);
            output.WriteLine(FormattableString.Invariant($"{row.Level,5} heap={row.HeapBytes / 1024.0 / 1024.0,7:0.00}MB objects={row.Objects,6} timers={row.Timers,4} pooled={row.Pooled,5} active={row.Active,6}"));
        };
        GameBoot.Start(engine, new GameLaunchOptions { DataDir = dataDir, Seed = 1, AssetsDir = FindAssets(), Autoplay = true });
        // Three things end the loop: the frame limit, the player finishing, or the engine asking
        // to quit. The last two can come before the limit, so callers must check how many rows
        // they got.
        for (var frame = 0; frame < maxFrames && !player.Finished && !engine.QuitRequested; frame++)
        {
            player.BeforeTick(engine);
            host.Tick();
            player.AfterTick(engine);
        }

        return rows;
    }

    /// <summary>What grew more than allowed after the baseline level.</summary>
    public static List<string> Check(IReadOnlyList<Row> rows)
    {
        var problems = new List<string>();
        // With 50 rows or fewer there is no later row to compare, so the list comes back empty.
        if (rows.Count <= Baseline)
            return problems;
        var b = rows[Baseline - 1];
        var last = rows[^1];
        void Flat(string what, double at, double now)
        {
            // The extra 2 keeps small counts from failing on tiny changes: 40 timers allow up to
            // 44, so 45 is reported, while a baseline of 0 still allows 2.
            if (now > (at * (1 + AllowedGrowth)) + 2)
                problems.Add(FormattableString.Invariant($"{what} grew from {at:0} at level {Baseline} to {now:0} at level {last.Level}"));
        }

        Flat("managed heap (bytes)", b.HeapBytes, last.HeapBytes);
        Flat("live game objects", b.Objects, last.Objects);
        Flat("live timers", b.Timers, last.Timers);
        Flat("pooled objects", b.Pooled, last.Pooled);
        Flat("active objects", b.Active, last.Active);
        return problems;
    }

    private static Row Measure(GameEngine engine, int level)
    {
        var objects = 0;
        var active = 0;
        foreach (var scene in engine.Scenes.LoadedScenes.Append(engine.Scenes.Persistent))
        {
            foreach (var root in scene.RootObjects)
                Count(root.Transform, ref objects, ref active);
        }

        // The second collection reclaims objects that the first one only queued for finalization.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new Row(level, GC.GetTotalMemory(true), objects, TimerManager.HasInstance ? TimerManager.Instance!.ActiveCount : 0,
            PoolManager.HasInstance ? PoolManager.Instance!.PooledTotal : 0, active);
    }

    private static void Count(Transform t, ref int objects, ref int active)
    {
        // Inactive objects count here too; only the active figure depends on the hierarchy state.
        objects++;
        if (t.GameObject.ActiveInHierarchy)
            active++;
        for (var i = 0; i < t.ChildCount; i++)
            Count(t.GetChild(i), ref objects, ref active);
    }

    private static string FindAssets()
    {
        // Climbs from the program's folder to the nearest parent whose assets folder holds tables,
        // else falls back to the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(assets, "tables")))
                return assets;
        }

        return Path.GetFullPath("assets");
    }
}
