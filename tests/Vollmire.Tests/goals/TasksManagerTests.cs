/*
 * Runs the tasks manager inside a started StartupWorld over a temporary save folder, so the
 * authored lists, the signals, the timers and the save file all take part. Each test boots a world
 * at a chosen time, drives it by firing signals or calling the collect methods, and reads the
 * goals back from the manager. A restart is a second world booted on the same folder after the
 * first is disposed, so state passes between them through what was saved there. A test that needs
 * a special state writes tasks.json before booting, because the file is read during the start.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Logging;
using Vollmire.Goals;
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Goals;

/// <summary>
/// The tasks manager in the running game: the goals made from the authored lists, the file read when the
/// scene wakes, the daily draw, collecting, and files that are old, short or partly broken.
/// </summary>
public sealed class TasksManagerTests
{
    /// <summary>
    /// A fixed instant keeps the daily period independent of the machine's clock. Tests add hours
    /// to it: 1 or 2 stay inside the drawn period, 26 lie past its end.
    /// </summary>
    private static readonly DateTime Start = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// StartGame has already run on return, so the goals exist and the file has been read; whatever
    /// a test wants in that file must be there before this call. The caller owns the world and
    /// disposes it.
    /// </summary>
    private static StartupWorld Boot(TempSaveFolder folder, DateTime? at = null)
    {
        var world = new StartupWorld(folder, at ?? Start);
        world.StartGame();
        return world;
    }

    /// <summary>
    /// Tags come from the authored row with the quest's id, not from the task object, so a draw is
    /// checked against the data. A quest whose id has no row fails the test here.
    /// </summary>
    private static TagType[] Tags(TasksManager tasks, BaseTask quest) =>
        StartupWorld.Data.DailyQuests.GetById(quest.Id)!.Tags;

    /// <summary>
    /// Goes through the game's own save and parses the result from disk, so the caller sees what
    /// was written and not what the manager holds in memory. The returned tree can be edited and
    /// handed to Write.
    /// </summary>
    private static JsonObject Saved(StartupWorld world, TempSaveFolder folder)
    {
        world.Resolve<SaveManager>().Save();
        return JsonNode.Parse(File.ReadAllText(folder.PathOf("tasks.json")))!.AsObject();
    }

    /// <summary>
    /// Puts the given JSON in place of the save. The directory is created first because File.Delete
    /// throws when the directory is missing, though not when only the file is.
    /// </summary>
    private static void Write(TempSaveFolder folder, JsonObject json)
    {
        var path = folder.PathOf("tasks.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Both the file and its backup go: AppendAllText would otherwise add a second JSON
        // document behind the first, and an old backup would leave an earlier state beside the new
        // one.
        File.Delete(path);
        File.Delete(path + ".bak");
        File.AppendAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// A complete goal record with nothing carried over from an earlier level. Numbers pass through
    /// InfInt.Serialize because a record keeps them in InfInt's own form, not as plain JSON
    /// numbers.
    /// </summary>
    private static JsonObject Record(long value, int level = 0) =>
        new() { ["level"] = level, ["value"] = new InfInt(value).Serialize(), ["prevTarget"] = InfInt.Zero.Serialize(), ["prevValue"] = InfInt.Zero.Serialize() };

    [Fact]
    public void AFirstRunMakesEveryGoalAndDrawsOneQuestPerTag()
    {
        using var folder = new TempSaveFolder();
        using var world = Boot(folder);
        var tasks = world.Resolve<TasksManager>();
        var config = world.Resolve<TasksConfig>();
        // The id sequences are compared in order, so the goals must stand in the order of the
        // authored lists, with none left out.
        Assert.Equal(config.Achievements.Select(r => r.Id), tasks.Achievements.Select(t => t.Id));
        Assert.Equal(config.Campany.Select(r => r.Id), tasks.CampanyTasks.Select(t => t.Id));
        Assert.All(tasks.Achievements.Concat(tasks.CampanyTasks), t => Assert.True(t.IsListening && t.Level == 0));
        Assert.Equal(0, tasks.Chapter);
        Assert.Equal(TasksManager.DailyQuestCount, tasks.ActiveDailyQuests.Count);
        Assert.Equal(tasks.ActiveDailyQuests.Count, tasks.ActiveDailyQuests.Distinct().Count());
        // The index in the active list doubles as the tag number: the quest at index 2 must carry
        // (TagType)2. The order of the draw is therefore part of what is checked.
        for (var i = 0; i < tasks.ActiveDailyQuests.Count; i++)
            Assert.Contains((TagType)i, Tags(tasks, tasks.ActiveDailyQuests[i]));
        // Checks the pool in both directions: a drawn quest listens, and one that was not drawn
        // must not count progress.
        Assert.All(tasks.DailyQuestPool, q => Assert.Equal(tasks.IsDailyQuest(q), q.IsListening));
        Assert.True(world.Resolve<TimersManager>().IsTimerActive(TimerType.DailyQuests));
        Assert.False(tasks.HasCompletedTasks());

        var file = Saved(world, folder);
        // The order of the keys counts as well as their names, since both sides are compared as
        // sequences.
        Assert.Equal(["achievements", "campanyChapter", "campanyTasksCount", "campanyTasks", "dailyQuests",
            "dailyQuestsRewards0", "dailyQuestsRewards1", "dailyQuestsRewards2", "dailyQuestsRewards3", "dailyQuestsRewards4"],
            file.Select(p => p.Key));
    }

    [Fact]
    public void EveryDrawTakesOneQuestPerTagNoneTwiceAndNoneOfTheLastPeriod()
    {
        using var folder = new TempSaveFolder();
        using var world = Boot(folder);
        var tasks = world.Resolve<TasksManager>();
        var seen = new HashSet<string>();
        for (var draw = 0; draw < 40; draw++)
        {
            // Copied, so that the comparison below still holds if the draw refills the same list.
            var last = tasks.ActiveDailyQuests.ToArray();
            // Marks barrel 0 as taken before the draw; otherwise the check that it is free again
            // afterwards would pass without the draw resetting anything.
            tasks.IsGetReward(0, onlyAsk: false);
            tasks.UpdateQuests();
            var now = tasks.ActiveDailyQuests;
            Assert.Equal(TasksManager.DailyQuestCount, now.Count);
            for (var i = 0; i < now.Count; i++) Assert.Contains((TagType)i, Tags(tasks, now[i]));
            // Within one world the task objects themselves are compared. Across restarts the tests
            // compare ids, because each world makes its own objects.
            Assert.Empty(now.Intersect(last));
            Assert.All(last, q => Assert.False(q.IsListening));
            Assert.All(now, q => Assert.True(q.IsListening && q.Value == InfInt.Zero));
            Assert.False(tasks.IsGetReward(0, onlyAsk: true));
            seen.UnionWith(now.Select(q => q.Id));
        }
        Assert.Equal(tasks.DailyQuestPool.Select(q => q.Id).Order(), seen.Order()); // every quest of the pool comes up
    }

    [Fact]
    public void ProgressSurvivesARestartAndANewPeriodDrawsFiveNewQuests()
    {
        using var folder = new TempSaveFolder();
        string[] drawn;
        using (var world = Boot(folder))
        {
            // 1500 is above the first GoldIncome target of the campany tasks, 1000, so the same
            // signal advances the achievement and completes the campany task.
            world.Resolve<ProfileAddGoldSignal>().Fire(new InfInt(1500)); // gold earned by blows
            world.Resolve<RateSignal>().Fire();
            drawn = world.Resolve<TasksManager>().ActiveDailyQuests.Select(q => q.Id).ToArray();
            world.Resolve<TasksManager>().IsGetReward(1, onlyAsk: false);
            world.Resolve<SaveManager>().Save();
        }
        // Two hours later the period is still running, so the same quests in the same order and
        // the taken barrel 1 must come back from the file.
        using (var world = Boot(folder, Start.AddHours(2)))
        {
            var tasks = world.Resolve<TasksManager>();
            Assert.True(tasks.GetAchievement("GoldIncome")!.Value >= new InfInt(1500));
            Assert.Equal(InfInt.One, tasks.GetAchievement(TaskIds.Thanks)!.Value);
            Assert.True(tasks.IsCampanyTaskCompleted(tasks.GetCampanyTask("GoldIncome")!));
            Assert.Equal(drawn, tasks.ActiveDailyQuests.Select(q => q.Id));
            Assert.True(tasks.IsGetReward(1, onlyAsk: true));
            world.Resolve<SaveManager>().Save();
        }
        // Counted from the first boot, 26 hours are past the period. The start itself must then
        // replace the quests and free the five barrels, while the achievements keep their
        // progress.
        using (var world = Boot(folder, Start.AddHours(26)))
        {
            var tasks = world.Resolve<TasksManager>();
            Assert.Equal(TasksManager.DailyQuestCount, tasks.ActiveDailyQuests.Count);
            Assert.Empty(tasks.ActiveDailyQuests.Select(q => q.Id).Intersect(drawn));
            Assert.All(Enumerable.Range(0, 5), k => Assert.False(tasks.IsGetReward(k, onlyAsk: true)));
            Assert.Equal(InfInt.One, tasks.GetAchievement(TaskIds.Thanks)!.Value);
        }
    }

    [Fact]
    public void ABrokenRecordCostsOnlyItsOwnGoal()
    {
        using var folder = new TempSaveFolder();
        // Good records follow bad ones on purpose: a reader that gave up at the first failure
        // would lose KillBosses and Weapons.
        Write(folder, new JsonObject
        {
            ["achievements"] = new JsonArray(
                new JsonObject { ["id"] = "KillZombies", ["task"] = new JsonObject { ["level"] = 2 } },   // no "value"
                new JsonObject { ["id"] = "Retired", ["task"] = Record(9) },                                // an older build's goal
                new JsonObject { ["id"] = "KillBosses", ["task"] = Record(3, level: 1) },
                new JsonObject { ["id"] = "Heroes", ["task"] = Record(2) },                                 // no "purchasedCharacters"
                new JsonObject { ["id"] = "Weapons", ["task"] = Record(1) }),
            ["campanyChapter"] = 2,
            ["campanyTasksCount"] = 4,
            ["campanyTasks"] = new JsonArray(new JsonObject { ["id"] = "Waves", ["task"] = Record(7) }),
            ["dailyQuests"] = new JsonArray(
                new JsonObject { ["id"] = "DailyOpenBoxes", ["task"] = Record(1) },
                new JsonObject { ["id"] = "DailyRetired", ["task"] = Record(1) },
                new JsonObject { ["id"] = "DailyKillZombies", ["task"] = Record(1) },
                new JsonObject { ["id"] = "DailyWaves", ["task"] = Record(1) }),
        });
        using var world = Boot(folder);
        var tasks = world.Resolve<TasksManager>();
        // The record gave level 2 but lacked its value. The goal must end at level 0, so nothing
        // half-read may stay behind.
        Assert.Equal((0, InfInt.Zero), (tasks.GetAchievement("KillZombies")!.Level, tasks.GetAchievement("KillZombies")!.Value));
        Assert.Equal((1, new InfInt(3)), (tasks.GetAchievement("KillBosses")!.Level, tasks.GetAchievement("KillBosses")!.Value));
        Assert.Equal(InfInt.Zero, tasks.GetAchievement("Heroes")!.Value);
        Assert.Equal(InfInt.One, tasks.GetAchievement("Weapons")!.Value);
        Assert.Equal((2, 4), (tasks.Chapter, tasks.CampanyTasksCount));
        Assert.True(tasks.GetCampanyTask("Waves")!.Value >= new InfInt(7));
        Assert.Contains(folder.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Not found Daily Quest with id DailyRetired"));
        // three quests were read: the start draws a full new set though the period has not run out
        Assert.Equal(TasksManager.DailyQuestCount, tasks.ActiveDailyQuests.Count);
        // A bad entry must not make the whole file count as broken and be set aside under another
        // name.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(folder.PathOf("tasks.json"))!, "tasks.json.broken*"));
    }

    [Fact]
    public void CollectingPaysTheLevelsAndTheChapter()
    {
        using var folder = new TempSaveFolder();
        // A count of 9 is one short of the first chapter's end: CollectChapter refuses at 9 and,
        // after one more collected task, accepts at 10.
        Write(folder, new JsonObject
        {
            ["achievements"] = new JsonArray(), ["campanyChapter"] = 0, ["campanyTasksCount"] = 9,
            ["campanyTasks"] = new JsonArray(), ["dailyQuests"] = new JsonArray(),
        });
        using var world = Boot(folder);
        var tasks = world.Resolve<TasksManager>();
        var profile = world.Resolve<ProfileManager>();
        var medalsSignalled = new List<InfInt>();
        world.Resolve<AchievemntMedalsSignal>().Listen(medalsSignalled.Add);

        var thanks = tasks.GetAchievement(TaskIds.Thanks)!;
        Assert.Equal(0, tasks.CollectAchievement(thanks)); // not reached yet
        world.Resolve<RateSignal>().Fire();
        Assert.True(tasks.HasCompletedAchievements());
        var gasoline = profile.Gasoline;
        Assert.Equal(1, tasks.CollectAchievement(thanks));
        Assert.Equal(gasoline + 20, profile.Gasoline);
        Assert.Equal([InfInt.One], medalsSignalled);
        Assert.Null(tasks.AchievementTarget(thanks)); // its only level is used up
        Assert.Equal(0, tasks.CollectAchievement(thanks));

        Assert.False(tasks.CollectChapter());
        var gold = tasks.GetCampanyTask("GoldIncome")!;
        world.Resolve<ProfileAddGoldSignal>().Fire(new InfInt(1000));
        Assert.True(tasks.HasCompletedCampanyTasks());
        // Read again because the achievement has already paid 20; the campany task's 5 is measured
        // from here.
        gasoline = profile.Gasoline;
        Assert.True(tasks.CollectCampanyTask(gold));
        Assert.Equal(gasoline + 5, profile.Gasoline);
        Assert.Equal(10, tasks.CampanyTasksCount);
        Assert.Equal(new InfInt(3500), tasks.CampanyTarget(gold)); // 1000, then 1000 + 1000 × 2.5
        Assert.False(tasks.CollectCampanyTask(gold));

        var medals = profile.Medals;
        var boxes = world.Resolve<BoxManager>().GetBoxCount(RarityType.Rare);
        Assert.True(tasks.CollectChapter());
        Assert.Equal((1, 0), (tasks.Chapter, tasks.CampanyTasksCount));
        Assert.Equal(medals + new InfInt(5), profile.Medals);
        Assert.Equal(boxes + 1, world.Resolve<BoxManager>().GetBoxCount(RarityType.Rare));
        Assert.Equal((8, 10, 2), tasks.ChapterReward); // chapter index 1: 5 + 3 medals, 1 + 1 boxes
    }

    [Fact]
    public void AFinishedDayPaysItsBarrelsOnceThenTheBoxAndANewSet()
    {
        using var folder = new TempSaveFolder();
        string[] drawn;
        using (var world = Boot(folder))
        {
            // Only the values in the saved file are raised, to a number far above the targets. Ids
            // and order stay, so the next start reads the same five quests as finished.
            var file = Saved(world, folder);
            drawn = world.Resolve<TasksManager>().ActiveDailyQuests.Select(q => q.Id).ToArray();
            foreach (var entry in file["dailyQuests"]!.AsArray())
                entry!["task"]!["value"] = new InfInt(1_000_000).Serialize();
            // Written while the first world is still open, so the checks below rely on its
            // disposal not saving over the file.
            Write(folder, file);
        }
        using (var world = Boot(folder, Start.AddHours(1)))
        {
            var tasks = world.Resolve<TasksManager>();
            Assert.Equal(drawn, tasks.ActiveDailyQuests.Select(q => q.Id));
            Assert.True(tasks.HasCompletedDailyQuests());
            var queued = new List<(int Row, int Barrel)>();
            // QueueBarrels appends a row and barrel pair for each barrel it takes and returns how
            // many it took. The list is cleared before the second call to show that this call adds
            // none.
            Assert.Equal(5, tasks.QueueBarrels(queued));
            Assert.Equal([(0, 0), (1, 1), (2, 2), (3, 3), (4, 4)], queued);
            queued.Clear();
            tasks.QueueBarrels(queued);
            Assert.Empty(queued);
            // The quests are still finished, but their barrels are taken, so nothing is reported
            // as waiting.
            Assert.False(tasks.HasCompletedDailyQuests());

            var finished = 0;
            world.Resolve<DailyQuestsFinishedSignal>().Listen(() => finished++);
            var boxes = world.Resolve<BoxManager>().GetBoxCount(RarityType.Rare);
            Assert.True(tasks.CollectDailyQuests());
            Assert.Equal(1, finished);
            Assert.Equal(boxes + 1, world.Resolve<BoxManager>().GetBoxCount(RarityType.Rare));
            Assert.Empty(tasks.ActiveDailyQuests.Select(q => q.Id).Intersect(drawn));
            Assert.All(tasks.ActiveDailyQuests, q => Assert.Equal(InfInt.Zero, q.Value));
            // The new set stands at zero, so a second call straight after the first has nothing to
            // collect.
            Assert.False(tasks.CollectDailyQuests());
        }
    }
}
