using Vollmire.Battle.Heroes;
using Vollmire.Data;
using Vollmire.Debug;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Engine.Signals;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>The gallery's stand-in game for the windows that call the game's managers: a fresh profile on the game's data.</summary>
internal static class WindowGallery
{
    /// <summary>Shows <paramref name="window"/> with the wallet, ads, daily bonus, offers, rate-us and start-up chain bound.</summary>
    public static void WithServices(Gallery.Context c, WindowBase window, object? info = null, string? language = null)
    {
        if (language is not null) Gallery.Texts(c, language);
        Gallery.ShowWindow(c, window, info, manager => Bind(c, manager));
    }

    /// <summary>The offline gold after the doubling ad: twice the gold, the doubled mark, the take button.</summary>
    public static void OfflineDoubled(Gallery.Context c, string? language)
    {
        Gallery.Texts(c, language);
        var manager = Gallery.ShowWindow(c, OfflineWindow.Build(c.Build), new InfInt(186_400), m => Bind(c, m));
        manager.GetWindow<OfflineWindow>()!.OnAdFinished(AdType.OfflineRewardDouble, true);
    }

    /// <summary>The daily bonus on <paramref name="day"/> (from 0) of <paramref name="week"/>: the days before it claimed.</summary>
    public static void DailyBonus(Gallery.Context c, int week, int day, string? language)
    {
        Gallery.Texts(c, language);
        Gallery.ShowWindow(c, DailyBonusesWindow.Build(c.Build), null, manager =>
        {
            Bind(c, manager);
            c.Container.Resolve<DailyBonusesManager>().LoadFrom(new System.Text.Json.Nodes.JsonObject
            {
                ["CurrentWeek"] = week, ["CurrentDay"] = day, ["LastOpenedTime"] = 0L,
            });
        });
    }

    /// <summary>The market's windows over a new game's offers, the player holding <paramref name="gold"/> gold and <paramref name="gasoline"/> gasoline.</summary>
    public static void Market(Gallery.Context c, WindowBase window, int gold, int gasoline, string? language = null)
    {
        var texts = Gallery.Texts(c, language);
        Gallery.ShowWindow(c, window, null, manager =>
        {
            var demo = Bind(c, manager);
            demo.Profile.AddGoldWithoutMultiply(new InfInt(gold));
            demo.Profile.AddGasoline(gasoline);
        });
    }

    /// <summary>The shop with the offer <paramref name="offerId"/> running, the player holding <paramref name="gasoline"/> gasoline.</summary>
    public static void Shop(Gallery.Context c, int gasoline, string? language = null, string offerId = "StarterPack")
    {
        Gallery.Texts(c, language);
        Gallery.ShowWindow(c, UpgradesWindow.Build(c.Build), null, manager =>
        {
            var demo = Bind(c, manager);
            demo.Profile.AddGasoline(gasoline);
            StartOffer(c, offerId);
        });
    }

    /// <summary>The offer window of <paramref name="offerId"/>, the offer started a moment ago.</summary>
    public static void Offer(Gallery.Context c, string offerId, string? language = null)
    {
        Gallery.Texts(c, language);
        Gallery.ShowWindow(c, SpecialOfferWindow.Build(c.Build), offerId, manager =>
        {
            Bind(c, manager);
            StartOffer(c, offerId);
        });
    }

    /// <summary>
    /// The main screen's special-offer button with the starter pack's countdown, and the upgrades button with its
    /// badge (the player can pay a gold offer); a click on the offer button opens its window.
    /// </summary>
    public static void OfferButton(Gallery.Context c, string? language = null)
    {
        Gallery.Texts(c, language);
        GallerySheets.Field(c.Canvas, c.Build);
        var manager = new WindowsManager();
        manager.Add(PauseWindow.Build(c.Build));
        manager.Add(SpecialOfferWindow.Build(c.Build));
        var demo = Bind(c, manager);
        demo.Profile.AddGoldWithoutMultiply(new InfInt(2400));
        StartOffer(c, "StarterPack");
        ShellInstaller.Attach(c.Container, c.Canvas, manager);
        var hud = new UIElement("HudContent");
        hud.Stretch();
        hud.RaycastTarget = false;
        SpecialOfferButton.Build(c.Build, hud);
        var upgrades = c.Build.IconButton(new OvButton("UpgradesButton"), hud, "arrow_up", 140, "green");
        upgrades.Place(1, 1, -30, -520, 140, 140, 1, 0.5f);
        UpgradesButton.Attach(c.Build, upgrades);
        c.Container.InjectTree(hud);
        c.Canvas.Add(hud);
    }

    private static void StartOffer(Gallery.Context c, string offerId)
    {
        var offers = c.Container.Resolve<SpecialOfferManager>();
        offers.StartSpecialOffer(offers.Rows.First(r => r.Id == offerId));
    }

    /// <summary>The stand-in game behind an economy sheet.</summary>
    public sealed record EconomySheet(HeroPanelsDemo Demo, BoxManager Boxes, Economy.Puzzles.PuzzleManager Puzzles);

    /// <summary>
    /// Shows <paramref name="window"/> over a fresh game with boxes, puzzles, stars and heroes; <paramref name="after"/>
    /// then plays the sheet's moment on it (a box started, opened, revealed...).
    /// </summary>
    public static void WithEconomy(Gallery.Context c, WindowBase window, Action<EconomySheet>? after = null)
    {
        EconomySheet? sheet = null;
        Gallery.ShowWindow(c, window, null, manager =>
        {
            manager.Add(DialogueWindow.Build(c.Build)); // the stars' reset asks through it
            sheet = BindEconomy(c, manager);
        });
        if (sheet is not null) after?.Invoke(sheet);
    }

    private static EconomySheet BindEconomy(Gallery.Context context, WindowsManager manager)
    {
        var container = context.Container;
        var demo = Bind(context, manager);
        var data = demo.Data;
        // the sheet's configuration is the gallery's own: it takes the economy's parts from the game's data
        var config = container.Resolve<GameConfig>();
        config.starsSettings = data.GameConfig.starsSettings;
        config.puzzles = data.GameConfig.puzzles;
        config.boxSettings = data.GameConfig.boxSettings;
        var c = demo.Container;
        var weaponChanged = c.Resolve<WeaponChangedSignal>();
        // the roster's own collection has no puzzles: the sheet's holds the game's
        var puzzles = new Economy.Puzzles.PuzzleManager(data.Characters, new Economy.Puzzles.PuzzleItem.Factory(data.Puzzles), gameConfig: data.GameConfig,
            getPuzzleSignal: c.Resolve<Economy.Puzzles.GetPuzzleSignal>(), random: new Engine.Randomness.RandomStreams(7), config: data.Puzzles);
        puzzles.Initialize();
        var boxes = new BoxManager(c.Resolve<TimersManager>(), data.GameConfig, demo.Profile, new SheetWave(), puzzles,
            new Engine.Randomness.RandomStreams(7), c.Resolve<TimerEndedSignal>(), Declare<AddBoxSignal>(container), Declare<BoxesChangedSignal>(container),
            Declare<OpenBoxSignal>(container), Declare<StartOpenBoxSignal>(container), c.Resolve<Economy.Puzzles.BoxCountChangedSingal>());
        Declare<Economy.Puzzles.DuplicatePuzzleSignal>(container);
        Declare<CharacterMedalsUpgradeSignal>(container);
        Declare<MedalsRefreshSignal>(container);
        Declare<ProfileMedalsChangedSignal>(container);
        container.BindInstance(boxes);
        container.BindInstance(puzzles);
        container.BindInstance(data.Characters);
        container.BindInstance(c.Resolve<AnalyticsManager>());
        container.BindInstance(new PopupsManager());
        container.BindInstance<IEconomyHeroes>(EconomyWiring.HeroesOf(demo.Characters, weaponChanged));
        return new EconomySheet(demo, boxes, puzzles);
    }

    private sealed class SheetWave : ICurrentWaveHealth
    {
        public InfInt CurrentWaveHp => new(12_500);
    }

    internal static HeroPanelsDemo Bind(Gallery.Context c, WindowsManager manager)
    {
        var container = c.Container;
        var rewardedFinished = Declare<RewardedAdFinishedSignal>(container);
        var rewardedLoaded = Declare<RewardedAdLoadSuccessSignal>(container);
        Declare<RateSignal>(container);
        var data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        var demo = new HeroPanelsDemo(data, container, new SystemWallClock());
        var clock = demo.GameClock;
        var analytics = new AnalyticsManager(new BuildConfig(), clock: clock);
        // ads switched off: the sheets' ad buttons are usable and pay at once
        var ads = new AdsManager(new BuildConfig(), new Battle.Barricade.AdsSwitch(false), analytics, clock, rewardedFinished, rewardedLoaded,
            Declare<RewardedAdLoadFailedSignal>(container), Declare<RewardedAdStartedSignal>(container),
            Declare<InterstitialAdFinishedSignal>(container), Declare<PaymentSuccessSignal>(container), new NoAdsProvider());
        var bonuses = new DailyBonusesManager(clock, data.DailyBonuses, demo.Profile);
        var grants = new GalleryOfferGrants(demo.Profile);
        var offers = new SpecialOfferManager(clock, data.SpecialOffers, data.OfferContent, data.OfferItems,
            grants, Declare<SpecialOfferStartedSignal>(container));
        // the desktop store, its confirm dialog over the sheet's window
        manager.Add(PurchaseConfirmWindow.Build(c.Build));
        var store = new DesktopPurchaseService(new PurchaseConfirmWindows(container), clock, Gallery.Texts(c, null));
        var payments = new PaymentManager(demo.Container.Resolve<InAppConfig>(), demo.Profile, analytics, Declare<PaymentSuccessSignal>(container),
            offers, new PurchaseRecord(), clock, store);
        payments.Initialize();
        container.BindInstance(demo.Profile);
        container.BindInstance(ads);
        container.BindInstance(bonuses);
        container.BindInstance(offers);
        container.BindInstance<IOfferGrants>(grants);
        container.BindInstance(payments);
        if (!container.HasBinding<InAppConfig>()) container.BindInstance(demo.Container.Resolve<InAppConfig>());
        container.BindInstance(new RateUsManager(clock));
        container.BindInstance(new StartupChain(manager, bonuses, offers, new GalleryTutorial()));
        container.BindInstance(demo.Upgrades);
        // the stand-ins' empty table is not the sheet's: the packs name its rows
        if (container.TryResolve<OfferItemsConfig>() is not { Items.Count: > 0 }) container.BindInstance(data.OfferItems);
        if (!container.HasBinding<OfferContentSettings>()) container.BindInstance(data.OfferContent);
        return demo;
    }

    internal static T Declare<T>(DiContainer container) where T : SignalBase, new() =>
        container.Signals.IsDeclared<T>() ? container.Resolve<T>() : container.DeclareSignal<T>();
}

/// <summary>The sheets play past the tutorial: closing a start-up window there starts nothing.</summary>
internal sealed class GalleryTutorial : ITutorialProgress
{
    public bool IsNotRealWaves => false;
    public bool IsTutorialCompleted => true;
    public void RunTutorial() { }
    public ProfileManager? ProfileManager { get; set; }
}

/// <summary>The gallery's packs pay into the sheet's wallet only; the units and boosters are not on the sheet.</summary>
internal sealed class GalleryOfferGrants(ProfileManager profile) : IOfferGrants
{
    public InfInt TimeTravelGold(TimeSpan duration) => new((long)duration.TotalSeconds);
    public void AddResource(ResourceType type, InfInt amount) => profile.AddResource(type, amount);
    public void AddRareBox() { }
    public bool AddBooster(string tag, int count) => true;
    public void AddAirstrikes(int count) { }
    public void AddIncomeTimer(OfferItemData row) { }
    public void EnableTemporaryGodMode(TimeSpan duration) { }
    public void GrantTank() { }
}
