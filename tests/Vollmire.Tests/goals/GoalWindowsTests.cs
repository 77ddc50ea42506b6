/*
 * Plays the daily quest, achievement and campaign windows inside a booted game and compares the
 * player's balances before and after. A typical test boots on a temporary save folder, pushes a
 * goal's count to its target, opens a window, runs some frames and closes it or collects. Rewards
 * shown as flying icons are owed by the window until they land, so the tests check both the
 * profile's balance and the owed amount. Balances must be read before the step that starts a
 * payout, or the difference would miss part of it. The last test reaches the windows by mouse
 * through the drop-down button and checks its badges.
 */
using System.Reflection;
using Vollmire.Core;
using Vollmire.Economy;
using Vollmire.Engine.UI;
using Vollmire.Goals;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Goals;

/// <summary>
/// The three goal windows in the real "Main": every payout (a quest's barrels, an achievement's medals, a chapter's
/// reward) closed, reset or quit at every moment of its show is credited exactly once.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class GoalWindowsTests
{
    /// <summary>
    /// The field is found by its name in text, so renaming _value compiles but leaves null here,
    /// and Count then fails with a null reference.
    /// </summary>
    private static readonly FieldInfo ValueField = typeof(BaseTask).GetField("_value", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>The task's count jumps to <paramref name="value"/>, as the game's events would bring it.</summary>
    private static void Count(StartupWorld w, BaseTask task, InfInt value)
    {
        // The value is set outright, not added to, and before the signal fires, so that whatever
        // reacts to the signal reads the new count.
        ValueField.SetValue(task, value);
        w.Resolve<TaskIncrementedSignal>().Fire(task);
    }

    private static StartupWorld Boot(TempSaveFolder folder)
    {
        // The world works on the given folder, so a second boot on the same folder starts from
        // what the first one saved.
        var w = new StartupWorld(folder);
        w.StartGame();
        return w;
    }

    private static T Open<T>(StartupWorld w) where T : WindowBase
    {
        var windows = w.Resolve<WindowsManager>();
        windows.ShowWindow<T>();
        return windows.GetWindow<T>()!;
    }

    /// <summary>Closes the window and lets its hide play out.</summary>
    private static void Close<T>(StartupWorld w) where T : WindowBase
    {
        w.Resolve<WindowsManager>().HideWindow<T>();
        w.RunFrames(40);
    }

    private static void CompleteQuests(StartupWorld w, params int[] rows)
    {
        var tasks = w.Resolve<TasksManager>();
        foreach (var i in rows)
        {
            var quest = tasks.GetDailyQuest(i)!;
            // The count lands exactly on the target, the lowest value at which the quest is done.
            Count(w, quest, tasks.DailyQuestTarget(quest)!.Value);
        }
    }

    /// <summary>
    /// Sums the rewards of the first count barrels. Barrels go by how many quests are done, not by
    /// which ones: finishing rows 3 and 1 earns barrels 0 and 1.
    /// </summary>
    private static int Barrels(StartupWorld w, int count)
    {
        var config = w.Resolve<TasksConfig>();
        var sum = 0;
        for (var k = 0; k < count; k++) sum += config.BarrelReward(k);
        return sum;
    }

    /// <summary>Frames after the show at which the window is closed: before the check marks, in the wait, while icons fly, after.</summary>
    public static TheoryData<int> Moments => new() { 0, 1, 30, 60, 89, 91, 100, 120, 150, 175, 200, 240, 320 };

    [Fact]
    public void Two_quests_done_while_away_pay_their_barrels_once_whenever_the_window_is_closed()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var tasks = w.Resolve<TasksManager>();
        var profile = w.Resolve<ProfileManager>();
        var expected = Barrels(w, 2);
        Assert.True(expected > 0);
        foreach (var moment in Moments)
        {
            // Every pass needs a fresh set of quests, because the barrels paid in the pass before
            // would otherwise still count as taken. The balance is read after this and after the
            // quests are completed, so the difference covers just the window's payout.
            tasks.UpdateQuests();
            CompleteQuests(w, 3, 1);
            var before = profile.Gasoline;
            var window = Open<DailyQuestsWindow>(w);
            w.RunFrames(moment);
            Close<DailyQuestsWindow>(w);
            // The message carries the moment, since the loop runs through many of them and a bare
            // mismatch would not tell which one failed.
            Assert.True(expected == profile.Gasoline - before, $"closed after {moment} frames: paid {profile.Gasoline - before} of {expected}");
            Assert.Equal(0, window.GasolineOwed);
            // The index is the barrel, not the quest row: two quests done take barrels 0 and 1 and
            // leave barrel 2 untaken.
            Assert.True(tasks.IsGetReward(0, true) && tasks.IsGetReward(1, true) && !tasks.IsGetReward(2, true));

            // opened again, the paid barrels show coloured and pay nothing more
            Open<DailyQuestsWindow>(w);
            w.RunFrames(300);
            Close<DailyQuestsWindow>(w);
            Assert.Equal(before + expected, profile.Gasoline);
        }
    }

    [Fact]
    public void A_quest_done_with_the_window_open_pays_its_barrel_as_the_icons_land()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var profile = w.Resolve<ProfileManager>();
        var window = Open<DailyQuestsWindow>(w);
        w.RunFrames(30);
        var before = profile.Gasoline;
        CompleteQuests(w, 2);
        // No frame has run since the quest was completed, so the open window must react to the
        // signal itself and owe the barrel at once.
        Assert.True(window.IsPayingOut);
        Assert.Equal(Barrels(w, 1), window.GasolineOwed);
        // the icons leave after the check mark's wait and land a second later, one gasoline each
        w.RunFrames(80);
        // After 80 frames the icons are still in the air and the balance has not moved; 200 frames
        // later the whole barrel has been credited.
        Assert.Equal(before, profile.Gasoline);
        w.RunFrames(200);
        Assert.Equal(before + Barrels(w, 1), profile.Gasoline);
        Assert.Equal(0, window.GasolineOwed);
    }

    [Theory]
    [InlineData(0, "redraw")]
    [InlineData(60, "redraw")]
    [InlineData(120, "redraw")]
    [InlineData(30, "countdown")]
    [InlineData(150, "countdown")]
    [InlineData(40, "collect")]
    [InlineData(130, "collect")]
    public void A_new_period_in_the_middle_of_a_payout_pays_the_barrels_in_the_air_once(int moment, string how)
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var tasks = w.Resolve<TasksManager>();
        var profile = w.Resolve<ProfileManager>();
        var boxes = w.Resolve<BoxManager>();
        var config = w.Resolve<TasksConfig>();
        // Gives the player enough for the redraw, whose price is taken from the balance in that
        // case.
        profile.AddGasoline(config.UpdateQuestsPrice + 10);
        // The collect case needs all five quests done, which also earns the rare box checked at
        // the end; the other two cases leave barrels flying with a set that is not finished.
        var done = how == "collect" ? 5 : 2;
        CompleteQuests(w, Enumerable.Range(0, done).ToArray());
        // Read before the window opens, because opening starts the payout of the quests done
        // above.
        var gasoline = profile.Gasoline;
        var rare = boxes.GetBoxCount(RarityType.Rare);
        var window = Open<DailyQuestsWindow>(w);
        w.RunFrames(moment);
        var first = tasks.GetDailyQuest(0);
        switch (how)
        {
            case "redraw":
                window.UpdateQuests();
                // A redraw costs its price, so the expected balance drops by it while the barrels
                // are still paid in full.
                gasoline -= config.UpdateQuestsPrice;
                break;
            case "countdown":
                // One hour past the configured period makes the countdown run out, and the frames
                // after it let the open window notice.
                w.Wall.JumpUtc(TimeSpan.FromHours(config.time + 1));
                w.RunFrames(70);
                break;
            default:
                window.Collect();
                break;
        }
        // A different quest object in row 0 proves that the new period has begun. Nothing may be
        // owed by then: the barrels in flight are settled when the period changes, not when their
        // icons would have landed.
        Assert.NotSame(first, tasks.GetDailyQuest(0));
        Assert.Equal(0, window.GasolineOwed);
        w.RunFrames(300);
        Close<DailyQuestsWindow>(w);
        Assert.Equal(gasoline + Barrels(w, done), profile.Gasoline);
        Assert.Equal(rare + (done == 5 ? 1 : 0), boxes.GetBoxCount(RarityType.Rare));
        // The new period starts with its first barrel untaken, so the old payout must not leave
        // its mark on it.
        Assert.False(tasks.IsGetReward(0, true));
    }

    [Fact]
    public void Quitting_while_barrels_and_medals_fly_keeps_every_one_of_them()
    {
        using var folder = new TempSaveFolder();
        int gasoline, medals;
        using (var w = Boot(folder))
        {
            var profile = w.Resolve<ProfileManager>();
            // The expected balance is worked out before the quests are completed; the
            // achievement's own reward is added to it further down.
            gasoline = profile.Gasoline + Barrels(w, 2);
            CompleteQuests(w, 0, 4);
            Open<DailyQuestsWindow>(w);
            w.RunFrames(100);
            // Makes sure that the window is closed in the middle of the flight; with nothing owed
            // the test would pass without trying the case.
            Assert.True(w.Resolve<WindowsManager>().GetWindow<DailyQuestsWindow>()!.GasolineOwed > 0);
            Close<DailyQuestsWindow>(w);

            var tasks = w.Resolve<TasksManager>();
            var achievement = tasks.GetAchievement("KillZombies")!;
            Count(w, achievement, tasks.AchievementTarget(achievement)!.Value);
            var window = Open<AchievementWindow>(w);
            w.RunFrames(40);
            // The medal expected after the restart is added now, before the collect, while the
            // balance still lacks it.
            medals = (profile.Medals + InfInt.One).ToInt();
            // The achievement is at level 0, so its first collect pays entry 0 of the rewards.
            // That gasoline is credited by the collect, while the medal has to fly.
            gasoline += w.Resolve<Vollmire.Data.AchievementsConfig>().GetById("KillZombies")!.Rewards[0];
            window.Rows.First(r => r.Task == achievement).Collect();
            w.RunFrames(20);
            Assert.Equal(1, window.MedalsOwed);
            // the game quits with the medal in the air
        }
        // The first world has been disposed with one medal still owed. The second boot reads the
        // same folder, so a medal held just by the flying icon would be missing here.
        using var again = Boot(folder);
        Assert.Equal(gasoline, again.Resolve<ProfileManager>().Gasoline);
        Assert.Equal(new InfInt(medals), again.Resolve<ProfileManager>().Medals);
        Assert.Equal(1, again.Resolve<TasksManager>().GetAchievement("KillZombies")!.Level);
    }

    [Fact]
    public void Each_collected_achievement_level_credits_its_medal_once_whenever_the_window_is_closed()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var tasks = w.Resolve<TasksManager>();
        var profile = w.Resolve<ProfileManager>();
        var sheet = w.Resolve<Vollmire.Data.AchievementsConfig>();
        var ids = sheet.Items.Where(a => a.Id is not (TaskIds.Thanks or TaskIds.Inapp or TaskIds.Night or TaskIds.Swipe)).Select(a => a.Id).ToList();
        var moments = new[] { 0, 1, 10, 30, 45, 59, 61, 80, 120 };
        // Each moment uses up an achievement of its own, so there must be at least nine of them or
        // ids[m] would run out.
        Assert.True(ids.Count >= moments.Length);
        for (var m = 0; m < moments.Length; m++)
        {
            var id = ids[m];
            var task = tasks.GetAchievement(id)!;
            var level = task.Level;
            Count(w, task, tasks.AchievementTarget(task)!.Value);
            // The window answers whether something can be collected before it has been opened; the
            // drop-down's badge relies on such an answer.
            Assert.True(w.Resolve<WindowsManager>().GetWindow<AchievementWindow>()!.HasCompletedTasks());
            var window = Open<AchievementWindow>(w);
            w.RunFrames(30);
            var medals = profile.Medals;
            var gasoline = profile.Gasoline;
            var row = window.Rows.First(r => r.Task == task);
            Assert.True(row.IsCollectable);
            // the collectable row stands at the top of the list
            Assert.Equal(0, row.SiblingIndex);
            // The reward belongs to the level held before the collect, because collecting raises
            // the level by one.
            var reward = sheet.GetById(id)!.Rewards[level];
            row.Collect();
            // A second press in the same frame must pay nothing: the gasoline rises by one reward
            // and, once the window is closed, the medals by one.
            row.Collect();
            Assert.Equal(gasoline + reward, profile.Gasoline);
            w.RunFrames(moments[m]);
            Close<AchievementWindow>(w);
            Assert.True(medals + InfInt.One == profile.Medals, $"{id} closed after {moments[m]} frames: {profile.Medals} medals, {medals} before");
            Assert.Equal(level + 1, task.Level);
            Assert.Equal(0, window.MedalsOwed);
        }
    }

    [Fact]
    public void An_achievement_counted_on_with_its_window_open_shows_its_count_and_turns_collectable_at_its_target()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var tasks = w.Resolve<TasksManager>();
        var numbers = w.Resolve<NumberTexts>();
        var sheet = w.Resolve<Vollmire.Data.AchievementsConfig>();
        var id = sheet.Items.First(a => a.Id is not (TaskIds.Thanks or TaskIds.Inapp or TaskIds.Night or TaskIds.Swipe)).Id;
        var task = tasks.GetAchievement(id)!;
        var target = tasks.AchievementTarget(task)!.Value;
        var window = Open<AchievementWindow>(w);
        w.RunFrames(30);
        var row = window.Rows.First(r => r.Task == task);
        foreach (var part in new[] { 0.25, 0.5 })
        {
            // The cast drops any fraction, so the counts are whole numbers below the target: for a
            // target of 100 they would be 25 and 50.
            var value = new InfInt((long)(target.GetDouble() * part));
            Count(w, task, value);
            Assert.Equal(numbers.Of(value) + "/" + numbers.Of(target), row._progressText.Text);
            Assert.Equal(window.Goals.Ratio(task), row._progressBar.FillAmount);
            Assert.False(row.IsCollectable);
        }
        Count(w, task, target);
        Assert.True(row.IsCollectable);
        Assert.Equal(numbers.Of(target) + "/" + numbers.Of(target), row._progressText.Text);
    }

    [Fact]
    public void A_campaign_level_counted_on_with_its_window_open_shows_its_count_and_turns_collectable_at_its_target()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var numbers = w.Resolve<NumberTexts>();
        var task = w.Resolve<TasksManager>().GetCampanyTask("KillZombies")!;
        var target = task.CampanyTarget(w.Resolve<Vollmire.Data.CampanyConfig>().GetById("KillZombies")!.StartValue);
        var window = Open<CampanyWindow>(w);
        w.RunFrames(30);
        var row = window.Rows.First(r => r.Task == task);
        // Half the target rounded down. The text and the bar must follow at once, since no frame
        // runs between the count and the checks.
        var half = new InfInt((long)(target.GetDouble() / 2));
        Count(w, task, half);
        Assert.Equal(numbers.Of(half) + "/" + numbers.Of(target), row._progressText.Text);
        Assert.Equal(GoalLooks.Ratio(half, target), row._progressBar.FillAmount);
        Count(w, task, target);
        Assert.Equal(numbers.Of(target) + "/" + numbers.Of(target), row._progressText.Text);
        Assert.Equal(1f, row._progressBar.FillAmount);
    }

    [Fact]
    public void Night_and_inapp_rows_past_their_lists_show_and_collect_without_reading_past_them()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var tasks = w.Resolve<TasksManager>();
        var config = w.Resolve<TasksConfig>();
        var inApps = w.Resolve<Vollmire.Services.InAppConfig>();
        config.CharactersPairs = config.CharactersPairs.Take(1).ToArray();
        var products = inApps.inApps.ToList();
        // Both lists are cut to one entry, and the level set to 1 below then points at index 1,
        // just past the end.
        inApps.inApps.RemoveRange(1, inApps.inApps.Count - 1);
        var level = typeof(BaseTask).GetField("_level", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var profile = w.Resolve<ProfileManager>();
        try
        {
            foreach (var id in new[] { TaskIds.Night, TaskIds.Inapp })
            {
                var task = tasks.GetAchievement(id)!;
                level.SetValue(task, 1);
                // Night and Inapp goals have a target of 1, so a count of one makes their rows
                // collectable.
                Count(w, task, InfInt.One);
            }
            var window = Open<AchievementWindow>(w);
            w.RunFrames(30);
            var before = profile.Medals;
            foreach (var id in new[] { TaskIds.Night, TaskIds.Inapp })
            {
                var row = window.Rows.First(r => r.Task?.Id == id);
                Assert.True(row.IsCollectable);
                // A brace left in the text would mean that a placeholder was not filled in. A row
                // whose description has no key passes as empty text.
                Assert.DoesNotContain("{", row._description.Key == "" ? "" : ((Label)row._description.Parent!).Text);
                row.Collect();
            }
            Close<AchievementWindow>(w);
            Assert.Equal(before + new InfInt(2), profile.Medals);
            Assert.Equal(2, tasks.GetAchievement(TaskIds.Night)!.Level);
        }
        finally
        {
            // Puts the products back even when a check above fails; the copy was taken before the
            // list was cut.
            inApps.inApps.Clear();
            inApps.inApps.AddRange(products);
        }
    }

    [Fact]
    public void More_medals_than_flying_icons_are_all_credited()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var profile = w.Resolve<ProfileManager>();
        var window = Open<AchievementWindow>(w);
        w.RunFrames(30);
        var before = profile.Medals;
        // Seven more medals than there are icons, so some icons have to carry more than one.
        var many = AchievementWindow.MedalIcons + 7;
        window.ShowMedalAnimation(default, many);
        window.ShowMedalAnimation(default, 3);
        // the first send shares its medals over every idle icon; the second finds none and pays at once
        Assert.Equal(before + new InfInt(3), profile.Medals);
        Assert.Equal(many, window.MedalsOwed);
        w.RunFrames(200);
        Assert.Equal(before + new InfInt(many + 3), profile.Medals);
        Assert.Equal(0, window.MedalsOwed);
    }

    [Fact]
    public void A_chapter_pays_its_reward_once_after_its_levels_and_the_next_chapter_begins()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var tasks = w.Resolve<TasksManager>();
        var profile = w.Resolve<ProfileManager>();
        var boxes = w.Resolve<BoxManager>();
        var need = w.Resolve<TasksConfig>().ChapterTaskCount;
        var window = Open<CampanyWindow>(w);
        w.RunFrames(30);
        var task = tasks.GetCampanyTask("KillZombies")!;
        var reward = w.Resolve<Vollmire.Data.CampanyConfig>().GetById("KillZombies")!.Reward;
        for (var i = 0; i < need; i++)
        {
            // one level short of the chapter the reward cannot be collected
            var gasoline = profile.Gasoline;
            var medalsBefore = profile.Medals;
            // Runs with i levels done, from 0 up to need - 1, so each of these calls comes too
            // early and must leave both balances alone.
            window.Collect();
            Assert.Equal(gasoline, profile.Gasoline);
            Assert.Equal(medalsBefore, profile.Medals);
            Count(w, task, tasks.CampanyTarget(task)!.Value);
            Assert.True(window.HasCompletedTasks());
            var row = window.Rows.First(r => r.Task == task);
            row.Collect();
            row.Collect();
            Assert.Equal(gasoline + reward, profile.Gasoline);
        }
        Assert.Equal(need, tasks.CampanyTasksCount);
        // Read before collecting, because the collect moves on to the next chapter and sets the
        // level count back to 0.
        var (medals, hard, rare) = tasks.ChapterReward;
        var before = (profile.Medals, profile.Gasoline, boxes.GetBoxCount(RarityType.Rare));
        window.Collect();
        window.Collect();
        Close<CampanyWindow>(w);
        // Three calls, two with the window open and one after it has closed, must add up to a
        // single reward.
        window.Collect();
        Assert.Equal(before.Medals + new InfInt(medals), profile.Medals);
        Assert.Equal(before.Gasoline + hard, profile.Gasoline);
        // The box count is the third element and has no name, because C# infers tuple names from
        // properties but not from method calls.
        Assert.Equal(before.Item3 + rare, boxes.GetBoxCount(RarityType.Rare));
        Assert.Equal(1, tasks.Chapter);
        Assert.Equal(0, tasks.CampanyTasksCount);
    }

    [Fact]
    public void The_drop_down_badge_asks_the_three_windows_and_each_window_opens_with_the_mouse()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var tasks = w.Resolve<TasksManager>();
        var windows = w.Resolve<WindowsManager>();
        var ui = w.Resolve<UISystem>();
        var drop = w.Resolve<MainUIController>().GetInChildren<DropDownButton>(includeInactive: true)!;
        // the start's daily bonus is out of the way
        windows.CloseAllWindows();
        w.RunFrames(40);
        drop.CheckNotify();
        Assert.False(drop._mainNotify.ActiveSelf);

        CompleteQuests(w, 0);
        // CheckNotify is not called again here: the count's signal alone has to light the badge.
        Assert.True(drop._mainNotify.ActiveSelf);

        void Click(string path)
        {
            // The path is resolved to a screen position at the time of the click, so the element
            // must be visible by then. The frames afterwards let the game handle the input.
            var at = ui.FindOnScreen(path);
            Assert.True(at is not null, $"{path} is not on screen");
            w.Host.Input.InjectClick(at.Value);
            w.RunFrames(3);
        }
        Click("DropDownButton/TasksButton");
        Assert.True(drop.IsOpen);
        Assert.True(drop._dailyQuestsNotify.ActiveSelf);
        Assert.False(drop._achievementsNotify.ActiveSelf);
        Click("DropDownButton/tasks");
        w.RunFrames(30);
        Assert.True(windows.IsWindowOpened<DailyQuestsWindow>());
        // the window queued the barrel: nothing daily waits any more
        Assert.False(windows.GetWindow<DailyQuestsWindow>()!.HasCompletedTasks());
        Close<DailyQuestsWindow>(w);

        var achievement = tasks.GetAchievement("KillZombies")!;
        Count(w, achievement, tasks.AchievementTarget(achievement)!.Value);
        // The drop-down has to be opened again before one of its entries can be clicked, as the
        // entries are found on screen.
        Click("DropDownButton/TasksButton");
        Assert.True(drop._achievementsNotify.ActiveSelf);
        Click("DropDownButton/trophy");
        w.RunFrames(30);
        Assert.True(windows.IsWindowOpened<AchievementWindow>());
        Click("AchievementWindow/Achievement/Collect");
        Assert.Equal(1, achievement.Level);
        Close<AchievementWindow>(w);
        // nothing is left to collect: the closing took the dot away
        Assert.False(drop._mainNotify.ActiveSelf);

        Click("DropDownButton/TasksButton");
        Click("DropDownButton/star");
        w.RunFrames(30);
        Assert.True(windows.IsWindowOpened<CampanyWindow>());
    }
}
