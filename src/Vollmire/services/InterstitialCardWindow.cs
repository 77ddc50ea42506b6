/*
 * Counts down in Update and, on reaching zero, hides itself; OnHideStart then runs the action
 * received through OnUpdateInfo. Because the action hangs on hiding and not on the countdown, it
 * also runs when something else closes the card early.
 */
using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>
/// The desktop's interstitial ad: a pausing card that stays three seconds and closes itself. The action it
/// is shown with runs when it closes.
/// </summary>
public sealed class InterstitialCardWindow : UpdatableWindowBase
{
    public const float ShowSeconds = 3f;

    internal Label _titleText = null!;
    internal Label _messageText = null!;
    internal Label _countdownText = null!;

    [Inject] private Localizer _localizer = null!;

    /// <summary>
    /// Waits for the next hide. Info that is not an Action leaves the present value in place.
    /// </summary>
    private Action? _hidden;
    private float _left;
    /// <summary>
    /// The second now on screen. No countdown gives -1, so that value forces the text to be written
    /// at the next ShowCountdown.
    /// </summary>
    private int _shownSecond = -1;

    public InterstitialCardWindow() : base(nameof(InterstitialCardWindow)) { }

    public float SecondsLeft => _left;

    public static InterstitialCardWindow Build(UIBuild b)
    {
        var w = new InterstitialCardWindow();
        var parts = WindowLooks.Popup(w, b, "Advertisement", new Vector2(860, 820), closeButton: false);
        w.SetParts(parts, isScale: true);
        w._isPaused = true;
        w._titleText = parts.Title!;
        var content = parts.Content;

        var art = b.Frame(content, "panel_blue", "Sponsor", 1.1f);
        art.Place(0.5f, 1f, 0, -210, 680, 380, 0.5f, 0.5f);
        var icon = b.Icon(art, "gasoline", 0, 60, 180, 0.5f, 0.5f);
        icon.Name = "SponsorIcon";
        var message = b.Text(art, "Vollmire is brought to you by our sponsors.", 44, "WhiteAndOutline", TextAlign.Center, "Message");
        message.Place(0.5f, 0.5f, 0, -100, 620, 150, 0.5f, 0.5f);
        w._messageText = message;

        var countdown = b.Text(content, "Back to the fight in 3 s", 50, "WhiteAndOutline", TextAlign.Center, "Countdown");
        countdown.Place(0.5f, 0, 0, 80, 700, 100, 0.5f, 0.5f);
        w._countdownText = countdown;
        w.SetActive(false);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is Action hidden) _hidden = hidden;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _left = ShowSeconds;
        _shownSecond = -1;
        _titleText.Text = _localizer.Translate("ads/CardTitle");
        _messageText.Text = _localizer.Translate("ads/CardMessage");
        ShowCountdown();
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        // Stops the countdown once hiding has begun or time is up, so Hide is not asked for again
        // on later frames.
        if (IsHiding || _left <= 0f) return;
        _left = MathF.Max(0f, _left - deltaTime);
        ShowCountdown();
        if (_left <= 0f) Hide();
    }

    private void ShowCountdown()
    {
        // Rounds up, so 2.4 seconds left reads 3 and 0 appears only at the very end. The text is
        // formatted again only when this number changes.
        var second = (int)MathF.Ceiling(_left);
        if (second == _shownSecond) return;
        _shownSecond = second;
        _countdownText.Text = _localizer.Format("ads/CardCountdown", second);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _left = 0f;
        // Cleared before the call so the action runs once, and so an action that shows the card
        // again with a new one does not have it wiped afterwards.
        var hidden = _hidden;
        _hidden = null;
        hidden?.Invoke();
    }
}
