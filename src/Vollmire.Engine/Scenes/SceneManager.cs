using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Time;

namespace Vollmire.Engine.Scenes;

/// <summary>
/// Runs the scenes: one active scene at a time (each load replaces the last) plus a persistent scene whose
/// objects survive loads. The host calls the phase methods in its frame order; tests may call them directly.
/// <para>
/// Scene activation: the old scene ends (disable, destroy, container dispose) → a container is made and
/// the definition installs its bindings → every component is injected, inactive ones too → active objects
/// wake and enable in hierarchy order → the container's initialise steps → components start in the start phase.
/// </para>
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Func<SceneDefinition>> _definitions = new();
    private List<Component> _pendingStarts = new();
    private List<Component> _startsRunning = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _frameList = new();
    private SceneLoadOperation? _loading;

    public SceneManager(RoutineRunner routines, DiContainer projectContainer)
    {
        Routines = routines;
        ProjectContainer = projectContainer;
        PersistentScene = new Scene("Persistent", this) { Container = projectContainer, IsLive = true };
    }

    public RoutineRunner Routines { get; }

    /// <summary>The container above every scene container (host services live here).</summary>
    public DiContainer ProjectContainer { get; }

    public Scene? ActiveScene
    {
        get => _activeScene;
        private set
        {
            _activeScene = value;
            Hierarchy.Changed();
        }
    }

    private Scene? _activeScene;

    /// <summary>Objects moved here (<see cref="MakePersistent"/>) survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public SceneLoadOperation? PendingLoad => _loading;

    /// <summary>Raised after a scene has become the active one (its initialise steps have run).</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>
    /// Raised when a scene could not be built or its bindings installed: it is not woken, and the listener
    /// reports why (without a listener the failure is logged). A half-built scene is never played.
    /// </summary>
    public event Action<string, Exception>? SceneFailed;

    /// <summary>The first scene that could not be built or set up, and why; null while none failed.</summary>
    public (string Scene, Exception Error)? Failure { get; private set; }

    public void Register(string name, Func<SceneDefinition> factory) => _definitions[name] = factory;

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>
    /// Starts building <paramref name="name"/>; one stage per frame, then it replaces the active scene once
    /// <see cref="SceneLoadOperation.AllowActivation"/> is set. Asking for the scene already loading returns that load;
    /// asking for another cancels it.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_definitions.TryGetValue(name, out var factory))
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        if (_loading is not null)
        {
            if (_loading.SceneName == name) return _loading;
            CancelLoad();
        }
        var definition = factory();
        var op = new SceneLoadOperation(new Scene(name, this), definition);
        _loading = op;
        return op;
    }

    /// <summary>Loads <paramref name="name"/> and lets it replace the active scene as soon as it is built.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        op.AllowActivation = true;
        return op;
    }

    private void CancelLoad()
    {
        if (_loading is null) return;
        _loading.Cancelled = true;
        _loading.Stages?.Dispose();
        foreach (var root in _loading.Scene.RootObjects.ToArray()) root.ReleaseAfterDestroy();
        _loading = null;
    }

    public void MakePersistent(SceneObject obj)
    {
        if (obj.Parent is not null) obj.Transform.SetParent(null, true);
        if (obj.Scene == PersistentScene) return;
        obj.Scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(null);
        PersistentScene.Add(obj);
    }

    // ---- phases ----

    /// <summary>Scene loading: one build stage of the pending scene, or its activation once built and allowed.</summary>
    public void UpdateLoading()
    {
        var op = _loading;
        if (op is null) return;
        if (!op.Built)
        {
            try
            {
                op.Stages ??= op.Definition.Build(op.Scene).GetEnumerator();
                if (op.Stages.MoveNext())
                {
                    op.Progress = Math.Max(op.Progress, 0.9f * Math.Clamp(op.Stages.Current, 0f, 1f));
                    return;
                }
            }
            catch (Exception e)
            {
                _loading = null;
                op.Cancelled = true;
                op.Stages?.Dispose();
                foreach (var root in op.Scene.RootObjects.ToArray()) root.ReleaseAfterDestroy();
                Fail(op.SceneName, e, "Building scene");
                return;
            }
            op.Stages?.Dispose();
            op.Built = true;
            op.Progress = 0.9f;
        }
        if (!op.AllowActivation) return;
        _loading = null;
        Activate(op);
    }

    private void Activate(SceneLoadOperation op)
    {
        if (ActiveScene is not null) EndScene(ActiveScene);
        var scene = op.Scene;
        ActiveScene = scene;
        var container = new DiContainer(ProjectContainer);
        container.BindInstance(scene);
        scene.Container = container;
        try
        {
            op.Definition.InstallBindings(scene, container);
        }
        catch (Exception e)
        {
            Fail(scene.Name, e, "Installing bindings of");
            return;
        }
        foreach (var root in scene.RootObjects.ToArray())
        {
            try { scene.InjectTree(root); }
            catch (Exception e) { Log.Exception(e, $"Injecting \"{scene.Name}\""); }
        }
        scene.IsLive = true;
        foreach (var root in scene.RootObjects.ToArray())
        {
            SceneObject.SetFlagsSilently(root, true);
            SceneObject.WakeTree(root);
        }
        container.Initialize();
        Log.Info($"Scene \"{scene.Name}\" is active.");
        op.Progress = 1f;
        op.IsDone = true;
        try
        {
            op.RaiseCompleted();
            SceneActivated?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Scene \"{scene.Name}\" activated");
        }
    }

    private void Fail(string sceneName, Exception e, string during)
    {
        Failure ??= (sceneName, e);
        if (SceneFailed is { } listeners) listeners(sceneName, e);
        else Log.Exception(e, $"{during} \"{sceneName}\"");
    }

    /// <summary>Ends a scene: disables everything, destroys everything, disposes its container.</summary>
    public void EndScene(Scene scene)
    {
        if (scene.IsEnded) return;
        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots) root.MarkDestroyed();
        foreach (var root in roots) root.ReleaseAfterDestroy();
        foreach (var root in roots) scene.RemoveRoot(root);
        scene.IsLive = false;
        scene.IsEnded = true;
        if (scene.Container is not null && scene != PersistentScene)
        {
            scene.Container.Signals.ClearAllListeners();
            scene.Container.Dispose();
        }
        if (ActiveScene == scene) ActiveScene = null;
    }

    internal void QueueStart(Component c)
    {
        c.StartQueued = true;
        _pendingStarts.Add(c);
    }

    /// <summary>The start phase: components queued before this phase began start now; later ones next frame.</summary>
    public void RunStarts()
    {
        if (_pendingStarts.Count == 0) return;
        (_startsRunning, _pendingStarts) = (_pendingStarts, _startsRunning);
        foreach (var c in _startsRunning)
        {
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.EnableCalled) continue;
            c.Started = true;
            Lifecycle.Call(c, "Start", static x => x.Start());
        }
        _startsRunning.Clear();
    }

    /// <summary>The components' physics-step calls, in hierarchy order.</summary>
    public void RunFixedUpdate()
    {
        var list = Collect(fixedStep: true);
        _running++;
        try
        {
            foreach (var c in list)
                if (c.EnableCalled && !c.IsDestroyed) Lifecycle.Call(c, "FixedUpdate", static x => x.FixedUpdate());
        }
        finally
        {
            _running--;
        }
    }

    /// <summary>The components' per-frame calls, in hierarchy order.</summary>
    public void RunUpdate()
    {
        var list = Collect(fixedStep: false);
        _running++;
        try
        {
            foreach (var c in list)
                if (c.EnableCalled && !c.IsDestroyed) Lifecycle.Call(c, "Update", static x => x.Update());
        }
        finally
        {
            _running--;
        }
    }

    // The lists of the last walk of the hierarchy, kept while nothing in it has changed (most frames).
    private readonly List<Component> _fixedList = new();
    private readonly List<Component> _updateList = new();
    private int _fixedWalked = -1;
    private int _updateWalked = -1;
    private int _running;

    private List<Component> Collect(bool fixedStep)
    {
        var list = fixedStep ? _fixedList : _updateList;
        var changes = Hierarchy.Changes;
        // a call from inside a run walks into a list of its own, leaving the running one as it is
        if (_running > 0) list = new List<Component>();
        else if ((fixedStep ? _fixedWalked : _updateWalked) == changes) return list;
        list.Clear();
        Collect(PersistentScene, fixedStep, list);
        if (ActiveScene is { IsLive: true }) Collect(ActiveScene, fixedStep, list);
        if (_running > 0) return list;
        if (fixedStep) _fixedWalked = changes;
        else _updateWalked = changes;
        return list;
    }

    private static void Collect(Scene scene, bool fixedStep, List<Component> into)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], fixedStep, into);
    }

    private static void Collect(SceneObject obj, bool fixedStep, List<Component> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started && c.EnableCalled && (fixedStep ? c.HasFixedUpdate : c.HasUpdate)) into.Add(c);
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, fixedStep, into);
    }

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);
    internal void QueueDestroy(Component c) => _componentDestroyQueue.Add(c);

    /// <summary>The last phase of a frame: destroyed objects get their destroy calls and are freed.</summary>
    public void RunDeferredDestroys()
    {
        // Destroy calls may destroy more; those are freed in the same pass.
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            Lifecycle.DestroyComponent(c);
            c.SceneObject.RemoveComponentInternal(c);
        }
        _componentDestroyQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].ReleaseAfterDestroy();
        _destroyQueue.Clear();
    }

    /// <summary>Application pause (true: sent to the background) to every awake component on an active object.</summary>
    public void SendApplicationPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");

    public void SendApplicationQuit() => Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit");

    private void Broadcast(Action<Component> call, string what)
    {
        var list = new List<Component>();
        foreach (var root in PersistentScene.RootObjects) root.GetComponentsInChildren(list);
        if (ActiveScene is { IsLive: true })
            foreach (var root in ActiveScene.RootObjects) root.GetComponentsInChildren(list);
        foreach (var c in list)
            if (c.Awoken && !c.IsDestroyed) Lifecycle.Call(c, what, call);
    }

    /// <summary>Ends the active scene and the persistent one (the quit sequence).</summary>
    public void EndAll()
    {
        CancelLoad();
        if (ActiveScene is not null) EndScene(ActiveScene);
        var roots = PersistentScene.RootObjects.ToArray();
        foreach (var root in roots) root.MarkDestroyed();
        foreach (var root in roots) root.ReleaseAfterDestroy();
        foreach (var root in roots) PersistentScene.RemoveRoot(root);
        RunDeferredDestroys();
    }
}
