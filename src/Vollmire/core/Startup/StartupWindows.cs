using Vollmire.Engine.Logging;

namespace Vollmire.Core.Startup;

/// <summary>
/// The game controller's windows while the window framework is not in the game: the loading cover is hidden
/// with its animation; a start-up window that cannot be shown is logged and the start-up chain goes on as if
/// it had been closed at once (the offline gold is paid as its window would pay it).
/// </summary>
public sealed class StartupWindows(FakeLoadingScreenWindow cover, Func<GameController> controller) : IGameWindows
{
    public void ShowOfflineWindow(InfInt offlineGold)
    {
        Log.Info($"Offline earnings: {offlineGold.ToFullString()} gold");
        controller().PayOfflineEarnings(offlineGold);
        controller().ContinueAfterOfflineWindow();
    }

    public void ShowDailyBonusesWindow()
    {
        Log.Info("The daily bonus is due (no daily-bonus window yet)");
        controller().ContinueAfterDailyBonusesWindow();
    }

    public void ShowSpecialOfferWindow(string offerId)
    {
        Log.Info($"Special offer {offerId} is due (no special-offer window yet)");
        controller().ContinueAfterSpecialOfferWindow(shownAtStart: true);
    }

    public void ShowTimeTravelWindow(TimeSpan travelled, InfInt earned) =>
        Log.Info($"Time travel of {travelled}: {earned.ToFullString()} gold");

    public void HideUpgradesWindow() { }

    public void HideLoadingCover() => cover.Hide();
}
