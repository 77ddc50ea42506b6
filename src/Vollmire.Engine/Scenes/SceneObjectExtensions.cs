using System.Collections;
using System.Reflection;
using Vollmire.Engine.DI;

namespace Vollmire.Engine.Scenes;

/// <summary>Making copies of templates and destroying objects.</summary>
public static class SceneObjectExtensions
{
    /// <summary>
    /// Copies <paramref name="template"/> and its children under <paramref name="parent"/> (or as a root of
    /// <paramref name="scene"/>), injects the copy's components with <paramref name="container"/> (the parent's
    /// scene container when null), then wakes it if it is active.
    /// <para>
    /// Component fields are copied; fields that point into the template (objects, transforms, components,
    /// and arrays or lists of them) point into the copy instead. Arrays and lists are copied, other objects shared.
    /// </para>
    /// </summary>
    public static SceneObject Instantiate(this SceneObject template, Transform? parent, DiContainer? container = null, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        scene ??= parent?.SceneObject.Scene ?? container?.TryResolve<Scene>();
        if (scene is null) throw new InvalidOperationException($"Instantiate {template.Name}: no parent and no scene given.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        foreach (var (source, target) in map)
            if (source is Component && target is Component c) Remap(c, map);
        container ??= parent is not null ? TreeInjector.ContainerFor(parent.SceneObject) : scene.Container;
        if (container is not null) TreeInjector.Inject(copy, container);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        else scene.Add(copy);
        return copy;
    }

    /// <summary>Copies a template with its first <typeparamref name="T"/> (on the root, else below it) and returns that component.</summary>
    public static T Instantiate<T>(this SceneObject template, Transform? parent, DiContainer? container = null, Scene? scene = null) where T : class
    {
        var copy = Instantiate(template, parent, container, scene);
        return copy.GetComponent<T>() ?? copy.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"Template {template.Name} has no {typeof(T).Name}.");
    }

    /// <summary>Detaches and deactivates the object at once; its destroy calls run at the end of the frame.</summary>
    public static void Destroy(this SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var manager = obj.Scene?.Manager;
        var live = obj.IsLive;
        var scene = obj.Scene;
        if (obj.Parent is not null) obj.Transform.DetachFromParent();
        else scene?.RemoveRoot(obj);
        obj.MarkDestroyed();
        if (live && manager is not null) manager.QueueDestroy(obj);
        else obj.ReleaseAfterDestroy();
    }

    /// <summary>Destroys every child, last to first.</summary>
    public static void DestroyChildren(this Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--) parent.GetChild(i).SceneObject.Destroy();
    }

    /// <summary>Removes a component: disabled at once, its destroy call at the end of the frame.</summary>
    public static void Destroy(this Component component)
    {
        if (component.IsDestroyed) return;
        var obj = component.SceneObject;
        if (component.EnableCalled) Lifecycle.Disable(component);
        obj.Scene?.Manager?.Routines.StopAll(component);
        component.IsDestroyed = true;
        if (obj.IsLive && obj.Scene?.Manager is { } manager) manager.QueueDestroy(component);
        else
        {
            Lifecycle.DestroyComponent(component);
            obj.RemoveComponentInternal(component);
        }
    }

    // ---- cloning ----

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, source.ActiveSelf) { Tag = source.Tag, Layer = source.Layer };
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            cc.ResetForClone(null!);
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneTree(child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                        list.Add(f);
            return FieldCache[type] = list.ToArray();
        }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            if (map.TryGetValue(value, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (value is Array array)
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(c, copy);
            }
            else if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, copy);
            }
        }
    }
}
