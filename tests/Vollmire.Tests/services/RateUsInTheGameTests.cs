/*
 * Plays the prompt from end to end: signals are fired in a started game, frames are run so the
 * windows can react, and a click is injected where the star is drawn. Both cases share every step
 * up to the rating; only four stars may lead to the store link, three must not.
 */
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Engine.Host;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

/// <summary>The rate-us prompt inside the real game: opened by a wave start, rated with the mouse.</summary>
[Collection(SaveFolderCollection.Name)]
public class RateUsInTheGameTests
{
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_sixteenth_wave_opens_the_prompt_and_a_good_rating_opens_the_constant_store_link(int stars, bool toStore)
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var opened = new List<string>();
        // Links are collected in a list instead of reaching a browser, so the test can compare the
        // exact address.
        world.Resolve<PlatformInfo>().UrlOpener = opened.Add;
        var windows = world.Resolve<WindowsManager>();
        var rated = 0;
        world.Resolve<RateSignal>().Listen(() => rated++);
        var wave = world.Resolve<WaveStartedSignal>();

        // Wave 15 is the last one that must not prompt, and the frames after it give a wrongly
        // opened window time to appear.
        wave.Fire(WaveType.Default, 15, 10, InfInt.One);
        world.RunFrames(30);
        Assert.False(windows.IsWindowOpened<RateUsWindow>());
        wave.Fire(WaveType.Default, 16, 10, InfInt.One);
        world.RunFrames(60);
        Assert.True(windows.IsWindowOpened<RateUsWindow>());
        var window = windows.GetWindow<RateUsWindow>()!;
        Assert.True(window.IsHinting);

        // The position is looked up only once the window is open; null means the star can't be
        // clicked.
        var at = world.Resolve<UISystem>().FindOnScreen($"RateUsWindow/Star{stars}");
        Assert.True(at is not null, "the star is not on screen");
        world.Host.Input.InjectClick(at.Value);
        world.RunFrames(3);

        Assert.Equal(1, rated);
        Assert.Equal(stars, world.Resolve<RateUsManager>().Stars);
        Assert.False(window.IsHinting);
        Assert.Equal(toStore ? [RateUsWindow.StoreUrl] : Array.Empty<string>(), opened);
        Assert.Equal(stars, window._stars.Count(s => s.ActiveSelf));
        // No further input is given: after the rating the window has to close by itself within
        // these frames.
        world.RunFrames(60 + 45);
        Assert.False(windows.IsWindowOpened<RateUsWindow>());
    }
}
