using System.Text.Json.Serialization;
using Vollmire.Core;
using Vollmire.Data;

namespace Vollmire.Support.Boosters;

/// <summary>What a booster's effects add to a zombie's hit and death while it runs.</summary>
public enum BoosterFxKind
{
    /// <summary>The hit's own blood, scaled up.</summary>
    Blood = 0,
    /// <summary>The booster sparks.</summary>
    Sparks = 1,
}

/// <summary>One booster as authored: its tag, the damage kind it multiplies, its factor, times, price and effects.</summary>
public sealed class BoosterConfig
{
    public string localizationKey = "";
    public string tag = "";
    public string type = "";
    public int multiplier = 1;
    /// <summary>Seconds the booster stays active.</summary>
    public int activeTime = 60;
    /// <summary>Seconds it cools down after that.</summary>
    public int cooldown = 60;
    /// <summary>Gasoline per minute of cooldown left, to buy the booster back early.</summary>
    public float costPerMin = 1.5f;
    public ResourceType resourceType = ResourceType.Gasoline;
    public BoosterFxKind[] vfx = [];
    /// <summary>The random scale range of the blood effect.</summary>
    [OptionalField] public float[] bloodScale = [3f, 5f];

    [JsonIgnore] public string LocalizationKey => localizationKey;
    [JsonIgnore] public int Multiplier => multiplier;
    [JsonIgnore] public int ActiveTime => activeTime;
    [JsonIgnore] public int Cooldown => cooldown;
    [JsonIgnore] public float CostPerMin => costPerMin;
    [JsonIgnore] public int StartQuantity => 1;
}

/// <summary>The airstrike as authored: the damage kind it carries, its damage floors and its delay.</summary>
public sealed class AirstrikeConfig
{
    public string type = "";
    /// <summary>The least a strike deals.</summary>
    public int minDamage = 100;
    /// <summary>The least a strike deals before <see cref="minWave"/>.</summary>
    public int earlyMinDamage = 400;
    public int minWave = 10;
    /// <summary>Seconds from the press to the hit.</summary>
    public float delay = 2f;
}

/// <summary>
/// The boosters and the airstrike, read from "BoostersConfig.json": the five boosters (one per tag the game
/// knows), the damage kinds they multiply and the airstrike's kind and floors.
/// </summary>
public sealed class BoostersConfig : IValidatedAsset
{
    public const string FileName = "BoostersConfig.json";

    /// <summary>The damage kinds: the hand's taps, the heroes' (and the tank crew's) shots, the airstrike.</summary>
    public static readonly string[] Types = ["Hand", "Heroes", "AirStrike"];

    public BoosterConfig[] boosters = [];
    public AirstrikeConfig airstrike = new();

    /// <summary>Reads and validates the file; a problem stops with one <see cref="GameDataException"/>.</summary>
    public static BoostersConfig Load(string directory)
    {
        var problems = new List<string>();
        var config = JsonAssetReader.Read<BoostersConfig>(directory, FileName, problems);
        if (config is null || problems.Count > 0)
            throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
        return config;
    }

    public void Validate(DataChecker check)
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < boosters.Length; i++)
        {
            var b = boosters[i];
            if (!GameConfig.BoosterTags.Contains(b.tag)) check.RowError("boosters", i, "tag", $"'{b.tag}' is not a booster tag ({string.Join(", ", GameConfig.BoosterTags)})");
            else if (!seen.Add(b.tag)) check.RowError("boosters", i, "tag", $"'{b.tag}' is given twice");
            if (!Types.Contains(b.type)) check.RowError("boosters", i, "type", $"'{b.type}' is not a damage kind ({string.Join(", ", Types)})");
            if (string.IsNullOrWhiteSpace(b.localizationKey)) check.RowError("boosters", i, "localizationKey", "must not be empty");
            if (b.multiplier <= 0) check.RowError("boosters", i, "multiplier", "must be positive");
            if (b.activeTime <= 0) check.RowError("boosters", i, "activeTime", "must be positive");
            if (b.cooldown <= 0) check.RowError("boosters", i, "cooldown", "must be positive");
            if (b.costPerMin < 0) check.RowError("boosters", i, "costPerMin", "must not be negative");
            if (b.resourceType != ResourceType.Gasoline) check.RowError("boosters", i, "resourceType", "boosters are bought back with gasoline");
            if (b.bloodScale.Length != 2 || b.bloodScale[0] <= 0 || b.bloodScale[1] < b.bloodScale[0])
                check.RowError("boosters", i, "bloodScale", "must be two positive numbers, the smaller first");
        }
        foreach (var tag in GameConfig.BoosterTags)
            if (!seen.Contains(tag)) check.Error("boosters", $"no booster has the tag '{tag}'");
        if (!Types.Contains(airstrike.type)) check.Error("airstrike.type", $"'{airstrike.type}' is not a damage kind ({string.Join(", ", Types)})");
        check.Positive(airstrike.minDamage, "airstrike.minDamage");
        if (airstrike.earlyMinDamage < airstrike.minDamage) check.Error("airstrike.earlyMinDamage", "must not be below minDamage");
        check.NotNegative(airstrike.minWave, "airstrike.minWave");
        check.Positive(airstrike.delay, "airstrike.delay");
    }
}
