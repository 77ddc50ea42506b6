using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Services;

namespace Vollmire.Support;

/// <summary>What the night window shows and the three ways it starts a night.</summary>
public interface INightOffer
{
    InfInt DayGold { get; }
    RarityType Rarity { get; }
    float BarFill { get; }
    int GasolinePrice { get; }

    /// <summary>How many coins fly into the medal.</summary>
    int CoinCount { get; }

    /// <summary>The lock's time left; zero when the night is free to start.</summary>
    TimeSpan LockLeft { get; }

    bool CanWatch { get; }

    /// <summary>The free start (no lock running). False when the night cannot start now.</summary>
    bool Start();

    /// <summary>The gasoline start; false (nothing spent) without enough gasoline.</summary>
    bool Buy();

    /// <summary>Asks for the night's rewarded ad; its end starts the night.</summary>
    void Watch();
}

/// <summary>The game's night offer: the day's gold, the lock timer, the gasoline and the ad.</summary>
public sealed class NightOffer : INightOffer, IDisposable
{
    private readonly NightSequence _sequence;
    private readonly NightManager _night;
    private readonly TimersManager _timers;
    private readonly ProfileManager _profile;
    private readonly GameConfig _config;
    private readonly AdsManager _ads;
    private readonly RewardedAdFinishedSignal _adFinished;
    private bool _waitingForAd;

    public NightOffer(NightSequence sequence, NightManager night, TimersManager timers, ProfileManager profile,
        GameConfig config, AdsManager ads, RewardedAdFinishedSignal adFinished)
    {
        _sequence = sequence;
        _night = night;
        _timers = timers;
        _profile = profile;
        _config = config;
        _ads = ads;
        _adFinished = adFinished;
        _adFinished.Listen(OnAdFinished);
    }

    public InfInt DayGold => _night.GoldNow;
    public RarityType Rarity => _sequence.DayRarity();
    public float BarFill => _sequence.BarFill();
    public int GasolinePrice => _config.nightSettings.gasolinePrice;
    public int CoinCount => _config.nightSettings.coinCount;
    public TimeSpan LockLeft => _timers.IsTimerActive(TimerType.Night) ? _timers.GetTimeToEnd(TimerType.Night) : TimeSpan.Zero;
    public bool CanWatch => _ads.CanShowRewarded();

    public bool Start() => LockLeft <= TimeSpan.Zero && _sequence.Start(Rarity, isBought: false);

    public bool Buy()
    {
        if (!_profile.CanSpendResource(ResourceType.Gasoline, GasolinePrice)) return false;
        if (_night.Stage != NightStage.None) return false;
        _profile.SpendResource(ResourceType.Gasoline, GasolinePrice);
        return _sequence.Start(Rarity, isBought: true);
    }

    public void Watch()
    {
        _waitingForAd = true;
        _ads.ShowRewarded(AdType.Night);
    }

    // only the night's own ad, watched to the end, starts it
    private void OnAdFinished(AdType type, bool finished)
    {
        if (type != AdType.Night || !_waitingForAd) return;
        _waitingForAd = false;
        if (finished) _sequence.Start(Rarity, isBought: true);
    }

    public void Dispose() => _adFinished.Unlisten(OnAdFinished);
}
