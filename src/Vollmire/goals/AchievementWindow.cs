using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals;

/// <summary>The achievements.</summary>
public sealed class AchievementWindow : WindowBase
{
    public AchievementWindow() : base(nameof(AchievementWindow)) { }

    public static AchievementWindow Build(UIBuild b)
    {
        var w = new AchievementWindow();
        ShellWindows.Popup(w, b, "Achievements", new Vector2(940, 1500));
        return w;
    }

    /// <summary>Whether some achievement has a level to collect; none while no achievement is listed.</summary>
    public bool HasCompletedTasks() => false;
}
