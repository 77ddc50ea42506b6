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
        if (cells.Length < 6) throw new FormatException($"An upgrade row needs 6 cells, got {cells.Length}");
        UpgradeType = EnumText.Parse(cells[0], UpgradeType.Unknown);
        if (!int.TryParse(cells[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out Parameter))
            throw new FormatException($"Upgrade parameter '{cells[1]}' is not a whole number");
        Character = EnumText.Parse(cells[2], Character.All);
        PriceType = EnumText.Parse(cells[3], ResourceType.Unknown);
        Price = cells[4];
        if (!bool.TryParse(cells[5].Trim(), out Repeatable))
            throw new FormatException($"Upgrade repeatable flag '{cells[5]}' is not True or False");
    }
}

/// <summary>A level milestone of a unit: at <see cref="requiredLevel"/> the upgrade is applied.</summary>
public sealed class MacroUpgradeInfo
{
    public UpgradeType upgradeType;
    public int parameter;
    public int requiredLevel;
    public Character character;

    /// <summary>Makes the milestones the market hands out; the unit is set by the one who applies it.</summary>
    public sealed class Factory
    {
        public MacroUpgradeInfo CreateInfo(UpgradeType upgradeType, int parameter, int requiredLevel) =>
            new() { upgradeType = upgradeType, parameter = parameter, requiredLevel = requiredLevel, character = Character.None };
    }
}

/// <summary>The market's upgrade rows and the units' level milestones.</summary>
public sealed class UpgradesConfig
{
    public List<UpgradeConfigData> upgradeData = new();
    public List<MacroUpgradeInfo> characterUpgrades = new();
}
