using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.Tweens;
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
    internal Image _moon = null!;
    internal Label _otherText = null!;
    internal Label _medalText = null!;
    internal Image _medalIcon = null!;

    [Vollmire.Engine.DI.Inject] private Vollmire.Engine.Localization.Localizer _localizer = null!;

    /// <summary>The moon turns from its start tilt by this many degrees while the splash holds.</summary>
    public const float MoonStart = 25f, MoonTurn = -75f;

    public NightSplash() : base(nameof(NightSplash)) { }

    public static NightSplash Build(UIBuild b)
    {
        var w = new NightSplash();
        // the whole screen, without a close button: the splash ends the night only when it hides by itself
        var parts = WindowLooks.Popup(w, b, "", new Vector2(1080, 1920), closeButton: false);
        w.SetParts(parts, isScale: true);
        w.SetActive(false);
        parts.Panel.Find("Ribbon")?.SetActive(false);
        parts.Panel.Find("Frame")?.SetActive(false);
        var content = parts.Content;
        content.Stretch();
        var sky = b.Image(content, "white", "Sky");
        sky.Stretch();
        sky.Color = new UIColor(0.07f, 0.09f, 0.23f, 1f);
        w._moon = b.Icon(content, "moon", 0, 260, 420, 0.5f, 0.5f);
        w._moon.Name = "Moon";
        w._otherText = b.Text(content, "", 64, "WhiteAndOutline", TextAlign.Center, "OtherText");
        w._otherText.Place(0.5f, 0.5f, 0, -80, 900, 120, 0.5f, 0.5f);
        w._medalText = b.Text(content, "", 56, "WhiteAndOutline", TextAlign.Center, "MedalText");
        w._medalText.Place(0.5f, 0.5f, -60, -230, 600, 100, 0.5f, 0.5f);
        w._medalIcon = b.Icon(content, "medal", 250, -230, 120, 0.5f, 0.5f);
        w._medalIcon.Name = "MedalIcon";
        w._medalsLabel = b.Text(content, "0", 70, "WhiteAndOutline", TextAlign.Center, "Medals");
        w._medalsLabel.Place(0.5f, 0.5f, 250, -330, 200, 100, 0.5f, 0.5f);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is int medals) _medalsLabel.Text = medals.ToString(CultureInfo.InvariantCulture);
    }

    [Vollmire.Engine.DI.Inject] private INightSplashSteps _sequence = null!;

    /// <summary>The splash's moments after the reset, in seconds: the moon has turned and the sound plays, the two texts pop in, it hides.</summary>
    public const float MoonTime = 2f, OtherTextAt = 3f, MedalTextAt = 3.5f, HideAt = 5.5f;

    private float _elapsed = -1f;
    private bool _soundPlayed, _otherShown, _medalShown;

    /// <summary>Seconds since the reset behind the splash; below zero before it.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Shown: the day's run is reset behind the splash, which then plays its moments and hides itself.</summary>
    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        _sequence.OnSplashShown();
        _elapsed = 0f;
        _soundPlayed = _otherShown = _medalShown = false;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _elapsed = -1f;
        _moon.Rotation = MoonStart;
        _otherText.Text = _localizer.Translate("night/SplashOther");
        _medalText.Text = _localizer.Translate("night/SplashMedal");
        foreach (var text in new UIElement[] { _otherText, _medalText, _medalIcon, _medalsLabel })
        {
            _tweens.Kill(text);
            text.LocalScale = Vector3.Zero;
        }
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (_elapsed < 0f) return;
        _elapsed += deltaTime;
        _moon.Rotation = MoonStart + MoonTurn * Math.Clamp(_elapsed / MoonTime, 0f, 1f);
        if (!_soundPlayed && _elapsed >= MoonTime)
        {
            _soundPlayed = true;
            _soundController.PlayNightSound();
        }
        if (!_otherShown && _elapsed >= OtherTextAt)
        {
            _otherShown = true;
            PopIn(_otherText);
        }
        if (!_medalShown && _elapsed >= MedalTextAt)
        {
            _medalShown = true;
            PopIn(_medalText);
            PopIn(_medalIcon);
            PopIn(_medalsLabel);
        }
        if (_elapsed < HideAt) return;
        _elapsed = -1f;
        Hide();
    }

    /// <summary>A text pops in: it grows a little past its size while it fades in, then settles.</summary>
    private void PopIn(UIElement text)
    {
        text.LocalScale = Vector3.Zero;
        var seq = _tweens.Sequence().SetTarget(text);
        seq.Append(_tweens.Scale(text, 1.1f, 0.2f));
        seq.Append(_tweens.Scale(text, 1f, 0.05f));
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
