using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Debug;

/// <summary>
/// The testers' tools for the composition root: the cheat manager, the frame-rate meter, the pool counters,
/// the log handler, the puzzle tool and the cheats (with their interfaces), and their panels over the game.
/// </summary>
public static class DebugInstaller
{
    public static void Bind(DiContainer container)
    {
        container.BindSingleWithInterfaces<CheatManager>();
        container.BindSingleWithInterfaces<FPSShower>();
        container.BindSingleWithInterfaces<LogHandler>();
        container.BindSingleWithInterfaces<PoolDebugger>();
        PuzzlePanelDebugInstaller.Bind(container);
        container.BindSingleWithInterfaces<CheatActions>();
    }

    /// <summary>The frame-rate label and the puzzle panel, on a canvas of their own over the game (both hidden at first).</summary>
    public static void AttachPanels(DiContainer container, UICanvas canvas, UIBuild b)
    {
        var frameRate = FrameRatePanel.Build(b);
        var puzzles = PuzzlePanelDebugComponent.Build(b);
        container.InjectTree(frameRate);
        container.InjectTree(puzzles);
        canvas.Add(frameRate);
        canvas.Add(puzzles);
        container.Resolve<PuzzlePanelDebugComponent.Holder>().Panel = puzzles;
    }
}
