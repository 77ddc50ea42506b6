using System.Buffers;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Scenes;

/// <summary>
/// The life-cycle calls of components, each guarded so that a failing component is logged and the rest go on.
/// Wake and enable are interleaved per component, in the object's component order.
/// </summary>
internal static class Lifecycle
{
    /// <summary>The object just became active in a running scene: wake and enable its components.</summary>
    public static void ActivateObject(SceneObject obj)
    {
        var list = obj.Components;
        var count = list.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++) snapshot[i] = list[i];
        try
        {
            for (var i = 0; i < count; i++)
            {
                // A component may deactivate its own object while waking: the rest then wait for the next activation.
                if (!obj.ActiveInHierarchy) break;
                Activate(snapshot[i]);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    public static void Activate(Component c)
    {
        if (c.IsDestroyed || c.SceneObject.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, "Awake", static x => x.Awake());
            if (!c.SceneObject.ActiveInHierarchy || c.IsDestroyed) return;
        }
        if (c.Enabled && !c.EnableCalled) Enable(c);
    }

    public static void Enable(Component c)
    {
        c.EnableCalled = true;
        Call(c, "OnEnable", static x => x.OnEnable());
        if (!c.Started && !c.StartQueued && c.EnableCalled) c.SceneObject.Scene?.Manager?.QueueStart(c);
    }

    public static void Disable(Component c)
    {
        c.EnableCalled = false;
        Call(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>The object stopped being active in the hierarchy: disable its components and stop their routines.</summary>
    public static void DeactivateObject(SceneObject obj)
    {
        var list = obj.Components;
        var count = list.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++) snapshot[i] = list[i];
        var routines = obj.Scene?.Manager?.Routines;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.EnableCalled) Disable(c);
                routines?.StopAll(c);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed && !c.Awoken) return;
        c.IsDestroyed = true;
        if (!c.Awoken) return;
        c.Awoken = false;
        Call(c, "OnDestroy", static x => x.OnDestroy());
    }

    public static void Call(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{what} on {c.SceneObject?.Name}");
        }
    }
}
