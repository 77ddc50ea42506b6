using Vollmire.Engine.DI;

namespace Vollmire.Support;

/// <summary>The support features for the composition root: the scene's airstrike button and the night.</summary>
public static class SupportInstaller
{
    public static void BindAirstrike(DiContainer container, AirstrikeButton button) => container.BindInstance(button, withInterfaces: true);

    /// <param name="resets">The subsystems' night resets, joined by the composition root.</param>
    public static void BindGameServices(DiContainer container, INightResets resets)
    {
        container.BindSingleWithInterfaces<NightManager>();
        container.BindInstance(resets);
        container.BindSingleWithInterfaces<NightSequence>();
        container.BindSingle<INightOffer, NightOffer>();
    }
}
