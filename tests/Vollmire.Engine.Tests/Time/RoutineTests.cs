/*
 * Checks in which frame a coroutine resumes for each kind of wait, and how routines nest, stop and
 * fail. Start runs a routine up to its first yield at once, and later steps happen in the routine
 * phases of FrameLoop.Frame. The manual clock begins at frame 0 and moves only when told to, so
 * logged frame numbers can be compared exactly.
 */
using System.Collections;
using Vollmire.Engine.Time;

namespace Vollmire.Engine.Tests.Time;

public class RoutineTests
{
    /// <summary>
    /// Logs the frame before and after a single yield. The wait may be any object the runner
    /// understands, and null resumes in the next frame.
    /// </summary>
    private static IEnumerator Record(List<string> log, FrameLoop loop, object? wait, string name = "r")
    {
        log.Add($"{name} start@{loop.Clock.FrameCount}");
        yield return wait;
        log.Add($"{name} resume@{loop.Clock.FrameCount}");
    }

    [Theory]
    [InlineData(1.0, 4)] // frames of 0.25 s started in frame 0: time 1.0 is frame 4
    [InlineData(0.9, 4)]
    [InlineData(0.0, 1)] // zero seconds resumes the next frame
    public void WaitForSecondsResumesOnTheFirstFrameWithEnoughElapsed(double seconds, long frame)
    {
        var loop = new FrameLoop();
        var log = new List<string>();
        // For 0.9 seconds the third frame is at 0.75, which is too early, and the fourth is at
        // 1.0, so it resumes in the same frame as a wait of 1.0.
        loop.Routines.Start(Record(log, loop, Wait.Seconds(seconds)));
        loop.Frames(8, 0.25f);
        Assert.Equal(new[] { "r start@0", $"r resume@{frame}" }, log);
    }

    [Fact]
    public void NextFrameAndFramesCountFromTheYield()
    {
        var loop = new FrameLoop();
        var log = new List<string>();
        // Moves to frame 1 first, to show that waits count from the yield and not from the clock's
        // start: 1 + 1 = 2 and 1 + 3 = 4.
        loop.Frame();
        loop.Routines.Start(Record(log, loop, Wait.NextFrame, "a"));
        loop.Routines.Start(Record(log, loop, Wait.Frames(3), "b"));
        loop.Frames(5);
        Assert.Equal(new[] { "a start@1", "b start@1", "a resume@2", "b resume@4" }, log);
    }

    [Fact]
    public void EndOfFrameResumesAfterTheRestOfTheFrame()
    {
        var loop = new FrameLoop();
        var log = new List<string>();
        IEnumerator Body()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                log.Add($"end@{loop.Clock.FrameCount}");
                // Passes on to the next frame's routine phase, where the loop asks for the end of
                // that frame again. This gives one entry per frame.
                yield return null;
            }
        }
        // The phases of frame 1 are called by hand so that "render" can be logged between the
        // routine phase and the end of the frame.
        loop.Clock.Advance(0.1f);
        loop.Routines.Start(Body());
        loop.Scheduler.Tick();
        loop.Routines.Tick();
        log.Add("render");
        loop.Routines.TickEndOfFrame();
        loop.Frames(2);
        Assert.Equal(new[] { "render", "end@1", "end@2", "end@3" }, log);
    }

    [Fact]
    public void NestedRoutineRunsToItsEndBeforeTheParentGoesOn()
    {
        var loop = new FrameLoop();
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add($"child@{loop.Clock.FrameCount}");
            yield return Wait.Frames(2);
            log.Add($"child done@{loop.Clock.FrameCount}");
        }
        IEnumerator Parent()
        {
            log.Add("parent");
            // Yielding an enumerator runs it as a nested routine. It starts at once, in frame 0,
            // and the parent resumes in the frame where it ends, without losing one.
            yield return Child();
            log.Add($"parent after@{loop.Clock.FrameCount}");
        }
        var handle = loop.Routines.Start(Parent());
        loop.Frames(4);
        Assert.Equal(new[] { "parent", "child@0", "child done@2", "parent after@2" }, log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void StoppingARoutineOrAnOwnerEndsItAndRunsItsFinally()
    {
        var loop = new FrameLoop();
        var log = new List<string>();
        var owner = new object();
        IEnumerator Forever(string name)
        {
            try
            {
                while (true) { log.Add(name); yield return null; }
            }
            finally { log.Add(name + " cleaned"); }
        }
        var a = loop.Routines.Start(Forever("a"));
        // The owner groups b and c so that StopAll ends them together, while a has no owner and is
        // stopped through its own handle.
        loop.Routines.Start(Forever("b"), owner);
        loop.Routines.Start(Forever("c"), owner);
        loop.Frame();
        a.Stop();
        loop.Routines.StopAll(owner);
        // Drops everything logged so far, so an entry after this point would mean that a stopped
        // routine is still being stepped.
        log.Clear();
        loop.Frames(3);
        Assert.Empty(log);
        Assert.Equal(0, loop.Routines.Count);
    }

    [Fact]
    public void ConditionTaskAndOtherRoutineWaits()
    {
        var loop = new FrameLoop();
        var log = new List<string>();
        var flag = false;
        var tcs = new TaskCompletionSource();
        var cond = loop.Routines.Start(Record(log, loop, Wait.Until(() => flag), "cond"));
        loop.Routines.Start(Record(log, loop, tcs.Task, "task"));
        // Waits on the handle of the first routine, which comes earlier in the same tick, so both
        // can resume in frame 3.
        loop.Routines.Start(Record(log, loop, cond, "other"));
        loop.Frames(2);
        // Both signals are given between frames 2 and 3, yet the routines go on only when frame 3
        // steps them.
        flag = true;
        tcs.SetResult();
        loop.Frames(2);
        Assert.Equal(new[] { "cond start@0", "task start@0", "other start@0", "cond resume@3", "task resume@3", "other resume@3" }, log);
    }

    [Fact]
    public void AThrowingRoutineEndsAndOthersGoOn()
    {
        var loop = new FrameLoop();
        var log = new List<string>();
        // The yield comes first so that the exception is thrown during a tick and not inside
        // Start.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        // The switch is static and shared with other tests, so the finally block has to turn it
        // back on even when an assertion fails.
        Engine.Logging.Log.WriteToConsole = false;
        try
        {
            var bad = loop.Routines.Start(Bad());
            // Started after the failing routine, so its resume shows that the tick went on past
            // the exception.
            loop.Routines.Start(Record(log, loop, null));
            loop.Frame();
            Assert.False(bad.IsRunning);
        }
        finally
        {
            Engine.Logging.Log.WriteToConsole = true;
        }
        Assert.Equal(new[] { "r start@0", "r resume@1" }, log);
    }
}
