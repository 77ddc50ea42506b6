using System.Reactive.Concurrency;
using System.Reactive.Linq;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Json;
using Vollmire.Engine.Time;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// One zombie of a wave: type, grade, speed, health and its damage-over-time effects. The wave director
/// creates, queues, saves and counts models; the body on the field (<see cref="ZombieController"/>) shows one.
/// Models come from the zombie pool and go back to it.
/// </summary>
public sealed class Zombie : ISavableObject
{
    private static readonly TimeSpan DotInterval = TimeSpan.FromSeconds(1);

    private readonly ZombieConfig _config;
    private readonly IScheduler _scheduler;
    private readonly List<DotItem> _dots = new(4);
    // The game's scheduler ticks the damage over time on a pooled timer; any other one through an interval.
    private MainThreadScheduler.ScheduledCall _dotTimer;
    private IDisposable? _dotInterval;
    private readonly Action _onDotTick;
    private ZombieController? _controller;
    private InfInt _health;
    private InfInt _healthMax;
    private float _speedNormal;

    public Zombie(ZombieConfig config, IScheduler scheduler)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _health = InfInt.Zero;
        _healthMax = InfInt.Zero;
        // made with the model, not at its first burn: a pooled model's first damage over time allocates nothing
        _onDotTick = OnDotTick;
        _dotBlow = new DamageInfo();
    }

    /// <summary>Walking speed in units per second (0 while frozen or held).</summary>
    public float Speed { get; private set; }

    public ZombieType Type { get; private set; }
    public ZombieGrade Grade { get; private set; }

    public bool IsDead => _health <= InfInt.Zero;
    public InfInt HP => _health;
    public InfInt GetMaxHealth => _healthMax;
    public bool IsBoss => Grade == ZombieGrade.Boss;
    public bool IsReturned { get; private set; }

    /// <summary>The damage types of the running damage-over-time effects, in order.</summary>
    public IEnumerable<DamageType> Dots => _dots.Select(d => d.DamageType);

    internal int DotCount => _dots.Count;
    internal bool DotTickRunning => _dotTimer.IsPending || _dotInterval is not null;

    public ZombieController? GetController => _controller;

    public void Init(ZombieType type, InfInt health, ZombieGrade grade)
    {
        Type = type;
        Grade = grade;
        _health = new InfInt(health);
        _healthMax = new InfInt(health);
        IsReturned = false;
    }

    /// <summary>Raises the model to a higher grade with new health (the wave fill's upgrade passes).</summary>
    internal void Upgrade(InfInt health, ZombieGrade grade)
    {
        Grade = grade;
        _health = new InfInt(health);
        _healthMax = new InfInt(health);
    }

    public void UpdateInfo(ZombieController controller) => _controller = controller;

    public void SetNormalSpeed(float speed)
    {
        _speedNormal = IsBoss ? speed * _config.physics.bossSpeedMultiplier : speed;
        Speed = _speedNormal;
    }

    public void SetFreeze(bool isFreeze)
    {
        Speed = isFreeze ? 0f : _speedNormal;
        _controller?.SetFreeze(isFreeze);
    }

    public void SetRestrained(bool isRetrained) => Speed = isRetrained ? 0f : _speedNormal;

    public void InstaKill() => _health = InfInt.Zero;

    public void TakeDamage(DamageInfo d)
    {
        ArgumentNullException.ThrowIfNull(d);
        // A blow on a zombie that is already dead does nothing: no second kill, gold or count.
        if (IsDead) return;

        if (d.Modifier == DamageModifier.Night) _health = InfInt.Zero;
        else _health -= d.Damage;

        if (d.Dot is { } dot) AddDot(dot);

        if (_health > InfInt.Zero)
        {
            _controller?.ZombieModelHit(d);
            return;
        }
        StopDotTick();
        ClearDots();
        _controller?.ZombieModelDied(d);
    }

    private void AddDot(DotItem dot)
    {
        if (dot.DamageType == DamageType.Acid)
        {
            var index = _dots.FindLastIndex(x => x.DamageType == DamageType.Acid);
            if (index >= 0)
            {
                // Only a stronger acid replaces the running one; a weaker or equal one is ignored.
                if (dot.DPS <= _dots[index].DPS) return;
                RemoveDotAt(index);
            }
        }
        // the zombie holds the item while it runs here: the blow or puddle that gave it may be gone long before
        dot.Hold();
        _dots.Add(dot);
        _health -= dot.DPS;
        if (DotTickRunning) return;
        if (_scheduler is MainThreadScheduler main) _dotTimer = main.Every(DotInterval.TotalSeconds, _onDotTick);
        else _dotInterval = Observable.Interval(DotInterval, _scheduler).Subscribe(_ => OnDotTick());
    }

    private void OnDotTick()
    {
        var i = 0;
        while (i < _dots.Count)
        {
            var dot = _dots[i];
            dot.DecreaseDuration();
            var blow = DotBlow(dot, enabling: false);
            try
            {
                TakeDamage(blow);
            }
            finally
            {
                ReleaseDotBlow(blow);
            }
            if (IsDead) return;
            _controller?.UpdateHpInfo(_health, _healthMax);
            if (i < _dots.Count && ReferenceEquals(_dots[i], dot) && dot.Duration <= 0) RemoveDotAt(i);
            else i++;
        }
        if (_dots.Count == 0) StopDotTick();
    }

    private readonly DamageInfo _dotBlow;
    private bool _dotBlowInUse;

    /// <summary>
    /// A damage-over-time blow on this zombie's own record (a new one should a blow be handled inside another).
    /// The record is free again once <see cref="TakeDamage"/> has returned.
    /// </summary>
    internal DamageInfo DotBlow(DotItem dot, bool enabling)
    {
        if (_dotBlowInUse) return DamageInfo.Factory.Create(dot, enabling);
        _dotBlowInUse = true;
        return DamageInfo.Factory.Fill(_dotBlow, dot, enabling);
    }

    /// <summary>The blow from <see cref="DotBlow"/> has been handled: its record is free again.</summary>
    internal void ReleaseDotBlow(DamageInfo blow)
    {
        if (!ReferenceEquals(blow, _dotBlow)) return;
        _dotBlowInUse = false;
        blow.Dot = null; // the zombie's own record carries an item only while the blow is handled; it never holds one
    }

    public void DisableDot(DotItem dot)
    {
        var index = _dots.IndexOf(dot);
        if (index >= 0) RemoveDotAt(index);
        if (_dots.Count == 0) StopDotTick();
    }

    private void RemoveDotAt(int index)
    {
        var dot = _dots[index];
        _dots.RemoveAt(index);
        dot.Release();
    }

    private void ClearDots()
    {
        for (var i = _dots.Count - 1; i >= 0; i--) RemoveDotAt(i);
    }

    /// <summary>The model is going back to its pool: its effects end and their tick stops.</summary>
    public void OnReturnToPool()
    {
        StopDotTick();
        ClearDots();
        IsReturned = true;
    }

    /// <summary>Taken from the pool again.</summary>
    internal void OnSpawned()
    {
        IsReturned = false;
        _controller = null;
        Speed = 0;
        _speedNormal = 0;
    }

    private void StopDotTick()
    {
        _dotTimer.Dispose();
        _dotTimer = default;
        _dotInterval?.Dispose();
        _dotInterval = null;
    }

    public JsonObject Serialize() => new()
    {
        ["type"] = Type.ToString(),
        ["grade"] = Grade.ToString(),
        ["health"] = _health.Serialize(),
        ["healthMax"] = _healthMax.Serialize(),
    };

    public void Deserialize(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Type = ParseName(json.GetString("type"), ZombieType.Unknown);
        Grade = ParseName(json.GetString("grade"), ZombieGrade.Common);
        _health = json.GetObject("health") is { } health ? new InfInt(health) : InfInt.Zero;
        _healthMax = json.GetObject("healthMax") is { } max ? new InfInt(max) : new InfInt(_health);
        IsReturned = false;
    }

    /// <summary>An enumeration value by its exact name; numbers and unknown names give the default.</summary>
    private static T ParseName<T>(string? text, T fallback) where T : struct, Enum =>
        text is not null && Enum.IsDefined(typeof(T), text) ? Enum.Parse<T>(text) : fallback;
}
