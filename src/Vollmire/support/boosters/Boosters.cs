using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;
using Vollmire.Engine.Signals;
using Vollmire.Engine.Time;

namespace Vollmire.Support.Boosters;

/// <summary>Names one booster; compared by identity. Its integer identity is the booster's save key.</summary>
public sealed class TagObject : EmptyAsset
{
    public TagObject(string name, int id) : base(name) => Id = id;

    public int Id { get; }
}

/// <summary>A booster started.</summary>
public sealed class BoosterActivatedSignal : Signal<TagObject, BoosterActivatedSignal>;

/// <summary>A booster stopped.</summary>
public sealed class BoosterDeactivatedSignal : Signal<TagObject, BoosterDeactivatedSignal>;

/// <summary>Every state change of a booster.</summary>
public sealed class BoosterStateChangedSignal : Signal<BoosterStateChangedSignal>;

/// <summary>A booster still cooling down was clicked.</summary>
public sealed class BoosterInCooldownClickedSignal : Signal<BoosterData, BoosterInCooldownClickedSignal>;

/// <summary>The names of a booster record's saved time keys.</summary>
public enum BoosterState
{
    None = 0,
    Ready = 1,
    Active = 2,
    Cooldown = 3,
}

/// <summary>What a booster button knows of its booster: name, tag, factor, price per minute and end of its active time.</summary>
public sealed class BoosterData
{
    public string Name = "";
    public TagObject? Tag;
    public int Multiplier = 1;
    public float CostPerMin = 1.5f;
    /// <summary>Unix seconds.</summary>
    public long ActivationEndTime;
    public bool IsDirty;
}

/// <summary>One booster as the rest of the game sees it.</summary>
public interface IBooster
{
    TagObject Tag { get; }
    TypeObject Type { get; }
    /// <summary>The factor while active, 1 otherwise.</summary>
    int Multiplier { get; }
    int Quantity { get; set; }
    bool IsActive { get; }
    void Activate();
    void Deactivate();
    void Incr(int count);
}

/// <summary>A booster: a temporary damage multiplier of one damage kind, with a saved quantity.</summary>
public sealed class Booster : IBooster, ISavableObject
{
    private readonly int _multiplier;
    private readonly BoosterActivatedSignal? _boosterActivatedSignal;
    private readonly BoosterDeactivatedSignal? _boosterDeactivatedSignal;
    private readonly MainThreadScheduler? _scheduler;
    private IDisposable? _disposable;
    private bool _isActive;
    private int _quantity;

    public Booster(TagObject tag, TypeObject type, int multiplier, int cooldown,
        BoosterActivatedSignal? activated = null, BoosterDeactivatedSignal? deactivated = null, MainThreadScheduler? scheduler = null)
    {
        _scheduler = scheduler;
        if (multiplier <= 0) throw new ArgumentOutOfRangeException(nameof(multiplier));
        Tag = tag;
        Type = type;
        _multiplier = multiplier;
        Cooldown = cooldown;
        _boosterActivatedSignal = activated;
        _boosterDeactivatedSignal = deactivated;
    }

    public TagObject Tag { get; }
    public TypeObject Type { get; }
    public int Cooldown { get; }
    public int MaxMultiplier => _multiplier;
    public int Multiplier => _isActive ? _multiplier : 1;
    public bool IsActive => _isActive;

    public int Quantity
    {
        get => _quantity;
        set => _quantity = Math.Max(0, value);
    }

    /// <summary>
    /// Starts the booster; it stops by itself after its cooldown. Activating it again while it runs starts
    /// that time afresh, so a second reward is not cut short by the first one's end.
    /// </summary>
    public void Activate()
    {
        _isActive = true;
        _disposable?.Dispose();
        _disposable = _scheduler?.After(Cooldown, Deactivate);
        _boosterActivatedSignal?.Fire(Tag);
    }

    public void Deactivate()
    {
        _disposable?.Dispose();
        _disposable = null;
        _isActive = false;
        _boosterDeactivatedSignal?.Fire(Tag);
    }

    public void Incr(int count) => Quantity += count;

    public JsonObject Serialize() => new() { ["quantity"] = _quantity };

    public void Deserialize(JsonObject json) => Quantity = json.GetInt("quantity");
}

/// <summary>The boosters of the panel and the sum of their multipliers.</summary>
public interface IBoosterManager
{
    void Init(IEnumerable<IBooster> boosters);
    InfInt BoostDamage(TypeObject boosterType, InfInt damage);
    void AddBooster(TagObject boosterTag, int count);
    IReadOnlyList<IBooster> GetBoosters();
    int GetBoosterNum(TagObject tag);
    List<IBooster> GetActiveBoostersByType(TypeObject type);
    List<IBooster> GetActiveBoostersByTag(TagObject tag);
    IBooster? FindBoosterByTag(TagObject tag);
}

/// <summary>Sums the multipliers of the boosters.</summary>
public sealed class BoosterManager : IBoosterManager
{
    private List<IBooster> _boosters = new();

    public void Init(IEnumerable<IBooster> boosters) => _boosters = new List<IBooster>(boosters);

    public IReadOnlyList<IBooster> GetBoosters() => _boosters;

    /// <summary>
    /// The damage times the sum of the multipliers of the active boosters of that type; unchanged when
    /// that sum is below 2.
    /// </summary>
    public InfInt BoostDamage(TypeObject boosterType, InfInt damage)
    {
        var m = 0;
        foreach (var b in _boosters)
            if (ReferenceEquals(b.Type, boosterType) && b.Multiplier != 1) m += b.Multiplier;
        return m < 2 ? damage : damage * m;
    }

    public void AddBooster(TagObject boosterTag, int count) => FindBoosterByTag(boosterTag)?.Incr(count);

    public int GetBoosterNum(TagObject tag) => FindBoosterByTag(tag)?.Quantity ?? 0;

    public IBooster? FindBoosterByTag(TagObject tag)
    {
        foreach (var b in _boosters)
            if (ReferenceEquals(b.Tag, tag)) return b;
        return null;
    }

    public List<IBooster> GetActiveBoostersByType(TypeObject type) =>
        _boosters.Where(b => b.IsActive && ReferenceEquals(b.Type, type)).ToList();

    public List<IBooster> GetActiveBoostersByTag(TagObject tag) =>
        _boosters.Where(b => b.IsActive && ReferenceEquals(b.Tag, tag)).ToList();
}

/// <summary>
/// The booster panel: the single entry point for boosters. A new player has no booster running, so
/// damage passes unchanged.
/// </summary>
public sealed class BoosterManagerBehaviour : IBoosterTimeTravel
{
    private readonly IBoosterManager _boosterManager;

    public BoosterManagerBehaviour(IBoosterManager? boosterManager = null, IEnumerable<IBooster>? boosters = null)
    {
        _boosterManager = boosterManager ?? new BoosterManager();
        _boosterManager.Init(boosters ?? Array.Empty<IBooster>());
    }

    public bool IsDirty { get; private set; }

    public InfInt BoostDamage(TypeObject boosterType, InfInt damage) => _boosterManager.BoostDamage(boosterType, damage);

    public void AddBooster(TagObject booster, int count)
    {
        _boosterManager.AddBooster(booster, count);
        IsDirty = true;
    }

    public bool IsBoostersActive(TypeObject type)
    {
        foreach (var b in _boosterManager.GetBoosters())
            if (b.IsActive && ReferenceEquals(b.Type, type)) return true;
        return false;
    }

    public bool IsBoostersActive(TagObject tag)
    {
        foreach (var b in _boosterManager.GetBoosters())
            if (b.IsActive && ReferenceEquals(b.Tag, tag)) return true;
        return false;
    }

    public IBooster? FindBoosterByTag(TagObject tag) => _boosterManager.FindBoosterByTag(tag);

    /// <summary>Moves every booster's timer by the span; the boosters' timers run on the game clock.</summary>
    public void ApplyTimeTravel(TimeSpan timeToTravel)
    {
        if (_boosterManager.GetBoosters().Count > 0) IsDirty = true;
    }
}
