using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// The interface's shared resources: the sprite atlas (painted at start), the game font (loaded with every
/// codepoint the shipped texts use) and the text styles named like the font materials of the font configuration.
/// Headless, the atlas still has its sprite rectangles and text uses fixed-advance metrics.
/// </summary>
public sealed class UIResources
{
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";

    private readonly Dictionary<string, TextStyle> _styles;
    private static readonly object HeadlessGate = new();
    private static SpriteAtlasBuilder.Result? _headlessAtlas;

    private UIResources(SpriteLibrary sprites, UITexture atlas, byte[] atlasPixels, UIFont font)
    {
        Sprites = sprites;
        Atlas = atlas;
        AtlasPixels = atlasPixels;
        Font = font;
        _styles = CreateStyles().ToDictionary(s => s.Name, StringComparer.OrdinalIgnoreCase);
    }

    public SpriteLibrary Sprites { get; }
    public UITexture Atlas { get; }
    public byte[] AtlasPixels { get; }
    public UIFont Font { get; }

    public static UIResources Load(string assetsFolder, bool gpu)
    {
        var names = SpriteNamesIn(Path.Combine(assetsFolder, "SpriteConfigAsset.json"));
        SpriteAtlasBuilder.Result atlas;
        if (gpu) atlas = Paint(names, upload: true);
        else
        {
            // headless runs share one finished painting (aliases included): nothing is uploaded, the art
            // never changes within a process, and the shared library is only read from then on
            lock (HeadlessGate)
                atlas = _headlessAtlas ??= Paint(names, upload: false);
        }
        UIFont font = new FixedAdvanceFont();
        if (gpu)
        {
            var path = Path.Combine(assetsFolder, FontFile);
            try
            {
                var bytes = File.ReadAllBytes(path);
                var cps = FontCodepoints.Collect(FontCodepoints.TextFilesUnder(assetsFolder));
                font = RaylibFont.Load("DejaVu Sans Bold", bytes, cps, 40, 96);
            }
            catch (IOException e)
            {
                Log.Error($"Font '{path}' could not be read ({e.Message}); text uses the fallback metrics");
            }
        }
        Label.DefaultFont = font;
        return new UIResources(atlas.Sprites, atlas.Texture, atlas.Pixels, font);
    }

    public Sprite? Sprite(string name) => Sprites.Get(name);

    private static SpriteAtlasBuilder.Result Paint(List<string> names, bool upload)
    {
        var atlas = IconArt.CreateBuilder(names).Build(upload);
        if (upload) HeroPortraitArt.Install(atlas.Sprites); // the figures' portraits need a window
        IconArt.AddAliases(atlas.Sprites, names);
        return atlas;
    }

    /// <summary>Every text value of the sprite configuration that looks like a sprite name.</summary>
    private static List<string> SpriteNamesIn(string path)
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
        var kind = slash >= 0 ? material[(slash + 1)..] : material;
        return _styles.TryGetValue(kind, out var s) ? s : TextStyle.Plain;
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
