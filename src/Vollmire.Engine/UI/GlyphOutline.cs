namespace Vollmire.Engine.UI;

/// <summary>
/// A text outline baked once per glyph instead of drawn as eight offset copies every frame. The coverage
/// is what the eight copies blend to: one minus the product of what each copy leaves uncovered, each copy
/// being the glyph's padded cell shifted by the outline radius in one of eight directions (bilinear for
/// fractional shifts; nothing outside the cell, as the drawn quads show none).
/// </summary>
public static class GlyphOutline
{
    /// <summary>Directions of the eight copies, as the outline has always been drawn.</summary>
    public const int Steps = 8;

    /// <summary>Extra pixels a baked cell needs on each side of the glyph's padded cell.</summary>
    public static int Margin(float radius) => (int)MathF.Ceiling(radius) + 1;

    /// <summary>
    /// Writes the outline coverage of the source cell <paramref name="src"/> (alpha bytes, row stride
    /// <paramref name="srcStride"/>; x, y, width, height) into <paramref name="dst"/> at
    /// (<paramref name="dstX"/>, <paramref name="dstY"/>), a cell <see cref="Margin"/> larger on every side.
    /// </summary>
    public static void Bake(ReadOnlySpan<byte> alpha, int srcStride, (int X, int Y, int W, int H) src, float radius,
        Span<byte> dst, int dstStride, int dstX, int dstY)
    {
        int m = Margin(radius);
        int w = src.W + 2 * m, h = src.H + 2 * m;
        Span<float> ox = stackalloc float[Steps];
        Span<float> oy = stackalloc float[Steps];
        for (int k = 0; k < Steps; k++)
        {
            float a = MathF.Tau * k / Steps;
            ox[k] = MathF.Cos(a) * radius;
            oy[k] = MathF.Sin(a) * radius;
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // this pixel's centre in the source cell's frame
                float cx = x - m + 0.5f, cy = y - m + 0.5f;
                float uncovered = 1f;
                for (int k = 0; k < Steps && uncovered > 0f; k++)
                    uncovered *= 1f - Sample(alpha, srcStride, src, cx - ox[k], cy - oy[k]);
                dst[(dstY + y) * dstStride + dstX + x] = (byte)Math.Clamp((int)((1f - uncovered) * 255f + 0.5f), 0, 255);
            }
        }
    }

    /// <summary>Bilinear coverage (0..1) at a point of the cell (pixel centres at +0.5); zero outside the cell.</summary>
    private static float Sample(ReadOnlySpan<byte> alpha, int stride, (int X, int Y, int W, int H) cell, float px, float py)
    {
        float fx = px - 0.5f, fy = py - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float a00 = Texel(alpha, stride, cell, x0, y0), a10 = Texel(alpha, stride, cell, x0 + 1, y0);
        float a01 = Texel(alpha, stride, cell, x0, y0 + 1), a11 = Texel(alpha, stride, cell, x0 + 1, y0 + 1);
        return ((a00 * (1 - tx) + a10 * tx) * (1 - ty) + (a01 * (1 - tx) + a11 * tx) * ty) / 255f;
    }

    private static float Texel(ReadOnlySpan<byte> alpha, int stride, (int X, int Y, int W, int H) cell, int x, int y) =>
        x < 0 || y < 0 || x >= cell.W || y >= cell.H ? 0f : alpha[(cell.Y + y) * stride + cell.X + x];
}

/// <summary>Places rectangles on shelves of an atlas, left to right and top to bottom; nothing is ever freed.</summary>
public sealed class ShelfPacker
{
    private int _x, _y, _shelf;

    public ShelfPacker(int width, int height, int gap = 1)
    {
        Width = width;
        Height = height;
        Gap = gap;
    }

    public int Width { get; }
    public int Height { get; }
    public int Gap { get; }

    /// <summary>The top-left corner for a w × h rectangle, or false when the atlas is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width || h > Height) return false;
        if (_x + w > Width)
        {
            _y += _shelf + Gap;
            _x = 0;
            _shelf = 0;
        }
        if (_y + h > Height) return false;
        x = _x;
        y = _y;
        _x += w + Gap;
        _shelf = Math.Max(_shelf, h);
        return true;
    }
}
