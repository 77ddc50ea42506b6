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
