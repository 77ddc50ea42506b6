using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Goals.Tutorial;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// The end of the start-up chain that the offline-earnings, daily-bonus and special-offer windows
/// continue: the next due window, or the start of the game. <see cref="StartGame"/> starts the waves
/// and the barricade; the game controller sets it. The tutorial is run after it.
/// </summary>
public sealed class StartupChain : IStartupChain
{
    private readonly WindowsManager _windowsManager;
    private readonly DailyBonusesManager _dailyBonusesManager;
    private readonly SpecialOfferManager _specialOfferManager;
    private readonly TutorialManager? _tutorialManager;

    public StartupChain(WindowsManager windowsManager, DailyBonusesManager dailyBonusesManager,
        SpecialOfferManager specialOfferManager, TutorialManager? tutorialManager = null)
    {
        _windowsManager = windowsManager;
        _dailyBonusesManager = dailyBonusesManager;
        _specialOfferManager = specialOfferManager;
        _tutorialManager = tutorialManager;
    }

    /// <summary>Starts the waves and the barricade.</summary>
    public Action? StartGame { get; set; }

    /// <summary>After the offline earnings: the daily bonus when due, else a due offer, else the game.</summary>
    public void AfterOfflineEarnings()
    {
        if (_dailyBonusesManager.IsShow()) _windowsManager.ShowWindow<DailyBonusesWindow>();
        else AfterDailyBonus();
    }

    /// <summary>After the daily bonus: a due General offer, else the game.</summary>
    public void AfterDailyBonus()
    {
        if (_specialOfferManager.IsShow() && _specialOfferManager.GetActiveSpecialOffer(CategoryType.General) is { } offer)
            _windowsManager.ShowWindow<SpecialOfferWindow>(offer.Id);
        else Start();
    }

    /// <summary>Starts the waves, the barricade and the tutorial, in that order.</summary>
    public void Start()
    {
        StartGame?.Invoke();
        _tutorialManager?.RunTutorial();
    }
}
