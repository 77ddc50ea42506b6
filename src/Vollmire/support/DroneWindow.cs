using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Support;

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
