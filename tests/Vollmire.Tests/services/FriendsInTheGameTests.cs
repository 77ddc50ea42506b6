/*
 * Plays one visit to the friends window in a started game, stepping frames by hand and clicking
 * controls by their path. The first press of the friends button leads to the login dialogue, the
 * second, once logged in, to the window with the seeded gift. Results are read from the game's own
 * services and from the network's file.
 */
using Vollmire.Core;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

/// <summary>The friends window inside the real game, over the desktop network seeded in the data folder.</summary>
[Collection(SaveFolderCollection.Name)]
public class FriendsInTheGameTests
{
    private static void Click(StartupWorld world, string path)
    {
        // A control that is not on screen gives null, and the assert names its path instead of
        // failing on the Value below.
        var at = world.Resolve<UISystem>().FindOnScreen(path);
        Assert.True(at is not null, $"{path} is not on screen");
        world.Host.Input.InjectClick(at.Value);
        // An injected click takes effect only as frames run.
        world.RunFrames(3);
    }

    [Fact]
    public void The_friends_button_asks_for_a_login_then_opens_the_window_where_a_gift_is_opened_with_the_mouse()
    {
        using var folder = new TempSaveFolder();
        // Seeded before the world is created, so the game finds the friends and the gift when it
        // starts.
        new DesktopSocialNetwork(Path.Combine(folder.Root, DesktopSocialNetwork.FileName))
            .Seed([("f1", "Mira"), ("f2", "Oskar")], [("r1", "f1", "Mira", true)]);
        using var world = new StartupWorld(folder);
        world.StartGame();
        var windows = world.Resolve<WindowsManager>();
        var hud = world.Resolve<MainUIController>();
        var social = world.Resolve<SocialController>();

        hud.OnFriendsButton();
        world.RunFrames(40);
        Assert.True(windows.IsWindowOpened<DialogueWindow>());
        Click(world, "DialogueWindow/Ok");
        world.RunFrames(40);
        Assert.True(social.IsLogged());
        Assert.Single(social.Gifts);

        hud.OnFriendsButton();
        world.RunFrames(40);
        var window = windows.GetWindow<FriendsWindow>()!;
        Assert.True(windows.IsWindowOpened<FriendsWindow>());
        Click(world, "FriendsWindow/Tab1");
        Assert.Equal(SocialButtons.GiftsIn, window.Tab);
        var gasoline = world.Resolve<ProfileManager>().Gasoline;
        var paid = world.Resolve<ProfileManager>().Gold;
        Click(world, "FriendsWindow/Row0/Action");
        world.RunFrames(5);
        Assert.Empty(social.Gifts);
        var profile = world.Resolve<ProfileManager>();
        // The test does not fix what the gift holds, so a rise in any one of the three currencies
        // will do.
        Assert.True(profile.Gasoline > gasoline || profile.Gold > paid || profile.Medals > InfInt.Zero, "the gift paid something");
        // The gift must leave the file as well as memory, or it could be opened again later. The
        // quotes make the search match the whole id.
        Assert.DoesNotContain("\"r1\"", File.ReadAllText(Path.Combine(folder.Root, DesktopSocialNetwork.FileName)));
    }
}
