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
        // smaps has some twenty lines for each of hundreds of mappings: read as bytes into one buffer, without
        // a string a line, so that reading it does not itself raise the peak it reports
        var sizes = new long[(int)Mapping.Anonymous + 1];
        var kind = Mapping.Anonymous;
        var read = ForEachLine($"/proc/{(pid is { } id ? id.ToString(CultureInfo.InvariantCulture) : "self")}/smaps", line =>
        {
            if (line.Length > 0 && IsHexDigit(line[0]) && line.IndexOf((byte)'-') is > 0 and var dash && dash < line.IndexOf((byte)' '))
                kind = KindOf(Field(line, 5));
            else if (line.StartsWith("Rss:"u8))
                sizes[(int)kind] += Kilobytes(line);
        });
        if (!read) return "";
        return $"graphics driver code {Mb(sizes[(int)Mapping.Driver])} MB, code compiled at run time {Mb(sizes[(int)Mapping.Jit])} MB, C heap {Mb(sizes[(int)Mapping.Heap])} MB, " +
               $"managed assemblies {Mb(sizes[(int)Mapping.Assemblies])} MB, other native libraries {Mb(sizes[(int)Mapping.Libraries])} MB, anonymous {Mb(sizes[(int)Mapping.Anonymous])} MB";
    }

    private enum Mapping { Driver, Jit, Heap, Assemblies, Libraries, Anonymous }

    private static Mapping KindOf(ReadOnlySpan<byte> name)
    {
        if (name.IndexOf("LLVM"u8) >= 0 || name.IndexOf("_dri"u8) >= 0 || name.IndexOf("gallium"u8) >= 0) return Mapping.Driver;
        if (name.IndexOf("doublemapper"u8) >= 0) return Mapping.Jit;
        if (name.SequenceEqual("[heap]"u8)) return Mapping.Heap;
        if (name.EndsWith(".dll"u8)) return Mapping.Assemblies;
        if (name.Length > 0 && name[0] == (byte)'/') return Mapping.Libraries;
        return Mapping.Anonymous;
    }

    /// <summary>The resident size and its peak (VmRSS and VmHWM), or the working set where /proc is missing.</summary>
    public static (long Resident, long Peak) Resident()
    {
        long rss = 0, hwm = 0;
        ForEachLine("/proc/self/status", line =>
        {
            if (line.StartsWith("VmRSS:"u8)) rss = Kilobytes(line);
            else if (line.StartsWith("VmHWM:"u8)) hwm = Kilobytes(line);
        });
        if (rss == 0) rss = hwm = Environment.WorkingSet;
        return (rss, Math.Max(rss, hwm));
    }

    private delegate void LineAction(ReadOnlySpan<byte> line);

    /// <summary>Hands each line of a file to <paramref name="action"/>, read through one buffer; false when the file cannot be read.</summary>
    private static bool ForEachLine(string path, LineAction action)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            var filled = 0;
            while (true)
            {
                var count = file.Read(buffer, filled, buffer.Length - filled);
                if (count == 0)
                {
                    if (filled > 0) action(buffer.AsSpan(0, filled));
                    return true;
                }
                filled += count;
                var start = 0;
                int end;
                while ((end = Array.IndexOf(buffer, (byte)'\n', start, filled - start)) >= 0)
                {
                    action(buffer.AsSpan(start, end - start));
                    start = end + 1;
                }
                if (start == 0 && filled == buffer.Length)
                {
                    action(buffer); // a line longer than the buffer (none in /proc): taken as it is
                    filled = 0;
                    continue;
                }
                Buffer.BlockCopy(buffer, start, buffer, 0, filled - start);
                filled -= start;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The line's field <paramref name="index"/> (from 0, split at spaces and tabs) and the rest of the line after it.</summary>
    private static ReadOnlySpan<byte> Field(ReadOnlySpan<byte> line, int index)
    {
        for (var i = 0; i < index; i++)
        {
            line = line.TrimStart(" \t"u8);
            var space = line.IndexOfAny((byte)' ', (byte)'\t');
            if (space < 0) return [];
            line = line[space..];
        }
        return line.Trim(" \t"u8);
    }

    private static bool IsHexDigit(byte b) => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f';

    /// <summary>The number after the line's label ("Rss:      1234 kB"), in bytes.</summary>
    private static long Kilobytes(ReadOnlySpan<byte> line)
    {
        var value = Field(line, 1);
        var space = value.IndexOfAny((byte)' ', (byte)'\t');
        if (space >= 0) value = value[..space];
        return System.Buffers.Text.Utf8Parser.TryParse(value, out long kb, out _) ? kb * 1024 : 0;
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);
}
