using System.Reactive.Concurrency;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Time;

/// <summary>
/// The reactive scheduler of the main thread. Its <see cref="Now"/> is frame time, and the host
/// drains it once per frame with <see cref="Tick"/> (the scheduler phase).
/// <list type="bullet">
/// <item>A due time of zero runs in this frame's scheduler phase when that phase is still ahead,
/// otherwise in the next one; work scheduled while the phase runs always waits for the next frame.</item>
/// <item>A periodic action fires at most once per frame; its next due time stays on its own grid
/// (start + k × period), so a late frame neither drifts the interval nor makes it burst.</item>
/// <item><see cref="NextFrame"/> runs in the next frame's scheduler phase, <see cref="AfterFrames"/> n frames on.</item>
/// </list>
/// Exceptions thrown by scheduled work are logged and the drain goes on.
/// </summary>
public sealed class MainThreadScheduler : IScheduler, ISchedulerPeriodic, IStopwatchProvider, IServiceProvider
{
    /// <summary>Frame time zero as a date, so that <see cref="Now"/> is a plain offset from it.</summary>
    public static readonly DateTimeOffset Origin = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Frame time is a sum of float deltas; this absorbs its rounding so that "due at 1 s" fires at 1 s.
    internal const double Epsilon = 1e-6;

    private readonly IFrameClock _clock;
    private readonly object _gate = new();
    private readonly PriorityQueue<Item, (double Due, long Seq)> _timed = new();
    private readonly PriorityQueue<Item, (long Frame, long Seq)> _frames = new();
    private readonly List<Item> _deferred = new();
    private long _seq;

    public MainThreadScheduler(IFrameClock clock) => _clock = clock;

    public DateTimeOffset Now => Origin + TimeSpan.FromTicks((long)Math.Round(_clock.Time * TimeSpan.TicksPerSecond));

    /// <summary>Items waiting (cancelled ones may still be counted until their time comes).</summary>
    public int PendingCount
    {
        get { lock (_gate) return _timed.Count + _frames.Count; }
    }

    public IDisposable Schedule<TState>(TState state, Func<IScheduler, TState, IDisposable> action) =>
        EnqueueTimed(new OneShot<TState>(this, state, action), _clock.Time);

    public IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action)
    {
        var delay = dueTime <= TimeSpan.Zero ? 0.0 : dueTime.Ticks / (double)TimeSpan.TicksPerSecond;
        return EnqueueTimed(new OneShot<TState>(this, state, action), _clock.Time + delay);
    }

    public IDisposable Schedule<TState>(TState state, DateTimeOffset dueTime, Func<IScheduler, TState, IDisposable> action) =>
        EnqueueTimed(new OneShot<TState>(this, state, action), ToSeconds(dueTime));

    public IDisposable SchedulePeriodic<TState>(TState state, TimeSpan period, Func<TState, TState> action)
    {
        var p = period <= TimeSpan.Zero ? 0.0 : period.Ticks / (double)TimeSpan.TicksPerSecond;
        return EnqueueTimed(new Periodic<TState>(state, p, action), _clock.Time + p);
    }

    /// <summary>Runs <paramref name="action"/> in the scheduler phase of the frame after this one.</summary>
    public IDisposable NextFrame(Action action) => AfterFrames(1, action);

    /// <summary>Runs <paramref name="action"/> in the scheduler phase <paramref name="frames"/> frames from now (at least one).</summary>
    public IDisposable AfterFrames(int frames, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var item = new FrameCall(action);
        lock (_gate) _frames.Enqueue(item, (_clock.FrameCount + Math.Max(1, frames), _seq++));
        return item;
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of frame time from now.</summary>
    public IDisposable After(double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return EnqueueTimed(new FrameCall(action), _clock.Time + Math.Max(0.0, seconds));
    }

    /// <summary>
    /// Runs <paramref name="action"/> once, <paramref name="seconds"/> of frame time from now, like <see cref="After"/>,
    /// on an item taken from a pool and put back once it has run or been cancelled: for calls made per hit or per
    /// effect. Pass a delegate kept in a field, so that nothing is allocated per call.
    /// </summary>
    public ScheduledCall Call(double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        PooledCall item;
        lock (_gate)
        {
            item = _freeCalls.Count > 0 ? _freeCalls.Pop() : new PooledCall(this);
            item.Arm(action);
            _timed.Enqueue(item, (_clock.Time + Math.Max(0.0, seconds), _seq++));
        }
        return ScheduledCall.Of(item);
    }

    /// <summary>
    /// Runs <paramref name="action"/> every <paramref name="seconds"/> of frame time from now, on the grid
    /// <see cref="SchedulePeriodic{TState}"/> keeps (an interval subscribed on this scheduler times its ticks the same
    /// way), on a pooled item put back once cancelled: for timers started per hit. An action that throws is logged
    /// and its timer stops. Pass a delegate kept in a field, so that nothing is allocated per call.
    /// </summary>
    public ScheduledCall Every(double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var period = Math.Max(0.0, seconds);
        PooledCall item;
        lock (_gate)
        {
            item = _freeCalls.Count > 0 ? _freeCalls.Pop() : new PooledCall(this);
            item.Arm(action, period);
            _timed.Enqueue(item, (_clock.Time + period, _seq++));
        }
        return ScheduledCall.Of(item);
    }

    private readonly Stack<PooledCall> _freeCalls = new();

    // room kept in the queue beside the pooled calls for the game's other timers (countdowns, offers, delays)
    private const int OtherTimers = 64;

    /// <summary>
    /// Makes pooled items ahead until <paramref name="count"/> wait free, and room in the queue for them all to wait
    /// at once beside what waits now, so that the timers a fight starts per hit (<see cref="Call"/>, <see cref="Every"/>)
    /// find them made and the queue grows nothing in play.
    /// </summary>
    public void ReserveCalls(int count)
    {
        lock (_gate)
        {
            _freeCalls.EnsureCapacity(count);
            while (_freeCalls.Count < count) _freeCalls.Push(new PooledCall(this));
            _timed.EnsureCapacity(_timed.Count + _freeCalls.Count + OtherTimers);
        }
    }

    public IStopwatch StartStopwatch() => new FrameStopwatch(_clock);

    public object? GetService(Type serviceType) =>
        serviceType == typeof(ISchedulerPeriodic) || serviceType == typeof(IStopwatchProvider) ? this : null;

    /// <summary>The scheduler phase: runs every call due this frame, in due order, then ties in scheduling order.</summary>
    public void Tick()
    {
        long snapshot;
        lock (_gate) snapshot = _seq;
        var frame = _clock.FrameCount;
        var now = _clock.Time;

        while (true)
        {
            Item? item;
            lock (_gate)
            {
                if (!_frames.TryPeek(out item, out var key) || key.Frame > frame) break;
                _frames.Dequeue();
                if (key.Seq >= snapshot) { _deferred.Add(item); continue; }
            }
            item.Invoke(now);
            item.Done();
        }
        Requeue(_frames, frame);

        while (true)
        {
            Item? item;
            double due;
            lock (_gate)
            {
                if (!_timed.TryPeek(out item, out var key) || key.Due > now + Epsilon) break;
                _timed.Dequeue();
                due = key.Due;
                if (key.Seq >= snapshot) { item.Due = due; _deferred.Add(item); continue; }
            }
            var next = item.Invoke(now, due);
            if (next is double nextDue)
                lock (_gate) _timed.Enqueue(item, (nextDue, _seq++));
            else
                item.Done();
        }
        lock (_gate)
        {
            foreach (var d in _deferred) _timed.Enqueue(d, (d.Due, _seq++));
            _deferred.Clear();
        }
    }

    private void Requeue(PriorityQueue<Item, (long, long)> queue, long frame)
    {
        lock (_gate)
        {
            foreach (var d in _deferred) queue.Enqueue(d, (frame, _seq++));
            _deferred.Clear();
        }
    }

    private IDisposable EnqueueTimed(Item item, double due)
    {
        lock (_gate) _timed.Enqueue(item, (due, _seq++));
        return item;
    }

    private static double ToSeconds(DateTimeOffset due) => (due - Origin).Ticks / (double)TimeSpan.TicksPerSecond;

    private abstract class Item : IDisposable
    {
        protected volatile bool Cancelled;
        public double Due;

        public virtual void Dispose() => Cancelled = true;

        public void Invoke(double now) => Invoke(now, now);

        /// <summary>Runs the item; returns the next due time when it repeats.</summary>
        public double? Invoke(double now, double due)
        {
            if (Cancelled) return null;
            try
            {
                return Run(now, due);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Scheduled action");
                return Repeats && !Cancelled ? NextAfter(now, due) : null;
            }
        }

        /// <summary>The item has left the queues for good (it ran, or it was cancelled and its time came).</summary>
        public virtual void Done() { }

        protected virtual bool Repeats => false;
        protected virtual double NextAfter(double now, double due) => now;
        protected abstract double? Run(double now, double due);
    }

    /// <summary>A pooled one-shot call; its generation tells a live handle from one whose call is over.</summary>
    private sealed class PooledCall(MainThreadScheduler scheduler) : Item
    {
        private Action? _action;
        private double _period = -1;
        public int Generation;

        public bool IsCancelled => Cancelled;

        public void Arm(Action action, double period = -1)
        {
            _action = action;
            _period = period;
            Cancelled = false;
        }

        protected override bool Repeats => _period >= 0;

        protected override double NextAfter(double now, double due) => NextOnGrid(_period, now, due);

        protected override double? Run(double now, double due)
        {
            if (_period < 0)
            {
                Cancelled = true;
                _action!();
                return null;
            }
            try
            {
                _action!();
            }
            catch
            {
                Cancelled = true; // a timer whose action failed stops, as a subscription's would
                throw;
            }
            return Cancelled ? null : NextAfter(now, due);
        }

        public override void Done()
        {
            _action = null;
            Cancelled = true;
            lock (scheduler._gate)
            {
                Generation++;
                scheduler._freeCalls.Push(this);
            }
        }
    }

    private sealed class FrameCall(Action action) : Item
    {
        protected override double? Run(double now, double due)
        {
            Cancelled = true;
            action();
            return null;
        }
    }

    private sealed class OneShot<TState>(MainThreadScheduler scheduler, TState state, Func<IScheduler, TState, IDisposable> action) : Item
    {
        private IDisposable? _inner;

        protected override double? Run(double now, double due)
        {
            var inner = action(scheduler, state);
            if (Cancelled) inner?.Dispose();
            else _inner = inner;
            Cancelled = true;
            return null;
        }

        public override void Dispose()
        {
            base.Dispose();
            Interlocked.Exchange(ref _inner, null)?.Dispose();
        }
    }

    private sealed class Periodic<TState>(TState state, double period, Func<TState, TState> action) : Item
    {
        private TState _state = state;

        protected override bool Repeats => true;

        protected override double? Run(double now, double due)
        {
            _state = action(_state);
            return Cancelled ? null : NextAfter(now, due);
        }

        protected override double NextAfter(double now, double due) => NextOnGrid(period, now, due);
    }

    // Next point of the grid strictly after this frame: late frames skip missed ticks instead of bursting.
    private static double NextOnGrid(double period, double now, double due)
    {
        if (period <= 0) return now;
        var next = due + period;
        if (next <= now + Epsilon)
            next = due + period * (Math.Floor((now + Epsilon - due) / period) + 1);
        return next;
    }

    private sealed class FrameStopwatch(IFrameClock clock) : IStopwatch
    {
        private readonly double _start = clock.Time;
        public TimeSpan Elapsed => TimeSpan.FromTicks((long)Math.Round((clock.Time - _start) * TimeSpan.TicksPerSecond));
    }

    /// <summary>
    /// The handle of a <see cref="MainThreadScheduler.Call"/>: disposing it cancels the call if it is still waiting;
    /// once the call has run (and its pooled item serves another), the handle does nothing. The default handle has no call.
    /// </summary>
    public readonly struct ScheduledCall : IDisposable
    {
        private readonly PooledCall? _call;
        private readonly int _generation;

        private ScheduledCall(PooledCall call)
        {
            _call = call;
            _generation = call.Generation;
        }

        internal static ScheduledCall Of(object call) => new((PooledCall)call);

        /// <summary>The call is still waiting to run.</summary>
        public bool IsPending => _call is not null && _call.Generation == _generation && !_call.IsCancelled;

        public void Dispose()
        {
            if (_call is not null && _call.Generation == _generation) _call.Dispose();
        }
    }
}
