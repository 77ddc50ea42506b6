/*
 * Drives TutorialManager without the game around it: a test builds a short step list, starts a
 * manager on it through NewManager and moves it with RunTutorial, CompleteTutorialStep and
 * JumpTutorialStep. The checks read the active step, the step counter, the unlock state, the
 * raised events and the step lines in the kit's analytics journal. A restart is imitated by
 * serializing one manager and passing the JSON to NewManager, which writes it to the save file
 * before the next manager initializes. That file's path is shared between the managers, so a
 * leftover is deleted first.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Time;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Tests.Services;

namespace Vollmire.Tests.Goals;

public class TutorialManagerTests
{
    /// <summary>
    /// Delete, write and Initialize must stay in this order: a leftover file would turn a new game
    /// into a resumed one, and JSON written after Initialize would come too late to be loaded. With
    /// saved left null the manager starts with no file at all.
    /// </summary>
    private static TutorialManager NewManager(ServiceTestKit kit, TutorialConfig config, JsonObject? saved = null)
    {
        // a saved file is there when the manager starts, as after a restart
        var path = Helper.GetSaveFilePath(TutorialManager.FileName);
        Vollmire.Engine.Files.AtomicFile.Delete(path);
        if (saved is not null) Vollmire.Engine.Files.AtomicFile.WriteJson(path, saved);
        var manager = new TutorialManager(config, new TutorialStep.Factory(), kit.NewAnalytics(), new GameClock(new ManualClock()));
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// Keeps the actions in the given order, which decides what counts as a later step for a jump.
    /// Complete is not appended, so a test that wants it in the list must pass it.
    /// </summary>
    private static TutorialConfig Steps(params TutorialAction[] actions)
    {
        var config = new TutorialConfig { Enabled = true };
        var factory = new TutorialStep.Factory();
        foreach (var a in actions) config.Steps.Add(factory.Create(a));
        return config;
    }

    /// <summary>
    /// Reduces the journal to strings such as "Begining:start" and "Begining:done". An event counts
    /// as done when its name is among the values of TutorialStepNames.Finished, and as start
    /// otherwise; lines of another kind are dropped.
    /// </summary>
    private static string[] StepEvents(ServiceTestKit kit) =>
        kit.JournalLines().Select(l => JsonNode.Parse(l)!).Where(l => (string)l["kind"]! == "tutorialStep")
            .Select(l => $"{l["params"]!["Step"]}:{(TutorialStepNames.Finished.Values.Contains((string)l["name"]!) ? "done" : "start")}").ToArray();

    [Fact]
    public void A_disabled_tutorial_is_complete_with_the_whole_screen_unlocked()
    {
        // The config is left as constructed, with no steps and Enabled not set, and RunTutorial is
        // not called: the completed state has to be there straight after Initialize.
        using var kit = new ServiceTestKit();
        var manager = NewManager(kit, new TutorialConfig());
        Assert.True(manager.IsTutorialCompleted);
        Assert.False(manager.IsNotRealWaves);
        Assert.Equal(UIUnlockState.Full, manager.UIUnlockState);
    }

    [Fact]
    public void Steps_advance_by_completion_and_by_jump()
    {
        using var kit = new ServiceTestKit();
        var manager = NewManager(kit, Steps(TutorialAction.Begining, TutorialAction.WaveFirst, TutorialAction.EnterHeroesMenuFirst,
            TutorialAction.Complete));
        // Subscribed before RunTutorial, otherwise the announcement of the first step would be
        // missed.
        var started = new List<TutorialAction>();
        manager.StepStarted += s => started.Add(s.Action);

        manager.RunTutorial();
        Assert.Equal(1, manager.CurrentStep);
        Assert.True(manager.IsNotRealWaves);
        // WaveFirst is not the active step yet, so this completion is ignored; WaveFirst appears
        // in the list once, after Begining is completed.
        manager.CompleteTutorialStep(TutorialAction.WaveFirst);
        manager.CompleteTutorialStep(TutorialAction.Begining);
        // This jump passes over EnterHeroesMenuFirst, which is neither announced nor logged, yet
        // it logs WaveFirst, the step it leaves, as done. The two jumps together announce Complete
        // twice, and the journal holds no line for it.
        manager.JumpTutorialStep(TutorialAction.Complete);
        manager.JumpTutorialStep(TutorialAction.Begining);

        Assert.True(manager.IsTutorialCompleted);
        Assert.Equal(new[] { TutorialAction.Begining, TutorialAction.WaveFirst, TutorialAction.Complete, TutorialAction.Complete }, started);
        Assert.Equal(new[] { "Begining:start", "Begining:done", "WaveFirst:start", "WaveFirst:done" }, StepEvents(kit));
    }

    [Fact]
    public void A_restart_mid_step_announces_it_again_without_analytics()
    {
        using var kit = new ServiceTestKit();
        var config = Steps(TutorialAction.Begining, TutorialAction.WaveFirst, TutorialAction.Complete);
        var first = NewManager(kit, config);
        first.RunTutorial();
        first.CompleteTutorialStep(TutorialAction.Begining);
        var saved = first.Serialize();
        // Pins the text form in which a vector is saved: one string with a decimal in each
        // component, not a JSON object.
        Assert.Equal("(0.0, 0.0, 0.0)", (string)saved["activeState"]!["bubblePosition"]!);

        // A second kit has its own journal, so the empty check below covers just what the
        // restarted manager logs. The counter stays at 2 because the saved action is found in the
        // list and is announced again without moving on.
        using var kit2 = new ServiceTestKit();
        var second = NewManager(kit2, config, saved);
        second.RunTutorial();
        Assert.Equal(TutorialAction.WaveFirst, second.ActiveTutorialStep!.Action);
        Assert.Equal(2, second.CurrentStep);
        Assert.Empty(kit2.JournalLines());
    }

    /// <summary>A jump to an action no later step has ends the tutorial instead of leaving the active step running for good.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jump_to_an_action_no_later_step_has_ends_the_tutorial(bool listEndsWithComplete)
    {
        using var kit = new ServiceTestKit();
        var actions = new List<TutorialAction> { TutorialAction.Begining, TutorialAction.WaveFirst, TutorialAction.BarricadesInfo };
        // Without this entry the manager has no Complete step to land on, and it must still finish
        // and save "Complete" as its action.
        if (listEndsWithComplete) actions.Add(TutorialAction.Complete);
        var manager = NewManager(kit, Steps(actions.ToArray()));
        manager.RunTutorial();
        manager.CompleteTutorialStep(TutorialAction.Begining);

        // Begining lies behind: no later step has it
        manager.JumpTutorialStep(TutorialAction.Begining);

        Assert.True(manager.IsTutorialCompleted);
        Assert.False(manager.IsNotRealWaves);
        // Running again after the end must not revive a step; the screen stays fully unlocked and
        // the saved action stays Complete.
        manager.RunTutorial();
        Assert.Equal(UIUnlockState.Full, manager.UIUnlockState);
        var saved = manager.Serialize();
        Assert.Equal("Complete", (string)saved["activeState"]!["action"]!);
    }

    [Fact]
    public void A_restart_during_the_first_dialogue_shows_it_again_and_an_unknown_saved_step_resumes_at_the_saved_index()
    {
        using var kit = new ServiceTestKit();
        var config = Steps(TutorialAction.Begining, TutorialAction.WaveFirst, TutorialAction.WaveSecond, TutorialAction.Complete);
        var first = NewManager(kit, config);
        first.RunTutorial();
        var saved = first.Serialize();

        var second = NewManager(kit, config, saved);
        second.RunTutorial();
        Assert.Equal(TutorialAction.Begining, second.ActiveTutorialStep!.Action);
        // The counter is 1 while the first step runs and is not raised by the restart; completing
        // Begining then brings it to 2.
        Assert.Equal(1, second.CurrentStep);
        second.CompleteTutorialStep(TutorialAction.Begining);
        Assert.Equal(TutorialAction.WaveFirst, second.ActiveTutorialStep!.Action);
        Assert.Equal(2, second.CurrentStep);

        var unknown = second.Serialize();
        // The saved counter is 2 here. An unreadable action leaves Begining as the active step
        // after loading, and RunTutorial then takes the list entry at zero-based index 2, which is
        // WaveSecond, and raises the counter to 3.
        unknown["activeState"]!["action"] = "NoSuchStep";
        var third = NewManager(kit, config, unknown);
        Assert.Equal(TutorialAction.Begining, third.ActiveTutorialStep!.Action);
        third.RunTutorial();
        Assert.Equal(TutorialAction.WaveSecond, third.ActiveTutorialStep!.Action);
        Assert.Equal(3, third.CurrentStep);
    }

    [Fact]
    public void A_step_that_starts_a_wave_asks_for_one_each_time_it_is_announced()
    {
        using var kit = new ServiceTestKit();
        var config = Steps(TutorialAction.Begining, TutorialAction.WaveFirst, TutorialAction.Complete);
        // Index 1 is WaveFirst in the list above. Begining is left unmarked, which is why the
        // count is still 0 after the first RunTutorial.
        config.Steps[1].UpdateInfo(TutorialAction.WaveFirst, startsNewWave: true);
        var manager = NewManager(kit, config);
        var asked = 0;
        manager.ForceStartWaveRequested += () => asked++;
        manager.RunTutorial();
        Assert.Equal(0, asked);
        manager.CompleteTutorialStep(TutorialAction.Begining);
        Assert.Equal(1, asked);
        // announced again after a restart: the wave director starts one only when none runs
        manager.RunTutorial();
        Assert.Equal(2, asked);
    }

    [Theory]
    [InlineData(TutorialAction.None, true)]
    [InlineData(TutorialAction.Begining, true)]
    [InlineData(TutorialAction.BarricadesHpBonus, true)]
    [InlineData(TutorialAction.EnterHeroesMenuFirst, false)]
    [InlineData(TutorialAction.ShowBarricadesBoxes, false)]
    [InlineData(TutorialAction.Complete, false)]
    public void Scripted_waves_play_up_to_the_barricade_bonus(TutorialAction action, bool scripted)
    {
        using var kit = new ServiceTestKit();
        var config = Steps(TutorialAction.Begining, TutorialAction.Complete);
        // A throwaway manager supplies JSON of the right shape, so the test replaces just the
        // action and the counter. Four of the six actions are not in the two-step list: the answer
        // follows from the loaded action, before RunTutorial is called.
        var saved = new TutorialManager(config).Serialize();
        saved["activeState"]!["action"] = action.ToString();
        saved["currentStep"] = 1;
        var manager = NewManager(kit, config, saved);
        Assert.Equal(scripted, manager.IsNotRealWaves);
    }
}
