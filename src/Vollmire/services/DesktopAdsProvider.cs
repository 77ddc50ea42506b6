using System.Text.Json;
using System.Text.Json.Nodes;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;

namespace Vollmire.Services;

/// <summary>
/// How the desktop's stand-in ad network behaves: how long a load takes and how often it brings an ad (the
/// fill rate, 0 to 1; below 1 some loads fail and are retried). Read from the "ads" group of the build
/// settings file ("fillRate", "loadSeconds"); without the file every load brings an ad after a second.
/// </summary>
public sealed class DesktopAdsSettings
{
    public const string Group = "ads";

    /// <summary>Settable while running, so a test can let the loads fail and then succeed.</summary>
    public float FillRate { get; set; } = 1f;
    public float LoadSeconds { get; init; } = 1f;

    public static DesktopAdsSettings Load(string dataFolder) => LoadFrom(BuildConfigFile.ResolvePath(dataFolder));

    public static DesktopAdsSettings LoadFrom(string path)
    {
        var settings = new DesktopAdsSettings();
        if (!File.Exists(path)) return settings;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject { } root || root[Group] is not JsonObject ads) return settings;
            return new DesktopAdsSettings
            {
                FillRate = Math.Clamp(ReadFloat(ads, "fillRate", settings.FillRate), 0f, 1f),
                LoadSeconds = Math.Clamp(ReadFloat(ads, "loadSeconds", settings.LoadSeconds), 0f, 60f),
            };
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Log.Warning($"The ads group of the build settings is unreadable ({e.GetType().Name}); every ad loads");
            return settings;
        }
    }

    private static float ReadFloat(JsonObject o, string key, float fallback) =>
        o[key] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? (float)d : fallback;
}

/// <summary>Where the stand-in network shows its ads: the sponsored break and the interstitial card.</summary>
public interface IAdScreens
{
    /// <summary>Shows the break; <paramref name="rewarded"/> runs when its countdown completes, <paramref name="hidden"/> when it closes. False when it cannot be shown.</summary>
    bool ShowSponsoredBreak(Action rewarded, Action hidden);

    /// <summary>Shows the card; <paramref name="hidden"/> runs when it closes. False when it cannot be shown.</summary>
    bool ShowInterstitialCard(Action hidden);
}

/// <summary>
/// The ad provider of the desktop build: a stand-in network that loads an ad in about a second (or fails as
/// often as the fill rate says), shows a rewarded ad as the sponsored break and an interstitial as a card,
/// and answers with the notices a mediation service sends. The notices are handled as the game's provider
/// handles them: a failed load is retried after 2, 4, 8 … seconds (2 to the power of the failures in a row,
/// counted per kind), a display or a hide starts the next load, and a rewarded ad that ends without its
/// reward (closed early, or not displayable) reports its end unfinished so the purpose gets nothing and
/// whoever waits for it goes on. An interstitial counts as finished once it has been on screen.
/// </summary>
public sealed class DesktopAdsProvider : IAdsProvider
{
    public const string RandomStream = "ads";

    private enum Unit { Idle, Loading, Ready }

    private readonly MainThreadScheduler _scheduler;
    private readonly IRandom _random;
    private readonly DesktopAdsSettings _settings;
    private readonly IAdScreens _screens;
    private AdsManager? _manager;
    private bool _registered;

    private Unit _rewarded;
    private Unit _interstitial;
    private int _retryVideoAttempt;
    private int _retryInterstitialAttempt;
    private bool _rewardReceived;
    private readonly List<IDisposable> _pending = new();

    public DesktopAdsProvider(MainThreadScheduler scheduler, RandomStreams random, DesktopAdsSettings settings, IAdScreens screens)
    {
        _scheduler = scheduler;
        _random = random.Get(RandomStream);
        _settings = settings;
        _screens = screens;
    }

    public int RetryVideoAttempt => _retryVideoAttempt;
    public int RetryInterstitialAttempt => _retryInterstitialAttempt;

    /// <summary>The wait before the reload after the <paramref name="failures"/>-th failed load in a row.</summary>
    public static double RetryDelay(int failures) => Math.Pow(2, Math.Min(failures, 30));

    public void Init(AdsManager manager)
    {
        _manager = manager;
        _registered = true;
        Log.Info($"Desktop ads: fill rate {_settings.FillRate:0.##}, loads take {_settings.LoadSeconds:0.##} s");
        LoadRewarded();
        LoadInterstitial();
    }

    public bool CanShowRewarded() => _rewarded == Unit.Ready;

    public void ShowRewarded()
    {
        if (_rewarded == Unit.Ready)
        {
            _rewarded = Unit.Idle;
            _rewardReceived = false;
            if (_screens.ShowSponsoredBreak(OnRewardReceived, OnRewardedHidden)) OnRewardedDisplayed();
            else OnRewardedDisplayFailed();
        }
        Report(AdCallback.RewardedStarted, false);
    }

    public bool CanShowInterstitial() => _interstitial == Unit.Ready;

    public void ShowInterstitial()
    {
        if (_interstitial != Unit.Ready) return;
        _interstitial = Unit.Idle;
        if (_screens.ShowInterstitialCard(OnInterstitialHidden)) OnInterstitialDisplayed();
        else OnInterstitialDisplayFailed();
    }

    public void TryShowInterstitial() => ShowInterstitial();

    public void Dispose()
    {
        _registered = false;
        foreach (var wait in _pending) wait.Dispose();
        _pending.Clear();
    }

    // ---- the network: loads ----

    private void LoadRewarded()
    {
        if (!_registered || _rewarded != Unit.Idle) return;
        _rewarded = Unit.Loading;
        Later(_settings.LoadSeconds, () =>
        {
            if (Fills()) OnRewardedLoaded();
            else OnRewardedLoadFailed();
        });
    }

    private void LoadInterstitial()
    {
        if (!_registered || _interstitial != Unit.Idle) return;
        _interstitial = Unit.Loading;
        Later(_settings.LoadSeconds, () =>
        {
            if (Fills()) OnInterstitialLoaded();
            else OnInterstitialLoadFailed();
        });
    }

    private bool Fills() => _settings.FillRate >= 1f || _random.Value() < _settings.FillRate;

    private void Later(double seconds, Action action)
    {
        IDisposable? wait = null;
        wait = _scheduler.After(seconds, () =>
        {
            _pending.Remove(wait!);
            if (_registered) action();
        });
        _pending.Add(wait);
    }

    // ---- the notices ----

    private void OnRewardedLoaded()
    {
        _rewarded = Unit.Ready;
        _retryVideoAttempt = 0;
        Report(AdCallback.RewardedLoadSuccess, false);
    }

    private void OnRewardedLoadFailed()
    {
        _rewarded = Unit.Idle;
        _retryVideoAttempt++;
        Later(RetryDelay(_retryVideoAttempt), LoadRewarded);
        Report(AdCallback.RewardedLoadFailed, false);
    }

    private void OnRewardedDisplayFailed()
    {
        LoadRewarded();
        Report(AdCallback.RewardedFinished, false);
    }

    private void OnRewardedDisplayed()
    {
        LoadRewarded();
        Report(AdCallback.RewardedClosed, false);
    }

    private void OnRewardedHidden()
    {
        LoadRewarded();
        // closed before the countdown completed: the ad is over, and it pays nothing
        if (!_rewardReceived) Report(AdCallback.RewardedFinished, false);
    }

    private void OnRewardReceived()
    {
        if (_rewardReceived) return;
        _rewardReceived = true;
        Report(AdCallback.RewardedFinished, true);
    }

    private void OnInterstitialLoaded()
    {
        _interstitial = Unit.Ready;
        _retryInterstitialAttempt = 0;
    }

    private void OnInterstitialLoadFailed()
    {
        _interstitial = Unit.Idle;
        _retryInterstitialAttempt++;
        Later(RetryDelay(_retryInterstitialAttempt), LoadInterstitial);
        Report(AdCallback.InterstitialLoadFailed, false);
    }

    private void OnInterstitialDisplayFailed() => LoadInterstitial();

    private void OnInterstitialDisplayed() => Report(AdCallback.InterstitialStarted, false);

    private void OnInterstitialHidden()
    {
        LoadInterstitial();
        Report(AdCallback.InterstitialFinished, true);
    }

    private void Report(AdCallback callback, bool finished)
    {
        if (_registered) _manager?.OnAdsCallback(callback, finished);
    }
}
