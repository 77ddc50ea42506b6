using System.Runtime.InteropServices;

namespace Vollmire.Engine.Host;

/// <summary>
/// The C heap that the window's libraries allocate from (the graphics driver's shader compiler, the windowing
/// and font code). Freed blocks inside it stay resident until the heap is trimmed.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Hands the C heap's free pages back to the system where the C library can (glibc); elsewhere nothing.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library (musl) without it: nothing to hand back
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
