using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Files;
using Vollmire.Engine.Time;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

public class DailyBonusesTests
{
    /// <summary>Each test saves into a data folder of its own.</summary>
    public DailyBonusesTests() => OwnDataFolder.Ensure();

    private static readonly DailyBonusesConfig Rows = GameDataLoader.LoadSheet<DailyBonusesConfig>(GameDataLoader.DefaultAssetsDirectory);

    private static DailyBonusesManager Manager(ManualClock clock, JsonObject? file)
    {
        AtomicFile.Delete(Helper.GetSaveFilePath(DailyBonusesManager.FileName));
        var gameClock = new GameClock(clock);
        gameClock.Initialize();
        var manager = new DailyBonusesManager(gameClock, Rows);
        manager.Initialize();
        if (file is not null) manager.LoadFrom(file);
        return manager;
    }

    private static JsonObject State(int week, int day, DateTime last) =>
        new() { ["CurrentWeek"] = week, ["CurrentDay"] = day, ["LastOpenedTime"] = Helper.ToUnixTimeMs(last) };

    [Theory]
    [InlineData(1, 0, 27)]
    [InlineData(2, 7, 34)]
    [InlineData(5, 28, 27)]
    [InlineData(6, 7, 34)]
    public void The_schedule_cycles_through_the_four_later_weeks(int week, int first, int last)
    {
        var rows = Rows.Items;
        var bonuses = Manager(new ManualClock(), State(week, 0, DateTime.MinValue)).GetBonuses();
        Assert.Equal(28, bonuses.Length);
        Assert.Same(rows[first], bonuses[0]);
        Assert.Same(rows[last], bonuses[27]);
    }

    [Fact]
    public void The_window_is_due_on_another_day_of_the_month_and_the_first_opening_is_recorded_once()
    {
        var clock = new ManualClock(new DateTime(2026, 4, 1, 9, 0, 0));
        var fresh = Manager(clock, null);
        Assert.False(fresh.IsShow());
        fresh.SetLastOpenedTime();
        clock.JumpUtc(TimeSpan.FromDays(1));
        fresh.SetLastOpenedTime();
        Assert.Equal(new DateTime(2026, 4, 1, 9, 0, 0), fresh.LastOpenedTime);
        Assert.True(fresh.IsShow());

        var sameDayNextMonth = Manager(new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0)), State(1, 3, new DateTime(2026, 4, 1, 20, 0, 0)));
        Assert.False(sameDayNextMonth.IsShow());
    }
}
