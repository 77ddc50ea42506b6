/*
 * Builds each window of the catalogue headless and looks its title key up under "windows/" in
 * English and in Russian. Problems are gathered in a list and asserted once at the end, so a
 * single run names them all.
 */
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.Localization;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

public class WindowTitlesTests
{
    /// <summary>The game's name, the same in every language.</summary>
    private const string GameName = "VOLLMIRE";

    // Every window's title is a key of the "windows" table in both languages; the Russian one reads Russian.
    [Fact]
    public void EveryWindowTitleIsTranslatedInBothLanguages()
    {
        var b = new UIBuild(UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), Vollmire.Engine.UI.UIGraphics.Headless));
        var kit = new WindowBuildKit(b, ["English", "Russian"], null);
        var texts = new Localizer(Path.Combine(GameDataLoader.DefaultAssetsDirectory, "localization"), choiceFile: null);
        var missing = new List<string>();
        foreach (var entry in WindowCatalogue.All)
        {
            var key = entry.Build(kit).TitleKey;
            // An empty key means the window has no title to translate.
            if (key.Length == 0) continue;
            foreach (var language in new[] { "English", "Russian" })
            {
                // One localizer serves the whole loop, so the language must be set before each
                // lookup.
                texts.CurrentLanguage = language;
                // A missing key is reported as missing only; the Russian text is judged just when
                // the key exists. The game's name is exempt by its key.
                if (!texts.Has("windows/" + key)) missing.Add($"{entry.Type.Name}: {language} has no windows/{key}");
                else if (language == "Russian" && key != GameName && LiveLanguageSwitchTests.LooksUntranslated(texts.Translate("windows/" + key)))
                    missing.Add($"{entry.Type.Name}: the Russian title reads \"{texts.Translate("windows/" + key)}\"");
            }
        }
        Assert.True(missing.Count == 0, string.Join('\n', missing));
    }
}
