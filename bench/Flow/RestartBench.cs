/*
 * Measures a full level restart and a frame of play for two setups, the first shipped level and
 * the built-in test map. For each, Measure boots a game on its own temporary data folder, restarts
 * it 30 times, times the map object's construction where there is a prefab for it, then starts the
 * level and times 900 ticks. WaitForHome defines when a restart is over and returns the frames it
 * took, so the same loop yields both CPU time and on-screen time.
 */
using System.Diagnostics;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Storage;
using TitanScope.Game.App;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Level;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Bench.Flow;

/// <summary>
/// The level restart (scene reload until the home panel takes a click) and one frame of a level in
/// play, headless, with the shipped tables, settings and maps.
/// </summary>
public sealed class RestartBench : IBenchSuite
{
    private const int Restarts = 30;
    private const int PlayFrames = 900;

    public string Name => "restart";

    public void Run(TextWriter output)
    {
        foreach (var builtIn in new[] { false, true })
        {
            Measure(output, builtIn ? "built-in test map (2 giants, 4 humans)" : "first level as shipped", builtIn);
        }

        output.WriteLine("Restart: RestGame() until the new home panel exists, the overlay is gone and no mask blocks a click.");
        output.WriteLine("CPU is the time the ticks took (what a faster or slower machine changes); on screen is the frames");
        output.WriteLine("needed at 60 fps, which the loading overlay's fades (0.3 s in, 0.3 s out) decide. Play: one 1/60 s tick");
        output.WriteLine("of a level in play after the intro (giants walking, health bars following, no shot), against 16.7 ms.");
    }

    private static void Measure(TextWriter output, string label, bool builtIn)
    {
        var data = Path.Combine(Path.GetTempPath(), "titanscope-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        // the level choice belongs to the game the host runs
        LevelScene.UseBuiltInTestMap = builtIn;
        host.Engine.Clock.FixedDeltaTime = 0.02f;
        PlayerPrefs.Use(PreferenceStore.InMemory());
        GameBoot.Start(host.Engine, new GameLaunchOptions { AssetsDir = FindAssets(), DataDir = data });
        // Waits out the boot here, so the first restart begins from a ready home panel like the
        // others.
        WaitForHome(host);

        var cpu = new double[Restarts];
        var frames = new int[Restarts];
        var sw = new Stopwatch();
        for (var i = 0; i < Restarts; i++)
        {
            // Fetched afresh in each round, because a restart reloads the scene and the controller
            // with it.
            var old = GameController.Instance!;
            sw.Restart();
            old.RestGame();
            // The watch keeps running through these ticks, so the CPU figure covers RestGame and
            // each frame up to a usable home panel.
            frames[i] = WaitForHome(host);
            cpu[i] = sw.Elapsed.TotalMilliseconds;
        }

        // the share of a restart that is the map's own build (a fresh instance of the level's map object)
        var mapBuild = new double[Restarts];
        var prefab = GameController.Instance?.temp_map?.LevelPrefab;
        // True only if the shipped level is in use, names a prefab, and that prefab is registered.
        // Otherwise the loop below does not run and its row is left out.
        var shipped = !LevelScene.UseBuiltInTestMap && prefab is not null && Resources.HasPrefab(PoolManager.Folder(PoolType.Map_1) + prefab);
        for (var i = 0; shipped && i < Restarts; i++)
        {
            sw.Restart();
            var map = Resources.Instantiate(PoolManager.Folder(PoolType.Map_1) + prefab!);
            // Read before the map is destroyed, so teardown is not counted; destroying it at once
            // keeps copies from piling up.
            mapBuild[i] = sw.Elapsed.TotalMilliseconds;
            GameObject.DestroyImmediate(map!);
        }

        // a level in play: start, let the intro hand over, then measure steady frames
        var home = host.Engine.Scenes.FindObjectOfType<HomePanel>()!;
        home.OnClickStartGame();
        // Waits for the intro to hand over, with a limit of 1200, then lets two more seconds (120
        // ticks) pass untimed.
        host.RunUntil(() => GameController.Instance?.playerView?.b_InGame == true, 1200);
        host.Tick(120);
        var tick = new double[PlayFrames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < PlayFrames; i++)
        {
            sw.Restart();
            host.Engine.Tick(1.0 / 60.0);
            tick[i] = sw.Elapsed.TotalMilliseconds;
        }

        var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)PlayFrames;
        var enemies = GameController.Instance?.sMapController?.Enemies.Count ?? 0;

        output.WriteLine($"### {label} ({GameController.Instance?.temp_map?.key}, {enemies} enemies)");
        output.WriteLine("| measure | median | p95 | max |");
        output.WriteLine("|---|---:|---:|---:|");
        Row(output, "restart, CPU (ms)", cpu);
        // Turns frames into time at 60 fps: 36 frames are 600 ms, whatever the machine needed to
        // compute them.
        Row(output, "restart, on screen at 60 fps (ms)", frames.Select(f => f * 1000.0 / 60.0).ToArray());
        if (shipped)
            Row(output, "of which: building the map object (ms)", mapBuild);
        Row(output, "frame in play (ms)", tick);
        output.WriteLine($"| frame in play, share of the 16.7 ms budget | {Median(tick) / 16.67:P1} | | |");
        output.WriteLine($"| bytes allocated per frame in play | {allocated:F0} | | |");
        output.WriteLine();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Ticks until the home panel is usable and returns the number of ticks, 0 if it already is.
    /// After 2000 frames, about 33 s of game time, it throws, so a stuck restart stops the bench
    /// instead of hanging it.
    /// </summary>
    private static int WaitForHome(HeadlessHost host)
    {
        var frames = 0;
        while (frames < 2000)
        {
            // The three tests belong together: a panel can exist while the overlay or a mask still
            // covers it. A missing UIManager counts as no mask.
            if (!LoadingScene.Loading && host.Engine.Scenes.FindObjectOfType<HomePanel>() is { IsDestroyed: false } && !(UIManager.Instance?.IsMasking ?? false))
                return frames;
            host.Tick();
            frames++;
        }

        throw new InvalidOperationException("the home panel never came back");
    }

    /// <summary>
    /// With an even count this is the upper of the two middle values: element 15 of 30.
    /// </summary>
    private static double Median(double[] v) => Sorted(v)[v.Length / 2];

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its run order.
    /// </summary>
    private static double[] Sorted(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s;
    }

    private static void Row(TextWriter output, string name, double[] v)
    {
        var s = Sorted(v);
        // For 900 frames the p95 is element 855 of the sorted copy, and the last element is the
        // maximum.
        output.WriteLine($"| {name} | {s[s.Length / 2]:F2} | {s[(int)(s.Length * 0.95)]:F2} | {s[^1]:F2} |");
    }

    /// <summary>
    /// Looks upwards from the binaries for the solution file and falls back to the working
    /// directory.
    /// </summary>
    private static string FindAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TitanScope.slnx")))
            dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "assets");
    }
}
