using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Shell;

namespace Vollmire.Core;

/// <summary>
/// Writes every dirty saver, in a fixed order, when the game goes to the background, when it quits and
/// whenever a window opens or closes. Savers that write at once on every change are not in the list.
/// </summary>
public sealed class SaveManager : Component
{
    /// <summary>The savers the passes write, in order.</summary>
    public static readonly IReadOnlyList<string> SAVER_ORDER =
    [
        "ProfileManager",
        "UpgradeManager",
        "ZombieManager",
        "TimersManager",
        "PuzzleManager",
        "TutorialManager",
        "AnalyticsManager",
        "NightManager",
        "BoxManager",
        "RateUsManager",
        "SpecialOfferManager",
        "IncomeMultiplierManager",
        "AdsManager",
        "CharacterCollection",
        "BarricadesController",
        "SoundController",
        "BoosterManagerBehaviour",
        "TasksManager",
        "AirstrikeButton",
    ];

    [Inject]
    private DiContainer _container = null!;

    [Inject]
    private WindowOpenedSignal _windowOpenedSignal = null!;

    [Inject]
    private WindowClosedSignal _windowClosedSignal = null!;

    private readonly List<ISavableCollection> _savables = [];

    public IReadOnlyList<ISavableCollection> Savables => _savables;

    protected override void Awake()
    {
        var removed = GameSaveFiles.RemoveUnfinishedWrites(Helper.SavesDirectoryPath);
        if (removed > 0)
            Log.Info($"SaveManager: removed {removed} unfinished write(s) left by an interrupted save");
        SetSavables(_container.ResolveAll<ISavableCollection>());
    }

    protected override void OnEnable()
    {
        _windowOpenedSignal.Listen(OnWindowStateChanged);
        _windowClosedSignal.Listen(OnWindowStateChanged);
    }

    protected override void OnDisable()
    {
        _windowOpenedSignal.Unlisten(OnWindowStateChanged);
        _windowClosedSignal.Unlisten(OnWindowStateChanged);
    }

    /// <summary>
    /// Takes the savers of the list from <paramref name="candidates"/> and puts them in list order;
    /// anything else is left to write itself.
    /// </summary>
    public void SetSavables(IEnumerable<ISavableCollection> candidates)
    {
        _savables.Clear();
        var byName = new Dictionary<string, ISavableCollection>();
        foreach (var saver in candidates)
        {
            if (ListedName(saver.GetType()) is not { } name)
                continue;
            if (!byName.TryAdd(name, saver) && !ReferenceEquals(byName[name], saver))
                Log.Warning($"SaveManager: two savers for {name}; the first one is written");
        }

        foreach (var name in SAVER_ORDER)
        {
            if (byName.TryGetValue(name, out var saver))
                _savables.Add(saver);
        }
    }

    /// <summary>The listed name of the type or of the nearest base type that is listed.</summary>
    private static string? ListedName(Type? type)
    {
        for (; type is not null; type = type.BaseType)
        {
            if (SAVER_ORDER.Contains(type.Name))
                return type.Name;
        }

        return null;
    }

    /// <summary>Writes every dirty saver in list order.</summary>
    public void Save()
    {
        foreach (var saver in _savables)
            saver.TryDump();
    }

    /// <summary>A window opened or closed.</summary>
    public void OnWindowStateChanged(WindowBase window) => Save();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Save();
    }

    protected override void OnApplicationQuit() => Save();
}
