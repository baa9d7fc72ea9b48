/*
 * Times physics steps over grids of boxes, then ray, sphere and overlap queries against static
 * colliders, and finally hashes the path of a falling pile. Each scenario builds its own
 * GameEngine and disposes it at the end, so no bodies carry over from one row to the next. Random
 * positions and directions come from fixed seeds, which gives every run the same scenes. Timings
 * vary with the machine, while the hash is meant to be compared between runs.
 */
using System.Diagnostics;
using System.Numerics;
using TitanScope.Engine.Physics;
using TitanScope.Engine;
using TitanScope.Game.Core;

namespace TitanScope.Bench.Physics;

/// <summary>
/// Step cost of the physics world with many dynamic boxes (resting and asleep, or falling onto each
/// other), single- and multithreaded, regular and deterministic; and the rate of ray and sphere casts.
/// </summary>
public sealed class PhysicsBench : IBenchSuite
{
    /// <summary>
    /// Simulated seconds per Simulate call, so 50 steps make one second.
    /// </summary>
    private const float Step = 0.02f;

    public string Name => "physics";

    public void Run(TextWriter output)
    {
        // warm the JIT on every path first, so the first row does not pay for it
        MeasureSteps(300, true, false, false);
        MeasureSteps(300, true, true, true);
        MeasureSteps(300, false, true, false);

        output.WriteLine("| case | bodies | threads | solve mode | step mean (ms) | step max (ms) | awake | share of a 16.7 ms frame |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var count in new[] { 100, 1000, 3000 })
        {
            foreach (var falling in new[] { false, true })
            {
                foreach (var multi in new[] { false, true })
                {
                    foreach (var deterministic in new[] { false, true })
                    {
                        var (mean, max, awake) = MeasureSteps(count, falling, multi, deterministic);
                        // The last column divides the mean by 16.7 ms: a step of 1.67 ms shows as
                        // 10%.
                        output.WriteLine($"| {(falling ? "falling" : "resting")} boxes | {count:N0} | {(multi ? "multi" : "single")} | {(deterministic ? "deterministic" : "regular")} | {mean:0.000} | {max:0.000} | {awake:N0} | {mean / 16.7:P1} |");
                    }
                }
            }

            // Kinematic boxes run only multithreaded and deterministic; idle against moved shows
            // what the transform writes and their follow-up work add.
            foreach (var moving in new[] { false, true })
            {
                var (mean, max, awake) = MeasureSteps(count, falling: false, multi: true, deterministic: true, kinematic: true, moving: moving);
                output.WriteLine($"| kinematic boxes, {(moving ? "all moved every step" : "idle")} | {count:N0} | multi | deterministic | {mean:0.000} | {max:0.000} | {awake:N0} | {mean / 16.7:P1} |");
            }
        }

        output.WriteLine();
        output.WriteLine("| query (1,000 static colliders) | casts per second | µs per cast | hits per cast | bytes per cast |");
        output.WriteLine("|---|---|---|---|---|");
        MeasureQueries(output);
        output.WriteLine();
        output.WriteLine($"Trajectory hash of a 200-box pile, deterministic multithreaded (compare across runs): {TrajectoryHash():X16}");
    }

    private static ulong TrajectoryHash()
    {
        using var engine = new GameEngine();
        var world = engine.GetSystem<PhysicsWorld>();
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var random = new Random(11);
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("box");
            // The order of the NextDouble calls is part of the scene: x, z, yaw, then pitch.
            // Reordering them, or adding one, changes every later box and so the hash.
            go.Transform.Position = new Vector3((float)random.NextDouble() * 6, 1 + (i * 0.3f), (float)random.NextDouble() * 6);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 3, (float)random.NextDouble() * 3, 0);
            go.AddComponent<BoxCollider>();
            bodies.Add(go.AddComponent<Rigidbody>());
        }

        // Starts from the 64-bit FNV offset basis and multiplies by the FNV prime, but mixes in a
        // whole position at a time instead of single bytes.
        var hash = 14695981039346656037UL;
        for (var s = 0; s < 300; s++)
        {
            world.Simulate(Step);
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                // Uses the raw float bits, so even a last-digit difference in a position alters
                // the hash. Every body is mixed in after every step and in list order, so a
                // divergence counts even if the pile later ends up the same.
                hash = (hash ^ BitConverter.SingleToUInt32Bits(p.X) ^ ((ulong)BitConverter.SingleToUInt32Bits(p.Y) << 21) ^ ((ulong)BitConverter.SingleToUInt32Bits(p.Z) << 42)) * 1099511628211UL;
            }
        }

        return hash;
    }

    /// <summary>
    /// Returns the mean and maximum step time in ms and the highest number of awake bodies seen in
    /// any measured step. The moving flag has an effect only together with kinematic, since only
    /// kinematic boxes are put in the list that gets moved.
    /// </summary>
    private static (double Mean, double Max, int Awake) MeasureSteps(int count, bool falling, bool multi, bool deterministic, bool kinematic = false, bool moving = false)
    {
        using var engine = new GameEngine();
        var world = engine.GetSystem<PhysicsWorld>();
        world.Multithreaded = multi;
        world.Deterministic = deterministic;
        var ground = new GameObject("ground");
        // Centred at -0.5 and 1 thick, the ground has its top face at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);

        // Side of the square grid in columns. Falling boxes stand ten to a column, so 1000 of them
        // need 100 columns and a side of 10; 1000 resting boxes need 32.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count / (falling ? 10f : 1f)));
        var bodies = new List<Transform>();
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("box");
            // With 1000 falling boxes, i = 57 gives column 5 and level 7, placed at x = 7.85, y =
            // 12.1, z = 0. The 0.05 shift per level makes each stack lean, so the boxes don't land
            // squarely on each other.
            int column = falling ? i / 10 : i;
            int level = falling ? i % 10 : 0;
            var x = (column % side) * 1.5f;
            var z = (column / side) * 1.5f;
            go.Transform.Position = falling
                ? new Vector3(x + (level * 0.05f), 3f + (level * 1.3f), z)
                : new Vector3(x, 0.5f, z);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().IsKinematic = kinematic;
            if (kinematic)
            {
                bodies.Add(go.Transform);
            }
        }

        // resting boxes settle and fall asleep first; falling ones are measured while they land and pile up
        var warm = falling ? 10 : 150;
        for (var i = 0; i < warm; i++)
        {
            world.Simulate(Step);
        }

        // Falling boxes are measured for 1.2 simulated seconds after 0.2 of warm-up, resting ones
        // for 2 after 3.
        var steps = falling ? 60 : 100;
        var total = 0.0;
        var max = 0.0;
        var awake = 0;
        for (var i = 0; i < steps; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            if (moving)
            {
                // an animation moving every creature bone: the transform writes are part of the cost
                var lift = new Vector3(0, 0.5f + (0.2f * MathF.Sin(i * 0.3f)), 0);
                // Sets an absolute height between 0.3 and 0.7 and keeps x and z, so the boxes bob
                // without drifting.
                foreach (var t in bodies)
                {
                    var p = t.Position;
                    t.Position = new Vector3(p.X, lift.Y, p.Z);
                }
            }

            world.Simulate(Step);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            total += ms;
            max = Math.Max(max, ms);
            awake = Math.Max(awake, world.ActiveBodyCount);
        }

        return (total / steps, max, awake);
    }

    private static void MeasureQueries(TextWriter output)
    {
        using var engine = new GameEngine();
        var random = new Random(3);
        for (var i = 0; i < 1000; i++)
        {
            // Alternates the two layers, 500 colliders on each.
            var go = new GameObject("static") { Layer = i % 2 == 0 ? GameLayers.Props : GameLayers.HitZone };
            go.Transform.Position = new Vector3((float)random.NextDouble() * 200, (float)random.NextDouble() * 20, (float)random.NextDouble() * 200);
            go.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 2);
        }

        var world = engine.GetSystem<PhysicsWorld>();
        // Has to follow the last placement and precede the first cast: this scene never calls
        // Simulate, so the new positions are handed to the world here.
        world.SyncTransforms();
        // The rays are prepared up front, which keeps random numbers and normalizing out of the
        // timings and gives every query the same input.
        var rays = new (Vector3 Origin, Vector3 Dir)[4096];
        for (var i = 0; i < rays.Length; i++)
        {
            var o = new Vector3((float)random.NextDouble() * 200, 10, -10);
            // The z part is 1 before normalizing, so each ray heads into the field from z = -10,
            // with a sideways slope of at most 0.5 and a vertical one of at most 0.05.
            var d = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, ((float)random.NextDouble() - 0.5f) * 0.1f, 1));
            rays[i] = (o, d);
        }

        Measure(output, "Raycast (nearest)", rays, (o, d) => world.Raycast(o, d, out _, 200f, GameLayers.ShotMask) ? 1 : 0);
        Measure(output, "RaycastAll", rays, (o, d) => world.RaycastAll(o, d, 200f, GameLayers.ShotMask).Length);
        Measure(output, "SphereCast r 0.3 (nearest)", rays, (o, d) => world.SphereCast(o, 0.3f, d, out _, 200f, GameLayers.ShotMask) ? 1 : 0);
        Measure(output, "SphereCastAll r 0.3", rays, (o, d) => world.SphereCastAll(o, 0.3f, d, 200f, GameLayers.ShotMask).Length);
        // No sweep here: the sphere is tested at one point, 50 units along the ray, and against
        // every layer instead of the shot mask.
        Measure(output, "OverlapSphere r 6", rays, (o, d) => world.OverlapSphere(o + (d * 50), 6f, LayerMask.Everything).Length);
    }

    private static void Measure(TextWriter output, string name, (Vector3 Origin, Vector3 Dir)[] rays, Func<Vector3, Vector3, int> cast)
    {
        // Untimed calls that warm up the query first; the array must hold at least 500 rays.
        for (var i = 0; i < 500; i++)
        {
            cast(rays[i].Origin, rays[i].Dir);
        }

        var n = 0;
        var hits = 0L;
        // Counts allocations of this thread only, so memory allocated on other threads doesn't
        // show in the table.
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        // The clock is checked once per 256 casts to keep its cost small, so a run lasts 800 ms
        // plus up to one batch.
        while (Stopwatch.GetElapsedTime(t0).TotalMilliseconds < 800)
        {
            for (var i = 0; i < 256; i++, n++)
            {
                // n runs on across batches and wraps around the array: after 4096 casts it starts
                // again at ray 0.
                var (o, d) = rays[n % rays.Length];
                hits += cast(o, d);
            }
        }

        var seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // 400,000 casts in 0.8 s print as 500,000 per second and 2.00 µs each. Bytes per cast is
        // an integer division, so an average below one byte shows as 0.
        output.WriteLine($"| {name} | {n / seconds:N0} | {seconds * 1e6 / n:0.00} | {(double)hits / n:0.00} | {bytes / n:N0} |");
    }
}
