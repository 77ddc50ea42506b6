using Raylib_cs;

namespace Vollmire.Engine.UI;

/// <summary>Writes RGBA pixels to a PNG file (no window needed).</summary>
public static unsafe class ImageExport
{
    public static bool WritePng(string path, int width, int height, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }
}
