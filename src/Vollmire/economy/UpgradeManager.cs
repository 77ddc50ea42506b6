using System.Numerics;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;
using Vollmire.Economy.Puzzles;
using Vollmire.Services;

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

    /// <summary>What buying this factor adds to a unit's <paramref name="current"/> figure: current × (factor − 1).</summary>
    public InfInt AddedTo(InfInt current)
    {
        var added = current;
        added.Multiply(Parameter - 1);
        return added;
    }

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
        /// <summary>A fresh offer of a row: its own price, not copied, visible only for the hand and All.</summary>
        public UpgradeInfo Create(UpgradeBalanceData data) => new(data);

        /// <summary>A copy of an offer at the offer's price (the caller makes it dearer and sets its visibility).</summary>
        public UpgradeInfo Create(UpgradeInfo source) => new(source.Data) { Price = source.Price, PriceGasoline = source.PriceGasoline };

        /// <summary>The offer of the row with the saved id, read from its record; null when no row has the id.</summary>
        public UpgradeInfo? Create(JsonObject record, int id, UpgradesConfigAsset config)
        {
            if (config.GetById(id) is not { } data) return null;
            var offer = new UpgradeInfo(data);
            offer.Deserialize(record);
            return offer;
        }
    }
}

/// <summary>
/// The live market offers of the three currencies ("upgrades.json") and the level milestones of the
/// units. A new player has bought nothing: every offer is built from its row. Gold and medal offers are
/// mostly one-off: bought, an offer leaves its list, and a repeatable one leaves a dearer copy behind.
/// The gasoline offers are a fixed catalogue that stays on sale.
/// </summary>
public sealed class UpgradeManager : SavableCollection, IInitializable, IDisposable
{
    public const string FileName = "upgrades.json";

    /// <summary>
    /// Written into every file since the legacy rows were retired; a file without it is an old one, the only
    /// kind whose retired records are dropped on reading.
    /// </summary>
    public const int FileVersion = 2;

    /// <summary>The retired gold rows of old files: their id and the price they were saved at.</summary>
    private static readonly (int Id, string Price)[] LegacyRecords =
    [
        (76, "50000000000000000000000000"),
        (57, "50000000000000000000"),
    ];

    private readonly Dictionary<ResourceType, List<UpgradeInfo>> _upgrades = new()
    {
        [ResourceType.Gold] = new(), [ResourceType.Medals] = new(), [ResourceType.Gasoline] = new(),
    };

    private readonly UpgradesConfigAsset _config;
    private readonly GameConfig _gameConfig;
    private readonly UpgradeInfo.Factory _factory;
    private readonly MacroUpgradeInfo.Factory _macroFactory;
    private readonly ProfileManager? _profileManager;

    // What selling an offer reaches; filled by the container (a test world that only reads the offers and the
    // milestones builds the manager by hand and never sells).
    [Inject] private IMarketTargets _targets = null!;
    [Inject] private BoxManager _boxManager = null!;
    [Inject] private PuzzleManager _puzzleManager = null!;
    [Inject] private IncomeMultiplierManager _incomeMultiplierManager = null!;
    [Inject] private OfferItemsConfig _offerItems = null!;
    [Inject] private InAppConfig _inAppConfig = null!;
    [Inject] private UpgradePurchasedSignal _upgradePurchasedSignal = null!;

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

    public void Initialize()
    {
        if (_targets is not null) _targets.CharacterPurchased += UpdateUpgradesVisibility;
        Deserialize();
    }

    public void Dispose()
    {
        if (_targets is not null) _targets.CharacterPurchased -= UpdateUpgradesVisibility;
    }

    private void Init()
    {
        foreach (var data in _config.GetData())
            if (_upgrades.TryGetValue(data.PriceType, out var list)) list.Add(_factory.Create(data));
    }

    // ---- selling ----

    /// <summary>Sells the offer when the player can pay it, and applies its effect.</summary>
    public void BuyUpgrade(UpgradeInfo offer)
    {
        var data = offer.Data;
        var profile = _profileManager ?? throw new InvalidOperationException("The market sells only with the wallet");
        if (!profile.CanSpendResource(data.PriceType, offer.Price, offer.PriceGasoline)) return;
        Spend(profile, data.PriceType, offer);
        _targets.ShowPopup(offer);
        switch (data.UpgradeType)
        {
            case UpgradeType.TimeTravel:
                _targets.StartTimeTravel(TimeSpan.FromSeconds(data.Parameter));
                _upgradePurchasedSignal.Fire(data);
                break;
            case UpgradeType.Giftbox or UpgradeType.GiftboxSuper or UpgradeType.GiftboxWeapon or UpgradeType.GiftboxEquip:
                if (data.PriceType == ResourceType.Gold) offer.Price.Multiply(_gameConfig.puzzles.goldBoxPriceMultiplier);
                _boxManager.AddBox((RarityType)data.Parameter, 1);
                _puzzleManager.AddBox(data.UpgradeType, data.Parameter);
                _upgradePurchasedSignal.Fire(data);
                break;
            case UpgradeType.SuperMedal:
                profile.AddResource(ResourceType.Medals, new InfInt(data.Parameter));
                break;
            case UpgradeType.GodMode:
                _targets.EnableTemporaryGodMode(TimeSpan.FromMinutes(data.Parameter));
                break;
            case UpgradeType.Multiplier:
                if (_offerItems.GetById("Multiplier" + data.Parameter) is { } row) _incomeMultiplierManager.AddIncomeTimer(row);
                break;
            default:
                if (data.Repeatable && !offer.RepeatCloneCreated) AddNewUpgrade(offer);
                if (data.PriceType != ResourceType.Gasoline) _upgrades[data.PriceType].Remove(offer);
                _targets.ApplyUpgrade(data);
                _upgradePurchasedSignal.Fire(data);
                break;
        }
        SetDirty();
    }

    private static void Spend(ProfileManager profile, ResourceType currency, UpgradeInfo offer)
    {
        if (currency == ResourceType.Gasoline) profile.SpendResource(currency, offer.PriceGasoline);
        else profile.SpendResource(currency, offer.Price);
    }

    /// <summary>A dearer copy of a bought repeatable offer joins its list, as visible as the offer was.</summary>
    private void AddNewUpgrade(UpgradeInfo offer)
    {
        var copy = _factory.Create(offer);
        var currency = offer.Data.PriceType;
        MultiplyPrice(copy, currency);
        copy.SetVisible(offer.IsVisible);
        var list = _upgrades[currency];
        list.Add(copy);
        SortUpgradeList(list);
    }

    // ---- queries ----

    /// <summary>Gold and medals: topped up to the market's count of visible offers first. Gasoline: the catalogue. Other currencies: none.</summary>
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

    /// <summary>The next level milestone after <paramref name="characterLevel"/>; past the list, one every hundred levels.</summary>
    public MacroUpgradeInfo GetNextMacroUpgrade(int characterLevel)
    {
        foreach (var m in _config.GetCharacterUpgrades())
            if (m.requiredLevel > characterLevel) return _macroFactory.CreateInfo(m.upgradeType, m.parameter, m.requiredLevel);
        return _macroFactory.CreateInfo(_gameConfig.macroUpgrades.upgradeType, _gameConfig.macroUpgrades.parameter,
            characterLevel - characterLevel % 100 + 100);
    }

    /// <summary>Some visible gold offer costs no more than the player's gold (the shop button's badge).</summary>
    public bool CheckForNotify()
    {
        foreach (var offer in _upgrades[ResourceType.Gold])
            if (offer.IsVisible && CanPay(offer)) return true;
        return false;
    }

    /// <summary>Whether the player can pay the first gold offer of that character; false when it has none.</summary>
    public bool HasUpgrades(Character character)
    {
        foreach (var offer in _upgrades[ResourceType.Gold])
            if (offer.Data.Character == character) return CanPay(offer);
        return false;
    }

    /// <summary>One of the first <paramref name="count"/> offers of the gold, the medal or the gasoline list can be paid.</summary>
    public bool HasUpgrades(int count)
    {
        foreach (var list in _upgrades.Values)
            for (var i = 0; i < Math.Min(count, list.Count); i++)
                if (CanPay(list[i])) return true;
        return false;
    }

    /// <summary>Some offer of <see cref="GetUpgrades"/> can be paid.</summary>
    public bool HasUpgrades(ResourceType currency) => GetUpgrades(currency)?.Any(CanPay) ?? false;

    /// <summary>The list of the currency, without the offers of units not hired yet.</summary>
    public List<UpgradeInfo>? GetUpgrades(ResourceType currency) =>
        GetUpgradesByPriceType(currency)?.Where(o => CanAddUpgradeItemFor(o.Data.Character)).ToList();

    /// <summary>All, the tankist and the tank always; any other unit once hired (the barricade always is).</summary>
    public bool CanAddUpgradeItemFor(Character character) =>
        character is Character.All or Character.Tankist or Character.Tank || IsCharacterPurchased(character);

    public bool IsCharacterPurchased(Character character) => _targets.IsCharacterPurchased(character);

    /// <summary>The first visible offer of the currency; null when it has none.</summary>
    public UpgradeInfo? GetActualUpgrade(ResourceType currency) =>
        _upgrades.TryGetValue(currency, out var list) ? list.Find(o => o.IsVisible) : null;

    /// <summary>The first visible offer of gold, of medals and of gasoline, where there is one.</summary>
    public List<UpgradeInfo> GetActualUpgrades()
    {
        var result = new List<UpgradeInfo>();
        foreach (var currency in new[] { ResourceType.Gold, ResourceType.Medals, ResourceType.Gasoline })
            if (GetActualUpgrade(currency) is { } offer) result.Add(offer);
        return result;
    }

    public List<UpgradeInfo> GetActualUpgrades(int count) => GetActualUpgrades();

    /// <summary>The shop's gasoline packs.</summary>
    public IReadOnlyList<InappInfo> GetInapps() => _inAppConfig.inApps;

    public bool CheckUpgradeAccess(UpgradeType upgradeType) => true;

    private bool CanPay(UpgradeInfo offer) =>
        _profileManager?.CanSpendResource(offer.Data.PriceType, offer.Price, offer.PriceGasoline) ?? false;

    // ---- keeping the lists ----

    /// <summary>A unit was hired: its gold and medal offers show.</summary>
    public void UpdateUpgradesVisibility()
    {
        foreach (var currency in new[] { ResourceType.Gold, ResourceType.Medals })
            foreach (var offer in _upgrades[currency])
                if (offer.Data.Character is not (Character.All or Character.Hand))
                    offer.SetVisible(IsCharacterPurchased(offer.Data.Character));
        SetDirty();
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

    /// <summary>Tops the visible offers of the list up to the market's count with dearer copies of visible repeatable offers.</summary>
    private void CheckVisibleUpgradesCount(ResourceType currency)
    {
        var list = _upgrades[currency];
        var visible = 0;
        foreach (var o in list) if (o.IsVisible) visible++; // asked at every change of gold while the market is open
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

    /// <summary>By price, then character, then type; offers equal in all three keep their order.</summary>
    private static void SortUpgradeList(List<UpgradeInfo> list)
    {
        var sorted = list.OrderBy(o => o.Price).ThenBy(o => (int)o.Data.Character).ThenBy(o => (int)o.Data.UpgradeType).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    // ---- the file ----

    public override JsonObject Serialize()
    {
        JsonArray Records(ResourceType type)
        {
            var array = new JsonArray();
            foreach (var offer in _upgrades[type]) array.Add(offer.Serialize());
            return array;
        }
        return new JsonObject
        {
            ["version"] = FileVersion,
            ["gold"] = Records(ResourceType.Gold),
            ["medals"] = Records(ResourceType.Medals),
            ["gas"] = Records(ResourceType.Gasoline),
        };
    }

    private static readonly SaveShape Record = new SaveShape()
        .Int("id", min: 1).Big("price", optional: true).Int("gasPrice", optional: true)
        .Bool("cloneCreated", optional: true).Bool("isVisible", optional: true);

    private static readonly SaveShape FileShape = new SaveShape()
        .Int("version", min: 1, max: FileVersion, optional: true)
        .Array("gold", Record).Array("medals", Record).Array("gas", Record, optional: true);

    protected override SaveShape Shape => FileShape;

    /// <summary>
    /// Reads the gold and medal lists in file order; the gasoline catalogue stays as built. In an old file
    /// (one without "version") the records of the retired rows are dropped and the gold records after them
    /// move up one row each, as the rows did. A saved id that no row has stops the read.
    /// </summary>
    protected override void OnDeserialize(JsonObject json)
    {
        _upgrades[ResourceType.Gold].Clear();
        _upgrades[ResourceType.Medals].Clear();
        var oldFile = json["version"] is null;
        var dropped = 0;
        foreach (var node in json.GetArray("gold") ?? new JsonArray())
        {
            if (node is not JsonObject record) continue;
            var id = record.RequireInt("id");
            if (oldFile && IsLegacyRecord(id, record))
            {
                dropped++;
                continue;
            }
            _upgrades[ResourceType.Gold].Add(Load(record, id - dropped));
        }
        foreach (var node in json.GetArray("medals") ?? new JsonArray())
            if (node is JsonObject record) _upgrades[ResourceType.Medals].Add(Load(record, record.RequireInt("id")));
    }

    private static bool IsLegacyRecord(int id, JsonObject record)
    {
        var value = record.GetObject("price")?.GetString("value");
        foreach (var legacy in LegacyRecords)
            if (legacy.Id == id && legacy.Price == value) return true;
        return false;
    }

    private UpgradeInfo Load(JsonObject record, int id) =>
        _factory.Create(record, id, _config) ?? throw new FormatException($"No upgrade row with id {id}");
}
