using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The texts of a pack's items: the short value ("200", "x3", "1.2M") and the full line ("200 gasoline").</summary>
public static class OfferItemTexts
{
    /// <summary>The item's amount as it reads beside its icon; the tank, which has no amount, reads as its short name.</summary>
    public static string Value(OfferContentItem item, IOfferGrants grants, OfferItemsConfig rows, NumberTexts numbers, Localizer texts)
    {
        var row = string.IsNullOrEmpty(item.stringValue) ? null : rows.GetById(item.stringValue);
        return item.offerItemType switch
        {
            OfferItemType.Gold => numbers.Of(grants.TimeTravelGold(TimeSpan.FromHours(item.Value))),
            OfferItemType.Tank => texts.Translate("SpecialOffer/ItemTankShort"),
            OfferItemType.TemporaryMultiProfit when row is not null => "x" + row.Multiplier.ToString(CultureInfo.InvariantCulture),
            OfferItemType.GodModeBarricades when row is not null => texts.Format("SpecialOffer/Minutes", row.Duration / 60000),
            _ => item.Value.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The item's line in the offer window: its description term formatted with its amount.</summary>
    public static string Line(OfferContentItem item, string value, OfferItemsConfig rows, Localizer texts)
    {
        var key = "SpecialOffer/" + item.Description;
        if (!texts.Has(key)) return item.Description;
        var row = string.IsNullOrEmpty(item.stringValue) ? null : rows.GetById(item.stringValue);
        return item.offerItemType switch
        {
            OfferItemType.TemporaryMultiProfit when row is not null => texts.Format(key, row.Multiplier, row.Duration / 3600000),
            OfferItemType.GodModeBarricades when row is not null => texts.Format(key, row.Duration / 60000),
            _ => texts.Format(key, value),
        };
    }
}

/// <summary>One item of a pack: its picture and its text (the full line, or only the amount in a row of the shop).</summary>
public sealed class OfferItemView : UIElement
{
    internal Image _icon = null!;
    internal Label _descriptionText = null!;

    [Inject] private IOfferGrants _grants = null!;
    [Inject] private OfferItemsConfig _rows = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private Localizer _texts = null!;
    [Inject] private UIResources _resources = null!;
    [Inject] private SpriteConfigAsset _sprites = null!;

    private OfferItemView() : base(nameof(OfferItemView)) { }

    public string Text => _descriptionText.Text;

    /// <summary>An item laid out in a line: the icon left of the text (the window) or above it (the shop's row).</summary>
    public static OfferItemView Build(UIBuild b, UIElement parent, bool horizontal)
    {
        var view = parent.Add(new OfferItemView());
        if (horizontal)
        {
            view.SizeDelta = new Vector2(120, 130);
            view._icon = b.Icon(view, "coin", 0, -8, 78, 0.5f, 1);
            view._icon.Pivot = new Vector2(0.5f, 1);
            view._descriptionText = b.Text(view, "", 30, "WhiteAndOutline", TextAlign.Center, "Description");
            view._descriptionText.Place(0.5f, 0, 0, 4, 124, 44, 0.5f, 0);
            view._descriptionText.WordWrap = false;
        }
        else
        {
            view.SizeDelta = new Vector2(0, 96);
            view._icon = b.Icon(view, "coin", 60, 0, 86, 0, 0.5f);
            view._descriptionText = b.Text(view, "", 40, "WhiteAndOutline", TextAlign.Left, "Description");
            view._descriptionText.Stretch(120, 6, 10, 6);
        }
        view.RaycastTarget = false;
        return view;
    }

    /// <summary>The item's picture; an income boost shows the picture of its own factor when there is one.</summary>
    private string IconOf(OfferContentItem item)
    {
        if (item.offerItemType != OfferItemType.TemporaryMultiProfit || string.IsNullOrEmpty(item.stringValue)
            || _rows.GetById(item.stringValue) is not { } row) return item.Sprite;
        var index = Array.IndexOf(IconArt.Multipliers, "x" + row.Multiplier.ToString(CultureInfo.InvariantCulture));
        return index >= 0 && index < _sprites.MultipliersIcons.BigIcons.Length ? _sprites.GetMultiplierIcon(false, index) : item.Sprite;
    }

    private OfferContentItem? _item;
    private bool _horizontal;
    private string? _lineKey;

    public void Init(OfferContentItem item, bool isHorizontal)
    {
        _item = item;
        _horizontal = isHorizontal;
        _lineKey = null;
        if (_resources.Sprite(IconOf(item)) is { } sprite) _icon.Sprite = sprite;
        var value = OfferItemTexts.Value(item, _grants, _rows, _numbers, _texts);
        _descriptionText.Text = isHorizontal ? value : OfferItemTexts.Line(item, value, _rows, _texts);
        SetActive(true);
    }

    /// <summary>
    /// Writes the item's text again where it moves: a pack's gold follows the income. Written into the label's
    /// buffer, so a window refreshing it every second makes no strings; the other items keep their text.
    /// </summary>
    public void RefreshAmount()
    {
        if (_item is not { offerItemType: OfferItemType.Gold } item) return;
        Span<char> amount = stackalloc char[64];
        if (!_grants.TimeTravelGold(TimeSpan.FromHours(item.Value)).TryFormat(amount, out var length, _numbers))
        {
            Init(item, _horizontal);
            return;
        }
        if (_horizontal)
        {
            _descriptionText.SetText(amount[..length]);
            return;
        }
        // the line's term; an item without one shows its description, which has no amount
        _lineKey ??= "SpecialOffer/" + item.Description;
        if (!_texts.Has(_lineKey)) return;
        Span<char> line = stackalloc char[160];
        if (Helper.TryFillOne(line, _texts.Translate(_lineKey), amount[..length], out var written)) _descriptionText.SetText(line[..written]);
        else Init(item, _horizontal);
    }
}

/// <summary>The countdown of a running offer, written once per second as hh:mm:ss.</summary>
internal struct OfferCountdown
{
    private long _shownSeconds;

    public void Reset() => _shownSeconds = -1;

    /// <summary>Writes the time left into <paramref name="label"/> when its second changed; false once the offer has no time left.</summary>
    public bool Tick(SpecialOfferManager offers, string id, Label label, string? format, Localizer texts)
    {
        var end = offers.GetEndTime(id);
        if (end == DateTime.MinValue) return false;
        var left = end - offers.Now;
        if (left <= TimeSpan.Zero) return false;
        var seconds = (long)left.TotalSeconds;
        if (seconds == _shownSeconds) return true;
        _shownSeconds = seconds;
        if (format is null) Helper.ShowHHMMSS(label, left);
        else
        {
            // each second while shown: written into the label's buffer
            Span<char> time = stackalloc char[Helper.MMSSLength];
            Span<char> text = stackalloc char[128];
            var clock = time[..Helper.WriteHHMMSS(time, left)];
            if (Helper.TryFillOne(text, texts.Translate(format), clock, out var written)) label.SetText(text[..written]);
            else label.Text = texts.Format(format, clock.ToString());
        }
        return true;
    }
}

/// <summary>
/// The running offer as a row of the shop: picture, name, countdown, its items in a line and a Buy button
/// with the store's price. A click on the row opens the offer window; when the time is over the offer ends
/// and the shop takes the row away.
/// </summary>
public sealed class SpecialOfferView : UIElement
{
    public const int ItemViews = 4;

    internal Image _offerIcon = null!;
    internal Label _nameText = null!, _timerText = null!, _priceText = null!, _discountText = null!;
    internal OvButton _buyButton = null!;
    internal readonly OfferItemView[] _offerItemViews = new OfferItemView[ItemViews];

    [Inject] private SpecialOfferManager _specialOfferManager = null!;
    [Inject] private OfferContentSettings _content = null!;
    [Inject] private PaymentManager _payments = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private SpriteConfigAsset _sprites = null!;
    [Inject] private UIResources _resources = null!;
    [Inject] private Localizer _texts = null!;

    private OfferCountdown _countdown;

    private SpecialOfferView() : base("SpecialOfferRow") { }

    /// <summary>The offer shown, or none (the row is hidden).</summary>
    public SpecialOfferData? Row { get; private set; }

    /// <summary>Raised when the shown offer's time ran out and the offer ended.</summary>
    public event Action? Expired;

    public static SpecialOfferView Build(UIBuild b, UIElement parent)
    {
        var view = parent.Add(new SpecialOfferView());
        view.SizeDelta = new Vector2(0, 300);
        // everything of the row is inside it: scrolled out of the shop's list, it is not drawn
        view.CullOutsideClip = true;
        var open = b.Button(new OvButton("Open"), view, "orange", "", 30);
        open.Stretch();
        open.Find("Content")!.Destroy();
        open._clickAnimationEnabled = false;
        open.OnClick.AddListener(view.OpenSpecialOffer);
        view._offerIcon = b.Icon(view, "box_rare_open", 100, 20, 150, 0, 0.5f);
        view._discountText = b.Text(view, "", 40, "YellowAndOutline", TextAlign.Center, "Discount");
        view._discountText.Place(0, 1, 100, -54, 160, 56, 0.5f, 0.5f);
        view._nameText = b.Text(view, "", 44, "WhiteAndOutline", TextAlign.Left, "Name");
        view._nameText.Place(0, 1, 190, -48, 400, 64, 0, 0.5f);
        view._nameText.RaycastTarget = false;
        view._timerText = b.Text(view, "", 34, "WhiteAndOutline", TextAlign.Right, "Timer");
        view._timerText.Place(1, 1, -24, -48, 220, 56, 1, 0.5f);
        var items = view.Add(new HorizontalLayoutGroup("Items") { Spacing = 6, ChildAlignment = TextAlign.Left });
        items.Place(0, 0, 190, 26, 500, 140, 0, 0);
        items.RaycastTarget = false;
        for (var i = 0; i < ItemViews; i++) view._offerItemViews[i] = OfferItemView.Build(b, items, horizontal: true);
        view._buyButton = b.Button(new OvButton("Buy"), view, "green", "", 40);
        view._buyButton.Place(1, 0, -20, 30, 220, 120, 1, 0);
        view._buyButton.Find("Caption")!.Destroy();
        view._priceText = b.Text(view._buyButton, "", 40, "WhiteAndOutline", TextAlign.Center, "Price");
        view._priceText.Stretch(10, 14, 10, 20);
        view._buyButton.OnClick.AddListener(view.Buy);
        view.SetActive(false);
        return view;
    }

    /// <summary>Shows <paramref name="row"/>, or hides the view when there is none.</summary>
    public void Init(SpecialOfferData? row)
    {
        Row = row;
        SetActive(row is not null);
        if (row is null) return;
        _countdown.Reset();
        _buyButton.Interactable = true;
        _nameText.Text = _texts.Has("SpecialOffer/" + row.Id) ? _texts.Translate("SpecialOffer/" + row.Id) : row.Id;
        _discountText.Text = _texts.Format("SpecialOffer/Discount", row.Discount);
        var product = _payments.Store.GetProduct(row.InAppId);
        _priceText.Text = product?.PriceString ?? "";
        _buyButton.Interactable = product is not null;
        if (_resources.Sprite(_sprites.GetSpecialOfferIcon(row.Id)) is { } icon) _offerIcon.Sprite = icon;
        var items = _content.GetContent(row.Id + "Content");
        for (var i = 0; i < ItemViews; i++)
        {
            if (items is not null && i < items.Count) _offerItemViews[i].Init(items[i], isHorizontal: true);
            else _offerItemViews[i].SetActive(false);
        }
        Tick();
    }

    protected override void Update(float deltaTime)
    {
        if (Row is not null) Tick();
    }

    private void Tick()
    {
        if (Row is not { } row || _countdown.Tick(_specialOfferManager, row.Id, _timerText, null, _texts)) return;
        Row = null;
        _specialOfferManager.FinishTimer(row.Id);
        Expired?.Invoke();
    }

    /// <summary>A click on the row: the offer window, the other windows closed.</summary>
    public void OpenSpecialOffer()
    {
        if (Row is { } row) _windowsManager.ShowWindow<SpecialOfferWindow>(row.Id, true);
    }

    private void Buy()
    {
        if (Row is { } row) _payments.Buy(row.InAppId);
    }
}
