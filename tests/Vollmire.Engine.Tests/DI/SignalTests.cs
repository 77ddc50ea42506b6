/*
 * Covers signals, typed events that are declared on a SignalBus, directly or through the
 * container, before they may be fired. Listeners run inside Fire, in the order they subscribed.
 * The tests record calls in a list or a counter, so both order and number can be compared.
 */
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;

namespace Vollmire.Engine.Tests.DI;

[Collection("Log")]
public class SignalTests
{
    /// <summary>
    /// The last type argument is the signal itself; those before it are the values passed to Fire
    /// and on to each listener.
    /// </summary>
    private sealed class GoldChangedSignal : Signal<int, bool, GoldChangedSignal>;
    private sealed class PingSignal : Signal<PingSignal>;

    private sealed class Listener
    {
        [Inject] public GoldChangedSignal Gold = null!;
    }

    [Fact]
    public void DeclaredSignalsAreInjectedAndFireSynchronouslyInSubscriptionOrder()
    {
        var c = new DiContainer();
        c.DeclareSignal<GoldChangedSignal>();
        var listener = c.Instantiate<Listener>();
        var seen = new List<string>();
        listener.Gold.Listen((g, spend) => seen.Add($"a {g} {spend}"));
        listener.Gold.Listen((g, _) => seen.Add($"b {g}"));
        c.Resolve<GoldChangedSignal>().Fire(5, true);
        Assert.Equal(new[] { "a 5 True", "b 5" }, seen);
    }

    [Fact]
    public void ListenersChangedDuringAFireFollowTheSnapshot()
    {
        var bus = new SignalBus();
        var ping = bus.Declare<PingSignal>();
        var seen = new List<string>();
        // Declared before it has a value because the first handler captures it; it is assigned
        // before anything fires.
        Action? second = null;
        Action late = () => seen.Add("late");
        Action first = () =>
        {
            seen.Add("first");
            // During the first Fire this handler removes one listener that has not run yet and
            // adds another. The removed one is skipped and the new one waits for the next Fire, so
            // only "first" is recorded.
            ping.Unlisten(second!);
            ping.Listen(late);
        };
        second = () => seen.Add("second");
        ping.Listen(first);
        ping.Listen(second);

        ping.Fire();
        Assert.Equal(new[] { "first" }, seen); // removed mid-fire: skipped; added mid-fire: waits
        seen.Clear();
        // With the first handler gone too, only the one added during the earlier Fire is left to
        // run.
        ping.Unlisten(first);
        ping.Fire();
        Assert.Equal(new[] { "late" }, seen);
    }

    [Fact]
    public void DuplicateListenIsIgnoredWithAWarning()
    {
        using var log = new LogCapture();
        var bus = new SignalBus();
        var ping = bus.Declare<PingSignal>();
        var count = 0;
        Action handler = () => count++;
        Log.WriteToConsole = false;
        try
        {
            ping.Listen(handler);
            ping.Listen(handler);
        }
        finally { Log.WriteToConsole = true; }
        ping.Fire();
        Assert.Equal(1, count);
        Assert.Equal(1, ping.ListenerCount);
        Assert.Equal(1, log.Count(LogLevel.Warning, "already listening"));
    }

    [Fact]
    public void FiringAnUndeclaredSignalIsAnErrorAndNoListenerIsFine()
    {
        // Created with new and not through a bus, so it counts as undeclared and Fire throws. A
        // declared signal without listeners fires quietly.
        var loose = new PingSignal();
        Assert.Throws<InvalidOperationException>(() => loose.Fire());
        var bus = new SignalBus();
        bus.Declare<PingSignal>().Fire();
        Assert.Throws<InvalidOperationException>(() => bus.Get<GoldChangedSignal>());
    }

    /// <summary>
    /// Fire does not swallow a listener's exception, unlike the container's Initialize, which logs
    /// a failing step and goes on.
    /// </summary>
    [Fact]
    public void AListenerExceptionReachesTheCaller()
    {
        var ping = new SignalBus().Declare<PingSignal>();
        ping.Listen(() => throw new InvalidOperationException("listener"));
        Assert.Throws<InvalidOperationException>(() => ping.Fire());
    }
}
