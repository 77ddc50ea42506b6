/*
 * Sets up the typed messages that let parts of the game notify one another without holding
 * references to each other. BindAllSignals makes one DeclareSignal call per message type on the
 * container it is given, and the type argument is the signal's only identity: no name or index is
 * passed. It has to run before the objects that take these signals are built, such as
 * RateUsPrompt, which receives one through its constructor. Nothing is raised or listened to here,
 * and the class keeps no state.
 */
using Vollmire.Battle;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Goals;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;
using Vollmire.Engine.DI;

namespace Vollmire.Core.Startup;

/// <summary>
/// Declares every signal of the game in the scene container, in a fixed order. A signal whose payload type
/// is not in the game yet is declared here, in its place in the list, when that type lands.
/// </summary>
public static class Signals
{
    /// <summary>How many signals the game has.</summary>
    public const int Count = 70;

    /// <summary>
    /// To add a signal, add its declaration here and raise Count with it. The 70 in Count is made
    /// of 68 declarations, 18 before the two places held by comments and 50 after them, plus those
    /// two places. Nothing here records that the method has run, so calling it once per container
    /// is left to the caller.
    /// </summary>
    public static void BindAllSignals(DiContainer container)
    {
        // Throws before the first declaration, so a null container fails with the parameter's name
        // and not part-way into the list.
        ArgumentNullException.ThrowIfNull(container);
        container.DeclareSignal<ZombieDiedSignal>();
        container.DeclareSignal<StartNewWaveSignal>();
        // RateUsPrompt listens to this from Initialize until Dispose; of its four values (wave
        // type, number, count and health) it passes on only the wave number.
        container.DeclareSignal<WaveStartedSignal>();
        // MarketTargets resolves this in its constructor and starts listening at once, so the
        // declaration must already be in place when that object is built. It then re-raises the
        // signal as a plain event without the character and id.
        container.DeclareSignal<CharacterPurchasedSignal>();
        container.DeclareSignal<CharacterUpgradedSignal>();
        container.DeclareSignal<CharacterUpgradedStarsSignal>();
        container.DeclareSignal<UpdateZombiesCountSignal>();
        container.DeclareSignal<UpdateZombieObjectsCountSignal>();
        container.DeclareSignal<ProfileGoldChangedSignal>();
        container.DeclareSignal<ProfileMedalsChangedSignal>();
        container.DeclareSignal<ProfileGasolineChangedSignal>();
        container.DeclareSignal<ProfileAddGoldSignal>();
        container.DeclareSignal<ProfileAddMedalsSignal>();
        container.DeclareSignal<ProfileAddGasolineSignal>();
        container.DeclareSignal<BoxesChangedSignal>();
        container.DeclareSignal<AddBoxSignal>();
        container.DeclareSignal<PaymentSuccessSignal>();
        container.DeclareSignal<SpawnAOEShotSignal>();
        // ReturnAOEShotToPoolSignal: declared here when its payload types land.
        // ReturnCharacterShotToPoolSignal: declared here when its payload types land.
        container.DeclareSignal<TimerStartedSignal>();
        container.DeclareSignal<TimerEndedSignal>();
        container.DeclareSignal<MultiplierUpdatedSignal>();
        container.DeclareSignal<UpgradePurchasedSignal>();
        container.DeclareSignal<GetLikeSignal>();
        container.DeclareSignal<NightActiveChangedSignal>();
        container.DeclareSignal<PauseActivateChangedSignal>();
        container.DeclareSignal<BarricadesHPInitializeSignal>();
        container.DeclareSignal<BarricadesHPChangedSignal>();
        container.DeclareSignal<BarricadesAnimationSignal>();
        container.DeclareSignal<BarricadesGodModeSignal>();
        container.DeclareSignal<TabChangedSignal>();
        container.DeclareSignal<WindowOpenedSignal>();
        container.DeclareSignal<WindowClosedSignal>();
        // Separate from BoxesChangedSignal above: the types differ, so a listener on one is not
        // attached to the other.
        container.DeclareSignal<BoxCountChangedSingal>();
        container.DeclareSignal<PuzzleUpgradedSignal>();
        container.DeclareSignal<WeaponChangedSignal>();
        container.DeclareSignal<SpecialOfferStartedSignal>();
        container.DeclareSignal<RewardedAdFinishedSignal>();
        container.DeclareSignal<RewardedAdLoadFailedSignal>();
        container.DeclareSignal<RewardedAdLoadSuccessSignal>();
        container.DeclareSignal<RewardedAdStartedSignal>();
        container.DeclareSignal<InterstitialAdFinishedSignal>();
        container.DeclareSignal<LanguageChangedSignal>();
        container.DeclareSignal<BoosterActivatedSignal>();
        container.DeclareSignal<BoosterDeactivatedSignal>();
        container.DeclareSignal<BoosterStateChangedSignal>();
        container.DeclareSignal<BoosterInCooldownClickedSignal>();
        container.DeclareSignal<TaskViewUpdatedSignal>();
        container.DeclareSignal<TaskIncrementedSignal>();
        container.DeclareSignal<CampanyChapterFinishedSignal>();
        container.DeclareSignal<AchievemntMedalsSignal>();
        container.DeclareSignal<MedalsRefreshSignal>();
        container.DeclareSignal<DamageSignal>();
        container.DeclareSignal<SwipeSignal>();
        container.DeclareSignal<AirstrikeSignal>();
        container.DeclareSignal<BarricadesBoxSignal>();
        container.DeclareSignal<NightBoxSignal>();
        container.DeclareSignal<CharacterMedalsUpgradeSignal>();
        container.DeclareSignal<RateSignal>();
        container.DeclareSignal<DailyQuestsFinishedSignal>();
        container.DeclareSignal<AchievementFinishedSignal>();
        container.DeclareSignal<CampanyTaskFinishedSignal>();
        container.DeclareSignal<DuplicatePuzzleSignal>();
        container.DeclareSignal<InappSinal>();
        container.DeclareSignal<OpenBoxSignal>();
        container.DeclareSignal<StartOpenBoxSignal>();
        // A type of its own beside ZombieDiedSignal, so code interested in both has to listen to
        // both.
        container.DeclareSignal<ZombieDiedTypeSignal>();
        container.DeclareSignal<GetPuzzleSignal>();
        container.DeclareSignal<SwipeTimeSignal>();
    }
}
