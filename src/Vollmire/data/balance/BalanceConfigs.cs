/*
 * Ties record types to the sheet reader through small subclasses of BalanceSheet. Each subclass
 * names its record type as the type argument and returns from GetCustomParsers the extra parsers
 * for its sheet, while BalanceSheet adds the logging they share. A new sheet needs a record type
 * that meets the constraints and a subclass like these.
 */
using Vollmire.Engine.Logging;

namespace Vollmire.Data;

/// <summary>Shared logging after a sheet has been read.</summary>
public abstract class BalanceSheet<T> : SheetDictionary<T>
    where T : class, IUniqueItem, new()
{
    protected override void OnItemsDownloaded(List<T> items)
    {
        foreach (var item in items) Log.Info("Unit with id " + item.UniqueId + " downloaded!");
    }
}

public sealed class AchievementsConfig : BalanceSheet<AchievementData>
{
    /// <summary>
    /// Static, so all instances share one array and the same parser objects; a parser that kept
    /// state between cells would carry it from one instance to another.
    /// </summary>
    private static readonly ICustomStringParser[] Parsers = [new RewardsParser(), new TargetsParser()];
    public override ICustomStringParser[] GetCustomParsers() => Parsers;
}

public sealed class CampanyConfig : BalanceSheet<CampanyData>
{
    /// <summary>
    /// An empty array, not null, states that this sheet adds no parsers of its own.
    /// </summary>
    public override ICustomStringParser[] GetCustomParsers() => [];
}

public sealed class DailyQuestsConfig : BalanceSheet<DailyQuestData>
{
    private static readonly ICustomStringParser[] Parsers = [new TagsParser()];
    public override ICustomStringParser[] GetCustomParsers() => Parsers;
}

public sealed class DailyBonusesConfig : BalanceSheet<DailyBonusData>
{
    private static readonly ICustomStringParser[] Parsers = [new DailyBonusTypeParser(), new RarityTypeParser()];
    public override ICustomStringParser[] GetCustomParsers() => Parsers;
}

public sealed class OfferItemsConfig : BalanceSheet<OfferItemData>
{
    public override ICustomStringParser[] GetCustomParsers() => [];
}

public sealed class SpecialOffersConfig : BalanceSheet<SpecialOfferData>
{
    private static readonly ICustomStringParser[] Parsers =
    [
        new SpecialOfferTypeParser(), new DateTimeParser(), new CategoryTypeParser(),
        new ProgressTypeParser(), new PeriodicityTypeParser(), new BlockerTypeParser(),
    ];
    public override ICustomStringParser[] GetCustomParsers() => Parsers;
}
