using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// The interface's shared resources: the sprite atlas (painted at start), the game font (loaded with every
/// codepoint the shipped texts use) and the text styles named like the font materials of the font configuration.
/// Headless, the atlas has its sprite rectangles but no pixels (nothing is painted) and text uses fixed-advance metrics.
/// </summary>
public sealed class UIResources
{
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";

    private readonly Dictionary<string, TextStyle> _styles;
    // found by the material name's last part without cutting it out: a damage number asks at every hit
    private readonly Dictionary<string, TextStyle>.AlternateLookup<ReadOnlySpan<char>> _stylesByKind;
    private static readonly object HeadlessGate = new();
    private static SpriteAtlasBuilder.Result? _headlessAtlas;

    private readonly GameFonts? _fonts;
    private readonly UIFont _fallbackFont;

    private UIResources(SpriteLibrary sprites, UITexture atlas, UIFont font, GameFonts? fonts)
    {
        Sprites = sprites;
        Atlas = atlas;
        _fallbackFont = font;
        _fonts = fonts;
        _styles = CreateStyles().ToDictionary(s => s.Name, StringComparer.OrdinalIgnoreCase);
        _stylesByKind = _styles.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public SpriteLibrary Sprites { get; }
    public UITexture Atlas { get; }
    /// <summary>The game font (loaded again with more glyphs when a language needs them).</summary>
    public UIFont Font => _fonts?.Font ?? _fallbackFont;

    /// <summary>
    /// Starts painting the atlas and gathering the font's codepoints on worker threads, so the window can open
    /// and the intro can play meanwhile; the next <see cref="Load"/> of the same folder with a GPU takes the result.
    /// With <paramref name="cacheFolder"/> the painting is kept there and read back on later starts. Once the window
    /// is open the atlas is painted at the size it draws it (half, in a window of half the design size or less).
    /// </summary>
    public static void BeginLoad(string assetsFolder, string? cacheFolder = null)
    {
        lock (EarlyGate)
        {
            if (_early is not null && _earlyFolder == assetsFolder) return;
            _earlyFolder = assetsFolder;
            var half = UIGraphics.Window.ShowsAtHalf;
            _early = Task.Run(() => Prepare(assetsFolder, cacheFolder, half));
        }
    }

    /// <summary>The file, in the cache folder, that keeps the painted atlas between starts.</summary>
    public const string KeptArtFile = "interface-art.bin";

    /// <summary>True when <paramref name="cacheFolder"/> holds a painting kept by an earlier start (it may still prove stale).</summary>
    public static bool IsKept(string cacheFolder) => File.Exists(Path.Combine(cacheFolder, KeptArtFile));

    /// <summary>False while an early load of this folder is still painting (a caller can keep drawing frames meanwhile).</summary>
    public static bool IsPrepared(string assetsFolder)
    {
        lock (EarlyGate) return _early is null || _earlyFolder != assetsFolder || _early.IsCompleted;
    }

    /// <summary>
    /// The resources for a window (painted and uploaded) or headless. With <paramref name="texts"/> the font has the
    /// glyphs of its language and follows its changes (see <see cref="GameFonts"/>); without, it has every glyph.
    /// </summary>
    public static UIResources Load(string assetsFolder, IUIGraphics graphics, Localizer? texts = null)
    {
        SpriteAtlasBuilder.Result atlas;
        UIFont font = new FixedAdvanceFont();
        GameFonts? fonts = null;
        if (graphics.HasGpu)
        {
            var prepared = TakeEarly(assetsFolder) ?? Prepare(assetsFolder, cacheFolder: null, graphics.ShowsAtHalf);
            atlas = prepared.Atlas;
            // kept at half size by a start in a smaller window: this one draws the atlas whole
            if (atlas.Halved && !graphics.ShowsAtHalf) atlas = KeptArt.Build(IconArt.CreateBuilder(prepared.Names), prepared.Names, prepared.CacheFolder, half: false, useKept: false);
            graphics.UploadAtDrawnSize(atlas.Texture, atlas.Pixels);
            HeroPortraitArt.Install(atlas.Sprites, graphics, prepared.Portraits, prepared.CacheFolder); // the figures' portraits need a window
            IconArt.AddAliases(atlas.Sprites, prepared.Names);
            if (prepared.FontBytes is { } bytes)
            {
                fonts = new GameFonts(graphics, bytes, prepared.Latin, prepared.Codepoints, prepared.CyrillicLanguages, texts?.CurrentLanguage);
                font = fonts.Font;
            }
        }
        else
        {
            // headless runs share one packing (aliases included) and paint nothing: only the sprites'
            // rectangles are read where nothing is drawn, they never change within a process, and the shared
            // library is only read from then on
            lock (HeadlessGate)
            {
                if (_headlessAtlas is null)
                {
                    var names = SpriteNamesIn(Path.Combine(assetsFolder, "SpriteConfigAsset.json"));
                    var packed = IconArt.CreateBuilder(names).Layout();
                    IconArt.AddAliases(packed.Sprites, names);
                    _headlessAtlas = packed;
                }
                atlas = _headlessAtlas;
            }
        }
        Label.DefaultFont = font;
        if (texts is not null) fonts?.Follow(texts);
        // nothing reads the painting once it is on the renderer: only the renderer keeps it
        return new UIResources(atlas.Sprites, atlas.Texture, font, fonts);
    }

    private sealed record Prepared(SpriteAtlasBuilder.Result Atlas, List<string> Names, byte[]? FontBytes, IReadOnlyCollection<int> Codepoints)
    {
        /// <summary>The codepoints without the Cyrillic letters, and the languages that need them.</summary>
        public IReadOnlyCollection<int> Latin { get; init; } = Codepoints;
        public IReadOnlySet<string> CyrillicLanguages { get; init; } = new HashSet<string>();

        /// <summary>The folder that keeps the painting and the portraits, and the portraits read from it (null: draw them).</summary>
        public string? CacheFolder { get; init; }
        public byte[]? Portraits { get; init; }
    }

    private static readonly object EarlyGate = new();
    private static Task<Prepared>? _early;
    private static string? _earlyFolder;

    private static Prepared? TakeEarly(string assetsFolder)
    {
        Task<Prepared>? early;
        lock (EarlyGate)
        {
            if (_early is null || _earlyFolder != assetsFolder) return null;
            early = _early;
            _early = null;
            _earlyFolder = null;
        }
        try
        {
            return early.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Preparing the interface art");
            return null;
        }
    }

    /// <summary>The CPU half of a window's load: the painted atlas (not yet uploaded), the font file and its codepoints.</summary>
    private static (SpriteAtlasBuilder.Result Atlas, List<string> Names) PaintAtlas(string assetsFolder, string? cacheFolder, bool half)
    {
        var names = SpriteNamesIn(Path.Combine(assetsFolder, "SpriteConfigAsset.json"));
        return (KeptArt.Build(IconArt.CreateBuilder(names), names, cacheFolder, half), names);
    }

    private static Prepared Prepare(string assetsFolder, string? cacheFolder, bool half)
    {
        var (atlas, names) = PaintAtlas(assetsFolder, cacheFolder, half);
        // a fresh painting leaves its workers' cell buffers behind, more megabytes than the painting itself: handed
        // back now (a pause of some 15 ms while the intro or the loading cover shows), the scene built next grows
        // into them instead of on top of them
        if (atlas.Painted) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var portraits = cacheFolder is null ? null : HeroPortraitArt.ReadKept(cacheFolder);
        var path = Path.Combine(assetsFolder, FontFile);
        try
        {
            var bytes = File.ReadAllBytes(path);
            var (latin, all, cyrillicLanguages) = GameFonts.CodepointsIn(assetsFolder);
            return new Prepared(atlas, names, bytes, all)
                { CacheFolder = cacheFolder, Portraits = portraits, Latin = latin, CyrillicLanguages = cyrillicLanguages };
        }
        catch (IOException e)
        {
            Log.Error($"Font '{path}' could not be read ({e.Message}); text uses the fallback metrics");
            return new Prepared(atlas, names, null, Array.Empty<int>()) { CacheFolder = cacheFolder, Portraits = portraits };
        }
    }

    public Sprite? Sprite(string name) => Sprites.Get(name);

    /// <summary>Every text value of the sprite configuration that looks like a sprite name.</summary>
    public static List<string> SpriteNamesIn(string path)
    {
        var names = new List<string>();
        if (!File.Exists(path)) return names;
        try
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path));
            void Walk(System.Text.Json.Nodes.JsonNode? n)
            {
                switch (n)
                {
                    case System.Text.Json.Nodes.JsonObject o: foreach (var kv in o) Walk(kv.Value); break;
                    case System.Text.Json.Nodes.JsonArray a: foreach (var v in a) Walk(v); break;
                    case System.Text.Json.Nodes.JsonValue v when v.TryGetValue<string>(out var s) && s.Contains('_') && !s.StartsWith('#'):
                        names.Add(s);
                        break;
                }
            }
            Walk(node);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            Log.Warning($"Sprite names could not be read from '{path}': {e.Message}");
        }
        return names;
    }

    /// <summary>
    /// The text style for a font material: a material kind ("WhiteAndOutline") or a material of the font
    /// configuration ("Main/whiteAndOutline"). Unknown names give the plain style.
    /// </summary>
    public TextStyle Style(string material)
    {
        int slash = material.LastIndexOf('/');
        return _stylesByKind.TryGetValue(material.AsSpan(slash + 1), out var s) ? s : TextStyle.Plain;
    }

    public IEnumerable<TextStyle> Styles => _styles.Values;

    private static IEnumerable<TextStyle> CreateStyles()
    {
        var ink = UIColor.FromHex("#2b1608");
        var shadow = new UIColor(0, 0, 0, 0.45f);
        yield return new TextStyle("Unknown");
        yield return new TextStyle("White", Face: UIColor.White, Shadow: shadow, ShadowOffset: 0.05f);
        yield return new TextStyle("Black", Face: UIColor.FromHex("#3a2410"));
        yield return new TextStyle("WhiteAndOutline", Face: UIColor.White, Outline: ink, OutlineWidth: 0.09f, Shadow: shadow);
        yield return new TextStyle("YellowAndOutline", Face: UIColor.FromHex("#ffe14d"), Outline: ink, OutlineWidth: 0.09f, Shadow: shadow);
        yield return new TextStyle("NightStartTitle", Face: UIColor.FromHex("#bfe3ff"), Outline: UIColor.FromHex("#0b1a3a"), OutlineWidth: 0.1f, Shadow: shadow);
        yield return new TextStyle("NightStartDesc", Face: UIColor.FromHex("#e8f3ff"), Outline: UIColor.FromHex("#0b1a3a"), OutlineWidth: 0.07f);
        yield return new TextStyle("CharBuyButtonDamage", Face: UIColor.White, Outline: UIColor.FromHex("#174a07"), OutlineWidth: 0.09f);
        yield return new TextStyle("AcidDamage", Face: UIColor.FromHex("#b8ff5a"), Outline: UIColor.FromHex("#153f06"), OutlineWidth: 0.1f, Shadow: shadow);
        yield return new TextStyle("ArmorDamage", Face: UIColor.FromHex("#e6ebf2"), Outline: UIColor.FromHex("#1e2430"), OutlineWidth: 0.1f, Shadow: shadow);
        yield return new TextStyle("BasicDamage", Face: UIColor.FromHex("#ffffff"), Outline: UIColor.FromHex("#3a2410"), OutlineWidth: 0.1f, Shadow: shadow);
        yield return new TextStyle("ElectroDamage", Face: UIColor.FromHex("#8ff5ff"), Outline: UIColor.FromHex("#073a52"), OutlineWidth: 0.1f, Shadow: shadow);
        yield return new TextStyle("FireDamage", Face: UIColor.FromHex("#ffb13a"), Outline: UIColor.FromHex("#5a1000"), OutlineWidth: 0.1f, Shadow: shadow);
        yield return new TextStyle("ZombiesCounter", Face: UIColor.FromHex("#c8ff8a"), Outline: UIColor.FromHex("#14260a"), OutlineWidth: 0.1f, Shadow: shadow);
    }
}
