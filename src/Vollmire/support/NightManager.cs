using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Signals;
using Vollmire.Goals.Tutorial;

namespace Vollmire.Support;

/// <summary>The night started (true) or its splash started hiding (false).</summary>
public sealed class NightActiveChangedSignal : Signal<bool, NightActiveChangedSignal>;

/// <summary>A night started with the box rarity it reached.</summary>
public sealed class NightBoxSignal : Signal<RarityType, NightBoxSignal>;

/// <summary>The steps of a night a quit can interrupt, in order; each is written before the work after it.</summary>
public enum NightStage
{
    None = 0,
    /// <summary>Paid for; the box and medals are not yet written.</summary>
    Started = 1,
    /// <summary>The rewards are written; the day's run is not reset yet.</summary>
    Rewarded = 2,
    /// <summary>The reset has begun (the night is counted); repeating it is harmless.</summary>
    Resetting = 3,
    /// <summary>The day's run is reset; the gift boxes and the first wave are not given yet.</summary>
    ResetDone = 4,
}

/// <summary>
/// The night state: whether a night runs, whether the first night has passed, the day's gold and the
/// count of nights ("nightManager.json").
/// </summary>
public class NightManager : SavableCollection, IInitializable, IFirstNightState, INightGold
{
    public const string FileName = "nightManager.json";

    private readonly NightActiveChangedSignal? _nightActiveChangedSignal;
    private readonly TutorialManager? _tutorialManager;
    private bool _isNightActive;
    private InfInt _goldNow = InfInt.Zero;
    private int _nightCount;
    private int _medals;
    private bool _isBought;
    private NightStage _stage;
    private RarityType _rarity = RarityType.Common;

    public NightManager(NightActiveChangedSignal? nightActiveChangedSignal = null, TutorialManager? tutorialManager = null) : base(FileName)
    {
        _nightActiveChangedSignal = nightActiveChangedSignal;
        _tutorialManager = tutorialManager;
    }

    public bool FirstNightPassed { get; set; }

    /// <summary>Setting it fires <see cref="NightActiveChangedSignal"/> with the value, every time.</summary>
    public bool IsNightActive
    {
        get => _isNightActive;
        set
        {
            _isNightActive = value;
            _nightActiveChangedSignal?.Fire(value);
        }
    }

    public InfInt GoldNow => _goldNow;

    public int NightCount => _nightCount;

    /// <summary>The rarity number paid at the last night start.</summary>
    public int MedalsForNight => _medals;

    public bool IsBought => _isBought;

    /// <summary>The last night was paid for, with gasoline or by its ad (a free start after the lock is not): no night interstitial follows it.</summary>
    public bool isBought => _isBought;

    /// <summary>How far the running night has got; <see cref="NightStage.None"/> between nights.</summary>
    public NightStage Stage => _stage;

    /// <summary>The box rarity of the running night.</summary>
    public RarityType NightRarity => _rarity;

    public void Initialize()
    {
        Deserialize();
        // a night flag without a night in progress (an older file) would keep the day dark forever
        if (_stage == NightStage.None) _isNightActive = false;
        else
        {
            _isNightActive = true;
            _medals = (int)_rarity;
        }
    }

    /// <summary>Records the night's progress and writes the file at once, so a quit resumes from here.</summary>
    public void SetStage(NightStage stage, RarityType rarity, bool isBought)
    {
        _stage = stage;
        _rarity = rarity;
        _isBought = isBought;
        _medals = (int)rarity;
        SetDirty(force: true);
    }

    public void SetStage(NightStage stage) => SetStage(stage, _rarity, _isBought);

    /// <summary>Adds a gold gain to the day's gold.</summary>
    public virtual void UpdateGoldNow(InfInt gold)
    {
        _goldNow.Add(gold);
        SetDirty();
    }

    public void SetMedals(int medals) => _medals = medals;

    public void SetBought(bool bought) => _isBought = bought;

    /// <summary>The night mode's own part of the night reset.</summary>
    public virtual void ResetOnNight()
    {
        // a reset repeated after a quit counts the night once
        if (_stage >= NightStage.Resetting) return;
        if (!FirstNightPassed)
        {
            FirstNightPassed = true;
            _tutorialManager?.SetUIUnlockState(UIUnlockState.Full);
        }
        _goldNow = InfInt.Zero;
        _nightCount++;
        if (_stage != NightStage.None) SetStage(NightStage.Resetting);
        else SetDirty();
    }

    public override JsonObject Serialize() => new()
    {
        ["isNightActive"] = _isNightActive,
        ["firstNightPassed"] = FirstNightPassed,
        ["goldNow"] = _goldNow.Serialize(),
        ["nightCount"] = _nightCount,
        ["stage"] = (int)_stage,
        ["rarity"] = (int)_rarity,
        ["isBought"] = _isBought,
    };

    private static readonly SaveShape FileShape = new SaveShape()
        .Bool("isNightActive").Bool("firstNightPassed").Big("goldNow", optional: true).Int("nightCount", optional: true)
        .Int("stage", 0, (int)NightStage.ResetDone, optional: true).Int("rarity", (int)RarityType.Common, (int)RarityType.Rare, optional: true)
        .Bool("isBought", optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        _isNightActive = json.GetBool("isNightActive");
        FirstNightPassed = json.GetBool("firstNightPassed");
        _goldNow = json.GetObject("goldNow") is { } gold ? new InfInt(gold) : InfInt.Zero;
        _nightCount = json.GetInt("nightCount");
        _stage = (NightStage)json.GetInt("stage");
        // a null or missing rarity (a hand-edited file) is the first one, never "none", which the file does not hold
        _rarity = (RarityType)json.GetInt("rarity", (int)RarityType.Common);
        _isBought = json.GetBool("isBought");
    }
}
