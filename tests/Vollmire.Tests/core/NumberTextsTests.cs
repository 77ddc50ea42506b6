/*
 * Checks that NumberTexts writes amounts with suffixes from the localisation tables, and supplies
 * TestTexts, which other test worlds use to get English texts. A NumberTexts receives a
 * Localizer's Translate method and asks it for the suffix, so the text follows whatever language
 * that Localizer currently has. Only the four named suffixes come from the tables; the letter
 * suffixes are the same in both languages tested.
 */
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;

namespace Vollmire.Tests.Core;

/// <summary>The number texts of the game's own localisation tables, for test worlds that put amounts on labels.</summary>
internal static class TestTexts
{
    /// <summary>
    /// The tables are read from beside the test binaries, so the assets have to be present in the
    /// output folder.
    /// </summary>
    public static string TablesFolder => Path.Combine(AppContext.BaseDirectory, "assets", "localization");

    /// <summary>The tables in <paramref name="language"/>, kept in memory (no chosen-language file).</summary>
    public static Localizer Tables(string language) => new(TablesFolder, choiceFile: null) { CurrentLanguage = language };

    /// <summary>English amounts; its tables are never switched, so tests running side by side may share it.</summary>
    public static NumberTexts English { get; } = new(Tables("English").Translate);

    /// <summary>Binds <see cref="English"/> unless the container already has number texts.</summary>
    public static void BindEnglish(DiContainer container)
    {
        // Existing number texts win, so a test that wants another language has to bind its own
        // before this runs.
        if (!container.HasBinding<NumberTexts>()) container.BindInstance(English);
    }
}

public class NumberTextsTests
{
    /// <summary>
    /// The number part, with its comma and cut decimal, is the same in both languages; only the
    /// suffix differs. From 10^15 on the letters "aa" appear in Russian too, since the tables name
    /// suffixes only up to 10^12.
    /// </summary>
    [Theory]
    [InlineData("English", "999", "999")]
    [InlineData("English", "1000", "1 K")]
    [InlineData("English", "1234", "1,2 K")]
    [InlineData("English", "-1234", "-1,2 K")]
    [InlineData("English", "1234567", "1,2 Mln")]
    [InlineData("English", "5000000000", "5 Bln")]
    [InlineData("English", "1500000000000", "1,5 Trl")]
    [InlineData("English", "100000000000000000", "100 aa")]
    [InlineData("Russian", "999", "999")]
    [InlineData("Russian", "1234", "1,2 тыс.")]
    [InlineData("Russian", "-1234", "-1,2 тыс.")]
    [InlineData("Russian", "1234567", "1,2 млн")]
    [InlineData("Russian", "5000000000", "5 млрд")]
    [InlineData("Russian", "1500000000000", "1,5 трлн")]
    [InlineData("Russian", "100000000000000000", "100 aa")]
    public void AmountsReadInTheLanguageOfTheTables(string language, string amount, string text) =>
        Assert.Equal(text, new NumberTexts(TestTexts.Tables(language).Translate).Of(new InfInt(amount)));

    [Fact]
    public void TwoLanguagesSideBySideKeepTheirOwnTexts()
    {
        var english = new NumberTexts(TestTexts.Tables("English").Translate);
        var russian = new NumberTexts(TestTexts.Tables("Russian").Translate);
        var amount = new InfInt(1234567);
        var texts = new string[2000];
        // Interleaves both languages over the same amount on several threads, so a language kept
        // in shared static state would show up as mixed texts. Each iteration writes only its own
        // slot, so the array needs no lock.
        Parallel.For(0, texts.Length, i => texts[i] = (i % 2 == 0 ? english : russian).Of(amount));
        for (int i = 0; i < texts.Length; i++) Assert.Equal(i % 2 == 0 ? "1,2 Mln" : "1,2 млн", texts[i]);
        // the amount's own text (logs, saves, analytics) is untouched by either
        Assert.Equal("1,2 Mln", amount.ToString());
        Assert.Equal("Mln", amount.GetEventString());
    }

    [Fact]
    public void AChangeOfLanguageShowsAtTheNextText()
    {
        var tables = TestTexts.Tables("English");
        var numbers = new NumberTexts(tables.Translate);
        Assert.Equal("1,2 K", numbers.Of(new InfInt(1234)));
        // The switch is made on the tables after numbers was built; a suffix stored at
        // construction or at the first call would still read "K" below.
        tables.CurrentLanguage = "Russian";
        Assert.Equal("1,2 тыс.", numbers.Of(new InfInt(1234)));
        // Suffix takes the count of digit groups: 2 is thousands, 6 is the first letter suffix,
        // and 1 has no suffix.
        Assert.Equal("тыс.", numbers.Suffix(2));
        Assert.Equal("aa", numbers.Suffix(6));
        Assert.Equal("", numbers.Suffix(1));
    }

    [Fact]
    public void EveryShippedLanguageHasTheSuffixTexts()
    {
        var tables = new Localizer(TestTexts.TablesFolder, choiceFile: null);
        var numbers = new NumberTexts(tables.Translate);
        foreach (var language in tables.Languages)
        {
            tables.CurrentLanguage = language;
            // The keys run one behind the group count: GoldString1 is for thousands (2 groups) and
            // GoldString4 for 10^12 (5 groups). A new language needs these four keys.
            for (var n = 1; n <= 4; n++)
                Assert.True(tables.Has($"GoldString{n}"), $"{language} lacks GoldString{n}");
            Assert.Equal("1,2 " + tables.Translate("GoldString2"), numbers.Of(new InfInt(1234567)));
        }
    }

    /// <summary>
    /// Guards the agreement between two separate formatters: InfInt's own text and NumberTexts must
    /// change together, from zero up to amounts far beyond the named suffixes.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("12345")]
    [InlineData("98765432109876")]
    [InlineData("1000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000")]
    public void TheEnglishAndUntranslatedTextsAreTheAmountsOwnText(string amount)
    {
        var value = new InfInt(amount);
        Assert.Equal(value.ToString(), TestTexts.English.Of(value));
        Assert.Equal(value.ToString(), NumberTexts.Untranslated.Of(value));
    }

    /// <summary>
    /// The prefix is put in front unchanged; a minus sign comes from the amount itself.
    /// </summary>
    [Theory]
    [InlineData("1234", "", "1,2 K")]
    [InlineData("1234", "+", "+1,2 K")]
    [InlineData("-5", "", "-5")]
    [InlineData("100000000000000000", "+", "+100 aa")]
    public void ShowPutsTheTextOnALabel(string amount, string prefix, string text)
    {
        var label = new Vollmire.Engine.UI.Label("n");
        TestTexts.English.Show(label, new InfInt(amount), prefix);
        Assert.Equal(text, label.Text);
    }
}
