using Vollmire.Engine.Signals;

namespace Vollmire.Economy.Puzzles;

/// <summary>A puzzle changed level; the heroes' damage is recomputed.</summary>
public sealed class PuzzleUpgradedSignal : Signal<PuzzleUpgradedSignal>;

/// <summary>The gift-box counters of the puzzle collection changed.</summary>
public sealed class BoxCountChangedSingal : Signal<BoxCountChangedSingal>;

/// <summary>A duplicate puzzle part was paid out.</summary>
public sealed class DuplicatePuzzleSignal : Signal<DuplicatePuzzleSignal>;

/// <summary>A puzzle part was drawn.</summary>
public sealed class GetPuzzleSignal : Signal<GetPuzzleSignal>;
