using System.Globalization;
using System.Numerics;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Time;

namespace Vollmire.Engine.Host;

/// <summary>
/// Plays one run of an <see cref="InputScript"/> into a host: at the first frame whose game time reaches a
/// command's time the command's input is queued on the host's input (it takes effect from the next frame),
/// the wall clock jumps, a screenshot is asked for, or the run ends. While it plays, the real mouse and
/// keyboard are ignored. Named targets come from finders the game adds: interface elements
/// (<see cref="AddElementFinder"/>) and game targets such as "zombie" (<see cref="SetTarget"/>).
/// </summary>
public sealed class ScriptPlayer : IDisposable
{
    private readonly GameHost _host;
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly ScriptedWallClock _clock;
    private readonly string _screenshotFolder;
    private readonly List<Func<string, Vector2?>> _elementFinders = new();
    private readonly Dictionary<string, Func<Vector2?>> _targets = new(StringComparer.OrdinalIgnoreCase);
    private readonly IDisposable _registration;
    private int _next;
    private bool _warnedHeadlessShot;

    // The drag under way: start and end (y-up screen pixels), its start time and length.
    private bool _dragging;
    private Vector2 _dragFrom, _dragTo;
    private double _dragStart, _dragLength;

    public ScriptPlayer(GameHost host, IReadOnlyList<ScriptCommand> commands, ScriptedWallClock clock, string screenshotFolder)
    {
        _host = host;
        _commands = commands;
        _clock = clock;
        _screenshotFolder = screenshotFolder;
        host.Input.UseInjected = true;
        // After the host has read this frame's input: what is queued now is read at the next frame.
        _registration = host.Register(FramePhase.Input, Tick, -1000, "input script");
    }

    /// <summary>Set when the run ended with <c>restart</c>: the caller starts the game again with the next run.</summary>
    public bool RestartRequested { get; private set; }

    /// <summary>Commands whose target could not be found (each is logged as a warning).</summary>
    public int Misses { get; private set; }

    /// <summary>Clicks marked optional that found nothing to click.</summary>
    public int OptionalMisses { get; private set; }

    /// <summary>Commands played so far.</summary>
    public int Played => _next;

    /// <summary>True when every command of the run has been played and no drag is under way.</summary>
    public bool Finished => _next >= _commands.Count && !_dragging;

    /// <summary>Adds a finder of named interface elements: it gives the element's centre in y-up screen pixels, or null.</summary>
    public IDisposable AddElementFinder(Func<string, Vector2?> finder)
    {
        _elementFinders.Add(finder);
        return new Removal(() => _elementFinders.Remove(finder));
    }

    /// <summary>Names a game target for <c>click-target NAME</c> (<c>click-zombie</c> is "zombie"): y-up screen pixels, or null when there is none.</summary>
    public IDisposable SetTarget(string name, Func<Vector2?> locate)
    {
        _targets[name] = locate;
        return new Removal(() =>
        {
            if (_targets.TryGetValue(name, out var current) && current == locate) _targets.Remove(name);
        });
    }

    /// <summary>
    /// Saves this frame as it is drawn (window runs; a headless run skips it): a relative <paramref name="name"/>
    /// goes to the screenshot folder. Also for the game's targets that photograph what the script meets.
    /// </summary>
    public void Screenshot(string name)
    {
        if (_host.IsHeadless)
        {
            if (!_warnedHeadlessShot) Log.Info("Script: screenshots need a window; headless runs skip them.");
            _warnedHeadlessShot = true;
            return;
        }
        var path = Path.IsPathRooted(name) ? name : Path.Combine(_screenshotFolder, name);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _host.RequestScreenshot(path);
    }

    private void Tick()
    {
        var now = _host.Clock.Time;
        if (_dragging) StepDrag(now);
        while (_next < _commands.Count && _commands[_next].At <= now + 1e-9)
        {
            var command = _commands[_next++];
            try
            {
                Play(command, now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"Script line {command.Line}: {command.Action} failed: {e.Message}");
            }
            if (command.Action is ScriptAction.Quit or ScriptAction.Restart) return;
        }
    }

    private void Play(ScriptCommand c, double now)
    {
        var input = _host.Input;
        switch (c.Action)
        {
            case ScriptAction.Click:
                input.InjectClick(ToScreen(c.Point));
                break;
            case ScriptAction.ClickUi:
                if (FindElement(c.Text) is { } element) input.InjectClick(element);
                else Miss(c, $"no active interface element \"{c.Text}\"");
                break;
            case ScriptAction.ClickTarget:
                if (_targets.TryGetValue(c.Text, out var locate) && locate() is { } target) input.InjectClick(target);
                else Miss(c, $"no {c.Text} to click");
                break;
            case ScriptAction.Drag:
                if (_dragging) FinishDrag();
                _dragFrom = ToScreen(c.Point);
                _dragTo = ToScreen(c.To);
                _dragStart = now;
                _dragLength = c.Amount;
                _dragging = true;
                input.InjectPointer(_dragFrom);
                input.InjectPrimary(true);
                break;
            case ScriptAction.Key:
                input.InjectKeyTap(c.Key);
                break;
            case ScriptAction.Text:
                input.InjectText(c.Text);
                break;
            case ScriptAction.Wheel:
                input.InjectWheel((float)c.Amount);
                break;
            case ScriptAction.Jump:
                _clock.Jump(c.Amount);
                Log.Info($"Script: the wall clock jumps {c.Amount:0.###} s to {_clock.UtcNow:O}.");
                break;
            case ScriptAction.Away:
                Log.Info($"Script: away for {c.Amount:0.###} s.");
                _host.SendPause(true);
                _clock.Jump(c.Amount);
                _host.SendPause(false);
                break;
            case ScriptAction.Screenshot:
                Screenshot(c.Text.Replace("{t}", ((long)Math.Round(c.At)).ToString("00000", CultureInfo.InvariantCulture), StringComparison.Ordinal));
                break;
            case ScriptAction.Window:
                Log.Info($"Script: window {c.Point.X:0} x {c.Point.Y:0}.");
                _host.ResizeWindow((int)c.Point.X, (int)c.Point.Y);
                break;
            case ScriptAction.Log:
                Log.Info($"Script: {c.Text}");
                break;
            case ScriptAction.Restart:
                if (_dragging) FinishDrag();
                Log.Info("Script: restart.");
                RestartRequested = true;
                _host.RequestQuit();
                break;
            case ScriptAction.Quit:
                if (_dragging) FinishDrag();
                Log.Info("Script: quit.");
                _host.RequestQuit();
                break;
        }
    }

    private void StepDrag(double now)
    {
        var t = _dragLength <= 0 ? 1.0 : Math.Clamp((now - _dragStart) / _dragLength, 0, 1);
        _host.Input.InjectPointer(Vector2.Lerp(_dragFrom, _dragTo, (float)t));
        if (t >= 1) FinishDrag();
    }

    private void FinishDrag()
    {
        _host.Input.InjectPointer(_dragTo);
        _host.Input.InjectPrimary(false);
        _dragging = false;
    }

    /// <summary>Where <c>click-ui NAME</c> would click (y-up screen pixels), or null while nothing of that name is on screen.</summary>
    public Vector2? Locate(string name) => FindElement(name);

    private Vector2? FindElement(string name)
    {
        // The latest finder first: it belongs to the scene on top.
        for (var i = _elementFinders.Count - 1; i >= 0; i--)
            if (_elementFinders[i](name) is { } point) return point;
        return null;
    }

    private void Miss(ScriptCommand c, string what)
    {
        if (c.Optional)
        {
            OptionalMisses++;
            Log.Info($"Script line {c.Line} (at {c.At:0.###} s): {what} (optional).");
            return;
        }
        Misses++;
        Log.Warning($"Script line {c.Line} (at {c.At:0.###} s): {what}.");
    }

    /// <summary>Window pixels (y down) to the input's screen pixels (y up).</summary>
    private Vector2 ToScreen(Vector2 window) => new(window.X, _host.ScreenSize.Y - window.Y);

    public void Dispose() => _registration.Dispose();

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
