/*
 * Checks when ads can be shown, when they pay, how failed loads are retried and what a purchase
 * stops, without a real user interface. Fixture wires AdsManager to DesktopAdsProvider, a
 * scheduler and a manual clock, and records the signals they fire. Screens takes the place of the
 * display and keeps the callbacks of an ad until the test calls Complete, CloseEarly or HideCard.
 * The clock moves only in Fixture.Run, so loads, retries and cooldowns fall at repeatable moments.
 * Two theories write JSON files first and check how the settings and the purchase flag are read
 * from them.
 */
using System.Text.Json.Nodes;
using Vollmire.Battle.Barricade;
using Vollmire.Core;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;
using Vollmire.Services;

namespace Vollmire.Tests.Services;

/// <summary>The ads manager over the desktop's stand-in network, driven frame by frame on a hand-set clock.</summary>
public class AdsTests
{
    /// <summary>The ad screens as a test sees them: the break and the card are "on screen" until the test ends them.</summary>
    private sealed class Screens : IAdScreens
    {
        /// <summary>
        /// When set, both show methods return false without counting the ad or keeping its
        /// callbacks, which is how an ad that cannot be displayed looks to the provider.
        /// </summary>
        public bool Refuse;
        /// <summary>
        /// The callbacks of the break on screen, or null when there is none. Complete and
        /// CloseEarly need a break on screen and throw without one.
        /// </summary>
        public (Action Rewarded, Action Hidden)? Break;
        public Action? Card;
        /// <summary>
        /// Count the ads that really reached the screen; refused ones are left out.
        /// </summary>
        public int Breaks, Cards;

        public bool ShowSponsoredBreak(Action rewarded, Action hidden)
        {
            if (Refuse) return false;
            Breaks++;
            Break = (rewarded, hidden);
            return true;
        }

        public bool ShowInterstitialCard(Action hidden)
        {
            if (Refuse) return false;
            Cards++;
            Card = hidden;
            return true;
        }

        /// <summary>The countdown completed: the reward, then the break closes itself.</summary>
        public void Complete()
        {
            // The field is emptied before the callbacks run, so a callback that opens another
            // break can fill it again without losing it.
            var b = Break!.Value;
            Break = null;
            b.Rewarded();
            b.Hidden();
        }

        /// <summary>
        /// Calls Hidden without Rewarded; the missing first callback is what makes the ad end
        /// unpaid.
        /// </summary>
        public void CloseEarly()
        {
            var b = Break!.Value;
            Break = null;
            b.Hidden();
        }

        public void HideCard()
        {
            var c = Card!;
            Card = null;
            c();
        }
    }

    /// <summary>
    /// Builds one ads session and records its output. The signals are declared and listened to
    /// before Initialize, so whatever fires during start-up is recorded as well.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly ServiceTestKit Kit = new();
        public readonly ManualClock Clock = new(new DateTime(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc));
        public readonly MainThreadScheduler Scheduler;
        public readonly DesktopAdsSettings Settings;
        public readonly Screens Screens = new();
        public readonly DesktopAdsProvider Provider;
        public readonly AdsManager Ads;
        public readonly PaymentSuccessSignal Payment;
        public readonly List<(AdType Type, bool Finished)> Rewards = new();
        public readonly List<(InterstitialAdType Type, bool Finished)> Interstitials = new();
        /// <summary>
        /// Clock times in seconds, not just counts, so that a test can check the waits between
        /// loads.
        /// </summary>
        public readonly List<double> LoadFailures = new();
        public readonly List<double> Loads = new();
        public int Started;

        /// <summary>
        /// A fill rate of 1 makes loads succeed and 0 makes them fail. With honoursSwitch false the
        /// manager ignores adsEnabled and shows ads even when they are switched off.
        /// </summary>
        public Fixture(float fillRate = 1f, bool adsEnabled = true, bool honoursSwitch = true)
        {
            Scheduler = new MainThreadScheduler(Clock);
            Settings = new DesktopAdsSettings { FillRate = fillRate };
            Provider = new DesktopAdsProvider(Scheduler, new RandomStreams(5), Settings, Screens);
            var finished = Kit.Bus.Declare<RewardedAdFinishedSignal>();
            var interstitial = Kit.Bus.Declare<InterstitialAdFinishedSignal>();
            var loaded = Kit.Bus.Declare<RewardedAdLoadSuccessSignal>();
            var failed = Kit.Bus.Declare<RewardedAdLoadFailedSignal>();
            var started = Kit.Bus.Declare<RewardedAdStartedSignal>();
            Payment = Kit.Bus.Declare<PaymentSuccessSignal>();
            finished.Listen((t, f) => Rewards.Add((t, f)));
            interstitial.Listen((t, f) => Interstitials.Add((t, f)));
            loaded.Listen(() => Loads.Add(Clock.Time));
            failed.Listen(() => LoadFailures.Add(Clock.Time));
            started.Listen(() => Started++);
            Ads = new AdsManager(new BuildConfig(), new AdsSwitch(adsEnabled), Kit.NewAnalytics(), new GameClock(Clock), finished,
                loaded, failed, started, interstitial, Payment, Provider) { HonoursAdsSwitch = honoursSwitch };
            Ads.Initialize();
        }

        /// <summary>Runs the frames of <paramref name="seconds"/> (a tenth of a second each).</summary>
        public void Run(double seconds)
        {
            // Rounding gives a whole number of steps, so a floating-point error cannot drop one:
            // 18.5 seconds make 185 steps.
            for (var i = (int)Math.Round(seconds * 10); i > 0; i--)
            {
                // The clock moves before the scheduler ticks, so work that falls due at the new
                // time runs in the same step.
                Clock.Advance(0.1f);
                Scheduler.Tick();
            }
        }

        public string[] EventNames() =>
            Kit.JournalLines().Select(l => (string)JsonNode.Parse(l)!["name"]!).ToArray();

        public void Dispose()
        {
            // The manager goes first, while the bus and the analytics it got from the kit still
            // exist.
            Ads.Dispose();
            Kit.Dispose();
        }
    }

    [Fact]
    public void WithAdsSwitchedOffADebugBuildPaysAtOnceAndAReleaseBuildStillShowsTheAd()
    {
        using (var debug = new Fixture(adsEnabled: false))
        {
            // No time has passed since start-up, so no ad can have loaded; with the switch
            // honoured, that does not matter.
            Assert.True(debug.Ads.CanShowRewarded());
            debug.Ads.ShowRewarded(AdType.Spin);
            // The reward arrives inside the ShowRewarded call, and no break is put on screen.
            Assert.Equal(new[] { (AdType.Spin, true) }, debug.Rewards);
            Assert.Equal(new[] { "Ad_Shown_Rewarded", "FinishReward" }, debug.EventNames());
            Assert.Equal(0, debug.Screens.Breaks);
        }
        using var release = new Fixture(adsEnabled: false, honoursSwitch: false);
        // Here the switch is ignored, so an ad must load first. A request made too early does
        // nothing: it neither pays nor waits for the load.
        Assert.False(release.Ads.CanShowRewarded());
        release.Ads.ShowRewarded(AdType.Spin);
        Assert.Empty(release.Rewards);
        release.Run(1.1);
        release.Ads.ShowRewarded(AdType.Spin);
        // After 1.1 seconds the one-second load is done and the same request shows the break, but
        // it pays nothing until the countdown completes.
        Assert.Equal(1, release.Screens.Breaks);
        Assert.Empty(release.Rewards);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardedAdPaysItsOwnPurposeOnlyWhenItsCountdownCompletes(bool completed)
    {
        using var f = new Fixture();
        // about a second to load; the ad buttons hear of it
        f.Run(0.9);
        Assert.False(f.Ads.CanShowRewarded());
        f.Run(0.2);
        Assert.True(f.Ads.CanShowRewarded());
        Assert.Single(f.Loads);

        f.Ads.ShowRewarded(AdType.Resurrection);
        Assert.Equal(1, f.Screens.Breaks);
        Assert.Equal(1, f.Started);
        Assert.True(f.Ads.IsShowingRewarded);
        // the next ad loads meanwhile, but a later request cannot take over the one on screen
        f.Run(1.5);
        // A second ad has had time to load by now, so what blocks the request is the break still
        // on screen. The Gasoline request is dropped, not queued.
        Assert.False(f.Ads.CanShowRewarded());
        f.Ads.ShowRewarded(AdType.Gasoline);
        Assert.Equal(1, f.Screens.Breaks);
        Assert.Empty(f.Rewards);

        if (completed) f.Screens.Complete();
        else f.Screens.CloseEarly();

        Assert.Equal(new[] { (AdType.Resurrection, completed) }, f.Rewards);
        // StartReward is written when the break opens, the other two when it completes. An ad
        // closed early therefore leaves StartReward alone.
        Assert.Equal(completed ? new[] { "StartReward", "Ad_Shown_Rewarded", "FinishReward" } : new[] { "StartReward" }, f.EventNames());
        // The ad that loaded behind the first one is ready at once, without further waiting.
        Assert.True(f.Ads.CanShowRewarded());
        f.Ads.ShowRewarded(AdType.Gasoline);
        f.Screens.Complete();
        Assert.Equal((AdType.Gasoline, true), f.Rewards[^1]);
    }

    [Fact]
    public void AnAdThatCannotBeDisplayedEndsUnpaidAndTheNextOneLoads()
    {
        using var f = new Fixture();
        f.Run(1.1);
        f.Screens.Refuse = true;
        f.Ads.ShowRewarded(AdType.Resurrection);
        // A refused display ends the ad within the call: listeners get the type with false, so
        // whoever asked is not left waiting.
        Assert.Equal(new[] { (AdType.Resurrection, false) }, f.Rewards);
        Assert.False(f.Ads.IsShowingRewarded);
        f.Run(1.1);
        // The first load was done at 1 second; the second one was started by the refused display
        // and needs another second.
        Assert.Equal(2, f.Loads.Count);
    }

    [Fact]
    public void FailedLoadsAreRetriedAfterDoublingWaitsThatStartAgainAfterASuccess()
    {
        using var f = new Fixture(fillRate: 0f);
        // each load takes a second; after the n-th failure in a row the next load starts 2^n seconds later
        f.Run(18.5);
        // The failure at 1 s is followed by a wait of 2 s and a load of 1 s, so the next is at 4
        // s. Waits of 4 s and 8 s then give 4 + 4 + 1 = 9 and 9 + 8 + 1 = 18.
        Assert.Equal(new[] { 1.0, 4.0, 9.0, 18.0 }, f.LoadFailures.Select(t => Math.Round(t, 1)));
        Assert.Equal(4, f.Provider.RetryVideoAttempt);
        Assert.False(f.Ads.CanShowRewarded());

        // The provider shares this settings object, so the change counts for the load still to
        // come.
        f.Settings.FillRate = 1f;
        f.Run(17);
        // After the fourth failure the wait is 16 seconds: 18 + 16 + 1 = 35. The clock now stands
        // at 18.5 + 17 = 35.5.
        Assert.Equal(new[] { 35.0 }, f.Loads.Select(t => Math.Round(t, 1)));
        Assert.Equal(0, f.Provider.RetryVideoAttempt);

        // the load that the display starts fails: its retry waits 2 s again
        f.Settings.FillRate = 0f;
        f.Ads.ShowRewarded(AdType.SkipMin);
        f.Run(4.5);
        // The display at 35.5 starts a load that fails at 36.5. The wait is back to 2 seconds, so
        // the retry runs from 38.5 to 39.5, which is 35.5 + 4. Skip(4) drops the failures checked
        // above.
        Assert.Equal(new[] { 35.5 + 1, 35.5 + 4 }, f.LoadFailures.Skip(4).Select(t => Math.Round(t, 1)));
    }

    [Fact]
    public void InterstitialsCountOnceShownKeepTheirCooldownAndStopForGoodAfterAPurchase()
    {
        using var f = new Fixture();
        f.Run(2);
        // the first three minutes of a session have none
        f.Ads.ShowInterstitial(InterstitialAdType.BetweenWaves);
        Assert.Equal(0, f.Screens.Cards);

        // Moves past the cooldown counted from the start of the session, so the same request now
        // shows a card.
        f.Run(InterstitialCooldown);
        f.Ads.ShowInterstitial(InterstitialAdType.BetweenWaves);
        Assert.Equal(1, f.Screens.Cards);
        Assert.Empty(f.Interstitials); // counted when it has been on screen, not when asked for
        f.Screens.HideCard();
        Assert.Equal(new[] { (InterstitialAdType.BetweenWaves, true) }, f.Interstitials);
        Assert.Contains("Ad_Shown_Interstitial", f.EventNames());

        f.Run(60);
        f.Ads.ShowInterstitial(InterstitialAdType.Night);
        // 60 seconds after a card is still within the cooldown, so the count stays at one.
        Assert.Equal(1, f.Screens.Cards);

        // one that cannot be displayed is not counted
        f.Run(InterstitialCooldown);
        // The cooldown is over by now, so the refusal is the one thing that keeps this card from
        // being shown and counted.
        f.Screens.Refuse = true;
        f.Ads.ShowInterstitial(InterstitialAdType.BoxWindow);
        Assert.Single(f.Interstitials);
        f.Screens.Refuse = false;

        f.Run(InterstitialCooldown);
        // The cooldown has run out and the screen accepts cards again, which leaves the purchase
        // as the reason that neither request shows one.
        f.Payment.Fire("gas_pack_1");
        f.Ads.ShowInterstitial(InterstitialAdType.Night);
        f.Ads.TryShowInterstitial();
        Assert.Equal(1, f.Screens.Cards);
        Assert.True((bool)f.Ads.Serialize()["isInAppPurchased"]!);
    }

    /// <summary>
    /// A fill rate outside 0 to 1 is brought to the nearer end: 7 becomes 1 and -1 becomes 0. A
    /// value of the wrong type, a missing section or JSON cut off in the middle gives the default
    /// of 1 for the setting concerned.
    /// </summary>
    [Theory]
    [InlineData("""{"ads":{"fillRate":0.25,"loadSeconds":2}}""", 0.25f, 2f)]
    [InlineData("""{"ads":{"fillRate":7}}""", 1f, 1f)]
    [InlineData("""{"ads":{"fillRate":-1,"loadSeconds":"x"}}""", 0f, 1f)]
    [InlineData("""{"maxAds":{}}""", 1f, 1f)]
    [InlineData("""{"ads":""", 1f, 1f)]
    public void TheStandInNetworkReadsItsFillRateFromTheSettingsFile(string file, float fillRate, float loadSeconds)
    {
        using var kit = new ServiceTestKit();
        var path = Path.Combine(kit.Folder, BuildConfigFile.FileName);
        // The stream is closed within this statement, so the file is complete before LoadFrom
        // opens it.
        using (var stream = new FileStream(path, FileMode.Create)) stream.Write(System.Text.Encoding.UTF8.GetBytes(file));
        var settings = DesktopAdsSettings.LoadFrom(path);
        Assert.Equal(fillRate, settings.FillRate);
        Assert.Equal(loadSeconds, settings.LoadSeconds);
    }

    /// <summary>
    /// One second more than the cooldown, so a test that runs this long is clearly past the limit
    /// and not exactly on it.
    /// </summary>
    private const double InterstitialCooldown = AdsManager.InterstitialCooldownSeconds + 1;

    /// <summary>
    /// Unknown keys beside the flag are ignored, a missing flag means no purchase, and a text such
    /// as "yes" is not taken for true.
    /// </summary>
    [Theory]
    [InlineData("""{"isInAppPurchased":true}""", true)]
    [InlineData("""{"isInAppPurchased":true,"later":1}""", true)]
    [InlineData("""{}""", false)]
    [InlineData("""{"isInAppPurchased":"yes"}""", false)]
    public void ThePurchaseFlagIsReadFromItsOwnKey(string file, bool purchased)
    {
        using var f = new Fixture();
        var path = Helper.GetSaveFilePath(AdsManager.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var stream = new FileStream(path, FileMode.Create)) stream.Write(System.Text.Encoding.UTF8.GetBytes(file));
        // The file has to be in place before this second manager starts, because the flag is
        // checked without any further call.
        using var again = new Fixture();
        Assert.Equal(purchased, again.Ads.IsInAppPurchased);
    }
}
