using Vollmire.Engine.DI;

namespace Vollmire.Support;

/// <summary>The support features for the composition root: the scene's airstrike button, the night and the tank run.</summary>
public static class SupportInstaller
{
    public static void BindAirstrike(DiContainer container, AirstrikeButton button) => container.BindInstance(button, withInterfaces: true);

    /// <param name="resets">The subsystems' night resets, joined by the composition root.</param>
    /// <param name="crew">The tank crew in the roster, joined by the composition root.</param>
    public static void BindGameServices(DiContainer container, INightResets resets, ITankCrew crew)
    {
        container.BindSingleWithInterfaces<NightManager>();
        container.BindInstance(resets);
        container.BindInstance(crew);
        container.BindSingleWithInterfaces<NightSequence>();
        container.BindSingle<INightOffer, NightOffer>();
        container.BindSingleWithInterfaces<TankRun>();
    }
}
