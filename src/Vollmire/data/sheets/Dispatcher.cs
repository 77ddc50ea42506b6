using Vollmire.Engine.Logging;

namespace Vollmire.Data;

/// <summary>
/// Hands work from worker threads to the main thread. Anything may post with <see cref="RunOnMainThread"/>;
/// the game loop calls <see cref="Update"/> once per frame, which runs everything posted before it, in order.
/// Actions posted while those run wait for the next frame.
/// </summary>
public sealed class Dispatcher
{
    private static Dispatcher? _instance;
    private static readonly object _gate = new();
    private static volatile bool _queued;
    private static List<Action> _backlog = new();
    private static List<Action> _actions = new();

    public static Dispatcher Instance => _instance ?? Initialize();

    /// <summary>Creates the one dispatcher of the run (again a no-op once it exists).</summary>
    public static Dispatcher Initialize()
    {
        lock (_gate) return _instance ??= new Dispatcher();
    }

    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            _backlog.Add(action);
            _queued = true;
        }
    }

    public static void RunAsync(Action action) => ThreadPool.QueueUserWorkItem(_ => action());

    public static void RunAsync<TArg>(Action<TArg> action, TArg argument) =>
        ThreadPool.QueueUserWorkItem(_ => action(argument));

    /// <summary>Runs the actions posted since the last frame. Main thread only.</summary>
    public void Update()
    {
        if (!_queued) return;
        lock (_gate)
        {
            (_backlog, _actions) = (_actions, _backlog);
            _queued = false;
        }
        foreach (var action in _actions)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Dispatcher"); }
        }
        _actions.Clear();
    }
}
