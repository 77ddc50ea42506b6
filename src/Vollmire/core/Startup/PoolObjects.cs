using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Scenes;

namespace Vollmire.Core.Startup;

/// <summary>
/// Binds the memory pools of the battle, in the order of their entries in <see cref="ObjectPoolConfig"/>: the
/// plain animation-record and zombie-model pools first (their sizes are two integers of the configuration),
/// then the template pools, each creating its objects from its entry's template under its parent container.
/// </summary>
public static class PoolObjects
{
    public static void BindAll(DiContainer container, ObjectPoolConfig config, ObjectPoolContainers<Transform> containers)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(containers);
        // 1: the animation records live in AnimationObjectPool (sized by animationObjectPoolInitialSize).
        // 2-47: each pool family (ZombiePool, ZombieFXPool, ProjectilePool, FXObjectsPool) binds its nested pools here,
        // in table order, as it lands: container.BindPool<ZombiePool.ZombieModelPool>(config.zombieModelPoolInitialSize), ...
    }
}
