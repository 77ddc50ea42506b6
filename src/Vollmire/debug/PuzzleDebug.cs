using System.Numerics;
using Vollmire.Battle.Heroes;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Debug;

/// <summary>The testers' puzzle tool: hands out the parts of one weapon puzzle after the other.</summary>
public sealed class PuzzleManager_Debug
{
    public const string InvalidPuzzleId = "Invalid puzzle Id";

    private readonly PuzzleManager _puzzleManager;
    private readonly PuzzlePart.Factory _partFactory;
    private readonly WeaponChangedSignal _weaponChangedSignal;
    private int _puzzleIdx;

    public PuzzleManager_Debug(PuzzleManager puzzleManager, PuzzlePart.Factory partFactory, WeaponChangedSignal weaponChangedSignal)
    {
        _puzzleManager = puzzleManager ?? throw new ArgumentNullException(nameof(puzzleManager));
        _partFactory = partFactory ?? throw new ArgumentNullException(nameof(partFactory));
        _weaponChangedSignal = weaponChangedSignal ?? throw new ArgumentNullException(nameof(weaponChangedSignal));
    }

    private List<PuzzleItem> Weapons => _puzzleManager.GetPuzzlesOfType(PuzzleType.Weapon);

    public string GetCurrentPuzzleName()
    {
        var weapons = Weapons;
        return _puzzleIdx >= 0 && _puzzleIdx < weapons.Count ? weapons[_puzzleIdx].Id : InvalidPuzzleId;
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
        _weaponChangedSignal.Fire("");
    }
}

/// <summary>Binds the testers' puzzle tool (its panel is attached with the other debug panels).</summary>
public static class PuzzlePanelDebugInstaller
{
    public static void Bind(DiContainer container)
    {
        container.BindSingle<PuzzleManager_Debug>();
    }
}

/// <summary>The testers' puzzle panel over the battlefield: the current weapon puzzle's name, "add a part" and "next".</summary>
public sealed class PuzzlePanelDebugComponent : UIElement
{
    [Inject] private PuzzleManager_Debug _puzzleManager = null!;
    internal Label _puzzleName = null!;

    public PuzzlePanelDebugComponent() : base(nameof(PuzzlePanelDebugComponent)) { }

    /// <summary>The text of the panel's name label.</summary>
    public string PuzzleName => _puzzleName.Text;

    protected override void OnEnable()
    {
        base.OnEnable();
        ArgumentNullException.ThrowIfNull(_puzzleManager, "puzzleManager");
        _puzzleName.Text = _puzzleManager.GetCurrentPuzzleName();
    }

    public void OnAddNewPuzzlePart_Debug()
    {
        _puzzleManager.OnAddNewPuzzlePart();
        _puzzleName.Text = _puzzleManager.GetCurrentPuzzleName();
    }

    public void OnNextPuzzle_Debug()
    {
        _puzzleManager.SwitchToNextPuzzle();
        _puzzleName.Text = _puzzleManager.GetCurrentPuzzleName();
    }

    /// <summary>The panel's look: a strip above the hero cards, hidden until the cheats window shows it.</summary>
    public static PuzzlePanelDebugComponent Build(UIBuild b)
    {
        var panel = new PuzzlePanelDebugComponent();
        panel.Place(0.5f, 0f, 0, 400, 1000, 230, 0.5f, 0f);
        var back = b.Frame(panel, "panel_inset", "Back", 0.8f, raycast: true);
        back.Stretch();
        panel._puzzleName = b.Text(panel, "", 44, "WhiteAndOutline", TextAlign.Center, "PuzzleName");
        panel._puzzleName.Place(0.5f, 1f, 0, -50, 940, 70, 0.5f, 0.5f);
        var add = b.TermButton(panel, "green", "cheats/AddPart", 40);
        add.Place(0.25f, 0f, 0, 70, 440, 110, 0.5f, 0.5f);
        add.OnClick.AddListener(panel.OnAddNewPuzzlePart_Debug);
        var next = b.TermButton(panel, "blue", "cheats/NextPuzzle", 40);
        next.Place(0.75f, 0f, 0, 70, 440, 110, 0.5f, 0.5f);
        next.OnClick.AddListener(panel.OnNextPuzzle_Debug);
        panel.SetActive(false);
        return panel;
    }
}
