using System.Runtime.InteropServices;

namespace TitanScope.Desktop.Diagnostics;

/// <summary>Asks the OpenGL driver who it is, for crash reports (llvmpipe or a real card tells a lot).</summary>
internal static partial class GlInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    /// <summary>"vendor, renderer, version" of the current context, or a note why it is unknown.</summary>
    public static string Describe()
    {
        try
        {
            return $"{Read(GlVendor)}, {Read(GlRenderer)}, OpenGL {Read(GlVersion)}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown (" + ex.GetType().Name + ")";
        }
    }

    private static string Read(uint name) => Marshal.PtrToStringUTF8(GetString(name)) ?? "?";
}
