/*
 * Scales a tree of interface elements to the window, draws it, and turns pointer, wheel and text
 * input into events on its elements. ProcessPointer converts the position to canvas units and
 * passes it to Press, Move and Release, which find the element by Raycast, climb to a willing
 * parent with FindHandler and deliver through Send. The press fields hold one gesture from press
 * to release, so Move and Release do nothing unless a press hit something. SetScreenSize must
 * follow a window resize, because drawing size and hit testing both rest on ScaleFactor.
 */
using System.Numerics;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.UI;

/// <summary>
/// A screen-space canvas. Its size in canvas units is the window size divided by
/// <see cref="ScaleFactor"/> = min(w / ref w, h / ref h), so the reference rectangle always fits.
/// It also runs the pointer events for its tree: topmost first among raycast targets, click on
/// release over the pressed element when no drag began, drags past a 10-unit threshold.
/// </summary>
public sealed class UICanvas : UIRoot
{
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    private UIElement? _pressed;      // what the pointer hit on press
    /// <summary>
    /// The down, click and drag handlers are looked up at press and kept until release, so a drag
    /// stays with its element after the pointer has left it.
    /// </summary>
    private UIElement? _downHandler;
    private UIElement? _clickHandler;
    private UIElement? _dragHandler;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    /// <summary>
    /// One instance serves every event of this canvas, so a handler that keeps the reference sees
    /// its values change with later input.
    /// </summary>
    private readonly PointerEventData _event = new();
    private TextInput? _focused;

    public UICanvas(string name = "Canvas", Vector2? reference = null) : base(name)
    {
        ReferenceResolution = reference ?? DefaultReference;
        // Starts at scale 1, where a canvas unit is a pixel, until the real window size is set.
        SetScreenSize(ReferenceResolution.X, ReferenceResolution.Y);
    }

    public Vector2 ReferenceResolution { get; }
    public Vector2 ScreenSize { get; private set; }
    public float ScaleFactor { get; private set; } = 1f;
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;
    /// <summary>Canvases are drawn in ascending order.</summary>
    public int SortOrder { get; set; }
    /// <summary>Distance the pointer must travel from the press before a drag begins, in canvas units.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// The smaller ratio wins and the other axis gains room: a 540 x 1920 window against 1080 x
    /// 1920 gives min(0.5, 1) = 0.5, so the canvas is 1080 x 3840 units.
    /// </summary>
    public static float ComputeScale(Vector2 reference, Vector2 screen) =>
        MathF.Min(screen.X / reference.X, screen.Y / reference.Y);

    public void SetScreenSize(float width, float height)
    {
        // A minimised window may report zero; at least 1 pixel each way keeps the scale above
        // zero, since CanvasSize and ScreenToCanvas divide by it.
        ScreenSize = new Vector2(MathF.Max(1, width), MathF.Max(1, height));
        ScaleFactor = ComputeScale(ReferenceResolution, ScreenSize);
        SizeDelta = CanvasSize;
    }

    public override UIRect Rect => new(0, 0, CanvasSize.X, CanvasSize.Y);
    public override Matrix3x2 WorldMatrix => Matrix3x2.Identity;

    public Vector2 ScreenToCanvas(Vector2 screenYUp) => screenYUp / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Per-frame widget updates and layout, parents first.</summary>
    public void Tick(float deltaTime) => UpdateTree(deltaTime);

    private UIDrawContext? _drawContext;

    public void Draw(IUIRenderer renderer)
    {
        // The context is kept between frames and replaced only when another renderer is passed in.
        if (_drawContext is null || _drawContext.Renderer != renderer) _drawContext = new UIDrawContext(renderer);
        DrawTree(_drawContext, Matrix3x2.Identity, 1f);
    }

    // ---- hit testing ----

    /// <summary>The topmost raycast target under a canvas point, or null.</summary>
    public UIElement? Raycast(Vector2 canvasPoint) => Hit(this, canvasPoint, Matrix3x2.Identity);

    /// <summary>
    /// Depth first, last child first, so a later sibling wins over an earlier one and a child wins
    /// over its parent. An inactive element, or a group that does not block raycasts, hides its
    /// whole subtree from the pointer.
    /// </summary>
    private static UIElement? Hit(UIElement e, Vector2 p, in Matrix3x2 parentWorld)
    {
        if (!e.ActiveSelf) return null;
        if (e is CanvasGroup { BlocksRaycasts: false }) return null;
        var world = e is UIRoot ? Matrix3x2.Identity : e.LocalMatrix * parentWorld;
        var children = e.Children;
        bool needsInside = e.RaycastTarget || e.ClipChildren;
        // The point is brought into local space by the inverse matrix; one that cannot be
        // inverted, such as a zero scale, counts as not inside.
        bool inside = needsInside && Matrix3x2.Invert(world, out var inv) && e.Rect.Contains(Vector2.Transform(p, inv)) && e.ContainsPointLocal(Vector2.Transform(p, inv));
        // Only a clipping element rules out its children here; otherwise a child reaching beyond
        // its parent's rectangle can still be hit.
        if (e.ClipChildren && !inside) return null;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i], p, world);
            if (hit is not null) return hit;
        }
        return e.RaycastTarget && inside ? e : null;
    }

    /// <summary>Whether a window pixel (y up) is over any interface element that takes the pointer.</summary>
    public bool IsPointerOverUI(Vector2 screenYUp) => Raycast(ScreenToCanvas(screenYUp)) is not null;

    public TextInput? Focused => _focused;

    internal void Focus(TextInput? input)
    {
        if (_focused == input) return;
        var old = _focused;
        // Set before the callbacks, so code run by EndEdit already reads the new value from
        // Focused.
        _focused = input;
        old?.EndEdit();
        input?.BeginEdit();
    }

    // ---- events ----

    public void ProcessPointer(UIPointerInput input)
    {
        var pos = ScreenToCanvas(input.ScreenPosition);
        var delta = pos - _lastPosition;
        _lastPosition = pos;
        _event.Position = pos;
        _event.Delta = delta;
        _event.ScrollDelta = 0;

        if (input.Pressed) Press(pos);
        else if ((input.Held || input.Released) && _pressed is not null && delta != Vector2.Zero) Move(pos, delta);

        // Runs after Press or Move in the same call: a press and release reported together still
        // click, and the last movement reaches the drag handler before EndDrag.
        if (input.Released && _pressed is not null) Release(pos);

        if (input.Wheel != 0)
        {
            var hit = Raycast(pos);
            var handler = FindHandler(hit, PointerEventKind.Scroll);
            if (handler is not null)
            {
                _event.Target = hit;
                _event.ScrollDelta = input.Wheel;
                Send(handler, PointerEventKind.Scroll);
            }
        }
    }

    public void ProcessText(UITextInput input)
    {
        _focused?.HandleText(input);
    }

    private void Press(Vector2 pos)
    {
        var hit = Raycast(pos);
        _pressed = hit;
        _pressPosition = pos;
        _dragging = false;
        _event.Target = hit;
        _event.PressPosition = pos;
        _event.Dragging = false;
        // Pressing anything outside the focused input, empty space included, ends its editing
        // before the Down event is sent.
        if (_focused is not null && (hit is null || hit.GetInParents<TextInput>() != _focused)) Focus(null);
        if (hit is null) { _downHandler = _clickHandler = _dragHandler = null; return; }
        _downHandler = FindHandler(hit, PointerEventKind.Down);
        _clickHandler = FindHandler(hit, PointerEventKind.Click);
        // The handlers may be different elements: with a button inside a draggable list, the
        // button takes the click and the list takes the drag.
        _dragHandler = FindHandler(hit, PointerEventKind.Drag);
        if (_downHandler is not null) Send(_downHandler, PointerEventKind.Down);
    }

    private void Move(Vector2 pos, Vector2 delta)
    {
        // With no drag handler a drag cannot begin, so a click survives any distance if the
        // release is over the same click handler.
        if (_dragHandler is null) return;
        if (!_dragging)
        {
            // With the threshold at 10, steps of 6 and then 5 along one axis send nothing at 6,
            // then begin at 11 with a delta of 11, not 5.
            if (Vector2.Distance(pos, _pressPosition) < DragThreshold) return;
            _dragging = true;
            _event.Dragging = true;
            // the distance covered before the threshold counts towards the first drag step
            _event.Delta = pos - _pressPosition;
            var begin = FindHandler(_pressed, PointerEventKind.BeginDrag);
            if (begin is not null) Send(begin, PointerEventKind.BeginDrag);
        }
        // Checked after BeginDrag, whose handler may have destroyed or hidden the drag target.
        if (_dragHandler.IsDestroyed || !_dragHandler.ActiveInHierarchy) return;
        Send(_dragHandler, PointerEventKind.Drag);
    }

    private void Release(Vector2 pos)
    {
        var up = FindHandler(_pressed, PointerEventKind.Up);
        // Up and EndDrag also go to an element hidden during the gesture, so it can finish its
        // state; a click needs an active one.
        if (up is not null && !up.IsDestroyed) Send(up, PointerEventKind.Up);
        if (_dragging)
        {
            var end = FindHandler(_pressed, PointerEventKind.EndDrag);
            if (end is not null && !end.IsDestroyed) Send(end, PointerEventKind.EndDrag);
        }
        else if (_clickHandler is not null && _clickHandler.ActiveInHierarchy)
        {
            // Handlers are compared, not hit elements: pressing a button's label and releasing on
            // its icon still clicks.
            var now = FindHandler(Raycast(pos), PointerEventKind.Click);
            if (now == _clickHandler) Send(_clickHandler, PointerEventKind.Click);
        }
        _pressed = _downHandler = _clickHandler = _dragHandler = null;
        _dragging = false;
        _event.Dragging = false;
    }

    /// <summary>The element itself or its nearest parent that takes this kind of event.</summary>
    internal static UIElement? FindHandler(UIElement? hit, PointerEventKind kind)
    {
        for (var e = hit; e is not null; e = e.Parent)
        {
            if (e.PointerIfAny?.Handles(kind) == true) return e;
            bool implements = kind switch
            {
                PointerEventKind.Down => e is IPointerDownHandler,
                PointerEventKind.Up => e is IPointerUpHandler,
                PointerEventKind.Click => e is IPointerClickHandler,
                PointerEventKind.BeginDrag => e is IBeginDragHandler,
                PointerEventKind.Drag => e is IDragHandler,
                PointerEventKind.EndDrag => e is IEndDragHandler,
                PointerEventKind.Scroll => e is IScrollHandler,
                _ => false,
            };
            if (implements) return e;
        }
        return null;
    }

    /// <summary>
    /// The element's own interface method runs first, then its subscribers. An exception from
    /// either is logged and stops there, so the caller still completes its gesture state; one from
    /// the method skips the subscribers.
    /// </summary>
    private void Send(UIElement target, PointerEventKind kind)
    {
        try
        {
            switch (kind)
            {
                case PointerEventKind.Down: (target as IPointerDownHandler)?.OnPointerDown(_event); break;
                case PointerEventKind.Up: (target as IPointerUpHandler)?.OnPointerUp(_event); break;
                case PointerEventKind.Click: (target as IPointerClickHandler)?.OnPointerClick(_event); break;
                case PointerEventKind.BeginDrag: (target as IBeginDragHandler)?.OnBeginDrag(_event); break;
                case PointerEventKind.Drag: (target as IDragHandler)?.OnDrag(_event); break;
                case PointerEventKind.EndDrag: (target as IEndDragHandler)?.OnEndDrag(_event); break;
                case PointerEventKind.Scroll: (target as IScrollHandler)?.OnScroll(_event); break;
            }
            target.PointerIfAny?.Raise(kind, _event);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"UI {kind} on '{target.Name}'");
        }
    }
}
