using System.Runtime.InteropServices;

namespace TitanScope.Desktop;

/// <summary>
/// Finds out whether a window can be opened before Raylib tries: without a display, opening the
/// window crashes the whole process instead of failing.
/// </summary>
internal static partial class DisplayCheck
{
    public const string Advice =
        "TitanScope needs a display to open its window. On a machine without one, run it under\n" +
        "  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Desktop -- ...\n" +
        "or add --headless to run the game without a window.";

    /// <summary>Null when a display can be opened, otherwise why not.</summary>
    public static string? Problem(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        // the window library draws through X11 only; Wayland desktops provide it through XWayland
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "no X display: DISPLAY is not set (the window needs X11; enable XWayland)";
        }

        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                return $"cannot open display '{display}'";
            }

            try
            {
                // without GLX the window library fails to make its OpenGL context and the process
                // dies in native code (a segfault), so it is asked here, where a message is possible
                return XQueryExtension(handle, "GLX", out _, out _, out _) == 0
                    ? $"display '{display}' has no OpenGL (GLX); the window needs OpenGL 3.3"
                    : null;
            }
            finally
            {
                _ = XCloseDisplay(handle);
            }
        }
        catch (DllNotFoundException)
        {
            // no Xlib to ask: let the window library try
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stays connected to the display until disposed. An X server whose last client leaves resets
    /// itself and turns new connections away while it does, so without this the check's own
    /// connection closing could make the window's connection, a moment later, fail.
    /// </summary>
    public static IDisposable Hold()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return new Held(IntPtr.Zero);
        }

        try
        {
            return new Held(XOpenDisplay(null));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Held(IntPtr.Zero);
        }
    }

    private sealed class Held(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
