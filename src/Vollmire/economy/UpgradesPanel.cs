using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The slide panel of the market upgrades.</summary>
public sealed class UpgradesPanel : WindowBase
{
    public UpgradesPanel() : base(nameof(UpgradesPanel)) { }

    public static UpgradesPanel Build(UIBuild b)
    {
        var w = new UpgradesPanel();
        ShellWindows.SlidePanel(w, b, "Upgrades", 1100);
        return w;
    }
}
