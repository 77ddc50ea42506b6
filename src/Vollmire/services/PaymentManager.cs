using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>The special offers, which grant a bought offer's content.</summary>
public interface ISpecialOfferContent
{
    void GetSpecialOfferContent(string contentId, string offerId);
}

/// <summary>
/// The game's side of a purchase: when the store reports a product bought, grants the product's
/// content, reports the purchase to analytics and fires <see cref="PaymentSuccessSignal"/>.
/// </summary>
public sealed class PaymentManager : IInitializable, IDisposable
{
    private readonly InAppConfig _config;
    private readonly ProfileManager _profileManager;
    private readonly AnalyticsManager _analyticsManager;
    private readonly ISpecialOfferContent? _specialOfferManager;
    private readonly PaymentSuccessSignal _paymentSuccessSignal;
    private readonly IPurchaseService _store;
    private readonly PurchaseRecord _record;
    private readonly GameClock _clock;

    public PaymentManager(InAppConfig config, ProfileManager profileManager, AnalyticsManager analyticsManager,
        PaymentSuccessSignal paymentSuccessSignal, ISpecialOfferContent specialOfferManager, PurchaseRecord record, GameClock clock,
        IPurchaseService store)
    {
        _record = record;
        _clock = clock;
        _config = config;
        _profileManager = profileManager;
        _analyticsManager = analyticsManager;
        _paymentSuccessSignal = paymentSuccessSignal;
        _specialOfferManager = specialOfferManager;
        _store = store;
    }

    /// <summary>Raised after a pack of gasoline was granted; the toast shows it.</summary>
    public event Action<InappInfo>? InappGranted;

    public IPurchaseService Store => _store;

    public PurchaseRecord Record => _record;

    public void Initialize()
    {
        if (_store is IPurchaseReports reports) reports.Reported += OnPaymentCallback;
    }

    public void Dispose()
    {
        if (_store is IPurchaseReports reports) reports.Reported -= OnPaymentCallback;
    }

    /// <summary>Asks the store to buy a catalogue product; the store reports back how it went.</summary>
    public void Buy(string productId) => _store.Buy(productId);

    /// <summary>A report of the store; on success the param is the product id.</summary>
    public void OnPaymentCallback(PaymentCallback callback, object? param)
    {
        switch (callback)
        {
            case PaymentCallback.Started:
                return;
            case PaymentCallback.Failed:
                Log.Info($"PaymentManager purchase of {param} failed or cancelled");
                return;
            case PaymentCallback.Success:
                var id = param as string ?? "";
                Log.Info($"PaymentManager purchase {id}");
                var row = _config.GetInapp(id);
                if (row is null) return;
                var product = _store.GetProduct(id);
                // The same store transaction reported twice (in this run or a past one) grants once.
                if (product is not null && !string.IsNullOrEmpty(product.TransactionId) && !_record.TryAdd(id, product.TransactionId, _clock.Now))
                {
                    Log.Warning($"PaymentManager: transaction of {id} already granted");
                    return;
                }
                ActivateInapp(row);
                SendAnalyticsInfo(id);
                // The product is granted whatever the analytics knew about its price.
                _paymentSuccessSignal.Fire(id);
                return;
            default:
                Log.Error("PaymentManager OnPaymentCallback DEFAULT");
                return;
        }
    }

    /// <summary>Grants one catalogue row: gasoline for a pack, the offer's content for a special offer (both when listed in both).</summary>
    public void ActivateInapp(InappInfo row)
    {
        if (_config.IsInapp(row.id))
        {
            _profileManager.AddResource(ResourceType.Gasoline, row.gasoline);
            InappGranted?.Invoke(row);
        }
        if (_config.IsSpecialOffer(row.id)) _specialOfferManager?.GetSpecialOfferContent(row.name, row.description);
    }

    public void SendAnalyticsInfo(string id)
    {
        var product = _store.GetProduct(id);
        if (product is null)
        {
            Log.Error("PaymentManager SendAnalyticsInfo AnalyticsInfo == NULL");
            return;
        }
        var info = new InappAnalyticsInfo
        {
            Id = id,
            PriceDecimal = product.PriceDecimal,
            PriceString = product.PriceString,
            Currency = product.Currency,
            ItemType = _config.IsInapp(id) ? Helper.InappType.Inapp : Helper.InappType.SpecialOffer,
            Product = product,
        };
        _analyticsManager.SendInappPurchased(info);
        _analyticsManager.SendRevenueAll(product.TransactionId, (double)product.PriceDecimal, product.Currency, id);
        _analyticsManager.SendUniquePU();
    }
}
