/*
 * Checks what each outside analytics back end receives when AnalyticsManager reports a game event.
 * Launch starts a manager whose back-end clients write into a RecordingClientSink and then empties
 * the sink, so that what a test reads comes from its own Send calls. Of renders the calls of one
 * back end as short texts, which are compared with the expected ones. The large theory picks its
 * Send call by key from Calls; the tests after it cover number formats, Amplitude's player
 * properties, missing keys, the game journal and a purchase through PaymentManager.
 */
using System.Globalization;
using Vollmire.Core;
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

/// <summary>Remembers every client call of the outside back ends, one rendered line each.</summary>
internal sealed class RecordingClientSink : IAnalyticsClientSink
{
    /// <summary>
    /// Each use of the list takes a lock on it, so a write from another thread cannot collide with
    /// a test that is reading.
    /// </summary>
    private readonly List<(string Backend, string Kind, string Name, AnalyticsParam[] Params)> _calls = new();

    public void Write(string backend, string kind, string name, IReadOnlyList<AnalyticsParam> parameters)
    {
        // The parameters are copied, so the record stays as it was even if the caller reuses its
        // list afterwards.
        lock (_calls) _calls.Add((backend, kind, name, parameters.ToArray()));
    }

    public List<(string Backend, string Kind, string Name, AnalyticsParam[] Params)> Calls
    {
        // Hands out a copy, which a test can walk through while further calls come in.
        get { lock (_calls) return _calls.ToList(); }
    }

    public void Clear()
    {
        lock (_calls) _calls.Clear();
    }

    /// <summary>
    /// One back end's calls as "kind:name{key=value,...}": texts quoted, longs with "L", doubles with "d";
    /// the 47 player properties of an Amplitude event shrink to "+U:stored" or "+U:text".
    /// </summary>
    public string[] Of(string backend) => Calls.Where(c => c.Backend == backend && c.Kind != "init").Select(Render).ToArray();

    /// <summary>
    /// The parts in doubled braces print as plain braces, so an event Test without parameters
    /// becomes "event:Test{}".
    /// </summary>
    private static string Render((string Backend, string Kind, string Name, AnalyticsParam[] Params) c)
    {
        // Keys that start with "[U] " are player properties; they are left out of the braces and
        // summed up in the tail.
        var own = c.Params.Where(p => !p.Key.StartsWith("[U] ", StringComparison.Ordinal)).Select(p => $"{p.Key}={Value(p.Value)}");
        var users = c.Params.Where(p => p.Key.StartsWith("[U] ", StringComparison.Ordinal)).ToArray();
        // With 47 properties, a single int among them is enough for "+U:stored", because stored
        // values keep their types, while the text form holds strings throughout. Any other number
        // is shown with a question mark, such as "+U:46?", so a failing comparison tells how many
        // there were.
        var tail = users.Length == 0 ? "" : users.Length != 47 ? $"+U:{users.Length}?" : users.Any(u => u.Value is int) ? "+U:stored" : "+U:text";
        return $"{c.Kind}:{c.Name}{{{string.Join(",", own)}}}{tail}";
    }

    /// <summary>
    /// The marks make types visible in the expected text: a long 12 is 12L, an int is 12 and a
    /// string is "12". The invariant culture keeps the decimal point on any machine.
    /// </summary>
    private static string Value(object v) => v switch
    {
        string s => $"\"{s}\"",
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        double d => d.ToString(CultureInfo.InvariantCulture) + "d",
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => v.ToString() ?? "",
    };
}

public class AnalyticsAdaptersTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each of them.
    /// </summary>
    public AnalyticsAdaptersTests() => OwnDataFolder.Ensure();

    /// <summary>
    /// These have to be constants, since attribute arguments such as those of InlineData accept
    /// nothing else.
    /// </summary>
    private const string Fb = DesktopAnalyticsClients.Firebase, Af = DesktopAnalyticsClients.AppsFlyer,
        Dd = DesktopAnalyticsClients.Devtodev, Am = DesktopAnalyticsClients.Amplitude, Ad = DesktopAnalyticsClients.Adjust;

    /// <summary>
    /// Fills in the keys of the five back ends whatever is chosen, so the flags alone decide which
    /// ones start. A test that wants one left out for lack of a key blanks that key itself.
    /// </summary>
    private static BuildConfig AllBackEnds(AnalyticsType chosen = AnalyticsType.Firebase | AnalyticsType.Appsflyer | AnalyticsType.Devtodev
                                                                 | AnalyticsType.Amplitude | AnalyticsType.Adjust)
    {
        // The three limits decide the wave and upgrade rows of the theory below. Ordered waves are
        // reported up to 20, multiples of five up to 50, and upgrades above level 12, so changing
        // a limit here changes the expected texts.
        var s = new AnalyticsSettings
        {
            FifthMaxWaveNumber = 50, OrderedMaxWaveNumber = 20, MaxUpgradeLevel = 12,
            AmplitudeDevKey = "amp-test", DevtodevAndroidAppId = "dd-id", DevtodevAndroidAppSecret = "dd-secret",
            AdjustAppToken = "adj-app", AppsFlyerDevKey = "af-dev", AppsFlyerAppId = "af-app",
            AdjustRewardedStartedToken = "aaaaa1", AdjustRewardedFinishedToken = "aaaaa2", AdjustRewardedClickedToken = "aaaaa3",
            AdjustRevenueToken = "aaaaa4", AdjustFirstPurchaseToken = "aaaaa5", AdjustProgressToken = "aaaaa6",
        };
        return new BuildConfig { analyticsSettings = s, usingAnalytics = chosen };
    }

    /// <summary>
    /// Returns a started manager with an empty sink. With firebaseFails set, Firebase's dependency
    /// check fails during the start.
    /// </summary>
    private static (AnalyticsManager Manager, RecordingClientSink Sink) Launch(BuildConfig? config = null, bool firebaseFails = false)
    {
        var sink = new RecordingClientSink();
        var manager = new AnalyticsManager(config ?? AllBackEnds(), new RecordingAnalyticsProvider(), new DesktopAnalyticsClients(sink) { FirebaseFails = firebaseFails });
        manager.Init();
        // Firebase gets ready through a task, so the test waits for it; an event sent earlier
        // could be missed. When Firebase is not among the adapters, the loop does nothing.
        foreach (var f in manager.Adapters.OfType<FirebaseAnalytics>()) f.Ready!.Wait(TimeSpan.FromSeconds(10));
        // Drops what the start-up itself wrote, such as the init calls, so it is not mixed with
        // the calls under test.
        sink.Clear();
        return (manager, sink);
    }

    /// <summary>
    /// The price has a fraction, so rounding to a whole number on the way to a back end would show
    /// in the expected text.
    /// </summary>
    private static readonly InappAnalyticsInfo Purchase = new() { Id = "gas_10", PriceDecimal = 2.5m, Currency = "EUR" };

    /// <summary>
    /// Maps the first column of the theory to the call it makes, since an attribute can hold a
    /// string but not a delegate. A row whose key is missing here fails with a
    /// KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Action<AnalyticsManager>> Calls = new()
    {
        ["test"] = m => m.SendTest(),
        ["interstitial"] = m => m.SendAdShown(AdType.Interstitial),
        ["rewarded"] = m => m.SendAdShown(AdType.Tank),
        ["purchase 2.5"] = m => m.SendInappPurchased(Purchase),
        ["purchase 3.5"] = m => m.SendInappPurchased(new InappAnalyticsInfo { Id = "gas_20", PriceDecimal = 3.5m, Currency = "EUR" }),
        ["wave 10"] = m => m.SendWaveStarted(10),
        ["wave 35"] = m => m.SendWaveStarted(35),
        ["wave 36"] = m => m.SendWaveStarted(36),
        ["hire"] = m => m.SendCharacterUnlocked(Character.Panda),
        ["step started"] = m => m.SendTutorialStepStarted(TutorialAction.Begining),
        ["step finished"] = m => m.SendTutorialStepFinished(TutorialAction.Begining),
        ["time travel"] = m => m.SendTimeTravel(TimeSpan.FromMinutes(90)),
        ["boss kill"] = m => m.FirstBossKill(true),
        ["upgrade 12"] = m => m.SendUpgrade(Character.Panda, 12),
        ["upgrade 13"] = m => m.SendUpgrade(Character.Panda, 13),
        ["new zombie"] = m => m.SendNewZombies(ZombieType.Acid, 7),
        ["night"] = m => m.SendNight(2),
        ["puzzle"] = m => m.SendFinishedPuzzleItem(3),
        ["achievement"] = m => m.SendAchievementFinished("kills", 2),
        ["start rewarded"] = m => m.SendStartRewarded(),
        ["finish rewarded"] = m => m.SendFinishRewarded("box"),
        ["click rewarded"] = m => m.SendClickRewarded(),
        ["revenue"] = m => m.SendRevenueAll("T-1", 4.99, "USD", "gas_10"),
        ["first purchase"] = m => m.SendUniquePU(),
        ["progress"] = m => m.SendProgress(12, "win", 3),
    };

    /// <summary>
    /// An empty expectation means that the back end must receive nothing, and "|" separates several
    /// calls in their order. Wave 10 is a multiple of five and not above 20: Firebase and AppsFlyer
    /// get both the Fifth and the Ordered event, Devtodev and Amplitude just the Ordered one. Wave
    /// 35 is past 20, so the Fifth event remains, and wave 36 is neither. The time travel of 90
    /// minutes is reported in hours, as 1.5.
    /// </summary>
    [Theory]
    [InlineData("test", Fb, "event:Test{}")]
    [InlineData("test", Af, "event:Test{}")]
    [InlineData("test", Dd, "event:Test{}")]
    [InlineData("test", Am, "event:Test{}")]
    [InlineData("test", Ad, "")]
    [InlineData("interstitial", Fb, "event:Ad_Shown_Interstitial{}")]
    [InlineData("interstitial", Af, "event:Ad_Shown_Interstitial{}")]
    [InlineData("interstitial", Am, "event:Ad_Shown_Interstitial{}+U:stored")]
    [InlineData("rewarded", Fb, "event:Ad_Shown_Rewarded{adType=\"Tank\"}")]
    [InlineData("rewarded", Dd, "event:Ad_Shown_Rewarded{adType=\"Tank\"}")]
    [InlineData("rewarded", Am, "event:Ad_Shown_Rewarded{[E] Ads=\"Tank\"}+U:stored")]
    [InlineData("purchase 2.5", Fb, "event:Inapp_Purchased{id=\"gas_10\"}")]
    [InlineData("purchase 2.5", Af, "event:Inapp_Purchased{id=\"gas_10\"}")]
    [InlineData("purchase 2.5", Dd, "purchase:gas_10{type=\"Gasoline\",amount=1,price=2.5d,currency=\"EUR\"}")]
    [InlineData("purchase 3.5", Dd, "purchase:gas_20{type=\"Gasoline\",amount=1,price=3.5d,currency=\"EUR\"}")]
    [InlineData("purchase 2.5", Am, "")]
    [InlineData("wave 10", Fb, "event:Wave_Started_Fifth{Wave=\"10\"}|event:Wave_Started_Ordered{Wave=\"10\"}")]
    [InlineData("wave 10", Af, "event:Wave_Started_Fifth{Wave=\"10\"}|event:Wave_Started_Ordered{Wave=\"10\"}")]
    [InlineData("wave 10", Dd, "event:Wave_Started_Ordered{Wave=\"10\"}")]
    [InlineData("wave 10", Am, "event:Wave_Started_Ordered{[E] Wave=\"10\"}+U:stored")]
    [InlineData("wave 35", Fb, "event:Wave_Started_Fifth{Wave=\"35\"}")]
    [InlineData("wave 35", Dd, "event:Wave_Started_Fifth{Wave=\"35\"}")]
    [InlineData("wave 35", Am, "event:Wave_Started_Fifth{[E] Wave=\"35\"}+U:stored")]
    [InlineData("wave 36", Fb, "")]
    [InlineData("wave 36", Dd, "")]
    [InlineData("wave 36", Am, "")]
    [InlineData("hire", Fb, "event:Character_Unlocked{Character=\"Panda\"}")]
    [InlineData("hire", Am, "event:[Charactes] Hire Panda{[E] Character=\"Panda\"}+U:stored")]
    [InlineData("step started", Fb, "event:Step1.1_Hello{}")]
    [InlineData("step started", Dd, "tutorialStep:1{}")]
    [InlineData("step started", Am, "event:[Tutorial] Step1.1_Hello{[E] Step action=\"Begining\"}+U:stored")]
    [InlineData("step finished", Af, "event:Step1.1_HelloF{}")]
    [InlineData("step finished", Dd, "")]
    [InlineData("step finished", Am, "event:[Tutorial] Step1.1_Hello_Finished{[E] Step action=\"Begining\"}+U:stored")]
    [InlineData("time travel", Fb, "event:TimeTravel{Duration=\"1.5\"}")]
    [InlineData("time travel", Am, "event:[Upgrades] TimeTravel{[E] Duration=1.5d}+U:stored")]
    [InlineData("boss kill", Fb, "event:FirstBossKill{PlayerWasDefeat=\"True\"}")]
    [InlineData("boss kill", Am, "event:[FirstBoss] FirstBossKill{[E] PlayerWasDefeat=true}+U:stored")]
    [InlineData("upgrade 12", Fb, "")]
    [InlineData("upgrade 12", Am, "")]
    [InlineData("upgrade 13", Fb, "event:Panda_Upgrade{UpgradeLevel=\"13\"}")]
    [InlineData("upgrade 13", Dd, "event:Panda_Upgrade{UpgradeLevel=\"13\"}")]
    [InlineData("upgrade 13", Am, "event:[Character] Panda{[E] Upgrade level=\"13\"}+U:stored")]
    [InlineData("new zombie", Fb, "event:New_zombie_Acid{WaveNumber=\"7\"}")]
    [InlineData("new zombie", Dd, "event:NewZombie_Acid{WaveNumber=\"7\"}")]
    [InlineData("new zombie", Am, "event:[Zombie] NewZombie_Acid{[E] Wave Number=\"7\"}+U:stored")]
    [InlineData("night", Fb, "event:StartNight{NightCount=\"2\"}")]
    [InlineData("night", Am, "event:[Night] StartNight{[E] Night Count=\"2\"}+U:text")]
    [InlineData("puzzle", Fb, "event:FinishedPuzzle{PuzzleItemsCount=\"3\"}")]
    [InlineData("puzzle", Dd, "event:FinishedPuzzle{PuzzlesCount=\"3\"}")]
    [InlineData("achievement", Af, "event:AchievementFinished{Id=\"kills\",Level=\"2\"}")]
    [InlineData("achievement", Am, "event:[Achievement] AchievementFinished{[E] Id=\"kills\",[E] Level=\"2\"}+U:text")]
    [InlineData("start rewarded", Fb, "event:StartReward{}")]
    [InlineData("start rewarded", Dd, "")]
    [InlineData("start rewarded", Ad, "event:rewardedStarted{}")]
    [InlineData("finish rewarded", Af, "event:FinishReward{Placement=\"box\"}")]
    [InlineData("finish rewarded", Ad, "event:rewardedFinished{placement=\"box\"}")]
    [InlineData("click rewarded", Fb, "")]
    [InlineData("click rewarded", Am, "")]
    [InlineData("click rewarded", Ad, "event:rewardedClicked{}")]
    [InlineData("revenue", Fb, "event:RevenueAll{TransactionId=\"T-1\",Price=\"4.99\",Code=\"USD\",ProductId=\"gas_10\"}")]
    [InlineData("revenue", Af, "event:RevenueAll{TransactionId=\"T-1\",Price=\"4.99\",Code=\"USD\",ProductId=\"gas_10\"}")]
    [InlineData("revenue", Dd, "")]
    [InlineData("revenue", Am, "revenue:gas_10{quantity=1,price=4.99d}")]
    [InlineData("revenue", Ad, "event:revenue{revenue=4.99d,currency=\"USD\",transactionId=\"T-1\",SKU=\"gas_10\"}")]
    [InlineData("first purchase", Fb, "event:UniquePU{}")]
    [InlineData("first purchase", Dd, "")]
    [InlineData("first purchase", Am, "event:[IAP] UniquePU{}+U:text")]
    [InlineData("first purchase", Ad, "event:firstPurchase{}")]
    [InlineData("progress", Fb, "event:Progress{Level=12L,Status=\"win\",Day=3L}")]
    [InlineData("progress", Af, "event:Progress{Level=\"12\",Status=\"win\",Day=\"3\"}")]
    [InlineData("progress", Dd, "")]
    [InlineData("progress", Am, "event:[Waves] Progress{[E] Level=12,[E] Status=\"win\",[E] Day=3}+U:text")]
    [InlineData("progress", Ad, "event:progress{Level=\"12\",Status=\"win\",Day=\"3\"}")]
    public void Each_back_end_receives_its_own_names_parameters_and_properties(string call, string backend, string expected)
    {
        var (manager, sink) = Launch();
        Calls[call](manager);
        Assert.Equal(expected, string.Join("|", sink.Of(backend)));
    }

    [Fact]
    public void Values_are_written_with_a_decimal_point_whatever_the_players_language()
    {
        var culture = CultureInfo.CurrentCulture;
        // Russian writes a comma as the decimal separator, so a number formatted with the current
        // culture would come out as "1,5" and "0,49".
        CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
        try
        {
            var (manager, sink) = Launch();
            manager.SendTimeTravel(TimeSpan.FromMinutes(90));
            manager.SendRevenueAll("T-1", 0.49, "EUR", "gas_10");
            Assert.Equal(["event:TimeTravel{Duration=\"1.5\"}",
                "event:RevenueAll{TransactionId=\"T-1\",Price=\"0.49\",Code=\"EUR\",ProductId=\"gas_10\"}"], sink.Of(Fb));
        }
        finally
        {
            // Restored even when an assertion fails, so that the Russian format does not leak into
            // other tests on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Amplitude_events_carry_the_47_player_properties_stored_or_as_text()
    {
        var (manager, sink) = Launch(AllBackEnds(AnalyticsType.Amplitude));
        // Gives one property a known value, which the two events below must carry in different
        // forms.
        manager.SetUserProperty(UserPropertyType.WatchedRewarded, false, 4);
        manager.SendNight(1);
        manager.SendCharacterUnlocked(Character.Kitty);
        // Filtering by kind leaves out the property change, so index 0 is the night and index 1 is
        // the hire, in the order they were sent.
        var events = sink.Calls.Where(c => c is { Backend: Am, Kind: "event" }).ToArray();

        var night = events[0].Params;
        // The 47 player properties and the event's own parameter, here the night count, make 48.
        Assert.Equal(48, night.Length);
        // The night event uses the text form, so even the number 4 arrives as the string "4".
        Assert.All(night, p => Assert.IsType<string>(p.Value));
        Assert.Contains(new AnalyticsParam("[U] WatchedRewarded", "4"), night);

        var hire = events[1].Params;
        Assert.Equal(48, hire.Length);
        // The hire event uses the stored form and keeps 4 as an int.
        Assert.Contains(new AnalyticsParam("[U] WatchedRewarded", 4), hire);
        // Not each stored value is a number: this one is a string here too, which is why Render
        // looks for any int instead of expecting nothing but ints.
        Assert.Contains(new AnalyticsParam("[U] SoftCurrency", "0"), hire);
        // The property change itself reaches the Amplitude client.
        Assert.Contains(sink.Calls, c => c is { Backend: Am, Kind: "userProperty", Name: "WatchedRewarded" });
    }

    [Fact]
    public void One_purchase_is_one_revenue_entry_per_back_end_and_appsflyer_reports_to_itself_only()
    {
        var (manager, sink) = Launch(AllBackEnds(AnalyticsType.Firebase | AnalyticsType.Appsflyer | AnalyticsType.Amplitude));
        // The purchase path's three reports, in its order.
        manager.SendInappPurchased(Purchase);
        manager.SendRevenueAll("T-1", 2.5, "EUR", "gas_10");
        manager.SendAdShown(AdType.Interstitial);

        // Should the AppsFlyer adapter also pass its reports on to Firebase, this count would be
        // 2.
        Assert.Equal(1, sink.Of(Fb).Count(l => l.Contains("RevenueAll")));
        Assert.Equal(1, sink.Of(Af).Count(l => l.Contains("RevenueAll")));
        // Amplitude is matched by the kind of call, because it gets revenue as a call of its own
        // and not as an event named RevenueAll.
        Assert.Single(sink.Calls, c => c is { Backend: Am, Kind: "revenue" });
        Assert.Single(sink.Of(Fb), l => l.Contains("Ad_Shown_Interstitial"));
        Assert.Single(sink.Of(Af), l => l.Contains("Ad_Shown_Interstitial"));
    }

    [Fact]
    public void A_back_end_without_its_keys_is_left_out_and_a_failed_firebase_check_never_gets_ready()
    {
        var config = AllBackEnds();
        // Amplitude loses its key here, and AppsFlyer just its app id; the dev key it still has is
        // not enough to keep it in.
        config.analyticsSettings.AmplitudeDevKey = "";
        config.analyticsSettings.AppsFlyerAppId = "";
        // Has to be open before Launch, because the message about Firebase is logged during the
        // start.
        using var log = new LogCapture();
        var (manager, sink) = Launch(config, firebaseFails: true);

        // Firebase has its place among the adapters although its check failed, but the combined
        // type below names just the back ends that are ready.
        Assert.Equal([AnalyticsType.Firebase, AnalyticsType.Devtodev, AnalyticsType.Adjust], manager.Adapters.Select(a => a.GetAnalyticType()));
        Assert.Equal(AnalyticsType.Devtodev | AnalyticsType.Adjust, manager.GetAnalyticType());
        manager.SendTest();
        // The event sent to a Firebase that never got ready is dropped without an exception, and
        // Devtodev still receives it.
        Assert.Empty(sink.Of(Fb));
        Assert.Single(sink.Of(Dd));
        Assert.Contains(log.Lines, l => l.StartsWith("Could not resolve all Firebase dependencies: UnavailableOther", StringComparison.Ordinal));
        // The log may report that a back end is left out, but must not print the keys from the
        // settings.
        Assert.DoesNotContain(log.Lines, l => l.Contains("amp-test") || l.Contains("dd-secret"));
    }

    [Fact]
    public void The_game_journal_writes_each_back_ends_calls_under_its_name()
    {
        using var kit = new ServiceTestKit();
        var config = AllBackEnds(AnalyticsType.Appsflyer);
        // No clients are passed in here, so the back end's calls go to the kit's journal file and
        // are read back from its lines.
        var manager = new AnalyticsManager(config, kit.NewJournal(config.analyticsSettings));
        manager.Init();
        manager.SendStartNewWave(4);
        var lines = kit.JournalLines();
        Assert.Contains(lines, l => l.Contains("\"backend\":\"appsflyer\"") && l.Contains("\"name\":\"StartNewWave\"") && l.Contains("\"WaveNumber\":\"4\""));
        // The desktop's own entry is written beside the one for AppsFlyer, so one report gives a
        // line under each name.
        Assert.Contains(lines, l => l.Contains("\"backend\":\"desktop\"") && l.Contains("\"name\":\"StartNewWave\""));
        Assert.DoesNotContain(lines, l => l.Contains("af-dev"));
    }

    /// <summary>
    /// Answers any product id with the same price and transaction id. The price text has a comma
    /// and the decimal value does not, so the expected texts show which of the two was reported.
    /// </summary>
    private sealed class OneProductStore : IPurchaseService
    {
        public void Buy(string productId) { }
        public StoreProduct? GetProduct(string productId) => new(productId, 0.49m, "0,49 €", "EUR", "T-77");
    }

    /// <summary>
    /// Does nothing, since the product bought below brings gasoline and no offer content.
    /// </summary>
    private sealed class NoOffers : ISpecialOfferContent
    {
        public void GetSpecialOfferContent(string contentId, string offerId) { }
    }

    [Fact]
    public void A_purchase_through_the_payment_path_reaches_each_back_end_once_with_its_exact_price()
    {
        var world = new CoreWorld();
        var (manager, sink) = Launch();
        var signal = world.Bus.Declare<PaymentSuccessSignal>();
        // The purchase record is new, so this counts as the player's first purchase and the
        // first-purchase event is expected as well.
        var payments = new PaymentManager(new InAppConfig { inApps = { new InappInfo { id = "gas_10", gasoline = 10 } } }, world.NewProfile(),
            manager, signal, new NoOffers(), new PurchaseRecord(), world.Clock, new OneProductStore());

        // Enters where the store reports a finished payment, so Buy plays no part in this test.
        payments.OnPaymentCallback(PaymentCallback.Success, "gas_10");

        // One payment gives Firebase three events in a fixed order: the purchase, its revenue with
        // the store's transaction id, and the first purchase.
        Assert.Equal(["event:Inapp_Purchased{id=\"gas_10\"}",
            "event:RevenueAll{TransactionId=\"T-77\",Price=\"0.49\",Code=\"EUR\",ProductId=\"gas_10\"}", "event:UniquePU{}"], sink.Of(Fb));
        // Devtodev takes the purchase call alone. The price must be exactly 0.49: passed through a
        // float it would turn into 0.49000000953674316.
        Assert.Equal(["purchase:gas_10{type=\"Gasoline\",amount=1,price=0.49d,currency=\"EUR\"}"], sink.Of(Dd));
        // Amplitude gets no purchase event of its own; the revenue call carries the product and
        // the price.
        Assert.Equal(["revenue:gas_10{quantity=1,price=0.49d}", "event:[IAP] UniquePU{}+U:text"], sink.Of(Am));
        // Adjust likewise starts with the revenue, here as an event that also carries the
        // currency, the transaction id and the product.
        Assert.Equal(["event:revenue{revenue=0.49d,currency=\"EUR\",transactionId=\"T-77\",SKU=\"gas_10\"}", "event:firstPurchase{}"], sink.Of(Ad));
    }
}
