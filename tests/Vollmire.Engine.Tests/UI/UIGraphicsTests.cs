/*
 * Checks that a headless host resolves the shared graphics object that works without a GPU, and
 * that textures and fonts made through it still give usable sizes and metrics.
 */
using Vollmire.Engine.Host;
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.UI;

public class UIGraphicsTests
{
    [Fact]
    public void A_headless_host_hands_out_the_card_less_graphics_which_keep_sizes_and_give_fixed_metrics()
    {
        using var host = new GameHost(new HostConfig { Headless = true }, new PlatformInfo("test"), new DataFolder(Path.GetTempPath()));
        var graphics = host.Container.Resolve<IUIGraphics>();
        Assert.Same(UIGraphics.Headless, graphics);
        Assert.False(graphics.HasGpu);

        var texture = new UITexture(4, 2, "t");
        graphics.Upload(texture, new byte[4 * 2 * 4], mipmaps: true);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // The font data is empty, yet a font comes back: its advance is half the size, 40 / 2 =
        // 20.
        var font = graphics.LoadFont("f", [], [65], 40);
        Assert.IsType<FixedAdvanceFont>(font);
        Assert.Equal(20f, font.Advance('A', 40));
    }
}
