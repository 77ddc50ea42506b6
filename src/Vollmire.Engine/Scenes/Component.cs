using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Time;

namespace Vollmire.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Override the life-cycle calls you need:
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the object is first active in a running scene (fields are injected before).</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: whenever the component becomes active and enabled, or stops being so.</item>
/// <item><see cref="Start"/>: once, in the first start phase in which the component is active and enabled
/// (a component made or enabled mid-frame starts in the next frame's start phase).</item>
/// <item><see cref="Update"/> each frame and <see cref="FixedUpdate"/> each physics step, once started, in hierarchy order.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame of a destroy, or at scene end (only if it woke).</item>
/// <item><see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/>: the application went to the background or back, or quits.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Fixed)> Overrides = new();
    private bool _enabled = true;

    internal bool Awoken;
    internal bool EnableCalled
    {
        get => _enableCalled;
        set
        {
            if (_enableCalled == value) return;
            _enableCalled = value;
            Hierarchy.Changed();
        }
    }

    internal bool Started
    {
        get => _started;
        set
        {
            if (_started == value) return;
            _started = value;
            Hierarchy.Changed();
        }
    }

    private bool _enableCalled;
    private bool _started;
    internal bool StartQueued;
    internal bool Injected;
    internal readonly bool HasUpdate;
    internal readonly bool HasFixedUpdate;

    protected Component()
    {
        (HasUpdate, HasFixedUpdate) = Overrides.GetOrAdd(GetType(), static t => (Declares(t, nameof(Update)), Declares(t, nameof(FixedUpdate))));

        static bool Declares(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }

    /// <summary>The object this component is on (set when added).</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject is null || !SceneObject.IsLive || !SceneObject.ActiveInHierarchy || !Awoken || IsDestroyed) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnableCalled;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void ResetForClone(SceneObject owner)
    {
        SceneObject = owner;
        Awoken = EnableCalled = Started = StartQueued = Injected = false;
        IsDestroyed = false;
        OnCloned();
    }

    /// <summary>Clears state a copy must not share with its template.</summary>
    internal virtual void OnCloned() { }

    internal Component CloneRaw() => (Component)MemberwiseClone();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>
    /// Starts a routine owned by this component; it runs up to its first yield at once. Routines stop when
    /// the object is deactivated or destroyed (disabling the component alone does not stop them).
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        var runner = SceneObject?.Scene?.Manager?.Routines;
        if (runner is null || !SceneObject!.IsLive || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {SceneObject} is inactive or not in a running scene.");
            return null;
        }
        return runner.Start(routine, this);
    }

    /// <summary>
    /// Runs <paramref name="call"/> at the end of this frame, as a routine owned by this component that waits for
    /// the frame's end would (and stopped with its routines), without making one; false when not queued.
    /// </summary>
    public bool CallAtEndOfFrame(Action call)
    {
        var runner = SceneObject?.Scene?.Manager?.Routines;
        if (runner is null || !SceneObject!.IsLive || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {SceneObject} is inactive or not in a running scene.");
            return false;
        }
        runner.CallAtEndOfFrame(call, this);
        return true;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject?.Scene?.Manager?.Routines.StopAll(this);

    // ---- helpers ----

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/>, or as a root of this component's scene.</summary>
    protected SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        template.Instantiate(parent, scene: parent is null ? SceneObject.Scene : null);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {SceneObject}";
}
