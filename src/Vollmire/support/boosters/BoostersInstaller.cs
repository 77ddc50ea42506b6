using Vollmire.Core;
using Vollmire.Engine.DI;

namespace Vollmire.Support.Boosters;

/// <summary>The boosters for the composition root: their configuration, the manager behind its interface, the panel, the price calculator and the airstrike.</summary>
public static class BoostersInstaller
{
    public static void BindState(DiContainer container, BoostersConfig config)
    {
        container.BindInstance(config);
        container.BindSingleWithInterfaces<BoosterManagerBehaviour>();
    }

    public static void Bind(DiContainer container)
    {
        container.BindSingle<IBoosterManager, BoosterManager>();
        container.BindSingle<BoosterCostCalculator>();
        container.BindSingle<AirStrike>();
        container.BindSingleWithInterfaces<AirStrikeBehaviour>();
    }
}
