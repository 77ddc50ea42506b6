using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals.Tutorial;

/// <summary>
/// The page of one tutorial step, a child of the tutorial window. Its name is the action it shows
/// (a name that is no action binds it to none). Pages end their step through the tutorial manager.
/// </summary>
public class TutorialPage : UIElement
{
    [Inject] protected PauseManager _pauseManager = null!;
    [Inject] protected TutorialManager _tutorialManager = null!;
    [Inject] protected MainThreadScheduler _scheduler = null!;

    protected TutorialWindow _tutorialWindow = null!;
    private UIElement? _fingerTarget;

    public TutorialPage(string name) : base(name) { }

    public TutorialAction ActionType { get; private set; }

    /// <summary>The finger's rotation (degrees, about z) and position on its target.</summary>
    public Vector3 FingerRotation { get; set; }
    public Vector3 FingerPosition { get; set; } = new(0, -200, 0);

    /// <summary>Whether the finger shows when the window switches it on.</summary>
    public bool ShowsFinger { get; set; }

    public bool HasFingerTarget => _fingerTarget is not null;
    public UIElement? FingerTarget
    {
        get => _fingerTarget;
        set => _fingerTarget = value;
    }

    public virtual void OnInit(TutorialWindow window)
    {
        _tutorialWindow = window;
        ActionType = Enum.TryParse<TutorialAction>(Name, ignoreCase: true, out var action) && Enum.IsDefined(action)
            ? action : TutorialAction.None;
    }

    public virtual void OnShow() { }

    public virtual void OnHide() { }

    public void CompleteTutorialStep() => _tutorialManager.CompleteTutorialStep(ActionType);

    public void JumpTutorialStep(TutorialAction action) => _tutorialManager.JumpTutorialStep(action);

    /// <summary>Counted: every pause asked for here is released by one call with false.</summary>
    public void SetGamePause(bool pause) => _pauseManager.SetPause(pause);
}

/// <summary>Where a lifted target came from, to put it back.</summary>
public sealed record HighlightedInfo(UIElement Parent, int IndexInParentHierarchy, Vector2 AnchorPosition);

/// <summary>
/// A page that talks: the shadow fades in and the bubble shows after half a second, then the finger and
/// (where any tap may go on) the continue tap. The game pauses while the shadow is up. Controls it
/// highlights are lifted above the shadow and put back afterwards.
/// </summary>
public class DialogueTapTutorialPage : TutorialPage
{
    public const float ShadowDelay = 0.5f;
    public const float Darkness = 0.5f;

    internal bool _isCloseAllWindows;
    internal readonly List<UIElement> _highlightedTargets = new();
    private HighlightedInfo?[] _oldParentTransformInfo = [];
    private IDisposable? _shadowWait, _tapWait;
    private bool _paused;

    [Inject] protected WindowsManager _windowsManager = null!;

    public DialogueTapTutorialPage(string name) : base(name) { }

    public override void OnShow()
    {
        base.OnShow();
        _oldParentTransformInfo = new HighlightedInfo?[_highlightedTargets.Count];
    }

    public override void OnHide()
    {
        base.OnHide();
        StopWaits();
        if (_paused)
        {
            _paused = false;
            SetGamePause(false);
        }
    }

    protected override void OnDisable()
    {
        // the waits belong to the page: a page switched off never finishes its dialogue
        StopWaits();
        base.OnDisable();
    }

    /// <summary>The dialogue: shadow and bubble after half a second, the finger and the tap after <paramref name="tapTime"/>.</summary>
    public void ShowTapDialogue(float tapTime, bool anyPlaceTap)
    {
        if (_isCloseAllWindows) _windowsManager.CloseAllWindows();
        _tutorialWindow.EnableContinueButton(false);
        _tutorialWindow.SetFingerState(false);
        _tutorialWindow.EnablePopup(false);
        StopWaits();
        _tutorialWindow.EnableShadow(true, ShadowDelay, Darkness);
        _shadowWait = _scheduler.After(ShadowDelay, () =>
        {
            _shadowWait = null;
            _tutorialWindow.EnablePopup(true);
            OnShadowEnabled();
        });
        _tapWait = _scheduler.After(tapTime, () =>
        {
            _tapWait = null;
            _tutorialWindow.EnableContinueButton(anyPlaceTap);
            _tutorialWindow.SetFingerState(true);
            OnTapEnabled();
        });
    }

    protected virtual void OnShadowEnabled()
    {
        _paused = true;
        SetGamePause(true);
    }

    protected virtual void OnTapEnabled() { }

    /// <summary>Lifts the highlighted targets above the shadow (true) or puts them back where they were (false).</summary>
    public void MoveTargetOnLayer(bool lift)
    {
        // the targets may be resolved after the show (a page that opens its window first): room for each
        if (_oldParentTransformInfo.Length < _highlightedTargets.Count) Array.Resize(ref _oldParentTransformInfo, _highlightedTargets.Count);
        for (var j = 0; j < _highlightedTargets.Count; j++)
        {
            var target = _highlightedTargets[j];
            if (lift)
            {
                if (target.Parent is not { } parent) continue;
                var world = target.WorldPosition;
                _oldParentTransformInfo[j] = new HighlightedInfo(parent, target.SiblingIndex, target.AnchoredPosition);
                target.SetParent(this);
                target.WorldPosition = world;
            }
            else if (_oldParentTransformInfo[j] is { } info)
            {
                // a target never lifted stays where it is
                target.SetParent(info.Parent);
                target.SiblingIndex = info.IndexInParentHierarchy;
                target.AnchoredPosition = info.AnchorPosition;
                _oldParentTransformInfo[j] = null;
            }
        }
    }

    private void StopWaits()
    {
        _shadowWait?.Dispose();
        _tapWait?.Dispose();
        _shadowWait = _tapWait = null;
    }
}

/// <summary>A dialogue step: it talks, and any tap after two seconds ends the step.</summary>
public sealed class DialogueStepPage(string name) : DialogueTapTutorialPage(name)
{
    public const float TapTime = 2f;

    public override void OnShow()
    {
        base.OnShow();
        ShowTapDialogue(TapTime, anyPlaceTap: true);
    }
}
