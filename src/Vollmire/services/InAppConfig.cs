using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>One product of the catalogue: a gasoline pack, or a product sold through a special offer.</summary>
public sealed class InappInfo : IPopupItem
{
    public PopupType GetPopupType() => PopupType.InApp;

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

/// <summary>Thresholds of the special offers' content; kept with the catalogue, read by nothing yet.</summary>
public sealed class SpecialOfferSettings
{
    public int boxCount;
    public string minGold = "0";
    public int minMedals;
    public int maxMedalsPercent;

    public InfInt MinGold => new(minGold);
    public InfInt MinMedals => new(minMedals);
}

/// <summary>The in-app product catalogue ("InAppConfig.json"): the shop's gasoline packs and the products of the special offers.</summary>
public sealed class InAppConfig : IValidatedAsset
{
    public const string FileName = "InAppConfig.json";

    public List<InappInfo> inApps = new();
    public List<InappInfo> specialOffers = new();
    public SpecialOfferSettings specialOfferSettings = new();

    /// <summary>Reads and checks the catalogue; a problem stops with a <see cref="GameDataException"/>.</summary>
    public static InAppConfig Load(string directory)
    {
        var problems = new List<string>();
        var config = JsonAssetReader.Read<InAppConfig>(directory, FileName, problems);
        if (config is null || problems.Count > 0)
            throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
        return config;
    }

    /// <summary>
    /// Product ids are matched whole and exactly: the id comes from the store, and a part of an id, or an
    /// empty one, must not select some other product.
    /// </summary>
    public bool IsInapp(string itemId) => Find(inApps, itemId) is not null;

    public bool IsSpecialOffer(string itemId) => Find(specialOffers, itemId) is not null;

    /// <summary>The product with this id, packs first; null (and an error logged) when there is none.</summary>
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
            if (string.Equals(row.id, itemId, StringComparison.Ordinal)) return row;
        return null;
    }

    public void Validate(DataChecker check)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Ids(List<InappInfo> rows, string list)
        {
            for (var i = 0; i < rows.Count; i++)
            {
                var id = rows[i].id;
                if (string.IsNullOrWhiteSpace(id) || id.Trim() != id) check.RowError(list, i, "id", "a product id is a word without spaces around it");
                else if (!seen.Add(id)) check.RowError(list, i, "id", $"the product id '{id}' is used twice");
            }
        }
        Ids(inApps, nameof(inApps));
        Ids(specialOffers, nameof(specialOffers));
        if (inApps.Count == 0) check.Error(nameof(inApps), "the shop needs at least one gasoline pack");
        for (var i = 0; i < inApps.Count; i++)
        {
            var pack = inApps[i];
            if (pack.gasoline <= 0) check.RowError(nameof(inApps), i, "gasoline", "a pack gives some gasoline");
            if (i > 0 && pack.gasoline <= inApps[i - 1].gasoline) check.RowError(nameof(inApps), i, "gasoline", "packs are in shop order, smallest first");
            if (string.IsNullOrEmpty(pack.name) || string.IsNullOrEmpty(pack.description)) check.RowError(nameof(inApps), i, "name", "a pack names its title and description texts");
        }
        for (var i = 0; i < specialOffers.Count; i++)
        {
            // the purchase hands the offer's content by name and the offer by description
            var offer = specialOffers[i];
            if (offer.name != offer.description + "Content") check.RowError(nameof(specialOffers), i, "name", $"must be the offer id '{offer.description}' followed by Content");
        }
        if (!DataChecker.IsBigNumberText(specialOfferSettings.minGold)) check.Error("specialOfferSettings.minGold", "must be a whole number");
    }
}
