/*
 * Opens the hero list and the detail panel in a headless host and checks what they show and change
 * when clicked, held or scrolled. The constructor loads a small scene that builds the panels and
 * hands the window manager, demo and canvas back to the test through fields. Helpers turn an
 * element into a screen point, inject mouse input there and run enough frames for it to take
 * effect. Nothing moves between those calls, so each test decides how much time passes, at 60
 * frames a second.
 */
using System.Numerics;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Tests.Battle.Heroes;

/// <summary>The hero panels in a headless window, driven by injected mouse input as a player would.</summary>
public sealed class HeroPanelWindowTests : IDisposable
{
    private readonly GameHost _host;
    /// <summary>
    /// This field and the two below stay null until the scene's bindings are installed, which
    /// happens inside the constructor.
    /// </summary>
    private WindowsManager _manager = null!;
    private HeroPanelsDemo _demo = null!;
    private UICanvas _canvas = null!;
    /// <summary>
    /// A new name for each instance keeps tests from sharing a data folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vollmire-heropanels-" + Guid.NewGuid().ToString("N"));

    private sealed class PanelsScene(HeroPanelWindowTests test) : SceneDefinition
    {
        public override string Name => "Panels";

        public override void InstallBindings(Scene scene, DiContainer container)
        {
            var host = container.Resolve<GameHost>();
            // The shell goes in first, since the UISystem resolved below and the resources for the
            // panels come from the container and this call.
            var resources = ShellInstaller.Install(container, host);
            container.DeclareSignal<PauseActivateChangedSignal>();
            container.BindSingle<PauseManager>();
            container.BindInstance(new GameConfig());
            Vollmire.Tests.Core.TestTexts.BindEnglish(container);
            var canvas = container.Resolve<UISystem>().CreateCanvas("Panels");
            test._canvas = canvas;
            (test._manager, test._demo) = GalleryHeroes.Open(new Gallery.Context(canvas, new UIBuild(resources), container, host));
        }
    }

    public HeroPanelWindowTests()
    {
        // The folder exists before the host is given it, and the scene is registered before it is
        // loaded by name. The frames let the load finish, so the fields are filled when a test
        // starts.
        Directory.CreateDirectory(_dir);
        _host = new GameHost(new HostConfig { Headless = true, HeadlessFrameTime = 1 / 60f }, new PlatformInfo("t"), new DataFolder(_dir));
        _host.Scenes.Register("Panels", () => new PanelsScene(this));
        _host.Scenes.LoadScene("Panels");
        _host.RunFrames(3);
    }

    public void Dispose()
    {
        // The host goes first so that it no longer uses the folder being deleted. A folder that is
        // still locked is left behind without failing the test.
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes the centre of the element's own rectangle through its world matrix to the canvas and
    /// then to the screen. The result holds only for the current layout, so it is worked out anew
    /// for each input, after any scrolling.
    /// </summary>
    private Vector2 ScreenOf(UIElement e)
    {
        var r = e.Rect;
        var centre = Vector2.Transform(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), e.WorldMatrix);
        return _canvas.CanvasToScreen(centre);
    }

    private void Click(UIElement e)
    {
        _host.Input.InjectClick(ScreenOf(e));
        _host.RunFrames(4);
    }

    /// <summary>
    /// Seconds become frames at the host's 1/60 s: 1.5 s is 90 frames. The pointer is placed before
    /// the button goes down, and the last two frames let the release be handled.
    /// </summary>
    private void Hold(UIElement e, float seconds)
    {
        _host.Input.InjectPointer(ScreenOf(e));
        _host.Input.InjectPrimary(true);
        _host.RunFrames((int)(seconds * 60));
        _host.Input.InjectPrimary(false);
        _host.RunFrames(2);
    }

    /// <summary>
    /// Thirty frames are half a second, time for the window to open and the list to settle before
    /// anything is clicked.
    /// </summary>
    private HeroesPanel OpenList()
    {
        _manager.ShowWindow<HeroesPanel>();
        _host.RunFrames(30);
        return _manager.GetWindow<HeroesPanel>()!;
    }

    private static CharacterView Row(HeroesPanel list, Character c) => list.Rows.First(r => r.Character == c);

    [Fact]
    public void A_click_hires_a_hero_and_holding_the_button_levels_it_again_and_again()
    {
        var list = OpenList();
        var racoon = Row(list, Character.Racoon);
        Assert.False(racoon.IsHired);
        Assert.True(racoon.CanHire);
        // Gold and price are read before the click, because hiring replaces the row's price with
        // that of the next level.
        var gold = _demo.Profile.Gold;
        var price = racoon.Price;
        // the list scrolled the first hero that can be hired up to its top
        Assert.True(list.Scroll.VerticalNormalizedPosition < 1f);
        Click(racoon._upgradeButton);
        Assert.True(_demo.Characters.IsCharacterPurchased(Character.Racoon));
        Assert.True(racoon.IsHired);
        Assert.Equal(gold - price, _demo.Profile.Gold);
        Assert.Equal("1", racoon._levelText.Text);

        int before = _demo.Characters.GetCharacterUpgradeData(Character.Racoon).Level;
        Hold(racoon._upgradeButton, 1.5f);
        int after = _demo.Characters.GetCharacterUpgradeData(Character.Racoon).Level;
        // At least three levels are needed, so a hold that counted as a single click would fail.
        Assert.True(after > before + 2, $"held for 1.5 s: {before} -> {after}");
        Assert.False(racoon.IsRepeating);
        Assert.Equal(after.ToString(), racoon._levelText.Text);
    }

    [Fact]
    public void The_portrait_opens_the_detail_panel_and_the_arrows_skip_heroes_not_hired()
    {
        var list = OpenList();
        // the list opened scrolled down to the racoon: the wheel brings the panda back
        _host.Input.InjectPointer(ScreenOf(list.Scroll));
        // A normalized position of 1 is the top of the list. The panda's row has to be in view,
        // since the click goes to a screen position and not to the button itself.
        _host.Input.InjectWheel(20);
        _host.RunFrames(2);
        Assert.Equal(1f, list.Scroll.VerticalNormalizedPosition);
        Click(Row(list, Character.Panda)._showHero);
        _host.RunFrames(30);
        var panel = _manager.GetWindow<HeroPanel>()!;
        Assert.True(_manager.IsWindowOpened<HeroPanel>());
        Assert.Equal(Character.Panda, panel.Character);
        Assert.True(panel.StarsShown);
        Assert.Equal(3, panel.WeaponTiles.Count(t => t.ActiveSelf));
        Assert.Single(panel.WeaponTiles, t => t.Selected);

        var seen = new List<Character>();
        for (int i = 0; i < 4; i++)
        {
            Click(panel._rightArrowButton);
            seen.Add(panel.Character);
        }
        // kitty and lizard are hired; racoon to tankist are not; the hand wraps round to the front
        Assert.Equal(new[] { Character.Kitty, Character.Lizard, Character.Hand, Character.Panda }, seen);
        // From the panda at the front the left arrow wraps round to the hand at the end.
        Click(panel._leftArrowButton);
        Assert.Equal(Character.Hand, panel.Character);
    }

    [Fact]
    public void Buying_an_upgrade_offer_raises_the_damage_with_a_pulse_and_picking_a_weapon_marks_its_tile()
    {
        _manager.ShowWindow<HeroPanel>(Character.Panda);
        _host.RunFrames(30);
        var panel = _manager.GetWindow<HeroPanel>()!;
        var damageBefore = _demo.Characters.GetCharacter(Character.Panda)!.Damage;
        // Only an active, enabled offer of the MultiProfit type will do: it must be possible to
        // buy it, and it must act on the damage.
        var offer = panel.UpgradeRows.First(r => r.ActiveSelf && r.Interactable && r.Offer!.Data.UpgradeType == UpgradeType.MultiProfit);
        var shownBefore = panel.DamageText;
        Click(offer._buy);
        Assert.True(_demo.Characters.GetCharacter(Character.Panda)!.Damage > damageBefore);
        // The unit's damage changes at once, but the text and its pulse get half a second; a scale
        // of 1 shows that the pulse has ended.
        _host.RunFrames(30);
        Assert.NotEqual(shownBefore, panel.DamageText);
        Assert.Equal(1f, panel.DamageScale);

        string? fired = null;
        // Listening starts before the click, or the signal would be missed.
        _demo.Services.WeaponChanged!.Listen(id => fired = id);
        var second = panel.WeaponTiles[1];
        Click(second._weaponButton);
        Assert.Equal(second.Weapon!.id, fired);
        Assert.Equal(second.Weapon.id, _demo.Characters.GetCharacter(Character.Panda)!.WeaponId);
        Assert.Equal(new[] { false, true, false }, panel.WeaponTiles.Take(3).Select(t => t.Selected));
    }

    [Fact]
    public void An_upgrade_row_shows_the_units_damage_and_what_the_offer_adds()
    {
        var panda = _demo.Characters.GetCharacter(Character.Panda)!;
        // Read before the stars are added, so it is the base for the expected values below.
        var plain = panda.Damage;
        _demo.Characters.UpgradeStars(Character.Panda);
        _demo.Characters.UpgradeStars(Character.Panda);
        _manager.ShowWindow<HeroPanel>(Character.Panda);
        _host.RunFrames(30);
        var row = _manager.GetWindow<HeroPanel>()!.UpgradeRows.First(r => r.ActiveSelf && r.Offer!.Data.UpgradeType == UpgradeType.MultiProfit);
        var p = row.Offer!.Data.Parameter;
        // Two stars are expected to triple the damage, and the row to show only the gain of the
        // offer. With a base of 100 and p = 2 the current value is 300 and the gain 300 * (2 - 1)
        // = 300. Multiply changes its own variable, so the test relies on each assignment making a
        // copy.
        var threeTimes = plain;
        threeTimes.Multiply(3);
        var added = threeTimes;
        added.Multiply(p - 1);
        Assert.Equal(threeTimes, row.CurrentValue);
        Assert.Equal(added, row.NextValue);
        Assert.Equal("+" + NumberTexts.Untranslated.Of(added), row._nextValue!.Text);
    }

    [Fact]
    public void A_gold_gain_enables_an_unaffordable_hire_at_once_and_gasoline_prices_stop_at_their_cap()
    {
        var list = OpenList();
        var pig = Row(list, Character.Pig);
        Assert.False(pig._upgradeButton.Interactable);
        Assert.False(pig.CanHire);
        _demo.Profile.AddGoldWithoutMultiply(pig.Price);
        // No frame has run since the gold was added, so the button must react to the gain itself
        // and not to a later update.
        Assert.True(pig._upgradeButton.Interactable);

        var tankist = Row(list, Character.Tankist);
        Assert.StartsWith("<sprite index=2>", tankist.PriceText);
        Assert.True(tankist._upgradeButton.Interactable); // paid in gasoline: always active, a shortfall opens the market
        var row = _demo.Data.Characters.GetCharacterData(Character.Tankist);
        // Enough gasoline for both the hire and the capped upgrade further down.
        _demo.Profile.AddGasoline(100000);
        _host.Input.InjectPointer(ScreenOf(list.Scroll));
        // Brings the tankist's row into view, as a click needs it on screen.
        _host.Input.InjectWheel(-30);
        _host.RunFrames(2);
        Click(tankist._upgradeButton);
        Assert.True(tankist.IsHired);
        // a level price grown above the cap shows and charges the cap
        var data = _demo.Characters.GetCharacterUpgradeData(Character.Tankist);
        // The price is pushed 500 above the cap in the data directly, so the row has to be told
        // through UpdateInfo. Both the price shown and the gasoline taken must then equal
        // MaxPrice.
        data.UpgradePrice = row.MaxPrice + new InfInt(500);
        tankist.UpdateInfo(data);
        Assert.Equal(row.MaxPrice, tankist.Price);
        int gasoline = _demo.Profile.Gasoline;
        Click(tankist._upgradeButton);
        Assert.Equal(gasoline - row.MaxPrice.ToInt(), _demo.Profile.Gasoline);
    }

    [Fact]
    public void Each_show_puts_the_weapon_description_box_back_in_its_place()
    {
        _manager.ShowWindow<HeroPanel>(Character.Panda);
        _host.RunFrames(30);
        var panel = _manager.GetWindow<HeroPanel>()!;
        var description = panel.WeaponDescription;
        Assert.False(string.IsNullOrEmpty(description.Text));
        // The box is disturbed only after the panel has closed, so that the next show, and not the
        // open panel, has to repair it.
        _manager.HideWindow<HeroPanel>();
        _host.RunFrames(30);
        // moved, resized and restyled while hidden: the next show restores all three
        description.AnchoredPosition = new Vector2(300, 40);
        description.Size = new Vector2(100, 20);
        description.FontSize = 60;
        _manager.ShowWindow<HeroPanel>(Character.Kitty);
        // Two frames are far fewer than the half second given to an opening elsewhere: the layout
        // must be right from the start of the show.
        _host.RunFrames(2);
        Assert.Equal(new Vector2(-50, -96), description.LocalPosition);
        Assert.Equal(new Vector2(490, 173), description.Size);
        Assert.Equal(30f, description.FontSize);
        // the box lies inside the weapon frame, under the weapon's name
        var frame = panel._weaponContainer.WorldBounds;
        var box = description.WorldBounds;
        Assert.True(box.X >= frame.X && box.Y >= frame.Y && box.XMax <= frame.XMax && box.YMax <= frame.YMax,
            $"description {box} outside the weapon frame {frame}");
        var name = panel._weaponNameText.WorldBounds;
        // The two boxes may lie in either order but must not share any height.
        Assert.True(box.YMax <= name.Y || name.YMax <= box.Y, $"description {box} overlaps the name {name}");
    }

    [Fact]
    public void The_barricade_shows_its_health_and_regeneration_in_both_panels()
    {
        var wall = new WallStats { HPMax = new InfInt(12000), HPRegen = new InfInt(5) };
        // The barricade has to be registered before the panel is shown for it.
        _demo.Characters.RegisterBarricade(wall);
        _manager.ShowWindow<HeroPanel>(Character.Barricades);
        _host.RunFrames(30);
        var panel = _manager.GetWindow<HeroPanel>()!;
        // Health takes the place of damage and regeneration that of cooldown. The stats below
        // report zero for both damage and cooldown, so these texts can only come from the
        // barricade's own values.
        Assert.Equal(new InfInt(12000).ToString(), panel.DamageText);
        Assert.Equal("5", panel.CooldownText);
        Assert.False(panel.WeaponsShown);
        Assert.False(panel.StarsShown);

        var list = OpenList();
        Assert.StartsWith(new InfInt(12000).ToString(), Row(list, Character.Barricades)._damageText.Text);
    }

    /// <summary>A barricade as the panels see it: a unit with a level and a price, health and regeneration, and no damage.</summary>
    private sealed class WallStats : ICharController, IBarricadeStats
    {
        public InfInt HPMax { get; init; }
        public InfInt HPRegen { get; init; }
        public int Level => 3;
        public InfInt DPS => InfInt.Zero;
        public Vollmire.Support.Boosters.TypeObject? BoosterType { get; set; }
        public string WeaponId => "";
        public TimeSpan Cooldown => TimeSpan.Zero;
        public InfInt Damage => InfInt.Zero;
        public int Stars => 0;
        public bool IsCurrentWeapon(string weaponId) => false;
        /// <summary>
        /// Counts as bought from the start, so no purchase is needed before the panels are opened.
        /// </summary>
        public bool IsPurchased() => true;
        /// <summary>
        /// The methods that would change the unit do nothing here; its level and stats stay fixed
        /// for the whole test.
        /// </summary>
        public void ChangeWeapon(Vollmire.Data.WeaponData weapon) { }
        public void Upgrade() { }
        public void OnBuyCharacter(Vollmire.Data.WeaponData? weapon, Vollmire.Economy.Puzzles.PuzzleItem? equip) { }
        /// <summary>
        /// Builds new data on each call, with the level fixed at 3, so changes made to an earlier
        /// result are not kept.
        /// </summary>
        public CharacterUpgradeData GetUpgradeData() =>
            new CharacterUpgradeData.Factory().GetUpgradeData(new InfInt(20), new InfInt(50), Level, 0, 10, DamageType.None);
        public void ApplyUpgrade(Vollmire.Economy.UpgradeBalanceData upgrade) { }
        public void UpgradeStars() { }
        public void ResetStars() { }
        public CharModel? GetModel() => null;
        public InfInt GetDamageBase() => InfInt.Zero;
    }
}
