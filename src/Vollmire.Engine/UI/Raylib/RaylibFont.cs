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

    private readonly byte[] _ttf;

    private RaylibFont(string name, byte[] ttf, Font[] sizes) : base(name)
    {
        _ttf = ttf;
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
            // each glyph's own bitmap stays beside the atlas made of them; text is drawn from the atlas alone
            for (int g = 0; g < f.GlyphCount; g++)
            {
                Raylib.UnloadImage(f.Glyphs[g].Image);
                f.Glyphs[g].Image = default;
            }
            fonts[i] = f;
        }
        var font = new RaylibFont(name, ttf, fonts);
        lock (Loaded) Everything.Add(font);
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

    internal bool TryGlyph(int s, int codepoint, out GlyphInfo glyph, out Rectangle rec) => TryGlyph(s, codepoint, out glyph, out rec, out _);

    internal bool TryGlyph(int s, int codepoint, out GlyphInfo glyph, out Rectangle rec, out int index)
    {
        if (!_index[s].TryGetValue(codepoint, out index) && !_index[s].TryGetValue('?', out index))
        {
            glyph = default;
            rec = default;
            return false;
        }
        glyph = _sizes[s].Glyphs[index];
        rec = _sizes[s].Recs[index];
        return true;
    }

    private readonly List<OutlineAtlas> _outlines = new();
    private static readonly List<RaylibFont> Loaded = new();
    private static readonly List<RaylibFont> Everything = new();

    /// <summary>The glyph textures and baked outlines of every font loaded, in bytes (renderer side and the CPU copies kept for updates).</summary>
    internal static long MemoryBytes()
    {
        long bytes = 0;
        lock (Loaded)
            foreach (var font in Everything)
            {
                foreach (var f in font._sizes) bytes += (long)f.Texture.Width * f.Texture.Height * 2;
                foreach (var o in font._outlines) bytes += o.MemoryBytes;
            }
        return bytes;
    }

    /// <summary>What the fonts hold, for the memory report: each size's glyph atlas and glyph count, and the baked outline textures.</summary>
    internal static string Describe()
    {
        var parts = new List<string>();
        lock (Loaded)
            foreach (var font in Everything)
            {
                foreach (var f in font._sizes) parts.Add($"{f.BaseSize} px: {f.GlyphCount} glyphs in {f.Texture.Width}x{f.Texture.Height}");
                foreach (var o in font._outlines) parts.Add($"outline {font._sizes[o.Size].BaseSize} px r{o.Radius:0.#}: {o.Width}x{o.Height}");
            }
        return parts.Count == 0 ? "none loaded" : string.Join(", ", parts);
    }

    /// <summary>The baked outlines of size <paramref name="s"/> at a radius in glyph pixels (made on first use).</summary>
    internal OutlineAtlas Outline(int s, float radius)
    {
        // radii a tenth of a pixel apart look the same
        radius = MathF.Round(radius * 10f) / 10f;
        for (int i = 0; i < _outlines.Count; i++)
            if (_outlines[i].Size == s && _outlines[i].Radius == radius) return _outlines[i];
        var atlas = new OutlineAtlas(this, s, radius);
        _outlines.Add(atlas);
        lock (Loaded) if (!Loaded.Contains(this)) Loaded.Add(this);
        return atlas;
    }

    /// <summary>Bakes the outlines asked for since the last call and uploads them. Call before any text of a frame is drawn:
    /// a texture changed while the frame still uses it would make the renderer wait.</summary>
    internal static void UpdateOutlines()
    {
        lock (Loaded)
            foreach (var font in Loaded)
                foreach (var atlas in font._outlines) atlas.Update();
    }

    /// <summary>
    /// Frees every font with baked outlines; the window calls it before it closes, so a later window (a restart
    /// in the same process) never updates textures of the old graphics context through them.
    /// </summary>
    internal static void ReleaseAll()
    {
        RaylibFont[] fonts;
        lock (Loaded) fonts = Loaded.ToArray();
        foreach (var font in fonts) font.Dispose();
        lock (Loaded) Everything.Clear();
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> rasterised again at size <paramref name="s"/>, each the grey coverage
    /// its cell of the glyph atlas holds (null when the font cannot be read); free them with <see cref="Raylib.UnloadFontData"/>.
    /// </summary>
    internal GlyphInfo* Rasterize(int s, ReadOnlySpan<int> codepoints)
    {
        fixed (byte* ttf = _ttf)
        fixed (int* cps = codepoints)
            return Raylib.LoadFontData(ttf, _ttf.Length, _sizes[s].BaseSize, cps, codepoints.Length, FontType.Default);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var o in _outlines) o.Dispose();
        _outlines.Clear();
        lock (Loaded)
        {
            Loaded.Remove(this);
            Everything.Remove(this);
        }
        foreach (var f in _sizes) Raylib.UnloadFont(f);
    }
}

/// <summary>
/// The outlines of one font size at one radius, baked glyph by glyph into a texture of their own as text
/// asks for them (see <see cref="GlyphOutline"/>). A glyph asked for is baked before the next frame's text;
/// until then, and when the texture is full, the text draws its outline the slow way. The glyphs to bake are
/// rasterised again from the font file, so no copy of the glyph atlas is kept beside its texture, and each
/// glyph's cell is uploaded alone, so no copy of this texture is kept either.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    private readonly RaylibFont _font;
    private readonly ShelfPacker _packer;
    private readonly Dictionary<int, Rectangle> _cells = new();
    private readonly List<int> _pending = new();
    private byte[] _source = [];
    private int[] _codepoints = [];
    private byte[] _coverage = [];
    private byte[] _cell = [];
    private Texture2D _texture;
    private bool _full;

    public OutlineAtlas(RaylibFont font, int size, float radius)
    {
        _font = font;
        Size = size;
        Radius = radius;
        Margin = GlyphOutline.Margin(radius);
        int side = font[size].BaseSize <= 48 ? 512 : 1024;
        _packer = new ShelfPacker(side, side);
    }

    /// <summary>Its texture, once made, in bytes (grey and alpha, two a pixel).</summary>
    internal long MemoryBytes => _texture.Id != 0 ? (long)_packer.Width * _packer.Height * 2 : 0;

    public int Size { get; }
    public float Radius { get; }
    /// <summary>Pixels a baked cell reaches past the glyph's padded cell on each side.</summary>
    public int Margin { get; }
    public uint TextureId => _texture.Id;
    public int Width => _packer.Width;
    public int Height => _packer.Height;

    /// <summary>The baked cell of a glyph, or false (and the glyph is queued) when it is not baked yet.</summary>
    public bool TryGet(int glyph, out Rectangle cell)
    {
        if (_cells.TryGetValue(glyph, out cell) && _texture.Id != 0) return true;
        if (!_full && !_pending.Contains(glyph)) _pending.Add(glyph);
        return false;
    }

    public void Update()
    {
        if (_pending.Count == 0) return;
        if (_texture.Id == 0) Create();
        var f = _font[Size];
        int pad = f.GlyphPadding;
        if (_codepoints.Length < _pending.Count) _codepoints = new int[Math.Max(_pending.Count, 2 * _codepoints.Length)];
        for (int i = 0; i < _pending.Count; i++) _codepoints[i] = f.Glyphs[_pending[i]].Value;
        var glyphs = _font.Rasterize(Size, _codepoints.AsSpan(0, _pending.Count));
        if (glyphs == null)
        {
            _full = true; // the font file cannot be read again: these outlines stay drawn the slow way
            _pending.Clear();
            return;
        }
        try
        {
            for (int n = 0; n < _pending.Count; n++)
            {
                int glyph = _pending[n];
                if (_cells.ContainsKey(glyph)) continue;
                var rec = f.Recs[glyph];
                // the glyph's cell of the glyph atlas: its coverage with the padding around it
                int sw = (int)rec.Width + 2 * pad, sh = (int)rec.Height + 2 * pad;
                int w = sw + 2 * Margin, h = sh + 2 * Margin;
                if (!_packer.TryPlace(w, h, out int x, out int y))
                {
                    _full = true;
                    break;
                }
                // baked into buffers of the cell's size (kept for the next glyph), white with the coverage as alpha
                if (_source.Length < sw * sh) _source = new byte[sw * sh];
                if (_coverage.Length < w * h)
                {
                    _coverage = new byte[w * h];
                    _cell = new byte[w * h * 2];
                }
                CopyCoverage(glyphs[n].Image, _source, sw, sh, pad);
                GlyphOutline.Bake(_source, sw, (0, 0, sw, sh), Radius, _coverage, w, 0, 0);
                for (int i = 0; i < w * h; i++)
                {
                    _cell[2 * i] = 255;
                    _cell[2 * i + 1] = _coverage[i];
                }
                fixed (byte* p = _cell) Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, w, h), p);
                _cells[glyph] = new Rectangle(x, y, w, h);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, _pending.Count);
        }
        _pending.Clear();
    }

    /// <summary>A rasterised glyph's grey coverage into a cell <paramref name="pad"/> pixels larger on each side, clear around it.</summary>
    private static void CopyCoverage(Raylib_cs.Image image, byte[] cell, int width, int height, int pad)
    {
        Array.Clear(cell, 0, width * height);
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) return;
        var data = (byte*)image.Data;
        int w = Math.Min(image.Width, width - 2 * pad), h = Math.Min(image.Height, height - 2 * pad);
        for (int y = 0; y < h; y++)
            new ReadOnlySpan<byte>(data + y * image.Width, w).CopyTo(cell.AsSpan((y + pad) * width + pad, w));
    }

    /// <summary>The texture, clear (white with no coverage), before its first glyph.</summary>
    private void Create()
    {
        int width = _packer.Width, height = _packer.Height;
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayAlpha, 1);
        _texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        // cleared a band of rows at a time: a clear copy of the whole texture, megabytes, would stay in the
        // large-object heap until a full collection
        const int rows = 16;
        var band = new byte[width * rows * 2];
        for (int i = 0; i < band.Length; i += 2) band[i] = 255;
        fixed (byte* p = band)
            for (int y = 0; y < height; y += rows)
                Raylib.UpdateTextureRec(_texture, new Rectangle(0, y, width, Math.Min(rows, height - y)), p);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
