using Vollmire.Core;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>
/// The family of back ends that take each report as a named event with a flat list of parameters
/// (Firebase, AppsFlyer, devtodev). The shared operations are here with their names and keys; each back
/// end says how a parameter list reaches its client and overrides where it differs. Values are written
/// culture-invariant, so a decimal point never turns into a comma.
/// </summary>
public abstract class FlatAnalyticsAdapter(AnalyticsManager analyticsManager, AnalyticsSettings settings) : IAnalyticsProvider
{
    protected readonly AnalyticsManager _analyticsManager = analyticsManager;
    protected readonly AnalyticsSettings _settings = settings;

    private static readonly AnalyticsNameForms<Character> UpgradeNames = new("", "_Upgrade");
    private static readonly AnalyticsNameForms<ZombieType> NewZombieNames = new("New_zombie_");

    protected EventNames Names => _analyticsManager.Names;

    /// <summary>Sends one event; a value is text, or an int where the back end takes numbers.</summary>
    protected abstract void Send(string name, params AnalyticsParam[] parameters);

    protected static AnalyticsParam P(string key, string value) => new(key, value);

    protected static AnalyticsParam P(string key, int value) => new(key, AnalyticsText.Of(value));

    public abstract void Init();
    public abstract AnalyticsType GetAnalyticType();

    protected bool FifthRule(int wave) => wave % 5 == 0 && wave <= _settings.FifthMaxWaveNumber;

    protected bool OrderedRule(int wave) => wave <= _settings.OrderedMaxWaveNumber;

    public virtual void SendTest() => Send(Names.Test);

    public virtual void SendAdShown(AdType adType)
    {
        if (adType == AdType.Interstitial) Send(Names.AdShownInterstitial);
        else Send(Names.AdShownRewarded, P("adType", adType.ToString()));
    }

    public virtual void SendInappPurchased(InappAnalyticsInfo info) => Send(Names.InappPurchased, P("id", info.Id));

    /// <summary>The every-fifth-wave event, then the ordered one, each when its rule holds.</summary>
    public virtual void SendWaveStarted(int waveNumber)
    {
        if (FifthRule(waveNumber))
        {
            Log.Info("FabricAnalytics SendWaveStarted Fifth");
            Send(Names.WaveStartedFifth, P("Wave", waveNumber));
        }
        if (OrderedRule(waveNumber))
        {
            Log.Info("FabricAnalytics SendWaveStarted Ordered");
            Send(Names.WaveStartedOrdered, P("Wave", waveNumber));
        }
    }

    public virtual void SendCharacterUnlocked(Character character)
    {
        Log.Info("FabricAnalytics SendCharacterUnlocked");
        Send(Names.CharacterPurchased, P("Character", character.ToString()));
    }

    public virtual void SendTutorialStepStarted(TutorialAction step)
    {
        if (_analyticsManager.TutorialStepAnalyticsNames.TryGetValue(step, out var name)) Send(name);
    }

    public virtual void SendTutorialStepFinished(TutorialAction step)
    {
        if (_analyticsManager.TutorialStepAnalyticsNames.TryGetValue(step, out var name)) Send(name + "F");
    }

    public virtual void SendTimeTravel(TimeSpan timeToTravel) => Send(Names.TimeTravel, P("Duration", AnalyticsText.Hours(timeToTravel)));
    public virtual void FirstBossOut() => Send(Names.FirstBossOut);
    public virtual void FirstBossKill(bool wasDefeat) => Send(Names.FirstBossKill, P("PlayerWasDefeat", AnalyticsText.Of(wasDefeat)));
    public virtual void SendFirstBossBrokeBarricades() => Send(Names.FirstBossBrokeBarricades);
    public virtual void SendSingleEvent(string eventId) => Send(eventId);

    public virtual void SendUpgrade(Character character, int level)
    {
        if (level > _settings.MaxUpgradeLevel) Send(UpgradeNames[character], P("UpgradeLevel", level));
    }

    public virtual void SendNewZombies(ZombieType zombieType, int waveNumber) => Send(NewZombieNames[zombieType], P("WaveNumber", waveNumber));
    public virtual void SendNight(int nightCount) => Send(Names.StartNight, P("NightCount", nightCount));
    public virtual void SendCharacterUnlockedAfterNight(Character character) => Send(Names.CharacterPurchased + "_AN", P("Character", character.ToString()));
    public virtual void SendWavesBeforeNight(int wavesCount) => Send(Names.WavesBeforeNight, P("WavesCount", wavesCount));
    public virtual void SendStartNewWave(int waveNumber) => Send(Names.StartNewWave, P("WaveNumber", waveNumber));
    public virtual void SendFinishedPuzzleItem(int puzzleItemsCount) => Send(Names.FinishedPuzzleItem, P("PuzzleItemsCount", puzzleItemsCount));
    public virtual void SendNewLevelPuzzleItem() => Send(Names.NewLevelPuzzleItem);
    public virtual void SendGotMedals(string count) => Send(Names.GotMedals, P("MedalsCount", count));
    public virtual void SendSpendMedals(string count) => Send(Names.SpendMedals, P("MedalsCount", count));
    public virtual void SendCharacterUpgradeStars(Character character) => Send(Names.CharacterUpgradeStars, P("Character", character.ToString()));
    public virtual void SendAchievementFinished(string id, int level) => Send(Names.AchievementFinished, P("Id", id), P("Level", level));
    public virtual void SendChapterFinished(int chapter) => Send(Names.ChapterFinished, P("Chapter", chapter));
    public virtual void SendCampanyTaskFinished(string id, int level) => Send(Names.CampanyTaskFinished, P("Id", id), P("Level", level));
    public virtual void SendStartRewarded() => Send(Names.StartReward);
    public virtual void SendFinishRewarded(string placementName) => Send(Names.FinishReward, P("Placement", placementName));

    /// <summary>The game never reports a click on an ad.</summary>
    public virtual void SendClickRewarded() { }

    public virtual void SendRevenueAll(string transactionId, double price, string code, string productId) =>
        Send(Names.RevenueAll, P("TransactionId", transactionId), P("Price", AnalyticsText.Of(price)), P("Code", code), P("ProductId", productId));

    public virtual void SendUniquePU() => Send(Names.UniquePU);

    public virtual void SendProgress(int level, string status, int day) =>
        Send(Names.Progress, P("Level", level), P("Status", status), P("Day", day));
}

/// <summary>
/// Firebase Analytics. Ready only once the client's dependency check has reported everything available;
/// the check may finish on a worker thread, which only marks the adapter ready (an atomic OR in the manager).
/// Progress sends its level and day as integer parameters; every other value is text.
/// </summary>
public sealed class FirebaseAnalytics(AnalyticsManager analyticsManager, AnalyticsSettings settings, IFirebaseClient client)
    : FlatAnalyticsAdapter(analyticsManager, settings)
{
    /// <summary>The dependency check, for whoever must wait for it (tests).</summary>
    public Task? Ready { get; private set; }

    public override AnalyticsType GetAnalyticType() => AnalyticsType.Firebase;

    public override void Init()
    {
        Log.Info("FirebaseAnalytics Init START");
        Ready = client.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                client.TakeDefaultApp();
                _analyticsManager.AdapterIsInit(AnalyticsType.Firebase);
            }
            else
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            }
        }, TaskScheduler.Default);
        Log.Info("FirebaseAnalytics Init END");
    }

    protected override void Send(string name, params AnalyticsParam[] parameters) => client.LogEvent(name, parameters);

    public override void SendProgress(int level, string status, int day) =>
        client.LogEvent(Names.Progress, new AnalyticsParam("Level", (long)level), P("Status", status), new AnalyticsParam("Day", (long)day));
}

/// <summary>
/// AppsFlyer attribution. Every value is text, and an event without parameters goes with no map.
/// Everything it is given goes to AppsFlyer alone (the interstitial and revenue events included).
/// </summary>
public sealed class AppsFlyerAnalytics(AnalyticsManager analyticsManager, AnalyticsSettings settings, IAppsFlyerClient client)
    : FlatAnalyticsAdapter(analyticsManager, settings)
{
    public override AnalyticsType GetAnalyticType() => AnalyticsType.Appsflyer;

    public override void Init()
    {
        client.InitSdk(_settings.AppsFlyerDevKey, _settings.AppsFlyerAppId);
        client.StartSdk();
        _analyticsManager.AdapterIsInit(AnalyticsType.Appsflyer);
    }

    protected override void Send(string name, params AnalyticsParam[] parameters) => client.SendEvent(name, AsTexts(parameters));

    internal static List<KeyValuePair<string, string>>? AsTexts(AnalyticsParam[] parameters)
    {
        if (parameters.Length == 0) return null;
        var map = new List<KeyValuePair<string, string>>(parameters.Length);
        foreach (var p in parameters) map.Add(new(p.Key, (string)p.Value));
        return map;
    }
}

/// <summary>
/// devtodev analytics: at most one wave event (the ordered one, else the fifth), purchases and tutorial
/// steps through the client's own calls, and nothing for the rewarded, revenue, first-purchase and
/// progress reports. The purchase price goes as the store reports it, fractions kept.
/// </summary>
public sealed class DevtodevAnalytics(AnalyticsManager analyticsManager, AnalyticsSettings settings, IDevtodevClient client)
    : FlatAnalyticsAdapter(analyticsManager, settings)
{
    private static readonly AnalyticsNameForms<ZombieType> NewZombieNames = new("NewZombie_");

    public override AnalyticsType GetAnalyticType() => AnalyticsType.Devtodev;

    public override void Init()
    {
        client.SetLogEnabled(false);
        client.Initialize(_settings.DevtodevAndroidAppId, _settings.DevtodevAndroidAppSecret);
        _analyticsManager.AdapterIsInit(AnalyticsType.Devtodev);
    }

    protected override void Send(string name, params AnalyticsParam[] parameters) => client.CustomEvent(name, AppsFlyerAnalytics.AsTexts(parameters));

    public override void SendInappPurchased(InappAnalyticsInfo info) =>
        client.RealPayment(info.Id, "Gasoline", 1, (double)info.PriceDecimal, info.Currency);

    public override void SendWaveStarted(int waveNumber)
    {
        if (OrderedRule(waveNumber))
        {
            Log.Info("FabricAnalytics SendWaveStarted Ordered");
            Send(Names.WaveStartedOrdered, P("Wave", waveNumber));
        }
        else if (FifthRule(waveNumber))
        {
            Log.Info("FabricAnalytics SendWaveStarted Fifth");
            Send(Names.WaveStartedFifth, P("Wave", waveNumber));
        }
    }

    public override void SendTutorialStepStarted(TutorialAction step)
    {
        if (_analyticsManager.TutorialStepAnalyticsNames.ContainsKey(step)) client.TutorialCompleted((int)step);
    }

    public override void SendTutorialStepFinished(TutorialAction step) { }
    public override void SendNewZombies(ZombieType zombieType, int waveNumber) => Send(NewZombieNames[zombieType], P("WaveNumber", waveNumber));
    public override void SendFinishedPuzzleItem(int puzzleItemsCount) => Send(Names.FinishedPuzzleItem, P("PuzzlesCount", puzzleItemsCount));
    public override void SendStartRewarded() { }
    public override void SendFinishRewarded(string placementName) { }
    public override void SendRevenueAll(string transactionId, double price, string code, string productId) { }
    public override void SendUniquePU() { }
    public override void SendProgress(int level, string status, int day) { }
}
