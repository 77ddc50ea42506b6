using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals;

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
