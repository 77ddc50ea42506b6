/*
 * Tests the toast queue on a small shell without booting the game: how long a toast stays, how
 * queued ones follow each other, and which icon and text each kind of popup gets. Kit joins one
 * PopupsManager to two views that show the same entries. The timing tests queue popups, move the
 * clock with Shell.Run and read the views, while the others ask the manager for an entry and look
 * at it directly.
 */
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Support.Boosters;

namespace Vollmire.Tests.Shell;

public class PopupsManagerTests
{
    private sealed class Kit
    {
        public readonly ShellKit Shell;
        public readonly PopupsManager Manager = new();
        public readonly PopupItem Hud, Shop;
        /// <summary>
        /// Filled when a view hides, so an entry appears here only once its toast is over, in the
        /// order played.
        /// </summary>
        public readonly List<string> HudShown = new(), ShopShown = new();

        public Kit()
        {
            Shell = new ShellKit(c =>
            {
                var loc = new Localizer(Path.Combine(AppContext.BaseDirectory, "assets", "localization"), choiceFile: null);
                // Set outright because the tests compare whole English sentences.
                loc.CurrentLanguage = "English";
                c.BindInstance(loc);
                c.BindInstance(SettingsWindowTests.LoadSprites());
                c.BindInstance(SettingsWindowTests.Resources.Value);
                var offers = new OfferItemsConfig();
                // A tab-separated sheet with a header and one row. Its multiplier of 3 for
                // Multiplier2 is why the market toast for parameter 2 reads "Income x3"; parameter
                // 0 has no row and reads "Income x0".
                offers.ParseSheet(new[] { "Id\tMultiplier\tDuration", "Multiplier2\t3\t1000" });
                c.BindInstance(offers);
            });
            var b = new UIBuild(SettingsWindowTests.Resources.Value);
            Hud = PopupItem.Build(b, Manager, -200);
            Shop = PopupItem.Build(b, Manager, -400);
            Hud.OnHide += _ => HudShown.Add(Hud._text.Text);
            Shop.OnHide += _ => ShopShown.Add(Shop._text.Text);
            Manager.AddView(Hud);
            Manager.AddView(Shop);
            Shell.Container.InjectTree(Manager);
            Shell.Canvas.Add(Manager);
        }

        public void Show(int blueprints) => Manager.ShowPopup(new BlueprintsPopUp(blueprints));
    }

    [Fact]
    public void One_toast_pops_in_lingers_three_seconds_fades_and_clears_the_mark()
    {
        var kit = new Kit();
        kit.Show(5);
        Assert.True(kit.Manager.IsShowingPopup);
        Assert.Equal("You got 5 blueprints", kit.Hud._text.Text);
        Assert.Equal("upgrade_blueprints", kit.Manager.MakeEntry(new BlueprintsPopUp(5))!.PopupImage);
        // Just past the pop-in, so the toast is fully opaque. The later runs bring the clock to
        // 3.26 seconds, when it is still up, and to 3.51, when it is gone.
        kit.Shell.Run(0.26f);
        Assert.Equal(1f, kit.Hud._popup.Alpha, 3);
        kit.Shell.Run(3.0f);
        Assert.True(kit.Hud.ActiveSelf);
        kit.Shell.Run(0.25f);
        Assert.False(kit.Hud.ActiveSelf);
        Assert.False(kit.Manager.IsShowingPopup);
        Assert.Equal(new[] { "You got 5 blueprints" }, kit.HudShown);
    }

    [Fact]
    public void A_burst_plays_each_entry_once_on_both_views_and_only_the_last_one_lingers()
    {
        var kit = new Kit();
        kit.Show(1);
        kit.Show(2);
        kit.Show(3);
        // Three were shown but two are counted: the first is already on the views and has left the
        // queue.
        Assert.Equal(2, kit.Manager.GetPopupsCount());
        // With others waiting, the first toast skips its three-second stay and is over within 0.3
        // seconds; the second goes the same way by 0.6.
        kit.Shell.Run(0.3f);
        Assert.Equal(new[] { "You got 1 blueprints" }, kit.HudShown);
        kit.Shell.Run(0.3f);
        Assert.Equal(new[] { "You got 1 blueprints", "You got 2 blueprints" }, kit.HudShown);
        Assert.Equal("You got 3 blueprints", kit.Shop._text.Text);
        // Nothing follows the third toast, so it needs the full stay and fade, which 3.5 seconds
        // cover.
        kit.Shell.Run(3.5f);
        Assert.Equal(new[] { "You got 1 blueprints", "You got 2 blueprints", "You got 3 blueprints" }, kit.HudShown);
        Assert.Equal(kit.HudShown, kit.ShopShown);
        Assert.False(kit.Manager.IsShowingPopup);
    }

    [Fact]
    public void A_toast_queued_while_the_last_one_lingers_waits_for_its_fade()
    {
        var kit = new Kit();
        kit.Show(1);
        // One second in, the first toast is past its pop-in and lingering, so unlike in a burst
        // the new entry does not cut it short. By 3.5 seconds in all, the first has faded and the
        // second is up.
        kit.Shell.Run(1f);
        kit.Show(2);
        Assert.Equal("You got 1 blueprints", kit.Hud._text.Text);
        kit.Shell.Run(2.5f);
        Assert.Equal("You got 2 blueprints", kit.Hud._text.Text);
        Assert.Equal(new[] { "You got 1 blueprints" }, kit.HudShown);
    }

    [Theory]
    [InlineData(UpgradeType.MedalProc, 0, Character.All, null, "")]
    [InlineData(UpgradeType.SpeedUp, 2, Character.Barricades, "macro_speedup_barricades", "Attack speed x2")]
    [InlineData(UpgradeType.HPBarricade, 3, Character.Barricades, "upgrade_hpbarricade", "Barricade health x3")]
    [InlineData(UpgradeType.Multiplier, 2, Character.All, null, "Income x3")]
    [InlineData(UpgradeType.Multiplier, 0, Character.All, null, "Income x0")]
    [InlineData(UpgradeType.GiftboxEquip, 0, Character.All, "upgrade_giftbox", "You got a box!")]
    public void Market_toasts_take_their_icon_and_text_by_upgrade_type(UpgradeType type, int parameter, Character character, string? icon, string text)
    {
        var kit = new Kit();
        var entry = kit.Manager.MarketEntry(type, parameter, character);
        Assert.Equal(text, entry.PopupText);
        // A null icon in a row means the icon is not compared, except for MedalProc, which must
        // have none.
        if (icon is not null) Assert.Equal(icon, entry.PopupImage);
        if (type == UpgradeType.MedalProc) Assert.Null(entry.PopupImage);
    }

    [Fact]
    public void The_barricade_milestone_speed_up_says_regeneration_and_boosters_use_their_tag()
    {
        var kit = new Kit();
        // The same upgrade type and character read "Attack speed" as a market toast above; as a
        // milestone the text speaks of regeneration.
        var milestone = kit.Manager.MakeEntry(new MacroUpgradeInfo { upgradeType = UpgradeType.SpeedUp, parameter = 3, character = Character.Barricades })!;
        Assert.Equal("Barricade regeneration x3", milestone.PopupText);
        Assert.Equal("Tap damage x2", kit.Manager.MakeEntry(new BoosterPopUp(new TagObject("Tap_Tag"), 2))!.PopupText);
        // The 7 does not show up anywhere: the airstrike's text takes no number, unlike the tap
        // booster's "x2".
        var air = kit.Manager.MakeEntry(new BoosterPopUp(new TagObject("AirStrike_Tag"), 7))!;
        Assert.Equal("Airstrike ready!", air.PopupText);
        Assert.Equal("upgrade_airstrike", air.PopupImage);
    }
}
