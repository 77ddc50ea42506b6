using Vollmire.Engine.DI;

namespace Vollmire.Engine.Scenes;

/// <summary>
/// A named set of root objects with its own container. While a scene is being built nothing on it
/// runs; once activated it is live: its components are injected, wake, enable and start.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, SceneManager? manager)
    {
        Name = name;
        Manager = manager;
    }

    public string Name { get; }
    public SceneManager? Manager { get; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>The scene's container, made when the scene activates; null before.</summary>
    public DiContainer? Container { get; internal set; }

    /// <summary>Activated and not yet ended.</summary>
    public bool IsLive
    {
        get => _isLive;
        internal set
        {
            _isLive = value;
            Hierarchy.Changed();
        }
    }

    private bool _isLive;

    public bool IsEnded { get; internal set; }

    /// <summary>Makes a root object of this scene (or a child of <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(name, active);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Puts a detached object (and its children) into this scene, under <paramref name="parent"/> or as a root.</summary>
    public void Add(SceneObject obj, Transform? parent = null)
    {
        if (obj.Scene is not null && obj.Scene != this) throw new InvalidOperationException($"{obj} already belongs to scene {obj.Scene.Name}.");
        if (parent is not null)
        {
            if (parent.SceneObject.Scene != this) throw new InvalidOperationException($"Parent {parent.SceneObject} is not in scene {Name}.");
            obj.Transform.SetParent(parent, false);
            return;
        }
        if (obj.Parent is not null) obj.Transform.SetParent(null, false);
        if (_roots.Contains(obj)) return;
        AddRoot(obj);
        obj.OnParentChanged(this);
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
            if (r.Name == name) return r;
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> in the scene, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
        Hierarchy.Changed();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        Hierarchy.Changed();
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        Hierarchy.Changed();
    }

    /// <summary>Injects every component below <paramref name="root"/> that was not injected yet (inactive ones too).</summary>
    internal void InjectTree(SceneObject root)
    {
        if (Container is null) return;
        var container = root.Parent is { } parent ? TreeInjector.ContainerFor(parent) ?? Container : Container;
        TreeInjector.Inject(root, container);
    }

    internal void InjectIfNeeded(Component c)
    {
        if (c.Injected || Container is null) return;
        if (c is ObjectContext) { InjectTree(c.SceneObject); return; }
        c.Injected = true;
        (TreeInjector.ContainerFor(c.SceneObject) ?? Container).Inject(c);
    }
}

/// <summary>
/// How a named scene is made. <see cref="Build"/> creates its objects in stages (each yield lets a frame
/// pass, the yielded value is the fraction done); <see cref="InstallBindings"/> runs when the scene
/// activates, before its components are injected and woken.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    public virtual IEnumerable<float> Build(Scene scene)
    {
        yield break;
    }

    public virtual void InstallBindings(Scene scene, DiContainer container) { }
}

/// <summary>A scene load in progress. <see cref="Progress"/> stays at 0.9 until <see cref="AllowActivation"/> is set.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(Scene scene, SceneDefinition definition)
    {
        Scene = scene;
        Definition = definition;
    }

    public Scene Scene { get; }
    internal SceneDefinition Definition { get; }
    internal IEnumerator<float>? Stages;
    internal bool Built;
    internal bool Cancelled;

    public string SceneName => Scene.Name;

    /// <summary>0..0.9 while building, 0.9 when built and waiting, 1 once active.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the built scene waits at 0.9 instead of replacing the current one.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Raised once the scene has replaced the previous one.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
