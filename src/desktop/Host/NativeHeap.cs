using System.Runtime.InteropServices;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// Gives memory the native libraries freed back to the system. The C library keeps freed blocks for reuse, so
/// after the art's upload (the GL driver's staging copies, the font rasteriser's work) the process would go on
/// holding tens of megabytes it no longer uses.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without malloc_trim (musl) returns freed memory by itself.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
