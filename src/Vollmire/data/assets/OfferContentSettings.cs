namespace Vollmire.Data;

/// <summary>What one item of a special offer's pack is; the numbers are the authored values.</summary>
public enum OfferItemType
{
    NoAds = 0,
    Gold = 1,
    Medal = 2,
    Gasoline = 3,
    CommonBox = 4,
    UncommonBox = 5,
    RareBox = 6,
    Tap = 7,
    StrongTap = 8,
    AutoTap = 9,
    StrongAutoTap = 10,
    AirStrike = 11,
    TimeTravel14400 = 12,
    TimeTravel86400 = 13,
    TimeTravel604800 = 14,
    OpenBoxes = 15,
    TemporaryMultiProfit = 16,
    GodModeBarricades = 17,
    UnlockCharacter = 18,
    Tank = 19,
}

/// <summary>One item of a pack: its kind, picture, text key (under "SpecialOffer/") and amount.</summary>
public sealed class OfferContentItem
{
    public OfferItemType offerItemType;
    public string Sprite = "";
    public string Description = "";
    public int Value;
    /// <summary>An id of the offer-item sheet (income timers, god mode).</summary>
    public string stringValue = "";
    /// <summary>The booster's tag name, for the tap kinds.</summary>
    public string BoosterTag = "";
}

/// <summary>The items of one pack; the id is the offer's id + "Content".</summary>
public sealed class OfferContent
{
    public string Id = "";
    public List<OfferContentItem> Items = new();
}

/// <summary>The packs of every special offer ("OfferContentConfig.json").</summary>
public sealed class OfferContentSettings
{
    public const string FileName = "OfferContentConfig.json";

    public List<OfferContent> ContentItems = new();

    private readonly Dictionary<string, OfferContent> _content = new(StringComparer.Ordinal);

    /// <summary>Builds the look-up by whole id; a repeated id keeps the first pack.</summary>
    public OfferContentSettings Init()
    {
        _content.Clear();
        foreach (var c in ContentItems) _content.TryAdd(c.Id, c);
        return this;
    }

    /// <summary>The items of that content id, or none.</summary>
    public IReadOnlyList<OfferContentItem>? GetContent(string id)
    {
        if (_content.Count == 0 && ContentItems.Count > 0) Init();
        return _content.TryGetValue(id, out var c) ? c.Items : null;
    }
}
