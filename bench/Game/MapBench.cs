/*
 * Builds every map_*.json under assets/maps in a headless engine and writes a Markdown row of
 * build time and object counts for each, then a second table of tick times around a collapse in
 * map_city_boss. Each map gets a new host, disposed before the next one is made. The order
 * matters: the assets are registered once, a host is started, and only then is
 * PoolManager.Instance used to create the map. The collapse reuses one host throughout, so its
 * three measurements are consecutive stretches of the same simulation.
 */
using System.Diagnostics;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Storage;
using TitanScope.Game.Framework;
using TitanScope.Game.World.Maps;
using TitanScope.Game.World.Props;

namespace TitanScope.Bench.Game;

/// <summary>
/// The maps headless: how long each takes to build and what it holds, and the city boss map's tick
/// (one physics step plus the game's timers and tweens, no drawing) before a chained block collapses,
/// while it falls, and 3 s after, with the number of bodies still awake.
/// </summary>
public sealed class MapBench : IBenchSuite
{
    public string Name => "maps";

    public void Run(TextWriter output)
    {
        var assets = FindAssets();
        MapContent.Register(assets);
        output.WriteLine("| map | build (ms) | objects | breakable props | shatter pieces |");
        output.WriteLine("|---|---|---|---|---|");
        // Ordinal order keeps the rows in the same sequence whatever order the file system lists
        // them in.
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "maps"), "map_*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            using var host = NewHost();
            // Only CreatePool is timed: starting the host comes before the watch, and counting
            // comes after the reading.
            var watch = Stopwatch.StartNew();
            var map = PoolManager.Instance!.CreatePool(name, PoolType.Map_1)!;
            var ms = watch.Elapsed.TotalMilliseconds;
            var props = map.GetComponentsInChildren<PropShatterMain>(true);
            // Counts direct children of go_Shatter only; a prop without one adds 0.
            var pieces = props.Sum(p => p.go_Shatter?.Transform.ChildCount ?? 0);
            output.WriteLine($"| {name} | {ms:0} | {CountObjects(map.Transform):N0} | {props.Length:N0} | {pieces:N0} |");
        }

        output.WriteLine();
        Collapse(output);
    }

    private static void Collapse(TextWriter output)
    {
        using var host = NewHost();
        var map = PoolManager.Instance!.CreatePool("map_city_boss", PoolType.Map_1)!;
        var world = host.Engine.GetSystem<PhysicsWorld>();
        host.Tick(50);
        var before = MeasureTicks(host, 50);
        // Takes the first prop that has others chained to it. If there is none the list is empty,
        // nothing explodes, and the later rows measure an undisturbed map.
        var towers = map.GetComponentsInChildren<PropShatterMain>(true).Where(p => p.propShatterMains.Count > 0).Take(1).ToList();
        foreach (var t in towers)
            t.DoExplode(9f, t.Transform.Position + new Vector3(0, 4, 0), 24f, ForceMode.VelocityChange);
        var during = MeasureTicks(host, 50);
        // No tick runs between the measurement and this read, so it is the count at the end of
        // that second, not its peak.
        var awakeDuring = world.ActiveBodyCount;
        host.Tick(100); // 3 s after the collapse in all
        var after = MeasureTicks(host, 50);
        output.WriteLine("| map_city_boss, headless tick (1 physics step + game logic) | mean (ms) | max (ms) | bodies awake |");
        output.WriteLine("|---|---|---|---|");
        output.WriteLine($"| before the collapse | {before.Mean:0.00} | {before.Max:0.00} | {before.Awake:N0} |");
        output.WriteLine($"| first second of the collapse | {during.Mean:0.00} | {during.Max:0.00} | {awakeDuring:N0} |");
        output.WriteLine($"| 3–4 s after | {after.Mean:0.00} | {after.Max:0.00} | {after.Awake:N0} |");
    }

    private static int CountObjects(Transform t)
    {
        // Starts at 1 for the object itself, so a root with two childless children gives 3.
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++)
            n += CountObjects(t.GetChild(i));
        return n;
    }

    private static (double Mean, double Max, int Awake) MeasureTicks(HeadlessHost host, int ticks)
    {
        var total = 0.0;
        var max = 0.0;
        for (var i = 0; i < ticks; i++)
        {
            var w = Stopwatch.StartNew();
            host.Tick();
            var ms = w.Elapsed.TotalMilliseconds;
            total += ms;
            max = Math.Max(max, ms);
        }

        return (total / ticks, max, host.Engine.GetSystem<PhysicsWorld>().ActiveBodyCount);
    }

    private static HeadlessHost NewHost()
    {
        // Frame time and fixed step are both 0.02 s, so 50 ticks make one simulated second;
        // changing one alone breaks the time labels in the collapse table.
        var host = new HeadlessHost(frameSeconds: 0.02f);
        host.Engine.Clock.FixedDeltaTime = 0.02f;
        PlayerPrefs.Use(PreferenceStore.InMemory());
        host.Engine.Scenes.Register("bench", _ => { });
        host.Engine.Scenes.LoadScene("bench");
        host.Tick();
        return host;
    }

    private static string FindAssets()
    {
        // Climbs from the binaries' folder until a parent holds assets/maps. Past the root dir
        // becomes null, and the result falls back to assets under the current directory.
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "assets", "maps")))
            dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir ?? ".", "assets");
    }
}
