using Vollmire.Battle.Heroes;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Scenes;

namespace Vollmire.Debug;

/// <summary>The testers' puzzle tool: hands out the parts of one weapon puzzle after the other.</summary>
public sealed class PuzzleManager_Debug
{
    private readonly PuzzleManager _puzzleManager;
    private readonly PuzzlePart.Factory _partFactory;
    private readonly WeaponChangedSignal? _weaponChangedSignal;
    private int _puzzleIdx;

    public PuzzleManager_Debug(PuzzleManager puzzleManager, PuzzlePart.Factory partFactory, WeaponChangedSignal? weaponChangedSignal = null)
    {
        _puzzleManager = puzzleManager ?? throw new ArgumentNullException(nameof(puzzleManager));
        _partFactory = partFactory ?? throw new ArgumentNullException(nameof(partFactory));
        _weaponChangedSignal = weaponChangedSignal;
    }

    private List<PuzzleItem> Weapons => _puzzleManager.GetPuzzlesOfType(PuzzleType.Weapon);

    public string GetCurrentPuzzleName()
    {
        var weapons = Weapons;
        return _puzzleIdx >= 0 && _puzzleIdx < weapons.Count ? weapons[_puzzleIdx].Id : "Invalid puzzle Id";
    }

    public void SwitchToNextPuzzle()
    {
        var count = Weapons.Count;
        _puzzleIdx = count == 0 ? 0 : (_puzzleIdx + 1) % count;
    }

    /// <summary>Opens the first unopened part of the current puzzle; a finished one moves on to the next puzzle.</summary>
    public void OnAddNewPuzzlePart()
    {
        var weapons = Weapons;
        var puzzle = _puzzleIdx < weapons.Count ? weapons[_puzzleIdx] : null;
        if (puzzle is null || puzzle.UnopenedParts.Count == 0)
        {
            SwitchToNextPuzzle();
            return;
        }
        var part = _partFactory.Create(puzzle.Id, puzzle.UnopenedParts[0]);
        puzzle.AddPart(part.Part);
        _weaponChangedSignal?.Fire("");
    }
}

/// <summary>The debug panel's two buttons and the name of the current puzzle.</summary>
public sealed class PuzzlePanelDebugComponent : Component
{
    [Inject] private PuzzleManager_Debug _puzzleManager = null!;

    /// <summary>The text of the panel's name label.</summary>
    public string PuzzleName { get; private set; } = "";

    protected override void OnEnable()
    {
        ArgumentNullException.ThrowIfNull(_puzzleManager, "puzzleManager");
        PuzzleName = _puzzleManager.GetCurrentPuzzleName();
    }

    public void OnAddNewPuzzlePart_Debug() => _puzzleManager.OnAddNewPuzzlePart();

    public void OnNextPuzzle_Debug()
    {
        _puzzleManager.SwitchToNextPuzzle();
        PuzzleName = _puzzleManager.GetCurrentPuzzleName();
    }
}
