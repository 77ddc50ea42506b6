/*
 * Drives the box button of the main screen from the state kept in BoxManager. Attach builds the
 * labels, badge and burst on top of an existing button; OnEnable then subscribes to the box and
 * timer signals and draws the first state. The signals lead to UpdateView, which redraws the
 * button, while Update plays the burst and rewrites the countdown once a second. _lastCount ties
 * these together: it holds the total of the last redraw, so a higher total is recognised as an
 * arrival.
 */
using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// The main screen's box button: the number of boxes, the opening box's countdown or "Ready", a badge while a
/// box waits to be started, and a burst when new boxes arrive. A click opens the boxes window.
/// </summary>
public sealed class BoxButton : UIElement
{
    internal Label _countText = null!;
    internal Label _timerText = null!;
    internal Image _notify = null!;
    internal Image _burst = null!;
    private Image? _boxIcon;
    private Sprite? _boxEmpty;
    /// <summary>
    /// -1 means no count has been taken yet; OnEnable replaces it before the first redraw.
    /// </summary>
    private int _lastCount = -1;
    /// <summary>
    /// _countdown holds the seconds to the next text refresh; _burstTime is the age of the running
    /// burst, negative while none plays.
    /// </summary>
    private float _countdown, _burstTime = -1;

    [Inject] private BoxManager _boxManager = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private SpriteConfigAsset _sprites = null!;
    [Inject] private UIResources _resources = null!;
    [Inject] private Localizer _texts = null!;
    [Inject] private BoxesChangedSignal _boxesChangedSignal = null!;
    [Inject] private TimerStartedSignal _timerStartedSignal = null!;
    [Inject] private TimerEndedSignal _timerEndedSignal = null!;

    private BoxButton() : base(nameof(BoxButton)) { }

    public string CountText => _countText.Text;

    public string TimerText => _timerText.Text;

    public bool IsBadgeShown => _notify.ActiveSelf;

    /// <summary>How many bursts of new boxes have played.</summary>
    public int Bursts { get; private set; }

    /// <summary>Dresses the round button <paramref name="button"/>: its labels, its badge and its click.</summary>
    public static BoxButton Attach(UIBuild b, Button button)
    {
        var view = button.Add(new BoxButton());
        view.Stretch();
        view.RaycastTarget = false;
        view._boxIcon = button.Find("Icon") as Image;
        view._boxEmpty = b.R.Sprite("box_common");
        view._burst = b.Image(view, "white", "NewBoxes");
        view._burst.Place(0.5f, 0.5f, 0, 0, 170, 170, 0.5f, 0.5f);
        view._burst.Color = new UIColor(1f, 0.9f, 0.4f, 0);
        view._burst.RaycastTarget = false;
        view._countText = b.Text(view, "0", 40, "WhiteAndOutline", TextAlign.Center, "Count");
        view._countText.Place(1, 1, -6, -6, 64, 52, 0.5f, 0.5f);
        view._timerText = b.Text(view, "", 30, "WhiteAndOutline", TextAlign.Center, "Timer");
        view._timerText.Place(0.5f, 0, 0, -4, 200, 44, 0.5f, 0.5f);
        view._notify = b.Image(view, "badge", "Badge");
        view._notify.Place(0, 1, 14, -14, 40, 40, 0.5f, 0.5f);
        view._notify.RaycastTarget = false;
        button.OnClick.AddListener(view.OpenBoxWindow);
        return view;
    }

    public void OpenBoxWindow() => _windowsManager.ShowWindow<BoxesWindow>();

    protected override void OnEnable()
    {
        // Boxes owned at the first enable do not count as new. Later enables keep the old number,
        // so with 3 boxes before a disable and 5 after it, the redraw below plays one burst.
        if (_lastCount < 0) _lastCount = _boxManager.GetAllBoxCount();
        _boxesChangedSignal.Listen(UpdateView);
        _timerStartedSignal.Listen(OnTimer);
        _timerEndedSignal.Listen(OnTimer);
        UpdateView(false);
    }

    protected override void OnDisable()
    {
        _boxesChangedSignal.Unlisten(UpdateView);
        _timerStartedSignal.Unlisten(OnTimer);
        _timerEndedSignal.Unlisten(OnTimer);
    }

    private void OnTimer(TimerType type)
    {
        if (type == TimerType.BoxToOpen) UpdateView(false);
    }

    public void UpdateView(bool _ = false)
    {
        var total = _boxManager.GetAllBoxCount();
        _countText.Text = total.ToString(CultureInfo.InvariantCulture);
        // IsActive covers both an opening and a ready box. GetRarityType logs an error when there
        // is neither, so the icon lookup stays behind this check.
        var active = _boxManager.IsActive;
        _notify.SetActive(total > 0 && !active);
        if (active)
        {
            if (_sprites.GetBoxIcon(DailyBonusType.Box, _boxManager.GetRarityType()) is { } name && _resources.Sprite(name) is { } icon && _boxIcon is not null)
                _boxIcon.Sprite = icon;
        }
        else if (_boxIcon is not null && _boxEmpty is not null) _boxIcon.Sprite = _boxEmpty;
        if (!active) _timerText.Text = _texts.Translate("boxes/Treasure");
        else if (_boxManager.IsReady) _timerText.Text = _texts.Translate("boxes/Ready");
        else WriteCountdown();
        _countdown = 1;
        if (total > _lastCount)
        {
            Bursts++;
            _burstTime = 0;
        }
        // The total is stored when it falls too: after 3 drops to 2, the next added box makes 3
        // again and bursts.
        _lastCount = total;
    }

    private void WriteCountdown()
    {
        var left = _boxManager.TimeToOpen;
        Helper.ShowHHMMSS(_timerText, left > TimeSpan.Zero ? left : TimeSpan.Zero);
    }

    protected override void Update(float deltaTime)
    {
        if (_burstTime >= 0)
        {
            _burstTime += deltaTime;
            // The burst lasts 0.8 s: at 0.4 s t is 0.5, giving alpha 0.4 and scale 1.3.
            var t = _burstTime / 0.8f;
            _burst.Color = _burst.Color.WithAlpha(t >= 1 ? 0 : 0.8f * (1 - t));
            _burst.LocalScale = new Vector3(1 + t * 0.6f, 1 + t * 0.6f, 1);
            if (t >= 1) _burstTime = -1;
        }
        if (_boxManager.OpeningBox == RarityType.None) return;
        _countdown -= deltaTime;
        if (_countdown > 0) return;
        _countdown = 1;
        // Reading IsReady moves a box whose timer has run out from opening to ready, so this poll
        // ends the countdown even if no signal has arrived.
        if (_boxManager.IsReady) UpdateView(false);
        else WriteCountdown();
    }
}
