using Vollmire.Data;
using Vollmire.Tools.WaveTable;

namespace Vollmire.Tests.Data;

/// <summary>The authored market against a new player's first waves (three clicks a second).</summary>
public class MarketTableTests
{
    [Fact]
    public void A_new_player_can_buy_the_first_market_upgrade_within_ten_minutes_and_the_short_list_is_full()
    {
        var data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        var market = MarketTable.Run(data, new WaveSimulation(data).Run(40));
        Assert.Equal(UpgradesConfig.ShortListRows, market.Count);
        Assert.True(market[0].Clock is < 600, $"the first offer is affordable at {market[0].Clock} s");
        // the short list is in price order, and each offer is affordable no earlier than the one before it
        Assert.Equal(market.Select(r => r.Price).Order(), market.Select(r => r.Price));
        Assert.All(market.Zip(market.Skip(1)), p => Assert.True((p.Second.Wave ?? int.MaxValue) >= p.First.Wave));
        Assert.Contains("| 1 | ", MarketTable.Format(market), StringComparison.Ordinal);
    }
}
