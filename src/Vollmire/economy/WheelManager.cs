using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;

namespace Vollmire.Economy;

/// <summary>
/// The wheel of fortune's spins. A spin uses one of the profile's spins and draws its sector at once; the
/// drawn prize is written to "wheel.json" before the wheel starts turning and paid when the turn ends, so a
/// spin cut short (the window closed, the game quit or killed) still pays, at the latest at the next start.
/// Also keeps which sector stands at the winning mark, and grants the spin a watched "Spin" ad earns.
/// </summary>
public sealed class WheelManager : SavableCollection, IInitializable, IDisposable
{
    public const string FileName = "wheel.json";
    public const string RandomStream = "wheel";
    private const int None = -1;

    private readonly WheelConfig _config;
    private readonly ProfileManager _profile;
    private readonly TimersManager _timers;
    private readonly IOfferGrants _grants;
    private readonly IRandom _random;
    private readonly MainThreadScheduler _scheduler;
    private readonly RewardedAdFinishedSignal _rewardedAdFinished;

    /// <summary>The sector of the layout at the winning mark.</summary>
    private int _offset;
    private int _pendingSector = None;
    private WheelItemType _pendingType;
    private int _pendingCount;

    public WheelManager(WheelConfig config, ProfileManager profile, TimersManager timers, IOfferGrants grants, RandomStreams random,
        MainThreadScheduler scheduler, RewardedAdFinishedSignal rewardedAdFinished) : base(FileName)
    {
        _config = config;
        _profile = profile;
        _timers = timers;
        _grants = grants;
        _random = random.Get(RandomStream);
        _scheduler = scheduler;
        _rewardedAdFinished = rewardedAdFinished;
    }

    /// <summary>A watched spin ad ended: true when it earned its spin (already in the profile).</summary>
    public event Action<bool>? SpinAdEnded;

    public WheelConfig Config => _config;

    public int SectorCount => _config.Sectors.Count;

    /// <summary>Whole degrees per sector (360 divided by the number of sectors, rounded down).</summary>
    public int SectorWidth => 360 / SectorCount;

    public int SpinCount => _profile.SpinCount;

    /// <summary>The drawn sector of a spin not paid yet (counted from the winning mark at its start); null when none.</summary>
    public int? PendingSector => _pendingSector == None ? null : _pendingSector;

    /// <summary>The prize of a spin not paid yet.</summary>
    public WheelItemType PendingType => _pendingType;

    /// <summary>The prize of the sector <paramref name="index"/> places past the winning mark.</summary>
    public WheelItemType SectorAt(int index) => _config.Sectors[Mod(_offset + index)];

    public WheelItem? ItemAt(int index) => _config.GetWheelItem(SectorAt(index));

    /// <summary>Prizes paid since the start, by type (for the tests and the log).</summary>
    public int PaidCount { get; private set; }

    public void Initialize()
    {
        _rewardedAdFinished.Listen(OnRewardedAdFinished);
        Deserialize();
        // A spin the last run did not see to its end pays now, once the scene's savers have read their files.
        if (_pendingSector != None) _scheduler.NextFrame(PaySpin);
    }

    public void Dispose() => _rewardedAdFinished.Unlisten(OnRewardedAdFinished);

    /// <summary>The gold of a time travel over <paramref name="minutes"/>, as a gold sector pays it now.</summary>
    public InfInt GoldOf(int minutes) => _grants.TimeTravelGold(TimeSpan.FromMinutes(minutes));

    /// <summary>Turns the winning mark a random number of sectors on (the wheel seen afresh); returns that number.</summary>
    public int MoveRandom()
    {
        if (_pendingSector != None) return 0;
        var k = _random.Range(0, SectorCount);
        _offset = Mod(_offset + k);
        return k;
    }

    /// <summary>
    /// Uses a spin and draws its sector, uniformly whatever the prize: false when no spin is held, or while
    /// a drawn prize is still to be paid. The prize is on disk before this returns.
    /// </summary>
    public bool TryStartSpin(out int sector)
    {
        sector = 0;
        if (_pendingSector != None || !_profile.DecrementSpin()) return false;
        sector = _random.Range(0, SectorCount);
        _pendingSector = sector;
        _pendingType = SectorAt(sector);
        _pendingCount = _config.GetWheelItem(_pendingType)?.Count ?? 0;
        // The prize first: a kill between the two writes leaves the spin unused rather than the prize lost.
        SetDirty(force: true);
        _profile.SetDirty(force: true);
        Log.Info($"WheelManager: spin drew sector {sector} ({_pendingType} x{_pendingCount})");
        return true;
    }

    /// <summary>
    /// Pays the drawn prize, once; the sector drawn is now at the winning mark. The prize's owners are
    /// written before this file at the next save pass, so a kill in between pays again rather than never.
    /// </summary>
    public void PaySpin()
    {
        if (_pendingSector == None) return;
        var type = _pendingType;
        var count = _pendingCount;
        _offset = Mod(_offset + _pendingSector);
        _pendingSector = None;
        switch (type)
        {
            case WheelItemType.SoftSmall:
            case WheelItemType.SoftBig:
                _profile.AddResource(ResourceType.Gold, GoldOf(count));
                break;
            case WheelItemType.HardSmall:
            case WheelItemType.HardBig:
                _profile.AddResource(ResourceType.Gasoline, count);
                break;
            case WheelItemType.RareBox:
                // one rare box, whatever the count says
                _grants.AddRareBox();
                break;
            case WheelItemType.Bombs:
                _grants.AddAirstrikes(count);
                break;
        }
        PaidCount++;
        SetDirty();
        Log.Info($"WheelManager: paid {type} x{count}");
    }

    /// <summary>Starts the free-spin countdown when no free spin is held and none runs; true while it runs.</summary>
    public bool UpdateFreeSpinTimer()
    {
        if (_timers.IsTimerActive(TimerType.Wheel)) return true;
        if (_profile.HasFreeSpin) return false;
        _timers.StartTimer(TimerType.Wheel);
        return true;
    }

    /// <summary>Time left of the free-spin countdown; asking also ends an expired one, which gives its spin.</summary>
    public bool FreeSpinTimeLeft(out TimeSpan left)
    {
        var running = _timers.IsTimerActive(TimerType.Wheel);
        left = running ? _timers.GetTimeToEnd(TimerType.Wheel) : TimeSpan.Zero;
        return running;
    }

    private void OnRewardedAdFinished(AdType adType, bool finished)
    {
        if (adType != AdType.Spin) return;
        if (!finished)
        {
            SpinAdEnded?.Invoke(false);
            return;
        }
        // The spin is the profile's whether or not the window is still open to use it.
        _scheduler.NextFrame(() =>
        {
            _profile.IncrementSpinCount(false);
            SpinAdEnded?.Invoke(true);
        });
    }

    private int Mod(int i) => ((i % SectorCount) + SectorCount) % SectorCount;

    public override JsonObject Serialize()
    {
        var json = new JsonObject { ["offset"] = _offset };
        if (_pendingSector != None)
            json["pending"] = new JsonObject { ["sector"] = _pendingSector, ["type"] = (int)_pendingType, ["count"] = _pendingCount };
        return json;
    }

    private static readonly SaveShape PendingShape = new SaveShape()
        .Int("sector", 0, 35).Int("type", 0, (int)WheelItemType.Bombs).Int("count");

    private static readonly SaveShape FileShape = new SaveShape().Int("offset", 0, 35).Object("pending", PendingShape, optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        var offset = json.GetInt("offset");
        var pending = None;
        WheelItemType type = default;
        var count = 0;
        if (json["pending"] is JsonObject p)
        {
            pending = p.GetInt("sector");
            type = (WheelItemType)p.GetInt("type");
            count = p.GetInt("count");
        }
        _offset = Mod(offset);
        _pendingSector = pending;
        _pendingType = type;
        _pendingCount = count;
    }
}
