using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Time;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Tests.Services;

namespace Vollmire.Tests.Goals;

public class TutorialManagerTests
{
    private static TutorialManager NewManager(ServiceTestKit kit, TutorialConfig config, JsonObject? saved = null)
    {
        Vollmire.Engine.Files.AtomicFile.Delete(Helper.GetSaveFilePath(TutorialManager.FileName));
        var manager = new TutorialManager(config, new TutorialStep.Factory(), kit.NewAnalytics(), new GameClock(new ManualClock()));
        manager.Initialize();
        if (saved is not null) manager.LoadFrom(saved);
        return manager;
    }

    private static TutorialConfig Steps(params TutorialAction[] actions)
    {
        var config = new TutorialConfig { Enabled = true };
        var factory = new TutorialStep.Factory();
        foreach (var a in actions) config.Steps.Add(factory.Create(a));
        return config;
    }

    private static string[] StepEvents(ServiceTestKit kit) =>
        kit.JournalLines().Select(l => JsonNode.Parse(l)!).Where(l => (string)l["kind"]! == "tutorialStep")
            .Select(l => $"{l["params"]!["Step"]}:{(TutorialStepNames.Finished.Values.Contains((string)l["name"]!) ? "done" : "start")}").ToArray();

    [Fact]
    public void A_disabled_tutorial_is_complete_with_the_whole_screen_unlocked()
    {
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
        var started = new List<TutorialAction>();
        manager.StepStarted += s => started.Add(s.Action);

        manager.RunTutorial();
        Assert.Equal(1, manager.CurrentStep);
        Assert.True(manager.IsNotRealWaves);
        manager.CompleteTutorialStep(TutorialAction.WaveFirst);
        manager.CompleteTutorialStep(TutorialAction.Begining);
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
        Assert.Equal("(0.0, 0.0, 0.0)", (string)saved["activeState"]!["bubblePosition"]!);

        using var kit2 = new ServiceTestKit();
        var second = NewManager(kit2, config, saved);
        second.RunTutorial();
        Assert.Equal(TutorialAction.WaveFirst, second.ActiveTutorialStep!.Action);
        Assert.Equal(2, second.CurrentStep);
        Assert.Empty(kit2.JournalLines());
    }
}
