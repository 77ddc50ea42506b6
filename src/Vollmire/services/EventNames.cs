namespace Vollmire.Services;

/// <summary>The names of the analytics events, one field per event.</summary>
public sealed class EventNames
{
    public string Test = "Test";
    public string AdShownRewarded = "Ad_Shown_Rewarded";
    public string AdShownInterstitial = "Ad_Shown_Interstitial";
    public string InappPurchased = "Inapp_Purchased";
    public string WaveStartedFifth = "Wave_Started_Fifth";
    public string WaveStartedOrdered = "Wave_Started_Ordered";
    /// <summary>With "_AN" appended: a hero hired during the first day after the first night.</summary>
    public string CharacterPurchased = "Character_Unlocked";
    public string TimeTravel = "TimeTravel";
    public string FirstBossOut = "FirstBossOut";
    public string FirstBossKill = "FirstBossKill";
    public string FirstBossBrokeBarricades = "FirstBossBrokeBarricades";
    public string StartNight = "StartNight";
    public string GetFirstMedal = "GetFirstMedal";
    public string SpendMedal = "SpendMedal";
    public string BarricadesTakeDamgage = "BarricadesTakeDamgage";
    public string HandDealDamage = "HandDealDamage";
    public string NewZombie = "NewZombie";
    public string StartNewWave = "StartNewWave";
    public string WavesBeforeNight = "WavesBeforeNight";
    public string FinishedPuzzleItem = "FinishedPuzzle";
    public string NewLevelPuzzleItem = "NewLevelPuzzle";
    public string GotMedals = "GotMedals";
    public string SpendMedals = "SpendMedals";
    public string CharacterUpgradeStars = "CharacterUpgradeStars";
    public string AchievementFinished = "AchievementFinished";
    public string ChapterFinished = "ChapterFinished";
    public string CampanyTaskFinished = "CampanyTaskFinished";
    public string StartReward = "StartReward";
    public string FinishReward = "FinishReward";
    public string RevenueAll = "RevenueAll";
    public string UniquePU = "UniquePU";
    public string Progress = "Progress";

    /// <summary>The once-only id of the first zombie of a type.</summary>
    public const string ZombieSingleEventFormat = "Zombie_{0}";

    /// <summary>Recorded with the once-only ids by the first purchase; never sent as a name.</summary>
    public const string UniquePUId = "uniquePU";
}

/// <summary>
/// The player properties kept for the analytics back end that takes them. A property holds text when
/// its value is 0, 2, 3, 5 or 17 to 27, and an int otherwise.
/// </summary>
public enum UserPropertyType
{
    None = -1,
    SoftCurrency = 0,
    HardCurrency = 1,
    Medals = 2,
    SoftCurrencyTotal = 3,
    HardCurrencyTotal = 4,
    MedalsTotal = 5,
    HandLevel = 6,
    PandaLevel = 7,
    KittyLevel = 8,
    LizardLevel = 9,
    RacoonLevel = 10,
    PigLevel = 11,
    HedgehogLevel = 12,
    SquirrelLevel = 13,
    MoleLevel = 14,
    TankistLevel = 15,
    TankLevel = 16,
    HandDamage = 17,
    PandaDamage = 18,
    KittyDamage = 19,
    LizardDamage = 20,
    RacoonDamage = 21,
    PigDamage = 22,
    HedgehogDamage = 23,
    SquirrelDamage = 24,
    MoleDamage = 25,
    TankistDamage = 26,
    TankDamage = 27,
    PuzzlesTotal = 28,
    OpenedPuzzles = 29,
    RepeatedPuzzles = 30,
    SimpleCollections = 31,
    BronzeCollections = 32,
    SilverCollections = 33,
    GoldCollections = 34,
    DiamondCollections = 35,
    WavesTotal = 36,
    DefeatsTotal = 37,
    BossOut = 38,
    KillBoss = 39,
    UpgradeBySofCurrency = 40,
    UpgradeByHardCurrency = 41,
    UpgradeByMedals = 42,
    UpgradeByRewarded = 43,
    TankistRun = 44,
    WatchedRewarded = 45,
    CurrentCamera = 46,
}
