/*
 * Checks the wall's health rules, its saved file, its health bar and the window shown when it
 * breaks. Most tests build a BarricadeWorld, call Init, drive the controller or a window directly,
 * and let game time pass with Run. The world collects what is fired in lists such as Changed and
 * GodMode, so index ^1 reads the latest report. Damage tests follow a fixed order: win factor,
 * then the count of living zombies, then Tick, because the first damaging Tick refills the wall
 * and measures the damage that later ones are held to.
 */
using System.Text.Json.Nodes;
using Vollmire.Battle.Barricade;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle;

/// <summary>
/// The expected figures rest on the fresh wall: 1000 health at level 1, 1000 more per level, an
/// upgrade price of 20 and a regeneration of 2 percent of the maximum a second. Changing that
/// starting data moves the numbers in nearly the whole class.
/// </summary>
public sealed class BarricadeTests
{
    /// <summary>
    /// Gives an amount with hundredths, which the whole-number constructor used here cannot take:
    /// Cents(5250) is 52.50. Divide changes the local value in place, so that value is what gets
    /// returned.
    /// </summary>
    private static InfInt Cents(long cents)
    {
        var v = new InfInt(cents);
        v.Divide(100);
        return v;
    }

    [Fact]
    public void TheWallRegeneratesItsShareEachSecondUpToTheMaximumAndStaysQuietWhenFull()
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        b.Model!.HP = new InfInt(900);
        b.ManualStart();
        // Just over a second, so exactly one regeneration step has run: 2 percent of 1000 is 20.
        // The extra hundredth keeps the later whole-second runs clear of the step's edge.
        world.Run(1.01f);
        Assert.Equal(new InfInt(920), b.HP);
        Assert.Equal((new InfInt(920), 0.92f, new InfInt(20)), world.Changed[^1]);

        b.Model.HP = new InfInt(995);
        world.Run(1f);
        Assert.Equal(new InfInt(1000), b.HP);
        // The step would add 20, but only 5 were missing; the signal carries what was really
        // gained.
        Assert.Equal(new InfInt(5), world.Changed[^1].Delta);

        // full: nothing to show, but the file is still marked every second
        int changes = world.Changed.Count;
        world.Run(2f);
        Assert.Equal(changes, world.Changed.Count);
        Assert.True(b.IsDirty);
    }

    // Share 0.35 of 1000 health, bounds ±20 %, calibration floor 15 zombies.
    [Theory]
    [InlineData(20, 3, 0, 5250)]      // 17.50 × 3
    [InlineData(20, 20, 0, 35000)]    // the whole wave: the share of the health
    [InlineData(6, 6, 0, 16794)]      // 58.33 clamped to 27.99 × 6
    [InlineData(0, 2, 0, 5598)]       // no alive count: 350 undivided, clamped to 27.99 × 2
    [InlineData(20, 0, 1, 5000)]      // a boss alone: 1000 / 20
    [InlineData(20, 1, 1, 1750)]      // a boss with a zombie: the zombie's share only
    public void TheFirstDamageTickRefillsAndTakesTheCalibratedShare(int alive, int zombies, int bosses, long expectedCents)
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        // Starting at 400 is what proves the refill: the expected health below is counted from
        // 1000.
        b.Model!.HP = new InfInt(400);
        b.SetWinFactorPercents(WinFactorType.WinX10);
        b.OnUpdateZombieCount(alive);
        b.Tick(zombies, bosses);
        // The upper bound of 27.99 comes from the floor of 15 zombies: 350 / 15 is 23.33, and 20
        // percent more is 27.996, cut to hundredths. Six alive would give 58.33 each, so 6 × 27.99
        // = 167.94 is taken instead.
        Assert.Equal(new InfInt(1000) - Cents(expectedCents), b.HP);
        // Damage is reported with a zero delta; in these tests only gains such as regeneration or
        // a heal carry an amount.
        Assert.Equal(InfInt.Zero, world.Changed[^1].Delta);
    }

    [Fact]
    public void LaterTicksClampEachZombiesShareToTheBoundsOfTheWavesFirstCalibration()
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        b.SetWinFactorPercents(WinFactorType.WinX10);
        b.OnUpdateZombieCount(20);
        b.Tick(3, 0);
        Assert.Equal(Cents(94750), b.HP);
        // The ratio is cut to two places, not rounded: 947.5 of 1000 is 0.9475 and is reported as
        // 0.94.
        Assert.Equal(0.94f, world.Changed[^1].Ratio);
        // The bounds are 20 percent either side of the first tick's share: 350 / 20 = 17.50 gives
        // 14.00 and 21.00. They stay in force when the living count changes later in the wave.
        Assert.Equal(Cents(1400), b.MinDamage);
        Assert.Equal(Cents(2100), b.MaxDamage);

        // 8 alive, 5 at the wall: 43.75 each is clamped to 21.00
        b.OnUpdateZombieCount(8);
        b.Tick(5, 0);
        Assert.Equal(Cents(94750 - 10500), b.HP);
    }

    [Fact]
    public void ABossIsCalibratedOnTheHealthOfItsFirstHitForThatWaveNumberAndARepeatKeepsIt()
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        // The boss's damage is tied to this wave number. Its first hit measures 1000 / 20 = 50,
        // and starting wave 10 again must not measure anew.
        b.OnWaveStarted(10);
        b.SetWinFactorPercents(WinFactorType.WinX10);
        b.OnUpdateZombieCount(1);
        b.Tick(0, 1);
        Assert.Equal(new InfInt(950), b.HP);

        // the wall grows, the wave is repeated: the boss still takes 50 a second
        b.Upgrade();
        b.OnWaveStarted(10);
        // Read after the upgrade and the restart, so the difference below is the boss's hit alone.
        // A fresh measurement on the 2000 maximum would have taken 100.
        var before = b.HP;
        b.Tick(0, 1);
        Assert.Equal(before - new InfInt(50), b.HP);

        // a new wave number measures again
        b.OnWaveStarted(11);
        // Filled by hand so that the expected 1900 does not depend on what the earlier ticks took
        // off.
        b.Model!.HP = b.HPMax;
        b.Tick(0, 1);
        Assert.Equal(new InfInt(2000 - 100), b.HP);
    }

    [Fact]
    public void TemporaryGodModesStackTheirTimeCountDownAndBlockTheDamage()
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        var start = world.Resolve<GameClock>().Now;
        b.EnableTemporaryGodMode(TimeSpan.FromMinutes(2));
        Assert.Equal((true, true, TimeSpan.FromMinutes(2)), world.GodMode[^1]);
        world.Run(30f);
        b.EnableTemporaryGodMode(TimeSpan.FromMinutes(1));
        // The second grant is added to the running end time, not to the present moment: 2 + 1
        // minutes from the start, of which 30 seconds are already used, leaving 150.
        Assert.Equal(start + TimeSpan.FromMinutes(3), b.GodModeEndTime);
        Assert.InRange(world.GodMode[^1].Left.TotalSeconds, 149.9, 150.1);

        b.SetWinFactorPercents(WinFactorType.WinX10);
        b.OnUpdateZombieCount(20);
        // Without god mode this tick would take 350, as the same call does at the end of the test.
        b.Tick(20, 0);
        Assert.Equal(new InfInt(1000), b.HP);

        world.Run(10f);
        // The first flag is set only on the report that begins or resumes a god mode; the
        // countdown's own reports have it false.
        Assert.True(world.GodMode[^1] is (false, true, _));
        Assert.InRange(world.GodMode[^1].Left.TotalSeconds, 138, 141);

        // 30 + 10 + 145 seconds is 185, just past the three minutes granted.
        world.Run(145f);
        Assert.Equal((false, false, TimeSpan.Zero), world.GodMode[^1]);
        Assert.False(b.IsTemporaryGodMode);
        Assert.Equal(DateTime.MinValue, b.GodModeEndTime);
        b.Tick(20, 0);
        Assert.Equal(new InfInt(650), b.HP);
    }

    [Fact]
    public void TheFileKeepsTheWallAndAnUnfinishedGodModeResumesOnTheNextStart()
    {
        // One folder serves three worlds in turn, each standing for a start of the game. Each of
        // the first two is disposed before the next opens the same file.
        using var folder = new TempSaveFolder();
        using (var world = new BarricadeWorld(folder).Init())
        {
            var b = world.Barricade;
            b.Upgrade();
            b.OnWaveStarted(7);
            b.Model!.HP = new InfInt(1234);
            b.EnableTemporaryGodMode(TimeSpan.FromMinutes(5));
            // Forcing writes the file at once, which the read on the next line depends on.
            b.SetDirty(force: true);
            var json = JsonText.ParseObject(File.ReadAllText(folder.PathOf(BarricadesController.DefaultFileName)));
            // The comparison is ordered, so adding, renaming or moving a saved key fails here.
            Assert.Equal(["hp", "hpMax", "upgradePrice", "hpRegen", "prevMacroUpgradeLevel", "level", "hpMultiplier", "godModeEndTime", "lastWave",
                "barricadesHPWave"], json.Select(p => p.Key));
            Assert.Equal("1234", json["hp"]!["value"]!.GetValue<string>());
            Assert.Equal(2, json.GetInt("level"));
        }
        using (var world = new BarricadeWorld(folder).Init())
        {
            var b = world.Barricade;
            Assert.Equal(new InfInt(1234), b.HP);
            Assert.Equal(new InfInt(2000), b.HPMax);
            Assert.Equal(2, b.Level);
            Assert.Equal(7, b.LastWave);
            Assert.Equal(new InfInt(30), b.Model!.UpgradePrice);
            Assert.True(b.IsTemporaryGodMode);
            // A god mode taken up from the file is announced like a new one, with the first flag
            // set.
            Assert.Equal((true, true), (world.GodMode[^1].Init, world.GodMode[^1].On));
            // Saved again with the god mode still running, so that the third start finds an end
            // time that has passed.
            b.SetDirty(force: true);
        }
        // away for longer than the god mode: it ends without a word, and its unset time is written as the minimum date
        using (var world = new BarricadeWorld(folder))
        {
            // The clock has to be moved before Init, since loading is when the saved end time is
            // compared with the present. One hour outlasts the five minutes granted.
            world.Wall.Offset = TimeSpan.FromHours(1);
            world.Init();
            Assert.False(world.Barricade.IsTemporaryGodMode);
            Assert.Empty(world.GodMode);
            world.Barricade.SetDirty(force: true);
            var json = JsonText.ParseObject(File.ReadAllText(folder.PathOf(BarricadesController.DefaultFileName)));
            // This is DateTime.MinValue in milliseconds from the Unix epoch, hence negative.
            Assert.Equal(-62135596800000, json.GetLong("godModeEndTime"));
        }
    }

    [Fact]
    public void AnOldFileWithoutTheMultiplierStillLetsLevelsAddHealth()
    {
        using var folder = new TempSaveFolder();
        // Holds no hpMultiplier, godModeEndTime, lastWave or barricadesHPWave. A missing
        // multiplier must load as 1: the level step is 1000 times it, so 0 would make upgrades add
        // no health.
        var old = new JsonObject
        {
            ["hp"] = new InfInt(3000).Serialize(), ["hpMax"] = new InfInt(3000).Serialize(),
            ["upgradePrice"] = new InfInt(50).Serialize(), ["hpRegen"] = new InfInt(2).Serialize(),
            ["prevMacroUpgradeLevel"] = 0, ["level"] = 2,
        };
        AtomicFile.WriteAllText(folder.PathOf(BarricadesController.DefaultFileName), JsonText.Print(old));
        using var world = new BarricadeWorld(folder).Init();
        Assert.Equal(1f, world.Barricade.Model!.HpMultiplier);
        Assert.Equal(new InfInt(1000), world.Barricade.Model.LevelStep);
    }

    [Fact]
    public void LevelsAddTheirStepFirstAndAMilestoneMultipliesAfterwards()
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        b.Upgrade();
        Assert.Equal(new InfInt(2000), b.HPMax);
        Assert.Equal(new InfInt(30), b.Model!.UpgradePrice); // 20 × 1.5 on the first day
        b.Upgrade(); // level 3: +1000, then × 2
        // (2000 + 1000) × 2 = 6000. The multiplier stays in the step, so levels 4 and 5 add 2000
        // each and reach 10000.
        Assert.Equal(new InfInt(6000), b.HPMax);
        Assert.Equal(new InfInt(6000), b.HP);
        Assert.Equal(3, b.Model.PrevMacroUpgradeLevel);
        Assert.Equal(new InfInt(2000), b.Model.LevelStep);
        Assert.Equal(UpgradeType.SpeedUp, b.UpgradeType);
        b.Upgrade();
        b.Upgrade(); // level 5: regeneration triples
        Assert.Equal(new InfInt(10000), b.HPMax);
        Assert.Equal(new InfInt(6), b.HPRegen);
        Assert.Equal((new InfInt(10000), 1f), world.Initialized[^1]);
    }

    [Fact]
    public void TheHealAdIsCappedAtTheMaximumAndShownAtOnce()
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        b.Model!.HP = new InfInt(400);
        world.Resolve<AdsManager>().ShowRewarded(AdType.BarricadesHeal);
        world.Run(0.05f);
        // The ad gives 30 percent of the maximum, 300 here. From 900 the same gift stops at 1000,
        // and the reported delta is the 100 really gained.
        Assert.Equal(new InfInt(700), b.HP);
        Assert.Equal((new InfInt(700), 0.7f, new InfInt(300)), world.Changed[^1]);
        b.Model.HP = new InfInt(900);
        world.Resolve<AdsManager>().ShowRewarded(AdType.BarricadesHeal);
        world.Run(0.05f);
        Assert.Equal(new InfInt(1000), b.HP);
        Assert.Equal(new InfInt(100), world.Changed[^1].Delta);
    }

    [Fact]
    public void ABrokenWallOpensTheBrokenWindowAloneAndRepeatsTheWaveOnceItHasClosed()
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        b.ManualStart();
        world.Windows.ShowWindow<DialogueWindow>(new DialogWindowSetup("t", "d", "OK", () => { }));
        b.SetWinFactorPercents(WinFactorType.WinX10);
        b.OnUpdateZombieCount(1);
        b.Tick(0, 1);
        Assert.False(world.Windows.IsWindowOpened<BarricadesBrokenWindow>());
        // Set only after a first tick, because that one refills the wall and would wipe out the 1.
        // The boss's next hit of 50 then breaks it.
        b.Model!.HP = new InfInt(1);
        b.Tick(0, 1);
        Assert.Equal(b.HPMax, b.HP);
        Assert.False(b.IsTickRunning);
        Assert.True(world.Windows.IsWindowOpened<BarricadesBrokenWindow>());
        Assert.False(world.Windows.IsWindowOpened<DialogueWindow>());

        // Two seconds in, the countdown is still running: the heroes have been told, but no defeat
        // is declared and no wave repeated. The next 2.5 seconds carry it past its end.
        world.Run(2f);
        Assert.False(world.Broken.IsDefeat);
        Assert.Equal(["heroes.OnBarricadesBroken"], world.Waves.Calls);
        world.Run(2.5f);
        Assert.False(world.Windows.IsWindowOpened<BarricadesBrokenWindow>());
        Assert.True(world.Broken.IsDefeat);
        Assert.Equal(1, world.NewWaves);
        Assert.False(b.SpikesActive);
        Assert.True(b.IsTickRunning);
        // A further second shows that the window closes once and is not closed again by a leftover
        // timer.
        world.Run(1f);
        Assert.Equal(1, world.Closed.Count(n => n == nameof(BarricadesBrokenWindow)));
    }

    [Fact]
    public void AResurrectionKeepsTheWaveGoingWithTheSpikesOut()
    {
        using var world = new BarricadeWorld().Init();
        var b = world.Barricade;
        world.Windows.ShowWindow<BarricadesBrokenWindow>();
        world.Run(1f);
        world.Broken.Resurrect(); // ads are off: the reward comes at once
        world.Run(1f);
        Assert.False(world.Windows.IsWindowOpened<BarricadesBrokenWindow>());
        Assert.True(world.Broken.IsContinue);
        Assert.True(b.SpikesActive);
        Assert.Equal(0, world.NewWaves);
        Assert.False(world.Broken.IsDefeat);

        // the spikes keep the wall regenerating even with zombies at it
        b.Model!.HP = new InfInt(500);
        b.Tick(4, 0);
        // Four zombies at the wall would normally cost health; with the spikes out the tick adds
        // the 2 percent instead. The next wave's start draws them in.
        Assert.Equal(new InfInt(520), b.HP);
        b.OnWaveStarted(2);
        Assert.False(b.SpikesActive);
    }

    [Fact]
    public void AResurrectionAdThatNeverReportsBackGivesTheCountdownBack()
    {
        using var world = new BarricadeWorld(adsEnabled: true).Init();
        world.Windows.ShowWindow<BarricadesBrokenWindow>();
        world.Run(1.5f);
        world.Broken.Resurrect();
        Assert.Equal(1, world.AdsProvider.Shown);
        // The refill value is the countdown's progress. It must stand still while the ad is
        // awaited and go on once the wait times out.
        float stopped = world.Broken.RefillValue;
        world.Run(5f);
        Assert.True(world.Windows.IsWindowOpened<BarricadesBrokenWindow>());
        Assert.Equal(stopped, world.Broken.RefillValue);
        // The five seconds above count towards the wait too, so this runs well past the timeout.
        world.Run(BarricadesBrokenWindow.AdWaitTimeout);
        Assert.False(world.Broken.IsWaitingForAd);
        world.Run(3f);
        Assert.False(world.Windows.IsWindowOpened<BarricadesBrokenWindow>());
        Assert.Equal(1, world.NewWaves);
        Assert.True(world.Broken.IsDefeat);
    }

    [Fact]
    public void AResurrectionAskedForWhileTheWindowComesInHoldsTheCountdown()
    {
        using var world = new BarricadeWorld(adsEnabled: true).Init();
        world.Windows.ShowWindow<BarricadesBrokenWindow>();
        world.Run(0.1f);
        Assert.False(world.Broken._adsButton.Interactable);
        // The button is still disabled while the window comes in, so the method is called
        // directly. The countdown must then not begin at all, which the refill value of 0 shows
        // after longer than TIME.
        world.Broken.Resurrect();
        world.Run(BarricadesBrokenWindow.TIME + 1f);
        Assert.True(world.Broken.IsWaitingForAd);
        Assert.False(world.Broken.IsDefeat);
        Assert.Equal(0f, world.Broken.RefillValue);
    }

    [Fact]
    public void AnAdClosedEarlyIsADefeatAtOnce()
    {
        using var world = new BarricadeWorld(adsEnabled: true).Init();
        world.Windows.ShowWindow<BarricadesBrokenWindow>();
        world.Run(1f);
        world.Broken.Resurrect();
        // False means the ad ended without its reward. The defeat is checked before any time runs;
        // only the closing and the repeated wave need the second after it.
        world.Resolve<AdsManager>().OnAdsCallback(AdCallback.RewardedFinished, false);
        Assert.True(world.Broken.IsDefeat);
        world.Run(1f);
        Assert.False(world.Windows.IsWindowOpened<BarricadesBrokenWindow>());
        Assert.Equal(1, world.NewWaves);
    }

    [Theory]
    [InlineData(0.45f, 1, 20, RarityType.Common)]
    [InlineData(0.5f, 1, 20, RarityType.Common)]   // exactly at a separator: not passed
    [InlineData(0.2f, 0, 10, RarityType.None)]
    [InlineData(0.76f, 3, 40, RarityType.Rare)]
    [InlineData(1f, 3, 40, RarityType.Rare)]
    public void ThePayoutCountsTheSeparatorsPassed(float ratio, int passed, int coins, RarityType rarity)
    {
        float[] separators = [0.25f, 0.5f, 0.75f];
        // A separator counts only when the ratio is strictly above it. In these rows the coins
        // come to 10 × (passed + 1): one passed gives 20, three give 40.
        Assert.Equal(passed, BarricadesHpView.PassedSeparators(separators, ratio));
        Assert.Equal(coins, BarricadesHpView.PayoutCoinCount(passed));
        Assert.Equal(rarity, BarricadesHpView.PayoutBoxRarity(passed));
    }

    [Fact]
    public void TheBoxRarityNeverExceedsRareWithMoreSeparators()
    {
        float[] separators = [0.2f, 0.4f, 0.6f, 0.8f];
        int p = BarricadesHpView.PassedSeparators(separators, 0.9f);
        // The fourth separator still counts as passed, but the rarity stays where three already
        // put it.
        Assert.Equal(4, p);
        Assert.Equal(RarityType.Rare, BarricadesHpView.PayoutBoxRarity(p));
    }

    [Theory]
    [InlineData(UIUnlockState.Full, 1)]
    [InlineData(UIUnlockState.Start, 0)]
    public void AClearedWavePaysTheHealthLeftAsFlyingCoinsAndRefillsTheBar(UIUnlockState unlock, int boxes)
    {
        using var world = new BarricadeWorld(unlock: unlock).Init();
        var b = world.Barricade;
        b.SetWinFactorPercents(WinFactorType.WinX10);
        b.OnUpdateZombieCount(20);
        b.Tick(20, 0);  // 650 left
        b.Tick(20, 0);  // 300 left... then back up to 450 by hand
        b.Model!.HP = new InfInt(450);
        // Writing to the model does not move the bar, so the signal is fired by hand; the half
        // second lets the slider glide to 0.45.
        world.Resolve<BarricadesHPChangedSignal>().Fire(b.HP, b.Model.Ratio, InfInt.Zero);
        world.Run(0.5f);
        Assert.Equal(0.45f, world.Bar.SliderValue);
        var gold = world.Profile.Gold;
        int payouts = 0, coins = 0;
        world.Bar.PayoutStarted += (n, _) => { payouts++; coins = n; };

        // the wave's last zombie is gone: the model refills, then the bar's payout runs
        b.OnUpdateZombieCount(0);
        Assert.Equal(b.HPMax, b.HP);
        world.Resolve<BarricadesAnimationSignal>().Fire(true);
        Assert.True(world.Bar.IsAnimated);
        world.Run(1.3f);
        Assert.Equal(1, payouts);
        Assert.Equal(20, coins);
        // Each coin carries an equal part: 450 / 20 = 22.5. The gold is credited as coins land, so
        // the profile is unchanged while they are still on their way.
        Assert.Equal(new InfInt(45) / new InfInt(2), world.Bar.CoinsToAdd);
        Assert.True(world.Bar.CoinsInFlight > 0);
        Assert.Equal(gold, world.Profile.Gold);
        world.Run(2.5f);
        Assert.Equal(0, world.Bar.CoinsInFlight);
        Assert.Equal(gold + new InfInt(450), world.Profile.Gold);
        Assert.False(world.Bar.IsAnimated);
        Assert.Equal(1f, world.Bar.SliderValue);
        Assert.Equal(b.HPMax.ToString(), world.Bar.HPText);
        // A ratio of 0.45 passes one separator, which earns one common box, but only if the
        // interface is unlocked far enough; the coins are paid either way.
        Assert.Equal(boxes, world.Boxes.Count(x => x == (RarityType.Common, 1)));
        Assert.Equal(boxes, world.BoxSignals);
    }

    [Fact]
    public void DamageDuringGodModePulsesTheShieldButLeavesTheBarAlone()
    {
        using var world = new BarricadeWorld().Init();
        world.Run(0.1f);
        world.Barricade.EnableTemporaryGodMode(TimeSpan.FromMinutes(1));
        Assert.True(world.Bar.IsGodMode);
        // Reports 300 of 1000 straight to the bar, bypassing the controller, to show that the bar
        // itself ignores it during god mode.
        world.Resolve<BarricadesHPChangedSignal>().Fire(new InfInt(300), 0.3f, InfInt.Zero);
        world.Run(0.5f);
        Assert.Equal(1f, world.Bar.SliderValue);
        Assert.Equal(new InfInt(1000), world.Bar.CurrentHP);
    }

    [Theory]
    [InlineData(UIUnlockState.HeroesButton)]
    [InlineData(UIUnlockState.Full)]
    public void The_sandbox_starts_its_tutorial_and_then_unlocks_the_interface_as_far_as_asked(UIUnlockState state)
    {
        // Init is left out on purpose: completing the tutorial and unlocking the interface already
        // happen in the constructor.
        using var world = new BarricadeWorld(unlock: state);
        var tutorial = world.Resolve<TutorialManager>();
        Assert.True(tutorial.IsTutorialCompleted);
        Assert.Equal(state, tutorial.UIUnlockState);
    }
}
