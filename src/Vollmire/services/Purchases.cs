namespace Vollmire.Services;

/// <summary>What the purchase service reports.</summary>
public enum PaymentCallback
{
    Started = 0,
    Success = 1,
    Failed = 2,
}

/// <summary>The purchase service's record of one product: its price data and the last transaction.</summary>
public sealed record StoreProduct(string Id, decimal PriceDecimal, string PriceString, string Currency, string TransactionId);

/// <summary>One purchase as the analytics back ends receive it.</summary>
public sealed class InappAnalyticsInfo
{
    public string Id { get; init; } = "";
    public decimal PriceDecimal { get; init; }
    public string PriceString { get; init; } = "";
    public string Currency { get; init; } = "";
    /// <summary>"Inapp" for a gasoline pack, otherwise "SpecialOffer".</summary>
    public string ItemType { get; init; } = "";
    public StoreProduct? Product { get; init; }
}

/// <summary>The platform's in-app purchase service.</summary>
public interface IPurchaseService
{
    /// <summary>Asks the store to buy a product; the result comes back as a <see cref="PaymentCallback"/> report.</summary>
    void Buy(string productId);

    /// <summary>The product's price data, or none when the store has none.</summary>
    StoreProduct? GetProduct(string productId);
}

