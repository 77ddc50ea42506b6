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
        container.BindSingleWithInterfaces<BoxManager>();
        container.BindSingleWithInterfaces<IncomeMultiplierManager>();
    }

    public static void BindUpgradeFactory(DiContainer container) => container.BindFactory<UpgradeInfo.Factory>();

    public static void BindIncomeFactory(DiContainer container) => container.BindFactory<IncomeTimer.Factory>();

    /// <summary>The special offers, the upgrades and the wheel of fortune.</summary>
    public static void BindGameServices(DiContainer container)
    {
        container.BindSingleWithInterfaces<SpecialOfferManager>();
        container.BindSingleWithInterfaces<UpgradeManager>();
        container.BindSingleWithInterfaces<WheelManager>();
    }
}
