namespace TitanScope.Engine;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line of the engine log, as listeners receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>
/// The engine log. Game code logs instead of throwing. The process's listeners (the crash log, a
/// <see cref="LogCapture"/>) subscribe to <see cref="MessageLogged"/>; a game's own (its error
/// reporter) to <see cref="GameEngine.MessageLogged"/>, which hears only the lines logged while that
/// game is the current one. Safe to call from any thread.
/// </summary>
public static class Log
{
    /// <summary>
    /// Raised for every entry of every game in the process. A listener that throws is skipped, never
    /// the caller. The process has one console and one crash log, so these listeners are the process's.
    /// </summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Entries at or above this level also go to standard error.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Set false to keep the console quiet (tests, benches).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.Message : context + ": " + exception.Message, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            Console.Error.WriteLine(exception is null ? $"[{level}] {message}" : $"[{level}] {message}\n{exception}");
        }

        var handlers = MessageLogged;
        var game = GameEngine.Current;
        if (handlers is null && game is null)
        {
            return;
        }

        var entry = new LogEntry(level, message, exception);
        foreach (var d in handlers?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<LogEntry>)d)(entry);
            }
            catch (Exception ex) when (ConsoleEnabled)
            {
                Console.Error.WriteLine($"[Error] log listener failed: {ex.Message}");
            }
            catch (Exception)
            {
                // a broken listener must not break the code that logged
            }
        }

        game?.RaiseMessageLogged(entry);
    }
}
