using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Support;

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
