/*
 * Starts the whole game with the authored tutorial enabled, jumps straight to one step and
 * compares what that step borrowed with what it gives back once left. One test follows a HUD
 * control that is moved under the tutorial page and back to its parent; the other counts the
 * pauses held during the tank step. Both let frames run after a jump before they look at the
 * result.
 */
using Vollmire.Core;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Goals;

/// <summary>The tutorial's pages in the real game: what a talking step lifts above its shadow and points at.</summary>
[Collection(SaveFolderCollection.Name)]
public class TutorialPagesInTheGameTests
{
    [Theory]
    [InlineData(TutorialAction.BarricadesInfo, TutorialContent.ShopButton)]
    [InlineData(TutorialAction.EnterUpgradesMenu, TutorialContent.UpgradesButton)]
    public void A_talking_step_lifts_its_control_above_the_shadow_points_at_it_and_puts_it_back_after(TutorialAction action, string control)
    {
        // Declared before the world so that it is disposed after it: the save folder has to
        // outlive the game that uses it.
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.Host.Container.BindInstance(TutorialInTheGameTests.AuthoredTutorial());
        world.StartGame();
        var tutorial = world.Resolve<TutorialManager>();
        var window = world.Resolve<WindowsManager>().GetWindow<TutorialWindow>()!;
        var hud = world.Resolve<MainUIController>();
        var button = hud.Find(control)!;
        // Must be read before the jump, because during the step the control's parent is the
        // tutorial page.
        var home = button.Parent;
        // The gold is added before the jump, so it is already there when the upgrades step starts.
        if (action == TutorialAction.EnterUpgradesMenu) world.Resolve<ProfileManager>().AddGold(new InfInt(5000));
        tutorial.JumpTutorialStep(action);
        world.RunFrames(150);

        Assert.Equal(action, tutorial.ActiveTutorialStep!.Action);
        Assert.True(window.IsShadowShown);
        Assert.Same(window.CurrentPage, button.Parent);
        var tap = window.WhereToTap();
        Assert.NotNull(tap);
        // the tap lands on the lifted control: the shadow takes no tap there
        var canvas = (UICanvas)button.Root!;
        // The tap is a screen point while WorldBounds is in canvas units, hence the conversion. A
        // page whose continue tap is enabled passes wherever the point lies.
        Assert.True(button.WorldBounds.Contains(canvas.ScreenToCanvas(tap!.Value)) || window.IsContinueEnabled);

        // Adding 1 gives the next value of the enum, and jumping there is how the test leaves the
        // step; five frames later the control must be under its old parent again.
        tutorial.JumpTutorialStep(action + 1);
        world.RunFrames(5);
        Assert.Same(home, button.Parent);
    }

    [Fact]
    public void The_tank_step_gives_back_every_pause_it_asked_for_however_often_the_boss_wave_changed()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.Host.Container.BindInstance(TutorialInTheGameTests.AuthoredTutorial());
        world.StartGame();
        var tutorial = world.Resolve<TutorialManager>();
        var pause = world.Resolve<PauseManager>();
        tutorial.JumpTutorialStep(TutorialAction.StartTank);
        world.RunFrames(5);
        // The baseline is taken with the tank step already running, so a pause held at this point
        // is part of it.
        var before = pause.PauseCount;

        world.Resolve<Vollmire.Battle.Zombies.WaveStartedSignal>().Fire(WaveType.Boss, 15, 1, new InfInt(100));
        var count = world.Resolve<Vollmire.Battle.Zombies.UpdateZombieObjectsCountSignal>();
        // Each change of the zombie count during the boss wave has to add at least one pause. From
        // a baseline of 0 the count reaches 3 or more here, and leaving the step must bring it
        // back to exactly 0, so releasing a single pause would not be enough.
        for (var i = 0; i < 3; i++)
        {
            count.Fire(1);
            world.RunFrames(20);
        }
        Assert.True(pause.PauseCount >= before + 3, $"pauses {pause.PauseCount}");

        tutorial.JumpTutorialStep(TutorialAction.EnterBoxesMenu);
        world.RunFrames(5);
        Assert.Equal(before, pause.PauseCount);
    }
}
