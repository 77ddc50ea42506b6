using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Signals;

namespace Vollmire.Goals.Tasks;

// Goals that count other goals, and the plain counters of signals without payload.

/// <summary>Counts one per firing of a signal without payload.</summary>
public abstract class SignalCounterTask<TSignal> : BaseTask where TSignal : Signal<TSignal>
{
    [Inject] private TSignal _signal = null!;
    private Action? _handler;

    protected override void Subscribe() => _signal.Listen(_handler ??= OnSignal);

    protected override void Unsubscribe()
    {
        if (_handler is not null) _signal.Unlisten(_handler);
    }

    private void OnSignal() => AddOne();
}

/// <summary>Every collected achievement level.</summary>
public sealed class AchievementTask : SignalCounterTask<AchievementFinishedSignal>;

/// <summary>Every collected campaign level.</summary>
public sealed class CampanyTask : SignalCounterTask<CampanyTaskFinishedSignal>;

/// <summary>Every finished campaign chapter.</summary>
public sealed class PathTask : SignalCounterTask<CampanyChapterFinishedSignal>;

/// <summary>Every collected day of daily quests.</summary>
public sealed class DailyQuestsTask : SignalCounterTask<DailyQuestsFinishedSignal>;

/// <summary>Adds the number of the collected achievement level (its index plus 1).</summary>
public sealed class AchievementsMedalsTask : PredicateCounterTask<InfInt>
{
    [Inject] private AchievemntMedalsSignal _signal = null!;

    protected override InfInt Amount(InfInt medals) => medals;

    protected override void Listen(Action<InfInt> handler) => _signal.Listen(handler);

    protected override void Unlisten(Action<InfInt> handler) => _signal.Unlisten(handler);
}
