using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Files;
using Vollmire.Support;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

public class PuzzleManagerTests
{
    /// <summary>Each test saves into a data folder of its own.</summary>
    public PuzzleManagerTests() => OwnDataFolder.Ensure();

    private static PuzzleManager NewManager(out PuzzleConfigAsset config)
    {
        AtomicFile.Delete(Helper.GetSaveFilePath(PuzzleManager.FileName));
        var problems = new List<string>();
        var characters = JsonAssetReader.Read<CharacterConfigAsset>(GameDataLoader.DefaultAssetsDirectory, "CharacterConfigAsset.json", problems)!;
        config = JsonAssetReader.Read<PuzzleConfigAsset>(GameDataLoader.DefaultAssetsDirectory, "PuzzleConfigAsset.json", problems)!;
        Assert.Empty(problems);
        characters.Init(new NightManager());
        var manager = new PuzzleManager(characters, new PuzzleItem.Factory(config));
        manager.Initialize();
        return manager;
    }

    [Fact]
    public void A_new_collection_unlocks_only_the_basic_weapons()
    {
        var manager = NewManager(out _);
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
        foreach (var part in puzzle.UnopenedParts.ToList()) puzzle.AddPart(part);
        Assert.Equal(PuzzleLevel.Simple, puzzle.Level);
        Assert.Equal(config.GetData(PuzzleLevel.Bronze)!.partsCountToOpen, puzzle.UnopenedParts.Count);
        puzzle.AddPart(puzzle.UnopenedParts[0]);

        var saved = manager.Serialize();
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
}
