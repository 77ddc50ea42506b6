using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;
using Vollmire.Services;

namespace Vollmire.Economy.Puzzles;

/// <summary>Whether a puzzle unlocks a weapon or a piece of equipment. Saved by name.</summary>
public enum PuzzleType
{
    Unknown = -1,
    Weapon = 0,
    Equip = 1,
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
        LoadState(json);
    }

    /// <summary>Reads the level and the parts of a saved puzzle; its id and type stay those it was made with.</summary>
    internal void LoadState(JsonObject json)
    {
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

/// <summary>The wave director's list of the zombie types later waves may take as their main type.</summary>
public interface IZombieTypeUnlocks
{
    bool AlreadyHaveThisOtherMainZombieType(ZombieType type);

    void AddOtherMainZombieType(ZombieType type);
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
    /// <summary>The order in which counted gift boxes open.</summary>
    private static readonly UpgradeType[] OpeningOrder = { UpgradeType.GiftboxSuper, UpgradeType.GiftboxWeapon, UpgradeType.GiftboxEquip, UpgradeType.Giftbox };

    private readonly CharacterConfigAsset _characters;
    private readonly PuzzleItem.Factory _itemFactory;
    private readonly IContentUnlockSwitch? _cheatManager;
    private readonly GameConfig? _gameConfig;
    private readonly PuzzleUpgradedSignal? _puzzleUpgradedSignal;
    private readonly BoxCountChangedSingal? _boxCountChangedSignal;
    private readonly GetPuzzleSignal? _getPuzzleSignal;
    private readonly RewardedAdFinishedSignal? _rewardedAdFinishedSignal;
    private readonly AnalyticsManager? _analytics;
    private readonly MainThreadScheduler? _scheduler;
    private readonly PuzzleConfigAsset? _config;
    private readonly IRandom _random;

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
    private readonly Dictionary<PuzzleItem, List<PuzzleItem>> _startRoles = new();
    private readonly Dictionary<UpgradeType, int> _boxes = new();
    private readonly List<int> _candidates = new();
    private bool _newBlueprints;

    public PuzzleManager(CharacterConfigAsset characters, PuzzleItem.Factory itemFactory, IContentUnlockSwitch? cheatManager = null,
        GameConfig? gameConfig = null, PuzzleUpgradedSignal? puzzleUpgradedSignal = null,
        BoxCountChangedSingal? boxCountChangedSignal = null, GetPuzzleSignal? getPuzzleSignal = null,
        RewardedAdFinishedSignal? rewardedAdFinishedSignal = null, AnalyticsManager? analytics = null, MainThreadScheduler? scheduler = null, RandomStreams? random = null,
        PuzzleConfigAsset? config = null) : base(FileName)
    {
        _characters = characters;
        _itemFactory = itemFactory;
        _cheatManager = cheatManager;
        _gameConfig = gameConfig;
        _puzzleUpgradedSignal = puzzleUpgradedSignal;
        _boxCountChangedSignal = boxCountChangedSignal;
        _getPuzzleSignal = getPuzzleSignal;
        _rewardedAdFinishedSignal = rewardedAdFinishedSignal;
        _analytics = analytics;
        _scheduler = scheduler;
        _config = config;
        // Without the game's streams (a test world) the draws still repeat from run to run.
        _random = (random ?? new RandomStreams(0)).Rewards;
        EmptyBlockedEquip = _itemFactory.Create();
        EmptyBlockedEquip.Setup(Helper.EmptyPuzzleId, PuzzleType.Equip, PuzzleLevel.Blocked);
        foreach (var kind in GiftboxKinds) _boxes[kind] = 0;
    }

    /// <summary>The empty, locked equipment a newly hired hero carries; in no list and never saved.</summary>
    public PuzzleItem EmptyBlockedEquip { get; }

    public void Initialize()
    {
        _puzzleUpgradedSignal?.Listen(OnPuzzleUpgraded);
        _rewardedAdFinishedSignal?.Listen(OnRewardedAdFinishedSignal);
        Build();
        Deserialize();
        UpdateSuperPuzzlesState();
        SetDirty();
        // Gift boxes counted in the file are opened by whoever listens (the box manager).
        if (GetBoxCount() > 0) _boxCountChangedSignal?.Fire();
    }

    public void Dispose()
    {
        _puzzleUpgradedSignal?.Unlisten(OnPuzzleUpgraded);
        _rewardedAdFinishedSignal?.Unlisten(OnRewardedAdFinishedSignal);
    }

    private static IEnumerable<Character> Heroes()
    {
        for (var c = Character.Hand; c <= Character.Mole; c++) yield return c;
    }

    private void Build()
    {
        ClearAll();
        _startRoles.Clear();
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
                if (Register(item, role, hero)) _startRoles[item] = role;
            }
        }
        _boxes[UpgradeType.GiftboxSuper] = _gameConfig?.startSettings.boxesSuper ?? 0;
    }

    private void ClearAll()
    {
        _allPuzzlesDict.Clear();
        _allPuzzlesList.Clear();
        ClearRoles();
        _weaponPuzzles.Clear();
        _equipPuzzles.Clear();
    }

    private void ClearRoles()
    {
        _diamondPuzzles.Clear();
        _superPuzzles.Clear();
        _uniquePuzzles.Clear();
        _otherPuzzles.Clear();
        _weaponOtherPuzzles.Clear();
        _equipOtherPuzzles.Clear();
    }

    private bool Register(PuzzleItem item, List<PuzzleItem> role, Character hero)
    {
        if (!_allPuzzlesDict.TryAdd(item.Id, item))
        {
            Log.Error($"Puzzle id {item.Id} is listed twice; the second is ignored");
            return false;
        }
        _allPuzzlesList.Add(item);
        JoinRole(item, role);
        var perHero = item.PuzzleType == PuzzleType.Equip ? _equipPuzzles : _weaponPuzzles;
        if (!perHero.TryGetValue(hero, out var list)) perHero[hero] = list = new List<PuzzleItem>();
        list.Add(item);
        return true;
    }

    private void JoinRole(PuzzleItem item, List<PuzzleItem> role)
    {
        role.Add(item);
        if (ReferenceEquals(role, _otherPuzzles)) PoolOf(item.PuzzleType)?.Add(item);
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

    public Dictionary<PuzzleLevel, int> GetPartsCountToOpenForAllTypes() => _config?.GetPartsCountToOpenForAllTypes() ?? new();

    /// <summary>The gift boxes counted of one kind.</summary>
    public int GetBoxCount(UpgradeType boxType) => _boxes.GetValueOrDefault(boxType);

    public void AddBox(UpgradeType boxType, int amount)
    {
        if (!_boxes.ContainsKey(boxType) || amount <= 0) return;
        _boxes[boxType] += amount;
        _boxCountChangedSignal?.Fire();
        SetDirty();
    }

    public int GetBoxCount() => _boxes.Values.Sum();

    public bool CheckForNotify() => _newBlueprints;

    public void ResetNewBlueprints() => _newBlueprints = false;

    /// <summary>
    /// Opens one counted gift box: the super kind first, then weapon, equipment and plain ones. A new part joins
    /// its puzzle; a duplicate comes back marked (whoever opened it pays its gasoline). A kind whose draw finds
    /// nothing keeps its count; none when no gift box could be opened.
    /// </summary>
    public PuzzlePart? OpenBox()
    {
        foreach (var kind in OpeningOrder)
        {
            if (_boxes[kind] <= 0) continue;
            if (GetPuzzlePart(kind) is not { } part) continue;
            _boxes[kind]--;
            Log.Info("====================");
            var item = _allPuzzlesDict[part.Id];
            part.IsDuplicate = item.OpenedParts.Contains(part.Part);
            if (!part.IsDuplicate)
            {
                _newBlueprints = true;
                item.AddPart(part.Part);
            }
            UpdateSuperPuzzlesState();
            _boxCountChangedSignal?.Fire();
            SetDirty();
            SetUserProperties(part.IsDuplicate);
            return part;
        }
        return null;
    }

    /// <summary>
    /// Draws one part for a loot box or an ad and adds it; a part already opened comes back marked as a
    /// duplicate (whoever shows it pays its gasoline). None when there is no puzzle to draw from.
    /// </summary>
    public PuzzlePart? AddPuzzle(UpgradeType boxType)
    {
        if (GetPuzzlePart(boxType) is not { } part) return null;
        Log.Info($"{part.Id}  {part.Part}");
        var item = _allPuzzlesDict[part.Id];
        if (!item.OpenedParts.Contains(part.Part))
        {
            _newBlueprints = true;
            item.AddPart(part.Part);
            part.IsDuplicate = false;
        }
        else part.IsDuplicate = true;
        SetDirty();
        SetUserProperties(part.IsDuplicate);
        _getPuzzleSignal?.Fire();
        return part;
    }

    /// <summary>Grants <paramref name="count"/> unopened parts of one puzzle; a completed level goes on with the next one's parts.</summary>
    public void AddPuzzle(string id, int count)
    {
        if (GetPuzzle(id) is not { } item || ReferenceEquals(item, EmptyBlockedEquip))
        {
            Log.Warning($"No puzzle {id} to grant parts of");
            return;
        }
        if (item.Level == PuzzleLevel.Diamond) return;
        for (var i = 0; i < count && item.UnopenedParts.Count > 0 && item.Level != PuzzleLevel.Diamond; i++)
            item.AddPart(item.UnopenedParts[_random.Range(0, item.UnopenedParts.Count)]);
        SetDirty();
    }

    /// <summary>A wave started: its puzzle event, if any, grants parts of a puzzle still locked.</summary>
    public void OnWaveStarted(int waveNumber)
    {
        if (_config?.GetPuzzleEvent(waveNumber) is not { } e) return;
        if (GetPuzzle(e.id) is { Level: PuzzleLevel.Blocked }) AddPuzzle(e.id, e.count);
    }

    /// <summary>
    /// New zombie types follow the weapons in play: for each damage type the unlocked weapons of the hand and the
    /// hired heroes share at least <paramref name="zombies"/>' threshold of times, a zombie type of that kind joins
    /// the waves (when the zombie settings allow it and the waves do not have it yet).
    /// </summary>
    public void CheckForNewOtherMainZombieTypeUnlock(ZombieConfig config, IZombieTypeUnlocks zombies, Func<Character, bool> isHired)
    {
        var counts = new Dictionary<DamageType, int>();
        foreach (var hero in Heroes())
        {
            if (hero != Character.Hand && !isHired(hero)) continue;
            var data = _characters.GetCharacterData(hero);
            foreach (var puzzle in GetWeaponPuzzles(hero))
                if (puzzle.Level > PuzzleLevel.Blocked && data.GetWeaponData(puzzle.Id) is { } weapon)
                    counts[weapon.damageType] = counts.GetValueOrDefault(weapon.damageType) + 1;
        }
        foreach (var (damageType, count) in counts)
        {
            var type = (ZombieType)(int)damageType;
            if (!config.possibleMainZombieTypes.Contains(type) || count < config.similarTypesAmountToUnlockNewZombieType) continue;
            if (zombies.AlreadyHaveThisOtherMainZombieType(type)) continue;
            Log.Info($"The weapons in play bring {type} zombies");
            zombies.AddOtherMainZombieType(type);
        }
    }

    /// <summary>
    /// Chooses a puzzle and a part: Panda's second and third weapons first while they wait, else the weapons
    /// in play (the Diamond ones once none is left), a super draw from the unopened parts only. Returns none,
    /// with a warning, when the pool holds no puzzle of the kind asked for.
    /// </summary>
    private PuzzlePart? GetPuzzlePart(UpgradeType boxType)
    {
        var panda = GetWeaponPuzzles(Character.Panda);
        PuzzleItem? chosen = null;
        if (panda.Count > 1 && panda[1].Level == PuzzleLevel.Blocked && panda[1].UnopenedParts.Count > 0) chosen = panda[1];
        else if (panda.Count > 2 && panda[2].UnopenedParts.Count >= 3) chosen = panda[2];
        if (chosen is not null) return new PuzzlePart(chosen.Id, chosen.UnopenedParts[_random.Range(0, chosen.UnopenedParts.Count)]);

        var pool = _weaponOtherPuzzles.Count > 0 ? _weaponOtherPuzzles : _diamondPuzzles;
        var wanted = boxType switch
        {
            UpgradeType.GiftboxWeapon => PuzzleType.Weapon,
            UpgradeType.GiftboxEquip => PuzzleType.Equip,
            _ => PuzzleType.Unknown,
        };
        _candidates.Clear();
        for (var i = 0; i < pool.Count; i++)
            if (wanted == PuzzleType.Unknown || pool[i].PuzzleType == wanted) _candidates.Add(i);
        if (_candidates.Count == 0)
        {
            Log.Warning($"{boxType}: no puzzle to draw a part from; nothing is given");
            return null;
        }
        var item = pool[_candidates[_random.Range(0, _candidates.Count)]];
        int part;
        if (boxType == UpgradeType.GiftboxSuper && item.UnopenedParts.Count > 0)
            part = item.UnopenedParts[_random.Range(0, item.UnopenedParts.Count)];
        else if (boxType != UpgradeType.GiftboxSuper && item.OpenedParts.Count + item.UnopenedParts.Count > 0)
        {
            var k = _random.Range(0, item.OpenedParts.Count + item.UnopenedParts.Count);
            part = k < item.OpenedParts.Count ? item.OpenedParts[k] : item.UnopenedParts[k - item.OpenedParts.Count];
        }
        else if (item.CurrentLevelData.partsCountToOpen > 0)
            part = _random.Range(0, item.CurrentLevelData.partsCountToOpen);
        else
        {
            Log.Warning($"{boxType}: the puzzle {item.Id} has no part to give; nothing is given");
            return null;
        }
        return new PuzzlePart(item.Id, part);
    }

    private void SetUserProperties(bool isDuplicate)
    {
        if (_analytics is null) return;
        _analytics.SetUserProperty(UserPropertyType.PuzzlesTotal, true, 1);
        if (isDuplicate) _analytics.SetUserProperty(UserPropertyType.RepeatedPuzzles, true, 1);
        _analytics.SetUserProperty(UserPropertyType.OpenedPuzzles, false, _allPuzzlesList.Sum(p => p.OpenedParts.Count));
        _analytics.SetUserProperty(UserPropertyType.SimpleCollections, false, GetOpenPuzzleCountByType(PuzzleLevel.Simple));
        _analytics.SetUserProperty(UserPropertyType.BronzeCollections, false, GetOpenPuzzleCountByType(PuzzleLevel.Bronze));
        _analytics.SetUserProperty(UserPropertyType.SilverCollections, false, GetOpenPuzzleCountByType(PuzzleLevel.Silver));
        _analytics.SetUserProperty(UserPropertyType.GoldCollections, false, GetOpenPuzzleCountByType(PuzzleLevel.Gold));
        _analytics.SetUserProperty(UserPropertyType.DiamondCollections, false, GetOpenPuzzleCountByType(PuzzleLevel.Diamond));
    }

    private void OnRewardedAdFinishedSignal(AdType adType, bool finished)
    {
        if (adType != AdType.Puzzle || !finished) return;
        // The part is given a frame later, outside the ad service's report.
        if (_scheduler is not null) _scheduler.NextFrame(GrantAdPart);
        else GrantAdPart();
    }

    /// <summary>The reward of a finished puzzle ad: one part of a plain gift box.</summary>
    public void GrantAdPart() => AddPuzzle(UpgradeType.Giftbox);

    public void UnlockUniquPuzzle(string id)
    {
        var item = _uniquePuzzles.Find(p => p.Id == id);
        if (item is null)
        {
            Log.Error($"THERE IS NO UNIQUE PUZZLE WITH ID {id}");
            return;
        }
        _uniquePuzzles.Remove(item);
        JoinRole(item, _otherPuzzles);
        SetDirty();
    }

    private void OnPuzzleUpgraded()
    {
        for (var i = _diamondPuzzles.Count - 1; i >= 0; i--)
        {
            var p = _diamondPuzzles[i];
            if (p.Level == PuzzleLevel.Diamond) continue;
            _diamondPuzzles.RemoveAt(i);
            JoinRole(p, _otherPuzzles);
        }
        for (var i = _otherPuzzles.Count - 1; i >= 0; i--)
        {
            var p = _otherPuzzles[i];
            if (p.Level != PuzzleLevel.Diamond) continue;
            PoolOf(p.PuzzleType)?.Remove(p);
            _otherPuzzles.RemoveAt(i);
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
        JoinRole(last, _otherPuzzles);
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
        for (var i = 0; i < GiftboxKinds.Length; i++) _boxes[GiftboxKinds[i]] = Math.Max(0, json.GetInt(GiftboxKeys[i]));
        // The saved state goes onto the puzzles the heroes have, so every hero's lists keep the heroes' own
        // order (the draws read positions in them). A saved puzzle no hero has any more is dropped; a hero's
        // puzzle the file does not hold yet starts as in a new game.
        ClearRoles();
        var loaded = new HashSet<PuzzleItem>();
        try
        {
            Load(diamond, _diamondPuzzles, loaded);
            Load(other, _otherPuzzles, loaded);
            Load(super, _superPuzzles, loaded);
            Load(unique, _uniquePuzzles, loaded);
        }
        finally
        {
            // Also after a broken record: no puzzle is left out of the lists (and so out of the next save).
            foreach (var item in _allPuzzlesList)
                if (!loaded.Contains(item)) JoinRole(item, _startRoles.GetValueOrDefault(item) ?? _otherPuzzles);
        }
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

    private void Load(JsonArray array, List<PuzzleItem> role, HashSet<PuzzleItem> loaded)
    {
        foreach (var node in array)
        {
            if (node is not JsonObject record) continue;
            var id = record.GetString("id") ?? "";
            if (!_allPuzzlesDict.TryGetValue(id, out var item))
            {
                Log.Warning($"puzzles.json: no hero has the puzzle '{id}' any more; it is dropped");
                continue;
            }
            if (loaded.Contains(item)) continue;
            item.LoadState(record);
            loaded.Add(item);
            JoinRole(item, role);
        }
    }
}
