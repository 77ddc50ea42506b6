/*
 * Runs one sponsored break per showing of a reusable window. Build lays out the hidden window,
 * OnUpdateInfo stores the request with its two callbacks, and OnShowStart resets the timers and
 * texts. Update then runs the countdown, Complete reports the reward, and after a short hold the
 * window hides itself. OnHideStart reports the closing on both ways out, so on a full run Rewarded
 * comes before Hidden.
 */
using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>What the sponsored break reports: the reward once its countdown completes, and its closing.</summary>
public sealed record SponsoredBreakRequest(Action Rewarded, Action Hidden);

/// <summary>
/// The desktop's rewarded ad: a pausing "sponsored break" with a five-second countdown and a Close button.
/// The reward is earned only when the countdown completes (the window then closes itself a moment later);
/// closing it earlier earns nothing.
/// </summary>
public sealed class SponsoredBreakWindow : UpdatableWindowBase
{
    public const float CountdownSeconds = 5f;
    /// <summary>How long "reward earned" stays on screen before the break closes itself.</summary>
    public const float DoneHoldSeconds = 1f;

    internal Label _titleText = null!;
    internal Label _messageText = null!;
    internal Label _countdownText = null!;
    internal Slider _progress = null!;
    internal Button _closeButton2 = null!;
    internal Label _closeText = null!;

    [Inject] private Localizer _localizer = null!;

    /// <summary>
    /// Held from OnUpdateInfo until OnHideStart, which drops it, so one request hears Hidden at
    /// most once.
    /// </summary>
    private SponsoredBreakRequest? _request;
    private float _left;
    private float _holdLeft;
    /// <summary>
    /// The second now on screen; -1 matches no real value, because the time left never goes below
    /// zero, so the first ShowCountdown writes its text.
    /// </summary>
    private int _shownSecond = -1;
    private bool _rewarded;
    private bool _counting;

    public SponsoredBreakWindow() : base(nameof(SponsoredBreakWindow)) { }

    public bool IsCounting => _counting;
    public bool IsRewarded => _rewarded;
    public float SecondsLeft => _left;

    public static SponsoredBreakWindow Build(UIBuild b)
    {
        var w = new SponsoredBreakWindow();
        var parts = WindowLooks.Popup(w, b, "Sponsored break", new Vector2(900, 1040), closeButton: false);
        w.SetParts(parts, isScale: true);
        w._isPaused = true;
        w._titleText = parts.Title!;
        var content = parts.Content;

        var art = b.Frame(content, "panel_blue", "Sponsor", 1.1f);
        art.Place(0.5f, 1f, 0, -200, 700, 360, 0.5f, 0.5f);
        var icon = b.Icon(art, "ad", -210, 0, 200, 0.5f, 0.5f);
        icon.Name = "SponsorIcon";
        var message = b.Text(art, "A short word from our sponsor. Your reward is on its way.", 44, "WhiteAndOutline", TextAlign.Center, "Message");
        message.Place(0.5f, 0.5f, 100, 0, 430, 300, 0.5f, 0.5f);
        w._messageText = message;

        var bar = content.Add(new Slider("Progress") { Interactable = false, RaycastTarget = false });
        bar.Place(0.5f, 0.5f, 0, -90, 700, 70, 0.5f, 0.5f);
        bar.Track.Sprite = b.R.Sprite("bar_bg");
        bar.Track.Type = ImageType.Sliced;
        bar.Fill.Sprite = b.R.Sprite("bar_red");
        bar.Handle.SetActive(false);
        w._progress = bar;

        var countdown = b.Text(content, "Reward in 5 s", 54, "WhiteAndOutline", TextAlign.Center, "Countdown");
        countdown.Place(0.5f, 0.5f, 0, -200, 740, 100, 0.5f, 0.5f);
        w._countdownText = countdown;

        var close = b.Button(new OvButton("Close"), content, "red", "Close", 58);
        close.Place(0.5f, 0, 0, 90, 440, 156, 0.5f, 0.5f);
        close.OnClick.AddListener(w.OnCloseButton);
        w._closeButton2 = close;
        w._closeText = (Label)close.Find("Caption")!;
        w.SetActive(false);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        // Info of another type is ignored and leaves the stored request as it was.
        if (info is SponsoredBreakRequest request) _request = request;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // The same instance can be shown again, so each piece of the last run's state is set back
        // here before Update counts.
        _left = CountdownSeconds;
        _holdLeft = DoneHoldSeconds;
        _rewarded = false;
        _counting = true;
        _shownSecond = -1;
        _progress.Value = 0f;
        _titleText.Text = _localizer.Translate("ads/BreakTitle");
        _messageText.Text = _localizer.Translate("ads/BreakMessage");
        _closeText.Text = _localizer.Translate("ads/Close");
        ShowCountdown();
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (_counting)
        {
            // Clamped at zero so that a long frame cannot push the bar past full: with 0.02 s left
            // and a 0.1 s frame, the time becomes 0 and the progress exactly 1.
            _left = MathF.Max(0f, _left - deltaTime);
            // The bar fills as time runs out: with 2 s left it stands at 1 - 2/5 = 0.6.
            _progress.Value = 1f - _left / CountdownSeconds;
            ShowCountdown();
            // Comes after ShowCountdown, so the "done" text replaces the zero that was just
            // written.
            if (_left <= 0f) Complete();
        }
        else if (_rewarded && !IsHiding)
        {
            // Reached only after a completed countdown; the IsHiding test keeps Hide from being
            // called again on each frame of the closing.
            _holdLeft -= deltaTime;
            if (_holdLeft <= 0f) Hide();
        }
    }

    private void ShowCountdown()
    {
        // Rounds up, so 4.2 s left reads as 5 and 0 appears only when the time is over. The text
        // is formatted once per second shown, not once per frame.
        var second = (int)MathF.Ceiling(_left);
        if (second == _shownSecond) return;
        _shownSecond = second;
        _countdownText.Text = _localizer.Format("ads/BreakCountdown", second);
    }

    private void Complete()
    {
        // Both flags change before the callback, so code called from Rewarded already sees the
        // finished state, and clearing _counting keeps Complete from running twice in one showing.
        _counting = false;
        _rewarded = true;
        _countdownText.Text = _localizer.Translate("ads/BreakDone");
        _request?.Rewarded();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        // Stops the countdown at the start of the hide; otherwise frames during the closing could
        // still reach Complete and pay an early close.
        _counting = false;
        // The field is emptied before the call, so a Hidden callback that sets a new request does
        // not have it wiped afterwards.
        var request = _request;
        _request = null;
        request?.Hidden();
    }
}
