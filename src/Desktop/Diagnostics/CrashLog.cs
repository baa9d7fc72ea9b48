using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using TitanScope.Engine;

namespace TitanScope.Desktop.Diagnostics;

/// <summary>
/// Keeps the last lines of the log and, when an error stops the game, writes them with the version, the
/// system and the renderer into <c>logs/crash-&lt;time&gt;.txt</c> in the data folder, so a player can send
/// one file. Only the newest ten reports are kept.
/// </summary>
internal sealed class CrashLog : IDisposable
{
    public const int KeptReports = 10;
    public const int KeptLines = 200;

    private readonly string folder;
    private readonly Func<DateTime> clock;
    private readonly Queue<string> lines = new();
    private readonly Lock gate = new();

    public CrashLog(string dataDir, Func<DateTime>? clock = null)
    {
        folder = Path.Combine(dataDir, "logs");
        this.clock = clock ?? (() => DateTime.Now);
        Log.MessageLogged += Remember;
    }

    /// <summary>What the renderer calls itself, filled in once a window exists.</summary>
    public string Renderer { get; set; } = "none (headless)";

    public string Folder => folder;

    public void Dispose() => Log.MessageLogged -= Remember;

    /// <summary>Writes the report for <paramref name="error"/> and returns its path (null when the folder cannot be written).</summary>
    public string? Write(Exception error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var now = clock();
            var path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss-fff}.txt");
            File.WriteAllText(path, Describe(error, now));
            Prune();
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string Describe(Exception error, DateTime now)
    {
        var text = new StringBuilder();
        text.AppendLine($"TitanScope {Version()} stopped at {now:yyyy-MM-dd HH:mm:ss}");
        text.AppendLine($"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        text.AppendLine($"renderer: {Renderer}");
        text.AppendLine();
        text.AppendLine(error.ToString());
        text.AppendLine();
        text.AppendLine("last log lines:");
        lock (gate)
        {
            foreach (var line in lines)
            {
                text.AppendLine(line);
            }
        }

        return text.ToString();
    }

    private void Remember(LogEntry entry)
    {
        var line = $"[{entry.Level}] {entry.Message}";
        lock (gate)
        {
            lines.Enqueue(line);
            while (lines.Count > KeptLines)
            {
                lines.Dequeue();
            }
        }
    }

    private void Prune()
    {
        var old = Directory.GetFiles(folder, "crash-*.txt").OrderDescending(StringComparer.Ordinal).Skip(KeptReports);
        foreach (var file in old)
        {
            File.Delete(file);
        }
    }

    private static string Version() =>
        typeof(CrashLog).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashLog).Assembly.GetName().Version?.ToString() ?? "unknown";
}
