namespace TitanScope.Engine;

/// <summary>
/// Where a frame goes, for benches: the time and the bytes each component type's update and each engine
/// system's stage took, summed over the frames it was installed for (<see cref="GameEngine.Probe"/>), and how
/// many of its calls allocated at all (what allocates in most frames sets the median).
/// Off (null) in the game; each call it measures costs two clock reads. The clock is the bench's own.
/// </summary>
public sealed class TickProbe(Func<long> timestamp, long ticksPerSecond)
{
    private readonly Dictionary<(Type Type, string Stage), Entry> entries = [];

    /// <summary>Bytes the measured parts allocated together: the rest of a frame's bytes were made between them.</summary>
    public long Bytes { get; private set; }

    /// <summary>The frames this probe has seen (the caller counts them).</summary>
    public int Frames { get; set; }

    /// <summary>Every measured part, the costliest first.</summary>
    public IReadOnlyList<(string Part, double Milliseconds, long Bytes, long Calls, long AllocatingCalls)> Parts()
    {
        var ms = 1000.0 / ticksPerSecond;
        return [.. entries
            .Select(kv => ($"{kv.Key.Type.Name}.{kv.Key.Stage}", kv.Value.Ticks * ms, kv.Value.Bytes, kv.Value.Calls, kv.Value.AllocatingCalls))
            .OrderByDescending(p => p.Item2)];
    }

    public void Clear()
    {
        entries.Clear();
        Frames = 0;
        Bytes = 0;
    }

    internal Mark Begin() => new(timestamp(), GC.GetAllocatedBytesForCurrentThread());

    internal void End(Type type, string stage, Mark began)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - began.Bytes;
        var ticks = timestamp() - began.Ticks;
        ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(entries, (type, stage), out _);
        e.Ticks += ticks;
        e.Bytes += bytes;
        e.Calls++;
        Bytes += bytes;
        if (bytes > 0)
        {
            e.AllocatingCalls++;
        }
    }

    internal readonly record struct Mark(long Ticks, long Bytes);

    private struct Entry
    {
        public long Ticks;
        public long Bytes;
        public long Calls;
        public long AllocatingCalls;
    }
}
