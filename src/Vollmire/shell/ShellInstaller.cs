using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// Binds what the interface needs in a scene container: the painted resources, the interface system in the
/// host's frame and the shell's signals. Call it from a scene's bindings (the window is open by then).
/// </summary>
public static class ShellInstaller
{
    public static UIResources Install(DiContainer container, GameHost host)
    {
        var resources = UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), host.Container.Resolve<IUIGraphics>());
        container.BindInstance(resources);
        container.BindInstance(new UIBuild(resources));
        var ui = new UISystem(host);
        container.BindInstance(ui);
        container.EnsureSignal<WindowOpenedSignal>();
        container.EnsureSignal<WindowClosedSignal>();
        container.EnsureSignal<TabChangedSignal>();
        return resources;
    }

    /// <summary>
    /// Injects a built window tree and puts it on a canvas; the manager then registers its windows. What the windows
    /// need and the scene has not bound is filled with the interface's quiet stand-ins (<see cref="StandInServices"/>).
    /// </summary>
    public static WindowsManager Attach(DiContainer container, UICanvas canvas, WindowsManager manager)
    {
        if (!container.HasBinding<WindowsManager>()) container.BindInstance(manager);
        StandInServices.BindMissing(container);
        container.InjectTree(manager);
        canvas.Add(manager);
        return manager;
    }

    /// <summary>The flying pictures' and ricochets' pools, the ricochets made under the pool containers.</summary>
    public static void BindEffectsPool(DiContainer container)
    {
        container.BindSingle<RicochetFactory>();
        container.BindSingle<FXObjectsPool>();
    }

    /// <summary>The main screen's overlay: the heads-up display, the effects and the popups.</summary>
    public static void BindHud(DiContainer container, HudParts hud)
    {
        container.BindInstance(hud.Hud);
        container.BindInstance(hud.Effects);
        container.BindInstance(hud.Popups);
    }
}
