/*
 * Holds the puzzle level table and the puzzle parts granted by wave, with look-ups over both and
 * the checks run after reading. The look-ups scan the lists and take the first match, so Validate
 * insists on one row per level in enum order and one event per wave. The add and clear methods
 * change the same lists without checking them.
 */
namespace Vollmire.Data;

/// <summary>One level of the puzzles: the parts that lead to it and the hero damage factor while a puzzle is at it.</summary>
public sealed class PuzzleLevelData
{
    public PuzzleLevel level;
    public int partsCountToOpen;
    public int damageMultiplier = 1;
}

/// <summary>Parts of a puzzle granted when a wave starts.</summary>
public sealed class PuzzleEvent
{
    public int waveNumber;
    public string id = "";
    public int count;
}

/// <summary>The puzzle levels and the wave events.</summary>
public sealed class PuzzleConfigAsset : IValidatedAsset
{
    public List<PuzzleLevelData> _puzzleLevels = new();
    public List<PuzzleEvent> _puzzleEvents = new();

    /// <summary>
    /// Gives null when no row has that level.
    /// </summary>
    public PuzzleLevelData? GetData(PuzzleLevel level) => _puzzleLevels.Find(l => l.level == level);

    public PuzzleEvent? GetPuzzleEvent(int waveNumber) => _puzzleEvents.Find(e => e.waveNumber == waveNumber);

    /// <summary>
    /// Sums the parts of rows that share a level: two rows of 4 and 9 give 13. A level without a
    /// row has no key.
    /// </summary>
    public Dictionary<PuzzleLevel, int> GetPartsCountToOpenForAllTypes()
    {
        var result = new Dictionary<PuzzleLevel, int>();
        foreach (var row in _puzzleLevels)
            result[row.level] = result.GetValueOrDefault(row.level) + row.partsCountToOpen;
        return result;
    }

    /// <summary>
    /// Rows go at the end, so add them in level order to satisfy Validate.
    /// </summary>
    public void AddPuzzleLevel(PuzzleLevelData row) => _puzzleLevels.Add(row);
    public void ClearPuzzleLevels() => _puzzleLevels.Clear();
    public void AddPuzzleEvent(PuzzleEvent row) => _puzzleEvents.Add(row);
    public void ClearEvents() => _puzzleEvents.Clear();

    /// <summary>One row per level in level order; the parts of a level fill a square grid; factors never fall.</summary>
    public void Validate(DataChecker check)
    {
        const string levels = "_puzzleLevels";
        var all = Enum.GetValues<PuzzleLevel>();
        if (_puzzleLevels.Count != all.Length)
            check.Error(levels, $"needs one row per level, {all.Length} in all (has {_puzzleLevels.Count})");
        for (var i = 0; i < _puzzleLevels.Count; i++)
        {
            var row = _puzzleLevels[i];
            if (i < all.Length && row.level != all[i])
                check.RowError(levels, i, "level", $"must be {all[i]} (the rows go from Blocked to Diamond), is {row.level}");
            // The Blocked row needs no parts or factor of its own, but its factor is still the
            // lower bound for the row after it.
            if (row.level == PuzzleLevel.Blocked) continue;
            // The root is cut to a whole number and squared again: 9 gives 3 and 9, which fits,
            // while 10 gives 3 and 9, which does not.
            var side = (int)Math.Sqrt(row.partsCountToOpen);
            if (row.partsCountToOpen < 1 || side * side != row.partsCountToOpen)
                check.RowError(levels, i, "partsCountToOpen", $"must be a square number of parts above 0 (is {row.partsCountToOpen})");
            // Equal factors on neighbouring rows pass; only a drop is reported.
            if (row.damageMultiplier < 1) check.RowError(levels, i, "damageMultiplier", $"must be at least 1 (is {row.damageMultiplier})");
            else if (i > 0 && row.damageMultiplier < _puzzleLevels[i - 1].damageMultiplier)
                check.RowError(levels, i, "damageMultiplier", "must not be below the level before");
        }
        var waves = new HashSet<int>();
        for (var i = 0; i < _puzzleEvents.Count; i++)
        {
            var e = _puzzleEvents[i];
            // A wave below 1 is never added to the set, so it is reported once and not also as a
            // repeat.
            if (e.waveNumber < 1) check.RowError("_puzzleEvents", i, "waveNumber", $"must be at least 1 (is {e.waveNumber})");
            else if (!waves.Add(e.waveNumber)) check.RowError("_puzzleEvents", i, "waveNumber", $"wave {e.waveNumber} has an event already (only the first would play)");
            if (string.IsNullOrWhiteSpace(e.id)) check.RowError("_puzzleEvents", i, "id", "must name a puzzle");
            if (e.count < 1) check.RowError("_puzzleEvents", i, "count", $"must be at least 1 (is {e.count})");
        }
    }
}
