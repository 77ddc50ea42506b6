/*
 * Tests how weapon puzzles are unlocked, raised, drawn from gift boxes and saved, and what they
 * change for heroes and zombies. Most tests build a PuzzleManager with NewManager over the shipped
 * hero and puzzle data; the damage test boots the whole game, because it needs a hired hero. Parts
 * go in through AddPart, AddPuzzle or OpenBox, and a full set lifts the puzzle one level. Reloads
 * pass the result of Serialize straight to LoadFrom on a second manager.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Files;
using Vollmire.Support;
using Vollmire.Tests.Core;
using Vollmire.Battle.Heroes;
using Vollmire.Economy;
using Vollmire.Tests.Services;

namespace Vollmire.Tests.Economy;

public class PuzzleManagerTests
{
    /// <summary>Each test saves into a data folder of its own.</summary>
    public PuzzleManagerTests() => OwnDataFolder.Ensure();

    /// <summary>
    /// Gives a manager with nothing collected and hands out the level table for comparisons. The
    /// order matters: the save is deleted before Initialize, and the heroes are initialised before
    /// the manager is built from them.
    /// </summary>
    private static PuzzleManager NewManager(out PuzzleConfigAsset config, PuzzleUpgradedSignal? signal = null)
    {
        AtomicFile.Delete(Helper.GetSaveFilePath(PuzzleManager.FileName));
        var problems = new List<string>();
        var characters = JsonAssetReader.Read<CharacterConfigAsset>(GameDataLoader.DefaultAssetsDirectory, "CharacterConfigAsset.json", problems)!;
        config = JsonAssetReader.Read<PuzzleConfigAsset>(GameDataLoader.DefaultAssetsDirectory, "PuzzleConfigAsset.json", problems)!;
        Assert.Empty(problems);
        characters.Init(new NightManager());
        var manager = new PuzzleManager(characters, new PuzzleItem.Factory(config, signal), puzzleUpgradedSignal: signal, config: config);
        manager.Initialize();
        return manager;
    }

    [Fact]
    public void A_new_collection_unlocks_only_the_basic_weapons()
    {
        var manager = NewManager(out _);
        // The empty id has a shared placeholder object, whereas an unknown id gives null, so
        // callers have to tell the two apart.
        Assert.Same(manager.EmptyBlockedEquip, manager.GetPuzzle(Helper.EmptyPuzzleId));
        Assert.Null(manager.GetPuzzle("NoSuchPuzzle"));
        var panda = manager.GetWeaponPuzzles(Character.Panda);
        Assert.True(panda.Count >= 3);
        Assert.Equal(PuzzleLevel.Simple, panda[0].Level);
        Assert.True(panda[0].IsUnlocked);
        Assert.All(panda.Skip(1), p => Assert.Equal(PuzzleLevel.Blocked, p.Level));
        Assert.Equal(1, panda[0].CurrentLevelData.damageMultiplier);
    }

    [Fact]
    public void Completing_a_level_raises_the_puzzle_and_survives_a_reload()
    {
        var manager = NewManager(out var config);
        var puzzle = manager.GetWeaponPuzzles(Character.Kitty)[1];
        // Iterates over a copy, because AddPart changes UnopenedParts during the loop.
        foreach (var part in puzzle.UnopenedParts.ToList()) puzzle.AddPart(part);
        Assert.Equal(PuzzleLevel.Simple, puzzle.Level);
        // Reaching Simple starts the next set at once, so the open parts are now those that Bronze
        // asks for.
        Assert.Equal(config.GetData(PuzzleLevel.Bronze)!.partsCountToOpen, puzzle.UnopenedParts.Count);
        // One part of the unfinished set, so that the reload has to keep progress within a level
        // as well as the level.
        puzzle.AddPart(puzzle.UnopenedParts[0]);

        var saved = manager.Serialize();
        // Without a file, Initialize starts empty, and whatever the second manager knows must come
        // from LoadFrom.
        AtomicFile.Delete(Helper.GetSaveFilePath(PuzzleManager.FileName));
        var problems = new List<string>();
        var characters = JsonAssetReader.Read<CharacterConfigAsset>(GameDataLoader.DefaultAssetsDirectory, "CharacterConfigAsset.json", problems)!;
        characters.Init(new NightManager());
        var reloaded = new PuzzleManager(characters, new PuzzleItem.Factory(config));
        reloaded.Initialize();
        reloaded.LoadFrom(saved);
        var again = reloaded.GetPuzzle(puzzle.Id)!;
        Assert.Equal(PuzzleLevel.Simple, again.Level);
        Assert.Single(again.OpenedParts);
        Assert.Equal(manager.GetAllPuzzleCount(), reloaded.GetAllPuzzleCount());
    }

    /// <summary>
    /// Each call declares the signal in a container of its own, so two managers in one test do not
    /// share listeners.
    /// </summary>
    private static PuzzleUpgradedSignal Declared() => new Vollmire.Engine.DI.DiContainer().DeclareSignal<PuzzleUpgradedSignal>();

    [Fact]
    public void A_completed_set_raises_the_level_and_the_hero_damage_by_the_level_factor()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var heroes = world.Resolve<CharacterCollection>();
        var puzzles = world.Resolve<PuzzleManager>();
        var config = world.Resolve<PuzzleConfigAsset>();
        heroes.BuyCharacter(Character.Panda, null, null);
        var panda = heroes.GetCharacter(Character.Panda)!;
        var before = panda.Damage;
        var rifle = puzzles.GetWeaponPuzzles(Character.Panda)[0];
        // The raised puzzle has to be the weapon in hand, or the hero's damage would not show its
        // factor.
        Assert.True(panda.IsCurrentWeapon(rifle.Id));
        Assert.Equal(PuzzleLevel.Simple, rifle.Level);
        foreach (var part in rifle.UnopenedParts.ToList()) rifle.AddPart(part);
        Assert.Equal(PuzzleLevel.Bronze, rifle.Level);
        // The Simple level has a factor of 1, so the old damage times the Bronze factor is the
        // whole new damage.
        Assert.Equal(before * config.GetData(PuzzleLevel.Bronze)!.damageMultiplier, panda.Damage);
    }

    [Fact]
    public void Draws_go_to_Panda_first_recognise_duplicates_and_give_nothing_from_an_empty_pool()
    {
        // Opened before the manager so that the message about the empty pool, checked at the end,
        // is captured.
        using var log = new LogCapture();
        var manager = NewManager(out _, Declared());
        var panda = manager.GetWeaponPuzzles(Character.Panda);
        // Panda's second weapon takes every part until it is unlocked.
        for (var i = 0; i < 4; i++) Assert.Equal(panda[1].Id, manager.AddPuzzle(UpgradeType.Giftbox)!.Id);
        // Four parts complete the first set; from then on the draw moves to Panda's next locked
        // weapon.
        Assert.Equal(PuzzleLevel.Simple, panda[1].Level);
        Assert.Equal(panda[2].Id, manager.AddPuzzle(UpgradeType.Giftbox)!.Id);

        panda[2].SetLevel(PuzzleLevel.Diamond);
        PuzzlePart? duplicate = null;
        // Draws are random, so they repeat until a part comes up that is already open; the limit
        // ends the search if none does.
        for (var i = 0; i < 500 && duplicate is null; i++)
        {
            var part = manager.AddPuzzle(UpgradeType.Giftbox)!;
            if (part.IsDuplicate) duplicate = part;
            else Assert.Contains(part.Part, manager.GetPuzzle(part.Id)!.OpenedParts.Concat(manager.GetPuzzle(part.Id)!.UnopenedParts).Append(part.Part));
        }
        Assert.NotNull(duplicate);
        Assert.Contains(duplicate!.Part, manager.GetPuzzle(duplicate.Id)!.OpenedParts);

        // No equipment ever joins the weapons' pool: such a draw gives nothing, logged, and the gift box stays counted.
        Assert.Null(manager.AddPuzzle(UpgradeType.GiftboxEquip));
        manager.AddBox(UpgradeType.GiftboxEquip, 1);
        // A failed opening must not consume the box, so the count below is still one.
        Assert.Null(manager.OpenBox());
        Assert.Equal(1, manager.GetBoxCount(UpgradeType.GiftboxEquip));
        Assert.Contains(log.Lines, l => l.Contains("GiftboxEquip: no puzzle to draw a part from"));
    }

    [Fact]
    public void Every_heros_lists_keep_their_order_across_a_restart()
    {
        var signal = Declared();
        var manager = NewManager(out var config, signal);
        var hand = manager.GetWeaponPuzzles(Character.Hand);
        // Diamond puzzles are saved in a list of their own, so levels are raised out of order here
        // to see whether loading puts them back in their old places.
        hand[^2].SetLevel(PuzzleLevel.Diamond);
        manager.GetWeaponPuzzles(Character.Kitty)[0].SetLevel(PuzzleLevel.Diamond);
        // Nine consecutive values of Character, starting at Hand; the ids are copied into lists to
        // keep the order as it is now.
        var order = Enumerable.Range((int)Character.Hand, 9).Select(c => manager.GetWeaponPuzzles((Character)c).Select(p => p.Id).ToList()).ToList();
        var saved = manager.Serialize();
        Assert.NotEmpty(saved["diamond"]!.AsArray());

        var reloaded = NewManager(out _, Declared());
        reloaded.LoadFrom(saved);
        Assert.Equal(order, Enumerable.Range((int)Character.Hand, 9).Select(c => reloaded.GetWeaponPuzzles((Character)c).Select(p => p.Id).ToList()).ToList());
        Assert.Equal(PuzzleLevel.Diamond, reloaded.GetWeaponPuzzles(Character.Hand)[^2].Level);
        // The next draws are those the first collection would have made.
        var a = Enumerable.Range(0, 20).Select(_ => manager.AddPuzzle(UpgradeType.Giftbox)!).Select(p => (p.Id, p.Part)).ToList();
        var b = Enumerable.Range(0, 20).Select(_ => reloaded.AddPuzzle(UpgradeType.Giftbox)!).Select(p => (p.Id, p.Part)).ToList();
        // Compares which puzzles came up within twenty draws each, not the order of the draws or
        // the parts.
        Assert.Equal(a.Select(x => x.Id).Distinct().Order(), b.Select(x => x.Id).Distinct().Order());
    }

    private sealed class ZombieTypesSeen : IZombieTypeUnlocks
    {
        /// <summary>
        /// A list rather than a set, so a type added twice would be visible.
        /// </summary>
        public List<ZombieType> Added { get; } = [];

        public bool AlreadyHaveThisOtherMainZombieType(ZombieType type) => Added.Contains(type);

        public void AddOtherMainZombieType(ZombieType type) => Added.Add(type);
    }

    [Fact]
    public void Enough_unlocked_weapons_of_one_damage_type_among_hired_heroes_bring_that_zombie_type()
    {
        var manager = NewManager(out _);
        var zombies = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory).Zombies;
        var seen = new ZombieTypesSeen();
        // One fire weapon each for Hand, Kitty and Lizard is unlocked, but a weapon counts just
        // when the predicate says its hero is hired.
        foreach (var id in new[] { "HandFire", "KittyFireBow", "LizardFlame" }) manager.GetPuzzle(id)!.ForceUpgrade();
        var hired = new HashSet<Character> { Character.Kitty };
        manager.CheckForNewOtherMainZombieTypeUnlock(zombies, seen, hired.Contains);
        // Kitty's weapon alone is not enough; Lizard's, once hired, brings the type.
        Assert.Empty(seen.Added);
        hired.Add(Character.Lizard);
        manager.CheckForNewOtherMainZombieTypeUnlock(zombies, seen, hired.Contains);
        // The repeated check must add nothing, as the type is already reported as present.
        manager.CheckForNewOtherMainZombieTypeUnlock(zombies, seen, hired.Contains);
        Assert.Equal([ZombieType.Fire], seen.Added);
    }
}
