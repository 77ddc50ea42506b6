using Vollmire.Core.Startup;

namespace Vollmire.Tests.Core;

/// <summary>The whole composition root of "Main", booted through the real start-up scenes.</summary>
[Collection(SaveFolderCollection.Name)]
public class MainContainerTests
{
    /// <summary>
    /// What the desktop game really lacks: nothing since it has its own store and social network stand-ins, but
    /// the run's log file, which a game whose logs folder takes no file runs without (the test worlds open none).
    /// </summary>
    private static readonly string[] AbsentOnTheDesktop = ["LogFile (constructor parameter 'file' of LogHandler)"];

    [Fact]
    public void MainBootsWithEveryDependencyBoundAndOnlyThePlatformsAbsencesLeftEmpty()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        world.RunFrames(120);

        Assert.Equal(StartupScenes.Main, world.Host.Scenes.ActiveScene!.Name);
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
        // Bindings nobody has asked for yet must be complete too.
        Assert.Empty(world.MainContainer.BuildAll());
        Assert.Equal(AbsentOnTheDesktop.Order(StringComparer.Ordinal), world.OptionalLeftEmpty.Distinct().Order(StringComparer.Ordinal));
    }
}
