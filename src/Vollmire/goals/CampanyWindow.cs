/*
 * Draws the campaign chapter and its task rows from the state TasksManager holds; the window and
 * rows keep only references and last-shown values, and collecting is handed back to the manager.
 * Build lays out the static tree first, and injection must follow before the window is shown. On
 * show, MakeRows creates the rows once, then Refresh binds them to sheet items and tasks by index
 * and sorts them. While the scene object is enabled, signals drive two paths: a view update runs
 * the full Refresh, and a counted task takes the cheaper ShowProgress, which falls back to Init
 * when more than the count has changed.
 */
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
/// The current campaign chapter: its title, the chapter reward (medals, gasoline, rare boxes), the collected task
/// levels against the levels a chapter needs with two stars, and one row per campaign task whose target grows with
/// each collected level. The chapter reward is paid once, when the chapter has its levels, and the next chapter begins.
/// </summary>
public sealed class CampanyWindow : WindowBase
{
    internal GoalCounters _counters = null!;
    internal TermBinding _chapterTerm = null!, _descriptionTerm = null!;
    internal Label _medalsText = null!, _hardText = null!, _boxText = null!, _chapterProgressText = null!;
    internal Image _leftStar = null!, _rightStar = null!;
    internal Image _progressBar = null!;
    internal ScrollView _scroll = null!;
    internal UIElement _content = null!;
    internal Button _collectButton = null!;
    internal readonly List<CampanyTaskView> _campanyTaskViews = new();
    /// <summary>
    /// Kept from Build so MakeRows can build rows on the first show; while it is null no rows are
    /// made.
    /// </summary>
    private UIBuild? _build;

    [Inject] private TasksManager _tasksManager = null!;
    [Inject] private TasksConfig _tasksConfig = null!;
    [Inject] private CampanyConfig _campany = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private DiContainer _container = null!;
    [Inject] private TaskViewUpdatedSignal _taskViewUpdatedSignal = null!;
    [Inject] private TaskIncrementedSignal _taskIncrementedSignal = null!;
    [Inject] private ProfileGoldChangedSignal _goldChanged = null!;
    [Inject] private ProfileGasolineChangedSignal _gasolineChanged = null!;
    [Inject] private ProfileMedalsChangedSignal _medalsChanged = null!;

    public CampanyWindow() : base(nameof(CampanyWindow)) { }

    public IReadOnlyList<CampanyTaskView> Rows => _campanyTaskViews;

    /// <summary>Levels a chapter needs.</summary>
    public int ChapterTaskCount => Math.Max(1, _tasksConfig.ChapterTaskCount);

    /// <summary>
    /// Asks the manager rather than comparing counts here, so the answer follows the manager's own
    /// rule for a finished chapter.
    /// </summary>
    public bool IsChapterCollectable => _tasksManager.IsChapterCompleted;

    /// <summary>
    /// Runs on a freshly constructed window, before injection, so it only creates elements and
    /// hooks up clicks. Anything that reads the injected fields has to wait for OnShowStart or the
    /// signal handlers.
    /// </summary>
    public static CampanyWindow Build(UIBuild b)
    {
        var w = new CampanyWindow { _build = b };
        var content = ShellWindows.Popup(w, b, "Campany", new Vector2(940, 1500));
        w._counters = GoalCounters.Build(b, content);
        w._counters.Shop.OnClick.AddListener(w.OpenShop);

        var chapter = b.Frame(content, "panel_blue", "Chapter", 0.7f);
        chapter.Place(0.5f, 1, 0, -104, 820, 330, 0.5f, 1);
        var title = b.Text(chapter, "", 50, "YellowAndOutline", TextAlign.Center, "ChapterTitle");
        title.Place(0.5f, 1, 0, -12, 780, 64, 0.5f, 1);
        // The argument 1 only fills the text until Refresh sets the real chapter number; the same
        // goes for the description below.
        w._chapterTerm = UIBuild.Translate(title, "goals/Chapter", 1);
        var description = b.Text(chapter, "", 28, "WhiteAndOutline", TextAlign.Left, "ChapterDescription");
        description.Place(0, 1, 20, -78, 540, 44, 0, 1);
        w._descriptionTerm = UIBuild.Translate(description, "goals/CampanyReward_Desc", 1);
        // Places an icon at x and its label 44 to the right, so the medal at -330 has its number
        // starting at -286. The label is returned because Refresh writes the amount into it.
        Label Reward(string icon, float x, string name)
        {
            b.Icon(chapter, icon, x, -150, 64, 0.5f, 1);
            var label = b.Text(chapter, "0", 40, "WhiteAndOutline", TextAlign.Left, name);
            label.Place(0.5f, 1, x + 44, -150, 120, 56, 0, 0.5f);
            label.WordWrap = false;
            return label;
        }
        w._medalsText = Reward("medal", -330, "RewardMedals");
        w._hardText = Reward("gasoline", -150, "RewardGasoline");
        w._boxText = Reward("box_rare", 30, "RewardBoxes");
        w._collectButton = b.TermButton(chapter, "green", "goals/Collect", 40);
        w._collectButton.Place(1, 1, -20, -150, 220, 110, 1, 0.5f);
        w._collectButton.OnClick.AddListener(w.Collect);
        // Bar returns the filling image, whose parent is the bar's body. The body is what gets
        // positioned and what carries the count, while Refresh only changes the fill.
        w._progressBar = GoalLooks.Bar(b, chapter, "ChapterBar", "bar_yellow");
        ((UIElement)w._progressBar.Parent!).Place(0.5f, 0, 0, 50, 600, 44, 0.5f, 0.5f);
        w._chapterProgressText = b.Text(w._progressBar.Parent!, "0/0", 30, "WhiteAndOutline", TextAlign.Center, "ChapterProgress");
        w._chapterProgressText.Stretch();
        w._leftStar = b.Icon(chapter, "star_gray", -350, 50, 80, 0.5f, 0);
        w._leftStar.Name = "LeftStar";
        w._rightStar = b.Icon(chapter, "star_gray", 350, 50, 80, 0.5f, 0);
        w._rightStar.Name = "RightStar";

        w._scroll = content.Add(new ScrollView("List"));
        // The 450 keeps the list below the chapter panel, which starts 104 down and is 330 high,
        // so it ends at 434 and leaves a gap of 16. Change these numbers together.
        w._scroll.Stretch(0, 0, 0, 450);
        w._scroll.FitContentToChildren = true;
        var list = w._scroll.Content.Add(new VerticalLayoutGroup("Rows") { Spacing = 12, Padding = new UIEdges(4, 4, 4, 4), FitContent = true, ControlChildCrossSize = true });
        // Anchored across the top edge with a top pivot, so the list takes the full width and
        // grows downward as rows are added.
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = Vector2.Zero;
        w._content = list;
        return w;
    }

    /// <summary>
    /// Must stay in step with OnSceneObjectDisable: a handler added here without its counterpart
    /// there would stay subscribed after the disable and be added again on the next enable.
    /// </summary>
    protected override void OnSceneObjectEnable()
    {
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

    /// <summary>
    /// Adapts the gold signal, which carries two values, to ShowCounters; the gasoline and medal
    /// signals take ShowCounters directly.
    /// </summary>
    private void OnGoldChanged(InfInt gold, bool added) => ShowCounters();

    private void ShowCounters() => _counters.Show(_profileManager, _numbers);

    private void OnTaskViewUpdated(BaseTask _) => Refresh();

    /// <summary>
    /// The signal fires for achievements and daily quests too, so rows are picked by id. The row is
    /// given its own task, not the fired one, so a shared id cannot put another list's count into
    /// it. Rows are not reordered here; a row that has just become collectable moves up at the next
    /// Refresh.
    /// </summary>
    private void OnTaskIncremented(BaseTask task)
    {
        foreach (var row in _campanyTaskViews)
            if (row.Task is { } t && t.Id == task.Id) row.ShowProgress(t, _tasksManager);
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // Scrolling stays off until the show animation completes and EnableScroll turns it on; the
        // list also returns to its start on each show.
        _scroll.Enabled = false;
        _scroll.Offset = 0;
        ShowCounters();
        // Has to come before Refresh, which only walks rows that already exist.
        MakeRows();
        Refresh();
    }

    private void MakeRows()
    {
        // Rows survive hiding and are reused on later shows, so a second call adds nothing.
        if (_campanyTaskViews.Count > 0 || _build is null) return;
        foreach (var _ in _campany.Items)
        {
            // made aside and injected before it joins the live list, so its texts find their tables when it shows
            var row = CampanyTaskView.Build(_build, new UIElement("Made"));
            _container.InjectTree(row);
            row.SetParent(_content);
            _campanyTaskViews.Add(row);
        }
    }

    /// <summary>
    /// Redraws the chapter panel, then binds and sorts the rows. It can be called repeatedly, since
    /// it reads everything from the manager and the sheet again.
    /// </summary>
    public void Refresh()
    {
        var c = _tasksManager.Chapter;
        var n = _tasksManager.CampanyTasksCount;
        // Never below 1, which keeps the division for the bar valid even when the config holds
        // zero.
        var need = ChapterTaskCount;
        // Chapters count from zero in the manager and from one on screen.
        _chapterTerm.SetArgs(c + 1);
        _descriptionTerm.SetArgs(need);
        var (medals, gasoline, boxes) = _tasksManager.ChapterReward;
        _medalsText.Text = medals.ToString(CultureInfo.InvariantCulture);
        _hardText.Text = gasoline.ToString(CultureInfo.InvariantCulture);
        _boxText.Text = boxes.ToString(CultureInfo.InvariantCulture);
        // The cast keeps the fraction: 3 of 8 levels gives 0.375, where integer division would
        // give 0.
        _progressBar.FillAmount = (float)n / need;
        // Surplus levels are not shown: 10 collected of 8 needed reads "8/8".
        _chapterProgressText.Text = string.Create(CultureInfo.InvariantCulture, $"{Math.Min(n, need)}/{need}");
        // The left star lights with the first collected level, the right one only when the chapter
        // has them all.
        Star(_leftStar, n > 0);
        Star(_rightStar, n >= need);
        // Stays clickable even when the chapter is short of levels; such a press reaches Collect,
        // where the manager's answer decides.
        GoalLooks.SetCollectable(_collectButton, n >= need, _spriteConfig, _resources, keepClickable: true);
        var items = _campany.Items;
        for (var i = 0; i < _campanyTaskViews.Count; i++)
        {
            var row = _campanyTaskViews[i];
            // A row with no sheet item at its index, or whose item has no task, is hidden rather
            // than removed, so it can return at a later Refresh.
            if (i >= items.Count || _tasksManager.GetCampanyTask(items[i].Id) is not { } task)
            {
                row.SetActive(false);
                continue;
            }
            row.SetActive(true);
            // Each collectable row goes in front of the earlier ones. With A, B, C, D in the sheet
            // and B and D collectable, the list ends as D, B, A, C.
            if (row.Init(items[i], task, _tasksManager)) row.SetAsFirstSibling();
            else row.SetAsLastSibling();
        }
    }

    private void Star(Image star, bool lit)
    {
        // A missing sprite leaves the star's current picture in place.
        if (_resources.Sprite(lit ? "star" : "star_gray") is { } s) star.Sprite = s;
    }

    /// <summary>Pays the chapter reward once the chapter has its levels and moves on to the next chapter.</summary>
    public void Collect()
    {
        // The manager checks and pays; when it returns false nothing changed here and nothing is
        // redrawn.
        if (_tasksManager.CollectChapter()) Refresh();
    }

    /// <summary>The drop-down's badge: some campaign task has reached its target.</summary>
    public bool HasCompletedTasks() => _tasksManager.HasCompletedCampanyTasks();

    public void OpenShop() => GoalLooks.OpenShop(_windowsManager);
}

/// <summary>One campaign task: what to do at its current target, "x/y", a bar, its gasoline and collect.</summary>
public sealed class CampanyTaskView : UIElement
{
    internal Image _progressBar = null!;
    internal Button _collectButton = null!;
    internal TermBinding _title = null!;
    internal Label _progressText = null!, _rewardText = null!;
    private CampanyData? _data;
    private BaseTask? _task;
    private TasksManager? _tasks;
    /// <summary>
    /// The target last drawn by Init. ShowProgress compares it with the task's current target to
    /// notice a level step.
    /// </summary>
    private InfInt _target;
    private bool _collectable;

    [Inject] private NumberTexts _numbers = null!;
    [Inject] private SpriteConfigAsset _spriteConfig = null!;
    [Inject] private UIResources _resources = null!;

    public CampanyTaskView() : base("CampanyTask") { }

    public CampanyData? Data => _data;
    public BaseTask? Task => _task;
    public InfInt Target => _target;

    /// <summary>
    /// The returned row is not injected yet, so Init may only be called after the container has
    /// filled its fields.
    /// </summary>
    public static CampanyTaskView Build(UIBuild b, UIElement parent)
    {
        var row = parent.Add(new CampanyTaskView());
        row.SizeDelta = new Vector2(0, 170);
        // everything of a row is inside it: a row scrolled out of the list is not drawn
        row.CullOutsideClip = true;
        b.Frame(row, "panel_inset", "Back", 0.8f).Stretch();
        var title = b.Text(row, "", 34, "WhiteAndOutline", TextAlign.Left, "Title");
        title.Stretch(24, 70, 230, 12);
        row._title = UIBuild.Translate(title, "goals/Completed");
        row._progressBar = GoalLooks.Bar(b, row, "Bar");
        ((UIElement)row._progressBar.Parent!).Place(0, 0, 24, 22, 540, 40, 0, 0);
        row._progressText = b.Text(row._progressBar.Parent!, "0/0", 28, "WhiteAndOutline", TextAlign.Center, "Progress");
        row._progressText.Stretch();
        row._progressText.WordWrap = false;
        // The standard caption is removed below and replaced by a gasoline amount, so the button
        // itself shows the reward.
        row._collectButton = b.Button(new OvButton("Collect"), row, "green", "", 40);
        row._collectButton.Place(1, 0.5f, -16, 0, 190, 130, 1, 0.5f);
        ((Label)row._collectButton.Find("Content")!.Find("Caption")!).Destroy();
        var (_, label) = b.Amount(row._collectButton.Find("Content")!, "gasoline", "0", 40);
        ((UIElement)label.Parent!).Stretch();
        row._rewardText = label;
        row._rewardText.Name = "Reward";
        row._collectButton.OnClick.AddListener(row.Collect);
        return row;
    }

    /// <summary>
    /// Binds the row to its task and redraws it whole; the result tells Refresh whether the row
    /// belongs at the top.
    /// </summary>
    public bool Init(CampanyData data, BaseTask task, TasksManager tasks)
    {
        _data = data;
        _task = task;
        _tasks = tasks;
        // Worked out from the task's level bookkeeping, not stored in the sheet. With a start
        // value of 10 and level steps taken with a factor of 2, the targets run 10, 30, 70.
        _target = task.CampanyTarget(data.StartValue);
        _title.SetKey("Tasks/" + data.Id + "_Desc");
        _title.SetArgs(_numbers.Of(_target));
        _progressText.Text = _numbers.Of(task.Value) + "/" + _numbers.Of(_target);
        var ratio = GoalLooks.Ratio(task.Value, _target);
        _progressBar.FillAmount = ratio;
        _rewardText.Text = data.Reward.ToString(CultureInfo.InvariantCulture);
        _collectable = ratio >= 1f;
        GoalLooks.SetCollectable(_collectButton, _collectable, _spriteConfig, _resources);
        return _collectable;
    }

    /// <summary>
    /// The task counted on (many times a second in a fight): its count and bar follow, formatted in place; a new
    /// target or reaching it sets the row up again whole.
    /// </summary>
    public void ShowProgress(BaseTask task, TasksManager tasks)
    {
        // A row not yet set up by Init has nothing to update.
        if (_data is not { } data) return;
        var ratio = GoalLooks.Ratio(task.Value, _target);
        // ShowCount stands last because it writes the text: it runs only when the target and the
        // collectable state still hold. If it returns false, Init formats the whole row instead.
        if (task.CampanyTarget(data.StartValue) != _target || ratio >= 1f != _collectable
            || !GoalLooks.ShowCount(_progressText, _numbers, task.Value, _target))
        {
            Init(data, task, tasks);
            return;
        }
        _progressBar.FillAmount = ratio;
    }

    /// <summary>Collects the reached level: its gasoline, then the next, larger target.</summary>
    public void Collect()
    {
        // Does nothing before the first Init. It redraws nothing itself; the row changes when the
        // window hears a TaskViewUpdatedSignal and refreshes.
        if (_task is { } task) _tasks?.CollectCampanyTask(task);
    }
}
