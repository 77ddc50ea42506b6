using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Shell;

namespace Vollmire.Battle.Barricade;

/// <summary>
/// The barricade's health bar: health text and slider with separators across it, a pulse on every change,
/// the floating regeneration number, the shield and countdown of a temporary god mode, and the wave-end
/// payout: the health left flies to the gold counter as 10 + 10 × (separators passed) coins and, once
/// boxes are unlocked, a box of the rarity of the separators passed flies from the last one.
/// </summary>
public sealed class BarricadesHpView : UIElement, ICoinBurst
{
    public static readonly Vector3 COIN_SIZE = new(0.5f, 0.5f, 0.5f);

    internal UIElement _rectTransform = null!;
    internal UIElement[] _separators = [];
    internal UIElement _numberRectTransform = null!;
    internal UIElement _number = null!;
    internal Label _numberText = null!;
    internal Label _barricadesHP = null!;
    internal UIElement _barricadesHpRectTransform = null!;
    internal Slider _hpSlider = null!;
    internal UIElement _coinsContainer = null!;
    internal Image[] _coins = [];
    internal UIElement? _coinIcon;
    internal UIElement _progressBarParticles = null!;
    internal Image _icon = null!;
    internal Label _timer = null!;
    internal Image _shieldImage = null!;

    [Inject] private BarricadesHPInitializeSignal _hpInitializeSignal = null!;
    [Inject] private BarricadesHPChangedSignal _hpChangedSignal = null!;
    [Inject] private BarricadesAnimationSignal _animationSignal = null!;
    [Inject] private BarricadesGodModeSignal _godModeSignal = null!;
    [Inject] private BarricadesBoxSignal _boxSignal = null!;
    [Inject] private AddBoxSignal _addBoxSignal = null!;
    [Inject] private BarricadesController _barricadesController = null!;
    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private TweenManager _tweens = null!;
    [Inject] private TutorialManager _tutorialManager = null!;
    // The barricade on its own (the gallery, the barricade's tests) has no heads-up display: no box flight,
    // and the coins fly to the bar's own icon.
    [Inject(Optional = true)] private FXManager? _fxManager = null;
    [Inject(Optional = true)] private MainUIController? _hud = null;
    [Inject] private RandomStreams _random = null!;
    [Inject] private NumberTexts _numbers = null!;

    private readonly Queue<Sequence> _sequences = new();
    private Vector2 _numberLocalPosition;
    private bool _enableUpdateHpAnimation;
    private bool _isAnimated;
    private InfInt _coinsToAdd = InfInt.Zero;
    private InfInt _currentHP = InfInt.Zero;
    private bool _isGodMode;
    private Sequence? _coinIconBounce;
    private UIElement? _coinIconBounceTarget;
    private Action? _payCoin;
    private Action? _payoutStep;
    private Action? _refilled;
    private Vector2 _payoutHome;
    private CoinFlight[] _flights = [];

    public BarricadesHpView() : base(nameof(BarricadesHpView)) { }

    /// <summary>
    /// The bar's look: a stretched root, the bar near the top of the screen with <paramref name="separatorCount"/>
    /// separators and <paramref name="coinCount"/> payout coins. <paramref name="coinTarget"/> is the gold
    /// counter the coins fly to when there is no heads-up display; without one a coin icon at the top left stands in for it.
    /// </summary>
    public static BarricadesHpView Build(UIBuild b, int separatorCount = 3, int coinCount = 50, UIElement? coinTarget = null)
    {
        var v = new BarricadesHpView();
        v.Stretch();

        var hp = v.Add(new UIElement("HP"));
        hp.Place(0.5f, 1f, 40, -470, 600, 84, 0.5f, 0.5f);
        v._barricadesHpRectTransform = hp;

        var icon = b.Icon(hp, "barricade", -60, 0, 130, 0f, 0.5f);
        icon.Name = "Icon";
        v._icon = icon;
        var shield = b.Icon(hp, "shield_small_3", -60, 0, 130, 0f, 0.5f);
        shield.Name = "Shield";
        shield.SetActive(false);
        v._shieldImage = shield;
        var timer = b.Text(hp, "00:00", 34, "WhiteAndOutline", TextAlign.Center, "Timer");
        timer.Place(0f, 0f, -60, -30, 150, 44, 0.5f, 0.5f);
        timer.SetActive(false);
        v._timer = timer;

        var bar = hp.Add(new Slider("Bar") { Interactable = false, RaycastTarget = false });
        bar.Stretch();
        bar.Track.Sprite = b.R.Sprite("bar_bg");
        bar.Track.Type = ImageType.Sliced;
        bar.Fill.Sprite = b.R.Sprite("bar_green");
        bar.Handle.SetActive(false);
        v._hpSlider = bar;
        v._rectTransform = bar;

        var separators = new UIElement[separatorCount];
        for (int i = 0; i < separatorCount; i++)
        {
            var s = b.Image(bar, "white", $"Separator{i + 1}");
            s.Color = new UIColor(0.1f, 0.1f, 0.14f, 0.9f);
            s.Place(0f, 0.5f, 0, 0, 8, 96, 0.5f, 0.5f);
            separators[i] = s;
        }
        v._separators = separators;

        var text = b.Text(bar, "0", 52, "WhiteAndOutline", TextAlign.Center, "HPText");
        text.Stretch();
        v._barricadesHP = text;

        var particles = b.Icon(bar, "star", 0, 0, 100, 1f, 0.5f);
        particles.Name = "Particles";
        v._progressBarParticles = particles;

        var number = hp.Add(new UIElement("Number"));
        number.Place(1f, 0.5f, 60, 40, 220, 70, 0.5f, 0.5f);
        v._number = number;
        v._numberRectTransform = number;
        var numberText = b.Text(number, "+0", 46, "WhiteAndOutline", TextAlign.Center, "NumberText");
        numberText.Color = new UIColor(0.65f, 1f, 0.45f, 1f);
        numberText.Stretch();
        v._numberText = numberText;

        var coins = v.Add(new UIElement("Coins"));
        coins.Place(0.5f, 1f, 0, -470, 520, 260, 0.5f, 0.5f);
        v._coinsContainer = coins;
        var coinImages = new Image[coinCount];
        for (int i = 0; i < coinCount; i++)
        {
            var c = b.Icon(coins, "coin", 0, 0, 90, 0.5f, 0.5f);
            c.Name = $"Coin{i}";
            c.SetActive(false);
            coinImages[i] = c;
        }
        v._coins = coinImages;

        if (coinTarget is null)
        {
            var counter = b.Icon(v, "coin", 90, -90, 100, 0f, 1f);
            counter.Name = "GoldIcon";
            coinTarget = counter;
        }
        v._coinIcon = coinTarget;
        return v;
    }

    public bool IsAnimated => _isAnimated;
    public bool IsGodMode => _isGodMode;
    public InfInt CurrentHP => _currentHP;
    public InfInt CoinsToAdd => _coinsToAdd;
    public float SliderValue => _hpSlider.Value;
    public string HPText => _barricadesHP.Text;

    /// <summary>Coins of the wave-end payouts that have not landed (and paid) yet.</summary>
    public int CoinsInFlight { get; private set; }

    /// <summary>Raised once per payout with its coin count and the separators passed.</summary>
    public event Action<int, int>? PayoutStarted;

    // ---- the payout rules ----

    /// <summary>The leading separators below <paramref name="ratio"/>; counting stops at the first one that is not below it.</summary>
    public static int PassedSeparators(IReadOnlyList<float> positions, float ratio)
    {
        int p = 0;
        while (p < positions.Count && positions[p] < ratio) p++;
        return p;
    }

    public static int PayoutCoinCount(int passedSeparators) => 10 + 10 * passedSeparators;

    /// <summary>The box a payout gives: one rarity step per separator passed, never above <see cref="RarityType.Rare"/>.</summary>
    public static RarityType PayoutBoxRarity(int passedSeparators) =>
        passedSeparators <= 0 ? RarityType.None : (RarityType)Math.Min(passedSeparators, (int)RarityType.Rare);

    // ---- life cycle ----

    protected override void Awake()
    {
        _numberLocalPosition = _numberRectTransform.AnchoredPosition;
        float w = _rectTransform.Size.X;
        var positions = _gameConfig.barricadesSetting.separatorPositions;
        for (int i = 0; i < _separators.Length; i++)
        {
            var s = _separators[i];
            bool placed = i < positions.Length;
            s.SetActive(placed);
            if (placed) s.AnchoredPosition = new Vector2(w * positions[i], s.AnchoredPosition.Y);
        }
        _coinsToAdd = InfInt.Zero;
        _currentHP = InfInt.Zero;
        _number.SetActive(false);
        _progressBarParticles.SetActive(false);
        _payCoin = PayOneCoin;
        _payoutStep = PayoutStep;
        _refilled = Refilled;
    }

    protected override void OnEnable()
    {
        _hpInitializeSignal.Listen(HpInitialized);
        _hpChangedSignal.Listen(UpdateBarricadesHP);
        _animationSignal.Listen(OnAnimate);
        _godModeSignal.Listen(OnGodMode);
    }

    protected override void OnDisable()
    {
        _hpInitializeSignal.Unlisten(HpInitialized);
        _hpChangedSignal.Unlisten(UpdateBarricadesHP);
        _animationSignal.Unlisten(OnAnimate);
        _godModeSignal.Unlisten(OnGodMode);
    }

    // ---- health ----

    private void HpInitialized(InfInt hp, float value)
    {
        _enableUpdateHpAnimation = false;
        while (_sequences.Count > 0)
        {
            _sequences.Dequeue().Kill();
            _number.SetActive(false);
        }
        if (_isAnimated) return;
        _currentHP = hp;
        _numbers.Show(_barricadesHP, hp);
        _hpSlider.Value = value;
        _enableUpdateHpAnimation = true;
    }

    private void UpdateBarricadesHP(InfInt hp, float value, InfInt delta)
    {
        if (_isGodMode)
        {
            Play(PulseKind.Shield, default, 0, default);
            return;
        }
        _currentHP = hp;
        if (!_enableUpdateHpAnimation) return;
        Play(delta >= InfInt.One ? PulseKind.WithRegain : PulseKind.Plain, hp, value, delta);
    }

    private enum PulseKind { Plain, WithRegain, Shield }

    /// <summary>
    /// The counter's pulse at a hit: made once per kind and restarted at later hits (a new one only while the
    /// others still play), holding the amounts it shows, so a hit makes no tweens or closures.
    /// </summary>
    private sealed class HitPulse(PulseKind kind)
    {
        public readonly PulseKind Kind = kind;
        public Sequence Sequence = null!;
        public InfInt Hp;
        public float Value;
        public InfInt Delta;
    }

    private readonly List<HitPulse> _pulses = new();

    private void Play(PulseKind kind, InfInt hp, float value, InfInt delta)
    {
        // Pulses killed with the rest (a reset of the counter, the element's end) are made again.
        _pulses.RemoveAll(static p => !p.Sequence.IsActive);
        HitPulse? pulse = null;
        foreach (var p in _pulses)
            if (p.Kind == kind && p.Sequence.IsComplete) { pulse = p; break; }
        var fresh = pulse is null;
        pulse ??= new HitPulse(kind);
        pulse.Hp = hp;
        pulse.Value = value;
        pulse.Delta = delta;
        if (fresh)
        {
            pulse.Sequence = Build(pulse);
            _pulses.Add(pulse);
        }
        else
        {
            pulse.Sequence.Restart();
        }
        _sequences.Enqueue(pulse.Sequence);
    }

    private Sequence Build(HitPulse pulse)
    {
        var seq = _tweens.Sequence().SetTarget(this).SetKeepAlive();
        if (pulse.Kind == PulseKind.Shield)
        {
            seq.Append(_tweens.Scale(_shieldImage, 1.25f, 0.2f));
            seq.Join(_tweens.Scale(_barricadesHpRectTransform, 1.25f, 0.2f));
            seq.Append(_tweens.Scale(_shieldImage, 1f, 0.2f));
            seq.Join(_tweens.Scale(_barricadesHpRectTransform, 1f, 0.2f));
        }
        else
        {
            seq.Append(_tweens.Scale(_barricadesHpRectTransform, 1.25f, 0.2f));
            seq.AppendCallback(() =>
            {
                _numbers.Show(_barricadesHP, pulse.Hp);
                _hpSlider.Value = pulse.Value;
            });
            seq.Append(_tweens.Scale(_barricadesHpRectTransform, 1f, 0.2f));
            if (pulse.Kind == PulseKind.WithRegain)
            {
                seq.InsertCallback(0.4f, () =>
                {
                    _numbers.Show(_numberText, pulse.Delta, "+");
                    _number.SetActive(true);
                    _numberText.Alpha = 1f;
                    _numberRectTransform.AnchoredPosition = _numberLocalPosition;
                });
                seq.Insert(0.4f, _tweens.AnchorMove(_numberRectTransform, _numberLocalPosition + new Vector2(0, 50), 0.2f));
                seq.Insert(0.4f, _tweens.Fade(_numberText, 0f, 0.5f));
            }
        }
        seq.OnComplete(() =>
        {
            _number.SetActive(false);
            if (_sequences.Count > 0) _sequences.Dequeue();
        });
        return seq;
    }

    private void OnGodMode(bool isInit, bool isGodMode, TimeSpan remaining)
    {
        _isGodMode = isGodMode;
        _icon.SetActive(!isGodMode);
        _shieldImage.SetActive(isGodMode);
        _timer.SetActive(isGodMode);
        Helper.ShowMMSS(_timer, remaining);
    }

    // ---- wave-end payout ----

    /// <summary>
    /// How far the bar swells while it shakes before paying out. The bar is most of the screen's width, so it
    /// swells to half again its size and stays on screen (five times made it cover the field with its figure).
    /// </summary>
    internal const float PayoutScale = 1.5f;

    private void OnAnimate(bool isStart)
    {
        // the bar's place at rest: a payout starting while another still shakes the bar keeps the first one's
        if (!_isAnimated) _payoutHome = _barricadesHpRectTransform.AnchoredPosition;
        _isAnimated = true;
        _enableUpdateHpAnimation = false;
        var seq = _tweens.PooledSequence().SetTarget(this);
        seq.Append(_tweens.PooledScale(_barricadesHpRectTransform, PayoutScale, 1f));
        seq.Join(_tweens.PooledShakeAnchor(_barricadesHpRectTransform, 1f, 100f, 10, 90f, false, true));
        seq.AppendInterval(0.2f);
        seq.AppendCallback(_payoutStep!);
        seq.Append(_tweens.PooledScale(_barricadesHpRectTransform, 1f, 0.2f));
    }

    private void PayoutStep()
    {
        _barricadesHpRectTransform.AnchoredPosition = _payoutHome;
        Payout();
    }

    private void Refilled()
    {
        _enableUpdateHpAnimation = true;
        _isAnimated = false;
        _progressBarParticles.SetActive(false);
    }

    /// <summary>Pays the health last shown as coins, refills the bar and grants the separator box.</summary>
    internal void Payout()
    {
        var positions = _gameConfig.barricadesSetting.separatorPositions;
        int p = PassedSeparators(positions, _hpSlider.Value);
        int nCoins = PayoutCoinCount(p);
        _coinsToAdd = _currentHP;
        _coinsToAdd.Divide(nCoins);
        PayoutStarted?.Invoke(nCoins, p);
        CoinsInFlight += nCoins;
        SpawnCoins(nCoins, Vector2.Zero, _payCoin);

        _progressBarParticles.SetActive(true);
        _currentHP = _barricadesController.HPMax;
        _numbers.Show(_barricadesHP, _currentHP);
        _tweens.PooledSliderValue(_hpSlider, 1f, 0.5f).SetTarget(this).OnComplete(_refilled!);

        if (p >= 1 && _tutorialManager.UIUnlockState >= UIUnlockState.BarricadesBoxes)
        {
            var rarity = PayoutBoxRarity(p);
            int index = Math.Min(p, _separators.Length) - 1;
            var from = index >= 0 ? _separators[index].WorldPosition : _rectTransform.WorldPosition;
            if (_fxManager is not null) _fxManager.PlayBoxFX(FxLayerPoint(_fxManager, from), rarity);
            else _addBoxSignal.Fire(rarity, 1);
            _boxSignal.Fire();
        }
    }

    /// <summary>A canvas point in the effects layer's coordinates (offsets from its centre, y up).</summary>
    private static Vector3 FxLayerPoint(FXManager fx, Vector2 canvasPoint)
    {
        var origin = fx.WorldPosition;
        return new Vector3(canvasPoint.X - origin.X, -(canvasPoint.Y - origin.Y), 0);
    }

    private void PayOneCoin()
    {
        CoinsInFlight = Math.Max(0, CoinsInFlight - 1);
        _profileManager.AddResource(ResourceType.Gold, _coinsToAdd);
    }

    /// <summary>
    /// The coin burst: coins spread out from the container, hover a moment and fly to the gold counter one
    /// after another; <paramref name="oneCoinCompleteCallback"/> runs as each one lands.
    /// </summary>
    public void SpawnCoins(int nCoins, Vector2 coinsContainerPos, Action? oneCoinCompleteCallback = null)
    {
        _coinsContainer.AnchoredPosition = coinsContainerPos;
        var size = _coinsContainer.Size;
        if (nCoins <= 0) return;
        if (nCoins > _coins.Length)
        {
            // more coins than images: the gold of the missing ones is still paid
            for (int i = _coins.Length; i < nCoins; i++) oneCoinCompleteCallback?.Invoke();
            nCoins = _coins.Length;
        }
        var coinIcon = _hud?.GoldCounter ?? _coinIcon;
        if (coinIcon is not null && _coinIconBounceTarget != coinIcon)
        {
            _coinIconBounce?.Kill();
            _coinIconBounce = FXManager.CreateBounceSequenceAnimation(_tweens, coinIcon);
            _coinIconBounceTarget = coinIcon;
        }
        var target = coinIcon?.WorldPosition ?? Vector2.Zero;
        if (_flights.Length != _coins.Length)
        {
            _flights = new CoinFlight[_coins.Length];
            for (int i = 0; i < _coins.Length; i++) _flights[i] = new CoinFlight(this, _coins[i]);
        }
        for (int i = 0; i < nCoins; i++)
        {
            var flight = _flights[i];
            var coin = flight.Coin;
            // a coin still flying from an earlier burst lands at once, so the gold it carries is paid
            _tweens.Kill(coin, complete: true);
            flight.OnLanded = oneCoinCompleteCallback;
            float wait = 0.01f + 0.02f * i;
            var spread = new Vector2(RandomRange(-size.X / 2, size.X / 2), RandomRange(-size.Y, 0));
            coin.AnchoredPosition = Vector2.Zero;
            coin.Rotation = 0;
            coin.LocalScale = COIN_SIZE;
            coin.SetActive(true);
            // pooled tweens with the coin's own landing call: a burst of fifty coins makes nothing new once warm
            var seq = _tweens.PooledSequence().SetTarget(coin);
            seq.Append(_tweens.PooledAnchorMove(coin, spread, 0.6f).SetEase(Ease.OutExpo));
            seq.Append(_tweens.PooledShakeAnchor(coin, wait, 10f, 5, 50f, true, false));
            seq.Append(_tweens.PooledWorldMove(coin, target, 0.8f).SetEase(Ease.InExpo));
            seq.Join(_tweens.PooledRotate(coin, RandomInt(0, 360), 0.8f).SetEase(Ease.InExpo));
            seq.OnComplete(flight.Landed);
        }
    }

    /// <summary>A payout coin's flight: the image and what its landing does, made once per image.</summary>
    private sealed class CoinFlight
    {
        private readonly BarricadesHpView _view;
        public readonly Image Coin;
        public readonly Action Landed;

        /// <summary>What the burst now flying asked for as each coin lands (the payout's gold), if anything.</summary>
        public Action? OnLanded;

        public CoinFlight(BarricadesHpView view, Image coin)
        {
            _view = view;
            Coin = coin;
            Landed = Land;
        }

        private void Land()
        {
            _view._coinIconBounce?.Restart();
            Coin.SetActive(false);
            OnLanded?.Invoke();
        }
    }

    /// <summary>A burst that pays nothing as it lands (the time travel's, whose gold is already paid).</summary>
    void ICoinBurst.FlyCoins(int count, Vector2 from) => SpawnCoins(count, from);

    private float RandomRange(float a, float b) => _random.Effects.Range(a, b);

    private int RandomInt(int a, int b) => _random.Effects.Range(a, b);

    /// <summary>Shows the floating number at its home position (for the bar's animations).</summary>
    public void SetDefaultNumber()
    {
        _number.SetActive(true);
        _numberText.Alpha = 1f;
        _numberRectTransform.AnchoredPosition = _numberLocalPosition;
    }
}
