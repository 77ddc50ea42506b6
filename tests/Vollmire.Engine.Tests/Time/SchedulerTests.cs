/*
 * Checks MainThreadScheduler both as a scheduler for Rx operators and through its own calls, such
 * as NextFrame, Call and Every. Time moves only when FrameLoop.Frame advances the manual clock,
 * and due work runs in that frame's scheduler phase, after the Update hook. Whether a call is made
 * before, during or after that phase therefore decides the frame it runs in. Tests that compare
 * times exactly use steps such as 0.25, which add up without rounding, while those with steps of
 * 0.1 compare frame numbers, counts or rounded text.
 */
using Vollmire.Engine.Time;
using System.Reactive.Concurrency;
using System.Reactive.Disposables;
using System.Reactive.Linq;

namespace Vollmire.Engine.Tests.Time;

public class SchedulerTests
{
    [Fact]
    public void IntervalTicksAfterEachPeriodOnFrameTime()
    {
        var loop = new FrameLoop();
        var ticks = new List<double>();
        using var sub = Observable.Interval(TimeSpan.FromSeconds(1), loop.Scheduler).Subscribe(_ => ticks.Add(loop.Clock.Time));

        // Twelve frames of 0.25 s end at 3.0, so the third tick falls in the last frame.
        loop.Frames(12, 0.25f);

        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, ticks);
    }

    [Fact]
    public void LateIntervalFiresOncePerFrameAndStaysOnItsGrid()
    {
        var loop = new FrameLoop();
        var ticks = new List<double>();
        using var sub = Observable.Interval(TimeSpan.FromSeconds(1), loop.Scheduler).Subscribe(_ => ticks.Add(loop.Clock.Time));

        loop.Frame(0.5f);
        loop.Frame(3.0f); // t = 3.5: three periods are due, one fires
        loop.Frame(0.25f); // t = 3.75: nothing, the next grid point is 4
        loop.Frame(0.25f); // t = 4.0

        Assert.Equal(new[] { 3.5, 4.0 }, ticks);
    }

    [Fact]
    public void ZeroDueRunsInThisFramesPhaseWhenStillAheadElseTheNext()
    {
        var loop = new FrameLoop();
        var ticks = new List<long>();
        IDisposable? early = null;
        // The Update hook runs each frame, but ??= subscribes only in the first, ahead of that
        // frame's scheduler phase.
        loop.Update = () => early ??= Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(0.3), loop.Scheduler)
            .Subscribe(_ => ticks.Add(loop.Clock.FrameCount));

        loop.Frames(4); // subscribed in frame 1 before the scheduler phase: 1, then every 0.3 s
        early!.Dispose();
        // The first tick comes at 0.1 s in frame 1, and the next is due at 0.4 s, which is frame
        // 4.
        Assert.Equal(new long[] { 1, 4 }, ticks);

        ticks.Clear();
        using var late = Observable.Timer(TimeSpan.Zero, loop.Scheduler).Subscribe(_ => ticks.Add(loop.Clock.FrameCount));
        loop.Frame(); // subscribed after frame 4's phase: runs in frame 5
        Assert.Equal(new long[] { 5 }, ticks);
    }

    [Fact]
    public void ZeroDueScheduledWhileDrainingWaitsForTheNextFrame()
    {
        var loop = new FrameLoop();
        var frames = new List<long>();
        // Each run schedules the next with no delay while the queue is being drained. Were such an
        // item taken in the same drain, all three would run in frame 1, and an endless chain would
        // never let the frame finish.
        void Again() => loop.Scheduler.Schedule(() => { frames.Add(loop.Clock.FrameCount); if (frames.Count < 3) Again(); });
        loop.Update = () => { if (loop.Clock.FrameCount == 1) Again(); };

        loop.Frames(5);

        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void OneShotTimerAndDelayFireOnceWhenDue()
    {
        var loop = new FrameLoop();
        var seen = new List<string>();
        using var group = new CompositeDisposable
        {
            Observable.Timer(TimeSpan.FromSeconds(0.5), loop.Scheduler).Subscribe(_ => seen.Add($"timer@{loop.Clock.Time:0.0}")),
            Observable.Return(7).Delay(TimeSpan.FromSeconds(1), loop.Scheduler).Subscribe(v => seen.Add($"delay{v}@{loop.Clock.Time:0.0}")),
        };

        // Twenty frames cover two seconds, twice the longest delay, so a second firing would be
        // seen.
        loop.Frames(20);

        Assert.Equal(new[] { "timer@0.5", "delay7@1.0" }, seen);
    }

    [Fact]
    public void NextFrameAndAfterFramesCountFromTheCallingFrame()
    {
        var loop = new FrameLoop();
        var seen = new List<string>();
        // Moves to frame 1 first, so the expected frames are 1 + 1 = 2 and 1 + 3 = 4.
        loop.Frame();
        loop.Scheduler.NextFrame(() => seen.Add($"next@{loop.Clock.FrameCount}"));
        loop.Scheduler.AfterFrames(3, () => seen.Add($"three@{loop.Clock.FrameCount}"));
        loop.Scheduler.NextFrame(() => seen.Add("cancelled")).Dispose();

        loop.Frames(5);

        Assert.Equal(new[] { "next@2", "three@4" }, seen);
    }

    [Fact]
    public void DisposingAGroupStopsEveryTimerInIt()
    {
        var loop = new FrameLoop();
        // The timers add 1, 100 and 1000, so the total tells which of them fired and how often.
        var count = 0;
        var group = new CompositeDisposable();
        group.Add(Observable.Interval(TimeSpan.FromSeconds(0.1), loop.Scheduler).Subscribe(_ => count++));
        group.Add(Observable.Timer(TimeSpan.FromSeconds(0.2), loop.Scheduler).Subscribe(_ => count += 100));
        var serial = new SerialDisposable { Disposable = Observable.Interval(TimeSpan.FromSeconds(0.1), loop.Scheduler).Subscribe(_ => count += 1000) };
        serial.Disposable = Disposable.Empty; // replacing disposes the running one

        // Only the 0.1 s interval is due in this frame, which brings the count to 1. The 0.2 s
        // timer is still waiting when the group is cleared.
        loop.Frame();
        // Clear disposes the members but leaves the group usable. Without it the five further
        // frames would add to the count.
        group.Clear();
        loop.Frames(5);

        Assert.Equal(1, count);
    }

    [Fact]
    public void AThrowingActionIsLoggedAndTheDrainGoesOn()
    {
        var loop = new FrameLoop();
        var ran = false;
        Engine.Logging.Log.WriteToConsole = false;
        try
        {
            // The failing action is queued first, so the second one runs only if the drain
            // survives the exception.
            loop.Scheduler.NextFrame(() => throw new InvalidOperationException("boom"));
            loop.Scheduler.NextFrame(() => ran = true);
            loop.Frame();
        }
        finally
        {
            Engine.Logging.Log.WriteToConsole = true;
        }
        Assert.True(ran);
    }

    [Fact]
    public void PooledCallsRunOnceInTimeOrderAndAStaleHandleCancelsNothing()
    {
        var loop = new FrameLoop();
        var runs = new List<string>();
        // With frames of 0.1 s this is due at 0.25 and runs in the third frame, at 0.3. The call
        // made by After has the same due time and runs behind it, in the order they were made.
        var first = loop.Scheduler.Call(0.25, () => runs.Add("first"));
        var cancelled = loop.Scheduler.Call(0.2, () => runs.Add("cancelled"));
        loop.Scheduler.After(0.25, () => runs.Add("after"));
        cancelled.Dispose();
        Assert.True(first.IsPending);

        loop.Frames(3);
        Assert.Equal(["first", "after"], runs);
        Assert.False(first.IsPending);

        // The items are reused now: the old handles must not reach the new calls.
        var second = loop.Scheduler.Call(0.1, () => runs.Add("second"));
        var third = loop.Scheduler.Call(0.1, () => runs.Add("third"));
        // Both handles are spent, one by running and one by being cancelled. Disposing them again
        // must leave the two new calls pending, even where these reuse the same pooled items.
        first.Dispose();
        cancelled.Dispose();
        Assert.True(second.IsPending && third.IsPending);
        loop.Frame();
        Assert.Equal(["first", "after", "second", "third"], runs);
        // A default handle belongs to no scheduler. It must report nothing pending, and disposing
        // it must do nothing.
        Assert.False(default(MainThreadScheduler.ScheduledCall).IsPending);
        default(MainThreadScheduler.ScheduledCall).Dispose();
    }

    [Fact]
    public void PooledCallsAllocateNothingOnceWarm()
    {
        var loop = new FrameLoop();
        var count = 0;
        // The delegate is made once, outside the rounds, since creating it for each call would
        // allocate and spoil the measurement.
        Action hit = () => count++;
        void Round()
        {
            // Returns eight calls by cancelling and then eight by running, so both ways back into
            // the pool are covered. The delay of 0.05 s is shorter than the frame, so the second
            // eight all run in this round.
            for (var i = 0; i < 8; i++) loop.Scheduler.Call(0.05, hit).Dispose();
            for (var i = 0; i < 8; i++) loop.Scheduler.Call(0.05, hit);
            loop.Frame();
        }
        // The first round fills the pool and grows the queue, and so may allocate. It is left out
        // of the measurement.
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up round and 50 measured ones, with eight hits each. The cancelled calls add
        // nothing.
        Assert.Equal(8 * 51, count);
    }

    [Fact]
    public void ReservedCallsServeAFightsFirstTimersWithoutAllocating()
    {
        var loop = new FrameLoop();
        var ticks = 0;
        Action tick = () => ticks++;
        // the items are made ahead, and the queue they wait in gets room for all of them at once
        loop.Scheduler.ReserveCalls(16);

        // Made before the first reading, so that the array itself is not counted as an allocation.
        var timers = new MainThreadScheduler.ScheduledCall[16];
        var before = GC.GetAllocatedBytesForCurrentThread();
        // No round has run before this, so only the reserve can keep these first timers free of
        // allocation.
        for (var i = 0; i < timers.Length; i++) timers[i] = loop.Scheduler.Every(0.1, tick);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // made ahead, they tick as ones made on demand do, and go back when cancelled
        loop.Frame();
        Assert.Equal(16, ticks);
        foreach (var t in timers) t.Dispose();
        loop.Frame();
        Assert.Equal(16, ticks);
    }

    [Fact]
    public void APooledTimerTicksOnAnIntervalsGridAndStopsWhenCancelledOrWhenItThrows()
    {
        var loop = new FrameLoop();
        var pooled = new List<double>();
        var interval = new List<double>();
        using var sub = Observable.Interval(TimeSpan.FromSeconds(1), loop.Scheduler).Subscribe(_ => interval.Add(loop.Clock.Time));
        // Started at the same clock time as the Rx interval, so both share one grid and their
        // ticks can be compared directly.
        var timer = loop.Scheduler.Every(1, () => pooled.Add(loop.Clock.Time));

        loop.Frame(0.5f);
        loop.Frame(3.0f); // late: one tick, then back on the grid
        // Runs from 3.5 to 5.0 in steps of 0.25, which passes the grid points 4 and 5.
        loop.Frames(6, 0.25f);
        Assert.Equal([3.5, 4.0, 5.0], pooled);
        Assert.Equal(interval, pooled);
        Assert.True(timer.IsPending);

        timer.Dispose();
        // Two more seconds would bring two more ticks if the cancelled timer were still running.
        loop.Frames(8, 0.25f);
        Assert.Equal(3, pooled.Count);
        Assert.False(timer.IsPending);

        var throws = 0;
        Engine.Logging.Log.WriteToConsole = false;
        try
        {
            // In the two seconds that follow, a 0.5 s period would tick four times. A count of one
            // shows that the exception ended the timer.
            var failing = loop.Scheduler.Every(0.5, () => { throws++; throw new InvalidOperationException("boom"); });
            loop.Frames(8, 0.25f);
            Assert.Equal(1, throws);
            Assert.False(failing.IsPending);
        }
        finally
        {
            Engine.Logging.Log.WriteToConsole = true;
        }
    }
}
