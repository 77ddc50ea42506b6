/*
 * Drives start, pause, close and restart of the game on a temporary save folder with a hand-moved
 * wall clock, and checks what is paid for time away and what survives on disk. Tests that need a
 * known absence write an exit time with LeftAgo, build a StartupWorld on the folder, call
 * StartGame and then read the controller, windows and profile. Disposing a world closes the game
 * and saves once more. A simulated kill therefore takes a Snapshot while the world is alive and
 * puts it back with Restore after disposal.
 */
using System.Text.Json.Nodes;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;
using Vollmire.Goals.Tutorial;
using Vollmire.Economy;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap with
/// another class of the save-folder collection.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class GameControllerTests
{
    /// <summary>
    /// Each world starts at this instant or at an offset from it, so exit times on disk can be
    /// compared to the millisecond.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A negative span puts the exit in the future. The file holds no offlineOffer, so the start
    /// that reads it has to work out the absence from exitTime alone.
    /// </summary>
    private static void LeftAgo(TempSaveFolder folder, TimeSpan ago) =>
        AtomicFile.WriteAllText(folder.PathOf(GameController.SaveFileNameDefault),
            JsonText.Print(new JsonObject { ["exitTime"] = Helper.ToUnixTimeMs(Now - ago), ["nonUtc"] = "x" }));

    /// <summary>
    /// Reads the file and not the controller, so a test sees what a restart would find.
    /// </summary>
    private static long ExitTimeOnDisk(TempSaveFolder folder) =>
        JsonText.ParseObject(File.ReadAllText(folder.PathOf(GameController.SaveFileNameDefault))).GetLong("exitTime");

    // A new game's heroes earn nothing, so the hand's rate counts; 75 % paid out, between 60 s and 72 h away.
    [Theory]
    [InlineData(30, 0, false)]
    [InlineData(59, 0, false)]
    [InlineData(7200, 7200, true)]
    [InlineData(10 * 86400, 259200, true)]
    public void TheGoldEarnedAwayIsCountedFromTheExitTimeWithinTheLimits(int secondsAway, int secondsPaid, bool offlineWindow)
    {
        // The exit time has to be on disk before the game starts, because the start turns it into
        // the offer.
        using var folder = new TempSaveFolder();
        LeftAgo(folder, TimeSpan.FromSeconds(secondsAway));
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        var controller = world.Controller;
        // With a rate of zero the expected amount would be zero too, and the comparison below
        // would prove nothing.
        Assert.True(world.HandDps > InfInt.Zero);
        // secondsPaid is the absence after the limits: 59 s is under the minute and gives 0, 7200
        // s counts in full, and ten days (864,000 s) are cut to 259,200 s, which is 72 h.
        var expectedGold = StartupWorld.Offline(world.HandDps, secondsPaid);
        Assert.Equal(expectedGold, controller.PendingOffer);
        Assert.Equal(offlineWindow, controller.StartChoice == StartChoice.OfflineWindow);
        var windows = world.Resolve<WindowsManager>();
        Assert.Equal(offlineWindow, windows.IsWindowOpened<OfflineWindow>());
        if (!offlineWindow) return;
        // Collecting pays the gold and the chain goes on to the daily bonus.
        var profile = world.Resolve<ProfileManager>();
        // Read before the window is hidden, because hiding it is what claims the offer.
        var before = profile.Gold;
        windows.HideWindow<OfflineWindow>();
        world.RunFrames(60);
        Assert.Equal(before + expectedGold, profile.Gold);
        Assert.True(windows.IsWindowOpened<DailyBonusesWindow>());
    }

    /// <summary>
    /// Two hours away would open the offline window in an ordinary start. With the first tutorial
    /// steps configured the start chooses TutorialWaves instead: nothing is offered, the barricades
    /// tick, and no wave is started.
    /// </summary>
    [Fact]
    public void DuringTheScriptedTutorialWavesTheTutorialStartsTheGameAndNoWindowShows()
    {
        using var folder = new TempSaveFolder();
        LeftAgo(folder, TimeSpan.FromHours(2));
        using var world = new StartupWorld(folder, Now);
        var tutorial = new TutorialConfig { Enabled = true };
        var factory = new TutorialStep.Factory();
        tutorial.Steps.Add(factory.Create(TutorialAction.Begining));
        tutorial.Steps.Add(factory.Create(TutorialAction.WaveFirst));
        // Bound before StartGame, since the start makes its choice from this config.
        world.Host.Container.BindInstance(tutorial);
        world.StartGame();
        Assert.Equal(StartChoice.TutorialWaves, world.Controller.StartChoice);
        // The same arguments give a full 72 hours of pay when the exit time is unknown, so they do
        // not force the zero by themselves.
        Assert.Equal(InfInt.Zero, world.Controller.CalculateOfflineEarning(false, TimeSpan.Zero));
        Assert.True(world.Resolve<BarricadesController>().IsTickRunning);
        Assert.Empty(world.WavesStarted);
        // The daily bonus is stamped with the start time although no window is open.
        Assert.Equal(Now, world.Resolve<DailyBonusesManager>().LastOpenedTime);
        Assert.Equal(TutorialAction.Begining, world.Resolve<TutorialManager>().ActiveTutorialStep!.Action);
        Assert.False(world.Resolve<WindowsManager>().IsAnyWindowOpened());
    }

    /// <summary>
    /// The folder starts without a save, so there is no exit time to subtract. The calculation then
    /// counts the longest absence, 259,200 s, but the start does not offer it to the player.
    /// </summary>
    [Fact]
    public void AnUnknownExitTimeShowsNoOfflineWindowAndCapsTheTimeWithoutOverflow()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        var controller = world.Controller;
        Assert.False(controller.IsExitTimeKnown);
        Assert.NotEqual(StartChoice.OfflineWindow, controller.StartChoice);
        Assert.Equal(StartupWorld.Offline(world.HandDps, 259200), controller.CalculateOfflineEarning(false, TimeSpan.Zero));
    }

    /// <summary>
    /// Minutes on the wall clock: start at 0, pause at 1, resume at 6, close at 8, next start at
    /// 13. The pause and the close each write the exit time, and only the five minutes after the
    /// close are paid.
    /// </summary>
    [Fact]
    public void GoingToTheBackgroundWritesTheExitTimeAndTheDirtySaversAndComingBackPaysNothing()
    {
        using var folder = new TempSaveFolder();
        // Ten seconds is under the 60 s minimum, so the exit time is known but the first start has
        // nothing to offer.
        LeftAgo(folder, TimeSpan.FromSeconds(10));
        using (var world = new StartupWorld(folder, Now))
        {
            world.StartGame();
            var profile = world.Resolve<ProfileManager>();
            // Gives the pause an unsaved change to write; IsDirty must be false afterwards and the
            // file must hold the new amount.
            profile.AddGoldWithoutMultiply(new InfInt(500));
            world.Wall.JumpUtc(TimeSpan.FromMinutes(1));
            world.Host.SendPause(true);
            Assert.Equal(Helper.ToUnixTimeMs(Now.AddMinutes(1)), ExitTimeOnDisk(folder));
            Assert.False(profile.IsDirty);
            Assert.Equal(profile.Gold, new InfInt(JsonText.ParseObject(File.ReadAllText(folder.PathOf(ProfileManager.FILE_NAME))).RequireObject("gold")));

            var gold = profile.Gold;
            world.Wall.JumpUtc(TimeSpan.FromMinutes(5));
            world.Host.SendPause(false);
            // A payment made a frame or so after the resume would show up here, not only one made
            // inside the call.
            world.RunFrames(3);
            Assert.Equal(gold, profile.Gold);
            // Closing the window saves too; the next start counts the time away from here.
            world.Wall.JumpUtc(TimeSpan.FromMinutes(2));
        }
        Assert.Equal(Helper.ToUnixTimeMs(Now.AddMinutes(8)), ExitTimeOnDisk(folder));

        // 13 - 8 = 5 minutes, hence 300 s. An exit time left over from the pause at minute 1 would
        // give 720 s.
        using var next = new StartupWorld(folder, Now.AddMinutes(13));
        next.StartGame();
        Assert.Equal(StartChoice.OfflineWindow, next.Controller.StartChoice);
        Assert.Equal(StartupWorld.Offline(next.HandDps, 300), next.Controller.PendingOffer);
    }

    /// <summary>The save folder as a kill at this moment would leave it (every write so far is finished on disk).</summary>
    private static string Snapshot(TempSaveFolder folder)
    {
        // The random part of the name lets one test keep several snapshots side by side.
        var copy = Path.Combine(folder.Root, "snapshot-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(copy);
        // GetFiles does not go into subfolders, so an earlier snapshot is not copied into a new
        // one.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(folder.PathOf(ProfileManager.FILE_NAME))!))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    /// <summary>
    /// Call it only after the world on this folder is disposed, or its closing save would overwrite
    /// the restored files. The old files are deleted first so that nothing written after the
    /// snapshot survives, and because File.Copy throws when the target exists.
    /// </summary>
    private static void Restore(TempSaveFolder folder, string snapshot)
    {
        var saves = Path.GetDirectoryName(folder.PathOf(ProfileManager.FILE_NAME))!;
        foreach (var file in Directory.GetFiles(saves)) File.Delete(file);
        foreach (var file in Directory.GetFiles(snapshot)) File.Copy(file, Path.Combine(saves, Path.GetFileName(file)));
    }

    /// <summary>
    /// Takes the amount from the profile's save, so gold that was added only in memory does not
    /// count as paid.
    /// </summary>
    private static InfInt GoldOnDisk(TempSaveFolder folder) =>
        new(JsonText.ParseObject(File.ReadAllText(folder.PathOf(ProfileManager.FILE_NAME))).RequireObject("gold"));

    /// <summary>
    /// Three stages use one folder: a kill while the offer shows, a kill right after the claim, and
    /// three starts from the save left by that second kill. Together they show that the offer is
    /// neither lost by the first kill nor paid again after the second.
    /// </summary>
    [Fact]
    public void EachAbsenceIsPaidOnceWhateverMomentAKillComesAt()
    {
        using var folder = new TempSaveFolder();
        LeftAgo(folder, TimeSpan.FromHours(2));
        InfInt offer, goldBefore;
        string killedWhileOffered;
        using (var world = new StartupWorld(folder, Now))
        {
            world.StartGame();
            offer = world.Controller.PendingOffer;
            goldBefore = world.Resolve<ProfileManager>().Gold;
            Assert.True(offer > InfInt.Zero);
            // Offering consumed the exit time on disk at once, the offer kept beside it.
            Assert.Equal(Helper.ToUnixTimeMs(Now), ExitTimeOnDisk(folder));
            Assert.NotNull(JsonText.ParseObject(File.ReadAllText(folder.PathOf(GameController.SaveFileNameDefault)))["offlineOffer"]);
            killedWhileOffered = Snapshot(folder);
        }

        // Killed with the window open: the next start, at the same clock, offers the same gold, not a new absence.
        Restore(folder, killedWhileOffered);
        string killedAfterTheClaim;
        // The restored exit time equals this start time, so the absence is zero and the offer can
        // come only from the stored offlineOffer.
        using (var world = new StartupWorld(folder, Now))
        {
            world.StartGame();
            Assert.Equal(StartChoice.OfflineWindow, world.Controller.StartChoice);
            Assert.Equal(offer, world.Controller.PendingOffer);
            world.Resolve<WindowsManager>().HideWindow<OfflineWindow>();
            Assert.Equal(goldBefore + offer, GoldOnDisk(folder)); // written with the claim itself
            killedAfterTheClaim = Snapshot(folder);
        }

        // Killed right after the claim (before any other write): nothing is offered again, the gold stays paid.
        for (var start = 0; start < 3; start++)
        {
            Restore(folder, killedAfterTheClaim);
            // The starts come 0, 1 and 2 seconds after the saved exit, all under the minimum of 60
            // s, so any offer seen here would be the old one coming back.
            using var world = new StartupWorld(folder, Now.AddSeconds(start));
            world.StartGame();
            Assert.NotEqual(StartChoice.OfflineWindow, world.Controller.StartChoice);
            Assert.Equal(goldBefore + offer, world.Resolve<ProfileManager>().Gold);
        }
    }

    /// <summary>
    /// The claim has to write both the reward and the day. If the reward were kept and the day
    /// lost, the same bonus could be claimed again after the restart.
    /// </summary>
    [Fact]
    public void ABonusClaimedJustBeforeAKillIsKept()
    {
        using var folder = new TempSaveFolder();
        int gasoline;
        string killedAfterTheClaim;
        using (var world = new StartupWorld(folder, Now))
        {
            world.StartGame();
            var windows = world.Resolve<WindowsManager>();
            Assert.True(windows.IsWindowOpened<DailyBonusesWindow>());
            var profile = world.Resolve<ProfileManager>();
            // No frame runs between the claim and the snapshot, so the claim itself must have
            // written the save.
            windows.GetWindow<DailyBonusesWindow>()!.Claim();
            gasoline = profile.Gasoline;
            // A bonus of zero gasoline would make the comparison after the restart pass even if
            // nothing had been saved.
            Assert.True(gasoline > 0);
            killedAfterTheClaim = Snapshot(folder);
        }
        Restore(folder, killedAfterTheClaim);
        using var next = new StartupWorld(folder, Now.AddMinutes(1));
        next.StartGame();
        Assert.Equal(gasoline, next.Resolve<ProfileManager>().Gasoline);
        Assert.Equal(1, next.Resolve<DailyBonusesManager>().CurrentDay);
        Assert.False(next.Resolve<WindowsManager>().IsWindowOpened<DailyBonusesWindow>());
    }

    [Fact]
    public void TheSavePassesKeepTheExitTimeCurrent()
    {
        using var folder = new TempSaveFolder();
        // Too short an absence for an offer, so the start goes straight to the daily bonus window.
        LeftAgo(folder, TimeSpan.FromSeconds(10));
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        var windows = world.Resolve<WindowsManager>();
        // The window from the start is closed first, so that showing it later is a new opening and
        // triggers a save pass.
        windows.HideWindow<DailyBonusesWindow>();
        world.RunFrames(30);
        // Twenty minutes of play, then a window opens: its save pass writes the exit time, no pause or quit needed.
        world.Wall.JumpUtc(TimeSpan.FromMinutes(20));
        windows.ShowWindow<DailyBonusesWindow>();
        // The save pass is given two frames to run after the opening.
        world.RunFrames(2);
        Assert.Equal(Helper.ToUnixTimeMs(Now.AddMinutes(20)), ExitTimeOnDisk(folder));
    }

    /// <summary>
    /// One stored exit time, Now + 10 h, is followed through two sessions. A start at Now lies
    /// before it and pays zero, and a save at Now + 1 h leaves it alone. A start at Now + 12 h is
    /// paid 12 - 10 = 2 hours, 7200 s. Had the save moved it back to Now + 1 h, eleven hours would
    /// be paid.
    /// </summary>
    [Fact]
    public void AClockSetBackPaysNothingTwiceAndAClockSetForwardPaysAtMostTheCap()
    {
        using var folder = new TempSaveFolder();
        // The last exit was ten hours ahead of this clock: it was set back.
        LeftAgo(folder, TimeSpan.FromHours(-10));
        using (var world = new StartupWorld(folder, Now))
        {
            world.StartGame();
            Assert.Equal(InfInt.Zero, world.Controller.PendingOffer);
            Assert.NotEqual(StartChoice.OfflineWindow, world.Controller.StartChoice);
            var windows = world.Resolve<WindowsManager>();
            windows.HideWindow<DailyBonusesWindow>();
            world.RunFrames(30);
            // An hour of play on the set-back clock, then a save pass: the exit time does not move back.
            world.Wall.JumpUtc(TimeSpan.FromHours(1));
            windows.ShowWindow<DailyBonusesWindow>();
            world.RunFrames(2);
            Assert.Equal(Helper.ToUnixTimeMs(Now.AddHours(10)), ExitTimeOnDisk(folder));
        }
        // Back two hours after the latest exit: only those two hours are paid, not the time played before.
        using (var world = new StartupWorld(folder, Now.AddHours(12)))
        {
            world.StartGame();
            Assert.Equal(StartupWorld.Offline(world.HandDps, 7200), world.Controller.PendingOffer);
        }
    }

    [Fact]
    public void ATimeTravelBonusClaimedAtStartRunsTheTravelAndLeavesOneWaveRunning()
    {
        using var folder = new TempSaveFolder();
        // The second day of the first week is a time travel of four hours; the last claim was yesterday.
        AtomicFile.WriteAllText(folder.PathOf(DailyBonusesManager.FileName), JsonText.Print(new JsonObject
        {
            ["CurrentWeek"] = 1, ["CurrentDay"] = 1, ["LastOpenedTime"] = Helper.ToUnixTimeMs(Now.AddDays(-1)),
        }));
        // No exit time was written, so no offline window comes before the bonus, and the claim
        // from a day ago makes the next bonus due.
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        var windows = world.Resolve<WindowsManager>();
        Assert.True(windows.IsWindowOpened<DailyBonusesWindow>());
        var gold = world.Resolve<ProfileManager>().Gold;
        windows.GetWindow<DailyBonusesWindow>()!.Claim();
        world.RunFrames(30);
        Assert.True(windows.IsWindowOpened<TimeTravelWindow>());
        Assert.True(world.Resolve<ProfileManager>().Gold > gold);
        // One start in all: the travel and the end of the start chain must not each begin a wave.
        Assert.Single(world.WavesStarted);
        // The report closes itself.
        world.RunFrames((int)(TimeTravelWindow.ShownFor * 60) + 60);
        Assert.False(windows.IsWindowOpened<TimeTravelWindow>());
        // Counted again after the report has closed, since its closing must not begin a second
        // wave.
        Assert.Single(world.WavesStarted);
        Assert.True(world.Resolve<ZombieManager>().IsWaveRunning);
    }

    [Fact]
    public void ClosingTheDailyBonusOnAResumeMidWaveLeavesThatWaveAlone()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        var windows = world.Resolve<WindowsManager>();
        // Hiding the bonus at the start lets the chain go on to the first wave. The same action
        // after a resume must not do so, because a wave is already running.
        windows.HideWindow<DailyBonusesWindow>();
        world.RunFrames(60);
        Assert.Single(world.WavesStarted);
        Assert.True(world.Resolve<ZombieManager>().IsWaveRunning);

        // The next day, in the middle of a wave, the game comes back from the background.
        world.Host.SendPause(true);
        // A full day makes the next bonus due, which is why the resume opens the window again.
        world.Wall.JumpUtc(TimeSpan.FromDays(1));
        world.Host.SendPause(false);
        world.RunFrames(5);
        Assert.True(windows.IsWindowOpened<DailyBonusesWindow>());
        windows.HideWindow<DailyBonusesWindow>();
        world.RunFrames(60);
        // Still the single start from before the pause.
        Assert.Single(world.WavesStarted);
    }

    [Fact]
    public void TimeTravelPaysTheHeroesIncomeForTheSpanWithoutTheMultiplierAndWalksEveryUnitForward()
    {
        using var folder = new TempSaveFolder();
        InfInt paid;
        string killedMidFlight;
        using (var world = new StartupWorld(folder, Now))
        {
            world.StartGame();
            var windows = world.Resolve<WindowsManager>();
            windows.HideWindow<DailyBonusesWindow>();
            world.RunFrames(30);
            var profile = world.Resolve<ProfileManager>();
            // Worked out before the travel from the gold held now plus one hour at the hand's
            // rate, with the same formula as for an hour away.
            paid = profile.Gold + StartupWorld.Offline(world.HandDps, 3600);
            world.Controller.StartTimeTravel_Test(3600);
            Assert.Equal(paid, profile.Gold);
            // The lock is already released and the tick is running when the call returns, so no
            // frame is needed to finish the travel.
            Assert.False(world.Resolve<ZombieManager>().TimeTravelLock);
            Assert.True(world.Resolve<BarricadesController>().IsTickRunning);
            // Paid and written at once, while the report shows.
            Assert.Equal(paid, GoldOnDisk(folder));

            // The report closes itself, then its coins fly; they show the gold, they pay nothing more.
            var bar = Assert.IsType<BarricadesHpView>(world.Resolve<ICoinBurst>());
            // Counts the active coin objects afresh at each call. The view's own counter,
            // CoinsInFlight, has to agree with it once the coins have landed.
            int Flying() => bar._coins.Count(c => c.ActiveSelf);
            Assert.Equal(0, Flying());
            // ShownFor becomes frames at 60 a second. Fifty frames more reach a moment when the
            // report is closed and all its coins are in the air; 240 frames later they must be
            // gone.
            world.RunFrames((int)(TimeTravelWindow.ShownFor * 60) + 50);
            Assert.False(windows.IsWindowOpened<TimeTravelWindow>());
            Assert.Equal(TimeTravelWindow.CoinCount, Flying());
            killedMidFlight = Snapshot(folder);
            world.RunFrames(240);
            Assert.Equal(0, Flying());
            Assert.Equal(0, bar.CoinsInFlight);
            // Unchanged after the landing: a coin that paid on arrival would count the same gold
            // twice.
            Assert.Equal(paid, profile.Gold);
        }

        // Killed while the coins flew: the gold is there at the next start.
        Restore(folder, killedMidFlight);
        // The clock has not moved since the snapshot, so no pay for time away can hide a loss.
        using var next = new StartupWorld(folder, Now);
        next.StartGame();
        Assert.Equal(paid, next.Resolve<ProfileManager>().Gold);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AFinishedHalfHourIncomeAdPaysOnTheNextFrame(bool finished, bool paid)
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        var profile = world.Resolve<ProfileManager>();
        var before = profile.Gold;
        // Firing the signal must not pay inside the call. The gold is compared once directly after
        // it and once after the frames have run.
        world.Resolve<RewardedAdFinishedSignal>().Fire(AdType.HalfHourIncome, finished);
        Assert.Equal(before, profile.Gold);
        world.RunFrames(2);
        // For an unfinished ad this demands that the gold has not grown.
        Assert.Equal(paid, profile.Gold > before);
    }

    [Fact]
    public void TheTimeToAGoldGoalIsZeroWhenReachedAndCappedWhenFar()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, Now);
        world.StartGame();
        var controller = world.Controller;
        // The subtraction builds the amount -1, a goal that is already reached, so the time is
        // zero and not negative.
        Assert.Equal(0, controller.GetTimeToEarnGoldOffline(InfInt.Zero - new InfInt(1), new InfInt(1000)));
        Assert.Equal(1000, controller.GetTimeToEarnGoldOffline(new InfInt(10_000_000), new InfInt(1000)));
    }
}
