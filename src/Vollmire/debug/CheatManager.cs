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
    /// Ads are on only where an ads mediation service exists. The desktop build has none, so ads run
    /// on the switched-off path: a rewarded ad is granted at once.
    /// </summary>
    public static bool PlatformHasAds => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    private bool _adsEnabled = PlatformHasAds;
    private bool _allContentUnlocked;

    public CheatManager() : base(FileName) { }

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

    private static readonly SaveShape FileShape = new SaveShape().Bool("allContent").Bool("adsEnabled", optional: true);

    protected override SaveShape Shape => FileShape;

    /// <summary>A missing key keeps the platform default: a hand-edited file cannot switch ads off unseen.</summary>
    protected override void OnDeserialize(JsonObject json)
    {
        _adsEnabled = json.GetBool("adsEnabled", PlatformHasAds);
        _allContentUnlocked = json.GetBool("allContent");
        SetDirty(true);
    }

    internal void LoadFrom(JsonObject json) => OnDeserialize(json);
}
