namespace Vollmire.Engine.UI;

/// <summary>
/// A texture's mipmap levels made on the CPU (any thread): each level halves the one above (2×2 boxes averaged),
/// down to one pixel, all levels one after another. Uploaded whole, the card has nothing to make, which on a
/// software renderer takes far longer than this.
/// </summary>
public static class MipChain
{
    /// <summary>The bytes of the whole chain of a <paramref name="width"/> × <paramref name="height"/> RGBA image.</summary>
    public static int Bytes(int width, int height)
    {
        var total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            if (w == 1 && h == 1) return total;
        }
    }

    /// <summary>The number of levels, the full image included.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) levels++;
        return levels;
    }

    /// <summary>The image (RGBA, top row first) followed by its smaller levels.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes is not a {width}×{height} RGBA image.", nameof(rgba));
        var chain = new byte[Bytes(width, height)];
        rgba.CopyTo(chain);
        int at = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2), next = at + w * h * 4;
            Halve(chain.AsSpan(at, w * h * 4), w, h, chain.AsSpan(next, nw * nh * 4));
            at = next;
            (w, h) = (nw, nh);
        }
        return chain;
    }

    /// <summary>
    /// The next level of a <paramref name="width"/> × <paramref name="height"/> RGBA image into <paramref name="half"/>
    /// (max(1, width / 2) × max(1, height / 2)): each pixel the rounded mean of the 2×2 box it stands for, an odd last
    /// row or column counted twice.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> half)
    {
        int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
        if (rgba.Length < width * height * 4 || half.Length < nw * nh * 4) throw new ArgumentException($"Buffers too small for a {width}×{height} image and its half.");
        for (var y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                var o = (y * nw + x) * 4;
                for (var k = 0; k < 4; k++) half[o + k] = (byte)((rgba[a + k] + rgba[b + k] + rgba[c + k] + rgba[d + k] + 2) >> 2);
            }
        }
    }
}
