using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Files;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

public class UpgradeManagerTests
{
    /// <summary>Each test saves into a data folder of its own.</summary>
    public UpgradeManagerTests() => OwnDataFolder.Ensure();

    private static UpgradeManager NewManager(params UpgradeConfigData[] rows)
    {
        AtomicFile.Delete(Helper.GetSaveFilePath(UpgradeManager.FileName));
        var config = new UpgradesConfig();
        config.upgradeData.AddRange(rows);
        foreach (var level in new[] { 10, 25, 50 })
            config.characterUpgrades.Add(new MacroUpgradeInfo { upgradeType = UpgradeType.MultiProfit, parameter = 2, requiredLevel = level });
        var asset = new UpgradesConfigAsset(config);
        asset.Init();
        var game = new GameConfig();
        game.macroUpgrades.upgradeType = UpgradeType.SpeedUp;
        game.macroUpgrades.parameter = 3;
        game.marketUpgrades.MarketShowCount = 3;
        game.marketUpgrades.GoldPriceMultiplier = 10;
        game.marketUpgrades.MedalsPriceMultplier = 2;
        return new UpgradeManager(asset, game);
    }

    private static UpgradeConfigData Row(Character c, string price, bool repeatable = true, ResourceType currency = ResourceType.Gold) =>
        new() { UpgradeType = UpgradeType.MultiProfit, Parameter = 2, Character = c, PriceType = currency, Price = price, Repeatable = repeatable };

    [Theory]
    [InlineData(9, 10, UpgradeType.MultiProfit)]
    [InlineData(25, 50, UpgradeType.MultiProfit)]
    [InlineData(50, 100, UpgradeType.SpeedUp)]
    [InlineData(199, 200, UpgradeType.SpeedUp)]
    public void The_next_milestone_follows_the_list_then_every_hundred_levels(int level, int required, UpgradeType type)
    {
        var next = NewManager().GetNextMacroUpgrade(level);
        Assert.Equal(required, next.requiredLevel);
        Assert.Equal(type, next.upgradeType);
        Assert.Equal(Character.None, next.character);
    }

    [Fact]
    public void Short_lists_are_filled_with_dearer_copies()
    {
        var manager = NewManager(Row(Character.Hand, "100"), Row(Character.Panda, "50"), Row(Character.Panda, "10", currency: ResourceType.Gasoline));

        var gold = manager.GetUpgradesByPriceType(ResourceType.Gold)!;
        Assert.Equal(3, gold.Count(o => o.IsVisible));
        Assert.Equal(new[] { 50, 100, 1000, 10000 }, gold.Select(o => o.Price.ToInt()));

        var panda = manager.GetUpgradesByCharacter(ResourceType.Gold, Character.Panda, 3);
        Assert.Equal(new[] { 50, 500, 5000 }, panda.Select(o => o.Price.ToInt()));
        Assert.Empty(manager.GetUpgradesByCharacter(ResourceType.Gold, Character.Mole, 3));
        Assert.Equal(10, manager.GetUpgradesByPriceType(ResourceType.Gasoline)![0].PriceGasoline);
    }
}
