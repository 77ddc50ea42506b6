/*
 * Binds each balance sheet to its row type and to the parsers for cells that need custom reading.
 * BalanceSheet supplies the folder name and the logging; a concrete class adds only its two type
 * arguments and its GetCustomParsers.
 */
using Vollmire.Engine.Logging;

namespace Vollmire.Data;

/// <summary>Shared logging after a sheet has been read.</summary>
public abstract class BalanceSheet<T, TSelf> : SheetDictionarySingleton<T, TSelf>
    where T : class, IUniqueItem, new()
    where TSelf : BalanceSheet<T, TSelf>, new()
{
    /// <summary>
    /// GetType returns the runtime class, so the folder is the concrete class name, such as
    /// "CampanyConfig"; renaming a class also changes the folder it asks for.
    /// </summary>
    public override string ResourcesFolder => GetType().Name;

    protected override void OnItemsDownloaded(List<T> items)
    {
        foreach (var item in items) Log.Info("Unit with id " + item.UniqueId + " downloaded!");
    }
}

public sealed class AchievementsConfig : BalanceSheet<AchievementData, AchievementsConfig>
{
    /// <summary>
    /// Static, so the parsers are built once and each call returns the same array.
    /// </summary>
    private static readonly ICustomStringParser[] Parsers = [new RewardsParser(), new TargetsParser()];
    public override ICustomStringParser[] GetCustomParsers() => Parsers;
}

public sealed class CampanyConfig : BalanceSheet<CampanyData, CampanyConfig>
{
    /// <summary>
    /// An empty array, not null, says that this sheet has no custom parsers.
    /// </summary>
    public override ICustomStringParser[] GetCustomParsers() => [];
}

public sealed class DailyQuestsConfig : BalanceSheet<DailyQuestData, DailyQuestsConfig>
{
    private static readonly ICustomStringParser[] Parsers = [new TagsParser()];
    public override ICustomStringParser[] GetCustomParsers() => Parsers;
}

public sealed class DailyBonusesConfig : BalanceSheet<DailyBonusData, DailyBonusesConfig>
{
    private static readonly ICustomStringParser[] Parsers = [new DailyBonusTypeParser(), new RarityTypeParser()];
    public override ICustomStringParser[] GetCustomParsers() => Parsers;
}

public sealed class OfferItemsConfig : BalanceSheet<OfferItemData, OfferItemsConfig>
{
    public override ICustomStringParser[] GetCustomParsers() => [];
}

public sealed class SpecialOffersConfig : BalanceSheet<SpecialOfferData, SpecialOffersConfig>
{
    private static readonly ICustomStringParser[] Parsers =
    [
        new SpecialOfferTypeParser(), new DateTimeParser(), new CategoryTypeParser(),
        new ProgressTypeParser(), new PeriodicityTypeParser(), new BlockerTypeParser(),
    ];
    public override ICustomStringParser[] GetCustomParsers() => Parsers;
}
