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

    /// <summary>The last night was started for gasoline rather than through an ad.</summary>
    public bool isBought => _isBought;

    public void Initialize() => Deserialize();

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
        if (!FirstNightPassed)
        {
            FirstNightPassed = true;
            _tutorialManager?.SetUIUnlockState(UIUnlockState.Full);
        }
        _goldNow = InfInt.Zero;
        _nightCount++;
        SetDirty();
    }

    public override JsonObject Serialize() => new()
    {
        ["isNightActive"] = _isNightActive,
        ["firstNightPassed"] = FirstNightPassed,
        ["goldNow"] = _goldNow.Serialize(),
        ["nightCount"] = _nightCount,
    };

    private static readonly SaveShape FileShape = new SaveShape()
        .Bool("isNightActive").Bool("firstNightPassed").Big("goldNow", optional: true).Int("nightCount", optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        _isNightActive = json.GetBool("isNightActive");
        FirstNightPassed = json.GetBool("firstNightPassed");
        _goldNow = json.GetObject("goldNow") is { } gold ? new InfInt(gold) : InfInt.Zero;
        _nightCount = json.GetInt("nightCount");
    }
}
