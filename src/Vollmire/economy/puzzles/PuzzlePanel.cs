using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy.Puzzles;

/// <summary>The slide panel of the weapon puzzles.</summary>
public sealed class PuzzlePanel : WindowBase
{
    public PuzzlePanel() : base(nameof(PuzzlePanel)) { }

    public static PuzzlePanel Build(UIBuild b)
    {
        var w = new PuzzlePanel();
        ShellWindows.SlidePanel(w, b, "Puzzles", 1100);
        return w;
    }
}
