using System.Text.Json.Serialization;
using Vollmire.Core;
using Vollmire.Data;

namespace Vollmire.Economy;

/// <summary>What a sector of the wheel pays.</summary>
public enum WheelItemType
{
    SoftSmall = 0,
    SoftBig = 1,
    HardSmall = 2,
    HardBig = 3,
    RareBox = 4,
    Bombs = 5,
}

/// <summary>
/// One prize of the wheel: its icon and its count (minutes of gold for the gold prizes, gasoline, airstrike
/// charges; a rare box is always one box).
/// </summary>
public sealed class WheelItem
{
    public WheelItemType ItemType;
    public string Icon = "";
    public int Count;
}

/// <summary>
/// Settings of the wheel of fortune, read from "WheelConfig.json": the whole turns and the length of a spin,
/// the free-spin cooldown (the length of the wheel's game timer), the prizes and the sectors in their order
/// around the wheel, the first at the winning mark when the wheel is at rest at its start.
/// </summary>
public sealed class WheelConfig : IWheelTiming, IValidatedAsset
{
    public const string FileName = "WheelConfig.json";

    public int _fullRotates = 5;
    public float _timeToRotates = 4f;
    /// <summary>Milliseconds between free spins.</summary>
    public int _freeSpinCooldown = 4 * 60 * 60 * 1000;
    public WheelItem[] _wheelItems = [];
    /// <summary>The sectors' prizes, in order around the wheel.</summary>
    public WheelItemType[] _sectors = [];

    [JsonConstructor]
    public WheelConfig() { }

    /// <param name="freeSpinCooldown">Milliseconds between free spins.</param>
    public WheelConfig(int freeSpinCooldown) => _freeSpinCooldown = freeSpinCooldown;

    [JsonIgnore] public int FullRotates => _fullRotates;

    /// <summary>Seconds a spin turns.</summary>
    [JsonIgnore] public float Time => _timeToRotates;

    [JsonIgnore] public TimeSpan SpinCooldown => TimeSpan.FromMilliseconds(_freeSpinCooldown);

    [JsonIgnore] public IReadOnlyList<WheelItemType> Sectors => _sectors;

    /// <summary>The first prize of that type, or null.</summary>
    public WheelItem? GetWheelItem(WheelItemType type)
    {
        foreach (var item in _wheelItems)
            if (item.ItemType == type) return item;
        return null;
    }

    /// <summary>Reads and validates the file; a problem stops with one <see cref="GameDataException"/>.</summary>
    public static WheelConfig Load(string directory)
    {
        var problems = new List<string>();
        var config = JsonAssetReader.Read<WheelConfig>(directory, FileName, problems);
        if (config is null || problems.Count > 0)
            throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
        return config;
    }

    public void Validate(DataChecker check)
    {
        check.Positive(_fullRotates, "_fullRotates");
        check.Positive(_timeToRotates, "_timeToRotates");
        check.Positive(_freeSpinCooldown, "_freeSpinCooldown");
        check.NotEmpty(_wheelItems, "_wheelItems");
        for (var i = 0; i < _wheelItems.Length; i++)
        {
            var item = _wheelItems[i];
            check.Text(item.Icon, $"_wheelItems[{i}].Icon");
            if (item.Count <= 0) check.RowError("_wheelItems", i, "Count", "must be above 0");
            if (!Enum.IsDefined(item.ItemType)) check.RowError("_wheelItems", i, "ItemType", $"{item.ItemType} is not a prize");
        }
        // the wheel's face is painted for these counts, each a whole number of degrees per sector
        if (!Shell.IconArt.WheelFaceSectors.Contains(_sectors.Length))
            check.Error("_sectors", $"must list {string.Join(", ", Shell.IconArt.WheelFaceSectors)} sectors (lists {_sectors.Length})");
        for (var i = 0; i < _sectors.Length; i++)
            if (GetWheelItem(_sectors[i]) is null) check.RowError("_sectors", i, "type", $"{_sectors[i]} has no prize in _wheelItems");
    }
}
