using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Json;

namespace Vollmire.Battle.Barricade;

/// <summary>
/// The barricade's numbers: health, maximum health, regeneration in whole percent of the maximum per second,
/// the level with its gold price and the next level milestone. A level adds the default health times every
/// health multiplier applied so far (milestones and market upgrades).
/// </summary>
public sealed class BarricadesModel
{
    private readonly GameConfig _gameConfig;
    private readonly CharacterConfigAsset _charConfig;
    private readonly UpgradeManager _upgradeManager;
    private readonly Action<MacroUpgradeInfo>? _showPopup;

    private float _hpMultiplier = 1f;
    private InfInt _hpRegen = InfInt.Zero;
    private InfInt _upgradePrice = InfInt.Zero;
    private int _prevMacroUpgradeLevel;
    private MacroUpgradeInfo _nextMacroUpgrade = new();
    private int _level = 1;
    private CharacterBalanceData? _characterBalanceData;

    public InfInt HP = InfInt.Zero;
    public InfInt HPMax = InfInt.Zero;

    /// <param name="showPopup">Queues a reached milestone as a toast (the popups manager).</param>
    public BarricadesModel(GameConfig gameConfig, CharacterConfigAsset charConfig, UpgradeManager upgradeManager,
        Action<MacroUpgradeInfo>? showPopup = null)
    {
        _gameConfig = gameConfig ?? throw new ArgumentNullException(nameof(gameConfig));
        _charConfig = charConfig ?? throw new ArgumentNullException(nameof(charConfig));
        _upgradeManager = upgradeManager ?? throw new ArgumentNullException(nameof(upgradeManager));
        _showPopup = showPopup;
    }

    public int Level => _level;
    public InfInt HPRegen => _hpRegen;
    public float HpRegenNormalized => _hpRegen.ToInt() / 100f;
    public UpgradeType UpgradeType => _nextMacroUpgrade.upgradeType;
    public InfInt UpgradePrice => _upgradePrice;
    public float HpMultiplier => _hpMultiplier;
    public int PrevMacroUpgradeLevel => _prevMacroUpgradeLevel;
    public MacroUpgradeInfo NextMacroUpgrade => _nextMacroUpgrade;

    /// <summary>Health / maximum health to two decimals (1 with no maximum).</summary>
    public float Ratio => InfInt.Compare(HP, HPMax);

    /// <summary>The health one more level adds.</summary>
    public InfInt LevelStep
    {
        get
        {
            var step = new InfInt(_gameConfig.barricadesSetting.defaultMaxHP);
            step.Multiply(_hpMultiplier);
            return step;
        }
    }

    private CharacterBalanceData BalanceData => _characterBalanceData ??= _charConfig.GetCharacterData(Character.Barricades);

    /// <summary>The defaults of a new game.</summary>
    public void Init()
    {
        var settings = _gameConfig.barricadesSetting;
        HPMax = new InfInt(settings.defaultMaxHP);
        HP = HPMax;
        _hpRegen = new InfInt(settings.hpRegen);
        _nextMacroUpgrade = _upgradeManager.GetNextMacroUpgrade(1);
        _level = 1;
        _characterBalanceData = _charConfig.GetCharacterData(Character.Barricades);
        _upgradePrice = _characterBalanceData.GetUpgradePriceBase();
    }

    /// <summary>Back to the defaults of a new game (the night reset).</summary>
    public void Reset()
    {
        _hpMultiplier = 1f;
        _prevMacroUpgradeLevel = 0;
        Init();
    }

    /// <summary>One second of regeneration, never above the maximum; returns the health gained.</summary>
    public InfInt Regen()
    {
        if (HP >= HPMax)
        {
            HP = HPMax;
            return InfInt.Zero;
        }
        var r = HPMax;
        r.Multiply(HpRegenNormalized);
        var missing = HPMax - HP;
        if (r > missing) r = missing;
        HP += r;
        return r;
    }

    /// <summary>Heals a share of the maximum (in percent), never above it; returns the health gained.</summary>
    public InfInt Heal(int percent)
    {
        if (HP >= HPMax) return InfInt.Zero;
        var r = HPMax;
        r.Multiply(percent / 100f);
        var missing = HPMax - HP;
        if (r > missing) r = missing;
        if (r < InfInt.Zero) r = InfInt.Zero;
        HP += r;
        return r;
    }

    /// <summary>One level up: the level's health step first, then a milestone reached at the new level.</summary>
    public void Upgrade()
    {
        var step = LevelStep;
        _upgradePrice.Multiply(BalanceData.GetUpgradePriceMultiplier());
        HPMax += step;
        HP += step;
        _level++;
        if (_level >= _nextMacroUpgrade.requiredLevel)
        {
            ApplyMacroUpgrade(_nextMacroUpgrade);
            _prevMacroUpgradeLevel = _nextMacroUpgrade.requiredLevel;
            _nextMacroUpgrade = _upgradeManager.GetNextMacroUpgrade(_level);
        }
    }

    private void ApplyMacroUpgrade(MacroUpgradeInfo milestone)
    {
        milestone.character = Character.Barricades;
        switch (milestone.upgradeType)
        {
            case UpgradeType.MultiProfit:
                MultiplyHealth(milestone.parameter);
                break;
            case UpgradeType.SpeedUp:
                // regeneration triples at a speed milestone, whatever its parameter
                _hpRegen.Multiply(3);
                break;
        }
        _showPopup?.Invoke(milestone);
    }

    /// <summary>A market upgrade of the barricade's health: health, maximum and the level step grow by its factor.</summary>
    public void ApplyUpgrade(UpgradeBalanceData upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        MultiplyHealth(upgrade.Parameter);
    }

    private void MultiplyHealth(int factor)
    {
        HPMax.Multiply(factor);
        HP.Multiply(factor);
        _hpMultiplier *= factor;
    }

    // ---- save file ----

    public void WriteTo(JsonObject json)
    {
        json["hp"] = HP.Serialize();
        json["hpMax"] = HPMax.Serialize();
        json["upgradePrice"] = _upgradePrice.Serialize();
        json["hpRegen"] = _hpRegen.Serialize();
        json["prevMacroUpgradeLevel"] = _prevMacroUpgradeLevel;
        json["level"] = _level;
        json["hpMultiplier"] = _hpMultiplier;
    }

    /// <summary>
    /// Reads the model's keys. A missing big number throws (the save framework logs it and keeps what was read).
    /// A file without "hpMultiplier" (older saves) keeps the multiplier at 1, so levels still add health.
    /// </summary>
    public void ReadFrom(JsonObject json)
    {
        HP = ReadBig(json, "hp");
        HPMax = ReadBig(json, "hpMax");
        _upgradePrice = ReadBig(json, "upgradePrice");
        _hpRegen = ReadBig(json, "hpRegen");
        _prevMacroUpgradeLevel = json.GetInt("prevMacroUpgradeLevel");
        _level = json.GetInt("level");
        _hpMultiplier = json.Has("hpMultiplier") ? json.GetFloat("hpMultiplier") : 1f;
        _nextMacroUpgrade = _upgradeManager.GetNextMacroUpgrade(_level);
    }

    private static InfInt ReadBig(JsonObject json, string key) =>
        new(json.GetObject(key) ?? throw new FormatException($"\"{key}\" is missing or not a number object"));
}
