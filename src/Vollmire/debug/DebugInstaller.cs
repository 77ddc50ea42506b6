using Vollmire.Engine.DI;

namespace Vollmire.Debug;

/// <summary>The testers' tools for the composition root: the cheat manager and the frame-rate meter (with their interfaces).</summary>
public static class DebugInstaller
{
    public static void Bind(DiContainer container)
    {
        container.BindSingleWithInterfaces<CheatManager>();
        container.BindSingleWithInterfaces<FPSShower>();
    }
}
