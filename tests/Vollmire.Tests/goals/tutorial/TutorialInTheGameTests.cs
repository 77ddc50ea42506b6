using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Goals;

/// <summary>The authored tutorial switched on in the real game: the first dialogue, the locked main screen, the scripted waves.</summary>
[Collection(SaveFolderCollection.Name)]
public class TutorialInTheGameTests
{
    internal static TutorialConfig AuthoredTutorial()
    {
        var problems = new List<string>();
        var file = TutorialConfigFile.Read(GameDataLoader.DefaultAssetsDirectory, problems);
        Assert.True(file is not null, string.Join("; ", problems));
        var config = file!.ToConfig();
        config.Enabled = true;
        return config;
    }

    private static StartupWorld NewGame(TempSaveFolder folder)
    {
        var world = new StartupWorld(folder);
        world.Host.Container.BindInstance(AuthoredTutorial());
        world.StartGame();
        return world;
    }

    [Fact]
    public void A_new_game_opens_on_the_first_dialogue_with_the_main_screen_locked_and_continue_plays_the_first_scripted_wave()
    {
        using var folder = new TempSaveFolder();
        using var world = NewGame(folder);
        var tutorial = world.Resolve<TutorialManager>();
        var window = world.Resolve<WindowsManager>().GetWindow<TutorialWindow>()!;
        var hud = world.Resolve<MainUIController>();
        world.RunFrames(10);

        Assert.Equal(TutorialAction.Begining, tutorial.ActiveTutorialStep!.Action);
        Assert.True(window.ActiveInHierarchy);
        // the bubble and the shadow after half a second, the continue tap after two
        Assert.False(window.IsContinueEnabled);
        world.RunFrames(60);
        Assert.True(window.IsPopupShown && window.IsShadowShown);
        Assert.False(window.IsContinueEnabled);
        var pause = world.Resolve<PauseManager>();
        Assert.True(pause.IsPauseActive);
        world.RunFrames(80);
        Assert.True(window.IsContinueEnabled);

        var unlocker = hud._uiUnlocker!;
        Assert.All(new[] { unlocker._shopButton, unlocker._unitsButton, unlocker._upgradesButton, unlocker._puzzlesButton, unlocker._medalsButton },
            b => Assert.True(b!.IsBlocked));
        // nothing the tutorial has not introduced yet: the settings and the gasoline's plus under their blockers,
        // the heroes, tank, box, booster, goals and friends buttons away, no wave counter before its step
        Assert.True(unlocker._settingsBlockedButton!.ActiveInHierarchy);
        Assert.True(unlocker._resourceBarBlocker!.ActiveInHierarchy);
        Assert.All(new[] { unlocker._boxButton, unlocker._tankHudButton, unlocker._unitsHudButton, unlocker._airstrikeButton,
            unlocker._wheelButton, unlocker._tasksButton, unlocker._friendsButton }, e => Assert.False(e!.ActiveSelf));
        Assert.False(hud._waveCounter.ActiveInHierarchy);
        Assert.Empty(world.WavesStarted);

        window._continueButton.OnPointerClick(new PointerEventData());
        world.RunFrames(30);
        Assert.Equal(TutorialAction.WaveFirst, tutorial.ActiveTutorialStep.Action);
        // the wave's page: no shadow and no continue tap between the player and the zombies
        Assert.True(window.ActiveInHierarchy);
        Assert.False(window.IsContinueEnabled);
        // the dialogue released its pause as it went
        Assert.False(pause.IsPauseActive);
        // the step starts the scripted wave: its zombies, not the director's twelve
        var zombies = world.Resolve<ZombieManager>();
        Assert.Single(world.WavesStarted);
        Assert.Equal(tutorial.GetWave().zombieCount, zombies.CurrentZombieCount);
        Assert.True(tutorial.IsNotRealWaves);
    }
}
