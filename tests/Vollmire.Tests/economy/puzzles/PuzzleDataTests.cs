/*
 * Checks that game data with a single mistake is refused with a single, readable problem. Each
 * case edits one passage in a private copy of the assets, loads the whole set and reads the
 * problems from the exception.
 */
using Vollmire.Data;
using Vollmire.Tests.Data;

namespace Vollmire.Tests.Economy;

/// <summary>The puzzle and box content is checked with the game data: one message per problem, naming the place.</summary>
public class PuzzleDataTests
{
    /// <summary>
    /// Each row holds the file, the text to find, its replacement and a part of the expected
    /// message. A replacement has to break exactly one rule: 8 parts is not a square number, for
    /// instance, but must not upset another check as well.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenContent => new()
    {
        { "PuzzleConfigAsset.json", "\"level\": \"Silver\", \"partsCountToOpen\": 9", "\"level\": \"Silver\", \"partsCountToOpen\": 8", "row 4 of _puzzleLevels, field partsCountToOpen: must be a square number" },
        { "PuzzleConfigAsset.json", "\"damageMultiplier\": 5 }", "\"damageMultiplier\": 2 }", "row 5 of _puzzleLevels, field damageMultiplier: must not be below the level before" },
        { "PuzzleConfigAsset.json", "\"level\": \"Bronze\"", "\"level\": \"Silver\"", "row 3 of _puzzleLevels, field level: must be Bronze" },
        { "PuzzleConfigAsset.json", "\"id\": \"KittyFireBow\"", "\"id\": \"KittyLaser\"", "row 2 of _puzzleEvents, field id: no hero has the puzzle 'KittyLaser'" },
        { "CharacterConfigAsset.json", "\"PandaMinigun\",\n          \"PandaArmor\"", "\"PandaArmor\",\n          \"PandaMinigun\"", "Panda, field puzzleIds: entry 3 must be the puzzle of the weapon 'PandaMinigun'" },
        { "CharacterConfigAsset.json", "\"MoleAcidRockets\",\n          \"MoleArmor\"", "\"MoleAcidRockets\"", "Mole, field puzzleIds: needs at least one equipment puzzle" },
        { "CharacterConfigAsset.json", "\"KittyArmor\"", "\"PandaArmor\"", "Kitty, field puzzleIds: the puzzle id 'PandaArmor' is used twice" },
        { "GameConfig.json", "\"RareMultiplier\": 10", "\"RareMultiplier\": 0", "field boxSettings.RareMultiplier: must be above 0" },
        { "GameConfig.json", "\"_rareDuration\": 240", "\"_rareDuration\": 20", "a rarer box must not open sooner" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_is_one_clear_problem(string file, string find, string replace, string expected)
    {
        using var copy = new AssetsCopy();
        copy.Edit(file, find, replace);
        var e = Assert.Throws<GameDataException>(() => GameDataLoader.Load(copy.Directory));
        // Fails as well when one mistake sets off follow-up messages, not just when it goes
        // unnoticed.
        var problem = Assert.Single(e.Problems);
        Assert.Contains(expected, problem);
        Assert.StartsWith(file, problem);
    }
}
