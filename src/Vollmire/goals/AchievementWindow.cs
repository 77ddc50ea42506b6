using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Goals;

/// <summary>
/// Every achievement of the sheet, one row each with its current level's goal, progress and reward; rows that can be
/// collected stand at the top. Collecting pays the level's gasoline at once and sends the medals flying to the medal
/// counter, each credited as it lands; medals still in the air when the window hides or the game quits are credited
/// then, and a medal that finds no idle icon is credited at once, so every medal of a collect arrives exactly once.
/// </summary>
public sealed class AchievementWindow : WindowBase
{
    public const int MedalIcons = 24;

    internal GoalCounters _counters = null!;
    internal ScrollView _scroll = null!;
    internal UIElement _content = null!;
    internal PayoutFlights _medals = null!;
    internal readonly List<AchievementView> _achievementViews = new();
    private UIBuild? _build;

    [Inject] private TasksManager _tasksManager = null!;
    [Inject] private AchievementsConfig _achievements = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private DiContainer _container = null!;
    [Inject] private TaskViewUpdatedSignal _taskViewUpdatedSignal = null!;
    [Inject] private TaskIncrementedSignal _taskIncrementedSignal = null!;
    [Inject] private ProfileGoldChangedSignal _goldChanged = null!;
    [Inject] private ProfileGasolineChangedSignal _gasolineChanged = null!;
    [Inject] private ProfileMedalsChangedSignal _medalsChanged = null!;
    [Inject] private TasksConfig _tasksConfig = null!;
    [Inject] private InAppConfig _inApps = null!;
    private AchievementGoals? _goalRules;

    public AchievementWindow() : base(nameof(AchievementWindow)) { }

    public IReadOnlyList<AchievementView> Rows => _achievementViews;

    internal AchievementGoals Goals => _goalRules ??= new AchievementGoals(_tasksManager, _tasksConfig, _inApps);

    internal TasksManager Tasks => _tasksManager;

    /// <summary>Medals in the air, not credited yet.</summary>
    public int MedalsOwed => _medals.Owed;

    public static AchievementWindow Build(UIBuild b)
    {
        var w = new AchievementWindow { _build = b };
        var content = ShellWindows.Popup(w, b, "Achievements", new Vector2(940, 1500));
        w._counters = GoalCounters.Build(b, content);
        w._counters.Shop.OnClick.AddListener(w.OpenShop);
        w._scroll = content.Add(new ScrollView("List"));
        w._scroll.Stretch(0, 0, 0, 110);
        w._scroll.FitContentToChildren = true;
        var list = w._scroll.Content.Add(new VerticalLayoutGroup("Rows") { Spacing = 12, Padding = new UIEdges(4, 4, 4, 4), FitContent = true, ControlChildCrossSize = true });
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = Vector2.Zero;
        w._content = list;
        w._medals = PayoutFlights.Build(b, content, "Medal", "medal", MedalIcons, 64);
        return w;
    }

    protected override void OnSceneObjectEnable()
    {
        _medals.Credit = n => _profileManager.AddMedals(new InfInt(n));
        OnShowAnimationCompleted += EnableScroll;
        _taskViewUpdatedSignal.Listen(OnTaskViewUpdated);
        _taskIncrementedSignal.Listen(OnTaskIncremented);
        _goldChanged.Listen(OnGoldChanged);
        _gasolineChanged.Listen(ShowCounters);
        _medalsChanged.Listen(ShowCounters);
    }

    protected override void OnSceneObjectDisable()
    {
        OnShowAnimationCompleted -= EnableScroll;
        _taskViewUpdatedSignal.Unlisten(OnTaskViewUpdated);
        _taskIncrementedSignal.Unlisten(OnTaskIncremented);
        _goldChanged.Unlisten(OnGoldChanged);
        _gasolineChanged.Unlisten(ShowCounters);
        _medalsChanged.Unlisten(ShowCounters);
    }

    private void EnableScroll() => _scroll.Enabled = true;

    private void OnGoldChanged(InfInt gold, bool added) => ShowCounters();

    private void ShowCounters() => _counters.Show(_profileManager, _numbers, 0, _medals.Owed);

    private void OnTaskViewUpdated(BaseTask _) => Refresh();

    private void OnTaskIncremented(BaseTask task)
    {
        foreach (var row in _achievementViews)
            if (row.Task is { } t && t.Id == task.Id) row.ShowProgress(t);
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _scroll.Enabled = false;
        _scroll.Offset = 0;
        MakeRows();
        Refresh();
        ShowCounters();
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        _medals.FinishAll();
    }

    /// <summary>One row per sheet item, made once.</summary>
    private void MakeRows()
    {
        if (_achievementViews.Count > 0 || _build is null) return;
        foreach (var _ in _achievements.Items)
        {
            // made aside and injected before it joins the live list, so its texts find their tables when it shows
            var row = AchievementView.Build(_build, new UIElement("Made"), this);
            _container.InjectTree(row);
            row.SetParent(_content);
            _achievementViews.Add(row);
        }
    }

    /// <summary>Every row set up again in sheet order; a collectable row moves to the top.</summary>
    public void Refresh()
    {
        var items = _achievements.Items;
        for (var i = 0; i < _achievementViews.Count; i++)
        {
            var row = _achievementViews[i];
            if (i >= items.Count || _tasksManager.GetAchievement(items[i].Id) is not { } task)
            {
                row.SetActive(false);
                continue;
            }
            row.SetActive(true);
            // collectable rows go to the top (the last of the sheet first), the others keep sheet order below
            if (row.Init(items[i], task)) row.SetAsFirstSibling();
            else row.SetAsLastSibling();
        }
    }

    /// <summary>A medal flies from <paramref name="from"/> to the medal counter and is credited as it lands.</summary>
    public void ShowMedalAnimation(Vector2 from, int medals = 1)
    {
        _medals.Send(from, _counters.MedalsIcon.WorldPosition, medals, medals, 0f, 0.05f);
        ShowCounters();
    }

    /// <summary>The drop-down's badge: some achievement has a level to collect.</summary>
    public bool HasCompletedTasks() => _tasksManager.HasCompletedAchievements();

    public void OpenShop() => GoalLooks.OpenShop(_windowsManager);
}

/// <summary>
/// How a row reads an achievement's level: its target and gasoline from the tasks manager, and for "Night" and "Inapp"
/// the level's pair of heroes or product, asked only inside their lists.
/// </summary>
public sealed class AchievementGoals(TasksManager tasks, TasksConfig tasksConfig, InAppConfig inApps)
{
    public bool IsFinished(BaseTask task) => tasks.AchievementTarget(task) is null;

    public bool IsCompleted(BaseTask task) => tasks.IsAchievementCompleted(task);

    /// <summary>The value the task must reach at its level.</summary>
    public InfInt Target(BaseTask task) => tasks.AchievementTarget(task) ?? InfInt.One;

    /// <summary>The level's target as the sheet writes it (before the swipe factor).</summary>
    public static InfInt SheetTarget(AchievementData data, BaseTask task) =>
        task.Level >= 0 && task.Level < data.Targets.Length ? new InfInt(data.Targets[task.Level]) : InfInt.One;

    public float Ratio(BaseTask task) => IsFinished(task) ? 1f : GoalLooks.Ratio(task.Value, Target(task));

    /// <summary>The gasoline of the current level: the product's for "Inapp", else the sheet's (0 where there is none).</summary>
    public int Gasoline(AchievementData data, BaseTask task)
    {
        var level = task.Level;
        if (data.Id == TaskIds.Inapp) return Product(task)?.gasoline ?? 0;
        return level >= 0 && level < data.Rewards.Length ? Math.Max(0, data.Rewards[level]) : 0;
    }

    public CharactersPair? Pair(BaseTask task) =>
        task.Level >= 0 && task.Level < tasksConfig.CharactersPairs.Length ? tasksConfig.CharactersPairs[task.Level] : null;

    public InappInfo? Product(BaseTask task) => task.Level >= 0 && task.Level < inApps.inApps.Count ? inApps.inApps[task.Level] : null;
}

/// <summary>One achievement: icon, title, what to do, the bar and "x/y", the reward, a medal per level and collect.</summary>
public sealed class AchievementView : UIElement
{
    public const int MaxMedals = 6;
    public const int LongSymbols = 3;

    internal Image _icon = null!;
    internal UIElement _progressBarObject = null!;
    internal Image _progressBar = null!;
    internal Button _collectButton = null!;
    internal readonly Image[] _medals = new Image[MaxMedals];
    internal TermBinding _title = null!, _description = null!;
    internal Label _progressText = null!, _rewardText = null!;
    internal UIElement _reward = null!;
    private AchievementWindow _window = null!;
    private AchievementData? _data;
    private BaseTask? _task;
    private InfInt _target;
    private bool _collectable;

    [Inject] private NumberTexts _numbers = null!;
    [Inject] private Engine.Localization.Localizer _texts = null!;
    [Inject] private SpriteConfigAsset _spriteConfig = null!;
    [Inject] private UIResources _resources = null!;

    public AchievementView() : base("Achievement") { }

    public AchievementData? Data => _data;
    public BaseTask? Task => _task;
    public bool IsCollectable => _collectable;

    public static AchievementView Build(UIBuild b, UIElement parent, AchievementWindow window)
    {
        var row = parent.Add(new AchievementView { _window = window });
        row.SizeDelta = new Vector2(0, 230);
        // everything of a row is inside it: a row scrolled out of the list is not drawn
        row.CullOutsideClip = true;
        b.Frame(row, "panel_inset", "Back", 0.8f).Stretch();
        row._icon = b.Icon(row, "trophy", 80, 20, 120, 0, 0.5f);
        var title = b.Text(row, "", 38, "YellowAndOutline", TextAlign.Left, "Title");
        title.Place(0, 1, 160, -16, 420, 50, 0, 1);
        row._title = UIBuild.Translate(title, "goals/Completed");
        var description = b.Text(row, "", 28, "WhiteAndOutline", TextAlign.Left, "Description");
        description.Place(0, 1, 160, -68, 420, 76, 0, 1);
        row._description = UIBuild.Translate(description, "goals/Completed");
        var bar = GoalLooks.Bar(b, row, "Bar");
        row._progressBarObject = bar.Parent!;
        row._progressBarObject.Place(0, 0, 160, 26, 420, 40, 0, 0);
        row._progressBar = bar;
        row._progressText = b.Text(row._progressBarObject, "0/0", 28, "WhiteAndOutline", TextAlign.Center, "Progress");
        row._progressText.Stretch();
        row._progressText.WordWrap = false;
        for (var i = 0; i < MaxMedals; i++)
        {
            var medal = b.Icon(row, "medal", 30 + i * 44, 12, 40, 0, 0);
            medal.Name = "Medal" + i.ToString(CultureInfo.InvariantCulture);
            row._medals[i] = medal;
        }
        row._collectButton = b.Button(new OvButton("Collect"), row, "green", "", 40);
        row._collectButton.Place(1, 0.5f, -16, 0, 190, 150, 1, 0.5f);
        ((Label)row._collectButton.Find("Content")!.Find("Caption")!).Destroy();
        row._reward = row._collectButton;
        var (icon, label) = b.Amount(row._collectButton.Find("Content")!, "gasoline", "0", 40);
        ((UIElement)label.Parent!).Stretch();
        icon.Name = "RewardIcon";
        row._rewardText = label;
        row._rewardText.Name = "Reward";
        row._collectButton.OnClick.AddListener(row.Collect);
        return row;
    }

    /// <summary>Shows the task's current level; true when it can be collected.</summary>
    public bool Init(AchievementData data, BaseTask task)
    {
        _data = data;
        _task = task;
        var goals = _window.Goals;
        var level = task.Level;
        var levels = Math.Min(data.Targets.Length, MaxMedals);
        for (var i = 0; i < MaxMedals; i++)
        {
            _medals[i].SetActive(i < levels);
            _medals[i].Color = i < level ? UIColor.White : new UIColor(0.25f, 0.25f, 0.25f, 0.8f);
        }
        if (_resources.Sprite(_spriteConfig.GetAchievementIcon(data.Id)) is { } sprite) _icon.Sprite = sprite;
        _title.SetKey("Tasks/" + data.Id + "_Title");
        if (goals.IsFinished(task))
        {
            _description.SetKey("goals/Completed");
            _progressBarObject.SetActive(false);
            _collectButton.SetActive(false);
            _collectable = false;
            return false;
        }
        _progressBarObject.SetActive(true);
        _collectButton.SetActive(true);
        _target = goals.Target(task);
        var gasoline = goals.Gasoline(data, task);
        _rewardText.Text = gasoline.ToString(CultureInfo.InvariantCulture);
        _rewardText.FontSize = _rewardText.Text.Length >= LongSymbols ? 32 : 40;
        _description.SetKey("Tasks/" + data.Id + "_Desc");
        var ratio = goals.Ratio(task);
        switch (data.Id)
        {
            case TaskIds.Night:
                // a level past the authored pairs names nobody rather than reading past the list
                var pair = goals.Pair(task);
                _description.SetArgs(pair is null ? "" : _texts.Translate("Characters/" + pair.Character1),
                    pair is null ? "" : _texts.Translate("Characters/" + pair.Character2));
                _progressText.Text = _numbers.Of(task.Value) + "/1";
                break;
            case TaskIds.Inapp:
                var product = goals.Product(task);
                _description.SetArgs(product is null ? "" : _texts.Translate("upgrades/" + product.name));
                _progressText.Text = _numbers.Of(task.Value) + "/1";
                break;
            case TaskIds.Swipe:
                var sheet = AchievementGoals.SheetTarget(data, task);
                _description.SetArgs(_numbers.Of(sheet));
                var shown = new InfInt((long)(Math.Min(ratio, 1f) * sheet.GetDouble()));
                _progressText.Text = _numbers.Of(shown) + "/" + _numbers.Of(sheet);
                break;
            default:
                _description.SetArgs(_numbers.Of(_target));
                _progressText.Text = _numbers.Of(task.Value) + "/" + _numbers.Of(_target);
                break;
        }
        _progressBar.FillAmount = ratio;
        _collectable = ratio >= 1f;
        GoalLooks.SetCollectable(_collectButton, _collectable, _spriteConfig, _resources);
        return _collectable;
    }

    /// <summary>
    /// The task counted on (a hit, a kill, gold earned: many times a second in a fight): its count and bar follow,
    /// formatted in place. A new level, a level to collect or a row whose texts name the level is set up again whole.
    /// </summary>
    public void ShowProgress(BaseTask task)
    {
        if (_data is not { } data) return;
        var goals = _window.Goals;
        if (data.Id is TaskIds.Night or TaskIds.Inapp or TaskIds.Swipe || !_progressBarObject.ActiveSelf || goals.IsFinished(task)
            || goals.Target(task) != _target || goals.Ratio(task) >= 1f != _collectable)
        {
            Init(data, task);
            return;
        }
        if (GoalLooks.ShowCount(_progressText, _numbers, task.Value, _target)) _progressBar.FillAmount = goals.Ratio(task);
        else Init(data, task);
    }

    /// <summary>Collects the reached level: the manager pays its gasoline and raises the level, the medals fly.</summary>
    public void Collect()
    {
        if (_task is not { } task || _data is not { } data) return;
        var level = task.Level;
        var from = new Vector2[MaxMedals];
        for (var i = 0; i < MaxMedals; i++) from[i] = _medals[i].WorldPosition;
        var medals = _window.Tasks.CollectAchievement(task);
        if (medals <= 0) return;
        if (data.Id == TaskIds.Thanks)
        {
            // one medal from each of the row's medal icons; levels beyond the icons fly from the last one
            var icons = Math.Min(medals, Math.Min(data.Targets.Length, MaxMedals));
            for (var i = 0; i < icons; i++) _window.ShowMedalAnimation(from[i]);
            if (medals > icons) _window.ShowMedalAnimation(from[Math.Max(0, icons - 1)], medals - icons);
        }
        else _window.ShowMedalAnimation(from[Math.Clamp(level, 0, MaxMedals - 1)], medals);
    }
}
