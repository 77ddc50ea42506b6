/*
 * Checks that a coin burst from time travel, started while payout coins are still flying, settles
 * those coins at once and adds no gold of its own.
 */
using Vollmire.Core;
using Vollmire.Economy;

namespace Vollmire.Tests.Battle.Barricade;

public class CoinBurstTests
{
    [Fact]
    public void A_time_travel_burst_over_a_payout_in_flight_lands_the_payout_coins_and_pays_nothing_itself()
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        b.OnUpdateZombieCount(20);
        // Setting the model directly is followed by firing the change signal by hand, so the bar
        // learns of the 450 that the payout must deliver.
        b.Model!.HP = new InfInt(450);
        world.Resolve<Vollmire.Battle.Barricade.BarricadesHPChangedSignal>().Fire(b.HP, b.Model.Ratio, InfInt.Zero);
        world.Run(0.5f);
        var gold = world.Profile.Gold;
        b.OnUpdateZombieCount(0);
        world.Resolve<Vollmire.Battle.Barricade.BarricadesAnimationSignal>().Fire(true);
        // Long enough for the payout to start and short enough that some coins are still in the
        // air, which the next check confirms.
        world.Run(1.3f);
        Assert.True(world.Bar.CoinsInFlight > 0);

        // The burst takes the same coin images: the payout's coins still flying land at once, with their gold.
        ((ICoinBurst)world.Bar).FlyCoins(TimeTravelWindow.CoinCount, TimeTravelWindow.CoinsFrom);
        Assert.Equal(0, world.Bar.CoinsInFlight);
        Assert.Equal(gold + new InfInt(450), world.Profile.Gold);
        Assert.Equal(TimeTravelWindow.CoinCount, world.Bar._coins.Count(c => c.ActiveSelf));
        world.Run(3f);
        Assert.Equal(0, world.Bar._coins.Count(c => c.ActiveSelf));
        Assert.Equal(gold + new InfInt(450), world.Profile.Gold);
    }
}
