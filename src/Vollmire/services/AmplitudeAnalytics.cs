/*
 * Turns game reports into Amplitude events with a name, the event's own properties and usually a
 * copy of the player's properties. Nearly all reports end in Send, which marks and joins the two
 * groups and makes a single LogEvent call; the test event and the revenue entry go straight to the
 * client. Event names, tutorial step names and player properties are read from the shared
 * AnalyticsManager at the time of each report, so an event shows the player's state at that
 * moment. Init has to start the client before reports are sent.
 */
using Vollmire.Core;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>
/// Amplitude analytics. Event names carry a bracketed group ("[Waves] StartNewWave"), the event's own
/// properties are marked "[E] ", and most events carry the player's whole property store, each marked
/// "[U] ": either as stored (an int property as a number) or all as text, as each event does.
/// A purchase is one revenue entry: the revenue report logs it, the purchase report adds nothing.
/// </summary>
public sealed class AmplitudeAnalytics(AnalyticsManager analyticsManager, AnalyticsSettings settings, IAmplitudeClient client) : IAnalyticsProvider
{
    private readonly AnalyticsManager _analyticsManager = analyticsManager;
    private readonly AnalyticsSettings _settings = settings;

    /// <summary>
    /// The prefixes are part of the event names and property keys that are sent, spelling included.
    /// Changing one makes later events arrive under a different name from earlier ones.
    /// </summary>
    private static readonly AnalyticsNameForms<Character> HireNames = new("[Charactes] Hire ");
    private static readonly AnalyticsNameForms<Character> UpgradeNames = new("[Character] ");
    private static readonly AnalyticsNameForms<ZombieType> NewZombieNames = new("[Zombie] NewZombie_");
    private static readonly AnalyticsNameForms<UserPropertyType> UserKeys = new("[U] ");

    /// <summary>
    /// Chooses how Send adds the player's properties: None leaves them out, Stored passes values as
    /// they are, and Text turns int values into text and passes other values unchanged.
    /// </summary>
    private enum Props { None, Stored, Text }

    public IAmplitudeClient Client => client;

    private EventNames Names => _analyticsManager.Names;

    public void Init()
    {
        // The log setting is applied before the client starts, and the manager is told last, once
        // Init has been called with the key.
        client.SetLogEnabled(false);
        client.Init(_settings.AmplitudeDevKey);
        _analyticsManager.AdapterIsInit(AnalyticsType.Amplitude);
    }

    public AnalyticsType GetAnalyticType() => AnalyticsType.Amplitude;

    /// <summary>
    /// Own properties come first and the player's follow, in the order the store yields them. The
    /// two markers keep keys apart, so an own "Level" and a player property of the same name can
    /// both be in the list.
    /// </summary>
    private void Send(string name, Props users, params AnalyticsParam[] own)
    {
        // The extra 48 is only room reserved for the player's properties; a larger store still
        // fits, because the list grows.
        var map = new List<AnalyticsParam>(own.Length + 48);
        foreach (var p in own) map.Add(new AnalyticsParam("[E] " + p.Key, p.Value));
        // A stored int 7 stays the number 7 under Stored and becomes "7" under Text. Switching an
        // event's mode therefore changes the value type of its player properties.
        if (users != Props.None)
            foreach (var (type, value) in _analyticsManager.UserProperties)
                map.Add(new AnalyticsParam(UserKeys[type], users == Props.Stored ? value : value is int i ? AnalyticsText.Of(i) : value));
        client.LogEvent(name, map);
    }

    private static AnalyticsParam P(string key, object value) => new(key, value);

    /// <summary>
    /// Bypasses Send, so it carries no player properties; the desktop client writes the null as an
    /// empty parameter list.
    /// </summary>
    public void SendTest() => client.LogEvent(Names.Test, null);

    public void SendAdShown(AdType adType)
    {
        // The two kinds of ad have separate event names, and only the rewarded one needs "Ads" to
        // tell which purpose it was shown for.
        if (adType == AdType.Interstitial) Send(Names.AdShownInterstitial, Props.Stored);
        else Send(Names.AdShownRewarded, Props.Stored, P("Ads", adType.ToString()));
    }

    /// <summary>The revenue of a purchase is logged once, by <see cref="SendRevenueAll"/>.</summary>
    public void SendInappPurchased(InappAnalyticsInfo info) { }

    public void SendWaveStarted(int waveNumber)
    {
        // The ordered range is tested first, so a wave gives at most one event. With limits of 10
        // and 50, waves 7 and 10 go out as ordered, 15 as fifth, and 12 and 55 send nothing.
        if (waveNumber <= _settings.OrderedMaxWaveNumber)
        {
            Log.Info("FabricAnalytics SendWaveStarted Ordered");
            Send(Names.WaveStartedOrdered, Props.Stored, P("Wave", AnalyticsText.Of(waveNumber)));
        }
        else if (waveNumber % 5 == 0 && waveNumber <= _settings.FifthMaxWaveNumber)
        {
            Log.Info("FabricAnalytics SendWaveStarted Fifth");
            Send(Names.WaveStartedFifth, Props.Stored, P("Wave", AnalyticsText.Of(waveNumber)));
        }
    }

    public void SendCharacterUnlocked(Character character) => Send(HireNames[character], Props.Stored, P("Character", character.ToString()));

    public void SendTutorialStepStarted(TutorialAction step)
    {
        // A step without an entry in the manager's table is dropped silently. The finish report
        // uses the same table and adds "_Finished", so a step named "Intro" gives "[Tutorial]
        // Intro" and "[Tutorial] Intro_Finished".
        if (_analyticsManager.TutorialStepAnalyticsNames.TryGetValue(step, out var name))
            Send("[Tutorial] " + name, Props.Stored, P("Step action", step.ToString()));
    }

    public void SendTutorialStepFinished(TutorialAction step)
    {
        if (_analyticsManager.TutorialStepAnalyticsNames.TryGetValue(step, out var name))
            Send("[Tutorial] " + name + "_Finished", Props.Stored, P("Step action", step.ToString()));
    }

    /// <summary>
    /// The duration is sent as a number of hours with its fraction, so 90 minutes gives 1.5.
    /// </summary>
    public void SendTimeTravel(TimeSpan timeToTravel) => Send("[Upgrades] " + Names.TimeTravel, Props.Stored, P("Duration", timeToTravel.TotalHours));
    public void FirstBossOut() => Send("[FirstBoss] " + Names.FirstBossOut, Props.Stored);
    public void FirstBossKill(bool wasDefeat) => Send("[FirstBoss] " + Names.FirstBossKill, Props.Stored, P("PlayerWasDefeat", wasDefeat));
    public void SendFirstBossBrokeBarricades() => Send("[FirstBoss] " + Names.FirstBossBrokeBarricades, Props.Stored);
    /// <summary>
    /// The id becomes part of the event name, so each distinct id makes an event of its own.
    /// </summary>
    public void SendSingleEvent(string eventId) => Send("[Player] " + eventId, Props.Stored);

    public void SendUpgrade(Character character, int level)
    {
        if (level > _settings.MaxUpgradeLevel) Send(UpgradeNames[character], Props.Stored, P("Upgrade level", AnalyticsText.Of(level)));
    }

    public void SendNewZombies(ZombieType zombieType, int waveNumber) =>
        Send(NewZombieNames[zombieType], Props.Stored, P("Wave Number", AnalyticsText.Of(waveNumber)));

    public void SendNight(int nightCount) => Send("[Night] " + Names.StartNight, Props.Text, P("Night Count", AnalyticsText.Of(nightCount)));

    /// <summary>
    /// The suffix keeps this event apart from others built on the same CharacterPurchased name.
    /// </summary>
    public void SendCharacterUnlockedAfterNight(Character character) =>
        Send("[Character] " + Names.CharacterPurchased + "_AN", Props.Text, P("Character", character.ToString()));

    public void SendWavesBeforeNight(int wavesCount) => Send("[Waves] " + Names.WavesBeforeNight, Props.Text, P("Wave Count", AnalyticsText.Of(wavesCount)));
    public void SendStartNewWave(int waveNumber) => Send("[Waves] " + Names.StartNewWave, Props.Text, P("Wave Number", AnalyticsText.Of(waveNumber)));

    public void SendFinishedPuzzleItem(int puzzleItemsCount) =>
        Send("[Puzzle] " + Names.FinishedPuzzleItem, Props.Text, P("Puzzles Count", AnalyticsText.Of(puzzleItemsCount)));

    public void SendNewLevelPuzzleItem() => Send("[Puzzle] " + Names.NewLevelPuzzleItem, Props.Text);
    /// <summary>
    /// The count arrives as text and is passed on unchanged, with no number formatting here.
    /// </summary>
    public void SendGotMedals(string count) => Send("[Resources] " + Names.GotMedals, Props.Text, P("Medals Count", count));
    public void SendSpendMedals(string count) => Send("[Resources] " + Names.SpendMedals, Props.Text, P("Medals Count", count));
    public void SendCharacterUpgradeStars(Character character) => Send("[Character] " + Names.CharacterUpgradeStars, Props.Text, P("Character", character.ToString()));

    /// <summary>
    /// Id and level are properties, not parts of the name, so all achievements share one event
    /// name.
    /// </summary>
    public void SendAchievementFinished(string id, int level) =>
        Send("[Achievement] " + Names.AchievementFinished, Props.Text, P("Id", id), P("Level", AnalyticsText.Of(level)));

    public void SendChapterFinished(int chapter) => Send("[Campany] " + Names.ChapterFinished, Props.Text, P("Chapter", AnalyticsText.Of(chapter)));

    public void SendCampanyTaskFinished(string id, int level) =>
        Send("[Campany] " + Names.CampanyTaskFinished, Props.Text, P("Id", id), P("Level", AnalyticsText.Of(level)));

    public void SendStartRewarded() => Send("[Ads] " + Names.StartReward, Props.Text);
    /// <summary>
    /// AdsManager passes the ad's purpose as the placement and makes this report only when the ad
    /// was finished.
    /// </summary>
    public void SendFinishRewarded(string placementName) => Send("[Ads] " + Names.FinishReward, Props.Text, P("Placement", placementName));
    public void SendClickRewarded() { }

    /// <summary>
    /// The quantity is fixed at 1, so the price stands for the whole purchase. LogRevenue takes no
    /// transaction id or currency, so neither is sent, and the entry carries no player properties.
    /// </summary>
    public void SendRevenueAll(string transactionId, double price, string code, string productId) => client.LogRevenue(productId, 1, price);

    public void SendUniquePU() => Send("[IAP] " + Names.UniquePU, Props.Text);

    /// <summary>
    /// Level and day stay numbers here, while the player's int properties become text: level 12 is
    /// sent as 12, but a stored 12 as "12".
    /// </summary>
    public void SendProgress(int level, string status, int day) =>
        Send("[Waves] " + Names.Progress, Props.Text, P("Level", level), P("Status", status), P("Day", day));
}
