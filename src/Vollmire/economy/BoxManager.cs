using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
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

/// <summary>The wave being played, whose health sets the gold of an opened box (the wave director implements it).</summary>
public interface ICurrentWaveHealth
{
    /// <summary>The total health of the current wave.</summary>
    InfInt CurrentWaveHp { get; }
}

/// <summary>What one opened box gave: the gold before the income multipliers, the gasoline and the puzzle parts drawn.</summary>
public sealed class Rewards
{
    public InfInt Gold { get; set; } = InfInt.Zero;

    public List<int> Gasoline { get; } = new();

    public List<PuzzlePart> PuzzleParts { get; } = new();

    /// <summary>The reward tiles: the gold, each gasoline amount and each part.</summary>
    public int GetCount() => Gasoline.Count + PuzzleParts.Count + 1;

    /// <summary>Slot 0 the gold; slot 1 takes the first gasoline amount; slots 2 to 4 take the next part; none otherwise.</summary>
    public object? GetReward(int slot)
    {
        switch (slot)
        {
            case 0:
                return Gold;
            case 1 when Gasoline.Count > 0:
                var gasoline = Gasoline[0];
                Gasoline.RemoveAt(0);
                return gasoline;
            case >= 2 and <= 4 when PuzzleParts.Count > 0:
                var part = PuzzleParts[0];
                PuzzleParts.RemoveAt(0);
                return part;
            default:
                return null;
        }
    }
}

/// <summary>
/// The player's loot boxes: the count of each rarity, the box being opened and the box ready to open
/// ("boxManger.json"). Only one box opens at a time, on the box timer; the first box of a new game is
/// ready at once. An opened box pays gold by the current wave's health, gasoline by its minutes and
/// puzzle parts by its rarity.
/// </summary>
public sealed class BoxManager : SavableCollection, IInitializable, IDisposable
{
    public const string FileName = "boxManger.json";

    private static readonly RarityType[] Rarities = { RarityType.Common, RarityType.UnCommon, RarityType.Rare };

    private readonly Dictionary<RarityType, int> _boxes = new() { [RarityType.Common] = 0, [RarityType.UnCommon] = 0, [RarityType.Rare] = 0 };
    private readonly TimersManager _timersManager;
    private readonly GameConfig _gameConfig;
    private readonly ProfileManager _profileManager;
    private readonly ICurrentWaveHealth _wave;
    private readonly PuzzleManager _puzzleManager;
    private readonly IRandom _random;
    private readonly TimerEndedSignal _timerEndedSignal;
    private readonly AddBoxSignal _addBoxSignal;
    private readonly BoxesChangedSignal _boxesChangedSignal;
    private readonly OpenBoxSignal _openBoxSignal;
    private readonly StartOpenBoxSignal _startOpenBoxSignal;
    private readonly BoxCountChangedSingal _giftBoxesChangedSignal;
    private bool _openingGiftBoxes;
    private RarityType _openingBox = RarityType.None;
    private RarityType _readyBox = RarityType.None;
    private bool _isTutorialBox;

    public BoxManager(TimersManager timersManager, GameConfig gameConfig, ProfileManager profileManager, ICurrentWaveHealth wave,
        PuzzleManager puzzleManager, RandomStreams random, TimerEndedSignal timerEndedSignal, AddBoxSignal addBoxSignal,
        BoxesChangedSignal boxesChangedSignal, OpenBoxSignal openBoxSignal, StartOpenBoxSignal startOpenBoxSignal,
        BoxCountChangedSingal giftBoxesChangedSignal) : base(FileName)
    {
        _timersManager = timersManager;
        _gameConfig = gameConfig;
        _profileManager = profileManager;
        _wave = wave;
        _puzzleManager = puzzleManager;
        _random = random.Rewards;
        _timerEndedSignal = timerEndedSignal;
        _addBoxSignal = addBoxSignal;
        _boxesChangedSignal = boxesChangedSignal;
        _openBoxSignal = openBoxSignal;
        _startOpenBoxSignal = startOpenBoxSignal;
        _giftBoxesChangedSignal = giftBoxesChangedSignal;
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
        _timerEndedSignal.Listen(OnTimerEnded);
        _addBoxSignal.Listen(AddBox);
        _giftBoxesChangedSignal.Listen(OpenGiftBoxes);
    }

    public void Dispose()
    {
        _timerEndedSignal.Unlisten(OnTimerEnded);
        _addBoxSignal.Unlisten(AddBox);
        _giftBoxesChangedSignal.Unlisten(OpenGiftBoxes);
    }

    /// <summary>
    /// The puzzle collection's gift boxes (the night's, the market's) have no window of their own: they open as
    /// soon as they are counted, each giving a part, or gasoline for a duplicate. Kinds no draw can fill stay counted.
    /// </summary>
    public void OpenGiftBoxes()
    {
        if (_openingGiftBoxes) return;
        _openingGiftBoxes = true;
        try
        {
            while (_puzzleManager.OpenBox() is { } part)
                if (part.IsDuplicate) PayDuplicate();
        }
        finally
        {
            _openingGiftBoxes = false;
        }
    }

    private void PayDuplicate() => _profileManager.AddResource(ResourceType.Gasoline, _gameConfig.puzzles.gasForDuplicatePuzzle);

    public void AddBox(RarityType rarityType, int count)
    {
        if (!_boxes.ContainsKey(rarityType)) return;
        _boxes[rarityType] += count;
        _boxesChangedSignal.Fire(true);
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

    /// <summary>Starts opening a box of that rarity: one fewer counted, the box timer runs for the rarity's minutes.</summary>
    public void StartOpenBox(RarityType rarity)
    {
        if (GetBoxCount(rarity) <= 0 || IsActive)
        {
            Log.Error("Can not open box");
            return;
        }
        _boxes[rarity]--;
        _openingBox = rarity;
        _timersManager.StartBoxTimer(TimerType.BoxToOpen, rarity, _isTutorialBox);
        _isTutorialBox = false;
        _startOpenBoxSignal.Fire(rarity);
        SetDirty();
    }

    /// <summary>Whether a box is ready to open; asking ends a box timer that has run out.</summary>
    public bool IsReady
    {
        get
        {
            // A box whose timer is gone (its file was lost) is ready too, rather than opening for ever.
            if (_openingBox != RarityType.None && !_timersManager.IsTimerActive(TimerType.BoxToOpen) && _openingBox != RarityType.None)
                OnTimerEnded(TimerType.BoxToOpen);
            return _readyBox != RarityType.None;
        }
    }

    /// <summary>The time the opening box still needs; zero when none is opening.</summary>
    public TimeSpan TimeToOpen => _openingBox == RarityType.None ? TimeSpan.Zero : _timersManager.GetTimeToEnd(TimerType.BoxToOpen);

    /// <summary>The gasoline that opens the opening box now: its minutes left times the minute's cost, rounded down.</summary>
    public int GasolineSkipPrice => (int)(TimeToOpen.TotalMinutes * _gameConfig.boxSettings.minuteCost);

    /// <summary>Opens the opening box at once for <see cref="GasolineSkipPrice"/> gasoline; none when there is no box or not enough gasoline.</summary>
    public Rewards? SkipWithGasoline()
    {
        if (_openingBox == RarityType.None || _readyBox != RarityType.None) return null;
        var price = GasolineSkipPrice;
        if (!_profileManager.CanSpendResource(ResourceType.Gasoline, price)) return null;
        if (price > 0) _profileManager.SpendResource(ResourceType.Gasoline, price);
        _timersManager.StopTimer(TimerType.BoxToOpen);
        return OpenBox(true);
    }

    /// <summary>
    /// The reward of a finished box-skip ad: the box timer comes the configured minutes nearer to its end, and
    /// the box is ready if that reaches it.
    /// </summary>
    public void SkipByAd()
    {
        if (_openingBox == RarityType.None) return;
        _timersManager.OnAdFinished(AdType.SkipMin, true);
        _ = IsReady;
    }

    public void OnTimerEnded(TimerType type)
    {
        if (type != TimerType.BoxToOpen) return;
        if (_openingBox == RarityType.None)
        {
            Log.Error("No opening box");
            return;
        }
        _readyBox = _openingBox;
        _openingBox = RarityType.None;
        SetDirty();
    }

    /// <summary>
    /// Opens the ready box (with <paramref name="isForce"/>, also the opening one) and pays it: gold by the current
    /// wave's health, through the income multipliers; gasoline by its minutes; puzzle parts by its rarity.
    /// </summary>
    public Rewards? OpenBox(bool isForce)
    {
        if (isForce && _openingBox != RarityType.None && _readyBox == RarityType.None)
        {
            _readyBox = _openingBox;
            _openingBox = RarityType.None;
        }
        if (_readyBox == RarityType.None)
        {
            Log.Error("No box to open");
            return null;
        }
        var rarity = _readyBox;
        var settings = _gameConfig.boxSettings;
        var minutes = settings.GetDuration(rarity);
        var rewards = new Rewards();

        var gold = new InfInt(_wave.CurrentWaveHp);
        gold.Multiply(rarity switch
        {
            RarityType.Rare => settings.RareMultiplier,
            RarityType.UnCommon => settings.UnCommonMultiplier,
            _ => settings.CommonMultiplier,
        });
        rewards.Gold = gold;
        _profileManager.AddResource(ResourceType.Gold, new InfInt(gold));

        var gasolineFactor = rarity switch
        {
            RarityType.Rare => settings.rareGasolineMultiplier,
            RarityType.UnCommon => settings.unCommonGasolineMultiplier,
            _ => settings.commonGasolineMultiplier,
        };
        var gasoline = (int)MathF.Ceiling(settings.minuteCost * minutes * gasolineFactor);
        _profileManager.AddResource(ResourceType.Gasoline, gasoline);
        rewards.Gasoline.Add(gasoline);

        switch (rarity)
        {
            case RarityType.Rare:
                Draw(rewards, UpgradeType.GiftboxSuper);
                if (_random.Range(0, 100) <= 9) Draw(rewards, UpgradeType.Giftbox);
                if (_random.Range(0, 100) <= 4) Draw(rewards, UpgradeType.Giftbox);
                break;
            case RarityType.UnCommon:
                Draw(rewards, UpgradeType.Giftbox);
                if (_random.Range(0, 100) <= 4) Draw(rewards, UpgradeType.Giftbox);
                break;
            default:
                if (_random.Range(0, 100) <= 4) Draw(rewards, UpgradeType.Giftbox);
                break;
        }

        _openBoxSignal.Fire(rarity);
        _readyBox = RarityType.None;
        _boxesChangedSignal.Fire(false);
        SetDirty();
        return rewards;
    }

    /// <summary>A drawn part; a duplicate's gasoline is paid here, with the box, so closing a window cannot lose it.</summary>
    private void Draw(Rewards rewards, UpgradeType kind)
    {
        if (_puzzleManager.AddPuzzle(kind) is not { } part) return;
        rewards.PuzzleParts.Add(part);
        if (part.IsDuplicate) PayDuplicate();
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
