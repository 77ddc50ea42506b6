using System.Collections;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Time;

/// <summary>
/// What a routine may yield. <c>yield return null</c> waits one frame; an <see cref="IEnumerator"/> runs a
/// nested routine to its end; a <see cref="Routine"/> waits for another running routine; a
/// <see cref="Task"/> waits for the task to finish.
/// </summary>
public abstract class YieldInstruction
{
    private protected YieldInstruction() { }
}

/// <summary>Resumes on the first frame whose time is at least <see cref="Seconds"/> after the yield (0 = next frame).</summary>
public sealed class WaitForSeconds(double seconds) : YieldInstruction
{
    public double Seconds { get; } = seconds;
}

/// <summary>Resumes <see cref="Frames"/> frames after the yield (at least one).</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    public int Frames { get; } = frames;
}

/// <summary>Resumes once the condition holds, checked once per frame from the frame after the yield.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes at the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal WaitForEndOfFrame() { }
}

/// <summary>Shorthands for routine yields.</summary>
public static class Wait
{
    public static readonly WaitForEndOfFrame EndOfFrame = new();
    public static object? NextFrame => null;
    public static WaitForSeconds Seconds(double seconds) => new(seconds);
    public static WaitForFrames Frames(int frames) => new(frames);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

/// <summary>A running routine: the handle <see cref="RoutineRunner.Start"/> gives back.</summary>
public sealed class Routine
{
    private enum WaitKind { None, NextFrame, Seconds, Frames, Condition, EndOfFrame, Routine, Task }

    private readonly RoutineRunner _runner;
    private readonly Stack<IEnumerator> _stack = new(2);
    private WaitKind _wait;
    private long _waitFrame;
    private double _waitStart;
    private double _seconds;
    private long _frames;
    private Func<bool>? _condition;
    private Routine? _other;
    private Task? _task;

    internal Routine(RoutineRunner runner, IEnumerator body, object? owner)
    {
        _runner = runner;
        _stack.Push(body);
        Owner = owner;
    }

    public object? Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => _runner.Stop(this);

    internal bool WaitsForEndOfFrame => IsRunning && _wait == WaitKind.EndOfFrame;

    /// <summary>Whether the routine may resume in this frame's routines phase.</summary>
    internal bool Ready(IFrameClock clock)
    {
        var frame = clock.FrameCount;
        switch (_wait)
        {
            case WaitKind.NextFrame: return frame > _waitFrame;
            case WaitKind.Seconds: return frame > _waitFrame && clock.Time - _waitStart + MainThreadScheduler.Epsilon >= _seconds;
            case WaitKind.Frames: return frame >= _waitFrame + _frames;
            case WaitKind.Condition: return frame > _waitFrame && _condition!();
            case WaitKind.Routine: return frame > _waitFrame && !_other!.IsRunning;
            case WaitKind.Task: return frame > _waitFrame && _task!.IsCompleted;
            default: return false;
        }
    }

    /// <summary>Runs the routine up to its next yield; false when it has ended.</summary>
    internal bool Step(IFrameClock clock)
    {
        _wait = WaitKind.None;
        _condition = null;
        _other = null;
        _task = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Routine");
                Finish();
                return false;
            }
            if (!IsRunning) return false; // stopped from inside its own body
            if (!moved)
            {
                (_stack.Pop() as IDisposable)?.Dispose();
                continue; // the parent goes on in the same frame
            }
            if (Await(top.Current, clock)) return true;
        }
        Finish();
        return false;
    }

    private bool Await(object? yielded, IFrameClock clock)
    {
        _waitFrame = clock.FrameCount;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                _wait = WaitKind.Seconds;
                _waitStart = clock.Time;
                _seconds = w.Seconds;
                return true;
            case WaitForFrames f:
                _wait = WaitKind.Frames;
                _frames = Math.Max(1, f.Frames);
                return true;
            case WaitUntil u:
                _wait = WaitKind.Condition;
                _condition = u.Condition;
                return true;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            case Routine other:
                if (!other.IsRunning) return false;
                _wait = WaitKind.Routine;
                _other = other;
                return true;
            case Task task:
                _wait = WaitKind.Task;
                _task = task;
                return true;
            default:
                _wait = WaitKind.NextFrame; // anything else waits a frame
                return true;
        }
    }

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        while (_stack.Count > 0)
        {
            try
            {
                (_stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Routine cleanup");
            }
        }
        _condition = null;
        _other = null;
        _task = null;
    }
}

/// <summary>
/// Runs enumerator routines on frame time. <see cref="Start"/> runs the routine up to its first yield at
/// once; <see cref="Tick"/> (the routines phase) resumes routines whose wait is over; <see cref="TickEndOfFrame"/>
/// (after rendering) resumes those that yielded <see cref="Wait.EndOfFrame"/>. Routines started with an owner
/// can all be stopped together (a scene object stops them when it is deactivated).
/// </summary>
public sealed class RoutineRunner
{
    private readonly IFrameClock _clock;
    private readonly List<Routine> _routines = new();
    // Routines waiting for the frame's end and plain end-of-frame calls, in the order they were queued.
    private readonly List<EndOfFrame> _endOfFrame = new();

    private struct EndOfFrame(Routine? routine, Action? call, object? owner)
    {
        public readonly Routine? Routine = routine;
        public readonly object? Owner = owner;
        public Action? Call = call;
    }

    public RoutineRunner(IFrameClock clock) => _clock = clock;

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(IEnumerator body, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, owner);
        _routines.Add(routine);
        if (routine.Step(_clock)) QueueEndOfFrame(routine);
        return routine;
    }

    /// <summary>
    /// Runs <paramref name="call"/> in this frame's end-of-frame phase (the next one, when queued during it), in
    /// turn with the routines waiting for the frame's end: a routine that only waits for the end of the frame,
    /// made without a routine. Stopping the owner's routines drops it too.
    /// </summary>
    public void CallAtEndOfFrame(Action call, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(call);
        _endOfFrame.Add(new EndOfFrame(null, call, owner));
    }

    public void Stop(Routine? routine) => routine?.Finish();

    public void StopAll(object owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.Finish();
        DropCalls(owner);
    }

    public void StopAll()
    {
        foreach (var r in _routines) r.Finish();
        DropCalls(null);
    }

    /// <summary>Drops the waiting end-of-frame calls of <paramref name="owner"/>, or every one.</summary>
    private void DropCalls(object? owner)
    {
        for (var i = 0; i < _endOfFrame.Count; i++)
        {
            var e = _endOfFrame[i];
            if (e.Call is null || (owner is not null && !ReferenceEquals(e.Owner, owner))) continue;
            e.Call = null;
            _endOfFrame[i] = e;
        }
    }

    /// <summary>The routines phase of a frame.</summary>
    public void Tick()
    {
        // Routines started during the pass are in the list but have only just yielded, so they are not ready.
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Ready(_clock) && r.Step(_clock)) QueueEndOfFrame(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>The end-of-frame phase, after rendering.</summary>
    public void TickEndOfFrame()
    {
        // A routine that yields end-of-frame again here is appended past the count and waits for the next frame's end.
        var count = _endOfFrame.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _endOfFrame[i];
            if (e.Routine is { } r)
            {
                if (r.WaitsForEndOfFrame && r.Step(_clock)) QueueEndOfFrame(r);
            }
            else if (e.Call is { } call)
            {
                // Taken off first: a call that stops its owner's routines does not drop itself twice.
                e.Call = null;
                _endOfFrame[i] = e;
                try
                {
                    call();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Routine");
                }
            }
        }
        _endOfFrame.RemoveRange(0, count);
    }

    private void QueueEndOfFrame(Routine r)
    {
        if (r.WaitsForEndOfFrame) _endOfFrame.Add(new EndOfFrame(r, null, null));
    }
}
