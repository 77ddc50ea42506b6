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

    [Vollmire.Engine.DI.Inject] private INightSplashSteps _sequence = null!;

    /// <summary>How long the splash stays up after the reset before it hides, in seconds.</summary>
    public const float HoldTime = 4f;

    private float _hideIn = -1f;

    /// <summary>Shown: the day's run is reset behind the splash, which then holds and hides itself.</summary>
    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        _sequence.OnSplashShown();
        _hideIn = HoldTime;
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (_hideIn < 0f) return;
        _hideIn -= deltaTime;
        if (_hideIn > 0f) return;
        _hideIn = -1f;
        Hide();
    }

    // the pause the splash took as a pausing window is released by the base's hide, and only that one
    protected override void OnHideStart()
    {
        base.OnHideStart();
        _nightManager.IsNightActive = false;
    }

    /// <summary>Hidden: the night's gift boxes and the new day's first wave.</summary>
    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        _sequence.OnSplashHidden();
    }
}
