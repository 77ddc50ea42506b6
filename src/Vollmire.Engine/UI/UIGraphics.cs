namespace Vollmire.Engine.UI;

/// <summary>
/// What the interface asks of the graphics card: textures from pixels and fonts from font files. The host
/// binds the one that fits it: with a window the card's, headless <see cref="UIGraphics.Headless"/>, which keeps
/// sizes only (uploads do nothing, text gets fixed-advance metrics).
/// </summary>
public interface IUIGraphics
{
    /// <summary>Whether there is a card to draw with (a window is open).</summary>
    bool HasGpu { get; }

    /// <summary>
    /// Gives <paramref name="texture"/> the RGBA pixels, top row first. With <paramref name="mipmaps"/> the pixels
    /// may be the whole chain of levels (<see cref="MipChain.Build"/>, made on any thread), else the card makes them.
    /// </summary>
    void Upload(UITexture texture, byte[] rgba, bool mipmaps = false);

    /// <summary>A font made from a TrueType file with glyphs for the codepoints, at each pixel size.</summary>
    UIFont LoadFont(string name, byte[] ttf, IEnumerable<int> codepoints, params int[] pixelSizes);
}

public static class UIGraphics
{
    public static IUIGraphics Headless { get; } = new HeadlessGraphics();

    /// <summary>The window's card (needs an open window when used).</summary>
    public static IUIGraphics Window { get; } = new RaylibGraphics();

    private sealed class HeadlessGraphics : IUIGraphics
    {
        public bool HasGpu => false;
        public void Upload(UITexture texture, byte[] rgba, bool mipmaps = false) { }
        public UIFont LoadFont(string name, byte[] ttf, IEnumerable<int> codepoints, params int[] pixelSizes) => new FixedAdvanceFont(name);
    }

    private sealed class RaylibGraphics : IUIGraphics
    {
        public bool HasGpu => true;
        public void Upload(UITexture texture, byte[] rgba, bool mipmaps = false) => RaylibUIRenderer.Upload(texture, rgba, mipmaps);
        public UIFont LoadFont(string name, byte[] ttf, IEnumerable<int> codepoints, params int[] pixelSizes) =>
            RaylibFont.Load(name, ttf, codepoints, pixelSizes);
    }
}
