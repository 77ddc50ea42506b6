using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>
/// Five stars to rate the game. Any rating ends the prompts; four or five stars also lead to the store
/// page, which the desktop build only records.
/// </summary>
public sealed class RateUsWindow : WindowBase
{
    public const int MIN_STARS_FOR_REDIRECTING_TO_STORE = 4;
    public const string StoreUrl = "market://details?id=" + AppId;
    private const string AppId = "com.vollmire.game";

    internal readonly List<Button> _stars = new();

    [Inject] private RateUsManager _rateUsManager = null!;
    [Inject] private RateSignal _rateSignal = null!;
    [Inject] private TweenManager _tweenManager = null!;

    private bool _rated;

    public RateUsWindow() : base(nameof(RateUsWindow)) { }

    /// <summary>The store link last asked for.</summary>
    public string? OpenedUrl { get; private set; }

    public static RateUsWindow Build(UIBuild b)
    {
        var w = new RateUsWindow();
        var content = ShellWindows.Popup(w, b, "RateUs", new Vector2(900, 600));
        for (var i = 1; i <= 5; i++)
        {
            var star = b.IconButton(content, "star", 120);
            star.Place(0.5f, 0.5f, (i - 3) * 150, 0, 120, 120, 0.5f, 0.5f);
            var number = i;
            star.OnClick.AddListener(() => w.OnStarClicked(number));
            w._stars.Add(star);
        }
        return w;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _rated = false;
        foreach (var s in _stars) s.Interactable = true;
    }

    public void OnStarClicked(int starNum)
    {
        if (_rated) return;
        _rated = true;
        _rateUsManager.Stars = starNum;
        foreach (var s in _stars) s.Interactable = false;
        for (var i = 0; i < _stars.Count; i++) _stars[i].SetActive(i < starNum);
        if (starNum >= MIN_STARS_FOR_REDIRECTING_TO_STORE) OpenStore();
        _rateSignal.Fire();
        _tweenManager.Sequence().SetTarget(this).AppendInterval(1f).AppendCallback(Hide);
    }

    public void OpenStore()
    {
        OpenedUrl = StoreUrl;
        Log.Info($"RateUsWindow store page {StoreUrl}");
    }
}
