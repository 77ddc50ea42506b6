using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The market window: the player's gold and gasoline, and the gasoline catalogue, each row bought for gasoline.</summary>
public sealed class UpgradesWindow : WindowBase
{
    internal Label _goldText = null!, _gasolineText = null!;
    internal UIElement _list = null!;
    internal readonly List<MarketOfferRow> _rows = new();
    private UIBuild? _build;

    [Inject] private UpgradeManager _upgradeManager = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private Localizer _localizer = null!;
    [Inject] private OfferItemsConfig _offerItems = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private ProfileGoldChangedSignal _goldChanged = null!;
    [Inject] private ProfileGasolineChangedSignal _gasolineChanged = null!;

    public UpgradesWindow() : base(nameof(UpgradesWindow)) { }

    public IReadOnlyList<MarketOfferRow> Rows => _rows;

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
        return w;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _goldChanged.Listen(OnGoldChanged);
        _gasolineChanged.Listen(OnGasolineChanged);
        UpdateScroll();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _goldChanged.Unlisten(OnGoldChanged);
        _gasolineChanged.Unlisten(OnGasolineChanged);
    }

    private void OnGoldChanged(InfInt gold, bool added) => UpdateResources();

    private void OnGasolineChanged() => UpdateScroll();

    /// <summary>Row i shows offer i of the gasoline catalogue (rows are added as the catalogue needs them).</summary>
    public void UpdateScroll()
    {
        var offers = _upgradeManager.GetUpgradesByPriceType(ResourceType.Gasoline)!;
        while (_rows.Count < offers.Count && _build is { } b)
        {
            var row = MarketOfferRow.Build(b, _list);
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
        UpdateResources();
    }

    private void UpdateResources()
    {
        _goldText.Text = _numbers.Of(_profileManager.Gold);
        _gasolineText.Text = _profileManager.Gasoline.ToString(CultureInfo.InvariantCulture);
    }

    private void Buy(UpgradeInfo offer) => _upgradeManager.BuyUpgrade(offer);
}
