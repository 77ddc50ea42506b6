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
/// the screen; numbers rise and fade, taken from the pool every zombie shares and given back once faded.
/// </summary>
public sealed class ZombieInfo : UIElement
{
    /// <summary>How far a number rises (interface units) and in how long; its fade lasts a second.</summary>
    public const float NumberRise = 90f, RiseTime = 0.5f, FadeTime = 1f;

    // Room for the numbers a zombie under heavy fire shows at once, so that the shared numbers moving from one
    // zombie's info to another's grow no list in the fight.
    private const int NumberRoom = 40;
    private readonly List<FlyingNumber> _shown = new(NumberRoom);
    private readonly UIElement _hpBar;
    private readonly Image _hpBarFill;
    private readonly DamageNumberPool _pool;
    private readonly NumberTexts _numbers;
    private bool _enableUpdateHpAnimation = true;
    private Vector2 _numberLocalPosition;
    private InfInt _prevHp;

    /// <summary>Where numbers start over a zombie and over a boss (its bar).</summary>
    public static readonly Vector2 NumberStart = new(0, 40), BarNumberStart = new(0, 70);

    /// <summary>An info whose numbers come from the pool every zombie shares.</summary>
    public ZombieInfo(UIElement hpBar, Image hpBarFill, DamageNumberPool pool, NumberTexts numbers) : base("ZombieInfo")
    {
        ReserveChildren(NumberRoom + 2);
        _numbers = numbers;
        _hpBar = hpBar;
        _hpBarFill = hpBarFill;
        _pool = pool;
        Add(hpBar);
    }

    /// <summary>An info with a pool of numbers of its own (a sheet or a test).</summary>
    public ZombieInfo(UIElement hpBar, Image hpBarFill, Func<Label> makeLabel, NumberTexts numbers)
        : this(hpBar, hpBarFill, new DamageNumberPool(makeLabel), numbers) { }

    /// <summary>The colour of the numbers of boosted hits.</summary>
    public static readonly UIColor BoostedNumberColor = UIColor.FromHex("#ffe14d");

    /// <summary>Set by the hit before it: the next number shows a boosted blow.</summary>
    public bool Boosted { get; set; }

    /// <summary>The transform it follows and the height above it (world units).</summary>
    public Transform? Target { get; set; }
    public float HeadHeight { get; set; } = 1.2f;
    public Func<OrthographicCamera?>? Camera { get; set; }

    public bool HpBarShown => _hpBar.ActiveSelf;
    public float HpFill => _hpBarFill.FillAmount;

    /// <summary>The numbers rising over this zombie now, oldest first; a faded one goes back to the shared pool.</summary>
    public IReadOnlyList<FlyingNumber> Numbers => _shown;

    public void Init(bool activeHpBar, bool activeHpAnimation)
    {
        _numberLocalPosition = activeHpBar ? BarNumberStart : NumberStart;
        _hpBar.SetActive(activeHpBar);
        _enableUpdateHpAnimation = activeHpAnimation;
        GiveBackNumbers();
    }

    /// <summary>The numbers still shown go back to the shared pool (the body leaves the field, or is taken again).</summary>
    public void GiveBackNumbers()
    {
        for (int i = _shown.Count - 1; i >= 0; i--) GiveBack(i);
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
        var number = _pool.Take();
        if (number.Label.Parent != this) Add(number.Label);
        _shown.Add(number);
        number.Start(_numbers, loss, _numberLocalPosition, Boosted);
        Boosted = false;
    }

    private void GiveBack(int index)
    {
        var number = _shown[index];
        _shown.RemoveAt(index);
        number.Stop();
        // off this info, so that an info holds only the numbers it shows: the numbers pass from zombie to zombie,
        // and those left behind would pile up under one info and grow its list of children
        number.Label.SetParent(null);
        _pool.Give(number);
    }

    protected override void Update(float deltaTime)
    {
        for (int i = 0; i < _shown.Count; i++) _shown[i].Tick(deltaTime);
        for (int i = _shown.Count - 1; i >= 0; i--)
            if (!_shown[i].IsActive) GiveBack(i);
        if (Target == null || Camera?.Invoke() is not { } camera || Root is not UICanvas canvas) return;
        var screen = camera.WorldToScreenPoint(Target.Position + new Vector3(0, HeadHeight * Target.LocalScale.Y, 0));
        AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }

    /// <summary>One rising damage number; active while its label is shown.</summary>
    public sealed class FlyingNumber
    {
        private readonly Label _text;
        private readonly float _startAlpha;
        private readonly UIColor _color;
        private Vector2 _start;
        private float _age;

        internal FlyingNumber(Label text)
        {
            _text = text;
            // a damage number's text is a short number ("12.5K"): its characters and its layout's lists are made
            // with it (laid out once at that length), not at its first hit
            var shown = text.Text;
            _text.ReserveText(16);
            _text.SetText("888.88K");
            _text.ForceMeshUpdate();
            _text.Text = shown;
            _startAlpha = text.Alpha;
            _color = text.Color;
        }

        internal Label Label => _text;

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
    }
}

/// <summary>
/// The damage numbers every zombie's info shares: a hit takes a free one (the first hits make them), and one that
/// has faded, or was left on a body taken by the next zombie, comes back. The field needs as many as are shown at
/// once at most, so a long fight makes none after its first busy moments and the count stays bounded.
/// </summary>
public sealed class DamageNumberPool(Func<Label> makeLabel)
{
    private readonly Stack<ZombieInfo.FlyingNumber> _free = new();

    /// <summary>The numbers made so far.</summary>
    public int Made { get; private set; }

    public int Free => _free.Count;

    internal ZombieInfo.FlyingNumber Take()
    {
        if (_free.TryPop(out var number)) return number;
        Made++;
        var label = makeLabel();
        label.SetActive(false);
        return new ZombieInfo.FlyingNumber(label);
    }

    internal void Give(ZombieInfo.FlyingNumber number) => _free.Push(number);

    /// <summary>Makes numbers up front until <paramref name="count"/> exist, so that a busy field takes them instead of making them in the fight.</summary>
    public void Prewarm(int count)
    {
        while (Made < count)
        {
            Made++;
            var label = makeLabel();
            label.SetActive(false);
            _free.Push(new ZombieInfo.FlyingNumber(label));
        }
    }
}
