/*
 * Holds the market's upgrade rows and the unit level milestones, and checks that both lists can
 * carry the game. A row is built either empty, with its fields set afterwards, or from six text
 * cells, where unreadable numbers and flags throw but unknown names fall back to defaults.
 * Validate then judges the filled lists through the DataChecker: first each row alone, then what
 * the rows must offer together, and last the milestones. Row order carries meaning, since an
 * upgrade's id comes from its position and milestone levels must rise.
 */
using System.Globalization;
using Vollmire.Core;

namespace Vollmire.Data;

/// <summary>One market upgrade row. Row i of the list becomes the upgrade with id i + 1.</summary>
public sealed class UpgradeConfigData
{
    public UpgradeType UpgradeType = UpgradeType.Unknown;
    public int Parameter;
    public Character Character = Character.All;
    public ResourceType PriceType = ResourceType.Unknown;
    public string Price = "0";
    public bool Repeatable;

    public UpgradeConfigData() { }

    /// <summary>
    /// Builds a row from the six cells of the upgrades table: type, parameter, character, price type,
    /// price, repeatable. Unknown names take their defaults; a malformed parameter or repeatable flag throws.
    /// </summary>
    public UpgradeConfigData(string[] cells)
    {
        // Only too few cells are refused; cells beyond the sixth are ignored.
        if (cells.Length < 6) throw new FormatException($"An upgrade row needs 6 cells, got {cells.Length}");
        // A blank cell, a number or a misspelt name gives Unknown, which Validate later reports.
        UpgradeType = EnumText.Parse(cells[0], UpgradeType.Unknown);
        // Signs are accepted here, so "-3" builds a row and is only rejected by Validate's above-0
        // rule.
        if (!int.TryParse(cells[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out Parameter))
            throw new FormatException($"Upgrade parameter '{cells[1]}' is not a whole number");
        Character = EnumText.Parse(cells[2], Character.All);
        PriceType = EnumText.Parse(cells[3], ResourceType.Unknown);
        // Kept as text and untrimmed, because gold and medal prices may exceed an int. Its form is
        // checked in Validate, once the currency is known.
        Price = cells[4];
        // Case is ignored, but a blank cell or "1" throws, unlike the enum cells with their
        // defaults.
        if (!bool.TryParse(cells[5].Trim(), out Repeatable))
            throw new FormatException($"Upgrade repeatable flag '{cells[5]}' is not True or False");
    }
}

/// <summary>A level milestone of a unit: at <see cref="requiredLevel"/> the upgrade is applied.</summary>
public sealed class MacroUpgradeInfo : IPopupItem
{
    public PopupType GetPopupType() => PopupType.CharacterMacroUpgrade;

    public UpgradeType upgradeType;
    public int parameter;
    public int requiredLevel;
    public Character character;

    /// <summary>Makes the milestones the market hands out; the unit is set by the one who applies it.</summary>
    public sealed class Factory
    {
        /// <summary>
        /// None marks the unit as not yet chosen; the caller has to set it before the milestone can
        /// name a target.
        /// </summary>
        public MacroUpgradeInfo CreateInfo(UpgradeType upgradeType, int parameter, int requiredLevel) =>
            new() { upgradeType = upgradeType, parameter = parameter, requiredLevel = requiredLevel, character = Character.None };
    }
}

/// <summary>The market's upgrade rows and the units' level milestones, read from "UpgradesConfig.json".</summary>
public sealed class UpgradesConfig : IValidatedAsset
{
    /// <summary>Rows of the market's short list; the market keeps at least this many gold offers visible.</summary>
    public const int ShortListRows = 5;

    /// <summary>
    /// Inserting or removing a row in the middle shifts the ids of the rows after it.
    /// </summary>
    public List<UpgradeConfigData> upgradeData = new();
    public List<MacroUpgradeInfo> characterUpgrades = new();

    public void Validate(DataChecker check)
    {
        const string list = "upgradeData";
        for (int i = 0; i < upgradeData.Count; i++)
        {
            var row = upgradeData[i];
            if (row.UpgradeType == UpgradeType.Unknown) check.RowError(list, i, "UpgradeType", "must name an upgrade");
            if (row.PriceType is not (ResourceType.Gold or ResourceType.Medals or ResourceType.Gasoline))
                check.RowError(list, i, "PriceType", "must be Gold, Medals or Gasoline");
            // Gasoline must be plain digits that fit an int, so "+5" and " 5" fail. The other
            // currencies take big-number text, where trimming zeros catches a zero of any length:
            // "000" leaves nothing, "100" leaves "1".
            bool priceOk = row.PriceType == ResourceType.Gasoline
                ? int.TryParse(row.Price, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var gas) && gas > 0
                : DataChecker.IsBigNumberText(row.Price) && row.Price.Trim('0').Length > 0;
            if (!priceOk) check.RowError(list, i, "Price", $"'{row.Price}' is not a price above 0");
            if (row.Parameter <= 0) check.RowError(list, i, "Parameter", "must be above 0");
            // A parameter of 0 breaks both this rule and the one above; 4 breaks only this one.
            if (row.UpgradeType is UpgradeType.Giftbox or UpgradeType.GiftboxSuper or UpgradeType.GiftboxWeapon or UpgradeType.GiftboxEquip
                && row.Parameter is < 1 or > 3)
                check.RowError(list, i, "Parameter", "a gift box's parameter is its rarity, 1 to 3");
            if (row.UpgradeType is UpgradeType.MultiProfit or UpgradeType.SpeedUp or UpgradeType.HPBarricade && row.Parameter < 2)
                check.RowError(list, i, "Parameter", "a factor below 2 changes nothing");
            if (row.Character is Character.None) check.RowError(list, i, "Character", "must name a unit, All or Barricades");
        }
        // One single row must meet all three conditions; a repeatable row for another unit does
        // not count.
        foreach (var currency in new[] { ResourceType.Gold, ResourceType.Medals })
            if (!upgradeData.Any(r => r.PriceType == currency && r.Repeatable && r.Character is Character.Hand or Character.All))
                check.Error(list, $"needs a repeatable {currency} upgrade of the Hand or All, which keeps the market filled");
        // Matches the seconds exactly, so changing RewindSeconds means changing the gasoline rows
        // too.
        foreach (var seconds in GameDataLoader.RewindSeconds)
            if (!upgradeData.Any(r => r.PriceType == ResourceType.Gasoline && r.UpgradeType == UpgradeType.TimeTravel && r.Parameter == seconds))
                check.Error(list, $"the gasoline catalogue needs a time travel of {seconds} seconds");
        for (int i = 0; i < upgradeData.Count; i++)
            if (upgradeData[i].UpgradeType is UpgradeType.SuperMedal or UpgradeType.TimeTravel or UpgradeType.GodMode or UpgradeType.Multiplier
                && upgradeData[i].Repeatable)
                check.RowError(list, i, "Repeatable", "only a damage, speed, level or health upgrade is repeated; this one stays on sale as it is");
        // The range follows the enum's numeric order, and "and" binds before "or", so Barricades
        // is added to Hand through Mole. A row for All does not stand in for a unit's own row.
        foreach (var c in CharacterConfigAsset.RequiredCharacters.Where(c => c is >= Character.Hand and <= Character.Mole or Character.Barricades))
            if (!upgradeData.Any(r => r.PriceType == ResourceType.Gold && r.Character == c))
                check.Error(list, $"needs a gold upgrade of {c} for its hero panel");
        for (int i = 0; i < characterUpgrades.Count; i++)
        {
            var m = characterUpgrades[i];
            if (m.upgradeType is not (UpgradeType.MultiProfit or UpgradeType.SpeedUp)) check.RowError("characterUpgrades", i, "upgradeType", "a milestone is MultiProfit or SpeedUp");
            if (m.parameter < 2) check.RowError("characterUpgrades", i, "parameter", "must be at least 2");
            // Each level is compared only with the one before: in 10, 50, 20, 30 just the 20
            // fails, as 30 is above 20. Equal levels fail too.
            if (m.requiredLevel < 2 || (i > 0 && m.requiredLevel <= characterUpgrades[i - 1].requiredLevel))
                check.RowError("characterUpgrades", i, "requiredLevel", "levels must rise from 2 on");
        }
    }
}
