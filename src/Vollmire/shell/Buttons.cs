/*
 * Supplies the shell's clickable parts: buttons, their badge, helpers for plain buttons, and tab
 * bars. OvButton has its pop, squash and sound built in, while the ButtonBehaviour helpers add the
 * same effects to a parent element from outside. Both keep their running tween in one field and
 * finish it before starting the next, since the effects scale the same element by default.
 * Subclasses add behaviour through empty virtual hooks called at the start and end of a show or
 * hide. Tab bars switch their markers and contents first and then fire a signal.
 */
using System.Numerics;
using System.Reactive.Concurrency;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Signals;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// The game's button: optional pop-in and pop-out, a squash while pressed, a click sound, a badge check and
/// a gray blocked look (recognised by the image colour being exactly gray).
/// </summary>
public class OvButton : Button
{
    /// <summary>
    /// When set, SetVisible never hides or shows the button; it only switches Interactable.
    /// </summary>
    internal bool fixedVisible;
    /// <summary>
    /// When set, writes to Interactable are dropped, including those made by SetVisible and by the
    /// show and hide animations.
    /// </summary>
    internal bool fixedInteractable;
    internal bool _showHideAnimated;
    /// <summary>
    /// The element scaled by the pop-in and pop-out; null means the button itself. _clickTransform
    /// works the same way for the squash.
    /// </summary>
    internal UIElement? _showHideTransform;
    internal bool _clickAnimationEnabled = true;
    internal UIElement? _clickTransform;
    internal bool _notifyEnabled;
    internal Notify? _notify;
    internal bool _soundEnabled = true;

    /// <summary>
    /// Shared by the pop and the press animation, so whoever starts a tween must first end the old
    /// one through KillSequence.
    /// </summary>
    private Tween? _sequence;

    [Inject] protected TweenManager _tweens = null!;
    [Inject] protected IUISounds _soundController = null!;
    [Inject] protected GameConfig _gameConfig = null!;

    public OvButton(string name = "", Sprite? sprite = null) : base(name, sprite) { }

    private UIElement ShowHideTransform => _showHideTransform ?? this;
    private UIElement ClickTransform => _clickTransform ?? this;
    /// <summary>
    /// A configured scale of zero or less counts as not set and gives 0.9.
    /// </summary>
    private float ClickScale => _gameConfig.fxSettings.buttonClickScale is > 0 and var s ? s : 0.9f;

    public override bool Interactable
    {
        get => base.Interactable;
        set
        {
            if (fixedInteractable) return;
            base.Interactable = value;
        }
    }

    public bool IsBlocked
    {
        // The colour itself is the state: no flag is kept, a tint other than exact gray reads as
        // not blocked, and unblocking paints the image white. Interactable is not touched.
        get => Color == UIColor.Gray;
        set => Color = value ? UIColor.Gray : UIColor.White;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The sound sits behind this check too, so switching the click animation off also silences
        // the button.
        if (!_clickAnimationEnabled || !IsInteractableNow) return;
        if (_soundEnabled) PlayClickSound();
        // A pop still running is completed, not killed, so that the squash does not compete with
        // it for the scale.
        KillSequence(true);
        OnOnPointerDown();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!_clickAnimationEnabled || !IsInteractableNow) return;
        KillSequence(true);
        OnOnPointerUp();
    }

    public void SetVisible(bool visible)
    {
        if (fixedVisible)
        {
            Interactable = visible;
            return;
        }
        if (_showHideAnimated)
        {
            // Must come before the ActiveSelf tests: a running hide deactivates the button only in
            // its completion callback, so without this a show could take the button for visible
            // and do nothing.
            KillSequence(true);
            if (visible)
            {
                // Checked before the early return, so calling SetVisible(true) on a button already
                // shown still refreshes its badge.
                if (_notifyEnabled) NotifyCheck();
                if (ActiveSelf) return;
                OnShowAnimation();
            }
            else
            {
                if (!ActiveSelf) return;
                OnHideAnimation();
            }
            return;
        }
        if (visible)
        {
            // Without animation there is no ActiveSelf test, so the hooks run on every call, even
            // when the button is already in the wanted state.
            OnShowStart();
            if (_notifyEnabled) NotifyCheck();
            // a hidden button comes back usable: only a hide takes the interactable state away
            Interactable = true;
            SetActive(true);
            OnShowEnd();
        }
        else
        {
            Interactable = false;
            OnHideStart();
            SetActive(false);
            OnHideEnd();
        }
    }

    /// <summary>
    /// Jumps to the shown or hidden state without animation and without calling the show and hide
    /// hooks. An animated button also gets its end scale, zero when hidden, so that the next pop-in
    /// grows from nothing.
    /// </summary>
    public virtual void Reset(bool toShow)
    {
        KillSequence(false);
        SetActive(toShow);
        if (_showHideAnimated) ShowHideTransform.LocalScale = toShow ? Vector3.One : Vector3.Zero;
    }

    public void NotifyCheck()
    {
        if (_notifyEnabled) OnNotifyCheck();
    }

    public void KillSequence(bool complete)
    {
        var s = _sequence;
        // Emptied before Complete, so that a tween started from a completion callback is not lost
        // from the field.
        _sequence = null;
        if (s is not { IsActive: true }) return;
        if (complete) s.Complete();
        else s.Kill();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnSceneObjectEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        OnSceneObjectDisable();
    }

    protected virtual void OnSceneObjectEnable() { }
    protected virtual void OnSceneObjectDisable() { }

    /// <summary>
    /// Activates the button first so the growth is visible, then overshoots to 1.1 in 0.2 s and
    /// settles at 1 in 0.05 s. Input returns only at the end.
    /// </summary>
    protected virtual void OnShowAnimation()
    {
        SetActive(true);
        var t = ShowHideTransform;
        var seq = _tweens.Sequence().SetTarget(this);
        seq.OnStart(OnShowStart);
        seq.Append(_tweens.Scale(t, 1.1f, 0.2f));
        seq.Append(_tweens.Scale(t, 1f, 0.05f));
        seq.OnComplete(() =>
        {
            // the hide took the interactable state away; the show gives it back
            Interactable = true;
            OnShowEnd();
        });
        _sequence = seq;
    }

    protected virtual void OnHideAnimation()
    {
        // Input goes at once while the deactivation waits for the end, so the shrinking button
        // cannot be clicked.
        if (!fixedInteractable) Interactable = false;
        var t = ShowHideTransform;
        var seq = _tweens.Sequence().SetTarget(this);
        seq.OnStart(OnHideStart);
        seq.Append(_tweens.Scale(t, 1.1f, 0.05f));
        seq.Append(_tweens.Scale(t, 0f, 0.2f));
        seq.OnComplete(() =>
        {
            SetActive(false);
            OnHideEnd();
        });
        _sequence = seq;
    }

    /// <summary>
    /// An animated show calls this after SetActive(true), a plain one before it, so an override
    /// must not rely on the button being active.
    /// </summary>
    protected virtual void OnShowStart() { }
    protected virtual void OnShowEnd() { }
    protected virtual void OnHideStart() { }
    protected virtual void OnHideEnd() { }
    protected virtual void OnNotifyCheck() { }

    protected virtual void OnOnPointerDown()
    {
        var t = ClickTransform;
        float s = ClickScale;
        // Already at the pressed scale, so there is nothing to animate.
        if (t.LocalScale.X == s) return;
        _sequence = _tweens.Scale(t, s, 0.1f);
    }

    protected virtual void OnOnPointerUp()
    {
        var t = ClickTransform;
        if (t.LocalScale == Vector3.One) return;
        // On a quick tap OnPointerUp has completed the squash first, so the spring back runs from
        // the full squash to 1 over 0.1 s.
        _sequence = _tweens.Scale(t, 1f, 0.1f);
    }

    protected virtual void PlayClickSound() => _soundController.PlayButtonClickSound();
}

/// <summary>The pulsing badge dot. It pulses every 3 s while shown and freezes while the game is paused.</summary>
public class Notify : Image
{
    /// <summary>
    /// Holds the pulse timer. Hide clears it, which leaves it usable for the next Show; OnDestroy
    /// disposes it for good.
    /// </summary>
    private readonly CompositeDisposable _disposable = new();
    private bool _isPause;
    private Sequence? _pulse;

    [Inject] private PauseActivateChangedSignal _pauseActivateChangedSignal = null!;
    [Inject] private TweenManager _tweens = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;

    public Notify(string name = "Notify", Sprite? sprite = null) : base(name, sprite)
    {
        RaycastTarget = false;
    }

    internal bool IsPauseHeard => _isPause;

    public void Show()
    {
        // Keeps the listener and the timer from being added twice. The badge must therefore be
        // inactive before its first Show, or it never starts pulsing.
        if (ActiveSelf) return;
        _pauseActivateChangedSignal.Listen(OnPauseChanged);
        SetActive(true);
        // The first pulse comes 3 s after the badge appears, and the scheduler brings each tick to
        // the main thread, where the tweens are used.
        _disposable.Add(Observable.Interval(TimeSpan.FromSeconds(3), (IScheduler)_scheduler).Subscribe(_ => Pulse()));
    }

    public void Hide()
    {
        if (!ActiveSelf) return;
        _pauseActivateChangedSignal.Unlisten(OnPauseChanged);
        SetActive(false);
        _disposable.Clear();
    }

    private void Pulse()
    {
        // A pause does not end the timer; its ticks are dropped here, and pulsing resumes with the
        // first tick after the pause.
        if (_isPause) return;
        // one sequence for the badge's life, played again at every pulse
        if (_pulse is { IsActive: true }) _pulse.Restart();
        else _pulse = _tweens.Sequence().Append(_tweens.Scale(this, 1.25f, 0.25f)).Append(_tweens.Scale(this, 1f, 0.25f)).SetId(this).SetKeepAlive();
    }

    private void OnPauseChanged(bool paused)
    {
        _isPause = paused;
        // The badge is the id given to the pulse by SetId, so this freezes and resumes a pulse
        // halfway through.
        if (paused) _tweens.Pause(this);
        else _tweens.Play(this);
    }

    protected override void OnDestroy()
    {
        _pauseActivateChangedSignal.Unlisten(OnPauseChanged);
        _disposable.Dispose();
        // The pulse is kept alive for replaying after it completes, so it has to be killed
        // explicitly.
        _pulse?.Kill();
    }
}

/// <summary>A plain button that carries a badge.</summary>
public class ButtonWithNotify : Button
{
    internal Notify? _notify;

    public ButtonWithNotify(string name = "", Sprite? sprite = null) : base(name, sprite) { }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Subclasses listen to their signals only while enabled: what BindSignals adds,
        // UnbindSignals must remove, or each re-enable would add it again.
        BindSignals();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UnbindSignals();
    }

    protected virtual void BindSignals() { }
    protected virtual void UnbindSignals() { }
    public virtual void CheckForNotify() { }
    public void HideNotify() => _notify?.Hide();
}

/// <summary>A helper attached under an element that reacts to that element's pointer events.</summary>
public abstract class ButtonBehaviour : UIElement
{
    protected ButtonBehaviour(string name) : base(name)
    {
        SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Throws while the helper has no parent, so attach it before its Awake runs or its effect is
    /// used.
    /// </summary>
    protected UIElement Host => Parent ?? throw new InvalidOperationException($"{Name} needs a parent");
}

/// <summary>Base of the pop-in handlers.</summary>
public class ButtonShowHandler : ButtonBehaviour
{
    public ButtonShowHandler(string name = nameof(ButtonShowHandler)) : base(name) { }

    public virtual void Show(bool visible) { }
    protected virtual void OnShowStart() { }
    protected virtual void OnShowEnd() { }
    protected virtual void OnHideStart() { }
    protected virtual void OnHideEnd() { }
}

/// <summary>Pops a button in and out with a scale bounce; the button takes input only while fully shown.</summary>
public class ButtonPopupShow : ButtonShowHandler
{
    internal Button? _button;
    internal UIElement? _transform;
    private Tween? _lastSequence;

    [Inject] protected TweenManager _tweens = null!;

    public ButtonPopupShow(string name = nameof(ButtonPopupShow)) : base(name) { }

    /// <summary>
    /// An explicitly set button wins; otherwise the parent must be a Button, and anything else
    /// throws at first use.
    /// </summary>
    private Button TargetButton => _button ?? Host as Button ?? throw new InvalidOperationException($"{Name} is not on a button");
    private UIElement Target => _transform ?? TargetButton;

    /// <summary>
    /// Unlike OvButton.SetVisible, this does not look at the current state, so showing a visible
    /// button plays the bounce again.
    /// </summary>
    public override void Show(bool visible)
    {
        // The previous bounce is completed because its callback holds the final step, such as the
        // deactivation, which would otherwise be skipped or come late.
        if (_lastSequence is { IsPlaying: true } last) last.Complete();
        _lastSequence = null;
        var seq = _tweens.Sequence().SetTarget(this);
        if (visible)
        {
            TargetButton.SetActive(true);
            seq.OnStart(OnShowStart);
            seq.Append(_tweens.Scale(Target, 1.1f, 0.2f));
            seq.Append(_tweens.Scale(Target, 1f, 0.05f));
            seq.OnComplete(() =>
            {
                TargetButton.Interactable = true;
                OnShowEnd();
            });
        }
        else
        {
            // Taken away before the shrinking starts; the show branch gives it back only when its
            // bounce has ended.
            TargetButton.Interactable = false;
            seq.OnStart(OnHideStart);
            seq.Append(_tweens.Scale(Target, 1.1f, 0.05f));
            seq.Append(_tweens.Scale(Target, 0f, 0.2f));
            seq.OnComplete(() =>
            {
                TargetButton.SetActive(false);
                OnHideEnd();
            });
        }
        _lastSequence = seq;
    }
}

/// <summary>Pop-in for a badge-carrying button: checks the badge on show, hides it on hide.</summary>
public sealed class ButtonWithNotifyPopupShow : ButtonPopupShow
{
    private ButtonWithNotify? _buttonWithNotify;

    public ButtonWithNotifyPopupShow() : base(nameof(ButtonWithNotifyPopupShow)) { }

    protected override void Awake()
    {
        // A button of the wrong kind is logged as an error, and the field stays null: the bounce
        // still works, only the badge calls do nothing.
        _buttonWithNotify = (_button ?? Host) as ButtonWithNotify;
        if (_buttonWithNotify is null) Engine.Logging.Log.Error($"{Name}: the button is not a {nameof(ButtonWithNotify)}");
    }

    protected override void OnShowStart() => _buttonWithNotify?.CheckForNotify();
    /// <summary>
    /// Runs at the start of the hide, so the badge is gone before the button shrinks.
    /// </summary>
    protected override void OnHideStart() => _buttonWithNotify?.HideNotify();
}

/// <summary>Press feedback for any button: squashes on press, springs back on release.</summary>
public sealed class ButtonClickHandler : ButtonBehaviour
{
    internal UIElement? _transform;
    private Tween? _lastSequence;

    [Inject] private TweenManager _tweens = null!;
    [Inject] private GameConfig _gameConfig = null!;

    public ButtonClickHandler() : base(nameof(ButtonClickHandler)) { }

    private UIElement Target => _transform ?? Host;

    protected override void Awake()
    {
        // Subscribes to the parent's pointer events, so the helper must already sit under the
        // element it serves.
        Host.Pointer.Down += _ => PointerDown();
        Host.Pointer.Up += _ => PointerUp();
    }

    internal void PointerDown()
    {
        Finish();
        // Same fallback as OvButton: a configured 0 gives 0.9. This helper does not itself check
        // whether the host is interactable.
        float s = _gameConfig.fxSettings.buttonClickScale is > 0 and var v ? v : 0.9f;
        if (Target.LocalScale.X == s) return;
        _lastSequence = _tweens.Scale(Target, s, 0.1f);
    }

    internal void PointerUp()
    {
        Finish();
        if (Target.LocalScale == Vector3.One) return;
        _lastSequence = _tweens.Scale(Target, 1f, 0.1f);
    }

    private void Finish()
    {
        // Completing rather than killing puts the scale at the old tween's end value, so the
        // comparison in PointerDown or PointerUp does not see a halfway scale.
        if (_lastSequence is { IsActive: true } s) s.Complete();
        _lastSequence = null;
    }
}

/// <summary>Plays the click sound on every click of its element.</summary>
public sealed class ButtonSoundDispatcher : ButtonBehaviour
{
    [Inject] private IUISounds _controller = null!;

    public ButtonSoundDispatcher() : base(nameof(ButtonSoundDispatcher)) { }

    /// <summary>
    /// Sounds on the click, whereas OvButton sounds on the press; on an OvButton with its own sound
    /// enabled, one tap would play both.
    /// </summary>
    protected override void Awake() => Host.Pointer.Click += _ => _controller.PlayButtonClickSound();
}

/// <summary>A tab was chosen; the payload is its index.</summary>
public sealed class TabChangedSignal : Signal<int, TabChangedSignal>;

/// <summary>A tab bar: one selected-tab marker per tab, only the chosen one shown.</summary>
public class UITabs : UIElement
{
    internal UIElement _activeTabButtonsContainer = null!;
    internal UIElement[] _activeTabButtons = Array.Empty<UIElement>();
    [Inject] private TabChangedSignal _onTabChangedSignal = null!;

    public UITabs(string name = nameof(UITabs)) : base(name) { }

    /// <summary>
    /// Call before ChangeTab: the markers are the container's children in order, read once here,
    /// and until then there are none to switch. The child's position is its tab index.
    /// </summary>
    public void Init()
    {
        _activeTabButtons = _activeTabButtonsContainer.Children.ToArray();
        foreach (var marker in _activeTabButtons) marker.SetActive(false);
        OnInit();
    }

    public void ChangeTab(int index)
    {
        // An index outside the range, such as -1, hides every marker and is still passed on and
        // fired.
        for (int i = 0; i < _activeTabButtons.Length; i++) _activeTabButtons[i].SetActive(i == index);
        OnChangeTab(index);
        // Fired last, so listeners find the markers and the tab's content already switched.
        _onTabChangedSignal.Fire(index);
    }

    protected virtual void OnInit() { }
    protected virtual void OnChangeTab(int index) { }
}

/// <summary>Tabs that also show one content element per tab.</summary>
public sealed class SceneObjectTabs : UITabs
{
    /// <summary>
    /// Matched to the markers by index: element 0 belongs to tab 0.
    /// </summary>
    internal UIElement[] _tabsObjects = Array.Empty<UIElement>();

    public SceneObjectTabs() : base(nameof(SceneObjectTabs)) { }

    protected override void OnInit()
    {
        foreach (var o in _tabsObjects) o.SetActive(false);
    }

    protected override void OnChangeTab(int index)
    {
        foreach (var o in _tabsObjects) o.SetActive(false);
        // With all contents hidden first, a tab without a content element simply shows none.
        if (index >= 0 && index < _tabsObjects.Length) _tabsObjects[index].SetActive(true);
    }
}
