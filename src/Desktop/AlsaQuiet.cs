using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TitanScope.Desktop;

/// <summary>
/// On machines without a sound card, ALSA prints a screen of errors while the audio device is looked for.
/// The game already says once that it runs silently, so ALSA's own messages are swallowed.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // no ALSA: nothing to quieten
        }
    }

    // the C handler is variadic; the fixed arguments are all that is read, and none is used
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
