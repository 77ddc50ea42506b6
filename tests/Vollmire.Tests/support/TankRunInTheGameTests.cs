/*
 * Runs the tankist's paid run in a booted game: buying, ad and fuel pack starts, expiry, restart
 * and what the battlefield shows. TankRun is the entry point; the tests compare its Stage and
 * TimeLeft with the roster, the gasoline balance and the views. Time has two controls:
 * Wall.JumpUtc moves the clock, and RunFrames lets the game notice it. An expiry therefore needs
 * both, in that order.
 */
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Services;
using Vollmire.Support;
using Vollmire.Tests.Core;
using Vollmire.Tests.Playthrough;

namespace Vollmire.Tests.Support;

/// <summary>The tankist's run in the real game: "Main" booted through the start-up scenes on a fixed clock.</summary>
[Collection(SaveFolderCollection.Name)]
public class TankRunInTheGameTests
{
    /// <summary>A booted game; <paramref name="ends"/> counts the tankist timer's ends from before the roster is read.</summary>
    private static StartupWorld Boot(TempSaveFolder folder, List<TimerType>? ends = null, DateTime? now = null)
    {
        // The scene handler must be attached before StartGame, since a run that expired while the
        // game was closed ends during the start. It listens in the Main scene's container as soon
        // as that scene is activated.
        var world = new StartupWorld(folder, now);
        if (ends is not null)
            world.Host.Scenes.SceneActivated += s =>
            {
                if (s.Name == Vollmire.Core.Startup.StartupScenes.Main) s.Container!.Resolve<TimerEndedSignal>().Listen(ends.Add);
            };
        world.StartGame();
        return world;
    }

    /// <summary>
    /// A fixed moment lets the restart test boot the second world a known number of hours later.
    /// </summary>
    private static readonly DateTime Start = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);

    private static CharacterCollection Roster(StartupWorld w) => w.Resolve<CharacterCollection>();

    /// <summary>
    /// Sets the balance rather than adding to it: what is there is spent first, so an amount of 0
    /// empties the tank.
    /// </summary>
    private static void GiveGasoline(StartupWorld w, int amount)
    {
        var profile = w.Resolve<ProfileManager>();
        profile.SpendResource(ResourceType.Gasoline, profile.Gasoline);
        profile.AddGasoline(amount);
    }

    /// <summary>
    /// Walks the chain from hire to last stage. Each start costs one price and sets the timer back
    /// to its full length.
    /// </summary>
    [Fact]
    public void EveryPaidStartBuysTheNextStageAndTheLastOnlyRestartsTheTimer()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var run = w.Resolve<TankRun>();
        var tankist = Roster(w).TankistController;
        var duration = w.Resolve<GameConfig>().tank.Duration;
        // Pays for six starts: one hire, four in the loop and one at the end of the chain. That
        // leaves price - 1, one short of a seventh.
        GiveGasoline(w, run.Price * 7 - 1);
        Assert.Equal(ResourceType.Gasoline, run.PriceType);

        Assert.True(run.Buy());
        Assert.True(tankist.IsPurchased());
        Assert.False(Roster(w).TankController.IsPurchased()); // the tank offer is not bought
        Assert.Equal(TankistUpgrade.DoubleSpeed, run.Stage);
        Assert.Equal(duration, run.TimeLeft);
        // Taken while the stage is DoubleSpeed, before any damage stage, as the base for the
        // tripling checked below.
        var baseDamage = tankist.Damage;

        var stages = new List<TankistUpgrade>();
        for (var i = 0; i < 4; i++)
        {
            // Without time passing, a timer that was not restarted would still show its full
            // length and the check below would prove nothing.
            w.Wall.JumpUtc(TimeSpan.FromMinutes(30));
            Assert.True(run.Buy());
            stages.Add(run.Stage);
            Assert.Equal(duration, run.TimeLeft); // restarted at its full length
        }
        Assert.Equal([TankistUpgrade.DoubleDamage, TankistUpgrade.AOE, TankistUpgrade.Max, TankistUpgrade.None], stages);
        Assert.Equal(baseDamage * new InfInt(3), tankist.Damage); // the last stage triples, it does not stack to six

        // At None there is no further stage to buy, yet the start succeeds, costs its price and
        // refills the timer.
        w.Wall.JumpUtc(TimeSpan.FromHours(1));
        Assert.True(run.Buy());
        Assert.Equal(TankistUpgrade.None, run.Stage);
        Assert.Equal(duration, run.TimeLeft);

        // the seventh start is short of one gasoline: nothing spent, nothing bought
        var before = w.Resolve<ProfileManager>().Gasoline;
        // The hour makes a wrongly restarted timer visible: a refused start must leave the
        // duration less this hour.
        w.Wall.JumpUtc(TimeSpan.FromHours(1));
        Assert.False(run.Buy());
        Assert.Equal(before, w.Resolve<ProfileManager>().Gasoline);
        Assert.Equal(duration - TimeSpan.FromHours(1), run.TimeLeft);
    }

    [Fact]
    public void TheRunEndsOnItsTimerOnceAndTheChainFallsBack()
    {
        using var folder = new TempSaveFolder();
        var ends = new List<TimerType>();
        using var w = Boot(folder, ends);
        var run = w.Resolve<TankRun>();
        // Drops ends raised during the boot, so the list holds what this test causes.
        ends.Clear();
        // Two starts go before the expiry and the third pays for the new hire after it.
        GiveGasoline(w, run.Price * 3);
        run.Buy();
        run.Buy();
        Assert.Equal(TankistUpgrade.DoubleDamage, run.Stage);

        w.Wall.JumpUtc(w.Resolve<GameConfig>().tank.Duration + TimeSpan.FromSeconds(1));
        w.RunFrames(90); // the countdown asks every second

        // Filtered by type because a jump this long can end other timers too. The single entry
        // shows that the end is raised once, although 90 frames give the countdown time to ask
        // again.
        Assert.Equal([TimerType.Tankist], ends.Where(t => t == TimerType.Tankist));
        Assert.False(Roster(w).TankistController.IsPurchased());
        Assert.Equal(TankistUpgrade.Activate, run.Stage);
        Assert.False(run.IsRunning);

        // the next start hires him again from the beginning of the chain
        Assert.True(run.Buy());
        Assert.True(Roster(w).TankistController.IsPurchased());
        Assert.Equal(TankistUpgrade.DoubleSpeed, run.Stage);
    }

    /// <summary>
    /// The duration is 4 hours, so 1 hour away leaves the run going and 5 hours away outlasts it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]    // the timer still runs after the restart: the run resumes where it was
    [InlineData(5, false)]   // it ran out while the game was closed: the run ends at the start
    public void ARestartResumesTheRunOrEndsItOnce(int hoursAway, bool resumes)
    {
        using var folder = new TempSaveFolder();
        using (var w = Boot(folder, now: Start))
        {
            var run = w.Resolve<TankRun>();
            GiveGasoline(w, run.Price * 2);
            run.Buy();
            run.Buy();
            // Pins the configured length that both cases rest on; a changed config fails here
            // rather than in the puzzling checks further down.
            Assert.Equal(4, w.Resolve<GameConfig>().tank._duration);
        }

        var ends = new List<TimerType>();
        // The list is handed to Boot because in the expired case the end is raised during the
        // start itself.
        using var again = Boot(folder, ends, Start + TimeSpan.FromHours(hoursAway));
        var after = again.Resolve<TankRun>();
        Assert.Equal(resumes, Roster(again).TankistController.IsPurchased());
        Assert.Equal(resumes ? TankistUpgrade.DoubleDamage : TankistUpgrade.Activate, after.Stage);
        Assert.Equal(resumes ? 0 : 1, ends.Count(t => t == TimerType.Tankist));

        // The expired case is finished. The resumed one has used 1 of its 4 hours, so 3 hours and
        // 1 second more carry it just past the end.
        if (!resumes) return;
        // the resumed run still ends on its timer, once
        again.Wall.JumpUtc(TimeSpan.FromHours(3) + TimeSpan.FromSeconds(1));
        again.RunFrames(90);
        Assert.Equal(1, ends.Count(t => t == TimerType.Tankist));
        Assert.False(Roster(again).TankistController.IsPurchased());
    }

    /// <summary>
    /// Exercises the ad start: an unrequested ad, one of another type and one closed early all
    /// leave the stage alone.
    /// </summary>
    [Fact]
    public void OnlyTheTanksOwnFinishedAdStartsTheRunOneFrameLater()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var run = w.Resolve<TankRun>();
        var ad = w.Resolve<RewardedAdFinishedSignal>();
        var started = 0;
        run.Started += () => started++;

        ad.Fire(AdType.Tank, true); // not asked for
        run.Watch();
        // The wrong type does not use up the request, as the Tank ad fired below still starts the
        // run without a second Watch.
        ad.Fire(AdType.Night, true);
        w.RunFrames(2);
        Assert.Equal(TankistUpgrade.Activate, run.Stage);

        ad.Fire(AdType.Tank, true);
        // The signal does not start the run at once; the stage moves when frames run.
        Assert.Equal(TankistUpgrade.Activate, run.Stage);
        w.RunFrames(2);
        Assert.Equal(TankistUpgrade.DoubleSpeed, run.Stage);
        Assert.Equal(1, started);

        // The run already stands at DoubleSpeed, so an ad wrongly accepted here would show as
        // DoubleDamage.
        run.Watch();
        ad.Fire(AdType.Tank, false); // closed early
        w.RunFrames(2);
        Assert.Equal(TankistUpgrade.DoubleSpeed, run.Stage);
    }

    /// <summary>
    /// A paid fuel pack starts the run if BuyFuel asked for it beforehand. The same pack without
    /// that request just fills the tank.
    /// </summary>
    [Fact]
    public void OnlyTheFuelPackBoughtForTheRunPaysForIt()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var run = w.Resolve<TankRun>();
        var payments = w.Resolve<PaymentManager>();
        var pack = run.FuelPack!;
        // Has to differ from the run's own pack, or the mismatch checked below would not be one.
        var other = w.Resolve<InAppConfig>().inApps[1];
        GiveGasoline(w, 0);
        Assert.False(run.Buy());

        // a pack bought elsewhere (the shop) only gives its gasoline
        payments.OnPaymentCallback(PaymentCallback.Success, pack.id);
        Assert.Equal(TankistUpgrade.Activate, run.Stage);
        Assert.Equal(pack.gasoline, w.Resolve<ProfileManager>().Gasoline);

        GiveGasoline(w, 0);
        run.BuyFuel();
        // Another pack's payment neither starts the run nor cancels the request, which the right
        // pack still fulfils afterwards.
        payments.OnPaymentCallback(PaymentCallback.Success, other.id);
        Assert.Equal(TankistUpgrade.Activate, run.Stage);
        // Clears the gasoline so that the final balance is the pack's content less one price.
        GiveGasoline(w, 0);
        payments.OnPaymentCallback(PaymentCallback.Success, pack.id);
        Assert.Equal(TankistUpgrade.DoubleSpeed, run.Stage);
        Assert.Equal(pack.gasoline - run.Price, w.Resolve<ProfileManager>().Gasoline);
    }

    /// <summary>
    /// Follows the field through four states: nothing running, tankist alone, tankist with the
    /// bought tank, and expired. Frames are run after each change because the views are brought up
    /// to date there.
    /// </summary>
    [Fact]
    public void TheFieldShowsTheRunsTimeOverTheTankAndTheBoughtTanksBarAndParksTheTankAfterIt()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var battle = w.Resolve<BattlePresentation>();
        var field = battle.TankField!;
        var tankView = battle.UnitViews.Single(v => v.Controller.Character == Character.Tank);
        var run = w.Resolve<TankRun>();
        w.RunFrames(2);
        Assert.False(field.TimerShown);
        Assert.False(tankView.Drawn);

        GiveGasoline(w, run.Price);
        run.Buy();
        w.RunFrames(2);
        Assert.True(field.TimerShown);
        Assert.Equal(run.TimeLeftText, field.TimerText);
        Assert.False(field.BarShown); // no tank bought
        Assert.False(tankView.Drawn);

        // Grants the tank by its offer content, without a payment, which brings in the bar and the
        // drawn tank.
        w.Resolve<SpecialOfferManager>().GetSpecialOfferContent("TankPackContent", "TankPack");
        w.RunFrames(2);
        Assert.True(field.BarShown);
        Assert.InRange(field.BarFill, 0.99f, 1f);
        Assert.True(tankView.Drawn);
        Assert.False(tankView.HatchShut);

        w.Wall.JumpUtc(w.Resolve<GameConfig>().tank.Duration + TimeSpan.FromSeconds(1));
        // Stops partway through the fade, so the alpha must lie strictly between hidden and full.
        w.RunFrames(15);
        Assert.True(field.TimerShown); // out of time: fading out over half a second
        Assert.InRange(field.TimerAlpha, 0.01f, 0.99f);
        w.RunFrames(70); // and the countdown finds the end within a second
        Assert.False(field.TimerShown);
        // The roster no longer counts the tank as purchased although it is still drawn, so the
        // view cannot go by that flag alone.
        Assert.False(Roster(w).TankController.IsPurchased());
        Assert.True(tankView.Drawn); // the bought tank stays parked, its hatch shut
        Assert.True(tankView.HatchShut);
    }

    /// <summary>
    /// The offer grants tank and tankist together, and this start has to fit into the same chain
    /// that gasoline starts follow.
    /// </summary>
    [Fact]
    public void TheTankOfferJoinsTheTankAndStartsTheChainOnce()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var run = w.Resolve<TankRun>();
        w.Resolve<SpecialOfferManager>().GetSpecialOfferContent("TankPackContent", "TankPack");

        Assert.True(Roster(w).TankistController.IsPurchased());
        Assert.True(Roster(w).TankController.IsPurchased());
        Assert.True(run.TankActive);
        // the offer's start counts as the hire: the next start buys the first stage, not a second hire
        Assert.Equal(TankistUpgrade.DoubleSpeed, run.Stage);
        GiveGasoline(w, run.Price);
        Assert.True(run.Buy());
        Assert.Equal(TankistUpgrade.DoubleDamage, run.Stage);
        // The stage belongs to the tankist: buying moves his chain on and leaves the upgrade in
        // the tank's own model at its first value.
        Assert.Equal(TankistUpgrade.Activate, Roster(w).TankController.GetModel().TankistUpgrade);
    }
}
