using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The wheel of fortune.</summary>
public sealed class WheelWindow : WindowBase
{
    public WheelWindow() : base(nameof(WheelWindow)) { }

    public static WheelWindow Build(UIBuild b)
    {
        var w = new WheelWindow();
        ShellWindows.Popup(w, b, "Wheel", new Vector2(900, 1200));
        return w;
    }
}
