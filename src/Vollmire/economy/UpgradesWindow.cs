using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The market window: upgrades for gold and medals, and the gasoline packs.</summary>
public sealed class UpgradesWindow : WindowBase
{
    public UpgradesWindow() : base(nameof(UpgradesWindow)) { }

    public static UpgradesWindow Build(UIBuild b)
    {
        var w = new UpgradesWindow();
        ShellWindows.Popup(w, b, "Shop", new Vector2(940, 1500));
        return w;
    }
}
