using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.UI;

public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9, (256 * 256 + 128 * 128 + 64 * 64 + 32 * 32 + 16 * 16 + 8 * 8 + 4 * 4 + 2 * 2 + 1) * 4)]
    [InlineData(4, 1, 3, (4 + 2 + 1) * 4)]  // the short side stays one pixel while the long one halves
    [InlineData(3, 5, 3, (15 + 2 + 1) * 4)] // odd sides round down
    [InlineData(1, 1, 1, 4)]
    public void The_chain_halves_each_side_down_to_one_pixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height));
        Assert.Equal(bytes, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_box_above_it_in_every_channel()
    {
        // 2×2: a red, a green, a blue and a clear pixel
        byte[] image = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 0, 0, 0, 0];
        var chain = MipChain.Build(image, 2, 2);
        Assert.Equal(image, chain[..16]);
        Assert.Equal([64, 64, 64, 191], chain[16..]);

        // 3×1: the odd column is left out of the box, as a card does
        var odd = MipChain.Build([10, 10, 10, 10, 30, 30, 30, 30, 200, 200, 200, 200], 3, 1);
        Assert.Equal([20, 20, 20, 20], odd[12..]);
    }

    [Fact]
    public void An_image_of_another_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
}

public class AtlasHalvingTests
{
    /// <summary>
    /// A window at half the design size gets the atlas halved two pixels by two: a sprite starting on an odd pixel
    /// would share its edge boxes with its neighbour, so every sprite starts on an even pixel, odd sizes or not.
    /// </summary>
    [Fact]
    public void Every_sprite_starts_on_an_even_pixel_so_halving_keeps_its_pixels_its_own()
    {
        var builder = new SpriteAtlasBuilder("odd", 128);
        foreach (var (w, h) in new[] { (7, 5), (13, 9), (3, 3), (21, 11), (9, 17), (5, 1), (31, 7), (1, 1) })
            builder.Add($"s{w}x{h}", w, h, _ => { });
        var atlas = builder.Layout();
        Assert.All(atlas.Sprites.All, s => Assert.True(s.X % 2 == 0 && s.Y % 2 == 0, $"{s.Name} at {s.X},{s.Y}"));
        Assert.True(atlas.Texture.Width % 2 == 0 && atlas.Texture.Height % 2 == 0);
    }

    /// <summary>
    /// Painted at half size, cell by cell, the atlas is byte for byte the whole painting halved: odd sizes, edges
    /// against the padding, soft and opaque pixels alike.
    /// </summary>
    [Fact]
    public void The_atlas_painted_at_half_size_is_the_whole_painting_halved()
    {
        SpriteAtlasBuilder Builder()
        {
            var builder = new SpriteAtlasBuilder("odd", 128);
            foreach (var (w, h) in new[] { (7, 5), (13, 9), (3, 3), (21, 11), (9, 17), (5, 1), (31, 7), (1, 1), (64, 40) })
                builder.Add($"s{w}x{h}", w, h, p =>
                {
                    p.Fill(IconPainter.Circle(50, 50, 45), new UIColor(0.9f, 0.4f, 0.1f, 0.8f));
                    p.Fill(IconPainter.Box(30, 30, 20, 20, 4), new UIColor(0.1f, 0.7f, 1f, 1f));
                });
            builder.AddSolid("solid");
            return builder;
        }
        var whole = Builder().Build(upload: false);
        var half = Builder().Build(upload: false, painted: null, half: true);
        var expected = new byte[whole.Texture.Width / 2 * (whole.Texture.Height / 2) * 4];
        MipChain.Halve(whole.Pixels, whole.Texture.Width, whole.Texture.Height, expected);

        Assert.False(whole.Halved);
        Assert.True(half.Halved);
        Assert.True(whole.Painted && half.Painted);
        Assert.Equal(whole.Texture.Width, half.Texture.Width); // the sprites keep their texel coordinates
        Assert.Equal(expected, half.Pixels);
        // a painting kept at either size is taken as it is
        var kept = Builder().Build(upload: false, half.Pixels);
        Assert.Same(half.Pixels, kept.Pixels);
        Assert.False(kept.Painted);
        Assert.Same(whole.Pixels, Builder().Build(upload: false, whole.Pixels, half: true).Pixels);
    }
}
