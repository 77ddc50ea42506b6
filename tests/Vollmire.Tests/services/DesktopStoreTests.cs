/*
 * Runs purchases through the real PaymentManager and DesktopPurchaseService, with the fixture
 * recording each visible effect in a list. Buy asks the Answers object, which replies at once from
 * its queue; the store then reports the outcome, and on success the payment side grants the goods,
 * raises the signal and records the transaction. Calling Launch again replaces the store and the
 * payment manager over the same world and profile, which stands for a restart. A separate class
 * cross-checks the shipped offers, catalogue and price table.
 */
using Vollmire.Engine.Localization;
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

/// <summary>
/// The desktop store behind the payment path: prices from its table, the confirm step answered by the test,
/// a transaction id per purchase, and the record that keeps a transaction from granting twice across launches.
/// </summary>
public class DesktopStoreTests
{
    /// <summary>
    /// Each question uses up one queued answer. Dequeue throws on an empty queue, so a purchase
    /// that asks when the test expects no question fails there.
    /// </summary>
    private sealed class Answers : IPurchaseConfirm
    {
        public readonly Queue<bool> Next = new();
        public readonly List<string> Asked = [];
        public void Ask(StoreProduct product, Action<bool> answered)
        {
            Asked.Add($"{product.Id} {product.PriceString}");
            // The answer is given inside Ask, so the tests can check results straight after Buy
            // without waiting.
            answered(Next.Dequeue());
        }
    }

    /// <summary>
    /// The world, profile and recording lists live as long as the fixture, while Store and Payments
    /// change with each Launch. Read them through the fixture, not from a local kept across
    /// launches.
    /// </summary>
    private sealed class Fixture
    {
        public readonly CoreWorld World = new();
        public readonly Answers Confirm = new();
        public readonly List<string> Reports = [];
        public readonly List<string> Succeeded = [];
        public readonly List<(string Content, string Offer)> OfferContent = [];
        public readonly Vollmire.Core.ProfileManager Profile;
        public readonly Localizer Localizer = new([("English", new Dictionary<string, string>()), ("Russian", new Dictionary<string, string>())]);
        public DesktopPurchaseService Store = null!;
        public PaymentManager Payments = null!;

        public Fixture()
        {
            Profile = World.NewProfile();
            Launch();
        }

        /// <summary>
        /// Notes the ids instead of granting the content, so an offer leaves the profile's gasoline
        /// alone.
        /// </summary>
        private sealed class OfferSink(List<(string, string)> into) : ISpecialOfferContent
        {
            public void GetSpecialOfferContent(string contentId, string offerId) => into.Add((contentId, offerId));
        }

        /// <summary>Starts the payment side again over the saved record (a new launch).</summary>
        public void Launch()
        {
            // The record must be saved before the old manager goes, because the next one starts
            // with a new PurchaseRecord and knows only what was saved. On the first launch
            // Payments is still null and both calls are skipped.
            Payments?.Record.TryDump();
            Payments?.Dispose();
            // The bus outlives a launch, so the signal is declared the first time and fetched
            // after that.
            var signal = World.Bus.IsDeclared<PaymentSuccessSignal>() ? World.Bus.Get<PaymentSuccessSignal>() : World.Bus.Declare<PaymentSuccessSignal>();
            // Subscribes on the first launch only. A second subscription would enter each later
            // success in Succeeded twice.
            if (Payments is null) signal.Listen(Succeeded.Add);
            var catalogue = InAppConfig.Load(Vollmire.Data.GameDataLoader.DefaultAssetsDirectory);
            Store = new DesktopPurchaseService(Confirm, World.Clock, Localizer);
            // Unlike the signal, the store is new on each launch, so its handler has to be
            // attached each time.
            Store.Reported += (c, p) => Reports.Add($"{c} {p}");
            Payments = new PaymentManager(catalogue, Profile, new AnalyticsManager(), signal, new OfferSink(OfferContent), new PurchaseRecord(), World.Clock, Store);
            Payments.Initialize();
        }
    }

    [Fact]
    public void A_confirmed_purchase_grants_once_and_a_replayed_transaction_grants_nothing_even_after_a_restart()
    {
        var f = new Fixture();
        var gasoline = f.Profile.Gasoline;
        f.Confirm.Next.Enqueue(true);
        f.Payments.Buy("vollmire.gas_small");
        Assert.Equal(gasoline + 80, f.Profile.Gasoline);
        Assert.Equal(["vollmire.gas_small $0.99"], f.Confirm.Asked);
        Assert.Equal(["Started vollmire.gas_small", "Success vollmire.gas_small"], f.Reports);
        // Taken before the relaunch, because Launch replaces the store that holds this product.
        var transaction = f.Store.GetProduct("vollmire.gas_small")!.TransactionId;
        Assert.StartsWith("desktop-", transaction);

        // The store reporting the same transaction again, in this run or the next, grants nothing.
        f.Payments.OnPaymentCallback(PaymentCallback.Success, "vollmire.gas_small");
        f.Launch();
        // The new manager can know this id only from the saved record.
        Assert.True(f.Payments.Record.Contains(transaction));
        Assert.Equal(1, f.Payments.Record.Count);

        // A second purchase is a new transaction and grants again; a special offer grants its content by whole ids.
        f.Confirm.Next.Enqueue(true);
        f.Payments.Buy("vollmire.gas_small");
        f.Confirm.Next.Enqueue(true);
        f.Payments.Buy("vollmire.offer.starterpack");
        // Two purchases of 80 make 160; a granted replay would have made it 240.
        Assert.Equal(gasoline + 160, f.Profile.Gasoline);
        Assert.Equal([("StarterPackContent", "StarterPack")], f.OfferContent);
        // The replay is missing here too: it neither grants nor raises the success signal.
        Assert.Equal(["vollmire.gas_small", "vollmire.gas_small", "vollmire.offer.starterpack"], f.Succeeded);
        Assert.Equal(3, f.Payments.Record.Count);
    }

    [Fact]
    public void A_cancelled_purchase_fails_and_an_unknown_product_has_no_price_and_cannot_be_bought()
    {
        var f = new Fixture();
        var gasoline = f.Profile.Gasoline;
        // One answer for two purchases: the unknown product has to fail before the confirm step,
        // which also explains why its report has no "Started" entry.
        f.Confirm.Next.Enqueue(false);
        f.Payments.Buy("vollmire.offer.tankpack");
        f.Payments.Buy("vollmire.gas");
        Assert.Equal(["Started vollmire.offer.tankpack", "Failed vollmire.offer.tankpack", "Failed vollmire.gas"], f.Reports);
        Assert.Equal(["vollmire.offer.tankpack $9.99"], f.Confirm.Asked);
        // One id is the beginning of a real one and the other extends it, so a lookup by prefix
        // would wrongly find a product.
        Assert.Null(f.Store.GetProduct("vollmire.gas"));
        Assert.Null(f.Store.GetProduct("vollmire.gas_small2"));
        Assert.Equal(gasoline, f.Profile.Gasoline);
        Assert.Empty(f.OfferContent);
        Assert.Empty(f.Succeeded);
        Assert.Equal(0, f.Payments.Record.Count);
    }

    /// <summary>
    /// The language decides the decimal mark and the side the currency sign stands on, and 12 shows
    /// that two decimals are always written. The price is a double because attributes cannot take a
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData("English", 1.99, "$1.99")]
    [InlineData("Russian", 1.99, "1,99 $")]
    [InlineData("English", 12, "$12.00")]
    public void Prices_are_written_in_the_players_language(string language, double price, string text) =>
        Assert.Equal(text, DesktopPurchaseService.PriceText((decimal)price, "USD", language));
}

/// <summary>The shipped offers, their catalogue rows and the store's price table agree, by whole ids.</summary>
public class OfferCatalogueTests
{
    [Fact]
    public void Every_offer_has_its_catalogue_row_and_a_price()
    {
        var dir = Vollmire.Data.GameDataLoader.DefaultAssetsDirectory;
        var offers = Vollmire.Data.GameDataLoader.LoadSheet<Vollmire.Data.SpecialOffersConfig>(dir);
        var catalogue = InAppConfig.Load(dir);
        var priced = DesktopPurchaseService.Prices.Select(p => p.Id).ToHashSet();
        // Mismatches are collected rather than asserted one by one, so a single run names them
        // all.
        var problems = new List<string>();
        foreach (var offer in offers.Items)
        {
            var row = catalogue.specialOffers.FirstOrDefault(r => r.id == offer.InAppId);
            // The row must be named after the offer: StarterPack needs the name
            // "StarterPackContent" and the description "StarterPack".
            if (row is null) problems.Add($"{offer.Id}: no catalogue row {offer.InAppId}");
            else if (row.name != offer.Id + "Content" || row.description != offer.Id) problems.Add($"{offer.Id}: catalogue row {row.name}/{row.description}");
            if (!priced.Contains(offer.InAppId)) problems.Add($"{offer.Id}: no price for {offer.InAppId}");
        }
        // Ordinary packs are held to the price rule alone.
        foreach (var pack in catalogue.inApps)
            if (!priced.Contains(pack.id)) problems.Add($"no price for {pack.id}");
        Assert.Empty(problems);
    }
}
