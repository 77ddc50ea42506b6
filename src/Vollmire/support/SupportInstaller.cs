using Vollmire.Engine.DI;

namespace Vollmire.Support;

/// <summary>The support features for the composition root: the scene's airstrike button and the night.</summary>
public static class SupportInstaller
{
    public static void BindAirstrike(DiContainer container, AirstrikeButton button) => container.BindInstance(button, withInterfaces: true);

    public static void BindGameServices(DiContainer container) => container.BindSingleWithInterfaces<NightManager>();
}
