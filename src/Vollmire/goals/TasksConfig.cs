using Vollmire.Core;

namespace Vollmire.Goals;

/// <summary>Two heroes, for one level of the achievement of a night played without them.</summary>
public sealed class CharactersPair
{
    public Character Character1;
    public Character Character2;
}

/// <summary>The settings of the goals: chapter rewards, daily periods and the daily-quest barrels.</summary>
public sealed class TasksConfig : IDailyQuestsTiming
{
    public int StartMedals;
    public int StartHard;
    public int StartBox;
    public int MedalsUpdate;
    public int BoxUpdate;
    /// <summary>Hours that the rewarded ad of the daily quests window takes off the period.</summary>
    public int RewindTime = 2;
    /// <summary>Length of a daily period in hours.</summary>
    public int time = 24;
    public int UpdateQuestsPrice;
    public CharactersPair[] CharactersPairs = Array.Empty<CharactersPair>();
    public int ChapterTaskCount = 1;
    public int[] Rewards = Array.Empty<int>();
    public int SwipeFactor = 1;

    public TimeSpan Duration => TimeSpan.FromHours(time);

    int IDailyQuestsTiming.RewindHours => RewindTime;
}
