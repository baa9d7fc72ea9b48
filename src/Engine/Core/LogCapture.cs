namespace TitanScope.Engine;

/// <summary>
/// The log entries written by the code that one thread or async flow runs, and by the threads and
/// tasks it starts, from the moment the capture is made until it is disposed. With two games in one
/// process, or tests side by side, each capture sees its own game's lines and none of the other's.
/// </summary>
public sealed class LogCapture : IDisposable
{
    // the capture the current flow writes to; a flow that made none sees the capture of the flow that started it
    private static readonly AsyncLocal<LogCapture?> Ambient = new();

    private readonly List<LogEntry> entries = [];
    private readonly LogCapture? outer;

    public LogCapture()
    {
        outer = Ambient.Value;
        Ambient.Value = this;
        Log.MessageLogged += OnLog;
    }

    /// <summary>What was logged so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return [.. entries];
            }
        }
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        if (Ambient.Value == this)
        {
            Ambient.Value = outer;
        }
    }

    private void OnLog(LogEntry e)
    {
        // a capture made inside this flow (a nested one) still hands its lines to the outer ones
        for (var c = Ambient.Value; c is not null; c = c.outer)
        {
            if (c == this)
            {
                lock (entries)
                {
                    entries.Add(e);
                }

                return;
            }
        }
    }
}
