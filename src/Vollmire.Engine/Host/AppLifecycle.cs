/*
 * Passes pause and quit notices from the host on to subscribers, calling handlers one at a time so
 * that one that throws is logged and the rest still run. The raising methods are internal, so code
 * outside the assembly can only subscribe.
 */
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Host;

/// <summary>Application events for plain services: pause (true = sent to the background) and quit.</summary>
public interface IAppLifecycle
{
    bool IsPaused { get; }
    event Action<bool>? Paused;
    event Action? Quitting;
}

public sealed class AppLifecycle : IAppLifecycle
{
    public bool IsPaused { get; private set; }
    public event Action<bool>? Paused;
    public event Action? Quitting;

    internal void RaisePause(bool paused)
    {
        // Set before the handlers run, so a handler that reads IsPaused sees the new state.
        IsPaused = paused;
        Raise(Paused, paused);
    }

    internal void RaiseQuit()
    {
        if (Quitting is null) return;
        foreach (var d in Quitting.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "Quit handler"); }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(value); }
            catch (Exception e) { Log.Exception(e, "Pause handler"); }
        }
    }
}
