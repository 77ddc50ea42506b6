/*
 * Loads the goal settings and gathers every problem found in them, so that one exception can list
 * them all. Load returns a config only if reading it gave no problem. TasksConfig hands its own
 * validation to Validate, which judges the file alone and uses CheckRows for the three goal lists.
 * Check starts from Load, then compares the config with the sheets, the products and the texts
 * through CheckAgainst and CheckTexts, which add to one list and leave the throwing to Check.
 */
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Localization;
using Vollmire.Goals.Tasks;
using Vollmire.Services;

namespace Vollmire.Goals;

/// <summary>
/// Reads "TasksConfig.json" strictly and checks it, alone and against the achievements, campaign and
/// daily-quest sheets and the shop's products ("--check-data").
/// </summary>
public static class TasksConfigFile
{
    /// <summary>Reads and checks the file; a problem stops with a <see cref="GameDataException"/>.</summary>
    public static TasksConfig Load(string directory)
    {
        // A config that was read but left problems in the list is refused just like a null one, so
        // callers never get a half-valid file.
        var problems = new List<string>();
        var config = JsonAssetReader.Read<TasksConfig>(directory, TasksConfig.FileName, problems);
        if (config is null || problems.Count > 0)
            throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
        return config;
    }

    /// <summary>"--check-data": the file and how it fits the sheets and the products.</summary>
    public static void Check(string directory)
    {
        // A file that fails on its own throws here, so the comparisons below work only on a config
        // that Load accepted.
        var config = Load(directory);
        var problems = new List<string>();
        CheckAgainst(config, GameDataLoader.LoadSheet<AchievementsConfig>(directory), GameDataLoader.LoadSheet<CampanyConfig>(directory),
            GameDataLoader.LoadSheet<DailyQuestsConfig>(directory), InAppConfig.Load(directory), problems);
        CheckTexts(config, new Localizer(Path.Combine(directory, "localization"), null), problems);
        if (problems.Count > 0) throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
    }

    /// <summary>The values and lists of the file on their own.</summary>
    internal static void Validate(TasksConfig c, DataChecker check)
    {
        check.NotNegative(c.StartMedals, nameof(c.StartMedals));
        check.NotNegative(c.StartHard, nameof(c.StartHard));
        check.NotNegative(c.StartBox, nameof(c.StartBox));
        check.NotNegative(c.MedalsUpdate, nameof(c.MedalsUpdate));
        check.NotNegative(c.BoxUpdate, nameof(c.BoxUpdate));
        check.Range(c.RewindTime, 1, 24, nameof(c.RewindTime));
        check.Range(c.time, 1, 24 * 7, nameof(c.time));
        // Zero passes and makes the draw free: BuyNewDailyQuests spends only when the price is
        // above zero.
        check.NotNegative(c.UpdateQuestsPrice, nameof(c.UpdateQuestsPrice));
        // With 0, a chapter would count as done with no level collected, and UpdateChapter would
        // subtract nothing, so its reward could be collected again and again.
        check.Range(c.ChapterTaskCount, 1, 1000, nameof(c.ChapterTaskCount));
        check.Range(c.SwipeFactor, 1, 1_000_000, nameof(c.SwipeFactor));
        // QueueBarrels numbers the barrels of five completed quests 0 to 4, and BarrelReward
        // returns 0 past the end of the list, so a shorter list would pay nothing without any
        // error.
        if (c.Rewards.Length != TasksManager.DailyQuestCount)
            check.Error(nameof(c.Rewards), $"needs one reward per daily quest ({TasksManager.DailyQuestCount}, has {c.Rewards.Length})");
        for (var i = 0; i < c.Rewards.Length; i++)
            if (c.Rewards[i] < 0) check.RowError(nameof(c.Rewards), i, "", "must not be negative");
        for (var i = 0; i < c.CharactersPairs.Length; i++)
        {
            var pair = c.CharactersPairs[i];
            if (!IsHero(pair.Character1)) check.RowError(nameof(c.CharactersPairs), i, "Character1", $"{pair.Character1} is not a hero");
            if (!IsHero(pair.Character2)) check.RowError(nameof(c.CharactersPairs), i, "Character2", $"{pair.Character2} is not a hero");
            if (pair.Character1 == pair.Character2) check.RowError(nameof(c.CharactersPairs), i, "Character2", "a pair needs two different heroes");
        }
        CheckRows(c.Achievements, nameof(c.Achievements), check);
        CheckRows(c.Campany, nameof(c.Campany), check);
        CheckRows(c.DailyQuests, nameof(c.DailyQuests), check);
    }

    /// <summary>
    /// Compares enum values, so the heroes must stay one unbroken run from Panda to Mole; a member
    /// added outside that run is rejected in the pairs.
    /// </summary>
    private static bool IsHero(Character c) => c is >= Character.Panda and <= Character.Mole;

    private static void CheckRows(List<TaskRow> rows, string list, DataChecker check)
    {
        if (rows.Count == 0) check.Error(list, "lists no goal");
        // Ids are compared by exact case and within one list only. A blank id is reported as empty
        // and not remembered, so two blank ones do not also count as duplicates.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (string.IsNullOrWhiteSpace(row.Id)) check.RowError(list, i, "Id", "is empty");
            else if (!seen.Add(row.Id)) check.RowError(list, i, "Id", $"'{row.Id}' is listed twice");
            if (!GoalTaskFactory.Kinds.ContainsKey(row.Class)) check.RowError(list, i, "Class", $"'{row.Class}' is not a kind of task");
        }
    }

    /// <summary>The text key of a goal's title or description.</summary>
    public static string TextKey(string id, string part) => $"Tasks/{id}_{part}";

    /// <summary>Every goal's description, and every achievement's title, in every language of the tables.</summary>
    public static void CheckTexts(TasksConfig c, Localizer texts, List<string> problems)
    {
        // An achievement "Night" needs Tasks/Night_Title and Tasks/Night_Desc, while campaign
        // tasks and daily quests need only the Desc key. An id used in two lists is checked once.
        var keys = c.Achievements.Select(r => TextKey(r.Id, "Title"))
            .Concat(c.Achievements.Concat(c.Campany).Concat(c.DailyQuests).Select(r => TextKey(r.Id, "Desc"))).Distinct().ToArray();
        // The loop switches the localizer's language to query each table, so the caller's choice
        // is kept here and put back at the end.
        var current = texts.CurrentLanguage;
        foreach (var language in texts.Languages)
        {
            texts.CurrentLanguage = language;
            foreach (var key in keys)
                if (!texts.Has(key)) problems.Add($"{TasksConfig.FileName}: the text '{key}' is missing in {language}");
        }
        texts.CurrentLanguage = current;
    }

    /// <summary>Every goal has its sheet row and every sheet row its goal; the levels fit the pairs and the products.</summary>
    public static void CheckAgainst(TasksConfig c, AchievementsConfig achievements, CampanyConfig campany, DailyQuestsConfig quests,
        InAppConfig inApps, List<string> problems)
    {
        const string file = TasksConfig.FileName;
        Match(c.Achievements, achievements.Items.Select(a => a.Id), "Achievements", "AchievementsConfig.tsv", problems);
        Match(c.Campany, campany.Items.Select(a => a.Id), "Campany", "CampanyConfig.tsv", problems);
        // Daily quests are matched from the pool to the sheet only; a sheet row outside the pool
        // is not reported.
        foreach (var row in c.DailyQuests)
            if (quests.GetById(row.Id) is null) problems.Add($"{file}, field DailyQuests: '{row.Id}' has no row in DailyQuestsConfig.tsv");
        foreach (var tag in Enum.GetValues<TagType>())
        {
            // a new period draws one quest per tag and skips the five of the last period
            var count = c.DailyQuests.Count(r => quests.GetById(r.Id) is { } q && q.Tags.Contains(tag));
            // With a single quest for a tag, the next period would find it among the previous
            // ones, and UpdateQuests would have to repeat it. A quest with several tags counts for
            // each of them.
            if (count < 2) problems.Add($"{file}, field DailyQuests: the tag {tag} needs at least two quests in the pool (has {count})");
        }
        if (achievements.GetById(TaskIds.Night) is { } night && night.Targets.Length > c.CharactersPairs.Length)
            problems.Add($"{file}, field CharactersPairs: the achievement {TaskIds.Night} has {night.Targets.Length} levels, one pair each (has {c.CharactersPairs.Length})");
        // CollectAchievement takes the gasoline from the product at the level's index and pays 0
        // past the last, so a fourth level with three products would give none.
        if (achievements.GetById(TaskIds.Inapp) is { } inapp && inapp.Targets.Length > inApps.inApps.Count)
            problems.Add($"AchievementsConfig.tsv, id {TaskIds.Inapp}, field Targets: one level per product of InAppConfig.json ({inApps.inApps.Count}, has {inapp.Targets.Length})");
    }

    private static void Match(List<TaskRow> rows, IEnumerable<string> sheetIds, string list, string sheet, List<string> problems)
    {
        // The set merges repeated sheet ids, so an unmatched id is reported once in the second
        // loop, which looks from the sheet back to the goals.
        var ids = sheetIds.ToHashSet(StringComparer.Ordinal);
        foreach (var row in rows)
            if (!ids.Contains(row.Id)) problems.Add($"{TasksConfig.FileName}, field {list}: '{row.Id}' has no row in {sheet}");
        foreach (var id in ids)
            if (!rows.Exists(r => r.Id == id)) problems.Add($"{sheet}, id {id}: no goal of {TasksConfig.FileName} {list} counts it");
    }
}
