/*
 * Turns a market offer into what the player reads and runs the list row that displays it.
 * OfferLooks.Of picks the texts and picture from the offer's upgrade data; that look goes to
 * MarketOfferRow.UpdateInfo with the price text and whether the player can pay. A row has to come
 * from Build, which creates its child elements and wires the click, before UpdateInfo can fill it.
 * The row takes no payment itself: a click on an enabled button raises Bought with the offer it
 * holds.
 */
using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>How an offer is shown: its title, its description and its picture (null keeps the row's picture).</summary>
public readonly record struct OfferLook(string Title, string Description, string? Icon, string? IconText);

/// <summary>The title, description and picture of a market offer, from the localisation's "upgrades/" texts.</summary>
public static class OfferLooks
{
    /// <summary>
    /// Cases are tried from top to bottom, so a guarded case must stay above the general one of its
    /// type. A type whose guard fails and that has no general case, such as a time travel of
    /// another length, ends in the default.
    /// </summary>
    public static OfferLook Of(UpgradeInfo offer, Localizer texts, SpriteConfigAsset sprites, OfferItemsConfig items)
    {
        var d = offer.Data;
        var p = d.Parameter;
        // An index past the end of the configured icons gives null instead of throwing.
        string Name(Character c) => texts.Translate("Characters/" + c);
        // the game's upgrade icons, in the sprite configuration's order
        string? Icon(int i) => i < sprites.upgrades.Length ? sprites.upgrades[i] : null;
        // Only the title gets the "upgrades/" prefix here; descriptions arrive already translated.
        OfferLook Look(string title, string description, string? icon, string? iconText = null) =>
            new(texts.Translate("upgrades/" + title), description, icon, iconText);
        switch (d.UpgradeType)
        {
            // The price type is tested before the character, so an offer paid in gasoline gets the
            // gasoline texts whichever hero it is for.
            case UpgradeType.MultiProfit when d.PriceType == ResourceType.Gasoline:
                return Look("MultiProfitGasTitle", texts.Format("upgrades/MultiProfitGasDesc", p), Icon(0));
            case UpgradeType.MultiProfit when d.Character == Character.All:
                return Look("MultiProfitAllTitle", texts.Format("upgrades/MultiProfitAllDesc", p), Icon(0));
            case UpgradeType.MultiProfit:
                return Look("MultiProfitTitle", texts.Format("upgrades/MultiProfitDesc", Name(d.Character), p), Portrait(sprites, d.Character));
            case UpgradeType.SuperMedal:
                return Look("SuperMedalTitle", texts.Format("upgrades/SuperMedalDesc", p), Icon(2));
            // The parameter itself ends both text keys, as in "TimeTravelTitle14400", so each
            // accepted value needs its own pair of texts.
            case UpgradeType.TimeTravel when p is 14400 or 86400 or 604800:
                return Look("TimeTravelTitle" + p.ToString(CultureInfo.InvariantCulture), texts.Translate("upgrades/TimeTravelDesc" + p.ToString(CultureInfo.InvariantCulture)),
                    Icon(7));
            case UpgradeType.Upgrade:
                return Look("UpgradeTitle", texts.Format("upgrades/UpgradeDesc", Name(d.Character), p), Icon(11));
            case UpgradeType.SpeedUp:
                return Look("SpeedUpAllTitle", texts.Format("upgrades/SpeedUpAllDesc", p), Icon(5));
            case UpgradeType.HPBarricade:
                return Look("UpgradeHPBarricade", texts.Format("upgrades/UpgradeHPBarricadeDesc", Name(d.Character), p), Icon(12));
            // The range guard covers all four gift box types and keeps the cast to RarityType
            // within 1 to 3.
            case UpgradeType.Giftbox or UpgradeType.GiftboxSuper or UpgradeType.GiftboxWeapon or UpgradeType.GiftboxEquip when p is >= 1 and <= 3:
                var rarity = ((RarityType)p).ToString();
                return Look(rarity + "Box", texts.Translate("upgrades/GiftboxDesc" + rarity), sprites.GetSmallBoxIcon((RarityType)p, true));
            case UpgradeType.GodMode:
                return Look("GodModeTitle", texts.Format("upgrades/GodModeDesc", p), sprites.GetShieldIcon(false, TimeSpan.FromMinutes(p)));
            // Here the parameter is the suffix of an offer item id, not the factor: 2 looks up
            // "Multiplier2", and the factor and duration come from that row. The duration is in
            // milliseconds, so 7200000 is shown as 120 minutes. The icon index is one below the
            // parameter and held at 0 or more.
            case UpgradeType.Multiplier when items.Contains("Multiplier" + p):
                var row = items.GetById("Multiplier" + p)!;
                return Look("MultiplierTitle", texts.Format("upgrades/MultiplierDesc", row.Multiplier, row.Duration / 60000),
                    sprites.GetMultiplierIcon(false, Math.Max(0, p - 1)), "x" + row.Multiplier.ToString(CultureInfo.InvariantCulture));
            case UpgradeType.Multiplier:
                // an income boost whose row the offer table lacks still reads as one
                return Look("MultiplierTitle", "", sprites.GetMultiplierIcon(false, Math.Max(0, p - 1)));
            default:
                // The title is the bare enum name, not a translation.
                return new OfferLook(d.UpgradeType.ToString(), "", null, null);
        }
    }

    private static string? Portrait(SpriteConfigAsset sprites, Character c)
    {
        // A missing portrait must not stop the list from being filled, so this exception becomes a
        // null picture.
        try { return sprites.GetCharacterPortrait(c); }
        catch (InvalidOperationException) { return null; }
    }
}

/// <summary>One market offer in a list: picture, title, description and the buy button with the price.</summary>
public sealed class MarketOfferRow : UIElement
{
    internal Image _icon = null!;
    internal Label _title = null!, _description = null!, _price = null!, _iconText = null!;
    internal OvButton _buy = null!;
    /// <summary>
    /// Set by Build; while it is null, the row's sprites are left as they are.
    /// </summary>
    private UIResources? _resources;

    public MarketOfferRow() : base("OfferRow") { }

    public UpgradeInfo? Offer { get; private set; }

    /// <summary>The player can pay the shown offer.</summary>
    public bool Interactable => Offer != null && _buy.Interactable;

    public event Action<UpgradeInfo>? Bought;

    public static MarketOfferRow Build(UIBuild b, UIElement parent)
    {
        var row = parent.Add(new MarketOfferRow { _resources = b.R });
        row.SizeDelta = new Vector2(0, 170);
        // everything of a row is inside it: a row scrolled out of the list is not drawn
        row.CullOutsideClip = true;
        b.Frame(row, "panel_inset", "Back", 0.8f).Stretch();
        row._icon = b.Icon(row, "upgrade_multiprofit", 90, 0, 124, 0, 0.5f);
        row._iconText = b.Text(row._icon, "", 34, "YellowAndOutline", TextAlign.Center, "IconText");
        row._iconText.Place(0.5f, 0, 0, 4, 120, 44, 0.5f, 0);
        row._title = b.Text(row, "", 38, "WhiteAndOutline", TextAlign.Left, "Title");
        row._title.Stretch(170, 92, 290, 14);
        row._description = b.Text(row, "", 28, "White", TextAlign.Left, "Description");
        row._description.Stretch(170, 12, 290, 80);
        row._description.AutoSize = true;
        row._buy = b.Button(new OvButton("Buy"), row, "green", "", 40);
        row._buy.Place(1, 0.5f, -16, 0, 260, 130, 1, 0.5f);
        ((Label)row._buy.Find("Caption")!).Destroy();
        // Takes the place of the button's own caption, which is destroyed just above.
        row._price = b.Text(row._buy, "", 42, "WhiteAndOutline", TextAlign.Center, "Price");
        row._price.Stretch(12, 14, 12, 20);
        // Wired once per row, so refilling the row adds no second listener; Buy reads the offer at
        // the time of the click.
        row._buy.OnClick.AddListener(row.Buy);
        return row;
    }

    /// <summary>
    /// The price at the last UpdateInfo. The same offer object can come to have another price,
    /// which comparing references alone would miss.
    /// </summary>
    private InfInt _shownPrice;

    /// <summary>The row is up showing <paramref name="offer"/> at its present price.</summary>
    public bool Shows(UpgradeInfo offer) => ReferenceEquals(Offer, offer) && ActiveSelf && _shownPrice == offer.Price;

    /// <summary>The buy button as the player can or cannot pay the shown offer.</summary>
    public void ShowAffordable(bool affordable)
    {
        _buy.Interactable = affordable;
        if (_resources != null) _buy.Sprite = _resources.Sprite(affordable ? "button_green" : "button_gray");
    }

    /// <summary>
    /// Refills a row in place and activates it. With a null icon a reused row keeps the previous
    /// offer's picture, while a null icon text is cleared.
    /// </summary>
    public void UpdateInfo(UpgradeInfo offer, OfferLook look, string price, bool affordable)
    {
        Offer = offer;
        _shownPrice = offer.Price;
        SetActive(true);
        _title.Text = look.Title;
        _description.Text = look.Description;
        if (look.Icon is { } icon && _resources != null) _icon.Sprite = _resources.Sprite(icon);
        _iconText.Text = look.IconText ?? "";
        _price.Text = price;
        ShowAffordable(affordable);
    }

    private void Buy()
    {
        // Without an offer, or with the button disabled, nothing is raised.
        if (Offer is { } offer && _buy.Interactable) Bought?.Invoke(offer);
    }
}
