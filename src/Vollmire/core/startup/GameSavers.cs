using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Debug;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Core.Startup;

/// <summary>
/// The savers the save manager's passes write, and the order it writes them in: twenty-two, the last being the
/// game controller, whose exit time every pass keeps current.
/// </summary>
public static class GameSavers
{
    /// <summary>In writing order. A new saved manager goes at the end unless it must be written before another.</summary>
    public static readonly IReadOnlyList<Type> Order =
    [
        typeof(ProfileManager),
        typeof(UpgradeManager),
        typeof(ZombieManager),
        typeof(TimersManager),
        typeof(PuzzleManager),
        typeof(TutorialManager),
        typeof(AnalyticsManager),
        typeof(NightManager),
        typeof(BoxManager),
        typeof(RateUsManager),
        typeof(SpecialOfferManager),
        typeof(Services.PurchaseRecord),
        typeof(IncomeMultiplierManager),
        typeof(AdsManager),
        typeof(CharacterCollection),
        typeof(BarricadesController),
        typeof(SoundController),
        typeof(BoosterManagerBehaviour),
        typeof(TasksManager),
        typeof(AirstrikeButton),
        // after the wallet, the boxes and the airstrike it pays into: a kill mid-pass pays a spin again rather than never
        typeof(WheelManager),
        typeof(GameController),
    ];

    /// <summary>Savers left out of the passes on purpose, with the reason.</summary>
    public static readonly IReadOnlyDictionary<Type, string> OutsideThePasses = new Dictionary<Type, string>
    {
        [typeof(CheatManager)] = "writes at once on every change",
        [typeof(DailyBonusesManager)] = "writes at once when a bonus is claimed or the day is opened",
        [typeof(PushNotificationsManager)] = "writes at once after each rescheduling or clearing of the reminders",
        [typeof(RewardedButton)] = "nothing on the main screen changes it yet",
    };
}
