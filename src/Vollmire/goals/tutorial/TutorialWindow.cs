using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals.Tutorial;

/// <summary>One message slot of the bubble: 0 the normal message, 1 the exclamation one.</summary>
public sealed record MessageUI(UIElement Background, Label Label);

/// <summary>
/// The tutorial overlay, kept above every window: the page of the running step, the talking character in
/// its bubble (four faces, a normal and an inverted bubble, a plain and an exclamation message), the
/// pointing finger, the shadow that takes every tap except on the controls lifted above it, and the
/// screen-wide continue tap. The main screen's blocked buttons show their tooltips through it.
/// </summary>
public sealed class TutorialWindow : UpdatableWindowBase, ITutorialWindow
{
    /// <summary>The faces of the character, indexed by <see cref="TutorialCharacterEmote"/>.</summary>
    public static readonly string[] CharacterEmotes = ["tutorial_face_Angry", "tutorial_face_Happy", "tutorial_face_Normal", "tutorial_face_Scary"];

    /// <summary>Texts the window shows whatever the step.</summary>
    public static readonly string[] FixedKeys = ["tutorial/TapToContinue"];

    public static string TooltipKey(TooltipType type) => "tutorial/Tooltip" + type;

    internal UIElement _characterPopup = null!;
    internal UIElement _characterInvertedPopup = null!;
    internal Image _finger = null!;
    internal Image _characterFace = null!;
    internal Image _characterInvertedFace = null!;
    internal MessageUI[] _messages = [];
    internal Image _shadowImage = null!;
    internal CanvasGroup _shadowUI = null!;
    internal Button _continueButton = null!;
    internal Label _continueLabel = null!;
    internal CanvasGroup _tooltipUI = null!;
    internal Label _tooltipLabel = null!;
    internal Label _invertedLabel = null!;
    internal TutorialTextController _hint = null!;
    private object? _messageArgument;
    private Vector2? _fingerPoint;
    /// <summary>The pages, children of the window.</summary>
    internal readonly List<TutorialPage> Steps = new();
    /// <summary>The actions that have a page.</summary>
    internal readonly List<TutorialAction> _showSteps = new();

    [Inject] private Localizer _localizer = null!;
    [Inject] private TutorialManager _tutorialManager = null!;
    [Inject] private TutorialConfig _tutorialConfig = null!;
    [Inject] private LanguageChangedSignal _onLanguageChangedSignal = null!;

    private TutorialPage? _currentPage;
    private TutorialStep? _currentStep;
    private Tween? _lastSequence;
    private float _fadeFrom, _fadeTo, _fadeTime, _fadeElapsed = -1;
    private bool _listening;

    public TutorialWindow() : base(nameof(TutorialWindow)) { }

    public TutorialStep? Step => _currentStep;
    public TutorialPage? CurrentPage => _currentPage;

    /// <summary>The tooltip slot last shown.</summary>
    public int? ShownTooltip { get; private set; }

    public bool IsContinueEnabled => _continueButton.ActiveSelf && _continueButton.Interactable;
    public bool IsShadowShown => _shadowUI.ActiveSelf;
    public bool IsPopupShown => _characterPopup.ActiveSelf || _characterInvertedPopup.ActiveSelf;

    public static TutorialWindow Build(UIBuild b)
    {
        var w = new TutorialWindow();
        w.Stretch();
        var backdrop = w.Add(new CanvasGroup("Backdrop"));
        backdrop.Stretch();
        var overlay = w.Add(new CanvasGroup("Overlay"));
        overlay.Stretch();
        w.SetParts(new WindowParts(backdrop, overlay, overlay, null, null, null, null), isScale: true);
        w._animationDisabled = true;

        // the shadow takes every tap below it; the pages lift their targets above it
        w._shadowUI = overlay.Add(new CanvasGroup("Shadow"));
        w._shadowUI.Stretch();
        w._shadowImage = b.Image(w._shadowUI, "white", "ShadowImage", raycast: true);
        w._shadowImage.Stretch();
        w._shadowImage.Color = new UIColor(0, 0, 0, 0.5f);

        // the pages sit above the shadow, so what they lift stays clickable
        foreach (var page in DefaultPages()) w.AddPage(overlay.Add(page));

        var cont = overlay.Add(new Button("ContinueButton") { Color = new UIColor(0, 0, 0, 0) });
        cont.Stretch();
        cont.OnClick.AddListener(w.OnContinueButtonClicked);
        w._continueButton = cont;
        w._continueLabel = b.Text(overlay, "Tap to continue", 52, "WhiteAndOutline", TextAlign.Center, "ContinueLabel");
        w._continueLabel.Place(0.5f, 0f, 0, 170, 900, 90, 0.5f, 0.5f);

        (w._characterPopup, w._characterFace, var normal) = Bubble(b, overlay, "CharacterPopup", inverted: false);
        var exclamation = b.Frame(w._characterPopup, "panel_blue", "ExclamationBackground", 1.1f);
        exclamation.Place(0.5f, 0.5f, 120, 0, 700, 300, 0.5f, 0.5f);
        var exclamationLabel = b.Text(exclamation, "", 46, "WhiteAndOutline", TextAlign.Center, "ExclamationLabel");
        exclamationLabel.Stretch(40, 30, 40, 30);
        exclamationLabel.AutoSize = true;
        exclamationLabel.MinFontSize = 30;
        w._messages = [normal, new MessageUI(exclamation, exclamationLabel)];
        (w._characterInvertedPopup, w._characterInvertedFace, var inv) = Bubble(b, overlay, "CharacterInvertedPopup", inverted: true);
        w._invertedLabel = inv.Label;

        w._finger = b.Image(overlay, "hand", "Finger");
        w._finger.SizeDelta = new Vector2(170, 170);
        w._finger.PreserveAspect = true;

        w._tooltipUI = overlay.Add(new CanvasGroup("Tooltip"));
        w._tooltipUI.SizeDelta = new Vector2(560, 130);
        var tipBack = b.Frame(w._tooltipUI, "panel_blue", "TooltipBackground", 1f);
        tipBack.Stretch();
        w._tooltipLabel = b.Text(w._tooltipUI, "", 38, "WhiteAndOutline", TextAlign.Center, "TooltipLabel");
        w._tooltipLabel.Stretch(24, 14, 24, 14);

        // the hint over the battle while a step waits for the player to get somewhere
        var hintLabel = b.Text(overlay, "", 44, "WhiteAndOutline", TextAlign.Center, "HintLabel");
        hintLabel.Place(0.5f, 1f, 0, -330, 900, 120, 0.5f, 0.5f);
        hintLabel.AutoSize = true;
        hintLabel.MinFontSize = 28;
        hintLabel.RaycastTarget = false;
        w._hint = overlay.Add(new TutorialTextController(hintLabel));
        hintLabel.SetActive(false);

        w.HideOverlay();
        w.SetActive(false);
        return w;
    }

    /// <summary>The pages of every step, with what each lifts and points at.</summary>
    private static IEnumerable<TutorialPage> DefaultPages() => TutorialContent.Pages();

    private static (UIElement Popup, Image Face, MessageUI Message) Bubble(UIBuild b, UIElement parent, string name, bool inverted)
    {
        var popup = parent.Add(new UIElement(name));
        popup.Place(0.5f, 0.5f, 0, 0, 1000, 360, 0.5f, 0.5f);
        var faceX = inverted ? 380f : -380f;
        var back = b.Frame(popup, "panel", "Background", 1.1f);
        back.Place(0.5f, 0.5f, inverted ? -120 : 120, 0, 700, 300, 0.5f, 0.5f);
        var label = b.Text(back, "", 46, "Black", TextAlign.Center, "Label");
        label.Stretch(40, 30, 40, 30);
        label.AutoSize = true;
        label.MinFontSize = 30;
        var face = b.Image(popup, CharacterEmotes[(int)TutorialCharacterEmote.Normal], "Face");
        face.Place(0.5f, 0.5f, faceX, 0, 240, 240, 0.5f, 0.5f);
        face.PreserveAspect = true;
        return (popup, face, new MessageUI(back, label));
    }

    internal void AddPage(TutorialPage page)
    {
        page.Stretch();
        Steps.Add(page);
    }

    /// <summary>The finger on <paramref name="page"/> at a canvas point; the finger itself, for pages that move it.</summary>
    public UIElement PointFingerAt(TutorialPage page, Vector2 canvasPoint)
    {
        if (_finger.Parent != page) _finger.SetParent(page);
        _fingerPoint = canvasPoint;
        _finger.SetAsLastSibling();
        _finger.WorldPosition = canvasPoint + new Vector2(page.FingerPosition.X, page.FingerPosition.Y) * 0.5f;
        _finger.Rotation = page.FingerRotation.Z;
        _finger.SetActive(true);
        return _finger;
    }

    /// <summary>The hint label's text (a text key) with its pulse; null hides it.</summary>
    public void ShowHint(string? key) => _hint.UpdateText(key is null ? "" : _localizer.Translate(key), isAnimate: true);

    public string? HintText => _hint._text.ActiveSelf ? _hint._text.Text : null;

    /// <summary>Fills the bubble's "{0}" with <paramref name="argument"/> for the rest of the step.</summary>
    public void FormatMessage(object argument)
    {
        _messageArgument = argument;
        if (_currentStep is not null) SetUpBubble(_currentStep);
    }

    public bool NeedToShow(TutorialAction action) => _showSteps.Contains(action);

    protected internal override void Init()
    {
        base.Init();
        _showSteps.Clear();
        foreach (var page in Steps)
        {
            page.OnInit(this);
            _showSteps.Add(page.ActionType);
        }
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is not TutorialStep step) throw new ArgumentException($"The tutorial window shows a step, not {info.GetType().Name}", nameof(info));
        _currentStep = step;
        _messageArgument = null;
        if (_currentPage is not null)
        {
            _currentPage.OnHide();
            _currentPage = null;
        }
        HideOverlay();
        foreach (var page in Steps)
        {
            if (page.ActionType == step.Action && _currentPage is null)
            {
                page.SetActive(true);
                _currentPage = page;
                SetUpBubble(step);
                SetFingerState(true);
            }
            else page.SetActive(false);
        }
        if (ActiveInHierarchy && !IsHiding) _currentPage?.OnShow();
    }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        _currentPage?.OnShow();
        if (!_listening) _onLanguageChangedSignal.Listen(OnLanguageChanged);
        _listening = true;
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        _currentPage?.OnHide();
        if (_listening) _onLanguageChangedSignal.Unlisten(OnLanguageChanged);
        _listening = false;
    }

    protected override void OnDestroy()
    {
        if (_listening) _onLanguageChangedSignal.Unlisten(OnLanguageChanged);
        _lastSequence?.Kill();
        base.OnDestroy();
    }

    private void OnLanguageChanged()
    {
        if (_currentStep is not null) SetUpBubble(_currentStep);
        _continueLabel.Text = _localizer.Translate(FixedKeys[0]);
        if (_currentPage is null || _currentPage.ActionType == TutorialAction.StartTank) return;
        _currentPage.OnHide();
        _currentPage.OnShow();
    }

    // ---- overlay parts ----

    private void HideOverlay()
    {
        EnablePopup(false);
        SetFingerState(false);
        EnableContinueButton(false);
        EnableShadow(false, 0, 0);
        _tooltipUI.SetActive(false);
    }

    private void SetUpBubble(TutorialStep step)
    {
        var face = _resources.Sprite(CharacterEmotes[(int)step.TutorialCharacterEmote]);
        var text = _localizer.Translate(step.MessageKey);
        if (_messageArgument is not null) text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, _messageArgument);
        var position = new Vector2(step.BubblePosition.X, step.BubblePosition.Y);
        _characterPopup.AnchoredPosition = position;
        _characterInvertedPopup.AnchoredPosition = position;
        _characterFace.Sprite = face;
        _characterInvertedFace.Sprite = face;
        var slot = step.IsMessageExclamation ? 1 : 0;
        for (var i = 0; i < _messages.Length; i++) _messages[i].Background.SetActive(i == slot);
        _messages[slot].Label.Text = text;
        _invertedLabel.Text = text;
        _continueLabel.Text = _localizer.Translate(FixedKeys[0]);
    }

    public void EnablePopup(bool enable)
    {
        var inverted = _currentStep?.IsInvert ?? false;
        _characterPopup.SetActive(enable && !inverted);
        _characterInvertedPopup.SetActive(enable && inverted);
    }

    /// <summary>
    /// Where the player is asked to tap now, in screen pixels (y up): the continue tap, or what the finger points
    /// at (a control or a zombie); null while the step waits for something else.
    /// </summary>
    public Vector2? WhereToTap()
    {
        if (!ActiveInHierarchy || Root is not UICanvas canvas) return null;
        if (IsContinueEnabled) return canvas.CanvasToScreen(_continueLabel.WorldBounds.Center);
        if (!_finger.ActiveInHierarchy || _currentPage is null) return null;
        if (_finger.Parent == _currentPage && _fingerPoint is { } point) return canvas.CanvasToScreen(point);
        if (_currentPage.FingerTarget is { ActiveInHierarchy: true } target && target.Root is UICanvas at)
            return at.CanvasToScreen(target.WorldBounds.Center);
        return null;
    }

    public void SetFingerState(bool enable)
    {
        _fingerPoint = null;
        if (!enable || _currentPage is null)
        {
            _finger.SetActive(false);
            return;
        }
        var parent = _currentPage.FingerTarget ?? _currentPage;
        if (_finger.Parent != parent) _finger.SetParent(parent);
        _finger.AnchoredPosition = new Vector2(_currentPage.FingerPosition.X, _currentPage.FingerPosition.Y);
        _finger.Rotation = _currentPage.FingerRotation.Z;
        _finger.SetAsLastSibling();
        _finger.SetActive(_currentPage.ShowsFinger);
    }

    public void EnableContinueButton(bool enable)
    {
        _continueButton.Interactable = enable;
        // a disabled continue tap lets the taps through to what lies below
        _continueButton.SetActive(enable);
        _continueLabel.SetActive(enable);
    }

    /// <summary>Shows or hides the shadow, fading over <paramref name="time"/> seconds when above 0.</summary>
    public void EnableShadow(bool enable, float time, float darkness)
    {
        _shadowImage.Color = new UIColor(0.02f, 0.02f, 0.05f, darkness);
        if (time > 0)
        {
            _fadeFrom = enable ? 0 : 1;
            _fadeTo = enable ? 1 : 0;
            _fadeTime = time;
            _fadeElapsed = 0;
            _shadowUI.Alpha = _fadeFrom;
            _shadowUI.SetActive(true);
            return;
        }
        _fadeElapsed = -1;
        _shadowUI.Alpha = enable ? 1 : 0;
        _shadowUI.SetActive(enable);
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (_fadeElapsed < 0) return;
        _fadeElapsed += deltaTime;
        _shadowUI.Alpha = _fadeFrom + (_fadeTo - _fadeFrom) * Math.Clamp(_fadeElapsed / _fadeTime, 0, 1);
        if (_fadeElapsed < _fadeTime) return;
        _fadeElapsed = -1;
        _shadowUI.SetActive(_fadeTo > 0);
    }

    public void OnContinueButtonClicked()
    {
        if (_currentPage is null) return;
        _tutorialManager.CompleteTutorialStep(_currentPage.ActionType);
    }

    /// <summary>
    /// Tooltip slot <paramref name="slot"/> of a blocked button while the overlay is up: its text, placed from
    /// <paramref name="near"/>, fading in and out. False when it is not shown (no such slot, the overlay down).
    /// </summary>
    public bool ShowTooltip(int slot, UIElement? near = null)
    {
        if (_tutorialConfig.Tooltip(slot) is not { } settings || !ActiveInHierarchy || IsHiding) return false;
        ShownTooltip = slot;
        _tooltipLabel.Text = _localizer.Translate(TooltipKey(settings.Type));
        if (near is not null)
        {
            var p = near.WorldPosition - WorldPosition + settings.OffsetFromParent * new Vector2(1, -1);
            _tooltipUI.AnchoredPosition = new Vector2(p.X, -p.Y);
        }
        _lastSequence?.Kill();
        _tooltipUI.SetActive(true);
        _tooltipUI.Alpha = 0;
        var seq = _tweens.Sequence().SetTarget(this);
        seq.Append(_tweens.Fade(_tooltipUI, 1f, 0.25f));
        seq.Insert(0.5f, _tweens.Fade(_tooltipUI, 0f, 0.25f));
        seq.AppendCallback(() => _tooltipUI.SetActive(false));
        _lastSequence = seq;
        return true;
    }

    /// <summary>The text key of tooltip slot <paramref name="slot"/>; null for a slot the list does not have.</summary>
    public string? TooltipKeyOf(int slot) => _tutorialConfig.Tooltip(slot) is { } s ? TooltipKey(s.Type) : null;
}
