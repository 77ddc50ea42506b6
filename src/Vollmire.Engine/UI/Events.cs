using System.Numerics;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.UI;

/// <summary>One pointer event. Positions and deltas are canvas units, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The element the pointer hit (before handlers were looked up its parents).</summary>
    public UIElement? Target { get; internal set; }
    public bool Dragging { get; internal set; }
    public float ScrollDelta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Pointer callbacks attached to any element without subclassing it. An element with a subscriber
/// handles that kind of event like a widget does.
/// </summary>
public sealed class PointerHandlers
{
    public event Action<PointerEventData>? Down;
    public event Action<PointerEventData>? Up;
    public event Action<PointerEventData>? Click;
    public event Action<PointerEventData>? BeginDrag;
    public event Action<PointerEventData>? Drag;
    public event Action<PointerEventData>? EndDrag;
    public event Action<PointerEventData>? Scroll;

    internal bool Handles(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => Down is not null,
        PointerEventKind.Up => Up is not null,
        PointerEventKind.Click => Click is not null,
        PointerEventKind.BeginDrag => BeginDrag is not null,
        PointerEventKind.Drag => Drag is not null,
        PointerEventKind.EndDrag => EndDrag is not null,
        PointerEventKind.Scroll => Scroll is not null,
        _ => false,
    };

    internal void Raise(PointerEventKind kind, PointerEventData e)
    {
        var h = kind switch
        {
            PointerEventKind.Down => Down,
            PointerEventKind.Up => Up,
            PointerEventKind.Click => Click,
            PointerEventKind.BeginDrag => BeginDrag,
            PointerEventKind.Drag => Drag,
            PointerEventKind.EndDrag => EndDrag,
            PointerEventKind.Scroll => Scroll,
            _ => null,
        };
        h?.Invoke(e);
    }
}

internal enum PointerEventKind { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>A list of listeners with add, remove and remove-all, called in the order added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

/// <summary>What the pointer did this frame, in window pixels with the origin at the bottom left, y up.</summary>
public readonly record struct UIPointerInput(Vector2 ScreenPosition, bool Pressed, bool Released, bool Held, float Wheel = 0f);

/// <summary>Keyboard text for a focused text input this frame.</summary>
public readonly record struct UITextInput(string Typed, bool Backspace, bool Submit, bool Cancel);
