using System.Globalization;
using Vollmire.Core;
using Vollmire.Engine.Files;
using Vollmire.Engine.Logging;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The real game in a child process, ended the ways a player's machine ends it: killed at awkward moments of
/// the offline claim, sent a termination signal in the middle of a wave, started twice on one data folder.
/// </summary>
public class KillAndSignalTests
{
    private const string Clock = "clock 2026-06-01T12:00:00Z\n";
    private static readonly DateTime ClockStart = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private static InfInt Gold(GameProcess game, string key = "gold") => new(game.Save(ProfileManager.FILE_NAME)![key]!.AsObject());

    /// <summary>The amount of a "N offline gold offered" line.</summary>
    private static InfInt Offered(string line)
    {
        const string head = "GameController: ";
        var start = line.IndexOf(head, StringComparison.Ordinal) + head.Length;
        return new InfInt(line[start..line.IndexOf(" offline gold offered", StringComparison.Ordinal)]);
    }

    [Fact]
    public void KillsDuringTheOfflineClaimPayTheAbsenceOnce()
    {
        using var game = new GameProcess();
        game.CopyPreparedSave("mid-wave");
        var left = Helper.ToUnixTimeMs(ClockStart.AddHours(-2));
        AtomicFile.WriteAllText(Path.Combine(game.SavesDir, GameController.SaveFileNameDefault), $"{{\"exitTime\":{left.ToString(CultureInfo.InvariantCulture)}}}");
        var goldBefore = Gold(game);
        var look = game.WriteScript("look.script", Clock + "at 1 click 270 480\n");
        var claim = game.WriteScript("claim.script", Clock + "at 1 click 270 480\nevery 0.5 from 2 to 30 click-ui OfflineWindow/Close\n");
        string[] Args(string script) => ["--seed", "1", "--seconds", "600", "--script", script];

        // Killed twice with the offline window open, each time at the same clock: the same gold is offered.
        InfInt? offer = null;
        for (var kill = 0; kill < 2; kill++)
        {
            using var run = game.Start(Args(look));
            var offered = Offered(run.WaitForLine("offline gold offered"));
            run.Kill();
            Assert.True(offered > InfInt.Zero);
            if (offer is null) offer = offered;
            else Assert.Equal(offer, offered);
        }
        Assert.Equal(goldBefore, Gold(game));

        // Killed right after taking it.
        using (var run = game.Start(Args(claim)))
        {
            Assert.Equal(offer, Offered(run.WaitForLine("offline gold offered")));
            run.WaitForLine("offline gold paid");
            run.Kill();
        }
        Assert.Equal(goldBefore + offer!, Gold(game));

        // Every later start at that clock offers nothing more.
        for (var kill = 0; kill < 2; kill++)
        {
            using var run = game.Start(Args(look));
            var begins = run.WaitForLine("play begins with");
            run.Kill();
            Assert.DoesNotContain("OfflineWindow", begins);
        }
        Assert.Equal(goldBefore + offer!, Gold(game));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ATerminationSignalMidWaveQuitsWithTheQuitSave(string signal)
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = new GameProcess();
        game.CopyPreparedSave("mid-wave");
        var earnedBefore = Gold(game, "allGold");
        var script = game.WriteScript("fight.script", Clock + "at 1 click 270 480\nevery 1 from 2 to 20 click-ui? DailyBonusesWindow/Close\nevery 1 from 2 to 20 click-ui? SpecialOfferWindow/Close\nevery 1 from 2 to 20 click-ui? RateUsWindow/Close\nat 30 log the fight is on\n");
        using var run = game.Start("--seed", "1", "--seconds", "100000", "--script", script);
        run.WaitForLine("the fight is on");
        run.Signal(signal);
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromMinutes(1)));

        Assert.Contains("Stopped after", run.Log);
        Assert.True(Gold(game, "allGold") > earnedBefore, $"the gold of the fight was not saved:\n{GameProcess.Tail(run.Log)}");
        Assert.NotNull(game.Save(GameController.SaveFileNameDefault)?["exitTime"]);
        PlaythroughTests.AssertSavesReadable(game.SavesDir);
        // The run's log file has the warning, whatever the console shows.
        var logs = Directory.GetFiles(Path.Combine(game.DataDir, "logs"), LogFile.Prefix + "*" + LogFile.Extension);
        Assert.Contains(logs, l => File.ReadAllText(l).Contains($"[warn] SIG{signal} received", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderIsRefusedWhileTheFirstRuns()
    {
        using var game = new GameProcess();
        using (var first = game.Start("--seed", "1", "--seconds", "100000", "--startup-report"))
        {
            first.WaitForLine("startup: ready to play");
            var second = game.Run("--seconds", "1", "--seed", "1");
            Assert.NotEqual(0, second.ExitCode);
            Assert.Contains("another copy of the game is already using the data folder", second.Log);
            Assert.False(first.HasExited);
            first.Kill();
        }
        // The lock went with the killed process.
        game.Run("--seconds", "1", "--seed", "1").AssertClean();
    }
}
