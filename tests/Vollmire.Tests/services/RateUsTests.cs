/*
 * Pins down when RateUsManager asks for a rating: first above wave 15, later only after a day and
 * three waves of progress, and not again once stars are stored. The tests feed wave numbers to
 * CheckConditions and watch OpenRequested, with the time coming from a ManualClock. A saved state
 * is passed in as a JsonObject, so a later launch can be played without a real earlier one. The
 * second class looks closely at how waves are counted and at times beyond the 32-bit range.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Time;
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

public class RateUsTests
{
    /// <summary>Each test saves into a data folder of its own.</summary>
    public RateUsTests() => OwnDataFolder.Ensure();

    private static readonly DateTime Start = new(2040, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null file plays a new player through Initialize; otherwise the given state is loaded. The
    /// random file name keeps launches apart, so nothing saved by one reaches the next.
    /// </summary>
    private static (RateUsManager Manager, List<int> Opened) Launch(ManualClock clock, JsonObject? file)
    {
        var manager = new RateUsManager(new GameClock(clock), $"rateUsTest-{Guid.NewGuid():N}.json");
        if (file is not null) manager.InitializeFrom(file);
        else manager.Initialize();
        var opened = new List<int>();
        manager.OpenRequested += () => opened.Add(0);
        return (manager, opened);
    }

    /// <summary>
    /// OpenRequested carries no wave number, so its handler adds 0 and this loop replaces it with
    /// the wave just checked. For 14, 15, 16 the list ends as [16].
    /// </summary>
    private static List<int> PlayWaves(RateUsManager manager, List<int> opened, params int[] waves)
    {
        foreach (var w in waves)
        {
            var before = opened.Count;
            manager.CheckConditions(w);
            if (opened.Count > before) opened[^1] = w;
        }
        return opened;
    }

    [Fact]
    public void A_new_player_is_asked_once_at_the_first_wave_above_fifteen()
    {
        var clock = new ManualClock(Start);
        var (manager, opened) = Launch(clock, null);
        PlayWaves(manager, opened, 14, 15, 16, 17, 30);
        Assert.Equal(new[] { 16 }, opened);
        Assert.True(manager.WasShow);
        Assert.Equal(Helper.ToUnixTimeSec(Start), (long)manager.Serialize()["Time"]!);
    }

    [Fact]
    public void After_a_prompt_the_next_needs_a_day_and_three_waves_and_a_rating_ends_them()
    {
        var clock = new ManualClock(Start);
        var shownFile = new JsonObject { ["Stars"] = 0, ["WasShow"] = true, ["Time"] = Helper.ToUnixTimeSec(Start) };

        // An hour short of a day: even four waves of progress must not open the prompt.
        clock.SetUtc(Start.AddHours(23));
        var (early, openedEarly) = Launch(clock, shownFile);
        Assert.Empty(PlayWaves(early, openedEarly, 20, 21, 22, 23, 24));

        clock.SetUtc(Start.AddHours(25));
        var (later, openedLater) = Launch(clock, shownFile);
        // Wave 20 only sets the starting point; 21, 22 and 23 are the three waves of progress.
        // Wave 24 must not ask again, as the prompt has just been shown.
        Assert.Equal(new[] { 23 }, PlayWaves(later, openedLater, 20, 21, 22, 23, 24));

        // Time 0 makes the day long past, so the stored stars alone must hold the prompt back.
        var (rated, openedRated) = Launch(clock, new JsonObject { ["Stars"] = 3, ["WasShow"] = true, ["Time"] = 0 });
        Assert.Empty(PlayWaves(rated, openedRated, 40, 50, 60));
    }
}

public class RateUsWaveCountTests
{
    public RateUsWaveCountTests() => OwnDataFolder.Ensure();

    /// <summary>
    /// Progress is counted between neighbouring waves, so the first wave of a launch counts
    /// nothing: 20, 21, 22 gives two, while 3, 1, 2, 3 gives one for the reset and two for the
    /// climbs.
    /// </summary>
    [Theory]
    // waves of one launch after an earlier prompt, then whether the prompt opens at the last
    [InlineData(new[] { 20, 21, 22 }, false)]
    [InlineData(new[] { 20, 21, 22, 23 }, true)]
    [InlineData(new[] { 20, 21, 1, 2 }, true)]     // the night reset adds one wave and keeps the count
    [InlineData(new[] { 1, 2, 1, 2 }, true)]       // a launch that starts on wave 1 still sees the reset
    [InlineData(new[] { 5, 5, 5, 5 }, false)]      // the same wave started again after a defeat is no progress
    [InlineData(new[] { 3, 1, 2, 3 }, true)]
    public void After_a_prompt_three_waves_of_progress_in_the_launch_are_needed(int[] waves, bool opens)
    {
        var clock = new ManualClock(new DateTime(2040, 5, 3, 12, 0, 0, DateTimeKind.Utc));
        var manager = new RateUsManager(new GameClock(clock), $"rateUsTest-{Guid.NewGuid():N}.json");
        // The last prompt lies more than two days back, so the day's wait is over and only the
        // wave count decides.
        manager.InitializeFrom(new JsonObject { ["Stars"] = 0, ["WasShow"] = true, ["Time"] = Helper.ToUnixTimeSec(new DateTime(2040, 5, 1)) });
        var opened = 0;
        manager.OpenRequested += () => opened++;
        // The waves before the last must stay silent, which proves that the prompt opens exactly
        // at the third step and not earlier.
        foreach (var w in waves[..^1]) manager.CheckConditions(w);
        Assert.Equal(0, opened);
        manager.CheckConditions(waves[^1]);
        Assert.Equal(opens ? 1 : 0, opened);
    }

    [Fact]
    public void A_time_after_2038_is_read_back_whole()
    {
        var clock = new ManualClock(new DateTime(2040, 5, 3, 12, 0, 0, DateTimeKind.Utc));
        var manager = new RateUsManager(new GameClock(clock), $"rateUsTest-{Guid.NewGuid():N}.json");
        // This moment is 2219659200 in Unix seconds, above the 2147483647 an int can hold, so both
        // writing and reading need a long.
        manager.InitializeFrom(manager.Serialize());
        Assert.Equal(new DateTime(2040, 5, 3, 12, 0, 0, DateTimeKind.Utc), manager.LastShownTime);
    }
}
