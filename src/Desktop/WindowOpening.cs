using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TitanScope.Desktop;

/// <summary>
/// Opens the Raylib window without the crash Raylib has when it fails: when the window library cannot
/// reach the display or make the window, Raylib still goes on to set up OpenGL, calls through null
/// pointers and the process dies of a segfault with no word. That happens even after the display was
/// found a moment earlier (a busy X server turning a connection away), so Raylib's log is watched while
/// the window opens, and on such a failure the game says why and stops with exit code 1.
/// Raylib's log otherwise reads as before: one line per message on standard output.
/// </summary>
internal static unsafe partial class WindowOpening
{
    private static readonly string[] FatalWhileOpening =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
    ];

    private static TraceLogLevel shownFrom = TraceLogLevel.Warning;
    private static volatile bool opening;
    private static string? lastError;

    /// <summary>Opens the window; never returns when the window could not be made.</summary>
    public static void Open(int width, int height, string title, TraceLogLevel logLevel)
    {
        shownFrom = logLevel;
        Raylib.SetTraceLogLevel(logLevel);
        Raylib.SetTraceLogCallback(&OnLog);
        opening = true;
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            opening = false;
        }
    }

    /// <summary>The line the game prints when the window could not be opened, from Raylib's failure and the error before it.</summary>
    public static string FailureLine(string failure, string? error) =>
        error is null
            ? $"titanscope: the window could not be opened ({failure})"
            : $"titanscope: the window could not be opened ({failure}; {error})";

    // the window library's errors that leave no window behind: no OpenGL, no such OpenGL version, no display
    private static readonly string[] FatalErrorCodes = ["65542", "65543", "65550"];

    /// <summary>True when a message Raylib logs while the window opens means it is about to crash.</summary>
    public static bool IsFatalWhileOpening(string message)
    {
        if (FatalWhileOpening.Any(f => message.StartsWith(f, StringComparison.Ordinal)))
        {
            return true;
        }

        // "GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig": Raylib then
        // asks the missing window where it is and crashes before it says the window failed
        const string Error = "GLFW: Error: ";
        return message.StartsWith(Error, StringComparison.Ordinal)
            && (FatalErrorCodes.Any(c => message.AsSpan(Error.Length).StartsWith(c + " ", StringComparison.Ordinal))
                || message.Contains("Failed to create", StringComparison.Ordinal));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        if ((TraceLogLevel)level >= shownFrom)
        {
            Console.Out.WriteLine($"{Prefix((TraceLogLevel)level)}{text}");
        }

        if (!opening)
        {
            return;
        }

        if (IsFatalWhileOpening(text))
        {
            // Raylib would go on into calls that crash: stop here while a message is still possible
            Console.Out.Flush();
            Console.Error.WriteLine(FailureLine(text, lastError));
            Console.Error.WriteLine(ReachedNoDisplay(text, lastError) ? DisplayCheck.Advice : NeedsOpenGl);
            Console.Error.Flush();
            Environment.Exit(1);
        }

        if (text.StartsWith("GLFW: Error:", StringComparison.Ordinal))
        {
            lastError = text;
        }
    }

    private const string NeedsOpenGl =
        "The window needs OpenGL 3.3: update the graphics driver, or add --headless to run the game without a window.";

    private static bool ReachedNoDisplay(string failure, string? error) =>
        failure.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)
        || failure.Contains("65550", StringComparison.Ordinal)
        || (error?.Contains("65550", StringComparison.Ordinal) ?? false);

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => string.Empty,
    };

    private static string Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // the format text alone: the arguments' layout differs by platform
            return new string(format);
        }

        const int Size = 1024;
        var buffer = stackalloc byte[Size];
        try
        {
            var n = VsnPrintf(buffer, Size, format, args);
            return n < 0 ? new string(format) : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? string.Empty;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new string(format);
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
