/*
 * Checks that the interface resources, loaded headless from the test output's assets folder, cover
 * what the JSON configurations name: sprites, language flags, sliced frames and text styles. The
 * tests share one lazily loaded UIResources, while two of them also build the icon atlas
 * themselves, because they read painted pixels. Each JSON file is walked as plain nodes, so a name
 * newly added to a configuration is checked without touching the tests.
 */
using System.Text.Json.Nodes;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

public class UIResourcesTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>
    /// Loaded by whichever test asks first and then shared. Lazy also keeps an exception thrown by
    /// the load, so one broken asset fails each test that uses this with the same error.
    /// </summary>
    private static readonly Lazy<UIResources> Resources = new(() => UIResources.Load(Assets, UIGraphics.Headless));

    [Fact]
    public void Every_sprite_the_configuration_names_is_painted()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "SpriteConfigAsset.json")))!;
        var missing = new List<string>();
        // The key travels down with the value: an array's elements keep the array's own key, so
        // the strings in "Icons": ["a", "b"] are both judged under "Icons".
        void Walk(JsonNode? n, string key)
        {
            switch (n)
            {
                case JsonObject o: foreach (var kv in o) if (kv.Key != "_zombieMaterials") Walk(kv.Value, kv.Key); break; // materials are not sprites
                case JsonArray a: foreach (var v in a) Walk(v, key); break;
                case JsonValue v when v.TryGetValue<string>(out var s):
                    // A string counts as a sprite name if it has an underscore or sits under one
                    // of these keys. "coin" is checked under "Icons" but passed over under another
                    // key; the odd spelling must match the JSON.
                    bool isSprite = s.Contains('_') || key is "laguages" or "Icons" or "SmallIcons" or "BigIcons" or "AchievementIcons";
                    if (isSprite && !s.StartsWith('#') && !Resources.Value.Sprites.Contains(s)) missing.Add($"{key}: {s}");
                    break;
            }
        }
        Walk(config, "");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_language_has_its_flag()
    {
        var languages = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "localization", "languages.json")))!.AsArray();
        Assert.NotEmpty(languages);
        foreach (var l in languages) Assert.True(Resources.Value.Sprites.Contains(l!.GetValue<string>()), $"no flag for {l}");
    }

    [Fact]
    public void Icons_are_painted_and_frames_are_sliced()
    {
        // headless the resources only pack the sprites; the painting is the window's, made here by hand
        var r = Resources.Value;
        var painted = IconArt.CreateBuilder(UIResources.SpriteNamesIn(Path.Combine(Assets, "SpriteConfigAsset.json"))).Build(upload: false);
        var coin = painted.Sprites.Get("coin")!;
        Assert.Equal(r.Sprite("coin")!.X, coin.X); // the same packing
        // The atlas holds four bytes per pixel with alpha last, row by row. In a texture 100 wide,
        // pixel (2, 1) has its alpha at (1 * 100 + 2) * 4 + 3 = 411.
        int cx = (int)(coin.X + coin.Width / 2), cy = (int)(coin.Y + coin.Height / 2);
        Assert.Equal(255, painted.Pixels[(cy * painted.Texture.Width + cx) * 4 + 3]); // the coin's centre is opaque
        Assert.True(r.Sprite("panel")!.HasBorder);
        Assert.True(r.Sprite("button_green")!.HasBorder);
    }

    [Theory]
    [InlineData("panel")]
    [InlineData("panel_blue")]
    public void A_window_frame_is_opaque_well_beyond_its_middle_so_the_backdrop_may_leave_that_out(string frame)
    {
        // the window's backdrop skips what lies under the frame's middle: every pixel there, and the few around it
        // that the halved atlas and its filtering blend in, must be wholly opaque
        var painted = IconArt.CreateBuilder(UIResources.SpriteNamesIn(Path.Combine(Assets, "SpriteConfigAsset.json"))).Build(upload: false);
        var s = painted.Sprites.Get(frame)!;
        const int Blended = 6;
        // Both loops reach six pixels into the border on each side. With a top border of 20 the
        // rows start 14 below the sprite's top edge, not 20.
        for (int y = (int)(s.Y + s.Border.Top) - Blended; y < s.Y + s.Height - s.Border.Bottom + Blended; y++)
            for (int x = (int)(s.X + s.Border.Left) - Blended; x < s.X + s.Width - s.Border.Right + Blended; x++)
                Assert.True(painted.Pixels[(y * painted.Texture.Width + x) * 4 + 3] == 255, $"{frame} is not opaque at ({x - s.X}, {y - s.Y})");
    }

    [Fact]
    public void Every_font_material_has_a_text_style()
    {
        foreach (var name in Enum.GetNames<Vollmire.Data.FontMaterialType>())
            Assert.Contains(Resources.Value.Styles, s => s.Name == name);
        var fonts = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "FontsConfigAsset.json")))!["_fontsArray"]!.AsArray();
        foreach (var material in fonts.SelectMany(f => f!["materials"]!.AsArray()))
        {
            var name = material!["material"]!.GetValue<string>();
            // The lookup by material name must end at the style named after its type, which ties
            // the fonts file to the enum checked above.
            Assert.Equal(material["materialType"]!.GetValue<string>(), Resources.Value.Style(name).Name);
        }
        // the last part of a material's path names the style, in any case; a damage number asks at every hit
        var style = Resources.Value.Style("WhiteAndOutline");
        Assert.Same(style, Resources.Value.Style("Fonts/Main/whiteandoutline"));
        // A path with nothing after its last slash falls back to the plain style instead of
        // failing.
        Assert.Same(TextStyle.Plain, Resources.Value.Style("Fonts/"));
        // The counter covers this thread alone, so tests running in parallel don't disturb it. The
        // path is a literal, so anything counted was allocated inside Style.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Resources.Value.Style("Fonts/Main/WhiteAndOutline");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
