using System.Numerics;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>A product of the shop sold for money: its picture, name, the gasoline it brings and a Buy button with the store's price.</summary>
public sealed class InAppView : UIElement
{
    internal Image _icon = null!;
    internal Label _nameText = null!, _gasolineText = null!, _priceText = null!;
    internal OvButton _buyButton = null!;

    private PaymentManager? _payments;
    private UIResources _resources = null!;

    private InAppView() : base("ProductRow") { }

    /// <summary>The product shown; empty before the first <see cref="UpdateInfo"/>.</summary>
    public string ProductId { get; private set; } = "";

    public string PriceText => _priceText.Text;

    public static InAppView Build(UIBuild b, UIElement parent)
    {
        var row = parent.Add(new InAppView { _resources = b.R });
        row.SizeDelta = new Vector2(0, 170);
        // everything of a row is inside it: a row scrolled out of the list is not drawn
        row.CullOutsideClip = true;
        b.Frame(row, "panel_blue", "Back", 0.8f).Stretch();
        row._icon = b.Icon(row, "gasoline", 90, 0, 124, 0, 0.5f);
        row._nameText = b.Text(row, "", 38, "WhiteAndOutline", TextAlign.Left, "Title");
        row._nameText.Stretch(170, 92, 290, 14);
        row._gasolineText = b.Text(row, "", 30, "White", TextAlign.Left, "Description");
        row._gasolineText.Stretch(170, 12, 290, 80);
        row._buyButton = b.Button(new OvButton("Buy"), row, "orange", "", 40);
        row._buyButton.Place(1, 0.5f, -16, 0, 260, 130, 1, 0.5f);
        row._buyButton.Find("Caption")!.Destroy();
        row._priceText = b.Text(row._buyButton, "", 42, "WhiteAndOutline", TextAlign.Center, "Price");
        row._priceText.Stretch(12, 14, 12, 20);
        row._buyButton.OnClick.AddListener(row.Buy);
        return row;
    }

    /// <summary>Shows <paramref name="row"/> with the store's price of <paramref name="payments"/>, its texts from <paramref name="texts"/>.</summary>
    public void UpdateInfo(InappInfo row, PaymentManager payments, Localizer texts)
    {
        _payments = payments;
        ProductId = row.id;
        SetActive(true);
        _nameText.Text = texts.Translate("upgrades/" + row.name);
        _gasolineText.Text = texts.Format("upgrades/" + row.description, row.gasoline);
        if (_resources.Sprite(row.icon) is { } icon) _icon.Sprite = icon;
        if (payments.Store.GetProduct(row.id) is { PriceString.Length: > 0 } product) _priceText.Text = product.PriceString;
    }

    /// <summary>Asks the store for the product; the payments grant it when the store confirms.</summary>
    public void Buy()
    {
        if (ProductId.Length > 0) _payments?.Buy(ProductId);
    }
}
