using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;
using Vollmire.Engine.Time;

namespace Vollmire.Support.Boosters;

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
    public TimerBehaviour? Timer;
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
    private readonly BoosterActivatedSignal _boosterActivatedSignal;
    private readonly BoosterDeactivatedSignal _boosterDeactivatedSignal;
    private readonly MainThreadScheduler _scheduler;
    private IDisposable? _disposable;
    private double _endsAt;
    private bool _isActive;
    private int _quantity;

    /// <param name="activeTime">Seconds an activation lasts (a second activation while active adds as much).</param>
    public Booster(TagObject tag, TypeObject type, int multiplier, int activeTime, int startQuantity,
        BoosterActivatedSignal boosterActivatedSignal, BoosterDeactivatedSignal boosterDeactivatedSignal, MainThreadScheduler scheduler)
    {
        Tag = tag ?? throw new ArgumentNullException(nameof(tag));
        Type = type ?? throw new ArgumentNullException(nameof(type));
        if (multiplier <= 0) throw new ArgumentOutOfRangeException("_multiplier");
        if (startQuantity < 0) throw new ArgumentOutOfRangeException(nameof(startQuantity));
        _boosterActivatedSignal = boosterActivatedSignal ?? throw new ArgumentNullException(nameof(boosterActivatedSignal));
        _boosterDeactivatedSignal = boosterDeactivatedSignal ?? throw new ArgumentNullException(nameof(boosterDeactivatedSignal));
        _scheduler = scheduler;
        _multiplier = multiplier;
        ActiveTime = activeTime;
        _quantity = startQuantity;
    }

    public TagObject Tag { get; }
    public TypeObject Type { get; }
    public int ActiveTime { get; }
    public int MaxMultiplier => _multiplier;
    public int Multiplier => _isActive ? _multiplier : 1;
    public bool IsActive => _isActive;

    /// <summary>Seconds until this activation ends by itself; 0 when not active.</summary>
    public double SecondsLeft => _isActive ? Math.Max(0, _endsAt - Now) : 0;

    public int Quantity
    {
        get => _quantity;
        set => _quantity = Math.Max(0, value);
    }

    private double Now => (_scheduler.Now - MainThreadScheduler.Origin).TotalSeconds;

    /// <summary>
    /// Starts the booster for its active time; it stops by itself then. Activating it while it runs adds
    /// another active time to what is left, so a second reward is not lost.
    /// </summary>
    public void Activate()
    {
        var now = Now;
        _endsAt = (_isActive ? Math.Max(_endsAt, now) : now) + ActiveTime;
        _isActive = true;
        _disposable?.Dispose();
        _disposable = _scheduler.After(_endsAt - now, Deactivate);
        _boosterActivatedSignal.Fire(Tag);
    }

    public void Deactivate()
    {
        _disposable?.Dispose();
        _disposable = null;
        _isActive = false;
        _boosterDeactivatedSignal.Fire(Tag);
    }

    public void Incr(int count) => Quantity += count;

    public JsonObject Serialize() => new() { ["quantity"] = _quantity };

    public void Deserialize(JsonObject json) => Quantity = json.TryGetPropertyValue("quantity", out _) ? json.GetInt("quantity") : 0;
}

/// <summary>The boosters of the panel and the sum of their multipliers.</summary>
public interface IBoosterManager
{
    void Init(IEnumerable<IBooster> boosters);
    InfInt BoostDamage(TypeObject boosterType, InfInt damage);
    /// <summary>Adds to a booster's quantity; false (logged) when no booster has the tag.</summary>
    bool AddBooster(TagObject boosterTag, int count);
    IReadOnlyList<IBooster> GetBoosters();
    int GetBoosterNum(TagObject tag);
    InfInt BoostOfflineDps(long lastExitTimeSec, int timeOfflineSec, InfInt dps, IEnumerable<BoosterData> savedData);
    List<IBooster> GetActiveBoostersByType(TypeObject type);
    List<IBooster> GetActiveBoostersByTag(TagObject tag);
    IBooster? FindBoosterByTag(TagObject tag);
}

/// <summary>Sums the multipliers of the boosters.</summary>
public sealed class BoosterManager : IBoosterManager
{
    private readonly List<IBooster> _boosters = new();

    public void Init(IEnumerable<IBooster> boosters) => _boosters.AddRange(boosters);

    public IReadOnlyList<IBooster> GetBoosters() => _boosters;

    /// <summary>The whole factor of a damage kind: the sum of its active boosters' multipliers, 1 when that is below 2.</summary>
    public int MultiplierOf(TypeObject boosterType)
    {
        var m = 0;
        foreach (var b in _boosters)
        {
            var mul = b.Multiplier;
            if (mul != 1 && ReferenceEquals(b.Type, boosterType)) m += mul;
        }
        return m < 2 ? 1 : m;
    }

    public InfInt BoostDamage(TypeObject boosterType, InfInt damage)
    {
        var m = MultiplierOf(boosterType);
        return m == 1 ? damage : damage * m;
    }

    public bool AddBooster(TagObject boosterTag, int count)
    {
        if (FindBoosterByTag(boosterTag) is not { } booster)
        {
            Log.Error($"Invalid booster name: {boosterTag}");
            return false;
        }
        booster.Incr(count);
        return true;
    }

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

    public InfInt BoostOfflineDps(long lastExitTimeSec, int timeOfflineSec, InfInt dps, IEnumerable<BoosterData> savedData)
    {
        double seconds = timeOfflineSec;
        foreach (var d in savedData)
            seconds += Math.Min(d.ActivationEndTime - lastExitTimeSec, timeOfflineSec) * (d.Multiplier - 1);
        return dps * new InfInt((long)Math.Round(seconds));
    }
}
