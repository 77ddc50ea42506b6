/*
 * Gives analytics tests a provider whose traffic can be read back. Each Send method passes its own
 * name and its arguments to Record, which appends them to one list; tests read that list through
 * Calls, or through Of for a single operation. Adding and reading take the same lock, so calls may
 * arrive from another thread while a test looks.
 */
using Vollmire.Core;
using Vollmire.Services;

namespace Vollmire.Tests.Services;

/// <summary>
/// A back end that only remembers what reached it: each call as its operation's name and its arguments,
/// in order. Ready from the start, like the desktop journal; give it a type to make it wait for a readiness report.
/// </summary>
public sealed class RecordingAnalyticsProvider(AnalyticsType type = AnalyticsType.None) : IAnalyticsProvider
{
    /// <summary>
    /// Also serves as the lock object, so every access has to go through Record or Calls.
    /// </summary>
    private readonly List<(string Operation, object?[] Args)> _calls = new();

    public IReadOnlyList<(string Operation, object?[] Args)> Calls
    {
        // Returns a copy made under the lock: a caller can go through it while new calls arrive,
        // but has to read the property again to see them. The argument arrays themselves are
        // shared with the list.
        get { lock (_calls) return _calls.ToList(); }
    }

    /// <summary>The calls of one operation, each with its arguments.</summary>
    public List<object?[]> Of(string operation) => Calls.Where(c => c.Operation == operation).Select(c => c.Args).ToList();

    /// <summary>
    /// An operation without arguments is stored with an empty array, not null. A single null string
    /// still becomes an array of one null element, so the argument count stays true.
    /// </summary>
    private void Record(string operation, params object?[] args)
    {
        lock (_calls) _calls.Add((operation, args));
    }

    /// <summary>
    /// Initialisation is recorded like any other call, so a test that counts everything in Calls
    /// has to include it.
    /// </summary>
    public void Init() => Record(nameof(Init));
    /// <summary>
    /// Not recorded: asking for the type leaves the list unchanged.
    /// </summary>
    public AnalyticsType GetAnalyticType() => type;
    public void SendTest() => Record(nameof(SendTest));
    public void SendAdShown(AdType adType) => Record(nameof(SendAdShown), adType);
    public void SendInappPurchased(InappAnalyticsInfo info) => Record(nameof(SendInappPurchased), info);
    public void SendWaveStarted(int waveNumber) => Record(nameof(SendWaveStarted), waveNumber);
    public void SendCharacterUnlocked(Character character) => Record(nameof(SendCharacterUnlocked), character);
    public void SendTutorialStepStarted(TutorialAction step) => Record(nameof(SendTutorialStepStarted), step);
    public void SendTutorialStepFinished(TutorialAction step) => Record(nameof(SendTutorialStepFinished), step);
    /// <summary>
    /// Values keep their own type inside the object array, so this one must be compared with a
    /// TimeSpan and not with a number of seconds.
    /// </summary>
    public void SendTimeTravel(TimeSpan timeToTravel) => Record(nameof(SendTimeTravel), timeToTravel);
    public void FirstBossOut() => Record(nameof(FirstBossOut));
    public void FirstBossKill(bool wasDefeat) => Record(nameof(FirstBossKill), wasDefeat);
    public void SendFirstBossBrokeBarricades() => Record(nameof(SendFirstBossBrokeBarricades));
    public void SendSingleEvent(string eventId) => Record(nameof(SendSingleEvent), eventId);
    public void SendUpgrade(Character character, int level) => Record(nameof(SendUpgrade), character, level);
    public void SendNewZombies(ZombieType zombieType, int waveNumber) => Record(nameof(SendNewZombies), zombieType, waveNumber);
    public void SendNight(int nightCount) => Record(nameof(SendNight), nightCount);
    public void SendCharacterUnlockedAfterNight(Character character) => Record(nameof(SendCharacterUnlockedAfterNight), character);
    public void SendWavesBeforeNight(int wavesCount) => Record(nameof(SendWavesBeforeNight), wavesCount);
    /// <summary>
    /// Kept apart from SendWaveStarted, though both carry a wave number; a query for one doesn't
    /// return the other.
    /// </summary>
    public void SendStartNewWave(int waveNumber) => Record(nameof(SendStartNewWave), waveNumber);
    public void SendFinishedPuzzleItem(int puzzleItemsCount) => Record(nameof(SendFinishedPuzzleItem), puzzleItemsCount);
    public void SendNewLevelPuzzleItem() => Record(nameof(SendNewLevelPuzzleItem));
    public void SendGotMedals(string count) => Record(nameof(SendGotMedals), count);
    public void SendSpendMedals(string count) => Record(nameof(SendSpendMedals), count);
    public void SendCharacterUpgradeStars(Character character) => Record(nameof(SendCharacterUpgradeStars), character);
    public void SendAchievementFinished(string id, int level) => Record(nameof(SendAchievementFinished), id, level);
    public void SendChapterFinished(int chapter) => Record(nameof(SendChapterFinished), chapter);
    /// <summary>
    /// The stored name comes from nameof, spelling included, so a query should use nameof too
    /// rather than a typed string.
    /// </summary>
    public void SendCampanyTaskFinished(string id, int level) => Record(nameof(SendCampanyTaskFinished), id, level);
    public void SendStartRewarded() => Record(nameof(SendStartRewarded));
    public void SendFinishRewarded(string placementName) => Record(nameof(SendFinishRewarded), placementName);
    public void SendClickRewarded() => Record(nameof(SendClickRewarded));
    /// <summary>
    /// Arguments are stored in parameter order, so a test finds the price at index 1 and the
    /// product id at index 3.
    /// </summary>
    public void SendRevenueAll(string transactionId, double price, string code, string productId) =>
        Record(nameof(SendRevenueAll), transactionId, price, code, productId);
    public void SendUniquePU() => Record(nameof(SendUniquePU));
    public void SendProgress(int level, string status, int day) => Record(nameof(SendProgress), level, status, day);
}
