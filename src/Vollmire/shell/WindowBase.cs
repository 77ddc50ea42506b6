/*
 * Drives a window through showing and hiding as a small state machine, with one tween sequence at
 * a time kept for the running transition. A show lists the window with WindowsManager, waits
 * behind the pause screen if the window pauses the game, then activates it and animates it in. A
 * hide removes it from the list and lowers the pause first, animates out and ends in FinishHide.
 * WindowsManager calls Init, then Reset when animation is enabled, before it shows a window.
 * Subclasses add behaviour through the virtual hooks around these steps.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Support;

namespace Vollmire.Shell;

/// <summary>
/// A full-screen or pop-up view. A popup scales in over a dimmed backdrop; a slide panel rises from the
/// bottom edge to a half or full height while the camera tilts open. A pausing window raises the counted
/// pause and flashes the pause screen for half a second before it shows.
/// </summary>
public abstract class WindowBase : UIElement
{
    /// <summary>
    /// Waiting means listed as open and pausing the game but not yet active; Hiding means still
    /// active on screen but already off the open list, unless a new show was queued.
    /// </summary>
    private enum State { Hidden, Waiting, Shown, Hiding }

    /// <summary>
    /// Raised by OnShowEnd, so it also fires when animation is disabled; an override of OnShowEnd
    /// that skips the base silences it.
    /// </summary>
    public event Action? OnShowAnimationCompleted;
    /// <summary>
    /// Raised after a move started by OnSlideButton, not after the panel's opening rise.
    /// </summary>
    public event Action? OnSlideAnimationCompleted;

    // set by the window's builder
    internal UIElement _panelTransform = null!;
    internal CanvasGroup _panelCanvasGroup = null!;
    internal CanvasGroup _blockCanvasGroup = null!;
    internal CanvasGroup? _fakeHudCanvasGroup;
    internal bool _animationDisabled;
    internal bool _isScale = true;
    internal bool _isPaused;
    internal Button? _closeButton;
    internal Button? _slideButton;
    /// <summary>The arrow image of the slide button.</summary>
    internal Image? _slideArrow;

    [Inject] protected PauseManager _pauseManager = null!;
    [Inject] protected WindowsManager _windowsManager = null!;
    [Inject] protected TweenManager _tweens = null!;
    [Inject] protected IUISounds _soundController = null!;
    [Inject] protected SpriteConfigAsset _spriteConfig = null!;
    [Inject] protected UIResources _resources = null!;
    [Inject] protected CameraController _cameraController = null!;
    [Inject] protected NightManager _nightManager = null!;
    [Inject] private Localizer _windowTexts = null!;

    /// <summary>
    /// Holds the running reset, wait, show or hide sequence, so that the next transition can end it
    /// before starting its own. The slide button's tween is not kept here.
    /// </summary>
    private Tween? _lastSequence;
    /// <summary>
    /// The panel's Y when half open: negative, so part of it stays below the bottom edge, while 0
    /// is fully open. Init sets it for slide panels.
    /// </summary>
    private float _openHeight;
    private float _animationTime = 0.2f;
    private State _state;
    private bool _showAfterHide;

    protected WindowBase(string name) : base(name) { }

    internal float OpenHeight => _openHeight;
    internal bool IsWaitingBehindPause => _state == State.Waiting;
    internal bool IsHiding => _state == State.Hiding;
    /// <summary>Shown but still sliding or scaling in: what sits on it has not reached its place yet.</summary>
    public bool IsShowAnimating { get; private set; }
    internal bool IsSlidePanel => !_isScale;

    /// <summary>Wires the look built for this window.</summary>
    internal void SetParts(WindowParts parts, bool isScale)
    {
        _blockCanvasGroup = parts.Backdrop;
        _panelCanvasGroup = parts.Panel;
        _panelTransform = parts.Panel;
        _closeButton = parts.CloseButton;
        _slideButton = parts.SlideButton;
        _slideArrow = parts.SlideArrow;
        _isScale = isScale;
        _title = parts.Title;
        // The builder's text is saved as the key here because Retitle later overwrites the label
        // with the translation.
        _titleKey = parts.Title?.Text ?? "";
    }

    /// <summary>The localisation tables in the current language, for the window's own texts.</summary>
    protected Localizer WindowTexts => _windowTexts;

    private Label? _title;
    private string _titleKey = "";

    /// <summary>The title's key in the "windows" table: what the window's builder wrote on its ribbon.</summary>
    internal string TitleKey => _titleKey;

    /// <summary>The title in the current language; rewritten whenever the window shows or the language changes.</summary>
    private void Retitle(string _ = "")
    {
        if (_title is null || _titleKey.Length == 0) return;
        var key = "windows/" + _titleKey;
        // A title "Heroes" looks up "windows/Heroes"; with no such entry the key itself is
        // displayed.
        _title.Text = _windowTexts.Has(key) ? _windowTexts.Translate(key) : _titleKey;
    }

    // ---- public operations ----

    public void Show()
    {
        if (_state == State.Hiding)
        {
            // shown again while its hide still plays: it opens once the hide has ended
            _showAfterHide = true;
            // Listed at once, so IsOpened is true and CloseAllWindows can reach the window while
            // it waits. The later Show adds no duplicate, as the manager checks its list.
            _windowsManager.OnShowWindow(this);
            return;
        }
        if (ActiveInHierarchy || _state == State.Waiting) return;
        _windowsManager.OnShowWindow(this);
        if (!_isPaused)
        {
            ShowAction();
            return;
        }
        _pauseManager.SetPause(true);
        KillLastSequence();
        _state = State.Waiting;
        // This window's own pause is already counted, so a count above 1 means something else
        // holds the pause too; the pause screen then gets no waiting time.
        float wait = _pauseManager.PauseCount > 1 || _nightManager.NightCount > 1 ? 0f : 0.5f;
        var seq = _tweens.Sequence().SetTarget(this);
        // Passing false matters: this window is already on the open list, so closing the others
        // would hide it and cancel its own wait.
        seq.AppendCallback(() => _windowsManager.ShowWindow<PauseWindow>(null, false));
        seq.AppendInterval(wait);
        seq.AppendCallback(() =>
        {
            // Cleared before ShowAction, whose KillLastSequence would otherwise try to complete
            // the sequence that is running this callback.
            _lastSequence = null;
            _windowsManager.HideWindow<PauseWindow>();
            ShowAction();
        });
        _lastSequence = seq;
    }

    public void Hide()
    {
        if (_state == State.Waiting)
        {
            // closed while still behind the pause screen: the request is honoured
            KillWaiting();
            _windowsManager.OnHideWindow(this);
            if (_isPaused) _pauseManager.SetPause(false);
            return;
        }
        if (_state == State.Hiding)
        {
            // A hide during a hide only cancels a queued show. The pause is left alone, since the
            // first hide lowered it and the queued show has not raised it.
            if (!_showAfterHide) return;
            _showAfterHide = false;
            _windowsManager.OnHideWindow(this);
            return;
        }
        // An inactive window stops here, so a repeated hide neither lowers the counted pause twice
        // nor schedules another closed signal.
        if (!ActiveInHierarchy) return;
        _windowsManager.OnHideWindow(this);
        if (_isPaused) _pauseManager.SetPause(false);
        HideAction();
    }

    private void KillWaiting()
    {
        // Killed rather than completed, because the last callback of this sequence would open the
        // window.
        if (_lastSequence is { IsActive: true } s) s.Kill();
        _lastSequence = null;
        _state = State.Hidden;
        _windowsManager.HideWindow<PauseWindow>();
    }

    /// <summary>
    /// Affects only the show animation; the hide uses fixed durations.
    /// </summary>
    public void SetAnimationTime(float seconds) => _animationTime = seconds;
    /// <summary>
    /// Sets the value shared by the slide panels without moving this one; OnSlideButton(false)
    /// applies it to an open panel.
    /// </summary>
    public void SetOpenState(bool isFull) => _windowsManager.SlidePanelsFullOpen = isFull;
    public bool IsAnimationEnabled() => !_animationDisabled;
    public bool IsFullOpened() => _windowsManager.SlidePanelsFullOpen;
    public void OnCloseButton() => Hide();

    public void OnSlideButton(bool isChangeValue)
    {
        if (isChangeValue) _windowsManager.SlidePanelsFullOpen = !_windowsManager.SlidePanelsFullOpen;
        SetArrow();
        bool isFullOpen = _windowsManager.SlidePanelsFullOpen;
        float target = isFullOpen ? 0f : _openHeight;
        // With an open height of -700, switching to full moves the panel to 0 and switching back
        // returns it to -700. OnSlide is called as the move starts, the event when it ends.
        _tweens.AnchorMoveY(_panelTransform, target, 0.1f).OnComplete(() => OnSlideAnimationCompleted?.Invoke());
        OnSlide(isFullOpen);
    }

    public void KillLastSequence()
    {
        var s = _lastSequence;
        // The field is emptied before Complete, so a new sequence stored by a completion callback
        // is not wiped out.
        _lastSequence = null;
        if (s is { IsActive: true }) s.Complete();
    }

    // ---- slots ----

    protected override void OnEnable()
    {
        Retitle();
        _windowTexts.LanguageChanged += Retitle;
        OnSceneObjectEnable();
    }

    protected override void OnDisable()
    {
        // Pairs with the subscription in OnEnable; without it each reopening would add another
        // handler.
        _windowTexts.LanguageChanged -= Retitle;
        OnSceneObjectDisable();
    }

    protected virtual void OnSceneObjectEnable() { }
    protected virtual void OnSceneObjectDisable() { }

    protected virtual void ShowAction()
    {
        KillLastSequence();
        _soundController.PlayWindowShowSound();
        _state = State.Shown;
        SetActive(true);
        OnShowStart();
        if (_animationDisabled) OnShowEnd();
        else
        {
            IsShowAnimating = true;
            PlayShowAnimation();
        }
    }

    protected virtual void HideAction()
    {
        KillLastSequence();
        _state = State.Hiding;
        OnHideStart();
        if (_animationDisabled) FinishHide();
        else PlayHideAnimation();
    }

    /// <summary>The end of every hide: deactivate, then the hook; a show requested meanwhile runs now.</summary>
    protected void FinishHide()
    {
        // The window must be inactive and Hidden before the queued Show below: an active window
        // would be ignored, and one still Hiding would only queue itself again.
        SetActive(false);
        _state = State.Hidden;
        OnHideEnd();
        if (_showAfterHide)
        {
            _showAfterHide = false;
            Show();
        }
    }

    protected internal virtual void Init()
    {
        // Popups get no button listeners here and keep an open height of 0.
        if (_isScale) return;
        _closeButton?.OnClick.AddListener(OnCloseButton);
        _slideButton?.OnClick.AddListener(() => OnSlideButton(true));
        var canvas = GetInParents<UICanvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        // A scale factor of 1.5 gives -1050; without a canvas the scale counts as 1 and gives
        // -700.
        _openHeight = scale * -700f;
    }

    protected virtual void OnSlide(bool isFullOpen) { }

    protected internal virtual void Reset()
    {
        // Puts the window into its closed look, from which the show animation starts and to which
        // the hide animation returns. A show that comes early completes this sequence first.
        var seq = _tweens.Sequence().SetTarget(this);
        if (_isScale)
        {
            seq.AppendCallback(() =>
            {
                _blockCanvasGroup.Alpha = 0;
                _panelCanvasGroup.Alpha = 0;
                _panelTransform.LocalScale = Vector3.Zero;
                if (_fakeHudCanvasGroup is not null) _fakeHudCanvasGroup.Alpha = 0;
            });
        }
        else
        {
            _blockCanvasGroup.Alpha = 0;
            seq.Append(_tweens.AnchorMoveY(_panelTransform, -OffscreenHeight, 2f));
        }
        _lastSequence = seq;
    }

    protected virtual void OnShowStart()
    {
        // The arrow points up while the panel rises, whatever height it will stop at; the end of
        // the show sets the real direction.
        if (!_isScale) SetArrow(up: true);
    }

    protected virtual void OnShowEnd() => OnShowAnimationCompleted?.Invoke();
    protected virtual void OnHideStart() { }
    protected virtual void OnHideEnd() { }

    protected virtual void PlayShowAnimation()
    {
        float t = _animationTime;
        var seq = _tweens.Sequence().SetTarget(this);
        if (_isScale)
        {
            // With the default 0.2 s, the popup fades in and grows to 1.1 together, then settles
            // to 1 by 0.25 s.
            seq.Append(_tweens.Fade(_blockCanvasGroup, 1f, t));
            seq.Join(_tweens.Fade(_panelCanvasGroup, 1f, t));
            seq.Join(_tweens.Scale(_panelTransform, 1.1f, t));
            if (_fakeHudCanvasGroup is not null) seq.Join(_tweens.Fade(_fakeHudCanvasGroup, 1f, t));
            seq.Append(_tweens.Scale(_panelTransform, 1f, 0.05f));
            seq.OnComplete(() =>
            {
                IsShowAnimating = false;
                OnShowEnd();
            });
        }
        else
        {
            seq.Append(_tweens.Fade(_blockCanvasGroup, 0.25f, t));
            // The panel starts only after the backdrop's fade, and the camera turns along with it,
            // so the default opening takes 0.4 s.
            seq.Append(_tweens.AnchorMoveY(_panelTransform, _windowsManager.SlidePanelsFullOpen ? 0f : _openHeight, t));
            var cam = _cameraController.Transform;
            seq.Join(_tweens.To(() => cam.LocalRotation, r => cam.LocalRotation = r, Vollmire.Engine.Scenes.Transform.FromEuler(_cameraController.OpenEuler), t));
            seq.OnComplete(() =>
            {
                IsShowAnimating = false;
                SetArrow();
                OnShowEnd();
            });
        }
        _lastSequence = seq;
    }

    protected virtual void PlayHideAnimation()
    {
        var seq = _tweens.Sequence().SetTarget(this);
        if (_isScale)
        {
            seq.Append(_tweens.Scale(_panelTransform, 1.1f, 0.05f));
            // The shrink and the fades all start at 0.05 s, when the short swell ends, and finish
            // at 0.25 s.
            seq.Insert(0.05f, _tweens.Scale(_panelTransform, 0f, 0.2f));
            seq.Insert(0.05f, _tweens.Fade(_panelCanvasGroup, 0f, 0.2f));
            seq.Insert(0.05f, _tweens.Fade(_blockCanvasGroup, 0f, 0.2f));
            if (_fakeHudCanvasGroup is not null) seq.Insert(0.05f, _tweens.Fade(_fakeHudCanvasGroup, 0f, 0.2f));
        }
        else
        {
            seq.Append(_tweens.Fade(_blockCanvasGroup, 0f, 0.2f));
            seq.Append(_tweens.AnchorMoveY(_panelTransform, -OffscreenHeight, 0.2f));
            var cam = _cameraController.Transform;
            seq.Join(_tweens.To(() => cam.LocalRotation, r => cam.LocalRotation = r, Vollmire.Engine.Scenes.Transform.FromEuler(_cameraController.CloseEuler), 0.1f));
        }
        // An override must also end in FinishHide; otherwise the window stays in Hiding and later
        // shows are only queued.
        seq.OnComplete(FinishHide);
        _lastSequence = seq;
    }

    /// <summary>How far down a slide panel goes to be out of sight: the canvas height (all of the screen, in canvas units).</summary>
    private float OffscreenHeight => GetInParents<UICanvas>()?.CanvasSize.Y ?? 1920f;

    private void SetArrow(bool? up = null)
    {
        if (_slideArrow is null) return;
        // Without an explicit direction the arrow shows where the next press leads: up when half
        // open, down when fully open.
        bool showUp = up ?? !_windowsManager.SlidePanelsFullOpen;
        var configured = showUp ? _spriteConfig.uiSprites.heroesArrowUp : _spriteConfig.uiSprites.heroesArrowDown;
        var name = string.IsNullOrEmpty(configured) ? (showUp ? "arrow_up" : "arrow_down") : configured;
        var sprite = _resources.Sprites.Get(name);
        // An unknown sprite name leaves the current arrow in place.
        if (sprite is not null) _slideArrow.Sprite = sprite;
    }

    protected override void OnDestroy()
    {
        if (!_isScale)
        {
            _closeButton?.OnClick.RemoveAllListeners();
            _slideButton?.OnClick.RemoveAllListeners();
        }
    }
}

/// <summary>A window that takes a piece of information each time it is shown.</summary>
public abstract class UpdatableWindowBase : WindowBase
{
    protected UpdatableWindowBase(string name) : base(name) { }

    /// <summary>
    /// WindowsManager calls this before Show, so OnUpdateInfo can run while the window is still
    /// inactive. Null is skipped and the window keeps its earlier content.
    /// </summary>
    public void UpdateInfo(object? info)
    {
        if (info is not null) OnUpdateInfo(info);
    }

    protected abstract void OnUpdateInfo(object info);
}
