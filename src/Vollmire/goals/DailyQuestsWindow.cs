using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Goals;

/// <summary>
/// The five daily quests of the period, one row each, and a bar of five gasoline barrels: the k-th quest to be
/// completed pays barrel k, its gasoline flying to the counter. Collect (all five done) pays a rare box and draws a
/// new set; so does the countdown reaching zero, a redraw bought with gasoline, and the rewarded ad shortens the wait.
/// A barrel's gasoline is owed from the moment its flag is set: closing the window, a new period or a quit pays
/// what is still in the air, so it is credited once and never lost.
/// </summary>
public sealed class DailyQuestsWindow : WindowBase
{
    public const float WaitTime = 1.5f;
    public const float IconSpacing = 0.05f;
    /// <summary>Seconds between the payouts of two barrels queued together.</summary>
    public const float PairStep = 0.01f + PayoutFlights.FlightTime;
    public const int GasolineIcons = 60;

    internal GoalCounters _counters = null!;
    internal readonly QuestView[] _questViews = new QuestView[TasksManager.DailyQuestCount];
    internal readonly Image[] _barrels = new Image[TasksManager.DailyQuestCount];
    internal readonly Label[] _rewardTexts = new Label[TasksManager.DailyQuestCount];
    internal Image _progressLine = null!;
    internal Label _timer = null!;
    internal TermBinding _timerTerm = null!;
    internal TermBinding _redrawTerm = null!;
    internal TermBinding _rewindTerm = null!;
    internal Button _collectButton = null!, _redrawButton = null!, _adsButton = null!;
    internal PayoutFlights _gas = null!;

    [Inject] private TasksManager _tasksManager = null!;
    [Inject] private TimersManager _timersManager = null!;
    [Inject] private AdsManager _adsManager = null!;
    [Inject] private TasksConfig _tasksConfig = null!;
    [Inject] private DailyQuestsConfig _questsConfig = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private TaskViewUpdatedSignal _taskViewUpdatedSignal = null!;
    [Inject] private TaskIncrementedSignal _taskIncrementedSignal = null!;
    [Inject] private ProfileGoldChangedSignal _goldChanged = null!;
    [Inject] private ProfileGasolineChangedSignal _gasolineChanged = null!;
    [Inject] private RewardedAdLoadSuccessSignal _rewardedLoaded = null!;

    private readonly List<(int Row, int Barrel)> _queue = new();
    private IDisposable? _countdown;
    private Sequence? _payout;
    private bool _isCompleted;
    private bool _isAnimate;
    private bool _isNeedUpdate;

    public DailyQuestsWindow() : base(nameof(DailyQuestsWindow)) { }

    /// <summary>The payout of queued barrels is playing.</summary>
    public bool IsPayingOut => _isAnimate;

    public bool IsCompleted => _isCompleted;

    /// <summary>Gasoline of barrels paid out but not landed yet.</summary>
    public int GasolineOwed => _gas.Owed;

    public static DailyQuestsWindow Build(UIBuild b)
    {
        var w = new DailyQuestsWindow();
        var content = ShellWindows.Popup(w, b, "DailyQuests", new Vector2(940, 1500));
        w._counters = GoalCounters.Build(b, content);
        w._counters.Shop.OnClick.AddListener(w.OpenShop);

        b.Icon(content, "clock", 250, -140, 60, 0, 1);
        w._timer = b.Text(content, "", 40, "WhiteAndOutline", TextAlign.Left, "Countdown");
        w._timer.Place(0, 1, 290, -140, 520, 60, 0, 0.5f);
        w._timer.WordWrap = false;
        w._timerTerm = UIBuild.Translate(w._timer, "goals/EndsIn", "00:00:00");

        var barrels = content.Add(new UIElement("Barrels"));
        barrels.Place(0.5f, 1, 0, -190, 820, 180, 0.5f, 1);
        w._progressLine = GoalLooks.Bar(b, barrels, "ProgressLine", "bar_yellow");
        ((UIElement)w._progressLine.Parent!).Place(0.5f, 1, 0, -60, 720, 26, 0.5f, 0.5f);
        for (var k = 0; k < TasksManager.DailyQuestCount; k++)
        {
            var x = -320 + k * 160;
            var barrel = b.Icon(barrels, "gasoline", x, -60, 96, 0.5f, 1);
            barrel.Name = "Barrel" + k.ToString(CultureInfo.InvariantCulture);
            w._barrels[k] = barrel;
            var reward = b.Text(barrels, "0", 36, "YellowAndOutline", TextAlign.Center, "Reward" + k.ToString(CultureInfo.InvariantCulture));
            reward.Place(0.5f, 1, x, -140, 140, 50, 0.5f, 0.5f);
            w._rewardTexts[k] = reward;
        }

        var rows = content.Add(new VerticalLayoutGroup("Quests") { Spacing = 10, ControlChildCrossSize = true });
        rows.Place(0.5f, 1, 0, -380, 820, 5 * 140 + 40, 0.5f, 1);
        for (var i = 0; i < w._questViews.Length; i++) w._questViews[i] = QuestView.Build(b, rows, i);

        w._collectButton = b.TermButton(content, "green", "goals/Collect", 48);
        w._collectButton.Place(0.5f, 0, -270, 0, 260, 130, 0.5f, 0);
        w._collectButton.OnClick.AddListener(w.Collect);
        w._redrawButton = b.Button(new OvButton("Redraw"), content, "blue", "", 34);
        w._redrawButton.Place(0.5f, 0, 0, 0, 260, 130, 0.5f, 0);
        var redraw = (Label)w._redrawButton.Find("Caption")!;
        redraw.SpriteSet = GasolineSprites(b);
        w._redrawTerm = UIBuild.Translate(redraw, "goals/Redraw", 0);
        w._redrawButton.OnClick.AddListener(w.UpdateQuests);
        w._adsButton = b.Button(new OvButton("Rewind"), content, "orange", "", 40, "ad");
        w._adsButton.Place(0.5f, 0, 270, 0, 260, 130, 0.5f, 0);
        w._rewindTerm = UIBuild.Translate((Label)w._adsButton.Find("Content")!.Find("Caption")!, "goals/Rewind", 2);
        w._adsButton.OnClick.AddListener(w.RewindTimer);

        w._gas = PayoutFlights.Build(b, content, "Gas", "gasoline", GasolineIcons, 56);
        return w;
    }

    internal static IReadOnlyList<Sprite?> GasolineSprites(UIBuild b) => new[] { b.R.Sprite("coin"), b.R.Sprite("gasoline"), b.R.Sprite("medal") };

    protected override void OnSceneObjectEnable()
    {
        _gas.Credit = _profileManager.AddGasoline;
        _taskViewUpdatedSignal.Listen(OnTaskViewUpdated);
        _taskIncrementedSignal.Listen(OnTaskIncremented);
        _goldChanged.Listen(OnGoldChanged);
        _gasolineChanged.Listen(ShowCounters);
        _rewardedLoaded.Listen(OnRewardedLoaded);
    }

    protected override void OnSceneObjectDisable()
    {
        _taskViewUpdatedSignal.Unlisten(OnTaskViewUpdated);
        _taskIncrementedSignal.Unlisten(OnTaskIncremented);
        _goldChanged.Unlisten(OnGoldChanged);
        _gasolineChanged.Unlisten(ShowCounters);
        _rewardedLoaded.Unlisten(OnRewardedLoaded);
    }

    private void OnGoldChanged(InfInt gold, bool added) => ShowCounters();

    private void ShowCounters() => _counters.Show(_profileManager, _numbers, _gas.Owed);

    private void OnRewardedLoaded() => _adsButton.Interactable = true;

    private void OnTaskViewUpdated(BaseTask _) => Refresh();

    protected override void OnShowStart()
    {
        base.OnShowStart();
        ShowStart();
    }

    private void ShowStart()
    {
        _isAnimate = false;
        _isNeedUpdate = true;
        GoalLooks.SetCollectable(_collectButton, false, _spriteConfig, _resources);
        _queue.Clear();
        for (var k = 0; k < _rewardTexts.Length; k++) _rewardTexts[k].Text = Reward(k).ToString(CultureInfo.InvariantCulture);
        Refresh();
        ShowCounters();
        _countdown?.Dispose();
        ShowTimeLeft();
        _countdown = _scheduler.Every(1, OnCountdownTick);
        _redrawTerm.SetArgs(_tasksConfig.UpdateQuestsPrice);
        _rewindTerm.SetArgs(_tasksConfig.RewindTime);
    }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        _adsButton.Interactable = _adsManager.CanShowRewarded();
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        StopPayouts();
        _countdown?.Dispose();
        _countdown = null;
    }

    /// <summary>The gasoline of barrel <paramref name="k"/>; a barrel the settings give no reward pays nothing.</summary>
    private int Reward(int k) => Math.Max(0, _tasksConfig.BarrelReward(k));

    private void ShowTimeLeft()
    {
        var left = _timersManager.GetTimeToEnd(TimerType.DailyQuests);
        if (left <= TimeSpan.Zero)
        {
            _timerTerm.SetArgs(Countdown(left));
            return;
        }
        // every second while the window is open: written into the label's buffer
        Span<char> clock = stackalloc char[Helper.MMSSLength];
        _timerTerm.SetArg(clock[..Helper.WriteHHMMSS(clock, left)]);
    }

    internal static string Countdown(TimeSpan left) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}",
        (int)left.TotalHours, left.Minutes, left.Seconds);

    private void OnCountdownTick()
    {
        if (_timersManager.GetTimeToEnd(TimerType.DailyQuests) > TimeSpan.Zero)
        {
            ShowTimeLeft();
            return;
        }
        _countdown?.Dispose();
        _countdown = null;
        ResetPeriod();
    }

    /// <summary>Lays the quests out on the rows and queues the payout of every completed quest's barrel not yet paid.</summary>
    public void Refresh()
    {
        if (_isAnimate)
        {
            _isNeedUpdate = true;
            return;
        }
        _isCompleted = false;
        _queue.Clear();
        for (var i = 0; i < _questViews.Length; i++)
        {
            var quest = _tasksManager.GetDailyQuest(i);
            var row = _questViews[i];
            if (quest is null || _questsConfig.GetById(quest.Id) is not { } data)
            {
                row.SetActive(false);
                continue;
            }
            row.SetActive(true);
            row.Init(quest, data);
        }
        // the flags of the new barrels are set here, and their gasoline is sent in the same step below
        var n = Math.Min(_tasksManager.QueueBarrels(_queue), _barrels.Length);
        for (var k = 0; k < _barrels.Length; k++) _barrels[k].Color = k < n ? UIColor.White : Grey;
        _queue.RemoveAll(q => q.Row >= _questViews.Length || q.Barrel >= _barrels.Length);
        foreach (var (_, k) in _queue) _barrels[k].Color = Grey;
        _progressLine.FillAmount = (float)n / _questViews.Length;
        if (_tasksManager.AreDailyQuestsCompleted())
        {
            GoalLooks.SetCollectable(_collectButton, true, _spriteConfig, _resources);
            _isCompleted = true;
        }
        if (_queue.Count > 0) StartPayout();
    }

    private static readonly UIColor Grey = new(0.3f, 0.3f, 0.3f, 0.75f);

    /// <summary>Plays the queued barrels one after the other; every barrel's gasoline is sent (and owed) now.</summary>
    private void StartPayout()
    {
        _isAnimate = true;
        _payout?.Kill();
        var seq = _tweens.Sequence().SetTarget(this);
        var target = _counters.GasolineIcon.WorldPosition;
        for (var j = 0; j < _queue.Count; j++)
        {
            var (row, barrel) = _queue[j];
            var start = j * PairStep;
            var view = _questViews[row];
            var image = _barrels[barrel];
            seq.InsertCallback(start, view.Animate);
            seq.InsertCallback(start + WaitTime, () => image.Color = UIColor.White);
            var reward = Reward(barrel);
            _gas.Send(_rewardTexts[barrel].WorldPosition, target, reward, reward, start + WaitTime + 0.01f, IconSpacing);
        }
        seq.InsertCallback(_queue.Count * PairStep, EndPayout);
        _queue.Clear();
        ShowCounters();
        _payout = seq;
    }

    private void EndPayout()
    {
        _payout = null;
        _isAnimate = false;
        if (!_isNeedUpdate) return;
        _isNeedUpdate = false;
        Refresh();
    }

    /// <summary>Stops the payout show; the gasoline still in the air is paid now.</summary>
    private void StopPayouts()
    {
        _payout?.Kill();
        _payout = null;
        _isAnimate = false;
        _gas.FinishAll();
        ShowCounters();
    }

    private void OnTaskIncremented(BaseTask task)
    {
        if (!_tasksManager.IsDailyQuest(task)) return;
        if (!_isAnimate) Refresh();
        if (_isAnimate) _isNeedUpdate = true;
    }

    /// <summary>All five done: the rare box and a new set.</summary>
    public void Collect()
    {
        if (!_tasksManager.AreDailyQuestsCompleted()) return;
        // the barrels still in the air are paid before their period ends
        StopPayouts();
        GoalLooks.SetCollectable(_collectButton, false, _spriteConfig, _resources);
        _tasksManager.CollectDailyQuests();
        ShowStart();
    }

    /// <summary>The countdown ran out: the gasoline in the air is paid, then the rare box when all five were done and a new draw.</summary>
    private void ResetPeriod()
    {
        StopPayouts();
        _tasksManager.ResetDailyPeriod();
        ShowStart();
    }

    /// <summary>A new set bought with gasoline; without enough gasoline the shop opens.</summary>
    public void UpdateQuests()
    {
        if (!_profileManager.CanSpendResource(ResourceType.Gasoline, _tasksConfig.UpdateQuestsPrice))
        {
            OpenShop();
            return;
        }
        StopPayouts();
        _tasksManager.BuyNewDailyQuests();
        ShowStart();
    }

    public void RewindTimer() => _adsManager.ShowRewarded(AdType.RewindDailyQuests);

    public void OpenShop() => GoalLooks.OpenShop(_windowsManager);

    /// <summary>The drop-down's badge: a completed quest whose barrel has not been paid yet.</summary>
    public bool HasCompletedTasks() => _tasksManager.HasCompletedDailyQuests();
}

/// <summary>One daily quest: what to do, "x/y", a bar and a check box that ticks itself when the target is reached.</summary>
public sealed class QuestView : UIElement
{
    public const float MaxScale = 1.5f;
    public const float Time = 0.75f;

    internal TermBinding _title = null!;
    internal Label _progressText = null!;
    internal Image _progressBar = null!;
    internal Toggle _toggle = null!;
    internal Image _checkmark = null!;
    private BaseTask? _task;

    [Inject] private TweenManager _tweens = null!;
    [Inject] private NumberTexts _numbers = null!;

    public QuestView(string name) : base(name) { }

    public bool IsCompleted => _toggle.IsOn;

    public BaseTask? Task => _task;

    public static QuestView Build(UIBuild b, UIElement parent, int index)
    {
        var row = parent.Add(new QuestView("Quest" + index.ToString(CultureInfo.InvariantCulture)));
        row.SizeDelta = new Vector2(0, 140);
        b.Frame(row, "panel_inset", "Back", 0.8f).Stretch();
        var title = b.Text(row, "", 34, "WhiteAndOutline", TextAlign.Left, "Title");
        title.Stretch(24, 62, 150, 10);
        row._title = UIBuild.Translate(title, "goals/Completed");
        var bar = GoalLooks.Bar(b, row, "Bar");
        ((UIElement)bar.Parent!).Place(0, 0, 24, 24, 440, 34, 0, 0);
        row._progressBar = bar;
        row._progressText = b.Text(row, "0/0", 32, "WhiteAndOutline", TextAlign.Left, "Progress");
        row._progressText.Place(0, 0, 480, 22, 200, 40, 0, 0);
        row._progressText.WordWrap = false;
        row._toggle = row.Add(new Toggle("Done", b.R.Sprite("checkbox")) { Interactable = false });
        row._toggle.Place(1, 0.5f, -70, 0, 96, 96, 0.5f, 0.5f);
        row._checkmark = b.Icon(row._toggle, "check", 0, 0, 84);
        row._toggle.Graphic = row._checkmark;
        return row;
    }

    public void Init(BaseTask task, DailyQuestData data)
    {
        _task = task;
        var target = new InfInt(data.Value);
        _title.SetKey("Tasks/" + task.Id + "_Desc");
        _title.SetArgs(_numbers.Of(target));
        var ratio = GoalLooks.Ratio(task.Value, target);
        var reached = ratio >= 1f;
        _progressText.Text = _numbers.Of(reached ? target : task.Value) + "/" + _numbers.Of(target);
        _progressBar.FillAmount = ratio;
        _toggle.SetIsOnWithoutNotify(reached);
    }

    /// <summary>The check mark grows and shrinks back.</summary>
    public void Animate()
    {
        var seq = _tweens.Sequence().SetTarget(_checkmark);
        seq.Append(_tweens.Scale(_checkmark, MaxScale, Time));
        seq.Append(_tweens.Scale(_checkmark, 1f, Time));
    }
}
