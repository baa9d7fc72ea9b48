namespace TitanScope.Engine;

/// <summary>
/// Numbers one game hands out in order. They decide which colliders share a ragdoll group and in
/// which order contacts and canvases are taken, so each game counts from the start: a seeded game
/// gets the same numbers however many games ran before it in the process.
/// </summary>
internal sealed class EngineCounters
{
    private long colliderId;
    private int ragdollGroup;
    private int canvasSerial;

    public ulong NextColliderId() => (ulong)Interlocked.Increment(ref colliderId);

    public int NextRagdollGroup() => Interlocked.Increment(ref ragdollGroup);

    public int NextCanvasSerial() => Interlocked.Increment(ref canvasSerial);
}
