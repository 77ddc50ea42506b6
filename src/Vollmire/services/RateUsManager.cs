using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;

namespace Vollmire.Services;

/// <summary>One condition of the rate-us prompt.</summary>
public interface ICondition : IDisposable
{
    bool IsMet();
}

/// <summary>Met while the player has not rated.</summary>
public sealed class StarsCondition(RateUsManager manager) : ICondition
{
    public bool IsMet() => manager.Stars == 0;
    public void Dispose() { }
}

/// <summary>Met once <paramref name="hours"/> have passed since the reference time.</summary>
public sealed class TimeCondition(GameClock clock, DateTime lastShownTime, float hours) : ICondition
{
    public bool IsMet() => (clock.Now - lastShownTime).TotalHours >= hours;
    public void Dispose() { }
}

/// <summary>
/// Counts the waves played in this launch. Before the first prompt it asks for a wave above
/// <paramref name="minStartWave"/>; after a prompt, for <paramref name="minWavesDelta"/> waves of progress
/// since the launch's first wave. Progress is counted wave by wave, so a night that sends the run back to
/// wave 1 adds one wave and loses nothing, whatever wave the launch started on; a wave started again
/// after a defeat adds none.
/// </summary>
public sealed class WaveCondition(RateUsManager manager, int minStartWave, int minWavesDelta) : ICondition
{
    private int _currWave;
    private int _progress;
    private bool _disposed;

    public void OnWaveStarted(int wave)
    {
        if (_disposed) return;
        if (_currWave != 0) _progress += wave > _currWave ? wave - _currWave : wave < _currWave ? 1 : 0;
        _currWave = wave;
    }

    /// <summary>Waves of progress since the launch's first wave.</summary>
    public int Progress => _progress;

    public bool IsMet() => manager.WasShow ? _progress >= minWavesDelta : _currWave > minStartWave;

    public void Dispose() => _disposed = true;
}

/// <summary>
/// Decides when the rate-us window opens ("rateUs.json"): the first time at a wave start above 15; later
/// no sooner than 24 hours after the file was written and 3 waves into a launch; never once the player
/// has rated. At most once per launch.
/// </summary>
public sealed class RateUsManager : SavableCollection, IInitializable
{
    public const string DefaultFileName = "rateUs.json";
    public const float TimeIntervalHours = 24f;
    public const int MinStartWave = 15;
    public const int MinWavesDelta = 3;

    private static readonly long MaxUnixSeconds = Helper.ToUnixTimeSec(DateTime.MaxValue);

    private readonly GameClock _clock;
    private readonly List<ICondition> _conditions = new();
    private WaveCondition? _waveCondition;
    private int _stars;
    private bool _wasShow;
    private DateTime _lastShownTime = DateTime.MinValue;

    public RateUsManager(GameClock clock, string fileName = DefaultFileName) : base(RequireName(fileName))
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>Asked to open the rate-us window, closing the others; the main screen does it.</summary>
    public event Action? OpenRequested;

    public int Stars
    {
        get => _stars;
        set
        {
            _stars = value;
            SetDirty();
        }
    }

    public bool WasShow => _wasShow;

    public DateTime LastShownTime => _lastShownTime;

    public void Initialize()
    {
        Deserialize();
        BuildConditions();
    }

    internal void InitializeFrom(JsonObject json)
    {
        OnDeserialize(json);
        BuildConditions();
    }

    private void BuildConditions()
    {
        if (!new StarsCondition(this).IsMet()) return;
        _waveCondition = new WaveCondition(this, MinStartWave, MinWavesDelta);
        _conditions.Add(new TimeCondition(_clock, _lastShownTime, TimeIntervalHours));
        _conditions.Add(_waveCondition);
    }

    /// <summary>Called at every wave start with its number.</summary>
    public void CheckConditions(int waveNumber)
    {
        _waveCondition?.OnWaveStarted(waveNumber);
        if (_conditions.Count == 0) return;
        foreach (var c in _conditions)
            if (!c.IsMet()) return;
        _wasShow = true;
        OpenRequested?.Invoke();
        foreach (var c in _conditions) c.Dispose();
        _conditions.Clear();
        _waveCondition = null;
        SetDirty();
    }

    public override JsonObject Serialize() => new()
    {
        ["Stars"] = _stars,
        ["WasShow"] = _wasShow,
        ["Time"] = Helper.ToUnixTimeSec(_clock.Now),
    };

    private static readonly SaveShape FileShape = new SaveShape().Int("Stars").Bool("WasShow").Int("Time", long.MinValue, long.MaxValue);

    protected override SaveShape Shape => FileShape;

    /// <summary>"Time" is read as a 64-bit count of seconds, so dates past 2038 load correctly.</summary>
    protected override void OnDeserialize(JsonObject json)
    {
        _stars = json.GetInt("Stars");
        _wasShow = json.GetBool("WasShow");
        _lastShownTime = Helper.FromUnixTimeSec(Math.Clamp(json.GetLong("Time"), 0, MaxUnixSeconds));
    }

    private static string RequireName(string fileName) =>
        string.IsNullOrEmpty(fileName) ? throw new ArgumentException("The file name is empty", nameof(fileName)) : fileName;
}
