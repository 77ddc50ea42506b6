using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;

namespace Vollmire.Economy;

/// <summary>A dropped or granted box arrives: rarity and count.</summary>
public sealed class AddBoxSignal : Signal<RarityType, int, AddBoxSignal>;

/// <summary>The box counts changed: true when boxes were added, false when one was opened.</summary>
public sealed class BoxesChangedSignal : Signal<bool, BoxesChangedSignal>;

/// <summary>A box started opening.</summary>
public sealed class StartOpenBoxSignal : Signal<RarityType, StartOpenBoxSignal>;

/// <summary>A box was opened.</summary>
public sealed class OpenBoxSignal : Signal<RarityType, OpenBoxSignal>;

/// <summary>
/// The player's loot boxes: the count of each rarity, the box being opened and the box ready to open
/// ("boxManger.json"). Only one box opens at a time; the first box of a new game is ready at once.
/// </summary>
public sealed class BoxManager : SavableCollection, IInitializable, IDisposable
{
    public const string FileName = "boxManger.json";

    private static readonly RarityType[] Rarities = { RarityType.Common, RarityType.UnCommon, RarityType.Rare };

    private readonly Dictionary<RarityType, int> _boxes = new() { [RarityType.Common] = 0, [RarityType.UnCommon] = 0, [RarityType.Rare] = 0 };
    private readonly AddBoxSignal? _addBoxSignal;
    private readonly BoxesChangedSignal? _boxesChangedSignal;
    private RarityType _openingBox = RarityType.None;
    private RarityType _readyBox = RarityType.None;
    private bool _isTutorialBox;

    public BoxManager(AddBoxSignal? addBoxSignal = null, BoxesChangedSignal? boxesChangedSignal = null) : base(FileName)
    {
        _addBoxSignal = addBoxSignal;
        _boxesChangedSignal = boxesChangedSignal;
    }

    /// <summary>A box is opening or waits to be opened.</summary>
    public bool IsActive => _openingBox != RarityType.None || _readyBox != RarityType.None;

    public RarityType OpeningBox => _openingBox;

    public RarityType ReadyBox => _readyBox;

    /// <summary>While set, the next box that starts is ready at once.</summary>
    public bool IsTutorialBox => _isTutorialBox;

    public void Initialize()
    {
        _isTutorialBox = true;
        Deserialize();
        _addBoxSignal?.Listen(AddBox);
    }

    public void Dispose() => _addBoxSignal?.Unlisten(AddBox);

    public void AddBox(RarityType rarityType, int count)
    {
        if (!_boxes.ContainsKey(rarityType)) return;
        _boxes[rarityType] += count;
        _boxesChangedSignal?.Fire(true);
        SetDirty();
    }

    public int GetBoxCount(RarityType rarityType) => _boxes.TryGetValue(rarityType, out var n) ? n : 0;

    public int GetAllBoxCount() => _boxes.Values.Sum();

    public RarityType GetRarityType()
    {
        if (_openingBox != RarityType.None) return _openingBox;
        if (_readyBox != RarityType.None) return _readyBox;
        Log.Error("No opening box or ready box");
        return RarityType.None;
    }

    public override JsonObject Serialize() => new()
    {
        ["Common"] = _boxes[RarityType.Common],
        ["UnCommon"] = _boxes[RarityType.UnCommon],
        ["Rare"] = _boxes[RarityType.Rare],
        ["OpeningBox"] = _openingBox.ToString(),
        ["ReadyBox"] = _readyBox.ToString(),
        ["IsTutorialBox"] = _isTutorialBox,
    };

    private static readonly SaveShape FileShape = new SaveShape()
        .Int("Common").Int("UnCommon").Int("Rare").Text("OpeningBox", optional: true).Text("ReadyBox", optional: true)
        .Bool("IsTutorialBox", optional: true);

    protected override SaveShape Shape => FileShape;

    /// <summary>Every key is read on its own; a missing one keeps its new-game value.</summary>
    protected override void OnDeserialize(JsonObject json)
    {
        foreach (var rarity in Rarities) _boxes[rarity] = json.GetInt(rarity.ToString());
        _openingBox = json.GetEnum("OpeningBox", RarityType.None);
        _readyBox = json.GetEnum("ReadyBox", RarityType.None);
        if (_openingBox != RarityType.None) _readyBox = RarityType.None;
        _isTutorialBox = json.GetBool("IsTutorialBox");
    }
}
