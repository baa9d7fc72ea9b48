namespace TitanScope.Engine.Storage;

/// <summary>
/// Reads a small file that someone else put in place (a configuration, a map) without letting it hang or
/// swamp the game: at most a given number of bytes, and only if it answers within a few seconds — a named
/// pipe with no writer, a device such as /dev/zero or a stalled network folder is refused with a reason
/// instead of stopping the start.
/// </summary>
public static class BoundedFile
{
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The file's bytes, or null with <paramref name="problem"/> saying why not (missing, a folder, too
    /// large, unreadable, not answering).
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out string? problem, TimeSpan? wait = null)
    {
        if (string.IsNullOrEmpty(path))
        {
            problem = "no file was named";
            return null;
        }

        if (Directory.Exists(path))
        {
            problem = "is a folder, not a file";
            return null;
        }

        if (!File.Exists(path))
        {
            problem = "does not exist";
            return null;
        }

        // opening a pipe blocks until a writer comes, so the read runs where it may be left behind: on
        // a thread of its own, since a busy thread pool would start it late and a plain file would look
        // like one that never answers
        var read = Task.Factory.StartNew(() => ReadCapped(path, maxBytes), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            if (!read.Wait(wait ?? DefaultWait))
            {
                problem = "gave no data in time: it is not a plain file (a pipe or a device?)";
                return null;
            }
        }
        catch (AggregateException ex) when (ex.InnerException is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "could not be read: " + ex.InnerException.Message;
            return null;
        }

        var bytes = read.Result;
        if (bytes is null)
        {
            problem = $"is larger than {Describe(maxBytes)}, the most such a file may hold";
            return null;
        }

        problem = null;
        return bytes;
    }

    private static byte[]? ReadCapped(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];

        // a device reports no length and never ends: count what arrives instead of trusting the length
        while (true)
        {
            var want = (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length);
            var n = stream.Read(chunk, 0, want);
            if (n == 0)
            {
                return buffer.ToArray();
            }

            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes)
            {
                return null;
            }
        }
    }

    private static string Describe(long bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : bytes >= 1024 ? $"{bytes / 1024} KB" : $"{bytes} bytes";
}
