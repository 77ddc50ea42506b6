/*
 * Runs each registered pass when a window opens or closes, by wrapping it in a handler that drops
 * the window argument.
 */
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>The save manager's passes run whenever a window opens or closes.</summary>
public sealed class WindowSaveTriggers(WindowOpenedSignal opened, WindowClosedSignal closed) : ISaveTriggers
{
    /// <summary>
    /// Keeps the wrapper made for each pass, because Unlisten must hand both signals the same
    /// delegate that Listen gave them.
    /// </summary>
    private readonly Dictionary<Action, Action<WindowBase>> _handlers = [];

    public void Listen(Action pass)
    {
        if (_handlers.ContainsKey(pass)) return;
        Action<WindowBase> handler = _ => pass();
        _handlers.Add(pass, handler);
        opened.Listen(handler);
        closed.Listen(handler);
    }

    public void Unlisten(Action pass)
    {
        if (!_handlers.Remove(pass, out var handler)) return;
        opened.Unlisten(handler);
        closed.Unlisten(handler);
    }
}
