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
            $"{Prefix}resident by mapping: {ByMapping()}",
        ];
    }

    /// <summary>
    /// The resident size by kind of mapping (from /proc/self/smaps): the graphics driver's code (a software renderer
    /// brings a compiler), the code compiled at run time, the C heap, the managed assemblies, the other native
    /// libraries, and anonymous memory (the managed heap, textures on a software renderer, thread stacks, C allocations
    /// too big for the heap), of this process or of the one with id <paramref name="pid"/>. Empty where /proc is missing.
    /// </summary>
    public static string ByMapping(int? pid = null)
    {
        long driver = 0, jit = 0, heap = 0, assemblies = 0, libraries = 0, anonymous = 0;
        string name = "";
        try
        {
            foreach (var line in File.ReadLines($"/proc/{(pid is { } id ? id.ToString(CultureInfo.InvariantCulture) : "self")}/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    name = parts.Length > 5 ? parts[5].Trim() : "";
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    var bytes = Kilobytes(line);
                    if (name.Contains("LLVM", StringComparison.Ordinal) || name.Contains("_dri", StringComparison.Ordinal) || name.Contains("gallium", StringComparison.Ordinal)) driver += bytes;
                    else if (name.Contains("doublemapper", StringComparison.Ordinal)) jit += bytes;
                    else if (name == "[heap]") heap += bytes;
                    else if (name.EndsWith(".dll", StringComparison.Ordinal)) assemblies += bytes;
                    else if (name.StartsWith('/')) libraries += bytes;
                    else anonymous += bytes;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
        return $"graphics driver code {Mb(driver)} MB, code compiled at run time {Mb(jit)} MB, C heap {Mb(heap)} MB, " +
               $"managed assemblies {Mb(assemblies)} MB, other native libraries {Mb(libraries)} MB, anonymous {Mb(anonymous)} MB";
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
