using Vollmire.Engine.DI;
using Vollmire.Engine.Scenes;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// Bindings of the zombie side of the battle, for the composition root. Needs bound beforehand: the configs
/// (GameConfig, ZombieConfig, ObjectPoolConfig), GameClock, the host's scheduler, tweens and random streams,
/// <see cref="AnimationObjectPool"/>, <see cref="ZombieAnimationQueue.Factory"/> and the signals (see
/// <see cref="DeclareSignals"/> for the ones declared with the zombies).
/// </summary>
public static class ZombiesInstaller
{
    /// <summary>
    /// The signals that belong to the zombies: the body leaving the field and the wave start (the game's
    /// signal list declares them in their places; this is for containers set up without it).
    /// </summary>
    public static void DeclareSignals(DiContainer container)
    {
        container.DeclareSignal<ZombieDiedSignal>();
        container.DeclareSignal<WaveStartedSignal>();
    }

    /// <summary>
    /// Binds the battlefield's map data, the zombie pools (bodies made under <paramref name="zombieContainer"/>),
    /// the field, the spawner and the wave director (initialised at order −2).
    /// </summary>
    public static void Bind(DiContainer container, MapData mapData, Transform zombieContainer)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.BindInstance(mapData);
        container.BindSingle<ZombiePool>(zombieContainer);
        container.BindSingleWithInterfaces<ZombieCollection>();
        container.BindSingleWithInterfaces<ZombieFactory>();
        container.BindSingleWithInterfaces<ZombieManager>();
        container.SetExecutionOrder<ZombieManager>(-2);
    }
}
