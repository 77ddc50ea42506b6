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

/// <summary>
/// The splash between night and morning, showing the night's medals. When it starts hiding the night
/// is over.
/// </summary>
public sealed class NightSplash : UpdatableWindowBase
{
    internal Label _medalsLabel = null!;

    public NightSplash() : base(nameof(NightSplash)) { }

    public static NightSplash Build(UIBuild b)
    {
        var w = new NightSplash();
        var content = ShellWindows.Popup(w, b, "", new Vector2(1080, 1920));
        w._medalsLabel = b.Text(content, "0", 90, "WhiteAndOutline", TextAlign.Center, "Medals");
        w._medalsLabel.Place(0.5f, 0.5f, 0, 0, 800, 160, 0.5f, 0.5f);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is int medals) _medalsLabel.Text = medals.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _nightManager.IsNightActive = false;
    }
}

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

/// <summary>The reward drone's window: a rewarded ad for a reward, such as a level-up of <see cref="Character"/>.</summary>
public sealed class DroneWindow : UpdatableWindowBase
{
    public DroneWindow() : base(nameof(DroneWindow)) { }

    /// <summary>The unit the level-up reward is for.</summary>
    public Character Character { get; set; } = Character.None;

    public static DroneWindow Build(UIBuild b)
    {
        var w = new DroneWindow();
        ShellWindows.Popup(w, b, "Drone", new Vector2(880, 800));
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is Character character) Character = character;
    }
}
