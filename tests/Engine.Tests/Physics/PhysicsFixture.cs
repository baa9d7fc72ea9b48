/*
 * Gives the physics tests a running engine without a window, and short ways to fill its world. A
 * test creates a PhysicsFixture, adds ground, balls and boxes, puts ContactProbe components on the
 * objects it watches, and calls Steps to let time pass. Objects are not handed to the fixture's
 * world explicitly; they are created after the host, and disposing the fixture ends both the host
 * and the log capture.
 */
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Physics;

namespace TitanScope.Engine.Tests.Physics;

/// <summary>A headless engine with helpers to put simple bodies into its physics world.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the capture is already listening
    /// while the host starts.
    /// </summary>
    private readonly LogCapture log = new();

    public PhysicsFixture(float frameSeconds = 1f / 50f)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public PhysicsWorld World => Engine.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Warnings count as errors here. The list is built anew on each read, so a list read earlier
    /// does not grow.
    /// </summary>
    public IReadOnlyList<LogEntry> Errors => [.. log.Entries.Where(e => e.Level >= LogLevel.Warning)];

    public GameObject Ground(float top = 0f, int layer = TestLayers.Ground)
    {
        var go = new GameObject("ground") { Layer = layer };
        // The box is 1 high, so its centre lies half a unit under the wanted surface: top 0 gives
        // a centre at -0.5.
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return go;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "ball", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        return rb;
    }

    public BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "box", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Runs frames until <paramref name="count"/> more physics steps have been taken.</summary>
    public void Steps(int count)
    {
        var target = World.StepCount + count;
        // A frame need not contain a step: at 200 frames a second and 50 steps there are four
        // frames to each. The guard allows for that, 330 frames for 80 steps, and ends the loop if
        // physics stands still; it then returns without an error.
        for (var guard = 0; World.StepCount < target && guard < (count * 4) + 10; guard++)
        {
            Host.Tick();
        }
    }

    public void Dispose()
    {
        log.Dispose();
        Host.Dispose();
    }
}

/// <summary>Counts the physics callbacks its object receives.</summary>
internal sealed class ContactProbe : GameBehaviour, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    public List<(float Time, Collision Collision)> Enters { get; } = [];

    public int Exits { get; private set; }

    public List<Collider> TriggerEnters { get; } = [];

    public List<Collider> TriggerExits { get; } = [];

    public Action<Collision>? OnEnter { get; set; }

    public void OnCollisionEnter(Collision collision)
    {
        // Recorded before OnEnter runs, since that callback may destroy this very object.
        Enters.Add((Time.Now, collision));
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionExit(Collision collision) => Exits++;

    public void OnTriggerEnter(Collider other) => TriggerEnters.Add(other);

    public void OnTriggerExit(Collider other) => TriggerExits.Add(other);
}
