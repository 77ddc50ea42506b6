using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Core.Startup;

/// <summary>
/// The special offers' reach into the wallet, boxes, boosters, airstrike, income timers, barricade and the
/// tank. Each service is looked up when a pack is first granted (the offers are built before most of them).
/// </summary>
public sealed class OfferGrants(DiContainer container) : IOfferGrants
{
    public InfInt TimeTravelGold(TimeSpan duration) => container.Resolve<GameController>().CalculateOfflineEarning(true, duration);

    public void AddResource(ResourceType type, InfInt amount) => container.Resolve<ProfileManager>().AddResource(type, amount);

    public void AddRareBox() => container.Resolve<BoxManager>().AddBox(RarityType.Rare, 1);

    public bool AddBooster(string tag, int count) => container.Resolve<BoosterManagerBehaviour>().AddBooster(tag, count);

    public void AddAirstrikes(int count) => container.Resolve<AirstrikeButton>().AddAirstrikes(count);

    public void AddIncomeTimer(OfferItemData row) => container.Resolve<IncomeMultiplierManager>().AddIncomeTimer(row);

    public void EnableTemporaryGodMode(TimeSpan duration) => container.Resolve<BarricadesController>().EnableTemporaryGodMode(duration);

    public void GrantTank() => container.Resolve<TankRun>().GrantTank();
}
