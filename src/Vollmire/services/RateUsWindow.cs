using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>
/// Five stars to rate the game, with a pointing finger that keeps inviting a tap on the fifth star (which
/// lights up while it presses). Any rating ends the prompts; four or five stars also open the game's
/// store page. The window closes itself a second after the rating.
/// </summary>
public sealed class RateUsWindow : WindowBase
{
    public const int MIN_STARS_FOR_REDIRECTING_TO_STORE = 4;
    /// <summary>The only link the window opens: the game's own store page, a constant.</summary>
    public const string StoreUrl = "market://details?id=" + AppId;
    private const string AppId = "com.vollmire.game";
    private const float FingerScale = 1.5f;
    private const float FingerPressedScale = 1.3f;

    internal readonly List<Button> _buttons = new();
    /// <summary>The lit star of each button.</summary>
    internal readonly List<Image> _stars = new();
    internal Image _finger = null!;
    internal Label _title = null!;
    internal Label _question = null!;
    internal Label _hint = null!;

    [Inject] private RateUsManager _rateUsManager = null!;
    [Inject] private RateSignal _rateSignal = null!;
    [Inject] private TweenManager _tweenManager = null!;
    [Inject] private PlatformInfo _platform = null!;
    [Inject] private Localizer _localizer = null!;

    private Sequence? _hintAnimation;
    private bool _rated;

    public RateUsWindow() : base(nameof(RateUsWindow)) { }

    /// <summary>The store link last opened.</summary>
    public string? OpenedUrl { get; private set; }

    /// <summary>The finger's hint is running.</summary>
    public bool IsHinting => _hintAnimation is { IsActive: true };

    public static RateUsWindow Build(UIBuild b)
    {
        var w = new RateUsWindow();
        var parts = WindowLooks.Popup(w, b, "Rate us", new Vector2(920, 720));
        w.SetParts(parts, isScale: true);
        parts.CloseButton?.OnClick.AddListener(w.Hide);
        w._title = parts.Title!;
        var content = parts.Content;
        w._question = b.Text(content, "Do you enjoy Vollmire?", 56, "WhiteAndOutline", TextAlign.Center, "Question");
        w._question.Place(0.5f, 1f, 0, -70, 780, 110, 0.5f, 0.5f);
        for (var i = 1; i <= 5; i++)
        {
            var star = b.IconButton(content, "star_gray", 140);
            star.Name = $"Star{i}";
            star.Place(0.5f, 0.5f, (i - 3) * 158, 10, 140, 140, 0.5f, 0.5f);
            var lit = b.Icon(star, "star", 0, 0, 140);
            lit.Name = "Lit";
            lit.SetActive(false);
            var number = i;
            star.OnClick.AddListener(() => w.OnStarClicked(number));
            w._buttons.Add(star);
            w._stars.Add(lit);
        }
        w._finger = b.Icon(content, "hand", 2 * 158 + 40, -80, 100);
        w._finger.Name = "Finger";
        w._hint = b.Text(content, "Tap a star to rate the game", 44, "WhiteAndOutline", TextAlign.Center, "Hint");
        w._hint.Place(0.5f, 0f, 0, 70, 780, 90, 0.5f, 0.5f);
        w.SetActive(false);
        return w;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _rated = false;
        _title.Text = _localizer.Translate("rateUs/Title");
        _question.Text = _localizer.Translate("rateUs/Question");
        _hint.Text = _localizer.Translate("rateUs/Hint");
        for (var i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].Interactable = true;
            _stars[i].SetActive(false);
        }
        _finger.SetActive(true);
        StartHint();
    }

    /// <summary>
    /// The finger presses the last star in a loop: 1 s rest, pressed over 0.7 s (the star lights at 1.7 s),
    /// back over 0.4 s, 1.5 s rest (the star goes out at 3.5 s).
    /// </summary>
    private void StartHint()
    {
        StopHint();
        _finger.LocalScale = new Vector3(FingerScale, FingerScale, 1f);
        var last = _stars[^1];
        _hintAnimation = _tweenManager.Sequence().SetTarget(this)
            .AppendInterval(1f)
            .Append(_tweenManager.To(() => _finger.LocalScale, v => _finger.LocalScale = v, new Vector3(FingerPressedScale, FingerPressedScale, 1f), 0.7f))
            .InsertCallback(1.7f, () => last.SetActive(true))
            .Append(_tweenManager.To(() => _finger.LocalScale, v => _finger.LocalScale = v, new Vector3(FingerScale, FingerScale, 1f), 0.4f))
            .AppendInterval(1.5f)
            .InsertCallback(3.5f, () => last.SetActive(false))
            .SetLoops(-1);
    }

    private void StopHint()
    {
        _hintAnimation?.Kill();
        _hintAnimation = null;
    }

    protected override void OnSceneObjectDisable()
    {
        base.OnSceneObjectDisable();
        StopHint();
    }

    public void OnStarClicked(int starNum)
    {
        if (_rated || starNum is < 1 or > 5) return;
        _rated = true;
        _rateUsManager.Stars = starNum;
        StopHint();
        foreach (var s in _buttons) s.Interactable = false;
        for (var i = 0; i < _stars.Count; i++) _stars[i].SetActive(i < starNum);
        if (starNum >= MIN_STARS_FOR_REDIRECTING_TO_STORE) OpenStore();
        _rateSignal.Fire();
        _finger.SetActive(false);
        _hint.Text = _localizer.Translate("rateUs/Thanks");
        _tweenManager.Sequence().SetTarget(this).AppendInterval(1f).AppendCallback(Hide);
    }

    /// <summary>Opens the game's store page: the constant link, never one from outside.</summary>
    public void OpenStore()
    {
        OpenedUrl = StoreUrl;
        if (!_platform.OpenUrl(StoreUrl)) Log.Warning("RateUsWindow: the store page could not be opened");
    }
}
