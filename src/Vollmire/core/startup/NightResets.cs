/*
 * Passes what the night asks for to services looked up in the container on each call, so nothing
 * but the container need exist when this is built. ResetDay leaves the waves alone: they restart
 * only through RestartWaves, and no method here calls SaveNow for the caller.
 */
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Core.Startup;

/// <summary>Joins the night to the subsystems it resets, in the order the day's run is taken apart.</summary>
public sealed class NightResets : INightResets
{
    private readonly DiContainer _container;

    public NightResets(DiContainer container) => _container = container;

    public void ResetDay()
    {
        _container.Resolve<ZombieCollection>().ResetOnNight();
        _container.Resolve<ProfileManager>().ResetOnNight();
        _container.Resolve<CharacterCollection>().ResetOnNight();
        _container.Resolve<MainUIController>().ResetOnNight();
        _container.Resolve<UpgradeManager>().ResetOnNight();
        _container.Resolve<BarricadesController>().ResetOnNight();
        _container.Resolve<MapData>().ResetOnNight();
    }

    public void AddGiftBoxes(int count) => _container.Resolve<PuzzleManager>().AddBox(UpgradeType.Giftbox, count);

    public void RestartWaves() => _container.Resolve<ZombieManager>().ResetOnNight();

    public void GiveRewards(RarityType rarity)
    {
        _container.Resolve<BoxManager>().AddBox(rarity, 1);
        // The enum's number is the medal count: a rarity whose value is 2 pays 2 medals along with
        // its single box.
        _container.Resolve<ProfileManager>().AddMedals(new InfInt((int)rarity));
    }

    public InfInt HeroHirePrice(int index)
    {
        var heroes = _container.Resolve<CharacterCollection>().CharactersList;
        // An index at or past the end gives zero: with 5 heroes, index 5 does. Only the upper
        // bound is tested, so callers must not pass a negative index.
        return index < heroes.Count ? heroes[index].HireSoftPrice : InfInt.Zero;
    }

    public void SaveNow() => _container.Resolve<SaveManager>().Save();
}
