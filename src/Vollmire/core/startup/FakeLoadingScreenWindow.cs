using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>
/// The cover over "Main" while it starts, visible from its first frame: it continues the loading bar from where
/// the loading screen left it. Hiding it fills the bar, waits, fades the panel out and deactivates the window.
/// </summary>
public sealed class FakeLoadingScreenWindow : WindowBase, Battle.ILoadingCover
{
    internal Image _progressFill = null!;
    // quick: the game is ready behind the cover when it starts hiding, and every moment of it is waiting
    internal float _progressDuration = 0.1f;
    internal float _delay = 0f;
    internal float _fadeDuration = 0.15f;

    public FakeLoadingScreenWindow() : base(nameof(FakeLoadingScreenWindow)) { }

    public Image ProgressFill => _progressFill;

    public CanvasGroup Panel => _panelCanvasGroup;

    /// <summary>True once the hide animation has finished.</summary>
    public bool IsHidden { get; private set; }

    public bool CoversTheField => !IsHidden && ActiveInHierarchy;

    public static FakeLoadingScreenWindow Build(UIBuild b, float startFill = 0.85f)
    {
        var w = new FakeLoadingScreenWindow();
        w.Stretch();
        var backdrop = w.Add(new CanvasGroup("Backdrop"));
        backdrop.Stretch();
        var panel = w.Add(new CanvasGroup("Panel"));
        panel.Stretch();
        var dark = b.Image(panel, "white", "Background", raycast: true);
        dark.Stretch();
        dark.Color = new UIColor(18 / 255f, 22 / 255f, 30 / 255f, 1f);
        var title = b.Text(panel, "VOLLMIRE", 110, "WhiteAndOutline", TextAlign.Center, "Title");
        title.Place(0.5f, 0.66f, 0, 0, 900, 160, 0.5f, 0.5f);
        title.Color = new UIColor(235 / 255f, 200 / 255f, 80 / 255f, 1f);
        var track = b.Frame(panel, "bar_bg", "Bar");
        track.Place(0.5f, 0.5f, 0, 0, 760, 64, 0.5f, 0.5f);
        var fill = b.Image(track, "bar_green", "ProgressFill");
        fill.Stretch(6, 6, 6, 6);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = startFill;
        w._progressFill = fill;
        w.SetParts(new WindowParts(backdrop, panel, panel, title, null, null, null), isScale: true);
        return w;
    }

    /// <summary>The cover keeps its pose while shown; there is nothing to reset.</summary>
    protected internal override void Reset() { }

    protected override void PlayHideAnimation()
    {
        var seq = _tweens.Sequence().SetTarget(this);
        seq.Append(_tweens.Fill(_progressFill, 1f, _progressDuration));
        seq.Insert(_delay + _progressDuration, _tweens.Fade(_panelCanvasGroup, 0f, _fadeDuration));
        seq.OnComplete(FinishHide);
    }

    protected override void OnHideEnd() => IsHidden = true;
}
