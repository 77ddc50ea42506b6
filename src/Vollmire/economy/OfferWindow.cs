using System.Numerics;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// Shows one special offer, by its id: its name, discount and picture, the items of its pack, the time left and
/// a Buy button with the store's price. Buying hides the window and asks the store; the pack comes when the
/// store confirms. When the time runs out the offer ends and the window closes. When it starts hiding it clears
/// the offers' shown flags and, when the start-up chain opened it, starts the game.
/// </summary>
public sealed class SpecialOfferWindow : UpdatableWindowBase
{
    private const int ItemRows = 4;

    internal Label _title = null!;
    internal Label _discount = null!;
    internal Label _countdown = null!;
    internal Image _offerIcon = null!;
    internal readonly OfferItemView[] _items = new OfferItemView[ItemRows];
    internal Button _buyButton = null!;
    private Label _buyCaption = null!;

    [Inject] private SpecialOfferManager _specialOfferManager = null!;
    [Inject] private StartupChain _startupChain = null!;
    [Inject] private OfferContentSettings _content = null!;
    [Inject] private PaymentManager _payments = null!;

    private SpecialOfferData? _row;
    private OfferCountdown _timer;
    private float _itemsShown;

    public SpecialOfferWindow() : base(nameof(SpecialOfferWindow)) { }

    public string OfferId { get; private set; } = "";

    /// <summary>The item lines shown, in order.</summary>
    public IEnumerable<string> ItemTexts => _items.Where(i => i.ActiveSelf).Select(i => i.Text);

    public string CountdownText => _countdown.Text;

    public string BuyText => _buyCaption.Text;

    public static SpecialOfferWindow Build(UIBuild b)
    {
        var w = new SpecialOfferWindow();
        var content = ShellWindows.Popup(w, b, "SpecialOffer", new Vector2(900, 1240));
        w._title = b.Text(content, "", 60, "Black", TextAlign.Center, "Offer");
        w._title.Place(0.5f, 1f, 0, -100, 760, 90, 0.5f, 0.5f);
        w._offerIcon = b.Icon(content, "box_rare_open", -150, -260, 220, 0.5f, 1);
        var badge = b.Image(content, "badge", "DiscountBadge");
        badge.Place(0.5f, 1f, 170, -260, 230, 230, 0.5f, 0.5f);
        w._discount = b.Text(badge, "", 64, "WhiteAndOutline", TextAlign.Center, "Discount");
        w._discount.Stretch(20, 20, 20, 20);
        var pack = b.Frame(content, "panel_blue", "Pack", 1.1f);
        pack.Place(0.5f, 0.5f, 0, -40, 760, 400, 0.5f, 0.5f);
        var list = pack.Add(new VerticalLayoutGroup("Items") { Spacing = 8, Padding = new UIEdges(20, 20, 20, 20), ControlChildCrossSize = true });
        list.Stretch();
        for (var i = 0; i < ItemRows; i++) w._items[i] = OfferItemView.Build(b, list, horizontal: false);
        w._countdown = b.Text(content, "", 44, "Black", TextAlign.Center, "Countdown");
        w._countdown.Place(0.5f, 0, 0, 255, 700, 70, 0.5f, 0.5f);
        w._buyButton = b.Button(new OvButton("Buy"), content, "green", "Buy", 54);
        w._buyButton.Place(0.5f, 0, 0, 110, 560, 150, 0.5f, 0.5f);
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
        _title.Text = WindowTexts.Has("SpecialOffer/" + id) ? WindowTexts.Translate("SpecialOffer/" + id) : id;
        _discount.Text = _row is null ? "" : WindowTexts.Format("SpecialOffer/Discount", _row.Discount);
        if (_resources.Sprite(_spriteConfig.GetSpecialOfferIcon(id)) is { } icon) _offerIcon.Sprite = icon;
        ShowItems();
        var price = _row is null ? null : _payments.Store.GetProduct(_row.InAppId);
        _buyCaption.Text = price is null ? WindowTexts.Translate("store/Buy") : WindowTexts.Format("SpecialOffer/Buy", price.PriceString);
        _buyButton.Interactable = price is not null;
        _timer.Reset();
        ShowCountdown();
    }

    /// <summary>The pack's items; the gold of a time travel follows the income, so its amount is written again every second.</summary>
    private string? _contentOf, _contentKey;

    private void ShowItems()
    {
        _itemsShown = 0;
        if (!ReferenceEquals(_contentOf, OfferId)) (_contentOf, _contentKey) = (OfferId, OfferId + "Content");
        var items = _content.GetContent(_contentKey!);
        for (var i = 0; i < ItemRows; i++)
        {
            if (items is not null && i < items.Count) _items[i].Init(items[i], isHorizontal: false);
            else _items[i].SetActive(false);
        }
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        ShowCountdown();
        _itemsShown += deltaTime;
        if (_itemsShown < 1f) return;
        _itemsShown = 0;
        foreach (var item in _items)
            if (item.ActiveSelf) item.RefreshAmount();
    }

    private void ShowCountdown()
    {
        if (_timer.Tick(_specialOfferManager, OfferId, _countdown, "SpecialOffer/EndsIn", WindowTexts)) return;
        _countdown.Text = "";
        _buyButton.Interactable = false;
        // an offer over while it is shown ends now; one that never ran (a sample) only shows
        if (_specialOfferManager.GetStartTime(OfferId) == DateTime.MinValue) return;
        _specialOfferManager.FinishTimer(OfferId);
        if (!IsHiding) Hide();
    }

    /// <summary>Hides the window and asks the store for the offer's product; the payments grant the pack when the store confirms.</summary>
    public void OnBuy()
    {
        if (_row is null) return;
        var product = _row.InAppId;
        Hide();
        _payments.Buy(product);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        if (_specialOfferManager.IsStartGame()) _startupChain.Start();
    }
}
