using System.Globalization;
using Vollmire.Engine.Audio;

namespace Vollmire.Engine.Host;

/// <summary>
/// Where the process's memory goes, for <c>--memory-report</c> and the bench: the resident size and its peak,
/// the managed heap, the interface textures and fonts (a software renderer such as Mesa's llvmpipe keeps
/// textures in ordinary memory), the sounds' samples and their device copies, and the rest (the runtime, the
/// code, the graphics driver and its own buffers), each in megabytes.
/// </summary>
public static class MemoryReport
{
    public const string Prefix = "memory: ";

    /// <summary>The report's lines, each starting with <see cref="Prefix"/>.</summary>
    public static IReadOnlyList<string> Lines(AudioSystem? audio)
    {
        var (resident, peak) = Resident();
        var gc = GC.GetGCMemoryInfo();
        var heap = GC.GetTotalMemory(forceFullCollection: false);
        var (textures, textureBytes) = UI.RaylibUIRenderer.TextureBytes();
        var fonts = UI.RaylibFont.MemoryBytes();
        var (clips, samples, device) = audio?.MemoryBytes() ?? (0, 0L, 0L);
        var counted = gc.TotalCommittedBytes + textureBytes + fonts + device;
        return
        [
            $"{Prefix}resident {Mb(resident)} MB, peak {Mb(peak)} MB",
            $"{Prefix}managed heap {Mb(heap)} MB in use, {Mb(gc.TotalCommittedBytes)} MB committed (sound samples {Mb(samples)} MB of it, {clips} clips)",
            $"{Prefix}interface textures {Mb(textureBytes)} MB ({textures} textures: the atlas, portraits), fonts {Mb(fonts)} MB (glyph textures, outlines)",
            $"{Prefix}fonts: {UI.RaylibFont.Describe()}",
            $"{Prefix}sounds on the audio device {Mb(device)} MB",
            $"{Prefix}the rest (runtime, code, graphics driver and its copies) {Mb(Math.Max(0, resident - counted))} MB",
        ];
    }

    /// <summary>The resident size and its peak (VmRSS and VmHWM), or the working set where /proc is missing.</summary>
    public static (long Resident, long Peak) Resident()
    {
        long rss = 0, hwm = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kilobytes(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (rss == 0) rss = hwm = Environment.WorkingSet;
        return (rss, Math.Max(rss, hwm));
    }

    private static long Kilobytes(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);
}
