using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;

namespace Vollmire.Economy;

/// <summary>
/// The player's place in the daily-bonus schedule and the time of the last claim ("dailyBonuses.json").
/// </summary>
public sealed class DailyBonusesManager : SavableCollection, IInitializable, ITimeTravelRequests
{
    public const string FileName = "dailyBonuses.json";
    public const int BONUSES_COUNT = 28;
    public const int DAYS_IN_WEEK = 7;

    private static readonly long MinUnixMs = GameClock.ToUnixTimeMs(DateTime.MinValue);
    private static readonly long MaxUnixMs = GameClock.ToUnixTimeMs(DateTime.MaxValue);

    private readonly GameClock _clock;
    private readonly DailyBonusesConfig _bonuses;
    private readonly ProfileManager? _profileManager;
    private readonly BoxManager? _boxManager;
    private int _currentWeek = 1;
    private int _currentDay;
    private DateTime _lastOpenedTime = DateTime.MinValue;

    public DailyBonusesManager(GameClock clock, DailyBonusesConfig bonuses, ProfileManager? profileManager = null,
        BoxManager? boxManager = null) : base(FileName)
    {
        _clock = clock;
        _bonuses = bonuses;
        _profileManager = profileManager;
        _boxManager = boxManager;
    }

    /// <summary>Asked to run a time travel of the given span (a claimed time-travel bonus); the game controller does it.</summary>
    public event Action<TimeSpan>? TimeTravelRequested;

    public int CurrentWeek => _currentWeek;

    public int CurrentDay => _currentDay;

    public DateTime LastOpenedTime => _lastOpenedTime;

    public void Initialize() => Deserialize();

    /// <summary>
    /// True on a (UTC) date later than that of the last claim, once the clock is ready. The whole date is
    /// compared; a clock set back to an earlier date shows nothing, so moving the date back and forth never
    /// gives a second claim.
    /// </summary>
    public bool IsShow()
    {
        if (!_clock.IsInit) return false;
        // Never opened: due on any day but the 1st of a month (the first opening's date is the 1st of year 1).
        if (_lastOpenedTime == DateTime.MinValue) return _clock.Now.Day != _lastOpenedTime.Day;
        return _clock.Now.Date > _lastOpenedTime.Date;
    }

    /// <summary>Records now as the last opening when none is recorded yet, and writes the file at once.</summary>
    public void SetLastOpenedTime()
    {
        if (_lastOpenedTime != DateTime.MinValue) return;
        _lastOpenedTime = _clock.Now;
        SetDirty(true);
    }

    /// <summary>
    /// The 28 bonuses shown from the current week on: the first week has rows 0 to 6 of its own, later
    /// weeks cycle through the four weeks of rows 7 to 34.
    /// </summary>
    public DailyBonusData[] GetBonuses()
    {
        var rows = _bonuses.Items;
        if (rows.Count == 0) return Array.Empty<DailyBonusData>();
        // Past the last row the cycle goes on at the second week; a sheet of one week only repeats it.
        var wrapTo = rows.Count > DAYS_IN_WEEK ? DAYS_IN_WEEK : 0;
        var row = _currentWeek <= 1 ? 0 : DAYS_IN_WEEK + DAYS_IN_WEEK * ((_currentWeek - 2) % 4);
        var result = new DailyBonusData[BONUSES_COUNT];
        for (var i = 0; i < BONUSES_COUNT; i++)
        {
            if (row >= rows.Count) row = wrapTo;
            result[i] = rows[row++];
        }
        return result;
    }

    /// <summary>The amount a bonus grants in a week: rows with a step grow every four weeks from week 5 on, up to 50.</summary>
    public static InfInt GetBonusValue(int week, DailyBonusData data)
    {
        var value = data.Value;
        if (week >= 5 && data.Multiplier >= 1) value += data.Multiplier * ((week - 1) / 4);
        if (data.Multiplier >= 1 && value > 50) value = 50;
        return new InfInt(value);
    }

    /// <summary>
    /// Grants today's bonus, twice over after the ad, and moves on to the next day. What it grants is written
    /// before the day moves on, so a kill between the two writes offers the day again rather than losing it.
    /// </summary>
    public void ClaimBonus(DailyBonusData data, InfInt value, bool isDouble)
    {
        if (isDouble) value = value * 2;
        switch (data.DailyBonusType)
        {
            case DailyBonusType.Hard:
                _profileManager?.AddResource(ResourceType.Gasoline, value.ToInt());
                _profileManager?.SetDirty(true);
                break;
            case DailyBonusType.Rewind:
                TimeTravelRequested?.Invoke(TimeSpan.FromSeconds(data.Value * (isDouble ? 2L : 1L)));
                break;
            case DailyBonusType.Medals:
                _profileManager?.AddResource(ResourceType.Medals, value);
                _profileManager?.SetDirty(true);
                break;
            case DailyBonusType.Box:
                _boxManager?.AddBox(data.RarityType, isDouble ? 2 : 1);
                _boxManager?.SetDirty(true);
                break;
            default:
                Vollmire.Engine.Logging.Log.Error($"Not implemented bonus logic for {data.DailyBonusType}");
                break;
        }
        _currentDay++;
        if (_currentDay > DAYS_IN_WEEK - 1)
        {
            _currentWeek++;
            _currentDay = 0;
        }
        _lastOpenedTime = _clock.Now;
        SetDirty(true);
    }

    /// <summary>Today's bonus: the row of the current day in the shown schedule.</summary>
    public DailyBonusData? GetTodayBonus()
    {
        var bonuses = GetBonuses();
        return _currentDay < bonuses.Length ? bonuses[_currentDay] : null;
    }

    public bool IsClaimed(int week, int day) => week <= _currentWeek && day < _currentDay;

    public bool IsActive(int week, int day) => week == _currentWeek && day == _currentDay;

    public override JsonObject Serialize() => new()
    {
        ["CurrentWeek"] = _currentWeek,
        ["CurrentDay"] = _currentDay,
        ["LastOpenedTime"] = GameClock.ToUnixTimeMs(_lastOpenedTime),
    };

    private static readonly SaveShape FileShape = new SaveShape()
        .Int("LastOpenedTime", long.MinValue, long.MaxValue).Int("CurrentWeek", optional: true).Int("CurrentDay", optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        _currentWeek = Math.Max(1, json.GetInt("CurrentWeek", 1));
        _currentDay = Math.Clamp(json.GetInt("CurrentDay"), 0, DAYS_IN_WEEK - 1);
        var ms = json.RequireLong("LastOpenedTime");
        // Out-of-range times (a hand-edited file) count as never claimed.
        _lastOpenedTime = ms < MinUnixMs || ms > MaxUnixMs ? DateTime.MinValue : GameClock.FromUnixTimeMs(ms);
        // A claim written under a clock set forward counts as made now: the next day's bonus comes a day from
        // now, not when that clock's day comes round, and today's is not paid again.
        // Written at once: this manager is outside the save passes, and a later start must not move it again.
        if (_lastOpenedTime > _clock.Now)
        {
            _lastOpenedTime = _clock.Now;
            SetDirty(true);
        }
    }

    internal void LoadFrom(JsonObject json) => OnDeserialize(json);
}
