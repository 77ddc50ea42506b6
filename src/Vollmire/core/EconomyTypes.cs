/*
 * Gives ad purposes and upgrade kinds explicit numbers; GameController matches the ad type in the
 * ad-finished signal to choose its payout.
 */
namespace Vollmire.Core;

/// <summary>The purpose of a rewarded ad.</summary>
public enum AdType
{
    Interstitial = 0,
    Tank = 1,
    Night = 2,
    HandDD = 3,
    OfflineRewardDouble = 4,
    SkipMin = 5,
    BarricadesLevel = 6,
    Bomb = 7,
    BarricadesHeal = 8,
    DoubleIncome = 9,
    /// <summary>
    /// Paid one frame after a finished ad: income for the minutes the config returns for this
    /// member.
    /// </summary>
    HalfHourIncome = 10,
    Puzzle = 11,
    DamageX5 = 12,
    HandLevelUp = 13,
    HandDamage = 14,
    Gasoline = 15,
    LevelUp = 16,
    ImmortalBarricades = 17,
    RewindDailyQuests = 18,
    Resurrection = 19,
    DoubleDailyBonus = 20,
    Spin = 21,
    Airstrike = 22,
}

/// <summary>Kinds of upgrade: market offers, level milestones and gift boxes.</summary>
public enum UpgradeType
{
    /// <summary>
    /// Not zero, so a default-initialised UpgradeType reads as MultiProfit, not Unknown.
    /// </summary>
    Unknown = -5,
    MultiProfit = 0,
    SuperMedal = 1,
    TimeTravel = 2,
    MedalProc = 3,
    Upgrade = 4,
    SpeedUp = 5,
    Giftbox = 6,
    GiftboxSuper = 7,
    GiftboxWeapon = 8,
    GiftboxEquip = 9,
    HPBarricade = 10,
    GodMode = 11,
    Multiplier = 12,
}
