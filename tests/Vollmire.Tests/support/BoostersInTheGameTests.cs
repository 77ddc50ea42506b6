/*
 * Plays the boosters, the airstrike and the booster panel in a booted game whose time moves by
 * RunFrames, sixty frames to the second. A restart is played by saving, disposing the world and
 * booting another on the same save folder with a chosen start time. Objects resolved from the old
 * world belong to it, so each test that restarts must fetch its behaviours, buttons and windows
 * again. The wave tests begin from a stored save copied into the folder before the boot.
 */
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Support;
using Vollmire.Support.Boosters;
using Vollmire.Tests.Core;
using Vollmire.Tests.Playthrough;

namespace Vollmire.Tests.Support;

/// <summary>The boosters and the airstrike in the real game: "Main" booted through the start-up scenes on a fixed clock.</summary>
[Collection(SaveFolderCollection.Name)]
public class BoostersInTheGameTests
{
    /// <summary>
    /// A fixed moment, so the time spent away in a restart is exactly what a test adds to it and
    /// doesn't depend on the machine's clock.
    /// </summary>
    private static readonly DateTime Start = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);

    private static StartupWorld Boot(TempSaveFolder folder, DateTime at)
    {
        var world = new StartupWorld(folder, at);
        world.StartGame();
        return world;
    }

    /// <summary>
    /// Must run before the world is disposed: the next boot on the same folder reads what was
    /// written here. It covers the boosters only; the airstrike test saves its button and timers
    /// itself.
    /// </summary>
    private static void Save(StartupWorld world) => world.Resolve<BoosterManagerBehaviour>().SetDirty(force: true);

    /// <summary>
    /// The result belongs to this world, so call it again after each restart.
    /// </summary>
    private static BoosterBehaviour Behaviour(StartupWorld world, string tag)
    {
        var panel = world.Resolve<BoosterManagerBehaviour>();
        return panel.BehaviourOf(panel.TagByName(tag)!)!;
    }

    /// <summary>
    /// Puts a base damage of 10 through the booster's type, so the multiplier can be read off the
    /// result: 10 when none applies, 50 for a fivefold one.
    /// </summary>
    private static InfInt Boosted(StartupWorld world, BoosterBehaviour b) => world.Resolve<BoosterManagerBehaviour>().BoostDamage(b.Type, new InfInt(10));

    [Theory]
    [InlineData("Tap_Tag")]
    [InlineData("Tap_Strong_Tag")]
    [InlineData("Autotap_Tag")]
    [InlineData("Autotap_Strong_Tag")]
    [InlineData("AirStrike_Tag")]
    public void EachBoosterGoesReadyActiveCooldownReadyAcrossARestartInEachState(string tag)
    {
        using var folder = new TempSaveFolder();
        var now = Start;
        var world = Boot(folder, now);
        // The variable is given a new world at each restart, which a using declaration forbids, so
        // the finally block disposes whichever world is current.
        try
        {
            var b = Behaviour(world, tag);
            // A multiplier below 2 counts as none: with 5 the test expects 50 from 10, with 0 or 1
            // it expects 10 to stay 10.
            var factor = b.Config.Multiplier < 2 ? 1 : b.Config.Multiplier;
            Assert.Equal(BoosterState.Ready, b.StateName);
            Assert.Equal(new InfInt(10), Boosted(world, b));

            // Ready, through a restart: the quantity an offer added is kept
            world.Resolve<BoosterManagerBehaviour>().AddBooster(b.Tag, 2);
            Save(world);
            world.Dispose();
            world = Boot(folder, now = now.AddSeconds(5));
            b = Behaviour(world, tag);
            Assert.Equal(BoosterState.Ready, b.StateName);
            // One held from the start plus the two added.
            Assert.Equal(3, b.Quantity);

            // Active: the multiplier applies, and a restart keeps the time left
            Assert.True(world.Resolve<BoosterManagerBehaviour>().ActivateBooster(b.Tag));
            Assert.Equal(BoosterState.Active, b.StateName);
            Assert.Equal(new InfInt(10 * factor), Boosted(world, b));
            Save(world);
            world.Dispose();
            world = Boot(folder, now = now.AddSeconds(1));
            b = Behaviour(world, tag);
            Assert.Equal(BoosterState.Active, b.StateName);
            Assert.True(b.IsActive);
            // The second between the two boots counts against the active time, so the timer goes
            // on in the game's absence. The tolerance covers rounding only.
            Assert.Equal(b.Config.ActiveTime - 1, b.ActivatedTimer.RemainingSeconds, 0.01f);
            Assert.Equal(new InfInt(10 * factor), Boosted(world, b));

            // the active time runs out: Cooldown, without the multiplier, and through a restart
            world.RunFrames((int)(b.Config.ActiveTime * 60) + 30);
            // Active time in frames plus half a second of margin, so the timer has surely run out
            // whatever the restart took from it.
            Assert.Equal(BoosterState.Cooldown, b.StateName);
            Assert.False(b.IsActive);
            Assert.Equal(new InfInt(10), Boosted(world, b));
            Save(world);
            world.Dispose();
            // The world before this one played the active time plus half a second, so this start
            // falls some nine or ten seconds after the save, early in the cooldown.
            world = Boot(folder, now = now.AddSeconds(b.Config.ActiveTime + 10));
            b = Behaviour(world, tag);
            Assert.Equal(BoosterState.Cooldown, b.StateName);
            Assert.Equal(new InfInt(10), Boosted(world, b));

            // time travel past the cooldown moves it on to Ready
            world.Resolve<BoosterManagerBehaviour>().ApplyTimeTravel(TimeSpan.FromSeconds(b.Config.Cooldown + 5));
            Assert.Equal(BoosterState.Ready, b.StateName);
            // Still 3, though the booster was activated: ActivateBooster itself spends none. A
            // click on the panel does, as the panel's test shows.
            Assert.Equal(3, b.Quantity);
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void TimeTravelLeavesAnActiveBoosterAloneAndASecondActivationExtendsIt()
    {
        using var folder = new TempSaveFolder();
        using var world = Boot(folder, Start);
        var panel = world.Resolve<BoosterManagerBehaviour>();
        var b = Behaviour(world, "Tap_Tag");
        panel.ActivateBooster(b.Tag);
        // An hour outlasts the active time, so a booster still active here shows that the jump
        // wasn't taken off its timer.
        panel.ApplyTimeTravel(TimeSpan.FromHours(1));
        Assert.Equal(BoosterState.Active, b.StateName);
        world.RunFrames(10 * 60);
        panel.ActivateBooster(b.Tag);
        // With an active time of 30, ten seconds played leave 20 and the second activation adds
        // 30, which makes 50, or 2 * 30 - 10. The second of tolerance absorbs rounding by the
        // clock.
        Assert.Equal(2 * b.Config.ActiveTime - 10, b.ActivatedTimer.RemainingSeconds, 1.01f);
    }

    [Fact]
    public void TheAdBoostersActivateTheConfiguredBoostersForTheirActiveTime()
    {
        using var folder = new TempSaveFolder();
        using var world = Boot(folder, Start);
        var panel = world.Resolve<BoosterManagerBehaviour>();
        var config = world.Resolve<Vollmire.Data.GameConfig>();
        var collection = world.Resolve<Vollmire.Battle.Heroes.CharacterCollection>();
        // The reward is handed straight to the collection, with no ad played. It must start the
        // configured auto-tap booster and leave the tank's booster type boosted as well.
        collection.ApplyAdReward(AdType.DamageX5);
        var booster = (Booster)panel.FindBoosterByTag(config.autoTapTag)!;
        Assert.True(booster.IsActive);
        Assert.InRange(booster.SecondsLeft, booster.ActiveTime - 1, booster.ActiveTime + 1e-6); // seconds since the clock's origin round
        Assert.True(panel.IsBoostersActive(collection.TankController.BoosterType!));
        world.RunFrames(booster.ActiveTime * 60 + 30);
        Assert.False(booster.IsActive);
    }

    /// <summary>The mid-wave save (wave 33, four pets hired), played until zombies are on the field.</summary>
    private static StartupWorld MidWave(TempSaveFolder folder)
    {
        // The file name is arbitrary; only its directory, where the game keeps its saves, is
        // wanted. The files must be there before Boot, which reads them.
        var saves = Path.GetDirectoryName(folder.PathOf("x"))!;
        Directory.CreateDirectory(saves);
        foreach (var file in Directory.GetFiles(Path.Combine(GameProcess.ScriptsDir, "saves", "mid-wave", "data")))
            File.Copy(file, Path.Combine(saves, Path.GetFileName(file)), overwrite: true);
        var world = Boot(folder, Start);
        var zombies = world.Resolve<ZombieCollection>();
        var windows = world.Resolve<Vollmire.Shell.WindowsManager>();
        // Waits at most 1800 frames, or 30 seconds, for five zombies. Windows that open by
        // themselves are closed on the way.
        for (var i = 0; i < 60 * 30 && zombies.Count < 5; i++)
        {
            if (windows.IsAnyWindowOpened()) windows.CloseAllWindows();
            world.RunFrames(1);
        }
        // The loop may end at its limit with fewer than five, and one is enough for the tests.
        Assert.True(zombies.Count > 0, "zombies on the field");
        return world;
    }

    [Fact]
    public void TheAirstrikeHitsEveryZombieOnceAfterItsDelayAndAPressMeanwhileUsesNoCharge()
    {
        using var folder = new TempSaveFolder();
        using var world = MidWave(folder);
        var zombies = world.Resolve<ZombieCollection>();
        var button = world.Resolve<AirstrikeButton>();
        var strikes = 0;
        world.Resolve<AirstrikeSignal>().Listen(() => strikes++);
        button.AddAirstrikes(1);
        Assert.Equal(2, button.AirstrikeCount);
        // Counted at the press. Zombies may still arrive before the bombs fall, so the hit count
        // is later required to be at least this and not equal to it.
        var onField = zombies.Count;

        Assert.True(button.ActivateAirstrike());
        // Refused while the first strike is on its way, though a charge is left, and that charge
        // isn't spent.
        Assert.False(button.ActivateAirstrike());
        Assert.Equal(1, button.AirstrikeCount);
        world.RunFrames(60);
        Assert.Equal(0, strikes);
        // The strike falls between 60 and 130 frames after the press, so after one second but
        // before about 2.2.
        world.RunFrames(70);
        Assert.Equal(1, strikes);
        Assert.True(button.Strike.LastHitCount >= onField, $"{button.Strike.LastHitCount} hit of {onField} on the field at the press");
        Assert.True(world.Resolve<TimersManager>().IsTimerActive(TimerType.Airstrike));
        Assert.True(button.IsTimerShown);
        // The eight-hour recharge has only just begun, so the text reads 08:00:00 or 07:59 and
        // some seconds.
        Assert.Matches(@"^0[78]:\d\d:\d\d$", button.TimerText);
    }

    [Fact]
    public void TheRechargeTimerAndTheAdEachGiveACharge()
    {
        using var folder = new TempSaveFolder();
        var world = Boot(folder, Start);
        try
        {
            var button = world.Resolve<AirstrikeButton>();
            Assert.True(button.ActivateAirstrike());
            Assert.Equal(0, button.AirstrikeCount);
            // Three seconds let the strike fall and its recharge timer start before the save.
            world.RunFrames(180);
            // The charges are saved by the button and the recharge by the timers manager, so both
            // must be written before the restart.
            button.SetDirty(force: true);
            world.Resolve<TimersManager>().SetDirty(force: true);
            world.Dispose();

            // back after the 8 hours: the ended recharge gives its charge and no new one starts
            world = Boot(folder, Start.AddHours(8).AddMinutes(1));
            world.RunFrames(3);
            button = world.Resolve<AirstrikeButton>();
            Assert.Equal(1, button.AirstrikeCount);
            Assert.False(world.Resolve<TimersManager>().IsTimerActive(TimerType.Airstrike));

            // The flag says whether the ad was watched to its end: true gives a charge, false
            // leaves the count at 2.
            world.Resolve<RewardedAdFinishedSignal>().Fire(AdType.Airstrike, true);
            world.RunFrames(2);
            Assert.Equal(2, button.AirstrikeCount);
            world.Resolve<RewardedAdFinishedSignal>().Fire(AdType.Airstrike, false);
            world.RunFrames(2);
            Assert.Equal(2, button.AirstrikeCount);
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>
    /// Single also checks that the HUD holds exactly one panel and throws otherwise. The panel
    /// belongs to this world and must be looked up again after a restart.
    /// </summary>
    private static BoosterPanel Panel(StartupWorld world) =>
        world.Resolve<Vollmire.Shell.MainUIController>()._hudContent.Descendants().OfType<BoosterPanel>().Single();

    private static BoosterPanel.View ViewOf(StartupWorld world, string tag) => Panel(world).Views.Single(v => v.Booster.Tag.Name == tag);

    /// <summary>
    /// Goes through the real input: finds the button's place on screen by its path, injects a click
    /// there and runs three frames for it to take effect. A window lying over the panel could catch
    /// the click, so close windows first.
    /// </summary>
    private static void ClickButton(StartupWorld world, string tag)
    {
        var at = world.Resolve<Vollmire.Engine.UI.UISystem>().FindOnScreen("BoosterPanel/" + tag);
        Assert.True(at is not null, $"{tag} is not on screen");
        world.Host.Input.InjectClick(at.Value);
        world.RunFrames(3);
    }

    [Fact]
    public void TheMainScreensPanelShowsAGrantedBoosterAndAClickUsesOneThatMultipliesTheTapsThenCoolsDown()
    {
        using var folder = new TempSaveFolder();
        var world = MidWave(folder);
        try
        {
            var windows = world.Resolve<Vollmire.Shell.WindowsManager>();
            windows.CloseAllWindows();
            // Half a second lets the hide animations end, so that no window still covers the
            // panel.
            world.RunFrames(30);
            var panel = Panel(world);
            Assert.True(panel.IsShown);
            // one button per damage booster; the airstrike's booster is used by the airstrike button
            Assert.Equal(["Tap_Tag", "Tap_Strong_Tag", "Autotap_Tag", "Autotap_Strong_Tag"], panel.Views.Select(v => v.Booster.Tag.Name));
            var boosters = world.Resolve<BoosterManagerBehaviour>();
            var view = ViewOf(world, "Tap_Strong_Tag");
            var b = view.Booster;
            Assert.True(boosters.AddBooster("Tap_Strong_Tag", 2));
            // The label changes only when the panel refreshes, so one frame must pass: one held
            // plus two added shows as 3.
            world.RunFrames(1);
            Assert.Equal("3", view.Count.Text);
            Assert.False(view.Glow.ActiveSelf);
            Assert.False(view.Timer.ActiveSelf);

            ClickButton(world, "Tap_Strong_Tag");
            Assert.Equal(BoosterState.Active, b.StateName);
            Assert.Equal(2, b.Quantity);
            Assert.Equal("2", view.Count.Text);
            Assert.True(view.Glow.ActiveSelf);
            // Three frames have run since the click, so the 30 seconds may already show as 29.
            Assert.Matches(@"^00:(30|29)$", view.Timer.Text);
            Assert.Equal(new InfInt(50), boosters.BoostDamage(b.Type, new InfInt(10)));
            // a click while it runs spends nothing
            ClickButton(world, "Tap_Strong_Tag");
            Assert.Equal(2, b.Quantity);

            // the panel allocates nothing in a frame that does not show a new second (a new second's text is
            // made once and then kept by the labels' shared recent texts)
            long bytes = 0;
            for (var i = 0; i < 300; i++)
            {
                world.RunFrames(1);
                // Refresh is called once more by hand so that it alone is measured. If the timer
                // still holds the same string object, no new second was shown and the bytes count;
                // a frame that changed the text is left out.
                var shown = view.Timer.Text;
                var before = GC.GetAllocatedBytesForCurrentThread();
                panel.Refresh();
                if (ReferenceEquals(shown, view.Timer.Text)) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.Equal(0, bytes);
            // The 300 frames took five seconds off the timer.
            Assert.Matches(@"^00:(25|24)$", view.Timer.Text);

            // across a restart it is still running with the boosters left
            Save(world);
            world.Dispose();
            // A new world: the behaviour, the windows and the view are all fetched again below
            // before use.
            world = Boot(folder, Start.AddSeconds(2));
            b = Behaviour(world, "Tap_Strong_Tag");
            Assert.Equal(BoosterState.Active, b.StateName);
            Assert.Equal(2, b.Quantity);

            // the active time runs out: the multiplier ends and the button counts the cooldown down; a click uses none
            world.RunFrames((int)(b.ActivatedTimer.RemainingSeconds * 60) + 30);
            windows = world.Resolve<Vollmire.Shell.WindowsManager>();
            if (windows.IsAnyWindowOpened()) windows.CloseAllWindows();
            world.RunFrames(30);
            view = ViewOf(world, "Tap_Strong_Tag");
            Assert.Equal(BoosterState.Cooldown, b.StateName);
            Assert.Equal(new InfInt(10), world.Resolve<BoosterManagerBehaviour>().BoostDamage(b.Type, new InfInt(10)));
            Assert.False(view.Glow.ActiveSelf);
            // The cooldown starts near five minutes, so the label shows four or five minutes and
            // some seconds.
            Assert.Matches(@"^0[45]:\d\d$", view.Timer.Text);
            ClickButton(world, "Tap_Strong_Tag");
            Assert.Equal(BoosterState.Cooldown, b.StateName);
            Assert.Equal("2", view.Count.Text);

            // a booster none of which is held starts nothing on a click
            var none = ViewOf(world, "Autotap_Tag");
            // Emptied by hand, because a new game starts with one of each booster and the click
            // would otherwise use it.
            none.Booster.Booster.Quantity = 0;
            ClickButton(world, "Autotap_Tag");
            Assert.Equal(BoosterState.Ready, none.Booster.StateName);
            Assert.Equal("0", none.Count.Text);
        }
        finally
        {
            world.Dispose();
        }
    }
}
