/*
 * Plays the wheel in a fully booted game and checks that each spin is charged once and paid once.
 * TryStartSpin takes the spin and draws a sector, which stays pending until PaySpin pays it; the
 * window calls these for the player, turning the wheel in between. Tests take a Snapshot of the
 * wallet before the spin, then compare it through AssertPaidOnce after the wheel stops, the window
 * closes or the game restarts. The pending prize type has to be read before payment, because
 * paying clears it.
 */
using Vollmire.Core;
using Vollmire.Economy;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

/// <summary>The wheel of fortune in the real game: "Main" booted through the start-up scenes on a fixed clock.</summary>
[Collection(SaveFolderCollection.Name)]
public class WheelTests
{
    /// <summary>
    /// The caller owns the world and declares it after its folder, so that the world is disposed
    /// first, while its save folder still exists.
    /// </summary>
    private static StartupWorld Boot(TempSaveFolder folder)
    {
        var world = new StartupWorld(folder);
        world.StartGame();
        return world;
    }

    /// <summary>
    /// Plain values copied at one moment, so a later payment cannot change an earlier snapshot.
    /// </summary>
    private sealed record Wallet(InfInt AllGold, int Gasoline, int RareBoxes, int Airstrikes, int Spins);

    private static Wallet Snapshot(StartupWorld w) => new(w.Resolve<ProfileManager>().AllGold, w.Resolve<ProfileManager>().Gasoline,
        w.Resolve<BoxManager>().GetBoxCount(RarityType.Rare), w.Resolve<AirstrikeButton>().AirstrikeCount, w.Resolve<ProfileManager>().SpinCount);

    /// <summary>The prize of <paramref name="type"/> went into the wallet once (the battle may add gold meanwhile, nothing else).</summary>
    private static void AssertPaidOnce(StartupWorld w, WheelItemType type, Wallet before)
    {
        var after = Snapshot(w);
        var item = w.Resolve<WheelConfig>().GetWheelItem(type)!;
        // Gold is checked as a lower bound since the battle can earn some too; the other
        // currencies must match exactly. A rare box counts as one whatever the item's count, while
        // gasoline and airstrikes rise by that count.
        var gold = type is WheelItemType.SoftSmall or WheelItemType.SoftBig;
        var gasoline = type is WheelItemType.HardSmall or WheelItemType.HardBig;
        if (gold) Assert.True(after.AllGold >= before.AllGold + w.Resolve<WheelManager>().GoldOf(item.Count), $"{type}: no gold paid");
        Assert.Equal(before.Gasoline + (gasoline ? item.Count : 0), after.Gasoline);
        Assert.Equal(before.RareBoxes + (type == WheelItemType.RareBox ? 1 : 0), after.RareBoxes);
        Assert.Equal(before.Airstrikes + (type == WheelItemType.Bombs ? item.Count : 0), after.Airstrikes);
    }

    private static WheelWindow OpenWheel(StartupWorld w)
    {
        var windows = w.Resolve<WindowsManager>();
        windows.ShowWindow<WheelWindow>();
        w.RunFrames(20);
        return windows.GetWindow<WheelWindow>()!;
    }

    [Theory]
    [InlineData(6, 60, 5, 3, 1980)]
    [InlineData(8, 45, 5, 3, 1935)]
    [InlineData(12, 30, 2, 11, 1050)]
    public void ASectorIsAWholeNumberOfDegreesAndASpinTurnsWholeTurnsPlusTheDrawnSectors(int sectors, int width, int turns, int drawn, int degrees)
    {
        // Six sectors are 60 degrees wide, so five turns and three sectors make 5 * 360 + 3 * 60 =
        // 1980. The division is between integers, so the sector count has to divide 360 evenly.
        Assert.Equal(width, 360 / sectors);
        Assert.Equal(degrees, turns * WheelWindow.DEGREES + drawn * width);
    }

    [Fact]
    public void EveryPrizePaysItsOwnCurrencyARareBoxIsOneBoxAndTheDrawIsNeverTwiceOnOnePrize()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var wheel = w.Resolve<WheelManager>();
        var profile = w.Resolve<ProfileManager>();
        var seen = new HashSet<WheelItemType>();
        // The draw is random, so rounds repeat until six different prizes have turned up; the
        // limit of 80 makes a prize that is not drawn fail the test instead of hanging it.
        for (var i = 0; i < 80 && seen.Count < 6; i++)
        {
            profile.IncrementSpinCount(false);
            // Taken after the extra spin is added and before it is used, so the count must drop by
            // one at the draw, not at payment.
            var before = Snapshot(w);
            Assert.True(wheel.TryStartSpin(out var sector));
            Assert.InRange(sector, 0, wheel.SectorCount - 1);
            var type = wheel.PendingType;
            // one drawn prize at a time: a second spin waits for the first to pay
            Assert.False(wheel.TryStartSpin(out _));
            Assert.Equal(before.Spins - 1, profile.SpinCount);
            wheel.PaySpin();
            // The repeated call must find nothing pending and pay nothing, which the exact
            // comparisons of gasoline, boxes and airstrikes would reveal.
            wheel.PaySpin();
            AssertPaidOnce(w, type, before);
            seen.Add(type);
        }
        Assert.Equal(6, seen.Count);
        while (profile.SpinCount > 0) profile.DecrementSpin();
        Assert.False(wheel.TryStartSpin(out _));
        // A start refused for lack of spins must not leave a drawn sector behind, or the next
        // PaySpin would pay for it.
        Assert.Null(wheel.PendingSector);
    }

    [Fact]
    public void TheWindowsSpinLandsOnTheDrawnSectorAndPaysItWhenTheWheelStops()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var wheel = w.Resolve<WheelManager>();
        w.Resolve<ProfileManager>().IncrementSpinCount(false);
        var window = OpenWheel(w);
        for (var spin = 0; spin < 3; spin++)
        {
            var before = Snapshot(w);
            Assert.True(window._wheelButton.Interactable);
            window.Spin();
            Assert.True(window.IsSpinning);
            Assert.False(window._wheelButton.Interactable);
            var type = wheel.PendingType;
            var paid = wheel.PaidCount;
            w.RunFrames(30);
            Assert.Equal(paid, wheel.PaidCount); // nothing before the wheel stops
            // Steps frame by frame until the wheel stops; the cap turns a wheel that keeps
            // spinning into a failed assertion.
            for (var i = 0; i < 600 && window.IsSpinning; i++) w.RunFrames(1);
            Assert.False(window.IsSpinning);
            Assert.Equal(paid + 1, wheel.PaidCount);
            Assert.Equal(type, window.SectorAtMark!.ItemType);
            // the wheel at rest shows the sector paid under the mark
            var mark = ((window._wheelTransform.Rotation % 360) + 360) % 360;
            // Snaps the angle down to a sector boundary. With 60-degree sectors 120 stays 120,
            // while 95 becomes 60 and fails the tolerance below. Rounding first keeps 119.999 from
            // dropping to 60.
            var sectorAngle = ((int)Math.Round(mark) / (360 / wheel.SectorCount)) * (360 / wheel.SectorCount);
            Assert.Equal(sectorAngle, mark, 0.01f);
            AssertPaidOnce(w, type, before);
            if (w.Resolve<ProfileManager>().SpinCount == 0) w.Resolve<ProfileManager>().IncrementSpinCount(false);
        }
    }

    [Fact]
    public void AFreeSpinHeldShowsNoCountdownUsingItStartsOneAndItsEndGivesTheSpinBack()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var profile = w.Resolve<ProfileManager>();
        Assert.True(profile.HasFreeSpin);
        var window = OpenWheel(w);
        Assert.False(window._timerText.ActiveSelf);
        window.Spin();
        // Checked before any frame has run: the countdown starts when the free spin is used, not
        // when the wheel lands, and so reads the full four hours.
        Assert.True(window._timerText.ActiveSelf);
        Assert.Equal("04:00:00", window._timerText.Text);
        for (var i = 0; i < 600 && window.IsSpinning; i++) w.RunFrames(1);
        Assert.Equal(0, profile.SpinCount);

        // One second past the cooldown, so that the wait is over for certain; the frames after it
        // let the game notice and hand the spin back.
        w.Wall.JumpUtc(w.Resolve<WheelConfig>().SpinCooldown + TimeSpan.FromSeconds(1));
        w.RunFrames(90);
        Assert.Equal(1, profile.SpinCount);
        Assert.True(profile.HasFreeSpin);
        Assert.False(window._timerText.ActiveSelf);
        Assert.True(window._wheelButton.Interactable);
        Assert.False(window._adsIcon.ActiveSelf);
    }

    [Fact]
    public void ClosingTheWindowMidTurnLandsTheWheelAndPaysAtOnce()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var wheel = w.Resolve<WheelManager>();
        var window = OpenWheel(w);
        var before = Snapshot(w);
        window.Spin();
        var type = wheel.PendingType;
        w.RunFrames(10);
        // No frame runs after this call, so Hide itself has to stop the wheel and pay.
        window.Hide();
        Assert.False(window.IsSpinning);
        Assert.Null(wheel.PendingSector);
        AssertPaidOnce(w, type, before);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASpinCutShortByAQuitOrAKillIsPaidOnceAtTheNextStart(bool kill)
    {
        using var folder = new TempSaveFolder();
        using var copy = new TempSaveFolder();
        Wallet before;
        WheelItemType type;
        // Leaving this block disposes the world, which plays the quit. A kill is played by
        // starting from the copy taken mid-turn, which nothing written on the way out can reach.
        using (var w = Boot(folder))
        {
            var window = OpenWheel(w);
            // the wallet on disk before the spin, as a kill would find it
            w.Host.Scenes.ActiveScene!.FindAll<SaveManager>().Single().Save();
            before = Snapshot(w);
            window.Spin();
            type = w.Resolve<WheelManager>().PendingType;
            w.RunFrames(5);
            Assert.True(window.IsSpinning);
            if (kill) CopyFolder(folder.Root, copy.Root); // what is on disk mid-turn, nothing saved after
        }

        using var again = Boot(kill ? copy : folder);
        again.RunFrames(5);
        // The interrupted spin was settled during this start: the prize is in the wallet, and the
        // spin stays used instead of being given back.
        Assert.Null(again.Resolve<WheelManager>().PendingSector);
        Assert.Equal(before.Spins - 1, again.Resolve<ProfileManager>().SpinCount);
        AssertPaidOnce(again, type, before);

        // and not once more at the start after that
        if (kill) return;
        var paid = Snapshot(again);
        // The third game opens the same folder, so this one has to shut down first. The using
        // declaration disposes it again at the end of the method.
        again.Dispose();
        using var third = Boot(folder);
        third.RunFrames(5);
        // Gold is not compared, because the battle may have earned some since the last start.
        Assert.Equal(paid.Gasoline, third.Resolve<ProfileManager>().Gasoline);
        Assert.Equal(paid.RareBoxes, third.Resolve<BoxManager>().GetBoxCount(RarityType.Rare));
        Assert.Equal(paid.Airstrikes, third.Resolve<AirstrikeButton>().AirstrikeCount);
    }

    [Fact]
    public void TheSpinButtonWorksWheneverASpinIsHeldAdOrNotAndAWatchedSpinAdSpinsAtOnce()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var ads = w.Resolve<AdsManager>();
        var profile = w.Resolve<ProfileManager>();
        var wheel = w.Resolve<WheelManager>();
        // a rewarded ad on screen: no other can be shown meanwhile
        w.RunFrames(120);
        // Kept for the failure message below, to tell an ad that was not available from one that
        // did not block.
        var could = ads.CanShowRewarded();
        ads.ShowRewarded(AdType.Puzzle);
        Assert.False(ads.CanShowRewarded(), $"could {could}, showing {ads.IsShowingRewarded}, break {w.Resolve<WindowsManager>().IsWindowOpened<SponsoredBreakWindow>()}");
        var window = OpenWheel(w);
        Assert.True(profile.SpinCount > 0);
        Assert.True(window._wheelButton.Interactable);
        window.Spin();
        // Closing pays the spin at once, which leaves the wallet without spins for the next
        // opening.
        window.Hide();
        w.RunFrames(20);
        Assert.Equal(0, profile.SpinCount);
        window = OpenWheel(w);
        // With no spin held and no ad available the button has nothing to offer, though the ad
        // icon shows what it would need.
        Assert.False(window._wheelButton.Interactable);
        Assert.True(window._adsIcon.ActiveSelf);

        // the spin ad's reward is a spin, used at once; an unfinished one gives nothing and frees the button
        var finished = w.Resolve<RewardedAdFinishedSignal>();
        var paid = wheel.PaidCount;
        // The signal is fired by hand, so the result of an ad can be chosen without playing one.
        finished.Fire(AdType.Spin, false);
        w.RunFrames(2);
        Assert.Equal(0, profile.SpinCount);
        Assert.False(window.IsSpinning);
        finished.Fire(AdType.Spin, true);
        w.RunFrames(2);
        Assert.True(window.IsSpinning);
        // The reward was added and used in one go, so the count is back at zero while the wheel
        // turns.
        Assert.Equal(0, profile.SpinCount);
        for (var i = 0; i < 600 && window.IsSpinning; i++) w.RunFrames(1);
        Assert.Equal(paid + 1, wheel.PaidCount);

        // with the window closed the spin is kept for later
        window.Hide();
        w.RunFrames(20);
        finished.Fire(AdType.Spin, true);
        w.RunFrames(2);
        Assert.Equal(1, profile.SpinCount);
    }

    private static void CopyFolder(string from, string to)
    {
        // Directories come first because File.Copy does not create missing ones; files already in
        // the target are overwritten.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
