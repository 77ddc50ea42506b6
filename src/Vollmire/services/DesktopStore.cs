using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>A store that reports its purchases as they finish (the desktop store does; a build without a store never does).</summary>
public interface IPurchaseReports
{
    event Action<PaymentCallback, object?>? Reported;
}

/// <summary>Asks the player to confirm a purchase; the answer comes back through the callback.</summary>
public interface IPurchaseConfirm
{
    void Ask(StoreProduct product, Action<bool> answered);
}

/// <summary>
/// The purchases granted so far, with their store transaction ids ("purchases.json"). A success whose
/// transaction is already listed grants nothing.
/// </summary>
public sealed class PurchaseRecord : SavableCollection
{
    public const string FileName = "purchases.json";

    private readonly List<(string Id, string Transaction, DateTime Time)> _purchases = new();
    private readonly HashSet<string> _transactions = new(StringComparer.Ordinal);

    public PurchaseRecord() : base(FileName) => Deserialize();

    public int Count => _purchases.Count;

    public bool Contains(string transaction) => _transactions.Contains(transaction);

    /// <summary>Lists a granted purchase; false (and nothing listed) when the transaction is listed already.</summary>
    public bool TryAdd(string productId, string transaction, DateTime time)
    {
        if (!_transactions.Add(transaction)) return false;
        _purchases.Add((productId, transaction, time));
        SetDirty();
        return true;
    }

    public override JsonObject Serialize()
    {
        var array = new JsonArray();
        foreach (var (id, transaction, time) in _purchases)
            array.Add(new JsonObject { ["id"] = id, ["transaction"] = transaction, ["time"] = GameClock.ToUnixTimeMs(time) });
        return new JsonObject { ["purchases"] = array };
    }

    private static readonly SaveShape FileShape = new SaveShape()
        .Array("purchases", new SaveShape().Text("id").Text("transaction").Time("time"));

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        _purchases.Clear();
        _transactions.Clear();
        if (json.GetArray("purchases") is not { } array) return;
        foreach (var node in array)
        {
            if (node is not JsonObject o || o.GetString("id") is not { } id || o.GetString("transaction") is not { } transaction) continue;
            if (_transactions.Add(transaction)) _purchases.Add((id, transaction, GameClock.FromUnixTimeMs(o.RequireLong("time"))));
        }
    }
}

/// <summary>One product of the desktop store's price table.</summary>
public readonly record struct DesktopPrice(string Id, decimal Price, string Currency);

/// <summary>
/// The desktop's stand-in for the platform store: prices from a local table, a confirm dialog that says no
/// money is taken, a fresh transaction id per confirmed purchase, and Failed when the player cancels.
/// Products missing from the table have no price data and cannot be bought.
/// </summary>
public sealed class DesktopPurchaseService : IPurchaseService, IPurchaseReports
{
    /// <summary>The local price table, by whole catalogue id.</summary>
    public static readonly DesktopPrice[] Prices =
    [
        new("vollmire.gas_small", 0.99m, "USD"),
        new("vollmire.gas_medium", 2.99m, "USD"),
        new("vollmire.gas_large", 5.99m, "USD"),
        new("vollmire.gas_huge", 12.99m, "USD"),
        new("vollmire.offer.starterpack", 1.99m, "USD"),
        new("vollmire.offer.tankpack", 9.99m, "USD"),
        new("vollmire.offer.gasolinepack", 4.99m, "USD"),
        new("vollmire.offer.boxespack", 3.99m, "USD"),
        new("vollmire.offer.goldrush", 2.99m, "USD"),
        new("vollmire.offer.harvestmoon", 7.99m, "USD"),
    ];

    private readonly IPurchaseConfirm _confirm;
    private readonly GameClock _clock;
    private readonly Localizer _localizer;
    private readonly Dictionary<string, DesktopPrice> _prices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _lastTransaction = new(StringComparer.Ordinal);
    private int _counter;
    private bool _asking;

    public DesktopPurchaseService(IPurchaseConfirm confirm, GameClock clock, Localizer localizer)
    {
        _confirm = confirm;
        _clock = clock;
        _localizer = localizer;
        foreach (var p in Prices) _prices.TryAdd(p.Id, p);
    }

    public event Action<PaymentCallback, object?>? Reported;

    public void Buy(string productId)
    {
        var product = GetProduct(productId);
        if (product is null)
        {
            Log.Warning($"Desktop store: no price data for {productId}");
            Reported?.Invoke(PaymentCallback.Failed, productId);
            return;
        }
        if (_asking) return;
        _asking = true;
        Reported?.Invoke(PaymentCallback.Started, productId);
        _confirm.Ask(product, confirmed =>
        {
            _asking = false;
            if (!confirmed)
            {
                Reported?.Invoke(PaymentCallback.Failed, productId);
                return;
            }
            _counter++;
            _lastTransaction[productId] = string.Create(CultureInfo.InvariantCulture,
                $"desktop-{GameClock.ToUnixTimeMs(_clock.Now)}-{_counter}-{Guid.NewGuid():N}");
            Reported?.Invoke(PaymentCallback.Success, productId);
        });
    }

    public StoreProduct? GetProduct(string productId)
    {
        if (!_prices.TryGetValue(productId, out var p)) return null;
        return new StoreProduct(p.Id, p.Price, PriceText(p.Price, p.Currency, _localizer.CurrentLanguage), p.Currency,
            _lastTransaction.GetValueOrDefault(productId, ""));
    }

    /// <summary>The price as the player's language writes it: "$0.99" in English, "0,99 $" in Russian.</summary>
    public static string PriceText(decimal price, string currency, string language)
    {
        var symbol = currency == "USD" ? "$" : currency;
        return language == "Russian"
            ? price.ToString("0.00", CultureInfo.GetCultureInfo("ru-RU")) + " " + symbol
            : symbol + price.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
