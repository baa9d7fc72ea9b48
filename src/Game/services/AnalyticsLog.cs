using System.Text;
using System.Text.Json;
using TitanScope.Engine;

namespace TitanScope.Game.Services;

/// <summary>One statistics event as the desktop records it.</summary>
public sealed record AnalyticsRecord(string Event, IReadOnlyDictionary<string, string> Attributes, DateTimeOffset Time, string Session, string Sdk);

/// <summary>
/// Appends statistics events to "analytics.jsonl" in a data folder, one JSON object a line:
/// <c>{"event":…,"attributes":{…},"time":"2026-12-23T09:15:00.000+01:00","session":…,"sdk":…}</c>.
/// Each line is flushed to disk when written. A failing disk never reaches the game: the first
/// failure is logged (as a warning), later ones are silent until a write succeeds again.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    // readable lines: Chinese texts and '+' stay as they are (the file is never embedded in HTML)
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object gate = new();
    private bool failing;

    public AnalyticsLog(string? folder, string? session = null)
    {
        Folder = folder;
        Session = session ?? Guid.NewGuid().ToString("N");
    }

    /// <summary>Whether events may reach the file; when it answers no, nothing is appended (the player turned statistics off).</summary>
    public Func<bool> Allowed { get; init; } = static () => true;

    /// <summary>Folder of the file; null keeps events in memory only.</summary>
    public string? Folder { get; }

    public string Session { get; }

    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    /// <summary>Raised after each event (written or not), on the thread that sent it.</summary>
    public event Action<AnalyticsRecord>? Recorded;

    /// <summary>Events of this session, oldest first (the last 500).</summary>
    public IReadOnlyList<AnalyticsRecord> Recent
    {
        get
        {
            lock (gate)
            {
                return [.. recent];
            }
        }
    }

    private readonly Queue<AnalyticsRecord> recent = new();

    public void Write(string eventId, IReadOnlyDictionary<string, string>? attributes = null, string sdk = "pax")
    {
        var record = new AnalyticsRecord(
            eventId,
            attributes is null ? new Dictionary<string, string>() : new Dictionary<string, string>(attributes),
            new DateTimeOffset(WallClock.Now),
            Session,
            sdk);
        lock (gate)
        {
            recent.Enqueue(record);
            while (recent.Count > 500)
            {
                recent.Dequeue();
            }

            Append(record);
        }

        Recorded?.Invoke(record);
    }

    /// <summary>The JSON line of a record (without the line break).</summary>
    public static string ToJson(AnalyticsRecord record)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("event", record.Event);
            w.WriteStartObject("attributes");
            foreach (var (k, v) in record.Attributes)
            {
                w.WriteString(k, v);
            }

            w.WriteEndObject();
            w.WriteString("time", record.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("session", record.Session);
            w.WriteString("sdk", record.Sdk);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(AnalyticsRecord record)
    {
        var path = FilePath;
        if (path is null || !Allowed())
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Folder!);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var bytes = Encoding.UTF8.GetBytes(ToJson(record) + "\n");
            stream.Write(bytes);
            stream.Flush();
            failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            if (!failing)
            {
                failing = true;
                Log.Warning($"statistics could not be written to {path} ({ex.Message}); later events stay in memory until the file is writable");
            }
        }
    }
}
