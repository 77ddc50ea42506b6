using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The coin burst of the barricade's health bar: coins that fly to the gold counter.</summary>
public interface ICoinBurst
{
    /// <summary>
    /// Flies <paramref name="count"/> coins from <paramref name="from"/> (where the coin container is put) to the
    /// gold counter. They only show gold already paid: nothing is paid as they land.
    /// </summary>
    void FlyCoins(int count, Vector2 from);
}

/// <summary>
/// The report of a time travel: the span travelled and the gold it earned. It closes itself after a moment, and
/// as it goes a burst of coins flies from below it to the gold counter. The gold is paid before the report
/// shows, so a quit while the coins fly loses nothing.
/// </summary>
public sealed class TimeTravelWindow : UpdatableWindowBase
{
    /// <summary>The coins that fly when the report has closed.</summary>
    public const int CoinCount = 40;

    /// <summary>Where they start: the coin container's place, just below the report's panel.</summary>
    public static readonly Vector2 CoinsFrom = new(0, -1270);

    internal Label _text = null!;
    internal Label _gold = null!;
    private TimeSpan _timeToTravel;
    private InfInt _earnedGold = InfInt.Zero;
    /// <summary>How long the report stays up, in seconds.</summary>
    public const double ShownFor = 2.5;

    [Inject] private NumberTexts _numbers = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private ICoinBurst _coins = null!;
    private IDisposable? _closing;

    public TimeTravelWindow() : base(nameof(TimeTravelWindow)) { }

    public TimeSpan TimeToTravel => _timeToTravel;

    public InfInt EarnedGold => _earnedGold;

    public static TimeTravelWindow Build(UIBuild b)
    {
        var w = new TimeTravelWindow();
        var content = ShellWindows.Popup(w, b, "TimeTravel", new Vector2(880, 640));
        w._text = b.Text(content, "", 60, "Black", TextAlign.Center, "Span");
        w._text.Place(0.5f, 0.7f, 0, 0, 760, 100, 0.5f, 0.5f);
        w._gold = b.Text(content, "0", 90, "WhiteAndOutline", TextAlign.Center, "Gold");
        w._gold.Place(0.5f, 0.4f, 0, 0, 760, 140, 0.5f, 0.5f);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is not TimeTravelData data) return;
        _timeToTravel = data.TimeToTravel;
        _earnedGold = data.EarnedGold;
        _text.Text = SpanText(WindowTexts, _timeToTravel);
        _gold.Text = _numbers.Of(_earnedGold);
    }

    /// <summary>
    /// "4 hours ahead" for the market's spans, which have their own words; "2h ahead" for other whole hours,
    /// the clock form ("01:30:00 ahead") for the rest.
    /// </summary>
    internal static string SpanText(Localizer texts, TimeSpan span)
    {
        var seconds = (long)span.TotalSeconds;
        var own = "upgrades/TimeTravelTitle" + seconds.ToString(CultureInfo.InvariantCulture);
        if (texts.Has(own)) return texts.Translate(own);
        var amount = seconds > 0 && seconds % 3600 == 0
            ? texts.Format("daily/Hours", seconds / 3600)
            : Helper.TimeSpanToHHMMSS(span);
        return texts.Format("daily/TimeTravelled", amount);
    }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        _closing?.Dispose();
        _closing = _scheduler.After(ShownFor, Hide);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _closing?.Dispose();
        _closing = null;
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        _coins.FlyCoins(CoinCount, CoinsFrom);
    }
}
