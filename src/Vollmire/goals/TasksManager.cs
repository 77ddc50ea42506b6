using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
using Vollmire.Services;

namespace Vollmire.Goals;

/// <summary>
/// Owns every goal: the achievements, the campaign tasks with the campaign chapter, and the daily quests
/// of the current period with their five reward flags, all kept in one save file. The task lists are
/// given when the scene is built.
/// </summary>
public sealed class TasksManager : SavableComponent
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
    [Inject] private TaskViewUpdatedSignal _onTaskViewUpdatedSignal = null!;
    [Inject] private CampanyChapterFinishedSignal _onCampanyChapterFinishedSignal = null!;
    [Inject] private DailyQuestsConfig _dailyQuestsConfig = null!;
    [Inject] private RandomStreams _random = null!;

    private readonly Dictionary<string, BaseTask> _achievementsDictionary = new();
    private readonly Dictionary<string, BaseTask> _campanyDictionary = new();
    private readonly List<BaseTask> _activeDailyQuests = new();
    private readonly List<bool> _dailyQuestRewards = new();
    private int _campanyChapter;
    private int _campanyTasksCount;

    public int Chapter => _campanyChapter;
    public int CampanyTasksCount => _campanyTasksCount;
    public bool HasDailyQuests => _activeDailyQuests.Count > 0;
    public IReadOnlyList<BaseTask> ActiveDailyQuests => _activeDailyQuests;

    protected override void OnAwake()
    {
        _onTaskViewUpdatedSignal.Listen(OnTaskViewUpdated);
        _campanyChapter = 0;
        foreach (var task in _acheivements)
        {
            task.Init();
            _achievementsDictionary.TryAdd(task.Id, task);
        }
        foreach (var task in _campanyTasks)
        {
            task.Init();
            _campanyDictionary.TryAdd(task.Id, task);
        }
    }

    /// <summary>After the file is read: a new draw when the period is over or quests are missing.</summary>
    protected override void OnLateStart()
    {
        if (!_timersManager.IsTimerActive(TimerType.DailyQuests) || _activeDailyQuests.Count < DailyQuestCount) UpdateQuests();
    }

    protected override void OnDestroy()
    {
        _onTaskViewUpdatedSignal.Unlisten(OnTaskViewUpdated);
        foreach (var t in _acheivements.Concat(_campanyTasks).Concat(_dailyQuests)) t.Dispose();
    }

    /// <summary>Adds goals once the manager has woken (the gallery's sample goals): they are readied and registered as at waking.</summary>
    internal void AddGoals(IEnumerable<BaseTask> achievements, IEnumerable<BaseTask> campany, IEnumerable<BaseTask> dailyPool)
    {
        foreach (var task in achievements)
        {
            _acheivements.Add(task);
            task.Init();
            _achievementsDictionary.TryAdd(task.Id, task);
        }
        foreach (var task in campany)
        {
            _campanyTasks.Add(task);
            task.Init();
            _campanyDictionary.TryAdd(task.Id, task);
        }
        _dailyQuests.AddRange(dailyPool);
    }

    public BaseTask? GetAchievement(string id) => _achievementsDictionary.GetValueOrDefault(id);

    public BaseTask? GetCampanyTask(string id) => _campanyDictionary.GetValueOrDefault(id);

    public BaseTask? GetDailyQuest(int index) => index >= 0 && index < _activeDailyQuests.Count ? _activeDailyQuests[index] : null;

    public bool IsDailyQuest(BaseTask task) => _activeDailyQuests.Exists(q => q.Id == task.Id);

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

    /// <summary>Draws the quests of a new period, one per tag, none of the ending period's.</summary>
    public void UpdateQuests()
    {
        var buckets = new List<BaseTask>[5];
        for (var i = 0; i < buckets.Length; i++) buckets[i] = new List<BaseTask>();
        foreach (var q in _activeDailyQuests) q.Dispose();
        var sheet = _dailyQuestsConfig;
        foreach (var quest in _dailyQuests)
        {
            if (_activeDailyQuests.Contains(quest) || sheet.GetById(quest.Id) is not { } row) continue;
            foreach (var tag in row.Tags)
                if ((int)tag >= 0 && (int)tag < buckets.Length) buckets[(int)tag].Add(quest);
        }
        _activeDailyQuests.Clear();
        foreach (var bucket in buckets)
        {
            if (bucket.Count == 0) continue;
            var quest = bucket[_random.Get(QuestsStream).Range(0, bucket.Count)];
            _activeDailyQuests.Add(quest);
            quest.Init();
            foreach (var b in buckets) b.Remove(quest);
        }
        _dailyQuestRewards.Clear();
        for (var k = 0; k < DailyQuestCount; k++) _dailyQuestRewards.Add(false);
        _timersManager.StartTimer(TimerType.DailyQuests);
        SetDirty();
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

    private static readonly SaveShape FileShape = new SaveShape()
        .Array("achievements", Record).Int("campanyChapter").Int("campanyTasksCount")
        .Array("campanyTasks", Record).Array("dailyQuests", Record);

    protected override SaveShape Shape => FileShape;

    /// <summary>Each list is read on its own, and a broken task record skips only that task.</summary>
    protected override void OnDeserialize(JsonObject json)
    {
        ReadInto(json.GetArray("achievements"), id => GetAchievement(id));
        _campanyChapter = json.GetInt("campanyChapter");
        _campanyTasksCount = json.GetInt("campanyTasksCount");
        ReadInto(json.GetArray("campanyTasks"), id => GetCampanyTask(id));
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
            quest.Init();
            if (TryRead(quest, entry)) _activeDailyQuests.Add(quest);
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
        try
        {
            task.Deserialize(record);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Exception(e, $"TasksManager: task {task.Id}");
            return false;
        }
    }
}
