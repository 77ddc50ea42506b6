using System.Numerics;
using Vollmire.Engine.Host;
using Vollmire.Engine.Input;

namespace Vollmire.Engine.UI;

/// <summary>
/// Runs the interface canvases inside the host's frame: pointer and text input after the input phase,
/// widget updates and layout after the components' per-frame calls, and drawing in the canvas phase
/// (skipped headless). A press goes to the topmost canvas with an element under the pointer.
/// </summary>
public sealed class UISystem : IDisposable
{
    private readonly List<UICanvas> _canvases = new();
    private readonly List<IDisposable> _registrations = new();
    private readonly IInput _input;
    private readonly Func<Vector2> _screenSize;
    private readonly Func<float> _deltaTime;
    private RaylibUIRenderer? _renderer;
    private UICanvas? _pressCanvas;

    public UISystem(GameHost host)
        : this(host.Input, () => host.ScreenSize, () => host.Clock.DeltaTime, host.IsHeadless)
    {
        _registrations.Add(host.Register(FramePhase.Input, ProcessInput, 100, "UI input"));
        _registrations.Add(host.Register(FramePhase.Update, Tick, 100, "UI update"));
        _registrations.Add(host.Register(FramePhase.RenderCanvas, Draw, 0, "UI draw"));
        if (host.Container.TryResolve<ScriptPlayer>() is { } script) _registrations.Add(script.AddElementFinder(FindOnScreen));
    }

    /// <summary>For tests and tools that drive the frame themselves.</summary>
    public UISystem(IInput input, Func<Vector2> screenSize, Func<float> deltaTime, bool headless)
    {
        _input = input;
        _screenSize = screenSize;
        _deltaTime = deltaTime;
        if (!headless) _renderer = new RaylibUIRenderer();
    }

    public IReadOnlyList<UICanvas> Canvases => _canvases;

    public UICanvas CreateCanvas(string name, int sortOrder = 0)
    {
        var canvas = new UICanvas(name) { SortOrder = sortOrder };
        var size = _screenSize();
        canvas.SetScreenSize(size.X, size.Y);
        _canvases.Add(canvas);
        _canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return canvas;
    }

    public void Remove(UICanvas canvas)
    {
        if (_canvases.Remove(canvas)) canvas.Destroy();
        if (_pressCanvas == canvas) _pressCanvas = null;
    }

    /// <summary>Whether the pointer is over an element that takes it, on any canvas (the battlefield ignores such presses).</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(_input.PointerPosition);

    public bool IsPointerOverUI(Vector2 screenYUp)
    {
        foreach (var c in _canvases)
            if (c.IsPointerOverUI(screenYUp)) return true;
        return false;
    }

    /// <summary>
    /// The centre (y-up screen pixels) of the active element named <paramref name="name"/>, topmost canvas
    /// first; null when none. "Panel/Row/Button" names an element inside named ancestors (at any depth).
    /// </summary>
    public Vector2? FindOnScreen(string name)
    {
        var path = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (path.Length == 0) return null;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.ActiveInHierarchy) continue;
            foreach (var element in canvas.Descendants())
            {
                if (element.Name != path[^1] || !element.ActiveInHierarchy || !InsideNamed(element, path)) continue;
                var bounds = element.WorldBounds;
                return canvas.CanvasToScreen(bounds.Center);
            }
        }
        return null;
    }

    private static bool InsideNamed(UIElement element, string[] path)
    {
        var at = path.Length - 2;
        for (var p = element.Parent; p is not null && at >= 0; p = p.Parent)
            if (p.Name == path[at]) at--;
        return at < 0;
    }

    public void ProcessInput()
    {
        var size = _screenSize();
        foreach (var c in _canvases) c.SetScreenSize(size.X, size.Y);
        var pos = _input.PointerPosition;
        UICanvas? top = null;
        if (_input.PrimaryDown || _input.Wheel != 0)
        {
            for (int i = _canvases.Count - 1; i >= 0 && top is null; i--)
                if (_canvases[i].IsPointerOverUI(pos)) top = _canvases[i];
            if (_input.PrimaryDown) _pressCanvas = top;
        }
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            bool pressed = _input.PrimaryDown && c == _pressCanvas;
            float wheel = c == top ? _input.Wheel : 0f;
            c.ProcessPointer(new UIPointerInput(pos, pressed, _input.PrimaryUp, _input.PrimaryHeld, wheel));
        }
        if (_input.PrimaryUp) _pressCanvas = null;

        var typed = _input.TextEntered;
        bool back = _input.IsKeyPressed(Key.Backspace), enter = _input.IsKeyPressed(Key.Enter), esc = _input.IsKeyPressed(Key.Escape);
        if (typed.Length > 0 || back || enter || esc)
            foreach (var c in _canvases) c.ProcessText(new UITextInput(typed, back, enter, esc));
    }

    public void Tick()
    {
        float dt = _deltaTime();
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Tick(dt);
    }

    /// <summary>What the canvases handed the GPU in the last frame drawn (nothing headless).</summary>
    public UIDrawWork LastDrawWork => _renderer?.Work ?? default;

    public void Draw()
    {
        if (_renderer is null) return;
        RaylibUIRenderer.BeginFrame();
        _renderer.BeginWork();
        foreach (var c in _canvases) _renderer.Draw(c);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
        foreach (var c in _canvases) c.Destroy();
        _canvases.Clear();
    }
}
