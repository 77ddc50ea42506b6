using System.Text.Json.Nodes;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Core;

/// <summary>
/// The game's typed timers, at most one per type, saved in "timers.json". Timers end lazily: a timer
/// is found over, removed and its end signalled only when something asks <see cref="IsTimerActive"/>.
/// The tankist's and the likes' starts are kept in a short history.
/// </summary>
public sealed class TimersManager : SavableCollection, IInitializable, IDisposable
{
    public const string FILE_NAME = "timers.json";
    private static readonly TimeSpan AIRSTRIKE_DURATION = TimeSpan.FromHours(8);

    private readonly Dictionary<TimerType, TimerObject> _activeTimers = new();
    private readonly Dictionary<TimerType, List<TimerObject>> _lastActivations = new()
    {
        [TimerType.Tankist] = [],
        [TimerType.Likes] = [],
    };

    private readonly int _lastActivationsMaxCount = 10;

    private readonly TimerObject.Factory _timerFactory;
    private readonly GameConfig _gameConfig;
    private readonly IDailyQuestsTiming _tasksConfig;
    private readonly IWheelTiming _wheelConfig;
    private readonly GameClock _gameClock;
    private readonly TimerStartedSignal _timerStartedSignal;
    private readonly TimerEndedSignal _timerEndedSignal;
    private readonly RewardedAdFinishedSignal _rewardedAdFinishedSignal;

    public TimersManager(
        TimerObject.Factory timerFactory,
        GameConfig gameConfig,
        IDailyQuestsTiming tasksConfig,
        IWheelTiming wheelConfig,
        GameClock gameClock,
        TimerStartedSignal timerStartedSignal,
        TimerEndedSignal timerEndedSignal,
        RewardedAdFinishedSignal rewardedAdFinishedSignal)
        : base(FILE_NAME)
    {
        _timerFactory = timerFactory;
        _gameConfig = gameConfig;
        _tasksConfig = tasksConfig;
        _wheelConfig = wheelConfig;
        _gameClock = gameClock;
        _timerStartedSignal = timerStartedSignal;
        _timerEndedSignal = timerEndedSignal;
        _rewardedAdFinishedSignal = rewardedAdFinishedSignal;
    }

    public void Initialize()
    {
        Deserialize();
        _rewardedAdFinishedSignal.Listen(OnAdFinished);
    }

    public void Dispose() => _rewardedAdFinishedSignal.Unlisten(OnAdFinished);

    /// <summary>
    /// Whether the type's timer still runs. A timer whose end has passed is removed here and its end
    /// signalled, so whoever asks first ends it; a timer ending exactly now still runs.
    /// </summary>
    public bool IsTimerActive(TimerType type)
    {
        if (!_activeTimers.TryGetValue(type, out var timer))
            return false;
        if (timer.EndTime < _gameClock.Now)
        {
            _activeTimers.Remove(type);
            _timerEndedSignal.Fire(type);
            SetDirty();
            return false;
        }

        return true;
    }

    /// <summary>Time left on the type's timer; zero when there is none or it is over. Ends nothing.</summary>
    public TimeSpan GetTimeToEnd(TimerType type)
    {
        var now = _gameClock.Now;
        return _activeTimers.TryGetValue(type, out var timer) && timer.EndTime >= now
            ? timer.EndTime - now
            : TimeSpan.Zero;
    }

    /// <summary>
    /// Starts the type's timer, or restarts a running one: the tankist, the daily quests and the
    /// airstrike run for a full duration from now, the rock music gets one more duration, the others
    /// keep running as they are.
    /// </summary>
    public void StartTimer(TimerType type)
    {
        if (GetDuration(type) is not { } duration)
        {
            // These types have no duration of their own; starting one would end it at once.
            Log.Error($"Not implemented timer for {type}");
            return;
        }

        var start = _gameClock.Now;
        var end = start + duration;
        var timer = _timerFactory.GetTimer(type, start, end);

        if (IsTimerActive(type))
        {
            var running = _activeTimers[type];
            switch (type)
            {
                case TimerType.Tankist:
                case TimerType.DailyQuests:
                case TimerType.Airstrike:
                    running.ExtendEndTime(end - running.EndTime);
                    break;
                case TimerType.HandDD:
                    running.ExtendEndTime(duration);
                    break;
            }
        }
        else
        {
            _activeTimers[type] = timer;
            if (type is TimerType.Tankist or TimerType.Likes)
                AddToLastActivations(timer);
        }

        _timerStartedSignal.Fire(type);
        SetDirty();
    }

    /// <summary>Starts opening a box: the tutorial box opens at once, the others take their rarity's time.</summary>
    public void StartBoxTimer(TimerType type, RarityType rarity, bool isTutorial)
    {
        var start = _gameClock.Now;
        var end = start;
        if (!isTutorial)
        {
            switch (rarity)
            {
                case RarityType.Common:
                    end = start + _gameConfig.boxSettings.CommonDuration;
                    break;
                case RarityType.UnCommon:
                    end = start + _gameConfig.boxSettings.UnCommonDuration;
                    break;
                case RarityType.Rare:
                    end = start + _gameConfig.boxSettings.RareDuration;
                    break;
                default:
                    Log.Error($"Not implemented time duration for {rarity}");
                    break;
            }
        }

        if (IsTimerActive(type))
        {
            Log.Error("Box timer already started");
            return;
        }

        _activeTimers[type] = _timerFactory.GetTimer(type, start, end);
        _timerStartedSignal.Fire(type);
        SetDirty();
    }

    /// <summary>Removes the type's timer without signalling its end.</summary>
    public void StopTimer(TimerType type)
    {
        if (_activeTimers.Remove(type))
            SetDirty();
    }

    public void ExtendTimer(TimerType type, TimeSpan span)
    {
        if (!_activeTimers.TryGetValue(type, out var timer))
        {
            Log.Warning($"ExtendTimer: no {type} timer is running");
            return;
        }

        timer.ExtendEndTime(span);
        SetDirty();
    }

    /// <summary>The start history of <see cref="TimerType.Tankist"/> or <see cref="TimerType.Likes"/>, oldest first.</summary>
    public IReadOnlyList<TimerObject> GetTimersList(TimerType type) =>
        _lastActivations.TryGetValue(type, out var list) ? list : [];

    /// <summary>
    /// Time travel: every running timer but the tankist's and the daily quests' comes nearer to its end
    /// by <paramref name="span"/>; in the histories every entry but the last two moves back as well.
    /// </summary>
    public void ApplyTimeTravel(TimeSpan span)
    {
        foreach (var (type, timer) in _activeTimers)
        {
            if (type is TimerType.Tankist or TimerType.DailyQuests)
                continue;
            timer.ApplyTimerTravel(span);
        }

        foreach (var list in _lastActivations.Values)
        {
            if (list.Count < 3)
                continue;
            for (var i = 0; i < list.Count - 2; i++)
                list[i].ApplyTimerTravel(span);
        }

        SetDirty();
    }

    /// <summary>Rewarded ads take time off the box being opened and off the daily quests.</summary>
    public void OnAdFinished(AdType adType, bool finished)
    {
        if (finished)
        {
            if (adType == AdType.SkipMin && _activeTimers.TryGetValue(TimerType.BoxToOpen, out var box))
                box.ApplyTimerTravel(TimeSpan.FromMinutes(_gameConfig.boxSettings.skipMin));
            else if (adType == AdType.RewindDailyQuests && _activeTimers.TryGetValue(TimerType.DailyQuests, out var quests))
                quests.ApplyTimerTravel(TimeSpan.FromHours(_tasksConfig.RewindHours));
        }

        SetDirty();
    }

    private TimeSpan? GetDuration(TimerType type) => type switch
    {
        TimerType.Tankist => _gameConfig.tank.Duration,
        TimerType.HandDD => _gameConfig.rockMusic.Duration,
        TimerType.Night => _gameConfig.nightSettings.GetLockTime(),
        TimerType.Likes => _gameConfig.socialSetting.GetLikesTime(),
        TimerType.DailyQuests => _tasksConfig.Duration,
        TimerType.Wheel => _wheelConfig.SpinCooldown,
        TimerType.Airstrike => AIRSTRIKE_DURATION,
        _ => null,
    };

    private void AddToLastActivations(TimerObject timer)
    {
        var list = _lastActivations[timer.TimeType];
        if (list.Count >= _lastActivationsMaxCount)
            list.RemoveAt(0);
        list.Add(timer);
    }

    public override JsonObject Serialize()
    {
        var active = new JsonArray();
        for (var type = TimerType.Tankist; type <= TimerType.Airstrike; type++)
        {
            if (_activeTimers.TryGetValue(type, out var timer))
                active.Add(timer.Serialize());
        }

        return new JsonObject
        {
            ["active"] = active,
            ["last"] = new JsonObject
            {
                [nameof(TimerType.Tankist)] = Helper.SerializeList(_lastActivations[TimerType.Tankist]),
                [nameof(TimerType.Likes)] = Helper.SerializeList(_lastActivations[TimerType.Likes]),
            },
        };
    }

    private static readonly SaveShape FileShape = new SaveShape()
        .Array("active", new SaveShape().Text("type").Time("start").Time("end"))
        .Object("last");

    protected override SaveShape Shape => FileShape;

    /// <summary>The whole file is read before anything is taken over, so a broken file changes nothing.</summary>
    protected override void OnDeserialize(JsonObject json)
    {
        var active = new Dictionary<TimerType, TimerObject>();
        foreach (var node in json.RequireArray("active"))
        {
            var timer = _timerFactory.GetTimer(AsObject(node, "active"));
            // Two timers of one type cannot both run: the file is broken.
            active.Add(timer.TimeType, timer);
        }

        var histories = new Dictionary<TimerType, List<TimerObject>>();
        foreach (var (key, node) in json.RequireObject("last"))
        {
            var type = Helper.ParseEnum(key, TimerType.Unknown);
            if (!_lastActivations.ContainsKey(type))
                throw new JsonReadException($"'last' holds a history of '{key}', which keeps none.");
            var list = new List<TimerObject>();
            foreach (var entry in node as JsonArray ?? throw new JsonReadException($"'{key}' is not an array."))
                list.Add(_timerFactory.GetTimer(AsObject(entry, key)));
            histories[type] = list;
        }

        // A timer started after now was written under a clock set forward: it runs its length from now
        // rather than holding its lock until that clock's time comes round.
        var now = _gameClock.Now;
        var shifted = false;
        foreach (var timer in active.Values.Concat(histories.Values.SelectMany(l => l)))
        {
            if (timer.StartTime <= now) continue;
            timer.ApplyTimerTravel(timer.StartTime - now);
            shifted = true;
        }

        _activeTimers.Clear();
        foreach (var (type, timer) in active)
            _activeTimers[type] = timer;
        foreach (var (type, list) in histories)
        {
            _lastActivations[type].Clear();
            _lastActivations[type].AddRange(list);
        }
        if (shifted) SetDirty();
    }

    private static JsonObject AsObject(JsonNode? node, string key) =>
        node as JsonObject ?? throw new JsonReadException($"An entry of '{key}' is not an object.");
}
