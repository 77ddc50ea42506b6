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
/// On the desktop the local journal (<see cref="AnalyticsJournal"/>) is always one of the back ends.
/// </summary>
public class AnalyticsManager : SavableCollection, IAnalyticsProvider, IInitializable, IDisposable, ICoreAnalytics
{
    public const string FileName = "analytics.json";

    private readonly BuildConfig _buildConfig;
    private readonly AnalyticsJournal _journal;
    private List<IAnalyticsProvider> _providers = new();
    private int _waveNumber;
    private readonly List<Character> _characters = new();
    private readonly List<string> _singleEvents = new();
    private readonly SortedDictionary<UserPropertyType, object> _userProperties = new();
    private int _initAdapters;

    public EventNames Names { get; private set; } = new();

    /// <summary>The analytics names of the tutorial steps that are reported.</summary>
    public readonly Dictionary<TutorialAction, string> TutorialStepAnalyticsNames = new()
    {
        [TutorialAction.Begining] = "Step1.1_Hello",
        [TutorialAction.WaveFirst] = "Step1.2_How_to_tap",
        [TutorialAction.WaveSecond] = "Step1.3_Kill_them_all",
        [TutorialAction.BarricadesBroken] = "Step2.1_insurance_step",
        [TutorialAction.BarricadesInfo] = "Step2.2_Show_burger",
        [TutorialAction.BarricadesHpBonus] = "Step2.3_BarricadesHP_Bonus",
        [TutorialAction.EnterHeroesMenuFirst] = "Step3.1_Tap_Heroes_button",
        [TutorialAction.BuyClickDamageIncrease] = "Step3.2_Buy_Hand_level",
        [TutorialAction.EnterHeroesMenuSecond] = "Step4.1_Tap_Heroes_button",
        [TutorialAction.BuyHero] = "Step4.2_Hire_character",
        [TutorialAction.SaveMoneyInfo] = "Step4.3_Collect_1000_coins",
        [TutorialAction.EnterUpgradesMenu] = "Step4.4_Tap_Upgrades_button",
        [TutorialAction.BuyUpgrade] = "Step4.5_Buy_Upgrade",
        [TutorialAction.StartTank] = "Step5_Hire_Tankist",
        [TutorialAction.EnterBoxesMenu] = "Step6.1_Open_Box_Window",
        [TutorialAction.MoveBox] = "Step6.2_Drag_The_Box",
        [TutorialAction.ClickOpenBoxButton] = "Step6.3_Open_Box",
        [TutorialAction.ShowBarricadesBoxes] = "Step6.4_Box_From_HPBarricades",
        [TutorialAction.EnterPuzzlesMenu] = "Step7.1_Push_Puzles_Button",
        [TutorialAction.PuzzlesInfoFirst] = "Step7.2_You_Need_Puzles",
        [TutorialAction.PuzzlesInfoSecond] = "Step7.3_Find_Puzles_In_Boxes",
        [TutorialAction.NightInfoFirst] = "Step8.1_Night_Available",
        [TutorialAction.NightInfoSecond] = "Step8.2_Night_Reward_Window",
        [TutorialAction.EnterMedalsMenu] = "Step8.3_Morning_Push_Medals",
        [TutorialAction.UpgradeHand] = "Step8.4_Increase_Star",
    };

    /// <summary>The game's manager: the journal in the data folder, stamped by the game clock.</summary>
    [Inject]
    public AnalyticsManager(BuildConfig buildConfig, GameClock clock)
        : this(buildConfig, new AnalyticsJournal(AnalyticsJournal.DefaultPath(), () => clock.Now)) { }

    /// <summary>A manager over a given journal (the default settings and a journal in the data folder when left out).</summary>
    public AnalyticsManager(BuildConfig? buildConfig = null, AnalyticsJournal? journal = null) : base(FileName)
    {
        _buildConfig = buildConfig ?? new BuildConfig();
        _journal = journal ?? new AnalyticsJournal(AnalyticsJournal.DefaultPath());
        for (var p = UserPropertyType.SoftCurrency; p <= UserPropertyType.CurrentCamera; p++)
            _userProperties[p] = IsStringUserProperty(p) ? "0" : 0;
        // The wallet and the waves initialise before this manager and already report events.
        _providers.Add(_journal);
    }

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

    public void Dispose() => Log.Info("AnalyticsManager Dispose");

    public void Init()
    {
        Log.Info("AnalyticsManager Initialize");
        Names = new EventNames();
        _waveNumber = 0;
        _providers = new List<IAnalyticsProvider>();
        for (var i = 0; i < 6; i++)
        {
            var flag = (AnalyticsType)(1 << i);
            if ((_buildConfig.usingAnalytics & flag) == 0) continue;
            if (flag == AnalyticsType.MyTracker)
            {
                Log.Error("AnalyticsManager Initialize DEFAULT");
                continue;
            }
            // The mobile back ends have no desktop client; their events go to the local journal only.
            Log.Warning($"AnalyticsManager Initialize: no {flag} client on this platform");
        }
        _journal.Init();
        _providers.Add(_journal);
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
                _userProperties[property] = isIncrement && old is int o ? o + v : v;
                break;
            case string s when IsStringUserProperty(property):
                _userProperties[property] = s;
                break;
            // Other values (floats, or a value of the wrong kind for the property) are not stored.
        }
    }

    // ---- forwarding ----

    private void Forward(Action<IAnalyticsProvider> send, bool dirty = true)
    {
        var ready = GetAnalyticType();
        foreach (var provider in _providers)
        {
            var type = provider.GetAnalyticType();
            if ((ready & type) != type) continue;
            try
            {
                send(provider);
            }
            catch (Exception e)
            {
                // A failing back end never stops the game or the other back ends.
                Log.Exception(e, $"AnalyticsManager {provider.GetType().Name}");
            }
        }
        if (dirty) SetDirty();
    }

    public void SendTest() => Forward(p => p.SendTest(), dirty: false);

    public void SendAdShown(AdType adType)
    {
        Log.Info("AnalyticsManager SendAdShown");
        Forward(p => p.SendAdShown(adType), dirty: false);
    }

    public void SendInappPurchased(InappAnalyticsInfo info)
    {
        Log.Info("AnalyticsManager SendInappPurchased");
        Forward(p => p.SendInappPurchased(info), dirty: false);
    }

    public void SendWaveStarted(int waveNumber)
    {
        Log.Info("AnalyticsManager SendWaveStarted");
        if (waveNumber <= _waveNumber) return;
        Log.Info("AnalyticsManager SendWaveStarted Process");
        _waveNumber = waveNumber;
        Forward(p => p.SendWaveStarted(waveNumber));
    }

    public void SendCharacterUnlocked(Character character)
    {
        Log.Info("AnalyticsManager SendCharacterUnlocked 1");
        if (_characters.Contains(character)) return;
        Log.Info("AnalyticsManager SendCharacterUnlocked 2");
        _characters.Add(character);
        Forward(p => p.SendCharacterUnlocked(character));
    }

    public void SendTutorialStepStarted(TutorialAction step)
    {
        if (!TutorialStepAnalyticsNames.ContainsKey(step)) return;
        Forward(p => p.SendTutorialStepStarted(step));
    }

    public void SendTutorialStepFinished(TutorialAction step)
    {
        if (!TutorialStepAnalyticsNames.ContainsKey(step)) return;
        Forward(p => p.SendTutorialStepFinished(step));
    }

    public void SendTimeTravel(TimeSpan timeToTravel) => Forward(p => p.SendTimeTravel(timeToTravel));
    public void FirstBossOut() => Forward(p => p.FirstBossOut());
    public void FirstBossKill(bool wasDefeat) => Forward(p => p.FirstBossKill(wasDefeat));
    public void SendFirstBossBrokeBarricades() => Forward(p => p.SendFirstBossBrokeBarricades());

    public virtual void SendSingleEvent(string eventId)
    {
        if (_singleEvents.Contains(eventId)) return;
        _singleEvents.Add(eventId);
        Forward(p => p.SendSingleEvent(eventId));
    }

    public void SendUpgrade(Character character, int level) => Forward(p => p.SendUpgrade(character, level));
    public void SendNewZombies(ZombieType zombieType, int waveNumber) => Forward(p => p.SendNewZombies(zombieType, waveNumber));
    public void SendNight(int nightCount) => Forward(p => p.SendNight(nightCount));
    public void SendCharacterUnlockedAfterNight(Character character) => Forward(p => p.SendCharacterUnlockedAfterNight(character));
    public void SendWavesBeforeNight(int wavesCount) => Forward(p => p.SendWavesBeforeNight(wavesCount));
    public void SendStartNewWave(int waveNumber) => Forward(p => p.SendStartNewWave(waveNumber));
    public void SendFinishedPuzzleItem(int puzzleItemsCount) => Forward(p => p.SendFinishedPuzzleItem(puzzleItemsCount));
    public void SendNewLevelPuzzleItem() => Forward(p => p.SendNewLevelPuzzleItem());
    public virtual void SendGotMedals(string count) => Forward(p => p.SendGotMedals(count));
    public virtual void SendSpendMedals(string count) => Forward(p => p.SendSpendMedals(count));
    public void SendCharacterUpgradeStars(Character character) => Forward(p => p.SendCharacterUpgradeStars(character));
    public void SendAchievementFinished(string id, int level) => Forward(p => p.SendAchievementFinished(id, level));
    public void SendChapterFinished(int chapter) => Forward(p => p.SendChapterFinished(chapter));
    public void SendCampanyTaskFinished(string id, int level) => Forward(p => p.SendCampanyTaskFinished(id, level));
    public void SendStartRewarded() => Forward(p => p.SendStartRewarded());
    public void SendFinishRewarded(string placementName) => Forward(p => p.SendFinishRewarded(placementName));
    public void SendClickRewarded() => Forward(p => p.SendClickRewarded());

    public void SendRevenueAll(string transactionId, double price, string code, string productId) =>
        Forward(p => p.SendRevenueAll(transactionId, price, code, productId));

    public void SendUniquePU()
    {
        if (_singleEvents.Contains(EventNames.UniquePUId)) return;
        _singleEvents.Add(EventNames.UniquePUId);
        Forward(p => p.SendUniquePU());
    }

    public void SendProgress(int level, string status, int day) => Forward(p => p.SendProgress(level, status, day));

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
    /// never sent twice because an older file had no property list.
    /// </summary>
    protected override void OnDeserialize(JsonObject json)
    {
        _waveNumber = json.GetInt("waveNumber");
        if (json.GetArray("characters") is { } characters)
        {
            _characters.Clear();
            foreach (var node in characters)
                _characters.Add(JsonRead.ParseEnum(TextOf(node), Character.Hand));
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
            _singleEvents.Clear();
            foreach (var node in single)
                if (TextOf(node) is { } id) _singleEvents.Add(id);
        }
    }

    internal void LoadFrom(JsonObject json) => OnDeserialize(json);

    private static string? TextOf(JsonNode? node) =>
        node is JsonValue v ? (v.TryGetValue(out string? s) ? s : v.ToJsonString()) : null;
}
