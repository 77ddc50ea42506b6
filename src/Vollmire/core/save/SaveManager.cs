using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;

namespace Vollmire.Core;

/// <summary>
/// Writes every dirty saver, in a fixed order, when the game goes to the background, when it quits and
/// whenever a window opens or closes. Savers that write at once on every change are not in the list.
/// </summary>
public sealed class SaveManager : Component
{
    private readonly IReadOnlyList<Type> _order;

    /// <param name="saverOrder">The saver types the passes write, in order (the composition root's list).</param>
    public SaveManager(IReadOnlyList<Type> saverOrder)
    {
        ArgumentNullException.ThrowIfNull(saverOrder);
        foreach (var type in saverOrder)
        {
            if (!typeof(ISavableCollection).IsAssignableFrom(type))
                throw new ArgumentException($"{type.Name} in the saver order is not a saver", nameof(saverOrder));
        }

        if (saverOrder.Distinct().Count() != saverOrder.Count)
            throw new ArgumentException("A saver is listed twice in the saver order", nameof(saverOrder));
        _order = saverOrder;
        _save = Save;
    }

    /// <summary>The saver types the passes write, in order.</summary>
    public IReadOnlyList<Type> SaverOrder => _order;

    [Inject]
    private DiContainer _container = null!;

    [Inject]
    private ISaveTriggers _triggers = null!;

    private readonly List<ISavableCollection> _savables = [];
    private readonly Action _save;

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
        _triggers.Listen(_save);
    }

    protected override void OnDisable()
    {
        _triggers.Unlisten(_save);
    }

    /// <summary>
    /// Takes the savers of the list from <paramref name="candidates"/> and puts them in list order;
    /// anything else is left to write itself.
    /// </summary>
    public void SetSavables(IEnumerable<ISavableCollection> candidates)
    {
        _savables.Clear();
        var byType = new Dictionary<Type, ISavableCollection>();
        foreach (var saver in candidates)
        {
            if (ListedType(saver.GetType()) is not { } listed)
                continue;
            if (!byType.TryAdd(listed, saver) && !ReferenceEquals(byType[listed], saver))
                Log.Warning($"SaveManager: two savers for {listed.Name}; the first one is written");
        }

        foreach (var type in _order)
        {
            if (byType.TryGetValue(type, out var saver))
                _savables.Add(saver);
        }
    }

    /// <summary>The type itself or the nearest base type that is listed.</summary>
    private Type? ListedType(Type? type)
    {
        for (; type is not null; type = type.BaseType)
        {
            if (_order.Contains(type))
                return type;
        }

        return null;
    }

    /// <summary>Writes every dirty saver in list order.</summary>
    public void Save()
    {
        foreach (var saver in _savables)
            saver.TryDump();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Save();
    }

    protected override void OnApplicationQuit() => Save();
}
