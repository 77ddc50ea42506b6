using Vollmire.Battle;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Debug;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Core.Startup;

/// <summary>
/// Every window of the game: its class, its builder and its gallery sheet. The main scene builds the
/// windows in this order, which is the window manager's order (later windows draw over earlier ones, and
/// bind their signals later); the window tests and the gallery read the same list.
/// </summary>
public static class WindowCatalogue
{
    public static readonly IReadOnlyList<WindowEntry> All =
    [
        Entry(k => PauseWindow.Build(k.B), "pause-screen", "the pause screen alone", Gallery.OpenPauseScreen),
        Entry(k => DialogueWindow.Build(k.B), "dialogue", "the one-button dialogue window over the battlefield", Gallery.OpenDialogue),
        Entry(k => OfflineWindow.Build(k.B), "offline", "the gold earned while away, with the ad that doubles it",
            c => WindowGallery.WithServices(c, OfflineWindow.Build(c.Build), new InfInt(186_400))),
        Entry(k => DailyBonusesWindow.Build(k.B), "daily-bonus", "the daily bonus of the first day, ready to claim",
            c => WindowGallery.WithServices(c, DailyBonusesWindow.Build(c.Build))),
        Entry(k => SpecialOfferWindow.Build(k.B), "special-offer", "the starter pack offer just started: its pack, countdown and price",
            c => WindowGallery.Offer(c, "StarterPack")),
        Entry(k => TimeTravelWindow.Build(k.B), "time-travel", "two hours travelled and the gold they brought; closed, its coins fly",
            c => BarricadeGallery.OpenTimeTravel(c, null)),
        Entry(k => UpgradesWindow.Build(k.B), "shop", "the shop: the starter pack's row, the gasoline packs for money and the catalogue, 110 gasoline held",
            c => WindowGallery.Shop(c, 100)),
        Entry(k => HeroPanelLooks.HeroesList(k.B), "heroes", "the heroes list over a small roster: hire, hold to level up, milestones, badges",
            GalleryHeroes.List),
        Entry(k => HeroPanelLooks.Detail(k.B), "hero-detail", "the hero detail panel of the panda: stats, stars, weapons and upgrade offers",
            GalleryHeroes.Detail),
        Entry(k => BossAttackWindow.Build(k.B), "boss-attack", "the boss wave banner (it hides itself after a second)",
            c => Gallery.ShowWindow(c, BossAttackWindow.Build(c.Build))),
        Entry(k => UpgradesPanel.Build(k.B), "upgrades", "the market's short list of a new game with 2,400 gold held",
            c => WindowGallery.Market(c, UpgradesPanel.Build(c.Build), 2300, 0)),
        Entry(k => StarsPanel.Build(k.B), "stars", "the hero stars' slide panel: stars bought for three heroes, medals for more", EconomyGallery.Stars),
        Entry(k => WheelWindow.Build(k.B), "wheel", "the wheel of fortune at rest with a free spin to use",
            c => WheelGallery.Wheel(c, null, 1, spin: false)),
        Entry(k => BoxesWindow.Build(k.B), "boxes", "the loot boxes: an uncommon box counting down on the stand, with its skips", EconomyGallery.Opening),
        Entry(k => PuzzlePanel.Build(k.B), "puzzle", "the puzzle window after a few boxes' parts: counters, tiles and equip buttons", EconomyGallery.Puzzles),
        Entry(k => AchievementWindow.Build(k.B), "achievements", "the achievements part-way: collectable rows on top, levels with their medals, in English",
            c => GoalsGallery.Achievements(c, null)),
        Entry(k => DailyQuestsWindow.Build(k.B), "daily-quests", "the daily quests with two barrels paid and the countdown, in English",
            c => GoalsGallery.DailyQuests(c, null)),
        Entry(k => CampanyWindow.Build(k.B), "campaign", "the third campaign chapter with three of five levels collected, in English",
            c => GoalsGallery.Campaign(c, null)),
        Entry(k => FriendsWindow.Build(k.B), "friends", "the friends window with three friends and two gifts, in English",
            c => SocialGallery.Friends(c, null)),
        Entry(k => RateUsWindow.Build(k.B), "rate-us", "the five stars to rate the game, in English", c => RateUsSheet(c, null)),
        Entry(k => NightWindow.Build(k.B), "night", "the night window: the day's gold reaching the uncommon box, ready to start",
            c => Night(c, null, ReadyNight)),
        Entry(k => NightSplash.Build(k.B), "night-splash", "the splash after the night with its 2 medals",
            c => Splash(c, null)),
        Entry(k => TankWindow.Build(k.B), "tank", "the tank window before the run: the tankist to call in for gasoline or a video",
            c => Tank(c, null, new TankWindow.Sample(TankistUpgrade.Activate, false, "", 80, true))),
        Entry(k => AirstrikeWindow.Build(k.B), "airstrike", "the airstrike window with a charge to use now",
            c => Airstrike(c, null, new AirstrikeWindow.Sample(1, ""))),
        Entry(k => DroneWindow.Build(k.B), "drone", "the reward drone's window offering half an hour of gold for an ad",
            c => WheelGallery.Drone(c, null, AdType.HalfHourIncome)),
#if DEBUG
        // testers' builds only: a player's build has no cheats window at all
        Entry(k => CheatsWindow.Build(k.B), "cheats", "the testers' cheats window: its first page, the currencies", c => Cheats(c, null, 0)),
#endif
        Entry(k => TutorialWindow.Build(k.B), "tutorial", "the tutorial's first dialogue over the battlefield, in English",
            c => TutorialGallery.FirstStep(c, null)),
        Entry(k => BarricadesBrokenWindow.Build(k.B), "barricade-broken", "the broken-barricade window refilling the bar, with the resurrection button",
            BarricadeGallery.OpenBroken),
        Entry(k => SettingsWindow.Build(k.B, k.Languages, k.Localizer), "settings", "the settings window in English",
            c => GalleryHud.Settings(c, null, list: false)),
        Entry(k => LanguageWindow.Build(k.B, k.Languages, k.Localizer), "language", "the plain language window in English",
            c => GalleryHud.Language(c, null)),
        Entry(k => SponsoredBreakWindow.Build(k.B), "sponsored-break", "the desktop's rewarded ad: the sponsored break counting down, in English",
            c => AdGallery.Break(c, null)),
        Entry(k => PurchaseConfirmWindow.Build(k.B), "store-confirm", "the desktop store's confirm dialog for the starter pack",
            c => StoreGallery.Confirm(c, null)),
        Entry(k => InterstitialCardWindow.Build(k.B), "ad-card", "the desktop's interstitial ad: the three-second card, in English",
            c => AdGallery.Card(c, null)),
        Entry(k => FakeLoadingScreenWindow.Build(k.B), "loading-cover", "the loading cover over the scene while it starts",
            c => Gallery.ShowWindow(c, FakeLoadingScreenWindow.Build(c.Build))),
    ];

    /// <summary>Gallery sheets of the features that are not one window each.</summary>
    public static readonly IReadOnlyList<GallerySample> FeatureSheets =
    [
        new("barricade-bar", "the barricade's health bar with its separators, a hit and a regeneration", BarricadeGallery.OpenBar),
        new("sponsored-break-ru", "the sponsored break counting down, in Russian", c => AdGallery.Break(c, "Russian")),
        new("ad-card-ru", "the interstitial card, in Russian", c => AdGallery.Card(c, "Russian")),
        new("rate-us-ru", "the five stars to rate the game, in Russian", c => RateUsSheet(c, "Russian")),
        new("offline-ru", "the gold earned while away, in Russian", c => WindowGallery.WithServices(c, OfflineWindow.Build(c.Build), new InfInt(186_400), "Russian")),
        new("offline-doubled-ru", "the gold earned while away after the doubling ad, in Russian", c => WindowGallery.OfflineDoubled(c, "Russian")),
        new("daily-bonus-ru", "the daily bonus of the first day, in Russian", c => WindowGallery.DailyBonus(c, 1, 0, "Russian")),
        new("daily-bonus-week5-ru", "the daily bonus on the fourth day of week 5 (grown amounts, three days claimed), in Russian",
            c => WindowGallery.DailyBonus(c, 5, 3, "Russian")),
        new("time-travel-ru", "the time-travel report and its coins, in Russian", c => BarricadeGallery.OpenTimeTravel(c, "Russian")),
        new("friends-ru", "the friends window with three friends and two gifts, in Russian", c => SocialGallery.Friends(c, "Russian")),
        new("tutorial-ru", "the tutorial's first dialogue over the battlefield, in Russian", c => TutorialGallery.FirstStep(c, "Russian")),
        new("airstrike-ru", "the airstrike window without a charge: the recharge countdown and the ad button, in Russian",
            c => Airstrike(c, "Russian", new AirstrikeWindow.Sample(0, "07:59:58"))),
        new("airstrike-en-empty", "the airstrike window without a charge: the recharge countdown and the ad button",
            c => Airstrike(c, null, new AirstrikeWindow.Sample(0, "07:59:58"))),
        new("airstrike-ru-ready", "the airstrike window with a charge to use now, in Russian",
            c => Airstrike(c, "Russian", new AirstrikeWindow.Sample(1, ""))),
        new("upgrades-ru", "the market's short list of a new game, in Russian", c => WindowGallery.Market(c, UpgradesPanel.Build(c.Build), 2300, 0, "Russian")),
        new("shop-ru", "the shop with the starter pack's row, in Russian", c => WindowGallery.Shop(c, 100, "Russian")),
        new("shop-tank-ru", "the shop with the tank pack's row, in Russian", c => WindowGallery.Shop(c, 100, "Russian", "TankPack")),
        new("special-offer-ru", "the starter pack offer, in Russian", c => WindowGallery.Offer(c, "StarterPack", "Russian")),
        new("special-offer-tank", "the tank pack offer: the tank and gasoline", c => WindowGallery.Offer(c, "TankPack")),
        new("special-offer-event-ru", "the harvest moon event offer with its income boost and shield, in Russian",
            c => WindowGallery.Offer(c, "HarvestMoon", "Russian")),
        new("offer-button", "the main screen's special-offer button counting down, and the upgrades button's badge", c => WindowGallery.OfferButton(c)),
        new("store-confirm-ru", "the desktop store's confirm dialog for the starter pack, in Russian", c => StoreGallery.Confirm(c, "Russian")),
        new("booster-panel", "the main screen's booster panel: boosters held, one running and one cooling down", c => BoosterPanelGallery.Panel(c, null)),
        new("booster-panel-ru", "the booster panel, in Russian", c => BoosterPanelGallery.Panel(c, "Russian")),
        new("offer-button-ru", "the special-offer button and the upgrades badge, in Russian", c => WindowGallery.OfferButton(c, "Russian")),
        new("stars-reset", "the stars panel's reset dialogue: the medals given back and the gasoline price", EconomyGallery.StarsReset),
        new("boxes-rewards", "a rare box skipped with gasoline: its reward tiles slide in", EconomyGallery.Rewards),
        new("boxes-reveal", "the rare box's tiles collected: a part revealed on its puzzle", EconomyGallery.Reveal),
        new("night-ru", "the night window ready to start, in Russian", c => Night(c, "Russian", ReadyNight)),
        new("night-locked", "the night window while its lock runs: the countdown, gasoline and video", c => Night(c, null, LockedNight)),
        new("night-locked-ru", "the night window while its lock runs, in Russian", c => Night(c, "Russian", LockedNight)),
        new("night-splash-ru", "the splash after the night, in Russian", c => Splash(c, "Russian")),
        new("achievements-ru", "the achievements part-way, in Russian", c => GoalsGallery.Achievements(c, "Russian")),
        new("daily-quests-ru", "the daily quests with two barrels paid, in Russian", c => GoalsGallery.DailyQuests(c, "Russian")),
        new("campaign-ru", "the third campaign chapter, in Russian", c => GoalsGallery.Campaign(c, "Russian")),
        new("wheel-ru", "the wheel of fortune at rest with a free spin to use, in Russian", c => WheelGallery.Wheel(c, "Russian", 1, spin: false)),
        new("wheel-spinning", "the wheel of fortune turning onto the sector drawn for a spin", c => WheelGallery.Wheel(c, null, 2, spin: true)),
        new("wheel-spinning-ru", "the wheel of fortune turning, in Russian", c => WheelGallery.Wheel(c, "Russian", 2, spin: true)),
        new("wheel-empty", "the wheel without a spin: the free spin's countdown and the ad on the spin button", c => WheelGallery.Wheel(c, null, 0, spin: false)),
        new("wheel-empty-ru", "the wheel without a spin, in Russian", c => WheelGallery.Wheel(c, "Russian", 0, spin: false)),
        new("drone-ru", "the reward drone's window offering half an hour of gold, in Russian", c => WheelGallery.Drone(c, "Russian", AdType.HalfHourIncome)),
        new("drone-levelup", "the reward drone's window offering levels for a hired hero, with its portrait", c => WheelGallery.Drone(c, null, AdType.LevelUp)),
        new("drone-levelup-ru", "the reward drone's window offering levels for a hired hero, in Russian", c => WheelGallery.Drone(c, "Russian", AdType.LevelUp)),
        new("drone-heal-ru", "the reward drone's window offering the barricade's repair, in Russian", c => WheelGallery.Drone(c, "Russian", AdType.BarricadesHeal)),
        new("tank-ru", "the tank window before the run, in Russian", c => Tank(c, "Russian", new TankWindow.Sample(TankistUpgrade.Activate, false, "", 80, true))),
        new("tank-running", "the tank window during a run at its area-hit stage, with the time left",
            c => Tank(c, null, new TankWindow.Sample(TankistUpgrade.AOE, true, "02:41:07", 80, true))),
        new("tank-running-ru", "the tank window during a run at its area-hit stage, in Russian",
            c => Tank(c, "Russian", new TankWindow.Sample(TankistUpgrade.AOE, true, "02:41:07", 80, true))),
        new("tank-max", "the tank window with every stage bought: no price, the time left", c => Tank(c, null, new TankWindow.Sample(TankistUpgrade.None, true, "03:59:58", 80, true))),
        new("tank-max-ru", "the tank window with every stage bought, in Russian", c => Tank(c, "Russian", new TankWindow.Sample(TankistUpgrade.None, true, "03:59:58", 80, true))),
        new("barricade-payout", "a wave cleared: the health bar pays its health as a burst of coins", BarricadeGallery.OpenPayout),
    ];

    /// <summary>The cheats window's pages after the first, in English and in Russian (testers' builds only).</summary>
    private static IEnumerable<GallerySample> CheatsPages()
    {
#if DEBUG
        string[] names = ["currencies", "progress", "switches", "boosters", "world", "date", "goals"];
        for (var page = 0; page < CheatsWindow.PageCount; page++)
        {
            var p = page;
            if (p > 0) yield return new($"cheats-{names[p]}", $"the cheats window's {names[p]} page", c => Cheats(c, null, p));
            yield return new($"cheats-{names[p]}-ru", $"the cheats window's {names[p]} page, in Russian", c => Cheats(c, "Russian", p));
        }
#else
        yield break;
#endif
    }

    /// <summary>The cheats window at <paramref name="page"/> over the gallery's still cheats (the boosters of the game's data).</summary>
    private static void Cheats(Gallery.Context c, string? language, int page)
    {
        Gallery.Texts(c, language);
        var boosters = Support.Boosters.BoostersConfig.Load(Data.GameDataLoader.DefaultAssetsDirectory).boosters.Select(b => b.tag).ToList();
        c.Container.BindInstance<ICheats>(new CheatsWindow.Sample(boosters));
        var window = CheatsWindow.Build(c.Build);
        Gallery.ShowWindow(c, window, page);
        // the boosters' page with its buttons out, as its switch shows them
        if (page == CheatsWindow.BoostersPage) window._boostersSlider.Value = 1;
    }

    private static NightWindow.Sample ReadyNight => new(new InfInt(125000), RarityType.UnCommon, 0.62f, 50, TimeSpan.Zero, true);
    private static NightWindow.Sample LockedNight => new(new InfInt(9000), RarityType.Common, 0.3f, 50, new TimeSpan(3, 12, 40), true);

    /// <summary>The night window over <paramref name="offer"/>; in <paramref name="language"/>, or the gallery's own when null.</summary>
    private static void Night(Gallery.Context c, string? language, NightWindow.Sample offer)
    {
        if (language is not null) Gallery.Texts(c, language);
        Gallery.ShowWindow(c, NightWindow.Build(c.Build), offer);
    }

    /// <summary>The tank window over a run that stands still.</summary>
    private static void Tank(Gallery.Context c, string? language, TankWindow.Sample run)
    {
        Gallery.Texts(c, language);
        WindowGallery.WithServices(c, TankWindow.Build(c.Build), run);
    }

    private static void Splash(Gallery.Context c, string? language)
    {
        if (language is not null) Gallery.Texts(c, language);
        c.Container.BindInstance<INightSplashSteps>(new StillNight());
        Gallery.ShowWindow(c, NightSplash.Build(c.Build), 2);
    }

    /// <summary>The gallery's splash resets nothing.</summary>
    private sealed class StillNight : INightSplashSteps
    {
        public void OnSplashShown() { }

        public void OnSplashHidden() { }
    }

    private static void Airstrike(Gallery.Context c, string? language, AirstrikeWindow.Sample charges)
    {
        Gallery.Texts(c, language);
        WindowGallery.WithServices(c, AirstrikeWindow.Build(c.Build), charges);
    }

    /// <summary>What the gallery is given: a sheet per window, in catalogue order, then the features' own sheets.</summary>
    public static IEnumerable<GallerySample> GallerySheets => All.Select(e => e.Sample).Concat(FeatureSheets).Concat(CheatsPages());

    /// <summary>Builds every window into <paramref name="windows"/> in catalogue order and returns them in that order.</summary>
    public static IReadOnlyList<WindowBase> BuildInto(WindowsManager windows, WindowBuildKit kit)
    {
        var built = new List<WindowBase>(All.Count);
        foreach (var entry in All) built.Add(windows.Add(entry.Build(kit)));
        return built;
    }

    private static WindowEntry Entry<T>(Func<WindowBuildKit, T> build, string name, string description, Action<Gallery.Context> open)
        where T : WindowBase =>
        new(typeof(T), build, new GallerySample(name, description, open));

    private static void RateUsSheet(Gallery.Context c, string? language)
    {
        Gallery.Texts(c, language);
        WindowGallery.WithServices(c, RateUsWindow.Build(c.Build));
    }
}
