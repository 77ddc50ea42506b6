/*
 * Shows weapon puzzle progress as five level counters above a scrolling grid of tiles. Build
 * creates the fixed layout and keeps the build context, because tiles are made later, when a
 * refresh first meets a puzzle. Showing the window, each of three signals while the panel is
 * enabled, and a tile's own change callback all lead to UpdateScroll, which recomputes the
 * counters and then the grid. Both passes walk the configured heroes afresh, so the only state
 * kept between refreshes is the set of tiles already built.
 */
using System.Globalization;
using System.Numerics;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy.Puzzles;

/// <summary>
/// The slide panel of the weapon puzzles: five counters of how many weapon puzzles reached each level, and one
/// tile per puzzle of the configured heroes, in their order, with the button that equips an unlocked weapon.
/// Opening it clears the puzzles button's badge.
/// </summary>
public sealed class PuzzlePanel : WindowBase
{
    public const float TileSide = 300;
    private const int Columns = 3;

    internal readonly Label[] _counters = new Label[5];
    internal UIElement _tiles = null!;
    internal ScrollView _scroll = null!;
    /// <summary>
    /// Finds the tile already built for a puzzle id, compared ordinally, so a refresh updates it
    /// instead of adding a second one.
    /// </summary>
    private readonly Dictionary<string, PuzzleItemView> _itemViews = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same tiles in creation order; a tile's index here fixes its grid slot, so removing
    /// or reordering entries would make later placements overlap.
    /// </summary>
    private readonly List<PuzzleItemView> _ordered = new();
    /// <summary>
    /// Set only by Build; while it is null no new tile can be created.
    /// </summary>
    private UIBuild? _build;

    [Inject] private PuzzleManager _puzzleManager = null!;
    [Inject] private CharacterConfigAsset _characterConfig = null!;
    [Inject] private IEconomyHeroes _heroes = null!;
    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private BoxCountChangedSingal _boxCountChangedSignal = null!;
    [Inject] private PuzzleUpgradedSignal _puzzleUpgradedSignal = null!;
    [Inject] private GetPuzzleSignal _getPuzzleSignal = null!;

    public PuzzlePanel() : base(nameof(PuzzlePanel)) { }

    public IReadOnlyList<PuzzleItemView> Tiles => _ordered;

    /// <summary>
    /// The argument is a zero-based counter index, so 0 reads the counter for level 1; anything
    /// outside 0 to 4 throws.
    /// </summary>
    public string CounterText(int level) => _counters[level].Text;

    public static PuzzlePanel Build(UIBuild b)
    {
        var w = new PuzzlePanel { _build = b };
        var content = ShellWindows.SlidePanel(w, b, "Puzzles", 1100);
        var counters = content.Add(new HorizontalLayoutGroup("Counters") { Spacing = 14, ChildAlignment = TextAlign.Center });
        counters.Place(0.5f, 1, 0, -70, 980, 100, 0.5f, 0.5f);
        // Order matters: position i is the counter for level i + 1, which SetCounters and
        // ColourChips both rely on.
        string[] names = ["Simple", "Bronze", "Silver", "Gold", "Diamond"];
        for (var i = 0; i < 5; i++)
        {
            var box = counters.Add(new UIElement(names[i]));
            box.SizeDelta = new Vector2(180, 90);
            var chip = b.Image(box, "white", "Chip");
            chip.Place(0, 0.5f, 0, 0, 40, 40, 0, 0.5f);
            // ColourChips finds the chip by this name among the children of the counter's parent.
            chip.Name = "Chip";
            w._counters[i] = b.Text(box, "0/0", 42, "WhiteAndOutline", TextAlign.Left, "Count");
            w._counters[i].Place(0, 0.5f, 48, 0, 132, 70, 0, 0.5f);
        }
        var scroll = content.Add(new ScrollView("Scroll") { FitContentToChildren = true });
        scroll.Stretch(20, 20, 20, 130);
        w._scroll = scroll;
        var tiles = scroll.Content.Add(new UIElement("Tiles"));
        // The width is 3 * (300 + 20) = 960; the height starts at 0 and is set by UpdatePuzzleTab
        // once the rows are known.
        tiles.Place(0.5f, 1, 0, 0, Columns * (TileSide + 20), 0, 0.5f, 1);
        w._tiles = tiles;
        return w;
    }

    protected override void OnSceneObjectEnable()
    {
        _boxCountChangedSignal.Listen(UpdateScroll);
        _puzzleUpgradedSignal.Listen(UpdateScroll);
        _getPuzzleSignal.Listen(UpdateScroll);
    }

    protected override void OnSceneObjectDisable()
    {
        _boxCountChangedSignal.Unlisten(UpdateScroll);
        _puzzleUpgradedSignal.Unlisten(UpdateScroll);
        _getPuzzleSignal.Unlisten(UpdateScroll);
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _puzzleManager.ResetNewBlueprints();
        ColourChips();
        UpdateScroll();
    }

    /// <summary>Rebuilds the counters and redraws every tile from the collection.</summary>
    public void UpdateScroll()
    {
        SetCounters();
        UpdatePuzzleTab();
    }

    /// <summary>Counter k: the listed weapon puzzles that reached level k + 1 or higher, over every weapon puzzle of the collection.</summary>
    public void SetCounters()
    {
        var counts = new int[_counters.Length];
        var total = _puzzleManager.GetPuzzleCountByType(PuzzleType.Weapon);
        foreach (var hero in _gameConfig.puzzles.windowHeroes)
            foreach (var puzzle in _puzzleManager.GetWeaponPuzzles(hero))
            {
                if (!puzzle.IsUnlocked) continue;
                var level = (int)puzzle.Level;
                // Counts are cumulative: an unlocked puzzle at level 3 adds one to counters 0, 1
                // and 2. The second bound keeps a level above 5 inside the array.
                for (var k = 0; k < level && k < counts.Length; k++) counts[k]++;
            }
        for (var k = 0; k < _counters.Length; k++)
            _counters[k].Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", counts[k], total);
    }

    private void UpdatePuzzleTab()
    {
        var equip = WindowTexts.Translate("puzzleWindow/Equip");
        foreach (var hero in _gameConfig.puzzles.windowHeroes)
            foreach (var puzzle in _puzzleManager.GetWeaponPuzzles(hero))
            {
                if (!_itemViews.TryGetValue(puzzle.Id, out var tile))
                {
                    // Leaves the whole refresh, so later puzzles are not updated and the grid
                    // height stays as it was.
                    if (_build is null) return;
                    tile = PuzzleItemView.Build(_build, _tiles, puzzle.Id, TileSide, withEquip: true);
                    tile.Construct(_spriteConfig, _characterConfig, _heroes, _resources);
                    tile.Changed = UpdateScroll;
                    int index = _ordered.Count;
                    // Fills rows left to right using integer division: index 4 is column 1, row 1,
                    // giving x = 10 + 320 = 330 and y = -10 - 410 = -420.
                    tile.Place(0, 1, 10 + index % Columns * (TileSide + 20), -10 - index / Columns * (TileSide + 110), TileSide, TileSide + 90, 0, 1);
                    _itemViews[puzzle.Id] = tile;
                    _ordered.Add(tile);
                }
                tile.UpdateInfo(puzzle, null, null);
                tile.SetEquipCaption(equip);
            }
        // Rounds up so a partly filled row still counts: 4 tiles give (4 + 2) / 3 = 2 rows and a
        // height of 840, while no tiles give 20.
        var rows = (_ordered.Count + Columns - 1) / Columns;
        _tiles.SizeDelta = new Vector2(_tiles.SizeDelta.X, rows * (TileSide + 110) + 20);
    }

    protected override void OnSlide(bool isFullOpen) { }

    /// <summary>
    /// Tints each chip with the colour of level i + 1, as enum values for real levels start at 1
    /// here; a counter without a matching image is skipped.
    /// </summary>
    internal void ColourChips()
    {
        for (var i = 0; i < _counters.Length; i++)
            if (_counters[i].Parent?.Find("Chip") is Image chip)
                chip.Color = UIColor.FromHex(_spriteConfig.puzzleColors.GetPuzzleColor((PuzzleLevel)(i + 1)));
    }
}
