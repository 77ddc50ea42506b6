/*
 * Lends out zombie bodies and zombie models and takes them back, through two separate inner pools,
 * so battle code needs only this one object. Bodies come from a fixed set and can run out, while
 * models come from a growing pool and are filled from a type, health and grade or from saved JSON
 * before they are handed over. Each return method first checks that the item is still in use, then
 * cleans it, and only then puts it back in its pool.
 */
using System.Reactive.Concurrency;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Scenes;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// The zombie bodies (a fixed number, made up front under the zombie container) and the zombie models
/// (a pool that grows).
/// </summary>
public sealed class ZombiePool
{
    private readonly ZombieControllerPool _controllerPool;
    private readonly ZombieModelPool _modelPool;

    public ZombiePool(DiContainer container, ObjectPoolConfig poolConfig, ZombieConfig zombieConfig, IScheduler scheduler, Transform zombieContainer)
        : this(new ZombieControllerPool(container, ZombieController.CreateTemplate(), poolConfig.zombieObject.count, zombieContainer),
            new ZombieModelPool(container, zombieConfig, scheduler, poolConfig.zombieModelPoolInitialSize))
    {
    }

    public ZombiePool(ZombieControllerPool controllerPool, ZombieModelPool modelPool)
    {
        _controllerPool = controllerPool;
        _modelPool = modelPool;
    }

    public int ControllersTotal => _controllerPool.NumTotal;
    public int ControllersActive => _controllerPool.NumActive;
    public int ControllersInactive => _controllerPool.NumInactive;
    public int ModelsTotal => _modelPool.NumTotal;
    public int ModelsActive => _modelPool.NumActive;
    public int ModelsInactive => _modelPool.NumInactive;

    /// <summary>A body, or null when every body is on the field.</summary>
    public ZombieController? GetZombieController()
    {
        var controller = _controllerPool.TrySpawn();
        // The body is reset here as well as on return, so one leaving the pool for the first time
        // starts from the same state as a reused one. With no free body the result is null, and
        // the caller must handle that.
        controller?.Reset();
        return controller;
    }

    public void ReturnZombieController(ZombieController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        // An inactive scene object marks a body already returned, so a second return does nothing
        // and cannot put the same body in the pool twice.
        if (!controller.SceneObject.ActiveSelf) return;
        controller.Reset();
        controller.ForceReturnViewToPool();
        _controllerPool.Despawn(controller);
    }

    public Zombie GetZombieModel(ZombieType type, InfInt health, ZombieGrade grade)
    {
        var model = _modelPool.Spawn();
        model.Init(type, health, grade);
        return model;
    }

    public Zombie GetZombieModel(JsonObject json)
    {
        var model = _modelPool.Spawn();
        model.Deserialize(json);
        return model;
    }

    public void ReturnZombieModel(Zombie model)
    {
        ArgumentNullException.ThrowIfNull(model);
        // Returning a model twice is harmless for the same reason as with bodies, but here the
        // model's own flag decides, since a model has no scene object to ask.
        if (model.IsReturned) return;
        model.OnReturnToPool();
        _modelPool.Despawn(model);
    }

    public sealed class ZombieControllerPool : FixedTemplatePool<ZombieController>
    {
        public ZombieControllerPool(DiContainer container, SceneObject template, int count, Transform? parent)
            : base(container, template, count, parent)
        {
        }
    }

    public sealed class ZombieModelPool : MemoryPool<Zombie>
    {
        private readonly ZombieConfig _config;
        private readonly IScheduler _scheduler;

        /// <summary>
        /// Prewarming is turned off in the base constructor because CreateItem reads the config and
        /// scheduler fields, which are still null while the base constructor runs. Both are set
        /// first, and Prewarm is called after them; keep that order.
        /// </summary>
        public ZombieModelPool(DiContainer container, ZombieConfig config, IScheduler scheduler, int initialSize)
            : base(container, initialSize, prewarm: false)
        {
            _config = config;
            _scheduler = scheduler;
            Prewarm();
            // a timer for each model's damage over time, made now rather than at the burns of a busy wave
            if (scheduler is Vollmire.Engine.Time.MainThreadScheduler main) main.ReserveCalls(initialSize);
        }

        protected override Zombie CreateItem() => new(_config, _scheduler);

        protected override void OnSpawned(Zombie item) => item.OnSpawned();
    }
}
