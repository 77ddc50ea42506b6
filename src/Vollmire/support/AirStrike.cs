using Vollmire.Core;
using Vollmire.Engine.Time;
using Vollmire.Support.Boosters;

namespace Vollmire.Support;

/// <summary>What the airstrike needs of the battle; the battle implements it and the composition root binds it.</summary>
public interface IAirstrikeField
{
    /// <summary>The summed model damage (unboosted) of the hired heroes.</summary>
    InfInt PurchasedHeroesDamage();

    /// <summary>The wave director's wave number.</summary>
    int WaveNumber { get; }

    /// <summary>Hands one blow of <paramref name="damage"/> to every zombie on the field, in list order; returns how many it hit.</summary>
    int HitEveryZombie(InfInt damage, TypeObject boosterType);

    /// <summary>The strike's particles over the field, at the press.</summary>
    void PlayStrikeParticles();
}

/// <summary>
/// The strike itself: the heroes' combined damage, boosted by the airstrike's damage kind, with a floor
/// (higher before the tenth wave), dealt once to every zombie on the field.
/// </summary>
public sealed class AirStrike
{
    private readonly IBoosterManager _boosterManager;
    private readonly IAirstrikeField _field;
    private readonly AirstrikeSignal _airstrikeSignal;
    private readonly AirstrikeConfig _config;

    public AirStrike(IBoosterManager boosterManager, IAirstrikeField field, AirstrikeSignal airstrikeSignal, BoostersConfig config)
    {
        _boosterManager = boosterManager ?? throw new ArgumentOutOfRangeException(nameof(boosterManager));
        _field = field ?? throw new ArgumentOutOfRangeException("zombieManager");
        _airstrikeSignal = airstrikeSignal ?? throw new ArgumentOutOfRangeException(nameof(airstrikeSignal));
        _config = config.airstrike;
    }

    public int MinWave => _config.minWave;

    /// <summary>The damage a strike deals now.</summary>
    public InfInt Damage(TypeObject boosterType)
    {
        var damage = _boosterManager.BoostDamage(boosterType, _field.PurchasedHeroesDamage());
        if (damage < new InfInt(_config.minDamage)) damage = new InfInt(_config.minDamage);
        if (_field.WaveNumber < _config.minWave && damage < new InfInt(_config.earlyMinDamage)) damage = new InfInt(_config.earlyMinDamage);
        return damage;
    }

    /// <summary>Hits every zombie once, fires the airstrike signal, then runs <paramref name="done"/>.</summary>
    public int Activate(TypeObject boosterType, Action? done)
    {
        var hit = _field.HitEveryZombie(Damage(boosterType), boosterType);
        _airstrikeSignal.Fire();
        done?.Invoke();
        return hit;
    }
}

/// <summary>Runs strikes: the particles at once, the hit after the configured delay; one strike at a time.</summary>
public sealed class AirStrikeBehaviour : IDisposable
{
    private readonly AirStrike _airStrike;
    private readonly MainThreadScheduler _scheduler;
    private readonly BoosterManagerBehaviour _boosters;
    private readonly IAirstrikeField _field;
    private readonly float _delay;
    private IDisposable? _pending;

    public AirStrikeBehaviour(AirStrike airStrike, MainThreadScheduler scheduler, BoosterManagerBehaviour boosters, IAirstrikeField field, BoostersConfig config)
    {
        _airStrike = airStrike ?? throw new ArgumentNullException("airStrike");
        _scheduler = scheduler;
        _boosters = boosters;
        _field = field;
        _delay = config.airstrike.delay;
    }

    /// <summary>True from the press until the hit.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>Zombies the last strike hit.</summary>
    public int LastHitCount { get; private set; }

    /// <summary>Starts a strike; false (nothing done) while one is under way.</summary>
    public bool OnStartAirStrike()
    {
        if (IsActivated) return false;
        IsActivated = true;
        _pending?.Dispose();
        _field.PlayStrikeParticles();
        _pending = _scheduler.After(_delay, Strike);
        return true;
    }

    private void Strike()
    {
        _pending = null;
        IsActivated = false;
        var type = _boosters.AirstrikeType ?? new TypeObject("AirStrike");
        LastHitCount = _airStrike.Activate(type, OnStrikeDone);
    }

    private void OnStrikeDone()
    {
        if (_boosters.TagByName("AirStrike_Tag") is { } tag) _boosters.BehaviourOf(tag)?.OnDeactivateBooster();
    }

    public void Dispose() => _pending?.Dispose();
}
