using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;

namespace Vollmire.Economy;

/// <summary>A special offer of the General category started; the payload is the offer id.</summary>
public sealed class SpecialOfferStartedSignal : Signal<string, SpecialOfferStartedSignal>;

/// <summary>
/// Where a bought pack's items go: the wallet, the boxes, the boosters, the airstrike, the income timers,
/// the barricade and the tank. The composition root forwards these to the real services, some of which sit
/// beside or above the economy.
/// </summary>
public interface IOfferGrants
{
    /// <summary>The gold a time travel of that length would bring (with the running income multiplier).</summary>
    InfInt TimeTravelGold(TimeSpan duration);

    void AddResource(ResourceType type, InfInt amount);

    void AddRareBox();

    /// <summary>False when no booster has that tag.</summary>
    bool AddBooster(string tag, int count);

    void AddAirstrikes(int count);

    void AddIncomeTimer(OfferItemData row);

    void EnableTemporaryGodMode(TimeSpan duration);

    /// <summary>Hires the tank, and the tankist first when its timer is not running.</summary>
    void GrantTank();
}

/// <summary>A condition that holds a special offer back; the base never blocks.</summary>
public class BlockerBase
{
    /// <summary>The id of the offer it watches.</summary>
    public string Id = "";

    /// <summary>True when the offer may not start now.</summary>
    public virtual bool CheckBlock(SpecialOfferManager manager) => false;

    /// <summary>The blocker a sheet cell describes.</summary>
    public static BlockerBase From(BlockerData data) => data.Type switch
    {
        BlockerType.Cooldown => new CooldownBlocker { Id = data.Id, Hours = data.Hours },
        BlockerType.OnlyAfter => new OnlyAfterBlocker { Id = data.Id },
        _ => new BlockerBase { Id = data.Id },
    };
}

/// <summary>Blocks while at most <see cref="Hours"/> hours have passed since the watched offer finished.</summary>
public sealed class CooldownBlocker : BlockerBase
{
    public int Hours;

    public override bool CheckBlock(SpecialOfferManager manager)
    {
        var finished = manager.GetFinishedTime(Id);
        return finished != DateTime.MinValue && (manager.Now - finished).TotalHours <= Hours;
    }
}

/// <summary>Blocks until the watched offer has finished once.</summary>
public sealed class OnlyAfterBlocker : BlockerBase
{
    public override bool CheckBlock(SpecialOfferManager manager) => manager.GetFinishedTime(Id) == DateTime.MinValue;
}

/// <summary>
/// Decides when a special offer starts (at launch, or when a wave starts), keeps the running and the
/// finished offers with their times ("specialOffer.json") and ends an offer when it is bought or over.
/// </summary>
public sealed class SpecialOfferManager : SavableCollection, IInitializable, Vollmire.Services.ISpecialOfferContent
{
    public const string FileName = "specialOffer.json";

    private readonly GameClock _clock;
    private readonly OfferContentSettings _content;
    private readonly OfferItemsConfig _offerItems;
    private readonly IOfferGrants _grants;
    private readonly SpecialOfferStartedSignal? _specialOfferStartedSignal;
    private readonly List<(SpecialOfferType Type, List<SpecialOfferData> Rows)> _specialOffers = new();
    private readonly Dictionary<string, SpecialOfferData> _rowsById = new();
    private readonly Dictionary<string, DateTime> _activeSpecialOffers = new();
    private readonly Dictionary<string, DateTime> _finishedOffers = new();
    private bool _isShow;
    private bool _isStartGame;
    private bool _tankIsPurchased;

    public SpecialOfferManager(GameClock clock, SpecialOffersConfig offers, OfferContentSettings content, OfferItemsConfig offerItems,
        IOfferGrants grants, SpecialOfferStartedSignal? specialOfferStartedSignal = null) : base(FileName)
    {
        _clock = clock;
        _content = content;
        _offerItems = offerItems;
        _grants = grants;
        _specialOfferStartedSignal = specialOfferStartedSignal;
        foreach (var row in offers.Items)
        {
            _rowsById.TryAdd(row.Id, row);
            var group = _specialOffers.FindIndex(g => g.Type == row.Type);
            if (group < 0) _specialOffers.Add((row.Type, new List<SpecialOfferData> { row }));
            else _specialOffers[group].Rows.Add(row);
        }
        Deserialize();
    }

    public DateTime Now => _clock.Now;

    /// <summary>Every offer row of the sheet, in sheet order.</summary>
    public IReadOnlyCollection<SpecialOfferData> Rows => _rowsById.Values;

    public bool TankIsPurchased => _tankIsPurchased;

    /// <summary>A wave start started this General offer (its window opens then; one started at launch waits for the start-up chain).</summary>
    public event Action<string>? StartedOnWave;

    /// <summary>Starts the offers due at launch, unless a General offer still runs; offers whose time is over end first.</summary>
    public void Initialize()
    {
        FinishExpired();
        foreach (var id in _activeSpecialOffers.Keys)
            if (_rowsById.TryGetValue(id, out var running) && running.CategoryType == CategoryType.General) return;
        foreach (var (type, rows) in _specialOffers)
        {
            if (type == SpecialOfferType.Progress) continue;
            foreach (var row in rows) CheckOffersToStart(row);
        }
    }

    /// <summary>A wave started: the due progress offers start.</summary>
    public void OnWaveStarted(int waveNumber)
    {
        foreach (var (type, rows) in _specialOffers)
        {
            if (type != SpecialOfferType.Progress) continue;
            foreach (var row in rows)
            {
                if (IsActiveSpecialOffer(row.Id)) continue;
                if (!row.IsReadyForStart(ProgressType.StartWave, waveNumber)) continue;
                if (row.Periodicity == PeriodicityType.Once && _finishedOffers.ContainsKey(row.Id)) continue;
                if (IsBlocked(row)) continue;
                StartSpecialOffer(row);
                if (row.CategoryType == CategoryType.General) StartedOnWave?.Invoke(row.Id);
            }
        }
    }

    public void CheckOffersToStart(SpecialOfferData row)
    {
        if (!row.IsReadyForStart(_clock.Now) || IsBlocked(row)) return;
        StartSpecialOffer(row);
    }

    public void StartSpecialOffer(SpecialOfferData row)
    {
        if (!_activeSpecialOffers.TryAdd(row.Id, _clock.Now)) return;
        if (row.CategoryType == CategoryType.General)
        {
            _isShow = true;
            _specialOfferStartedSignal?.Fire(row.Id);
        }
        SetDirty();
    }

    /// <summary>
    /// Ends a running offer. Its planned end (start + duration) of this run becomes its finish time, so a
    /// cooldown that watches the offer itself counts from its latest run.
    /// </summary>
    public void FinishTimer(string id)
    {
        if (!_activeSpecialOffers.Remove(id, out var start)) return;
        var duration = _rowsById.TryGetValue(id, out var row) ? row.Duration : 0;
        _finishedOffers[id] = start.AddMilliseconds(duration);
        SetDirty();
    }

    /// <summary>When the offer runs until; the minimum date value when it does not run.</summary>
    public DateTime GetEndTime(string id) =>
        _activeSpecialOffers.TryGetValue(id, out var start) && _rowsById.TryGetValue(id, out var row)
            ? start.AddMilliseconds(row.Duration) : DateTime.MinValue;

    /// <summary>Ends every running offer whose time is over, whether or not a view watches it.</summary>
    public void FinishExpired()
    {
        string? over;
        while ((over = FirstExpired()) is not null) FinishTimer(over);
    }

    private string? FirstExpired()
    {
        var now = _clock.Now;
        foreach (var (id, start) in _activeSpecialOffers)
            if (!_rowsById.TryGetValue(id, out var row) || start.AddMilliseconds(row.Duration) <= now) return id;
        return null;
    }

    /// <summary>An offer's product was bought: the offer ends and every item of its pack is granted, in order.</summary>
    public void GetSpecialOfferContent(string contentId, string offerId)
    {
        FinishTimer(offerId);
        var items = _content.GetContent(contentId);
        if (items is null) Log.Error($"SpecialOfferManager: no content '{contentId}' for the offer {offerId}");
        else
            foreach (var item in items) Grant(item);
        SetDirty();
    }

    private void Grant(OfferContentItem item)
    {
        switch (item.offerItemType)
        {
            case OfferItemType.Gold:
                _grants.AddResource(ResourceType.Gold, _grants.TimeTravelGold(TimeSpan.FromHours(item.Value)));
                return;
            case OfferItemType.Gasoline:
                _grants.AddResource(ResourceType.Gasoline, new InfInt(item.Value));
                return;
            case OfferItemType.RareBox:
                for (var i = 0; i < Math.Max(item.Value, 1); i++) _grants.AddRareBox();
                return;
            case OfferItemType.Tap or OfferItemType.StrongTap or OfferItemType.AutoTap or OfferItemType.StrongAutoTap:
                if (!_grants.AddBooster(item.BoosterTag, item.Value)) Log.Error($"SpecialOfferManager: no booster with the tag '{item.BoosterTag}'");
                return;
            case OfferItemType.AirStrike:
                _grants.AddAirstrikes(item.Value);
                return;
            case OfferItemType.TemporaryMultiProfit when _offerItems.GetById(item.stringValue) is { } timer:
                _grants.AddIncomeTimer(timer);
                return;
            case OfferItemType.GodModeBarricades when _offerItems.GetById(item.stringValue) is { } god:
                _grants.EnableTemporaryGodMode(TimeSpan.FromMilliseconds(god.Duration));
                return;
            case OfferItemType.Tank:
                _tankIsPurchased = true;
                _grants.GrantTank();
                return;
            default:
                Log.Error("Not implemented content: " + item.offerItemType);
                return;
        }
    }

    public DateTime GetStartTime(string id) => _activeSpecialOffers.TryGetValue(id, out var t) ? t : DateTime.MinValue;

    public DateTime GetFinishedTime(string id) => _finishedOffers.TryGetValue(id, out var t) ? t : DateTime.MinValue;

    public bool IsActiveSpecialOffer(string id) => _activeSpecialOffers.ContainsKey(id);

    /// <summary>The first running offer of that category whose time is not over, or none.</summary>
    public SpecialOfferData? GetActiveSpecialOffer(CategoryType categoryType)
    {
        FinishExpired();
        foreach (var id in _activeSpecialOffers.Keys)
            if (_rowsById.TryGetValue(id, out var row) && row.CategoryType == categoryType) return row;
        return null;
    }

    /// <summary>Whether a General offer started since the start-up chain last looked; remembers the answer.</summary>
    public bool IsShow()
    {
        _isStartGame = _isShow;
        return _isShow;
    }

    /// <summary>Whether the start-up chain showed the offer window; clears both flags.</summary>
    public bool IsStartGame()
    {
        var result = _isStartGame;
        _isShow = false;
        _isStartGame = false;
        return result;
    }

    private bool IsBlocked(SpecialOfferData row)
    {
        foreach (var data in row.Blockers)
            if (BlockerBase.From(data).CheckBlock(this)) return true;
        return false;
    }

    public override JsonObject Serialize() => new()
    {
        ["activeSpecialOffers"] = TimesToJson(_activeSpecialOffers),
        ["lastFinishedOffers"] = TimesToJson(_finishedOffers),
        ["tankIsPurchased"] = _tankIsPurchased,
    };

    private static readonly SaveShape Times = new SaveShape().Text("id").Time("time");

    private static readonly SaveShape FileShape = new SaveShape()
        .Array("activeSpecialOffers", Times).Array("lastFinishedOffers", Times).Bool("tankIsPurchased");

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        TimesFromJson(json.GetArray("activeSpecialOffers"), _activeSpecialOffers);
        TimesFromJson(json.GetArray("lastFinishedOffers"), _finishedOffers);
        _tankIsPurchased = json.GetBool("tankIsPurchased");
        // Starts and ends written under a clock set forward count as now: an offer does not run, or wait to
        // come again, until that clock's time comes round.
        if (ClampToNow(_activeSpecialOffers) | ClampToNow(_finishedOffers)) SetDirty();
    }

    private bool ClampToNow(Dictionary<string, DateTime> table)
    {
        var now = _clock.Now;
        var changed = false;
        foreach (var (id, time) in table.ToList())
        {
            if (time <= now) continue;
            table[id] = now;
            changed = true;
        }
        return changed;
    }

    private static JsonArray TimesToJson(Dictionary<string, DateTime> table)
    {
        var array = new JsonArray();
        foreach (var (id, time) in table)
            array.Add(new JsonObject { ["id"] = id, ["time"] = GameClock.ToUnixTimeMs(time) });
        return array;
    }

    private static void TimesFromJson(JsonArray? array, Dictionary<string, DateTime> table)
    {
        table.Clear();
        if (array is null) return;
        foreach (var node in array)
        {
            if (node is not JsonObject o || o.GetString("id") is not { } id) continue;
            table[id] = GameClock.FromUnixTimeMs(o.RequireLong("time"));
        }
    }
}
