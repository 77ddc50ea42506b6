using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The report of a time travel: the span travelled and the gold it earned. It closes itself after a moment.</summary>
public sealed class TimeTravelWindow : UpdatableWindowBase
{
    internal Label _text = null!;
    internal Label _gold = null!;
    private TimeSpan _timeToTravel;
    private InfInt _earnedGold = InfInt.Zero;
    /// <summary>How long the report stays up, in seconds.</summary>
    public const double ShownFor = 2.5;

    [Inject] private NumberTexts _numbers = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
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
        _text.Text = Helper.TimeSpanToHHMMSS(_timeToTravel);
        _gold.Text = _numbers.Of(_earnedGold);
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
}
