using System.Diagnostics.Tracing;

namespace TitanScope.Bench.Game;

/// <summary>
/// Which types a run allocates, from the runtime's allocation samples (one about every 100 KB allocated):
/// enough to point at what a steady frame should not be making.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> bytes = [];
    private readonly object gate = new();

    /// <summary>Only samples taken while this is true count.</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<(string Type, long Bytes)> Top(int n)
    {
        lock (gate)
        {
            return bytes.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // the GC keyword at verbose level carries the allocation samples
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }

        var type = e.PayloadNames?.IndexOf("TypeName") is int i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var amount = e.PayloadNames?.IndexOf("AllocationAmount64") is int j and >= 0 ? Convert.ToInt64(e.Payload[j], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        lock (gate)
        {
            bytes[type] = bytes.GetValueOrDefault(type) + amount;
        }
    }
}
