using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;

namespace Vollmire.Core;

/// <summary>
/// Drives the game's start and its main loop: hands the start-up chain the offline gold to offer (the chain
/// decides how play begins after loading and on a return from the background), starts the waves, ticks the units every
/// frame and every physics step, remembers when the player left ("exitTime"), computes the gold earned in the
/// meantime, runs time travel, pays the half-hour income ad and saves on pause and quit.
/// <para>
/// The exit time is written by every save pass, so after a kill it is the last pass's time. Offering the offline
/// gold consumes it at once (a forced save with the time of the offer) and keeps the offer in the same file
/// until the wallet records it as paid: a start after a kill during the claim offers the same gold again, and
/// a start after the claim offers nothing, so each absence is paid once.
/// </para>
/// </summary>
public sealed class GameController : SavableComponent
{
    public const string SaveFileNameDefault = "gameController.json";

    private DateTime _lastExitTime = DateTime.MinValue;
    private InfInt _offerGold = InfInt.Zero;
    private long _offerId;
    private bool _lateStartDone;
    private bool _isAwake;

    [Inject] private GameClock _clock = null!;
    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private IFrameClock _frameClock = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private ITutorialProgress _tutorialManager = null!;
    [Inject] private ITimeTravelRequests _dailyBonusesManager = null!;
    [Inject] private IIncomeMultipliers _incomeMultiplierManager = null!;
    [Inject] private IPauseNotifications _pushNotificationsManager = null!;
    [Inject] private ICoreAnalytics _analyticsManager = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private TimersManager _timersManager = null!;
    [Inject] private RewardedAdFinishedSignal _onRewardedAdFinishedSignal = null!;
    [Inject] private IStartupChain _startupChain = null!;
    [Inject] private IFrameRateMeter _frameRate = null!;
    [Inject] private IBoosterTimeTravel _boosterManager = null!;
    [Inject] private IWaveDirector _zombieManager = null!;
    [Inject] private ICharacterRoster _characterCollection = null!;
    [Inject] private IZombieField _zombieCollection = null!;
    [Inject] private IBarricade _barricadesController = null!;
    [Inject] private IGameWindows _windowsManager = null!;
    [Inject] private INightResume _night = null!;
    [Inject] private ITankRunStart _tankRun = null!;

    /// <summary>When the player last left the game; <see cref="DateTime.MinValue"/> when unknown.</summary>
    public DateTime LastExitTime => _lastExitTime;

    public bool IsExitTimeKnown => _lastExitTime != DateTime.MinValue;

    /// <summary>The window the start-up chain chose, for the log and the tests.</summary>
    public StartChoice StartChoice { get; private set; } = StartChoice.None;

    /// <summary>The offline gold offered and not yet paid (zero when none).</summary>
    public InfInt PendingOffer => HasPendingOffer && _offerGold > InfInt.Zero ? _offerGold : InfInt.Zero;

    private bool HasPendingOffer => _offerId != 0 && _profileManager.OfflineClaimed != _offerId;

    public GameController() => _fileName = SaveFileNameDefault;

    protected override void OnAwake()
    {
        _isAwake = true;
        _lastExitTime = DateTime.MinValue;
        _startupChain.StartGame = StartWaves;
    }

    protected override void OnEnable()
    {
        _onRewardedAdFinishedSignal.Listen(OnRewardedAdFinishedSignal);
        _dailyBonusesManager.TimeTravelRequested += StartTimeTravel;
    }

    protected override void OnDisable()
    {
        _onRewardedAdFinishedSignal.Unlisten(OnRewardedAdFinishedSignal);
        _dailyBonusesManager.TimeTravelRequested -= StartTimeTravel;
    }

    protected override void OnStart()
    {
        Log.Info("GameController OnStart");
        _characterCollection.ManualStart();
        _tankRun.ResumeOrEnd();
        _barricadesController.Init();
    }

    private static readonly SaveShape FileShape = new SaveShape().Time("exitTime").Text("nonUtc", optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        // An offer a kill left unpaid; read before anything is taken over, so a broken one leaves nothing half read.
        var offerGold = InfInt.Zero;
        long offerId = 0;
        if (json["offlineOffer"] is JsonObject offer && offer["id"] is JsonValue id && id.TryGetValue<long>(out offerId) && offer["gold"] is JsonObject gold)
            offerGold = new InfInt(gold);
        _offerGold = offerGold;
        _offerId = offerId;
        // A missing or unreadable time leaves it unknown: no offline window at this start.
        if (json["exitTime"] is JsonValue v && v.TryGetValue<long>(out var ms))
        {
            _lastExitTime = Helper.FromUnixTimeMs(ms);
            // An exit time ahead of the clock holds the offline gold back until the clock passes it, so an
            // absence is not paid twice. No absence pays more than the longest one, so no more than that is
            // held back: an exit time years ahead (a clock once set far forward) does not stop the gold for years.
            var longest = TimeSpan.FromSeconds(_gameConfig.offlineAndTimeTravel.maxTimeForOfflineReward);
            if (_lastExitTime > _clock.Now + longest) _lastExitTime = _clock.Now + longest;
        }
        else
            Log.Warning("GameController: the save has no readable exit time; it stays unknown");
    }

    public override JsonObject Serialize()
    {
        // The exit time never moves back: with the clock set back, the time already counted stays counted,
        // and nothing is paid until the clock passes the latest exit time again.
        var now = _clock.Now > _lastExitTime ? _clock.Now : _lastExitTime;
        var json = new JsonObject
        {
            ["exitTime"] = Helper.ToUnixTimeMs(now),
            ["nonUtc"] = now.ToLocalTime().ToString(CultureInfo.CurrentCulture),
        };
        if (HasPendingOffer)
            json["offlineOffer"] = new JsonObject { ["id"] = _offerId, ["gold"] = _offerGold.Serialize() };
        return json;
    }

    /// <summary>Every save pass writes the exit time, once the file has been read (never over a time not yet read).</summary>
    public override void TryDump()
    {
        if (IsReady) SetDirty();
        base.TryDump();
    }

    // ---- start-up chain ----

    protected override void OnLateStart()
    {
        if (_lateStartDone) return;
        _lateStartDone = true;
        Log.Info("GameController OnLateStart");
        // a night a quit cut short is completed before anything else of the day is offered
        _night.ResumeInterrupted();
        StartChoice = _startupChain.Begin(OfferOfflineEarning);
        Log.Info($"GameController: play begins with {StartChoice}");
        _windowsManager.HideLoadingCover();
        _incomeMultiplierManager.RemoveOldTimers();
    }

    /// <summary>
    /// The gold to offer at this start: what was earned since the exit time, plus an offer a kill left unpaid.
    /// Offering consumes the exit time in a forced save that keeps the offer until it is paid.
    /// </summary>
    private InfInt OfferOfflineEarning()
    {
        var earned = CalculateOfflineEarning(false, TimeSpan.Zero);
        if (!IsExitTimeKnown) earned = InfInt.Zero;
        var total = earned + PendingOffer;
        if (total <= InfInt.Zero) return InfInt.Zero;
        // A new mark for each offer, even at the same clock, so an older paid mark never matches it.
        _offerId = Math.Max(Helper.ToUnixTimeMs(_clock.Now), _offerId + 1);
        _offerGold = total;
        if (_clock.Now > _lastExitTime) _lastExitTime = _clock.Now;
        _profileManager.OfflineOffer = _offerId;
        SetDirty(true);
        Log.Info($"GameController: {total.ToFullString()} offline gold offered (offer {_offerId}); the exit time is consumed");
        return total;
    }

    /// <summary>Starts play the way the start-up windows do when the last of them closes: the waves, the barricade, the tutorial.</summary>
    public void StartGame() => _startupChain.Start();

    /// <summary>
    /// The waves and the barricade. A wave already under way (the daily bonus shown on resuming mid-wave) is left
    /// running instead of starting a second one on top of it, and the tutorial's scripted waves start their own.
    /// </summary>
    private void StartWaves()
    {
        if (_tutorialManager.IsNotRealWaves)
            Log.Info("GameController: the tutorial starts its own waves");
        else if (_zombieManager.IsWaveRunning)
            Log.Info("GameController: a wave is already running; the waves are not started again");
        else
            _zombieManager.Start();
        _barricadesController.ManualStart();
    }

    // ---- ticks ----

    protected override void Update()
    {
        _characterCollection.OnUpdate();
        _frameRate.OnUpdate(_frameClock.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        _characterCollection.OnFixedUpdate();
        _zombieCollection.OnFixedUpdate();
    }

    // ---- offline earnings ----

    private const string CalculateEnd = "!!!!!!!!!! GameController CalculateOfflineEarning END !!!!!!!!!!";

    /// <summary>
    /// The gold earned while away (or, for time travel, over <paramref name="timeToTravel"/>). The time away is
    /// counted in 64-bit seconds, so an unknown exit time caps at the maximum instead of overflowing.
    /// </summary>
    public InfInt CalculateOfflineEarning(bool isTimeTravel, TimeSpan timeToTravel)
    {
        Log.Info("!!!!!!!!!! GameController CalculateOfflineEarning START !!!!!!!!!!");
        var settings = _gameConfig.offlineAndTimeTravel;
        var waveNumber = _zombieManager.WaveNumber;
        if (!(waveNumber > _gameConfig.waveSettings.firstBossWaveNumber || _tutorialManager.IsTutorialCompleted || isTimeTravel))
        {
            Log.Info("Wave number <= first boss wave nubmer");
            Log.Info(CalculateEnd);
            return InfInt.Zero;
        }
        var diff = _clock.Now - _lastExitTime;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "now diff {0}", diff));
        var c = (long)Math.Ceiling(diff.TotalSeconds);
        long seconds;
        if (isTimeTravel)
            seconds = (long)timeToTravel.TotalSeconds;
        else
            seconds = c < settings.minTimeForOfflineReward ? 0 : Math.Min(c, settings.maxTimeForOfflineReward);
        if (seconds <= 0)
        {
            Log.Info("Seconds == 0");
            Log.Info(CalculateEnd);
            return InfInt.Zero;
        }
        var dps = _characterCollection.GetDPS(Character.All);
        if (dps < InfInt.One) dps += _characterCollection.GetHandDPS();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "diff in seconds = {0}", seconds));
        Log.Info($"dps = {dps}");
        InfInt result;
        if (isTimeTravel)
        {
            result = dps * new InfInt(seconds);
        }
        else
        {
            result = _incomeMultiplierManager.CalculateOfflineEarning(_lastExitTime, dps, seconds);
        }
        result.Multiply(settings.coefficientOfReward);
        Log.Info(CalculateEnd);
        return result;
    }

    /// <summary>Seconds until the gold reaches <paramref name="goldGoal"/> at the current income, at most <paramref name="maxTimeInSeconds"/>.</summary>
    public int GetTimeToEarnGoldOffline(InfInt goldGoal, InfInt maxTimeInSeconds)
    {
        var missing = goldGoal - _profileManager.Gold;
        if (missing < InfInt.Zero) return 0;
        var dps = _characterCollection.GetDPS(Character.All);
        if (dps < InfInt.One) dps = InfInt.One;
        var t = _incomeMultiplierManager.CalculateTimeForNotification(_clock.Now, missing, dps);
        if (t > maxTimeInSeconds) t = maxTimeInSeconds;
        Log.Info($"RESULT TIME: {t.ToFullString()} GOAL GOLD: {missing.ToFullString()}");
        return t.ToInt();
    }

    // ---- time travel ----

    public void StartTimeTravel(TimeSpan timeToTravel)
    {
        _barricadesController.EnableGodMode(true);
        _zombieManager.OnStartTimeTravel();
        _windowsManager.HideUpgradesWindow();
        _analyticsManager.SendTimeTravel(timeToTravel);
        var earned = CalculateOfflineEarning(true, timeToTravel);
        _windowsManager.ShowTimeTravelWindow(timeToTravel, earned);
        ApplyTimeTravel(timeToTravel, earned);
    }

    public void StartTimeTravel_Test(int seconds) => StartTimeTravel(TimeSpan.FromSeconds(seconds));

    public void ApplyTimeTravel(TimeSpan timeToTravel, InfInt earned)
    {
        _barricadesController.OnTimeTravel();
        _zombieCollection.OnTimeTravel();
        _characterCollection.OnTimeTravel();
        _timersManager.ApplyTimeTravel(timeToTravel);
        _boosterManager.ApplyTimeTravel(timeToTravel);
        _profileManager.AddGoldWithoutMultiply(earned);
        // written at once: the report and its coins only show gold already kept
        _profileManager.SetDirty(true);
        _zombieManager.OnTimeTravelCompleted();
    }

    // ---- the half-hour income ad ----

    private void OnRewardedAdFinishedSignal(AdType adType, bool finished)
    {
        if (adType != AdType.HalfHourIncome || !finished) return;
        _scheduler.NextFrame(PayHalfHourIncome);
    }

    private void PayHalfHourIncome()
    {
        var minutes = _gameConfig.GetValue(AdType.HalfHourIncome);
        var gold = CalculateOfflineEarning(true, TimeSpan.FromMinutes(minutes));
        _profileManager.AddResource(ResourceType.Gold, gold);
    }

    // ---- application pause and quit ----

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsReady) return;
        if (paused)
        {
            SetDirty(true);
            _pushNotificationsManager.SetAllNotifications();
            return;
        }
        _pushNotificationsManager.DeleteAllNotifications();
        // No offline gold on resume; the chain shows the daily bonus on a new day.
        _startupChain.OnResume();
    }

    protected override void OnApplicationQuit()
    {
        if (IsReady) SetDirty(true);
    }

    /// <summary>The file has been read: from now on writing the exit time loses nothing.</summary>
    private bool IsReady => _isAwake && _lateStartDone;
}

/// <summary>How play began after loading.</summary>
public enum StartChoice
{
    None,
    TutorialWaves,
    OfflineWindow,
    DailyBonusesWindow,
    SpecialOfferWindow,
    Waves,
}
