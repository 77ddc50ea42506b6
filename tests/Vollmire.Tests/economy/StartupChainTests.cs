/*
 * Checks the chain that leads from the game's start to its first wave through the offline gold,
 * the daily bonus and the special offer. Fixture builds the managers, binds them in a container,
 * injects the windows and puts them on a canvas; its flags choose what is due. Tests either call
 * Begin or OnResume on the chain or open a window directly, then let Run drive frames, tweens and
 * canvas. The outcome is read from the names in Shown, the GameStarts counter and the profile's
 * balances.
 */
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Debug;
using Vollmire.Economy;
using Vollmire.Goals.Tutorial;
using Vollmire.Engine.DI;
using Vollmire.Engine.Files;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Tests.Core;
using Vollmire.Tests.Services;

namespace Vollmire.Tests.Economy;

public class StartupChainTests
{
    /// <summary>
    /// Loaded on first use and then shared by the fixtures of this class, so the assets are read
    /// once. Headless graphics let the windows be built without a display.
    /// </summary>
    private static readonly Lazy<UIResources> Resources =
        new(() => UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), UIGraphics.Headless));

    /// <summary>The tutorial as the chain sees it: in its scripted waves or not, and how often it was run.</summary>
    public sealed class ChainTutorial : ITutorialProgress
    {
        /// <summary>
        /// Settable during a test, so a game can start normally and enter the scripted waves later.
        /// IsTutorialCompleted is its exact opposite.
        /// </summary>
        public bool IsNotRealWaves { get; set; }
        public bool IsTutorialCompleted => !IsNotRealWaves;
        public int Runs { get; private set; }
        /// <summary>
        /// Merely counts; it does not start the game. A start seen in GameStarts therefore came
        /// through the chain's StartGame callback.
        /// </summary>
        public void RunTutorial() => Runs++;
        public ProfileManager? ProfileManager { get; set; }
    }

    /// <summary>
    /// One General offer that lasts 86400000 ms, which is 24 hours, with no date and no blockers,
    /// so nothing holds it back when the manager initializes.
    /// </summary>
    private static SpecialOffersConfig GeneralOffer()
    {
        var sheet = new SpecialOffersConfig();
        sheet.ParseSheet([
            "Id\tDescription\tType\tDate\tPeriodicity\tDuration\tProgressType\tProgressValue\tCategoryType\tIcon\tSmallIcon\tDiscount\tInAppId\tBlockers",
            "StarterPack\tStarterPack\tLifetime\t\tOnce\t86400000\tNone\t0\tGeneral\toffer_starter\toffer_starter_small\t-70%\tvollmire.offer.starterpack\t",
        ]);
        sheet.FillDictionary();
        return sheet;
    }

    /// <summary>The start-up windows on a canvas with the managers they call.</summary>
    private sealed class Fixture
    {
        public readonly CoreWorld World = new();
        public readonly ServiceTestKit Kit = new();
        /// <summary>
        /// Frame time, advanced by Run alone. It is separate from World.Clock, so running frames
        /// does not move the date or make a bonus due.
        /// </summary>
        public readonly FrameClock Frames = new();
        public readonly TweenManager Tweens;
        public readonly DiContainer Container = new();
        public readonly UICanvas Canvas = new();
        public readonly WindowsManager Manager = new();
        public readonly ProfileManager Profile;
        public readonly DailyBonusesManager Bonuses;
        public readonly ChainTutorial Tutorial = new();
        public readonly StartupChain Chain;
        public readonly SpecialOfferManager Offers;
        /// <summary>Every window shown, in order.</summary>
        public readonly List<string> Shown = [];
        public int GameStarts;

        public Fixture(bool bonusDue, bool offerDue = false, bool scriptedWaves = false)
        {
            Tutorial.IsNotRealWaves = scriptedWaves;
            Tweens = new TweenManager(Frames);
            Profile = World.NewProfile();
            // Deleted before the manager is built; a file left by an earlier test would otherwise
            // bring its claimed day into this one.
            AtomicFile.Delete(Helper.GetSaveFilePath(DailyBonusesManager.FileName));
            Bonuses = new DailyBonusesManager(World.Clock, GameDataLoader.LoadSheet<DailyBonusesConfig>(GameDataLoader.DefaultAssetsDirectory), Profile);
            // A never-claimed bonus counts as claimed on the 1st, the day the world's clock starts on.
            if (bonusDue) World.Pass(TimeSpan.FromDays(1));
            else Bonuses.SetLastOpenedTime();
            // A general offer running since this start: it is due once.
            var offers = RecordingOfferGrants.NewManager(World.Clock, offerDue ? GeneralOffer() : null);
            // Comes after the clock was moved for the bonus, so a due offer begins at the present
            // time and not a day earlier. Without a due offer the sheet is empty and nothing
            // starts.
            offers.Initialize();
            Offers = offers;
            // ads switched off: the doubling ad pays at once
            var ads = new AdsManager(new BuildConfig(), new Vollmire.Battle.Barricade.AdsSwitch(false), Kit.NewAnalytics(), World.Clock,
                World.Bus.Get<RewardedAdFinishedSignal>(), Kit.Bus.Declare<RewardedAdLoadSuccessSignal>(),
                Kit.Bus.Declare<RewardedAdLoadFailedSignal>(), Kit.Bus.Declare<RewardedAdStartedSignal>(),
                Kit.Bus.Declare<InterstitialAdFinishedSignal>(), Kit.Bus.Declare<PaymentSuccessSignal>(), new NoAdsProvider());

            Container.BindInstance<IFrameClock>(Frames);
            Container.BindInstance(new MainThreadScheduler(Frames));
            Container.BindInstance(Tweens);
            Container.BindInstance(World.Config);
            // The listener is attached before any window can open, so Shown misses none. It stores
            // the window's name, which is what the expected strings contain.
            Container.DeclareSignal<WindowOpenedSignal>().Listen(w => Shown.Add(w.Name));
            Container.DeclareSignal<WindowClosedSignal>();
            Container.DeclareSignal<PauseActivateChangedSignal>();
            Container.BindSingle<PauseManager>();
            Container.BindInstance(Manager);
            Container.BindInstance(new TutorialManager()); // no step running: the chain alone decides
            Container.BindInstance(Profile);
            Container.BindInstance(ads);
            Container.BindInstance(Bonuses);
            Container.BindInstance(offers);
            OfferViewServices.Bind(Container, World.Clock, Profile, offers);
            var assets = GameDataLoader.DefaultAssetsDirectory;
            Container.BindInstance(JsonAssetReader.Read<OfferContentSettings>(assets, OfferContentSettings.FileName, [])!.Init());
            if (!Container.HasBinding<OfferItemsConfig>()) Container.BindInstance(GameDataLoader.LoadSheet<OfferItemsConfig>(assets));
            Container.BindInstance(World.Bus.Get<RewardedAdFinishedSignal>());
            Container.BindInstance(Kit.Bus.Get<RewardedAdLoadSuccessSignal>());
            // The chain gets the same managers that the windows receive from the container, and is
            // bound itself so that closing a window can continue this very instance.
            Chain = new StartupChain(Manager, Bonuses, offers, Tutorial) { StartGame = () => GameStarts++ };
            Container.BindInstance(Chain);
            TestTexts.BindEnglish(Container);

            var b = new UIBuild(Resources.Value);
            // Windows are built and added before injection because InjectTree walks the children
            // that the manager has at that moment.
            Manager.Add(PauseWindow.Build(b));
            Manager.Add(OfflineWindow.Build(b));
            Manager.Add(DailyBonusesWindow.Build(b));
            Manager.Add(SpecialOfferWindow.Build(b));
            Container.BindInstance(Resources.Value);
            // Runs after the explicit bindings, so that those take precedence, and before
            // InjectTree, which needs its dependencies bound.
            StandInServices.BindMissing(Container);
            Container.InjectTree(Manager);
            Canvas.Add(Manager);
        }

        /// <summary>
        /// Advances in steps of 0.01 s, so Run(1) makes 100 steps. The frame clock moves first in
        /// each step, then the tweens, then the canvas.
        /// </summary>
        public void Run(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 100); i++)
            {
                Frames.Advance(0.01f);
                Tweens.Tick(0.01f);
                Canvas.Tick(0.01f);
            }
        }
    }

    /// <summary>
    /// The first value says whether a bonus is due, the second how many bonus windows must be open
    /// after the offline one closes.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Offline_gold_is_paid_on_closing_and_the_chain_goes_on(bool bonusDue, int expectedBonusWindows)
    {
        var f = new Fixture(bonusDue);
        var gold = f.Profile.Gold;
        // Opened directly, without Begin, so whatever follows is caused by closing this window.
        f.Manager.ShowWindow<OfflineWindow>(new InfInt(500));
        f.Run(1);
        var offline = f.Manager.GetWindow<OfflineWindow>()!;
        // With ads switched off the doubling is immediate: 500 becomes 1000. The profile receives
        // it when the window hides, not here.
        offline.OnAdsButton();
        Assert.Equal(new InfInt(1000), offline.GoldToAdd);

        offline.Hide();
        f.Run(1);
        Assert.Equal(gold + new InfInt(1000), f.Profile.Gold);
        Assert.Equal(expectedBonusWindows, f.Manager.IsWindowOpened<DailyBonusesWindow>() ? 1 : 0);
        // Either the bonus window is open and the game still waits, giving 0, or no bonus was due
        // and closing the offline window started the game, giving 1.
        Assert.Equal(1 - expectedBonusWindows, f.GameStarts);

        if (!bonusDue) return;
        var gasoline = f.Profile.Gasoline;
        // Claiming closes the bonus window, and with no offer due that is the end of the chain, so
        // the game starts now. The claim also moves CurrentDay to 1 and adds gasoline.
        f.Manager.GetWindow<DailyBonusesWindow>()!.Claim();
        f.Run(1);
        Assert.Equal(1, f.GameStarts);
        Assert.Equal(1, f.Bonuses.CurrentDay);
        Assert.True(f.Profile.Gasoline > gasoline);
    }

    /// <summary>Takes the offline gold, claims the bonus and closes the offer, whichever is open, until none is; the names, in order.</summary>
    private static List<string> CloseEachWindow(Fixture f)
    {
        var closed = new List<string>();
        // Three windows need four passes, the last finding none open. Ten passes leave room, and a
        // chain that keeps reopening windows ends in the exception instead of an endless loop.
        for (var guard = 0; guard < 10; guard++)
        {
            // A second of frames lets the last window finish closing and the next one open before
            // the check; looking sooner could find none open and end too early.
            f.Run(1);
            WindowBase? open = f.Manager.IsWindowOpened<OfflineWindow>() ? f.Manager.GetWindow<OfflineWindow>()
                : f.Manager.IsWindowOpened<DailyBonusesWindow>() ? f.Manager.GetWindow<DailyBonusesWindow>()
                : f.Manager.IsWindowOpened<SpecialOfferWindow>() ? f.Manager.GetWindow<SpecialOfferWindow>() : null;
            if (open is null) return closed;
            closed.Add(open.Name);
            // The bonus and the offline gold have to be collected by their own actions; the offer
            // is closed by hiding it, without a purchase.
            if (open is DailyBonusesWindow bonus) bonus.Claim();
            else if (open is OfflineWindow offline) offline.Take();
            else open.Hide();
        }
        throw new InvalidOperationException("the start-up windows never ended: " + string.Join(", ", closed));
    }

    // Every combination of what is due at a start: each due window shows once, in the chain's order, and the
    // game starts once, when the last of them closes (at once when none is due).
    [Theory]
    [InlineData(false, false, false, StartChoice.Waves, "")]
    [InlineData(true, false, false, StartChoice.OfflineWindow, "OfflineWindow")]
    [InlineData(false, true, false, StartChoice.DailyBonusesWindow, "DailyBonusesWindow")]
    [InlineData(false, false, true, StartChoice.SpecialOfferWindow, "SpecialOfferWindow")]
    [InlineData(true, true, false, StartChoice.OfflineWindow, "OfflineWindow DailyBonusesWindow")]
    [InlineData(true, false, true, StartChoice.OfflineWindow, "OfflineWindow SpecialOfferWindow")]
    [InlineData(false, true, true, StartChoice.DailyBonusesWindow, "DailyBonusesWindow SpecialOfferWindow")]
    [InlineData(true, true, true, StartChoice.OfflineWindow, "OfflineWindow DailyBonusesWindow SpecialOfferWindow")]
    public void The_chain_shows_each_due_window_once_in_order_then_starts_the_game(bool offline, bool bonus, bool offer,
        StartChoice first, string order)
    {
        var f = new Fixture(bonus, offer);
        var gold = f.Profile.Gold;
        var offered = 0;
        // The callback supplies the offline gold, and zero means that no offline window is due. It
        // is counted because the chain must ask for the amount exactly once.
        var choice = f.Chain.Begin(() =>
        {
            offered++;
            return offline ? new InfInt(500) : InfInt.Zero;
        });
        Assert.Equal(first, choice);
        Assert.Equal(1, offered);
        // When nothing is due the game starts inside Begin, before any frame has run. Otherwise it
        // has to wait for the windows.
        Assert.Equal(choice == StartChoice.Waves ? 1 : 0, f.GameStarts);

        var closed = CloseEachWindow(f);
        Assert.Equal(order, string.Join(" ", closed));
        // Windows seen open and closed must match those announced by the signal, so one that
        // flashed up unnoticed between two looks fails here.
        Assert.Equal(closed, f.Shown);
        Assert.Equal(1, f.GameStarts);
        Assert.Equal(1, f.Tutorial.Runs);
        // Take pays the plain 500; the doubling needs the ad button, which CloseEachWindow does
        // not press.
        Assert.Equal(offline ? gold + new InfInt(500) : gold, f.Profile.Gold);

        // Nothing comes back later, and a return from the background the same day shows nothing.
        Assert.False(f.Chain.OnResume());
        // Two more seconds of frames give a late window the chance to appear and be caught by the
        // comparison.
        f.Run(2);
        Assert.Equal(closed, f.Shown);
        Assert.Equal(1, f.GameStarts);
    }

    [Fact]
    public void During_the_scripted_tutorial_waves_nothing_shows_and_the_tutorial_starts_the_game()
    {
        // Bonus and offer are both due, and the callback would give gold as well, so the scripted
        // waves alone explain why nothing shows.
        var f = new Fixture(bonusDue: true, offerDue: true, scriptedWaves: true);
        var offered = false;
        Assert.Equal(StartChoice.TutorialWaves, f.Chain.Begin(() =>
        {
            offered = true;
            return new InfInt(500);
        }));
        // the gold away is not even offered: offering would consume the exit time
        Assert.False(offered);
        Assert.Empty(CloseEachWindow(f));
        Assert.Equal((1, 1), (f.GameStarts, f.Tutorial.Runs));
        // the first day counts as opened, so the bonus waits for tomorrow
        Assert.Equal(f.World.Clock.Now, f.Bonuses.LastOpenedTime);
        Assert.False(f.Chain.OnResume());
    }

    // A return from the background on a new day shows the daily bonus, unless the tutorial's scripted waves run
    // or a window of the chain is still open (the chain reaches the bonus itself then); closing it starts the game.
    [Theory]
    [InlineData(true, false, false, "DailyBonusesWindow")]
    [InlineData(false, false, false, "")]
    [InlineData(true, true, false, "")]
    [InlineData(true, false, true, "OfflineWindow DailyBonusesWindow")]
    public void A_return_from_the_background_on_a_new_day_shows_the_bonus_once(bool newDay, bool scriptedWaves, bool offlineOpen, string order)
    {
        // The bonus counts as opened today, so the first Begin finds nothing due and starts the
        // game. That start is the 1 that the final count begins from.
        var f = new Fixture(bonusDue: false);
        Assert.Equal(StartChoice.Waves, f.Chain.Begin(() => InfInt.Zero));
        if (offlineOpen) f.Manager.ShowWindow<OfflineWindow>(new InfInt(500));
        if (newDay) f.World.Pass(TimeSpan.FromDays(1));
        // Set after Begin, which therefore ran as an ordinary start; just the return from the
        // background meets the scripted waves.
        f.Tutorial.IsNotRealWaves = scriptedWaves;
        var shownNow = f.Chain.OnResume();
        // True means that OnResume itself showed the bonus. In the last row it answers false
        // because the offline window is open, yet the bonus still follows once that window closes.
        Assert.Equal(newDay && !scriptedWaves && !offlineOpen, shownNow);
        Assert.Equal(order, string.Join(" ", CloseEachWindow(f)));
        Assert.Equal(order, string.Join(" ", f.Shown));
        // With no window the count stays at the first start. Otherwise closing the last window
        // starts the game again, once, even in the row with two windows.
        Assert.Equal(order == "" ? 1 : 2, f.GameStarts);
    }
}
