using Raylib_cs;

namespace Vollmire.Engine.UI;

/// <summary>
/// A TTF font rasterised by raylib at a small and a large size, with every codepoint it is given
/// (raylib would otherwise load only the 95 ASCII glyphs). Text picks the size that is closest above
/// the pixel size it is drawn at; both are filtered bilinearly (mipmaps cost too much on software renderers).
/// </summary>
public sealed unsafe class RaylibFont : UIFont, IDisposable
{
    private readonly Font[] _sizes;
    private readonly Dictionary<int, int>[] _index;

    private RaylibFont(string name, Font[] sizes) : base(name)
    {
        _sizes = sizes;
        _index = new Dictionary<int, int>[sizes.Length];
        for (int s = 0; s < sizes.Length; s++)
        {
            var map = new Dictionary<int, int>(sizes[s].GlyphCount);
            for (int i = 0; i < sizes[s].GlyphCount; i++) map[sizes[s].Glyphs[i].Value] = i;
            _index[s] = map;
        }
    }

    /// <summary>Loads a TTF from its bytes. Needs a window (GPU textures).</summary>
    public static RaylibFont Load(string name, byte[] ttf, IEnumerable<int> codepoints, params int[] pixelSizes)
    {
        var cps = codepoints.Distinct().OrderBy(c => c).ToArray();
        if (pixelSizes.Length == 0) pixelSizes = new[] { 48, 112 };
        var fonts = new Font[pixelSizes.Length];
        for (int i = 0; i < pixelSizes.Length; i++)
        {
            var f = Raylib.LoadFontFromMemory(".ttf", ttf, pixelSizes[i], cps, cps.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts[i] = f;
        }
        var font = new RaylibFont(name, fonts);
        int missing = cps.Count(c => c > 32 && !font._index[0].ContainsKey(c));
        Logging.Log.Info($"Font '{name}': {fonts[0].GlyphCount} glyphs at {string.Join("/", pixelSizes)} px" + (missing > 0 ? $", {missing} codepoints missing" : ""));
        return font;
    }

    public int GlyphCount => _sizes[0].GlyphCount;

    public override bool HasGlyph(int codepoint) => _index[0].ContainsKey(codepoint);

    public override float Advance(int codepoint, float size)
    {
        var f = _sizes[^1];
        if (!_index[^1].TryGetValue(codepoint, out int i) && !_index[^1].TryGetValue('?', out i)) return size * 0.5f;
        var g = f.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
        return adv * size / f.BaseSize;
    }

    public override float LineHeight(float size) => size * 1.18f;

    /// <summary>The loaded size to draw with for a given on-screen pixel size.</summary>
    internal int PickSize(float pixelSize)
    {
        for (int s = 0; s < _sizes.Length; s++)
            if (_sizes[s].BaseSize >= pixelSize * 0.95f) return s;
        return _sizes.Length - 1;
    }

    internal Font this[int s] => _sizes[s];

    internal bool TryGlyph(int s, int codepoint, out GlyphInfo glyph, out Rectangle rec)
    {
        if (!_index[s].TryGetValue(codepoint, out int i) && !_index[s].TryGetValue('?', out i))
        {
            glyph = default;
            rec = default;
            return false;
        }
        glyph = _sizes[s].Glyphs[i];
        rec = _sizes[s].Recs[i];
        return true;
    }

    public void Dispose()
    {
        foreach (var f in _sizes) Raylib.UnloadFont(f);
    }
}
