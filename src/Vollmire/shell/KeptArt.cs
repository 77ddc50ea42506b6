using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Vollmire.Engine.Files;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// Keeps the painted interface atlas in the cache folder so later starts read it instead of painting it again.
/// The file names the code and the sprite list it was painted from; anything else (another build, other
/// sprites, a damaged or cut-off file) is ignored and the atlas is painted and kept anew.
/// File: "VLART1", the 32-byte key, the pixel byte count (32-bit, little endian), then the pixels deflated.
/// </summary>
public static class KeptArt
{
    private static readonly byte[] Magic = "VLART1"u8.ToArray();

    /// <summary>
    /// Builds the atlas from the kept painting when it fits (whole or at half size, whichever was kept), else paints
    /// it (at half size with <paramref name="half"/>) and keeps it (in the background). Without
    /// <paramref name="useKept"/> it is painted and kept anew whatever the folder holds.
    /// </summary>
    public static SpriteAtlasBuilder.Result Build(SpriteAtlasBuilder builder, IReadOnlyList<string> names, string? cacheFolder, bool half = false, bool useKept = true)
    {
        if (cacheFolder is null) return builder.Build(upload: false, painted: null, half);
        var path = Path.Combine(cacheFolder, UIResources.KeptArtFile);
        var key = KeyOf(names);
        var kept = useKept ? Read(path, key) : null;
        var atlas = builder.Build(upload: false, kept, half);
        if (!ReferenceEquals(atlas.Pixels, kept)) _ = Task.Run(() => Write(path, key, atlas.Pixels));
        return atlas;
    }

    /// <summary>What the painting depends on: the painting code (the two assemblies' build ids) and the sprite list.</summary>
    public static byte[] KeyOf(IReadOnlyList<string> names)
    {
        var text = new StringBuilder()
            .Append(typeof(IconArt).Assembly.ManifestModule.ModuleVersionId).Append('\n')
            .Append(typeof(IconPainter).Assembly.ManifestModule.ModuleVersionId).Append('\n')
            .AppendJoin('\n', names);
        return Key(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>
    /// A 32-byte digest of the bytes: two 128-bit xxHash3 values from different seeds. Nothing here needs a secure
    /// hash, only one that tells builds and sprite lists apart; a cryptographic one would load the system's crypto
    /// library, some megabytes, for this alone.
    /// </summary>
    internal static byte[] Key(ReadOnlySpan<byte> bytes)
    {
        var key = new byte[32];
        XxHash128.Hash(bytes, key.AsSpan(0, 16), seed: 0);
        XxHash128.Hash(bytes, key.AsSpan(16, 16), seed: 0x5EED);
        return key;
    }

    /// <summary>The kept pixels when the file is whole and has this key, else null.</summary>
    public static byte[]? Read(string path, byte[] key)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var file = File.OpenRead(path);
            var header = new byte[Magic.Length + key.Length + 4];
            file.ReadExactly(header);
            if (!header.AsSpan(0, Magic.Length).SequenceEqual(Magic) || !header.AsSpan(Magic.Length, key.Length).SequenceEqual(key)) return null;
            var length = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(Magic.Length + key.Length));
            if (length <= 0 || length % 4 != 0) return null;
            var pixels = new byte[length];
            using var inflate = new DeflateStream(file, CompressionMode.Decompress);
            inflate.ReadExactly(pixels);
            if (inflate.ReadByte() != -1) return null; // more than it said: not a file of ours
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            Log.Info($"The kept interface art could not be read ({e.Message}); painting it again");
            return null;
        }
    }

    public static void Write(string path, byte[] key, byte[] pixels)
    {
        try
        {
            // compressed straight into the file: no compressed copy in memory beside the painting
            AtomicFile.WriteStreamed(path, file =>
            {
                file.Write(Magic);
                file.Write(key);
                Span<byte> length = stackalloc byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(length, pixels.Length);
                file.Write(length);
                using var deflate = new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true);
                deflate.Write(pixels);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The interface art could not be kept for the next start: {e.Message}");
        }
    }
}
