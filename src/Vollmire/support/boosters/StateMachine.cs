using Vollmire.Engine.Time;

namespace Vollmire.Support.Boosters;

/// <summary>A countdown of whole seconds.</summary>
public interface ITimer
{
    float RemainingSeconds { get; }
    float Duration { get; }
    event Action? OnTimerEnd;
    void SetTimer(float duration);
    void StartTimer();
    void OnEnabled();
    void Reset();
    float ApplyTimeTravel(float timeToTravel);
}

/// <summary>A text a label shows (a countdown, a price).</summary>
public interface ITextProvider
{
    string GetText();
}

/// <summary>
/// A countdown that ticks once a second on the main loop's scheduler. A remaining time at or below
/// <see cref="EPS"/> counts as ended; a time with a fraction ends on the next whole tick.
/// </summary>
public sealed class Timer : ITimer, IDisposable
{
    public const float EPS = 0.001f;

    private readonly MainThreadScheduler _scheduler;
    private IDisposable? _tick;

    public Timer(MainThreadScheduler scheduler, float duration)
    {
        _scheduler = scheduler;
        Duration = duration;
        SetTimer(duration);
    }

    public float Duration { get; }
    public float RemainingSeconds { get; private set; }
    public bool IsRunning => _tick is not null;

    public event Action? OnTimerEnd;

    /// <summary>After every tick and time travel: the state machine looks at its conditions again.</summary>
    public event Action? Changed;

    public void SetTimer(float duration) => RemainingSeconds = Math.Max(0f, duration);

    public void StartTimer()
    {
        Stop();
        if (RemainingSeconds <= EPS)
        {
            RemainingSeconds = 0f;
            OnTimerEnd?.Invoke();
            Changed?.Invoke();
            return;
        }
        _tick = _scheduler.SchedulePeriodic(this, TimeSpan.FromSeconds(1), static t => { t.Tick(); return t; });
    }

    private void Tick()
    {
        if (RemainingSeconds <= EPS) return;
        RemainingSeconds -= 1f;
        if (RemainingSeconds <= EPS)
        {
            RemainingSeconds = 0f;
            Stop();
            OnTimerEnd?.Invoke();
        }
        Changed?.Invoke();
    }

    public void OnEnabled()
    {
        if (RemainingSeconds > EPS) return;
        RemainingSeconds = 0f;
        OnTimerEnd?.Invoke();
    }

    /// <summary>
    /// Gives the timer its full duration back at once and stops its tick, so a timer started right after
    /// its reset runs its whole time instead of ending at once.
    /// </summary>
    public void Reset()
    {
        Stop();
        RemainingSeconds = Duration;
    }

    /// <summary>Moves the countdown on by <paramref name="timeToTravel"/> seconds; returns the seconds beyond its end.</summary>
    public float ApplyTimeTravel(float timeToTravel)
    {
        if (timeToTravel <= 0f) return 0f;
        var over = Math.Max(0f, timeToTravel - RemainingSeconds);
        RemainingSeconds = Math.Max(0f, RemainingSeconds - timeToTravel);
        Changed?.Invoke();
        return over;
    }

    private void Stop()
    {
        _tick?.Dispose();
        _tick = null;
    }

    public void Dispose() => Stop();
}

/// <summary>One state's countdown as a label shows it: "hh:mm:ss" of the time left.</summary>
public sealed class TimerBehaviour(Timer timer) : ITextProvider
{
    public Timer Timer { get; } = timer;
    public float RemainingSeconds => Timer.RemainingSeconds;
    public float Duration => Timer.Duration;
    public void SetTimer(float d) => Timer.SetTimer(Math.Max(0f, d));
    public void OnStartTimer() => Timer.StartTimer();
    public void OnReset() => Timer.Reset();
    public float ApplyTimeTravel(float t) => Timer.ApplyTimeTravel(t);
    public string GetText() => FormatTime(RemainingSeconds);

    /// <summary>"{0:00}:{1:00}:{2:00}" of hours (days counted as hours), minutes and seconds.</summary>
    public static string FormatTime(double seconds)
    {
        var whole = (long)Math.Ceiling(Math.Max(0, seconds) - Timer.EPS);
        return $"{whole / 3600:00}:{whole / 60 % 60:00}:{whole % 60:00}";
    }
}

/// <summary>How a condition compares its value with its target.</summary>
public enum Comparators
{
    EqualsTo = 0,
    GreaterThan = 1,
    GreaterThanOrEqualsTo = 2,
    LessThan = 3,
    LessThanOrEqualsTo = 4,
}

/// <summary>Compares two numbers; "equal" allows a relative error of a millionth.</summary>
public sealed class Comparator(Comparators comparator)
{
    public Comparators Kind { get; } = comparator;

    public bool Compare(float lhs, float rhs) => Kind switch
    {
        Comparators.EqualsTo => Approximately(lhs, rhs),
        Comparators.GreaterThan => lhs > rhs,
        Comparators.GreaterThanOrEqualsTo => lhs > rhs || Approximately(lhs, rhs),
        Comparators.LessThan => lhs < rhs,
        Comparators.LessThanOrEqualsTo => lhs < rhs || Approximately(lhs, rhs),
        _ => false,
    };

    public static bool Approximately(float a, float b) =>
        Math.Abs(a - b) < Math.Max(0.000001f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8);
}

/// <summary>Something a state's move waits for.</summary>
public interface ICondition
{
    bool IsMet();
}

/// <summary>Base of the conditions of the booster buttons' states.</summary>
public abstract class Condition : ICondition
{
    public abstract bool IsMet();
}

/// <summary>Met when the booster's quantity compares so with the target.</summary>
public sealed class HasBooster_Condition : Condition
{
    private readonly IBooster _booster;
    private readonly int _targetValue;
    private readonly Comparator _comparator;

    public HasBooster_Condition(IBooster booster, int targetValue, Comparator comparator)
    {
        _booster = booster ?? throw new ArgumentNullException("_booster");
        _comparator = comparator ?? throw new ArgumentNullException("_comparator");
        if (targetValue < 0) throw new ArgumentOutOfRangeException("_targetValue");
        _targetValue = targetValue;
    }

    public override bool IsMet() => _comparator.Compare(_booster.Quantity, _targetValue);
}

/// <summary>Met when the timer's remaining seconds compare so with the target.</summary>
public sealed class Timer_Condition : Condition
{
    private readonly TimerBehaviour _timer;
    private readonly int _targetValue;
    private readonly Comparator _comparator;

    public Timer_Condition(TimerBehaviour timer, int targetValue, Comparator comparator)
    {
        _timer = timer ?? throw new ArgumentNullException("_timer");
        _comparator = comparator ?? throw new ArgumentNullException("_comparator");
        if (targetValue < 0) throw new ArgumentOutOfRangeException("_targetValue");
        _targetValue = targetValue;
    }

    public override bool IsMet() => _comparator.Compare(_timer.RemainingSeconds, _targetValue);
}

/// <summary>A guarded move to another state: taken when its conditions (at least one) all hold.</summary>
public sealed class StateTransition(State toState, params Condition[] conditions)
{
    public State ToState { get; } = toState;

    public bool ShouldTransition()
    {
        if (conditions.Length == 0) return false;
        foreach (var c in conditions)
            if (!c.IsMet()) return false;
        return true;
    }
}

/// <summary>A state of a machine.</summary>
public interface IState
{
    IState? ProcessTransitions();
    void Enter();
    void Exit();
}

/// <summary>A state with its entry and exit work and its moves, tried in order.</summary>
public sealed class State(string name) : IState
{
    private readonly List<StateTransition> _transitions = new();

    public string Name { get; } = name;
    public Action? OnEnter { get; set; }
    public Action? OnExit { get; set; }

    /// <summary>True while the state is current (what a state's objects show).</summary>
    public bool IsActive { get; private set; }

    public State To(State target, params Condition[] conditions)
    {
        _transitions.Add(new StateTransition(target, conditions));
        return this;
    }

    public IState? ProcessTransitions()
    {
        foreach (var t in _transitions)
            if (t.ShouldTransition()) return t.ToState;
        return null;
    }

    public void Enter()
    {
        OnEnter?.Invoke();
        IsActive = true;
    }

    public void Exit()
    {
        OnExit?.Invoke();
        IsActive = false;
    }

    public override string ToString() => Name;
}

/// <summary>A machine of states; every change fires the booster state signal.</summary>
public sealed class StateMachine(BoosterStateChangedSignal stateChangedSignal)
{
    private readonly BoosterStateChangedSignal _stateChangedSignal = stateChangedSignal ?? throw new ArgumentNullException("stateChangedSignal");

    public IState? CurrentState { get; private set; }

    public void ChangeState(IState? state)
    {
        CurrentState?.Exit();
        CurrentState = state;
        state?.Enter();
        _stateChangedSignal.Fire();
    }

    /// <summary>Takes at most one move whose conditions hold.</summary>
    public bool Tick()
    {
        if (CurrentState?.ProcessTransitions() is not { } next) return false;
        ChangeState(next);
        return true;
    }
}

/// <summary>Drives one machine: starts it in its starting state unless a state was set first, and ticks it.</summary>
public sealed class StateMachineBehaviour(StateMachine stateMachine, State startingState)
{
    private readonly StateMachine _stateMachine = stateMachine ?? throw new ArgumentNullException("stateMachine");
    private readonly State _startingState = startingState ?? throw new ArgumentNullException("_startingState");
    private bool _isStartingStateSet;

    public IState? CurrentState => _stateMachine.CurrentState;

    /// <summary>Times the button's "Animate" trigger was set (a change asked for, not a move of its own).</summary>
    public int AnimateTriggers { get; private set; }

    public void Start()
    {
        if (_isStartingStateSet) return;
        _isStartingStateSet = true;
        _stateMachine.ChangeState(_startingState);
    }

    public void ChangeState(State state)
    {
        _isStartingStateSet = true;
        _stateMachine.ChangeState(state);
        AnimateTriggers++;
    }

    /// <summary>Takes every move whose conditions hold, one after another (a bounded chain).</summary>
    public void Tick()
    {
        for (var i = 0; i < 4 && _stateMachine.Tick(); i++) { }
    }
}
