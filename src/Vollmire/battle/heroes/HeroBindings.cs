using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Input;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// Builds the heroes' side of the battle from the scene container, once the container holds the game's
/// services and the zombie field: the projectile pool, the hand and the character collection, each bound
/// as an instance (the collection with its interfaces, so the game controller finds it as its roster).
/// </summary>
public static class HeroBindings
{
    /// <param name="zombies">The zombie field; the bound <see cref="Zombies.ZombieCollection"/> when not given.</param>
    /// <param name="barricade">The zombies at the barricade; the bound one when not given.</param>
    /// <param name="input">The pointer; the desktop mouse over the active camera when not given.</param>
    /// <param name="layout">Where the units stand and what they reach; the shipped layout when not given.</param>
    public static CharacterCollection Install(DiContainer container, IZombieTargets? zombies = null, IBarricadeZombies? barricade = null,
        IHandInput? input = null, HeroLayoutConfig? layout = null)
    {
        zombies ??= container.Resolve<Zombies.ZombieCollection>();
        barricade ??= container.TryResolve<IBarricadeZombies>();
        var gameConfig = container.Resolve<GameConfig>();
        var night = container.Resolve<NightManager>();
        var models = new CharModelServices(container.Resolve<GameClock>(), container.Resolve<CharacterConfigAsset>(),
            container.Resolve<UpgradeManager>(), night, container.TryResolve<PuzzleManager>());
        var battle = new BattleContext(container.Resolve<IPhysicsWorld>(), container.Resolve<IFrameClock>(), zombies,
            container.TryResolve<RandomStreams>()?.Battle ?? new Xoshiro256(1));
        var pool = new ProjectilePool(battle, gameConfig, container.TryResolve<ObjectPoolConfig>());
        var services = new HeroServices(models, battle, pool, gameConfig, container.TryResolve<BoosterManagerBehaviour>())
        {
            Barricade = barricade,
            PlayRicochet = (character, point) =>
            {
                if (container.TryResolve<Shell.FXManager>()?.GetRicochet(character) is not { } ricochet) return;
                ricochet.UpdateInfo(point, character);
                ricochet.Fire();
            },
        };

        if (input is null)
        {
            var ui = container.TryResolve<UISystem>();
            var cameras = container.TryResolve<CameraManager>();
            input = new DesktopHandInput(container.Resolve<IInput>(), () => ui?.IsPointerOverUI() == true,
                () => CameraManager.Active?.Camera ?? cameras?._cameras.FirstOrDefault()?.Camera);
        }
        var timers = container.TryResolve<TimersManager>();
        var hand = new HandController(services, input, new HandModel(models, gameConfig, timers), night, timers,
            TrySignal<SwipeSignal>(container), TrySignal<SwipeTimeSignal>(container), TrySignal<NightActiveChangedSignal>(container));
        hand.Initialize();

        var signals = new CharacterCollectionSignals
        {
            Purchased = TrySignal<CharacterPurchasedSignal>(container),
            Upgraded = TrySignal<CharacterUpgradedSignal>(container),
            UpgradedStars = TrySignal<CharacterUpgradedStarsSignal>(container),
            WeaponChanged = TrySignal<WeaponChangedSignal>(container),
            PauseChanged = TrySignal<PauseActivateChangedSignal>(container),
            PuzzleUpgraded = TrySignal<PuzzleUpgradedSignal>(container),
            TimerStarted = TrySignal<TimerStartedSignal>(container),
            TimerEnded = TrySignal<TimerEndedSignal>(container),
            BoosterActivated = TrySignal<BoosterActivatedSignal>(container),
            BoosterDeactivated = TrySignal<BoosterDeactivatedSignal>(container),
            RewardedAdFinished = TrySignal<RewardedAdFinishedSignal>(container),
        };
        var collection = new CharacterCollection(services, hand, signals: signals, timersManager: timers, nightManager: night);
        if (container.TryResolve<MainThreadScheduler>() is { } scheduler) collection.NextFrame = action => scheduler.NextFrame(action);
        if (container.TryResolve<Zombies.ZombieDiedSignal>() is { } died) died.Listen((zombie, _) => collection.OnZombieDied(zombie));
        if (container.TryResolve<Zombies.MapData>() is { } map)
        {
            pool.ExplosionPoints = map.ExplosionPoints.Select(t => t.Position).ToArray();
            if (map.MoleRocketPoint is { } rocket) pool.MoleRocketPoint = rocket.Position;
        }
        (layout ?? HeroLayoutConfig.Load(GameDataLoader.DefaultAssetsDirectory)).Apply(collection, battle.World, zombies);

        container.BindInstance(services);
        container.BindInstance(pool);
        container.BindInstance(hand);
        container.BindInstance(collection, withInterfaces: true);
        return collection;
    }

    private static T? TrySignal<T>(DiContainer container) where T : class => container.TryResolve<T>();
}
