using Vollmire.Battle.Barricade;
using Vollmire.Core;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Engine.DI;
using Vollmire.Engine.Scenes;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// Bindings of the zombie side of the battle. The composition root calls the parts in its own steps
/// (<see cref="BindMap"/>, <see cref="BindPool"/>, <see cref="BindField"/>, <see cref="BindWaves"/>); a test
/// or a bench calls <see cref="Bind"/> for all of them. Needs bound beforehand: the configs (GameConfig,
/// ZombieConfig, ObjectPoolConfig), GameClock, the host's scheduler, tweens and random streams,
/// <see cref="AnimationObjectPool"/>, <see cref="ZombieAnimationQueue.Factory"/>, the heroes' damage, the
/// barricade and the signals (see <see cref="DeclareSignals"/> for the ones declared with the zombies).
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
    /// The signals of the rest of the game that the zombie side fires or hears, for a world that runs the zombies
    /// without it (the wave table, the field benchmark, test worlds); the game declares them all at start-up.
    /// </summary>
    public static void DeclareSurroundingSignals(DiContainer container)
    {
        container.DeclareSignal<ProfileAddGoldSignal>();
        container.DeclareSignal<ZombieDiedTypeSignal>();
        container.DeclareSignal<DamageSignal>();
        container.DeclareSignal<StartNewWaveSignal>();
        container.DeclareSignal<UpdateZombiesCountSignal>();
        container.DeclareSignal<UpdateZombieObjectsCountSignal>();
        container.DeclareSignal<PauseActivateChangedSignal>();
        container.DeclareSignal<NightActiveChangedSignal>();
        container.DeclareSignal<BarricadesAnimationSignal>();
        container.DeclareSignal<LanguageChangedSignal>();
    }

    /// <summary>
    /// Binds the battlefield's map data, the zombie pools (bodies made under <paramref name="zombieContainer"/>),
    /// the field, the spawner and the wave director (initialised at order −2).
    /// </summary>
    public static void Bind(DiContainer container, MapData mapData, Transform zombieContainer)
    {
        BindMap(container, mapData);
        BindPool(container, zombieContainer);
        BindField(container);
        BindWaves(container);
    }

    public static void BindMap(DiContainer container, MapData mapData)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.BindInstance(mapData);
    }

    /// <summary>The zombie pools; the bodies are made under <paramref name="zombieContainer"/>.</summary>
    public static void BindPool(DiContainer container, Transform zombieContainer) => container.BindSingle<ZombiePool>(zombieContainer);

    /// <summary>The zombies' hit and death effects (drawn in the render pipeline's world).</summary>
    public static void BindEffects(DiContainer container) => container.BindSingle<ZombieFXPool>();

    /// <summary>The zombies on the field, with their interfaces.</summary>
    public static void BindField(DiContainer container) => container.BindSingleWithInterfaces<ZombieCollection>();

    /// <summary>The spawner and the wave director, which initialises at order −2.</summary>
    public static void BindWaves(DiContainer container)
    {
        container.BindSingleWithInterfaces<ZombieFactory>();
        container.BindSingleWithInterfaces<ZombieManager>();
        container.BindInstance<ICurrentWave>(new DirectorsWave(container));
        container.SetExecutionOrder<ZombieManager>(-2);
    }
}

/// <summary>
/// The wave director's number for the heroes. The director is built on the heroes' damage, so the heroes
/// cannot take it when they are built: they look it up here the first time they ask.
/// </summary>
internal sealed class DirectorsWave(DiContainer container) : ICurrentWave
{
    private ZombieManager? _director;

    public int WaveNumber => (_director ??= container.Resolve<ZombieManager>()).WaveNumber;
}
