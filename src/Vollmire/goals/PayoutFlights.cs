using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals;

/// <summary>
/// The icons that fly from a goal window's collect to its counter, each carrying a share of the payout. A payout
/// is owed from the moment it is sent: an icon pays its share as it lands, and <see cref="FinishAll"/> pays at once
/// whatever is still on the way (the window hides, a new daily period begins, the game quits). A share that finds
/// no idle icon is paid on the spot, so the size of the pool limits the show, never the payout.
/// </summary>
public sealed class PayoutFlights : UIElement
{
    public const float FlightTime = 1f;

    private sealed class Flight
    {
        public int Icon;
        public int Amount;
        public Tween? Tween;
    }

    private Image[] _icons = [];
    private readonly List<int> _free = new();
    private readonly List<Flight> _flying = new();
    private IAppLifecycle? _subscribedLifecycle;

    [Inject] private TweenManager _tweens = null!;
    [Inject] private RandomStreams _random = null!;
    [Inject] private IAppLifecycle _lifecycle = null!;

    public PayoutFlights(string name) : base(name)
    {
        RaycastTarget = false;
    }

    /// <summary>Pays an amount to the player (set by the window: gasoline or medals).</summary>
    public Action<int>? Credit { get; set; }

    /// <summary>What the icons in the air still carry.</summary>
    public int Owed
    {
        get
        {
            var owed = 0;
            foreach (var f in _flying) owed += f.Amount;
            return owed;
        }
    }

    public int InFlight => _flying.Count;

    public int PoolSize => _icons.Length;

    /// <summary>A layer of <paramref name="count"/> hidden icons showing <paramref name="sprite"/>, stretched over <paramref name="parent"/>.</summary>
    public static PayoutFlights Build(UIBuild b, UIElement parent, string name, string sprite, int count, float size)
    {
        var layer = parent.Add(new PayoutFlights(name));
        layer.Stretch();
        layer._icons = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var icon = b.Icon(layer, sprite, 0, 0, size);
            icon.Name = name + "Icon";
            icon.SetActive(false);
            layer._icons[i] = icon;
            layer._free.Add(i);
        }
        return layer;
    }

    protected override void OnEnable()
    {
        if (_subscribedLifecycle is not null) return;
        _subscribedLifecycle = _lifecycle;
        _lifecycle.Quitting += FinishAll;
    }

    protected override void OnDestroy()
    {
        FinishAll();
        if (_subscribedLifecycle is not null) _subscribedLifecycle.Quitting -= FinishAll;
        _subscribedLifecycle = null;
    }

    /// <summary>
    /// Sends <paramref name="total"/> in up to <paramref name="icons"/> icons from <paramref name="from"/> to
    /// <paramref name="to"/> (canvas points); icon c leaves <paramref name="delay"/> + c × <paramref name="spacing"/>
    /// seconds from now. The shares that find no idle icon are paid at once.
    /// </summary>
    public void Send(Vector2 from, Vector2 to, int total, int icons, float delay, float spacing)
    {
        if (total <= 0) return;
        var n = Math.Min(Math.Min(total, Math.Max(1, icons)), _free.Count);
        var paidNow = total;
        for (var c = 0; c < n; c++)
        {
            var share = total / n + (c < total % n ? 1 : 0);
            paidNow -= share;
            Fly(from, to, share, delay + c * spacing);
        }
        if (paidNow > 0) Credit?.Invoke(paidNow);
    }

    private void Fly(Vector2 from, Vector2 to, int amount, float delay)
    {
        var index = _free[0];
        _free.RemoveAt(0);
        var icon = _icons[index];
        var flight = new Flight { Icon = index, Amount = amount };
        _flying.Add(flight);
        var r = _random.Effects;
        var path = FXManager.CreateCurve(new Vector3(from, 0), new Vector3(to, 0), r.Range(0.4f, 0.5f), r.Range(-200f, 400f));
        var seq = _tweens.Sequence();
        if (delay > 0) seq.AppendInterval(delay);
        seq.AppendCallback(() =>
        {
            icon.SetAsLastSibling();
            icon.WorldPosition = from;
            icon.SetActive(true);
        });
        seq.Append(_tweens.Path(() => new Vector3(icon.WorldPosition, 0), p => icon.WorldPosition = new Vector2(p.X, p.Y), path, FlightTime)
            .SetEase(Ease.InOutSine));
        seq.OnComplete(() => Land(flight));
        flight.Tween = seq;
    }

    private void Land(Flight flight)
    {
        if (!_flying.Remove(flight)) return;
        Release(flight);
        Credit?.Invoke(flight.Amount);
    }

    private void Release(Flight flight)
    {
        _icons[flight.Icon].SetActive(false);
        _free.Add(flight.Icon);
    }

    /// <summary>Every icon still on the way lands now: its share is paid, once.</summary>
    public void FinishAll()
    {
        if (_flying.Count == 0) return;
        var owed = 0;
        var flights = _flying.ToArray();
        _flying.Clear();
        foreach (var f in flights)
        {
            if (f.Tween is { IsActive: true } t) t.Kill();
            Release(f);
            owed += f.Amount;
        }
        if (owed > 0) Credit?.Invoke(owed);
    }
}
