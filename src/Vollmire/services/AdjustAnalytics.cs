/*
 * Passes a small set of game reports to the Adjust client and decides which analytics back ends
 * can be built from the settings. AnalyticsAdapters.Create builds the adapter when the app token
 * is set, and Init starts the client, which has to come before any tracking. A report without
 * extra data goes through Track, while one with data builds its event, fills it and tracks it
 * itself. Both ways pass NewEvent, whose null result stops the report before it reaches the
 * client.
 */
using Vollmire.Core;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>
/// Adjust attribution: six reports, each tracked as the event of its own token (rewarded ad asked for,
/// paid and clicked, revenue, first purchase, progress); every other report is ignored. A report whose
/// token the settings leave empty is not tracked.
/// </summary>
public sealed class AdjustAnalytics(AnalyticsManager analyticsManager, AnalyticsSettings settings, IAdjustClient client) : IAnalyticsProvider
{
    private readonly AnalyticsManager _analyticsManager = analyticsManager;
    private readonly AnalyticsSettings _settings = settings;

    public void Init()
    {
        // The client is started before the manager is told that this adapter is ready. The desktop
        // client journals the environment and the log setting, but not the app token.
        client.Start(new AdjustConfig(_settings.AdjustAppToken, AdjustEnvironment.Production, AllowSuppressLogLevel: true, LogSuppressed: true));
        _analyticsManager.AdapterIsInit(AnalyticsType.Adjust);
    }

    public AnalyticsType GetAnalyticType() => AnalyticsType.Adjust;

    /// <summary>
    /// A null or empty token gives null and logs a warning at each such report. The label only
    /// names the report in that warning and in the journal; the token identifies the event.
    /// </summary>
    private AdjustEvent? NewEvent(string token, string label)
    {
        if (!string.IsNullOrEmpty(token)) return new AdjustEvent(token, label);
        Log.Warning($"Adjust: no event token set for {label}");
        return null;
    }

    private void Track(string token, string label)
    {
        if (NewEvent(token, label) is { } e) client.TrackEvent(e);
    }

    /// <summary>
    /// AdsManager reports this before it checks that an ad is ready, so it counts requests,
    /// including those that show nothing.
    /// </summary>
    public void SendStartRewarded() => Track(_settings.AdjustRewardedStartedToken, "rewardedStarted");

    public void SendFinishRewarded(string placementName)
    {
        if (NewEvent(_settings.AdjustRewardedFinishedToken, "rewardedFinished") is not { } e) return;
        e.AddCallbackParameter("placement", placementName);
        client.TrackEvent(e);
    }

    public void SendClickRewarded() => Track(_settings.AdjustRewardedClickedToken, "rewardedClicked");

    public void SendRevenueAll(string transactionId, double price, string code, string productId)
    {
        if (NewEvent(_settings.AdjustRevenueToken, "revenue") is not { } e) return;
        // Amount and currency are set together because the client writes the currency only when
        // there is a revenue. With 4.99 and "USD" the desktop line reads revenue, currency,
        // transactionId, then SKU.
        e.SetRevenue(price, code);
        e.TransactionId = transactionId;
        e.AddCallbackParameter("SKU", productId);
        client.TrackEvent(e);
    }

    public void SendUniquePU() => Track(_settings.AdjustFirstPurchaseToken, "firstPurchase");

    public void SendProgress(int level, string status, int day)
    {
        if (NewEvent(_settings.AdjustProgressToken, "progress") is not { } e) return;
        // Callback parameters hold only text, so level 12 on day 3 is sent as "12" and "3",
        // whatever the machine's culture.
        e.AddCallbackParameter("Level", AnalyticsText.Of(level));
        e.AddCallbackParameter("Status", status);
        e.AddCallbackParameter("Day", AnalyticsText.Of(day));
        client.TrackEvent(e);
    }

    public void SendTest() { }
    /// <summary>
    /// AdsManager reports a finished rewarded ad here and through SendFinishRewarded; only the
    /// second is tracked, so the ad is not counted twice.
    /// </summary>
    public void SendAdShown(AdType adType) { }
    public void SendInappPurchased(InappAnalyticsInfo info) { }
    public void SendWaveStarted(int waveNumber) { }
    public void SendCharacterUnlocked(Character character) { }
    public void SendTutorialStepStarted(TutorialAction step) { }
    public void SendTutorialStepFinished(TutorialAction step) { }
    public void SendTimeTravel(TimeSpan timeToTravel) { }
    public void FirstBossOut() { }
    public void FirstBossKill(bool wasDefeat) { }
    public void SendFirstBossBrokeBarricades() { }
    public void SendSingleEvent(string eventId) { }
    public void SendUpgrade(Character character, int level) { }
    public void SendNewZombies(ZombieType zombieType, int waveNumber) { }
    public void SendNight(int nightCount) { }
    public void SendCharacterUnlockedAfterNight(Character character) { }
    public void SendWavesBeforeNight(int wavesCount) { }
    public void SendStartNewWave(int waveNumber) { }
    public void SendFinishedPuzzleItem(int puzzleItemsCount) { }
    public void SendNewLevelPuzzleItem() { }
    public void SendGotMedals(string count) { }
    public void SendSpendMedals(string count) { }
    public void SendCharacterUpgradeStars(Character character) { }
    public void SendAchievementFinished(string id, int level) { }
    public void SendChapterFinished(int chapter) { }
    public void SendCampanyTaskFinished(string id, int level) { }
}

/// <summary>Creates the back end a build chooses, over its client; none when its keys are not in the settings file.</summary>
public static class AnalyticsAdapters
{
    public static IAnalyticsProvider? Create(AnalyticsType type, AnalyticsManager manager, AnalyticsSettings s, DesktopAnalyticsClients clients)
    {
        static bool Set(params string[] keys) => keys.All(k => !string.IsNullOrEmpty(k));
        // A failed guard falls to the last arm, as does a type without an arm: Appsflyer with a
        // dev key but an empty app id gives null. Firebase has no guard, so its keys are not
        // checked here. The caller must handle null.
        IAnalyticsProvider? adapter = type switch
        {
            AnalyticsType.Firebase => new FirebaseAnalytics(manager, s, clients),
            AnalyticsType.Appsflyer when Set(s.AppsFlyerDevKey, s.AppsFlyerAppId) => new AppsFlyerAnalytics(manager, s, clients),
            AnalyticsType.Devtodev when Set(s.DevtodevAndroidAppId, s.DevtodevAndroidAppSecret) => new DevtodevAnalytics(manager, s, clients),
            AnalyticsType.Amplitude when Set(s.AmplitudeDevKey) => new AmplitudeAnalytics(manager, s, clients),
            AnalyticsType.Adjust when Set(s.AdjustAppToken) => new AdjustAnalytics(manager, s, clients),
            _ => null,
        };
        if (adapter is null) Log.Warning($"AnalyticsManager: {type} left out, its keys are not set in the build settings");
        return adapter;
    }
}
