/*
 * Boots the whole game in a temporary save folder and checks what rewarded ads give the player,
 * moving the game by frames and by mouse clicks. A test starts the game, lets 90 frames pass so
 * that an ad is loaded, opens the sponsored break and follows it until it closes. RunUntil
 * advances frames up to a limit until a state is reached, Click turns a UI path into a mouse
 * click, and Measure reads the value that one ad type changes. Both tests end by checking that
 * nothing was logged as an error.
 */
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

/// <summary>The desktop's ads inside the real game: "Main" booted through the start-up scenes, clicked with the mouse.</summary>
[Collection(SaveFolderCollection.Name)]
public class AdsInTheGameTests
{
    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frames, and
    /// once more after the loop, so that one met on the last allowed frame still passes.
    /// </summary>
    private static void RunUntil(StartupWorld world, Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) world.RunFrames(1);
        Assert.True(condition(), what);
    }

    private static void Click(StartupWorld world, string path)
    {
        // The position is looked up at the moment of the click, so the element must already be on
        // screen; a missing one fails here with its path instead of later with a puzzling state.
        var at = world.Resolve<UISystem>().FindOnScreen(path);
        Assert.True(at is not null, $"{path} is not on screen");
        world.Host.Input.InjectClick(at.Value);
        // The injected click is handled by later frames, so the caller can check its effect as
        // soon as this returns.
        world.RunFrames(3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResurrectionOfABrokenBarricadePlaysTheSponsoredBreakAndPaysOnlyWhenItCompletes(bool watched)
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        world.RunFrames(90); // the first ad has loaded
        var windows = world.Resolve<WindowsManager>();
        var pause = world.Resolve<PauseManager>();
        var broken = windows.GetWindow<BarricadesBrokenWindow>()!;
        var adBreak = windows.GetWindow<SponsoredBreakWindow>()!;
        var rewards = new List<(AdType, bool)>();
        world.Resolve<RewardedAdFinishedSignal>().Listen((t, f) => rewards.Add((t, f)));

        // as the barricade does when its health runs out
        windows.ShowWindow<BarricadesBrokenWindow>(null, true);
        RunUntil(world, () => broken._adsButton.Interactable, 60, "the resurrection button is usable once the window is in");
        Click(world, "BarricadesBrokenWindow/Resurrect");
        Assert.True(broken.IsWaitingForAd);
        RunUntil(world, () => adBreak.IsCounting, 60, "the sponsored break shows after the pause screen");
        // While the break counts, the game stays paused and the barricade window stays open
        // beneath it, because that window still has to receive the outcome.
        Assert.True(pause.IsPauseActive);
        Assert.True(windows.IsWindowOpened<BarricadesBrokenWindow>());

        if (watched)
        {
            // Stops half a second before the end at 60 frames a second: a countdown of 5 seconds,
            // say, would run 5 * 60 - 30 = 270 frames. The reward must not have been paid by then.
            world.RunFrames((int)(SponsoredBreakWindow.CountdownSeconds * 60) - 30);
            Assert.Empty(rewards);
            RunUntil(world, () => adBreak.IsRewarded, 60, "the countdown completes");
            Assert.Equal(new[] { (AdType.Resurrection, true) }, rewards);
            RunUntil(world, () => !broken.ActiveSelf && !adBreak.ActiveSelf, 180, "both windows close");
            Assert.True(broken.IsContinue);
            Assert.False(broken.IsDefeat);
        }
        else
        {
            // One second into the countdown the player closes the break. The unpaid signal must
            // arrive within the three frames that Click runs, since the list is checked straight
            // after it.
            world.RunFrames(60);
            Click(world, "SponsoredBreakWindow/Close");
            Assert.Equal(new[] { (AdType.Resurrection, false) }, rewards);
            RunUntil(world, () => !broken.ActiveSelf && !adBreak.ActiveSelf, 180, "both windows close");
            Assert.False(broken.IsContinue);
            Assert.True(broken.IsDefeat);
        }
        // Paid or not, the pause has to be released once both windows are gone.
        Assert.False(pause.IsPauseActive);
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }

    /// <summary>What each purpose the game already offers changes, read before and after its ad.</summary>
    private static object Measure(StartupWorld world, AdType type) => type switch
    {
        AdType.Gasoline => world.Resolve<ProfileManager>().Gasoline,
        AdType.HalfHourIncome => world.Resolve<ProfileManager>().Gold.ToFullString(),
        AdType.BarricadesLevel => world.Resolve<BarricadesController>().Level,
        AdType.ImmortalBarricades => world.Resolve<BarricadesController>().IsTemporaryGodMode,
        AdType.HandLevelUp => world.Resolve<HandController>().Level,
        AdType.DoubleIncome => world.Resolve<IncomeMultiplierManager>().IncomeTimers.Count,
        AdType.SkipMin => world.Resolve<TimersManager>().GetTimeToEnd(TimerType.BoxToOpen),
        AdType.RewindDailyQuests => world.Resolve<TimersManager>().GetTimeToEnd(TimerType.DailyQuests),
        AdType.Airstrike => world.Resolve<AirstrikeButton>().AirstrikeCount,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// Reads the measured value before the ad, while it counts and after it has closed: it must be
    /// unchanged at the second reading and different at the third. A new row also needs a case in
    /// Measure, which throws for types it does not know.
    /// </summary>
    [Theory]
    [InlineData(AdType.Gasoline)]
    [InlineData(AdType.HalfHourIncome)]
    [InlineData(AdType.BarricadesLevel)]
    [InlineData(AdType.ImmortalBarricades)]
    [InlineData(AdType.HandLevelUp)]
    [InlineData(AdType.DoubleIncome)]
    [InlineData(AdType.SkipMin)]
    [InlineData(AdType.RewindDailyQuests)]
    [InlineData(AdType.Airstrike)]
    public void EveryPurposeIsGrantedByItsListenerWhenItsAdCompletes(AdType type)
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        world.RunFrames(90);
        var timers = world.Resolve<TimersManager>();
        // These two types are measured by the time left on a timer, so that timer has to be
        // running before the first reading.
        if (type == AdType.SkipMin) timers.StartBoxTimer(TimerType.BoxToOpen, RarityType.Rare, isTutorial: false);
        if (type == AdType.RewindDailyQuests) timers.StartTimer(TimerType.DailyQuests);
        var ads = world.Resolve<AdsManager>();
        var adBreak = world.Resolve<WindowsManager>().GetWindow<SponsoredBreakWindow>()!;
        Assert.True(ads.CanShowRewarded());
        var before = Measure(world, type);

        ads.ShowRewarded(type);
        RunUntil(world, () => adBreak.IsCounting, 60, "the sponsored break shows");
        Assert.Equal(before, Measure(world, type));
        // Allows 480 frames, eight seconds at 60 a second, for the countdown and the closing
        // together.
        RunUntil(world, () => !adBreak.ActiveSelf, 60 * 8, "the break completes and closes");

        Assert.NotEqual(before, Measure(world, type));
        Assert.DoesNotContain(folder.Lines, l => l.Level >= Engine.Logging.LogLevel.Error);
    }
}
