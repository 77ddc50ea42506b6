using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// The wheel of fortune: the sectors with their prizes, the mark at the top, the spins held, the free spin's
/// countdown and the spin button, which shows a rewarded ad for a spin when none is held. A spin turns the
/// wheel a few whole turns onto the sector drawn for it and pays that sector when it stops; closing the window
/// mid-turn pays at once.
/// </summary>
public sealed class WheelWindow : WindowBase
{
    public const int DEGREES = 360;
    public const float WheelSize = 660f;

    internal UIElement _wheelTransform = null!;
    internal WheelSector[] _wheelSectors = [];
    internal Button _wheelButton = null!;
    internal Label _timerText = null!;
    internal Label _countText = null!;
    internal Label _descriptionText = null!;
    internal Image _adsIcon = null!;

    [Inject] private Localizer _localizer = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private WheelManager _wheel = null!;
    [Inject] private AdsManager _adsManager = null!;
    [Inject] private RewardedAdLoadSuccessSignal _rewardedAdLoadSuccessSignal = null!;

    private Image? _face;
    private int _sectorWidth;
    private int _index;
    private bool _isSpinAnimation;
    private float _spinTarget;
    private Tween? _spinTween;
    private bool _timerShown;
    private float _sinceTick;

    public WheelWindow() : base(nameof(WheelWindow)) => SetAnimationTime(0.2f);

    /// <summary>True while the wheel turns.</summary>
    public bool IsSpinning => _isSpinAnimation;

    /// <summary>The sector at the winning mark (index 0 of the sectors in their current order).</summary>
    public WheelSector? SectorAtMark => _wheelSectors.Length > 0 ? _wheelSectors[0] : null;

    public static WheelWindow Build(UIBuild b)
    {
        var w = new WheelWindow();
        var content = ShellWindows.Popup(w, b, "Wheel", new Vector2(900, 1260));
        var wheel = content.Add(new UIElement("Wheel"));
        wheel.Place(0.5f, 1f, 0, -400, WheelSize, WheelSize, 0.5f, 0.5f);
        w._wheelTransform = wheel;
        var rim = b.Image(content, "wheel_rim", "Rim");
        rim.Place(0.5f, 1f, 0, -400, WheelSize + 36, WheelSize + 36, 0.5f, 0.5f);
        var pointer = b.Icon(content, "wheel_pointer", 0, -62, 100, 0.5f, 1f);
        pointer.Name = "Mark";
        w._countText = b.Text(content, "", 50, "WhiteAndOutline", TextAlign.Center, "SpinCount");
        w._countText.Place(0.5f, 0, 0, 330, 760, 70, 0.5f, 0.5f);
        w._descriptionText = b.Term(content, "wheel/FreeSpinIn", 40, name: "Description");
        w._descriptionText.Place(0.5f, 0, -110, 262, 480, 60, 0.5f, 0.5f);
        w._timerText = b.Text(content, "00:00:00", 46, "WhiteAndOutline", TextAlign.Center, "Timer");
        w._timerText.Place(0.5f, 0, 230, 262, 260, 60, 0.5f, 0.5f);
        w._wheelButton = b.Button(new Button("Spin"), content, "green", "", 60);
        w._wheelButton.Place(0.5f, 0, 0, 120, 480, 156, 0.5f, 0.5f);
        UIBuild.Translate((Label)w._wheelButton.Find("Caption")!, "wheel/Spin");
        w._wheelButton.OnClick.AddListener(w.Spin);
        w._adsIcon = b.Icon(w._wheelButton, "ad", 72, 4, 88, 0f, 0.5f);
        w._adsIcon.Name = "AdIcon";
        return w;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _wheel.SpinAdEnded += OnSpinAdEnded;
        _rewardedAdLoadSuccessSignal.Listen(OnRewardedAdLoadSuccess);
        InitSectors();
        UpdateView();
        RefreshButton();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        // A spin is never left half turned: closing the window lands it and pays.
        if (_isSpinAnimation) CompleteSpin();
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        _wheel.SpinAdEnded -= OnSpinAdEnded;
        _rewardedAdLoadSuccessSignal.Unlisten(OnRewardedAdLoadSuccess);
    }

    /// <summary>Builds the sectors on the first show, fills in their prizes and turns the wheel by a random number of sectors.</summary>
    internal void InitSectors()
    {
        var n = _wheel.SectorCount;
        _sectorWidth = DEGREES / n;
        if (_wheelSectors.Length != n) BuildSectors(n);
        if (_isSpinAnimation) return;
        MoveWheelRandom();
        for (var i = 0; i < n; i++)
        {
            var sector = _wheelSectors[i];
            sector.ItemType = _wheel.SectorAt(i);
            if (_wheel.ItemAt(i) is not { } item) continue;
            sector.Init(_resources.Sprite(item.Icon), item.Count, PrizeText(item));
        }
    }

    private string PrizeText(WheelItem item) => item.ItemType switch
    {
        WheelItemType.SoftSmall or WheelItemType.SoftBig => _numbers.Of(_wheel.GoldOf(item.Count)),
        _ => item.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The sectors around the wheel, clockwise from the mark: index 0 at the mark when the wheel is at rest at its start.</summary>
    private void BuildSectors(int n)
    {
        foreach (var old in _wheelSectors) old.Destroy();
        _face?.Destroy();
        var b = new UIBuild(_resources);
        var width = DEGREES / n;
        // the coloured sectors are one picture under the prizes, turning with them
        _face = b.Image(_wheelTransform, $"wheel_face_{n}", "Face");
        _face.Stretch();
        _wheelSectors = new WheelSector[n];
        for (var i = 0; i < n; i++)
        {
            var sector = _wheelTransform.Add(new WheelSector($"Sector{i}"));
            sector.Stretch();
            // the wheel's frame: sector i sits i widths clockwise of the mark
            sector.Rotation = -i * width;
            sector._icon = b.Icon(sector, "coin", 0, WheelSize * 0.3f, 120);
            sector._countText = b.Text(sector, "", 40, "WhiteAndOutline", TextAlign.Center, "Count");
            sector._countText.Place(0.5f, 0.5f, 0, WheelSize * 0.16f, 200, 56, 0.5f, 0.5f);
            _wheelSectors[i] = sector;
        }
        _wheelTransform.Rotation = 0;
    }

    /// <summary>Turns the wheel at once by a random number of sectors and re-indexes them so the one at the mark is first.</summary>
    internal void MoveWheelRandom()
    {
        if (_wheel.PendingSector is not null) return;
        var k = _wheel.MoveRandom();
        _wheelTransform.Rotation = Normalise(_wheelTransform.Rotation + k * _sectorWidth);
        MoveSectorsArray(k);
    }

    /// <summary>The new sector i is the old sector (k + i) mod n: sector k comes first.</summary>
    internal void MoveSectorsArray(int k)
    {
        var n = _wheelSectors.Length;
        if (n == 0) return;
        var moved = new WheelSector[n];
        for (var i = 0; i < n; i++) moved[i] = _wheelSectors[(k + i) % n];
        _wheelSectors = moved;
    }

    private void UpdateView()
    {
        _timerShown = _wheel.UpdateFreeSpinTimer();
        _descriptionText.SetActive(_timerShown);
        _timerText.SetActive(_timerShown);
        if (_timerShown) StartTimer();
        _countText.Text = _localizer.Format("wheel/SpinCount", _wheel.SpinCount);
        _adsIcon.SetActive(_wheel.SpinCount <= 0);
    }

    /// <summary>Shows the free spin's time left; false once it has ended (which gives the spin).</summary>
    private bool StartTimer()
    {
        if (!_wheel.FreeSpinTimeLeft(out var left)) return false;
        Helper.ShowHHMMSS(_timerText, left);
        return true;
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (!_timerShown || !ActiveInHierarchy) return;
        _sinceTick += deltaTime;
        if (_sinceTick < 1f) return;
        _sinceTick = 0f;
        if (!StartTimer()) FinishTimer();
    }

    private void FinishTimer()
    {
        _timerShown = false;
        UpdateView();
        RefreshButton();
    }

    /// <summary>The spin button: the spin held, or without one a rewarded ad for one.</summary>
    public void Spin()
    {
        if (_isSpinAnimation) return;
        if (_wheel.SpinCount <= 0) ShowAds();
        else SpinNow();
        _wheelButton.Interactable = false;
    }

    private void ShowAds() => _adsManager.ShowRewarded(AdType.Spin);

    private void SpinNow()
    {
        if (!_wheel.TryStartSpin(out var i))
        {
            RefreshButton();
            return;
        }
        _index = i;
        _isSpinAnimation = true;
        _wheelButton.Interactable = false;
        _spinTarget = _wheelTransform.Rotation + _wheel.Config.FullRotates * DEGREES + i * _sectorWidth;
        _spinTween = _tweens.Rotate(_wheelTransform, _spinTarget, _wheel.Config.Time).SetEase(Ease.OutCirc).OnComplete(OnFinishSpin);
        UpdateView();
    }

    /// <summary>Lands a turning wheel at once and pays.</summary>
    private void CompleteSpin()
    {
        _spinTween?.Kill();
        _wheelTransform.Rotation = _spinTarget;
        OnFinishSpin();
    }

    private void OnFinishSpin()
    {
        if (!_isSpinAnimation) return;
        _spinTween = null;
        _wheel.PaySpin();
        _isSpinAnimation = false;
        _wheelTransform.Rotation = Normalise(_wheelTransform.Rotation);
        MoveSectorsArray(_index);
        UpdateView();
        RefreshButton();
    }

    /// <summary>A spin can be started whenever one is held, and otherwise when an ad for one can be shown.</summary>
    private void RefreshButton() =>
        _wheelButton.Interactable = !_isSpinAnimation && (_wheel.SpinCount > 0 || _adsManager.CanShowRewarded());

    private void OnSpinAdEnded(bool granted)
    {
        if (granted && ActiveInHierarchy && !_isSpinAnimation)
        {
            UpdateView();
            Spin();
            return;
        }
        UpdateView();
        RefreshButton();
    }

    private void OnRewardedAdLoadSuccess() => RefreshButton();

    private static float Normalise(float degrees) => ((degrees % DEGREES) + DEGREES) % DEGREES;
}
