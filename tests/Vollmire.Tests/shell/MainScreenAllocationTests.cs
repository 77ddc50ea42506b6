using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Economy;
using Vollmire.Engine.Files;
using Vollmire.Engine.Host;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Shell;

public class MainScreenAllocationTests
{
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_main_screen_with_every_countdown_running_allocates_nothing_per_frame()
    {
        using var folder = new TempSaveFolder();
        // the tutorial done, so every button of the main screen is there
        var now = new DateTimeOffset(Start).ToUnixTimeMilliseconds();
        AtomicFile.WriteJson(folder.PathOf("tutorial.json"), new JsonObject
        {
            ["lastStepStartTime"] = now, ["currentStep"] = 0, ["uiUnlockState"] = "Full",
            ["activeState"] = new JsonObject { ["bubblePosition"] = "(0.0, 0.0, 0.0)", ["action"] = "Complete", ["uiUnlockState"] = "Full" },
        });
        using var world = new StartupWorld(folder, Start);
        world.StartGame();
        var windows = world.Resolve<WindowsManager>();
        // the calendar moves with the frames, so the countdowns count down
        void Frames(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                world.Wall.JumpUtc(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
                world.RunFrames(1);
            }
        }
        for (var i = 0; i < 180; i++)
        {
            windows.CloseAllWindows();
            Frames(1);
        }

        // every countdown of the main screen running, as a long play leaves them
        var offers = world.Resolve<SpecialOfferManager>();
        offers.StartSpecialOffer(offers.Rows.First(r => r.Id == "StarterPack"));
        var boxes = world.Resolve<BoxManager>();
        boxes.AddBox(RarityType.Common, 2);
        boxes.StartOpenBox(RarityType.Common);
        world.Resolve<TimersManager>().StartTimer(TimerType.Night);
        var wheel = world.Resolve<WheelManager>();
        Assert.True(wheel.TryStartSpin(out _));
        wheel.PaySpin();
        var airstrike = world.Resolve<AirstrikeButton>();
        airstrike.AddAirstrikes(1);
        Assert.True(airstrike.ActivateAirstrike());
        world.Resolve<IncomeMultiplierManager>().StartRewardedMultiplier();
        var boosters = world.Resolve<BoosterManagerBehaviour>();
        Assert.True(boosters.AddBooster("Tap_Tag", 2));
        Assert.True(boosters.ActivateBooster(boosters.TagByName("Tap_Tag")!));

        // a save pass (a window opening and closing) writes what changed and leaves nothing behind it
        windows.ShowWindowByName(nameof(PauseWindow), null, closeOtherWindows: false);
        Frames(30);
        windows.CloseAllWindows();
        Frames(5 * 60);
        var airstrikeText = airstrike.TimerText;

        // the next seconds, each showing new countdown texts: every frame allocates nothing on the game thread
        // (a new game has no hero bought yet, so no shot is fired: the shots' records have their own tests)
        var phases = new PhaseBytes(world.Host);
        long bytes = 0;
        var allocating = 0;
        for (var i = 0; i < 10 * 60; i++)
        {
            world.Wall.JumpUtc(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrames(1);
            var frame = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += frame;
            if (frame != 0) allocating++;
        }
        phases.Dispose();
        Assert.True(bytes == 0, $"{bytes} bytes in {allocating} of 600 frames ({phases})");
        Assert.NotEqual(airstrikeText, airstrike.TimerText);
        Assert.True(airstrike.IsTimerShown);
    }

    /// <summary>The bytes each phase of the frame allocated, for the failure's message.</summary>
    private sealed class PhaseBytes : IDisposable
    {
        private readonly long[] _bytes = new long[Enum.GetValues<FramePhase>().Length];
        private readonly long[] _began = new long[Enum.GetValues<FramePhase>().Length];
        private readonly List<IDisposable> _registrations = [];

        public PhaseBytes(GameHost host)
        {
            foreach (var phase in Enum.GetValues<FramePhase>())
            {
                var p = (int)phase;
                _registrations.Add(host.Register(phase, () => _began[p] = GC.GetAllocatedBytesForCurrentThread(), int.MinValue, "allocation mark"));
                _registrations.Add(host.Register(phase, () => _bytes[p] += GC.GetAllocatedBytesForCurrentThread() - _began[p], int.MaxValue, "allocation mark"));
            }
        }

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
        }

        public override string ToString() =>
            string.Join(", ", Enum.GetValues<FramePhase>().Where(p => _bytes[(int)p] != 0).Select(p => $"{p} {_bytes[(int)p]}"));
    }
}
