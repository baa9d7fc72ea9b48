/*
 * Times 500 physics steps for three mixes of great apes and winged monsters, and prints mean and
 * p95 against the 20 ms step. Measure builds a fresh world for each row, places the beasts with
 * their routes, starts them after one tick and lets them run for five seconds before timing. Frame
 * and fixed step are both 0.02 s, so a tick is one step.
 */
using System.Diagnostics;
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Storage;
using TitanScope.Engine;
using TitanScope.Game.Core;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Fly;
using TitanScope.Game.Creatures;

namespace TitanScope.Bench.Game;

/// <summary>
/// What the great apes and winged monsters cost a 50 Hz physics step (their logic, clips, ragdolls and
/// zones together), headless: a boss level's worth of them going about their chains and circuits, and
/// the same with every ape knocked loose at once.
/// </summary>
public sealed class BeastsBench : IBenchSuite
{
    private const int Steps = 500;

    public string Name => "beasts";

    public void Run(TextWriter output)
    {
        output.WriteLine("| scene | mean ms per step | p95 ms | of the 20 ms step |");
        output.WriteLine("|---|---|---|---|");
        Measure(output, "2 apes + 3 flyers, moving", apes: 2, flyers: 3, knock: false);
        Measure(output, "2 apes knocked loose + 3 flyers", apes: 2, flyers: 3, knock: true);
        Measure(output, "6 flyers circling", apes: 0, flyers: 6, knock: false);
    }

    private static void Measure(TextWriter output, string label, int apes, int flyers, bool knock)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        host.Engine.Clock.FixedDeltaTime = 0.02f;
        PlayerPrefs.Use(PreferenceStore.InMemory());
        BeastPrefabs.Register();
        var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        var made = new List<CharacterController>();
        for (var i = 0; i < apes; i++)
        {
            var at = new Vector3((i * 40f) - 20f, 0, 60f);
            var ape = Resources.LoadPrefab(BeastPrefabs.Folder + BeastPrefabs.GreatApe)!.Instantiate(at, Quaternion.Identity).GetComponent<CharacterGreatApe>()!;
            // The ape begins at its own position, runs 30 units forward, then has a jump point at
            // that same spot facing back to the start.
            BeastPlacement.SetSignPoints(ape, [new(at), new(at + new Vector3(0, 0, 30), SignPointAction.SignPointType.Run, Speed: 1.2f), new(at + new Vector3(0, 0, 30), SignPointAction.SignPointType.JumpToPoint, LookAt: at)]);
            made.Add(ape);
        }

        for (var i = 0; i < flyers; i++)
        {
            var c = new Vector3((i * 30f) - 60f, 0, 100f);
            var fly = Resources.LoadPrefab(BeastPrefabs.Folder + BeastPrefabs.WingedMonster)!.Instantiate(c, Quaternion.Identity).GetComponent<CharacterFly>()!;
            // Four points 15 units out from the centre, alternating between heights 30 and 34,
            // make a circuit that rises and dips.
            BeastPlacement.SetFlight(fly, [c + new Vector3(0, 30, 15), c + new Vector3(15, 34, 0), c + new Vector3(0, 30, -15), c + new Vector3(-15, 34, 0)], 0.15f, 30f);
            made.Add(fly);
        }

        // All beasts get one tick before b_Start and StartMove, and only then are they set going
        // together.
        host.Tick();
        foreach (var m in made)
        {
            m.b_Start = true;
            m.StartMove();
        }

        // 250 untimed steps, which warm the code up and bring the beasts well into their movement.
        host.RunFor(5f);
        if (knock)
        {
            // Only apes are knocked loose, and one without a ragdoll is skipped. The tick after it
            // is untimed, so the row shows the steps that follow the knock and not the one it
            // happens in.
            foreach (var ape in made.OfType<CharacterGreatApe>())
                ape.sRagdoll?.KnockLoose();
            host.Tick();
        }

        var times = new double[Steps];
        var watch = new Stopwatch();
        for (var i = 0; i < Steps; i++)
        {
            watch.Restart();
            host.Tick();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        var mean = times.Average();
        // Relies on the sort above: element 475 of 500.
        var p95 = times[(int)(Steps * 0.95)];
        output.WriteLine(FormattableString.Invariant($"| {label} | {mean:0.00} | {p95:0.00} | {mean / 20.0:P0} |"));
    }
}
