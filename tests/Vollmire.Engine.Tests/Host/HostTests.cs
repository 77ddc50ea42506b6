/*
 * Drives a headless game host frame by frame and checks the order of its phases, its fixed steps,
 * one-shot actions, time limit, injected input and window events. Tests that need a scene go
 * through SceneFixture, whose journal collects entries from components, services and phase
 * actions, so the order of work can be read from one list. The others build a host directly and
 * count calls or read its input and clock. Launch option parsing, the default data folder and the
 * link filter are checked here too, without running a frame.
 */
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Input;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Tests.Scenes;

namespace Vollmire.Engine.Tests.Host;

/// <summary>
/// Some tests here capture log output or switch the static Log.WriteToConsole, so the class joins
/// the "Log" collection; xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection("Log")]
public class HostTests
{
    private sealed class Ticker(List<string> journal) : IFixedTickable, IInitializable
    {
        public void Initialize() { }
        public void FixedTick() => journal.Add("tick");
    }

    [Fact]
    public void HeadlessFrameRunsThePhasesInOrder()
    {
        using var f = new SceneFixture();
        f.Load(s => s.CreateObject("u").AddComponent(new UpdateProbe { Label = "u" }), (_, c) => c.BindSingleWithInterfaces<Ticker>());
        var host = f.Host;
        // Each phase gets a marker that is expected after the phase's own work: "u:update" comes
        // before "Update", and "tick" before "FixedTick". A marker that ran earlier would break
        // the expected list below.
        foreach (var phase in Enum.GetValues<FramePhase>())
            host.Register(phase, () => f.Journal.Add(phase.ToString()), 10);
        host.Routines.Start(Routine(f.Journal));
        host.MainThread.Post(() => f.Journal.Add("posted"));
        host.Scheduler.NextFrame(() => f.Journal.Add("next-frame call"));
        f.Journal.Clear();
        f.Frame(2);

        // Second frame (the first at 1/60 s has no fixed step yet... or has one; look at the last frame only).
        var last = f.Journal.Skip(f.Journal.LastIndexOf("Input")).ToList();
        var expected = new List<string> { "Input", "Start" };
        // The number of fixed steps is taken from the journal itself, so the test pins the order
        // inside a step and not how many steps the frame had. One step puts five entries between
        // "Start" and "MainThread"; none puts nothing there.
        var fixedSteps = last.Count(s => s == "FixedUpdate");
        for (var i = 0; i < fixedSteps; i++) expected.AddRange(new[] { "u:fixed", "FixedUpdate", "tick", "FixedTick", "Physics" });
        expected.AddRange(new[] { "MainThread", "u:update", "Update", "Scheduler", "Routines", "Animation", "Tweens", "end of frame", "EndOfFrame", "DeferredDestroy" });
        // Render phases are skipped headless.
        Assert.Equal(expected.Where(e => e != "next-frame call").ToList(), last.Where(e => e is not "next-frame call" and not "posted" and not "routine").ToList());
        // The comparison above filters these two entries out, so only these lines prove that the
        // posted action and the next-frame call ran at all.
        Assert.Contains("posted", f.Journal);
        Assert.Contains("next-frame call", f.Journal);
    }

    /// <summary>
    /// Never finishes: it writes one entry each time the host resumes it, which the expected list
    /// places after "Tweens" and before the "EndOfFrame" marker.
    /// </summary>
    private static System.Collections.IEnumerator Routine(List<string> journal)
    {
        while (true)
        {
            yield return Vollmire.Engine.Time.Wait.EndOfFrame;
            journal.Add("end of frame");
        }
    }

    [Fact]
    public void FixedStepsFollowTheAccumulatorAtFiftyHertz()
    {
        // A set headless frame time makes the step count independent of the machine's speed.
        using var host = new GameHost(new HostConfig { Headless = true, HeadlessFrameTime = 0.25f }, new PlatformInfo("t"), new DataFolder(Path.GetTempPath()));
        var steps = 0;
        host.Register(FramePhase.Physics, () => steps++);
        // Four frames at the cap give 4 * 5 = 20 steps. Without the cap, the same second at 50 Hz
        // would give 50.
        host.RunFrames(4);
        Assert.Equal(20, steps); // 0.25 s per frame is 12.5 steps, capped at 5
        using var host2 = new GameHost(new HostConfig { Headless = true, HeadlessFrameTime = 0.01f }, new PlatformInfo("t"), new DataFolder(Path.GetTempPath()));
        var steps2 = 0;
        host2.Register(FramePhase.Physics, () => steps2++);
        host2.RunFrames(100);
        // 100 frames of 0.01 s make one second, or 50 steps of 0.02 s. 49 is accepted too, because
        // float rounding can leave the accumulated time just short of the last step.
        Assert.InRange(steps2, 49, 50);
    }

    [Fact]
    public void AOneShotPhaseActionRunsInTheNextFrameOnlyAndCanBeCancelledBeforeIt()
    {
        using var host = new GameHost(new HostConfig { Headless = true }, new PlatformInfo("t"), new DataFolder(Path.GetTempPath()));
        int ran = 0, cancelled = 0;
        host.RegisterOnce(FramePhase.EndOfFrame, () => ran++);
        // Disposing the returned handle before the phase comes round withdraws the action. Running
        // three frames afterwards also shows that the other action does not repeat.
        host.RegisterOnce(FramePhase.EndOfFrame, () => cancelled++).Dispose();
        host.RunFrames(3);
        Assert.Equal(1, ran);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void SecondsLimitEndsTheRunAndExceptionsAreLoggedNotThrown()
    {
        using var log = new LogCapture();
        using var host = new GameHost(new HostConfig { Headless = true, Seconds = 1 }, new PlatformInfo("t"), new DataFolder(Path.GetTempPath()));
        host.Register(FramePhase.Update, () => throw new InvalidOperationException("bad"));
        // The switch is static, so it is restored in the finally block; otherwise tests that run
        // later would stay silent on the console.
        Log.WriteToConsole = false;
        try { host.Run(); }
        finally { Log.WriteToConsole = true; }
        // The run ends on a whole frame, so the clock may pass the limit by up to one frame, about
        // 0.017 s at 1/60 s.
        Assert.InRange(host.Clock.Time, 1.0, 1.02);
        // One logged exception per counted frame shows that the action threw in each frame and
        // that the loop still went on to its limit.
        Assert.Equal(host.Clock.FrameCount, log.Count(LogLevel.Exception, "bad"));
    }

    [Fact]
    public void InjectedClickIsAPressThenAReleaseInYUpCoordinates()
    {
        using var host = new GameHost(new HostConfig { Headless = true }, new PlatformInfo("t"), new DataFolder(Path.GetTempPath()));
        // One call spreads over two frames: the press is visible in the first and the release in
        // the second. The position comes back unchanged because it is already given with y up.
        host.Input.InjectClick(new System.Numerics.Vector2(10, 900));
        host.RunFrame();
        Assert.True(host.Input.PrimaryDown);
        Assert.Equal(new System.Numerics.Vector2(10, 900), host.Input.PointerPosition);
        host.RunFrame();
        Assert.True(host.Input.PrimaryUp);
        host.Input.InjectKeyTap(Key.Space);
        host.RunFrame();
        Assert.True(host.Input.IsKeyPressed(Key.Space));
        Assert.True(host.Input.AnyKeyPressed);
        host.RunFrame();
        Assert.True(host.Input.IsKeyReleased(Key.Space));
    }

    [Fact]
    public void ActionsPostedWhileThePumpDrainsRunNextFrame()
    {
        var pump = new MainThreadDispatcher();
        var seen = new List<int>();
        // The inner Post happens while Drain is running. Drain leaves it queued, so an action that
        // posts itself again cannot keep a single drain going forever.
        pump.Post(() => { seen.Add(1); pump.Post(() => seen.Add(2)); });
        pump.Drain();
        Assert.Equal(new[] { 1 }, seen);
        pump.Drain();
        Assert.Equal(new[] { 1, 2 }, seen);
    }

    [Theory]
    [InlineData("--headless --seconds 3600 --seed 7 --data-dir /tmp/v", null)]
    [InlineData("--seconds=2.5", null)]
    [InlineData("--seconds", "--seconds needs a value.")]
    [InlineData("--seconds abc", "--seconds: expected a positive number of seconds, got \"abc\".")]
    [InlineData("--seconds -1", "--seconds: expected a positive number of seconds, got \"-1\".")]
    [InlineData("--seed 1.5", "--seed: expected a whole number, got \"1.5\".")]
    [InlineData("--headless --headless", "--headless is given more than once.")]
    [InlineData("--frobnicate", "Unknown option --frobnicate.")]
    [InlineData("stray", "Unexpected argument \"stray\".")]
    [InlineData("--headless --screenshot /tmp/x.png", "--screenshot needs a window; it cannot be used with --headless.")]
    [InlineData("--no-tutorial --lang Russian", null)]
    [InlineData("--no-tutorial=yes", "--no-tutorial takes no value.")]
    [InlineData("--tutorial --no-tutorial", "--tutorial and --no-tutorial cannot be used together.")]
    public void CommandLineParsesOrNamesTheProblem(string line, string? error)
    {
        // Splitting at spaces makes each word one argument, so a value that contains a space has
        // to be tested with a ready-made array, as in the next test. A parse gives either options
        // or a message: error null goes with options present.
        var options = LaunchOptions.Parse(line.Split(' '), out var message);
        Assert.Equal(error, message);
        Assert.Equal(error is null, options is not null);
    }

    [Fact]
    public void ParsedValuesAndDataFolderDefaults()
    {
        // "-4" is read as the value of --seed although it starts with a dash, and the folder name
        // keeps its space because it arrives as one argument.
        var o = LaunchOptions.Parse(new[] { "--headless", "--seconds", "3600", "--seed", "-4", "--data-dir", "/tmp/v d" }, out _)!;
        Assert.True(o.Headless);
        Assert.Equal(3600, o.Seconds);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("/tmp/v d", o.DataDir);
        Assert.EndsWith("Vollmire-development", DataFolder.DefaultRoot("Vollmire-development"));
        Assert.Throws<ArgumentException>(() => DataFolder.DefaultRoot("../x"));
    }

    /// <summary>
    /// The whole string has to be a link: a leading "-x " or a raw space fails, while an escaped
    /// %20 passes. Besides https and mailto, the market scheme is accepted; file and javascript are
    /// not.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?a=1", true)]
    [InlineData("mailto:support@example.com?subject=Hello%20there", true)]
    [InlineData("market://details?id=com.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("-x https://example.com", false)]
    [InlineData("notaurl", false)]
    public void OnlyPlainWebAndMailLinksAreOpened(string url, bool ok) => Assert.Equal(ok, PlatformInfo.IsSafeUrl(url));
}

/// <summary>
/// Simulated window changes are followed in two lists: the journal shows what the scene's component
/// receives, and services shows what subscribers to the lifecycle events receive. The journal is
/// cleared after loading so that it holds only entries caused by the window.
/// </summary>
public class WindowEventTests
{
    [Fact]
    public void MinimiseAndRestorePauseAndResumeOnceAndCloseSavesBeforeTheEnd()
    {
        using var f = new SceneFixture();
        f.Load(s => s.CreateObject("c").AddComponent<Probe>());
        var services = new List<string>();
        var life = f.Host.Container.Resolve<IAppLifecycle>();
        life.Paused += p => services.Add("service pause " + p);
        life.Quitting += () => services.Add("service quit");
        f.Journal.Clear();

        f.Host.SimulateWindow(minimized: true);
        // Several frames pass in each window state, so a pause sent per frame instead of per
        // change would show up as repeated entries.
        f.Frame(3);
        f.Host.SimulateWindow(minimized: false);
        f.Frame(2);
        Assert.Equal(new[] { "c:pause True", "c:pause False" }, f.Journal);
        Assert.Equal(new[] { "service pause True", "service pause False" }, services);

        f.Host.SimulateWindow(minimized: false, closeRequested: true);
        Assert.True(f.Host.RunFrame()); // the close makes this frame the last
        f.Host.Shutdown();
        Assert.Equal("service quit", services[^1]);
        // "c:quit" has to come before "c:disable" and "c:destroy", so that a component can still
        // save its state while its object exists.
        Assert.Equal(new[] { "c:pause True", "c:pause False", "c:quit", "c:disable", "c:destroy" }, f.Journal);
    }
}
