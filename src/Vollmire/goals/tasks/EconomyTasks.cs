using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Services;

namespace Vollmire.Goals.Tasks;

// Gold, purchases, boosters, the tank, the swipes and the rating.

/// <summary>Adds the gold earned by hits and kills (before the income multiplier).</summary>
public sealed class GoldIncomeTask : PredicateCounterTask<InfInt>
{
    [Inject] private ProfileAddGoldSignal _signal = null!;

    protected override InfInt Amount(InfInt gold) => gold;

    protected override void Listen(Action<InfInt> handler) => _signal.Listen(handler);

    protected override void Unlisten(Action<InfInt> handler) => _signal.Unlisten(handler);
}

/// <summary>On every spend of gold, adds the balance left after it.</summary>
public sealed class GoldTask : BaseTask
{
    [Inject] private ProfileGoldChangedSignal _signal = null!;
    private Action<InfInt, bool>? _handler;

    protected override void Subscribe() => _signal.Listen(_handler ??= OnGoldChanged);

    protected override void Unsubscribe()
    {
        if (_handler is not null) _signal.Unlisten(_handler);
    }

    private void OnGoldChanged(InfInt balance, bool spent)
    {
        if (spent) AddValue(balance);
    }
}

/// <summary>Every market upgrade bought.</summary>
public sealed class UpgradesTask : PlainCounterTask
{
    protected override void Listen(Action handler) => Events.UpgradePurchased += handler;

    protected override void Unlisten(Action handler) => Events.UpgradePurchased -= handler;
}

/// <summary>The products of the shop bought in list order: at level L only product L counts.</summary>
public sealed class InappTask : PredicateCounterTask<string>
{
    [Inject] private PaymentSuccessSignal _signal = null!;
    [Inject] private InAppConfig _inApps = null!;

    protected override bool Counts(string productId) =>
        _level < _inApps.inApps.Count && string.Equals(productId, _inApps.inApps[_level].id, StringComparison.Ordinal);

    protected override void Listen(Action<string> handler) => _signal.Listen(handler);

    protected override void Unlisten(Action<string> handler) => _signal.Unlisten(handler);
}

/// <summary>Every activated booster.</summary>
public sealed class BoostersTask : PlainCounterTask
{
    protected override void Listen(Action handler) => Events.BoosterActivated += handler;

    protected override void Unlisten(Action handler) => Events.BoosterActivated -= handler;
}

/// <summary>Every airstrike launched.</summary>
public sealed class AirstrikeTask : PlainCounterTask
{
    protected override void Listen(Action handler) => Events.Airstrike += handler;

    protected override void Unlisten(Action handler) => Events.Airstrike -= handler;
}

/// <summary>Base of the kinds that hear a timer starting.</summary>
public abstract class TimerStartedTask : PredicateCounterTask<TimerType>
{
    [Inject] private TimerStartedSignal _signal = null!;

    protected override void Listen(Action<TimerType> handler) => _signal.Listen(handler);

    protected override void Unlisten(Action<TimerType> handler) => _signal.Unlisten(handler);
}

/// <summary>Every start or extension of the tankist's run while the tank is bought.</summary>
public sealed class TankTask : TimerStartedTask
{
    [Inject] private ITaskQueries _queries = null!;

    protected override bool Counts(TimerType timer) => timer == TimerType.Tankist && _queries.TankIsPurchased;
}

/// <summary>Adds the hours of a tankist's run at every start or extension of it.</summary>
public sealed class TankistTask : TimerStartedTask
{
    [Inject] private GameConfig _gameConfig = null!;

    protected override bool Counts(TimerType timer) => timer == TimerType.Tankist;

    protected override InfInt Amount(TimerType timer) => new(_gameConfig.tank._duration);
}

/// <summary>Adds the length of every swipe step.</summary>
public sealed class SwipeTask : PredicateCounterTask<int>
{
    protected override bool Counts(int length) => length > 0;

    protected override InfInt Amount(int length) => new(length);

    protected override void Listen(Action<int> handler) => Events.Swipe += handler;

    protected override void Unlisten(Action<int> handler) => Events.Swipe -= handler;
}

/// <summary>Adds the whole seconds of every press.</summary>
public sealed class SwipeTimeTask : PredicateCounterTask<int>
{
    protected override bool Counts(int seconds) => seconds > 0;

    protected override InfInt Amount(int seconds) => new(seconds);

    protected override void Listen(Action<int> handler) => Events.SwipeTime += handler;

    protected override void Unlisten(Action<int> handler) => Events.SwipeTime -= handler;
}

/// <summary>The player rated the game.</summary>
public sealed class ThanksTask : SignalCounterTask<RateSignal>;
