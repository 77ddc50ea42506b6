/*
 * Tests boosters, their timers, the price calculator and the float comparator without booting the
 * game. Kit supplies the clock, scheduler and signals that its boosters share, and Kit.Run moves
 * them all on together in steps of a tenth of a second. Boosters and timers do not advance by
 * themselves, so a test controls to the step when they end.
 */
using Vollmire.Core;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Time;
using Vollmire.Support.Boosters;
using Vollmire.Tests.Services;
using Timer = Vollmire.Support.Boosters.Timer;

namespace Vollmire.Tests.Support;

public class BoosterTests
{
    private static readonly TypeObject Heroes = new("Heroes");
    private static readonly TypeObject Hand = new("Hand");

    private sealed class Kit
    {
        public readonly FrameClock Clock = new();
        public readonly MainThreadScheduler Scheduler;
        public readonly BoosterActivatedSignal On;
        public readonly BoosterDeactivatedSignal Off;

        /// <summary>
        /// The signals are declared on the bus here because Make passes them to each booster it
        /// constructs.
        /// </summary>
        public Kit()
        {
            Scheduler = new MainThreadScheduler(Clock);
            var bus = new Vollmire.Engine.Signals.SignalBus();
            On = bus.Declare<BoosterActivatedSignal>();
            Off = bus.Declare<BoosterDeactivatedSignal>();
        }

        public Booster Make(string tag, TypeObject type, int multiplier, int activeTime = 60) =>
            new(new TagObject(tag), type, multiplier, activeTime, 1, On, Off, Scheduler);

        /// <summary>
        /// Rounding keeps a product that falls just below a whole number from losing a step: 9.5
        /// seconds are 95 steps. Times finer than a tenth are rounded too.
        /// </summary>
        public void Run(float seconds)
        {
            for (var i = 0; i < (int)Math.Round(seconds * 10); i++)
            {
                // The clock moves first, so the tick sees the new time and work that has just come
                // due runs in this step.
                Clock.Advance(0.1f);
                Scheduler.Tick();
            }
        }
    }

    [Fact]
    public void Active_boosters_of_one_kind_add_their_multipliers_and_others_do_not_count()
    {
        var kit = new Kit();
        var tap = kit.Make("Tap_Tag", Hand, 2);
        var strong = kit.Make("Tap_Strong_Tag", Hand, 3);
        var one = kit.Make("One", Hand, 1);
        var auto = kit.Make("Autotap_Tag", Heroes, 5);
        var panel = new BoosterManagerBehaviour([tap, strong, one, auto]);
        var damage = new InfInt(7);

        Assert.Equal(damage, panel.BoostDamage(Hand, damage));
        // A multiplier of 1 is neutral, both alone and in the sum.
        one.Activate();
        Assert.Equal(damage, panel.BoostDamage(Hand, damage));
        tap.Activate();
        strong.Activate();
        // The multipliers add up, 2 + 3 = 5, rather than multiply to 6, and the active booster
        // with 1 does not raise the sum. 7 damage becomes 35.
        Assert.Equal(new InfInt(7 * 5), panel.BoostDamage(Hand, damage));
        // The Heroes booster was not activated, and the active Hand boosters must not spill over
        // to another type.
        Assert.Equal(damage, panel.BoostDamage(Heroes, damage));
        Assert.True(panel.IsBoostersActive(Hand));
        Assert.False(panel.IsBoostersActive(auto.Tag));
    }

    /// <summary>
    /// Probes each end from both sides, half a second before and after, so the check does not hang
    /// on the exact tick.
    /// </summary>
    [Fact]
    public void An_activated_booster_lasts_its_active_time_and_a_second_activation_adds_another()
    {
        var kit = new Kit();
        var booster = kit.Make("Autotap_Strong_Tag", Heroes, 5, activeTime: 10);
        booster.Activate();
        kit.Run(9.5f);
        Assert.True(booster.IsActive);
        kit.Run(1f);
        Assert.False(booster.IsActive);

        booster.Activate();
        kit.Run(8);
        booster.Activate(); // 2 s left + 10
        // The renewed time is 12 seconds: still active after 11.5, ended after 12.5.
        kit.Run(11.5f);
        Assert.True(booster.IsActive);
        kit.Run(1f);
        Assert.False(booster.IsActive);
        // An ended booster reports the neutral 1 instead of its own 5.
        Assert.Equal(1, booster.Multiplier);
    }

    [Fact]
    public void An_unknown_tag_in_a_grant_is_logged_and_skipped_and_the_rest_is_added()
    {
        // Capturing starts before the grants, so the message about the unknown tag is caught.
        using var log = new LogCapture();
        var kit = new Kit();
        var tap = kit.Make("Tap_Tag", Hand, 2);
        var manager = new BoosterManager();
        manager.Init([tap]);
        // The grants run from left to right: the unknown tag returns false, then 2 are added, then
        // 10 are taken. The quantity stops at 0 instead of -8, and that call still returns true.
        var results = new[] { manager.AddBooster(new TagObject("Nope"), 3), manager.AddBooster(tap.Tag, 2), manager.AddBooster(tap.Tag, -10) };
        Assert.Equal(new[] { false, true, true }, results);
        Assert.Equal(0, tap.Quantity);
        Assert.Contains(log.Lines, m => m.Contains("Invalid booster name: Nope", StringComparison.Ordinal));
    }

    [Fact]
    public void The_price_calculator_shows_nothing_until_given_a_timer_then_the_rounded_up_price()
    {
        var kit = new Kit();
        var calc = new BoosterCostCalculator();
        Assert.Equal("", calc.GetText());
        // The timer is not started, so its full 90 seconds are priced.
        var timer = new TimerBehaviour(new Timer(kit.Scheduler, 90));
        calc.Init(timer, 1.5f);
        Assert.Equal("3", calc.GetText()); // 1.5 x 1.5 min = 2.25
    }

    /// <summary>
    /// The timer counts in whole seconds, so 2.5 goes 1.5, 0.5, 0 and ends on the third tick, the
    /// same as 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 3)]
    [InlineData(2.5f, 3)]
    public void A_timer_ends_on_its_last_whole_tick_once(float duration, int ticks)
    {
        var kit = new Kit();
        var timer = new Timer(kit.Scheduler, duration);
        var ends = 0;
        timer.OnTimerEnd += () => ends++;
        timer.StartTimer();
        kit.Run(ticks - 0.5f);
        Assert.Equal(0, ends);
        kit.Run(1f);
        Assert.Equal(1, ends);
        // The last tick stops at zero; for 2.5 a plain subtraction would leave -0.5.
        Assert.Equal(0f, timer.RemainingSeconds);
        kit.Run(3f);
        Assert.Equal(1, ends);
        // Starting an empty timer raises the end at once, with no time passing. Reset is what
        // refills it.
        timer.StartTimer();
        Assert.Equal(2, ends);
        timer.Reset();
        Assert.Equal(duration, timer.RemainingSeconds);
    }

    /// <summary>
    /// Of 100 seconds the timer absorbs its 30 and hands back 70. Callers must act on the return
    /// value, as no end event tells them the timer is empty.
    /// </summary>
    [Fact]
    public void Time_travel_empties_a_timer_returns_the_excess_and_raises_no_end()
    {
        var kit = new Kit();
        var timer = new Timer(kit.Scheduler, 30);
        var ends = 0;
        timer.OnTimerEnd += () => ends++;
        Assert.Equal(70f, timer.ApplyTimeTravel(100));
        Assert.Equal(0f, timer.RemainingSeconds);
        Assert.Equal(0, ends);
    }

    /// <summary>
    /// The tolerance scales with the operands: 1 and 1.0000001 count as equal, while 0.0000001
    /// against 0 does not. A kind outside the enum yields false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(Comparators.LessThanOrEqualsTo, 0f, 0f, true)]
    [InlineData(Comparators.LessThanOrEqualsTo, 0.0000001f, 0f, false)]
    [InlineData(Comparators.GreaterThan, 0.0000001f, 0f, true)]
    [InlineData(Comparators.EqualsTo, 1f, 1.0000001f, true)]
    [InlineData((Comparators)9, 1f, 1f, false)]
    public void Comparators_compare_with_a_relative_tolerance(Comparators kind, float lhs, float rhs, bool holds) =>
        Assert.Equal(holds, new Comparator(kind).Compare(lhs, rhs));
}
