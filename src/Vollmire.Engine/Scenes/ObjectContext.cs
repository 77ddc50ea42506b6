using Vollmire.Engine.DI;

namespace Vollmire.Engine.Scenes;

/// <summary>
/// Gives its object and everything below it their own container, a child of the container above
/// (the scene's, or an outer context's). Its installers fill the container before the components below
/// are injected; its initialise steps run after the parent's, and it is disposed with the object or the scene.
/// </summary>
public sealed class ObjectContext : Component
{
    private readonly List<Action<DiContainer, SceneObject>> _installers = new();

    /// <summary>The object's container once it has been set up (when the object is first injected).</summary>
    public DiContainer? Container { get; private set; }

    /// <summary>Adds an installer; it runs once, when the container is made.</summary>
    public ObjectContext AddInstaller(Action<DiContainer, SceneObject> installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        _installers.Add(installer);
        return this;
    }

    internal override void OnCloned() => Container = null;

    internal DiContainer Setup(DiContainer parent)
    {
        if (Container is not null) return Container;
        var container = parent.CreateChild();
        container.BindInstance(this);
        Container = container;
        foreach (var install in _installers) install(container, SceneObject);
        return container;
    }

    protected internal override void OnDestroy() => Container?.Dispose();
}

/// <summary>Injects object trees, giving each part to the container of its nearest context.</summary>
internal static class TreeInjector
{
    /// <summary>The container that serves <paramref name="obj"/>: its nearest context's, else its scene's.</summary>
    public static DiContainer? ContainerFor(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<ObjectContext>() is { Container: { } c }) return c;
        return obj.Scene?.Container;
    }

    /// <summary>
    /// Injects every component below <paramref name="root"/> not injected yet, inactive ones too, with
    /// <paramref name="container"/> (or the one a context below provides). New context containers are
    /// initialised at once when their parent already is; otherwise they start with it.
    /// </summary>
    public static void Inject(SceneObject root, DiContainer container)
    {
        var created = new List<DiContainer>();
        Visit(root, container, created);
        foreach (var c in created)
            if (c.Parent is { IsInitialized: true }) c.Initialize();
    }

    private static void Visit(SceneObject obj, DiContainer container, List<DiContainer> created)
    {
        if (obj.GetComponent<ObjectContext>() is { } context)
        {
            var had = context.Container is not null;
            container = context.Setup(container);
            if (!had) created.Add(container);
        }
        foreach (var c in obj.Components.ToArray())
        {
            if (c.Injected || c.IsDestroyed) continue;
            c.Injected = true;
            container.Inject(c);
        }
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.Parent == obj.Transform) Visit(child.SceneObject, container, created);
    }
}
