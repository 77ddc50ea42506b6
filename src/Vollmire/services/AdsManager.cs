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

/// <summary>An ads mediation service as the ads manager uses it.</summary>
public interface IAdsProvider
{
    void Init();
    bool CanShowRewarded();
    void ShowRewarded();
    bool CanShowInterstitial();
    void ShowInterstitial();
    void TryShowInterstitial();
    void Dispose();
}

/// <summary>The provider of a build without an ads mediation service: it never has an ad ready.</summary>
public sealed class NoAdsProvider : IAdsProvider
{
    public void Init() => Log.Info("AdsManager: no ads mediation service on this platform");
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
/// <see cref="RewardedAdFinishedSignal"/> arrives with that purpose and finished set. With ads switched
/// off (<see cref="IAdsSwitch.AdsEnabled"/>, the desktop default) the reward is reported at once.
/// After the first purchase no interstitial is shown again ("ads.json").
/// </summary>
public sealed class AdsManager : SavableCollection, IInitializable, IDisposable
{
    public const string FileName = "ads.json";
    public const float InterstitialCooldownSeconds = 180f;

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
    private readonly Func<AdsManager, BuildConfig, IAdsProvider> _createProvider;

    private IAdsProvider? _provider;
    private float _interstitialCooldown;
    private DateTime _lastInterstitialShowTime;
    private AdType _lastAdType;
    private InterstitialAdType _lastInterstitalAdType;
    private bool _isInAppPurchased;

    public AdsManager(BuildConfig buildConfig, IAdsSwitch cheatManager, AnalyticsManager analytics, GameClock clock,
        RewardedAdFinishedSignal rewardedFinished, RewardedAdLoadSuccessSignal rewardedLoadSuccess,
        RewardedAdLoadFailedSignal rewardedLoadFailed, RewardedAdStartedSignal rewardedStarted,
        InterstitialAdFinishedSignal interstitialFinished, PaymentSuccessSignal paymentSuccess,
        [Inject(Optional = true)] Func<AdsManager, BuildConfig, IAdsProvider>? createProvider = null) : base(FileName)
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
        _createProvider = createProvider ?? ((_, _) => new NoAdsProvider());
        _interstitialCooldown = 0f;
        _lastInterstitialShowTime = _clock.Now;
    }

    public bool IsInAppPurchased => _isInAppPurchased;

    public AdType LastAdType => _lastAdType;

    /// <summary>Ads are switched off: rewards are granted at once and nothing is shown.</summary>
    private bool AdsOff => !_cheatManager.AdsEnabled;

    public void Initialize()
    {
        _paymentSuccess.Listen(OnPaymentSuccess);
        Deserialize();
        Log.Info("AdsManager Initialize");
        _lastInterstitialShowTime = _clock.Now;
        _interstitialCooldown = InterstitialCooldownSeconds;
        _provider = _createProvider(this, _buildConfig);
        _provider.Init();
    }

    public void Dispose()
    {
        Log.Info("AdsManager Dispose");
        _paymentSuccess.Unlisten(OnPaymentSuccess);
        _provider?.Dispose();
    }

    /// <summary>
    /// True when a rewarded ad can be shown now. With ads switched off the reward comes at once, so the
    /// ad buttons are usable then too.
    /// </summary>
    public bool CanShowRewarded() => AdsOff || (_provider?.CanShowRewarded() ?? false);

    public void ShowRewarded(AdType adType)
    {
        _lastAdType = adType;
        if (AdsOff)
        {
            Log.Info($"AdsManager ShowRewarded {adType}");
            OnAdsCallback(AdCallback.RewardedFinished, true);
            return;
        }
        _analytics.SendStartRewarded();
        if (!CanShowRewarded()) return;
        _provider!.ShowRewarded();
        if (adType == AdType.Tank) _analytics.SetUserProperty(UserPropertyType.TankistRun, true, 1);
    }

    public bool CanShowInterstitial() => _provider?.CanShowInterstitial() ?? false;

    public void ShowInterstitial(InterstitialAdType adType)
    {
        if (_isInAppPurchased) return;
        _lastInterstitalAdType = adType;
        if (!CanShowInterstitial()) return;
        OnAdsCallback(AdCallback.InterstitialFinished, true);
        _provider!.ShowInterstitial();
    }

    public void TryShowInterstitial()
    {
        if ((_clock.Now - _lastInterstitialShowTime).TotalSeconds < _interstitialCooldown) return;
        _provider?.TryShowInterstitial();
    }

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
                if (finished)
                {
                    _analytics.SetUserProperty(UserPropertyType.WatchedRewarded, true, 1);
                    _analytics.SendAdShown(_lastAdType);
                    _analytics.SendFinishRewarded(_lastAdType.ToString());
                }
                _rewardedFinished.Fire(_lastAdType, finished);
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
