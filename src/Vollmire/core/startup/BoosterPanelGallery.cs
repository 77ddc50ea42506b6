using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Support.Boosters;

namespace Vollmire.Core.Startup;

/// <summary>The gallery's sheet of the main screen's booster panel, over the game's boosters on a still field.</summary>
internal static class BoosterPanelGallery
{
    /// <summary>
    /// The panel with three taps boosters held, the strong taps running (glowing, its time left shown) and the
    /// heroes' booster cooling down, as a player sees it after a special offer.
    /// </summary>
    public static void Panel(Gallery.Context c, string? language)
    {
        Gallery.Texts(c, language);
        GallerySheets.Field(c.Canvas, c.Build);
        var container = c.Container;
        // the toast of the booster started shows over the sheet as in the game
        var popups = new PopupsManager();
        popups.Stretch();
        container.InjectTree(popups);
        T Signal<T>() where T : Engine.Signals.SignalBase, new() => WindowGallery.Declare<T>(container);
        var boosters = new BoosterManagerBehaviour(BoostersConfig.Load(Data.GameDataLoader.DefaultAssetsDirectory), new BoosterManager(),
            container.Resolve<MainThreadScheduler>(), new GameClock(new SystemWallClock()), Signal<BoosterActivatedSignal>(),
            Signal<BoosterDeactivatedSignal>(), Signal<BoosterStateChangedSignal>(), Signal<BoosterInCooldownClickedSignal>(), popups);
        boosters.Initialize();
        container.BindInstance(boosters);
        boosters.AddBooster("Tap_Tag", 2);
        boosters.AddBooster("Tap_Strong_Tag", 1);
        boosters.UseBooster(boosters.TagByName("Tap_Strong_Tag")!);
        var heroes = boosters.BehaviourOf(boosters.TagByName("Autotap_Tag")!)!;
        heroes.Fsm.ChangeState(heroes.CooldownState);
        heroes.CooldownTimer.SetTimer(95);
        var hud = new UIElement("HudContent");
        hud.Stretch();
        hud.RaycastTarget = false;
        BoosterPanel.Build(hud, null);
        container.InjectTree(hud);
        c.Canvas.Add(hud);
        c.Canvas.Add(popups);
    }
}
