using System.Runtime.InteropServices;

namespace Vollmire.Engine.Host;

/// <summary>
/// The C library's heap on Linux with glibc: fewer per-thread arenas (the painting and loading workers and the
/// graphics driver's threads would each keep one, mostly empty, for the whole run). Elsewhere it does nothing.
/// </summary>
public static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>Arenas the C heap may keep, the main one included: the game's threads share them.</summary>
    public const int Arenas = 2;

    private static readonly bool HasGlibc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out _);

    /// <summary>Call first thing at start, before the window and the workers make threads.</summary>
    public static void LimitArenas()
    {
        if (!HasGlibc) return;
        try
        {
            _ = mallopt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc after all: its default stays
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
