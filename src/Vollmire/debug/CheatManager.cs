using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Services;

namespace Vollmire.Debug;

/// <summary>
/// The testers' two persisted switches: whether rewarded ads are shown at all, and whether every
/// weapon and equipment puzzle exists from the start. Every change is written at once, so a reset of
/// progress keeps them.
/// </summary>
public sealed class CheatManager : SavableCollection, IInitializable, IAdsSwitch, IContentUnlockSwitch
{
    public const string FileName = "cheatSettings";

    /// <summary>
    /// Whether this is a testers' build (the development configuration): there a settings file without the
    /// ads switch reads as ads off, and with ads off a rewarded ad is granted at once.
    /// </summary>
#if DEBUG
    public static readonly bool IsDebugBuild = true;
#else
    public static readonly bool IsDebugBuild = false;
#endif

    private readonly bool _debugBuild;
    private bool _adsEnabled;
    private bool _allContentUnlocked;

    [Inject]
    public CheatManager() : this(IsDebugBuild) { }

    /// <summary>The settings as a testers' or a player's build keeps them.</summary>
    internal CheatManager(bool debugBuild) : base(FileName)
    {
        _debugBuild = debugBuild;
        // Ads start on in every build: the desktop shows its own stand-in ads.
        _adsEnabled = true;
    }

    public bool AdsEnabled
    {
        get => _adsEnabled;
        set
        {
            _adsEnabled = value;
            SetDirty(true);
        }
    }

    public bool AllContentUnlocked
    {
        get => _allContentUnlocked;
        set
        {
            _allContentUnlocked = value;
            SetDirty(true);
        }
    }

    public void Initialize() => Deserialize();

    public override JsonObject Serialize() => new()
    {
        ["adsEnabled"] = _adsEnabled,
        ["allContent"] = _allContentUnlocked,
    };

    // A file without the ads switch (an old or hand-edited one) is still read; see OnDeserialize.
    private static readonly SaveShape FileShape = new SaveShape().Bool("allContent").Bool("adsEnabled", optional: true);

    protected override SaveShape Shape => FileShape;

    /// <summary>
    /// A missing key reads as off, except the ads switch of a player's build: there a file without it
    /// (an old or hand-edited one) keeps ads on, so it cannot turn rewarded ads into free grants.
    /// The file is written back at once, with both keys.
    /// </summary>
    protected override void OnDeserialize(JsonObject json)
    {
        _adsEnabled = json.GetBool("adsEnabled", fallback: !_debugBuild);
        _allContentUnlocked = json.GetBool("allContent");
        SetDirty(true);
    }

    internal void LoadFrom(JsonObject json) => OnDeserialize(json);
}
