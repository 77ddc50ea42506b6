/*
 * Checks TimersManager against a clock that moves only when a test calls Pass on its CoreWorld,
 * which also collects the started and ended signals. Each test gets a fresh data folder, and
 * calling NewTimers again after a dump plays the next run of the game, reading what the first
 * manager wrote. A timer that has run out is ended by the question IsTimerActive, not by the
 * clock, so tests ask it on purpose to trigger the end. The later tests write timers.json by hand
 * to check which content is accepted, set aside or replaced by the backup.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Services;
using Vollmire.Engine.Logging;

namespace Vollmire.Tests.Core;

public sealed class TimersManagerTests : IDisposable
{
    /// <summary>
    /// Declared before the world because field initialisers run in textual order: the data path
    /// already points to the temporary folder when the world is built.
    /// </summary>
    private readonly TempSaveFolder _folder = new();
    private readonly CoreWorld _world = new();

    public void Dispose() => _folder.Dispose();

    private static readonly TimeSpan Ms = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// A Night lasts 12 hours. At exactly 12 hours it has zero time left but still counts as
    /// active; one millisecond later the first IsTimerActive ends it and fires the signal, and the
    /// second finds nothing more to end.
    /// </summary>
    [Fact]
    public void ATimerEndsLazilyAndOnce()
    {
        var timers = _world.NewTimers();
        timers.StartTimer(TimerType.Night);
        Assert.Equal([TimerType.Night], _world.Started);

        _world.Pass(TimeSpan.FromHours(12));
        Assert.Equal(TimeSpan.Zero, timers.GetTimeToEnd(TimerType.Night));
        Assert.True(timers.IsTimerActive(TimerType.Night)); // ending exactly now still runs

        _world.Pass(Ms);
        // Reading the remaining time is clamped at zero and has no side effect, so it cannot be
        // used to end a timer.
        Assert.Equal(TimeSpan.Zero, timers.GetTimeToEnd(TimerType.Night));
        Assert.Empty(_world.Ended); // nobody asked yet
        Assert.False(timers.IsTimerActive(TimerType.Night));
        Assert.False(timers.IsTimerActive(TimerType.Night));
        Assert.Equal([TimerType.Night], _world.Ended);
        Assert.True(timers.IsDirty);
        // A timer that was never started also reports zero, so zero alone does not tell a finished
        // timer from a missing one.
        Assert.Equal(TimeSpan.Zero, timers.GetTimeToEnd(TimerType.Likes));
    }

    [Fact]
    public void ATimerThatEndedWhileTheGameWasClosedEndsAtTheFirstQuestion()
    {
        var first = _world.NewTimers();
        first.StartTimer(TimerType.Airstrike);
        first.TryDump();

        // Nine hours outlast the Airstrike's eight. Loading the file fires nothing; the end signal
        // waits for the question in the new run.
        _world.Pass(TimeSpan.FromHours(9));
        var second = _world.NewTimers();
        Assert.Empty(_world.Ended);
        Assert.Equal(TimeSpan.Zero, second.GetTimeToEnd(TimerType.Airstrike));
        Assert.False(second.IsTimerActive(TimerType.Airstrike));
        Assert.Equal([TimerType.Airstrike], _world.Ended);
    }

    /// <summary>
    /// Three restart rules show in the last column. Tankist, DailyQuests and Airstrike start over
    /// at full length; HandDD adds its length to what is left (5 + 10 = 15 minutes); Wheel and
    /// Night keep their old end (240 - 60 = 180, 720 - 60 = 660). The start signal fires for the
    /// restart in each case.
    /// </summary>
    [Theory]
    [InlineData(TimerType.Tankist, 240, 240)]
    [InlineData(TimerType.DailyQuests, 1440, 1440)]
    [InlineData(TimerType.Airstrike, 480, 480)]
    [InlineData(TimerType.HandDD, 10, 15)]
    [InlineData(TimerType.Wheel, 240, 180)]
    [InlineData(TimerType.Night, 720, 660)]
    public void RestartingARunningTimer(TimerType type, int fullMinutes, int minutesLeftAfterRestart)
    {
        var timers = _world.NewTimers();
        timers.StartTimer(type);
        Assert.Equal(TimeSpan.FromMinutes(fullMinutes), timers.GetTimeToEnd(type));

        // restart when a quarter of the rock music or an hour of the others has gone
        _world.Pass(type == TimerType.HandDD ? TimeSpan.FromMinutes(5) : TimeSpan.FromHours(1));
        timers.StartTimer(type);
        Assert.Equal(TimeSpan.FromMinutes(minutesLeftAfterRestart), timers.GetTimeToEnd(type));
        Assert.Equal([type, type], _world.Started);
    }

    /// <summary>
    /// Eleven rounds start 5 hours apart, at 0, 5, up to 50 hours. Only ten entries are kept,
    /// oldest first, so the start at 0 is dropped and the list begins at 5 hours.
    /// </summary>
    [Fact]
    public void TheHistoryKeepsTheLastTenStartsOfARestedTimer()
    {
        var timers = _world.NewTimers();
        var firstStart = _world.Now;
        for (var i = 0; i < 11; i++)
        {
            timers.StartTimer(TimerType.Tankist);
            timers.StartTimer(TimerType.Tankist); // a restart adds nothing
            _world.Pass(TimeSpan.FromHours(5));
            // Five hours outlast the Tankist's four, and this question removes the finished timer,
            // so the next round counts as a new start and not as a restart.
            Assert.False(timers.IsTimerActive(TimerType.Tankist));
        }

        var history = timers.GetTimersList(TimerType.Tankist);
        Assert.Equal(10, history.Count);
        Assert.Equal(firstStart + TimeSpan.FromHours(5), history[0].StartTime);
        Assert.Empty(timers.GetTimersList(TimerType.Likes));
    }

    [Fact]
    public void TimeTravelBringsEndsNearerButNotTheTankistsOrTheDailyQuests()
    {
        var timers = _world.NewTimers();
        timers.StartBoxTimer(TimerType.BoxToOpen, RarityType.UnCommon, isTutorial: false);
        timers.StartTimer(TimerType.Tankist);
        timers.StartTimer(TimerType.DailyQuests);
        timers.StartTimer(TimerType.Night);

        // One hour is enough to finish the UnCommon box and brings the Night from 12 hours to 11,
        // while the two exempt timers keep their full 4 and 24 hours.
        timers.ApplyTimeTravel(TimeSpan.FromHours(1));
        Assert.False(timers.IsTimerActive(TimerType.BoxToOpen));
        Assert.Equal([TimerType.BoxToOpen], _world.Ended);
        Assert.Equal(TimeSpan.FromHours(11), timers.GetTimeToEnd(TimerType.Night));
        Assert.Equal(TimeSpan.FromHours(4), timers.GetTimeToEnd(TimerType.Tankist));
        Assert.Equal(TimeSpan.FromHours(24), timers.GetTimeToEnd(TimerType.DailyQuests));
    }

    [Fact]
    public void TimeTravelMovesTheHistoryButItsLastTwoEntries()
    {
        var timers = _world.NewTimers();
        var starts = new List<DateTime>();
        for (var i = 0; i < 4; i++)
        {
            starts.Add(_world.Now);
            timers.StartTimer(TimerType.Likes);
            _world.Pass(TimeSpan.FromDays(2));
            // Called for its side effect: it ends the finished timer, so that the next StartTimer
            // adds a history entry.
            timers.IsTimerActive(TimerType.Likes);
        }

        timers.StartTimer(TimerType.Tankist);
        timers.ApplyTimeTravel(TimeSpan.FromHours(3));

        var likes = timers.GetTimersList(TimerType.Likes);
        Assert.Equal(
            [starts[0].AddHours(-3), starts[1].AddHours(-3), starts[2], starts[3]],
            likes.Select(t => t.StartTime));
        // The only Tankist entry is among the last two of its own history, so it keeps its start
        // time.
        Assert.Equal(_world.Now, Assert.Single(timers.GetTimersList(TimerType.Tankist)).StartTime);
    }

    [Fact]
    public void RewardedAdsTakeTimeOffTheBoxAndTheDailyQuests()
    {
        var timers = _world.NewTimers();
        timers.StartBoxTimer(TimerType.BoxToOpen, RarityType.Rare, isTutorial: false);
        timers.StartTimer(TimerType.DailyQuests);
        // Dumping first clears the dirty flag, so the flag checked below must come from the ad.
        timers.TryDump();

        var ad = _world.Bus.Get<RewardedAdFinishedSignal>();
        ad.Fire(AdType.SkipMin, false);
        Assert.Equal(TimeSpan.FromMinutes(120), timers.GetTimeToEnd(TimerType.BoxToOpen));
        Assert.True(timers.IsDirty);

        ad.Fire(AdType.SkipMin, true);
        ad.Fire(AdType.RewindDailyQuests, true);
        // The second SkipMin ad takes 15 minutes off the box (120 - 15 = 105), and the other ad
        // takes 2 hours off the daily quests (24 - 2 = 22).
        Assert.Equal(TimeSpan.FromMinutes(105), timers.GetTimeToEnd(TimerType.BoxToOpen));
        Assert.Equal(TimeSpan.FromHours(22), timers.GetTimeToEnd(TimerType.DailyQuests));
        Assert.Equal(2, _world.Started.Count); // rewards fire no timer signal
    }

    [Fact]
    public void BoxTimers()
    {
        var timers = _world.NewTimers();
        timers.StartBoxTimer(TimerType.BoxToOpen, RarityType.Common, isTutorial: false);
        Assert.Equal(TimeSpan.FromMinutes(5), timers.GetTimeToEnd(TimerType.BoxToOpen));

        // A box that is still running blocks another: the Rare start is logged as an error, fires
        // no signal and leaves the Common box's 5 minutes alone.
        timers.StartBoxTimer(TimerType.BoxToOpen, RarityType.Rare, isTutorial: false);
        Assert.Equal(TimeSpan.FromMinutes(5), timers.GetTimeToEnd(TimerType.BoxToOpen));
        Assert.Contains(_folder.Lines, l => l.Level == LogLevel.Error && l.Text == "Box timer already started");
        Assert.Single(_world.Started);

        // Stopping removes the timer without an end signal, and it frees the place for the next
        // box.
        timers.StopTimer(TimerType.BoxToOpen);
        Assert.False(timers.IsTimerActive(TimerType.BoxToOpen));
        Assert.Empty(_world.Ended);

        // In the tutorial even a Rare box runs out within a millisecond; it is active only at the
        // very moment of its start.
        timers.StartBoxTimer(TimerType.BoxToOpen, RarityType.Rare, isTutorial: true);
        Assert.True(timers.IsTimerActive(TimerType.BoxToOpen));
        _world.Pass(Ms);
        Assert.False(timers.IsTimerActive(TimerType.BoxToOpen));
    }

    /// <summary>
    /// StartTimer has no length for these types; a box gets its length from the rarity passed to
    /// StartBoxTimer. The refusal is an error line in the log, not an exception.
    /// </summary>
    [Theory]
    [InlineData(TimerType.Tank)]
    [InlineData(TimerType.BoxToOpen)]
    [InlineData(TimerType.Unknown)]
    public void AStartWithoutADurationIsRefused(TimerType type)
    {
        var timers = _world.NewTimers();
        timers.StartTimer(type);
        Assert.Empty(_world.Started);
        Assert.False(timers.IsTimerActive(type));
        Assert.Contains(_folder.Lines, l => l.Level == LogLevel.Error && l.Text == $"Not implemented timer for {type}");
    }

    [Fact]
    public void ExtendingAMissingTimerChangesNothing()
    {
        var timers = _world.NewTimers();
        timers.ExtendTimer(TimerType.Night, TimeSpan.FromHours(1));
        Assert.False(timers.IsTimerActive(TimerType.Night));

        timers.StartTimer(TimerType.Night);
        timers.ExtendTimer(TimerType.Night, TimeSpan.FromHours(1));
        Assert.Equal(TimeSpan.FromHours(13), timers.GetTimeToEnd(TimerType.Night));
    }

    [Fact]
    public void TheFileListsRunningTimersByTypeAndBothHistories()
    {
        var timers = _world.NewTimers();
        timers.StartTimer(TimerType.Wheel);
        timers.StartTimer(TimerType.Tankist);
        timers.StartTimer(TimerType.Night);
        var json = timers.Serialize();

        // The order follows neither the starts (Wheel, Tankist, Night) nor the alphabet, so the
        // file does not depend on which timer was started first.
        Assert.Equal(["Tankist", "Night", "Wheel"], json["active"]!.AsArray().Select(t => t!["type"]!.GetValue<string>()));
        Assert.Equal(["Tankist", "Likes"], json["last"]!.AsObject().Select(p => p.Key));
        Assert.Equal("[]", json["last"]!["Likes"]!.ToJsonString());
        var now = Helper.ToUnixTimeMs(_world.Now);
        // Times are Unix milliseconds; the Tankist's 4 hours add 14,400,000 to the start.
        Assert.Equal($$"""{"type":"Tankist","start":{{now}},"end":{{now + 4 * 3600 * 1000}}}""", json["active"]![0]!.ToJsonString());

        timers.TryDump();
        var again = _world.NewTimers();
        Assert.Equal(json.ToJsonString(), again.Serialize().ToJsonString());
    }

    /// <summary>
    /// In turn: the active list is missing, a type is listed twice, a history belongs to a type
    /// that keeps none, and a start time is text. Each makes the whole file unreadable.
    /// </summary>
    [Theory]
    [InlineData("""{"last":{"Tankist":[],"Likes":[]}}""")]
    [InlineData("""{"active":[{"type":"Night","start":1,"end":2},{"type":"Night","start":3,"end":4}],"last":{"Tankist":[],"Likes":[]}}""")]
    [InlineData("""{"active":[],"last":{"Night":[]}}""")]
    [InlineData("""{"active":[{"type":"Night","start":"soon","end":2}],"last":{}}""")]
    public void ABrokenTimersFileIsKeptAside(string content)
    {
        Directory.CreateDirectory(Helper.SavesDirectoryPath);
        File.AppendAllText(_folder.PathOf(TimersManager.FILE_NAME), content);
        _world.NewTimers();
        Assert.Contains(_folder.FilesInSaves(), f => f.StartsWith("timers.json.broken-"));
    }

    /// <summary>
    /// The name Sauna loads as TimerType.Unknown and even counts as running, but Serialize leaves
    /// it out, so the entry is gone after the next write. An unknown name does not make the file
    /// broken.
    /// </summary>
    [Fact]
    public void ATimerOfAnUnknownTypeIsReadButNotWrittenAgain()
    {
        Directory.CreateDirectory(Helper.SavesDirectoryPath);
        var end = Helper.ToUnixTimeMs(_world.Now.AddHours(1));
        File.AppendAllText(_folder.PathOf(TimersManager.FILE_NAME),
            $$$"""{"active":[{"type":"Sauna","start":0,"end":{{{end}}}},{"type":"Likes","start":0,"end":{{{end}}}}],"last":{"Likes":[]}}""");
        var timers = _world.NewTimers();
        Assert.True(timers.IsTimerActive(TimerType.Likes));
        Assert.True(timers.IsTimerActive(TimerType.Unknown));
        Assert.Equal(["Likes"], timers.Serialize()["active"]!.AsArray().Select(t => t!["type"]!.GetValue<string>()));
        Assert.DoesNotContain(_folder.FilesInSaves(), f => f.Contains("broken"));
    }

    [Fact]
    public void ABrokenTimersFileFallsBackToTheBackupWhole()
    {
        var first = _world.NewTimers();
        first.StartTimer(TimerType.Night);
        // Each forced write turns the previous file into the backup. After the second one the
        // backup knows only Night, while timers.json holds Night and Likes.
        first.SetDirty(force: true);
        first.StartTimer(TimerType.Likes);
        first.SetDirty(force: true);
        // the newest file lost its histories; the backup holds the write before it
        File.Delete(_folder.PathOf(TimersManager.FILE_NAME));
        var end = Helper.ToUnixTimeMs(_world.Now.AddHours(1));
        File.AppendAllText(_folder.PathOf(TimersManager.FILE_NAME), $$"""{"active":[{"type":"Airstrike","start":0,"end":{{end}}}]}""");

        var timers = _world.NewTimers();
        Assert.True(timers.IsTimerActive(TimerType.Night));
        // Nothing of the rejected file is mixed into the backup's state, although its Airstrike
        // entry is well formed. Likes is lost too, as only the newer write had it.
        Assert.False(timers.IsTimerActive(TimerType.Airstrike));
        Assert.False(timers.IsTimerActive(TimerType.Likes));
    }
}
