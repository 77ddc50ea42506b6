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

/// <summary>
/// The shop: the player's gold and gasoline, the running special offer, the gasoline packs sold for money and
/// the gasoline catalogue, each row bought for gasoline, the affordable rows first.
/// </summary>
public sealed class UpgradesWindow : WindowBase
{
    internal Label _goldText = null!, _gasolineText = null!;
    internal UIElement _list = null!;
    internal readonly List<MarketOfferRow> _rows = new();
    internal readonly List<InAppView> _inAppViews = new();
    internal SpecialOfferView _specialOfferView = null!;
    private UIBuild? _build;

    [Inject] private UpgradeManager _upgradeManager = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private Localizer _localizer = null!;
    [Inject] private OfferItemsConfig _offerItems = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private ProfileGoldChangedSignal _goldChanged = null!;
    [Inject] private ProfileGasolineChangedSignal _gasolineChanged = null!;
    [Inject] private SpecialOfferManager _specialOfferManager = null!;
    [Inject] private PaymentManager _payments = null!;
    // rows are made as the lists need them, after the window itself was injected
    [Inject] private DiContainer _container = null!;

    public UpgradesWindow() : base(nameof(UpgradesWindow)) { }

    public IReadOnlyList<MarketOfferRow> Rows => _rows;

    public IReadOnlyList<InAppView> Products => _inAppViews;

    public SpecialOfferView OfferRow => _specialOfferView;

    /// <summary>A special offer's row is shown.</summary>
    public bool HasSpecialOffer { get; private set; }

    public static UpgradesWindow Build(UIBuild b)
    {
        var w = new UpgradesWindow { _build = b };
        var content = ShellWindows.Popup(w, b, "Shop", new Vector2(940, 1500));
        b.Icon(content, "coin", 90, -70, 80, 0, 1);
        w._goldText = b.Text(content, "", 48, "WhiteAndOutline", TextAlign.Left, "Gold");
        w._goldText.Place(0, 1, 140, -70, 300, 70, 0, 0.5f);
        b.Icon(content, "gasoline", 500, -70, 80, 0, 1);
        w._gasolineText = b.Text(content, "", 48, "WhiteAndOutline", TextAlign.Left, "Gasoline");
        w._gasolineText.Place(0, 1, 550, -70, 300, 70, 0, 0.5f);
        var scroll = content.Add(new ScrollView("Catalogue"));
        scroll.Stretch(20, 20, 20, 130);
        scroll.FitContentToChildren = true;
        var list = scroll.Content.Add(new VerticalLayoutGroup("Rows") { Spacing = 12, Padding = new UIEdges(6, 6, 6, 6), FitContent = true, ControlChildCrossSize = true });
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = Vector2.Zero;
        w._list = list;
        w._specialOfferView = SpecialOfferView.Build(b, list);
        w._specialOfferView.Expired += w.UpdateSpecialOffer;
        return w;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _goldChanged.Listen(OnGoldChanged);
        _gasolineChanged.Listen(OnGasolineChanged);
        UpdateSpecialOffer();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _goldChanged.Unlisten(OnGoldChanged);
        _gasolineChanged.Unlisten(OnGasolineChanged);
    }

    private void OnGoldChanged(InfInt gold, bool added) => UpdateResources();

    private void OnGasolineChanged() => UpdateScroll();

    /// <summary>The running General offer takes the row at the top, or the row hides; then the lists are refilled.</summary>
    public void UpdateSpecialOffer()
    {
        var offer = _specialOfferManager.GetActiveSpecialOffer(CategoryType.General);
        HasSpecialOffer = offer is not null;
        _specialOfferView.Init(offer);
        UpdateScroll();
    }

    /// <summary>
    /// Product view i shows pack i of the catalogue and row i offer i of the gasoline list (views are added as
    /// the lists need them); the affordable rows then move above the others, keeping their order.
    /// </summary>
    public void UpdateScroll()
    {
        var packs = _upgradeManager.GetInapps();
        while (_inAppViews.Count < packs.Count && _build is { } pb) _inAppViews.Add(Injected(InAppView.Build(pb, _list)));
        for (var i = 0; i < _inAppViews.Count; i++)
        {
            if (i < packs.Count) _inAppViews[i].UpdateInfo(packs[i], _payments, _localizer);
            else _inAppViews[i].SetActive(false);
        }
        var offers = _upgradeManager.GetUpgradesByPriceType(ResourceType.Gasoline)!;
        while (_rows.Count < offers.Count && _build is { } b)
        {
            var row = Injected(MarketOfferRow.Build(b, _list));
            row.Bought += Buy;
            _rows.Add(row);
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            if (i >= offers.Count)
            {
                _rows[i].SetActive(false);
                continue;
            }
            var offer = offers[i];
            _rows[i].UpdateInfo(offer, OfferLooks.Of(offer, _localizer, _spriteConfig, _offerItems),
                offer.PriceGasoline.ToString(CultureInfo.InvariantCulture),
                _profileManager.CanSpendResource(ResourceType.Gasoline, offer.Price, offer.PriceGasoline));
        }
        Sort();
        UpdateResources();
    }

    /// <summary>Offer row, products, then the catalogue with its affordable rows first, each part in its own order.</summary>
    public void Sort()
    {
        _specialOfferView.SiblingIndex = 0;
        var place = 1;
        foreach (var view in _inAppViews) view.SiblingIndex = place++;
        foreach (var row in _rows)
            if (row.Interactable) row.SiblingIndex = place++;
        foreach (var row in _rows)
            if (!row.Interactable) row.SiblingIndex = place++;
    }

    /// <summary>The rows in the order they are drawn, top first (the offer row when shown, products, then the catalogue).</summary>
    public IEnumerable<UIElement> ShownRows()
    {
        foreach (var child in _list.Children)
            if (child.ActiveSelf) yield return child;
    }

    private T Injected<T>(T row) where T : UIElement
    {
        _container.InjectTree(row);
        return row;
    }

    public void UpdateResources()
    {
        // at every change of gold while the shop is open: formatted into the labels' own buffers
        _numbers.Show(_goldText, _profileManager.Gold);
        Helper.ShowWhole(_gasolineText, _profileManager.Gasoline);
    }

    private void Buy(UpgradeInfo offer) => _upgradeManager.BuyUpgrade(offer);
}
