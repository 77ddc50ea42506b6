using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>The moment of an interstitial ad.</summary>
public enum InterstitialAdType
{
    BetweenWaves = 0,
    Night = 1,
    BoxWindow = 2,
}

/// <summary>What an ad provider reports to the ads manager.</summary>
public enum AdCallback
{
    RewardedLoadSuccess = 0,
    RewardedLoadFailed = 1,
    RewardedStarted = 2,
    RewardedFinished = 3,
    RewardedClosed = 4,
    InterstitialLoadSuccess = 5,
    InterstitialLoadFailed = 6,
    InterstitialStarted = 7,
    InterstitialFinished = 8,
    LinkClicked = 9,
}

/// <summary>
/// An ads mediation service as the ads manager uses it. The provider reports to the manager given to
/// <see cref="Init"/> through <see cref="AdsManager.OnAdsCallback"/>: a rewarded ad that was shown always ends
/// with <see cref="AdCallback.RewardedFinished"/>, finished only when its reward was earned.
/// </summary>
public interface IAdsProvider
{
    void Init(AdsManager manager);
    bool CanShowRewarded();
    void ShowRewarded();
    bool CanShowInterstitial();
    void ShowInterstitial();
    void TryShowInterstitial();
    void Dispose();
}

/// <summary>A provider without an ads mediation service: it never has an ad ready (the sandboxes and tools that show no ads).</summary>
public sealed class NoAdsProvider : IAdsProvider
{
    public void Init(AdsManager manager) => Log.Info("AdsManager: no ads mediation service here");
    public bool CanShowRewarded() => false;
    public void ShowRewarded() { }
    public bool CanShowInterstitial() => false;
    public void ShowInterstitial() { }
    public void TryShowInterstitial() { }
    public void Dispose() { }
}

/// <summary>The testers' switch that turns the ads on and off.</summary>
public interface IAdsSwitch
{
    bool AdsEnabled { get; }
}

/// <summary>
/// The single entry point for rewarded and interstitial ads. Features ask <see cref="CanShowRewarded"/>,
/// call <see cref="ShowRewarded"/> with their purpose and grant their own reward when
/// <see cref="RewardedAdFinishedSignal"/> arrives with that purpose and finished set; the reward is reported
/// under the purpose of the ad that was shown. An interstitial counts once it has been on screen, at most
/// one per <see cref="InterstitialCooldownSeconds"/>, and none after the first purchase ("ads.json").
/// In a debug build the testers' switch (<see cref="IAdsSwitch.AdsEnabled"/>) turned off grants a rewarded
/// ad at once and shows nothing; a release build always shows its ads.
/// </summary>
public sealed class AdsManager : SavableCollection, IInitializable, IDisposable
{
    public const string FileName = "ads.json";
    public const float InterstitialCooldownSeconds = 180f;

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    private readonly BuildConfig _buildConfig;
    private readonly IAdsSwitch _cheatManager;
    private readonly AnalyticsManager _analytics;
    private readonly GameClock _clock;
    private readonly RewardedAdFinishedSignal _rewardedFinished;
    private readonly RewardedAdLoadSuccessSignal _rewardedLoadSuccess;
    private readonly RewardedAdLoadFailedSignal _rewardedLoadFailed;
    private readonly RewardedAdStartedSignal _rewardedStarted;
    private readonly InterstitialAdFinishedSignal _interstitialFinished;
    private readonly PaymentSuccessSignal _paymentSuccess;
    private readonly IAdsProvider _provider;

    private bool _providerStarted;
    private float _interstitialCooldown;
    private DateTime _lastInterstitialShowTime;
    private AdType _lastAdType;
    /// <summary>The purpose of the rewarded ad on screen, from the show until its end is reported.</summary>
    private AdType? _shownAdType;
    private InterstitialAdType _lastInterstitalAdType;
    private bool _isInAppPurchased;

    public AdsManager(BuildConfig buildConfig, IAdsSwitch cheatManager, AnalyticsManager analytics, GameClock clock,
        RewardedAdFinishedSignal rewardedFinished, RewardedAdLoadSuccessSignal rewardedLoadSuccess,
        RewardedAdLoadFailedSignal rewardedLoadFailed, RewardedAdStartedSignal rewardedStarted,
        InterstitialAdFinishedSignal interstitialFinished, PaymentSuccessSignal paymentSuccess, IAdsProvider provider) : base(FileName)
    {
        _buildConfig = buildConfig;
        _cheatManager = cheatManager;
        _analytics = analytics;
        _clock = clock;
        _rewardedFinished = rewardedFinished;
        _rewardedLoadSuccess = rewardedLoadSuccess;
        _rewardedLoadFailed = rewardedLoadFailed;
        _rewardedStarted = rewardedStarted;
        _interstitialFinished = interstitialFinished;
        _paymentSuccess = paymentSuccess;
        _provider = provider;
        _interstitialCooldown = 0f;
        _lastInterstitialShowTime = _clock.Now;
    }

    public bool IsInAppPurchased => _isInAppPurchased;

    public AdType LastAdType => _lastAdType;

    /// <summary>True while a rewarded ad is on screen.</summary>
    public bool IsShowingRewarded => _shownAdType is not null;

    public BuildConfig BuildConfig => _buildConfig;

    /// <summary>Whether the testers' switch counts in this build (tests of the release behaviour clear it).</summary>
    internal bool HonoursAdsSwitch { get; set; } = DebugBuild;

    /// <summary>Ads are switched off: rewards are granted at once and nothing is shown.</summary>
    private bool AdsOff => HonoursAdsSwitch && !_cheatManager.AdsEnabled;

    public void Initialize()
    {
        _paymentSuccess.Listen(OnPaymentSuccess);
        Deserialize();
        Log.Info("AdsManager Initialize");
        _lastInterstitialShowTime = _clock.Now;
        _interstitialCooldown = InterstitialCooldownSeconds;
        _providerStarted = true;
        _provider.Init(this);
    }

    public void Dispose()
    {
        Log.Info("AdsManager Dispose");
        _paymentSuccess.Unlisten(OnPaymentSuccess);
        if (_providerStarted) _provider.Dispose();
        _providerStarted = false;
    }

    /// <summary>
    /// True when a rewarded ad can be shown now: one is loaded and none is on screen. With ads switched off
    /// the reward comes at once, so the ad buttons are usable then too.
    /// </summary>
    public bool CanShowRewarded() => AdsOff || (_providerStarted && _shownAdType is null && _provider.CanShowRewarded());

    public void ShowRewarded(AdType adType)
    {
        _lastAdType = adType;
        if (AdsOff)
        {
            Log.Info($"AdsManager ShowRewarded {adType}");
            OnAdsCallback(AdCallback.RewardedFinished, true);
            return;
        }
        if (_shownAdType is { } shown)
        {
            // one ad at a time: the one on screen keeps its purpose
            Log.Info($"AdsManager ShowRewarded {adType} ignored: the ad for {shown} is on screen");
            return;
        }
        _analytics.SendStartRewarded();
        if (!CanShowRewarded()) return;
        _shownAdType = adType;
        _provider.ShowRewarded();
        if (adType == AdType.Tank) _analytics.SetUserProperty(UserPropertyType.TankistRun, true, 1);
    }

    public bool CanShowInterstitial() => _providerStarted && _provider.CanShowInterstitial();

    /// <summary>Shows an interstitial at one of its moments, unless one was shown within the cooldown or a product was bought.</summary>
    public void ShowInterstitial(InterstitialAdType adType)
    {
        if (!InterstitialAllowed()) return;
        _lastInterstitalAdType = adType;
        if (!CanShowInterstitial()) return;
        _lastInterstitialShowTime = _clock.Now;
        _provider.ShowInterstitial();
    }

    /// <summary>As <see cref="ShowInterstitial"/> under the last kind asked for; the provider shows one only when it is ready.</summary>
    public void TryShowInterstitial()
    {
        if (!InterstitialAllowed() || !CanShowInterstitial()) return;
        _lastInterstitialShowTime = _clock.Now;
        _provider.TryShowInterstitial();
    }

    private bool InterstitialAllowed() =>
        !_isInAppPurchased && !AdsOff && _providerStarted &&
        (_clock.Now - _lastInterstitialShowTime).TotalSeconds >= _interstitialCooldown;

    /// <summary>A report of the ad provider.</summary>
    public void OnAdsCallback(AdCallback callback, bool finished)
    {
        Log.Info($"AdsManager OnAdsCallback {callback}");
        switch (callback)
        {
            case AdCallback.RewardedLoadSuccess:
                _rewardedLoadSuccess.Fire();
                break;
            case AdCallback.RewardedLoadFailed:
                _rewardedLoadFailed.Fire();
                break;
            case AdCallback.RewardedStarted:
                _rewardedStarted.Fire();
                break;
            case AdCallback.RewardedFinished:
                // the reward belongs to the ad that was shown, whatever was asked for since
                var adType = _shownAdType ?? _lastAdType;
                _shownAdType = null;
                if (finished)
                {
                    _analytics.SetUserProperty(UserPropertyType.WatchedRewarded, true, 1);
                    _analytics.SendAdShown(adType);
                    _analytics.SendFinishRewarded(adType.ToString());
                }
                _rewardedFinished.Fire(adType, finished);
                break;
            case AdCallback.RewardedClosed:
            case AdCallback.InterstitialLoadSuccess:
            case AdCallback.InterstitialLoadFailed:
            case AdCallback.InterstitialStarted:
                break;
            case AdCallback.InterstitialFinished:
                if (finished) _analytics.SendAdShown(AdType.Interstitial);
                _interstitialFinished.Fire(_lastInterstitalAdType, finished);
                break;
            default:
                Log.Error("AdsManager OnAdsCallback DEFAULT");
                break;
        }
    }

    private void OnPaymentSuccess(string productId)
    {
        _isInAppPurchased = true;
        SetDirty();
    }

    public override JsonObject Serialize() => new() { ["isInAppPurchased"] = _isInAppPurchased };

    private static readonly SaveShape FileShape = new SaveShape().Bool("isInAppPurchased");

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json) => _isInAppPurchased = json.GetBool("isInAppPurchased");
}
