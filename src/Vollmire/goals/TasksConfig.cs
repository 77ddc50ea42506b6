namespace Vollmire.Goals;

/// <summary>Settings of the tasks: here the length of a daily-quest round and what a rewind ad takes off it.</summary>
public sealed class TasksConfig
{
    /// <summary>Hours that a finished rewind ad takes off the daily quests' timer.</summary>
    public int RewindTime = 2;

    /// <summary>Hours of one daily-quest round.</summary>
    public int time = 24;

    public TimeSpan Duration => TimeSpan.FromHours(time);
}
