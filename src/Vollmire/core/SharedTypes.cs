namespace Vollmire.Core;

/// <summary>Currencies and price kinds. Gold and medals are big numbers, gasoline a plain int.</summary>
public enum ResourceType
{
    Unknown = -1,
    Gold = 0,
    Medals = 1,
    Gasoline = 2,
    Real = 3,
    Box = 4,
    SuperBox = 5,
}

/// <summary>Loot-box rarity.</summary>
public enum RarityType
{
    None = 0,
    Common = 1,
    UnCommon = 2,
    Rare = 3,
}

/// <summary>Every fighting unit, the hand and the barricade included.</summary>
public enum Character
{
    All = -2,
    None = 0,
    Hand = 1,
    Panda = 2,
    Kitty = 3,
    Lizard = 4,
    Racoon = 5,
    Pig = 6,
    Hedgehog = 7,
    Squirrel = 8,
    Mole = 9,
    Tankist = 10,
    Tank = 11,
    Barricades = 12,
}

/// <summary>Damage kinds as flags; zombie types use the same bits.</summary>
[Flags]
public enum DamageType
{
    None = 1,
    Acid = 2,
    Armor = 4,
    Basic = 8,
    Electro = 16,
    Fire = 32,
}

/// <summary>The game timers kept by the timers manager.</summary>
public enum TimerType
{
    Unknown = -1,
    Tankist = 0,
    Tank = 1,
    HandDD = 2,
    Night = 3,
    Likes = 4,
    BoxToOpen = 5,
    DailyQuests = 6,
    Wheel = 7,
    Airstrike = 8,
}
