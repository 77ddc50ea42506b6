using System.Numerics;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;

namespace Vollmire.Economy;

/// <summary>A market upgrade was bought; the payload is its row.</summary>
public sealed class UpgradePurchasedSignal : Signal<UpgradeBalanceData, UpgradePurchasedSignal>;

/// <summary>One market upgrade as built from its row: shared, never changed after it is built.</summary>
public sealed class UpgradeBalanceData
{
    public int Id;
    public UpgradeType UpgradeType;
    public int Parameter;
    public Character Character;
    public ResourceType PriceType;
    public bool Repeatable;
    /// <summary>Gold and medal rows: the price in units. Gasoline rows: zero.</summary>
    public InfInt Price = InfInt.Zero;
    /// <summary>Gasoline rows: the price. Other rows: 0.</summary>
    public int PriceGasoline;

    public static UpgradeBalanceData From(UpgradeConfigData row, int id)
    {
        var data = new UpgradeBalanceData
        {
            Id = id,
            UpgradeType = row.UpgradeType,
            Parameter = row.Parameter,
            Character = row.Character,
            PriceType = row.PriceType,
            Repeatable = row.Repeatable,
        };
        if (row.PriceType == ResourceType.Gasoline)
            data.PriceGasoline = int.TryParse(row.Price, out var gas) ? gas : 0;
        else if (BigInteger.TryParse(row.Price, out var units))
            data.Price = new InfInt(units.ToString());
        return data;
    }
}

/// <summary>The market rows and the level milestones, with the rows turned into numbered upgrades.</summary>
public sealed class UpgradesConfigAsset
{
    public UpgradesConfig _config = new();
    private List<UpgradeBalanceData> _upgradesData = new();

    public UpgradesConfigAsset() { }

    public UpgradesConfigAsset(UpgradesConfig config) => _config = config;

    /// <summary>Builds one upgrade per row; row i gets the id i + 1.</summary>
    public void Init()
    {
        _upgradesData = new List<UpgradeBalanceData>(_config.upgradeData.Count);
        for (var i = 0; i < _config.upgradeData.Count; i++)
            _upgradesData.Add(UpgradeBalanceData.From(_config.upgradeData[i], i + 1));
    }

    public UpgradeBalanceData? GetById(int id) => _upgradesData.Find(d => d.Id == id);

    public IReadOnlyList<UpgradeBalanceData> GetData() => _upgradesData;

    public IReadOnlyList<MacroUpgradeInfo> GetCharacterUpgrades() => _config.characterUpgrades;

    public void Clear() => _config.upgradeData.Clear();

    public void Add(UpgradeConfigData row) => _config.upgradeData.Add(row);
}

/// <summary>One live market offer.</summary>
public sealed class UpgradeInfo : IPopupItem
{
    public PopupType GetPopupType() => PopupType.MarketUpgrade;

    public UpgradeInfo(UpgradeBalanceData data)
    {
        Data = data;
        Price = data.Price;
        PriceGasoline = data.PriceGasoline;
        IsVisible = data.Character is Character.Hand or Character.All;
    }

    public UpgradeBalanceData Data { get; }
    public InfInt Price;
    public int PriceGasoline;
    public bool RepeatCloneCreated { get; private set; }
    public bool IsVisible { get; private set; }

    public void ResetPrice() => Price = Data.Price;
    public void SetCloned() => RepeatCloneCreated = true;
    public void SetVisible(bool visible) => IsVisible = visible;

    public JsonObject Serialize() => new()
    {
        ["id"] = Data.Id,
        ["price"] = Price.Serialize(),
        ["cloneCreated"] = RepeatCloneCreated,
        ["isVisible"] = IsVisible,
    };

    public void Deserialize(JsonObject json)
    {
        if (json.GetObject("price") is { } price) Price = new InfInt(price);
        else PriceGasoline = json.GetInt("gasPrice");
        RepeatCloneCreated = json.GetBool("cloneCreated");
        IsVisible = json.GetBool("isVisible");
    }

    public sealed class Factory
    {
        public UpgradeInfo Create(UpgradeBalanceData data) => new(data);

        public UpgradeInfo Create(UpgradeInfo source) => new(source.Data) { Price = source.Price, PriceGasoline = source.PriceGasoline };
    }
}

/// <summary>
/// The live market offers of the three currencies ("upgrades.json") and the level milestones of the
/// units. A new player has bought nothing: every offer is built from its row.
/// </summary>
public sealed class UpgradeManager : SavableCollection, IInitializable, IDisposable
{
    public const string FileName = "upgrades.json";

    private readonly Dictionary<ResourceType, List<UpgradeInfo>> _upgrades = new()
    {
        [ResourceType.Gold] = new(), [ResourceType.Medals] = new(), [ResourceType.Gasoline] = new(),
    };

    private readonly UpgradesConfigAsset _config;
    private readonly GameConfig _gameConfig;
    private readonly UpgradeInfo.Factory _factory;
    private readonly MacroUpgradeInfo.Factory _macroFactory;
    private readonly ProfileManager? _profileManager;

    public UpgradeManager(UpgradesConfigAsset config, GameConfig gameConfig, ProfileManager? profileManager = null,
        UpgradeInfo.Factory? factory = null, MacroUpgradeInfo.Factory? macroFactory = null) : base(FileName)
    {
        _profileManager = profileManager;
        _config = config;
        _gameConfig = gameConfig;
        _factory = factory ?? new UpgradeInfo.Factory();
        _macroFactory = macroFactory ?? new MacroUpgradeInfo.Factory();
        Init();
    }

    public void Initialize() => Deserialize();

    public void Dispose() { }

    private void Init()
    {
        foreach (var data in _config.GetData())
            if (_upgrades.TryGetValue(data.PriceType, out var list)) list.Add(_factory.Create(data));
    }

    /// <summary>Gold and medals: topped up to the market's count of visible offers first. Other currencies: none.</summary>
    public IReadOnlyList<UpgradeInfo>? GetUpgradesByPriceType(ResourceType currency)
    {
        if (currency is ResourceType.Gold or ResourceType.Medals)
        {
            CheckVisibleUpgradesCount(currency);
            return _upgrades[currency];
        }
        return currency == ResourceType.Gasoline ? _upgrades[currency] : null;
    }

    /// <summary>The offers of one character in one currency, padded with dearer copies of the last to <paramref name="count"/>.</summary>
    public List<UpgradeInfo> GetUpgradesByCharacter(ResourceType currency, Character character, int count)
    {
        var result = new List<UpgradeInfo>();
        if (!_upgrades.TryGetValue(currency, out var list)) return result;
        foreach (var offer in list)
            if (offer.Data.Character == character) result.Add(offer);
        if (result.Count == 0) return result;
        while (result.Count < count)
        {
            var copy = _factory.Create(result[^1]);
            MultiplyPrice(copy, currency);
            list.Add(copy);
            result.Add(copy);
            SetDirty();
        }
        return result;
    }

    /// <summary>A bought offer leaves its list (the market and the hero panel show what is left).</summary>
    public void RemoveUpgrade(UpgradeInfo offer)
    {
        foreach (var list in _upgrades.Values)
            if (list.Remove(offer)) { SetDirty(); return; }
    }

    /// <summary>The next level milestone after <paramref name="characterLevel"/>; past the list, one every hundred levels.</summary>
    public MacroUpgradeInfo GetNextMacroUpgrade(int characterLevel)
    {
        foreach (var m in _config.GetCharacterUpgrades())
            if (m.requiredLevel > characterLevel) return _macroFactory.CreateInfo(m.upgradeType, m.parameter, m.requiredLevel);
        return _macroFactory.CreateInfo(_gameConfig.macroUpgrades.upgradeType, _gameConfig.macroUpgrades.parameter,
            characterLevel - characterLevel % 100 + 100);
    }

    /// <summary>Whether the player can pay the first gold offer of that character; false when it has none.</summary>
    public bool HasUpgrades(Character character)
    {
        foreach (var offer in _upgrades[ResourceType.Gold])
            if (offer.Data.Character == character)
                return _profileManager?.CanSpendResource(ResourceType.Gold, offer.Price, offer.PriceGasoline) ?? false;
        return false;
    }

    /// <summary>The night reset: the gold and medal offers are built afresh from their rows.</summary>
    public void ResetOnNight()
    {
        _upgrades[ResourceType.Gold].Clear();
        _upgrades[ResourceType.Medals].Clear();
        foreach (var data in _config.GetData())
            if (data.PriceType is ResourceType.Gold or ResourceType.Medals) _upgrades[data.PriceType].Add(_factory.Create(data));
        SetDirty();
    }

    public bool CheckUpgradeAccess(UpgradeType upgradeType) => true;

    private void CheckVisibleUpgradesCount(ResourceType currency)
    {
        var list = _upgrades[currency];
        var visible = list.Count(o => o.IsVisible);
        var target = _gameConfig.marketUpgrades.MarketShowCount;
        if (visible >= target) return;
        while (visible < target)
        {
            var source = list.Find(o => o.IsVisible && o.Data.Repeatable && !o.RepeatCloneCreated);
            if (source is null) break;
            var copy = _factory.Create(source);
            MultiplyPrice(copy, currency);
            copy.SetVisible(true);
            source.SetCloned();
            list.Add(copy);
            SortUpgradeList(list);
            visible++;
        }
        SetDirty();
    }

    private void MultiplyPrice(UpgradeInfo offer, ResourceType currency)
    {
        switch (currency)
        {
            case ResourceType.Gold: offer.Price.Multiply(_gameConfig.marketUpgrades.GoldPriceMultiplier); break;
            case ResourceType.Medals: offer.Price.Multiply(_gameConfig.marketUpgrades.MedalsPriceMultplier); break;
            default: Log.Error($"No implemented multiplier for resource type: {currency}"); break;
        }
    }

    private static void SortUpgradeList(List<UpgradeInfo> list)
    {
        // A stable sort by price, then character, then type.
        var sorted = list.OrderBy(o => o.Price).ThenBy(o => (int)o.Data.Character).ThenBy(o => (int)o.Data.UpgradeType).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    public override JsonObject Serialize()
    {
        JsonArray Records(ResourceType type)
        {
            var array = new JsonArray();
            foreach (var offer in _upgrades[type]) array.Add(offer.Serialize());
            return array;
        }
        return new JsonObject { ["gold"] = Records(ResourceType.Gold), ["medals"] = Records(ResourceType.Medals), ["gas"] = Records(ResourceType.Gasoline) };
    }

    private static readonly SaveShape Record = new SaveShape()
        .Int("id").Big("price", optional: true).Int("gasPrice", optional: true)
        .Bool("cloneCreated", optional: true).Bool("isVisible", optional: true);

    private static readonly SaveShape FileShape = new SaveShape().Array("gold", Record).Array("medals", Record).Array("gas", Record, optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        _upgrades[ResourceType.Gold].Clear();
        _upgrades[ResourceType.Medals].Clear();
        var dropped = 0;
        foreach (var node in json.GetArray("gold") ?? new JsonArray())
        {
            if (node is not JsonObject record) continue;
            var id = record.RequireInt("id");
            var value = record.GetObject("price")?.GetString("value");
            if ((id == 76 && value == "50000000000000000000000000") || (id == 57 && value == "50000000000000000000"))
            {
                dropped++;
                continue;
            }
            _upgrades[ResourceType.Gold].Add(Load(record, id - dropped));
        }
        foreach (var node in json.GetArray("medals") ?? new JsonArray())
            if (node is JsonObject record) _upgrades[ResourceType.Medals].Add(Load(record, record.RequireInt("id")));
    }

    private UpgradeInfo Load(JsonObject record, int id)
    {
        var data = _config.GetById(id) ?? throw new FormatException($"No upgrade row with id {id}");
        var offer = _factory.Create(data);
        offer.Deserialize(record);
        return offer;
    }
}
