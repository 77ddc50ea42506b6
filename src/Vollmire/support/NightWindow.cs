using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Support;

/// <summary>The night window: the day's gold, the reward it reaches and the start of the night.</summary>
public sealed class NightWindow : WindowBase
{
    public NightWindow() : base(nameof(NightWindow)) { }

    public static NightWindow Build(UIBuild b)
    {
        var w = new NightWindow();
        ShellWindows.Popup(w, b, "Night", new Vector2(900, 1200));
        return w;
    }
}
