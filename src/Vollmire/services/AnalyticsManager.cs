using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Services;

/// <summary>
/// The one entry point for analytics. Forwards every event to the back ends that have reported ready,
/// and keeps the little state that makes some events once-only (highest wave, heroes reported, once-only
/// ids) together with the player-property store, all saved in "analytics.json".
/// On the desktop the local journal (<see cref="AnalyticsJournal"/>) is always one of the back ends; the
/// outside back ends the settings choose (and give keys) run over desktop clients that write to the same journal.
/// </summary>
public class AnalyticsManager : SavableCollection, IAnalyticsProvider, IInitializable, IDisposable, ICoreAnalytics
{
    public const string FileName = "analytics.json";

    private readonly BuildConfig _buildConfig;
    private readonly IAnalyticsProvider _desktop;
    private readonly DesktopAnalyticsClients _clients;
    private AmplitudeAnalytics? _amplitude;
    private List<IAnalyticsProvider> _providers = new();
    private int _waveNumber;
    private readonly List<Character> _characters = new();
    private readonly List<string> _singleEvents = new();
    private readonly SortedDictionary<UserPropertyType, object> _userProperties = new();
    private int _initAdapters;

    public EventNames Names { get; private set; } = new();

    /// <summary>The analytics names of the tutorial steps that are reported.</summary>
    public readonly Dictionary<TutorialAction, string> TutorialStepAnalyticsNames = TutorialStepNames.NewMap();

    /// <summary>The game's manager: the journal in the data folder, stamped by the game clock.</summary>
    [Inject]
    public AnalyticsManager(BuildConfig buildConfig, GameClock clock)
        : this(buildConfig, new AnalyticsJournal(AnalyticsJournal.DefaultPath(), buildConfig.analyticsSettings, () => clock.Now)) { }

    /// <summary>
    /// A manager over a given desktop back end (the journal, or a recording fake in tests); the default
    /// settings and a journal in the data folder when left out.
    /// </summary>
    public AnalyticsManager(BuildConfig? buildConfig = null, IAnalyticsProvider? desktop = null, DesktopAnalyticsClients? clients = null) : base(FileName)
    {
        _buildConfig = buildConfig ?? new BuildConfig();
        _desktop = desktop ?? new AnalyticsJournal(AnalyticsJournal.DefaultPath(), _buildConfig.analyticsSettings);
        // The chosen outside back ends' desktop clients write to the same journal, under their own names.
        _clients = clients ?? new DesktopAnalyticsClients(_desktop as IAnalyticsClientSink
                                                          ?? new AnalyticsJournal(AnalyticsJournal.DefaultPath(), _buildConfig.analyticsSettings));
        for (var p = UserPropertyType.SoftCurrency; p <= UserPropertyType.CurrentCamera; p++)
            _userProperties[p] = IsStringUserProperty(p) ? "0" : 0;
        // Ready from construction: a service that reports before this manager initialises loses nothing.
        _providers.Add(_desktop);
    }

    /// <summary>The outside back ends created for this build (the desktop one left out).</summary>
    public IEnumerable<IAnalyticsProvider> Adapters => _providers.Where(p => p != _desktop);

    /// <summary>The desktop back end every event reaches.</summary>
    public IAnalyticsProvider Desktop => _desktop;

    public IReadOnlyDictionary<UserPropertyType, object> UserProperties => _userProperties;

    /// <summary>The highest wave number reported so far.</summary>
    public int WaveNumber => _waveNumber;

    public IReadOnlyList<Character> ReportedCharacters => _characters;

    public IReadOnlyList<string> SingleEvents => _singleEvents;

    public void Initialize()
    {
        Init();
        Deserialize();
    }

    /// <summary>On quit the journal's last lines are put on disk before the process ends.</summary>
    public void Dispose()
    {
        Log.Info("AnalyticsManager Dispose");
        if (_desktop is AnalyticsJournal journal && !journal.Flush(TimeSpan.FromSeconds(2)))
            Log.Warning("AnalyticsManager: the journal's last lines were not written in time");
    }

    public void Init()
    {
        Log.Info("AnalyticsManager Initialize");
        Names = new EventNames();
        // The highest wave already reported stays: a report made before this start would otherwise repeat.
        _providers = new List<IAnalyticsProvider>();
        _amplitude = null;
        for (var i = 0; i < 6; i++)
        {
            var flag = (AnalyticsType)(1 << i);
            if ((_buildConfig.usingAnalytics & flag) == 0) continue;
            if (flag == AnalyticsType.MyTracker)
            {
                Log.Error("AnalyticsManager Initialize DEFAULT");
                continue;
            }
            if (AnalyticsAdapters.Create(flag, this, _buildConfig.analyticsSettings, _clients) is not { } adapter) continue;
            _providers.Add(adapter);
            if (adapter is AmplitudeAnalytics amplitude) _amplitude = amplitude;
            adapter.Init();
        }
        _desktop.Init();
        _providers.Add(_desktop);
    }

    /// <summary>A back end reports that its service is ready; may be called from a worker thread.</summary>
    public void AdapterIsInit(AnalyticsType type) => Interlocked.Or(ref _initAdapters, (int)type);

    public AnalyticsType GetAnalyticType() => (AnalyticsType)Volatile.Read(ref _initAdapters);

    public static bool IsStringUserProperty(UserPropertyType type) =>
        type is UserPropertyType.SoftCurrency or UserPropertyType.Medals or UserPropertyType.SoftCurrencyTotal
            or UserPropertyType.MedalsTotal
        || (type >= UserPropertyType.HandDamage && type <= UserPropertyType.TankDamage);

    public static UserPropertyType GetUserProperty(Character character, bool isLevel)
    {
        if (character >= Character.Hand && character <= Character.Tank)
            return (UserPropertyType)((int)character + (isLevel ? 5 : 16));
        Log.Error($"No user property for character {character} (Is level {(isLevel ? "True" : "False")})");
        return UserPropertyType.None;
    }

    /// <summary>Whether <see cref="SetUserProperty"/> stores anything now (the user-property back end built in and started).</summary>
    protected virtual bool TakesUserProperties =>
        (_buildConfig.usingAnalytics & AnalyticsType.Amplitude) != 0 && (GetAnalyticType() & AnalyticsType.Amplitude) != 0;

    public virtual void SetUserProperty(UserPropertyType property, bool isIncrement, object newValue)
    {
        if ((_buildConfig.usingAnalytics & AnalyticsType.Amplitude) == 0) return;
        if ((GetAnalyticType() & AnalyticsType.Amplitude) == 0) return;
        if (!_userProperties.TryGetValue(property, out var old))
        {
            Log.Error($"No user property {property}");
            return;
        }
        switch (newValue)
        {
            case int v when !IsStringUserProperty(property):
                var stored = isIncrement && old is int o ? o + v : v;
                _userProperties[property] = stored;
                (_desktop as AnalyticsJournal)?.SetUserProperty(property, stored);
                _amplitude?.Client.SetUserProperty(property.ToString(), stored);
                break;
            case string s when IsStringUserProperty(property):
                _userProperties[property] = s;
                (_desktop as AnalyticsJournal)?.SetUserProperty(property, s);
                _amplitude?.Client.SetUserProperty(property.ToString(), s);
                break;
            // Other values (floats, or a value of the wrong kind for the property) are not stored.
        }
    }

    // ---- forwarding ----

    /// <summary>
    /// Hands the call to every back end that is ready. The senders are static lambdas and the arguments go
    /// by value, so reporting an event allocates nothing here.
    /// </summary>
    private void Forward<T>(T args, Action<IAnalyticsProvider, T> send, bool dirty = true)
    {
        var ready = GetAnalyticType();
        foreach (var provider in _providers)
        {
            var type = provider.GetAnalyticType();
            if ((ready & type) != type) continue;
            try
            {
                send(provider, args);
            }
            catch (Exception e)
            {
                // A failing back end never stops the game or the other back ends.
                Log.Exception(e, $"AnalyticsManager {provider.GetType().Name}");
            }
        }
        if (dirty) SetDirty();
    }

    private void Forward(Action<IAnalyticsProvider, byte> send, bool dirty = true) => Forward<byte>(0, send, dirty);

    public void SendTest() => Forward(static (p, _) => p.SendTest(), dirty: false);

    public void SendAdShown(AdType adType)
    {
        Log.Info("AnalyticsManager SendAdShown");
        Forward(adType, static (p, a) => p.SendAdShown(a), dirty: false);
    }

    public void SendInappPurchased(InappAnalyticsInfo info)
    {
        Log.Info("AnalyticsManager SendInappPurchased");
        Forward(info, static (p, i) => p.SendInappPurchased(i), dirty: false);
    }

    public void SendWaveStarted(int waveNumber)
    {
        Log.Info("AnalyticsManager SendWaveStarted");
        if (waveNumber <= _waveNumber) return;
        Log.Info("AnalyticsManager SendWaveStarted Process");
        _waveNumber = waveNumber;
        Forward(waveNumber, static (p, w) => p.SendWaveStarted(w));
    }

    public void SendCharacterUnlocked(Character character)
    {
        Log.Info("AnalyticsManager SendCharacterUnlocked 1");
        if (_characters.Contains(character)) return;
        Log.Info("AnalyticsManager SendCharacterUnlocked 2");
        _characters.Add(character);
        Forward(character, static (p, c) => p.SendCharacterUnlocked(c));
    }

    public void SendTutorialStepStarted(TutorialAction step)
    {
        if (!TutorialStepAnalyticsNames.ContainsKey(step)) return;
        Forward(step, static (p, s) => p.SendTutorialStepStarted(s));
    }

    public void SendTutorialStepFinished(TutorialAction step)
    {
        if (!TutorialStepAnalyticsNames.ContainsKey(step)) return;
        Forward(step, static (p, s) => p.SendTutorialStepFinished(s));
    }

    public void SendTimeTravel(TimeSpan timeToTravel) => Forward(timeToTravel, static (p, t) => p.SendTimeTravel(t));
    public void FirstBossOut() => Forward(static (p, _) => p.FirstBossOut());
    public void FirstBossKill(bool wasDefeat) => Forward(wasDefeat, static (p, d) => p.FirstBossKill(d));
    public void SendFirstBossBrokeBarricades() => Forward(static (p, _) => p.SendFirstBossBrokeBarricades());

    /// <summary>Offered on every occurrence (some on every tap); after the first, it costs a look-up and nothing else.</summary>
    public virtual void SendSingleEvent(string eventId)
    {
        if (_singleEvents.Contains(eventId)) return;
        _singleEvents.Add(eventId);
        Forward(eventId, static (p, id) => p.SendSingleEvent(id));
    }

    public void SendUpgrade(Character character, int level) => Forward((character, level), static (p, a) => p.SendUpgrade(a.character, a.level));
    public void SendNewZombies(ZombieType zombieType, int waveNumber) => Forward((zombieType, waveNumber), static (p, a) => p.SendNewZombies(a.zombieType, a.waveNumber));
    public void SendNight(int nightCount) => Forward(nightCount, static (p, n) => p.SendNight(n));
    public void SendCharacterUnlockedAfterNight(Character character) => Forward(character, static (p, c) => p.SendCharacterUnlockedAfterNight(c));
    public void SendWavesBeforeNight(int wavesCount) => Forward(wavesCount, static (p, n) => p.SendWavesBeforeNight(n));
    public void SendStartNewWave(int waveNumber) => Forward(waveNumber, static (p, n) => p.SendStartNewWave(n));
    public void SendFinishedPuzzleItem(int puzzleItemsCount) => Forward(puzzleItemsCount, static (p, n) => p.SendFinishedPuzzleItem(n));
    public void SendNewLevelPuzzleItem() => Forward(static (p, _) => p.SendNewLevelPuzzleItem());
    public virtual void SendGotMedals(string count) => Forward(count, static (p, c) => p.SendGotMedals(c));
    public virtual void SendSpendMedals(string count) => Forward(count, static (p, c) => p.SendSpendMedals(c));
    public void SendCharacterUpgradeStars(Character character) => Forward(character, static (p, c) => p.SendCharacterUpgradeStars(c));
    public void SendAchievementFinished(string id, int level) => Forward((id, level), static (p, a) => p.SendAchievementFinished(a.id, a.level));
    public void SendChapterFinished(int chapter) => Forward(chapter, static (p, c) => p.SendChapterFinished(c));
    public void SendCampanyTaskFinished(string id, int level) => Forward((id, level), static (p, a) => p.SendCampanyTaskFinished(a.id, a.level));
    public void SendStartRewarded() => Forward(static (p, _) => p.SendStartRewarded());
    public void SendFinishRewarded(string placementName) => Forward(placementName, static (p, n) => p.SendFinishRewarded(n));
    public void SendClickRewarded() => Forward(static (p, _) => p.SendClickRewarded());

    public void SendRevenueAll(string transactionId, double price, string code, string productId) =>
        Forward((transactionId, price, code, productId), static (p, a) => p.SendRevenueAll(a.transactionId, a.price, a.code, a.productId));

    public void SendUniquePU()
    {
        if (_singleEvents.Contains(EventNames.UniquePUId)) return;
        _singleEvents.Add(EventNames.UniquePUId);
        Forward(static (p, _) => p.SendUniquePU());
    }

    public void SendProgress(int level, string status, int day) => Forward((level, status, day), static (p, a) => p.SendProgress(a.level, a.status, a.day));

    // ---- the wallet's reports ----

    void ICoreAnalytics.OnGasolineAdded(int gasoline, int allGasoline)
    {
        SetUserProperty(UserPropertyType.HardCurrency, false, gasoline);
        SetUserProperty(UserPropertyType.HardCurrencyTotal, false, allGasoline);
    }

    void ICoreAnalytics.OnMedalsAdded(InfInt medals, InfInt allMedals, InfInt added)
    {
        SetUserProperty(UserPropertyType.Medals, false, medals.ToString());
        SetUserProperty(UserPropertyType.MedalsTotal, false, allMedals.ToString());
        SendSingleEvent(Names.GetFirstMedal);
        SendGotMedals(added.ToString());
    }

    void ICoreAnalytics.OnGoldAdded(InfInt gold, InfInt allGold)
    {
        // Gold comes in at every hit: with nobody to take the properties, the amounts are not written out at all.
        if (!TakesUserProperties) return;
        SetUserProperty(UserPropertyType.SoftCurrency, false, gold.ToString());
        SetUserProperty(UserPropertyType.SoftCurrencyTotal, false, allGold.ToString());
    }

    void ICoreAnalytics.OnGasolineSpent(int gasoline) => SetUserProperty(UserPropertyType.UpgradeByHardCurrency, false, gasoline);

    void ICoreAnalytics.OnMedalsSpent(InfInt medals, InfInt spent)
    {
        SetUserProperty(UserPropertyType.UpgradeByMedals, false, (float)medals.GetDouble());
        SendSingleEvent(Names.SpendMedal);
        SendSpendMedals(spent.ToString());
    }

    void ICoreAnalytics.OnGoldSpent(InfInt gold) => SetUserProperty(UserPropertyType.UpgradeBySofCurrency, false, (float)gold.GetDouble());

    // ---- save file ----

    public override JsonObject Serialize()
    {
        var characters = new JsonArray();
        foreach (var c in _characters) characters.Add(c.ToString());
        var properties = new JsonArray();
        foreach (var (type, value) in _userProperties)
            properties.Add(new JsonObject { [type.ToString()] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value) });
        var single = new JsonArray();
        foreach (var id in _singleEvents) single.Add(id);
        return new JsonObject
        {
            ["waveNumber"] = _waveNumber,
            ["characters"] = characters,
            ["userProperties"] = properties,
            ["singleEvents"] = single,
        };
    }

    private static readonly SaveShape FileShape = new SaveShape()
        .Int("waveNumber").Array("characters", optional: true).Array("userProperties", optional: true).Array("singleEvents", optional: true);

    protected override SaveShape Shape => FileShape;

    /// <summary>
    /// Each key is read on its own: a file that lacks one keeps the others, so the once-only ids are
    /// never sent twice because an older file had no property list. What was recorded before the file was
    /// read (a report made early in the start) is kept alongside what the file holds.
    /// </summary>
    protected override void OnDeserialize(JsonObject json)
    {
        _waveNumber = Math.Max(_waveNumber, json.GetInt("waveNumber"));
        if (json.GetArray("characters") is { } characters)
        {
            var early = _characters.ToList();
            _characters.Clear();
            foreach (var node in characters)
                _characters.Add(JsonRead.ParseEnum(TextOf(node), Character.Hand));
            foreach (var c in early)
                if (!_characters.Contains(c)) _characters.Add(c);
        }
        if (json.GetArray("userProperties") is { } properties)
        {
            foreach (var node in properties)
            {
                if (node is not JsonObject entry || entry.Count == 0) continue;
                var (key, value) = entry.First();
                var type = JsonRead.ParseEnum(key, UserPropertyType.None);
                if (!_userProperties.ContainsKey(type) || value is not JsonValue v) continue;
                if (IsStringUserProperty(type))
                    _userProperties[type] = TextOf(v) ?? "0";
                else if (v.TryGetValue(out int number))
                    _userProperties[type] = number;
            }
        }
        if (json.GetArray("singleEvents") is { } single)
        {
            var early = _singleEvents.ToList();
            _singleEvents.Clear();
            foreach (var node in single)
                if (TextOf(node) is { } id && !_singleEvents.Contains(id)) _singleEvents.Add(id);
            foreach (var id in early)
                if (!_singleEvents.Contains(id)) _singleEvents.Add(id);
        }
    }

    internal void LoadFrom(JsonObject json) => OnDeserialize(json);

    private static string? TextOf(JsonNode? node) =>
        node is JsonValue v ? (v.TryGetValue(out string? s) ? s : v.ToJsonString()) : null;
}
