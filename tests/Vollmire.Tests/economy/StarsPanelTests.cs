/*
 * Exercises the stars panel and the puzzle window in a fully started game. Each test creates a
 * temporary save folder, starts a StartupWorld on it and resolves the managers that the windows
 * also use. Show opens a window and lets its frames run; the test then calls the row or tile
 * methods directly and compares the result with the heroes, the wallet and the puzzle collection.
 * Prices, limits and hero lists come from the loaded configuration, so a balance change there does
 * not by itself break the expectations.
 */
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

/// <summary>The stars panel and the puzzle window inside the real "Main".</summary>
[Collection(SaveFolderCollection.Name)]
public class StarsPanelTests
{
    /// <summary>
    /// Runs 40 frames after the request so that the window has time to open before a test reads it.
    /// The result is taken as not null, so T must be a window that the manager knows.
    /// </summary>
    private static T Show<T>(StartupWorld world) where T : WindowBase
    {
        var windows = world.Resolve<WindowsManager>();
        windows.ShowWindow<T>();
        world.RunFrames(40);
        return windows.GetWindow<T>()!;
    }

    [Fact]
    public void A_star_bought_for_medals_multiplies_the_damage_and_the_reset_refunds_every_medal_for_gasoline()
    {
        // Declared before the world because using variables are disposed in reverse: the world
        // closes first, while its save folder still exists.
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var profile = world.Resolve<ProfileManager>();
        var heroes = world.Resolve<CharacterCollection>();
        var stars = world.Resolve<GameConfig>().starsSettings;
        heroes.BuyCharacter(Character.Panda, null, null);
        var spent = new List<InfInt>();
        // Both listeners are attached before the first upgrade, so the counts cover the whole
        // test.
        world.Resolve<CharacterMedalsUpgradeSignal>().Listen(spent.Add);
        var refreshes = 0;
        world.Resolve<MedalsRefreshSignal>().Listen(() => refreshes++);
        var panel = Show<StarsPanel>(world);
        // The comparison is ordered: rows must follow the configured hero list, not merely contain
        // the same heroes.
        Assert.Equal(stars.Heroes, panel.Rows.Select(r => r.Character));
        var panda = panel.Rows.Single(r => r.Character == Character.Panda);
        var hand = panel.Rows.Single(r => r.Character == Character.Hand);

        // no medals: the row shows x1 -> x2 and its price, but cannot buy; no star anywhere, nothing to reset
        Assert.Equal("x1 <color=#22cc22> -> x2", panda.Info);
        Assert.Equal(new InfInt(stars.Cost[0]), panda.Price);
        Assert.False(panda.CanUpgrade);
        Assert.False(panel._resetButton.Interactable);

        // Damage with no stars, the base for the later checks. The factor is the star count plus
        // one: one star gives damage * 2, two give damage * 3, and a reset must return to this
        // value.
        var damage = heroes.GetCharacter(Character.Panda)!.Damage;
        // Exactly enough for Panda's first and second star and Hand's first. The balance is
        // therefore zero after three upgrades, which makes the fourth one fall short.
        profile.AddMedals(new InfInt(stars.Cost[0] + stars.Cost[1] + stars.Cost[0]));
        Assert.True(panda.CanUpgrade);
        panda.UpgradeStars();
        Assert.Equal(1, heroes.GetCharacter(Character.Panda)!.Stars);
        Assert.Equal(damage * 2, heroes.GetCharacter(Character.Panda)!.Damage);
        Assert.Equal([new InfInt(stars.Cost[0])], spent);
        Assert.Equal("x2 <color=#22cc22> -> x3", panda.Info);
        Assert.Equal(new InfInt(stars.Cost[1]), panda.Price);
        panda.UpgradeStars();
        Assert.Equal(damage * 3, heroes.GetCharacter(Character.Panda)!.Damage);
        // Hand pays Cost[0] although Panda has already reached its second star: the price goes by
        // the hero's own stars, not by upgrades bought in total.
        hand.UpgradeStars();
        Assert.Equal(InfInt.Zero, profile.Medals);
        var refund = stars.Cost[0] + stars.Cost[1] + stars.Cost[0];
        Assert.Equal(refund, panel.CheckMedalsForReset());
        Assert.True(panel._resetButton.Interactable);

        // short of medals the upgrade opens the shop and buys nothing
        panda.UpgradeStars();
        Assert.Equal(2, heroes.GetCharacter(Character.Panda)!.Stars);
        Assert.True(world.Resolve<WindowsManager>().IsWindowOpened<UpgradesWindow>());
        // The failed upgrade led to the shop, so the panel is opened again and the variable
        // renewed before the reset is tried.
        panel = Show<StarsPanel>(world);

        // the reset asks first, naming the refund; short of gasoline it opens the shop and changes nothing
        panel.AskResetStars();
        Assert.True(world.Resolve<WindowsManager>().IsWindowOpened<DialogueWindow>());
        // Empties the gasoline so that the reset cannot be paid. ResetStars is called directly
        // instead of through the dialogue's answer, so the payment check must hold without the
        // dialogue.
        profile.SpendResource(ResourceType.Gasoline, profile.Gasoline);
        panel.ResetStars();
        Assert.Equal(2, heroes.GetCharacter(Character.Panda)!.Stars);
        Assert.Equal(0, refreshes);

        // Five more than the price, so the remaining 5 shows that the cost was taken exactly once.
        profile.AddGasoline(stars.RestartCost + 5);
        panel.ResetStars();
        Assert.Equal(5, profile.Gasoline);
        // The medals stood at zero before the reset, so the balance must equal the full refund,
        // both heroes' stars included.
        Assert.Equal(new InfInt(refund), profile.Medals);
        Assert.Equal(0, heroes.GetCharacter(Character.Panda)!.Stars);
        Assert.Equal(0, heroes.GetCharacter(Character.Hand)!.Stars);
        Assert.Equal(damage, heroes.GetCharacter(Character.Panda)!.Damage);
        // One refresh in total: the attempt without gasoline must not have raised the signal.
        Assert.Equal(1, refreshes);
    }

    [Fact]
    public void At_the_most_stars_a_row_shows_its_mark_and_no_button()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var heroes = world.Resolve<CharacterCollection>();
        var max = world.Resolve<GameConfig>().starsSettings.MaxStars;
        heroes.BuyCharacter(Character.Kitty, null, null);
        // Stars are raised through the collection, not through the row, and no medals are added
        // for it. The panel is opened afterwards and so first sees the hero at the maximum.
        for (var i = 0; i < max; i++) heroes.UpgradeStars(Character.Kitty);
        var panel = Show<StarsPanel>(world);
        var kitty = panel.Rows.Single(r => r.Character == Character.Kitty);
        Assert.True(kitty.AtMaximum);
        Assert.False(kitty.CanUpgrade);
        Assert.Equal(1f, kitty.Fill);
        // Calling the upgrade despite the missing button must leave the stars at the maximum.
        kitty.UpgradeStars();
        Assert.Equal(max, heroes.GetCharacter(Character.Kitty)!.Stars);
    }

    [Fact]
    public void The_puzzle_window_counts_levels_draws_the_tiles_and_clears_the_badge()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var puzzles = world.Resolve<PuzzleManager>();
        var heroes = world.Resolve<CharacterCollection>();
        var listed = world.Resolve<GameConfig>().puzzles.windowHeroes;
        var total = puzzles.GetPuzzleCountByType(PuzzleType.Weapon);
        heroes.BuyCharacter(Character.Panda, null, null);
        var panel = Show<PuzzlePanel>(world);
        // One tile per weapon puzzle of the heroes listed for the window, whether unlocked or not.
        var expectedTiles = listed.Sum(h => puzzles.GetWeaponPuzzles(h).Count);
        Assert.Equal(expectedTiles, panel.Tiles.Count);
        for (var k = 0; k < 5; k++)
        {
            // Counter k counts unlocked puzzles whose level number is above k, so counter 0 takes
            // levels from 1 up and counter 1 those from 2 up. The total after the slash stays the
            // same for all five.
            var reached = listed.SelectMany(puzzles.GetWeaponPuzzles).Count(p => p.IsUnlocked && (int)p.Level > k);
            Assert.Equal($"{reached}/{total}", panel.CounterText(k));
        }
        world.Resolve<WindowsManager>().HideWindow<PuzzlePanel>();
        world.RunFrames(40);

        // parts arrive: the badge's flag is up until the window shows again; the tiles follow the collection
        var badge = (PuzzlesButton)world.Resolve<Engine.UI.UISystem>().Canvases.SelectMany(c => c.Descendants(includeInactive: true))
            .First(e => e is PuzzlesButton);
        badge.Parent!.SetActive(true); // the tutorial shows the button later
        world.RunFrames(1);
        Assert.False(badge.IsBadgeShown);
        // The test does not depend on which puzzles the forty parts go to: the expectations below
        // are computed again from the collection.
        for (var i = 0; i < 40; i++) puzzles.AddPuzzle(UpgradeType.Giftbox);
        Assert.True(puzzles.CheckForNotify());
        // the badge is read again when the boxes window closes
        var windows = world.Resolve<WindowsManager>();
        windows.ShowWindow<BoxesWindow>();
        world.RunFrames(40);
        windows.HideWindow<BoxesWindow>();
        world.RunFrames(60);
        Assert.True(badge.IsBadgeShown);
        panel = Show<PuzzlePanel>(world);
        // Opening the puzzle window is what lowers the flag; nothing else is called between the
        // two checks.
        Assert.False(puzzles.CheckForNotify());
        foreach (var tile in panel.Tiles)
        {
            var item = tile.Item!;
            Assert.Equal(item.Level, tile.ShownLevel);
            // The expected side of the tile's grid depends on the level: 3 for Bronze and Silver,
            // 4 for Gold, 2 for the rest.
            Assert.Equal(item.Level switch { PuzzleLevel.Bronze or PuzzleLevel.Silver => 3, PuzzleLevel.Gold => 4, _ => 2 }, tile.GridSide);
            Assert.Equal(item.IsUnlocked, tile.IsEquipShown);
        }
        for (var k = 0; k < 5; k++)
        {
            var reached = listed.SelectMany(puzzles.GetWeaponPuzzles).Count(p => p.IsUnlocked && (int)p.Level > k);
            Assert.Equal($"{reached}/{total}", panel.CounterText(k));
        }
        // the weapon a hired hero carries cannot be equipped again; another unlocked one can, and then it is carried
        var pandaTiles = panel.Tiles.Where(t => puzzles.GetWeaponPuzzles(Character.Panda).Contains(t.Item!) && t.IsEquipShown).ToList();
        // May be null when Panda has no second unlocked weapon; the equip check is then skipped
        // and the test still passes.
        var other = pandaTiles.FirstOrDefault(t => t.IsEquipInteractable);
        if (other is not null)
        {
            other.OnChangeWeapon();
            Assert.True(heroes.GetCharacter(Character.Panda)!.IsCurrentWeapon(other.Item!.Id));
            Assert.False(other.IsEquipInteractable);
        }
    }
}
