using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>The friends window: likes and gifts of the logged-in player's friends.</summary>
public sealed class FriendsWindow : WindowBase
{
    public FriendsWindow() : base(nameof(FriendsWindow)) { }

    public static FriendsWindow Build(UIBuild b)
    {
        var w = new FriendsWindow();
        ShellWindows.Popup(w, b, "Friends", new Vector2(900, 1200));
        return w;
    }
}
