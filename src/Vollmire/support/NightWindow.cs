using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Support;

/// <summary>
/// The night window: the day's gold, the medal bar it fills, the box of the rarity it reaches and the start
/// button; while the lock timer runs, its countdown with the gasoline and video buttons instead.
/// </summary>
public sealed class NightWindow : UpdatableWindowBase
{
    internal Label _titleText = null!;
    internal Label _goldText = null!;
    internal Label _descriptionText = null!;
    internal Image _bar = null!;
    internal Label _medalsText = null!;
    internal Image _boxIcon = null!;
    internal Label _lockText = null!;
    internal Button _startButton = null!;
    internal Button _gasolineButton = null!;
    internal Button _videoButton = null!;

    [Inject] private Localizer _localizer = null!;
    [Inject] private DiContainer _container = null!;

    private INightOffer? _offer;
    private RarityType _shownRarity = RarityType.Common;
    private float _sinceTick;

    public NightWindow() : base(nameof(NightWindow)) => SetAnimationTime(0.2f);

    public static NightWindow Build(UIBuild b)
    {
        var w = new NightWindow();
        var parts = WindowLooks.Popup(w, b, "Night", new Vector2(900, 1200));
        w.SetParts(parts, isScale: true);
        parts.CloseButton?.OnClick.AddListener(w.Hide);
        w._titleText = parts.Title!;
        var content = parts.Content;
        var coin = b.Icon(content, "price_gold", -250, -120, 110, 0.5f, 1f);
        coin.Name = "DayGoldIcon";
        w._goldText = b.Text(content, "0", 64, "WhiteAndOutline", TextAlign.Left, "DayGold");
        w._goldText.Place(0.5f, 1f, 60, -120, 480, 100, 0.5f, 0.5f);
        var medal = b.Icon(content, "medal", -330, -290, 120, 0.5f, 1f);
        medal.Name = "Medal";
        var barBack = b.Frame(content, "bar_bg", "MedalBarBack", 0.5f);
        barBack.Place(0.5f, 1f, 40, -290, 560, 56, 0.5f, 0.5f);
        w._bar = b.Frame(barBack, "bar_yellow", "MedalBar", 0.5f);
        w._bar.Stretch(3, 3, 3, 3);
        w._bar.Type = ImageType.Filled;
        w._bar.FillMethod = FillMethod.Horizontal;
        w._medalsText = b.Text(content, "1", 60, "WhiteAndOutline", TextAlign.Center, "Medals");
        w._medalsText.Place(0.5f, 1f, -330, -290, 120, 90, 0.5f, 0.5f);
        w._boxIcon = b.Icon(content, "box_common", 0, 90, 280, 0.5f, 0.5f);
        w._boxIcon.Name = "BoxIcon";
        w._descriptionText = b.Text(content, "", 42, "WhiteAndOutline", TextAlign.Center, "Description");
        w._descriptionText.Place(0.5f, 0.5f, 0, -130, 780, 150, 0.5f, 0.5f);
        w._lockText = b.Text(content, "00:00:00", 60, "WhiteAndOutline", TextAlign.Center, "LockTimer");
        w._lockText.Place(0.5f, 0, 0, 262, 500, 76, 0.5f, 0.5f);
        w._startButton = b.Button(new OvButton("Start"), content, "green", "Start", 58);
        w._startButton.Place(0.5f, 0, 0, 120, 480, 156, 0.5f, 0.5f);
        w._startButton.OnClick.AddListener(w.StartNight);
        w._gasolineButton = b.Button(new OvButton("Gasoline"), content, "green", "50", 52, "gasoline");
        w._gasolineButton.Place(0.5f, 0, -205, 120, 390, 156, 0.5f, 0.5f);
        w._gasolineButton.OnClick.AddListener(w.BuyNight);
        w._videoButton = b.Button(new OvButton("Video"), content, "orange", "Watch", 46, "ad");
        w._videoButton.Place(0.5f, 0, 205, 120, 390, 156, 0.5f, 0.5f);
        w._videoButton.OnClick.AddListener(w.VideoNight);
        w.SetActive(false);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is INightOffer offer) _offer = offer;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _titleText.Text = _localizer.Translate("night/Title");
        // the game's offer unless one was handed in (the gallery's sample)
        _offer ??= _container.TryResolve<INightOffer>();
        if (_offer is null) return;
        _goldText.Text = _offer.DayGold.ToString();
        // the rarity shown is the one the start pays
        _shownRarity = _offer.Rarity;
        _bar.FillAmount = _offer.BarFill;
        _medalsText.Text = ((int)_shownRarity).ToString(CultureInfo.InvariantCulture);
        _boxIcon.Sprite = _resources.Sprite(_shownRarity switch
        {
            RarityType.Rare => "box_rare",
            RarityType.UnCommon => "box_unCommon",
            _ => "box_common",
        });
        SetCaption(_startButton, _localizer.Translate("night/Start"));
        SetCaption(_gasolineButton, _offer.GasolinePrice.ToString(CultureInfo.InvariantCulture));
        SetCaption(_videoButton, _localizer.Translate("night/Watch"));
        ShowLock();
    }

    private static void SetCaption(Button button, string text)
    {
        if (button.Find("Caption") is Label caption) caption.Text = text;
    }

    /// <summary>The lock's countdown with the paid ways, or the free start once it has ended.</summary>
    private void ShowLock()
    {
        var left = _offer?.LockLeft ?? TimeSpan.Zero;
        var locked = left > TimeSpan.Zero;
        _lockText.SetActive(locked);
        _gasolineButton.SetActive(locked);
        _videoButton.SetActive(locked);
        _startButton.SetActive(!locked);
        _videoButton.Interactable = _offer?.CanWatch ?? false;
        _descriptionText.Text = _localizer.Translate(locked ? "night/Locked" : "night/Description");
        if (locked)
            _lockText.Text = string.Create(CultureInfo.InvariantCulture,
                $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}");
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (!ActiveInHierarchy || !_lockText.ActiveSelf) return;
        _sinceTick += deltaTime;
        if (_sinceTick < 1f) return;
        _sinceTick = 0f;
        ShowLock();
    }

    public void StartNight()
    {
        if (_offer?.Start() == true) Hide();
    }

    /// <summary>Gasoline: without enough of it the shop opens instead and nothing is spent.</summary>
    public void BuyNight()
    {
        if (_offer is null) return;
        if (_offer.Buy()) Hide();
        else
        {
            Hide();
            _windowsManager.ShowWindowByName("UpgradesWindow", null, closeOtherWindows: false);
        }
    }

    public void VideoNight()
    {
        _offer?.Watch();
        Hide();
    }

    /// <summary>A night offer for the gallery that stands still.</summary>
    public sealed record Sample(InfInt DayGold, RarityType Rarity, float BarFill, int GasolinePrice, TimeSpan LockLeft, bool CanWatch) : INightOffer
    {
        public bool Start() => true;
        public bool Buy() => true;
        public void Watch() { }
    }
}
