using System.Text;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// The game font, rasterised with the glyphs the chosen language needs: the Cyrillic letters only once a
/// language written in them is chosen (they are a third of the glyphs, and a font texture is a power of two, so
/// without them it is half the size). Choosing such a language later, in the settings, loads the font again with
/// them, makes it the labels' font (they lay their text out again with it) and frees the old one; it keeps them
/// from then on, so switching back and forth loads it once.
/// </summary>
public sealed class GameFonts
{
    public const string FontName = "DejaVu Sans Bold";
    private static readonly int[] PixelSizes = [40, 96];

    private readonly IUIGraphics _graphics;
    private readonly byte[] _ttf;
    private readonly IReadOnlyCollection<int> _latin;
    private readonly IReadOnlyCollection<int> _all;
    private readonly IReadOnlySet<string> _cyrillicLanguages;

    /// <param name="latin">The codepoints without the Cyrillic letters.</param>
    /// <param name="all">Every codepoint, the Cyrillic letters included.</param>
    /// <param name="cyrillicLanguages">The languages whose texts are written in Cyrillic letters.</param>
    /// <param name="language">The language chosen now; null loads every glyph (where any language may be shown at once).</param>
    public GameFonts(IUIGraphics graphics, byte[] ttf, IReadOnlyCollection<int> latin, IReadOnlyCollection<int> all,
        IReadOnlySet<string> cyrillicLanguages, string? language)
    {
        _graphics = graphics;
        _ttf = ttf;
        _latin = latin;
        _all = all;
        _cyrillicLanguages = cyrillicLanguages;
        HasCyrillic = language is null || cyrillicLanguages.Contains(language);
        Font = graphics.LoadFont(FontName, ttf, HasCyrillic ? all : latin, PixelSizes);
    }

    public UIFont Font { get; private set; }

    /// <summary>Whether the font has the Cyrillic letters.</summary>
    public bool HasCyrillic { get; private set; }

    /// <summary>Makes sure the font has the glyphs of <paramref name="language"/>, loading it again with them when it lacks them.</summary>
    public void Use(string language)
    {
        if (HasCyrillic || !_cyrillicLanguages.Contains(language)) return;
        var old = Font;
        HasCyrillic = true;
        Font = _graphics.LoadFont(FontName, _ttf, _all, PixelSizes);
        if (ReferenceEquals(Label.DefaultFont, old)) Label.DefaultFont = Font;
        (old as IDisposable)?.Dispose();
    }

    /// <summary>Follows the language chosen in <paramref name="texts"/> while this font is the labels' (a scene loaded again brings its own).</summary>
    public void Follow(Localizer texts)
    {
        Use(texts.CurrentLanguage);
        void Changed(string language)
        {
            if (ReferenceEquals(Label.DefaultFont, Font)) Use(language);
            else texts.LanguageChanged -= Changed;
        }
        texts.LanguageChanged += Changed;
    }

    /// <summary>
    /// The codepoints of an assets folder: without the Cyrillic letters (but with those the tables of languages
    /// written in Latin letters use, such as a language's own name in the settings) and with them, and the
    /// languages written in Cyrillic (those whose texts have more Cyrillic letters than Latin ones).
    /// </summary>
    public static (SortedSet<int> Latin, SortedSet<int> All, HashSet<string> CyrillicLanguages) CodepointsIn(string assetsFolder)
    {
        var localization = Path.GetFullPath(Path.Combine(assetsFolder, "localization"));
        var cyrillic = new HashSet<string>(StringComparer.Ordinal);
        var others = new List<string>();
        var latinTables = new List<string>();
        var everything = new List<string>();
        foreach (var (path, text) in FontCodepoints.TextFilesUnder(assetsFolder))
        {
            everything.Add(text);
            if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), localization, StringComparison.Ordinal)) others.Add(text);
            else if (WrittenInCyrillic(text)) cyrillic.Add(Path.GetFileNameWithoutExtension(path));
            else latinTables.Add(text);
        }
        var latin = FontCodepoints.Collect(others.Concat(latinTables), cyrillic: false);
        foreach (var table in latinTables)
            foreach (var r in table.EnumerateRunes())
                if (FontCodepoints.IsCyrillic(r.Value)) latin.Add(r.Value);
        return (latin, FontCodepoints.Collect(everything), cyrillic);
    }

    /// <summary>Whether a table's texts (its string values) have more Cyrillic letters than Latin ones.</summary>
    private static bool WrittenInCyrillic(string json)
    {
        int cyrillic = 0, latin = 0;
        try
        {
            void Walk(System.Text.Json.Nodes.JsonNode? node)
            {
                switch (node)
                {
                    case System.Text.Json.Nodes.JsonObject o: foreach (var kv in o) Walk(kv.Value); break;
                    case System.Text.Json.Nodes.JsonArray a: foreach (var v in a) Walk(v); break;
                    case System.Text.Json.Nodes.JsonValue v when v.TryGetValue<string>(out var text):
                        foreach (var r in text.EnumerateRunes())
                        {
                            if (FontCodepoints.IsCyrillic(r.Value)) cyrillic++;
                            else if (Rune.IsLetter(r) && r.Value < 0x250) latin++;
                        }
                        break;
                }
            }
            Walk(System.Text.Json.Nodes.JsonNode.Parse(json));
        }
        catch (System.Text.Json.JsonException)
        {
            return FontCodepoints.HasCyrillic(json);
        }
        return cyrillic > latin;
    }
}
