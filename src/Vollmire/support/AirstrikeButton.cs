using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Services;

namespace Vollmire.Support;

/// <summary>
/// The player's airstrike charges (saved as "airstrikeCount") and their 8-hour recharge timer. Using a
/// charge asks for a strike; when the recharge ends one charge comes back.
/// </summary>
public sealed class AirstrikeButton : SavableComponent
{
    [Inject] private TimersManager _timersManager = null!;
    [Inject] private RewardedAdFinishedSignal _rewardedAdFinishedSignal = null!;
    [Inject] private TimerEndedSignal _timerEndedSignal = null!;

    private int _airstrikeCount = 1;
    private bool _striking;

    public int AirstrikeCount => _airstrikeCount;

    /// <summary>Asked to run a strike; the strike's scene component does it and reports back through <see cref="OnStrikeFinished"/>.</summary>
    public event Action? AirstrikeRequested;

    protected override void OnStart()
    {
        _rewardedAdFinishedSignal.Listen(OnRewardedAdFinished);
        _timerEndedSignal.Listen(OnTimerEnded);
    }

    protected override void OnLateStart()
    {
        // Asking may end an expired recharge, whose charge then arrives first.
        if (_airstrikeCount == 0 && !_timersManager.IsTimerActive(TimerType.Airstrike) && _airstrikeCount == 0)
            _timersManager.StartTimer(TimerType.Airstrike);
    }

    protected override void OnDestroy()
    {
        _rewardedAdFinishedSignal.Unlisten(OnRewardedAdFinished);
        _timerEndedSignal.Unlisten(OnTimerEnded);
    }

    public void AddAirstrikes(int value, bool isAds = false)
    {
        _airstrikeCount += value;
        SetDirty();
    }

    /// <summary>Uses a charge for a strike; a press while a strike is under way uses none.</summary>
    public void ActivateAirstrike()
    {
        if (_airstrikeCount <= 0 || _striking) return;
        if (AirstrikeRequested is { } strike)
        {
            _striking = true;
            strike();
        }
        _airstrikeCount--;
        if (!_timersManager.IsTimerActive(TimerType.Airstrike)) _timersManager.StartTimer(TimerType.Airstrike);
        SetDirty();
    }

    /// <summary>The strike has hit.</summary>
    public void OnStrikeFinished() => _striking = false;

    private void OnTimerEnded(TimerType type)
    {
        if (type == TimerType.Airstrike) AddAirstrikes(1);
    }

    private void OnRewardedAdFinished(AdType adType, bool finished)
    {
        if (adType == AdType.Airstrike && finished) AddAirstrikes(1, true);
    }

    public override JsonObject Serialize() => new() { ["airstrikeCount"] = _airstrikeCount };

    private static readonly SaveShape FileShape = new SaveShape().Int("airstrikeCount");

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json) => _airstrikeCount = json.GetInt("airstrikeCount");
}
