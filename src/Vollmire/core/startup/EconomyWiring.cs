using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Data;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;

namespace Vollmire.Core.Startup;

/// <summary>What ties the economy to the battle above it, for the composition root.</summary>
internal static class EconomyWiring
{
    /// <summary>
    /// The puzzle collection's wave events follow the wave director's wave starts, and every hire or puzzle level
    /// lets the weapons in play bring new zombie types.
    /// </summary>
    public static void BindWaveEvents(DiContainer container)
    {
        var puzzles = new Lazy<PuzzleManager>(container.Resolve<PuzzleManager>);
        container.Resolve<WaveStartedSignal>().Listen((_, waveNumber, _, _) => puzzles.Value.OnWaveStarted(waveNumber));
        var zombies = new Lazy<ZombieTypes>(() => new ZombieTypes(container.Resolve<ZombieManager>()));
        var heroes = new Lazy<CharacterCollection>(container.Resolve<CharacterCollection>);
        void Check() => puzzles.Value.CheckForNewOtherMainZombieTypeUnlock(container.Resolve<ZombieConfig>(), zombies.Value, heroes.Value.IsCharacterPurchased);
        container.Resolve<CharacterPurchasedSignal>().Listen((_, _) => Check());
        container.Resolve<PuzzleUpgradedSignal>().Listen(Check);
    }

    /// <summary>
    /// The boxes pay by the current wave's health. The wave director is built after the boxes (the units it
    /// needs are built with the market, which sells boxes), so it is looked up when a box first opens.
    /// </summary>
    public static void BindWaveHealth(DiContainer container) =>
        container.BindInstance<Economy.ICurrentWaveHealth>(new WaveHealth(new Lazy<ZombieManager>(container.Resolve<ZombieManager>)));

    private sealed class WaveHealth(Lazy<ZombieManager> zombies) : Economy.ICurrentWaveHealth
    {
        public InfInt CurrentWaveHp => zombies.Value.CurrentWaveHp;
    }

    private sealed class ZombieTypes(ZombieManager zombies) : IZombieTypeUnlocks
    {
        public bool AlreadyHaveThisOtherMainZombieType(ZombieType type) => zombies.AlreadyHaveThisOtherMainZombieType(type);

        public void AddOtherMainZombieType(ZombieType type) => zombies.AddOtherMainZombieType(type);
    }
}
