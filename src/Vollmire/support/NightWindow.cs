using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Tweens;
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
    internal Image _goldIcon = null!;
    internal Image _medal = null!;
    internal readonly List<Image> _coins = new();

    /// <summary>The coins' size in flight, the extra wait of each next coin, and the wait before they fly (seconds).</summary>
    public const float COIN_SIZE = 0.5f, TIME_OFFSET = 0.02f, WAIT_TIME = 1.5f;

    /// <summary>The most coins a window holds (the game data's count is checked against it).</summary>
    public const int MaxCoins = 40;

    private int _finishCoins;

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
        w._goldIcon = b.Icon(content, "price_gold", -250, -120, 110, 0.5f, 1f);
        w._goldIcon.Name = "DayGoldIcon";
        w._goldText = b.Text(content, "0", 64, "WhiteAndOutline", TextAlign.Left, "DayGold");
        w._goldText.Place(0.5f, 1f, 60, -120, 480, 100, 0.5f, 0.5f);
        w._medal = b.Icon(content, "medal", -330, -290, 120, 0.5f, 1f);
        w._medal.Name = "Medal";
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
        for (var i = 0; i < MaxCoins; i++)
        {
            var flying = b.Icon(content, "coin", -250, -120, 110, 0.5f, 1f);
            flying.Name = "Coin";
            flying.SetActive(false);
            w._coins.Add(flying);
        }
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
        // the bar, the medals and the box wait for the coins
        _bar.FillAmount = 0f;
        _medalsText.Text = "0";
        _boxIcon.LocalScale = Vector3.Zero;
        _medal.LocalScale = Vector3.One;
        _tweens.Kill(this);
        foreach (var c in _coins) c.SetActive(false);
        _tweens.DelayedCall(WAIT_TIME, SpawnCoins).SetId(this);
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

    /// <summary>The day's gold flies into the medal as coins; the bar fills and the box of the rarity pops in after them.</summary>
    private void SpawnCoins()
    {
        if (_offer is null) return;
        _finishCoins = 0;
        var n = Math.Clamp(_offer.CoinCount, 1, _coins.Count);
        var from = _goldIcon.AnchoredPosition;
        var to = _medal.AnchoredPosition;
        var delay = 0.01f;
        for (var i = 0; i < n; i++)
        {
            var coin = _coins[i];
            coin.AnchoredPosition = from;
            coin.Rotation = 0f;
            coin.LocalScale = new Vector3(COIN_SIZE);
            coin.SetActive(true);
            // a point across the window below the gold's line, the same for every showing
            var spread = new Vector2(Scatter(i, 1) * 320f, from.Y - 60f - (Scatter(i, 2) * 0.5f + 0.5f) * 240f);
            // pooled tweens and calls made once per coin: showing the window again makes nothing new
            var seq = _tweens.PooledSequence().SetId(this);
            seq.Append(_tweens.PooledAnchorMove(coin, spread, 0.6f).SetEase(Ease.OutExpo));
            seq.Append(_tweens.PooledShakeAnchor(coin, delay, 10f, 5, 50f, snapping: false, fadeOut: true));
            seq.Append(_tweens.PooledAnchorMove(coin, to, 0.8f).SetEase(Ease.InExpo));
            seq.Join(_tweens.PooledRotate(coin, 180f * (Scatter(i, 3) + 1f), 0.8f).SetEase(Ease.InExpo));
            seq.AppendCallback(_finishMove ??= () => FinishMove(_flyingCoins));
            seq.AppendCallback(HideCoin(i));
            delay += TIME_OFFSET;
        }
        _flyingCoins = n;
        _tweens.DelayedCall(0.81f + TIME_OFFSET * n, FillMedalsBar).SetId(this);
    }

    private int _flyingCoins;
    private Action? _finishMove;
    private Action?[] _hideCoins = [];

    /// <summary>The call that hides coin <paramref name="i"/> as it lands, made once per coin.</summary>
    private Action HideCoin(int i)
    {
        if (_hideCoins.Length < _coins.Count) Array.Resize(ref _hideCoins, _coins.Count);
        return _hideCoins[i] ??= () => _coins[i].SetActive(false);
    }

    /// <summary>A number in [-1, 1] for coin <paramref name="i"/>, fixed per coin.</summary>
    private static float Scatter(int i, int salt)
    {
        var h = (uint)(i * 73856093) ^ (uint)(salt * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h % 2001) / 1000f - 1f;
    }

    /// <summary>A coin reached the medal: the medal swells while they arrive and settles with the last.</summary>
    private void FinishMove(int count)
    {
        _finishCoins++;
        if (_finishCoins == 1) _medal.LocalScale = new Vector3(1.15f);
        if (_finishCoins >= count) _medal.LocalScale = Vector3.One;
    }

    /// <summary>The bar moves to the day's fill with the medals of the rarity; the box of the rarity pops in.</summary>
    private void FillMedalsBar()
    {
        if (_offer is null) return;
        var medals = ((int)_shownRarity).ToString(CultureInfo.InvariantCulture);
        _tweens.Fill(_bar, _offer.BarFill, 0.8f).SetId(this).OnUpdate(() => _medalsText.Text = medals);
        _tweens.Scale(_boxIcon, 1f, 0.8f).SetEase(Ease.OutBack).SetId(this);
    }

    /// <summary>A closed window runs no coins (reopened at once, it starts over).</summary>
    protected override void OnHideStart()
    {
        base.OnHideStart();
        _tweens.Kill(this);
        foreach (var c in _coins) c.SetActive(false);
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
        if (locked) Helper.ShowHHMMSS(_lockText, left);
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
        public int CoinCount => 12;
        public bool Start() => true;
        public bool Buy() => true;
        public void Watch() { }
    }
}
