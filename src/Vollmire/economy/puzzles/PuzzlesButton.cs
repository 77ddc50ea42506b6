using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy.Puzzles;

/// <summary>
/// The main screen's puzzles button's badge: shown while the collection holds parts that arrived since the puzzle
/// window was last opened, read again whenever the boxes window closes; a press on the button hides it.
/// </summary>
public sealed class PuzzlesButton : UIElement
{
    internal Image _notify = null!;

    [Inject] private PuzzleManager _puzzleManager = null!;
    [Inject] private WindowClosedSignal _windowClosedSignal = null!;

    private PuzzlesButton() : base(nameof(PuzzlesButton)) { }

    public bool IsBadgeShown => _notify.ActiveSelf;

    public static PuzzlesButton Attach(UIBuild b, Button button)
    {
        var view = button.Add(new PuzzlesButton());
        view.Stretch();
        view.RaycastTarget = false;
        view._notify = b.Image(view, "badge", "Badge");
        view._notify.Place(1, 1, -16, -16, 44, 44, 0.5f, 0.5f);
        view._notify.RaycastTarget = false;
        view._notify.SetActive(false);
        button.OnClick.AddListener(() => view._notify.SetActive(false));
        return view;
    }

    protected override void OnEnable()
    {
        _windowClosedSignal.Listen(OnWindowClosed);
        OnNotifyCheck();
    }

    protected override void OnDisable() => _windowClosedSignal.Unlisten(OnWindowClosed);

    private void OnWindowClosed(WindowBase window)
    {
        if (window is BoxesWindow) OnNotifyCheck();
    }

    public void OnNotifyCheck() => _notify.SetActive(_puzzleManager.CheckForNotify());
}
