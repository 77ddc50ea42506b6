/*
 * Proves that the shipped game data loads and that damage to it is reported at the right place.
 * The broken-copy tests share one pattern: AssetsCopy clones the shipped folder, Edit changes one
 * spot or a file is deleted, and GameDataLoader must then throw a GameDataException whose message
 * holds the expected parts. The shipped files are only read, since edits go to the copy, which is
 * deleted when the test ends. AssetsCopy also serves the scene asset tests.
 */
using Vollmire.Core;
using Vollmire.Data;

namespace Vollmire.Tests.Data;

/// <summary>The shipped data loads; a broken copy of any file fails with a message naming the place.</summary>
public class GameDataTests
{
    private static GameData Shipped() => GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);

    [Fact]
    public void ShippedDataLoadsAndValidates()
    {
        var data = Shipped();
        Assert.Equal(35, data.DailyBonuses.Items.Count);
        Assert.All(new[] { "RewardedMultiplier", "Simple", "Max", "Multiplier1", "Multiplier5" },
            id => Assert.True(data.OfferItems.Contains(id), id));
        // The enum is walked instead of a fixed list, so a tag added to TagType fails here until
        // two quests carry it. The loader enforces the same rule, as the broken copy without Look
        // quests shows.
        foreach (var tag in Enum.GetValues<TagType>())
            Assert.True(data.DailyQuests.Items.Count(q => q.Tags.Contains(tag)) >= 2, $"tag {tag} needs two quests");
        Assert.All(new[] { "Swipe", "Night", "Inapp", "Thanks" }, id => Assert.NotNull(data.Achievements.GetById(id)));
        // Rewards and targets are matched by position, so an achievement with 4 rewards needs
        // exactly 4 targets.
        Assert.All(data.Achievements.Items, a => Assert.Equal(a.Rewards.Length, a.Targets.Length));
        // One known row shows that the rarity column really arrives as an enum value.
        Assert.Equal(RarityType.Rare, data.DailyBonuses.GetById("Day21")!.RarityType);
    }

    [Fact]
    public void CheckDataReportsOkAndExitCodeZero()
    {
        var output = new StringWriter();
        Assert.Equal(0, GameDataLoader.CheckData(output));
        Assert.StartsWith("Game data OK", output.ToString());
    }

    /// <summary>
    /// file, the text to find and its replacement (or a JSON path "$.a.b" and the new JSON value there),
    /// words the message must contain.
    /// </summary>
    public static TheoryData<string, string, string, string[]> BrokenCopies => new()
    {
        { "AchievementsConfig.tsv", "Swipe\t5,10,20,40", "Swipe\t5,,20,40", ["AchievementsConfig.tsv", "row 19", "field Rewards"] },
        { "AchievementsConfig.tsv", "KillBosses\t", "KillZombies\t", ["AchievementsConfig.tsv", "duplicate id 'KillZombies'"] },
        { "CampanyConfig.tsv", "Waves\t10\t1.25", "Waves\t10\tfast", ["CampanyConfig.tsv", "row 3", "field Factor", "'fast'"] },
        { "CampanyConfig.tsv", "Waves\t10\t1.25", "Waves\t10\t1.255", ["CampanyConfig.tsv", "id Waves, field Factor", "two decimals"] },
        { "AchievementsConfig.tsv", "Thanks\t20\t1", "Thanks\t20,30\t1", ["AchievementsConfig.tsv", "id Thanks, field Targets", "one target per reward"] },
        { "DailyQuestsConfig.tsv", "DailyGetPuzzles\tLook\t3\nDailyWeapons\tLook", "DailyGetPuzzles\tContent\t3\nDailyWeapons\tContent", ["DailyQuestsConfig.tsv", "tag Look needs at least two quests"] },
        { "CampanyConfig.tsv", "\tReward\n", "\n", ["CampanyConfig.tsv", "field Reward: column is missing"] },
        { "DailyQuestsConfig.tsv", "DailyWaves\tSession\t20", "DailyWaves\tSession\t2O", ["DailyQuestsConfig.tsv", "field Value"] },
        { "DailyBonusesConfig.tsv", "Day3\tMedals\tNone\t10\tFalse", "Day3\tMedals\tNone\t10\tNo", ["DailyBonusesConfig.tsv", "row 4", "field Repeatable"] },
        { "DailyBonusesConfig.tsv", "Day2\tRewind\tNone\t14400", "Day2\tRewind\tNone\t1800", ["DailyBonusesConfig.tsv", "id Day2, field Value"] },
        { "DailyBonusesConfig.tsv", "Day35\tBox\tRare", "Day35\tBox\tNone", ["DailyBonusesConfig.tsv", "id Day35, field RarityType"] },
        { "OfferItemsConfig.tsv", "Id\tMultiplier\tDuration", "Id\tMultiplier\tDuration\tColour", ["OfferItemsConfig.tsv", "'Colour' matches no field"] },
        { "OfferItemsConfig.tsv", "Simple\t", "Max\t", ["OfferItemsConfig.tsv", "duplicate id 'Max'"] },
        { "SpecialOffersConfig.tsv", "2027-10-29", "29.10.2027", ["SpecialOffersConfig.tsv", "row 7", "field Date"] },
        { "SpecialOffersConfig.tsv", "Cooldown:GoldRush:24", "Cooldown:GoldRush", ["SpecialOffersConfig.tsv", "field Blockers"] },
        { "SpecialOffersConfig.tsv", "OnlyAfter:TankPack", "OnlyAfter:TankPak", ["SpecialOffersConfig.tsv", "id GoldRush", "no offer with the id 'TankPak'"] },
        { "GameConfig.json", "$.rewardsSettings", "[]", ["GameConfig.json", "field rewardsSettings: must not be empty"] },
        { "GameConfig.json", "\"bossPeriod\": 10", "\"bossPeriod\": 0", ["GameConfig.json", "field waveSettings.bossPeriod: must be above 0"] },
        { "GameConfig.json", "\"tankDamageFactor\": 2", "\"tankDamageFactor\": 0", ["GameConfig.json", "field tank.tankDamageFactor: must be above 0"] },
        { "GameConfig.json", "\"resourceType\": \"Gasoline\"", "\"resourceType\": \"Real\"", ["GameConfig.json", "field tank.buy.resourceType", "not a currency the wallet spends"] },
        { "GameConfig.json", "\"price\": 80", "\"price\": 0", ["GameConfig.json", "field tank.buy.price: must be above 0"] },
        { "GameConfig.json", "\"coinCount\": 12", "\"coinCount\": 0", ["GameConfig.json", "field nightSettings.coinCount"] },
        { "CharacterConfigAsset.json", "\"id\": \"TankCannon\",\n              \"damageType\": \"Basic\",\n              \"damageBonus\": 1,\n              \"targetType\": \"Land\"",
            "\"id\": \"TankCannon\",\n              \"damageType\": \"Basic\",\n              \"damageBonus\": 1,\n              \"targetType\": \"Zombie\"",
            ["CharacterConfigAsset.json", "targetType", "the tank's first weapon fires shells at the ground"] },
        { "GameConfig.json", "\"waveTime\": 20", "\"waveTime\": 20, \"waveTme\": 20", ["GameConfig.json", "$.waveSettings.waveTme", "could not be mapped"] },
        { "GameConfig.json", "\"firstWaveHP\": 100,", "", ["GameConfig.json", "$.waveSettings", "firstWaveHP"] },
        { "GameConfig.json", "\"MaxStars\": 5", "\"MaxStars\": 6", ["GameConfig.json", "starsSettings.Cost", "needs one price per star (6), has 5"] },
        { "GameConfig.json", "\"RestartCost\": 20", "\"RestartCost\": -1", ["GameConfig.json", "starsSettings.RestartCost"] },
        { "GameConfig.json", "\"Heroes\": [\n      \"Hand\",\n      \"Panda\"", "\"Heroes\": [\n      \"Hand\",\n      \"Hand\"", ["GameConfig.json", "starsSettings.Heroes", "Hand is listed twice"] },
        { "GameConfig.json", "\"windowHeroes\": [\n      \"Hand\"", "\"windowHeroes\": [\n      \"Tank\"", ["GameConfig.json", "puzzles.windowHeroes", "Tank is not the hand or a pet"] },
        { "GameConfig.json", "\"startZombieCount\": 12", "\"startZombieCount\": \"12\"", ["GameConfig.json", "$.waveSettings.startZombieCount"] },
        { "GameConfig.json", "\"startZombieCount\": 12", "\"startZombieCount\": 10", ["GameConfig.json", "startZombieCount: must be above 10"] },
        { "GameConfig.json", "\"bossBoxRarity\": \"UnCommon\"", "\"bossBoxRarity\": 2", ["GameConfig.json", "$.fxSettings.bossBoxRarity"] },
        { "CharacterConfigAsset.json", "\"character\": \"Kitty\"", "\"character\": \"Panda\"", ["CharacterConfigAsset.json", "row 3 of _characterConfig.characters, field character", "second row for Panda", "no row for Kitty"] },
        { "CharacterConfigAsset.json", "\"priceCreateFD\": \"200\"", "\"priceCreateFD\": \"2.5e2\"", ["CharacterConfigAsset.json", "row 2 of _characterConfig.characters, field priceCreateFD"] },
        { "CharacterConfigAsset.json", "\"id\": \"KittyBow\"", "\"id\": \"PandaRifle\"", ["CharacterConfigAsset.json", "row 3", "weapon id 'PandaRifle' is used twice"] },
        { "SpriteConfigAsset.json", "\"upgrade_airstrike\"", "upgrade_airstrike", ["SpriteConfigAsset.json", "$.upgrades[18]"] },
        { "SpriteConfigAsset.json", "\"booster_gold\",", "", ["SpriteConfigAsset.json", "field upgrades: needs at least 19 icons"] },
        { "SpriteConfigAsset.json", "\"#CD7F32\"", "\"bronze\"", ["SpriteConfigAsset.json", "field puzzleColors.bronzeColor"] },
        { "FontsConfigAsset.json", "\"materialType\": \"Black\"", "\"materialType\": \"White\"", ["FontsConfigAsset.json", "row 1 of _fontsArray", "White is listed twice"] },
        { "ObjectPoolConfig.json", "\"count\": 40", "\"count\": 0", ["ObjectPoolConfig.json", "field zombieObject.count: must be above 0"] },
        { "ZombieConfig.json", "\"Waves\": [\n    15,", "\"Waves\": [\n    12,", ["GameConfig.json", "firstBossWaveNumber", "ZombieConfig.json Waves"] },
        { "UpgradesConfig.json", "\"UpgradeType\": \"Multiplier\",\n      \"Parameter\": 2", "\"UpgradeType\": \"Multiplier\",\n      \"Parameter\": 9", ["UpgradesConfig.json", "field Parameter", "no row 'Multiplier9'"] },
        { "UpgradesConfig.json", "\"UpgradeType\": \"Giftbox\",\n      \"Parameter\": 1", "\"UpgradeType\": \"Giftbox\",\n      \"Parameter\": 4", ["UpgradesConfig.json", "row 5 of upgradeData, field Parameter", "rarity"] },
        { "UpgradesConfig.json", "\"requiredLevel\": 25", "\"requiredLevel\": 5", ["UpgradesConfig.json", "row 2 of characterUpgrades, field requiredLevel"] },
        { "UpgradesConfig.json", "\"Parameter\": 86400", "\"Parameter\": 3600", ["UpgradesConfig.json", "needs a time travel of 86400 seconds", "a time travel lasts"] },
        { "UpgradesConfig.json", "\"Parameter\": 100,\n      \"Character\": \"All\",\n      \"PriceType\": \"Gasoline\",\n      \"Price\": \"50\",\n      \"Repeatable\": false", "\"Parameter\": 100,\n      \"Character\": \"All\",\n      \"PriceType\": \"Gasoline\",\n      \"Price\": \"50\",\n      \"Repeatable\": true", ["UpgradesConfig.json", "field Repeatable", "stays on sale"] },
        { "GameConfig.json", "\"MarketShowCount\": 6", "\"MarketShowCount\": 3", ["GameConfig.json", "marketUpgrades.MarketShowCount: must be at least 5"] },
        { "ZombieConfig.json", "\"x\": 0.75", "\"x\": 0.7", ["ZombieConfig.json", "row 1 of typeSettings.firstDistribution", "add up to 1"] },
    };

    /// <summary>
    /// A row's text must match the shipped file exactly, including tabs, indentation and line ends,
    /// so reformatting or rebalancing a data file means updating the rows that quote it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCopies))]
    public void BrokenCopyFailsNamingThePlace(string file, string find, string replace, string[] expected)
    {
        using var copy = new AssetsCopy();
        copy.Edit(file, find, replace);
        var e = Assert.Throws<GameDataException>(() => GameDataLoader.Load(copy.Directory));
        // The parts are looked for one by one, in no fixed order. The file named need not be the
        // one edited: moving the first boss wave in ZombieConfig.json from 15 to 12 is reported
        // against firstBossWaveNumber in GameConfig.json, because the two files have to agree.
        foreach (var part in expected) Assert.Contains(part, e.Message);
        // The command-line check must refuse the same copy with exit code 1. Its text is thrown
        // away, as the message has just been examined on the exception.
        Assert.Equal(1, GameDataLoader.CheckData(TextWriter.Null, copy.Directory));
    }

    [Theory]
    [InlineData("AchievementsConfig.tsv")]
    [InlineData("SpecialOffersConfig.tsv")]
    [InlineData("GameConfig.json")]
    [InlineData("ObjectPoolConfig.json")]
    [InlineData("UpgradesConfig.json")]
    public void MissingFileFailsNamingIt(string file)
    {
        // The copy starts out complete, so the deleted file is the only thing wrong with it.
        using var copy = new AssetsCopy();
        File.Delete(Path.Combine(copy.Directory, file));
        var e = Assert.Throws<GameDataException>(() => GameDataLoader.Load(copy.Directory));
        Assert.Contains(file + ": file is missing", e.Message);
    }
}

/// <summary>A throw-away copy of the shipped assets folder.</summary>
internal sealed class AssetsCopy : IDisposable
{
    /// <summary>
    /// The property hides System.IO.Directory inside this class, which is why the calls below spell
    /// out the namespace. The GUID gives each copy its own folder, so tests running at the same
    /// time do not touch each other's files.
    /// </summary>
    public string Directory { get; } = Path.Combine(Path.GetTempPath(), "vollmire-assets-" + Guid.NewGuid().ToString("N"));

    public AssetsCopy()
    {
        var from = GameDataLoader.DefaultAssetsDirectory;
        System.IO.Directory.CreateDirectory(Directory);
        // Subfolders are included because some edited files lie below the root, such as
        // localization/Russian.json.
        foreach (var file in System.IO.Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Directory, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the parent has to exist first. CreateDirectory
            // does nothing when it is already there.
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>
    /// Changes one place in one file of the copy. A search text that starts with "$." is taken as a
    /// JSON path and its replacement as JSON; anything else is plain text, of which the first
    /// occurrence is replaced. So "{" to "[" changes only the opening brace and leaves the file
    /// malformed.
    /// </summary>
    public void Edit(string file, string find, string replace)
    {
        var path = Path.Combine(Directory, file);
        var text = File.ReadAllText(path);
        if (find.StartsWith("$.", StringComparison.Ordinal))
        {
            // The file is written back in compact form, so a later text edit that quotes the
            // original spacing, such as a colon followed by a space, would no longer match in this
            // copy.
            var root = System.Text.Json.Nodes.JsonNode.Parse(text)!;
            var keys = find[2..].Split('.');
            // Walks to the object that holds the last key. For "$.a.b" the keys are a and b, and
            // the walk ends at root["a"]; for "$.units" there is nothing to walk and the parent is
            // the root. Objects on the way must exist, while the last key is replaced or, when
            // absent, added.
            var parent = keys[..^1].Aggregate(root, (node, key) => node[key]!);
            // The replacement is parsed, so 5 becomes a number and a text needs its own quotes, as
            // in "\"many\"".
            parent[keys[^1]] = System.Text.Json.Nodes.JsonNode.Parse(replace);
            // The writer is disposed on leaving the block, which flushes the text before the test
            // loads the copy.
            using var json = new StreamWriter(path, append: false);
            json.Write(root.ToJsonString());
            return;
        }
        // Names the outdated fixture text directly. Without it the search would give -1 and the
        // slice below would throw with no hint of the row at fault.
        Assert.True(text.Contains(find), $"fixture text '{find}' not in {file}");
        var index = text.IndexOf(find, StringComparison.Ordinal);
        using var writer = new StreamWriter(path, append: false);
        // What lies before the match, the replacement and what follows it are joined, so the
        // replacement may be shorter or longer than the text found. An empty one deletes the
        // match, as the row that drops firstWaveHP does.
        writer.Write(text[..index] + replace + text[(index + find.Length)..]);
    }

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open must not turn a passed test into a
        // failed one, and at worst a folder stays behind in the temp directory.
        try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { }
    }
}
