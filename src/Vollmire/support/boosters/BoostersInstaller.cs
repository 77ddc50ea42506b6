using Vollmire.Core;
using Vollmire.Engine.DI;

namespace Vollmire.Support.Boosters;

/// <summary>The boosters for the composition root: the boosters' shared state and the booster manager behind its interface.</summary>
public static class BoostersInstaller
{
    public static void BindState(DiContainer container, BoosterManagerBehaviour state)
    {
        container.BindInstance(state);
        container.BindInstance<IBoosterTimeTravel>(state);
    }

    public static void Bind(DiContainer container) => container.BindSingle<IBoosterManager, BoosterManager>();
}
