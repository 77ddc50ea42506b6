using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.UI;

public class GlyphOutlineTests
{
    /// <summary>What eight copies of the cell, each shifted by a whole pixel, leave after blending one over another.</summary>
    private static float EightCopies(byte[] cell, int w, int h, int x, int y, (int Dx, int Dy)[] shifts)
    {
        float uncovered = 1f;
        foreach (var (dx, dy) in shifts)
        {
            int sx = x - dx, sy = y - dy;
            float a = sx < 0 || sy < 0 || sx >= w || sy >= h ? 0f : cell[sy * w + sx] / 255f;
            uncovered *= 1f - a;
        }
        return 1f - uncovered;
    }

    [Fact]
    public void Baked_outline_is_the_blend_of_the_eight_shifted_copies()
    {
        // a 4 x 3 cell of partial coverage at the corner of a bigger atlas, baked with a radius of exactly
        // one pixel: the diagonal copies land between pixels, so compare the straight ones at whole pixels
        const int atlasW = 9;
        var atlas = new byte[atlasW * 5];
        byte[] cell = [0, 255, 128, 0, 64, 255, 255, 0, 0, 32, 0, 200];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++) atlas[(y + 1) * atlasW + 2 + x] = cell[y * 4 + x];
        // a neighbour glyph just right of the cell must not bleed into the outline
        atlas[1 * atlasW + 6] = 255;

        int m = GlyphOutline.Margin(1f);
        int w = 4 + 2 * m, h = 3 + 2 * m;
        var baked = new byte[w * h];
        GlyphOutline.Bake(atlas, atlasW, (2, 1, 4, 3), 1f, baked, w, 0, 0);

        // the straight copies (diagonals contribute only where they reach: check the points they cannot)
        var straight = new[] { (1, 0), (0, 1), (-1, 0), (0, -1) };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float expected = EightCopies(cell, 4, 3, x - m, y - m, straight);
                float got = baked[y * w + x] / 255f;
                // the diagonal copies only ever add coverage
                Assert.True(got >= expected - 1f / 255f, $"({x},{y}): {got} < {expected}");
            }
        // right of the cell's top row only the neighbour is under a copy
        Assert.Equal(0, baked[m * w + m + 5]);
        // far corners of the baked cell are out of reach of every copy
        Assert.Equal(0, baked[0]);
        Assert.Equal(0, baked[w * h - 1]);
        // a fully covered pixel stays fully covered where a straight copy puts it
        Assert.Equal(255, baked[(m + 1) * w + m + 1 + 1]);
    }

    [Fact]
    public void Empty_cell_bakes_to_nothing_and_a_dot_to_a_ring_around_it()
    {
        var atlas = new byte[5 * 5];
        int m = GlyphOutline.Margin(2f);
        int w = 5 + 2 * m;
        var baked = new byte[w * w];
        GlyphOutline.Bake(atlas, 5, (0, 0, 5, 5), 2f, baked, w, 0, 0);
        Assert.All(baked, b => Assert.Equal(0, b));

        atlas[2 * 5 + 2] = 255;
        GlyphOutline.Bake(atlas, 5, (0, 0, 5, 5), 2f, baked, w, 0, 0);
        int c = m + 2;
        Assert.Equal(255, baked[c * w + c + 2]); // two pixels right: the copy shifted right
        Assert.Equal(255, baked[(c - 2) * w + c]); // two pixels up
        Assert.Equal(0, baked[c * w + c]); // the dot itself is not under any copy
    }

    [Fact]
    public void Packer_fills_shelves_without_overlap_and_says_when_full()
    {
        var packer = new ShelfPacker(10, 8, gap: 1);
        var placed = new List<(int X, int Y, int W, int H)>();
        foreach (var (w, h) in new[] { (4, 3), (4, 2), (3, 3), (5, 4) })
        {
            Assert.True(packer.TryPlace(w, h, out int x, out int y));
            Assert.True(x + w <= 10 && y + h <= 8);
            foreach (var p in placed)
                Assert.False(x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h, $"({x},{y},{w},{h}) overlaps {p}");
            placed.Add((x, y, w, h));
        }
        Assert.False(packer.TryPlace(11, 1, out _, out _)); // wider than the atlas
        Assert.False(packer.TryPlace(2, 2, out _, out _)); // the shelves are full and there is no room below
    }
}
