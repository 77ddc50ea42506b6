using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;

namespace Vollmire.Shell;

/// <summary>A window was shown; fired at once, also before a pausing window becomes visible.</summary>
public sealed class WindowOpenedSignal : Signal<WindowBase, WindowOpenedSignal>;

/// <summary>A window was hidden; fired half a second after its hide began.</summary>
public sealed class WindowClosedSignal : Signal<WindowBase, WindowClosedSignal>;

/// <summary>
/// The parent of every window. Registers its windows when it wakes (one per class), shows and hides them by
/// class, keeps the list of open windows and reports openings and closings through two signals.
/// </summary>
public sealed class WindowsManager : UIElement
{
    public const float ClosedSignalDelay = 0.5f;

    private Dictionary<Type, WindowBase> _allWindows = new();
    private List<WindowBase> _openedWindows = new();
    private WindowBase? _tutorialWindow;
    private readonly List<IDisposable> _pendingClosed = new();

    [Inject] private WindowOpenedSignal _onWindowOpenedSignal = null!;
    [Inject] private WindowClosedSignal _onWindowClosedSignal = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private TutorialManager _tutorialManager = null!;

    public WindowsManager() : base(nameof(WindowsManager))
    {
        AnchorMin = System.Numerics.Vector2.Zero;
        AnchorMax = System.Numerics.Vector2.One;
        SizeDelta = System.Numerics.Vector2.Zero;
    }

    public IReadOnlyList<WindowBase> OpenedWindows => _openedWindows;

    /// <summary>Shared by every slide panel of this run: the next one opens at the height the player last chose.</summary>
    internal bool SlidePanelsFullOpen { get; set; }

    protected override void Awake()
    {
        Register();
        _tutorialManager.StepStarted += OnNewTutorialStep;
    }

    private void Register()
    {
        _allWindows = new Dictionary<Type, WindowBase>();
        _openedWindows = new List<WindowBase>();
        foreach (var window in Descendants(includeInactive: true).OfType<WindowBase>().ToList())
        {
            window.Init();
            if (window.IsAnimationEnabled()) window.Reset();
            if (window is ITutorialWindow) _tutorialWindow = window;
            if (!_allWindows.TryAdd(window.GetType(), window))
                Log.Error($"A second window of type {window.GetType().FullName} is ignored");
        }
        _tutorialWindow?.SetAsLastSibling();
    }

    public void ShowWindow<T>(object? updateInfo = null, bool closeOtherWindows = true) where T : WindowBase
    {
        if (!_allWindows.TryGetValue(typeof(T), out var window))
        {
            Log.Error("There is NO window with type " + typeof(T).FullName);
            return;
        }
        ShowRegistered(window, updateInfo, closeOtherWindows);
    }

    private void ShowRegistered(WindowBase window, object? updateInfo, bool closeOtherWindows)
    {
        if (_openedWindows.Contains(window) && window != _tutorialWindow) return;
        if (closeOtherWindows) CloseAllWindows();
        if (window is UpdatableWindowBase updatable) updatable.UpdateInfo(updateInfo);
        window.SetAsLastSibling();
        // the tutorial's overlay stays above every window, also those opened under it during its step
        if (window != _tutorialWindow && _tutorialWindow is not null && _openedWindows.Contains(_tutorialWindow))
            _tutorialWindow.SetAsLastSibling();
        window.Show();
        if (window != _tutorialWindow) _onWindowOpenedSignal.Fire(window);
    }

    public void HideWindow<T>() where T : WindowBase
    {
        if (Registered<T>() is { } window) window.Hide();
    }

    public T? GetWindow<T>() where T : WindowBase => Registered<T>() as T;

    /// <summary>Whether a window of this class is in the scene (asked without logging an error).</summary>
    public bool IsRegistered<T>() where T : WindowBase => _allWindows.ContainsKey(typeof(T));

    /// <summary>Shows a window by its class name (for a window whose feature may not be in the build).</summary>
    public bool HasWindowNamed(string name) => _allWindows.Keys.Any(t => t.Name == name);

    /// <returns>False when no window of that name is in the scene.</returns>
    public bool ShowWindowByName(string name, object? updateInfo = null, bool closeOtherWindows = true)
    {
        var window = _allWindows.Values.FirstOrDefault(w => w.GetType().Name == name);
        if (window is null) return false;
        ShowRegistered(window, updateInfo, closeOtherWindows);
        return true;
    }

    /// <summary>The window of that class name; null when the scene has none.</summary>
    public WindowBase? WindowNamed(string name) => _allWindows.Values.FirstOrDefault(w => w.GetType().Name == name);

    public bool IsOpened(WindowBase window) => _openedWindows.Contains(window);

    public bool IsWindowOpened<T>() where T : WindowBase => Registered<T>() is { } w && _openedWindows.Contains(w);

    private WindowBase? Registered<T>()
    {
        if (_allWindows.TryGetValue(typeof(T), out var window)) return window;
        Log.Error("There is NO window with type " + typeof(T).FullName);
        return null;
    }

    public void CloseAllWindows()
    {
        Log.Info("!!!!!! CloseAllWindows START !!!!!!");
        foreach (var window in _openedWindows.ToArray())
        {
            Log.Info(window.Name);
            if (window != _tutorialWindow) window.Hide();
        }
        Log.Info("!!!!!! CloseAllWindows END !!!!!!");
    }

    public int GetOpenedWindowsCount() => _openedWindows.Count(w => w != _tutorialWindow);

    public bool IsAnyWindowOpened() => GetOpenedWindowsCount() > 0;

    public void OnShowWindow(WindowBase window)
    {
        if (!_openedWindows.Contains(window)) _openedWindows.Add(window);
    }

    public void OnHideWindow(WindowBase window) => OnHideWindow(window, fireClosed: true);

    internal void OnHideWindow(WindowBase window, bool fireClosed)
    {
        _openedWindows.Remove(window);
        if (!fireClosed) return;
        IDisposable? pending = null;
        pending = _scheduler.After(ClosedSignalDelay, () =>
        {
            _pendingClosed.Remove(pending!);
            _onWindowClosedSignal.Fire(window);
        });
        _pendingClosed.Add(pending);
    }

    public void OnNewTutorialStep(TutorialStep step)
    {
        if (_tutorialWindow is not ITutorialWindow tutorial) return;
        if (tutorial.NeedToShow(step.Action))
        {
            ShowRegistered(_tutorialWindow, step, closeOtherWindows: false);
            _tutorialWindow.SetAsLastSibling();
        }
        else _tutorialWindow.Hide();
    }

    public void DebugLog()
    {
        Log.Info("=============== DebugLog START ===============");
        foreach (var w in _openedWindows) Log.Info(w.Name);
        Log.Info("=============== DebugLog END ===============");
    }

    protected override void OnDestroy()
    {
        _tutorialManager.StepStarted -= OnNewTutorialStep;
        foreach (var p in _pendingClosed) p.Dispose();
        _pendingClosed.Clear();
    }
}
