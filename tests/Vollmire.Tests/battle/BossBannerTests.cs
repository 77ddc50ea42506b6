/*
 * Starts the whole game in a temporary save folder with a fixed clock and checks when the boss
 * banner appears and what it closes. Frames are run by hand, so windows open and close only as the
 * test advances the world. Both tests share the save-folder collection, which keeps them from
 * running in parallel with the other tests in it.
 */
using Vollmire.Battle;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Engine.Files;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle;

[Collection(SaveFolderCollection.Name)]
public class BossBannerTests
{
    [Fact]
    public void A_boss_wave_that_starts_with_the_game_is_announced_once_the_loading_cover_is_gone()
    {
        using var folder = new TempSaveFolder();
        // wave 14 cleared: the first thing this start plays is wave 15, the first boss
        AtomicFile.WriteAllText(folder.PathOf("zombies.json"),
            """{"waveHP":{"value":"100","modulo":0},"currentBaseHP":{"value":"8","modulo":0},"lastDPS":{"value":"6","modulo":0},"zombieCount":26,"waveNumber":14,"lastWave":14,"allWaveNumber":14,"isAfterBoss":false,"mainType":"Basic","zombies":[]}""");
        using var world = new StartupWorld(folder, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        world.StartGame();
        var windows = world.Resolve<WindowsManager>();
        var cover = windows.GetWindow<FakeLoadingScreenWindow>()!;
        var coverHiddenWhenShown = new List<bool>();
        // Listening starts before any frame is run, and the cover's state is noted at the moment
        // the banner opens. The single true expected below therefore proves two things: the banner
        // opened once, and the cover was already hidden.
        world.Resolve<WindowOpenedSignal>().Listen(w => { if (w is BossAttackWindow) coverHiddenWhenShown.Add(cover.IsHidden); });
        Assert.Equal(StartChoice.Waves, world.Controller.StartChoice);
        world.RunFrames(240);
        Assert.Contains(15, world.WavesStarted);
        Assert.Equal([true], coverHiddenWhenShown);
    }

    [Fact]
    public void The_boss_banner_closes_the_windows_that_are_open()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        world.StartGame();
        world.RunFrames(120);
        var windows = world.Resolve<WindowsManager>();
        windows.ShowWindow<SettingsWindow>();
        world.RunFrames(30);
        Assert.True(windows.IsWindowOpened<SettingsWindow>());
        // Called directly, so no boss wave has to be reached first.
        world.Resolve<BattlePresentation>().OnBossAnnounced();
        Assert.False(windows.IsWindowOpened<SettingsWindow>());
        Assert.True(windows.IsWindowOpened<BossAttackWindow>());
    }
}
