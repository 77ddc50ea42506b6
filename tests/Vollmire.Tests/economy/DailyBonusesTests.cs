/*
 * Checks the daily bonuses: which rows a week offers, when the window is due, how values grow and
 * how a claim moves the day on. Each manager runs on a hand-set clock, so no result depends on the
 * real date. Manager builds one from a clean save file and, when given the JSON that State makes,
 * loads it to start at a chosen week, day and last opening. The schedule rows are loaded once and
 * shared, which lets the tests compare rows by reference.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Engine.Json;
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

    /// <summary>
    /// The same instance goes into each manager, so Assert.Same proves that a bonus is the very row
    /// of the sheet and not an equal copy.
    /// </summary>
    private static readonly DailyBonusesConfig Rows = GameDataLoader.LoadSheet<DailyBonusesConfig>(GameDataLoader.DefaultAssetsDirectory);

    private static DailyBonusesManager Manager(ManualClock clock, JsonObject? file)
    {
        // The save file goes first, before the manager is built and initialized, so progress left
        // by an earlier test can't leak in. The given state is loaded last and therefore wins.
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

    /// <summary>
    /// Week 5 shows the wrap: it starts at row 28, runs to row 34, then goes on from row 7 to row
    /// 27, which makes 7 + 21 = 28 bonuses. Rows 0 to 6 belong to week 1 alone, so week 6 begins at
    /// row 7 just like week 2.
    /// </summary>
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
    public void The_first_opening_is_recorded_once()
    {
        var clock = new ManualClock(new DateTime(2026, 4, 1, 9, 0, 0));
        var fresh = Manager(clock, null);
        Assert.False(fresh.IsShow());
        fresh.SetLastOpenedTime();
        Assert.False(fresh.IsShow());
        // A day later the second call must leave the stored time alone. If it moved to the new
        // date, the window would not be due and the last assertion would fail.
        clock.JumpUtc(TimeSpan.FromDays(1));
        fresh.SetLastOpenedTime();
        Assert.Equal(new DateTime(2026, 4, 1, 9, 0, 0), fresh.LastOpenedTime);
        Assert.True(fresh.IsShow());
    }

    // The whole UTC date is compared: the same day of a later month is due, a month boundary is due, the same
    // date is not, and a clock set back to an earlier date gives no claim.
    [Theory]
    [InlineData("2026-04-01T20:00", "2026-05-01T09:00", true)]
    [InlineData("2026-04-30T23:59", "2026-05-01T00:00", true)]
    [InlineData("2026-12-31T10:00", "2027-01-01T10:00", true)]
    [InlineData("2026-04-01T00:00", "2026-04-01T23:59", false)]
    [InlineData("2026-04-05T10:00", "2026-04-03T10:00", false)]
    public void The_window_is_due_on_a_later_date(string lastClaim, string now, bool due)
    {
        var at = DateTime.Parse(now, CultureInfo.InvariantCulture);
        var manager = Manager(new ManualClock(at), State(1, 3, DateTime.Parse(lastClaim, CultureInfo.InvariantCulture)));
        Assert.Equal(due, manager.IsShow());
    }

    // Rows with a step grow by it every four weeks from week 5 on, capped at 50; rows without one never grow.
    [Theory]
    [InlineData(1, 5, 1, 5)]
    [InlineData(4, 5, 1, 5)]
    [InlineData(5, 5, 1, 6)]
    [InlineData(8, 5, 1, 6)]
    [InlineData(9, 5, 1, 7)]
    [InlineData(9, 20, 3, 26)]
    [InlineData(9, 49, 1, 50)]
    [InlineData(5, 50, 1, 50)]
    [InlineData(9, 14400, 0, 14400)]
    public void Bonus_values_grow_from_week_five_up_to_fifty(int week, int value, int step, int expected)
    {
        // Week 9 has two steps behind it, so 20 with step 3 gives 20 + 2 × 3 = 26, and 49 with
        // step 1 would reach 51 but stops at 50. The 14400 row has step 0 and keeps its value
        // although it is above the cap.
        var row = new DailyBonusData { Id = "x", DailyBonusType = DailyBonusType.Hard, Value = value, Multiplier = step };
        Assert.Equal(new InfInt(expected), DailyBonusesManager.GetBonusValue(week, row));
    }

    [Fact]
    public void Claiming_walks_the_days_into_the_next_week_and_is_written_at_once()
    {
        var clock = new ManualClock(new DateTime(2026, 4, 1, 9, 0, 0));
        // Days count from zero, so day 6 is the last of week 1 and its claim must carry over to
        // week 2, day 0. The last opening was the day before, which makes this claim due.
        var manager = Manager(clock, State(1, 6, new DateTime(2026, 3, 31)));
        var today = manager.GetTodayBonus()!;
        Assert.Same(Rows.Items[6], today);
        manager.ClaimBonus(today, DailyBonusesManager.GetBonusValue(1, today), false);
        Assert.Equal((2, 0), (manager.CurrentWeek, manager.CurrentDay));
        Assert.False(manager.IsShow());
        // Written at once: no save pass has run.
        var onDisk = JsonText.ParseObject(File.ReadAllText(Helper.GetSaveFilePath(DailyBonusesManager.FileName)));
        Assert.Equal(2, onDisk.GetInt("CurrentWeek"));
        // Week 2, day 0 is row 7, in agreement with the start of week 2 in the schedule test.
        Assert.Same(Rows.Items[7], manager.GetTodayBonus());
    }
}
