namespace Vollmire.Data;

/// <summary>Every data file of the game, loaded and validated.</summary>
public sealed class GameData
{
    public required AchievementsConfig Achievements { get; init; }
    public required CampanyConfig Campany { get; init; }
    public required DailyQuestsConfig DailyQuests { get; init; }
    public required DailyBonusesConfig DailyBonuses { get; init; }
    public required OfferItemsConfig OfferItems { get; init; }
    public required SpecialOffersConfig SpecialOffers { get; init; }
}
