using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Support;

/// <summary>The tank window: hire the tankist and buy the tank's upgrades.</summary>
public sealed class TankWindow : WindowBase
{
    public TankWindow() : base(nameof(TankWindow)) { }

    public static TankWindow Build(UIBuild b)
    {
        var w = new TankWindow();
        ShellWindows.Popup(w, b, "Tank", new Vector2(900, 1200));
        return w;
    }
}
