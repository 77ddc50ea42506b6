using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The slide panel of the hero stars bought with medals.</summary>
public sealed class StarsPanel : WindowBase
{
    public StarsPanel() : base(nameof(StarsPanel)) { }

    public static StarsPanel Build(UIBuild b)
    {
        var w = new StarsPanel();
        ShellWindows.SlidePanel(w, b, "Medals", 1100);
        return w;
    }
}
