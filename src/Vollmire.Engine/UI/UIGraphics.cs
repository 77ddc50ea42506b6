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

    /// <summary>
    /// Gives <paramref name="texture"/> the RGBA pixels (top row first) at the size the window draws them: halved,
    /// two pixels by two, while the window shows the design resolution at half or less (drawn with linear filtering
    /// at that scale, the card would average the same four pixels), else whole. The texture keeps its size in
    /// texels for its sprites' coordinates either way. <paramref name="rgba"/> may already be the half-size painting
    /// (a quarter of the bytes, made while <see cref="ShowsAtHalf"/>): it is uploaded as it is.
    /// </summary>
    void UploadAtDrawnSize(UITexture texture, byte[] rgba) => Upload(texture, rgba);

    /// <summary>True while the window shows the design resolution at half or less, where <see cref="UploadAtDrawnSize"/> halves a texture.</summary>
    bool ShowsAtHalf => false;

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

        public void UploadAtDrawnSize(UITexture texture, byte[] rgba)
        {
            var even = texture.Width % 2 == 0 && texture.Height % 2 == 0;
            if (even && rgba.Length == texture.Width / 2 * (texture.Height / 2) * 4) RaylibUIRenderer.UploadHalf(texture, rgba);
            else if (even && ShowsAtHalf) RaylibUIRenderer.UploadHalved(texture, rgba);
            else RaylibUIRenderer.Upload(texture, rgba);
        }

        public bool ShowsAtHalf =>
            Raylib_cs.Raylib.IsWindowReady() &&
            UICanvas.ComputeScale(UICanvas.DefaultReference, new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight())) <= 0.5f;
        public UIFont LoadFont(string name, byte[] ttf, IEnumerable<int> codepoints, params int[] pixelSizes) =>
            RaylibFont.Load(name, ttf, codepoints, pixelSizes);
    }
}
