using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;

namespace Vollmire.Engine.DI;

public interface IMemoryPool
{
    int NumTotal { get; }
    int NumActive { get; }
    int NumInactive { get; }
}

/// <summary>
/// A pool of plain objects made by the container (so they are injected), <c>initialSize</c> of them up front.
/// <see cref="Spawn"/> takes one (making a new one when empty), <see cref="Despawn"/> gives it back;
/// giving back an item twice, or one from elsewhere, is ignored with a warning. Taking and returning allocate nothing.
/// </summary>
public class MemoryPool<T> : IMemoryPool where T : class
{
    private readonly Stack<T> _inactive = new();
    private readonly HashSet<T> _inactiveSet = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<T> _all = new(ReferenceEqualityComparer.Instance);
    private bool _filled;

    public MemoryPool(DiContainer container, int initialSize = 0) : this(container, initialSize, prewarm: true) { }

    /// <summary>For subclasses whose <see cref="CreateItem"/> needs their own fields: they call <see cref="Prewarm"/> at the end of their constructor.</summary>
    protected MemoryPool(DiContainer container, int initialSize, bool prewarm)
    {
        Container = container;
        InitialSize = Math.Max(0, initialSize);
        if (prewarm) Prewarm();
    }

    protected DiContainer Container { get; }
    protected int InitialSize { get; }

    public int NumTotal => _all.Count;
    public int NumInactive => _inactive.Count;
    public int NumActive => _all.Count - _inactive.Count;

    /// <summary>False for a fixed-size pool: once empty, <see cref="TrySpawn"/> answers null.</summary>
    protected virtual bool CanGrow => true;

    /// <summary>Makes the initial items (once).</summary>
    protected void Prewarm()
    {
        if (_filled) return;
        _filled = true;
        for (var i = 0; i < InitialSize; i++) Add(Make());
    }

    protected virtual T CreateItem() => Container.Instantiate<T>();
    protected virtual void OnCreated(T item) { }
    protected virtual void OnSpawned(T item) { }
    protected virtual void OnDespawned(T item) { }

    private T Make()
    {
        var item = CreateItem();
        _all.Add(item);
        OnCreated(item);
        return item;
    }

    private void Add(T item)
    {
        _inactive.Push(item);
        _inactiveSet.Add(item);
    }

    /// <summary>Takes an item, making a new one when the pool is empty; null only for a fixed-size pool that is empty.</summary>
    public T? TrySpawn()
    {
        Prewarm();
        T item;
        if (_inactive.Count > 0)
        {
            item = _inactive.Pop();
            _inactiveSet.Remove(item);
        }
        else if (CanGrow)
        {
            item = Make();
        }
        else
        {
            return null;
        }
        OnSpawned(item);
        return item;
    }

    public T Spawn() => TrySpawn() ?? throw new InvalidOperationException($"{GetType().Name} is empty and cannot grow; use TrySpawn.");

    public void Despawn(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_all.Contains(item))
        {
            Log.Warning($"{GetType().Name}: returned an item that is not from this pool; ignored.");
            return;
        }
        if (_inactiveSet.Contains(item))
        {
            Log.Warning($"{GetType().Name}: item returned twice; ignored.");
            return;
        }
        OnDespawned(item);
        Add(item);
    }
}

/// <summary>
/// A pool of scene objects copied from a template under <c>parent</c>: <c>count</c> copies made up front
/// (inactive, injected), take = activate and hand out <typeparamref name="T"/>, return = deactivate and move back
/// under the parent. Grows by one when empty.
/// </summary>
public class TemplatePool<T> : MemoryPool<T> where T : Component
{
    private readonly SceneObject _template;
    private readonly Transform? _parent;

    public TemplatePool(DiContainer container, SceneObject template, int count, Transform? parent) : base(container, count, prewarm: false)
    {
        _template = template ?? throw new ArgumentNullException(nameof(template));
        _parent = parent;
        Prewarm();
    }

    public Transform? Parent => _parent;

    protected override T CreateItem()
    {
        // Copies start inactive so that nothing wakes until a copy is first taken.
        var wasActive = _template.ActiveSelf;
        _template.SetActive(false);
        SceneObject obj;
        try { obj = _template.Instantiate(_parent, Container); }
        finally { _template.SetActive(wasActive); }
        return obj.GetComponent<T>() ?? obj.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"Pool template {_template.Name} has no {typeof(T).Name}.");
    }

    protected override void OnSpawned(T item) => item.SceneObject.SetActive(true);

    protected override void OnDespawned(T item)
    {
        item.SceneObject.SetActive(false);
        if (item.Transform.Parent != _parent && _parent is not null) item.Transform.SetParent(_parent, false);
    }
}

/// <summary>A template pool that never grows past <c>count</c>: <see cref="MemoryPool{T}.TrySpawn"/> answers null when all are taken.</summary>
public class FixedTemplatePool<T> : TemplatePool<T> where T : Component
{
    public FixedTemplatePool(DiContainer container, SceneObject template, int count, Transform? parent)
        : base(container, template, count, parent) { }

    protected override bool CanGrow => false;
}
