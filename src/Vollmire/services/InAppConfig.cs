using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>One product of the catalogue: a gasoline pack, or a product sold through a special offer.</summary>
public sealed class InappInfo : Vollmire.Core.IPopupItem
{
    public Vollmire.Core.PopupType GetPopupType() => Vollmire.Core.PopupType.InApp;

    /// <summary>The store's product id.</summary>
    public string id = "";
    /// <summary>Gasoline pack: the name's key under "upgrades/". Special offer: the id of the offer's content.</summary>
    public string name = "";
    /// <summary>Gasoline pack: the description's key under "upgrades/" ("{0}" = gasoline). Special offer: the offer id.</summary>
    public string description = "";
    /// <summary>Name of the row's picture.</summary>
    public string icon = "";
    public int gasoline;
}

/// <summary>The in-app product catalogue: the shop's gasoline packs and the products of the special offers.</summary>
public sealed class InAppConfig
{
    public List<InappInfo> inApps = new();
    public List<InappInfo> specialOffers = new();

    /// <summary>
    /// Product ids are matched exactly (ignoring case): the id comes from outside the game, and a part of
    /// an id, or an empty one, must not select some other product.
    /// </summary>
    public bool IsInapp(string itemId) => Find(inApps, itemId) is not null;

    public bool IsSpecialOffer(string itemId) => Find(specialOffers, itemId) is not null;

    public InappInfo? GetInapp(string itemId)
    {
        var row = Find(inApps, itemId) ?? Find(specialOffers, itemId);
        if (row is null) Log.Error($"InApp with id {itemId} does not exist!");
        return row;
    }

    private static InappInfo? Find(List<InappInfo> rows, string? itemId)
    {
        if (string.IsNullOrEmpty(itemId)) return null;
        foreach (var row in rows)
            if (string.Equals(row.id, itemId, StringComparison.OrdinalIgnoreCase)) return row;
        return null;
    }
}
