/*
 * Builds the game's windows without a screen, from the assets beside the test binaries, and checks
 * that each one starts inactive, so that none covers the game before it is asked for.
 */
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Tests.Economy;

public class WindowBuildTests
{
    [Fact]
    public void Every_window_builds_its_look_and_starts_hidden()
    {
        var b = new UIBuild(UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), Vollmire.Engine.UI.UIGraphics.Headless));
        WindowBase[] windows =
        {
            OfflineWindow.Build(b), DailyBonusesWindow.Build(b), SpecialOfferWindow.Build(b), TimeTravelWindow.Build(b),
            UpgradesWindow.Build(b), UpgradesPanel.Build(b), StarsPanel.Build(b), WheelWindow.Build(b), BoxesWindow.Build(b),
            PuzzlePanel.Build(b), NightWindow.Build(b), NightSplash.Build(b), TankWindow.Build(b), DroneWindow.Build(b),
            AchievementWindow.Build(b), DailyQuestsWindow.Build(b), CampanyWindow.Build(b), TutorialWindow.Build(b),
            FriendsWindow.Build(b), RateUsWindow.Build(b), Vollmire.Debug.CheatsWindow.Build(b),
        };
        Assert.All(windows, w => Assert.False(w.ActiveSelf));
        // Types must be distinct, so a Build call pasted twice, or one that returns another
        // window's type, fails here.
        Assert.Equal(windows.Length, windows.Select(w => w.GetType()).Distinct().Count());
    }
}
