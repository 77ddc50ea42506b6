using System.Runtime.InteropServices;

namespace Vollmire.Engine.Rendering;

/// <summary>
/// glFlush, which raylib does not offer: it sends the commands given so far to the GPU without waiting
/// for them. A software rasteriser only starts drawing a frame when it is flushed (otherwise at the buffer
/// swap), so flushing after the 3D layer lets it draw that while the interface is being put together.
/// Where the GL library cannot be found this does nothing.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> Function = Find();

    public static void Flush()
    {
        if (Function != null) Function();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
                return (delegate* unmanaged<void>)flush;
        }
        return null;
    }
}
