using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// The slide panel of the market upgrades: the short list of the visible gold offers (topped up by the market
/// with dearer copies), the affordable ones first; a row's button buys its offer.
/// </summary>
public sealed class UpgradesPanel : WindowBase
{
    internal MarketOfferRow[] _rows = [];

    [Inject] private UpgradeManager _upgradeManager = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private Localizer _localizer = null!;
    [Inject] private OfferItemsConfig _offerItems = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private ProfileGoldChangedSignal _goldChanged = null!;

    public UpgradesPanel() : base(nameof(UpgradesPanel)) { }

    public IReadOnlyList<MarketOfferRow> Rows => _rows;

    public static UpgradesPanel Build(UIBuild b)
    {
        var w = new UpgradesPanel();
        var content = ShellWindows.SlidePanel(w, b, "Upgrades", 1100);
        var list = content.Add(new VerticalLayoutGroup("Rows") { Spacing = 12, Padding = new UIEdges(24, 24, 24, 24), ControlChildCrossSize = true });
        list.Stretch();
        w._rows = Enumerable.Range(0, UpgradesConfig.ShortListRows).Select(_ => MarketOfferRow.Build(b, list)).ToArray();
        foreach (var row in w._rows)
        {
            row.SetActive(false);
            row.Bought += w.Buy;
        }
        return w;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _goldChanged.Listen(OnGoldChanged);
        UpdateScroll();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _goldChanged.Unlisten(OnGoldChanged);
    }

    // Gold changes at every kill while the panel is open: it only moves which rows can be paid, so the rows keep
    // their texts unless the offers, their prices or the language changed since they were filled.
    private void OnGoldChanged(InfInt gold, bool added)
    {
        if (!ShowAffordable()) UpdateScroll();
    }

    private string? _filledInLanguage;

    /// <summary>Marks which rows can be paid when the rows still show the visible offers at their prices; false when they do not.</summary>
    private bool ShowAffordable()
    {
        if (_filledInLanguage != _localizer.CurrentLanguage) return false;
        var offers = _upgradeManager.GetUpgradesByPriceType(ResourceType.Gold)!;
        var next = 0;
        for (var i = 0; i < offers.Count && next < _rows.Length; i++)
        {
            var offer = offers[i];
            if (!offer.IsVisible) continue;
            if (!_rows[next].Shows(offer)) return false;
            next++;
        }
        for (var i = next; i < _rows.Length; i++)
            if (_rows[i].Offer is not null && _rows[i].ActiveSelf) return false;
        for (var i = 0; i < next; i++) _rows[i].ShowAffordable(_profileManager.CanSpendResource(ResourceType.Gold, _rows[i].Offer!.Price));
        Sort();
        return true;
    }

    /// <summary>Each visible gold offer fills the next row; then the affordable rows move to the top in their order.</summary>
    public void UpdateScroll()
    {
        var offers = _upgradeManager.GetUpgradesByPriceType(ResourceType.Gold)!;
        var next = 0;
        foreach (var offer in offers)
        {
            if (next == _rows.Length) break;
            if (!offer.IsVisible) continue;
            var look = OfferLooks.Of(offer, _localizer, _spriteConfig, _offerItems);
            _rows[next++].UpdateInfo(offer, look, _numbers.Of(offer.Price), _profileManager.CanSpendResource(ResourceType.Gold, offer.Price));
        }
        for (var i = next; i < _rows.Length; i++) _rows[i].SetActive(false);
        _filledInLanguage = _localizer.CurrentLanguage;
        Sort();
    }

    /// <summary>The affordable rows move to the top, in the rows' order: the k-th of them gets the sibling index k - 1.</summary>
    public void Sort()
    {
        var place = 0;
        foreach (var row in _rows)
            if (row.Interactable) row.SiblingIndex = place++;
    }

    private void Buy(UpgradeInfo offer)
    {
        _upgradeManager.BuyUpgrade(offer);
        UpdateScroll();
    }
}
