/*
 * Declares the calls that carry gameplay, ad and purchase events to analytics. Apart from
 * GetAnalyticType they return nothing, so a caller gets no word on whether an event was delivered.
 * No method has a default body, so adding one obliges each implementing class to supply it.
 */
using Vollmire.Core;

namespace Vollmire.Services;

/// <summary>Every analytics event the game reports; implemented by the manager and by each back end.</summary>
public interface IAnalyticsProvider
{
    void Init();
    void SendTest();
    /// <summary>A back end answers its own flag; the manager answers the set of ready back ends.</summary>
    AnalyticsType GetAnalyticType();
    void SendAdShown(AdType adType);
    void SendInappPurchased(InappAnalyticsInfo info);
    void SendWaveStarted(int waveNumber);
    void SendCharacterUnlocked(Character character);
    void SendTutorialStepStarted(TutorialAction step);
    void SendTutorialStepFinished(TutorialAction step);
    void SendTimeTravel(TimeSpan timeToTravel);
    void FirstBossOut();
    void FirstBossKill(bool wasDefeat);
    void SendFirstBossBrokeBarricades();
    void SendSingleEvent(string eventId);
    void SendUpgrade(Character character, int level);
    void SendNewZombies(ZombieType zombieType, int waveNumber);
    void SendNight(int nightCount);
    void SendCharacterUnlockedAfterNight(Character character);
    void SendWavesBeforeNight(int wavesCount);
    void SendStartNewWave(int waveNumber);
    void SendFinishedPuzzleItem(int puzzleItemsCount);
    void SendNewLevelPuzzleItem();
    void SendGotMedals(string count);
    void SendSpendMedals(string count);
    void SendCharacterUpgradeStars(Character character);
    void SendAchievementFinished(string id, int level);
    void SendChapterFinished(int chapter);
    void SendCampanyTaskFinished(string id, int level);
    void SendStartRewarded();
    void SendFinishRewarded(string placementName);
    void SendClickRewarded();
    /// <summary>
    /// PaymentManager calls this for a granted product right after SendInappPurchased and before
    /// SendUniquePU. It passes the store's transaction id, the decimal price converted to double,
    /// the store's currency as code and the catalogue id as productId.
    /// </summary>
    void SendRevenueAll(string transactionId, double price, string code, string productId);
    void SendUniquePU();
    void SendProgress(int level, string status, int day);
}
