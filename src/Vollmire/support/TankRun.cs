using System.Globalization;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Time;
using Vollmire.Services;

namespace Vollmire.Support;

/// <summary>The tank crew as the run drives it: the tankist's stage and the two hires (the composition root joins the roster and the offers).</summary>
public interface ITankCrew
{
    /// <summary>The tankist's stage: the next purchase the run offers.</summary>
    TankistUpgrade Stage { get; }

    /// <summary>Stores the stage in the tankist's record, with the damage it gives.</summary>
    void SetStage(TankistUpgrade stage);

    bool TankistHired { get; }

    bool TankHired { get; }

    /// <summary>The tank was bought through its special offer.</summary>
    bool TankBought { get; }

    /// <summary>Hires the tankist with his first weapon and no equipment.</summary>
    void HireTankist();

    /// <summary>Hires the tank with its first weapon.</summary>
    void HireTank();
}

/// <summary>
/// The tankist's timed run: a start (a watched ad, or the price) hires him, and the tank too once its offer is
/// bought, and starts the tankist timer; every further start during the run buys the next stage of the chain
/// and restarts the timer at its full length; at the last stage a start only restarts the timer. When the timer
/// ends the crew leaves and the chain falls back to its beginning (the roster hears the timer's end).
/// </summary>
public sealed class TankRun : ITankRunStart, ITankOffer, IDisposable
{
    private readonly ITankCrew _crew;
    private readonly TimersManager _timers;
    private readonly ProfileManager _profile;
    private readonly BuyConfig _price;
    private readonly AdsManager _ads;
    private readonly PaymentManager _payments;
    private readonly InAppConfig _inApps;
    private readonly MainThreadScheduler _scheduler;
    private readonly RewardedAdFinishedSignal _adFinished;
    private readonly PaymentSuccessSignal _paid;
    private readonly TimerStartedSignal _timerStarted;
    private readonly TimerEndedSignal _timerEnded;
    private readonly AnalyticsManager _analytics;
    private readonly Goals.Tutorial.TutorialManager _tutorial;
    private IDisposable? _countdown;
    private bool _waitingForAd;
    private string? _awaitedProduct;
    private bool _endSeen;

    public TankRun(ITankCrew crew, TimersManager timers, ProfileManager profile, GameConfig config, AdsManager ads,
        PaymentManager payments, InAppConfig inApps, MainThreadScheduler scheduler, RewardedAdFinishedSignal adFinished,
        PaymentSuccessSignal paid, TimerStartedSignal timerStarted, TimerEndedSignal timerEnded, AnalyticsManager analytics,
        Goals.Tutorial.TutorialManager tutorial)
    {
        _analytics = analytics;
        _tutorial = tutorial;
        _crew = crew;
        _timers = timers;
        _profile = profile;
        _price = config.tank.buy;
        _ads = ads;
        _payments = payments;
        _inApps = inApps;
        _scheduler = scheduler;
        _adFinished = adFinished;
        _paid = paid;
        _timerStarted = timerStarted;
        _timerEnded = timerEnded;
        _adFinished.Listen(OnAdFinished);
        _paid.Listen(OnPaid);
        _timerStarted.Listen(OnTimerStarted);
        _timerEnded.Listen(OnTimerEnded);
    }

    /// <summary>A start was applied (the window that asked for it hides).</summary>
    public event Action? Started;

    public TankistUpgrade Stage => _crew.Stage;

    /// <summary>The tankist timer runs (asking does not end it).</summary>
    public bool IsRunning => TimeLeft > TimeSpan.Zero;

    public TimeSpan TimeLeft => _timers.GetTimeToEnd(TimerType.Tankist);

    /// <summary>The time left as the field's label shows it, "hh:mm:ss".</summary>
    public string TimeLeftText
    {
        get
        {
            var left = TimeLeft;
            return string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}");
        }
    }

    /// <summary>The tank was bought through its special offer.</summary>
    public bool TankBought => _crew.TankBought;

    /// <summary>The tank's run shows its progress bar: the timer runs and the tank is bought.</summary>
    public bool TankActive => IsRunning && _crew.TankBought;

    public int Price => _price.Price;

    public ResourceType PriceType => _price.ResourceType;

    public bool CanWatch => _ads.CanShowRewarded();

    /// <summary>The gasoline pack the short-of-fuel dialogue offers: the catalogue's first pack.</summary>
    public InappInfo? FuelPack => _inApps.inApps.Count > 0 ? _inApps.inApps[0] : null;

    public int FuelPackGasoline => FuelPack?.gasoline ?? 0;

    /// <summary>The fuel pack's store price as the store writes it; empty when the store does not know it.</summary>
    public string FuelPackPrice => FuelPack is { } pack ? _payments.Store.GetProduct(pack.id)?.PriceString ?? "" : "";

    /// <summary>The next step of the chain: hire, the next stage, or (at the last stage) only a fresh timer.</summary>
    public void Upgrade()
    {
        var stage = _crew.Stage;
        TankistUpgrade next;
        switch (stage)
        {
            case TankistUpgrade.Activate:
                HireCrew();
                next = TankistUpgrade.DoubleSpeed;
                break;
            case TankistUpgrade.None:
                _timers.StartTimer(TimerType.Tankist);
                return;
            default:
                next = stage + 1;
                break;
        }
        _crew.SetStage(next);
        _timers.StartTimer(TimerType.Tankist);
        Log.Info($"TankRun: {stage} bought, the next is {next}");
    }

    private void HireCrew()
    {
        if (!_crew.TankistHired) _crew.HireTankist();
        if (_crew.TankBought && !_crew.TankHired) _crew.HireTank();
    }

    /// <summary>The tank offer was bought: the tank joins (the run starts when none runs, as a start would).</summary>
    public void GrantTank()
    {
        if (_crew.Stage == TankistUpgrade.Activate || !IsRunning)
        {
            if (_crew.Stage != TankistUpgrade.Activate) _crew.SetStage(TankistUpgrade.Activate);
            Upgrade();
            return;
        }
        if (!_crew.TankHired) _crew.HireTank();
    }

    /// <summary>The tutorial's tank step: the window's moves are reported while it is the active one.</summary>
    private void TutorialEvent(string name)
    {
        if (_tutorial.ActiveTutorialStep?.Action == TutorialAction.EnterBoxesMenu) _analytics.SendSingleEvent(name);
    }

    /// <summary>The window was closed without a start.</summary>
    public void Closed() => TutorialEvent("Step5.2_Tankist_exit");

    /// <summary>Pays the price and starts; false (nothing spent) when the player holds too little.</summary>
    public bool Buy() => Pay("Step5.3_Tankist_Hardcurency");

    private bool Pay(string tutorialEvent)
    {
        if (!CanPay()) return false;
        if (_price.ResourceType == ResourceType.Gasoline) _profile.SpendResource(ResourceType.Gasoline, _price.Price);
        else _profile.SpendResource(_price.ResourceType, new InfInt(_price.Price));
        Upgrade();
        TutorialEvent(tutorialEvent);
        return true;
    }

    private bool CanPay() => _price.ResourceType == ResourceType.Gasoline
        ? _profile.CanSpendResource(ResourceType.Gasoline, _price.Price)
        : _profile.CanSpendResource(_price.ResourceType, new InfInt(_price.Price));

    /// <summary>Buys the fuel pack; once the store grants it, the start is paid with it.</summary>
    public void BuyFuel()
    {
        if (FuelPack is not { } pack) return;
        _awaitedProduct = pack.id;
        _payments.Buy(pack.id);
    }

    // only the pack bought for the run pays for it: any other purchase leaves the run alone
    private void OnPaid(string productId)
    {
        if (_awaitedProduct is null || !string.Equals(productId, _awaitedProduct, StringComparison.Ordinal)) return;
        _awaitedProduct = null;
        if (Pay("Step5.5_Tankist_Hardcurency_inapp")) Started?.Invoke();
    }

    /// <summary>Asks for the tank's rewarded ad; watched to the end, it starts the run one frame later.</summary>
    public void Watch()
    {
        TutorialEvent("VideoReward Step5.1_Tankist_Push_Revard");
        _waitingForAd = true;
        _ads.ShowRewarded(AdType.Tank);
    }

    private void OnAdFinished(AdType type, bool finished)
    {
        if (type != AdType.Tank || !_waitingForAd) return;
        _waitingForAd = false;
        if (!finished) return;
        _scheduler.NextFrame(() =>
        {
            Upgrade();
            TutorialEvent("Step5.4_Tankist_Player_Returns");
            Started?.Invoke();
        });
    }

    // ---- the timer ----

    /// <summary>
    /// After the roster is read: a running timer resumes the run; otherwise the run's end is signalled once, so
    /// that a crew left hired by a timer that ran out while the game was closed leaves.
    /// </summary>
    public void ResumeOrEnd()
    {
        _endSeen = false;
        if (_timers.IsTimerActive(TimerType.Tankist)) StartCountdown();
        else if (!_endSeen) _timerEnded.Fire(TimerType.Tankist);
    }

    private void OnTimerStarted(TimerType type)
    {
        if (type == TimerType.Tankist) StartCountdown();
    }

    private void OnTimerEnded(TimerType type)
    {
        if (type != TimerType.Tankist) return;
        _endSeen = true;
        _countdown?.Dispose();
        _countdown = null;
    }

    // the timers end lazily: asking every second finds the end and signals it
    private void StartCountdown()
    {
        _countdown ??= _scheduler.SchedulePeriodic(this, TimeSpan.FromSeconds(1), static run =>
        {
            run._timers.IsTimerActive(TimerType.Tankist);
            return run;
        });
    }

    public void Dispose()
    {
        _countdown?.Dispose();
        _adFinished.Unlisten(OnAdFinished);
        _paid.Unlisten(OnPaid);
        _timerStarted.Unlisten(OnTimerStarted);
        _timerEnded.Unlisten(OnTimerEnded);
    }
}
