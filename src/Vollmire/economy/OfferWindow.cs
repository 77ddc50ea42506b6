using System.Globalization;
using System.Numerics;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// Shows one special offer, by its id: its pack, the time left and a Buy button with the store's price.
/// When the time runs out the offer ends and the window closes. When it starts hiding it clears the offers'
/// shown flags and, when the start-up chain opened it, starts the game.
/// </summary>
public sealed class SpecialOfferWindow : UpdatableWindowBase
{
    private const int ItemRows = 4;

    internal Label _title = null!;
    internal Label _discount = null!;
    internal Label _countdown = null!;
    internal readonly Label[] _items = new Label[ItemRows];
    internal Button _buyButton = null!;
    private Label _buyCaption = null!;

    [Inject] private SpecialOfferManager _specialOfferManager = null!;
    [Inject] private StartupChain _startupChain = null!;
    [Inject] private OfferContentSettings _content = null!;
    [Inject] private OfferItemsConfig _offerItems = null!;
    // The gallery sheet shows the window without a store.
    [Inject(Optional = true)] private PaymentManager? _payments = null;

    private SpecialOfferData? _row;
    private long _shownSeconds = -1;

    public SpecialOfferWindow() : base(nameof(SpecialOfferWindow)) { }

    public string OfferId { get; private set; } = "";

    public static SpecialOfferWindow Build(UIBuild b)
    {
        var w = new SpecialOfferWindow();
        var content = ShellWindows.Popup(w, b, "SpecialOffer", new Vector2(880, 1000));
        w._title = b.Text(content, "", 60, "Black", TextAlign.Center, "Offer");
        w._title.Place(0.5f, 1f, 0, -110, 760, 100, 0.5f, 0.5f);
        w._discount = b.Text(content, "", 64, "WhiteAndOutline", TextAlign.Center, "Discount");
        w._discount.Place(0.5f, 1f, 0, -210, 400, 90, 0.5f, 0.5f);
        var pack = b.Frame(content, "panel_blue", "Pack", 1.1f);
        pack.Place(0.5f, 0.5f, 0, 20, 740, 380, 0.5f, 0.5f);
        for (var i = 0; i < ItemRows; i++)
        {
            w._items[i] = b.Text(pack, "", 42, "WhiteAndOutline", TextAlign.Center, "Item" + i.ToString(CultureInfo.InvariantCulture));
            w._items[i].Place(0.5f, 1f, 0, -60 - i * 85, 700, 80, 0.5f, 0.5f);
        }
        w._countdown = b.Text(content, "", 44, "Black", TextAlign.Center, "Countdown");
        w._countdown.Place(0.5f, 0, 0, 250, 700, 70, 0.5f, 0.5f);
        w._buyButton = b.Button(new OvButton("Buy"), content, "green", "Buy", 54);
        w._buyButton.Place(0.5f, 0, 0, 120, 520, 150, 0.5f, 0.5f);
        w._buyButton.OnClick.AddListener(w.OnBuy);
        w._buyCaption = (Label)w._buyButton.Find("Caption")!;
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is not string id) return;
        OfferId = id;
        _row = null;
        foreach (var row in _specialOfferManager.Rows)
            if (row.Id == id) _row = row;
        _title.Text = Text("SpecialOffer/" + id, id);
        _discount.Text = _row?.Discount ?? "";
        var items = _content.GetContent(id + "Content");
        for (var i = 0; i < ItemRows; i++)
            _items[i].Text = items is not null && i < items.Count ? ItemText(items[i]) : "";
        var price = _row is null ? null : _payments?.Store.GetProduct(_row.InAppId);
        _buyCaption.Text = price is null ? Text("store/Buy", "Buy") : WindowTexts.Format("SpecialOffer/Buy", price.PriceString);
        _buyButton.Interactable = price is not null;
        _shownSeconds = -1;
        ShowCountdown();
    }

    private string ItemText(OfferContentItem item)
    {
        var key = "SpecialOffer/" + item.Description;
        // only the timed items name a row of the offer-item table
        var row = string.IsNullOrEmpty(item.stringValue) ? null : _offerItems.GetById(item.stringValue);
        return item.offerItemType switch
        {
            OfferItemType.TemporaryMultiProfit when row is not null => WindowTexts.Format(key, row.Multiplier, row.Duration / 3600000),
            OfferItemType.GodModeBarricades when row is not null => WindowTexts.Format(key, row.Duration / 60000),
            _ => WindowTexts.Has(key) ? WindowTexts.Format(key, item.Value) : item.Description,
        };
    }

    private string Text(string key, string fallback) => WindowTexts.Has(key) ? WindowTexts.Translate(key) : fallback;

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var end = _specialOfferManager.GetEndTime(OfferId);
        if (end == DateTime.MinValue)
        {
            _countdown.Text = "";
            return;
        }
        var left = end - _specialOfferManager.Now;
        if (left <= TimeSpan.Zero)
        {
            _specialOfferManager.FinishTimer(OfferId);
            if (!IsHiding) Hide();
            return;
        }
        var seconds = (long)left.TotalSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown.Text = WindowTexts.Format("SpecialOffer/EndsIn",
            string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}"));
    }

    /// <summary>Asks the store for the offer's product; the payments grant the pack when the store confirms.</summary>
    public void OnBuy()
    {
        if (_row is null || _payments is null) return;
        _payments.Buy(_row.InAppId);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        if (_specialOfferManager.IsStartGame()) _startupChain.Start();
    }
}
