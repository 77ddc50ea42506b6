using Vollmire.Core;
using Vollmire.Engine.DI;

namespace Vollmire.Economy;

/// <summary>
/// The economy for the composition root, one method per start-up step that binds some of it: the order
/// within a method is the order in which its managers initialise.
/// </summary>
public static class EconomyInstaller
{
    /// <summary>The daily bonuses, bound among the outside services (before the game clock).</summary>
    public static void BindDailyBonuses(DiContainer container) => container.BindSingleWithInterfaces<DailyBonusesManager>();

    /// <summary>The boxes and the income multiplier, bound among the outside services (after the game clock).</summary>
    public static void BindOutsideServices(DiContainer container)
    {
        container.BindSingleWithInterfaces<BoxManager>(new LateWaveHealth(container));
        container.BindSingleWithInterfaces<IncomeMultiplierManager>();
    }

    /// <summary>
    /// The wave's health, looked up when a box is first opened: the wave director is built with the heroes,
    /// whose upgrades reach the boxes, so asking for it while the boxes are built would go round in a circle.
    /// </summary>
    private sealed class LateWaveHealth(DiContainer container) : ICurrentWaveHealth
    {
        private ICurrentWaveHealth? _wave;

        public InfInt CurrentWaveHp => (_wave ??= container.Resolve<ICurrentWaveHealth>()).CurrentWaveHp;
    }

    public static void BindUpgradeFactory(DiContainer container) => container.BindFactory<UpgradeInfo.Factory>();

    public static void BindIncomeFactory(DiContainer container) => container.BindFactory<IncomeTimer.Factory>();

    /// <summary>The special offers and the upgrades.</summary>
    public static void BindGameServices(DiContainer container)
    {
        container.BindSingleWithInterfaces<SpecialOfferManager>();
        container.BindSingleWithInterfaces<UpgradeManager>();
    }
}
