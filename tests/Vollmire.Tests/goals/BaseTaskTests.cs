/*
 * Checks the level rules of BaseTask through a small subclass whose value moves when a test calls
 * Count, so no game event is needed. The cases take a goal through collects and compare its level,
 * value and next target, then cover achievement targets, the ratio at which a goal is reached, and
 * a saved record with keys missing.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Goals;

namespace Vollmire.Tests.Goals;

/// <summary>The level rules of the goals: growing campaign targets, achievement targets, reaching, and the record.</summary>
public sealed class BaseTaskTests
{
    private sealed class Counter : BaseTask
    {
        public Counter(string id = "Goal", bool nullOnUpdate = false) => Setup(id, nullOnUpdate, false, null);
        public void Count(long n) => AddValue(new InfInt(n));
        protected override void Subscribe() { }
        protected override void Unsubscribe() { }
    }

    private static string Text(InfInt v) => v.ToFullString();

    [Theory]
    // start value, factor, targets in hundredths after none, one, two and three collects
    [InlineData(10, 1.5f, "1000", "2500", "4750", "8125")]
    [InlineData(3, 2f, "300", "900", "2100", "4500")]
    [InlineData(50, 1.05f, "5000", "10200", "15608", "21232")] // the factor acts as 1.04 once it goes through the big numbers
    public void ACampaignTargetGrowsByItsFactor(int start, float factor, params string[] targets)
    {
        // The step added by a collect is the last step times the factor. From 10 with 1.5 the
        // steps are 10, 15, 22.5 and 33.75, so the targets are 10, 25, 47.5 and 81.25.
        var task = new Counter();
        foreach (var target in targets)
        {
            Assert.Equal(target, Text(task.CampanyTarget(start) * 100));
            task.IncrementLevel(task.CampanyTarget(start), factor, start);
        }
    }

    [Fact]
    public void AStepShrunkBelowOneStartsTheBookkeepingAgainFromTheStartValue()
    {
        var task = new Counter();
        // With a previous target of 0 there is no step to grow from, so the target falls back to
        // the start value 10. The next collect adds 10 * 1.5 = 15 and gives 25, while the level
        // still moves from 3 to 4.
        task.Deserialize(new JsonObject { ["level"] = 3, ["value"] = new InfInt(40).Serialize(), ["prevValue"] = new InfInt(30).Serialize(), ["prevTarget"] = new InfInt(0).Serialize() });
        Assert.Equal("10", Text(task.CampanyTarget(10)));
        task.IncrementLevel(InfInt.Zero, 1.5f, 10);
        Assert.Equal("25", Text(task.CampanyTarget(10)));
        Assert.Equal(4, task.Level);
    }

    [Theory]
    [InlineData(false, "30")]
    [InlineData(true, "0")]
    public void ACollectClearsTheValueOnlyWhenTheGoalSaysSo(bool nullOnUpdate, string after)
    {
        var task = new Counter(nullOnUpdate: nullOnUpdate);
        task.Count(30);
        task.IncrementLevel(InfInt.Zero);
        Assert.Equal(after, Text(task.Value));
        // Both ways of calling IncrementLevel follow the flag: kept, 30 + 5 is 35; cleared, the 5
        // goes too.
        task.Count(5);
        task.IncrementLevel(InfInt.Zero, 2f, 10);
        Assert.Equal(nullOnUpdate ? "0" : "35", Text(task.Value));
    }

    [Theory]
    [InlineData("Goal", 0, "100")]
    [InlineData("Goal", 2, "10000")]
    [InlineData("Goal", 3, null)] // the levels are used up
    [InlineData("Swipe", 1, "3000")] // times the swipe factor
    [InlineData("Night", 1, "1")]
    [InlineData("Inapp", 0, "1")]
    public void AnAchievementTargetIsItsLevelsEntry(string id, int level, string? target)
    {
        var row = new AchievementData { Id = id, Targets = ["100", "1000", "10000"], Rewards = [1, 2, 3] };
        var task = new Counter(id);
        // The level picks the entry, so level 3 lies past the three targets and gives null. Swipe
        // at level 1 gives 1000 * 3, while Night and Inapp ask for 1 although the list holds 1000
        // and 100 there.
        for (var i = 0; i < level; i++) task.IncrementLevel(InfInt.Zero);
        var got = task.AchievementTarget(row, swipeFactor: 3);
        Assert.Equal(target, got is { } t ? Text(t) : null);
    }

    [Theory]
    [InlineData(0, 0, true)]     // a zero target is reached at once
    [InlineData(1000, 1000, true)]
    [InlineData(999, 1000, false)] // 0.99
    [InlineData(48, 47, true)]
    public void AGoalIsReachedAtARatioOfOne(long value, long target, bool reached) =>
        Assert.Equal(reached, BaseTask.IsReached(new InfInt(value), new InfInt(target)));

    [Fact]
    public void ARecordWithoutTheBookkeepingKeepsLevelAndValueAndRestartsTheTarget()
    {
        var task = new Counter();
        task.Deserialize(new JsonObject { ["level"] = 4, ["value"] = new InfInt(12).Serialize() });
        Assert.Equal((4, "12"), (task.Level, Text(task.Value)));
        Assert.Equal("10", Text(task.CampanyTarget(10)));
        Assert.Equal(["level", "value", "prevTarget", "prevValue"], task.Serialize().Select(p => p.Key));
    }
}
