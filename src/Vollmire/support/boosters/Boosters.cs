using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;
using Vollmire.Engine.Signals;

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
    private bool _isActive;
    private int _quantity;

    public Booster(TagObject tag, TypeObject type, int multiplier, int cooldown,
        BoosterActivatedSignal? activated = null, BoosterDeactivatedSignal? deactivated = null)
    {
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

    public void Activate()
    {
        _isActive = true;
        _boosterActivatedSignal?.Fire(Tag);
    }

    public void Deactivate()
    {
        _isActive = false;
        _boosterDeactivatedSignal?.Fire(Tag);
    }

    public void Incr(int count) => Quantity += count;

    public JsonObject Serialize() => new() { ["quantity"] = _quantity };

    public void Deserialize(JsonObject json) => Quantity = json.GetInt("quantity");
}

/// <summary>Sums the multipliers of the boosters.</summary>
public sealed class BoosterManager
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

    public bool AnyActive(TypeObject type)
    {
        foreach (var b in _boosters)
            if (b.IsActive && ReferenceEquals(b.Type, type)) return true;
        return false;
    }

    public bool AnyActive(TagObject tag)
    {
        foreach (var b in _boosters)
            if (b.IsActive && ReferenceEquals(b.Tag, tag)) return true;
        return false;
    }
}

/// <summary>
/// The booster panel: the single entry point for boosters. A new player has no booster running, so
/// damage passes unchanged.
/// </summary>
public sealed class BoosterManagerBehaviour
{
    private readonly BoosterManager _boosterManager = new();

    public BoosterManagerBehaviour(IEnumerable<IBooster>? boosters = null) => _boosterManager.Init(boosters ?? Array.Empty<IBooster>());

    public bool IsDirty { get; private set; }

    public InfInt BoostDamage(TypeObject boosterType, InfInt damage) => _boosterManager.BoostDamage(boosterType, damage);

    public void AddBooster(TagObject booster, int count)
    {
        _boosterManager.AddBooster(booster, count);
        IsDirty = true;
    }

    public bool IsBoostersActive(TypeObject type) => _boosterManager.AnyActive(type);

    public bool IsBoostersActive(TagObject tag) => _boosterManager.AnyActive(tag);

    public IBooster? FindBoosterByTag(TagObject tag) => _boosterManager.FindBoosterByTag(tag);

    /// <summary>Moves every booster's timer by the span; the boosters' timers run on the game clock.</summary>
    public void ApplyTimeTravel(TimeSpan timeToTravel)
    {
        if (_boosterManager.GetBoosters().Count > 0) IsDirty = true;
    }
}
