/*
 * Feeds queued zombie models onto the map. StartNewWave appends them to a queue, and each
 * FixedTick moves the next one into a held slot, asks the map for a suitable point and lets
 * SpawnZombie bind it to a pooled controller and report it to the collection. The held model keeps
 * its turn until it is placed, so one that is blocked also holds back those behind it. Pausing
 * stops this work but keeps the queue, while Reset empties it.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
using Vollmire.Services;
using Vollmire.Support;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// The spawner: places the wave's zombies on the field, at most one per physics step, an ordinary zombie
/// only on a free spawn area and a boss at once on a boss area.
/// </summary>
public sealed class ZombieFactory : IInitializable, IDisposable, IFixedTickable
{
    public const string SettingsMissingMessage = "ZombieFactory SpawnZombie ZOMBIE SETTINGS IS NULL!!!";

    private readonly Queue<Zombie> _zombiesToSpawn = new();
    private readonly ZombieConfig _config;
    private readonly MapData _mapData;
    private readonly ZombiePool _pool;
    private readonly ZombieAnimationQueue.Factory _queueFactory;
    private readonly ZombieCollection _collection;
    private readonly IRandom _random;
    private readonly PauseActivateChangedSignal _pauseSignal;
    private readonly NightActiveChangedSignal _nightSignal;
    private Zombie? _currentZombieToSpawn;
    private bool _isPause;

    [Inject] public AnalyticsManager Analytics { get; set; } = null!;

    public ZombieFactory(ZombieConfig config, MapData mapData, ZombiePool pool, ZombieAnimationQueue.Factory queueFactory,
        ZombieCollection collection, RandomStreams random, PauseActivateChangedSignal pauseSignal,
        NightActiveChangedSignal nightSignal)
    {
        _config = config;
        _mapData = mapData;
        _pool = pool;
        _queueFactory = queueFactory;
        _collection = collection;
        _random = random.Battle;
        _pauseSignal = pauseSignal;
        _nightSignal = nightSignal;
    }

    /// <summary>The wave director, for the wave number (set by the director itself).</summary>
    public ZombieManager? ZombieManager { get; set; }

    /// <summary>
    /// The held model has already left the queue, so it is added back to the count.
    /// </summary>
    public int QueuedCount => _zombiesToSpawn.Count + (_currentZombieToSpawn is null ? 0 : 1);
    public Zombie? Waiting => _currentZombieToSpawn;

    public void Initialize()
    {
        _pauseSignal.Listen(OnPause);
        _nightSignal.Listen(OnNightActiveChanged);
    }

    public void Dispose()
    {
        _pauseSignal.Unlisten(OnPause);
        _nightSignal.Unlisten(OnNightActiveChanged);
    }

    /// <summary>
    /// Appends without clearing, and copies the references out of the list, so the director may
    /// later remove dead zombies from that same list without disturbing the queue.
    /// </summary>
    public void StartNewWave(IReadOnlyList<Zombie> zombies)
    {
        for (var i = 0; i < zombies.Count; i++) _zombiesToSpawn.Enqueue(zombies[i]);
    }

    public void FixedTick()
    {
        if (_isPause || (_zombiesToSpawn.Count == 0 && _currentZombieToSpawn is null)) return;
        _currentZombieToSpawn ??= _zombiesToSpawn.Dequeue();
        if (_currentZombieToSpawn.IsBoss)
        {
            // The return comes even when no boss point was found, so a boss waits for its own area
            // and never falls through to an ordinary one.
            if (_mapData.GetZombieBossSpawnPoint() is { } bossPoint) SpawnZombie(bossPoint);
            return;
        }
        if (_mapData.GetFreeZombieSpawnPoint() is { } point) SpawnZombie(point);
    }

    private void SpawnZombie(ZombieSpawnController point)
    {
        var model = _currentZombieToSpawn!;
        // While every body is on the field the zombie waits, tried again each tick: nothing to do until one is free.
        if (_pool.ControllersTotal > 0 && _pool.ControllersInactive == 0) return;
        Analytics.SendSingleEvent(EventNames.ZombieSingleEvent[model.Type]);
        var settings = _config.GetZombieSettings(model.Type, model.IsBoss);
        if (settings is null)
        {
            Log.Error(SettingsMissingMessage);
            return;
        }
        var controller = _pool.GetZombieController();
        if (controller is null) return;

        var speed = _random.Range(settings.minSpeed, settings.maxSpeed);
        // Acceleration starts with wave 3. Without a director the wave counts as 0, so the speed
        // stays as drawn.
        if (_mapData.AcceleratedPointsContain(point) && (ZombieManager?.WaveNumber ?? 0) > 2) speed *= _mapData.SpeedMultiplier;
        model.SetNormalSpeed(speed);

        // A reused body may already carry an animation queue; one is created only for a body that
        // has none.
        var queue = controller.HasAnimationQueue() ? null : _queueFactory.Create();
        controller.UpdateInfo(model, CalculatePosition(point), queue, _collection);
        _currentZombieToSpawn = null;
        _collection.OnSceneObjectCreated(controller);
    }

    /// <summary>
    /// Picks a point in the collider's box on the ground plane: a box 4 wide and 2 deep gives
    /// offsets of -2 to 2 and -1 to 1, which are then turned by the spawn point's rotation so they
    /// stay inside a rotated area.
    /// </summary>
    private Vector3 CalculatePosition(ZombieSpawnController point)
    {
        var half = point.BoxCollider.Size * 0.5f;
        var local = new Vector3(_random.Range(-half.X, half.X), 0, _random.Range(-half.Z, half.Z));
        return point.Transform.Position + Vector3.Transform(local, point.Transform.LocalRotation);
    }

    /// <summary>
    /// Only drops the references. The models go back to their pool through the director, whose list
    /// still holds them.
    /// </summary>
    public void Reset()
    {
        _zombiesToSpawn.Clear();
        _currentZombieToSpawn = null;
    }

    public void ResetOnNight() => Reset();
    public void ResetOnBarricadesBroken() => Reset();
    public void DebugClear() => Reset();

    private void OnPause(bool paused) => _isPause = paused;

    private void OnNightActiveChanged(bool active)
    {
        if (active) Reset();
    }
}
