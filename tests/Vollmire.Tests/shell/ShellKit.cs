/*
 * Puts windows on a canvas under hand-driven time, so that shell tests can open, close and pause
 * them and then read what was recorded. The ShellKit constructor binds the core services, adds the
 * windows to one manager, lets the caller bind its own services, fills the gaps and only then
 * injects the tree. Tests show or hide windows through the manager and call Run, which moves the
 * clock, scheduler, tweens and canvas in fixed steps. The small window and sound classes count or
 * store the calls they receive.
 */
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

internal sealed class AWindow : WindowBase { public AWindow() : base("A") { } }
internal sealed class BWindow : WindowBase { public BWindow() : base("B") { } }
internal sealed class CWindow : WindowBase { public CWindow() : base("C") { } }
internal sealed class PausingWindow : WindowBase { public PausingWindow() : base("Pausing") { } }
/// <summary>
/// The name "Slide" matters: the ShellKit constructor compares it and sends this window through
/// MakeSlide, which gives it a slide button.
/// </summary>
internal sealed class SlideWindow : WindowBase
{
    public int Slides;
    public SlideWindow() : base("Slide") { }
    protected override void OnSlide(bool isFullOpen) => Slides++;
}

internal sealed class InfoWindow : UpdatableWindowBase
{
    public readonly List<object> Infos = new();
    public InfoWindow() : base("Info") { }
    protected override void OnUpdateInfo(object info) => Infos.Add(info);
}

internal sealed class FakeTutorialWindow : UpdatableWindowBase, ITutorialWindow
{
    public readonly List<object> Infos = new();
    /// <summary>
    /// Answer of NeedToShow for whatever action is asked about; a test clears it to make the
    /// tutorial refuse to show.
    /// </summary>
    public bool Wanted = true;
    public FakeTutorialWindow() : base("Tutorial") { }
    public bool NeedToShow(TutorialAction action) => Wanted;
    protected override void OnUpdateInfo(object info) => Infos.Add(info);
}

internal sealed class RecordingSounds : IUISounds
{
    public int WindowShows, Clicks, WaveStarts, NightSounds;
    public void PlayWindowShowSound() => WindowShows++;
    public void PlayButtonClickSound() => Clicks++;
    public void PlayWaveStartSound() => WaveStarts++;
    public void PlayNightSound() => NightSounds++;
}

/// <summary>A window manager on a canvas with manual time: frames advance the clock, scheduler and tweens.</summary>
internal sealed class ShellKit
{
    public readonly FrameClock Clock = new();
    public readonly MainThreadScheduler Scheduler;
    public readonly TweenManager Tweens;
    public readonly DiContainer Container = new();
    public readonly UICanvas Canvas = new();
    public readonly WindowsManager Manager = new();
    public readonly RecordingSounds Sounds = new();
    /// <summary>
    /// Window names in the order the signals arrive; a window opened twice is listed twice.
    /// </summary>
    public readonly List<string> Opened = new(), Closed = new();
    public readonly PauseManager Pause;
    public readonly GameConfig Config = new();

    public ShellKit(params WindowBase[] windows) : this(null, windows) { }

    /// <param name="bind">The test's own services, bound before the stand-ins fill the rest and the windows are injected.</param>
    public ShellKit(Action<DiContainer>? bind, params WindowBase[] windows)
    {
        Scheduler = new MainThreadScheduler(Clock);
        Tweens = new TweenManager(Clock);
        Container.BindInstance<IFrameClock>(Clock);
        Container.BindInstance(Scheduler);
        Container.BindInstance(Tweens);
        Container.BindInstance<IUISounds>(Sounds);
        Container.BindInstance(Config);
        Container.BindInstance(new SwipeInput(new Vollmire.Engine.Input.InputSystem()));
        Config.fxSettings.buttonClickScale = 0.85f;
        Container.DeclareSignal<WindowOpenedSignal>().Listen(w => Opened.Add(w.Name));
        Container.DeclareSignal<WindowClosedSignal>().Listen(w => Closed.Add(w.Name));
        // PauseManager takes this signal in its constructor, so the declaration has to come before
        // the Resolve below.
        Container.DeclareSignal<PauseActivateChangedSignal>();
        Container.DeclareSignal<TabChangedSignal>();
        Container.BindSingle<PauseManager>();
        Container.BindInstance(Manager);
        Pause = Container.Resolve<PauseManager>();
        Manager.Add(Make(new PauseWindow()));
        foreach (var w in windows) Manager.Add(w.Name == "Slide" ? MakeSlide(w) : Make(w));
        bind?.Invoke(Container);
        // The shared resources are loaded once, on first use, and serve the kits whose test bound
        // none of its own.
        if (!Container.HasBinding<UIResources>()) Container.BindInstance(SettingsWindowTests.Resources.Value);
        StandInServices.BindMissing(Container);
        // Injection comes after the last binding, because the windows take their services from the
        // container at this point.
        Container.InjectTree(Manager);
        Canvas.Add(Manager);
    }

    /// <summary>
    /// Readies a window for the manager and returns the same instance, left inactive. The flags can
    /// only be raised here: a window that already pauses or skips animation keeps doing so when the
    /// arguments are false.
    /// </summary>
    public static T Make<T>(T w, bool paused = false, bool noAnimation = false) where T : WindowBase
    {
        w._isPaused = w._isPaused || paused;
        w._animationDisabled = w._animationDisabled || noAnimation;
        // A window built with its own panel keeps its parts; only bare ones such as AWindow get
        // this minimal pair.
        if (w._panelCanvasGroup is null)
        {
            var backdrop = w.Add(new CanvasGroup("Backdrop"));
            var panel = w.Add(new CanvasGroup("Panel"));
            w.SetParts(new WindowParts(backdrop, panel, panel, null, null, null, null), isScale: true);
        }
        w.SetActive(false);
        return w;
    }

    /// <summary>
    /// Unlike Make, this sets the parts without looking for existing ones, adds close and slide
    /// buttons inside the panel and turns scaling off.
    /// </summary>
    private static WindowBase MakeSlide(WindowBase w)
    {
        var backdrop = w.Add(new CanvasGroup("Backdrop"));
        var panel = w.Add(new CanvasGroup("Panel"));
        var close = panel.Add(new Button("Close"));
        var slide = panel.Add(new Button("Slide"));
        w.SetParts(new WindowParts(backdrop, panel, panel, null, close, slide, null), isScale: false);
        w.SetActive(false);
        return w;
    }

    /// <summary>
    /// If the manager returns null for a window that was not added, the null passes through here
    /// and shows up at the caller's first use.
    /// </summary>
    public T Window<T>() where T : WindowBase => Manager.GetWindow<T>()!;

    /// <summary>Runs frames of 1/100 s for the given time.</summary>
    public void Run(float seconds)
    {
        // Rounding keeps a product just below a whole number from losing a frame: 0.3 s gives 30
        // frames, while 0.004 s gives none.
        int frames = (int)MathF.Round(seconds * 100f);
        for (int i = 0; i < frames; i++)
        {
            // The clock moves first, since the scheduler and tweens were built on it and should
            // see the new time within the same frame.
            Clock.Advance(0.01f);
            Scheduler.Tick();
            Tweens.Tick(0.01f);
            Canvas.Tick(0.01f);
        }
    }
}

