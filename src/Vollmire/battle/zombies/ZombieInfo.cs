using System.Numerics;
using Vollmire.Art;
using Vollmire.Core;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.UI;
using Transform = Vollmire.Engine.Scenes.Transform;

namespace Vollmire.Battle.Zombies;

/// <summary>The rules of how a zombie body is dressed: which clip player, which figure, which tint.</summary>
public static class ZombieLooks
{
    /// <summary>The zombie types in ascending order, <c>Unknown</c> first.</summary>
    public static readonly ZombieType[] ZombieTypes = Enum.GetValues<ZombieType>();

    /// <summary>
    /// The clip player a body uses: the five types in order for zombies (0-4), then the same five for
    /// bosses (5-9). A type that is none of the five keeps player 0.
    /// </summary>
    public static int PlayerIndex(ZombieType type, bool isBoss)
    {
        int n = ZombieTypes.Length, index = 0;
        for (int i = 1; i < n; i++)
            if ((int)type == 1 << i) index = isBoss ? n - 2 + i : i - 1;
        return index;
    }

    public static ZombieBodyKind BodyKindOf(ZombieType type) => type switch
    {
        ZombieType.Acid => ZombieBodyKind.Acid,
        ZombieType.Armor => ZombieBodyKind.Armor,
        ZombieType.Electro => ZombieBodyKind.Electro,
        ZombieType.Fire => ZombieBodyKind.Fire,
        _ => ZombieBodyKind.Basic,
    };

    /// <summary>The flash a hit of that effect kind gives the body.</summary>
    public static Vector4 HitFlash(ZombieFX fx) => fx switch
    {
        ZombieFX.Acid or ZombieFX.AcidFountainDie => Colors.Rgb(0xB8FF3A),
        ZombieFX.Electro or ZombieFX.ElectroDie => Colors.Rgb(0x7AE8FF),
        ZombieFX.Fire or ZombieFX.FireAshDie or ZombieFX.Explosion or ZombieFX.BodyExplosionDie => Colors.Rgb(0xFF8A30),
        ZombieFX.HitSnow => Colors.Rgb(0xCFEFFF),
        ZombieFX.HitLaser or ZombieFX.LaserAshDie => Colors.Rgb(0xFF6AD0),
        _ => Colors.Rgb(0xFFFFFF),
    };

    /// <summary>The colour a material name stands for (the figures carry their own colours; these tint them).</summary>
    public static Vector4 MaterialTint(string material) => material switch
    {
        _ when material.Contains("Dead", StringComparison.OrdinalIgnoreCase) => new Vector4(0.55f, 0.55f, 0.52f, 1f),
        _ when material.Contains("Ash", StringComparison.OrdinalIgnoreCase) => new Vector4(0.3f, 0.28f, 0.27f, 1f),
        _ => Colors.White,
    };
}

/// <summary>
/// What floats above a zombie: the health bar (bosses) and the damage numbers. It follows its zombie on
/// the screen; numbers rise and fade, three are kept for reuse and more are made while many are in flight.
/// </summary>
public sealed class ZombieInfo : UIElement
{
    public const int MAX_FLYING_OBJECTS = 3;
    /// <summary>How far a number rises (interface units) and in how long; its fade lasts a second.</summary>
    public const float NumberRise = 90f, RiseTime = 0.5f, FadeTime = 1f;

    private readonly List<FlyingNumber> _numberPool = new(MAX_FLYING_OBJECTS);
    private readonly UIElement _hpBar;
    private readonly Image _hpBarFill;
    private readonly Label _number;
    private readonly Func<Label> _makeLabel;
    private readonly NumberTexts _numbers;
    private bool _enableUpdateHpAnimation = true;
    private Vector2 _numberLocalPosition;
    private float _startAlpha = 1f;
    private InfInt _prevHp;

    /// <summary>Where numbers start over a zombie and over a boss (its bar).</summary>
    public static readonly Vector2 NumberStart = new(0, 40), BarNumberStart = new(0, 70);

    public ZombieInfo(UIElement hpBar, Image hpBarFill, Func<Label> makeLabel, NumberTexts numbers) : base("ZombieInfo")
    {
        _numbers = numbers;
        _hpBar = hpBar;
        _hpBarFill = hpBarFill;
        _makeLabel = makeLabel;
        _number = makeLabel();
        _number.SetActive(false);
        Add(hpBar);
    }

    /// <summary>The transform it follows and the height above it (world units).</summary>
    /// <summary>The colour of the numbers of boosted hits.</summary>
    public static readonly UIColor BoostedNumberColor = UIColor.FromHex("#ffe14d");

    /// <summary>Set by the hit before it: the next number shows a boosted blow.</summary>
    public bool Boosted { get; set; }

    public Transform? Target { get; set; }
    public float HeadHeight { get; set; } = 1.2f;
    public Func<OrthographicCamera?>? Camera { get; set; }

    public bool HpBarShown => _hpBar.ActiveSelf;
    public float HpFill => _hpBarFill.FillAmount;
    public IReadOnlyList<FlyingNumber> Numbers => _numberPool;

    public void Init(bool activeHpBar, bool activeHpAnimation)
    {
        _startAlpha = _number.Alpha;
        _numberLocalPosition = activeHpBar ? BarNumberStart : NumberStart;
        _number.SetActive(false);
        _hpBar.SetActive(activeHpBar);
        _enableUpdateHpAnimation = activeHpAnimation;
        if (_numberPool.Count == 0)
        {
            Add(_number);
            _numberPool.Add(new FlyingNumber(_number, _startAlpha));
        }
        else
        {
            for (int i = _numberPool.Count - 1; i >= MAX_FLYING_OBJECTS; i--)
            {
                _numberPool[i].Dispose();
                _numberPool.RemoveAt(i);
            }
            foreach (var n in _numberPool) n.Stop();
        }
    }

    public void ActivateHpBar(bool state) => _hpBar.SetActive(state);
    public void ActivateHPAnimation(bool state) => _enableUpdateHpAnimation = state;

    public void UpdateHpInfo(InfInt hpCurrent, InfInt hpMax)
    {
        if (hpCurrent == hpMax) _prevHp = hpMax;
        if (hpCurrent < InfInt.Zero) hpCurrent = InfInt.Zero;
        _hpBarFill.FillAmount = InfInt.Compare(hpCurrent, hpMax);
        if (_enableUpdateHpAnimation)
        {
            var loss = _prevHp - hpCurrent;
            if (loss > InfInt.Zero)
            {
                if (loss < InfInt.One) loss = InfInt.One;
                Show(loss);
            }
        }
        _prevHp = hpCurrent;
    }

    private void Show(InfInt loss)
    {
        FlyingNumber? free = null;
        foreach (var n in _numberPool)
            if (!n.IsActive) { free = n; break; }
        if (free == null)
        {
            var label = _makeLabel();
            Add(label);
            free = new FlyingNumber(label, _startAlpha);
            _numberPool.Add(free);
        }
        free.Start(_numbers, loss, _numberLocalPosition, Boosted);
        Boosted = false;
    }

    protected override void Update(float deltaTime)
    {
        foreach (var n in _numberPool) n.Tick(deltaTime);
        if (Target == null || Camera?.Invoke() is not { } camera || Root is not UICanvas canvas) return;
        var screen = camera.WorldToScreenPoint(Target.Position + new Vector3(0, HeadHeight * Target.LocalScale.Y, 0));
        AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }

    /// <summary>One rising damage number; active while its label is shown.</summary>
    public sealed class FlyingNumber : IDisposable
    {
        private readonly Label _text;
        private readonly float _startAlpha;
        private readonly UIColor _color;
        private Vector2 _start;
        private float _age;

        internal FlyingNumber(Label text, float startAlpha)
        {
            _text = text;
            _startAlpha = startAlpha;
            _color = text.Color;
        }

        public bool IsActive => _text.ActiveSelf;
        public string Text => _text.Text;
        public float Alpha => _text.Alpha;
        public Vector2 Offset => _text.AnchoredPosition - _start;

        public bool IsBoosted { get; private set; }

        internal void Start(NumberTexts numbers, InfInt amount, Vector2 start, bool boosted = false)
        {
            IsBoosted = boosted;
            _text.Color = boosted ? BoostedNumberColor : _color;
            _start = start;
            _age = 0;
            numbers.Show(_text, amount);
            _text.Alpha = _startAlpha;
            _text.AnchoredPosition = start;
            _text.SetActive(true);
        }

        internal void Tick(float dt)
        {
            if (!IsActive) return;
            _age += dt;
            float rise = Math.Min(1f, _age / RiseTime);
            _text.AnchoredPosition = _start + new Vector2(0, NumberRise * (1f - (1f - rise) * (1f - rise)));
            _text.Alpha = _startAlpha * Math.Max(0f, 1f - _age / FadeTime);
            if (_age >= FadeTime) Stop();
        }

        internal void Stop()
        {
            _text.SetActive(false);
            _text.Alpha = _startAlpha;
            _text.AnchoredPosition = _start;
        }

        public void Dispose() => _text.Destroy();
    }
}
