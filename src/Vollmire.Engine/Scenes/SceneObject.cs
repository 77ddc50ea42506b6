using System.Buffers;

namespace Vollmire.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, an own active flag and the effective one (all parents active too),
/// a transform with ordered children, a layer (0–31), a tag and its components.
/// <para>
/// An object made with <c>new</c> belongs to no scene: it is a template (see <see cref="SceneObjectExtensions.Instantiate"/>)
/// and nothing on it runs. Attaching it to a scene that is running wakes it.
/// </para>
/// </summary>
public sealed class SceneObject : Tweens.ITweenTarget
{
    private static int _nextId;
    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeInHierarchy;

    public SceneObject(string name = "Object", bool active = true)
    {
        Name = name;
        ActiveSelf = active;
        _activeInHierarchy = active;
        InstanceId = Interlocked.Increment(ref _nextId);
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int InstanceId { get; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public SceneObject? Parent => Transform.Parent?.SceneObject;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True from the call to <see cref="SceneObjectExtensions.Destroy(SceneObject)"/> on.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Tweens aimed at this object die silently once it is deactivated or destroyed.</summary>
    bool Tweens.ITweenTarget.IsAlive => _activeInHierarchy && !IsDestroyed;

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf { get; private set; }

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public override string ToString() => $"{Name} #{InstanceId}";

    /// <summary>Whether this object's components run: it belongs to a scene that is running.</summary>
    internal bool IsLive => Scene is { IsLive: true } && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        ActiveSelf = value;
        Refresh(this, Parent?.ActiveInHierarchy ?? true);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds <paramref name="component"/>. On a running, active object it is injected, woken and enabled at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        if (IsDestroyed) throw new InvalidOperationException($"{this} is destroyed.");
        component.Attach(this);
        _components.Add(component);
        Hierarchy.Changed();
        if (IsLive)
        {
            Scene!.InjectIfNeeded(component);
            if (_activeInHierarchy) Lifecycle.Activate(component);
        }
        return component;
    }

    internal void RemoveComponentInternal(Component component)
    {
        _components.Remove(component);
        Hierarchy.Changed();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, in hierarchy order (depth-first, sibling order).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!includeInactive && !o._activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var o = this; o is not null; o = o.Parent)
            if (includeInactive || o._activeInHierarchy) o.GetComponents(list);
        return list;
    }

    // ---- hierarchy state ----

    /// <summary>Recomputes the effective active flag below <paramref name="obj"/> and runs enable/disable for changes, in hierarchy order.</summary>
    internal static void Refresh(SceneObject obj, bool parentActive)
    {
        var now = parentActive && obj.ActiveSelf && !obj.IsDestroyed;
        if (now == obj._activeInHierarchy) return;
        obj._activeInHierarchy = now;
        Hierarchy.Changed();
        if (obj.IsLive || obj.IsDestroyed)
        {
            if (now) Lifecycle.ActivateObject(obj);
            else Lifecycle.DeactivateObject(obj);
        }
        // Callbacks may have changed the flag again; children follow the current one.
        var children = obj.Transform.ChildList;
        var count = children.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = snapshot[i].SceneObject;
                if (child.Parent == obj) Refresh(child, obj._activeInHierarchy);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    /// <summary>Called by the transform after a parent change: adopt the new scene, inject and wake as needed.</summary>
    internal void OnParentChanged(Scene? newScene)
    {
        var wasLive = IsLive;
        if (newScene != Scene) SetSceneRecursive(newScene);
        var parentActive = Parent?.ActiveInHierarchy ?? true;
        if (!wasLive && IsLive)
        {
            // Entering a running scene: inject everything first, then wake what is active.
            SetFlagsSilently(this, parentActive);
            Scene!.InjectTree(this);
            WakeTree(this);
        }
        else
        {
            Refresh(this, parentActive);
        }
    }

    internal static void SetFlagsSilently(SceneObject obj, bool parentActive)
    {
        obj._activeInHierarchy = parentActive && obj.ActiveSelf && !obj.IsDestroyed;
        Hierarchy.Changed();
        foreach (var child in obj.Transform.ChildList) SetFlagsSilently(child.SceneObject, obj._activeInHierarchy);
    }

    /// <summary>Wakes and enables, in hierarchy order, every active object below <paramref name="obj"/> that has not run yet.</summary>
    internal static void WakeTree(SceneObject obj)
    {
        if (!obj._activeInHierarchy || !obj.IsLive) return;
        Lifecycle.ActivateObject(obj);
        var children = obj.Transform.ChildList;
        var count = children.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (!obj._activeInHierarchy) break;
                var child = snapshot[i].SceneObject;
                if (child.Parent == obj) WakeTree(child);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList) child.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Marks this object and everything below it destroyed and runs their disable calls.</summary>
    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        MarkDestroyedRecursive(this);
        // Flags are set first, so that nothing below wakes or enables while the disables run.
        var wasActive = _activeInHierarchy;
        if (wasActive) Refresh(this, false);
    }

    private static void MarkDestroyedRecursive(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.ChildList) MarkDestroyedRecursive(child.SceneObject);
    }

    internal void ReleaseAfterDestroy()
    {
        foreach (var child in Transform.ChildList) child.SceneObject.ReleaseAfterDestroy();
        foreach (var c in _components) Lifecycle.DestroyComponent(c);
        _components.Clear();
        Transform.ChildList.Clear();
        Scene = null;
        Hierarchy.Changed();
    }
}
