/*
 * Swaps the text on a hint label and keeps at most one repeating pulse going for it. UpdateText
 * drops the previous timer before anything else, so a new, unanimated or empty text ends the old
 * repetition.
 */
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;

namespace Vollmire.Goals.Tutorial;

/// <summary>The tutorial's hint label: shows a text and, when asked, pulses it at once and every 15 seconds.</summary>
public sealed class TutorialTextController : UIElement
{
    public const float BIG_SIZE = 1.25f;
    public const float SMALL_SIZE = 1f;
    public const float ANIMATION_TIME = 0.25f;
    public const float INTERVAL_TIME = 15f;

    internal Label _text = null!;
    private IDisposable? _disposable;
    private Tween? _pulse;

    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private TweenManager _tweens = null!;

    public TutorialTextController(Label text) : base(nameof(TutorialTextController))
    {
        _text = text;
    }

    public void UpdateText(string text, bool isAnimate)
    {
        Log.Info($"Text = {text}");
        _disposable?.Dispose();
        _disposable = null;
        if (string.IsNullOrEmpty(text))
        {
            _text.SetActive(false);
            return;
        }
        _text.SetActive(true);
        _text.Text = text;
        if (!isAnimate) return;
        Pulse();
        // The timer needs no state, so the callback returns the number it was given.
        _disposable = _scheduler.SchedulePeriodic(0, TimeSpan.FromSeconds(INTERVAL_TIME), n => { Pulse(); return n; });
    }

    private void Pulse()
    {
        // A pulse still running is stopped first, or two sequences would set the label's scale at
        // once. One pulse takes 0.25 s up and 0.25 s back, well inside the interval.
        _pulse?.Kill();
        var seq = _tweens.Sequence().SetTarget(_text);
        seq.Append(_tweens.Scale(_text, BIG_SIZE, ANIMATION_TIME));
        seq.Append(_tweens.Scale(_text, SMALL_SIZE, ANIMATION_TIME));
        _pulse = seq;
    }

    protected override void OnDestroy()
    {
        // Timer and tween are driven from outside this element, so they are stopped here.
        _disposable?.Dispose();
        _pulse?.Kill();
        base.OnDestroy();
    }
}
