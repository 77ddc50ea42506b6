using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Services;

namespace Vollmire.Economy.Puzzles;

/// <summary>Whether a puzzle unlocks a weapon or a piece of equipment. Saved by name.</summary>
public enum PuzzleType
{
    Unknown = -1,
    Weapon = 0,
    Equip = 1,
}

/// <summary>One level of the puzzles: the parts that lead to it and the hero damage factor while a puzzle is at it.</summary>
public sealed class PuzzleLevelData
{
    public PuzzleLevel level;
    public int partsCountToOpen;
    public int damageMultiplier = 1;
}

/// <summary>Parts of a puzzle granted when a wave starts.</summary>
public sealed class PuzzleEvent
{
    public int waveNumber;
    public string id = "";
    public int count;
}

/// <summary>The puzzle levels and the wave events.</summary>
public sealed class PuzzleConfigAsset
{
    public List<PuzzleLevelData> _puzzleLevels = new();
    public List<PuzzleEvent> _puzzleEvents = new();

    public PuzzleLevelData? GetData(PuzzleLevel level) => _puzzleLevels.Find(l => l.level == level);

    public PuzzleEvent? GetPuzzleEvent(int waveNumber) => _puzzleEvents.Find(e => e.waveNumber == waveNumber);

    public Dictionary<PuzzleLevel, int> GetPartsCountToOpenForAllTypes()
    {
        var result = new Dictionary<PuzzleLevel, int>();
        foreach (var row in _puzzleLevels)
            result[row.level] = result.GetValueOrDefault(row.level) + row.partsCountToOpen;
        return result;
    }

    public void AddPuzzleLevel(PuzzleLevelData row) => _puzzleLevels.Add(row);
    public void ClearPuzzleLevels() => _puzzleLevels.Clear();
    public void AddPuzzleEvent(PuzzleEvent row) => _puzzleEvents.Add(row);
    public void ClearEvents() => _puzzleEvents.Clear();
}

/// <summary>One drawn part of a puzzle.</summary>
public sealed class PuzzlePart
{
    public PuzzlePart(string id, int part)
    {
        Id = id;
        Part = part;
    }

    public string Id { get; }
    public int Part { get; }
    public bool IsDuplicate { get; set; }

    public sealed class Factory
    {
        public PuzzlePart Create(string id, int part) => new(id, part);
    }
}

/// <summary>
/// One collectible puzzle: a weapon or piece of equipment cut into parts. The part that completes a
/// level raises it; from <see cref="PuzzleLevel.Bronze"/> up the hero carrying it does more damage.
/// </summary>
public sealed class PuzzleItem : ISavableObject, IPopupItem
{
    public PopupType GetPopupType() => PopupType.GotPuzzle;

    private readonly PuzzleConfigAsset _config;
    private readonly PuzzleUpgradedSignal? _puzzleUpgradedSignal;
    private readonly AnalyticsManager? _analytics;
    private readonly Func<int>? _simpleCount;

    public PuzzleItem(PuzzleConfigAsset config, PuzzleUpgradedSignal? puzzleUpgradedSignal = null, AnalyticsManager? analytics = null,
        Func<int>? simpleCount = null)
    {
        _config = config;
        _puzzleUpgradedSignal = puzzleUpgradedSignal;
        _analytics = analytics;
        _simpleCount = simpleCount;
        CurrentLevelData = LevelRow(PuzzleLevel.Blocked);
    }

    public string Id { get; private set; } = "";
    public PuzzleType PuzzleType { get; private set; } = PuzzleType.Unknown;
    public PuzzleLevelData CurrentLevelData { get; private set; }
    public PuzzleLevelData? NextLevelData { get; private set; }
    public List<int> UnopenedParts { get; } = new();
    public List<int> OpenedParts { get; } = new();

    public PuzzleLevel Level => CurrentLevelData.level;

    public bool IsUnlocked =>
        NextLevelData is null
        || NextLevelData.level != PuzzleLevel.Simple
        || OpenedParts.Count >= NextLevelData.partsCountToOpen;

    /// <summary>Sets a new puzzle up at <paramref name="level"/> with every part of its next level unopened.</summary>
    public void Setup(string id, PuzzleType type, PuzzleLevel level)
    {
        Id = id;
        PuzzleType = type;
        SetRows(level);
    }

    public void AddPart(int part)
    {
        if (!UnopenedParts.Remove(part) && NextLevelData is not null) return;
        OpenedParts.Add(part);
        if (NextLevelData is not null && UnopenedParts.Count == 0) Upgrade(false);
    }

    public void Upgrade(bool isForce)
    {
        if (NextLevelData is null) return;
        SetRows(NextLevelData.level);
        if (Level == PuzzleLevel.Simple && _simpleCount is not null) _analytics?.SendFinishedPuzzleItem(_simpleCount() - 9);
        if (isForce) return;
        _analytics?.SendNewLevelPuzzleItem();
        _puzzleUpgradedSignal?.Fire();
    }

    public void ForceUpgrade()
    {
        if (Level == PuzzleLevel.Blocked) Upgrade(true);
    }

    /// <summary>Testers' tool: puts the puzzle at a level directly.</summary>
    public void SetLevel(PuzzleLevel level)
    {
        SetRows(level);
        _puzzleUpgradedSignal?.Fire();
    }

    private void SetRows(PuzzleLevel level)
    {
        UnopenedParts.Clear();
        OpenedParts.Clear();
        CurrentLevelData = LevelRow(level);
        NextLevelData = level >= PuzzleLevel.Diamond ? null : LevelRow(level + 1);
        if (NextLevelData is not null)
            for (var p = 0; p < NextLevelData.partsCountToOpen; p++) UnopenedParts.Add(p);
    }

    private PuzzleLevelData LevelRow(PuzzleLevel level) => _config.GetData(level) ?? new PuzzleLevelData { level = level };

    public JsonObject Serialize() => new()
    {
        ["id"] = Id,
        ["type"] = PuzzleType.ToString(),
        ["currentLevel"] = Level.ToString(),
        ["unopened"] = new JsonArray(UnopenedParts.Select(p => (JsonNode)p).ToArray()),
        ["opened"] = new JsonArray(OpenedParts.Select(p => (JsonNode)p).ToArray()),
    };

    public void Deserialize(JsonObject json)
    {
        Id = json.GetString("id") ?? "";
        PuzzleType = json.GetEnum("type", PuzzleType.Unknown);
        var level = json.GetEnum("currentLevel", PuzzleLevel.Blocked);
        CurrentLevelData = LevelRow(level);
        NextLevelData = level >= PuzzleLevel.Diamond ? null : LevelRow(level + 1);
        ReadParts(json.RequireArray("unopened"), UnopenedParts);
        ReadParts(json.RequireArray("opened"), OpenedParts);
    }

    private static void ReadParts(JsonArray array, List<int> into)
    {
        into.Clear();
        foreach (var node in array)
            if (node is JsonValue v && (v.TryGetValue(out int n) || (v.TryGetValue(out string? s) && int.TryParse(s, out n)))) into.Add(n);
    }

    public sealed class Factory(PuzzleConfigAsset config, PuzzleUpgradedSignal? puzzleUpgradedSignal = null, AnalyticsManager? analytics = null)
    {
        public PuzzleItem Create(Func<int>? simpleCount = null) => new(config, puzzleUpgradedSignal, analytics, simpleCount);
    }
}

/// <summary>The testers' switch that makes every weapon and equipment puzzle exist from the start.</summary>
public interface IContentUnlockSwitch
{
    bool AllContentUnlocked { get; }
}

/// <summary>
/// Every weapon and equipment puzzle of the heroes ("puzzles.json"), sorted into roles that steer the
/// draws, with the per-hero lists and the four gift-box counters.
/// </summary>
public sealed class PuzzleManager : SavableCollection, IInitializable, IDisposable
{
    public const string FileName = "puzzles.json";

    private static readonly UpgradeType[] GiftboxKinds = { UpgradeType.Giftbox, UpgradeType.GiftboxSuper, UpgradeType.GiftboxWeapon, UpgradeType.GiftboxEquip };
    private static readonly string[] GiftboxKeys = { "giftbox", "giftboxSuper", "giftboxWeapon", "giftboxEquip" };

    private readonly CharacterConfigAsset _characters;
    private readonly PuzzleItem.Factory _itemFactory;
    private readonly IContentUnlockSwitch? _cheatManager;
    private readonly GameConfig? _gameConfig;
    private readonly PuzzleUpgradedSignal? _puzzleUpgradedSignal;
    private readonly BoxCountChangedSingal? _boxCountChangedSignal;

    private readonly Dictionary<string, PuzzleItem> _allPuzzlesDict = new();
    private readonly List<PuzzleItem> _allPuzzlesList = new();
    private readonly List<PuzzleItem> _diamondPuzzles = new();
    private readonly List<PuzzleItem> _superPuzzles = new();
    private readonly List<PuzzleItem> _uniquePuzzles = new();
    private readonly List<PuzzleItem> _otherPuzzles = new();
    private readonly List<PuzzleItem> _weaponOtherPuzzles = new();
    private readonly List<PuzzleItem> _equipOtherPuzzles = new();
    private readonly Dictionary<Character, List<PuzzleItem>> _weaponPuzzles = new();
    private readonly Dictionary<Character, List<PuzzleItem>> _equipPuzzles = new();
    private readonly Dictionary<UpgradeType, int> _boxes = new();
    private bool _newBlueprints;

    public PuzzleManager(CharacterConfigAsset characters, PuzzleItem.Factory itemFactory, IContentUnlockSwitch? cheatManager = null,
        GameConfig? gameConfig = null, PuzzleUpgradedSignal? puzzleUpgradedSignal = null,
        BoxCountChangedSingal? boxCountChangedSignal = null) : base(FileName)
    {
        _characters = characters;
        _itemFactory = itemFactory;
        _cheatManager = cheatManager;
        _gameConfig = gameConfig;
        _puzzleUpgradedSignal = puzzleUpgradedSignal;
        _boxCountChangedSignal = boxCountChangedSignal;
        EmptyBlockedEquip = _itemFactory.Create();
        EmptyBlockedEquip.Setup(Helper.EmptyPuzzleId, PuzzleType.Equip, PuzzleLevel.Blocked);
        foreach (var kind in GiftboxKinds) _boxes[kind] = 0;
    }

    /// <summary>The empty, locked equipment a newly hired hero carries; in no list and never saved.</summary>
    public PuzzleItem EmptyBlockedEquip { get; }

    public void Initialize()
    {
        _puzzleUpgradedSignal?.Listen(OnPuzzleUpgraded);
        Build();
        Deserialize();
        UpdateSuperPuzzlesState();
        SetDirty();
    }

    public void Dispose() => _puzzleUpgradedSignal?.Unlisten(OnPuzzleUpgraded);

    private static IEnumerable<Character> Heroes()
    {
        for (var c = Character.Hand; c <= Character.Mole; c++) yield return c;
    }

    private void Build()
    {
        ClearAll();
        var allContent = _cheatManager?.AllContentUnlocked ?? false;
        foreach (var hero in Heroes())
        {
            var data = _characters.GetCharacterData(hero);
            var ids = data.PuzzleIds;
            var weapons = data.GetWeaponsCount();
            for (var i = 0; i < ids.Count; i++)
            {
                var item = _itemFactory.Create(SimpleCount);
                List<PuzzleItem> role;
                if (i < weapons)
                {
                    var tags = data.GetWeaponData(i)?.tags ?? WeaponTag.None;
                    item.Setup(ids[i], PuzzleType.Weapon, tags.HasFlag(WeaponTag.Basic) || allContent ? PuzzleLevel.Simple : PuzzleLevel.Blocked);
                    role = tags.HasFlag(WeaponTag.Unique) ? _uniquePuzzles : tags.HasFlag(WeaponTag.LateGame) ? _superPuzzles : _otherPuzzles;
                }
                else
                {
                    item.Setup(ids[i], PuzzleType.Equip, allContent ? PuzzleLevel.Simple : PuzzleLevel.Blocked);
                    role = i == ids.Count - 1 ? _superPuzzles : _otherPuzzles;
                }
                Register(item, role, hero);
            }
        }
        _boxes[UpgradeType.GiftboxSuper] = _gameConfig?.startSettings.boxesSuper ?? 0;
    }

    private void ClearAll()
    {
        _allPuzzlesDict.Clear();
        _allPuzzlesList.Clear();
        _diamondPuzzles.Clear();
        _superPuzzles.Clear();
        _uniquePuzzles.Clear();
        _otherPuzzles.Clear();
        _weaponOtherPuzzles.Clear();
        _equipOtherPuzzles.Clear();
        _weaponPuzzles.Clear();
        _equipPuzzles.Clear();
    }

    private void Register(PuzzleItem item, List<PuzzleItem> role, Character hero)
    {
        if (!_allPuzzlesDict.TryAdd(item.Id, item))
        {
            Log.Error($"Puzzle id {item.Id} is listed twice; the second is ignored");
            return;
        }
        _allPuzzlesList.Add(item);
        role.Add(item);
        if (ReferenceEquals(role, _otherPuzzles)) PoolOf(item.PuzzleType)?.Add(item);
        var perHero = item.PuzzleType == PuzzleType.Equip ? _equipPuzzles : _weaponPuzzles;
        if (!perHero.TryGetValue(hero, out var list)) perHero[hero] = list = new List<PuzzleItem>();
        list.Add(item);
    }

    private List<PuzzleItem>? PoolOf(PuzzleType type) => type switch
    {
        PuzzleType.Weapon => _weaponOtherPuzzles,
        PuzzleType.Equip => _equipOtherPuzzles,
        _ => null,
    };

    private int SimpleCount() => GetPuzzleCountByType(PuzzleLevel.Simple);

    /// <summary>The puzzle with that id; "Empty" gives <see cref="EmptyBlockedEquip"/>; an unknown id gives none.</summary>
    public PuzzleItem? GetPuzzle(string id) =>
        id == Helper.EmptyPuzzleId ? EmptyBlockedEquip : _allPuzzlesDict.GetValueOrDefault(id);

    public PuzzleItem GetPuzzleItem(string id) => _allPuzzlesDict[id];

    public IReadOnlyList<PuzzleItem> GetWeaponPuzzles(Character character) =>
        _weaponPuzzles.TryGetValue(character, out var list) ? list : Array.Empty<PuzzleItem>();

    public IReadOnlyList<PuzzleItem> GetEquipPuzzles(Character character) =>
        _equipPuzzles.TryGetValue(character, out var list) ? list : Array.Empty<PuzzleItem>();

    public List<PuzzleItem> GetPuzzlesOfType(PuzzleType type) => _allPuzzlesList.Where(p => p.PuzzleType == type).ToList();

    public int GetPuzzleCountByType(PuzzleType type) => _allPuzzlesList.Count(p => p.PuzzleType == type);

    public int GetPuzzleCountByType(PuzzleLevel level) => _allPuzzlesList.Count(p => p.Level == level);

    public int GetOpenPuzzleCountByType(PuzzleLevel level) => _allPuzzlesList.Count(p => p.Level == level && p.UnopenedParts.Count == 0);

    public int GetAllPuzzleCount() => _allPuzzlesList.Count;

    public void AddBox(UpgradeType boxType, int amount)
    {
        if (!_boxes.ContainsKey(boxType)) return;
        _boxes[boxType] += amount;
        _boxCountChangedSignal?.Fire();
        SetDirty();
    }

    public int GetBoxCount() => _boxes.Values.Sum();

    public bool CheckForNotify() => _newBlueprints;

    public void ResetNewBlueprints() => _newBlueprints = false;

    public void UnlockUniquPuzzle(string id)
    {
        var item = _uniquePuzzles.Find(p => p.Id == id);
        if (item is null)
        {
            Log.Error($"THERE IS NO UNIQUE PUZZLE WITH ID {id}");
            return;
        }
        _uniquePuzzles.Remove(item);
        _otherPuzzles.Add(item);
        PoolOf(item.PuzzleType)?.Add(item);
        SetDirty();
    }

    private void OnPuzzleUpgraded()
    {
        foreach (var p in _diamondPuzzles.Where(p => p.Level != PuzzleLevel.Diamond).ToList())
        {
            _diamondPuzzles.Remove(p);
            _otherPuzzles.Add(p);
            PoolOf(p.PuzzleType)?.Add(p);
        }
        foreach (var p in _otherPuzzles.Where(p => p.Level == PuzzleLevel.Diamond).ToList())
        {
            PoolOf(p.PuzzleType)?.Remove(p);
            _otherPuzzles.Remove(p);
            _diamondPuzzles.Add(p);
        }
        UpdateSuperPuzzlesState();
        SetDirty();
    }

    /// <summary>A hero's super weapon (or equipment) joins the draws once every other one is unlocked.</summary>
    private void UpdateSuperPuzzlesState()
    {
        foreach (var hero in Heroes())
        {
            Release(GetWeaponPuzzles(hero), "super weapon = {0}");
            if (hero >= Character.Panda) Release(GetEquipPuzzles(hero), "super equip = {0}");
        }
        SetDirty();
    }

    private void Release(IReadOnlyList<PuzzleItem> list, string message)
    {
        if (list.Count == 0) return;
        var last = list[^1];
        if (!_superPuzzles.Contains(last)) return;
        for (var i = 0; i < list.Count - 1; i++)
            if (list[i].Level == PuzzleLevel.Blocked) return;
        Log.Info("move super puzzle to other puzzles");
        Log.Info(string.Format(message, last.Id));
        _superPuzzles.Remove(last);
        _otherPuzzles.Add(last);
        PoolOf(last.PuzzleType)?.Add(last);
    }

    public override JsonObject Serialize()
    {
        var json = new JsonObject();
        for (var i = 0; i < GiftboxKinds.Length; i++) json[GiftboxKeys[i]] = _boxes[GiftboxKinds[i]];
        json["diamond"] = Helper.SerializeList(_diamondPuzzles);
        json["other"] = Helper.SerializeList(_otherPuzzles);
        json["super"] = Helper.SerializeList(_superPuzzles);
        json["unique"] = Helper.SerializeList(_uniquePuzzles);
        return json;
    }

    private static readonly SaveShape Record = new SaveShape()
        .Text("id").Text("type", optional: true).Text("currentLevel", optional: true)
        .Array("unopened", optional: true).Array("opened", optional: true);

    private static readonly SaveShape FileShape = new SaveShape()
        .Array("diamond", Record).Array("other", Record).Array("super", Record).Array("unique", Record)
        .Int("giftbox", optional: true).Int("giftboxSuper", optional: true).Int("giftboxWeapon", optional: true)
        .Int("giftboxEquip", optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        // All four lists must be there before the built collection is replaced, so a cut-off file loses nothing.
        var diamond = json.RequireArray("diamond");
        var other = json.RequireArray("other");
        var super = json.RequireArray("super");
        var unique = json.RequireArray("unique");
        ClearAll();
        for (var i = 0; i < GiftboxKinds.Length; i++) _boxes[GiftboxKinds[i]] = json.GetInt(GiftboxKeys[i]);
        Load(diamond, _diamondPuzzles);
        Load(other, _otherPuzzles);
        Load(super, _superPuzzles);
        Load(unique, _uniquePuzzles);
        foreach (var hero in Heroes())
        {
            var data = _characters.GetCharacterData(hero);
            for (var i = 0; i < data.GetWeaponsCount() && i < data.PuzzleIds.Count; i++)
            {
                if (!(data.GetWeaponData(i)?.tags ?? WeaponTag.None).HasFlag(WeaponTag.Basic)) continue;
                if (GetPuzzle(data.PuzzleIds[i]) is { IsUnlocked: false } basic) basic.ForceUpgrade();
            }
        }
    }

    internal void LoadFrom(JsonObject json)
    {
        OnDeserialize(json);
        UpdateSuperPuzzlesState();
    }

    private void Load(JsonArray array, List<PuzzleItem> role)
    {
        foreach (var node in array)
        {
            if (node is not JsonObject record) continue;
            var item = _itemFactory.Create(SimpleCount);
            item.Deserialize(record);
            var hero = _characters.GetPuzzleCharacter(item.Id);
            Register(item, role, hero);
        }
    }
}
