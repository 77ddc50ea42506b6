/*
 * Stages the heroes list and the hero detail panel for the gallery. Both entries go through one
 * setup, which loads the game data afresh, builds a demo roster on it, binds what the panels need
 * and attaches a window manager to the canvas; each entry then shows its own window.
 */
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Time;
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>Gallery entries of the heroes list and the hero detail panel over a small roster on the game's data.</summary>
internal static class GalleryHeroes
{
    internal static (WindowsManager Manager, HeroPanelsDemo Demo) Open(Gallery.Context c)
    {
        GallerySheets.Field(c.Canvas, c.Build);
        var data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        var demo = new HeroPanelsDemo(data, c.Container, new SystemWallClock());
        var localizer = Gallery.Texts(c, null);
        // Profile, characters and signals come from the demo, so the panels work on the same state
        // that the caller gets back. NumberTexts must already be resolvable from the container
        // here.
        var services = new HeroPanelServices
        {
            Profile = demo.Profile, Characters = demo.Characters, CharacterConfig = data.Characters, GameConfig = data.GameConfig,
            Numbers = c.Container.Resolve<NumberTexts>(), Sprites = data.Sprites, Upgrades = demo.Upgrades, Tutorial = demo.Services.Tutorial, Localizer = localizer,
            GoldChanged = demo.Services.GoldChanged, GasolineChanged = demo.Services.GasolineChanged,
            Purchased = demo.Services.Purchased, WeaponChanged = demo.Services.WeaponChanged,
        };
        c.Container.BindInstance(services);
        c.Container.BindInstance(data.Sprites);
        demo.Stock(new InfInt(2_500_000));
        var manager = new WindowsManager();
        manager.Add(PauseWindow.Build(c.Build));
        manager.Add(HeroPanelLooks.HeroesList(c.Build));
        manager.Add(HeroPanelLooks.Detail(c.Build));
        // Comes last because it is handed the container and the manager, by now holding the
        // bindings and all three windows.
        ShellInstaller.Attach(c.Container, c.Canvas, manager);
        return (manager, demo);
    }

    public static void List(Gallery.Context c) => Open(c).Manager.ShowWindow<HeroesPanel>();

    public static void Detail(Gallery.Context c) => Open(c).Manager.ShowWindow<HeroPanel>(Character.Panda);
}
