/*
 * Times physics steps of headless creature scenes and prints them as Markdown rows against a 2 ms
 * budget. Crowd and BreakApart each get a fresh world from NewWorld, bring it to the state of
 * interest and pass it to Measure, which ticks it and returns the timing. Run plays both scenes
 * once with the results thrown away before the reported runs. Frame length and fixed step are both
 * 0.02 s, so one tick stands for one physics step.
 */
using System.Diagnostics;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Storage;
using TitanScope.Game.Core;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Content;
using TitanScope.Game.World.Maps;

namespace TitanScope.Bench.Creatures;

/// <summary>
/// What creatures cost per physics step: six walking giants and sixty running humans (the whole step with
/// their behaviour and animation, and the physics world's share alone), and a giant breaking into pieces
/// (the step it happens in and the steps after, until the pieces sleep).
/// </summary>
public sealed class CreatureBench : IBenchSuite
{
    private const float Step = 0.02f;

    public string Name => "creatures";

    public void Run(TextWriter output)
    {
        // warm the JIT (every path through to its optimised tier) and the mesh cache
        Crowd(6, 60, 400, out _);
        BreakApart();

        output.WriteLine("| case | steps | step mean (ms) | step p95 (ms) | physics share mean (ms) | awake bodies | share of the 2 ms budget |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        // The mixed crowd comes first, then each kind alone, so the rows show how much each
        // contributes.
        foreach (var (giants, humans) in new[] { (6, 60), (6, 0), (0, 60) })
        {
            var r = Crowd(giants, humans, 300, out var physics);
            output.WriteLine($"| {giants} walking giants, {humans} running humans | 300 | {r.Mean:0.000} | {r.P95:0.000} | {physics:0.000} | {r.Awake} | {r.Mean / 2:P0} |");
        }

        var (at, death, after, settle, pieces, asleep) = BreakApart();
        output.WriteLine($"| a giant breaks into {pieces} pieces: the step it happens (the death itself {death:0.000} ms, the physics {at - death:0.000} ms) | 1 | {at:0.000} | – | – | {pieces} | {at / 2:P0} |");
        output.WriteLine($"| … the next 100 steps (pieces falling) | 100 | {after.Mean:0.000} | {after.P95:0.000} | – | {after.Awake} | {after.Mean / 2:P0} |");
        output.WriteLine($"| … after the pieces sleep ({settle} steps later) | 100 | {asleep.Mean:0.000} | {asleep.P95:0.000} | – | {asleep.Awake} | {asleep.Mean / 2:P0} |");
    }

    /// <summary>
    /// Awake is counted once, after the last timed step; it is not an average.
    /// </summary>
    private readonly record struct Timing(double Mean, double P95, int Awake);

    private static HeadlessHost NewWorld()
    {
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost(frameSeconds: Step);
        host.Engine.Clock.FixedDeltaTime = Step;
        PlayerPrefs.Use(PreferenceStore.InMemory());
        // A fixed seed, set before any creature is placed, keeps the runs repeatable.
        GameRandom.Seed(3);
        CreaturePrefabs.Register(host.Engine);
        var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
        // The box is 1 unit high and centred at -0.5, so its top lies at y = 0, the height at
        // which creatures are placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(800, 1, 800);
        return host;
    }

    private static Timing Crowd(int giants, int humans, int steps, out double physicsOnly)
    {
        using var host = NewWorld();
        var map = new GameObject("map").AddComponent<MapController>();
        var kinds = CreaturePrefabs.Giants.ToArray();
        for (var i = 0; i < giants; i++)
        {
            // Cycles through the giant kinds, 40 units apart; six giants stand from x = -100 to
            // 100.
            var go = CreaturePlacement.PlaceCreature(kinds[i % kinds.Length], new Vector3((i - 2.5f) * 40f, 0, 0), 0f, map.Transform)!;
            var giant = go.GetComponent<CharacterGiants>()!;
            giant.en_GiantsMoveType = GiantsMoveType.纯移动;
            var x = (i - 2.5f) * 40f;
            // A looped 20 by 150 rectangle starting where the giant stands, so it does not run out
            // of route during the measurement.
            CreaturePlacement.SetRoute(go, [new Vector3(x, 0, 0), new Vector3(x, 0, 150), new Vector3(x + 20, 0, 150), new Vector3(x + 20, 0, 0)], 3f, loop: true);
        }

        for (var i = 0; i < humans; i++)
        {
            var x = ((i % 10) - 5) * 6f;
            // Ten humans to a row, rows 5 units apart: number 23 stands at x = -12, z = -40. They
            // run away from the giants, towards negative z.
            var z = -30f - ((i / 10) * 5f);
            var h = CreaturePlacement.PlaceHuman("human", [new Vector3(x, 0, z), new Vector3(x, 0, z - 400f)], 1.5f, SmallHumanController.SmallHumanAction.Run, map.Transform)!;
            _ = h;
        }

        map.LoadState();
        host.Tick();
        map.StartMovie();
        map.EndMovieView();
        // 60 untimed steps (1.2 s) let the creatures get moving before the measurement.
        host.Tick(60);
        var t = Measure(host, steps);

        // Steps the physics world directly, without the rest of the engine tick. It comes after
        // Measure because it moves the bodies on while nothing else runs.
        var world = host.Engine.GetSystem<PhysicsWorld>();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < 100; i++)
            world.Simulate(Step);
        physicsOnly = sw.Elapsed.TotalMilliseconds / 100;
        return t;
    }

    private static (double At, double Death, Timing After, int Settle, int Pieces, Timing Asleep) BreakApart()
    {
        using var host = NewWorld();
        var go = CreaturePlacement.PlaceCreature("giant_fist", Vector3.Zero, 0f, null)!;
        var giant = go.GetComponent<CharacterGiants>()!;
        giant.b_Award = true;
        host.Tick(30);
        var head = giant.s_PropGiantsBody.First(z => z.en_BodyPart == BodyPart.Body);
        var sw = Stopwatch.StartNew();
        // The watch is not restarted between the explosion and the tick, so At includes Death.
        // With a death of 3 ms and At of 5 ms, Run reports 2 ms of physics.
        head.DoExplode(20f, giant.tran_Body!.Position + new Vector3(0, 5, 0), 30f, ForceMode.VelocityChange);
        var baked = sw.Elapsed.TotalMilliseconds;
        host.Tick();
        var at = sw.Elapsed.TotalMilliseconds;
        var pieces = host.Engine.Scenes.FindObjectsOfType<MeshCollider>().Count(c => c.GameObject.Layer == GameLayers.BodyPieces);
        var after = Measure(host, 100);
        // Starts at 100 because Measure has just run that many steps; the limit of 3000 ends the
        // wait if some piece stays awake.
        var settle = 100;
        while (settle < 3000 && Awake(host) > 0)
        {
            host.Tick();
            settle++;
        }

        return (at, baked, after, settle, pieces, Measure(host, 100));
    }

    private static Timing Measure(HeadlessHost host, int steps)
    {
        var times = new double[steps];
        var sw = new Stopwatch();
        for (var i = 0; i < steps; i++)
        {
            sw.Restart();
            host.Tick();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        // The array must be sorted for the p95 index to mean anything: 300 steps read element 285.
        return new Timing(times.Average(), times[(int)(steps * 0.95)], Awake(host));
    }

    /// <summary>
    /// Kinematic bodies are left out, so only those the simulation itself moves can hold the count
    /// above zero.
    /// </summary>
    private static int Awake(HeadlessHost host) =>
        host.Engine.Scenes.FindObjectsOfType<Rigidbody>().Count(r => !r.IsKinematic && !r.IsSleeping);
}
