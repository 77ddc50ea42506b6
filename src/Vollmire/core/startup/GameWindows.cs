using Vollmire.Economy;
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>The game controller's windows, shown through the window manager.</summary>
public sealed class GameWindows(WindowsManager windowsManager) : IGameWindows
{
    public void ShowOfflineWindow(InfInt offlineGold) => windowsManager.ShowWindow<OfflineWindow>(offlineGold, true);

    public void ShowDailyBonusesWindow() => windowsManager.ShowWindow<DailyBonusesWindow>(null, true);

    public void ShowSpecialOfferWindow(string offerId) => windowsManager.ShowWindow<SpecialOfferWindow>(offerId, true);

    public bool IsStartupWindowOpen => windowsManager.IsWindowOpened<OfflineWindow>()
        || windowsManager.IsWindowOpened<DailyBonusesWindow>() || windowsManager.IsWindowOpened<SpecialOfferWindow>();

    public void ShowTimeTravelWindow(TimeSpan travelled, InfInt earned) =>
        windowsManager.ShowWindow<TimeTravelWindow>(new TimeTravelData(travelled, earned), false);

    public void HideUpgradesWindow() => windowsManager.HideWindow<UpgradesWindow>();

    public void HideLoadingCover() => windowsManager.HideWindow<FakeLoadingScreenWindow>();
}
