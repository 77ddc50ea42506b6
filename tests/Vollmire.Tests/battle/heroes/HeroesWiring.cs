using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Signals;
using Vollmire.Goals;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Tests.Battle.Heroes;

/// <summary>The zombies at the barricade when a test has no barricade: never any.</summary>
public sealed class NoBarricadeZombies : IBarricadeZombies
{
    public int Count => 0;

    public IZombieTarget? GetZombie(List<IZombieTarget> zombiesInArea) => null;
}

/// <summary>
/// The game's heroes installer over a test container: what the test did not bind itself is bound here,
/// real where it is cheap (the timers, the puzzles, the heroes' signals), a stand-in where the test has
/// no such part (no barricade, an effects manager off screen, an empty battlefield map).
/// </summary>
public static class HeroesWiring
{
    public static void Install(DiContainer c, IHandInput input)
    {
        c.EnsureSignal<CharacterPurchasedSignal>();
        c.EnsureSignal<CharacterUpgradedSignal>();
        c.EnsureSignal<CharacterUpgradedStarsSignal>();
        c.EnsureSignal<WeaponChangedSignal>();
        c.EnsureSignal<PauseActivateChangedSignal>();
        c.EnsureSignal<PuzzleUpgradedSignal>();
        c.EnsureSignal<TimerStartedSignal>();
        c.EnsureSignal<TimerEndedSignal>();
        c.EnsureSignal<BoosterActivatedSignal>();
        c.EnsureSignal<BoosterDeactivatedSignal>();
        c.EnsureSignal<RewardedAdFinishedSignal>();
        c.EnsureSignal<SwipeSignal>();
        c.EnsureSignal<SwipeTimeSignal>();
        c.EnsureSignal<NightActiveChangedSignal>();
        c.EnsureSignal<ZombieDiedSignal>();
        c.EnsureSignal<WaveStartedSignal>();
        c.EnsureSignal<BoxCountChangedSingal>();
        c.EnsureSignal<GetPuzzleSignal>();
        if (!c.HasBinding<ObjectPoolConfig>()) c.BindInstance(new ObjectPoolConfig());
        if (!c.HasBinding<MapData>()) c.BindInstance(new MapData());
        if (!c.HasBinding<IBarricadeZombies>()) c.BindInstance<IBarricadeZombies>(new NoBarricadeZombies());
        if (!c.HasBinding<FXObjectsPool>()) c.BindInstance(new FXObjectsPool(new ObjectPoolConfig(), _ => null));
        if (!c.HasBinding<ICurrentWave>()) c.BindInstance<ICurrentWave>(new TestWave());
        if (!c.HasBinding<ICombatSounds>()) c.BindInstance<ICombatSounds>(new RecordedCombatSounds());
        if (!c.HasBinding<BoosterManagerBehaviour>()) c.BindInstance(new BoosterManagerBehaviour());
        if (!c.HasBinding<TimersManager>())
        {
            c.BindFactory<TimerObject.Factory>();
            c.BindInstance(new TasksConfig(), withInterfaces: true);
            c.BindInstance(new WheelConfig(), withInterfaces: true);
            c.BindSingle<TimersManager>();
        }
        if (!c.HasBinding<PuzzleManager>())
        {
            if (!c.HasBinding<PuzzleConfigAsset>()) c.BindInstance(new PuzzleConfigAsset());
            if (!c.HasBinding<BuildConfig>()) c.BindInstance(new BuildConfig());
            if (!c.HasBinding<AnalyticsManager>()) c.BindSingleWithInterfaces<AnalyticsManager>();
            if (!c.HasBinding<Vollmire.Debug.CheatManager>()) c.BindInstance(new Vollmire.Debug.CheatManager(), withInterfaces: true);
            c.BindFactory<PuzzleItem.Factory>();
            c.BindSingle<PuzzleManager>();
        }
        c.BindInstance(input);
        HeroesInstaller.Bind(c);
    }
}
