using System.Globalization;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Files;
using Vollmire.Engine.Time;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

public class IncomeMultiplierTests
{
    /// <summary>Each test saves into a data folder of its own.</summary>
    public IncomeMultiplierTests() => OwnDataFolder.Ensure();

    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private static (IncomeMultiplierManager Manager, ManualClock Clock) NewManager()
    {
        AtomicFile.Delete(Helper.GetSaveFilePath(IncomeMultiplierManager.FILE_NAME));
        var clock = new ManualClock(Start);
        var manager = new IncomeMultiplierManager(new GameClock(clock));
        manager.Initialize();
        return (manager, clock);
    }

    private static OfferItemData Row(int multiplier, TimeSpan duration) =>
        new() { Id = "Multiplier" + multiplier, Multiplier = multiplier, Duration = (int)duration.TotalMilliseconds };

    [Fact]
    public void Equal_factors_extend_and_different_factors_add_up()
    {
        var (manager, clock) = NewManager();
        Assert.Equal(1, manager.SummMultiplier);
        Assert.Equal(DateTime.MinValue, manager.SmallestDateTime);

        manager.AddIncomeTimer(Row(2, TimeSpan.FromMinutes(10)));
        manager.AddIncomeTimer(Row(3, TimeSpan.FromHours(1)));
        Assert.Equal(5, manager.SummMultiplier);
        Assert.Equal(Start.AddMinutes(10), manager.SmallestDateTime);

        manager.AddIncomeTimer(Row(2, TimeSpan.FromMinutes(10)));
        clock.JumpUtc(TimeSpan.FromMinutes(15));
        manager.UpdateSummMultiplier();
        Assert.Equal(5, manager.SummMultiplier);
        clock.JumpUtc(TimeSpan.FromMinutes(10));
        manager.UpdateSummMultiplier();
        Assert.Equal(3, manager.SummMultiplier);
        Assert.Equal(2, manager.IncomeTimers.Count);
        manager.AddIncomeTimer(Row(2, TimeSpan.FromMinutes(10)));
        Assert.Equal(clock.UtcNow.AddMinutes(10), manager.IncomeTimers[0].EndTime);
        manager.RemoveOldTimers();
        Assert.Equal(2, manager.IncomeTimers.Count);
    }

    [Theory]
    [InlineData(0, 133)]
    [InlineData(100, 66)]
    public void Time_to_a_gold_goal_counts_the_running_multipliers(int doubleForSeconds, int expectedSeconds)
    {
        var (manager, _) = NewManager();
        if (doubleForSeconds > 0) manager.AddIncomeTimer(Row(2, TimeSpan.FromSeconds(doubleForSeconds)));
        var seconds = manager.CalculateTimeForNotification(Start, new InfInt(1000), new InfInt(10));
        Assert.Equal(expectedSeconds, seconds.ToInt());
    }

    [Fact]
    public void Offline_income_integrates_each_stretch_once_within_the_counted_absence()
    {
        var (manager, clock) = NewManager();
        manager.AddIncomeTimer(Row(2, TimeSpan.FromSeconds(100)));
        manager.AddIncomeTimer(Row(3, TimeSpan.FromSeconds(1000)));
        clock.JumpUtc(TimeSpan.FromHours(10));

        // 100 s at x5, 200 s at x3 of a 300 s absence; no time is counted twice and nothing past it.
        Assert.Equal(new InfInt(10 * 5 * 100 + 10 * 3 * 200), manager.CalculateOfflineEarning(Start, new InfInt(10), 300));
        // 100 s at x5, 900 s at x3, then 1000 s at the base rate.
        Assert.Equal(new InfInt(5000 + 27000 + 10000), manager.CalculateOfflineEarning(Start, new InfInt(10), 2000));
        Assert.Equal(InfInt.Zero, manager.CalculateOfflineEarning(Start, new InfInt(10), 0));
    }

    /// <summary>
    /// Worked figures at 10 gold a second. Timers are bought at the start: "x2:100" is a x2 timer of 100 s;
    /// the exit comes <c>exitAfter</c> seconds later and the counted absence is <c>seconds</c> long.
    /// </summary>
    [Theory]
    // No timer: 10 x 500.
    [InlineData("", 0, 500, 5000)]
    // One x2 timer inside the absence: 100 s at x2, 400 s at the base rate (the tail is paid).
    [InlineData("x2:100", 0, 500, 2000 + 4000)]
    // One x2 timer outlasting the absence: 500 s at x2, nothing beyond the absence.
    [InlineData("x2:1000", 0, 500, 10000)]
    // Two timers: 100 s at x2+x3, 200 s at x3, 200 s at the base rate; each second once.
    [InlineData("x2:100,x3:300", 0, 500, 5000 + 6000 + 2000)]
    // A timer that ended before the exit: the base rate, not zero.
    [InlineData("x2:100", 200, 500, 5000)]
    // A timer running 50 s into the absence.
    [InlineData("x3:250", 200, 500, 1500 + 4500)]
    // Below one second: nothing.
    [InlineData("x2:100", 0, 0, 0)]
    public void Offline_income_pays_each_second_of_the_absence_once(string timers, int exitAfter, long seconds, long expected)
    {
        var (manager, _) = NewManager();
        foreach (var timer in timers.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = timer.TrimStart('x').Split(':');
            manager.AddIncomeTimer(Row(int.Parse(parts[0], CultureInfo.InvariantCulture), TimeSpan.FromSeconds(int.Parse(parts[1], CultureInfo.InvariantCulture))));
        }
        Assert.Equal(new InfInt(expected), manager.CalculateOfflineEarning(Start.AddSeconds(exitAfter), new InfInt(10), seconds));
    }
}
