using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals;

/// <summary>The campaign tasks and chapters.</summary>
public sealed class CampanyWindow : WindowBase
{
    public CampanyWindow() : base(nameof(CampanyWindow)) { }

    public static CampanyWindow Build(UIBuild b)
    {
        var w = new CampanyWindow();
        ShellWindows.Popup(w, b, "Campany", new Vector2(940, 1500));
        return w;
    }

    /// <summary>Whether a campaign task has reached its target; none while no task is listed.</summary>
    public bool HasCompletedTasks() => false;
}
