/*
 * Checks when a SpecialOfferManager starts, holds back and ends its offers, and what a bought pack
 * grants. The tests write offers as tab-separated rows, parse them into a sheet and move a
 * hand-driven clock between checks. Fixture ties this together: Launch saves the current manager
 * and builds a new one over the same clock, sheet and recorder, so offer state reaches the next
 * launch through the save file. The recorder turns grants into text that tests compare as an
 * ordered list. NewManager and OfferViewServices.Bind also serve the start-up chain tests.
 */
using Vollmire.Services;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

/// <summary>Records every grant of a bought pack.</summary>
public sealed class RecordingOfferGrants : IOfferGrants
{
    /// <summary>
    /// Grants in call order, as text. Tests compare the entire list, so changing a format string or
    /// the order of grants fails them.
    /// </summary>
    public readonly List<string> Calls = [];
    /// <summary>
    /// Ten gold per whole hour. The cast binds before the multiplication and drops the fraction, so
    /// 90 minutes gives 1 * 10 = 10, not 15. Nothing goes into Calls here because this answers an
    /// amount and grants nothing.
    /// </summary>
    public InfInt TimeTravelGold(TimeSpan duration) => new((long)duration.TotalHours * 10);
    public void AddResource(ResourceType type, InfInt amount) => Calls.Add($"{type} {amount}");
    public void AddRareBox() => Calls.Add("RareBox");
    /// <summary>
    /// Answers true for whatever tag and count it gets, so a caller that looks at the result sees a
    /// successful grant.
    /// </summary>
    public bool AddBooster(string tag, int count)
    {
        Calls.Add($"booster {tag} {count}");
        return true;
    }
    public void AddAirstrikes(int count) => Calls.Add($"airstrikes {count}");
    public void AddIncomeTimer(OfferItemData row) => Calls.Add($"income {row.Id}");
    public void EnableTemporaryGodMode(TimeSpan duration) => Calls.Add($"godmode {duration.TotalMinutes}");
    public void GrantTank() => Calls.Add("tank");

    /// <summary>A manager over the given sheet (none by default) with the shipped packs and offer items.</summary>
    public static SpecialOfferManager NewManager(GameClock clock, SpecialOffersConfig? offers = null, IOfferGrants? grants = null,
        Vollmire.Engine.Signals.SignalBus? bus = null)
    {
        var dir = GameDataLoader.DefaultAssetsDirectory;
        var problems = new List<string>();
        var content = JsonAssetReader.Read<OfferContentSettings>(dir, OfferContentSettings.FileName, problems)!.Init();
        // A launch on a bus that already has the signal must reuse it, because Fixture calls this
        // again with the same World.Bus. With no bus the manager gets null instead of a signal.
        var signal = bus is null ? null
            : bus.IsDeclared<SpecialOfferStartedSignal>() ? bus.Get<SpecialOfferStartedSignal>() : bus.Declare<SpecialOfferStartedSignal>();
        return new SpecialOfferManager(clock, offers ?? new SpecialOffersConfig(), content,
            GameDataLoader.LoadSheet<OfferItemsConfig>(dir), grants ?? new RecordingOfferGrants(), signal);
    }
}

/// <summary>What the offer window and views need besides the offers: the pack's grants and the payments over the desktop store, whose dialog declines.</summary>
public static class OfferViewServices
{
    private sealed class Decline : IPurchaseConfirm
    {
        /// <summary>
        /// Answers inside the call itself, so a purchase is declined before Ask returns and no
        /// frames need to run.
        /// </summary>
        public void Ask(StoreProduct product, Action<bool> answered) => answered(false);
    }

    /// <summary>
    /// Binds the payments and, if the container has none, a grants recorder. A test that wants to
    /// read the grants must bind its own IOfferGrants first. The recorder bound here is not the one
    /// NewManager creates for the offers manager when it gets no grants.
    /// </summary>
    public static PaymentManager Bind(Vollmire.Engine.DI.DiContainer container, GameClock clock, ProfileManager profile, SpecialOfferManager offers,
        IPurchaseConfirm? confirm = null)
    {
        var signal = container.Signals.IsDeclared<PaymentSuccessSignal>() ? container.Resolve<PaymentSuccessSignal>() : container.DeclareSignal<PaymentSuccessSignal>();
        // The English table is empty, so tests should not expect real texts from the store's
        // dialog.
        var texts = new Vollmire.Engine.Localization.Localizer([("English", new Dictionary<string, string>())]);
        var payments = new PaymentManager(InAppConfig.Load(GameDataLoader.DefaultAssetsDirectory), profile, new AnalyticsManager(), signal, offers,
            new PurchaseRecord(), clock, new DesktopPurchaseService(confirm ?? new Decline(), clock, texts));
        payments.Initialize();
        if (!container.HasBinding<IOfferGrants>()) container.BindInstance<IOfferGrants>(new RecordingOfferGrants());
        container.BindInstance(payments);
        return payments;
    }
}

/// <summary>
/// When special offers start, what holds them back, how they end and what a bought pack grants, on a fixed
/// clock. Each test has its own data folder, so "specialOffer.json" starts absent.
/// </summary>
public class SpecialOfferTests
{
    /// <summary>
    /// Row writes its fourteen cells in exactly this column order; a column added or moved here
    /// must change there too.
    /// </summary>
    private const string Header = "Id\tDescription\tType\tDate\tPeriodicity\tDuration\tProgressType\tProgressValue\tCategoryType\tIcon\tSmallIcon\tDiscount\tInAppId\tBlockers";

    private static SpecialOffersConfig Sheet(params string[] rows)
    {
        var sheet = new SpecialOffersConfig();
        sheet.ParseSheet([Header, .. rows]);
        sheet.FillDictionary();
        return sheet;
    }

    /// <summary>
    /// Builds one sheet line, turning hours into milliseconds: 12 becomes 43200000. The product is
    /// an int, so 596 hours is the longest duration that fits. The progress type follows from the
    /// offer type: "Progress" rows watch StartWave, all others None.
    /// </summary>
    private static string Row(string id, string type, string periodicity, int hours, int progress, string category,
        string blockers = "", string date = "") =>
        $"{id}\t{id}\t{type}\t{date}\t{periodicity}\t{hours * 3600000}\t{(type == "Progress" ? "StartWave" : "None")}\t{progress}\t{category}\ti\ts\t-50%\tp.{id}\t{blockers}";

    private sealed class Fixture
    {
        public readonly CoreWorld World = new();
        public readonly SpecialOffersConfig Offers;
        public readonly RecordingOfferGrants Grants = new();
        public readonly List<string> Started = [];
        /// <summary>
        /// Null until the constructor's Launch has run; Launch tests for that to tell the first
        /// start from a restart.
        /// </summary>
        public SpecialOfferManager Manager = null!;

        public Fixture(params string[] rows)
        {
            // The sheet has to be parsed before Launch, which hands it to the new manager.
            Offers = Sheet(rows);
            Manager = Launch();
        }

        /// <summary>Saves, then starts the game again: a new manager reads the file and runs its launch step.</summary>
        public SpecialOfferManager Launch()
        {
            if (Manager is not null) Manager.TryDump();
            Manager = RecordingOfferGrants.NewManager(World.Clock, Offers, Grants, World.Bus);
            // Listening comes before Initialize, or offers started by the launch step would be
            // missed. Launches subscribe the same list to the same signal again, yet the tests
            // expect one entry per start, so they rely on a repeated subscription not being called
            // twice.
            World.Bus.Get<SpecialOfferStartedSignal>().Listen(Started.Add);
            Manager.Initialize();
            return Manager;
        }
    }

    [Fact]
    public void A_lifetime_offer_with_a_cooldown_on_itself_waits_after_every_run_not_only_the_first()
    {
        var f = new Fixture(Row("Gas", "Lifetime", "Multy", 12, 0, "General", "Cooldown:Gas:24"));
        Assert.True(f.Manager.IsActiveSpecialOffer("Gas"));
        Assert.Equal(["Gas"], f.Started);

        // The run is over after 12 h: the next launch ends it, and the cooldown holds until 24 h after its end.
        f.World.Pass(TimeSpan.FromHours(13));
        Assert.False(f.Launch().IsActiveSpecialOffer("Gas"));
        // Hour 36 since the first start, exactly 24 hours after the run's end at hour 12, still
        // counts as held. The next step, to hour 37.5, is past the cooldown.
        f.World.Pass(TimeSpan.FromHours(23));
        Assert.False(f.Launch().IsActiveSpecialOffer("Gas"));
        f.World.Pass(TimeSpan.FromHours(1.5));
        Assert.True(f.Launch().IsActiveSpecialOffer("Gas"));

        // The second run counts its own end: the cooldown holds again across launches.
        f.World.Pass(TimeSpan.FromHours(12.5));
        Assert.False(f.Launch().IsActiveSpecialOffer("Gas"));
        // The second run began at hour 37.5 and was due to end at 49.5. This is hour 52, so a
        // cooldown still counted from the first run would be long over and the offer would wrongly
        // start.
        f.World.Pass(TimeSpan.FromHours(2));
        Assert.False(f.Launch().IsActiveSpecialOffer("Gas"));
        Assert.Equal(["Gas", "Gas"], f.Started);
    }

    [Fact]
    public void An_only_after_blocker_holds_an_offer_until_the_watched_one_is_bought()
    {
        var f = new Fixture(Row("A", "Lifetime", "Multy", 12, 0, "Soft"), Row("B", "Lifetime", "Multy", 12, 0, "Soft", "OnlyAfter:A"));
        Assert.True(f.Manager.IsActiveSpecialOffer("A"));
        Assert.False(f.Manager.IsActiveSpecialOffer("B"));
        // An unknown content name still completes the purchase of A: it ends the offer and
        // satisfies OnlyAfter, but grants nothing. B is checked after another launch.
        f.Manager.GetSpecialOfferContent("NoSuchContent", "A");
        Assert.False(f.Manager.IsActiveSpecialOffer("A"));
        Assert.Empty(f.Grants.Calls);
        Assert.True(f.Launch().IsActiveSpecialOffer("B"));
    }

    [Fact]
    public void A_progress_offer_starts_at_its_wave_once_and_even_while_a_general_offer_runs()
    {
        var f = new Fixture(Row("Life", "Lifetime", "Multy", 48, 0, "General"), Row("Wave10", "Progress", "Once", 1, 10, "General"),
            Row("Every5", "Progress", "Multy", 1, 5, "Soft"));
        f.Manager.OnWaveStarted(9);
        Assert.False(f.Manager.IsActiveSpecialOffer("Wave10"));
        f.Manager.OnWaveStarted(10);
        Assert.True(f.Manager.IsActiveSpecialOffer("Wave10"));
        Assert.True(f.Manager.IsActiveSpecialOffer("Every5"));
        // Both one-hour offers have run out by now. At wave 11 the Once row stays away while the
        // Multy row is active, although 11 is no multiple of its 5.
        f.World.Pass(TimeSpan.FromHours(2));
        f.Manager.FinishExpired();
        f.Manager.OnWaveStarted(11);
        Assert.False(f.Manager.IsActiveSpecialOffer("Wave10"));
        Assert.True(f.Manager.IsActiveSpecialOffer("Every5"));
        // Every5 was active but is not listed: in this sheet the start signal came for the General
        // rows and not for the Soft one.
        Assert.Equal(["Life", "Wave10"], f.Started);
    }

    [Fact]
    public void A_unique_event_runs_on_its_dates_only()
    {
        // The world's clock starts on 1 June 2026 at noon.
        var f = new Fixture(Row("Event", "UniqueEvent", "Once", 24, 0, "General", date: "2026-06-02"));
        Assert.False(f.Manager.IsActiveSpecialOffer("Event"));
        // Noon plus 13 hours is 01:00 on 2 June, inside the event's day; the relaunch then looks
        // at the date again.
        f.World.Pass(TimeSpan.FromHours(13));
        Assert.True(f.Launch().IsActiveSpecialOffer("Event"));
    }

    [Fact]
    public void An_expired_general_offer_stops_counting_as_running_without_a_view()
    {
        var f = new Fixture(Row("General", "Lifetime", "Multy", 1, 0, "General", "Cooldown:General:100"));
        Assert.Equal("General", f.Manager.GetActiveSpecialOffer(CategoryType.General)?.Id);
        Assert.Equal(f.World.Clock.Now.AddHours(1), f.Manager.GetEndTime("General"));
        // Exactly the end time already counts as finished. No launch or FinishExpired comes in
        // between, so the query below has to notice the expiry by itself, and the finish time
        // equals the present moment.
        f.World.Pass(TimeSpan.FromHours(1));
        Assert.Null(f.Manager.GetActiveSpecialOffer(CategoryType.General));
        Assert.Equal(f.World.Clock.Now, f.Manager.GetFinishedTime("General"));
    }

    [Fact]
    public void A_bought_pack_grants_each_kind_once_and_a_missing_pack_grants_nothing()
    {
        var f = new Fixture(Row("GoldRush", "Lifetime", "Multy", 6, 0, "Soft"), Row("TankPack", "Lifetime", "Multy", 6, 0, "General"),
            Row("BoxesPack", "Lifetime", "Multy", 6, 0, "Boxes"), Row("HarvestMoon", "Lifetime", "Multy", 6, 0, "Hard"),
            Row("StarterPack", "Lifetime", "Multy", 6, 0, "Hard"));
        // The content name is the offer id plus "Content". The order of ids here is the order of
        // the lines in the expected list, one line per pack.
        foreach (var id in new[] { "GoldRush", "TankPack", "BoxesPack", "HarvestMoon", "StarterPack" })
            f.Manager.GetSpecialOfferContent(id + "Content", id);
        Assert.Equal(
        [
            "Gold 80", "booster Tap_Tag 5", "booster Autotap_Tag 5",
            "tank", "Gasoline 300",
            "RareBox", "airstrikes 3",
            "Gold 240", "income EventMultiplier", "godmode 10",
            "Gold 40", "Gasoline 200", "income StarterPackMultiplier",
        ], f.Grants.Calls);
        Assert.True(f.Manager.TankIsPurchased);
        // The new manager has read the flag back from the save file, so the purchase survives a
        // restart.
        Assert.True(f.Launch().TankIsPurchased);
        // The prefix of a pack's id is not that pack.
        f.Grants.Calls.Clear();
        // The content name lacks its "Content" ending here, so a lookup by prefix would grant the
        // GoldRush pack and fail the test.
        f.Manager.GetSpecialOfferContent("GoldRush", "GoldRush");
        Assert.Empty(f.Grants.Calls);
    }
}
