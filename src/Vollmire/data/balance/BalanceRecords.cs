using Vollmire.Core;

namespace Vollmire.Data;

/// <summary>An achievement: one reward and one target (a big number's decimal text) per level.</summary>
public sealed class AchievementData : IUniqueItem
{
    public string Id = "";
    public int[] Rewards = [];
    public string[] Targets = [];
    public string UniqueId => Id;
}

/// <summary>A campaign task: first target, growth of the target per level, gasoline reward.</summary>
public sealed class CampanyData : IUniqueItem
{
    public string Id = "";
    public int StartValue;
    public float Factor;
    public int Reward;
    public string UniqueId => Id;
}

public sealed class DailyQuestData : IUniqueItem
{
    public string Id = "";
    public TagType[] Tags = [];
    public int Value;
    public string UniqueId => Id;
}

public sealed class DailyBonusData : IUniqueItem
{
    public string Id = "";
    public DailyBonusType DailyBonusType;
    public RarityType RarityType;
    public int Value;
    public bool Repeatable;
    public int Multiplier;
    public string UniqueId => Id;
}

/// <summary>An income-multiplier item; <see cref="Duration"/> in milliseconds.</summary>
public sealed class OfferItemData : IUniqueItem
{
    public string Id = "";
    public int Multiplier;
    public int Duration;
    public string UniqueId => Id;
}

public sealed class SpecialOfferData : IUniqueItem
{
    public string Id = "";
    public string Description = "";
    public SpecialOfferType Type;
    public DateTime Date;
    public PeriodicityType Periodicity;
    /// <summary>Offer length in milliseconds.</summary>
    public int Duration;
    public ProgressType ProgressType;
    public int ProgressValue;
    public CategoryType CategoryType;
    public string Icon = "";
    public string SmallIcon = "";
    public string Discount = "";
    public string InAppId = "";
    public BlockerData[] Blockers = [];

    public string UniqueId => Id;

    /// <summary>
    /// Whether the offer may start at <paramref name="now"/>: a lifetime offer always; a unique-event offer
    /// from its <see cref="Date"/> until its duration has run out; other kinds never by time.
    /// </summary>
    public bool IsReadyForStart(DateTime now) => Type switch
    {
        SpecialOfferType.Lifetime => true,
        SpecialOfferType.UniqueEvent => now >= Date && now < Date.AddMilliseconds(Math.Max(Duration, 0)),
        _ => false,
    };

    /// <summary>Whether a wave start lets this offer begin: it must wait for that kind of progress and the wave must be reached.</summary>
    public bool IsReadyForStart(ProgressType progress, int value) =>
        progress == ProgressType.StartWave && ProgressType == ProgressType.StartWave && value >= ProgressValue;
}
