using Vollmire.Core;

namespace Vollmire.Goals.Tasks;

// Boxes and puzzle parts.

/// <summary>Base of the kinds that hear a box being opened.</summary>
public abstract class OpenedBoxTask : PredicateCounterTask<RarityType>
{
    protected override void Listen(Action<RarityType> handler) => Events.BoxOpened += handler;

    protected override void Unlisten(Action<RarityType> handler) => Events.BoxOpened -= handler;
}

/// <summary>Every opened box.</summary>
public sealed class OpenBoxesTask : OpenedBoxTask;

/// <summary>Every opened common box.</summary>
public sealed class CommonBoxesTask : OpenedBoxTask
{
    protected override bool Counts(RarityType e) => e == RarityType.Common;
}

/// <summary>Every opened rare box.</summary>
public sealed class RareBoxesTask : OpenedBoxTask
{
    protected override bool Counts(RarityType e) => e == RarityType.Rare;
}

/// <summary>Every rare box that starts opening.</summary>
public sealed class StartOpenRareBoxTask : PredicateCounterTask<RarityType>
{
    protected override bool Counts(RarityType e) => e == RarityType.Rare;

    protected override void Listen(Action<RarityType> handler) => Events.BoxStartedOpening += handler;

    protected override void Unlisten(Action<RarityType> handler) => Events.BoxStartedOpening -= handler;
}

/// <summary>Every time boxes are added.</summary>
public sealed class GetBoxesTask : PredicateCounterTask<bool>
{
    protected override bool Counts(bool added) => added;

    protected override void Listen(Action<bool> handler) => Events.BoxesChanged += handler;

    protected override void Unlisten(Action<bool> handler) => Events.BoxesChanged -= handler;
}

/// <summary>Every box the barricade's health bar grants.</summary>
public sealed class BarricadesBoxTask : PlainCounterTask
{
    protected override void Listen(Action handler) => Events.BarricadesBox += handler;

    protected override void Unlisten(Action handler) => Events.BarricadesBox -= handler;
}

/// <summary>Every puzzle part received.</summary>
public sealed class GetPuzzlesTask : PlainCounterTask
{
    protected override void Listen(Action handler) => Events.PuzzleReceived += handler;

    protected override void Unlisten(Action handler) => Events.PuzzleReceived -= handler;
}

/// <summary>Every duplicate puzzle part.</summary>
public sealed class DoublePartsTask : PlainCounterTask
{
    protected override void Listen(Action handler) => Events.PuzzleDuplicate += handler;

    protected override void Unlisten(Action handler) => Events.PuzzleDuplicate -= handler;
}
