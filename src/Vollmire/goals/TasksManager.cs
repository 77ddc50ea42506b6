using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
using Vollmire.Goals.Tasks;
using Vollmire.Services;

namespace Vollmire.Goals;

/// <summary>
/// Owns every goal: the achievements, the campaign tasks with the campaign chapter, and the daily quests
/// of the current period with their five reward flags, all kept in one save file. The goals are made from
/// the authored lists of <see cref="TasksConfig"/> when the manager wakes, and the file is read then, before
/// the battle announces its first wave. Once every service has started, a new set of daily quests is drawn
/// when the period is over or quests are missing. The goal windows collect through this manager.
/// </summary>
public sealed class TasksManager : SavableComponent, IInitializable
{
    public const int DailyQuestCount = 5;

    /// <summary>The random stream the daily quests are drawn from (its own, so no other feature's draws move).</summary>
    public const string QuestsStream = "quests";

    internal readonly List<BaseTask> _acheivements = new();
    internal readonly List<BaseTask> _campanyTasks = new();
    internal readonly List<BaseTask> _dailyQuests = new();

    [Inject] private TimersManager _timersManager = null!;
    [Inject] private TasksConfig _tasksConfig = null!;
    [Inject] private AnalyticsManager _analyticsManager = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private InAppConfig _inAppConfig = null!;
    [Inject] private IGoalRewards _rewards = null!;
    [Inject] private GoalTaskFactory _taskFactory = null!;
    [Inject] private TaskViewUpdatedSignal _onTaskViewUpdatedSignal = null!;
    [Inject] private CampanyChapterFinishedSignal _onCampanyChapterFinishedSignal = null!;
    [Inject] private CampanyTaskFinishedSignal _onCampanyTaskFinishedSignal = null!;
    [Inject] private AchievementFinishedSignal _onAchievementFinishedSignal = null!;
    [Inject] private AchievemntMedalsSignal _onAchievementMedalsSignal = null!;
    [Inject] private DailyQuestsFinishedSignal _onDailyQuestsFinishedSignal = null!;
    [Inject] private AchievementsConfig _achievementsConfig = null!;
    [Inject] private CampanyConfig _campanyConfig = null!;
    [Inject] private DailyQuestsConfig _dailyQuestsConfig = null!;
    [Inject] private RandomStreams _random = null!;

    private readonly Dictionary<string, BaseTask> _achievementsDictionary = new();
    private readonly Dictionary<string, BaseTask> _campanyDictionary = new();
    /// <summary>The achievements' targets, read once from the sheet (the badge asks on every count).</summary>
    private readonly Dictionary<string, InfInt[]> _achievementTargets = new();
    private readonly List<BaseTask> _activeDailyQuests = new();
    private readonly List<bool> _dailyQuestRewards = new();
    private int _campanyChapter;
    private int _campanyTasksCount;

    public TasksManager() => _manualStart = true; // the file is read at wake, not at start

    public int Chapter => _campanyChapter;
    public int CampanyTasksCount => _campanyTasksCount;
    public bool HasDailyQuests => _activeDailyQuests.Count > 0;

    /// <summary>The achievements in list order.</summary>
    public IReadOnlyList<BaseTask> Achievements => _acheivements;

    /// <summary>The campaign tasks in list order.</summary>
    public IReadOnlyList<BaseTask> CampanyTasks => _campanyTasks;

    /// <summary>The pool the daily quests are drawn from.</summary>
    public IReadOnlyList<BaseTask> DailyQuestPool => _dailyQuests;

    /// <summary>The daily quests of the current period in draw order (one per tag).</summary>
    public IReadOnlyList<BaseTask> ActiveDailyQuests => _activeDailyQuests;

    /// <summary>The reward flags of the daily barrels: true once barrel k has been handed out.</summary>
    public IReadOnlyList<bool> DailyQuestRewards => _dailyQuestRewards;

    public TasksConfig Config => _tasksConfig;

    protected override void OnAwake()
    {
        _onTaskViewUpdatedSignal.Listen(OnTaskViewUpdated);
        _campanyChapter = 0;
        if (_acheivements.Count + _campanyTasks.Count + _dailyQuests.Count == 0) Build();
        foreach (var task in _acheivements)
        {
            task.Init();
            Register(_achievementsDictionary, task, "achievement");
        }
        foreach (var task in _campanyTasks)
        {
            task.Init();
            Register(_campanyDictionary, task, "campaign task");
        }
        Deserialize();
    }

    private void Build()
    {
        foreach (var row in _tasksConfig.Achievements) _acheivements.Add(_taskFactory.Create(row, this));
        foreach (var row in _tasksConfig.Campany) _campanyTasks.Add(_taskFactory.Create(row, this));
        foreach (var row in _tasksConfig.DailyQuests) _dailyQuests.Add(_taskFactory.Create(row, this));
    }

    private static void Register(Dictionary<string, BaseTask> into, BaseTask task, string kind)
    {
        if (!into.TryAdd(task.Id, task)) throw new InvalidOperationException($"Two {kind}s have the id '{task.Id}'.");
    }

    /// <summary>Adds an authored goal before the manager wakes (the scene's lists, and tests).</summary>
    public void AddAchievement(BaseTask task) => _acheivements.Add(Own(task));

    /// <inheritdoc cref="AddAchievement"/>
    public void AddCampanyTask(BaseTask task) => _campanyTasks.Add(Own(task));

    /// <inheritdoc cref="AddAchievement"/>
    public void AddDailyQuest(BaseTask task) => _dailyQuests.Add(Own(task));

    private BaseTask Own(BaseTask task)
    {
        task.Setup(task.Id, task.NullOnUpdate, task.IsUniqueLogic, this);
        return task;
    }

    /// <summary>Once every service has started (the timers read): a new draw when the period is over or quests are missing.</summary>
    public void Initialize()
    {
        if (!_timersManager.IsTimerActive(TimerType.DailyQuests) || _activeDailyQuests.Count < DailyQuestCount) UpdateQuests();
    }

    protected override void OnDestroy()
    {
        _onTaskViewUpdatedSignal.Unlisten(OnTaskViewUpdated);
        foreach (var t in _acheivements) t.Dispose();
        foreach (var t in _campanyTasks) t.Dispose();
        foreach (var t in _activeDailyQuests) t.Dispose();
    }

    public BaseTask? GetAchievement(string id) => _achievementsDictionary.GetValueOrDefault(id);

    public BaseTask? GetCampanyTask(string id) => _campanyDictionary.GetValueOrDefault(id);

    /// <summary>The active daily quest at <paramref name="index"/>; null outside the active list.</summary>
    public BaseTask? GetDailyQuest(int index) => index >= 0 && index < _activeDailyQuests.Count ? _activeDailyQuests[index] : null;

    public bool IsDailyQuest(BaseTask task)
    {
        foreach (var q in _activeDailyQuests)
            if (q.Id == task.Id) return true;
        return false;
    }

    /// <summary>Whether reward flag <paramref name="index"/> was set; unless only asking, sets it.</summary>
    public bool IsGetReward(int index, bool onlyAsk)
    {
        if (index < 0 || index >= _dailyQuestRewards.Count) return false;
        var was = _dailyQuestRewards[index];
        if (!onlyAsk && !was)
        {
            _dailyQuestRewards[index] = true;
            SetDirty();
        }
        return was;
    }

    // ---------------------------------------------------------------- targets and completion

    /// <summary>The achievement's target at its level; null when its levels are used up or it has no sheet row.</summary>
    public InfInt? AchievementTarget(BaseTask task)
    {
        if (!_achievementTargets.TryGetValue(task.Id, out var targets))
        {
            if (_achievementsConfig.GetById(task.Id) is not { } row) return null;
            _achievementTargets[task.Id] = targets = Array.ConvertAll(row.Targets, t => new InfInt(t));
        }
        return task.AchievementTarget(targets, _tasksConfig.SwipeFactor);
    }

    /// <summary>The campaign task's target at its level; null when it has no sheet row.</summary>
    public InfInt? CampanyTarget(BaseTask task) =>
        _campanyConfig.GetById(task.Id) is { } row ? task.CampanyTarget(row.StartValue) : null;

    /// <summary>The daily quest's target; null when it has no sheet row.</summary>
    public InfInt? DailyQuestTarget(BaseTask task) =>
        _dailyQuestsConfig.GetById(task.Id) is { } row ? new InfInt(row.Value) : null;

    /// <summary>The achievement's current level is reached and can be collected.</summary>
    public bool IsAchievementCompleted(BaseTask task) => AchievementTarget(task) is { } t && BaseTask.IsReached(task.Value, t);

    /// <summary>The campaign task's current level is reached and can be collected.</summary>
    public bool IsCampanyTaskCompleted(BaseTask task) => CampanyTarget(task) is { } t && BaseTask.IsReached(task.Value, t);

    /// <summary>The daily quest has reached its target.</summary>
    public bool IsDailyQuestCompleted(BaseTask task) => DailyQuestTarget(task) is { } t && BaseTask.IsReached(task.Value, t);

    /// <summary>Enough campaign levels are collected for the chapter reward.</summary>
    public bool IsChapterCompleted => _campanyTasksCount >= _tasksConfig.ChapterTaskCount;

    /// <summary>The reward of finishing the current chapter.</summary>
    public (int Medals, int Gasoline, int RareBoxes) ChapterReward =>
        (_tasksConfig.ChapterMedals(_campanyChapter), _tasksConfig.StartHard, _tasksConfig.ChapterBoxes(_campanyChapter));

    /// <summary>The achievements badge: any achievement, in list order, can be collected.</summary>
    public bool HasCompletedAchievements()
    {
        foreach (var task in _acheivements)
            if (IsAchievementCompleted(task)) return true;
        return false;
    }

    /// <summary>The campaign badge: any campaign task can be collected (the chapter reward does not count).</summary>
    public bool HasCompletedCampanyTasks()
    {
        foreach (var task in _campanyTasks)
            if (IsCampanyTaskCompleted(task)) return true;
        return false;
    }

    /// <summary>
    /// The daily badge: a completed quest whose barrel has not been handed out yet. The k-th completed quest
    /// from the top owns barrel k; only the quests that are active are asked, however many there are.
    /// </summary>
    public bool HasCompletedDailyQuests()
    {
        var n = 0;
        foreach (var quest in _activeDailyQuests)
        {
            if (!IsDailyQuestCompleted(quest)) continue;
            if (!IsGetReward(n, true)) return true;
            n++;
        }
        return false;
    }

    /// <summary>Anything of the three goal windows waits to be collected.</summary>
    public bool HasCompletedTasks() => HasCompletedAchievements() || HasCompletedCampanyTasks() || HasCompletedDailyQuests();

    /// <summary>Every active daily quest is completed (and there are five).</summary>
    public bool AreDailyQuestsCompleted()
    {
        if (_activeDailyQuests.Count < DailyQuestCount) return false;
        foreach (var quest in _activeDailyQuests)
            if (!IsDailyQuestCompleted(quest)) return false;
        return true;
    }

    /// <summary>Number of completed active daily quests.</summary>
    public int CompletedDailyQuestCount()
    {
        var n = 0;
        foreach (var quest in _activeDailyQuests)
            if (IsDailyQuestCompleted(quest)) n++;
        return n;
    }

    /// <summary>
    /// Reaches the goal's current target at once, so its window collects it as if played (the testers' cheat):
    /// the count is raised, the windows and badges told, the file marked. False, and nothing changes, when the
    /// goal is none of the achievements, campaign tasks or active daily quests, or has no level left.
    /// </summary>
    public bool Complete(BaseTask task)
    {
        var target = GetAchievement(task.Id) == task ? AchievementTarget(task)
            : GetCampanyTask(task.Id) == task ? CampanyTarget(task)
            : _activeDailyQuests.Contains(task) ? DailyQuestTarget(task)
            : null;
        if (target is not { } t) return false;
        task.RaiseTo(t);
        return true;
    }

    // ---------------------------------------------------------------- collecting

    /// <summary>
    /// Collects the achievement's reached level: pays the level's gasoline, announces the medals, raises the
    /// level and tells the windows. Returns the number of medals the level pays, which the caller credits
    /// (the achievements window as its medals land); 0 when nothing could be collected.
    /// </summary>
    public int CollectAchievement(BaseTask task)
    {
        if (GetAchievement(task.Id) != task || _achievementsConfig.GetById(task.Id) is not { } row || !IsAchievementCompleted(task)) return 0;
        var level = task.Level;
        var gasoline = task.Id == TaskIds.Inapp
            ? (level < _inAppConfig.inApps.Count ? _inAppConfig.inApps[level].gasoline : 0)
            : row.Rewards[level];
        if (gasoline > 0) _profileManager.AddGasoline(gasoline);
        var medals = task.Id == TaskIds.Thanks ? row.Targets.Length : 1;
        _onAchievementMedalsSignal.Fire(new InfInt(level + 1));
        task.IncrementLevel(InfInt.Zero);
        _onTaskViewUpdatedSignal.Fire(task);
        _onAchievementFinishedSignal.Fire();
        _analyticsManager.SendAchievementFinished(task.Id, task.Level);
        return medals;
    }

    /// <summary>Collects the campaign task's reached level: pays its gasoline, grows its target and counts it to the chapter.</summary>
    public bool CollectCampanyTask(BaseTask task)
    {
        if (GetCampanyTask(task.Id) != task || _campanyConfig.GetById(task.Id) is not { } row || !IsCampanyTaskCompleted(task)) return false;
        if (row.Reward > 0) _profileManager.AddGasoline(row.Reward);
        task.IncrementLevel(task.CampanyTarget(row.StartValue), row.Factor, row.StartValue);
        _onTaskViewUpdatedSignal.Fire(task);
        _onCampanyTaskFinishedSignal.Fire();
        _analyticsManager.SendCampanyTaskFinished(task.Id, task.Level);
        return true;
    }

    /// <summary>Pays the chapter reward and moves to the next chapter; false (nothing paid) while the chapter is not done.</summary>
    public bool CollectChapter()
    {
        if (!IsChapterCompleted) return false;
        var (medals, gasoline, boxes) = ChapterReward;
        if (medals > 0) _profileManager.AddMedals(new InfInt(medals));
        if (gasoline > 0) _profileManager.AddGasoline(gasoline);
        if (boxes > 0) _rewards.AddRareBoxes(boxes);
        UpdateChapter();
        return true;
    }

    /// <summary>
    /// Hands out the barrels of newly completed quests: the k-th completed quest from the top owns barrel k;
    /// each barrel not handed out before has its flag set (and saved) and is added to
    /// <paramref name="queued"/> with its row. Returns how many quests are completed. The caller pays
    /// <see cref="TasksConfig.BarrelReward"/> for every queued barrel.
    /// </summary>
    public int QueueBarrels(List<(int Row, int Barrel)> queued)
    {
        var n = 0;
        for (var i = 0; i < _activeDailyQuests.Count; i++)
        {
            if (!IsDailyQuestCompleted(_activeDailyQuests[i])) continue;
            if (!IsGetReward(n, false)) queued.Add((i, n));
            n++;
        }
        return n;
    }

    /// <summary>
    /// Collects the day: with every quest completed, announces it, adds one rare box and draws a new set.
    /// False, and nothing happens, while a quest is still open.
    /// </summary>
    public bool CollectDailyQuests()
    {
        if (!AreDailyQuestsCompleted()) return false;
        _onDailyQuestsFinishedSignal.Fire();
        ResetDailyPeriod();
        return true;
    }

    /// <summary>A paid new draw: false (nothing spent) when the gasoline is short.</summary>
    public bool BuyNewDailyQuests()
    {
        var price = _tasksConfig.UpdateQuestsPrice;
        if (!_profileManager.CanSpendResource(ResourceType.Gasoline, price)) return false;
        if (price > 0) _profileManager.SpendResource(ResourceType.Gasoline, price);
        ResetDailyPeriod();
        return true;
    }

    /// <summary>Ends the period (collect, paid draw, countdown at zero): a rare box when every quest was completed, then a new draw.</summary>
    public void ResetDailyPeriod()
    {
        if (AreDailyQuestsCompleted()) _rewards.AddRareBoxes(1);
        UpdateQuests();
    }

    /// <summary>
    /// Draws the quests of a new period, one per tag in tag order, none of the ending period's and none
    /// twice. When the pool has no fresh quest for a tag, a quest of the ending period with that tag is
    /// drawn instead, so the period still has five.
    /// </summary>
    public void UpdateQuests()
    {
        foreach (var q in _activeDailyQuests) q.Dispose();
        var previous = new List<BaseTask>(_activeDailyQuests);
        _activeDailyQuests.Clear();
        var stream = _random.Get(QuestsStream);
        var bucket = new List<BaseTask>();
        foreach (var tag in Enum.GetValues<TagType>())
        {
            FillBucket(bucket, tag, previous, fresh: true);
            if (bucket.Count == 0)
            {
                FillBucket(bucket, tag, previous, fresh: false);
                if (bucket.Count == 0)
                {
                    Log.Error($"TasksManager: no daily quest for the tag {tag}");
                    continue;
                }
                Log.Warning($"TasksManager: no fresh daily quest for the tag {tag}; one of the last period comes again");
            }
            var quest = bucket[stream.Range(0, bucket.Count)];
            _activeDailyQuests.Add(quest);
            quest.Init();
        }
        _dailyQuestRewards.Clear();
        for (var k = 0; k < DailyQuestCount; k++) _dailyQuestRewards.Add(false);
        _timersManager.StartTimer(TimerType.DailyQuests);
        SetDirty();
    }

    private void FillBucket(List<BaseTask> bucket, TagType tag, List<BaseTask> previous, bool fresh)
    {
        bucket.Clear();
        foreach (var quest in _dailyQuests)
        {
            if (_activeDailyQuests.Contains(quest) || (fresh && previous.Contains(quest)) || bucket.Contains(quest)) continue;
            if (_dailyQuestsConfig.GetById(quest.Id) is { } row && Array.IndexOf(row.Tags, tag) >= 0) bucket.Add(quest);
        }
    }

    /// <summary>Moves on to the next campaign chapter; the surplus of collected levels carries over.</summary>
    public void UpdateChapter()
    {
        _campanyChapter++;
        _campanyTasksCount -= _tasksConfig.ChapterTaskCount;
        _onCampanyChapterFinishedSignal.Fire();
        _analyticsManager.SendChapterFinished(_campanyChapter);
        SetDirty();
    }

    private void OnTaskViewUpdated(BaseTask task)
    {
        if (_campanyDictionary.ContainsKey(task.Id)) _campanyTasksCount++;
        SetDirty();
    }

    // ---------------------------------------------------------------- the file

    public override JsonObject Serialize()
    {
        static JsonArray Records(IEnumerable<BaseTask> tasks)
        {
            var array = new JsonArray();
            foreach (var t in tasks) array.Add(new JsonObject { ["id"] = t.Id, ["task"] = t.Serialize() });
            return array;
        }
        var json = new JsonObject
        {
            ["achievements"] = Records(_acheivements),
            ["campanyChapter"] = _campanyChapter,
            ["campanyTasksCount"] = _campanyTasksCount,
            ["campanyTasks"] = Records(_campanyTasks),
            ["dailyQuests"] = Records(_activeDailyQuests),
        };
        for (var k = 0; k < _dailyQuestRewards.Count; k++) json[$"dailyQuestsRewards{k}"] = _dailyQuestRewards[k];
        return json;
    }

    private static readonly SaveShape Record = new SaveShape().Text("id").Object("task", optional: true);

    private static readonly SaveShape FileShape = BuildShape();

    private static SaveShape BuildShape()
    {
        var shape = new SaveShape()
            .Array("achievements", Record).Int("campanyChapter", optional: true).Int("campanyTasksCount", optional: true)
            .Array("campanyTasks", Record).Array("dailyQuests", Record);
        for (var k = 0; k < DailyQuestCount; k++) shape.Bool($"dailyQuestsRewards{k}", optional: true);
        return shape;
    }

    protected override SaveShape Shape => FileShape;

    /// <summary>
    /// Each list is read on its own; a task record that cannot be read (a key missing or of the wrong kind)
    /// leaves that task at its start and the reading goes on with the next record, so one broken record
    /// never costs the goals after it.
    /// </summary>
    protected override void OnDeserialize(JsonObject json)
    {
        ReadInto(json.GetArray("achievements"), GetAchievement);
        _campanyChapter = json.GetInt("campanyChapter");
        _campanyTasksCount = json.GetInt("campanyTasksCount");
        ReadInto(json.GetArray("campanyTasks"), GetCampanyTask);
        foreach (var q in _activeDailyQuests) q.Dispose();
        _activeDailyQuests.Clear();
        foreach (var node in json.GetArray("dailyQuests") ?? new JsonArray())
        {
            if (node is not JsonObject entry || entry.GetString("id") is not { } id) continue;
            var quest = _dailyQuests.Find(q => q.Id == id);
            if (quest is null)
            {
                Log.Error($"Not found Daily Quest with id {id}");
                continue;
            }
            if (_activeDailyQuests.Contains(quest)) continue;
            quest.Init();
            if (TryRead(quest, entry)) _activeDailyQuests.Add(quest);
            else quest.Dispose();
        }
        _dailyQuestRewards.Clear();
        for (var k = 0; k < DailyQuestCount; k++) _dailyQuestRewards.Add(json.GetBool($"dailyQuestsRewards{k}"));
    }

    private static void ReadInto(JsonArray? entries, Func<string, BaseTask?> find)
    {
        if (entries is null) return;
        foreach (var node in entries)
            if (node is JsonObject entry && entry.GetString("id") is { } id && find(id) is { } task) TryRead(task, entry);
    }

    private static bool TryRead(BaseTask task, JsonObject entry)
    {
        if (entry.GetObject("task") is not { } record) return false;
        var before = task.Serialize();
        try
        {
            task.Deserialize(record);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or JsonReadException or OverflowException)
        {
            Log.Warning($"TasksManager: the record of the task {task.Id} cannot be read ({e.Message}); it starts again");
            task.Deserialize(before);
            return false;
        }
    }
}
