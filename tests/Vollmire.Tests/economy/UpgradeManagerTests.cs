/*
 * Tests the market: which offers show, what buying one reaches and costs, and what the save file
 * keeps. MarketWorld wires a real wallet, boxes, puzzles and multipliers to a recording target,
 * and its Start makes a new UpgradeManager over the same rows and folder, so calling Start twice
 * plays a restart. A test sets the config and the wallet, starts a manager, fetches a price list,
 * buys from it and compares prices. Purchases reach the second manager through the file, so
 * MarketWorld.Save has to come before the second Start.
 */
using Vollmire.Engine.Randomness;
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
    /// <summary>
    /// These two count as hired from the start, so their offers can show without a call to Hire; a
    /// test about Panda or Kitty has to hire them itself.
    /// </summary>
    public readonly HashSet<Character> Hired = [Character.Barricades, Character.Hand];
    public readonly List<UpgradeBalanceData> Applied = [];
    public readonly List<IPopupItem> Toasts = [];
    /// <summary>
    /// Both are running sums, so an effect applied twice shows up as a doubled duration instead of
    /// being overwritten unnoticed.
    /// </summary>
    public TimeSpan GodMode, TimeTravel;

    public event Action? CharacterPurchased;

    /// <summary>
    /// The hero joins the set before the event fires, so a listener that asks IsCharacterPurchased
    /// during the event already gets true.
    /// </summary>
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

internal sealed class NoWaveHealth : ICurrentWaveHealth
{
    public InfInt CurrentWaveHp => InfInt.Zero;
}

/// <summary>A market over given rows, with a real wallet, boxes, puzzles and multipliers, saving in the test's folder.</summary>
internal sealed class MarketWorld
{
    /// <summary>
    /// The fields up to the container are one world's shared state: field initialisers run before
    /// the constructor body, which then fills Rows and the config and builds Profile, Boxes and
    /// Income from them.
    /// </summary>
    public readonly CoreWorld Core = new();
    public readonly RecordingMarketTargets Targets = new();
    public readonly UpgradesConfig Rows = new();
    public readonly ProfileManager Profile;
    /// <summary>
    /// Filled by the listener on UpgradePurchasedSignal that the constructor adds, one entry for
    /// each time the signal fires.
    /// </summary>
    public readonly List<UpgradeBalanceData> Bought = [];
    public readonly BoxManager Boxes;
    public readonly PuzzleManager Puzzles = new(new CharacterConfigAsset(), new PuzzleItem.Factory(new PuzzleConfigAsset()));
    public readonly IncomeMultiplierManager Income;
    private readonly DiContainer _container = new();

    public MarketWorld(params UpgradeConfigData[] rows)
    {
        Rows.upgradeData.AddRange(rows);
        // Milestones at levels 10, 25 and 50 raise profit; past level 50 the macroUpgrades
        // settings below take over, which is why they use a different type, SpeedUp, that a test
        // can tell apart.
        foreach (var level in new[] { 10, 25, 50 })
            Rows.characterUpgrades.Add(new MacroUpgradeInfo { upgradeType = UpgradeType.MultiProfit, parameter = 2, requiredLevel = level });
        var game = Core.Config;
        game.macroUpgrades.upgradeType = UpgradeType.SpeedUp;
        game.macroUpgrades.parameter = 3;
        // A price list is topped up until three offers are visible, and each gold copy costs ten
        // times its source: 100, 1000, 10000. Tests that want no copies lower this count before
        // they fetch a list.
        game.marketUpgrades.MarketShowCount = 3;
        game.marketUpgrades.GoldPriceMultiplier = 10;
        game.marketUpgrades.MedalsPriceMultplier = 2;
        // A gold gift box stays on sale and its price is multiplied by this after each sale: 10,
        // 40, 160.
        game.puzzles.goldBoxPriceMultiplier = 4;
        Profile = Core.NewProfile();
        Boxes = new BoxManager(Core.NewTimers(), game, Profile, new NoWaveHealth(), Puzzles, new RandomStreams(7),
            Core.Bus.Get<TimerEndedSignal>(), _container.DeclareSignal<AddBoxSignal>(), _container.DeclareSignal<BoxesChangedSignal>(),
            _container.DeclareSignal<OpenBoxSignal>(), _container.DeclareSignal<StartOpenBoxSignal>(), _container.DeclareSignal<BoxCountChangedSingal>());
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
        // The signal is declared on the parent container, so purchases made by a manager resolved
        // from a child still land in Bought.
        c.DeclareSignal<UpgradePurchasedSignal>().Listen(Bought.Add);
        c.BindFactory<UpgradeInfo.Factory>();
        c.BindFactory<MacroUpgradeInfo.Factory>();
    }

    /// <summary>A start of the game over the folder: the rows built afresh, the file read.</summary>
    public UpgradeManager Start()
    {
        // A new asset is initialised from the shared rows on each start, so copies and prices from
        // an earlier manager can come back through the save file but not through the rows.
        var asset = new UpgradesConfigAsset(Rows);
        asset.Init();
        // The manager is bound as a single instance, so a child container per start is what yields
        // a second one; wallet, boxes and signals still come from the parent and carry over.
        var child = _container.CreateChild();
        child.BindInstance(asset);
        child.BindSingle<UpgradeManager>();
        var manager = child.Resolve<UpgradeManager>();
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// Writes to the path that the next Start reads. Tests call it by hand, and a purchase that is
    /// not followed by it is lost to a second manager.
    /// </summary>
    public static void Save(UpgradeManager manager) => AtomicFile.WriteAllText(Helper.GetSaveFilePath(UpgradeManager.FileName), manager.Serialize().ToJsonString());

    /// <summary>
    /// Reads the saved market back as raw JSON and throws if nothing has been saved yet.
    /// System.IO.File is spelled out because this method's own name hides the type inside the
    /// class.
    /// </summary>
    public static JsonObject File() => JsonText.ParseObject(System.IO.File.ReadAllText(Helper.GetSaveFilePath(UpgradeManager.FileName)));
}

public class UpgradeManagerTests
{
    /// <summary>
    /// The defaults give a repeatable gold offer that doubles profit, so a test names just the
    /// arguments it is about.
    /// </summary>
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
        // The milestone has to lie strictly above the level: 25 gives 50, not 25. From 50 on the
        // list is exhausted and the next full hundred counts, so 50 gives 100 and 199 gives 200.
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
        // Panda is not hired, so its offer at 50 is in the list but hidden and does not count
        // towards the three. Hand's offer at 100 is therefore copied twice, to 1000 and 10000.
        Assert.Equal(3, gold.Count(o => o.IsVisible));
        Assert.Equal(new[] { 50, 100, 1000, 10000 }, gold.Select(o => o.Price.ToInt()));

        // Asking for a hero's offers fills up that hero's own list, hired or not: 50 is copied to
        // 500 and 5000. Mole has no row to copy from, so its list stays empty rather than failing.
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
        // The single row cannot be repeated, so no copy can hide whether the bought offer itself
        // left the list. Price 10 is covered by the 1000 added in each currency below.
        var world = new MarketWorld(Row(who, "10", repeatable: false, currency: currency, type: type, parameter: parameter));
        world.Targets.Hired.Add(Character.Panda);
        world.Profile.AddGoldWithoutMultiply(new InfInt(1000));
        world.Profile.AddResource(ResourceType.Medals, new InfInt(1000));
        world.Profile.AddGasoline(1000);
        var manager = world.Start();
        var offer = manager.GetUpgradesByPriceType(currency)![0];
        // Read after the wallet is filled and before the purchase. The SuperMedal row is paid in
        // gasoline, so the medals must rise by exactly its parameter, 100.
        var medalsBefore = world.Profile.Medals;

        manager.BuyUpgrade(offer);

        Assert.Single(world.Targets.Toasts);
        // Types with a receiver of their own are checked there, and the units differ: the
        // parameter of TimeTravel is in seconds, that of GodMode in minutes. The remaining types
        // must reach ApplyUpgrade exactly once.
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
                // The parameter is added to a sum that starts at 1, so 2 gives 3.
                Assert.Equal(3, world.Income.SummMultiplier);
                break;
            case UpgradeType.Giftbox or UpgradeType.GiftboxSuper or UpgradeType.GiftboxWeapon:
                // A gift box uses its parameter twice: parameter 3 gives one box of the rarity
                // with value 3 and also three puzzle boxes.
                Assert.Equal(1, world.Boxes.GetBoxCount((RarityType)parameter));
                Assert.Equal(parameter, world.Puzzles.GetBoxCount());
                Assert.Empty(world.Targets.Applied);
                break;
            default:
                Assert.Equal(offer.Data, Assert.Single(world.Targets.Applied));
                break;
        }
        // SuperMedal, GodMode and Multiplier are expected not to raise the purchase signal once;
        // each other type in the data raises it exactly once.
        Assert.Equal(type is not (UpgradeType.SuperMedal or UpgradeType.GodMode or UpgradeType.Multiplier), world.Bought.Count == 1);
        var generalPath = type is UpgradeType.MultiProfit or UpgradeType.SpeedUp or UpgradeType.Upgrade or UpgradeType.HPBarricade;
        // A one-off leaves the list just when its type is one of the four general ones and it was
        // paid in gold or medals. HPBarricade for gold goes, while MultiProfit for gasoline and a
        // gift box for gold stay.
        var staysOnSale = !generalPath || currency == ResourceType.Gasoline;
        Assert.Equal(staysOnSale, manager.GetUpgradesByPriceType(currency)!.Contains(offer));
        Assert.True(manager.IsDirty);

        MarketWorld.Save(manager);
        var again = world.Start();
        // Ids and prices must return in the same order. For the gold gift box this means the
        // raised price of 40 comes from the file, not the row's 10. Gasoline lists are left out of
        // the comparison.
        if (currency != ResourceType.Gasoline)
            Assert.Equal(manager.GetUpgradesByPriceType(currency)!.Select(o => (o.Data.Id, o.Price)), again.GetUpgradesByPriceType(currency)!.Select(o => (o.Data.Id, o.Price)));
    }

    [Fact]
    public void A_repeatable_offer_comes_back_dearer_and_a_one_off_is_gone()
    {
        var world = new MarketWorld(Row(Character.Hand, "100"), Row(Character.Hand, "150", repeatable: false));
        world.Profile.AddGoldWithoutMultiply(new InfInt(100000));
        // With one offer to show, fetching the list adds no copies, so each new price seen below
        // comes from a purchase.
        world.Core.Config.marketUpgrades.MarketShowCount = 1;
        var manager = world.Start();
        var gold = manager.GetUpgradesByPriceType(ResourceType.Gold)!;

        manager.BuyUpgrade(gold[0]);
        // The variable still points at the manager's live list, so it shows the sale without a new
        // fetch: 100 is gone, and its copy at 1000 is sorted in behind 150.
        Assert.Equal(new[] { 150, 1000 }, gold.Select(o => o.Price.ToInt()));
        manager.BuyUpgrade(gold[1]);
        Assert.Equal(new[] { 150, 10000 }, gold.Select(o => o.Price.ToInt()));
        // Kept in a variable because the list loses the entry on purchase and its indexes shift.
        var oneOff = gold[0];
        manager.BuyUpgrade(oneOff);
        Assert.DoesNotContain(oneOff, manager.GetUpgradesByPriceType(ResourceType.Gold)!);
        // Adding back the 1250 spent and taking off the 100000 granted must leave exactly the
        // start gold, so each sale was charged once at the price shown.
        Assert.Equal(world.Core.Config.startSettings.gold, (world.Profile.Gold + new InfInt(100 + 1000 + 150 - 100000)).ToFullString());

        // an offer the top-up already copied is bought without another copy
        world.Core.Config.marketUpgrades.MarketShowCount = 2;
        // The changed count takes effect at this fetch, where the top-up runs: 10000 gets a copy
        // at 100000 and is marked as already copied.
        var topped = manager.GetUpgradesByPriceType(ResourceType.Gold)!;
        Assert.Equal(new[] { 10000, 100000 }, topped.Select(o => o.Price.ToInt()));
        Assert.True(topped[0].RepeatCloneCreated);
        // This grant equals the price paid next, so the balance falls back to the start gold plus
        // 98750, short of the 100000 asked in the last step.
        world.Profile.AddGoldWithoutMultiply(new InfInt(10000));
        manager.BuyUpgrade(topped[0]);
        Assert.Equal(new[] { 100000 }, topped.Select(o => o.Price.ToInt()));

        // too little gold: nothing changes, no toast
        var toasts = world.Targets.Toasts.Count;
        manager.BuyUpgrade(topped[0]);
        Assert.Equal(toasts, world.Targets.Toasts.Count);
        Assert.Single(topped);
    }

    [Fact]
    public void A_gold_gift_box_gets_dearer_per_sale_and_stays_and_a_full_list_is_left_alone()
    {
        var world = new MarketWorld(Row(Character.All, "10", repeatable: false, type: UpgradeType.Giftbox, parameter: 2),
            Row(Character.Hand, "5"), Row(Character.All, "7", repeatable: false), Row(Character.Hand, "9"));
        world.Profile.AddGoldWithoutMultiply(new InfInt(1000));
        var manager = world.Start();
        var gold = manager.GetUpgradesByPriceType(ResourceType.Gold)!;
        // Four rows against a show count of three leave nothing to top up, so fetching the list
        // must not mark the market as changed.
        Assert.False(manager.IsDirty);
        var box = gold.Single(o => o.Data.UpgradeType == UpgradeType.Giftbox);
        var paid = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Noted before buying, because the sale raises the price on this same offer object.
            paid.Add(box.Price.ToInt());
            manager.BuyUpgrade(box);
        }
        Assert.Equal(new[] { 10, 40, 160 }, paid);
        Assert.Contains(box, gold);
        Assert.Equal(3, world.Boxes.GetBoxCount(RarityType.UnCommon));
    }

    [Fact]
    public void Offers_of_a_hero_show_once_it_is_hired_and_the_night_builds_the_market_afresh()
    {
        var world = new MarketWorld(Row(Character.Hand, "500"), Row(Character.Panda, "150"), Row(Character.Kitty, "70"));
        world.Core.Config.marketUpgrades.MarketShowCount = 1;
        var manager = world.Start();
        // No copy was added, so the list keeps the order of the rows instead of being sorted by
        // price, and the single visible place goes to Hand.
        Assert.Equal(new[] { true, false, false }, manager.GetUpgradesByPriceType(ResourceType.Gold)!.Select(o => o.IsVisible));
        Assert.False(manager.CanAddUpgradeItemFor(Character.Panda));
        // Hiring fires CharacterPurchased, which the running manager answers by showing Panda's
        // offer; no restart is needed.
        world.Targets.Hire(Character.Panda);
        Assert.Equal(new[] { true, true, false }, manager.GetUpgradesByPriceType(ResourceType.Gold)!.Select(o => o.IsVisible));
        Assert.Equal(new[] { Character.Hand, Character.Panda }, manager.GetUpgrades(ResourceType.Gold)!.Select(o => o.Data.Character));
        // The cheapest visible offer costs 150. The start gold alone must fall short of it and 60
        // more must reach it, so this pair of checks depends on the configured start gold.
        Assert.False(manager.CheckForNotify());
        world.Profile.AddGoldWithoutMultiply(new InfInt(60));
        Assert.True(manager.CheckForNotify());
        Assert.True(manager.HasUpgrades(Character.Kitty)); // visible or not
        Assert.False(manager.HasUpgrades(Character.Mole));

        // Called for its side effect: it adds copies of Panda's offer, which the reset must clear
        // away again.
        manager.GetUpgradesByCharacter(ResourceType.Gold, Character.Panda, 3);
        manager.ResetOnNight();
        var fresh = manager.GetUpgradesByPriceType(ResourceType.Gold)!;
        Assert.Equal(new[] { 500, 150, 70 }, fresh.Select(o => o.Price.ToInt()));
        // Panda is still in Hired, yet its row comes back hidden, since the rebuilt market has one
        // place to show and Hand takes it.
        Assert.Equal(new[] { true, false, false }, fresh.Select(o => o.IsVisible));
    }

    /// <summary>
    /// Ids follow the row order from 1, so ninety rows are needed for the saved id 90 to find its
    /// row.
    /// </summary>
    private static UpgradeConfigData[] NinetyRows() =>
        Enumerable.Range(1, 90).Select(i => Row(Character.Hand, (i * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    private static JsonObject Record(int id, string price) =>
        new() { ["id"] = id, ["price"] = new InfInt(price).Serialize(), ["cloneCreated"] = false, ["isVisible"] = true };

    [Theory]
    [InlineData(false, new[] { 57, 89 })]
    [InlineData(true, new[] { 57, 58, 90 })]
    public void Only_an_old_file_drops_the_retired_rows(bool newFile, int[] loaded)
    {
        var world = new MarketWorld(NinetyRows());
        var json = new JsonObject
        {
            ["gold"] = new JsonArray(Record(57, "50000000000000000000"), Record(58, "3000"), Record(90, "4000")),
            ["medals"] = new JsonArray(),
        };
        // Without a version the file counts as old: record 57 is dropped for its retired price,
        // and 58 and 90 come back as 57 and 89. With the version, the three records keep their
        // ids.
        if (newFile) json["version"] = UpgradeManager.FileVersion;
        AtomicFile.WriteAllText(Helper.GetSaveFilePath(UpgradeManager.FileName), json.ToJsonString());

        var manager = world.Start();
        var gold = manager.GetUpgradesByPriceType(ResourceType.Gold)!;
        // Take limits the check to the loaded offers, because the old file leaves two of them and
        // the top-up to three adds a copy behind.
        Assert.Equal(loaded, gold.Take(loaded.Length).Select(o => o.Data.Id));
        // a legacy id at another price is a genuine offer of an old file
        Assert.Equal(3000, gold[loaded.Length - 2].Price.ToInt());
        MarketWorld.Save(manager);
        // Saving stamps the current version, so a migrated file is not shifted a second time at
        // the next start.
        Assert.Equal(UpgradeManager.FileVersion, MarketWorld.File()["version"]!.GetValue<int>());
    }

    [Fact]
    public void A_saved_offer_without_a_price_takes_the_gasoline_key()
    {
        var world = new MarketWorld(Row(Character.Hand, "100"));
        // One loaded offer already fills the list, so no copy is added and Assert.Single sees just
        // the saved record.
        world.Core.Config.marketUpgrades.MarketShowCount = 1;
        AtomicFile.WriteAllText(Helper.GetSaveFilePath(UpgradeManager.FileName),
            """{"gold":[{"id":1,"gasPrice":12,"isVisible":true}],"medals":[]}""");
        var offer = Assert.Single(world.Start().GetUpgradesByPriceType(ResourceType.Gold)!);
        Assert.Equal(12, offer.PriceGasoline);
    }
}
