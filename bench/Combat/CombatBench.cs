/*
 * Prints Markdown tables for the cost of resolving one shot at three scene sizes, and for the
 * frame cost of bullet time and of aiming. Each measurement builds its own Range, a headless 60 Hz
 * world with giants, random props and a player rig, and disposes it before the next begins, since
 * the fixture swaps static state such as the preference store and the config source. The order
 * inside a measurement is to bring the view into the wanted state, run some untimed work, and only
 * then time the loop. Byte figures come from the calling thread's allocation counter alone.
 */
using System.Diagnostics;
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Storage;
using TitanScope.Engine;
using TitanScope.Game.Combat.Content.FiringRange;
using TitanScope.Game.Combat.Content.Weapons;
using TitanScope.Game.Combat;
using TitanScope.Game.Core;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Content.Fx;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Framework;

namespace TitanScope.Bench.Combat;

/// <summary>
/// The shot and bullet time: resolving one shot through a crowded map (the casts, the sort and the
/// schedule), a frame of a bullet-time follow shot, and what a frame of aiming allocates.
/// </summary>
public sealed class CombatBench : IBenchSuite
{
    public string Name => "combat";

    public void Run(TextWriter output)
    {
        output.WriteLine("| case | giants | props | colliders | hits on the line | µs per shot (mean) | µs per shot (max) | bytes per shot |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var (giants, props) in new[] { (3, 50), (12, 400), (30, 1500) })
        {
            MeasureShots(output, giants, props);
        }

        output.WriteLine();
        output.WriteLine("| case | frames | mean frame (ms) | max frame (ms) | share of a 16.7 ms frame | bytes per frame |");
        output.WriteLine("|---|---|---|---|---|---|");
        MeasureBulletTime(output);
        MeasureAiming(output);
    }

    /// <summary>
    /// Owns the host and the in-memory store. The constructor redirects static state and Dispose
    /// points the preferences and config source elsewhere again, so two ranges must not be alive at
    /// once.
    /// </summary>
    private sealed class Range : IDisposable
    {
        private readonly PreferenceStore store = PreferenceStore.InMemory();
        /// <summary>
        /// Field initialisers run before the constructor body, so this catches the store in use
        /// before PlayerPrefs.Use replaces it.
        /// </summary>
        private readonly PreferenceStore previous = PlayerPrefs.Store;

        public Range(int giants, int props)
        {
            Host = new HeadlessHost(frameSeconds: 1f / 60f);
            Host.Engine.Clock.FixedDeltaTime = 0.02f;
            PlayerPrefs.Use(store);
            // the settings asset and the tables, as the game loads them
            Resources.MountFolder(AssetsDir());
            ConfigManager.TextSource = ConfigManager.FolderSource(AssetsDir());
            ConfigManager.Reset();
            GameSetting.Release();
            GameEffects.Register();
            CombatContent.Register(Host.Engine);
            UICanvasLayout.Build();
            // The fixed seed gives the same prop layout on every run with the same count, which
            // keeps timings comparable.
            var rng = new Random(5);
            var targets = new GameObject("Targets");
            for (var i = 0; i < giants; i++)
            {
                // Spreads the giants over 140 units of depth from z = 60, in five lanes from x =
                // -6 to 6. With 3 giants the depths are 60, 106.7 and 153.3.
                var z = 60f + (i * 140f / Math.Max(1, giants));
                var x = (i % 5 - 2) * 3f;
                Giants.Add(RangeDummy.Build(targets.Transform, "Giant" + i, new Vector3(x, -15f, z), 18f, 1_000_000));
            }

            for (var i = 0; i < props; i++)
            {
                var go = new GameObject("Prop" + i) { Layer = GameLayers.Props };
                // Props fill a box of x -40 to 40, y -20 to 10 and z 20 to 200, so they share the
                // giants' depth range.
                go.Transform.Position = new Vector3(((float)rng.NextDouble() * 80f) - 40f, ((float)rng.NextDouble() * 30f) - 20f, 20f + ((float)rng.NextDouble() * 180f));
                go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                go.AddComponent<BenchProp>().b_CanPenetrate = true;
            }

            View = Resources.Instantiate(PlayerRig.Path)!.GetComponent<PlayerView>()!;
            // The rig gets one tick before b_InGame is set, and then 30 more (half a second) to
            // settle before anything is measured.
            Host.Tick();
            View.b_InGame = true;
            Host.Tick(30);
        }

        public HeadlessHost Host { get; }

        public PlayerView View { get; }

        public List<RangeDummy> Giants { get; } = [];

        /// <summary>
        /// The previous store goes back before this one is disposed, so PlayerPrefs is not left
        /// pointing at a disposed store.
        /// </summary>
        public void Dispose()
        {
            ConfigManager.TextSource = ConfigManager.ResourceText;
            ConfigManager.Reset();
            Host.Dispose();
            PlayerPrefs.Use(previous);
            store.Dispose();
        }
    }

    /// <summary>A prop that takes rounds and does nothing with them.</summary>
    private sealed class BenchProp : TitanScope.Game.Core.PropController
    {
        public override void DoBulletHit()
        {
        }
    }

    /// <summary>
    /// Calls DoShot repeatedly with one bullet and no engine tick in between, so the warm-up and
    /// the timed shots meet the same still scene.
    /// </summary>
    private static void MeasureShots(TextWriter output, int giants, int props)
    {
        using var range = new Range(giants, props);
        var view = range.View;
        var target = range.Giants[0].Transform.Find("Body")!.Position;
        view.AimAt(target);
        // a row of props that can be shot through on the line itself: every one is a scheduled hit
        var from = view.tran_Muzzle!.Position;
        // Places the row at 10 % to 80 % of the way from muzzle to target, so it stays clear of
        // both ends; on a 100-unit line the props stand at 10, 20 and so on to 80.
        for (var i = 1; i <= 8; i++)
        {
            var go = new GameObject("LineProp" + i) { Layer = GameLayers.Props };
            go.Transform.Position = Vector3.Lerp(from, target, i / 10f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
            go.AddComponent<BenchProp>().b_CanPenetrate = true;
        }

        range.Host.Tick();
        var bullet = view.DoShoting()!;
        // Worked out from eight colliders per giant rather than counted in the scene: 3 giants and
        // 50 props give 74.
        var colliders = props + (giants * 8);
        // warm up
        for (var i = 0; i < 20; i++)
        {
            view.DoShot(bullet, false, CameraState.Main);
        }

        const int shots = 300;
        var times = new double[shots];
        var hits = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < shots; i++)
        {
            var t = Stopwatch.GetTimestamp();
            view.DoShot(bullet, false, CameraState.Main);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            // Only the last shot's count survives the loop and is printed.
            hits = view.LastShot!.Hits.Count;
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / shots;
        // Drops what the shots left scheduled, as no tick has run since they were fired.
        TimerManager.Instance!.ClearAllTimer();
        output.WriteLine($"| one shot, cast + sort + schedule | {giants} | {props:N0} | {colliders:N0} | {hits} | {times.Average():0.0} | {times.Max():0.0} | {bytes:N0} |");
    }

    /// <summary>
    /// Fires one slowed shot at a giant's head and times each frame for as long as the camera stays
    /// in Follow, so the number of frames depends on the flight.
    /// </summary>
    private static void MeasureBulletTime(TextWriter output)
    {
        using var range = new Range(12, 400);
        var view = range.View;
        var giant = range.Giants[0];
        giant.f_Hp = 10;
        view.OnTouchDown(Vector2.Zero, Vector2.Zero);
        range.Host.RunUntil(() => view.b_CanShoting, 100);
        view.AimAt(giant.Transform.Find("Head")!.Position);
        // Slowed before firing, so the round is in slow time from its first frame.
        SKUtils.SetTimeScale(0.2f);
        view.FireNow();
        // Two untimed ticks let the shot get under way before the loop tests the camera state.
        range.Host.Tick(2);
        var frames = 0;
        var times = new List<double>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The cap of 2000 ends the run if the camera does not leave Follow. At least one pass is
        // needed, because Average and Max throw on an empty list.
        while (view.en_CameraState == CameraState.Follow && frames < 2000)
        {
            var t = Stopwatch.GetTimestamp();
            range.Host.Tick();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            frames++;
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Math.Max(1, frames);
        output.WriteLine($"| bullet-time frame, follow camera riding the round (12 giants, 400 props) | {frames} | {times.Average():0.000} | {times.Max():0.000} | {times.Average() / 16.7:P1} | {bytes:N0} |");
    }

    private static void MeasureAiming(TextWriter output)
    {
        using var range = new Range(12, 400);
        var view = range.View;
        // The panel has to exist before the pointer goes down, and the direct Drag calls further
        // on dereference it.
        range.Host.RunUntil(() => view.sTouchPanel is not null, 100);
        range.Host.Tick(30);
        var centre = new Vector2(640, 360);
        range.Host.PointerDown(centre);
        range.Host.RunFor(0.4f);
        // Untimed frames along the same ellipse as the measured ones, 200 by 100 pixels about the
        // centre. At 0.05 radians a frame one lap takes about 126 frames.
        for (var i = 0; i < 120; i++)
        {
            range.Host.PointerMove(centre + new Vector2(MathF.Sin(i * 0.05f) * 200f, MathF.Cos(i * 0.05f) * 100f));
            range.Host.Tick();
        }

        const int frames = 600;
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // The move sits outside the stopwatch but inside the allocation window, so its bytes
            // count and its time does not.
            range.Host.PointerMove(centre + new Vector2(MathF.Sin(i * 0.05f) * 200f, MathF.Cos(i * 0.05f) * 100f));
            var t = Stopwatch.GetTimestamp();
            range.Host.Tick();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        var whole = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        // the aiming code alone: the panel's drag into the view's rotation and its per-frame update
        var beforeAim = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // Calls the panel directly without ticking, which keeps the rest of the engine frame
            // out of the figure. The position changes with each call, so the finger is never at
            // rest.
            view.sTouchPanel!.Drag(centre + new Vector2(i % 50, i % 30), 0f);
        }

        var aim = (GC.GetAllocatedBytesForCurrentThread() - beforeAim) / frames;
        output.WriteLine($"| aiming frame, scope up, finger moving (whole engine frame) | {frames} | {times.Average():0.000} | {times.Max():0.000} | {times.Average() / 16.7:P1} | {whole:N0} |");
        output.WriteLine($"| aiming code alone (panel drag → rig rotation) | {frames} | – | – | – | {aim:N0} |");
    }

    /// <summary>
    /// Climbs from the binaries to the folder holding the solution file; if there is none, the path
    /// is relative to the working directory.
    /// </summary>
    private static string AssetsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TitanScope.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? ".", "assets");
    }
}
