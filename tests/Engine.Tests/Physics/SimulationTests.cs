/*
 * Runs small scenes through the physics world and checks the motion that comes out: a ball in slow
 * motion, a heap of boxes stepped repeatedly, and a stack left to settle. The comparing tests do
 * each run in a local function that builds its own PhysicsFixture, disposes it on return and hands
 * back plain samples, so no world outlives its run. Runs with different step sizes are compared
 * within tolerances, runs with equal steps exactly.
 */
using System.Numerics;
using TitanScope.Engine.Physics;

namespace TitanScope.Engine.Tests.Physics;

public class SimulationTests
{
    [Fact]
    public void BodyInSlowMotionFollowsTheSamePathOnlySlower()
    {
        static List<(float T, float Y, float X)> Fall(float timeScale)
        {
            using var f = new PhysicsFixture(1f / 60f);
            Time.TimeScale = timeScale;
            // The step shrinks with the time scale, so slow motion still steps about every 0.02 s
            // of real time: at 0.03 a step is 0.0006 s of game time.
            Time.FixedDeltaTime = 0.02f * timeScale;
            var rb = f.Ball(new Vector3(0, 20, 0));
            rb.Velocity = new Vector3(3, 0, 0);
            var samples = new List<(float, float, float)>();
            var next = 0.2f;
            // Adding 0.2f repeatedly can land just above 1; the slack keeps the fifth sample from
            // being lost.
            while (next <= 1.0f + 1e-4f)
            {
                f.Host.Tick();
                if (f.Engine.Clock.FixedTime >= next - 1e-6)
                {
                    samples.Add(((float)f.Engine.Clock.UnscaledTime, rb.Transform.Position.Y, rb.Transform.Position.X));
                    next += 0.2f;
                }
            }

            return samples;
        }

        var normal = Fall(1f);
        var slow = Fall(0.03f);

        Assert.Equal(5, slow.Count);
        for (var i = 0; i < normal.Count; i++)
        {
            // game time 0.2 s … 1 s: the same place (within the step-size error of the coarse run)
            Assert.Equal(normal[i].Y, slow[i].Y, 0.12f);
            Assert.Equal(normal[i].X, slow[i].X, 0.07f);

            // … reached 1 / 0.03 times later in real time
            var gameTime = 0.2f * (i + 1);
            Assert.Equal(gameTime, normal[i].T, 0.02f);
            // The first sample is due at 0.2 / 0.03 = 6.67 s of real time, give or take 1 %, which
            // is about 0.067 s or four frames.
            Assert.Equal(gameTime / 0.03f, slow[i].T, gameTime / 0.03f * 0.01f);
        }
    }

    [Fact]
    public void TheSameSceneSimulatedTwiceGivesIdenticalTrajectories()
    {
        static List<Vector3> Run(bool threads = true)
        {
            using var f = new PhysicsFixture();
            f.World.Multithreaded = threads;
            // A threshold of zero lets these 40 bodies use the worker threads; otherwise the
            // threaded runs might never leave one thread.
            f.World.ThreadsFromAwakeBodies = 0;
            f.Ground();
            // The fixed seed gives each run the same poses, as long as the draws below keep their
            // order.
            var random = new Random(7);
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 40; i++)
            {
                var go = new GameObject($"box{i}");
                go.Transform.Position = new Vector3((float)(random.NextDouble() * 4), 1 + (i * 0.8f), (float)(random.NextDouble() * 4));
                go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 3, (float)random.NextDouble() * 3, 0);
                go.AddComponent<BoxCollider>();
                bodies.Add(go.AddComponent<Rigidbody>());
            }

            var trace = new List<Vector3>();
            for (var s = 0; s < 150; s++)
            {
                f.Steps(1);
                if (s == 40)
                {
                    bodies[3].AddExplosionForce(400f, new Vector3(2, 0, 2), 10f, 1f, ForceMode.Impulse);
                }

                trace.AddRange(bodies.Select(b => b.Transform.Position));
            }

            return trace;
        }

        var first = Run();
        var second = Run();
        var oneThread = Run(threads: false);

        // the world steps on the worker threads only when many bodies are awake: the result must not depend on it
        Assert.Equal(first.Count, second.Count);
        Assert.Equal(first.Count, oneThread.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // Exact equality is intended: a tolerance would hide a small difference that grows
            // over later steps.
            Assert.True(first[i] == second[i], $"sample {i}: {first[i]} vs {second[i]}");
            Assert.True(first[i] == oneThread[i], $"sample {i} on one thread: {first[i]} vs {oneThread[i]}");
        }
    }

    [Fact]
    public void ABoxPileComesToRest()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 5; i++)
        {
            var go = new GameObject($"box{i}");
            // The centres start at 0.5, 1.51, 2.52, 3.53 and 4.54, so small gaps must close before
            // the top box rests near 4.5.
            go.Transform.Position = new Vector3(0, 0.5f + (i * 1.01f), 0);
            go.AddComponent<BoxCollider>();
            bodies.Add(go.AddComponent<Rigidbody>());
        }

        f.Steps(400);

        Assert.All(bodies, b => Assert.True(b.Velocity.Length() < 0.05f, $"{b.Name} {b.Velocity} {b.Transform.Position}"));
        Assert.InRange(bodies[^1].Transform.Position.Y, 4.4f, 4.6f);
        Assert.True(bodies.Count(b => b.IsSleeping) >= 4, "a resting pile falls asleep");
    }
}
