using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Vollmire.Engine.Host;

/// <summary>
/// Loads raylib resources from bytes already read (so file paths with any characters work and nothing
/// depends on raylib's own file access). <c>extension</c> is the file type, such as ".png" or "png".
/// Needs an open window for textures and fonts, an audio device for waves and music.
/// </summary>
public static unsafe class RaylibAssets
{
    public static Image LoadImage(ReadOnlySpan<byte> bytes, string extension)
    {
        var type = FileType(extension);
        fixed (byte* t = type)
        fixed (byte* data = bytes)
            return Raylib.LoadImageFromMemory((sbyte*)t, data, bytes.Length);
    }

    public static Texture2D LoadTexture(ReadOnlySpan<byte> bytes, string extension)
    {
        var image = LoadImage(bytes, extension);
        try { return Raylib.LoadTextureFromImage(image); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A font at <paramref name="size"/> pixels; <paramref name="codepoints"/> null means the default set.</summary>
    public static Font LoadFont(ReadOnlySpan<byte> bytes, string extension, int size, int[]? codepoints = null)
    {
        var type = FileType(extension);
        fixed (byte* t = type)
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            return Raylib.LoadFontFromMemory((sbyte*)t, data, bytes.Length, size, cps, codepoints?.Length ?? 0);
    }

    public static Wave LoadWave(ReadOnlySpan<byte> bytes, string extension)
    {
        var type = FileType(extension);
        fixed (byte* t = type)
        fixed (byte* data = bytes)
            return Raylib.LoadWaveFromMemory((sbyte*)t, data, bytes.Length);
    }

    /// <summary>A music stream reads its bytes while it plays: the returned handle keeps them pinned until disposed.</summary>
    public static PinnedMusic LoadMusic(byte[] bytes, string extension)
    {
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        var type = FileType(extension);
        Music music;
        fixed (byte* t = type)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)handle.AddrOfPinnedObject(), bytes.Length);
        return new PinnedMusic(music, handle);
    }

    private static byte[] FileType(string extension)
    {
        var ext = extension.StartsWith('.') ? extension : "." + extension;
        return Encoding.ASCII.GetBytes(ext.ToLowerInvariant() + "\0");
    }

    /// <summary>PNG bytes of an image.</summary>
    public static byte[] EncodePng(Image image)
    {
        var type = FileType(".png");
        int size;
        byte* data;
        fixed (byte* t = type) data = Raylib.ExportImageToMemory(image, (sbyte*)t, &size);
        if (data is null || size <= 0) return Array.Empty<byte>();
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }
}

public sealed class PinnedMusic : IDisposable
{
    private GCHandle _handle;

    internal PinnedMusic(Music music, GCHandle handle)
    {
        Music = music;
        _handle = handle;
    }

    public Music Music { get; private set; }

    public void Dispose()
    {
        if (!_handle.IsAllocated) return;
        Raylib.UnloadMusicStream(Music);
        Music = default;
        _handle.Free();
    }
}
