/*
 * Checks how tab-separated sheet text becomes records: header matching, cell conversion, reported
 * issues, and lookup by id. Parse feeds lines straight to SheetParser and returns rows with
 * issues, while RowSheet goes through ParseText and so also covers the stored list and the id
 * dictionary. Row is the record type for both. The last two tests cover the Dispatcher's queue and
 * the loading of a single shipped sheet.
 */
using System.Globalization;
using Vollmire.Data;

namespace Vollmire.Tests.Data;

public class SheetParserTests
{
    /// <summary>
    /// The public fields are the columns, and their initial values are what a record keeps when a
    /// column is absent. UniqueId is a property, so the parser does not expect a column for it.
    /// </summary>
    public sealed class Row : IUniqueItem
    {
        public string Id = "";
        public int Value;
        public float Ratio;
        public string[] Names = [];
        public bool Flag;
        public string UniqueId => Id;
    }

    private sealed class RowSheet : SheetDictionary<Row>
    {
        public override ICustomStringParser[] GetCustomParsers() => [];
        protected override void OnItemsDownloaded(List<Row> items) { }
        /// <summary>
        /// Exposes the inherited list so that a test can add records without going through the
        /// parser.
        /// </summary>
        public List<Row> List => _items;
    }

    private static (List<Row> rows, List<SheetIssue> issues) Parse(params string[] lines)
    {
        var list = new List<Row>();
        var issues = new List<SheetIssue>();
        SheetParser.ParseToList(list, lines, '\t', [], issues);
        // These fixtures leave out columns on purpose; that rule has its own test.
        issues.RemoveAll(i => i.Message == "column is missing");
        return (list, issues);
    }

    [Fact]
    public void HeaderMatchesFieldsIgnoringCase()
    {
        var (rows, issues) = Parse("Id\tvalue\tRATIO\tNames\tFlag", "a\t7\t2,5\tx\tTrue");
        Assert.Empty(issues);
        var row = Assert.Single(rows);
        Assert.Equal(("a", 7, 2.5f, true), (row.Id, row.Value, row.Ratio, row.Flag));
        Assert.Equal(["x"], row.Names);
    }

    [Theory]
    [InlineData("2,5", 2.5f)]
    [InlineData("2.5", 2.5f)]
    [InlineData(" -0.25 ", -0.25f)]
    [InlineData("1e3", 1000f)]
    [InlineData("", 0f)]
    public void FloatsTakeCommaOrPointWhateverTheCulture(string cell, float expected)
    {
        // Comma and point must give the same number under cultures that disagree on the decimal
        // sign; the old culture is put back after each round.
        foreach (var culture in new[] { "de-DE", "en-US", "es-ES", "fr-FR" })
        {
            var saved = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            try
            {
                Assert.True(SheetParser.TryParseFloat(cell, out var value));
                Assert.Equal(expected, value);
            }
            finally { CultureInfo.CurrentCulture = saved; }
        }
    }

    [Theory]
    [InlineData("Value", "x", "'x' is not a whole number")]
    [InlineData("Value", "1.5", "'1.5' is not a whole number")]
    [InlineData("Value", "1 000", "'1 000' is not a whole number")]
    [InlineData("Ratio", "1,000.5", "'1,000.5' is not a number")]
    [InlineData("Ratio", "abc", "'abc' is not a number")]
    [InlineData("Flag", "yes", "'yes' is not True or False")]
    public void BadCellsAreReportedWithRowAndFieldAndFallBack(string column, string cell, string message)
    {
        // The header counts as row 1, so the bad cell is in row 3. Row 2 has an empty cell, and
        // the single issue shows that empty is not an error.
        var (rows, issues) = Parse($"Id\t{column}", "ok\t", $"bad\t{cell}");
        var issue = Assert.Single(issues);
        Assert.Equal(new SheetIssue(3, column, message), issue);
        Assert.Equal(0, rows[1].Value);
        Assert.Equal(0f, rows[1].Ratio);
    }

    /// <summary>
    /// A dash takes priority: 1,2-3 splits into 1,2 and 3, with the comma left alone. The comma
    /// splits only when there is no dash, and a space never does.
    /// </summary>
    [Theory]
    [InlineData("a - b", new[] { "a", "b" })]
    [InlineData("a, b", new[] { "a", "b" })]
    [InlineData("a b", new[] { "a b" })]
    [InlineData("1,2-3", new[] { "1,2", "3" })]
    public void TextArraysSplitAtDashElseComma(string cell, string[] expected) =>
        Assert.Equal(expected, SheetParser.SplitTextArray(cell));

    [Fact]
    public void NoBreakSpaceInHeaderBecomesSpaceAndMatchesNothing()
    {
        // The header is not trimmed after the replacement, so it ends in a plain space, matches no
        // field, and Value keeps its 0.
        var (rows, issues) = Parse("Id\tValue\u00A0", "a\t7");
        Assert.Equal(0, rows[0].Value);
        Assert.Contains(issues, i => i.Column == "Value " && i.Message.Contains("matches no field"));
    }

    [Fact]
    public void BlankLinesCreateNoRecord()
    {
        // A line holding only a tab counts as blank, just like an empty one.
        var (rows, issues) = Parse("Id\tValue", "a\t1", "", "\t", "b\t2", "");
        Assert.Empty(issues);
        Assert.Equal(["a", "b"], rows.Select(r => r.Id));
    }

    [Fact]
    public void ShorterSheetReplacesTheWholeList()
    {
        var sheet = new RowSheet();
        sheet.ParseText("Id\tValue\na\t1\nb\t2\nc\t3");
        // The second parse must clear the id lookup as well as the list, or c would still be
        // found.
        sheet.ParseText("Id\tValue\nx\t9");
        Assert.Equal(["x"], sheet.Items.Select(r => r.Id));
        Assert.Null(sheet.GetById("c"));
    }

    [Fact]
    public void MissingColumnIsReported()
    {
        var issues = new List<SheetIssue>();
        // Calls ParseToList directly, because the Parse helper removes this very message.
        SheetParser.ParseToList(new List<Row>(), ["Id\tValue\tRatio\tNames", "a\t1\t1\tx"], '\t', [], issues);
        Assert.Equal(new SheetIssue(1, "Flag", "column is missing"), Assert.Single(issues));
    }

    [Fact]
    public void DuplicateIdKeepsTheFirstAndIsReported()
    {
        var sheet = new RowSheet();
        var issues = new List<SheetIssue>();
        // Both records stay in Items; only the lookup is limited to the first, whose Value is 1.
        sheet.ParseText("Id\tValue\tRatio\tNames\tFlag\na\t1\t0\t\t\na\t2\t0\t\t", issues);
        Assert.Equal(1, sheet.GetById("a")!.Value);
        Assert.Equal(2, sheet.Items.Count);
        Assert.Contains(issues, i => i.Message == "duplicate id 'a' (record 2)");
    }

    [Fact]
    public void LookupMatchesWholeIdsOnly()
    {
        var sheet = new RowSheet();
        // The longer id comes first, so a prefix match would return 10 for Multiplier1. Case
        // counts too, and a miss gives null.
        sheet.ParseText("Id\tValue\nMultiplier10\t10\nMultiplier1\t1");
        Assert.Equal(1, sheet.GetById("Multiplier1")!.Value);
        Assert.Equal(10, sheet["Multiplier10"]!.Value);
        Assert.Null(sheet.GetById("Multiplier"));
        Assert.Null(sheet.GetById("multiplier1"));
    }

    [Fact]
    public void RecordsWithNullIdAreDroppedEmptyIdsKept()
    {
        var sheet = new RowSheet();
        sheet.List.Add(new Row { Id = null! });
        sheet.List.Add(new Row { Id = "" });
        // Records added by hand are not indexed until this call, which also removes the one with a
        // null id from Items.
        sheet.FillDictionary();
        Assert.Single(sheet.Items);
        Assert.NotNull(sheet.GetById(""));
    }

    [Fact]
    public void KeyValueSheetFillsOneRecord()
    {
        // There is no header: each line is a field name and its value. A null target makes the
        // parser create the record, and the blank line and the name without a value are skipped.
        var row = SheetParser.ParseToObject<Row>(null, ["Id\tz", "value\t5", "", "lonely", "Ratio\t0.5"], '\t', []);
        Assert.Equal(("z", 5, 0.5f), (row.Id, row.Value, row.Ratio));
    }

    [Fact]
    public async Task DispatcherRunsPostedActionsOnUpdate()
    {
        var dispatcher = Dispatcher.Initialize();
        var seen = new List<int>();
        // Actions are posted from several threads but run inside Update. Their order is not fixed,
        // so only the count is checked.
        var threads = Enumerable.Range(0, 4).Select(n => Task.Run(() => Dispatcher.RunOnMainThread(() => { lock (seen) seen.Add(n); }))).ToArray();
        await Task.WhenAll(threads);
        // The outer action runs in the first Update, and what it posts waits for the second, so
        // the count is 4 before 99 appears.
        Dispatcher.RunOnMainThread(() => Dispatcher.RunOnMainThread(() => seen.Add(99)));
        dispatcher.Update();
        Assert.Equal(4, seen.Count);
        dispatcher.Update();
        Assert.Equal(99, seen[^1]);

        // One failing action is logged and the others still run.
        Dispatcher.RunOnMainThread(() => throw new InvalidOperationException("boom"));
        Dispatcher.RunOnMainThread(() => seen.Add(7));
        dispatcher.Update();
        Assert.Equal(7, seen[^1]);
    }

    [Fact]
    public void OneShippedSheetLoadsAlone() =>
        Assert.NotNull(GameDataLoader.LoadSheet<OfferItemsConfig>(GameDataLoader.DefaultAssetsDirectory).GetById("Max"));
}
