using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

/// <summary>Records what the market reaches when it sells.</summary>
internal sealed class RecordingMarketTargets : IMarketTargets
{
    public readonly HashSet<Character> Hired = [Character.Barricades];
    public readonly List<UpgradeBalanceData> Applied = [];
    public readonly List<IPopupItem> Toasts = [];
    public TimeSpan GodMode, TimeTravel;

    public event Action? CharacterPurchased;

    public void Hire(Character c)
    {
        Hired.Add(c);
        CharacterPurchased?.Invoke();
    }

    public bool IsCharacterPurchased(Character character) => Hired.Contains(character);
    public void ApplyUpgrade(UpgradeBalanceData upgrade) => Applied.Add(upgrade);
    public void EnableTemporaryGodMode(TimeSpan duration) => GodMode += duration;
    public void StartTimeTravel(TimeSpan duration) => TimeTravel += duration;
    public void ShowPopup(IPopupItem popup) => Toasts.Add(popup);
}

/// <summary>A market over given rows, with a real wallet, boxes, puzzles and multipliers, saving in the test's folder.</summary>
internal sealed class MarketWorld
{
    public readonly CoreWorld Core = new();
    public readonly RecordingMarketTargets Targets = new();
    public readonly UpgradesConfig Rows = new();
    public readonly ProfileManager Profile;
    public readonly List<UpgradeBalanceData> Bought = [];
    public readonly BoxManager Boxes = new();
    public readonly PuzzleManager Puzzles = new(new CharacterConfigAsset(), new PuzzleItem.Factory(new PuzzleConfigAsset()));
    public readonly IncomeMultiplierManager Income;
    private readonly DiContainer _container = new();

    public MarketWorld(params UpgradeConfigData[] rows)
    {
        Rows.upgradeData.AddRange(rows);
        foreach (var level in new[] { 10, 25, 50 })
            Rows.characterUpgrades.Add(new MacroUpgradeInfo { upgradeType = UpgradeType.MultiProfit, parameter = 2, requiredLevel = level });
        var game = Core.Config;
        game.macroUpgrades.upgradeType = UpgradeType.SpeedUp;
        game.macroUpgrades.parameter = 3;
        game.marketUpgrades.MarketShowCount = 3;
        game.marketUpgrades.GoldPriceMultiplier = 10;
        game.marketUpgrades.MedalsPriceMultplier = 2;
        game.puzzles.goldBoxPriceMultiplier = 4;
        Profile = Core.NewProfile();
        Income = new IncomeMultiplierManager(Core.Clock);
        var c = _container;
        c.BindInstance(game);
        c.BindInstance(Profile);
        c.BindInstance<IMarketTargets>(Targets);
        c.BindInstance(Boxes);
        c.BindInstance(Puzzles);
        c.BindInstance(Income);
        c.BindInstance(GameDataLoader.LoadSheet<OfferItemsConfig>(GameDataLoader.DefaultAssetsDirectory));
        c.BindInstance(new InAppConfig { inApps = { new InappInfo { id = "gas_small", gasoline = 50 } } });
        c.DeclareSignal<UpgradePurchasedSignal>().Listen(Bought.Add);
        c.BindFactory<UpgradeInfo.Factory>();
        c.BindFactory<MacroUpgradeInfo.Factory>();
    }

    /// <summary>A start of the game over the folder: the rows built afresh, the file read.</summary>
    public UpgradeManager Start()
    {
        var asset = new UpgradesConfigAsset(Rows);
        asset.Init();
        var child = _container.CreateChild();
        child.BindInstance(asset);
        child.BindSingle<UpgradeManager>();
        var manager = child.Resolve<UpgradeManager>();
        manager.Initialize();
        return manager;
    }

    public static void Save(UpgradeManager manager) => AtomicFile.WriteAllText(Helper.GetSaveFilePath(UpgradeManager.FileName), manager.Serialize().ToJsonString());

    public static JsonObject File() => JsonText.ParseObject(System.IO.File.ReadAllText(Helper.GetSaveFilePath(UpgradeManager.FileName)));
}

public class UpgradeManagerTests
{
    private static UpgradeConfigData Row(Character c, string price, bool repeatable = true, ResourceType currency = ResourceType.Gold,
        UpgradeType type = UpgradeType.MultiProfit, int parameter = 2) =>
        new() { UpgradeType = type, Parameter = parameter, Character = c, PriceType = currency, Price = price, Repeatable = repeatable };

    [Theory]
    [InlineData(9, 10, UpgradeType.MultiProfit)]
    [InlineData(25, 50, UpgradeType.MultiProfit)]
    [InlineData(50, 100, UpgradeType.SpeedUp)]
    [InlineData(199, 200, UpgradeType.SpeedUp)]
    public void The_next_milestone_follows_the_list_then_every_hundred_levels(int level, int required, UpgradeType type)
    {
        var next = new MarketWorld().Start().GetNextMacroUpgrade(level);
        Assert.Equal(required, next.requiredLevel);
        Assert.Equal(type, next.upgradeType);
        Assert.Equal(Character.None, next.character);
    }

    [Fact]
    public void Short_lists_are_filled_with_dearer_copies()
    {
        var manager = new MarketWorld(Row(Character.Hand, "100"), Row(Character.Panda, "50"), Row(Character.Panda, "10", currency: ResourceType.Gasoline)).Start();

        var gold = manager.GetUpgradesByPriceType(ResourceType.Gold)!;
        Assert.Equal(3, gold.Count(o => o.IsVisible));
        Assert.Equal(new[] { 50, 100, 1000, 10000 }, gold.Select(o => o.Price.ToInt()));

        var panda = manager.GetUpgradesByCharacter(ResourceType.Gold, Character.Panda, 3);
        Assert.Equal(new[] { 50, 500, 5000 }, panda.Select(o => o.Price.ToInt()));
        Assert.Empty(manager.GetUpgradesByCharacter(ResourceType.Gold, Character.Mole, 3));
        Assert.Equal(10, manager.GetUpgradesByPriceType(ResourceType.Gasoline)![0].PriceGasoline);
    }

    /// <summary>Each type of the market bought once from a fresh market, what it reached, and that the file keeps the result.</summary>
    [Theory]
    [InlineData(UpgradeType.MultiProfit, Character.Hand, ResourceType.Gold, 2)]
    [InlineData(UpgradeType.SpeedUp, Character.Panda, ResourceType.Gold, 2)]
    [InlineData(UpgradeType.Upgrade, Character.All, ResourceType.Medals, 10)]
    [InlineData(UpgradeType.HPBarricade, Character.Barricades, ResourceType.Gold, 2)]
    [InlineData(UpgradeType.MultiProfit, Character.All, ResourceType.Gasoline, 2)]
    [InlineData(UpgradeType.SuperMedal, Character.All, ResourceType.Gasoline, 100)]
    [InlineData(UpgradeType.TimeTravel, Character.All, ResourceType.Gasoline, 14400)]
    [InlineData(UpgradeType.GodMode, Character.Barricades, ResourceType.Gasoline, 30)]
    [InlineData(UpgradeType.Multiplier, Character.All, ResourceType.Gasoline, 2)]
    [InlineData(UpgradeType.Giftbox, Character.All, ResourceType.Gold, 1)]
    [InlineData(UpgradeType.GiftboxSuper, Character.All, ResourceType.Gasoline, 3)]
    [InlineData(UpgradeType.GiftboxWeapon, Character.All, ResourceType.Gasoline, 2)]
    public void Each_type_applies_its_effect_once_and_the_file_keeps_the_market(UpgradeType type, Character who, ResourceType currency, int parameter)
    {
        var world = new MarketWorld(Row(who, "10", repeatable: false, currency: currency, type: type, parameter: parameter));
        world.Targets.Hired.Add(Character.Panda);
        world.Profile.AddGoldWithoutMultiply(new InfInt(1000));
        world.Profile.AddResource(ResourceType.Medals, new InfInt(1000));
        world.Profile.AddGasoline(1000);
        var manager = world.Start();
        var offer = manager.GetUpgradesByPriceType(currency)![0];
        var medalsBefore = world.Profile.Medals;

        manager.BuyUpgrade(offer);

        Assert.Single(world.Targets.Toasts);
        switch (type)
        {
            case UpgradeType.SuperMedal:
                Assert.Equal(medalsBefore + new InfInt(100), world.Profile.Medals);
                break;
            case UpgradeType.TimeTravel:
                Assert.Equal(TimeSpan.FromSeconds(14400), world.Targets.TimeTravel);
                break;
            case UpgradeType.GodMode:
                Assert.Equal(TimeSpan.FromMinutes(30), world.Targets.GodMode);
                break;
            case UpgradeType.Multiplier:
                Assert.Equal(3, world.Income.SummMultiplier);
                break;
            case UpgradeType.Giftbox or UpgradeType.GiftboxSuper or UpgradeType.GiftboxWeapon:
                Assert.Equal(1, world.Boxes.GetBoxCount((RarityType)parameter));
                Assert.Equal(parameter, world.Puzzles.GetBoxCount());
                Assert.Empty(world.Targets.Applied);
                break;
            default:
                Assert.Equal(offer.Data, Assert.Single(world.Targets.Applied));
                break;
        }
        Assert.Equal(type is not (UpgradeType.SuperMedal or UpgradeType.GodMode or UpgradeType.Multiplier), world.Bought.Count == 1);
        var generalPath = type is UpgradeType.MultiProfit or UpgradeType.SpeedUp or UpgradeType.Upgrade or UpgradeType.HPBarricade;
        var staysOnSale = !generalPath || currency == ResourceType.Gasoline;
        Assert.Equal(staysOnSale, manager.GetUpgradesByPriceType(currency)!.Contains(offer));
        Assert.True(manager.IsDirty);

        MarketWorld.Save(manager);
        var again = world.Start();
        if (currency != ResourceType.Gasoline)
            Assert.Equal(manager.GetUpgradesByPriceType(currency)!.Select(o => (o.Data.Id, o.Price)), again.GetUpgradesByPriceType(currency)!.Select(o => (o.Data.Id, o.Price)));
    }
}
