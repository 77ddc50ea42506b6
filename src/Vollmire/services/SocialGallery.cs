/*
 * Shows the friends window on sample data: a network-less SocialController is filled and bound in
 * the gallery's container, then the window is shown and switched to the gifts tab.
 */
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>Gallery sheet of the friends window: three friends and two received gifts, on the gifts tab, in a chosen language.</summary>
public static class SocialGallery
{
    public static void Friends(Gallery.Context c, string? language)
    {
        Gallery.Texts(c, language);
        // This constructor picks the adapter that only logs, so IsLogged stays false and the
        // friends and gifts come solely from the setters below.
        var social = new SocialController();
        social.SetFriends(new Dictionary<string, FriendInfo>
        {
            ["f1"] = new() { Id = "f1", Name = "Mira" },
            ["f2"] = new() { Id = "f2", Name = "Oskar" },
            ["f3"] = new() { Id = "f3", Name = "Juno" },
        });
        social.SetGifts([new GiftInfo { RequestId = "r1", FriendId = "f1", FriendName = "Mira" }, new GiftInfo { RequestId = "r2", FriendId = "f3", FriendName = "Juno" }]);
        c.Container.BindInstance(social);
        if (!c.Container.Signals.IsDeclared<GetLikeSignal>()) c.Container.DeclareSignal<GetLikeSignal>();
        var manager = Gallery.ShowWindow(c, FriendsWindow.Build(c.Build));
        manager.GetWindow<FriendsWindow>()?.ChangeTab((int)SocialButtons.GiftsIn);
    }
}
