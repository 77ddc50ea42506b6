using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Host;

/// <summary>
/// The main-thread pump: actions posted from any thread run on the main thread in the pump phase,
/// once per frame. Actions posted while the pump drains run next frame. <see cref="Context"/> routes
/// awaited continuations here.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly object _gate = new();
    private List<Action> _queue = new();
    private List<Action> _draining = new();
    private int _mainThreadId;

    public MainThreadDispatcher()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        Context = new MainThreadSynchronizationContext(this);
    }

    public SynchronizationContext Context { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Makes the calling thread the main thread and installs <see cref="Context"/> on it.</summary>
    public void BindToCurrentThread()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _queue.Add(action);
    }

    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>Runs every action posted before this call; each failure is logged and the rest still run.</summary>
    public void Drain()
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            (_queue, _draining) = (_draining, _queue);
        }
        foreach (var action in _draining)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Main-thread action"); }
        }
        _draining.Clear();
    }

    private sealed class MainThreadSynchronizationContext(MainThreadDispatcher dispatcher) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (dispatcher.IsMainThread) { d(state); return; }
            using var done = new ManualResetEventSlim();
            Exception? error = null;
            dispatcher.Post(() =>
            {
                try { d(state); }
                catch (Exception e) { error = e; }
                finally { done.Set(); }
            });
            done.Wait();
            if (error is not null) throw new AggregateException(error);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
