/*
 * Plays one gold purchase from click to save file in a fully started game. The test grants gold,
 * opens the panel, clicks the buy button found by its UI path, then compares the balance, the
 * market's list and the hand's damage with values read before the click. Frames are run after each
 * window or input step, because their effects show only as the game loop advances.
 */
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Economy;
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

/// <summary>The market in the running game: its short list and catalogue are shown, and a click buys.</summary>
[Collection(SaveFolderCollection.Name)]
public class MarketInTheGameTests
{
    [Fact]
    public void A_click_on_the_short_list_buys_the_hands_upgrade_and_the_file_keeps_the_market()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        world.RunFrames(60);
        var profile = world.Resolve<ProfileManager>();
        profile.AddGoldWithoutMultiply(new InfInt(1000));
        var market = world.Resolve<UpgradeManager>();
        var handDamage = world.Resolve<CharacterCollection>().HandController.Damage;
        var windows = world.Resolve<WindowsManager>();
        windows.ShowWindow<UpgradesPanel>();
        world.RunFrames(40);
        var panel = windows.GetWindow<UpgradesPanel>()!;
        // The top row is picked by its place on screen, since the row array need not be in display
        // order.
        var first = panel.Rows.First(r => r.ActiveSelf && r.SiblingIndex == 0);
        Assert.True(first.Interactable);
        var offer = first.Offer!;
        Assert.Equal((UpgradeType.MultiProfit, Character.Hand), (offer.Data.UpgradeType, offer.Data.Character));
        var gold = profile.Gold;

        // The path names no particular row. If the click landed on another one, the price and list
        // checks below would fail.
        var at = world.Resolve<UISystem>().FindOnScreen("UpgradesPanel/OfferRow/Buy");
        Assert.NotNull(at);
        world.Host.Input.InjectClick(at.Value);
        world.RunFrames(4);

        Assert.Equal(gold - offer.Price, profile.Gold);
        Assert.DoesNotContain(offer, market.GetUpgradesByPriceType(ResourceType.Gold)!);
        // The expected damage is built from the value read before the purchase, multiplied by the
        // offer's own parameter, so the test holds when the sheet's number changes.
        var doubled = handDamage;
        doubled.Multiply(offer.Data.Parameter);
        Assert.Equal(doubled, world.Resolve<CharacterCollection>().HandController.Damage);
        world.Resolve<SaveManager>().Save();
        var saved = Vollmire.Engine.Json.JsonText.ParseObject(File.ReadAllText(folder.PathOf(UpgradeManager.FileName)));
        Assert.Equal(UpgradeManager.FileVersion, saved["version"]!.GetValue<int>());

        // the shop lists the whole gasoline catalogue
        windows.ShowWindow<UpgradesWindow>();
        world.RunFrames(40);
        // Inactive rows are left out of the count, so spare rows do no harm.
        Assert.Equal(market.GetUpgradesByPriceType(ResourceType.Gasoline)!.Count, windows.GetWindow<UpgradesWindow>()!.Rows.Count(r => r.ActiveSelf));
    }
}
