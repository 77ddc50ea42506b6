/*
 * Maps damage types, zombie types, characters, string ids and similar keys to the icon, material
 * or colour to draw. The data sits in public fields, and the keyed lookups scan their list in
 * order, so the first matching record wins. A missing record has one of three results: an
 * exception, a log entry with the list's first entry as substitute, or null for the caller to
 * handle. The substitutes and the lookups by index rely on lists that pass Validate, so a change
 * to a lookup usually needs a matching change there.
 */
using System.Globalization;
using Vollmire.Core;
using Vollmire.Engine.Logging;

namespace Vollmire.Data;

/// <summary>
/// Blocked is 0, so a level that was never set reads as Blocked. Keep the existing numbers when
/// adding a level, since a number cast to this type would otherwise mean another level.
/// </summary>
public enum PuzzleLevel
{
    Blocked = 0,
    Simple = 1,
    Bronze = 2,
    Silver = 3,
    Gold = 4,
    Diamond = 5,
}

/// <summary>
/// Icons, portraits, colours and materials found by key, read from "SpriteConfigAsset.json". Every sprite,
/// texture and material is the id of an icon the renderer draws; a colour is "#RRGGBB" or "#RRGGBBAA".
/// </summary>
public sealed class SpriteConfigAsset : IValidatedAsset
{
    public string[] upgrades = [];
    public SpriteConfigInternal.PuzzleItemColors puzzleColors = new();
    public SpriteConfigInternal.CharBuyButtonBacks charBuyButtonBacks = new();
    /// <summary>
    /// Uses the same record type as _puzzleIcons, but the lookup here reads only id and sprite. Ids
    /// must be unique within each list, not across the two.
    /// </summary>
    public SpriteConfigInternal.PuzzleIcon[] _handWeaponIcons = [];
    public List<SpriteConfigInternal.CharacterPortrait> _portraits = new();
    /// <summary>
    /// A character needs a record both here and in _portraits. A gap in _portraits throws, while a
    /// gap here falls back to the first entry, so the order of this list matters.
    /// </summary>
    public List<SpriteConfigInternal.CharacterPortrait> _characterSprites = new();
    public SpriteConfigInternal.PriceIcon[] _prices = [];
    public SpriteConfigInternal.DamageTypeIcon[] _damageTypes = [];
    public SpriteConfigInternal.ZombieWaveIcon[] _waves = [];
    public List<SpriteConfigInternal.PuzzleIcon> _puzzleIcons = new();
    public SpriteConfigInternal.UpgradeItemUiBuyButtonSprite upgradeItemUI = new();
    public List<SpriteConfigInternal.ZombieMaterial> _zombieMaterials = new();
    public SpriteConfigInternal.PreferencesWindowButtons preferencesButtons = new();
    /// <summary>
    /// Each entry is both the language key and the flag's icon id, so GetLanguageFlag returns the
    /// same text it was asked for.
    /// </summary>
    public List<string> laguages = new();
    public SpriteConfigInternal.UISprites uiSprites = new();
    public SpriteConfigInternal.DailyBonuses[] dailyBonusesSprites = [];
    public SpriteConfigInternal.ExtraDailyBonuses[] extraDailyBonusesSprites = [];
    public SpriteConfigInternal.SpecialOffers SpecialOffers = new();
    public SpriteConfigInternal.ShieldIcons ShieldIcons = new();
    public SpriteConfigInternal.MultipliersIcons MultipliersIcons = new();
    public string[] AchievementIcons = [];

    /// <summary>
    /// Returns the whole record, which leaves the choice between coloredIcon and grayscaledIcon to
    /// the caller.
    /// </summary>
    public SpriteConfigInternal.PriceIcon GetPriceIcon(ResourceType type)
    {
        // a loop, not a query: a coin flying from every kill asks for its icon
        foreach (var p in _prices)
            if (p.priceType == type) return p;
        throw new InvalidOperationException("SpriteConfigAsset GetPriceIcon return null");
    }

    /// <summary>
    /// The exception covers only a damage type without a record; an empty icon name inside a record
    /// is returned as it is.
    /// </summary>
    public string GetPuzzleDamageIcon(DamageType type, bool withOutline)
    {
        var icon = DamageIcon(type) ?? throw new InvalidOperationException("SpriteConfigAsset GetPuzzleDamageIcon return null");
        return withOutline ? icon.puzzleIconOutline : icon.puzzleIcon;
    }

    /// <summary>
    /// A missing record becomes null through "?." and then an exception through "??". An empty
    /// string is not null, so it passes through.
    /// </summary>
    public string GetCharBuyButtonDamageTypeIcon(DamageType type) =>
        DamageIcon(type)?.charBuyButtonIcon ?? throw new InvalidOperationException("SpriteConfigAsset GetCharBuyButtonDamageTypeIcon return null");

    /// <summary>
    /// The character has no part in choosing the icon and appears only in the exception text; the
    /// damage type alone decides.
    /// </summary>
    public string GetCharInfoDamageIcon(DamageType type, Character character) =>
        DamageIcon(type)?.charInfoDamageIcon ?? throw new InvalidOperationException(
            string.Format(CultureInfo.InvariantCulture, "SpriteConfigAsset GetCharInfoDamageIcon return null for {0} with damageType {1}", character, type));

    /// <summary>
    /// Gives null instead of throwing, so each public lookup can put its own name in the exception.
    /// </summary>
    private SpriteConfigInternal.DamageTypeIcon? DamageIcon(DamageType type) => _damageTypes.FirstOrDefault(d => d.damageType == type);

    public string GetWaveSprite(ZombieType type) =>
        _waves.FirstOrDefault(w => w.zombieType == type)?.icon ?? throw new InvalidOperationException("SpriteConfigAsset GetWaveSprite return null");

    public string GetCharacterPortrait(Character character) =>
        _portraits.FirstOrDefault(p => p.character == character)?.portrait ?? throw new InvalidOperationException("SpriteConfigAsset GetCharacterPortrait return null");

    public string GetCharacterSprite(Character character)
    {
        var found = _characterSprites.FirstOrDefault(p => p.character == character);
        if (found is not null) return found.portrait;
        Log.Error($"SpriteConfigAsset GetCharacterPortrait return null {character}");
        // The substitute is whichever picture comes first, so reordering the list changes it. On
        // an empty list this index throws.
        return _characterSprites[0].portrait;
    }

    /// <summary>
    /// A miss gives null without a log entry, so the caller has to handle it.
    /// </summary>
    public string? GetHandWeaponIcon(string id) => _handWeaponIcons.FirstOrDefault(p => p.id == id)?.sprite;

    /// <summary>Icon of the puzzle with exactly this id (not of one whose id merely contains it); null when none.</summary>
    public string? GetPuzzleIconSprite(string id) => PuzzleIcon(id)?.sprite;

    public string? GetPuzzleIconTexture(string id) => PuzzleIcon(id)?.texture;

    /// <summary>
    /// String equality is exact and case-sensitive: "axe" does not find "Axe".
    /// </summary>
    private SpriteConfigInternal.PuzzleIcon? PuzzleIcon(string id) => _puzzleIcons.FirstOrDefault(p => p.id == id);

    /// <summary>Material of a zombie; fire and acid bosses use the ordinary zombie's look.</summary>
    public string GetZombieMaterial(ZombieType type, bool isBoss, bool alive)
    {
        // "Acid or Fire" is one pattern, tested as a whole, so isBoss applies to both types. A
        // Fire boss is looked up as (Fire, false), while an Armor boss stays (Armor, true).
        if (isBoss && type is ZombieType.Acid or ZombieType.Fire)
        {
            Log.Info("fire or acid boss");
            // Validate leaves out the same two boss materials, so change both places together if
            // these bosses get a look of their own.
            isBoss = false;
        }
        var found = _zombieMaterials.FirstOrDefault(m => m.zombieType == type && m.isBoss == isBoss)
                    ?? throw new InvalidOperationException("SpriteConfigAsset GetZombieMaterial return null");
        return alive ? found.alive : found.dead;
    }

    public string? GetLanguageFlag(string language)
    {
        var flag = laguages.FirstOrDefault(l => l == language);
        if (flag is null) Log.Error("No sprite for language " + language);
        return flag;
    }

    public string GetSpecialOfferIcon(string id)
    {
        // The id is itself the icon id, so this search only tests whether the list holds it.
        var icon = SpecialOffers.Icons.FirstOrDefault(i => i == id);
        if (icon is not null) return icon;
        Log.Error("No sprite for Special offer: " + id);
        // Validate rejects an empty list, on which this index would throw.
        return SpecialOffers.Icons[0];
    }

    /// <summary>
    /// Works like GetSpecialOfferIcon, with the first entry as substitute, but logs a miss as
    /// information and not as an error.
    /// </summary>
    public string GetAchievementIcon(string name)
    {
        var icon = AchievementIcons.FirstOrDefault(i => i == name);
        if (icon is not null) return icon;
        Log.Info("No icon for achievement " + name);
        return AchievementIcons[0];
    }

    /// <summary>
    /// Any rarity other than None decides alone, and bonusType is then ignored, even when the
    /// rarity has no record. Only with None does the bonus type choose the icon.
    /// </summary>
    public string? GetBoxIcon(DailyBonusType bonusType, RarityType rarity)
    {
        if (rarity != RarityType.None)
        {
            var extra = Extra(rarity);
            if (extra is null) Log.Error($"No icon for rarity type: {rarity}");
            return extra?.Icon;
        }
        var bonus = dailyBonusesSprites.FirstOrDefault(d => d.DailyBonusType == bonusType);
        if (bonus is null) Log.Error($"No icon for bonus type: {bonusType}");
        return bonus?.Icon;
    }

    /// <summary>
    /// There is no special case for None here: it is searched for like any other rarity and gives
    /// null unless a record lists it.
    /// </summary>
    public string? GetOpenBoxIcon(RarityType rarity)
    {
        var extra = Extra(rarity);
        if (extra is null) Log.Error($"No icon for rarity type: {rarity}");
        return extra?.OpenIcon;
    }

    public string? GetSmallBoxIcon(RarityType rarity, bool interactable)
    {
        var extra = Extra(rarity);
        if (extra is null) Log.Error($"No small icon for rarity type: {rarity}");
        // The record may still be null after the log entry, so both branches use "?." and pass
        // null on to the caller.
        return interactable ? extra?.SmallIcon : extra?.SmallGrayscaleIcon;
    }

    private SpriteConfigInternal.ExtraDailyBonuses? Extra(RarityType rarity) =>
        extraDailyBonusesSprites.FirstOrDefault(e => e.RarityType == rarity);

    /// <summary>Shield for the god mode's remaining time: up to 1 minute, up to 5 minutes, longer.</summary>
    public string GetShieldIcon(bool isSmall, TimeSpan remaining)
    {
        var icons = isSmall ? ShieldIcons.SmallIcons : ShieldIcons.BigIcons;
        // Both limits are inclusive and tested from the shortest up: 60 seconds gives 0, 61
        // seconds gives 1, 5 minutes gives 1 and one second more gives 2. Zero or negative time
        // also gives 0. The result indexes the list directly, hence the check for exactly three
        // icons in Validate.
        int index = remaining <= TimeSpan.FromMinutes(1) ? 0 : remaining <= TimeSpan.FromMinutes(5) ? 1 : 2;
        return icons[index];
    }

    /// <summary>The multiplier icon at <paramref name="index"/>; an index outside the list logs and takes the nearest end.</summary>
    public string GetMultiplierIcon(bool isSmall, int index)
    {
        var icons = isSmall ? MultipliersIcons.SmallIcons : MultipliersIcons.BigIcons;
        if (index < 0 || index >= icons.Length)
        {
            Log.Error($"No multiplier icon at index {index}");
            // With 5 icons, -1 becomes 0 and 7 becomes 4. The list must not be empty: the upper
            // limit would then be -1, below the lower one, and Math.Clamp throws.
            index = Math.Clamp(index, 0, icons.Length - 1);
        }
        return icons[index];
    }

    public string GetMacroUpgrade(UpgradeType type, Character character)
    {
        bool barricades = character == Character.Barricades;
        // Every upgrade type except MultiProfit takes a speed-up icon, so a new UpgradeType gets
        // one too, without any log entry.
        return type == UpgradeType.MultiProfit
            ? barricades ? uiSprites.multiProfitBarricades : uiSprites.multiProfitCharacter
            : barricades ? uiSprites.speedUpBarricades : uiSprites.speedUpCharacter;
    }

    // Editing operations used by an asset import.
    public void ClearPortraits() => _portraits.Clear();
    /// <summary>
    /// Adds without looking for an existing record of the same character. Lookups take the first
    /// match, so clear the list before refilling it, or the old portraits stay in use.
    /// </summary>
    public void AddCharacterPortrait(SpriteConfigInternal.CharacterPortrait portrait) => _portraits.Add(portrait);
    public void ClearZombieMaterials() => _zombieMaterials.Clear();
    public void AddZombieMaterial(SpriteConfigInternal.ZombieMaterial material) => _zombieMaterials.Add(material);
    public void ClearPuzzleIcons() => _puzzleIcons.Clear();
    public void AddPuzzleIcon(SpriteConfigInternal.PuzzleIcon icon) => _puzzleIcons.Add(icon);

    /// <summary>
    /// Checks that the lists hold the records the lookups above need, and reports each gap under
    /// the name of its field.
    /// </summary>
    public void Validate(DataChecker check)
    {
        if (upgrades.Length < 19) check.Error("upgrades", $"needs at least 19 icons (has {upgrades.Length})");
        Names(check, "upgrades", upgrades);
        puzzleColors.Validate(check);
        // RequiredCharacters belongs to CharacterConfigAsset, so a character added there needs
        // both a portrait and a picture here.
        foreach (var c in CharacterConfigAsset.RequiredCharacters)
        {
            if (!_portraits.Any(p => p.character == c)) check.Error("_portraits", $"no portrait for {c}");
            if (!_characterSprites.Any(p => p.character == c)) check.Error("_characterSprites", $"no picture for {c}");
        }
        foreach (var r in new[] { ResourceType.Gold, ResourceType.Medals, ResourceType.Gasoline })
            if (!_prices.Any(p => p.priceType == r)) check.Error("_prices", $"no price icon for {r}");
        // These types are written out, not taken from the enum, so a new DamageType goes unchecked
        // until it is added to this array. The same holds for the resource and zombie types around
        // it.
        foreach (var d in new[] { DamageType.Acid, DamageType.Armor, DamageType.Basic, DamageType.Electro, DamageType.Fire })
            if (!_damageTypes.Any(p => p.damageType == d)) check.Error("_damageTypes", $"no icons for {d}");
        foreach (var z in new[] { ZombieType.Acid, ZombieType.Armor, ZombieType.Basic, ZombieType.Electro, ZombieType.Fire })
        {
            if (!_waves.Any(w => w.zombieType == z)) check.Error("_waves", $"no wave icon for {z}");
            // Five types, each ordinary and boss, make 10 pairs. GetZombieMaterial never looks up
            // the acid and fire bosses as bosses, so 8 pairs are required.
            foreach (var boss in new[] { false, true })
                if ((!boss || z is not (ZombieType.Acid or ZombieType.Fire)) && !_zombieMaterials.Any(m => m.zombieType == z && m.isBoss == boss))
                    check.Error("_zombieMaterials", $"no material for {z}{(boss ? " boss" : "")}");
        }
        // Lookups stop at the first match, so a repeated id would make the later record
        // unreachable.
        Unique(check, "_puzzleIcons", _puzzleIcons.Select(p => p.id).ToList());
        Unique(check, "_handWeaponIcons", _handWeaponIcons.Select(p => p.id).ToList());
        if (laguages.Count == 0) check.Error("laguages", "needs a flag for every language");
        Unique(check, "laguages", laguages);
        // Takes every member of the enum, so a new DailyBonusType needs an icon at once. The
        // rarities below are a fixed set without None, which GetBoxIcon resolves by bonus type.
        foreach (var t in Enum.GetValues<DailyBonusType>())
            if (!dailyBonusesSprites.Any(d => d.DailyBonusType == t)) check.Error("dailyBonusesSprites", $"no icon for {t}");
        foreach (var r in new[] { RarityType.Common, RarityType.UnCommon, RarityType.Rare })
            if (!extraDailyBonusesSprites.Any(d => d.RarityType == r)) check.Error("extraDailyBonusesSprites", $"no icons for {r}");
        if (SpecialOffers.Icons.Length == 0) check.Error("SpecialOffers.Icons", "must not be empty");
        if (ShieldIcons.SmallIcons.Length != 3) check.Error("ShieldIcons.SmallIcons", "needs exactly 3 icons");
        if (ShieldIcons.BigIcons.Length != 3) check.Error("ShieldIcons.BigIcons", "needs exactly 3 icons");
        if (MultipliersIcons.SmallIcons.Length < 5) check.Error("MultipliersIcons.SmallIcons", "needs at least 5 icons");
        if (MultipliersIcons.BigIcons.Length < 5) check.Error("MultipliersIcons.BigIcons", "needs at least 5 icons");
        if (AchievementIcons.Length == 0) check.Error("AchievementIcons", "must not be empty");
    }

    private static void Names(DataChecker check, string field, IList<string> names)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.IsNullOrWhiteSpace(names[i])) check.RowError(field, i, "value", "must name an icon");
    }

    private static void Unique(DataChecker check, string field, IList<string> ids)
    {
        // Ordinal comparison matches the equality used by the lookups, so ids that differ only in
        // case count as different.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < ids.Count; i++)
        {
            // A blank id is reported as empty and never enters the set, so two blanks are not also
            // called duplicates. For "a", "b", "a" only row 2 is reported, as the first use of an
            // id is accepted.
            if (string.IsNullOrWhiteSpace(ids[i])) check.RowError(field, i, "id", "must not be empty");
            else if (!seen.Add(ids[i])) check.RowError(field, i, "id", $"'{ids[i]}' is listed twice");
        }
    }

    /// <summary>
    /// The length counts the "#", so 7 means six digits and 9 means eight. "#12ab34" and
    /// "#12AB34F0" pass; the short form "#FFF" does not.
    /// </summary>
    internal static bool IsColour(string text) =>
        text.Length is 7 or 9 && text[0] == '#' && text.Skip(1).All(char.IsAsciiHexDigit);
}

/// <summary>The records held by <see cref="SpriteConfigAsset"/>.</summary>
public static class SpriteConfigInternal
{
    public sealed class PriceIcon { public ResourceType priceType; public string coloredIcon = ""; public string grayscaledIcon = ""; }

    public sealed class DamageTypeIcon
    {
        public DamageType damageType;
        public string puzzleIcon = "";
        public string puzzleIconOutline = "";
        public string charBuyButtonIcon = "";
        public string charInfoDamageIcon = "";
    }

    public sealed class ZombieWaveIcon { public ZombieType zombieType; public string icon = ""; }

    public sealed class PuzzleItemColors
    {
        /// <summary>
        /// The white defaults are valid colours, so an asset that leaves a colour out still passes
        /// Validate and draws that level in white.
        /// </summary>
        public string simpleColor = "#FFFFFF";
        public string bronzeColor = "#FFFFFF";
        public string silverColor = "#FFFFFF";
        public string goldColor = "#FFFFFF";
        public string diamondColor = "#FFFFFF";

        public string GetPuzzleColor(PuzzleLevel level)
        {
            switch (level)
            {
                // Blocked has no colour field of its own and shares the one for Simple.
                case PuzzleLevel.Blocked:
                case PuzzleLevel.Simple: return simpleColor;
                case PuzzleLevel.Bronze: return bronzeColor;
                case PuzzleLevel.Silver: return silverColor;
                case PuzzleLevel.Gold: return goldColor;
                case PuzzleLevel.Diamond: return diamondColor;
                // Reached only by a number outside the enum, such as 6; black is returned so that
                // the caller still gets a usable colour.
                default:
                    Log.Error($"No color for puzzle level: {level}");
                    return "#000000";
            }
        }

        internal void Validate(DataChecker check)
        {
            // Pairs each value with its field name so that the error can point at the exact
            // colour. A new colour field must be added to this list to be checked.
            foreach (var (name, value) in new[] { ("simpleColor", simpleColor), ("bronzeColor", bronzeColor), ("silverColor", silverColor), ("goldColor", goldColor), ("diamondColor", diamondColor) })
                if (!SpriteConfigAsset.IsColour(value)) check.Error("puzzleColors." + name, $"'{value}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
    }

    public sealed class CharBuyButtonBacks { public string handBack = ""; public string charBack = ""; public string disableBack = ""; }

    /// <summary>
    /// One record type for both _portraits and _characterSprites; in the second list, portrait
    /// holds the character's picture.
    /// </summary>
    public sealed class CharacterPortrait { public Character character; public string portrait = ""; }

    public sealed class UpgradeItemUiBuyButtonSprite { public string colored = ""; public string grayscaled = ""; }

    public sealed class ZombieMaterial { public ZombieType zombieType; public bool isBoss; public string alive = ""; public string dead = ""; }

    public sealed class PuzzleIcon { public string id = ""; public string sprite = ""; public string texture = ""; }

    public sealed class PreferencesWindowButtons { public string musicOn = ""; public string musicOff = ""; public string soundOn = ""; public string soundOff = ""; }

    public sealed class UISprites
    {
        public string heroesArrowDown = "";
        public string heroesArrowUp = "";
        public string smallUpgradeButtonActive = "";
        public string smallUpgradeButtonDisable = "";
        public string upgradeButtonActive = "";
        public string upgradeButtonDisable = "";
        public string speedUpCharacter = "";
        public string speedUpBarricades = "";
        public string multiProfitCharacter = "";
        public string multiProfitBarricades = "";
    }

    public sealed class DailyBonuses { public DailyBonusType DailyBonusType; public string Icon = ""; }

    public sealed class ExtraDailyBonuses
    {
        public RarityType RarityType;
        public string Icon = "";
        public string OpenIcon = "";
        public string SmallIcon = "";
        public string SmallGrayscaleIcon = "";
    }

    public sealed class SpecialOffers { public string[] Icons = []; }

    /// <summary>
    /// Position carries the meaning: 0 is the shortest remaining time and 2 the longest, in both
    /// arrays.
    /// </summary>
    public sealed class ShieldIcons { public string[] SmallIcons = []; public string[] BigIcons = []; }

    public sealed class MultipliersIcons { public string[] SmallIcons = []; public string[] BigIcons = []; }

    public sealed class RewardedIcon { public AdType AdType; public string Icon = ""; }
}
