/*
 * Opens the settings window, the language window and the main screen's overlay for the gallery,
 * each with sample state. The two windows share one path: the texts and the sprite config go into
 * the sheet's container, a backdrop and a window manager are set up around the window, and then
 * the window is shown. The overlay instead binds its configs, clock and sample services itself,
 * injects the HUD, and then calls the HUD's own methods to put numbers on it. In both paths the
 * bindings come before the attaching or injecting that uses them.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>Gallery entries of the settings and language windows, in a chosen language.</summary>
internal static class GalleryHud
{
    /// <summary>The sheet's texts: in <paramref name="language"/>, or in the gallery's language (--lang) when null.</summary>
    private static Localizer Texts(Gallery.Context c, string? language)
    {
        var localizer = Gallery.Texts(c, language);
        // The list of problems is dropped here, and a config that can't be read is simply left
        // unbound, so the sheet still opens.
        var sprites = JsonAssetReader.Read<SpriteConfigAsset>(Path.Combine(AppContext.BaseDirectory, "assets"), "SpriteConfigAsset.json", new List<string>());
        if (sprites is not null) c.Container.BindInstance(sprites);
        return localizer;
    }

    /// <summary>
    /// Callers pass just the window they want to show, since the pause window is added here. The
    /// backdrop is drawn first so that the windows lie over it.
    /// </summary>
    private static WindowsManager Manager(Gallery.Context c, params WindowBase[] windows)
    {
        GallerySheets.Field(c.Canvas, c.Build);
        var manager = new WindowsManager();
        manager.Add(PauseWindow.Build(c.Build));
        foreach (var w in windows) manager.Add(w);
        c.Container.EnsureSignal<LanguageChangedSignal>();
        ShellInstaller.Attach(c.Container, c.Canvas, manager);
        return manager;
    }

    /// <summary>
    /// A null language keeps the gallery's own texts; a named one gets a table of its own.
    /// </summary>
    public static void Settings(Gallery.Context c, string? language, bool list)
    {
        var localizer = Texts(c, language);
        var manager = Manager(c, SettingsWindow.Build(c.Build, localizer.Languages, localizer));
        manager.ShowWindow<SettingsWindow>();
        // The list is opened through the button's handler, after the window is shown, so the sheet
        // has the state that a press would give.
        if (list) manager.GetWindow<SettingsWindow>()!.OnLanguageButton();
    }

    public static void Language(Gallery.Context c, string? language)
    {
        var localizer = Texts(c, language);
        var manager = Manager(c, LanguageWindow.Build(c.Build, localizer.Languages, localizer));
        manager.ShowWindow<LanguageWindow>();
    }
}

/// <summary>The main screen's overlay with sample numbers: counters, a running x3 income, the wave label, cards and coin flights.</summary>
internal static class GalleryMainScreen
{
    private sealed class SampleCurrencies : IHudCurrencies
    {
        /// <summary>
        /// Settable because each coin flight below raises it by 3,250.
        /// </summary>
        public InfInt Gold { get; set; } = new InfInt(1_284_650);
        public int Gasoline { get; set; } = 45;
    }

    private sealed class SampleIncome(GameClock clock) : IIncomeMultiplierView
    {
        /// <summary>
        /// Fixed once at construction, so the time left runs down from 24 hours. Working it out in
        /// the getter would hold it at a full day.
        /// </summary>
        private readonly DateTime _end = clock.Now.AddHours(24);
        public int SummMultiplier => 3;
        public DateTime SmallestDateTime => _end;
        public string GetIcon(bool isSmall) => "multiplier_small_2";
        /// <summary>
        /// The multiplier is a constant 3, so there is nothing to recompute.
        /// </summary>
        public void UpdateSummMultiplier() { }
    }

    public static void Open(Gallery.Context c)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var problems = new List<string>();
        var sprites = JsonAssetReader.Read<SpriteConfigAsset>(assets, "SpriteConfigAsset.json", problems)!;
        var zombies = JsonAssetReader.Read<ZombieConfig>(assets, "ZombieConfig.json", problems);
        var fonts = JsonAssetReader.Read<FontsConfigAsset>(assets, "FontsConfigAsset.json", problems);
        fonts?.Init();
        var clock = new GameClock(new Engine.Time.SystemWallClock());
        var container = c.Container;
        container.BindInstance(sprites);
        if (zombies is not null) container.BindInstance(zombies);
        if (fonts is not null) container.BindInstance(fonts);
        container.BindInstance(clock);
        var currencies = new SampleCurrencies();
        container.BindInstance<IHudCurrencies>(currencies);
        container.BindInstance<IIncomeMultiplierView>(new SampleIncome(clock));
        container.DeclareSignal<MultiplierUpdatedSignal>();

        GallerySheets.Field(c.Canvas, c.Build);
        var parts = HudLook.Build(c.Build, sprites);
        var hud = parts.Hud;
        hud.IsMainCameraActive = () => true;
        container.BindInstance(new WindowsManager());
        StandInServices.BindMissing(container);
        container.InjectTree(hud);
        c.Canvas.Add(hud);
        parts.Unlocker.UpdateHud(Goals.Tutorial.UIUnlockState.Boosters);
        hud.OnWaveStarted(7);

        var damage = new[] { 1250, 860, 4_100_000, 95, 40, 12_800, 3_400, 640, 25_600 };
        var types = new[] { DamageType.Basic, DamageType.Fire, DamageType.Armor, DamageType.Acid, DamageType.Electro, DamageType.Basic, DamageType.Fire, DamageType.Acid, DamageType.Electro };
        // damage, types and HudLook.CardOrder are read with the same index, so a tenth card needs
        // an entry in each. The fraction wraps below 1: i = 4 gives 0.92 and i = 5 gives 1.15,
        // which becomes 0.15.
        for (int i = 0; i < damage.Length; i++)
        {
            var character = HudLook.CardOrder[i];
            hud.UpdateCharacterInfo(character, (i * 0.23f) % 1f, i == 0 ? 0.3f : 2f, new InfInt(damage[i]), types[i], null);
        }
        hud.OnCharDeserialize(Character.Hand, true, new InfInt(damage[0]), types[0]);
        hud.UpdateCharacterInfo(Character.Hand, 0.55f, 0.3f, new InfInt(damage[0]), types[0], null);
        // The sample answer has to be set before CheckNotify is called.
        parts.DropDown._completed = () => (true, false, false);
        parts.DropDown.CheckNotify();
        parts.Popups.ShowPopup(new BlueprintsPopUp(3));

        // coins fly from the road to the gold counter every few frames
        var fx = parts.Effects;
        // Flattens a world point to the canvas and ignores its height: (-4, 0, 0) lands at (-240,
        // -330).
        fx.WorldToCanvas = p => new Vector2(p.X * 60f, -330f + p.Z * 20f);
        var tweens = container.Resolve<Engine.Tweens.TweenManager>();
        float x = -4;
        // Plays one coin flight, then schedules itself again through the tween manager, so it goes
        // on for as long as the tweens run. x takes -4, -2.3, -0.6, 1.1, 2.8 and 4.5, then starts
        // over, so a round is six flights in about 0.9 s.
        void Launch()
        {
            fx.PlayGoldCoinFX(new Vector3(x, 0, 0), isBoss: false);
            x = x > 4 ? -4 : x + 1.7f;
            currencies.Gold += new InfInt(3_250);
            tweens.DelayedCall(0.15f, Launch);
        }
        Launch();
        fx.PlayBoxFX(new Vector3(120, -500, 0), RarityType.Rare);
    }
}
