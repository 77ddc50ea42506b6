/*
 * Asks the player to confirm a desktop store purchase and passes the yes or no back through a
 * callback. Ask wraps the product, its display title and the callback in a request and shows the
 * window with it. The window keeps that request until it starts to hide, and only then reports, so
 * the buttons merely record an answer and hide. The texts set on show read the request, so it has
 * to arrive before the show starts.
 */
using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>What the confirm dialog is shown with: the product and where the answer goes.</summary>
public sealed record PurchaseConfirmRequest(StoreProduct Product, string Title, Action<bool> Answered);

/// <summary>
/// The desktop store's confirm dialog: the product, its price, a plain note that no money is taken, and
/// Buy / Cancel. Closing it any other way counts as Cancel.
/// </summary>
public sealed class PurchaseConfirmWindow : UpdatableWindowBase
{
    internal Label _titleText = null!;
    internal Label _productText = null!;
    internal Label _priceText = null!;
    internal Label _noteText = null!;
    internal Button _buyButton = null!;
    internal Button _cancelButton = null!;
    private Label _buyCaption = null!;
    private Label _cancelCaption = null!;

    [Inject] private Localizer _localizer = null!;

    private PurchaseConfirmRequest? _request;
    /// <summary>
    /// Null until a button is pressed, which lets the hide step tell a closed dialog from an
    /// answered one.
    /// </summary>
    private bool? _answer;

    public PurchaseConfirmWindow() : base(nameof(PurchaseConfirmWindow)) { }

    public static PurchaseConfirmWindow Build(UIBuild b)
    {
        var w = new PurchaseConfirmWindow();
        var parts = WindowLooks.Popup(w, b, "Store", new Vector2(900, 900), closeButton: false);
        w.SetParts(parts, isScale: true);
        w._titleText = parts.Title!;
        var content = parts.Content;

        var art = b.Frame(content, "panel_blue", "Product", 1.1f);
        art.Place(0.5f, 1f, 0, -190, 740, 300, 0.5f, 0.5f);
        w._productText = b.Text(art, "Product", 50, "WhiteAndOutline", TextAlign.Center, "ProductName");
        w._productText.Place(0.5f, 0.5f, 0, 60, 700, 120, 0.5f, 0.5f);
        w._priceText = b.Text(art, "$0.99", 64, "WhiteAndOutline", TextAlign.Center, "Price");
        w._priceText.Place(0.5f, 0.5f, 0, -70, 700, 100, 0.5f, 0.5f);

        w._noteText = b.Text(content, "No money is taken: this store is a stand-in.", 40, "Black", TextAlign.Center, "Note");
        w._noteText.Place(0.5f, 0.5f, 0, -110, 760, 170, 0.5f, 0.5f);

        w._buyButton = b.Button(new OvButton("Buy"), content, "green", "Buy", 56);
        w._buyButton.Place(0.5f, 0, -190, 100, 340, 150, 0.5f, 0.5f);
        w._buyButton.OnClick.AddListener(() => w.Answer(true));
        // The caption is found by its child name, so renaming that child in the button builder
        // would break the cast or leave a null caption that fails on show.
        w._buyCaption = (Label)w._buyButton.Find("Caption")!;
        w._cancelButton = b.Button(new OvButton("Cancel"), content, "red", "Cancel", 56);
        w._cancelButton.Place(0.5f, 0, 190, 100, 340, 150, 0.5f, 0.5f);
        w._cancelButton.OnClick.AddListener(() => w.Answer(false));
        w._cancelCaption = (Label)w._cancelButton.Find("Caption")!;
        w.SetActive(false);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        // A payload of another type is ignored and leaves the held request as it was.
        if (info is PurchaseConfirmRequest request) _request = request;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // The window object is reused, so without this reset an earlier Buy would count for the
        // next product.
        _answer = null;
        _titleText.Text = _localizer.Translate("store/ConfirmTitle");
        _noteText.Text = _localizer.Translate("store/NoMoney");
        _buyCaption.Text = _localizer.Translate("store/Buy");
        _cancelCaption.Text = _localizer.Translate("store/Cancel");
        _productText.Text = _request?.Title ?? "";
        _priceText.Text = _request?.Product.PriceString ?? "";
    }

    /// <summary>The player's answer; the window closes and reports it.</summary>
    public void Answer(bool buy)
    {
        // The first answer wins: Buy followed by Cancel before the window is shown again stays
        // true.
        _answer ??= buy;
        Hide();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        var request = _request;
        // Cleared before the callback runs, so a repeated hide reports nothing and a request set
        // from inside the callback is not wiped afterwards.
        _request = null;
        var answer = _answer ?? false;
        request?.Answered(answer);
    }
}

/// <summary>
/// The desktop store's confirm step as the game's dialog, over whatever is open. The windows are looked up
/// at the first purchase: the store is built with the payments, long before the windows.
/// </summary>
public sealed class PurchaseConfirmWindows(DiContainer container) : IPurchaseConfirm
{
    public void Ask(StoreProduct product, Action<bool> answered)
    {
        var windows = container.Resolve<WindowsManager>();
        if (!windows.IsRegistered<PurchaseConfirmWindow>())
        {
            // The callback still gets its answer here, before Ask returns, so the caller is not
            // left waiting.
            Log.Warning("Desktop store: no confirm dialog in this scene; the purchase is cancelled");
            answered(false);
            return;
        }
        windows.ShowWindow<PurchaseConfirmWindow>(new PurchaseConfirmRequest(product, Title(product.Id), answered), closeOtherWindows: false);
    }

    private string Title(string id)
    {
        var catalogue = container.Resolve<InAppConfig>();
        var localizer = container.Resolve<Localizer>();
        var row = catalogue.GetInapp(id);
        if (row is null) return id;
        // Special offers are keyed by description, other products by name. A row named "pack1"
        // looks up "upgrades/pack1"; if that key is missing the raw description is shown, and an
        // id with no row is shown as it is.
        var key = catalogue.IsSpecialOffer(id) ? "SpecialOffer/" + row.description : "upgrades/" + row.name;
        return localizer.Has(key) ? localizer.Translate(key) : row.description;
    }
}
