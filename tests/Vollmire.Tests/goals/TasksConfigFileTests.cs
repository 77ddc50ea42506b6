/*
 * Runs the data check on a copy of the game's assets with one deliberate fault in it. A case names
 * a file, a piece of its text and the replacement; the check must then return 1 and print a
 * message that names the fault. The faults cover unknown kinds and heroes, duplicate or unmatched
 * ids, wrong counts, missing settings and missing translations.
 */
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Tests.Core;
using Vollmire.Tests.Data;

namespace Vollmire.Tests.Goals;

/// <summary>"--check-data" names what is wrong with the authored goals.</summary>
[Collection(SaveFolderCollection.Name)]
public sealed class TasksConfigFileTests
{
    /// <summary>file, the text to find, its replacement, and what the message says.</summary>
    public static TheoryData<string, string, string, string> BrokenCopies => new()
    {
        { "TasksConfig.json", "\"Class\": \"KillZombiesTask\"", "\"Class\": \"KillZombieTask\"", "'KillZombieTask' is not a kind of task" },
        { "TasksConfig.json", "\"Id\": \"KillBosses\"", "\"Id\": \"KillZombies\"", "'KillZombies' is listed twice" },
        { "TasksConfig.json", "\"Rewards\": [", "\"Rewards\": [1, ", "needs one reward per daily quest" },
        { "TasksConfig.json", "\"Character1\": \"Panda\"", "\"Character1\": \"Tank\"", "Tank is not a hero" },
        { "TasksConfig.json", "\"Id\": \"DailyStartNight\"", "\"Id\": \"DailyNight\"", "'DailyNight' has no row in DailyQuestsConfig.tsv" },
        { "TasksConfig.json", "\"Id\": \"Thanks\"", "\"Id\": \"Thank\"", "AchievementsConfig.tsv, id Thanks: no goal" },
        { "TasksConfig.json", "\"SwipeFactor\": 1", "\"SwipeFactor\": 0", "SwipeFactor" },
        { "TasksConfig.json", "\"ChapterTaskCount\": 10,", "", "ChapterTaskCount" },
        { "DailyQuestsConfig.tsv", "DailyBoosters\tMonetization\t1\nDailyAirstrike\tMonetization", "DailyBoosters\tLook\t1\nDailyAirstrike\tLook", "the tag Monetization needs at least two quests in the pool" },
        { "localization/Russian.json", "\"DailyDay_Desc\"", "\"DailyDay_Des\"", "the text 'Tasks/DailyDay_Desc' is missing in Russian" },
    };

    [Theory]
    [MemberData(nameof(BrokenCopies))]
    public void CheckDataNamesTheFault(string file, string find, string replace, string named)
    {
        using var copy = new AssetsCopy();
        // The text to find must match the authored file to the letter, tabs and line breaks
        // included: the Monetization case spans two rows of the table. An empty replacement
        // removes the setting altogether.
        copy.Edit(file, find, replace);
        var output = new StringWriter();
        Assert.Equal(1, GameDataLoader.CheckData(output, copy.Directory, SceneAssets.Checks));
        // Looks for a fragment, so the wording around it may change.
        Assert.Contains(named, output.ToString());
    }
}
