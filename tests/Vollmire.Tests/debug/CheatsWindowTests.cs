/*
 * Drives the cheats window and the puzzle debug tool inside a headless run of the game, and checks
 * what they do to the managers behind them as well as what the window reports. Open seeds the
 * social file, starts the game, shows the window and runs frames before handing it over. The tests
 * then fill its text fields, call its button handlers directly and read LastMessage straight after
 * the call; they run frames where a fetch, a flight or a scene change needs time to happen.
 */
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Debug;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Files;
using Vollmire.Goals;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Debug;

/// <summary>The cheats window in the whole game, booted headless through the real start-up scenes.</summary>
[Collection(SaveFolderCollection.Name)]
public class CheatsWindowTests
{
    private static (StartupWorld World, CheatsWindow Window) Open(TempSaveFolder folder)
    {
        // the player is logged in to the desktop social network, so a seeded request is fetched at once
        Directory.CreateDirectory(folder.Root);
        // Written before the world is built, so that start-up finds the player logged in. The
        // inbox is empty, so a gift seen later can only come from the test itself.
        FileStore.WriteAllText(Path.Combine(folder.Root, DesktopSocialNetwork.FileName),
            "{\"player\":{\"id\":\"player\",\"name\":\"Player\"},\"loggedIn\":true,\"friends\":[],\"inbox\":[]}");
        var world = new StartupWorld(folder);
        world.StartGame();
        var windows = world.Resolve<WindowsManager>();
        windows.ShowWindow<CheatsWindow>(null, true);
        world.RunFrames(30);
        // Single fails here if ShowWindow led to no window or to two of them.
        return (world, windows.Children.OfType<CheatsWindow>().Single());
    }

    [Fact]
    public void Typed_amounts_that_are_not_whole_or_are_negative_are_refused_with_a_message_and_change_nothing()
    {
        using var folder = new TempSaveFolder();
        var (world, w) = Open(folder);
        // Declared after the folder and therefore disposed before it, so the game has stopped by
        // the time its save folder is disposed.
        using var _ = world;
        var profile = world.Resolve<ProfileManager>();
        // Taken before any bad input and compared as one tuple after all of it, so a change to any
        // of the three resources fails the test.
        var (gold, medals, gasoline) = (profile.Gold, profile.Medals, profile.Gasoline);

        foreach (var bad in new[] { "abc", "-500", "1.5", "" })
        {
            w._inputText.Text = bad;
            w.OnAddGoldButton();
            Assert.False(w.LastMessage.Ok, bad);
            w._medalsInputText.Text = bad;
            w.OnAddMedalsButton();
            Assert.False(w.LastMessage.Ok, bad);
            w._gasInputText.Text = bad;
            w.OnAddGasButton();
            Assert.False(w.LastMessage.Ok, bad);
        }
        world.RunFrames(2);
        // The last bad text in the loop is the empty one, hence this wording. The two checks after
        // it read the label without running a frame, so the handlers must set it themselves.
        Assert.Equal("Type an amount first", w._message.Text);
        w._inputText.Text = "1.5";
        w.OnAddGoldButton();
        Assert.Equal("Not a whole number: 1.5", w._message.Text);
        w._gasInputText.Text = "-3";
        w.OnAddGasButton();
        Assert.Equal("Not negative, please: -3", w._message.Text);
        Assert.Equal((gold, medals, gasoline), (profile.Gold, profile.Medals, profile.Gasoline));

        // the preview of a refused amount says why, of a good one shows it formatted
        w.OnGoldInputEndEdit("12abc");
        Assert.Equal("Not a whole number: 12abc", w._goldViewText.Text);
        w.OnGoldInputEndEdit("12000");
        Assert.Equal("12 K", w._goldViewText.Text);

        w._inputText.Text = "1500";
        w.OnAddGoldButton();
        w._gasInputText.Text = "+25";
        w.OnAddGasButton();
        Assert.True(w.LastMessage.Ok);
        // Only a lower bound, which still holds if an income multiplier or the running game adds
        // more gold. Gasoline must rise by exactly 25, which also shows that a leading plus is
        // accepted.
        Assert.True(profile.Gold >= gold + new InfInt(1500));
        Assert.Equal(gasoline + 25, profile.Gasoline);
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void Booster_buttons_add_and_activate_and_the_inbox_seed_reaches_the_friends_gifts_and_the_pages_wrap()
    {
        using var folder = new TempSaveFolder();
        var (world, w) = Open(folder);
        using var _ = world;
        var boosters = world.Resolve<BoosterManagerBehaviour>();
        var tag = boosters.BoosterBehaviours[0].Tag;
        var before = boosters.FindBoosterByTag(tag)!.Quantity;
        w.OnAddBooster(tag.Name);
        Assert.Equal(before + 1, boosters.FindBoosterByTag(tag)!.Quantity);
        // The booster added just above makes sure there is one in stock to activate.
        w.OnActivateBooster(tag.Name);
        Assert.True(w.LastMessage.Ok);
        Assert.True(boosters.IsBoostersActive(tag));
        // An unknown name must end in a refused message, not in an exception.
        w.OnAddBooster("NoSuchBooster");
        Assert.False(w.LastMessage.Ok);

        w._friendNameText.Text = "Mira";
        w.OnFriendGift();
        // The like goes into the inbox along with the gift but must not appear among the gifts:
        // the Single check below fails if it does.
        w.OnFriendLike();
        world.RunFrames(10);
        var social = world.Resolve<SocialController>();
        Assert.Contains(social.Gifts, g => g.FriendName == "Mira");
        Assert.Single(social.Gifts);

        // pages: next from the last goes back to the first, back from the first to the last
        Assert.Equal(0, w._pageNumber);
        w.OnPrevPageButton();
        Assert.Equal(CheatsWindow.PageCount - 1, w._pageNumber);
        Assert.True(w._pages[^1].ActiveSelf);
        w.OnNextPageButton();
        Assert.Equal(0, w._pageNumber);
        // After wrapping both ways exactly one page may be active, so a page that is left must
        // also be switched off.
        Assert.Equal(1, w._pages.Count(p => p.ActiveSelf));

        // the switches: the frame-rate label and the puzzle panel over the game
        w.OnFrameRateSwitch(1);
        w.OnPuzzleDebugPanel(1);
        // The label makes its text only while shown, so frames have to pass after the switch
        // before there is a rate to read.
        world.RunFrames(40);
        var panels = world.Resolve<DebugPanels>();
        Assert.True(panels.FrameRate!.ActiveInHierarchy);
        Assert.EndsWith(" FPS", world.Resolve<FPSShower>().Text);
        Assert.Equal(world.Resolve<PuzzleManager>().GetPuzzlesOfType(PuzzleType.Weapon)[0].Id, panels.Puzzles!.PuzzleName);

        // the date tool: a date that does not exist is refused, a real one logged as Unix milliseconds
        w._dayField.Text = "31";
        w._monthField.Text = "2";
        w.GetUnixString();
        Assert.Equal("cheats/BadDate", w.LastMessage.Key);
        (w._dayField.Text, w._monthField.Text, w._yearField.Text, w._hoursField.Text, w._minutesField.Text, w._secondsField.Text) = ("2", "1", "2026", "0", "0", "0");
        w.GetUnixString();
        // 1767312000000 is 2 January 2026, 00:00:00 in UTC, so the fields are read as day 2 of
        // month 1 and the machine's time zone must not shift the result.
        Assert.Equal("1767312000000", w.LastMessage.Argument);
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void Drone_now_flies_the_drone_in_at_once_and_gets_out_of_its_way_and_a_second_call_mid_flight_is_refused()
    {
        using var folder = new TempSaveFolder();
        var (world, w) = Open(folder);
        using var _ = world;
        var drone = world.Resolve<DroneController>();
        var windows = world.Resolve<WindowsManager>();
        Assert.True(drone.IsWaiting);
        Assert.False(drone.IsFlying);

        w.DroneNow();
        Assert.Equal("cheats/DroneCalled", w.LastMessage.Key);
        Assert.True(drone.IsFlying);
        Assert.Equal(1, drone.Flights);
        world.RunFrames(90);
        // Nothing in the test closes the window; DroneNow has to do that itself.
        Assert.False(windows.IsWindowOpened<CheatsWindow>());
        Assert.True(drone.IsHovering);

        windows.ShowWindow<CheatsWindow>(null, true);
        world.RunFrames(30);
        // The drone is still on its first flight, so this call must be refused: the flight count
        // stays at 1 and, unlike after the accepted call, the window stays open.
        w.DroneNow();
        Assert.Equal("cheats/DroneFlying", w.LastMessage.Key);
        Assert.Equal(1, drone.Flights);
        world.RunFrames(5);
        Assert.True(windows.IsWindowOpened<CheatsWindow>());
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void The_goal_rows_reach_a_quest_an_achievement_and_a_campaign_task_which_their_windows_then_collect_and_the_file_keeps()
    {
        using var folder = new TempSaveFolder();
        var (world, w) = Open(folder);
        // Declared outside the block because the ids are needed again after the first world is
        // gone.
        string quest, achievement, campany;
        using (world)
        {
            var tasks = world.Resolve<TasksManager>();
            var profile = world.Resolve<ProfileManager>();

            // the next open one of each kind, with the id field empty
            w._goalIdText.Text = "";
            w.OnCompleteQuest();
            Assert.Equal("cheats/GoalCompleted", w.LastMessage.Key);
            // The message's argument carries the id of the goal that was picked, which is how the
            // later steps find it again.
            quest = w.LastMessage.Argument;
            // The list is read after the quest was completed, so a reached quest must keep its
            // place in it.
            Assert.Equal(tasks.ActiveDailyQuests[0].Id, quest);
            Assert.True(tasks.IsDailyQuestCompleted(tasks.ActiveDailyQuests[0]));
            Assert.Equal(1, tasks.CompletedDailyQuestCount());
            Assert.True(tasks.HasCompletedDailyQuests());
            w.OnCompleteAchievement();
            achievement = w.LastMessage.Argument;
            var reached = tasks.GetAchievement(achievement)!;
            Assert.True(tasks.IsAchievementCompleted(reached));
            w.OnCompleteCampanyTask();
            campany = w.LastMessage.Argument;
            Assert.True(tasks.IsCampanyTaskCompleted(tasks.GetCampanyTask(campany)!));

            // by id: one already reached, one that is not of this kind
            w._goalIdText.Text = " " + quest + " ";
            // The id was typed with spaces around it, but the message carries it without them, so
            // the field is trimmed before the lookup.
            w.OnCompleteQuest();
            Assert.Equal(CheatMessage.Refused("cheats/GoalDone", quest), w.LastMessage);
            w._goalIdText.Text = "NoSuchGoal";
            w.OnCompleteAchievement();
            Assert.Equal(CheatMessage.Refused("cheats/NoSuchGoal", "NoSuchGoal"), w.LastMessage);
            var second = tasks.ActiveDailyQuests[1];
            w._goalIdText.Text = second.Id;
            w.OnCompleteQuest();
            Assert.True(w.LastMessage.Ok);
            Assert.True(tasks.IsDailyQuestCompleted(second));
            world.RunFrames(2);
            Assert.Equal("Done, ready to collect: " + second.Id, w._message.Text);

            // the rest of the day at once, then nothing is left
            w.OnCompleteQuests();
            // Two quests were completed one by one above, so 3 is what remains of a day of five;
            // those already reached are not counted again.
            Assert.Equal(CheatMessage.Done("cheats/QuestsCompleted", "3"), w.LastMessage);
            Assert.True(tasks.AreDailyQuestsCompleted());
            w.OnCompleteQuests();
            Assert.Equal(CheatMessage.Refused("cheats/NothingOpen"), w.LastMessage);
            w._goalIdText.Text = "";
            w.OnCompleteQuest();
            Assert.Equal(CheatMessage.Refused("cheats/NothingOpen"), w.LastMessage);

            // collected as if played
            var gasoline = profile.Gasoline;
            Assert.True(tasks.CollectAchievement(reached) > 0);
            Assert.True(tasks.CollectCampanyTask(tasks.GetCampanyTask(campany)!));
            Assert.True(profile.Gasoline > gasoline);
            // Saved after the two goals are collected and before the world is disposed, because
            // the second world knows only what is in the folder.
            world.Resolve<SaveManager>().Save();
            Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
        }
        using var again = new StartupWorld(folder);
        again.StartGame();
        var kept = again.Resolve<TasksManager>();
        // The daily quests were completed but not collected, so this shows that the reached state
        // itself is saved.
        Assert.True(kept.AreDailyQuestsCompleted());
        Assert.Equal(1, kept.GetAchievement(achievement)!.Level);
        Assert.Equal(1, kept.GetCampanyTask(campany)!.Level);
    }

    [Fact]
    public void The_puzzle_tool_moves_on_from_a_finished_puzzle_without_adding_and_next_wraps()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        // The tool is resolved straight from the container; this test needs no window.
        var debug = world.Resolve<PuzzleManager_Debug>();
        var weapons = world.Resolve<PuzzleManager>().GetPuzzlesOfType(PuzzleType.Weapon);
        Assert.True(weapons.Count >= 2);
        var first = weapons[0];
        // Presses until the tool names another puzzle. The limit of 500 turns a tool that never
        // moves on into a failed check below instead of an endless loop.
        for (var press = 0; press < 500 && debug.GetCurrentPuzzleName() == first.Id; press++) debug.OnAddNewPuzzlePart();
        // the press that found it finished moved on and added nothing to the next one
        Assert.Empty(first.UnopenedParts);
        Assert.Equal(weapons[1].Id, debug.GetCurrentPuzzleName());
        var partsOfSecond = weapons[1].UnopenedParts.Count;
        debug.OnAddNewPuzzlePart();
        // A press may show in either of two ways, as fewer unopened parts or as a level that is no
        // longer Blocked, and either one is accepted.
        Assert.True(weapons[1].UnopenedParts.Count < partsOfSecond || weapons[1].Level != PuzzleLevel.Blocked);
        // Starting from index 1, Count - 1 steps end at index 0: with four puzzles the three steps
        // go 1, 2, 3, 0.
        for (var i = 1; i < weapons.Count; i++) debug.SwitchToNextPuzzle();
        Assert.Equal(first.Id, debug.GetCurrentPuzzleName());
    }

    [Fact]
    public void Reset_progress_reloads_from_the_loading_screen_without_the_saves_but_keeps_the_debug_settings()
    {
        using var folder = new TempSaveFolder();
        var (world, w) = Open(folder);
        using var _ = world;
        w._contentSlider.Value = 1; // a debug setting, written at once
        w._inputText.Text = "5000000";
        w.OnAddGoldButton();
        // Saves first so that profile.json, with the added gold, really exists for the reset to
        // remove.
        world.Resolve<SaveManager>().Save();
        Assert.Contains("profile.json", folder.FilesInSaves());
        // Kept because the scene has the same name before and after the reset; only a different
        // container proves that it was loaded anew.
        var oldContainer = world.MainContainer;

        w.OnResetProgress();
        // Waits for a Main scene whose container is not the old one. A missing scene or container
        // while loading counts as not there yet, and 2000 frames is the limit.
        for (var i = 0; i < 2000 && (world.Host.Scenes.ActiveScene?.Container is not { } c || ReferenceEquals(c, oldContainer) ||
                                     world.Host.Scenes.ActiveScene.Name != StartupScenes.Main); i++)
            world.RunFrames(1);
        world.RunFrames(60);

        Assert.Equal(StartupScenes.Main, world.Host.Scenes.ActiveScene!.Name);
        Assert.NotSame(oldContainer, world.MainContainer);
        // Five million gold was saved before the reset, so a smaller sum means the old profile was
        // not loaded again.
        Assert.True(world.Resolve<ProfileManager>().Gold < new InfInt(5000000));
        Assert.True(world.Resolve<CheatManager>().AllContentUnlocked);
        Assert.Contains(folder.Lines, l => l.Text.StartsWith("Progress reset: ", StringComparison.Ordinal) && l.Text.Contains("deleted"));
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }
}
