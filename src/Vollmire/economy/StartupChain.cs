using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// How play begins, decided in one place: at the late start the first due window of the offline gold, the
/// daily bonus and a due general special offer, each shown with the other windows closed; each of those
/// windows continues the chain when it hides, and its end starts the game (the waves and the barricade,
/// which the game controller does through <see cref="StartGame"/>, then the tutorial). During the tutorial's
/// scripted waves no window shows and the tutorial starts the game. On a return from the background the
/// daily bonus is shown when a new day has begun, and continues the same way.
/// </summary>
public sealed class StartupChain : IStartupChain
{
    private readonly WindowsManager _windowsManager;
    private readonly DailyBonusesManager _dailyBonusesManager;
    private readonly SpecialOfferManager _specialOfferManager;
    private readonly ITutorialProgress _tutorial;

    public StartupChain(WindowsManager windowsManager, DailyBonusesManager dailyBonusesManager,
        SpecialOfferManager specialOfferManager, ITutorialProgress tutorial)
    {
        _windowsManager = windowsManager;
        _dailyBonusesManager = dailyBonusesManager;
        _specialOfferManager = specialOfferManager;
        _tutorial = tutorial;
    }

    /// <summary>Starts the waves and the barricade.</summary>
    public Action? StartGame { get; set; }

    /// <summary>
    /// The late start. <paramref name="offerOfflineGold"/> offers the gold earned while away (asked only
    /// outside the tutorial's scripted waves, since offering consumes the exit time).
    /// </summary>
    public StartChoice Begin(Func<InfInt> offerOfflineGold)
    {
        if (_tutorial.IsNotRealWaves)
        {
            // The first day counts as opened: the bonus is first offered on a later day.
            _dailyBonusesManager.SetLastOpenedTime();
            Start();
            return StartChoice.TutorialWaves;
        }
        var offline = offerOfflineGold();
        if (offline > InfInt.Zero)
        {
            _windowsManager.ShowWindow<OfflineWindow>(offline);
            return StartChoice.OfflineWindow;
        }
        return AfterOfflineEarnings();
    }

    /// <summary>After the offline earnings: the daily bonus when due, else a due offer, else the game.</summary>
    public StartChoice AfterOfflineEarnings()
    {
        if (!_dailyBonusesManager.IsShow()) return AfterDailyBonus();
        _windowsManager.ShowWindow<DailyBonusesWindow>();
        return StartChoice.DailyBonusesWindow;
    }

    /// <summary>After the daily bonus: a due general offer, else the game.</summary>
    public StartChoice AfterDailyBonus()
    {
        if (_specialOfferManager.IsShow() && _specialOfferManager.GetActiveSpecialOffer(CategoryType.General) is { } offer)
        {
            _windowsManager.ShowWindow<SpecialOfferWindow>(offer.Id);
            return StartChoice.SpecialOfferWindow;
        }
        Start();
        return StartChoice.Waves;
    }

    /// <summary>Starts the waves, the barricade and the tutorial, in that order.</summary>
    public void Start()
    {
        StartGame?.Invoke();
        _tutorial.RunTutorial();
    }

    /// <summary>
    /// Back from the background: the daily bonus when a new day has begun, outside the tutorial's scripted
    /// waves. While a window of the chain is still open the chain reaches the bonus itself, so it is not
    /// shown a second time. True when it was shown.
    /// </summary>
    public bool OnResume()
    {
        if (_tutorial.IsNotRealWaves || IsChainWindowOpen || !_dailyBonusesManager.IsShow()) return false;
        _windowsManager.ShowWindow<DailyBonusesWindow>();
        return true;
    }

    private bool IsChainWindowOpen => _windowsManager.IsWindowOpened<OfflineWindow>()
        || _windowsManager.IsWindowOpened<DailyBonusesWindow>() || _windowsManager.IsWindowOpened<SpecialOfferWindow>();
}
