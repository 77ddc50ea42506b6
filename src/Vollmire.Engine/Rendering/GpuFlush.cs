using System.Runtime.InteropServices;

namespace Vollmire.Engine.Rendering;

/// <summary>
/// Two GL calls raylib does not offer. glFlush sends the commands given so far to the GPU without waiting
/// for them: a software rasteriser only starts drawing a frame when it is flushed (otherwise at the buffer
/// swap), so flushing after the 3D layer lets it draw that while the interface is being put together.
/// glGetIntegerv reads the viewport the 3D layer is drawn into, in the framebuffer's own pixels.
/// Where the GL library cannot be found these do nothing.
/// </summary>
internal static unsafe class GpuFlush
{
    private const int Viewport = 0x0BA2;
    private static readonly delegate* unmanaged<void> Function = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<int, int*, void> GetIntegers = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");

    public static void Flush()
    {
        if (Function != null) Function();
    }

    /// <summary>The viewport's size in pixels, or false where it cannot be read.</summary>
    public static bool TryGetViewportSize(out int width, out int height)
    {
        width = height = 0;
        if (GetIntegers == null) return false;
        int* v = stackalloc int[4];
        v[2] = v[3] = 0;
        GetIntegers(Viewport, v);
        width = v[2];
        height = v[3];
        return width > 0 && height > 0;
    }

    private static nint Find(string function)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, function, out var address))
                return address;
        }
        return 0;
    }
}
