using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;
using Vollmire.Engine.Time;

namespace Vollmire.Support.Boosters;

/// <summary>
/// One booster of the panel: its booster, its three states (Ready, Active, Cooldown) with their timers, and
/// its saved record. The player's activation moves Ready to Active; the Active timer's end moves it to
/// Cooldown and the Cooldown timer's end back to Ready, each through a timer condition, so time travel
/// that empties a timer moves the booster on as the timer's own end would.
/// </summary>
public sealed class BoosterBehaviour : ISavableObject
{
    private static readonly Comparator AtMost = new(Comparators.LessThanOrEqualsTo);

    private readonly Booster _booster;
    private readonly BoosterConfig _config;
    private readonly GameClock _clock;
    private readonly BoosterInCooldownClickedSignal _boosterInCooldownClickedSignal;
    private readonly Func<bool> _isDeserializing;
    private readonly Action<TagObject, int> _showPopup;
    private readonly BoosterData _boosterData = new();
    private readonly StateMachineBehaviour _fsm;

    public BoosterBehaviour(BoosterConfig config, Booster booster, MainThreadScheduler scheduler, GameClock clock, StateMachine machine,
        BoosterInCooldownClickedSignal boosterInCooldownClickedSignal, Func<bool> isDeserializing, Action<TagObject, int> showPopup)
    {
        _booster = booster ?? throw new ArgumentNullException("booster");
        _boosterInCooldownClickedSignal = boosterInCooldownClickedSignal ?? throw new ArgumentNullException("boosterInCooldownClickedSignal");
        _config = config;
        _clock = clock;
        _isDeserializing = isDeserializing;
        _showPopup = showPopup;
        ReadyTimer = new TimerBehaviour(new Timer(scheduler, 0));
        ActivatedTimer = new TimerBehaviour(new Timer(scheduler, config.ActiveTime));
        CooldownTimer = new TimerBehaviour(new Timer(scheduler, config.Cooldown));

        ReadyState = new State("Ready");
        ActiveState = new State("Active")
        {
            OnEnter = () => { OnActivateBooster(); ActivatedTimer.OnStartTimer(); },
            OnExit = () => { OnDeactivateBooster(); ActivatedTimer.OnReset(); },
        };
        CooldownState = new State("Cooldown")
        {
            OnEnter = CooldownTimer.OnStartTimer,
            OnExit = CooldownTimer.OnReset,
        };
        ActiveState.To(CooldownState, new Timer_Condition(ActivatedTimer, 0, AtMost));
        CooldownState.To(ReadyState, new Timer_Condition(CooldownTimer, 0, AtMost));
        _fsm = new StateMachineBehaviour(machine, ReadyState);
        ActivatedTimer.Timer.Changed += _fsm.Tick;
        CooldownTimer.Timer.Changed += _fsm.Tick;

        _boosterData.Name = config.LocalizationKey;
        _boosterData.Tag = booster.Tag;
        _boosterData.Multiplier = config.Multiplier;
        _boosterData.CostPerMin = config.CostPerMin;
        _boosterData.Timer = CooldownTimer;
    }

    public Booster Booster => _booster;
    public BoosterConfig Config => _config;
    public TagObject Tag => _booster.Tag;
    public TypeObject Type => _booster.Type;
    public bool IsActive => _booster.IsActive;
    public int Multiplier => _booster.Multiplier;
    public int Quantity => _booster.Quantity;
    public State ReadyState { get; }
    public State ActiveState { get; }
    public State CooldownState { get; }
    public TimerBehaviour ReadyTimer { get; }
    public TimerBehaviour ActivatedTimer { get; }
    public TimerBehaviour CooldownTimer { get; }
    public StateMachineBehaviour Fsm => _fsm;
    public IState? CurrentState => _fsm.CurrentState;
    public BoosterData GetData() => _boosterData;

    /// <summary>The state the booster is in, as its saved keys name it.</summary>
    public BoosterState StateName =>
        ReferenceEquals(CurrentState, ActiveState) ? BoosterState.Active
        : ReferenceEquals(CurrentState, CooldownState) ? BoosterState.Cooldown
        : ReferenceEquals(CurrentState, ReadyState) ? BoosterState.Ready : BoosterState.None;

    /// <summary>The machine's start: Ready unless the file set a state first.</summary>
    public void Start() => _fsm.Start();

    /// <summary>
    /// The player's activation: a ready booster becomes active; an active one gets another active time on
    /// what is left. A cooling booster reports that it was clicked and stays as it is.
    /// </summary>
    public bool Activate()
    {
        switch (StateName)
        {
            case BoosterState.Ready:
                _fsm.ChangeState(ActiveState);
                return true;
            case BoosterState.Active:
                ActivatedTimer.SetTimer(ActivatedTimer.RemainingSeconds + _config.ActiveTime);
                _boosterData.IsDirty = true;
                OnActivateBooster();
                return true;
            default:
                OnPopUpButtonClicked();
                return false;
        }
    }

    /// <summary>Run by the Active state's entry: the toast (not while loading), the booster on, its end time noted.</summary>
    public void OnActivateBooster()
    {
        if (!_isDeserializing()) _showPopup(Tag, _config.Multiplier);
        _booster.Activate();
        if (_boosterData.IsDirty)
        {
            _boosterData.IsDirty = false;
            _boosterData.ActivationEndTime = UnixNow + (long)Math.Ceiling(ActivatedTimer.RemainingSeconds);
        }
    }

    /// <summary>Ends the multiplier and arms the recording of the next activation's end time.</summary>
    public void OnDeactivateBooster()
    {
        _booster.Deactivate();
        _boosterData.IsDirty = true;
    }

    public void AddBooster() => _booster.Incr(1);

    public void OnPopUpButtonClicked() => _boosterInCooldownClickedSignal.Fire(_boosterData);

    /// <summary>Only a cooling booster's countdown moves; it moves on to Ready when that empties it.</summary>
    public void ApplyTimeTravel(TimeSpan span)
    {
        if (StateName == BoosterState.Cooldown) CooldownTimer.ApplyTimeTravel((float)span.TotalSeconds);
    }

    private long UnixNow => (long)Math.Floor((_clock.Now - DateTime.UnixEpoch).TotalSeconds);

    public JsonObject Serialize()
    {
        var json = _booster.Serialize();
        var state = StateName;
        if (state is BoosterState.Active or BoosterState.Cooldown)
        {
            var now = UnixNow;
            long active = 0, from = now;
            if (state == BoosterState.Active)
            {
                active = now + (long)Math.Ceiling(ActivatedTimer.RemainingSeconds);
                from = active;
            }
            json[nameof(BoosterState.Active)] = active;
            json[nameof(BoosterState.Cooldown)] = from + (long)Math.Ceiling(CooldownTimer.RemainingSeconds);
        }
        return json;
    }

    public void Deserialize(JsonObject json)
    {
        _booster.Deserialize(json);
        var active = json.TryGetPropertyValue(nameof(BoosterState.Active), out _) ? json.GetLong(nameof(BoosterState.Active)) : 0;
        var cooldown = json.TryGetPropertyValue(nameof(BoosterState.Cooldown), out _) ? json.GetLong(nameof(BoosterState.Cooldown)) : 0;
        _boosterData.IsDirty = false;
        _boosterData.ActivationEndTime = active;
        var now = (_clock.Now - DateTime.UnixEpoch).TotalSeconds;
        if (active > now)
        {
            ActivatedTimer.SetTimer((float)(active - now));
            if (_booster.Quantity == 0) _booster.Quantity = 1;
            _fsm.ChangeState(ActiveState);
        }
        else if (cooldown > now)
        {
            CooldownTimer.SetTimer((float)(cooldown - now));
            _fsm.ChangeState(CooldownState);
        }
        else
        {
            if (_booster.Quantity == 0) _booster.Quantity = 1;
            _fsm.ChangeState(ReadyState);
        }
    }
}
