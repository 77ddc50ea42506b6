using Vollmire.Data;
using Vollmire.Engine.DI;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// The heroes' side of the battle; the container builds all of it. The composition root calls the parts in
/// its own steps (<see cref="BindUpgradeDataFactory"/>, <see cref="BindHand"/>, <see cref="BindRoster"/>);
/// a test or a bench calls <see cref="Bind"/>. Needs bound: GameConfig, ObjectPoolConfig, CharacterConfigAsset,
/// GameClock, UpgradeManager, PuzzleManager, NightManager (with its interfaces), TimersManager,
/// BoosterManagerBehaviour, the physics world, the frame clock, the random streams, the host's scheduler,
/// MapData, the zombie field (<see cref="IZombieTargets"/>), the zombies at the barricade
/// (<see cref="IBarricadeZombies"/>), the effects manager and the heroes' signals (the hand's swipe and night signals among them); for the desktop pointer
/// also the input, the interface system and the camera manager.
/// </summary>
public static class HeroesInstaller
{
    /// <summary>The hand, the character collection and everything they are built from.</summary>
    public static void Bind(DiContainer container)
    {
        BindUpgradeDataFactory(container);
        BindHand(container);
        BindRoster(container);
    }

    public static void BindUpgradeDataFactory(DiContainer container) => container.BindFactory<CharacterUpgradeData.Factory>();

    /// <summary>The hand and its model; the container initialises the hand in its order.</summary>
    public static void BindHand(DiContainer container)
    {
        container.BindSingle<HandModel>();
        container.BindSingleWithInterfaces<HandController>();
    }

    /// <summary>
    /// The projectile pool, the services the units share and the character collection with its interfaces
    /// (the wave director's heroes, the game controller's roster). A pointer or a layout bound first (tests)
    /// keeps its place; otherwise the desktop mouse and the shipped layout.
    /// </summary>
    public static void BindRoster(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (!container.HasBinding<IHandInput>()) container.BindSingle<IHandInput, DesktopHandInput>();
        if (!container.HasBinding<HeroLayoutConfig>()) container.BindInstance(HeroLayoutConfig.Load(GameDataLoader.DefaultAssetsDirectory));
        container.BindSingle<CharModelServices>();
        container.BindSingle<BattleContext>();
        container.BindSingle<ProjectilePool>();
        container.BindSingle<HeroServices>();
        container.BindSingle<CharacterCollectionSignals>();
        container.BindSingleWithInterfaces<CharacterCollection>();
    }
}
