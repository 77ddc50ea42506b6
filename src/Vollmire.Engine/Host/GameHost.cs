using System.Numerics;
using System.Reactive.Concurrency;
using Vollmire.Engine.DI;
using Vollmire.Engine.Input;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using DColor = System.Drawing.Color;

namespace Vollmire.Engine.Host;

/// <summary>How the host starts. The game fills it from <see cref="LaunchOptions"/>.</summary>
public sealed class HostConfig
{
    public bool Headless { get; init; }
    /// <summary>
    /// Headless only: leave out the work whose only output is drawn (figures' poses, particles). Every game
    /// outcome stays the same; tests that look at those leave it off.
    /// </summary>
    public bool SkipDrawOnlyWork
    {
        get => _skipDrawOnlyWork && Headless;
        init => _skipDrawOnlyWork = value;
    }
    private readonly bool _skipDrawOnlyWork;
    public string Title { get; init; } = "Game";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int TargetFrameRate { get; init; } = 60;
    /// <summary>Physics steps per second.</summary>
    public int FixedRate { get; init; } = 50;
    public int MaxFixedStepsPerFrame { get; init; } = 5;
    public float MaxFrameDelta { get; init; } = 0.25f;
    /// <summary>The virtual frame time of headless mode.</summary>
    public float HeadlessFrameTime { get; init; } = 1f / 60f;
    /// <summary>Game seconds to run before quitting; null runs until closed.</summary>
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public DColor ClearColor { get; init; } = DColor.Black;
    /// <summary>Seed of the random streams; null picks one (and logs it, so a run can be repeated).</summary>
    public long? Seed { get; init; }
    /// <summary>When set, sound plays into a null sink that records every clip started, written to this file at the end.</summary>
    public string? SoundRecordPath { get; init; }
    /// <summary>The calendar clock; null reads the system time.</summary>
    public IWallClock? WallClock { get; init; }
}

/// <summary>
/// The game loop, the same for a window and for headless runs. One frame runs the phases of
/// <see cref="FramePhase"/> in order: input and window state (pause on minimise, resume on restore; a close
/// request makes the frame the last), scene loading, pending starts, fixed steps (50 Hz from an accumulator,
/// at most 5, delta clamped to 0.25 s; each step: components' physics-step calls, container fixed ticks,
/// physics), the main-thread pump, per-frame calls, scheduler, routines, animation, tweens, render (3D, world 2D,
/// canvas), end-of-frame routines and deferred destroys.
/// <para>
/// Quit sequence: quit handlers (services, then components) → scene end (disable, destroy, container
/// dispose) → <see cref="ShuttingDown"/> (audio) → window close. Saves belong in the quit and pause handlers.
/// Every callback's exception is caught here, logged at Exception level, and the frame goes on.
/// </para>
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly struct Entry(int order, long seq, Action action, string? name)
    {
        public readonly int Order = order;
        public readonly long Seq = seq;
        public readonly Action Action = action;
        public readonly string? Name = name;
    }

    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;
    private readonly Entry[][] _phases = new Entry[PhaseCount][];
    private readonly IHostBackend _backend;
    private readonly HostConfig _config;
    private readonly AppLifecycle _lifecycle = new();
    private long _seq;
    private double _accumulator;
    private volatile bool _quitRequested; // also set from a signal handler's thread
    private readonly ScreenshotRequests _screenshots = new();
    private readonly Func<string, bool> _capture;
    private bool _running;
    private bool _shutDown;
    private bool _minimized;
    private int _targetFrameRate;
    private SynchronizationContext? _previousContext;

    public GameHost(HostConfig config, PlatformInfo platform, DataFolder dataFolder)
    {
        _config = config;
        for (var i = 0; i < PhaseCount; i++) _phases[i] = Array.Empty<Entry>();
        _backend = config.Headless ? new HeadlessBackend(config) : new RaylibBackend(config);
        _capture = _backend.Capture;
        Platform = platform;
        DataFolder = dataFolder;
        Clock = new FrameClock();
        Scheduler = new MainThreadScheduler(Clock);
        Routines = new RoutineRunner(Clock);
#pragma warning disable RS0030 // the one unseeded draw: the seed itself, logged so the run can be repeated
        var seed = config.Seed ?? System.Random.Shared.NextInt64(1, long.MaxValue);
#pragma warning restore RS0030
        if (config.Seed is null) Log.Info($"Random seed {seed} (repeat with --seed).");
        Random = new RandomStreams(unchecked((ulong)seed));
        Tweens = new TweenManager(Clock, Random.Effects);
        Input = new InputSystem { UseInjected = config.Headless };
        MainThread = new MainThreadDispatcher();
        FixedDeltaTime = 1f / Math.Max(1, config.FixedRate);
        _targetFrameRate = config.TargetFrameRate;

        Container = new DiContainer();
        Container.BindInstance(this);
        Container.BindInstance<IFrameClock>(Clock);
        Container.BindInstance(Clock);
        Container.BindInstance(Scheduler);
        Container.BindInstance<IScheduler>(Scheduler);
        Container.BindInstance(Routines);
        Container.BindInstance(Tweens);
        Container.BindInstance(Random);
        Container.BindInstance<IInput>(Input);
        Container.BindInstance(Input);
        Container.BindInstance(MainThread);
        Container.BindInstance<IAppLifecycle>(_lifecycle);
        Container.BindInstance(platform);
        Container.BindInstance(dataFolder);
        Container.BindInstance<IWallClock>(config.WallClock ?? new SystemWallClock());
        Container.BindInstance(_backend.Draw);
        Container.BindInstance(_backend.IsHeadless ? UI.UIGraphics.Headless : UI.UIGraphics.Window);

        Scenes = new SceneManager(Routines, Container);

        // The host's own work in each phase (order 0; plug-ins go before with a negative order).
        Register(FramePhase.Input, Scenes.UpdateLoading, 100, "scene loading");
        Register(FramePhase.Start, Scenes.RunStarts, 0, "starts");
        Register(FramePhase.FixedUpdate, Scenes.RunFixedUpdate, 0, "physics-step calls");
        Register(FramePhase.FixedTick, FixedTickContainers, 0, "fixed ticks");
        Register(FramePhase.MainThread, MainThread.Drain, 0, "main-thread pump");
        Register(FramePhase.Update, Scenes.RunUpdate, 0, "per-frame calls");
        Register(FramePhase.Scheduler, Scheduler.Tick, 0, "scheduler");
        Register(FramePhase.Routines, Routines.Tick, 0, "routines");
        Register(FramePhase.Tweens, Tweens.Tick, 0, "tweens");
        Register(FramePhase.EndOfFrame, Routines.TickEndOfFrame, 0, "end-of-frame routines");
        Register(FramePhase.DeferredDestroy, Scenes.RunDeferredDestroys, 0, "destroys");
    }

    public HostConfig Config => _config;
    public bool IsHeadless => _backend.IsHeadless;
    public FrameClock Clock { get; }
    public MainThreadScheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public TweenManager Tweens { get; }
    public RandomStreams Random { get; }
    public InputSystem Input { get; }
    public MainThreadDispatcher MainThread { get; }
    public PlatformInfo Platform { get; }
    public DataFolder DataFolder { get; }
    public IAppLifecycle Lifecycle => _lifecycle;
    public SceneManager Scenes { get; }
    public IScreenDraw Draw => _backend.Draw;

    /// <summary>The project container: host services, the parent of every scene container.</summary>
    public DiContainer Container { get; }

    /// <summary>Seconds one physics step covers (0.02 at 50 Hz). Use it in physics-step calls.</summary>
    public float FixedDeltaTime { get; }

    public Vector2 ScreenSize => _backend.ScreenSize;

    /// <summary>Headless only: acts as if the window were minimised or restored, or its close button pressed.</summary>
    public void SimulateWindow(bool minimized, bool closeRequested = false)
    {
        if (_backend is not HeadlessBackend headless) throw new InvalidOperationException("Only a headless host can simulate its window.");
        headless.IsMinimized = minimized;
        headless.CloseRequested = closeRequested;
    }

    /// <summary>Minimised (the application counts as paused meanwhile).</summary>
    public bool IsMinimized => _minimized;

    /// <summary>The title on the window's frame (the configured one until changed; headless, only remembered).</summary>
    public string WindowTitle
    {
        get => _windowTitle ??= _config.Title;
        set
        {
            if (value == WindowTitle) return;
            _windowTitle = value;
            _backend.SetTitle(value);
        }
    }

    private string? _windowTitle;

    /// <summary>The window has the keyboard focus (always true headless). Losing focus alone does not pause.</summary>
    public bool IsFocused => _backend.IsFocused;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            _backend.TargetFrameRate = value;
        }
    }

    public bool IsQuitRequested => _quitRequested;

    /// <summary>Raised after the scenes have ended and before the window closes.</summary>
    public event Action? ShuttingDown;

    /// <summary>Adds <paramref name="action"/> to a phase; dispose the result to remove it. Lower orders run first; ties in registration order.</summary>
    public IDisposable Register(FramePhase phase, Action action, int order = 0, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var entry = new Entry(order, _seq++, action, name);
        ref var list = ref _phases[(int)phase];
        var next = new Entry[list.Length + 1];
        var at = 0;
        while (at < list.Length && (list[at].Order < order || (list[at].Order == order && list[at].Seq < entry.Seq))) at++;
        Array.Copy(list, 0, next, 0, at);
        next[at] = entry;
        Array.Copy(list, at, next, at + 1, list.Length - at);
        list = next;
        return new Registration(this, phase, entry.Seq);
    }

    /// <summary>Runs <paramref name="action"/> once, in the next run of <paramref name="phase"/>; dispose the result to cancel it.</summary>
    public IDisposable RegisterOnce(FramePhase phase, Action action, int order = 0, string? name = null)
    {
        IDisposable? registration = null;
        registration = Register(phase, () =>
        {
            registration!.Dispose();
            action();
        }, order, name);
        return registration;
    }

    private void Unregister(FramePhase phase, long seq)
    {
        ref var list = ref _phases[(int)phase];
        var index = Array.FindIndex(list, e => e.Seq == seq);
        if (index < 0) return;
        var next = new Entry[list.Length - 1];
        Array.Copy(list, 0, next, 0, index);
        Array.Copy(list, index + 1, next, index, list.Length - index - 1);
        list = next;
    }

    private sealed class Registration(GameHost host, FramePhase phase, long seq) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            host.Unregister(phase, seq);
        }
    }

    /// <summary>Window only: resizes the window, as a player dragging its frame would (headless runs keep their size).</summary>
    public void ResizeWindow(int width, int height) => _backend.Resize(width, height);

    /// <summary>Window only: saves the next drawn frame as a PNG (every file asked for before it is drawn gets it).</summary>
    public void RequestScreenshot(string path) => _screenshots.Add(path);

    /// <summary>Asks the loop to stop after the current frame (the frame is finished and drawn first).</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Opens the window (if any), runs frames until quit, then runs the quit sequence.</summary>
    public void Run()
    {
        Start();
        try
        {
            while (!RunFrame()) { }
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>Opens the window and binds the main thread; <see cref="Run"/> does this itself.</summary>
    public void Start()
    {
        if (_running) return;
        _running = true;
        _previousContext = SynchronizationContext.Current;
        MainThread.BindToCurrentThread();
        _backend.Open();
        _backend.TargetFrameRate = _targetFrameRate;
        Container.Initialize();
    }

    /// <summary>Runs one frame; true when it was the last one.</summary>
    public bool RunFrame()
    {
        if (!_running) Start();
        var delta = Math.Clamp(_backend.FrameDelta(), 0f, _config.MaxFrameDelta);
        if (float.IsNaN(delta)) delta = 0f;
        Clock.Advance(delta);

        // 1. Input and window state.
        _backend.SampleInput(Input);
        var minimized = _backend.IsMinimized;
        if (minimized != _minimized)
        {
            _minimized = minimized;
            SendPause(minimized);
        }
        if (_backend.CloseRequested) _quitRequested = true;
        var last = _quitRequested || (_config.Seconds is { } limit && Clock.Time + 1e-9 >= limit);
        RunPhase(FramePhase.Input);

        // 2. Pending starts.
        RunPhase(FramePhase.Start);

        // 3. Fixed steps.
        _accumulator += delta;
        var steps = 0;
        while (_accumulator + 1e-9 >= FixedDeltaTime && steps < _config.MaxFixedStepsPerFrame)
        {
            RunPhase(FramePhase.FixedUpdate);
            RunPhase(FramePhase.FixedTick);
            RunPhase(FramePhase.Physics);
            _accumulator -= FixedDeltaTime;
            steps++;
        }
        if (_accumulator >= FixedDeltaTime) _accumulator %= FixedDeltaTime; // too far behind: drop the rest

        // 4-9. Pump, per-frame, scheduler, routines, animation, tweens.
        RunPhase(FramePhase.MainThread);
        RunPhase(FramePhase.Update);
        RunPhase(FramePhase.Scheduler);
        RunPhase(FramePhase.Routines);
        RunPhase(FramePhase.Animation);
        RunPhase(FramePhase.Tweens);

        // 10. Render.
        if (!_backend.IsHeadless)
        {
            _backend.BeginDrawing();
            RunPhase(FramePhase.Render3D);
            RunPhase(FramePhase.RenderWorld2D);
            RunPhase(FramePhase.RenderCanvas);
            if (last && _config.ScreenshotPath is { } shot) _screenshots.Add(shot);
            if (_screenshots.Count > 0) _screenshots.SaveAll(_capture);
            _backend.EndDrawing();
        }

        // 11-12. End of frame, destroys.
        RunPhase(FramePhase.EndOfFrame);
        RunPhase(FramePhase.DeferredDestroy);
        return last || _quitRequested;
    }

    /// <summary>Runs <paramref name="frames"/> frames (tests and tools); stops early when quit is requested.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            if (RunFrame()) break;
    }

    private void RunPhase(FramePhase phase)
    {
        var list = _phases[(int)phase];
        for (var i = 0; i < list.Length; i++)
        {
            try
            {
                list[i].Action();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{phase} ({list[i].Name ?? list[i].Action.Method.Name})");
            }
        }
    }

    private void FixedTickContainers()
    {
        Container.FixedTick();
    }

    /// <summary>Application pause (true = sent to the background): services first, then components.</summary>
    public void SendPause(bool paused)
    {
        _lifecycle.RaisePause(paused);
        Scenes.SendApplicationPause(paused);
    }

    /// <summary>The quit sequence; runs once (also from <see cref="Dispose"/>).</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        try
        {
            _lifecycle.RaiseQuit();
            Scenes.SendApplicationQuit();
            Scenes.EndAll();
            Container.Dispose();
            try { ShuttingDown?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "Shutting down"); }
        }
        finally
        {
            _backend.Close();
            _running = false;
            if (SynchronizationContext.Current == MainThread.Context) SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }

    public void Dispose() => Shutdown();
}
