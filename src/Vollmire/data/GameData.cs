/*
 * Carries the loaded configs together as one object whose properties can be set only while it is
 * being built. The configs themselves stay mutable and are shared by whoever holds this object.
 */
namespace Vollmire.Data;

/// <summary>Every data file of the game, loaded and validated.</summary>
public sealed class GameData
{
    /// <summary>
    /// Required: an object initializer that leaves this out does not compile.
    /// </summary>
    public required GameConfig GameConfig { get; init; }
    public required CharacterConfigAsset Characters { get; init; }
    public required SpriteConfigAsset Sprites { get; init; }
    public required FontsConfigAsset Fonts { get; init; }
    public required ObjectPoolConfig ObjectPools { get; init; }
    public required ZombieConfig Zombies { get; init; }
    public required UpgradesConfig Upgrades { get; init; }
    public required AchievementsConfig Achievements { get; init; }
    public required CampanyConfig Campany { get; init; }
    public required DailyQuestsConfig DailyQuests { get; init; }
    public required DailyBonusesConfig DailyBonuses { get; init; }
    public required OfferItemsConfig OfferItems { get; init; }
    public required SpecialOffersConfig SpecialOffers { get; init; }
    /// <summary>
    /// Not required, unlike the properties above: if left out, it is a default-built object and not
    /// null.
    /// </summary>
    public OfferContentSettings OfferContent { get; init; } = new();
    public SoundConfig Sound { get; init; } = new();
    public PuzzleConfigAsset Puzzles { get; init; } = new();
}
