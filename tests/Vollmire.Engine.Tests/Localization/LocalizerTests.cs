/*
 * Runs the localizer against small tables written to a temporary folder, and once against the
 * game's own tables. Make writes the language list and two tables, then builds a localizer over
 * them; the tests check key lookup, formatting, fallback for missing keys and the stored language
 * choice. Tests that provoke warnings turn off the static console output and restore it
 * afterwards.
 */
using System.Globalization;
using Vollmire.Engine.Files;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests.Localization;

[Collection("Log")]
public sealed class LocalizerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder; the constructor
    /// creates it and Dispose deletes it with its contents.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vollmire-loc-" + Guid.NewGuid().ToString("N"));

    public LocalizerTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    private Localizer Make(string? choice = null)
    {
        AtomicFile.WriteAllText(Path.Combine(_folder, "languages.json"), """["Russian","English"]""");
        // The English table nests its category while the Russian one writes the slash into the
        // key. Both must be found under "upgrades/UpgradeTitle".
        AtomicFile.WriteAllText(Path.Combine(_folder, "English.json"), """{"Completed":"Completed","upgrades":{"UpgradeTitle":"Level {0}"},"pushes/Back":"Come back"}""");
        AtomicFile.WriteAllText(Path.Combine(_folder, "Russian.json"), """{"Completed":"Готово","upgrades/UpgradeTitle":"Уровень {0}"}""");
        return new Localizer(_folder, choice);
    }

    [Fact]
    public void TablesLoadInListedOrderWithCategoryKeys()
    {
        var loc = Make();
        Assert.Equal(new[] { "Russian", "English" }, loc.Languages);
        Assert.Equal("Russian", loc.CurrentLanguage); // the first listed
        Assert.Equal("Уровень 3", loc.Format("upgrades/UpgradeTitle", 3));
        loc.CurrentLanguage = "English";
        Assert.Equal("Come back", loc.Translate("pushes/Back"));
        var old = CultureInfo.CurrentCulture;
        // Russian culture writes a decimal comma, so formatting by the current culture would give
        // "Level 2,5". The test expects the point whatever the thread's culture is.
        CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
        try
        {
            Assert.Equal("Level 2.5", loc.Format("upgrades/UpgradeTitle", 2.5));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void AMissingKeyGivesTheKeyAndWarnsOnce()
    {
        var loc = Make();
        var warnings = new List<string>();
        // Only warnings that mention this key are collected, so others cannot disturb the count.
        // Two lookups of the missing key must leave one entry.
        LogHook hook = (text, _, level) => { if (level == LogLevel.Warning && text.Contains("NoSuchKey")) warnings.Add(text); };
        Log.WriteToConsole = false;
        Log.AddHook(hook);
        try
        {
            Assert.Equal("Tasks/NoSuchKey_Desc", loc.Translate("Tasks/NoSuchKey_Desc"));
            Assert.Equal("Tasks/NoSuchKey_Desc", loc.Translate("Tasks/NoSuchKey_Desc"));
        }
        finally
        {
            Log.RemoveHook(hook);
            Log.WriteToConsole = true;
        }
        Assert.Single(warnings);
    }

    [Fact]
    public void EverySetRaisesTheEventAndTheChoiceOutlivesTheRun()
    {
        // The "root" folder is not created by the test, so storing the choice has to create it.
        var choice = Path.Combine(_folder, "root", Localizer.ChoiceFileName);
        var loc = Make(choice);
        var seen = new List<string>();
        loc.LanguageChanged += seen.Add;

        loc.CurrentLanguage = "English";
        loc.CurrentLanguage = "English";
        Log.WriteToConsole = false;
        try
        {
            loc.CurrentLanguage = "Klingon"; // unknown: ignored
        }
        finally
        {
            Log.WriteToConsole = true;
        }

        // Setting the same language again still raises the event, while the unknown name raises
        // nothing and leaves the stored choice alone.
        Assert.Equal(new[] { "English", "English" }, seen);
        // A second localizer over the same choice file plays the next run. It starts in English
        // although Russian is listed first.
        Assert.Equal("English", Make(choice).CurrentLanguage);
    }

    [Fact]
    public void TheGamesStarterTablesHaveTheNumberSuffixes()
    {
        // Tests run from the build output, so the search climbs until it reaches the folder with
        // the solution file and reads the tables from the source tree.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Vollmire.slnx"))) dir = Path.GetDirectoryName(dir)!;
        var loc = new Localizer(Path.Combine(dir, "src", "Vollmire", "assets", "localization"), null);

        // No choice file is given, so the current language is the first one listed.
        Assert.Equal("English", loc.CurrentLanguage);
        Assert.Equal("Mln", loc.Translate("GoldString2"));
        loc.CurrentLanguage = "Russian";
        Assert.Equal(new[] { "тыс.", "млн", "млрд", "трлн" }, Enumerable.Range(1, 4).Select(i => loc.Translate($"GoldString{i}")));
    }
}
