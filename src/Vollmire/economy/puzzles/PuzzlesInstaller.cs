using Vollmire.Engine.DI;

namespace Vollmire.Economy.Puzzles;

/// <summary>The puzzles for the composition root: the part and item factories and the manager.</summary>
public static class PuzzlesInstaller
{
    public static void Bind(DiContainer container)
    {
        container.BindFactory<PuzzlePart.Factory>();
        container.BindFactory<PuzzleItem.Factory>();
        container.BindSingleWithInterfaces<PuzzleManager>();
    }
}
