/*
 * Buys from the shop, the special offer window and the main screen's button with injected clicks,
 * and checks how rows are sorted by what the player can afford. Each test starts a game of its own
 * in a temporary save folder, runs frames until the windows settle, and reads the results from the
 * managers as well as from the views. A store purchase takes two clicks: one on the buy button,
 * then one in the confirm window, which is what grants the goods. AssertOrder is repeated after
 * each change of gasoline or offers, because both can reorder the list.
 */
using System.Globalization;
using Vollmire.Core;
using Vollmire.Economy;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

/// <summary>
/// The shop and the special offer in the running game, used with the mouse: the rows' order and prices, a
/// gasoline pack and the starter pack bought through the desktop store's dialog, and the main screen's button.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class ShopInTheGameTests
{
    /// <summary>
    /// Finds the element by its UI path and fails with that path if it isn't on screen. The 30
    /// frames afterwards give the click time to be handled and a window time to open or close
    /// before the caller looks.
    /// </summary>
    private static void Click(StartupWorld world, string name)
    {
        var at = world.Resolve<UISystem>().FindOnScreen(name);
        Assert.True(at is not null, $"{name} is not on screen");
        world.Host.Input.InjectClick(at.Value);
        world.RunFrames(30);
    }

    /// <summary>Products first in catalogue order, then the catalogue's affordable rows, then the rest, each in list order.</summary>
    private static void AssertOrder(UpgradesWindow shop, ProfileManager profile, UpgradeManager market)
    {
        var shown = shop.ShownRows().ToList();
        var products = shown.OfType<InAppView>().ToList();
        Assert.Equal(market.GetInapps().Select(p => p.id), products.Select(p => p.ProductId));
        // The special offer's row, when there is one, stands above the products, so it is skipped
        // before the products are compared as one unbroken block.
        Assert.Equal(products, shown.Skip(shop.HasSpecialOffer ? 1 : 0).Take(products.Count));
        var catalogue = shown.OfType<MarketOfferRow>().ToList();
        var gasoline = market.GetUpgradesByPriceType(ResourceType.Gasoline)!;
        var affordable = gasoline.Where(o => profile.CanSpendResource(ResourceType.Gasoline, o.Price, o.PriceGasoline)).ToList();
        // These two guards keep the order check from passing emptily: the balance must afford some
        // rows but not all of them. A caller has to set the gasoline accordingly.
        Assert.NotEmpty(affordable);
        Assert.NotEqual(gasoline.Count, affordable.Count);
        // Except keeps the order of the list it filters, so this is the affordable rows followed
        // by the others, each group in market order.
        Assert.Equal(affordable.Concat(gasoline.Except(affordable)), catalogue.Select(r => r.Offer));
        Assert.Equal(catalogue.Select(r => r.Offer!.PriceGasoline.ToString(CultureInfo.InvariantCulture)), catalogue.Select(r => r._price.Text));
        Assert.All(catalogue, r => Assert.Equal(affordable.Contains(r.Offer!), r.Interactable));
    }

    [Fact]
    public void The_shops_rows_go_affordable_first_and_a_pack_and_the_starter_pack_are_bought_by_mouse()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        world.RunFrames(60);
        var profile = world.Resolve<ProfileManager>();
        var market = world.Resolve<UpgradeManager>();
        var windows = world.Resolve<WindowsManager>();
        var payments = world.Resolve<PaymentManager>();
        // Adding the difference brings the balance to exactly 40 whatever a new game starts with,
        // and the totals below rest on that.
        profile.AddGasoline(40 - profile.Gasoline);
        windows.ShowWindow<UpgradesWindow>(null, true);
        world.RunFrames(40);
        var shop = windows.GetWindow<UpgradesWindow>()!;
        Assert.False(shop.HasSpecialOffer);
        Assert.Equal(["$0.99", "$2.99", "$5.99", "$12.99"], shop.Products.Select(p => p.PriceText));
        AssertOrder(shop, profile, market);

        // The first pack, bought and confirmed: its gasoline once, the record, and the rows sorted again.
        Click(world, "UpgradesWindow/ProductRow/Buy");
        Assert.True(windows.IsWindowOpened<PurchaseConfirmWindow>());
        Click(world, "PurchaseConfirmWindow/Buy");
        // The pack grants 80: 40 + 80 = 120.
        Assert.Equal(120, profile.Gasoline);
        Assert.Equal(1, payments.Record.Count);
        // The shop stayed open throughout, so this proves that the rows are sorted again without
        // reopening the window.
        AssertOrder(shop, profile, market);

        // A cancelled purchase grants nothing.
        Click(world, "UpgradesWindow/ProductRow/Buy");
        Click(world, "PurchaseConfirmWindow/Cancel");
        Assert.Equal(120, profile.Gasoline);
        Assert.Equal(1, payments.Record.Count);

        // The starter pack starts: the main screen's button shows it and counts down; the shop's row sells it.
        var offers = world.Resolve<SpecialOfferManager>();
        windows.HideWindow<UpgradesWindow>();
        world.RunFrames(40);
        offers.StartSpecialOffer(offers.Rows.First(r => r.Id == "StarterPack"));
        world.RunFrames(5);
        var button = world.Resolve<MainUIController>().Find("SpecialOfferButton") as SpecialOfferButton;
        Assert.NotNull(button);
        Assert.True(button.IsShown);
        // A few frames have passed since the start, so the timer may still read the full day or
        // may already have dropped below it.
        Assert.Matches(@"^(24:00:00|23:59:\d\d)$", button.TimerText);
        Click(world, "SpecialOfferButton");
        Assert.True(windows.IsWindowOpened<SpecialOfferWindow>());
        windows.ShowWindow<UpgradesWindow>(null, true);
        world.RunFrames(40);
        Assert.True(shop.HasSpecialOffer);
        Assert.Same(shop.OfferRow, shop.ShownRows().First());
        Assert.Equal("$1.99", shop.OfferRow._priceText.Text);
        AssertOrder(shop, profile, market);

        Click(world, "UpgradesWindow/SpecialOfferRow/Buy");
        Assert.True(windows.IsWindowOpened<PurchaseConfirmWindow>());
        Click(world, "PurchaseConfirmWindow/Buy");
        // The starter pack adds 200 to the 120 left by the first pack. The message prints the
        // purchase's state, so a failure shows which step stopped.
        Assert.True(320 == profile.Gasoline, $"gasoline {profile.Gasoline}, record {payments.Record.Count}, active {offers.IsActiveSpecialOffer("StarterPack")}, confirm {windows.IsWindowOpened<PurchaseConfirmWindow>()}");
        Assert.False(offers.IsActiveSpecialOffer("StarterPack"));
        Assert.NotEqual(DateTime.MinValue, offers.GetFinishedTime("StarterPack"));
        Assert.Equal(2, payments.Record.Count);
        // One purchase must clear the offer everywhere: in the manager, in the shop's row and on
        // the main screen's button.
        Assert.False(shop.HasSpecialOffer);
        Assert.False(shop.OfferRow.ActiveSelf);
        Assert.False(button.IsShown);
    }

    [Fact]
    public void The_offer_button_ends_an_offer_whose_time_ran_out_and_the_upgrades_badge_follows_the_gold()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        world.RunFrames(60);
        var offers = world.Resolve<SpecialOfferManager>();
        var hud = world.Resolve<MainUIController>();
        var button = (SpecialOfferButton)hud.Find("SpecialOfferButton")!;
        var badge = (UpgradesButton)hud.Find("UpgradesBadge")!;
        var profile = world.Resolve<ProfileManager>();
        var market = world.Resolve<UpgradeManager>();
        Assert.False(button.IsShown);

        offers.StartSpecialOffer(offers.Rows.First(r => r.Id == "StarterPack"));
        world.RunFrames(2);
        Assert.True(button.IsShown);
        // The jump is exactly the offer's full day, so the offer has to end at the limit itself
        // and not only past it. The test makes no call to end it; the two frames after the jump
        // must do so.
        world.Wall.JumpUtc(TimeSpan.FromHours(24));
        world.RunFrames(2);
        Assert.False(button.IsShown);
        Assert.False(offers.IsActiveSpecialOffer("StarterPack"));

        // Another General offer bought from its window: the window hides at once, the store asks, the offer ends.
        world.Resolve<WindowsManager>().CloseAllWindows(); // whatever the start showed
        world.RunFrames(40);
        offers.StartSpecialOffer(offers.Rows.First(r => r.Id == "HarvestMoon"));
        world.RunFrames(2);
        Assert.True(button.IsShown, "button hidden");
        Assert.Equal("HarvestMoon", button.Offer?.Id);
        Click(world, "SpecialOfferButton");
        world.RunFrames(60);
        Assert.True(world.Resolve<WindowsManager>().IsWindowOpened<SpecialOfferWindow>(), "window not opened"); // the window waits behind the pause screen first
        var windows = world.Resolve<WindowsManager>();
        var window = windows.GetWindow<SpecialOfferWindow>()!;
        Assert.Equal("HarvestMoon", window.OfferId);
        Assert.Equal("Buy for $7.99", window.BuyText);
        Assert.Equal(3, window.ItemTexts.Count());
        Click(world, "SpecialOfferWindow/Buy");
        // The offer's own window is already gone while the purchase still waits for its
        // confirmation, and the offer ends only after the next click.
        Assert.False(windows.IsWindowOpened<SpecialOfferWindow>());
        Click(world, "PurchaseConfirmWindow/Buy");
        Assert.False(offers.IsActiveSpecialOffer("HarvestMoon"));
        Assert.Equal(1, world.Resolve<PaymentManager>().Record.Count);
        Assert.False(button.IsShown);

        Assert.Equal(market.CheckForNotify(), badge.IsBadgeShown);
        var first = market.GetUpgradesByPriceType(ResourceType.Gold)!.First(o => o.IsVisible);
        // Adding the whole price is enough whatever gold is already there, so at least this offer
        // becomes affordable and the badge must light.
        profile.AddGoldWithoutMultiply(first.Price);
        world.RunFrames(2);
        Assert.True(badge.IsBadgeShown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_short_panels_affordable_rows_come_first_in_list_order_as_the_gold_rises(int affordableOffers)
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        world.RunFrames(60);
        var profile = world.Resolve<ProfileManager>();
        var market = world.Resolve<UpgradeManager>();
        var windows = world.Resolve<WindowsManager>();
        windows.ShowWindow<UpgradesPanel>(null, true);
        world.RunFrames(40);
        var panel = windows.GetWindow<UpgradesPanel>()!;
        // enough gold for the cheapest few of the shown offers, wherever they stand in the list
        var shown = panel.Rows.Where(r => r.ActiveSelf).Select(r => r.Offer!).ToList();
        // The gold equals the n-th lowest price: for 3 it is prices[2], which affords the three
        // cheapest offers. Sorting the prices separately leaves the shown list in its own order.
        var prices = shown.Select(o => o.Price).Order().ToList();
        var gold = affordableOffers == 0 ? InfInt.Zero : prices[affordableOffers - 1];
        // The balance is emptied first, so that it ends at exactly the chosen amount.
        profile.SpendResource(ResourceType.Gold, profile.Gold);
        if (gold > InfInt.Zero) profile.AddGoldWithoutMultiply(gold);
        panel.UpdateScroll();
        world.RunFrames(2);

        // The sibling index gives the order on screen. The row array stays as it was and serves
        // below as the reference order.
        var order = panel.Rows.Where(r => r.ActiveSelf).OrderBy(r => r.SiblingIndex).ToList();
        var affordable = order.Where(r => profile.CanSpendResource(ResourceType.Gold, r.Offer!.Price)).ToList();
        Assert.Equal(affordable, order.Take(affordable.Count));
        Assert.All(order, r => Assert.Equal(affordable.Contains(r), r.Interactable));
        // Offers with equal prices can make more rows affordable than asked for, hence "at least"
        // and not "equal".
        Assert.True(affordable.Count >= affordableOffers);
        // among themselves, both groups keep the row array's order
        var arrayOrder = panel.Rows.ToList();
        // Sorting by array index must change nothing, which shows that the sort is stable within
        // the affordable group. The next line asks the same of the rest.
        Assert.Equal(affordable.OrderBy(arrayOrder.IndexOf), affordable);
        Assert.Equal(order.Skip(affordable.Count).OrderBy(arrayOrder.IndexOf), order.Skip(affordable.Count));
        Assert.Equal(market.CheckForNotify(), affordable.Count > 0);

        // rows whose affordability does not follow the list (every other one) move up in their own order
        for (var i = 0; i < shown.Count; i++)
            panel.Rows[i].UpdateInfo(shown[i], default, "", affordable: i % 2 == 1);
        // Sort is called directly and no frame runs before the check, so a refresh from the real
        // balance can't overwrite the forced flags. With four rows, 1 and 3 are marked affordable
        // and the expected order is 1, 3, 0, 2.
        panel.Sort();
        var sorted = panel.Rows.Where(r => r.ActiveSelf).OrderBy(r => r.SiblingIndex).Select(r => arrayOrder.IndexOf(r)).ToList();
        var odd = Enumerable.Range(0, shown.Count).Where(i => i % 2 == 1).ToList();
        Assert.Equal(odd, sorted.Take(odd.Count));
        Assert.Equal(Enumerable.Range(0, shown.Count).Where(i => i % 2 == 0), sorted.Skip(odd.Count));
    }
}
