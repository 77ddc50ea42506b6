/*
 * Picks the spawn layout that fits the screen, hands out spawn areas for new zombies and keeps
 * track of which areas are occupied. The Update methods of MapData and SpawnControllerContainer
 * must supply their data before Awake, which runs ChooseLayout and initialises the chosen
 * container's areas. Physics triggers then add and remove bodies in each ZombieSpawnController,
 * and a spawn request reads those lists. Deaths and resets enter through MapData, which passes
 * them to the registered hero areas first and then to the current container, which passes them to
 * its areas.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;

namespace Vollmire.Battle.Zombies;

/// <summary>A hero's attack or splash area as the field tells it about zombies leaving and resets.</summary>
public interface IZombieArea
{
    /// <summary>
    /// Called for every registered area whichever zombie died, so an implementation must cope with
    /// a zombie it does not hold.
    /// </summary>
    void OnZombieDied(ZombieController controller, Zombie model);
    void Reset();
}

/// <summary>
/// The battlefield: spawn layouts by screen shape, the point the zombies walk to, the accelerated spawn
/// points and their speed factor, and the points other features aim at.
/// </summary>
public sealed class MapData : Component
{
    [Inject] public RandomStreams Random { get; set; } = null!;

    private readonly List<IZombieArea> _attackAreas = new();
    private List<SpawnControllerContainer> _spawnContainers = new();
    private Transform? _zombieTargetPoint;
    private Transform[] _acceleratedSpawnPoints = [];
    private float _speedMultiplier = 1f;
    private Transform[] _explosionPoints = [];
    private Transform? _moleRocketPoint;
    private SpawnControllerContainer? _currentContainer;

    /// <summary>Width / height of the screen the layout is chosen for.</summary>
    public float ScreenAspect { get; set; } = 540f / 960f;

    public Transform? ZombieTarget => _zombieTargetPoint;
    public float SpeedMultiplier => _speedMultiplier;
    public IReadOnlyList<Transform> ExplosionPoints => _explosionPoints;
    public Transform? MoleRocketPoint => _moleRocketPoint;
    public SpawnControllerContainer? CurrentContainer => _currentContainer;
    public IReadOnlyList<SpawnControllerContainer> SpawnContainers => _spawnContainers;

    /// <summary>
    /// Needs the containers to be handed over already; otherwise no layout is found and no spawn
    /// area is set up.
    /// </summary>
    protected override void Awake() => ChooseLayout();

    /// <summary>Takes the first layout made for this screen shape and sets up its points.</summary>
    public void ChooseLayout()
    {
        var factor = Helper.CalculateFactor(ScreenAspect);
        SpawnControllerContainer? chosen = null;
        foreach (var container in _spawnContainers)
            if (container.Factor == factor) { chosen = container; break; }
        if (chosen is not null)
        {
            // The old layout goes off before the chosen one goes on. When both are the same
            // container, the reverse order would leave it switched off.
            _currentContainer?.SceneObject.SetActive(false);
            _currentContainer = chosen;
            chosen.SceneObject.SetActive(true);
        }
        // With no layout for this shape the one already set stays; with none at all there is nothing to set up.
        _currentContainer?.Init(ScreenAspect);
    }

    /// <summary>
    /// Null when every ordinary area is occupied or no layout is set, so the caller has to handle a
    /// spawn that finds no place.
    /// </summary>
    public ZombieSpawnController? GetFreeZombieSpawnPoint() => _currentContainer?.GetZombieSpawnPoint();

    public ZombieSpawnController? GetZombieBossSpawnPoint() =>
        _currentContainer?.GetBossSpawnPoint(Random.Battle);

    /// <summary>
    /// Compares transforms, so the array given to UpdateAcceleratedPoints must hold the areas' own
    /// transforms and not those of a parent or child.
    /// </summary>
    public bool AcceleratedPointsContain(ZombieSpawnController point) => Array.IndexOf(_acceleratedSpawnPoints, point.Transform) >= 0;

    public void OnZombieDied(ZombieController controller, Zombie model)
    {
        for (var i = 0; i < _attackAreas.Count; i++) _attackAreas[i].OnZombieDied(controller, model);
        _currentContainer?.OnZombieDied(controller, model);
    }

    public void Reset()
    {
        for (var i = 0; i < _attackAreas.Count; i++) _attackAreas[i].Reset();
        _currentContainer?.Reset();
    }

    public void ResetOnNight() => Reset();

    /// <summary>
    /// When the battle continues, the lists stay as they are, so zombies still standing in an area
    /// keep it occupied.
    /// </summary>
    public void OnBarricadesBroken(bool isContinue)
    {
        if (!isContinue) Reset();
    }

    // ------------------------------------------------------------ set-up

    public void UpdateCharacterAttackAreas(IEnumerable<IZombieArea> areas)
    {
        // Replaces the earlier set and copies the new one, so later changes to the caller's
        // collection have no effect here.
        _attackAreas.Clear();
        _attackAreas.AddRange(areas);
    }

    public void UpdateZombieTarget(Transform target) => _zombieTargetPoint = target;

    public void UpdateSpawnPointContainersList(List<SpawnControllerContainer> containers)
    {
        // Keeps the caller's list itself, not a copy. Every layout is switched off here, and
        // ChooseLayout must run afterwards to switch one on.
        _spawnContainers = containers;
        foreach (var container in containers) container.SceneObject.SetActive(false);
    }

    public void UpdateAcceleratedPoints(Transform[] points, float speedMultiplier)
    {
        _acceleratedSpawnPoints = points;
        _speedMultiplier = speedMultiplier;
    }

    public void UpdateAimPoints(Transform[] explosionPoints, Transform? moleRocketPoint)
    {
        _explosionPoints = explosionPoints;
        _moleRocketPoint = moleRocketPoint;
    }
}

/// <summary>The spawn layout for one screen shape: ordinary and boss spawn areas in editor order.</summary>
public sealed class SpawnControllerContainer : Component
{
    private List<ZombieSpawnController> _zombieSpawnPoints = new();
    private List<ZombieSpawnController> _bossSpawnPoints = new();

    public ScreenFactor Factor { get; set; }
    public IReadOnlyList<ZombieSpawnController> ZombieSpawnPoints => _zombieSpawnPoints;
    public IReadOnlyList<ZombieSpawnController> BossSpawnPoints => _bossSpawnPoints;

    /// <summary>
    /// The flag passed on tells a point whether it is a boss area, and boss areas are never shifted
    /// sideways.
    /// </summary>
    public void Init(float screenAspect)
    {
        foreach (var point in _zombieSpawnPoints) point.Init(this, false, screenAspect);
        foreach (var point in _bossSpawnPoints) point.Init(this, true, screenAspect);
    }

    public void Reset()
    {
        foreach (var point in _zombieSpawnPoints) point.Reset();
        foreach (var point in _bossSpawnPoints) point.Reset();
    }

    public void OnBarricadesBroken() => Reset();
    public void ResetOnNight() => Reset();

    /// <summary>
    /// Takes the first free area in list order, so earlier areas fill up before later ones are
    /// used.
    /// </summary>
    public ZombieSpawnController? GetZombieSpawnPoint()
    {
        for (var i = 0; i < _zombieSpawnPoints.Count; i++)
            if (_zombieSpawnPoints[i].IsFree) return _zombieSpawnPoints[i];
        return null;
    }

    /// <summary>
    /// Does not look at IsFree, so a boss can be given an occupied area. Without a random source
    /// the first area is used, and an empty list gives null.
    /// </summary>
    public ZombieSpawnController? GetBossSpawnPoint(IRandom? random)
    {
        if (_bossSpawnPoints.Count == 0) return null;
        var index = random?.Range(0, _bossSpawnPoints.Count) ?? 0;
        return _bossSpawnPoints[index];
    }

    public void OnZombieDied(ZombieController controller, Zombie model)
    {
        for (var i = 0; i < _zombieSpawnPoints.Count; i++) _zombieSpawnPoints[i].OnZombieDied(controller, model);
        for (var i = 0; i < _bossSpawnPoints.Count; i++) _bossSpawnPoints[i].OnZombieDied(controller, model);
    }

    /// <summary>
    /// Keeps the lists it is given and does not initialise their points; Init has to run after
    /// this.
    /// </summary>
    public void UpdateSpawnLists(List<ZombieSpawnController> zombiePoints, List<ZombieSpawnController> bossPoints)
    {
        _zombieSpawnPoints = zombiePoints;
        _bossSpawnPoints = bossPoints;
    }
}

/// <summary>
/// One spawn area: a trigger box that lists the zombie bodies standing in it. It is free when none is.
/// </summary>
public sealed class ZombieSpawnController : Component, IPhysicsListener
{
    /// <summary>
    /// Sideways shift, in world units, for a screen aspect that differs from the design aspect by a
    /// whole 100 %.
    /// </summary>
    public const float MOVE_FACTOR = 3f;

    // room for every zombie body on the field crowding the spawn at once
    private readonly List<SceneObject> _zombies = new(64);
    private BoxColliderComponent? _boxCollider;
    private Transform _transform = null!;
    /// <summary>
    /// Init can run again on the same area, and the shift is added to the position, so this flag
    /// keeps it from adding up.
    /// </summary>
    private bool _moved;

    /// <summary>Shifts sideways on tall screens.</summary>
    public bool IsMove { get; set; }

    /// <summary>
    /// Filled on first use, so the transform can be read before this component's Awake has run.
    /// </summary>
    public new Transform Transform => _transform ??= base.Transform;
    public BoxColliderComponent BoxCollider => _boxCollider ??= GetComponent<BoxColliderComponent>()
        ?? throw new InvalidOperationException($"Spawn area {Name} has no box.");
    public bool IsFree => _zombies.Count == 0;
    public int Count => _zombies.Count;

    protected override void Awake() => UpdateInfo();

    public void UpdateInfo() => _transform = base.Transform;

    public void Init(SpawnControllerContainer container, bool isBossPoint, float screenAspect)
    {
        // Occupancy is cleared on every Init, even for areas that the next line excludes from the
        // shift.
        _zombies.Clear();
        if (isBossPoint || !IsMove || _moved || container.Factor != ScreenFactor.Factor9x16) return;
        _moved = true;
        var right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Transform.Rotation));
        // An aspect 10 % below the design aspect gives (0.9 - 1) * 3 = -0.3 units along the area's
        // own right axis, so its yaw decides the direction in the world.
        Transform.Position += right * (screenAspect / Helper.DesignAspect - 1f) * MOVE_FACTOR;
    }

    public void Reset() => _zombies.Clear();

    /// <summary>
    /// Takes the body off by the same object that OnTriggerEnter stores, so a death frees the area
    /// without waiting for a trigger exit. Removing a body that is not listed does nothing.
    /// </summary>
    public void OnZombieDied(ZombieController controller, Zombie model) => _zombies.Remove(controller.SceneObject);

    void IPhysicsListener.OnTriggerEnter(Collider self, Collider other)
    {
        if (!other.CompareTag(PhysicsTags.Zombie) || other.GetSceneObject() is not { } zombie) return;
        // The collider may sit on a child object, so the body is the object holding the
        // ZombieController, found even while inactive. Without a controller the collider's own
        // object is stored.
        var body = zombie.GetComponentInParent<ZombieController>(includeInactive: true)?.SceneObject ?? zombie;
        // A zombie with several colliders enters once for each; the check keeps it listed once, so
        // a single removal is enough.
        if (!_zombies.Contains(body)) _zombies.Add(body);
    }

    void IPhysicsListener.OnTriggerExit(Collider self, Collider other)
    {
        if (other.GetSceneObject() is not { } zombie) return;
        // Must resolve the body exactly as on entry, or the removal would miss it and the area
        // would stay occupied. No tag check is needed, since other objects are not in the list.
        var body = zombie.GetComponentInParent<ZombieController>(includeInactive: true)?.SceneObject ?? zombie;
        _zombies.Remove(body);
    }
}
