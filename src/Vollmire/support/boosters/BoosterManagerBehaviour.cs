using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Time;
using Vollmire.Shell;

namespace Vollmire.Support.Boosters;

/// <summary>
/// The booster panel: the single entry point for boosters (damage multiplication, offers, ad rewards, the
/// airstrike, time travel) and the keeper of their file, one record per booster under its tag's name. Its
/// buttons on the main screen are <see cref="BoosterPanel"/>; its file is read at every start and its boosters'
/// states run on their timers, so quantities bought in offers and running boosters come back after a restart.
/// </summary>
public sealed class BoosterManagerBehaviour : SavableCollection, IBoosterTimeTravel, IInitializable, IDisposable
{
    public const string DefaultFileName = "boosters.json";

    private readonly IBoosterManager _boosterManager;
    private readonly List<BoosterBehaviour> _boosterBehaviours = new();
    private readonly Dictionary<string, TagObject> _tags = new();
    private readonly Dictionary<string, TypeObject> _types = new();
    private readonly BoosterStateChangedSignal? _boosterStateChangedSignal;
    private readonly PopupsManager? _popups;
    private bool _isDeserializing;
    private bool _isDeserialized;
    private bool _started;

    /// <summary>A panel without boosters: damage passes unchanged (the galleries' and demos' stand-in).</summary>
    public BoosterManagerBehaviour() : this(Array.Empty<IBooster>()) { }

    /// <summary>A panel of bare boosters, without states or file (the galleries' and demos' stand-in).</summary>
    public BoosterManagerBehaviour(IEnumerable<IBooster> boosters) : base(DefaultFileName)
    {
        _boosterManager = new BoosterManager();
        _boosterManager.Init(boosters);
    }

    [Inject]
    public BoosterManagerBehaviour(BoostersConfig config, IBoosterManager boosterManager, MainThreadScheduler scheduler, GameClock clock,
        BoosterActivatedSignal activated, BoosterDeactivatedSignal deactivated, BoosterStateChangedSignal boosterStateChangedSignal,
        BoosterInCooldownClickedSignal inCooldownClicked, PopupsManager popups)
        : base(DefaultFileName)
    {
        _boosterManager = boosterManager ?? throw new ArgumentNullException("boosterManager");
        _boosterStateChangedSignal = boosterStateChangedSignal ?? throw new ArgumentNullException("boosterStateChangedSignal");
        _popups = popups;
        foreach (var name in BoostersConfig.Types) _types[name] = new TypeObject(name);
        foreach (var c in config.boosters)
        {
            var tag = new TagObject(c.tag);
            _tags[c.tag] = tag;
            var booster = new Booster(tag, _types[c.type], c.Multiplier, c.ActiveTime, c.StartQuantity, activated, deactivated, scheduler);
            _boosterBehaviours.Add(new BoosterBehaviour(c, booster, scheduler, clock, new StateMachine(boosterStateChangedSignal),
                inCooldownClicked, () => _isDeserializing, ShowPopup));
        }
        _boosterManager.Init(_boosterBehaviours.Select(b => (IBooster)b.Booster));
        _boosterStateChangedSignal.Listen(OnStateChanged);
        AirstrikeType = _types[config.airstrike.type];
    }

    public bool IsDeserializing => _isDeserializing;
    public IReadOnlyList<BoosterBehaviour> BoosterBehaviours => _boosterBehaviours;

    /// <summary>The damage kinds: the hand's, the heroes' (and the tank crew's) and the airstrike's; none on a panel without boosters.</summary>
    public TypeObject? HandType => _types.GetValueOrDefault("Hand");
    public TypeObject? HeroType => _types.GetValueOrDefault("Heroes");
    public TypeObject? AirstrikeType { get; }

    public TagObject? TagByName(string name) => _tags.GetValueOrDefault(name);

    public BoosterBehaviour? BehaviourOf(TagObject tag) => _boosterBehaviours.FirstOrDefault(b => ReferenceEquals(b.Tag, tag));

    /// <summary>Reads the file, then starts every booster's machine (Ready for a booster the file does not hold).</summary>
    public void Initialize()
    {
        Deserialize();
        _started = true;
        foreach (var b in _boosterBehaviours) b.Start();
    }

    public InfInt BoostDamage(TypeObject boosterType, InfInt damage) => _boosterManager.BoostDamage(boosterType, damage);

    /// <summary>Adds boosters bought in an offer; an unknown tag is logged and adds nothing. False then.</summary>
    public bool AddBooster(TagObject booster, int count)
    {
        if (!_boosterManager.AddBooster(booster, count)) return false;
        SetDirty();
        return true;
    }

    /// <summary>The same by the tag's name (offers name their items); an unknown name is logged and skipped.</summary>
    public bool AddBooster(string tagName, int count)
    {
        if (TagByName(tagName) is { } tag) return AddBooster(tag, count);
        Engine.Logging.Log.Error($"Invalid booster name: {tagName}");
        return false;
    }

    public bool IsBoostersActive(TypeObject type)
    {
        // indexed: a foreach over the list's interface would box its enumerator on every hit
        var boosters = _boosterManager.GetBoosters();
        for (var i = 0; i < boosters.Count; i++)
            if (boosters[i].IsActive && ReferenceEquals(boosters[i].Type, type)) return true;
        return false;
    }

    public bool IsBoostersActive(TagObject tag)
    {
        // indexed: a foreach over the list's interface would box its enumerator on every hit
        var boosters = _boosterManager.GetBoosters();
        for (var i = 0; i < boosters.Count; i++)
            if (boosters[i].IsActive && ReferenceEquals(boosters[i].Tag, tag)) return true;
        return false;
    }

    public IBooster? FindBoosterByTag(TagObject tag) => _boosterManager.FindBoosterByTag(tag);

    public IBooster? FindBoosterByTag(string tagName) => TagByName(tagName) is { } tag ? FindBoosterByTag(tag) : null;

    /// <summary>The player's activation of a booster of the panel (see <see cref="BoosterBehaviour.Activate"/>).</summary>
    public bool ActivateBooster(TagObject tag) => BehaviourOf(tag)?.Activate() ?? false;

    /// <summary>
    /// The player's use of a booster held on the panel: a ready one with at least one held spends one and
    /// starts. One that is running, cooling down or not held is left as it is. False then.
    /// </summary>
    public bool UseBooster(TagObject tag)
    {
        if (BehaviourOf(tag) is not { } b || b.StateName != BoosterState.Ready || b.Quantity <= 0) return false;
        b.Booster.Quantity--;
        b.Activate();
        SetDirty();
        return true;
    }

    /// <summary>The effects the active boosters of a damage kind add to a hit, in panel order.</summary>
    public void BoostFx(TypeObject boosterType, List<BoosterFxKind> into)
    {
        into.Clear();
        foreach (var b in _boosterBehaviours)
            if (b.IsActive && ReferenceEquals(b.Type, boosterType))
                into.AddRange(b.Config.vfx);
    }

    /// <summary>Cooling boosters' countdowns move on by the span; one that runs out goes to Ready.</summary>
    public void ApplyTimeTravel(TimeSpan timeToTravel)
    {
        foreach (var b in _boosterBehaviours) b.ApplyTimeTravel(timeToTravel);
        if (_boosterBehaviours.Count > 0) SetDirty();
    }

    private void ShowPopup(TagObject tag, int multiplier) => _popups?.ShowPopup(new BoosterPopUp(tag, multiplier));

    private void OnStateChanged()
    {
        if (_started && !_isDeserializing) SetDirty();
    }

    private static readonly SaveShape Record = new SaveShape()
        .Int("quantity")
        .Int(nameof(BoosterState.Active), 0, long.MaxValue / 2, optional: true)
        .Int(nameof(BoosterState.Cooldown), 0, long.MaxValue / 2, optional: true);

    private SaveShape? _shape;

    /// <summary>Every booster's record, written always.</summary>
    protected override SaveShape Shape => _shape ??= _boosterBehaviours.Aggregate(new SaveShape(), (s, b) => s.Object(b.Tag.Name, Record));

    protected override void OnDeserialize(JsonObject json)
    {
        if (_isDeserialized) return;
        _isDeserializing = true;
        try
        {
            foreach (var b in _boosterBehaviours)
                if (json[b.Tag.Name] is JsonObject record) b.Deserialize(record);
        }
        finally
        {
            _isDeserializing = false;
            _isDeserialized = true;
        }
    }

    /// <summary>Reads the file again (the save tests' reader); a second read in one run changes nothing otherwise.</summary>
    public void Reload()
    {
        _isDeserialized = false;
        Deserialize();
    }

    public override JsonObject Serialize()
    {
        var json = new JsonObject();
        foreach (var b in _boosterBehaviours) json[b.Tag.Name] = b.Serialize();
        return json;
    }

    public void Dispose()
    {
        _boosterStateChangedSignal?.Unlisten(OnStateChanged);
        foreach (var b in _boosterBehaviours)
        {
            b.ActivatedTimer.Timer.Dispose();
            b.CooldownTimer.Timer.Dispose();
            b.Booster.Deactivate();
        }
    }
}

/// <summary>
/// The gasoline price of buying a cooling booster back: the cost per minute times its minutes of
/// cooldown left, rounded up. Until it is given a booster's timer it has no price and shows nothing.
/// </summary>
public sealed class BoosterCostCalculator : ITextProvider
{
    public const int NoPrice = int.MaxValue;

    private TimerBehaviour? _timer;
    private float _costPerMin;

    public bool IsInitialised => _timer is not null;

    public void Init(TimerBehaviour timer, float costPerMin)
    {
        _timer = timer;
        _costPerMin = costPerMin;
    }

    /// <summary>Prices the given booster's cooldown.</summary>
    public void Init(BoosterBehaviour booster) => Init(booster.CooldownTimer, booster.Config.CostPerMin);

    public int GetCost() => _timer is null || _costPerMin <= 0 ? NoPrice : (int)Math.Ceiling(_costPerMin * _timer.RemainingSeconds / 60f);

    /// <summary>The price as text; empty while there is none, so a label never shows the no-price marker.</summary>
    public string GetText() => GetCost() is var cost && cost == NoPrice ? "" : cost.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Reset() => _timer?.OnReset();
}
