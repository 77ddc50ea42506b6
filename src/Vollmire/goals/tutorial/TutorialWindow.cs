using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals.Tutorial;

/// <summary>
/// The tutorial overlay: shows the page of the running step on top of every window, and short tooltips.
/// </summary>
public sealed class TutorialWindow : UpdatableWindowBase, ITutorialWindow
{
    /// <summary>The actions that have a page.</summary>
    internal readonly List<TutorialAction> _shownActions = new();
    internal readonly List<string> _tooltips = new();

    public TutorialWindow() : base(nameof(TutorialWindow)) { }

    public TutorialStep? Step { get; private set; }

    /// <summary>The tooltip slot last shown.</summary>
    public int? ShownTooltip { get; private set; }

    public static TutorialWindow Build(UIBuild b)
    {
        var w = new TutorialWindow();
        ShellWindows.Popup(w, b, "", new Vector2(1080, 1920));
        return w;
    }

    public bool NeedToShow(TutorialAction action) => _shownActions.Contains(action);

    protected override void OnUpdateInfo(object info)
    {
        if (info is TutorialStep step) Step = step;
    }

    /// <summary>Shows tooltip slot <paramref name="numberType"/>; a slot the window does not have is ignored.</summary>
    public void ShowTooltip(int numberType)
    {
        if (numberType < 0 || numberType >= _tooltips.Count) return;
        ShownTooltip = numberType;
    }
}
