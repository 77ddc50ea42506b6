/*
 * Compares the window catalogue with the game's window classes in both directions. Each entry is
 * built without graphics and must give its own type in the right starting state, and reflection
 * must find no concrete window class that the catalogue leaves out.
 */
using Vollmire.Core.Startup;
using Vollmire.Shell;

namespace Vollmire.Tests.Economy;

public class WindowBuildTests
{
    /// <summary>Windows that are not the game's: the gallery's look samples.</summary>
    private static readonly Type[] NotGameWindows = [typeof(GalleryRewardPopup), typeof(GalleryHeroesPanel)];

    [Fact]
    public void Every_window_builds_its_look_and_starts_hidden_but_the_loading_cover()
    {
        var b = new UIBuild(UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), Vollmire.Engine.UI.UIGraphics.Headless));
        var kit = new WindowBuildKit(b, ["English", "Russian"], null);
        foreach (var entry in WindowCatalogue.All)
        {
            var w = entry.Build(kit);
            // IsType wants the exact class, so an entry that builds a subclass of its declared
            // type fails too.
            Assert.IsType(entry.Type, w);
            // the loading cover alone starts shown, over the scene while it starts
            Assert.Equal(entry.Type == typeof(FakeLoadingScreenWindow), w.ActiveSelf);
        }
        Assert.Equal(WindowCatalogue.All.Count, WindowCatalogue.All.Select(e => e.Type).Distinct().Count());
    }

    [Fact]
    public void Every_window_class_of_the_game_is_in_the_catalogue()
    {
        var windows = typeof(WindowBase).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(WindowBase)) && !t.IsAbstract && !NotGameWindows.Contains(t));
        var listed = WindowCatalogue.All.Select(e => e.Type).ToHashSet();
        // Missing classes are turned into names so that a failure lists which windows to add.
        Assert.Empty(windows.Where(t => !listed.Contains(t)).Select(t => t.Name));
    }
}
