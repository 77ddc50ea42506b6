using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Support;

/// <summary>The charges as the airstrike window shows and uses them (the airstrike button; a sample in the gallery).</summary>
public interface IAirstrikeCharges
{
    int AirstrikeCount { get; }

    /// <summary>The recharge's time left, "hh:mm:ss"; empty while none runs.</summary>
    string TimerText { get; }

    bool ActivateAirstrike();
}

/// <summary>
/// The airstrike window: with a charge, "use it now" and OK, which launches the strike; without one, the
/// recharge's countdown and an ad button that earns a charge.
/// </summary>
public sealed class AirstrikeWindow : UpdatableWindowBase
{
    internal Label _descriptionText = null!;
    internal Label _timerDescriptionText = null!;
    internal Label _timerText = null!;
    internal Button _okButton = null!;
    internal Button _adsButton = null!;
    internal Label _titleText = null!;

    [Inject] private Localizer _localizer = null!;
    [Inject] private AdsManager _adsManager = null!;
    [Inject] private RewardedAdLoadSuccessSignal _loadSuccess = null!;

    private IAirstrikeCharges? _airstrikeButton;

    public AirstrikeWindow() : base(nameof(AirstrikeWindow)) => SetAnimationTime(0.2f);

    public static AirstrikeWindow Build(UIBuild b)
    {
        var w = new AirstrikeWindow();
        var parts = WindowLooks.Popup(w, b, "Airstrike", new Vector2(900, 900));
        w.SetParts(parts, isScale: true);
        parts.CloseButton?.OnClick.AddListener(w.Hide);
        w._titleText = parts.Title!;
        var content = parts.Content;
        var icon = b.Icon(content, "airstrike", 0, -170, 260, 0.5f, 1f);
        icon.Name = "AirstrikeIcon";
        w._descriptionText = b.Text(content, "Call in an airstrike now?", 48, "WhiteAndOutline", TextAlign.Center, "Description");
        w._descriptionText.Place(0.5f, 0.5f, 0, 20, 760, 140, 0.5f, 0.5f);
        w._timerDescriptionText = b.Text(content, "Next charge in", 40, "WhiteAndOutline", TextAlign.Center, "TimerDescription");
        w._timerDescriptionText.Place(0.5f, 0.5f, 0, -80, 700, 60, 0.5f, 0.5f);
        w._timerText = b.Text(content, "08:00:00", 56, "WhiteAndOutline", TextAlign.Center, "Timer");
        w._timerText.Place(0.5f, 0.5f, 0, -150, 500, 80, 0.5f, 0.5f);
        w._okButton = b.Button(new OvButton("Ok"), content, "green", "OK", 58);
        w._okButton.Place(0.5f, 0, 0, 100, 440, 156, 0.5f, 0.5f);
        w._okButton.OnClick.AddListener(w.OnClick);
        w._adsButton = b.Button(new OvButton("Ads"), content, "orange", "Watch", 54, "ad");
        w._adsButton.Place(0.5f, 0, 0, 100, 440, 156, 0.5f, 0.5f);
        w._adsButton.OnClick.AddListener(w.OnClick);
        w.SetActive(false);
        return w;
    }

    private bool HasCharge => _airstrikeButton is { AirstrikeCount: > 0 };

    protected override void OnUpdateInfo(object info)
    {
        if (info is IAirstrikeCharges button) _airstrikeButton = button;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        var charge = HasCharge;
        _titleText.Text = _localizer.Translate("boosters/AirstrikeTitle");
        _timerText.SetActive(!charge);
        _timerDescriptionText.SetActive(!charge);
        _timerDescriptionText.Text = _localizer.Translate("boosters/NextCharge");
        _timerText.Text = _airstrikeButton?.TimerText ?? "";
        _descriptionText.Text = _localizer.Translate(charge ? "boosters/UseAirStrikeNow" : "boosters/GetAirstrikeNow");
        _okButton.SetActive(charge);
        _adsButton.SetActive(!charge);
        ((Label)_okButton.Find("Caption")!).Text = _localizer.Translate("boosters/Ok");
        if (_adsButton.Find("Caption") is Label watch) watch.Text = _localizer.Translate("boosters/Watch");
        _adsButton.Interactable = _adsManager.CanShowRewarded();
        _loadSuccess.Listen(OnAdLoaded);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _loadSuccess.Unlisten(OnAdLoaded);
    }

    private void OnAdLoaded() => _adsButton.Interactable = true;

    public void SetTime(ReadOnlySpan<char> text) => _timerText.SetText(text);

    /// <summary>OK launches the strike with a charge; without one the ad is asked for (its charge comes through the button).</summary>
    public void OnClick()
    {
        if (HasCharge) _airstrikeButton!.ActivateAirstrike();
        else _adsManager.ShowRewarded(Core.AdType.Airstrike);
        Hide();
    }

    /// <summary>Charges for the gallery: a count and a recharge time that stand still.</summary>
    public sealed record Sample(int AirstrikeCount, string TimerText) : IAirstrikeCharges
    {
        public bool ActivateAirstrike() => AirstrikeCount > 0;
    }
}
