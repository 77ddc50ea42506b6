/*
 * Keeps the bodies on the field twice, in a list for walking through them and in a dictionary for
 * lookup by instance id; a body enters both on creation and leaves both through ReturnToPool or
 * Reset. Physics steps come in through OnFixedUpdate, while an interval on the injected scheduler
 * drives the one-second tick once Initialize has run. A body that leaves by itself calls
 * OnZombieDied first and ReturnToPool second, so listeners hear of the death while it is still
 * registered. Reset empties the field in one sweep instead.
 */
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using Vollmire.Core;
using Vollmire.Shell;
using Vollmire.Engine.DI;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// The zombies on the battlefield: moves them every physics step, drives their one-second state clock,
/// routes damage by instance id and announces each body that leaves.
/// </summary>
public sealed class ZombieCollection : IInitializable, IDisposable, IHordeSize, IZombieField, IZombieTargets
{
    private static readonly TimeSpan StateClockPeriod = TimeSpan.FromSeconds(1);

    private readonly List<ZombieController> _zombieSceneObjects = new(64);
    private readonly Dictionary<int, ZombieController> _byInstanceId = new(64);
    private readonly MapData _mapData;
    private readonly IScheduler _scheduler;
    private readonly ZombieDiedSignal _zombieDiedSignal;
    private readonly UpdateZombieObjectsCountSignal _countSignal;
    private readonly LanguageChangedSignal _languageChangedSignal;
    private IDisposable? _zombiePhysicsForceTimer;
    /// <summary>
    /// Rises on creation and falls in OnZombieDied, while Count follows the list: when one of three
    /// bodies leaves, this is already 2 while Count stays 3 until ReturnToPool.
    /// </summary>
    private int _aliveCount;

    [Inject] private IZombieBarricade _barricades = null!;

    public ZombieCollection(MapData mapData, ZombiePool pool, IScheduler scheduler, ZombieDiedSignal zombieDiedSignal,
        UpdateZombieObjectsCountSignal countSignal, LanguageChangedSignal languageChangedSignal)
    {
        _mapData = mapData;
        Pool = pool;
        _scheduler = scheduler;
        _zombieDiedSignal = zombieDiedSignal;
        _countSignal = countSignal;
        _languageChangedSignal = languageChangedSignal;
    }

    public ZombiePool Pool { get; }

    public IZombieBarricade Barricades
    {
        get => _barricades;
        set => _barricades = value;
    }

    public int Count => _zombieSceneObjects.Count;
    public int AliveCount => _aliveCount;

    /// <summary>
    /// Hands out the live list, not a copy: adding or removing here would leave the id lookup out
    /// of step, and a foreach breaks if a body leaves during it.
    /// </summary>
    public List<ZombieController> GetZombiesInScene() => _zombieSceneObjects;

    public void Initialize()
    {
        _languageChangedSignal.Listen(OnLanguageChanged);
        StartStateClock();
    }

    public void Dispose()
    {
        _languageChangedSignal.Unlisten(OnLanguageChanged);
        _zombiePhysicsForceTimer?.Dispose();
        _zombiePhysicsForceTimer = null;
    }

    private void StartStateClock()
    {
        // Dropping the old interval keeps a single clock and restarts its second: a Reset 0.7 s
        // into a period puts the next tick a full second after the Reset.
        _zombiePhysicsForceTimer?.Dispose();
        _zombiePhysicsForceTimer = Observable.Interval(StateClockPeriod, _scheduler).Subscribe(_ => OnStateClock());
    }

    private void OnStateClock()
    {
        // By index over the live list: a body leaving during the walk removes itself.
        for (var i = 0; i < _zombieSceneObjects.Count; i++)
        {
            var zombie = _zombieSceneObjects[i];
            zombie.OnPhysicsForceTimer();
            // Steps back when the next body has slid into this slot: if B leaves from A, B, C at
            // index 1, C moves to 1 and is visited next instead of skipped.
            if (i < _zombieSceneObjects.Count && !ReferenceEquals(_zombieSceneObjects[i], zombie)) i--;
        }
    }

    public void OnSceneObjectCreated(ZombieController controller)
    {
        _zombieSceneObjects.Add(controller);
        _byInstanceId[controller.GetInstanceID()] = controller;
        // The model has to be attached through UpdateInfo before this, because OnStart plays the
        // walk clip only for a body that has one.
        controller.OnStart();
        _aliveCount++;
        _countSignal.Fire(_aliveCount);
    }

    public void OnFixedUpdate()
    {
        for (var i = 0; i < _zombieSceneObjects.Count; i++) _zombieSceneObjects[i].OnFixedUpdate();
    }

    /// <summary>The zombie whose body has that instance id, or null.</summary>
    public IZombieTarget? FindZombie(int instanceId) => _byInstanceId.GetValueOrDefault(instanceId);

    public void DealDamageToZombie(int instanceId, DamageInfo damage)
    {
        // An id without a body on the field is ignored, so a blow that arrives after its zombie
        // left does nothing.
        if (_byInstanceId.TryGetValue(instanceId, out var controller)) controller.TakeDamage(damage);
    }

    public void OnZombieDied(ZombieController controller, Zombie model)
    {
        _barricades.OnZombieDied(controller, model);
        _mapData.OnZombieDied(controller, model);
        _zombieDiedSignal.Fire(controller, model);
        _aliveCount--;
        _countSignal.Fire(_aliveCount);
    }

    public void ReturnToPool(ZombieController controller)
    {
        if (_zombieSceneObjects.Remove(controller)) _byInstanceId.Remove(controller.GetInstanceID());
        Pool.ReturnZombieController(controller);
    }

    /// <summary>Clears the field without died or count signals.</summary>
    public void Reset()
    {
        foreach (var controller in _zombieSceneObjects)
        {
            if (controller.Model is { } model)
            {
                Pool.ReturnZombieModel(model);
                model.OnReturnToPool();
            }
            // From here on the body ignores blows, ground contacts and requests to leave, so a
            // late callback cannot announce a death for a zombie that was swept away.
            controller.MarkOffField();
            Pool.ReturnZombieController(controller);
        }
        _mapData.Reset();
        _aliveCount = 0;
        _zombieSceneObjects.Clear();
        _byInstanceId.Clear();
        StartStateClock();
    }

    public void ResetOnNight() => Reset();
    public void OnBarricadesBroken() => Reset();
    public void OnTimeTravel() => Reset();
    public void OnResetProgress() => Reset();
    public void DebugRemoveAllZombies() => Reset();

    private void OnLanguageChanged() => _countSignal.Fire(_aliveCount);
}
