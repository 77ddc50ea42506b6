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
    public string BarricadesTakeDamgage = BarricadesTakeDamgageId;
    public string HandDealDamage = HandDealDamageId;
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

    /// <summary>The once-only id of the hand's first tap hit on a zombie (a constant, for the tap's hot path).</summary>
    public const string HandDealDamageId = "HandDealDamage";

    /// <summary>The once-only id of the barricade's first damage tick.</summary>
    public const string BarricadesTakeDamgageId = "BarricadesTakeDamgage";

    /// <summary>The once-only id of the first zombie of a type: "Zombie_" and the type's name.</summary>
    public static readonly AnalyticsNameForms<Core.ZombieType> ZombieSingleEvent = new("Zombie_");

    /// <summary>Recorded with the once-only ids by the first purchase; never sent as a name.</summary>
    public const string UniquePUId = "uniquePU";
}
