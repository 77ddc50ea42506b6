using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Debug;

/// <summary>The testers' cheats window.</summary>
public sealed class CheatsWindow : WindowBase
{
    public CheatsWindow() : base(nameof(CheatsWindow)) { }

    public static CheatsWindow Build(UIBuild b)
    {
        var w = new CheatsWindow();
        ShellWindows.Popup(w, b, "Cheats", new Vector2(940, 1500));
        return w;
    }
}
