namespace Vollmire.Data;

/// <summary>Groups by which the tasks manager sorts daily quests.</summary>
public enum TagType
{
    Look = 0,
    Content = 1,
    Session = 2,
    Monetization = 3,
    Retention = 4,
}

public enum DailyBonusType
{
    Hard = 0,
    Rewind = 1,
    Medals = 2,
    Box = 3,
}

public enum SpecialOfferType
{
    UniqueEvent = 0,
    Progress = 1,
    Lifetime = 2,
    Common = 3,
    Empty = 4,
}

public enum PeriodicityType
{
    Once = 0,
    Multy = 1,
}

public enum ProgressType
{
    None = 0,
    StartWave = 1,
    StartNight = 2,
    KillBoss = 3,
}

public enum CategoryType
{
    General = 0,
    Hard = 1,
    Soft = 2,
    Boxes = 3,
}

public enum BlockerType
{
    None = 0,
    Cooldown = 1,
    OnlyAfter = 2,
}

/// <summary>
/// One condition that holds a special offer back, as written in the sheet's Blockers cell:
/// "Cooldown:OfferId:Hours" or "OnlyAfter:OfferId", several separated by "|".
/// </summary>
public sealed record BlockerData(BlockerType Type, string Id, int Hours);
