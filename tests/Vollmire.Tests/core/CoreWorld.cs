/*
 * Sets up the wallet and the timers without a scene or a container: a clock moved by hand, a
 * config with known values, a signal bus, and doubles that record what the wallet reports.
 * CoreWorld declares the signals and listens to the timer ones, then NewTimers and NewProfile
 * build managers on these shared parts. A test moves time with Pass or NextFrame and reads the
 * recorded lists. Because bus, clock and recorders outlive a single manager, the lists go on
 * growing across restarts within one world.
 */
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Signals;
using Vollmire.Engine.Time;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Support;

namespace Vollmire.Tests.Core;

/// <summary>An income multiplier sum fixed by the test.</summary>
public sealed class FixedIncomeMultiplier : IncomeMultiplierManager
{
    /// <summary>
    /// Writes straight to the inherited sum, so a test needs none of the sources that would
    /// normally add up to it.
    /// </summary>
    public int Sum
    {
        set => _summMultiplier = value;
    }
}

/// <summary>Records the gold the wallet reports to the night mode.</summary>
public sealed class RecordingNightManager : NightManager
{
    public readonly List<InfInt> Gains = [];
    public int Resets;

    /// <summary>
    /// Only records: the base is not called, so no night logic runs on the reported gold.
    /// </summary>
    public override void UpdateGoldNow(InfInt gold) => Gains.Add(gold);

    public override void ResetOnNight() => Resets++;
}

/// <summary>Records the user properties and events the wallet reports, in order.</summary>
public sealed class RecordingAnalytics : AnalyticsManager
{
    public readonly List<string> Calls = [];

    // Every call is recorded, whether or not a back end would take it.
    protected override bool TakesUserProperties => true;

    public override void SetUserProperty(UserPropertyType property, bool isIncrement, object newValue)
    {
        // The invariant culture keeps the text the same on each machine, for example a decimal
        // point and not a comma. The call is noted before the base runs, so it is kept in order
        // even if the base makes further calls.
        Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{property}={newValue}"));
        base.SetUserProperty(property, isIncrement, newValue);
    }

    public override void SendSingleEvent(string eventId)
    {
        Calls.Add(eventId);
        base.SendSingleEvent(eventId);
    }

    /// <summary>
    /// Medal events are noted with a word in front, so "5" gained reads "got 5" and "5" spent reads
    /// "spent 5"; the base is not called.
    /// </summary>
    public override void SendGotMedals(string count) => Calls.Add("got " + count);

    public override void SendSpendMedals(string count) => Calls.Add("spent " + count);
}

/// <summary>
/// The clock, settings and signals the wallet and the timers run on. Every <see cref="NewTimers"/> or
/// <see cref="NewProfile"/> is a fresh start of the game over the same data folder, the test's own.
/// </summary>
public sealed class CoreWorld
{
    /// <summary>Set first: the managers below keep their save paths from the moment they are made.</summary>
    public readonly string DataFolder = OwnDataFolder.Ensure();
    public readonly ManualClock Wall = new(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
    public readonly GameClock Clock;
    public readonly MainThreadScheduler Scheduler;
    public readonly SignalBus Bus = new();
    public readonly GameConfig Config = new();
    public readonly TasksConfig Tasks = new() { time = 24, RewindTime = 2 };
    public readonly WheelConfig Wheel = new(freeSpinCooldown: 4 * 3600 * 1000);
    public readonly FixedIncomeMultiplier Income = new();
    public readonly RecordingNightManager Night = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly List<TimerType> Started = [];
    public readonly List<TimerType> Ended = [];

    public CoreWorld()
    {
        Clock = new GameClock(Wall);
        Clock.Initialize();
        // Runs on the same wall clock as the game clock, so both see the time a test lets pass.
        Scheduler = new MainThreadScheduler(Wall);
        // Set here, and not left to the defaults, so that tests can count on these numbers. It
        // must happen before NewTimers or NewProfile, which hand this config to their managers.
        Config.tank._duration = 4;
        Config.rockMusic._duration = 10;
        Config.nightSettings.activationLockTime = 12;
        Config.socialSetting.likesDuration = 1;
        Config.boxSettings._commonDuration = 5;
        Config.boxSettings._unCommonDuration = 30;
        Config.boxSettings._rareDuration = 120;
        Config.boxSettings.skipMin = 15;
        Config.startSettings.gold = "100";
        Config.startSettings.medals = "5";
        Config.startSettings.gasoline = 20;
        Config.startSettings.spinCount = 3;
        Config.startSettings.medalsProfit = 7;
        Config.rewardsSettings = [new GameConfigInternal.RewardsSettings { Adtype = AdType.Gasoline, Value = 25, Icon = "gas" }];

        // Each signal is declared before anything asks the bus for it, in the lines below or in
        // the two factory methods.
        foreach (var declare in new Action[]
                 {
                     () => Bus.Declare<TimerStartedSignal>(), () => Bus.Declare<TimerEndedSignal>(),
                     () => Bus.Declare<RewardedAdFinishedSignal>(), () => Bus.Declare<ProfileGoldChangedSignal>(),
                     () => Bus.Declare<ProfileMedalsChangedSignal>(), () => Bus.Declare<ProfileGasolineChangedSignal>(),
                     () => Bus.Declare<ProfileAddGoldSignal>(), () => Bus.Declare<ProfileAddMedalsSignal>(),
                     () => Bus.Declare<ProfileAddGasolineSignal>(),
                 })
            declare();
        Bus.Get<TimerStartedSignal>().Listen(Started.Add);
        Bus.Get<TimerEndedSignal>().Listen(Ended.Add);
    }

    public DateTime Now => Clock.Now;

    /// <summary>
    /// Moves the wall clock only. Scheduled calls do not run until NextFrame ticks the scheduler.
    /// </summary>
    public void Pass(TimeSpan span) => Wall.JumpUtc(span);

    /// <summary>One frame goes by: next-frame calls run.</summary>
    public void NextFrame()
    {
        // Time moves on by a sixtieth of a second before the tick, so the calls run at the new
        // frame's time.
        Wall.Advance(1f / 60f);
        Scheduler.Tick();
    }

    /// <summary>
    /// Initialised before it is returned, so the caller gets timers that are ready to use. Their
    /// start and end signals go into Started and Ended.
    /// </summary>
    public TimersManager NewTimers()
    {
        var timers = new TimersManager(new TimerObject.Factory(), Config, Tasks, Wheel, Clock,
            Bus.Get<TimerStartedSignal>(), Bus.Get<TimerEndedSignal>(), Bus.Get<RewardedAdFinishedSignal>());
        timers.Initialize();
        return timers;
    }

    /// <summary>
    /// Shares the bus with the timers, so an ended timer or a finished ad signalled there can reach
    /// the wallet too. The tutorial manager is new each time, while the analytics, night and income
    /// doubles are the world's own.
    /// </summary>
    public ProfileManager NewProfile()
    {
        var profile = new ProfileManager(Config, Analytics, Night, new TutorialManager(), Income, Scheduler,
            Bus.Get<ProfileGoldChangedSignal>(), Bus.Get<ProfileMedalsChangedSignal>(), Bus.Get<ProfileGasolineChangedSignal>(),
            Bus.Get<ProfileAddGoldSignal>(), Bus.Get<ProfileAddMedalsSignal>(), Bus.Get<ProfileAddGasolineSignal>(),
            Bus.Get<RewardedAdFinishedSignal>(), Bus.Get<TimerEndedSignal>());
        profile.Initialize();
        return profile;
    }
}
