using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Engine.DI;
using Vollmire.Support;

namespace Vollmire.Core.Startup;

/// <summary>
/// The drone's reach into the barricade, the heroes and the income. The level-up reward of the character
/// collection is for the hero the drone window drew.
/// </summary>
public sealed class DroneField : IDroneField
{
    private readonly DiContainer _container;

    public DroneField(DiContainer container)
    {
        _container = container;
        container.Resolve<CharacterCollection>().DroneCharacter = () => LevelUpHero;
    }

    private BarricadesController Barricade => _container.Resolve<BarricadesController>();

    public float BarricadeRatio => InfInt.Compare(Barricade.HP, Barricade.HPMax);

    public InfInt BarricadeMaxHp => Barricade.HPMax;

    public InfInt IncomeOf(TimeSpan span) => _container.Resolve<GameController>().CalculateOfflineEarning(true, span);

    public void HiredHeroes(List<Character> into)
    {
        into.Clear();
        foreach (var hero in _container.Resolve<CharacterCollection>().CharactersList)
            if (hero.IsPurchased()) into.Add(hero.Character);
    }

    public Character LevelUpHero { get; set; } = Character.None;
}
