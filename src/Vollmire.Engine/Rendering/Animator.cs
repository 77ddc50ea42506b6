namespace Vollmire.Engine.Rendering;

/// <summary>One state of an animator: a clip plus where it goes when it ends.</summary>
public sealed class AnimatorState
{
    public AnimatorState(Clip clip, string? next = null)
    {
        Clip = clip;
        Next = next;
    }

    public string Name => Clip.Name;
    public Clip Clip { get; }
    /// <summary>State entered when a non-looping clip ends (null: hold the last pose).</summary>
    public string? Next { get; }
}

/// <summary>A move from one state (or any state, when <see cref="From"/> is null) to another,
/// taken when its trigger is set or its bool has the given value.</summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger = null, string? Bool = null, bool BoolValue = true);

/// <summary>The shared description of an animator: states by name, transitions, the entry state.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string entryState, IEnumerable<AnimatorState> states, IEnumerable<AnimatorTransition>? transitions = null)
    {
        foreach (var s in states) _states[s.Name] = s;
        if (!_states.ContainsKey(entryState)) throw new ArgumentException($"entry state \"{entryState}\" is not a state", nameof(entryState));
        EntryState = entryState;
        if (transitions != null) _transitions.AddRange(transitions);
    }

    public string EntryState { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public IEnumerable<string> StateNames => _states.Keys;
    public bool TryGetState(string name, out AnimatorState state) => _states.TryGetValue(name, out state!);

    /// <summary>The trigger names the game's animators use.</summary>
    public static readonly IReadOnlyList<string> TriggerNames = new[] { "Animate", "Fall", "Idle", "Open", "Show", "ShowPuzzle", "Double" };
    public const string IsAnimate = "IsAnimate";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/>: states by name from their start, triggers that stay
/// set until a transition uses them, bools, a speed (0 pauses) and an enabled flag. Events inside
/// the clips go to the owner through <see cref="AnimationEvent"/>; a clip with an end event reports
/// "End" as well.
/// </summary>
public sealed class Animator
{
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly ClipPlayer _player;
    private AnimatorState? _state;

    public Animator(AnimatorController controller, ModelPose? target = null)
    {
        Controller = controller;
        _player = new ClipPlayer(new ClipSet(Array.Empty<Clip>()), target);
        _player.EventRaised += (_, name) => AnimationEvent?.Invoke(name);
        Enter(controller.EntryState);
    }

    public AnimatorController Controller { get; }
    public ModelPose? Target { get => _player.Target; set => _player.Target = value; }
    public bool Enabled { get; set; } = true;
    /// <summary>0 holds the current pose; 1 plays at normal speed.</summary>
    public float Speed { get; set; } = 1f;
    public string CurrentState => _state?.Name ?? "";
    public float NormalizedTime => _player.NormalizedTime;

    /// <summary>Events by name: the ones placed in clips, and "End" when a clip with an end event finishes.</summary>
    public event Action<string>? AnimationEvent;
    public event Action<string>? StateEntered;

    public const string EndEvent = "End";

    /// <summary>Plays a state from its start. Unknown names are logged and ignored.</summary>
    public bool Play(string state)
    {
        if (!Controller.TryGetState(state, out _))
        {
            Logging.Log.Warning($"animator state \"{state}\" not found");
            return false;
        }
        Enter(state);
        return true;
    }

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        if (Enabled) Evaluate();
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        if (Enabled) Evaluate();
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    /// <summary>Advances the state machine; <paramref name="pose"/> false leaves the target's pose as it is (nothing is drawn).</summary>
    public void Update(float deltaTime, bool pose = true)
    {
        if (!Enabled || _state == null) return;
        Evaluate();
        var state = _state;
        bool wasPlaying = _player.IsPlaying;
        _player.Speed = Speed;
        _player.Update(deltaTime, pose);
        if (!ReferenceEquals(state, _state) || !wasPlaying || _player.IsPlaying) return;
        if (state.Clip.RaisesEndEvent) AnimationEvent?.Invoke(EndEvent);
        if (ReferenceEquals(state, _state) && state.Next != null) Enter(state.Next);
    }

    private void Evaluate()
    {
        var transitions = Controller.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From != null && t.From != CurrentState) continue;
            if (t.Trigger != null)
            {
                if (!_triggers.Contains(t.Trigger)) continue;
                _triggers.Remove(t.Trigger);
            }
            else if (t.Bool != null)
            {
                if (GetBool(t.Bool) != t.BoolValue || CurrentState == t.To) continue;
            }
            else continue;
            Enter(t.To);
            return;
        }
    }

    private void Enter(string name)
    {
        if (!Controller.TryGetState(name, out var state)) return;
        _state = state;
        _player.Speed = Speed;
        _player.PlayClip(state.Clip);
        StateEntered?.Invoke(name);
    }
}
