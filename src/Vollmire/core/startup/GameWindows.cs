/*
 * Puts the game controller's window contract on top of the windows manager: each call picks its
 * window by type, and the time travel figures travel together in one data object.
 */
using Vollmire.Economy;
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>The game controller's windows, shown through the window manager.</summary>
public sealed class GameWindows(WindowsManager windowsManager) : IGameWindows
{
    public void ShowTimeTravelWindow(TimeSpan travelled, InfInt earned) =>
        windowsManager.ShowWindow<TimeTravelWindow>(new TimeTravelData(travelled, earned), false);

    public void HideUpgradesWindow() => windowsManager.HideWindow<UpgradesWindow>();

    public void HideLoadingCover() => windowsManager.HideWindow<FakeLoadingScreenWindow>();
}
