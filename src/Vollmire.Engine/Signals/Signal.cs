using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Signals;

/// <summary>
/// A typed message with one instance per container. Declare it once (<see cref="SignalBus.Declare{T}"/>
/// or the container's <c>DeclareSignal</c>), inject it where it is heard or sent, add listeners of the
/// payload's shape and fire it with the payload values.
/// <list type="bullet">
/// <item><c>Fire</c> calls every listener at once, on the calling thread, in subscription order.</item>
/// <item>Listeners iterate a snapshot: one removed during a fire is skipped, one added waits for the next fire.</item>
/// <item>Listening twice with the same delegate is ignored with a warning.</item>
/// <item>A listener's exception propagates to the caller of <c>Fire</c>.</item>
/// <item>Firing a signal that was never declared is an error.</item>
/// </list>
/// Firing allocates nothing.
/// </summary>
public abstract class SignalBase
{
    private protected sealed class Entry
    {
        public required Delegate Handler;
        public bool Removed;
    }

    private static readonly Entry[] Empty = Array.Empty<Entry>();
    private Entry[] _entries = Empty;

    internal bool Declared { get; set; }

    public string Name => GetType().Name;

    public int ListenerCount => _entries.Length;

    protected void AddListener(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        foreach (var e in _entries)
            if (e.Handler.Equals(handler))
            {
                Log.Warning($"{Name}: listener {handler.Method.Name} is already listening; ignored.");
                return;
            }
        var next = new Entry[_entries.Length + 1];
        Array.Copy(_entries, next, _entries.Length);
        next[^1] = new Entry { Handler = handler };
        _entries = next;
    }

    protected void RemoveListener(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var index = -1;
        for (var i = 0; i < _entries.Length; i++)
            if (_entries[i].Handler.Equals(handler)) { index = i; break; }
        if (index < 0) return;
        _entries[index].Removed = true;
        if (_entries.Length == 1) { _entries = Empty; return; }
        var next = new Entry[_entries.Length - 1];
        Array.Copy(_entries, 0, next, 0, index);
        Array.Copy(_entries, index + 1, next, index, _entries.Length - index - 1);
        _entries = next;
    }

    /// <summary>The listeners to call for this fire: iterate it and skip entries whose <c>Removed</c> is set.</summary>
    private protected Entry[] BeginFire()
    {
        if (!Declared) throw new InvalidOperationException($"Signal {Name} was fired but never declared.");
        return _entries;
    }

    /// <summary>Drops every listener (at scene end).</summary>
    public void ClearListeners()
    {
        foreach (var e in _entries) e.Removed = true;
        _entries = Empty;
    }
}

/// <summary>A signal without payload.</summary>
public abstract class Signal<TSelf> : SignalBase where TSelf : Signal<TSelf>
{
    public void Listen(Action handler) => AddListener(handler);
    public void Unlisten(Action handler) => RemoveListener(handler);

    public void Fire()
    {
        foreach (var e in BeginFire())
            if (!e.Removed) ((Action)e.Handler)();
    }
}

/// <summary>A signal with one payload value.</summary>
public abstract class Signal<T1, TSelf> : SignalBase where TSelf : Signal<T1, TSelf>
{
    public void Listen(Action<T1> handler) => AddListener(handler);
    public void Unlisten(Action<T1> handler) => RemoveListener(handler);

    public void Fire(T1 a)
    {
        foreach (var e in BeginFire())
            if (!e.Removed) ((Action<T1>)e.Handler)(a);
    }
}

/// <summary>A signal with two payload values.</summary>
public abstract class Signal<T1, T2, TSelf> : SignalBase where TSelf : Signal<T1, T2, TSelf>
{
    public void Listen(Action<T1, T2> handler) => AddListener(handler);
    public void Unlisten(Action<T1, T2> handler) => RemoveListener(handler);

    public void Fire(T1 a, T2 b)
    {
        foreach (var e in BeginFire())
            if (!e.Removed) ((Action<T1, T2>)e.Handler)(a, b);
    }
}

/// <summary>A signal with three payload values.</summary>
public abstract class Signal<T1, T2, T3, TSelf> : SignalBase where TSelf : Signal<T1, T2, T3, TSelf>
{
    public void Listen(Action<T1, T2, T3> handler) => AddListener(handler);
    public void Unlisten(Action<T1, T2, T3> handler) => RemoveListener(handler);

    public void Fire(T1 a, T2 b, T3 c)
    {
        foreach (var e in BeginFire())
            if (!e.Removed) ((Action<T1, T2, T3>)e.Handler)(a, b, c);
    }
}

/// <summary>A signal with four payload values.</summary>
public abstract class Signal<T1, T2, T3, T4, TSelf> : SignalBase where TSelf : Signal<T1, T2, T3, T4, TSelf>
{
    public void Listen(Action<T1, T2, T3, T4> handler) => AddListener(handler);
    public void Unlisten(Action<T1, T2, T3, T4> handler) => RemoveListener(handler);

    public void Fire(T1 a, T2 b, T3 c, T4 d)
    {
        foreach (var e in BeginFire())
            if (!e.Removed) ((Action<T1, T2, T3, T4>)e.Handler)(a, b, c, d);
    }
}

/// <summary>The signals declared in one container, in declaration order.</summary>
public sealed class SignalBus
{
    private readonly Dictionary<Type, SignalBase> _signals = new();
    private readonly List<SignalBase> _ordered = new();

    public IReadOnlyList<SignalBase> Declared => _ordered;

    /// <summary>Declares <typeparamref name="T"/> once; declaring it again returns the same instance with a warning.</summary>
    public T Declare<T>() where T : SignalBase, new()
    {
        if (_signals.TryGetValue(typeof(T), out var existing))
        {
            Log.Warning($"Signal {typeof(T).Name} declared twice; the first declaration stands.");
            return (T)existing;
        }
        var signal = new T { Declared = true };
        _signals[typeof(T)] = signal;
        _ordered.Add(signal);
        return signal;
    }

    public bool IsDeclared<T>() where T : SignalBase => _signals.ContainsKey(typeof(T));

    /// <summary>The declared instance of <typeparamref name="T"/>; an undeclared signal is an error.</summary>
    public T Get<T>() where T : SignalBase =>
        _signals.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"Signal {typeof(T).Name} was never declared.");

    public void ClearAllListeners()
    {
        foreach (var s in _ordered) s.ClearListeners();
    }
}
