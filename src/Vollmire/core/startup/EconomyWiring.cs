using Vollmire.Battle.Zombies;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;

namespace Vollmire.Core.Startup;

/// <summary>What ties the economy to the battle above it, for the composition root.</summary>
internal static class EconomyWiring
{
    /// <summary>The puzzle collection's wave events follow the wave director's wave starts.</summary>
    public static void BindWaveEvents(DiContainer container)
    {
        var puzzles = new Lazy<PuzzleManager>(container.Resolve<PuzzleManager>);
        container.Resolve<WaveStartedSignal>().Listen((_, waveNumber, _, _) => puzzles.Value.OnWaveStarted(waveNumber));
    }
}
