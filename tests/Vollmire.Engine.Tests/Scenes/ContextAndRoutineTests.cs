/*
 * Exercises the scene layer through a headless fixture: containers per object tree, frame-driven
 * routines, awaited work resumed on the main thread, and the video player's end event. Load builds
 * the scene in a callback, and Frame then advances the host by a number of frames, which is the
 * one way time passes here. The injected journal list is shared with the fixture, so the order of
 * its entries shows when objects were initialised and disposed.
 */
using System.Collections;
using Vollmire.Engine.DI;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;

namespace Vollmire.Engine.Tests.Scenes;

public class ContextAndRoutineTests
{
    private sealed class Timer(float duration)
    {
        public float Duration { get; } = duration;
    }

    /// <summary>
    /// Both fields are filled by injection: the Timer comes from the nearest object context, the
    /// Journal from a container further up.
    /// </summary>
    private sealed class TimerUser : Component
    {
        [Inject] public Timer Timer = null!;
        [Inject] public List<string> Journal = null!;
    }

    private sealed class Booster(List<string> journal) : IInitializable, IDisposable
    {
        public void Initialize() => journal.Add("booster:init");
        public void Dispose() => journal.Add("booster:dispose");
    }

    [Fact]
    public void EachContextGivesItsObjectTreeItsOwnContainer()
    {
        using var f = new SceneFixture();
        var scene = f.Load(s =>
        {
            foreach (var seconds in new[] { 5f, 30f })
            {
                var booster = s.CreateObject("booster " + seconds);
                // The context sits on the parent, and the view created below it is a child, which
                // is how the view gets this Timer and not the one of the other tree.
                booster.AddComponent<ObjectContext>().AddInstaller((c, _) =>
                {
                    c.BindInstance(new Timer(seconds));
                    c.BindSingleWithInterfaces<Booster>();
                });
                s.CreateObject("view", booster.Transform).AddComponent<TimerUser>();
            }
        }, (_, c) => c.BindSingle<Booster>());

        var users = scene.FindAll<TimerUser>();
        Assert.Equal(new[] { 5f, 30f }, users.Select(u => u.Timer.Duration));
        Assert.Same(f.Journal, users[0].Journal); // the rest comes from the containers above
        // There is one entry per object context. The scene's own Booster is bound without its
        // interfaces, so it is not initialised and adds nothing.
        Assert.Equal(new[] { "booster:init", "booster:init" }, f.Journal);

        // A copy made later gets a fresh container of its own, initialised at once.
        f.Journal.Clear();
        var copy = scene.RootObjects[0].Instantiate(null, scene: scene);
        Assert.Equal(new[] { "booster:init" }, f.Journal);
        Assert.NotSame(scene.RootObjects[0].GetComponent<ObjectContext>()!.Container, copy.GetComponent<ObjectContext>()!.Container);
        // The container is disposed with its object, and the journal is read after a frame so that
        // the destruction has been carried out.
        copy.Destroy();
        f.Frame();
        Assert.Equal(new[] { "booster:init", "booster:dispose" }, f.Journal);
    }

    private sealed class Blinker : Component
    {
        public int Ticks;
        public Routine? Running;

        /// <summary>
        /// Keeps the handle so that a test can see whether the routine was stopped from outside;
        /// Blink itself does not end.
        /// </summary>
        protected internal override void Start() => Running = StartRoutine(Blink());

        private IEnumerator Blink()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void RoutinesRunEachFrameStopOnDeactivationButNotOnDisable()
    {
        using var f = new SceneFixture();
        Blinker blinker = null!;
        f.Load(s => blinker = s.CreateObject("b").AddComponent<Blinker>());
        f.Frame(3);
        // Three frames give four ticks: one from the run that comes with starting the routine, and
        // one for each frame asked for.
        Assert.Equal(4, blinker.Ticks);
        // Disabling the component leaves the routine running, so the count still goes up to 5;
        // deactivating the object is what stops it.
        blinker.Enabled = false;
        f.Frame();
        Assert.Equal(5, blinker.Ticks);
        blinker.SceneObject.SetActive(false);
        Assert.False(blinker.Running!.IsRunning);
        f.Frame(2);
        Assert.Equal(5, blinker.Ticks);
        Assert.Null(blinker.StartRoutine(Array.Empty<object>().GetEnumerator())); // inactive: refused
    }

    [Fact]
    public async Task AwaitedContinuationsComeBackThroughThePump()
    {
        using var f = new SceneFixture();
        f.Load(_ => { });
        var previous = SynchronizationContext.Current;
        var seen = new List<string>();
        try
        {
            // The context has to be in place before Work starts, because the await captures the
            // current one and posts its continuation there.
            SynchronizationContext.SetSynchronizationContext(f.Host.MainThread.Context);
            async Task Work()
            {
                await Task.Yield();
                seen.Add("resumed");
            }
            var task = Work();
            // Task.Yield does not complete at once, so the rest of Work sits in the host's queue
            // until the next frame pumps it.
            Assert.Empty(seen);
            f.Frame();
            Assert.Equal(new[] { "resumed" }, seen);
            Assert.True(task.IsCompleted);
        }
        finally
        {
            // Restored even when an assertion fails, so the host's context does not stay behind on
            // the test runner's thread.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        await Task.CompletedTask;
    }
}

public class VideoPlayerTests
{
    /// <summary>
    /// Left alone, a 2 s video ends near frame 120, which is 60 frames a second. A click injected
    /// before the first frame ends it around frame 2.
    /// </summary>
    [Theory]
    [InlineData(false, 120)]
    [InlineData(true, 2)]
    public void EndReachedFiresOnceAtTheEndOrWhenSkipped(bool click, int expectedFrame)
    {
        using var f = new SceneFixture();
        Vollmire.Engine.Host.VideoPlayer player = null!;
        f.Load(s => player = s.CreateObject("intro").AddComponent(new Vollmire.Engine.Host.VideoPlayer { Duration = 2f }));
        var endedAt = new List<long>();
        player.EndReached += p => endedAt.Add(f.Host.Clock.FrameCount);
        if (click) f.Host.Input.InjectClick(new System.Numerics.Vector2(5, 5));
        // Running on to frame 200 gives a second end event the chance to show up, which
        // Assert.Single would catch.
        f.Frame(200);
        Assert.Single(endedAt);
        Assert.InRange(endedAt[0], expectedFrame - 1, expectedFrame + 1);
        // Skipping also has to leave the progress at its full value, not at the point where the
        // click came.
        Assert.Equal(1f, player.Progress);
    }
}
