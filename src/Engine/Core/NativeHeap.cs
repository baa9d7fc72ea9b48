using System.Runtime.InteropServices;

namespace TitanScope.Engine;

/// <summary>
/// Hands the C heap's free pages back to the system. The GL driver, the sound library and the
/// database allocate there; what a finished level freed stays mapped to the process (the resident
/// size only ever climbs) until the heap is told to let it go.
/// </summary>
public static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // a C library without the call (musl): nothing to trim
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
