using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The loot boxes: start one, wait for it and open it.</summary>
public sealed class BoxesWindow : WindowBase
{
    public BoxesWindow() : base(nameof(BoxesWindow)) { }

    public static BoxesWindow Build(UIBuild b)
    {
        var w = new BoxesWindow();
        ShellWindows.Popup(w, b, "Boxes", new Vector2(900, 1300));
        return w;
    }
}
