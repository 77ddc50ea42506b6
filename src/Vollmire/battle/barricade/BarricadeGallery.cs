using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Shell;

namespace Vollmire.Battle.Barricade;

/// <summary>The barricade's gallery entries: its health bar, the wave-end payout and the broken window, on the game's data.</summary>
public static class BarricadeGallery
{
    /// <summary>The bar at 62 % with its separators, taking a hit, then regenerating.</summary>
    public static void OpenBar(Gallery.Context c)
    {
        var s = Install(c);
        After(c, 0.2f, () =>
        {
            s.Barricade.Init();
            SetHealth(c, s, 70, 0);
        });
        After(c, 0.8f, () => SetHealth(c, s, 62, 0));
        After(c, 1.6f, () => SetHealth(c, s, 64, 2));
    }

    /// <summary>A wave cleared at 62 % health: the bar swells and shakes, then 30 coins burst towards the gold counter.</summary>
    public static void OpenPayout(Gallery.Context c)
    {
        var s = Install(c);
        After(c, 0.2f, () =>
        {
            s.Barricade.Init();
            SetHealth(c, s, 62, 0);
        });
        After(c, 0.8f, () =>
        {
            s.Barricade.OnUpdateZombieCount(0);
            c.Container.Resolve<BarricadesAnimationSignal>().Fire(true);
        });
    }

    /// <summary>
    /// Two hours travelled: the report shows the span and the gold, closes itself, and the bar's coins burst
    /// from below it to the gold counter. In <paramref name="language"/>, or the gallery's own when null.
    /// </summary>
    public static void OpenTimeTravel(Gallery.Context c, string? language)
    {
        if (language is not null) Gallery.Texts(c, language);
        var s = Install(c, TimeTravelWindow.Build(c.Build));
        After(c, 0.2f, () =>
        {
            s.Barricade.Init();
            s.Windows.ShowWindow<TimeTravelWindow>(new TimeTravelData(TimeSpan.FromHours(2), new InfInt(2_450_000)), false);
        });
    }

    /// <summary>The broken window refilling the bar, with the resurrection button.</summary>
    public static void OpenBroken(Gallery.Context c)
    {
        var s = Install(c);
        After(c, 0.2f, () =>
        {
            s.Barricade.Init();
            s.Windows.ShowWindow<BarricadesBrokenWindow>();
        });
    }

    private static BarricadeSandbox Install(Gallery.Context c, params WindowBase[] windows)
    {
        GallerySheets.Field(c.Canvas, c.Build);
        var data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        // the gallery binds a bare configuration first: it gets the game's barricade and wave settings
        var config = c.Container.Resolve<GameConfig>();
        config.barricadesSetting = data.GameConfig.barricadesSetting;
        config.waveSettings = data.GameConfig.waveSettings;
        config.rewardsSettings = data.GameConfig.rewardsSettings;
        config.macroUpgrades = data.GameConfig.macroUpgrades;
        config.startSettings = data.GameConfig.startSettings;
        return BarricadeSandbox.Install(c.Container.Resolve<Scene>(), c.Container, c.Build, c.Canvas, c.Canvas, new BarricadeSandboxOptions
        {
            GameConfig = config,
            Characters = data.Characters,
            Upgrades = data.Upgrades,
            Wall = c.Container.Resolve<IWallClock>(),
            ExtraWindows = windows,
        });
    }

    private static void SetHealth(Gallery.Context c, BarricadeSandbox s, int percent, int regen)
    {
        var model = s.Barricade.Model!;
        var hp = model.HPMax;
        hp.MultiplyInPercents(percent);
        model.HP = hp;
        c.Container.Resolve<BarricadesHPChangedSignal>().Fire(model.HP, model.Ratio, new InfInt(regen));
    }

    private static void After(Gallery.Context c, float seconds, Action action) =>
        c.Container.Resolve<MainThreadScheduler>().After(seconds, action);
}
