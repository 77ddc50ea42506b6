using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Scenes;
using Vollmire.Goals;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>A goal with a hand-set level and value that hears nothing: the gallery's samples.</summary>
internal sealed class SampleGoal : BaseTask
{
    public SampleGoal(string id, bool isUniqueLogic = false) => Setup(id, false, isUniqueLogic, null);

    protected override void Subscribe() { }

    protected override void Unsubscribe() { }

    public void Set(int level, long value)
    {
        _level = level;
        _value = new InfInt(value);
    }
}

/// <summary>The goal windows' gallery sheets: a tasks manager with sample goals part-way through a day of play.</summary>
internal static class GoalsGallery
{
    public static void DailyQuests(Gallery.Context c, string? language) => Open(c, language, DailyQuestsWindow.Build(c.Build), tasks =>
    {
        // two quests done and paid, one more than half way, one started
        var quests = tasks.ActiveDailyQuests;
        for (var i = 0; i < quests.Count; i++)
        {
            var data = c.Container.Resolve<DailyQuestsConfig>().GetById(quests[i].Id)!;
            var value = i switch { 0 or 1 => data.Value, 2 => Math.Max(1, data.Value * 3 / 5), 3 => data.Value / 4, _ => 0 };
            ((SampleGoal)quests[i]).Set(0, value);
        }
        tasks.IsGetReward(0, false);
        tasks.IsGetReward(1, false);
    });

    public static void Achievements(Gallery.Context c, string? language) => Open(c, language, AchievementWindow.Build(c.Build), tasks =>
    {
        Set(tasks.GetAchievement("KillZombies"), 1, 1000);
        Set(tasks.GetAchievement("KillBosses"), 0, 3);
        Set(tasks.GetAchievement("BossTypes"), 3, 5);
        Set(tasks.GetAchievement("HandDamage"), 1, 100_000);
        Set(tasks.GetAchievement("Heroes"), 0, 2);
        Set(tasks.GetAchievement("Night"), 0, 0);
        Set(tasks.GetAchievement("Waves"), 2, 140);
        Set(tasks.GetAchievement("OpenBoxes"), 0, 4);
    });

    public static void Campaign(Gallery.Context c, string? language) => Open(c, language, CampanyWindow.Build(c.Build), tasks =>
    {
        Set(tasks.GetCampanyTask("KillZombies"), 0, 50);
        Set(tasks.GetCampanyTask("Waves"), 0, 7);
        Set(tasks.GetCampanyTask("Heroes"), 0, 2);
        Set(tasks.GetCampanyTask("GoldIncome"), 0, 350);
        // two chapters done, three levels of this one collected
        var update = c.Container.Resolve<TaskViewUpdatedSignal>();
        var campany = tasks.GetCampanyTask("OpenBoxes")!;
        for (var i = 0; i < 3 + 2 * tasks.Config.ChapterTaskCount; i++) update.Fire(campany);
        tasks.UpdateChapter();
        tasks.UpdateChapter();
    });

    private static void Set(BaseTask? task, int level, long value)
    {
        if (task is SampleGoal goal) goal.Set(level, value);
    }

    /// <summary>
    /// Shows <paramref name="window"/> over a tasks manager holding a sample goal for every row of the three sheets;
    /// <paramref name="progress"/> sets their levels and values once the manager has woken, before the window shows.
    /// </summary>
    private static void Open(Gallery.Context c, string? language, WindowBase window, Action<TasksManager> progress)
    {
        Gallery.Texts(c, language);
        GallerySheets.Field(c.Canvas, c.Build);
        var manager = new WindowsManager();
        manager.Add(PauseWindow.Build(c.Build));
        manager.Add(window);
        var container = c.Container;
        var demo = WindowGallery.Bind(c, manager);
        var data = demo.Data;
        container.EnsureSignal<TaskIncrementedSignal>();
        container.EnsureSignal<TaskViewUpdatedSignal>();
        container.EnsureSignal<CampanyChapterFinishedSignal>();
        container.EnsureSignal<CampanyTaskFinishedSignal>();
        container.EnsureSignal<AchievementFinishedSignal>();
        container.EnsureSignal<AchievemntMedalsSignal>();
        container.EnsureSignal<DailyQuestsFinishedSignal>();
        container.EnsureSignal<ProfileMedalsChangedSignal>();
        container.BindInstance(TasksConfigFile.Load(GameDataLoader.DefaultAssetsDirectory));
        container.BindFactory<Goals.Tasks.GoalTaskFactory>();
        container.BindInstance(data.DailyQuests);
        container.BindInstance(data.Achievements);
        container.BindInstance(data.Campany);
        if (!container.HasBinding<InAppConfig>()) container.BindInstance(InAppConfig.Load(GameDataLoader.DefaultAssetsDirectory));
        container.BindInstance(demo.Container.Resolve<TimersManager>());
        if (!container.HasBinding<AnalyticsManager>()) container.BindInstance(demo.Container.Resolve<AnalyticsManager>());
        container.BindInstance<IGoalRewards>(new NoBoxes());
        // the manager is a scene component: it wakes with the sheet's scene, and the window shows once it has
        var tasks = new TasksManager { FileName = "gallery-tasks.json" };
        foreach (var a in data.Achievements.Items) tasks.AddAchievement(new SampleGoal(a.Id, a.Id is TaskIds.Night or TaskIds.Inapp or TaskIds.Swipe));
        foreach (var a in data.Campany.Items) tasks.AddCampanyTask(new SampleGoal(a.Id));
        foreach (var a in data.DailyQuests.Items) tasks.AddDailyQuest(new SampleGoal(a.Id));
        container.BindInstance(tasks);
        ShellInstaller.Attach(container, c.Canvas, manager);
        var holder = container.Resolve<Scene>().CreateObject("GalleryTasks");
        holder.AddComponent(tasks);
        holder.AddComponent(new ShowOnStart(() =>
        {
            if (tasks.ActiveDailyQuests.Count < TasksManager.DailyQuestCount) tasks.UpdateQuests();
            progress(tasks);
            manager.ShowWindowByName(window.GetType().Name);
        }));
    }

    private sealed class NoBoxes : IGoalRewards
    {
        public void AddRareBoxes(int count) { }
    }

    /// <summary>Runs its action when the scene starts, after every component has woken.</summary>
    private sealed class ShowOnStart(Action action) : Component
    {
        protected override void Start() => action();
    }
}
