using System.Numerics;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.UI;

/// <summary>
/// A node of the interface tree with its rect transform. Children are drawn in sibling order,
/// so the last sibling is drawn on top and is hit first.
/// Coordinates are canvas units, y up; a rect is relative to the element's pivot.
/// </summary>
public class UIElement : Tweens.ITweenTarget
{
    private readonly List<UIElement> _children = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;
    private bool _awake;

    public UIElement(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }
    public UIElement? Parent { get; private set; }
    public IReadOnlyList<UIElement> Children => _children;
    public bool IsDestroyed => _destroyed;
    bool Tweens.ITweenTarget.IsAlive => !_destroyed;

    // ---- rect transform ----
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Rotation about the screen axis, degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Points outside this element's rect are neither drawn nor hit for its children.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>
    /// Everything under this element draws inside its rect, so where the rect lies wholly outside the clip in force
    /// (a row scrolled out of a scroll view) the element and its subtree are not drawn at all.
    /// </summary>
    public bool CullOutsideClip { get; set; }

    /// <summary>
    /// How far (canvas units, on every side) something of the subtree may reach beyond this element's rect, for
    /// <see cref="CullOutsideClip"/>: a tooltip above a row keeps the row drawn while the tooltip could be seen.
    /// </summary>
    public float CullOverhang { get; set; }

    /// <summary>Whether the pointer can hit this element itself (children are tested on their own).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Layout groups leave this element where it is.</summary>
    public bool IgnoreLayout { get; set; }

    private PointerHandlers? _pointer;
    /// <summary>Pointer callbacks on this element (created on first use).</summary>
    public PointerHandlers Pointer => _pointer ??= new PointerHandlers();
    internal PointerHandlers? PointerIfAny => _pointer;

    /// <summary>Whether every canvas group above lets widgets take input.</summary>
    public bool GroupsInteractable
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
                if (e is CanvasGroup { Interactable: false }) return false;
            return true;
        }
    }

    public float AnchoredX { get => AnchoredPosition.X; set => AnchoredPosition = new Vector2(value, AnchoredPosition.Y); }
    public float AnchoredY { get => AnchoredPosition.Y; set => AnchoredPosition = new Vector2(AnchoredPosition.X, value); }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size.</summary>
    public UIElement Place(float anchorX, float anchorY, float x, float y, float width, float height, float? pivotX = null, float? pivotY = null)
    {
        AnchorMin = AnchorMax = new Vector2(anchorX, anchorY);
        Pivot = new Vector2(pivotX ?? anchorX, pivotY ?? anchorY);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Stretches over the parent with the given insets.</summary>
    public UIElement Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Size of the parent's rect (the canvas size at the root).</summary>
    protected virtual Vector2 ParentSize => Parent?.Rect.Size ?? Vector2.Zero;

    /// <summary>The element's size. Setting it keeps the anchors.</summary>
    public Vector2 Size
    {
        get => ParentSize * (AnchorMax - AnchorMin) + SizeDelta;
        set => SizeDelta = value - ParentSize * (AnchorMax - AnchorMin);
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    /// <summary>Sets the height keeping the width.</summary>
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>Takes the size of another element (a reference rectangle), keeping this one's anchors.</summary>
    public void CopySize(UIElement reference) => Size = reference.Size;

    /// <summary>Arranges this subtree's layout groups now instead of at the next frame.</summary>
    public void RebuildLayout()
    {
        if (!_activeSelf) return;
        ArrangeChildren();
        foreach (var child in _children) child.RebuildLayout();
    }

    /// <summary>The rect in local space, relative to the pivot.</summary>
    public virtual UIRect Rect
    {
        get
        {
            var size = Size;
            return new UIRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            if (Parent is null) return AnchoredPosition;
            var pr = Parent.Rect;
            var anchorRef = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
            return pr.Min + pr.Size * anchorRef + AnchoredPosition;
        }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y) *
        Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>From this element's local space to canvas space.</summary>
    public virtual Matrix3x2 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>The pivot in canvas space.</summary>
    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent is null) { AnchoredPosition = value; return; }
            if (!Matrix3x2.Invert(Parent.WorldMatrix, out var inv)) return;
            var local = Vector2.Transform(value, inv);
            AnchoredPosition += local - LocalPosition;
        }
    }

    /// <summary>The rect's corners in canvas space, as an axis-aligned bound.</summary>
    public UIRect WorldBounds
    {
        get
        {
            var r = Rect;
            var m = WorldMatrix;
            var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new UIRect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Converts a canvas point into this element's local space.</summary>
    public bool ToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    /// <summary>Whether a canvas point lies on this element (its own shape, not its children).</summary>
    public bool ContainsPoint(Vector2 canvasPoint) =>
        ToLocal(canvasPoint, out var local) && Rect.Contains(local) && ContainsPointLocal(local);

    /// <summary>A finer shape test inside the rect (a round button could refuse its corners); true by default.</summary>
    protected internal virtual bool ContainsPointLocal(Vector2 local) => true;

    // ---- hierarchy ----
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public UIRoot? Root
    {
        get
        {
            var e = this;
            while (e.Parent is not null) e = e.Parent;
            return e as UIRoot;
        }
    }

    public T Add<T>(T child) where T : UIElement
    {
        child.SetParent(this);
        return child;
    }

    public void SetParent(UIElement? parent, int index = -1)
    {
        if (parent == this) throw new InvalidOperationException("An element cannot be its own parent.");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{parent!.Name}' is inside '{Name}'.");
        Parent?._children.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        RefreshActive();
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null) return;
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    private protected void RefreshActive()
    {
        bool now = !_destroyed && _activeSelf && (Parent is null ? this is UIRoot : Parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now && !_awake) { _awake = true; SafeCall(Hook.Awake); }
        if (now && _activeInHierarchy) SafeCall(Hook.OnEnable);
        // A snapshot, since a child's OnEnable may add or remove children; rented, since pooled
        // elements (flying numbers, hit marks) are shown and hidden every frame.
        var count = _children.Count;
        if (count > 0)
        {
            var snapshot = System.Buffers.ArrayPool<UIElement>.Shared.Rent(count);
            _children.CopyTo(snapshot);
            try
            {
                for (var i = 0; i < count; i++) snapshot[i].RefreshActive();
            }
            finally
            {
                Array.Clear(snapshot, 0, count);
                System.Buffers.ArrayPool<UIElement>.Shared.Return(snapshot);
            }
        }
        if (!now) SafeCall(Hook.OnDisable);
    }

    private enum Hook { Awake, OnEnable, OnDisable, OnDestroy }

    // The hooks are called by name rather than through a delegate, which would be made anew on every call.
    private void SafeCall(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.OnDisable: OnDisable(); break;
                default: OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"UI element '{Name}'"); }
    }

    /// <summary>Detaches the element at once; its subtree gets <see cref="OnDestroy"/>.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        foreach (var child in _children.ToArray()) child.Destroy();
        _destroyed = true;
        RefreshActive();
        SafeCall(Hook.OnDestroy);
        Parent?._children.Remove(this);
        Parent = null;
    }

    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
    }

    public T? GetInParents<T>() where T : class
    {
        for (var e = this; e is not null; e = e.Parent)
            if (e is T t) return t;
        return null;
    }

    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var e in Descendants(includeInactive))
            if (e is T t) return t;
        return null;
    }

    /// <summary>This element and its descendants, depth first in sibling order.</summary>
    public IEnumerable<UIElement> Descendants(bool includeInactive = false)
    {
        if (!includeInactive && !_activeSelf) yield break;
        yield return this;
        foreach (var child in _children.ToArray())
            foreach (var e in child.Descendants(includeInactive))
                yield return e;
    }

    public UIElement? Find(string name)
    {
        foreach (var e in Descendants(true))
            if (e.Name == name) return e;
        return null;
    }

    // ---- life cycle hooks ----
    /// <summary>Once, the first time the element is active in the hierarchy, before its first enable.</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called once per frame, before layout, for active elements.</summary>
    protected internal virtual void Update(float deltaTime) { }

    /// <summary>Arranges children (layout groups); called parents first.</summary>
    protected internal virtual void ArrangeChildren() { }

    // ---- drawing ----
    /// <summary>Multiplies the alpha of this element and everything under it.</summary>
    protected internal virtual float GroupAlpha => 1f;

    protected internal virtual void OnDraw(UIDrawContext ctx) { }

    internal void DrawTree(UIDrawContext ctx, in Matrix3x2 parentWorld, float parentAlpha)
    {
        if (!_activeSelf) return;
        var world = LocalMatrix * parentWorld;
        float alpha = parentAlpha * GroupAlpha;
        if (alpha <= 0.001f) return;
        if (CullOutsideClip && ctx.OutsideClip(world, CullOverhang > 0 ? Inflate(Rect, CullOverhang) : Rect)) return;
        ctx.World = world;
        ctx.Alpha = alpha;
        OnDraw(ctx);
        if (_children.Count == 0) return;
        bool clip = ClipChildren;
        if (clip) ctx.PushClip(world, Rect);
        for (int i = 0; i < _children.Count; i++) _children[i].DrawTree(ctx, world, alpha);
        if (clip) ctx.PopClip();
    }

    /// <summary>Room for <paramref name="count"/> children, for an element whose children come and go (taken from a shared pool) all the time.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    private static UIRect Inflate(UIRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    internal void UpdateTree(float dt)
    {
        if (!_activeSelf) return;
        Update(dt);
        ArrangeChildren();
        for (int i = 0; i < _children.Count; i++) _children[i].UpdateTree(dt);
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>The top of a tree: always active. The canvas is one.</summary>
public abstract class UIRoot : UIElement
{
    protected UIRoot(string name) : base(name)
    {
        RefreshActive();
    }
}
