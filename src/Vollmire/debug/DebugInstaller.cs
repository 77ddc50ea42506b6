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
        container.BindSingle<DebugPanels>();
#if DEBUG
        // the cheats exist only where their window does: testers' builds
        container.BindSingleWithInterfaces<CheatActions>();
#endif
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
        var panels = container.Resolve<DebugPanels>();
        panels.FrameRate = frameRate;
        panels.Puzzles = puzzles;
    }
}

/// <summary>The scene's debug panels, for the cheats window's switches; none in a scene that has not attached them.</summary>
public sealed class DebugPanels
{
    public FrameRatePanel? FrameRate { get; set; }
    public PuzzlePanelDebugComponent? Puzzles { get; set; }

    public bool FrameRateShown
    {
        get => FrameRate?.ActiveSelf ?? false;
        set => FrameRate?.SetActive(value);
    }

    public bool PuzzlesShown
    {
        get => Puzzles?.ActiveSelf ?? false;
        set => Puzzles?.SetActive(value);
    }
}
