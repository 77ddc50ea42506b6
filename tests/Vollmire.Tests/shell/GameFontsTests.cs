/*
 * Tests which codepoints GameFonts loads for a language and when it loads a font again. The
 * codepoint sets come from the real assets, while Graphics and FakeFont record loads and disposal
 * without a GPU. Tests that switch languages set Label.DefaultFont, then call Follow, then change
 * Localizer.CurrentLanguage. Label.DefaultFont is shared static state, so they put the old value
 * back in a finally block.
 */
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Shell;

/// <summary>The game font has the Cyrillic letters only while a language written in them is chosen; choosing one later loads them.</summary>
[Collection(SaveFolderCollection.Name)] // it sets the labels' default font
public class GameFontsTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>
    /// Scanning the assets happens once, on first use, and the tests share the result, so none of
    /// them may change these sets.
    /// </summary>
    private static readonly Lazy<(SortedSet<int> Latin, SortedSet<int> All, HashSet<string> Cyrillic)> Sets = new(() => GameFonts.CodepointsIn(Assets));

    private sealed class Graphics : IUIGraphics
    {
        public List<FakeFont> Loaded { get; } = [];
        public bool HasGpu => true;
        public void Upload(UITexture texture, byte[] rgba, bool mipmaps = false) { }
        /// <summary>
        /// Keeps only the codepoints and ignores the font bytes and sizes, so no real font file is
        /// needed. Every call adds to Loaded, which is how tests count loads.
        /// </summary>
        public UIFont LoadFont(string name, byte[] ttf, IEnumerable<int> codepoints, params int[] pixelSizes)
        {
            var font = new FakeFont(codepoints.ToHashSet());
            Loaded.Add(font);
            return font;
        }
    }

    /// <summary>
    /// Has exactly the glyphs it was loaded with, so HasGlyph shows which set GameFonts asked for.
    /// </summary>
    private sealed class FakeFont(HashSet<int> glyphs) : UIFont("test"), IDisposable
    {
        public bool Disposed { get; private set; }
        public override bool HasGlyph(int codepoint) => glyphs.Contains(codepoint);
        public override float Advance(int codepoint, float size) => size / 2;
        public override float LineHeight(float size) => size;
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Reads the whole JSON file as text, so keys and punctuation count as well as the
    /// translations. Codepoints below 32, such as line breaks, are dropped because they need no
    /// glyph.
    /// </summary>
    private static IEnumerable<int> LettersOf(string table) =>
        File.ReadAllText(Path.Combine(Assets, "localization", table + ".json")).EnumerateRunes().Select(r => r.Value).Where(c => c >= 32);

    [Fact]
    public void The_latin_set_has_no_cyrillic_letter_but_those_the_english_texts_use_and_the_full_set_has_every_russian_one()
    {
        var (latin, all, cyrillic) = Sets.Value;
        Assert.Equal(["Russian"], cyrillic);
        Assert.All(LettersOf("English"), c => Assert.Contains(c, latin)); // the language's own name, "Русский", included
        Assert.DoesNotContain('Ж', latin);
        Assert.DoesNotContain('ё', latin);
        Assert.All(LettersOf("Russian"), c => Assert.Contains(c, all));
        // 0x60 codepoints from 0x400 cover U+0400 to U+045F, whether or not the Russian texts use
        // them.
        Assert.All(Enumerable.Range(0x400, 0x60), c => Assert.Contains(c, all));
        // Dropping Cyrillic has to save more than a fifth: of 500 codepoints, fewer than 400 may
        // remain.
        Assert.True(latin.Count < all.Count * 0.8, $"{latin.Count} of {all.Count} codepoints without Cyrillic");
    }

    [Fact]
    public void Choosing_russian_loads_the_font_again_with_its_letters_once_and_the_labels_take_it()
    {
        var (latin, all, cyrillic) = Sets.Value;
        var graphics = new Graphics();
        var texts = new Localizer(Path.Combine(Assets, "localization"), choiceFile: null) { CurrentLanguage = "English" };
        var before = Label.DefaultFont;
        try
        {
            var fonts = new GameFonts(graphics, [1], latin, all, cyrillic, texts.CurrentLanguage);
            var english = Assert.Single(graphics.Loaded);
            // The labels must already use this font when the language changes, since a GameFonts
            // whose font they no longer use does not reload.
            Label.DefaultFont = fonts.Font;
            fonts.Follow(texts);
            Assert.False(fonts.HasCyrillic);
            Assert.False(english.HasGlyph('Д'));

            // Created while the English font is the default, so the later ActiveFont check shows
            // that an existing label picks up the new one.
            var label = new Label("Title", "Язык") { FontSize = 40 };
            texts.CurrentLanguage = "Russian";
            var russian = Assert.IsType<FakeFont>(fonts.Font);
            Assert.NotSame(english, russian);
            Assert.True(english.Disposed);
            Assert.Same(russian, Label.DefaultFont);
            Assert.Same(russian, label.ActiveFont);
            Assert.All(LettersOf("Russian"), c => Assert.True(russian.HasGlyph(c), $"no glyph for U+{c:X4}"));

            // back and forth: the font keeps its letters and nothing is loaded again
            texts.CurrentLanguage = "English";
            texts.CurrentLanguage = "Russian";
            // One load for English and one for Russian; the two later switches add none.
            Assert.Equal(2, graphics.Loaded.Count);
            Assert.False(russian.Disposed);
        }
        finally
        {
            Label.DefaultFont = before;
        }
    }

    [Theory]
    [InlineData("Russian", true)]
    [InlineData(null, true)] // any language may be shown at once (the gallery)
    [InlineData("English", false)]
    public void The_first_font_has_the_letters_of_the_language_chosen_at_start(string? language, bool withCyrillic)
    {
        var (latin, all, cyrillic) = Sets.Value;
        var graphics = new Graphics();
        var fonts = new GameFonts(graphics, [1], latin, all, cyrillic, language);
        Assert.Equal(withCyrillic, fonts.HasCyrillic);
        Assert.Equal(withCyrillic, Assert.Single(graphics.Loaded).HasGlyph('Ж'));
    }

    /// <summary>
    /// Two loads come from the constructors and one from the current instance following the switch
    /// to Russian, which makes three. A fourth would mean that the old instance had reacted too.
    /// </summary>
    [Fact]
    public void A_font_the_labels_no_longer_use_stops_following_the_language()
    {
        var (latin, all, cyrillic) = Sets.Value;
        var graphics = new Graphics();
        var texts = new Localizer(Path.Combine(Assets, "localization"), choiceFile: null) { CurrentLanguage = "English" };
        var before = Label.DefaultFont;
        try
        {
            var old = new GameFonts(graphics, [1], latin, all, cyrillic, "English");
            old.Follow(texts);
            var current = new GameFonts(graphics, [1], latin, all, cyrillic, "English"); // a scene loaded again
            // Moving the default to the new font is what retires the old instance; nothing
            // unsubscribes it explicitly.
            Label.DefaultFont = current.Font;
            current.Follow(texts);
            texts.CurrentLanguage = "Russian";
            Assert.False(old.HasCyrillic);
            Assert.True(current.HasCyrillic);
            Assert.Equal(3, graphics.Loaded.Count);
        }
        finally
        {
            Label.DefaultFont = before;
        }
    }
}
