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

/// <summary>The daily quests of the current period.</summary>
public sealed class DailyQuestsWindow : WindowBase
{
    public DailyQuestsWindow() : base(nameof(DailyQuestsWindow)) { }

    public static DailyQuestsWindow Build(UIBuild b)
    {
        var w = new DailyQuestsWindow();
        ShellWindows.Popup(w, b, "DailyQuests", new Vector2(940, 1500));
        return w;
    }

    /// <summary>Whether a finished quest's barrel waits to be collected; none while no quest is drawn.</summary>
    public bool HasCompletedTasks() => false;
}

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
