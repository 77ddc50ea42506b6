using System.Drawing;
using Vollmire.Engine.DI;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;

namespace Vollmire.Core.Startup;

/// <summary>
/// The cover over "Main" while it starts: it continues the loading bar from where the loading screen left it.
/// Hiding it fills the bar, waits, fades the panel out and then deactivates the window.
/// </summary>
public sealed class FakeLoadingScreenWindow : ScreenPainter
{
    public const int CoverPaintOrder = 1000;

    private readonly Image _progressFill = new("ProgressFill") { Type = ImageType.Filled, FillAmount = 0.85f };
    private readonly CanvasGroup _panel = new("Panel");
    private float _progressDuration = 0.4f;
    private float _delay = 0.15f;
    private float _fadeDuration = 0.35f;
    private Sequence? _hide;
    [Inject] private TweenManager _tweens = null!;

    public Image ProgressFill => _progressFill;
    public CanvasGroup Panel => _panel;
    public bool IsHiding => _hide is { IsActive: true };

    /// <summary>True once the hide animation has finished (the window's object is inactive from then on).</summary>
    public bool IsHidden { get; private set; }

    /// <summary>Raised when the hide animation has finished.</summary>
    public event Action? HideEnded;

    public float ProgressDuration { get => _progressDuration; set => _progressDuration = Math.Max(0f, value); }
    public float Delay { get => _delay; set => _delay = Math.Max(0f, value); }
    public float FadeDuration { get => _fadeDuration; set => _fadeDuration = Math.Max(0f, value); }

    protected override int PaintOrder => CoverPaintOrder;

    /// <summary>The cover keeps its pose while shown; there is nothing to reset.</summary>
    public void Reset() { }

    /// <summary>Hides the window with its animation (once).</summary>
    public void Hide()
    {
        if (IsHidden || IsHiding) return;
        PlayHideAnimation();
    }

    public void PlayHideAnimation()
    {
        _hide = _tweens.Sequence();
        _hide.Append(_tweens.To(() => _progressFill.FillAmount, v => _progressFill.FillAmount = v, 1f, _progressDuration));
        _hide.Insert(_delay + _progressDuration, _tweens.To(() => _panel.Alpha, v => _panel.Alpha = v, 0f, _fadeDuration));
        _hide.OnComplete(() =>
        {
            SceneObject.SetActive(false);
            OnHideEnd();
        });
    }

    private void OnHideEnd()
    {
        IsHidden = true;
        HideEnded?.Invoke();
    }

    protected override void Paint()
    {
        var (w, h) = (Draw.ScreenSize.X, Draw.ScreenSize.Y);
        var a = _panel.Alpha;
        Draw.FillRect(0, 0, w, h, Fade(Color.FromArgb(18, 22, 30), a));
        CenteredText("VOLLMIRE", h * 0.3f, 48, Fade(Color.FromArgb(235, 200, 80), a));
        CenteredText("Loading", h * 0.45f, 32, Fade(Color.White, a));
        PaintBar(_progressFill.FillAmount, h * 0.45f + 56, a);
    }
}
