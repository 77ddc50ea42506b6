using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>The stand-in network's ads as the game's windows: the sponsored break and the interstitial card, over whatever is open.</summary>
public sealed class AdWindows : IAdScreens
{
    private readonly WindowsManager _windows;

    public AdWindows(WindowsManager windows) => _windows = windows;

    public bool ShowSponsoredBreak(Action rewarded, Action hidden)
    {
        if (!_windows.IsRegistered<SponsoredBreakWindow>() || _windows.IsWindowOpened<SponsoredBreakWindow>()) return false;
        _windows.ShowWindow<SponsoredBreakWindow>(new SponsoredBreakRequest(rewarded, hidden), closeOtherWindows: false);
        return true;
    }

    public bool ShowInterstitialCard(Action hidden)
    {
        if (!_windows.IsRegistered<InterstitialCardWindow>() || _windows.IsWindowOpened<InterstitialCardWindow>()) return false;
        _windows.ShowWindow<InterstitialCardWindow>(hidden, closeOtherWindows: false);
        return true;
    }
}
