/*
 * Plays whole nights in a booted game and checks what the managers hold afterwards. A test boots a
 * StartupWorld on a temporary save folder, takes a Snapshot, starts the night through INightOffer,
 * lets PlayTheSplash run the frames, and passes the snapshot to AssertNightDone, which compares
 * differences. The snapshot has to come before the start, because the night itself changes the
 * counts. The quit test drives NightSequence by hand and boots a second world on the same folder,
 * so the save is the state shared between its two halves.
 */
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Services;
using Vollmire.Support;
using Vollmire.Tests.Core;
using Vollmire.Tests.Playthrough;

namespace Vollmire.Tests.Support;

/// <summary>The night in the real game: "Main" booted through the start-up scenes on a fixed clock.</summary>
[Collection(SaveFolderCollection.Name)]
public class NightInTheGameTests
{
    /// <summary>
    /// A type of its own lets the quit test swallow its simulated quit while a failed assertion
    /// inside the same try block still fails the test.
    /// </summary>
    private sealed class Cut : Exception;

    /// <summary>
    /// The caller owns both objects. Declaring the folder before the world makes the world dispose
    /// first, and booting twice on one folder plays a restart of the game.
    /// </summary>
    private static StartupWorld Boot(TempSaveFolder folder)
    {
        var world = new StartupWorld(folder);
        world.StartGame();
        return world;
    }

    private sealed record Before(InfInt Medals, int Boxes, int GiftBoxes, int Nights);

    private static Before Snapshot(StartupWorld w) => new(w.Resolve<ProfileManager>().Medals,
        w.Resolve<BoxManager>().GetAllBoxCount(), w.Resolve<PuzzleManager>().GetBoxCount(UpgradeType.Giftbox),
        w.Resolve<NightManager>().NightCount);

    /// <summary>The night is over: counted once, paid once, the day's run reset, and wave 1 of the new day running.</summary>
    private static void AssertNightDone(StartupWorld w, Before before, RarityType rarity, bool giftsThisRun = true)
    {
        // Everything is read from the container of the world passed in, so after a restart this
        // checks the state as the second boot left it.
        var night = w.Resolve<NightManager>();
        var config = w.Resolve<GameConfig>();
        Assert.Equal(NightStage.None, night.Stage);
        Assert.False(night.IsNightActive);
        Assert.True(night.FirstNightPassed);
        // The exact step of one is what catches a night that was completed twice, or not at all.
        Assert.Equal(before.Nights + 1, night.NightCount);
        Assert.Equal(InfInt.Zero, night.GoldNow);
        Assert.Equal(InfInt.Zero, w.Resolve<ProfileManager>().Gold);
        // The medals paid are the number behind the rarity's enum value, so renumbering RarityType
        // changes the pay expected here.
        Assert.Equal(before.Medals + new InfInt((int)rarity), w.Resolve<ProfileManager>().Medals);
        Assert.Equal(before.Boxes + 1, w.Resolve<BoxManager>().GetAllBoxCount());
        // the gift boxes open as they come: the run's count of them is what was given
        var gifts = w.Resolve<NightSequence>().GiftBoxesGiven;
        // A night hands out the configured number of gift boxes or one more, so both counts pass.
        // A world that ran no night step of its own must report zero.
        if (giftsThisRun) Assert.InRange(gifts, config.puzzles.boxCountForNight, config.puzzles.boxCountForNight + 1);
        else Assert.Equal(0, gifts);
        Assert.Equal(1, w.Resolve<ZombieManager>().WaveNumber);
    }

    /// <summary>Runs frames until the splash has come and gone.</summary>
    private static void PlayTheSplash(StartupWorld w)
    {
        // None is also the stage before a night, so this must follow a successful start; otherwise
        // it returns without running a frame. The limit of 1200 frames turns a stuck night into a
        // failed assertion instead of an endless loop.
        var night = w.Resolve<NightManager>();
        for (var i = 0; i < 1200 && night.Stage != NightStage.None; i++) w.RunFrames(1);
    }

    /// <summary>
    /// Covers the free start from offer to new day, including the refusal of a second start while
    /// the first night is active.
    /// </summary>
    [Fact]
    public void AFreeNightPaysTheShownRarityResetsTheDayBehindTheSplashAndStartsWaveOne()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        // Gold in hand makes the reset visible: AssertNightDone expects zero, which would prove
        // nothing if the day had begun with none.
        w.Resolve<ProfileManager>().AddGold(new InfInt(5000));
        var offer = w.Resolve<INightOffer>();
        // Read before the start, since the medals paid must match the rarity the player was shown.
        var shown = offer.Rarity;
        Assert.Equal(RarityType.Common, shown);
        var before = Snapshot(w);
        // Kept because a last wave of 1 could also stem from before the night; the list must have
        // grown as well.
        var waves = w.WavesStarted.Count;

        Assert.True(offer.Start());
        Assert.True(w.Resolve<NightManager>().IsNightActive);
        Assert.False(offer.Start());
        Assert.Contains("StartNight", w.Resolve<AnalyticsManager>().SingleEvents);
        PlayTheSplash(w);

        AssertNightDone(w, before, shown);
        Assert.False(w.Resolve<NightManager>().IsBought);
        Assert.Equal(1, w.WavesStarted[^1]);
        Assert.True(w.WavesStarted.Count > waves);
    }

    /// <summary>
    /// Buying is tried with an empty tank first and then with a known surplus, so both the refusal
    /// and the exact price are checked.
    /// </summary>
    [Fact]
    public void GasolineStartsTheNightWhenHeldAndOtherwiseSpendsNothing()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var profile = w.Resolve<ProfileManager>();
        var offer = w.Resolve<INightOffer>();
        var price = offer.GasolinePrice;
        // Spends whatever the new save holds, so the refusal below does not depend on the starting
        // amount.
        profile.SpendResource(ResourceType.Gasoline, profile.Gasoline);

        Assert.False(offer.Buy());
        Assert.Equal(NightStage.None, w.Resolve<NightManager>().Stage);

        // The surplus of 3 shows that exactly the price is taken: price + 3 - price leaves 3.
        profile.AddGasoline(price + 3);
        var before = Snapshot(w);
        Assert.True(offer.Buy());
        Assert.Equal(3, profile.Gasoline);
        Assert.True(w.Resolve<NightManager>().IsBought);
        PlayTheSplash(w);
        AssertNightDone(w, before, RarityType.Common);
    }

    /// <summary>
    /// While the Night timer runs, the free start is refused. A finished ad counts when it is of
    /// the Night type and was asked for through Watch.
    /// </summary>
    [Fact]
    public void TheLockLeavesOnlyThePaidWaysAndOnlyTheNightsOwnFinishedAdStartsIt()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        w.Resolve<TimersManager>().StartTimer(TimerType.Night);
        var offer = w.Resolve<INightOffer>();
        Assert.True(offer.LockLeft > TimeSpan.Zero);
        Assert.False(offer.Start());

        var ad = w.Resolve<RewardedAdFinishedSignal>();
        var night = w.Resolve<NightManager>();
        ad.Fire(AdType.Night, true); // not asked for
        ad.Fire(AdType.Tank, true);
        Assert.Equal(NightStage.None, night.Stage);

        var before = Snapshot(w);
        offer.Watch();
        // The requested ad may finish by itself within these frames, and the night may even be
        // over by then.
        w.RunFrames(600);
        // Fires the signal by hand if no night came of the wait. The stage alone cannot tell,
        // because a finished night is back at None, so the count is compared too.
        if (night.Stage == NightStage.None && night.NightCount == before.Nights) ad.Fire(AdType.Night, true);
        Assert.True(night.NightCount == before.Nights + 1 || night.Stage != NightStage.None);
        Assert.False(w.Resolve<TimersManager>().IsTimerActive(TimerType.Night));
        PlayTheSplash(w);
        AssertNightDone(w, before, RarityType.Common);
        // A night started by an ad is flagged as bought, just like one paid with gasoline.
        Assert.True(night.IsBought);
    }

    /// <summary>
    /// Each case stops the sequence right after one stage has been handled, drops the world and
    /// expects the next boot to finish the rest without repeating what was done.
    /// </summary>
    [Theory]
    [InlineData(NightStage.Started)]
    [InlineData(NightStage.Rewarded)]
    [InlineData(NightStage.Resetting)]
    [InlineData(NightStage.ResetDone)]
    [InlineData(NightStage.None)]
    public void AQuitAtAnyStepOfTheNightIsCompletedOnceAtTheNextStart(NightStage cutAt)
    {
        using var folder = new TempSaveFolder();
        // Declared outside the block because it is compared after the first world has been
        // disposed.
        Before before;
        using (var w = Boot(folder))
        {
            w.Resolve<ProfileManager>().AddGold(new InfInt(5000));
            before = Snapshot(w);
            var sequence = w.Resolve<NightSequence>();
            // The hook throws once the chosen stage is reached, so the steps behind it do not run
            // in this world.
            sequence.AfterStage = stage => { if (stage == cutAt) throw new Cut(); };
            try
            {
                Assert.True(w.Resolve<INightOffer>().Start());
                // The splash's two callbacks are called directly instead of running frames, in the
                // order shown, then hidden. The cut can come out of any call in this block,
                // depending on the stage.
                sequence.OnSplashShown();
                w.Resolve<NightManager>().IsNightActive = false;
                sequence.OnSplashHidden();
            }
            catch (Cut) { }
        }

        // No frames are run for a splash here, so the night has to be complete by the time
        // StartGame returns.
        using var again = Boot(folder);
        // cut after the last step, the night was over before the quit: nothing is given twice
        AssertNightDone(again, before, RarityType.Common, giftsThisRun: cutAt != NightStage.None);
        Assert.Equal(1, again.Resolve<ZombieManager>().WaveNumber);
    }

    /// <summary>
    /// Plays three nights in one world: a free first one, a bought second and a free third. Only
    /// the third may bring up the Night interstitial.
    /// </summary>
    [Fact]
    public void FromTheSecondNightAFreeNightEndsWithTheNightInterstitialAndABoughtOneWithout()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var shown = new List<InterstitialAdType>();
        // Listening starts before the first night, so the list covers all three.
        w.Resolve<InterstitialAdFinishedSignal>().Listen((type, _) => shown.Add(type));
        var offer = w.Resolve<INightOffer>();
        var timers = w.Resolve<TimersManager>();

        Assert.True(offer.Start()); // the first night: no interstitial
        PlayTheSplash(w);
        // The extra frames after the splash give an interstitial time to appear, so its absence
        // means something.
        w.RunFrames(400);
        Assert.DoesNotContain(InterstitialAdType.Night, shown);

        timers.StopTimer(TimerType.Night);
        w.Resolve<ProfileManager>().AddGasoline(offer.GasolinePrice);
        Assert.True(offer.Buy()); // bought: none either
        PlayTheSplash(w);
        w.RunFrames(400);
        Assert.DoesNotContain(InterstitialAdType.Night, shown);

        // A running Night timer would refuse the free start below.
        timers.StopTimer(TimerType.Night);
        w.Wall.JumpUtc(TimeSpan.FromMinutes(5)); // past the interstitials' cooldown
        Assert.True(offer.Start());
        PlayTheSplash(w);
        w.RunFrames(400);
        Assert.Equal(3, w.Resolve<NightManager>().NightCount);
        Assert.Contains(InterstitialAdType.Night, shown);
    }

    /// <summary>
    /// Checks the rarity at, just above and far above a threshold, on the gold gathered during one
    /// day.
    /// </summary>
    [Fact]
    public void ThresholdsGrowWithTheNightsAndEqualGoldDoesNotReachTheNextRarity()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var sequence = w.Resolve<NightSequence>();
        var night = w.Resolve<NightManager>();
        var uncommon = sequence.Threshold(NightSequence.UncommonHero);
        var rare = sequence.Threshold(NightSequence.RareHero);
        Assert.True(rare > uncommon);
        Assert.Equal(RarityType.Common, sequence.DayRarity());
        // With no gold gathered the bar already stands at a quarter.
        Assert.Equal(0.25f, sequence.BarFill(), 0.001f);

        // UpdateGoldNow adds to the day's total. The first call lands exactly on the threshold and
        // stays Common; one more gold crosses it.
        night.UpdateGoldNow(uncommon);
        Assert.Equal(RarityType.Common, sequence.DayRarity());
        night.UpdateGoldNow(new InfInt(1));
        Assert.Equal(RarityType.UnCommon, sequence.DayRarity());
        var toRare = rare;
        toRare.Add(new InfInt(1));
        // The total is now uncommon + 1 + rare + 1, well past the rare threshold, and the bar is
        // full.
        night.UpdateGoldNow(toRare);
        Assert.Equal(RarityType.Rare, sequence.DayRarity());
        Assert.Equal(1f, sequence.BarFill());
    }
}
