/*
 * Follows a store callback through PaymentManager to its two visible effects: gasoline on the
 * profile and the product id on the success signal. Each test builds its own Fixture, whose
 * catalogue holds one pack worth 10, and calls OnPaymentCallback directly, since Buy does nothing
 * here. Whether the store knows a price and a transaction id depends on what the test puts into
 * Products.
 */
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

public class PaymentTests
{
    private sealed class FakeStore : IPurchaseService
    {
        public readonly Dictionary<string, StoreProduct> Products = new();
        public void Buy(string productId) { }
        /// <summary>
        /// An id missing from Products yields null, which is how a test plays a store without price
        /// data.
        /// </summary>
        public StoreProduct? GetProduct(string productId) => Products.GetValueOrDefault(productId);
    }

    private sealed class NoOfferContent : ISpecialOfferContent
    {
        public void GetSpecialOfferContent(string contentId, string offerId) { }
    }

    private sealed class Fixture
    {
        public readonly CoreWorld World = new();
        public readonly FakeStore Store = new();
        public readonly List<string> Succeeded = new();
        public readonly Vollmire.Core.ProfileManager Profile;
        public readonly PaymentManager Payments;

        public Fixture()
        {
            Profile = World.NewProfile();
            // Reuses the signal if the bus already has it, so the listener and PaymentManager work
            // with the same instance.
            var signal = World.Bus.IsDeclared<PaymentSuccessSignal>() ? World.Bus.Get<PaymentSuccessSignal>() : World.Bus.Declare<PaymentSuccessSignal>();
            signal.Listen(Succeeded.Add);
            var catalogue = new InAppConfig { inApps = { new InappInfo { id = "gas_10", gasoline = 10 } } };
            Payments = new PaymentManager(catalogue, Profile, new AnalyticsManager(), signal, new NoOfferContent(), new PurchaseRecord(), World.Clock, store: Store);
        }
    }

    [Fact]
    public void A_bought_pack_grants_its_gasoline_once_per_transaction()
    {
        var f = new Fixture();
        var before = f.Profile.Gasoline;
        f.Store.Products["gas_10"] = new StoreProduct("gas_10", 0.99m, "0,99 €", "EUR", "T-1");

        f.Payments.OnPaymentCallback(PaymentCallback.Started, null);
        f.Payments.OnPaymentCallback(PaymentCallback.Success, "gas_10");
        // Repeats the success for transaction "T-1", so it must add nothing; "gas" after it is
        // only part of an id and matches no product. The total stays at 10, with one signal.
        f.Payments.OnPaymentCallback(PaymentCallback.Success, "gas_10");
        f.Payments.OnPaymentCallback(PaymentCallback.Success, "gas");

        Assert.Equal(before + 10, f.Profile.Gasoline);
        Assert.Equal(new[] { "gas_10" }, f.Succeeded);
    }

    [Fact]
    public void A_product_without_price_data_is_still_granted_and_reported_as_bought()
    {
        var f = new Fixture();
        var before = f.Profile.Gasoline;
        f.Payments.OnPaymentCallback(PaymentCallback.Success, "gas_10");
        Assert.Equal(before + 10, f.Profile.Gasoline);
        Assert.Equal(new[] { "gas_10" }, f.Succeeded);
    }
}
