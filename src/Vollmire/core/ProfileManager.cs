using System.Text.Json.Nodes;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Time;

namespace Vollmire.Core;

/// <summary>The currency amounts the HUD shows (the profile).</summary>
public interface IHudCurrencies
{
    InfInt Gold { get; }
    int Gasoline { get; }
}

/// <summary>
/// The player's wallet: gold and medals (big numbers), gasoline, their lifetime totals, the medal
/// income rate and the wheel spins, saved in "profile.json". Gold given with the multiplier on is
/// multiplied by the running income multipliers.
/// </summary>
public sealed class ProfileManager : SavableCollection, IInitializable, IDisposable, IHudCurrencies
{
    public const string FILE_NAME = "profile.json";
    private const string UNKNOWN_RESOURCE = "There is now case instrunction for this resource type";

    private readonly GameConfig _gameConfig;
    private readonly ICoreAnalytics _analytics;
    private readonly INightGold _night;
    private readonly IIncomeMultipliers _incomeMultipliers;
    private readonly MainThreadScheduler _scheduler;
    private readonly ProfileGoldChangedSignal _goldChangedSignal;
    private readonly ProfileMedalsChangedSignal _medalsChangedSignal;
    private readonly ProfileGasolineChangedSignal _gasolineChangedSignal;
    private readonly ProfileAddGoldSignal _addGoldSignal;
    private readonly ProfileAddMedalsSignal _addMedalsSignal;
    private readonly ProfileAddGasolineSignal _addGasolineSignal;
    private readonly RewardedAdFinishedSignal _rewardedAdFinishedSignal;
    private readonly TimerEndedSignal _timerEndedSignal;

    private InfInt _gold;
    private InfInt _medals;
    private int _gasoline;
    private int _spinCount;
    private bool _hasFreeSpin = true;
    private InfInt _allGold;
    private InfInt _allMedals;
    private int _allGasoline;
    private long _offlineClaimed;

    public ProfileManager(
        GameConfig gameConfig,
        ICoreAnalytics analytics,
        INightGold night,
        ITutorialProgress tutorial,
        IIncomeMultipliers incomeMultipliers,
        MainThreadScheduler scheduler,
        ProfileGoldChangedSignal goldChangedSignal,
        ProfileMedalsChangedSignal medalsChangedSignal,
        ProfileGasolineChangedSignal gasolineChangedSignal,
        ProfileAddGoldSignal addGoldSignal,
        ProfileAddMedalsSignal addMedalsSignal,
        ProfileAddGasolineSignal addGasolineSignal,
        RewardedAdFinishedSignal rewardedAdFinishedSignal,
        TimerEndedSignal timerEndedSignal)
        : base(FILE_NAME)
    {
        _gameConfig = gameConfig;
        _analytics = analytics;
        _night = night;
        _incomeMultipliers = incomeMultipliers;
        _scheduler = scheduler;
        _goldChangedSignal = goldChangedSignal;
        _medalsChangedSignal = medalsChangedSignal;
        _gasolineChangedSignal = gasolineChangedSignal;
        _addGoldSignal = addGoldSignal;
        _addMedalsSignal = addMedalsSignal;
        _addGasolineSignal = addGasolineSignal;
        _rewardedAdFinishedSignal = rewardedAdFinishedSignal;
        _timerEndedSignal = timerEndedSignal;

        var start = gameConfig.startSettings;
        _gold = new InfInt(start.gold);
        _medals = new InfInt(start.medals);
        _gasoline = start.gasoline;
        _spinCount = start.spinCount;
        MedalsProfit = start.medalsProfit;

        tutorial.ProfileManager = this;
    }

    public InfInt Gold => _gold;

    public InfInt Medals => _medals;

    public int Gasoline => _gasoline;

    public int SpinCount => _spinCount;

    public bool HasFreeSpin => _hasFreeSpin;

    /// <summary>The medal income rate, kept here for the night mode and the hero stars.</summary>
    public int MedalsProfit { get; set; }

    public InfInt AllGold => _allGold;

    public InfInt AllMedals => _allMedals;

    public int AllGasoline => _allGasoline;

    public void Initialize()
    {
        _addGoldSignal.Listen(AddGold);
        _addMedalsSignal.Listen(AddMedals);
        _addGasolineSignal.Listen(AddGasoline);
        _rewardedAdFinishedSignal.Listen(OnRewardedAdFinished);
        _timerEndedSignal.Listen(OnTimerEnded);
        Deserialize();
    }

    public void Dispose()
    {
        _addGoldSignal.Unlisten(AddGold);
        _addMedalsSignal.Unlisten(AddMedals);
        _addGasolineSignal.Unlisten(AddGasoline);
        _rewardedAdFinishedSignal.Unlisten(OnRewardedAdFinished);
        _timerEndedSignal.Unlisten(OnTimerEnded);
    }

    // ---- adding ----

    /// <summary>Adds gold (multiplied by the income multipliers) or medals; gasoline, a whole count, is added as that count.</summary>
    public void AddResource(ResourceType type, InfInt amount)
    {
        if (type == ResourceType.Gasoline) Add(type, InfInt.Zero, amount.ToInt(), multiply: true);
        else Add(type, amount, 0, multiply: true);
    }

    /// <summary>Adds a whole amount of any currency: gasoline as it is, medals and gold as the big number.</summary>
    public void AddResource(ResourceType type, int amount) => Add(type, new InfInt(amount), amount, multiply: true);

    public void AddGold(InfInt amount) => AddResource(ResourceType.Gold, amount);

    public void AddMedals(InfInt amount) => AddResource(ResourceType.Medals, amount);

    public void AddGasoline(int amount) => AddResource(ResourceType.Gasoline, amount);

    /// <summary>Adds gold as it is, without the income multipliers (time travel).</summary>
    public void AddGoldWithoutMultiply(InfInt amount) => Add(ResourceType.Gold, amount, 0, multiply: false);

    /// <summary>The offline offer being shown (the game controller sets it when it offers the gold); 0 when none.</summary>
    public long OfflineOffer { get; set; }

    /// <summary>The last offline offer paid into this wallet, kept in the same file as the gold it paid.</summary>
    public long OfflineClaimed => _offlineClaimed;

    /// <summary>
    /// Pays the offline gold of the offer being shown and writes the wallet at once, the offer marked as paid
    /// in the same file: a start after a kill sees either neither or both, so the offer is paid once.
    /// </summary>
    public void ClaimOfflineGold(InfInt amount)
    {
        AddGoldWithoutMultiply(amount);
        if (OfflineOffer != 0) _offlineClaimed = OfflineOffer;
        OfflineOffer = 0;
        SetDirty(force: true);
        Engine.Logging.Log.Info($"ProfileManager: {amount.ToFullString()} offline gold paid (offer {_offlineClaimed})");
    }

    private void Add(ResourceType type, InfInt bigAmount, int amount, bool multiply)
    {
        switch (type)
        {
            case ResourceType.Gasoline:
                _allGasoline += amount;
                _gasoline += amount;
                _gasolineChangedSignal.Fire();
                _analytics.OnGasolineAdded(_gasoline, _allGasoline);
                break;
            case ResourceType.Medals:
                _allMedals.Add(bigAmount);
                _medals.Add(bigAmount);
                _medalsChangedSignal.Fire();
                _analytics.OnMedalsAdded(_medals, _allMedals, bigAmount);
                break;
            case ResourceType.Gold:
                var gold = multiply ? bigAmount * _incomeMultipliers.SummMultiplier : bigAmount;
                _allGold.Add(gold);
                _gold.Add(gold);
                _night.UpdateGoldNow(gold);
                _analytics.OnGoldAdded(_gold, _allGold);
                _goldChangedSignal.Fire(_gold, false);
                break;
            default:
                throw new ArgumentException(UNKNOWN_RESOURCE, nameof(type));
        }

        SetDirty();
    }

    // ---- spending ----

    /// <summary>Spends gold or medals; a balance never goes below zero. Callers check first.</summary>
    public void SpendResource(ResourceType type, InfInt amount) => Spend(type, amount, 0);

    /// <summary>Spends gasoline. Callers check first.</summary>
    public void SpendResource(ResourceType type, int amount) => Spend(type, InfInt.Zero, amount);

    private void Spend(ResourceType type, InfInt bigAmount, int amount)
    {
        switch (type)
        {
            case ResourceType.Gasoline:
                _gasoline -= amount;
                _gasolineChangedSignal.Fire();
                _analytics.OnGasolineSpent(_gasoline);
                break;
            case ResourceType.Medals:
                _medals.Subtract(bigAmount);
                if (_medals < InfInt.Zero)
                    _medals = InfInt.Zero;
                _medalsChangedSignal.Fire();
                _analytics.OnMedalsSpent(_medals, bigAmount);
                break;
            case ResourceType.Gold:
                _gold.Subtract(bigAmount);
                if (_gold < InfInt.Zero)
                    _gold = InfInt.Zero;
                _goldChangedSignal.Fire(_gold, true);
                _analytics.OnGoldSpent(_gold);
                break;
            default:
                throw new ArgumentException(UNKNOWN_RESOURCE, nameof(type));
        }

        SetDirty();
    }

    public bool CanSpendResource(ResourceType type, InfInt amount) => CanSpendResource(type, amount, 0);

    public bool CanSpendResource(ResourceType type, int amount) => CanSpendResource(type, InfInt.Zero, amount);

    /// <summary>Whether the player holds at least the amount of that currency.</summary>
    public bool CanSpendResource(ResourceType type, InfInt bigAmount, int amount) => type switch
    {
        ResourceType.Gold => _gold >= bigAmount,
        ResourceType.Medals => _medals >= bigAmount,
        ResourceType.Gasoline => _gasoline >= amount,
        _ => throw new ArgumentException(UNKNOWN_RESOURCE, nameof(type)),
    };

    // ---- other ----

    /// <summary>A night starts: the gold of the run is gone, the lifetime gold stays.</summary>
    public void ResetOnNight()
    {
        _night.ResetOnNight();
        _gold = InfInt.Zero;
        SetDirty();
        _goldChangedSignal.Fire(_gold, false);
    }

    public void IncrementSpinCount(bool isFree)
    {
        _spinCount++;
        if (isFree)
            _hasFreeSpin = true;
        SetDirty();
    }

    /// <summary>Uses a spin; false when none is left.</summary>
    public bool DecrementSpin()
    {
        if (_spinCount <= 0)
            return false;
        _spinCount--;
        _hasFreeSpin = false;
        SetDirty();
        return true;
    }

    private void OnTimerEnded(TimerType type)
    {
        if (type != TimerType.Wheel)
            return;
        // The free-spin cooldown is over.
        _spinCount++;
        _hasFreeSpin = true;
        SetDirty();
    }

    private void OnRewardedAdFinished(AdType adType, bool finished)
    {
        if (adType != AdType.Gasoline || !finished)
            return;
        _scheduler.NextFrame(() => AddResource(ResourceType.Gasoline, _gameConfig.GetValue(AdType.Gasoline)));
    }

    // ---- save file ----

    public override JsonObject Serialize() => WithOfflineClaim(new()
    {
        ["gold"] = _gold.Serialize(),
        ["medals"] = _medals.Serialize(),
        ["gasoline"] = _gasoline,
        ["medalsProfit"] = MedalsProfit,
        ["allGold"] = _allGold.Serialize(),
        ["allMedals"] = _allMedals.Serialize(),
        ["allGasoline"] = _allGasoline,
        ["spinCount"] = _spinCount,
        ["hasFreeSpin"] = _hasFreeSpin,
    });

    /// <summary>The paid offline offer, once there is one (a wallet that never claimed keeps its old shape).</summary>
    private JsonObject WithOfflineClaim(JsonObject json)
    {
        if (_offlineClaimed != 0) json["offlineClaimed"] = _offlineClaimed;
        return json;
    }

    /// <summary>Gasoline is the one amount that may be below zero: spending can take it there.</summary>
    private static readonly SaveShape FileShape = new SaveShape()
        .Big("gold").Big("medals").Big("allGold").Big("allMedals")
        .Int("gasoline", -SaveShape.MaxCount, optional: true).Int("medalsProfit", optional: true)
        .Int("allGasoline", optional: true).Int("spinCount", optional: true).Bool("hasFreeSpin", optional: true);

    protected override SaveShape Shape => FileShape;

    /// <summary>
    /// Everything is read first and taken over only when the whole file reads, so a broken file never
    /// leaves a wallet that is half from the file and half from the start settings.
    /// </summary>
    protected override void OnDeserialize(JsonObject json)
    {
        var gold = new InfInt(json.RequireObject("gold"));
        var medals = new InfInt(json.RequireObject("medals"));
        var gasoline = json.GetInt("gasoline");
        var medalsProfit = json.GetInt("medalsProfit");
        var allGold = new InfInt(json.RequireObject("allGold"));
        var allMedals = new InfInt(json.RequireObject("allMedals"));
        var allGasoline = json.GetInt("allGasoline");
        var spinCount = json.GetInt("spinCount", 1);
        var hasFreeSpin = json.GetBool("hasFreeSpin", true);
        var offlineClaimed = json.GetLong("offlineClaimed");

        _gold = gold;
        _medals = medals;
        _gasoline = gasoline;
        MedalsProfit = medalsProfit;
        _allGold = allGold;
        _allMedals = allMedals;
        _allGasoline = allGasoline;
        _spinCount = spinCount;
        _hasFreeSpin = hasFreeSpin;
        _offlineClaimed = offlineClaimed;
    }
}
