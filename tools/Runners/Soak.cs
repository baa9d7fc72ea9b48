using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Game.App;
using TitanScope.Game.Autoplay;
using TitanScope.Game.Framework;

namespace TitanScope.Runners;

/// <summary>
/// Plays many levels in one process and reports, level by level, what must stay flat: the managed heap
/// after a collection, live game objects, live timers, and pooled and active objects. What grows is
/// measured as a slope over the second half of the run (the first half holds the warm-up: caches, pools
/// and tables filling once): the heap may grow by at most <see cref="AllowedHeapBytesPerLevel"/> a level,
/// the counts not at all beyond noise.
/// </summary>
public static class Soak
{
    public const double AllowedHeapBytesPerLevel = 1024;
    public const double AllowedCountPerLevel = 0.05;

    public sealed record Row(int Level, long HeapBytes, int Objects, int Timers, int Pooled, int Active);

    public static int Run(int levels, TextWriter output)
    {
        if (!Directory.Exists(Path.Combine(FindAssets(), "tables")))
        {
            output.WriteLine($"soak: no assets folder with tables/ above {AppContext.BaseDirectory} or in {Environment.CurrentDirectory}; run it from the repository");
            return 2;
        }

        var rows = Play(levels, output, Path.Combine(Path.GetTempPath(), "titanscope-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
        var problems = Check(rows);
        if (rows.Count >= 4)
        {
            output.WriteLine(FormattableString.Invariant(
                $"soak: growth over levels {rows[rows.Count / 2].Level}-{rows[^1].Level}: heap floor {FloorSlope(rows) / 1024.0:0.00} KB/level (every level: {Slope(rows, r => r.HeapBytes) / 1024.0:0.00}), objects {Slope(rows, r => r.Objects):0.000}/level, timers {Slope(rows, r => r.Timers):0.000}/level, pooled {Slope(rows, r => r.Pooled):0.000}/level"));
        }

        foreach (var p in problems)
            output.WriteLine("PROBLEM: " + p);
        output.WriteLine($"soak: {rows.Count} levels, {problems.Count} problems");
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

    /// <summary>What grew faster than allowed over the second half of the run.</summary>
    public static List<string> Check(IReadOnlyList<Row> rows)
    {
        var problems = new List<string>();
        if (rows.Count < 4)
            return problems;
        var from = rows[rows.Count / 2].Level;
        var to = rows[^1].Level;
        void Flat(string what, Func<Row, double> value, double allowed, double unit, string units)
        {
            var slope = Slope(rows, value);
            if (slope > allowed)
                problems.Add(FormattableString.Invariant($"{what} grew by {slope / unit:0.00} {units} a level over levels {from}-{to} (at most {allowed / unit:0.00})"));
        }

        var heap = FloorSlope(rows);
        if (heap > AllowedHeapBytesPerLevel)
            problems.Add(FormattableString.Invariant($"the managed heap's floor grew by {heap / 1024:0.00} KB a level over levels {from}-{to} (at most {AllowedHeapBytesPerLevel / 1024:0.00})"));
        Flat("live game objects", r => r.Objects, AllowedCountPerLevel, 1, "objects");
        Flat("live timers", r => r.Timers, AllowedCountPerLevel, 1, "timers");
        Flat("pooled objects", r => r.Pooled, AllowedCountPerLevel, 1, "objects");
        Flat("active objects", r => r.Active, AllowedCountPerLevel, 1, "objects");
        return problems;
    }

    /// <summary>
    /// Growth per level of the heap's floor over the second half: the least heap of each run of levels.
    /// The heap measured between two levels sometimes still holds the level being let go (several MB
    /// more, at random), which swamps the slope of the raw figures; what leaks raises the floor.
    /// </summary>
    public static double FloorSlope(IReadOnlyList<Row> rows)
    {
        var half = rows.Skip(rows.Count / 2).ToList();
        var window = Math.Max(5, half.Count / 20);
        var floors = half.Chunk(window).Where(c => c.Length == window)
            .Select(c => ((double)c[window / 2].Level, (double)c.Min(r => r.HeapBytes))).ToList();
        return floors.Count < 2 ? Slope(rows, r => r.HeapBytes) : LeastSquares(floors);
    }

    /// <summary>Least-squares growth per level of <paramref name="value"/> over the second half of the rows.</summary>
    public static double Slope(IReadOnlyList<Row> rows, Func<Row, double> value) =>
        LeastSquares([.. rows.Skip(rows.Count / 2).Select(r => ((double)r.Level, value(r)))]);

    private static double LeastSquares(IReadOnlyList<(double X, double Y)> points)
    {
        if (points.Count < 2)
            return 0;
        var mx = points.Average(p => p.X);
        var my = points.Average(p => p.Y);
        var sxx = points.Sum(p => (p.X - mx) * (p.X - mx));
        return sxx == 0 ? 0 : points.Sum(p => (p.X - mx) * (p.Y - my)) / sxx;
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
