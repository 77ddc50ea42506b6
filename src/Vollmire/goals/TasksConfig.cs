using Vollmire.Core;
using Vollmire.Data;

namespace Vollmire.Goals;

/// <summary>Two heroes, for one level of the achievement of a night played without them.</summary>
public sealed class CharactersPair
{
    public Character Character1;
    public Character Character2;
}

/// <summary>One authored goal: its id (the key of its sheet row and of its record), its kind and its flags.</summary>
public sealed class TaskRow
{
    public string Id = "";
    /// <summary>The name of the task kind that counts it (a class of goals/tasks).</summary>
    public string Class = "";
    /// <summary>Collecting a level sets the value back to zero.</summary>
    [OptionalField] public bool NullOnUpdate;
    /// <summary>The achievements window draws the goal with its special row.</summary>
    [OptionalField] public bool UniqueLogic;
}

/// <summary>
/// The settings of the goals ("TasksConfig.json"): chapter rewards, daily periods, the daily-quest barrels,
/// and which goals exist: the achievements, the campaign tasks and the pool of daily quests, each with the
/// kind of task that counts it.
/// </summary>
public sealed class TasksConfig : IDailyQuestsTiming, IValidatedAsset
{
    public const string FileName = "TasksConfig.json";

    /// <summary>Medals of the first chapter reward.</summary>
    public int StartMedals;
    /// <summary>Gasoline of every chapter reward.</summary>
    public int StartHard;
    /// <summary>Rare boxes of the first chapter reward.</summary>
    public int StartBox;
    /// <summary>Medals added to the chapter reward per chapter index.</summary>
    public int MedalsUpdate;
    /// <summary>Rare boxes added to the chapter reward per chapter index.</summary>
    public int BoxUpdate;
    /// <summary>Hours that the rewarded ad of the daily quests window takes off the period.</summary>
    public int RewindTime = 2;
    /// <summary>Length of a daily period in hours.</summary>
    public int time = 24;
    /// <summary>Gasoline price of a new draw of the daily quests.</summary>
    public int UpdateQuestsPrice;
    /// <summary>One pair of heroes per level of the "Night" achievement.</summary>
    public CharactersPair[] CharactersPairs = Array.Empty<CharactersPair>();
    /// <summary>Campaign levels to collect per chapter.</summary>
    public int ChapterTaskCount = 1;
    /// <summary>Gasoline of reward barrel k of the daily quests, k from 0.</summary>
    public int[] Rewards = Array.Empty<int>();
    /// <summary>Multiplier of the targets of the "Swipe" achievement.</summary>
    public int SwipeFactor = 1;

    public List<TaskRow> Achievements = new();
    public List<TaskRow> Campany = new();
    public List<TaskRow> DailyQuests = new();

    public TimeSpan Duration => TimeSpan.FromHours(time);

    int IDailyQuestsTiming.RewindHours => RewindTime;

    /// <summary>Medals of the reward of finishing chapter index <paramref name="chapter"/>.</summary>
    public int ChapterMedals(int chapter) => StartMedals + chapter * MedalsUpdate;

    /// <summary>Rare boxes of the reward of finishing chapter index <paramref name="chapter"/>.</summary>
    public int ChapterBoxes(int chapter) => StartBox + chapter * BoxUpdate;

    /// <summary>Gasoline of reward barrel <paramref name="index"/>; 0 outside the list.</summary>
    public int BarrelReward(int index) => index >= 0 && index < Rewards.Length ? Rewards[index] : 0;

    public void Validate(DataChecker check) => TasksConfigFile.Validate(this, check);
}
