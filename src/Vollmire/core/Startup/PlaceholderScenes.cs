/*
 * Registers three simple scenes by name and draws them with canvas components. Control passes
 * along by events and polling: the end of the intro's video player loads the loading screen, which
 * loads "Main" in the background and holds back its activation until the bar is full.
 * CanvasPlaceholder ties drawing to the enabled state, and its subclasses supply only Paint and
 * their own logic.
 */
using System.Drawing;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Input;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;

namespace Vollmire.Core.Startup;

/// <summary>
/// Stand-ins for the three start-up scenes (intro card, loading screen, main) until the real ones exist:
/// the intro shows a title card for two seconds (a click or key skips it), the loading screen fills a bar
/// while "Main" is built over several frames, and "Main" shows a placeholder.
/// </summary>
public static class PlaceholderScenes
{
    public const string Intro = "Intro";
    public const string LoadingScreen = "LoadingScreen";
    public const string Main = "Main";

    /// <summary>
    /// Has to run before a scene is loaded by one of these names. Each name is registered with a
    /// delegate that creates the definition, so no scene is built here.
    /// </summary>
    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Intro, () => new IntroScene());
        scenes.Register(LoadingScreen, () => new SingleComponentScene<LoadingBarPlaceholder>(LoadingScreen));
        scenes.Register(Main, () => new MainPlaceholderScene());
    }

    private sealed class SingleComponentScene<T>(string name) : SceneDefinition where T : Component, new()
    {
        public override string Name => name;

        /// <summary>
        /// Ends without yielding, so the scene is built in one go and reports no progress in
        /// between.
        /// </summary>
        public override IEnumerable<float> Build(Scene scene)
        {
            scene.CreateObject(typeof(T).Name).AddComponent<T>();
            yield break;
        }
    }

    private sealed class IntroScene : SceneDefinition
    {
        public override string Name => Intro;

        public override IEnumerable<float> Build(Scene scene)
        {
            var card = scene.CreateObject("IntroCard");
            // Added before the card, whose Awake looks for a player on the same object and adds
            // one without this duration if it finds none.
            card.AddComponent(new VideoPlayer { Duration = 2f });
            card.AddComponent<IntroCardPlaceholder>();
            yield break;
        }
    }

    private sealed class MainPlaceholderScene : SceneDefinition
    {
        private const int Stages = 12;

        public override string Name => Main;

        public override IEnumerable<float> Build(Scene scene)
        {
            var root = scene.CreateObject("Main");
            root.AddComponent<MainPlaceholder>();
            for (var i = 1; i <= Stages; i++)
            {
                scene.CreateObject($"Stage {i}", root.Transform);
                // Reports the finished share and hands control back after each stage: 1/12 is
                // about 0.083, 12/12 is 1. Without the cast, integer division would give 0 up to
                // the last stage.
                yield return i / (float)Stages;
            }
        }
    }
}

/// <summary>A component that draws itself on the canvas while it is enabled.</summary>
public abstract class CanvasPlaceholder : Component
{
    /// <summary>
    /// The registration with the host; null while the component is disabled.
    /// </summary>
    private IDisposable? _drawing;

    [Inject] protected GameHost Host = null!;

    protected IScreenDraw Draw => Host.Draw;

    protected override void OnEnable() => _drawing = Host.Register(FramePhase.RenderCanvas, Paint, 0, GetType().Name);

    protected override void OnDisable()
    {
        // Ends the registration, so Paint is no longer called. Clearing the field makes a further
        // call do nothing.
        _drawing?.Dispose();
        _drawing = null;
    }

    protected abstract void Paint();

    /// <summary>
    /// Centres horizontally only; y is passed on unchanged. A text 300 wide on a screen of 1000
    /// starts at 350, and one wider than the screen starts at a negative x.
    /// </summary>
    protected void CenteredText(string text, float y, int size, Color color)
    {
        var width = Draw.MeasureText(text, size);
        Draw.DrawText(text, (Draw.ScreenSize.X - width) / 2f, y, size, color);
    }
}

/// <summary>The intro clip's stand-in: a title card on the engine's video player, which a click or key skips.</summary>
public sealed class IntroCardPlaceholder : CanvasPlaceholder
{
    private VideoPlayer _player = null!;

    protected override void Awake()
    {
        _player = GetComponent<VideoPlayer>() ?? SceneObject.AddComponent<VideoPlayer>();
        _player.EndReached += EndReached;
    }

    private void EndReached(VideoPlayer player)
    {
        // Unsubscribes first, so a further end event can't load the next scene again through this
        // handler.
        player.EndReached -= EndReached;
        Host.Scenes.LoadScene(PlaceholderScenes.LoadingScreen);
    }

    protected override void Paint()
    {
        var h = Draw.ScreenSize.Y;
        // The text is fully opaque after a quarter of the clip, 0.5 s of 2 s. At progress 0.125
        // the alpha is 255 * 0.5, cut to 127.
        var fade = (int)(255 * Math.Clamp(_player.Progress * 4f, 0f, 1f));
        Draw.FillRect(0, 0, Draw.ScreenSize.X, h, Color.FromArgb(24, 28, 36));
        CenteredText("VOLLMIRE", h * 0.42f, 56, Color.FromArgb(fade, 235, 200, 80));
        CenteredText("hold the barricade", h * 0.42f + 70, 22, Color.FromArgb(fade, 200, 200, 200));
    }
}

public sealed class LoadingBarPlaceholder : CanvasPlaceholder
{
    /// <summary>
    /// Share of the bar per second: even if loading is instant, filling takes about 0.83 s.
    /// </summary>
    private const float FillSpeed = 1.2f;
    [Inject] private IFrameClock _clock = null!;
    private SceneLoadOperation? _load;
    private float _shown;

    protected override void Start()
    {
        _load = Host.Scenes.LoadSceneAsync(PlaceholderScenes.Main);
        // Withheld right after the load starts, so "Main" can't replace this screen before Update
        // allows it.
        _load.AllowActivation = false;
    }

    protected override void Update()
    {
        if (_load is null) return;
        // Progress up to 0.9 is stretched over the first 85% of the bar, so 0.45 gives 0.425; from
        // 0.9 on the target jumps to full.
        var target = _load.Progress >= 0.9f ? 1f : _load.Progress / 0.9f * 0.85f;
        // Moves towards the target at a limited speed, 0.02 per frame at 60 frames a second, and
        // never past it, which smooths the jump.
        _shown = Math.Min(target, _shown + FillSpeed * _clock.DeltaTime);
        // The bar can only reach 0.999 once the target is 1, so activation waits for both the load
        // and the animation.
        if (_load.Progress >= 0.9f && _shown >= 0.999f) _load.AllowActivation = true;
    }

    protected override void Paint()
    {
        var (w, h) = (Draw.ScreenSize.X, Draw.ScreenSize.Y);
        Draw.FillRect(0, 0, w, h, Color.FromArgb(18, 22, 30));
        CenteredText("Loading", h * 0.45f, 36, Color.White);
        var barW = w * 0.7f;
        var x = (w - barW) / 2f;
        var y = h * 0.45f + 60;
        Draw.FillRect(x, y, barW, 28, Color.FromArgb(50, 56, 70));
        Draw.FillRect(x, y, barW * Math.Clamp(_shown, 0f, 1f), 28, Color.FromArgb(90, 190, 90));
        Draw.DrawRectOutline(x, y, barW, 28, 2, Color.FromArgb(220, 220, 220));
    }
}

public sealed class MainPlaceholder : CanvasPlaceholder
{
    [Inject] private IFrameClock _clock = null!;

    /// <summary>
    /// Later calls paint over earlier ones, so the background comes first. Positions scale with the
    /// height: at 720 the strip starts at 446.4 and is 36 high.
    /// </summary>
    protected override void Paint()
    {
        var (w, h) = (Draw.ScreenSize.X, Draw.ScreenSize.Y);
        Draw.FillRect(0, 0, w, h, Color.FromArgb(60, 90, 60));
        Draw.FillRect(0, h * 0.62f, w, h * 0.05f, Color.FromArgb(120, 90, 50));
        CenteredText("Main", h * 0.2f, 48, Color.White);
        CenteredText($"{_clock.Time:0.0} s", h * 0.2f + 60, 22, Color.FromArgb(220, 230, 220));
    }
}
