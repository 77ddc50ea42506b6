using Vollmire.Engine.DI;

namespace Vollmire.Debug;

/// <summary>The testers' tools for the composition root: the cheat manager (with its interfaces).</summary>
public static class DebugInstaller
{
    public static void Bind(DiContainer container) => container.BindSingleWithInterfaces<CheatManager>();
}
