using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Support;

/// <summary>
/// The player's airstrike charges (saved as "airstrikeCount") and their 8-hour recharge timer, shown on the
/// main screen's airstrike button with the charge count and, while a recharge runs, its "hh:mm:ss". Using a
/// charge starts a strike; a recharge's end, a watched airstrike ad, offers and the wheel add charges.
/// </summary>
public sealed class AirstrikeButton : SavableComponent, IAirstrikeCharges
{
    [Inject] private TimersManager _timersManager = null!;
    [Inject] private RewardedAdFinishedSignal _rewardedAdFinishedSignal = null!;
    [Inject] private TimerEndedSignal _timerEndedSignal = null!;
    [Inject] private AirStrikeBehaviour _airStrikeBehaviour = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private MainUIController _hud = null!;
    [Inject] private UIResources _resources = null!;

    private int _airstrikeCount = 1;
    private IDisposable? _countdown;
    private AirstrikeWindow? _airstrikeWindow;
    internal Label? _countText;
    internal Label? _timertext;

    public int AirstrikeCount => _airstrikeCount;

    /// <summary>The recharge's time left as the button shows it; empty while none runs.</summary>
    public string TimerText => !IsTimerShown ? "" : _timertext?.Text ?? Boosters.TimerBehaviour.FormatTime(_timersManager.GetTimeToEnd(TimerType.Airstrike).TotalSeconds);

    public bool IsTimerShown { get; private set; }

    public AirStrikeBehaviour Strike => _airStrikeBehaviour;

    protected override void OnStart()
    {
        _rewardedAdFinishedSignal.Listen(OnRewardedAdFinished);
        _timerEndedSignal.Listen(OnTimerEnded);
        _airstrikeWindow = _windowsManager.GetWindow<AirstrikeWindow>();
        AttachToHud();
        _airstrikeCount = 1;
    }

    /// <summary>Puts the count and the countdown on the main screen's airstrike button and opens the window on its click.</summary>
    private void AttachToHud()
    {
        if (_hud._airstrikeButton is not { } button) return;
        var b = new UIBuild(_resources);
        _countText = b.Text(button, "1", 44, "WhiteAndOutline", TextAlign.Center, "Count");
        _countText.Place(1, 1, -18, -18, 64, 56, 0.5f, 0.5f);
        _timertext = b.Text(button, "", 30, "WhiteAndOutline", TextAlign.Center, "Timer");
        _timertext.Place(0.5f, 0, 0, -14, 180, 40, 0.5f, 0.5f);
        _timertext.SetActive(false);
        if (button is Button click) click.OnClick.AddListener(OpenWindow);
    }

    protected override void OnLateStart()
    {
        // Asked after the file is read: a recharge that ended while away gives its charge now.
        if (_timersManager.IsTimerActive(TimerType.Airstrike)) ShowTimer();
        else if (_airstrikeCount == 0)
        {
            _timersManager.StartTimer(TimerType.Airstrike);
            ShowTimer();
        }
        UpdateLabel();
    }

    protected override void OnDestroy()
    {
        _rewardedAdFinishedSignal.Unlisten(OnRewardedAdFinished);
        _timerEndedSignal.Unlisten(OnTimerEnded);
        _countdown?.Dispose();
    }

    /// <summary>The button's click: the airstrike window, the others closed.</summary>
    public void OpenWindow() => _windowsManager.ShowWindow<AirstrikeWindow>(this);

    public void AddAirstrikes(int value, bool isAds = false)
    {
        _airstrikeCount += value;
        UpdateLabel();
        SetDirty();
    }

    /// <summary>Uses a charge for a strike; a press while a strike is under way starts nothing and uses none.</summary>
    public bool ActivateAirstrike()
    {
        if (_airstrikeCount <= 0 || !_airStrikeBehaviour.OnStartAirStrike()) return false;
        _airstrikeCount--;
        UpdateLabel();
        if (!_timersManager.IsTimerActive(TimerType.Airstrike))
        {
            _timersManager.StartTimer(TimerType.Airstrike);
            ShowTimer();
        }
        SetDirty();
        return true;
    }

    private void UpdateLabel()
    {
        if (_countText is not null) _countText.Text = _airstrikeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the recharge's time left, refreshed every second until the recharge ends.</summary>
    private void ShowTimer()
    {
        SetTimerShown(true);
        RefreshTimer();
        _countdown?.Dispose();
        _countdown = _scheduler.SchedulePeriodic(this, TimeSpan.FromSeconds(1), static b => { b.RefreshTimer(); return b; });
    }

    private void RefreshTimer()
    {
        if (!_timersManager.IsTimerActive(TimerType.Airstrike))
        {
            SetTimerShown(false);
            _countdown?.Dispose();
            _countdown = null;
            SetDirty();
            return;
        }
        // written in place each second: the button's label and the open window's are the only copies
        var seconds = (long)Math.Ceiling(Math.Max(0, _timersManager.GetTimeToEnd(TimerType.Airstrike).TotalSeconds) - Boosters.Timer.EPS);
        Span<char> text = stackalloc char[Helper.MMSSLength];
        var written = Helper.WriteHHMMSS(text, TimeSpan.FromSeconds(seconds));
        _timertext?.SetText(text[..written]);
        _airstrikeWindow?.SetTime(text[..written]);
    }

    private void SetTimerShown(bool shown)
    {
        IsTimerShown = shown;
        _timertext?.SetActive(shown);
    }

    private void OnTimerEnded(TimerType type)
    {
        if (type == TimerType.Airstrike) AddAirstrikes(1);
    }

    private void OnRewardedAdFinished(AdType adType, bool finished)
    {
        if (adType == AdType.Airstrike && finished) _scheduler.NextFrame(() => AddAirstrikes(1, true));
    }

    public override JsonObject Serialize() => new() { ["airstrikeCount"] = _airstrikeCount };

    private static readonly SaveShape FileShape = new SaveShape().Int("airstrikeCount");

    protected override SaveShape Shape => FileShape;

    /// <summary>A file without the key gives no charge.</summary>
    protected override void OnDeserialize(JsonObject json) =>
        _airstrikeCount = json.TryGetPropertyValue("airstrikeCount", out _) ? json.GetInt("airstrikeCount") : 0;
}
