using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Services;

namespace Vollmire.Goals.Tutorial;

/// <summary>
/// Walks the tutorial's steps one at a time and keeps how much of the main screen is unlocked
/// ("tutorial.json"). The file is written only when a step is advanced to.
/// </summary>
public class TutorialManager : SavableCollection, IInitializable, IDisposable, ITutorialProgress
{
    public const string FileName = "tutorial.json";

    private readonly TutorialConfig _tutorialConfig;
    private readonly TutorialStep.Factory _stepsFactory;
    private readonly AnalyticsManager? _analyticsManager;
    private readonly GameClock? _gameClock;
    private List<TutorialStep> _steps = new();
    private DateTime _lastStepStartTime;
    private int _currentStep;
    /// <summary>The active step came from the file (not the list's first, taken when the file has none it knows).</summary>
    private bool _resumed;

    public TutorialManager(TutorialConfig? tutorialConfig = null, TutorialStep.Factory? stepsFactory = null,
        AnalyticsManager? analyticsManager = null, GameClock? gameClock = null) : base(FileName)
    {
        _tutorialConfig = tutorialConfig ?? new TutorialConfig();
        _stepsFactory = stepsFactory ?? new TutorialStep.Factory();
        _analyticsManager = analyticsManager;
        _gameClock = gameClock;
    }

    /// <summary>The wallet; it hands itself over here when it is created.</summary>
    public ProfileManager? ProfileManager { get; set; }

    public TutorialStep? ActiveTutorialStep { get; private set; }

    public UIUnlockState UIUnlockState { get; private set; } = UIUnlockState.Start;

    /// <summary>Called with every unlock state the tutorial sets; the main screen applies it to its buttons.</summary>
    public event Action<UIUnlockState>? UIUnlockStateChanged;

    /// <summary>Called with every step that starts; the window manager shows its page.</summary>
    public event Action<TutorialStep>? StepStarted;

    /// <summary>Asked when a starting step wants a new wave; the wave director starts one unless a wave runs.</summary>
    public event Action? ForceStartWaveRequested;

    public bool IsTutorialEnabled => _tutorialConfig.Enabled;

    public bool IsTutorialCompleted => ActiveTutorialStep?.Action == TutorialAction.Complete;

    /// <summary>The tutorial still plays its scripted waves.</summary>
    public bool IsNotRealWaves =>
        ActiveTutorialStep is null
        || (ActiveTutorialStep.Action <= TutorialAction.BarricadesHpBonus && ActiveTutorialStep.Action != TutorialAction.Complete);

    public int WavesOffset => _tutorialConfig.WavesOffset;

    /// <summary>Index of the next step to start.</summary>
    public int CurrentStep => _currentStep;

    public TutorialWaveSettings GetWave() => _tutorialConfig.GetWave(ActiveTutorialStep?.Action ?? TutorialAction.None);

    public void Initialize()
    {
        if (_tutorialConfig.Enabled)
        {
            _currentStep = 0;
            _steps = new List<TutorialStep>(_tutorialConfig.Steps);
            UIUnlockState = UIUnlockState.Start;
        }
        else
        {
            _steps = new List<TutorialStep> { _stepsFactory.Create(TutorialAction.Complete) };
            _currentStep = 0;
            UIUnlockState = UIUnlockState.Full;
        }
        Deserialize();
        _resumed = ActiveTutorialStep is { Action: not TutorialAction.None };
        if (!_resumed)
        {
            if (_steps.Count == 0)
                throw new InvalidOperationException("The tutorial is enabled but has no steps");
            ActiveTutorialStep = _steps[0];
        }
    }

    public void Dispose() { }

    public void RunTutorial()
    {
        if (IsTutorialCompleted) UIUnlockState = UIUnlockState.Full;
        SetUIUnlockState(UIUnlockState);
        var action = ActiveTutorialStep?.Action ?? TutorialAction.None;
        // a step restored from the file is shown again, the greeting too; otherwise the next listed step starts
        StartStep(action is TutorialAction.None || (action == TutorialAction.Begining && !_resumed));
    }

    public void SetUIUnlockState(UIUnlockState state)
    {
        UIUnlockState = state;
        UIUnlockStateChanged?.Invoke(state);
    }

    public void CompleteTutorialStep(TutorialAction action)
    {
        if (ActiveTutorialStep is null || ActiveTutorialStep.Action != action) return;
        Log.Info($"Completed tutorial step = {action}");
        _analyticsManager?.SendTutorialStepFinished(action);
        StartStep(true);
    }

    public void JumpTutorialStep(TutorialAction action)
    {
        var active = ActiveTutorialStep?.Action ?? TutorialAction.None;
        Log.Info($"Completed tutorial step = {active}");
        _analyticsManager?.SendTutorialStepFinished(active);
        var from = _currentStep;
        while (_currentStep < _steps.Count && _steps[_currentStep].Action != action) _currentStep++;
        if (_currentStep == _steps.Count && !IsTutorialCompleted) EndAtComplete(action, from);
        StartStep(true);
    }

    /// <summary>
    /// A jump to an action no later step has would leave the active step running for good, every later
    /// completion ignored: the tutorial ends instead, at its Complete step (one is made when the list has none).
    /// </summary>
    private void EndAtComplete(TutorialAction action, int from)
    {
        Log.Warning($"No tutorial step {action} after step {from}: the tutorial ends");
        var complete = _steps.FindIndex(from, s => s.Action == TutorialAction.Complete);
        if (complete < 0)
        {
            _steps.Add(_stepsFactory.Create(TutorialAction.Complete));
            complete = _steps.Count - 1;
        }
        _currentStep = complete;
    }

    /// <summary>Always true; kept for the windows that ask after a reload.</summary>
    public bool CheckAfterDeserialize() => true;

    private void StartStep(bool next)
    {
        if (next && _currentStep < _steps.Count)
        {
            ActiveTutorialStep = _steps[_currentStep];
            _currentStep++;
            _lastStepStartTime = _gameClock?.Now ?? DateTime.MinValue;
            DumpData();
            _analyticsManager?.SendTutorialStepStarted(ActiveTutorialStep.Action);
        }
        if (ActiveTutorialStep is null) return;
        Log.Info($"start step {ActiveTutorialStep.Action}");
        StepStarted?.Invoke(ActiveTutorialStep);
        if (ActiveTutorialStep.StartsNewWave) ForceStartWaveRequested?.Invoke();
    }

    public override JsonObject Serialize() => new()
    {
        ["lastStepStartTime"] = Helper.ToUnixTimeMs(_lastStepStartTime),
        ["nonUnix"] = _lastStepStartTime.ToString("o", CultureInfo.InvariantCulture),
        ["activeState"] = (ActiveTutorialStep ?? new TutorialStep()).Serialize(),
        ["uiUnlockState"] = UIUnlockState.ToString(),
        ["currentStep"] = _currentStep,
    };

    /// <summary>The shape of "tutorial.json"; the start-up's first-run check reads the file against it too.</summary>
    public static readonly SaveShape FileShape = new SaveShape()
        .Time("lastStepStartTime").Int("currentStep").Text("nonUnix", optional: true).Text("uiUnlockState", optional: true)
        .Object("activeState", new SaveShape().Text("bubblePosition").Text("action", optional: true)
            .Text("uiUnlockState", optional: true).Text("tutorialCharacterEmote", optional: true)
            .Text("messageKey", optional: true).Bool("isMessageExclamation", optional: true)
            .Bool("startsNewWave", optional: true), optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        _lastStepStartTime = Helper.FromUnixTimeMs(json.RequireLong("lastStepStartTime"));
        if (json.GetObject("activeState") is { } active)
        {
            var step = new TutorialStep();
            step.Deserialize(active);
            ActiveTutorialStep = step;
        }
        UIUnlockState = json.GetEnum("uiUnlockState", UIUnlockState.Start);
        _currentStep = Math.Clamp(json.GetInt("currentStep"), 0, _steps.Count);
    }

}
