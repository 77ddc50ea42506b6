using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Debug;
using Vollmire.Engine.Time;
using Vollmire.Services;

namespace Vollmire.Tests.Services;

public class AdsTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly ServiceTestKit Kit = new();
        public readonly AdsManager Ads;
        public readonly AnalyticsManager Analytics;
        public readonly List<(AdType Type, bool Finished)> Rewards = new();
        public readonly List<(InterstitialAdType Type, bool Finished)> Interstitials = new();
        public readonly PaymentSuccessSignal Payment;

        public Fixture(IAdsProvider? provider = null, bool adsEnabled = false)
        {
            Analytics = Kit.NewAnalytics();
            var cheats = new CheatManager();
            if (adsEnabled) cheats.AdsEnabled = true;
            var finished = Kit.Bus.Declare<RewardedAdFinishedSignal>();
            var interstitial = Kit.Bus.Declare<InterstitialAdFinishedSignal>();
            Payment = Kit.Bus.Declare<PaymentSuccessSignal>();
            finished.Listen((t, f) => Rewards.Add((t, f)));
            interstitial.Listen((t, f) => Interstitials.Add((t, f)));
            Ads = new AdsManager(new BuildConfig(), cheats, Analytics, new GameClock(new ManualClock()), finished,
                Kit.Bus.Declare<RewardedAdLoadSuccessSignal>(), Kit.Bus.Declare<RewardedAdLoadFailedSignal>(),
                Kit.Bus.Declare<RewardedAdStartedSignal>(), interstitial, Payment,
                provider is null ? null : (_, _) => provider);
            Ads.Initialize();
        }

        public string[] EventNames() =>
            Kit.JournalLines().Select(l => (string)JsonNode.Parse(l)!["name"]!).ToArray();

        public void Dispose() => Kit.Dispose();
    }

    private sealed class ReadyProvider : IAdsProvider
    {
        public int Shown;
        public void Init() { }
        public bool CanShowRewarded() => true;
        public void ShowRewarded() => Shown++;
        public bool CanShowInterstitial() => true;
        public void ShowInterstitial() => Shown++;
        public void TryShowInterstitial() { }
        public void Dispose() { }
    }

    [Fact]
    public void With_ads_switched_off_a_rewarded_request_finishes_at_once()
    {
        using var f = new Fixture();
        Assert.True(f.Ads.CanShowRewarded());

        f.Ads.ShowRewarded(AdType.Spin);

        Assert.Equal(new[] { (AdType.Spin, true) }, f.Rewards);
        Assert.Equal(new[] { "Ad_Shown_Rewarded", "FinishReward" }, f.EventNames());
    }

    [Fact]
    public void A_second_request_before_the_reward_reports_under_the_second_type()
    {
        using var f = new Fixture(new ReadyProvider(), adsEnabled: true);
        f.Ads.ShowRewarded(AdType.Tank);
        f.Ads.ShowRewarded(AdType.Night);
        Assert.Empty(f.Rewards);
        Assert.Equal(new[] { "StartReward", "StartReward" }, f.EventNames());

        f.Ads.OnAdsCallback(AdCallback.RewardedFinished, true);
        Assert.Equal(new[] { (AdType.Night, true) }, f.Rewards);
    }

    [Fact]
    public void No_ready_ad_gives_no_reward_and_no_signal()
    {
        using var f = new Fixture(new NoAdsProvider(), adsEnabled: true);
        Assert.False(f.Ads.CanShowRewarded());
        f.Ads.ShowRewarded(AdType.Gasoline);
        Assert.Empty(f.Rewards);
    }

    [Fact]
    public void After_a_purchase_no_interstitial_is_shown_again()
    {
        var provider = new ReadyProvider();
        using var f = new Fixture(provider, adsEnabled: true);
        f.Ads.ShowInterstitial(InterstitialAdType.BetweenWaves);
        Assert.Equal(new[] { (InterstitialAdType.BetweenWaves, true) }, f.Interstitials);

        f.Payment.Fire("gas_pack_1");
        f.Ads.ShowInterstitial(InterstitialAdType.Night);
        Assert.Single(f.Interstitials);
        Assert.Equal(1, provider.Shown);
        Assert.True((bool)f.Ads.Serialize()["isInAppPurchased"]!);
    }
}
