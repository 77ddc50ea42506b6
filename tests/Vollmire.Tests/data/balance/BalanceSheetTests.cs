/*
 * Checks how single cells of the balance sheets turn into typed values, and how the records built
 * from them behave. Cell tests go through Parse, which calls a parser's TryParse and hands back
 * both the value and the success flag. The other tests build offers, upgrade rows or a whole sheet
 * and check start conditions, defaults and reported errors. Two kinds of bad input are kept apart:
 * unknown enum names mostly become a default, while bad numbers, dates and blockers fail.
 */
using System.Globalization;
using Vollmire.Core;
using Vollmire.Data;

namespace Vollmire.Tests.Data;

public class BalanceSheetTests
{
    /// <summary>
    /// The value comes back even when parsing fails, so a test that cares about failure must look
    /// at ok.
    /// </summary>
    private static object? Parse(ICustomStringParser parser, string text, out bool ok)
    {
        ok = parser.TryParse(text, out var value);
        return value;
    }

    [Fact]
    public void RewardsAreWholeNumbersAndAnyBadPieceFails()
    {
        Assert.Equal(new[] { 10, 20, 30 }, Parse(new RewardsParser(), "10, 20,30", out var ok));
        Assert.True(ok);
        // One bad piece fails the whole cell, and an empty cell is bad too, since it holds no
        // number.
        foreach (var bad in new[] { "10,,30", "", "1.5", "x" })
        {
            Parse(new RewardsParser(), bad, out ok);
            Assert.False(ok, bad);
        }
    }

    [Theory]
    [InlineData("1000, 5000", new[] { "1000", "5000" })]
    [InlineData("1000", new[] { "1000" })]
    public void TargetsSplitAtCommas(string cell, string[] expected) =>
        Assert.Equal(expected, Parse(new TargetsParser(), cell, out _));

    /// <summary>
    /// An unknown tag becomes Look in its own position, so three names still give three tags.
    /// </summary>
    [Fact]
    public void TagsIgnoreCaseAndUnknownGivesLook() =>
        Assert.Equal(new[] { TagType.Content, TagType.Retention, TagType.Look },
            Parse(new TagsParser(), "Content,retention,Nonsense", out _));

    /// <summary>
    /// Each entry is parser, cell text and expected value. Numeric text is read as the enum's
    /// value, so 2 gives Hard. The theory below expects success even for unknown text, so a
    /// mistyped name yields the default without a failure.
    /// </summary>
    public static TheoryData<ICustomStringParser, string, object> EnumCells => new()
    {
        { new SpecialOfferTypeParser(), "Whatever", SpecialOfferType.Empty },
        { new SpecialOfferTypeParser(), "lifetime", SpecialOfferType.Lifetime },
        { new RarityTypeParser(), "", RarityType.None },
        { new RarityTypeParser(), "Rare", RarityType.Rare },
        { new DailyBonusTypeParser(), "2", DailyBonusType.Hard },
        { new CategoryTypeParser(), "boxes", CategoryType.Boxes },
        { new ProgressTypeParser(), "?", ProgressType.None },
        { new PeriodicityTypeParser(), "Multy", PeriodicityType.Multy },
    };

    [Theory]
    [MemberData(nameof(EnumCells))]
    public void EnumCellsFallBackToTheirDefault(ICustomStringParser parser, string cell, object expected)
    {
        Assert.Equal(expected, Parse(parser, cell, out var ok));
        Assert.True(ok);
    }

    [Fact]
    public void DatesAreReadTheSameInEveryCulture()
    {
        // The culture is restored in finally, or a failed assert would leave the changed one in
        // place for code that runs later on this thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "en-US", "de-DE", "ja-JP" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(new DateTime(2027, 10, 29, 18, 30, 0, DateTimeKind.Utc), Parse(new DateTimeParser(), "2027-10-29 18:30", out var ok));
                Assert.True(ok);
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
        Parse(new DateTimeParser(), "10/29/2027", out var bad);
        Assert.False(bad);
    }

    [Fact]
    public void UnreadableDateLeavesTheFieldAndIsReported()
    {
        var offer = new SpecialOfferData { Date = new DateTime(2020, 1, 1) };
        // Reflection finds public fields only here; were Date turned into a property, GetField
        // would return null.
        var field = typeof(SpecialOfferData).GetField(nameof(SpecialOfferData.Date))!;
        var error = SheetParser.SetField(field, offer, "soon", [new DateTimeParser()]);
        Assert.NotNull(error);
        Assert.Equal(new DateTime(2020, 1, 1), offer.Date);
    }

    [Fact]
    public void BlockersCell()
    {
        // A bar separates blockers and a colon separates the parts of one. OnlyAfter needs no
        // number and gets 0, while Cooldown must have one that is not negative.
        var value = (BlockerData[])Parse(new BlockerTypeParser(), "OnlyAfter:StarterPack | Cooldown:Gas:48", out var ok)!;
        Assert.True(ok);
        Assert.Equal([new BlockerData(BlockerType.OnlyAfter, "StarterPack", 0), new BlockerData(BlockerType.Cooldown, "Gas", 48)], value);
        Assert.Empty((BlockerData[])Parse(new BlockerTypeParser(), "", out _)!);
        foreach (var bad in new[] { "Cooldown:Gas", "Sometimes:Gas", "OnlyAfter:", "Cooldown:Gas:-1" })
        {
            Parse(new BlockerTypeParser(), bad, out ok);
            Assert.False(ok, bad);
        }
    }

    /// <summary>
    /// Both the offer's own type and the asked type must be StartWave, and the wave must have
    /// reached the offer's value: 5 starts at 5, but 6 does not. In the last two rows the wave is
    /// high enough and only the types disagree.
    /// </summary>
    [Theory]
    [InlineData(ProgressType.StartWave, 5, 5, ProgressType.StartWave, true)]
    [InlineData(ProgressType.StartWave, 6, 5, ProgressType.StartWave, false)]
    [InlineData(ProgressType.StartNight, 1, 99, ProgressType.StartWave, false)]
    [InlineData(ProgressType.StartWave, 0, 99, ProgressType.StartNight, false)]
    public void ProgressStartNeedsAWaveStartAtOrPastTheOffersWave(ProgressType own, int from, int wave, ProgressType asked, bool expected)
    {
        var offer = new SpecialOfferData { Type = SpecialOfferType.Progress, ProgressType = own, ProgressValue = from };
        Assert.Equal(expected, offer.IsReadyForStart(asked, wave));
    }

    [Fact]
    public void UniqueEventRunsFromItsDateForItsDuration()
    {
        var date = new DateTime(2027, 10, 29, 0, 0, 0, DateTimeKind.Utc);
        // Duration is in milliseconds, so 3,600,000 is one hour. The start is inclusive and the
        // end exclusive: ready at 0:00 and 0:59, no longer at 1:00.
        var offer = new SpecialOfferData { Type = SpecialOfferType.UniqueEvent, Date = date, Duration = 3_600_000 };
        Assert.False(offer.IsReadyForStart(date.AddTicks(-1)));
        Assert.True(offer.IsReadyForStart(date));
        Assert.True(offer.IsReadyForStart(date.AddMinutes(59)));
        Assert.False(offer.IsReadyForStart(date.AddHours(1)));
        // Lifetime is ready without a date of its own, and Common is not started by date.
        Assert.True(new SpecialOfferData { Type = SpecialOfferType.Lifetime }.IsReadyForStart(date));
        Assert.False(new SpecialOfferData { Type = SpecialOfferType.Common }.IsReadyForStart(date));
    }

    [Fact]
    public void PositionalUpgradeRow()
    {
        // The cells are type, parameter, character, price type, price and repeatable, in that
        // order. The price stays text, and TRUE is accepted in capitals.
        var row = new UpgradeConfigData(["Nonsense", "3", "Panda", "Gold", "1500", "TRUE"]);
        Assert.Equal((UpgradeType.Unknown, 3, Character.Panda, ResourceType.Gold, "1500", true),
            (row.UpgradeType, row.Parameter, row.Character, row.PriceType, row.Price, row.Repeatable));
        var defaults = new UpgradeConfigData(["SpeedUp", "2", "?", "?", "5", "false"]);
        Assert.Equal((Character.All, ResourceType.Unknown), (defaults.Character, defaults.PriceType));
        // A bad number or flag throws, unlike the unknown names above, which become defaults.
        Assert.Throws<FormatException>(() => new UpgradeConfigData(["SpeedUp", "x", "Hand", "Gold", "5", "true"]));
        Assert.Throws<FormatException>(() => new UpgradeConfigData(["SpeedUp", "2", "Hand", "Gold", "5", "maybe"]));
    }

    [Fact]
    public void DailyBonusRepeatableIsRead()
    {
        var sheet = new DailyBonusesConfig();
        var issues = new List<SheetIssue>();
        sheet.ParseText("Id\tDailyBonusType\tRarityType\tValue\tRepeatable\tMultiplier\nd\tBox\tRare\t1\tTrue\t0\n", issues);
        // No issues means that the six columns matched the record's fields and that the final line
        // break added no record.
        Assert.Empty(issues);
        var row = sheet.GetById("d")!;
        Assert.Equal((DailyBonusType.Box, RarityType.Rare, true), (row.DailyBonusType, row.RarityType, row.Repeatable));
    }
}
