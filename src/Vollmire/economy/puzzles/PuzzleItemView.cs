using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy.Puzzles;

/// <summary>
/// One puzzle's tile: its picture under a 2×2, 3×3 or 4×4 grid of parts coloured by its level, the covers of a
/// blocked puzzle, and the button that equips its weapon. The boxes window shows one while it reveals a part:
/// the part that just arrived keeps the old colour for a second, then takes the new one.
/// </summary>
public sealed class PuzzleItemView : UIElement
{
    public const float ArrivalSeconds = 1f;

    private readonly Image[] _cells = new Image[16];
    private readonly Image[] _covers = new Image[16];
    internal Image _icon = null!;
    internal Image _characterIcon = null!;
    internal UIElement _grid = null!;
    internal Button? _weaponChangeButton;
    private float _side;
    private SpriteConfigAsset _spriteConfig = null!;
    private CharacterConfigAsset _characterConfig = null!;
    private IEconomyHeroes _heroes = null!;
    private UIResources _resources = null!;
    private PuzzleItem? _item;
    private Character _owner;
    private WeaponData? _weaponData;
    private int _arrivingCell = -1;
    private UIColor _arrivedColor;
    private float _arrivalLeft;

    private PuzzleItemView(string name) : base(name) { }

    public PuzzleItem? Item => _item;

    /// <summary>The grid drawn: 2, 3 or 4 cells a side.</summary>
    public int GridSide { get; private set; }

    /// <summary>The level whose grid is drawn (one below the puzzle's when the revealed part has just completed a level).</summary>
    public PuzzleLevel ShownLevel { get; private set; }

    public bool IsEquipShown => _weaponChangeButton is { } b && b.ActiveSelf;

    public bool IsEquipInteractable => _weaponChangeButton is { } b && b.ActiveSelf && b.Interactable;

    public UIColor CellColor(int part) => _cells[part].Color;

    public bool IsCovered(int part) => _covers[part].ActiveSelf && _covers[part].Alpha > 0;

    public static PuzzleItemView Build(UIBuild b, UIElement parent, string name, float side, bool withEquip)
    {
        var tile = parent.Add(new PuzzleItemView(name) { _side = side });
        tile.SizeDelta = new Vector2(side, side + (withEquip ? 90 : 0));
        // everything of a tile is inside it: a tile scrolled out of the list is not drawn
        tile.CullOutsideClip = true;
        var back = b.Frame(tile, "panel_dark", "Back", 0.7f);
        back.Stretch();
        var grid = tile.Add(new UIElement("Grid"));
        grid.Place(0.5f, 1, 0, -10, side - 20, side - 20, 0.5f, 1);
        tile._grid = grid;
        for (var i = 0; i < 16; i++)
        {
            tile._cells[i] = b.Image(grid, "white", "Part" + i);
            tile._cells[i].RaycastTarget = false;
        }
        tile._icon = b.Image(grid, "puzzle", "Icon");
        tile._icon.Stretch(side * 0.08f, side * 0.08f, side * 0.08f, side * 0.08f);
        tile._icon.PreserveAspect = true;
        for (var i = 0; i < 16; i++)
        {
            tile._covers[i] = b.Image(grid, "white", "Cover" + i);
            tile._covers[i].Color = UIColor.FromHex("#20222cdd");
            tile._covers[i].RaycastTarget = false;
        }
        tile._characterIcon = b.Icon(tile, "portrait_hand", 8, -8, side * 0.28f, 0, 1);
        tile._characterIcon.Pivot = new Vector2(0, 1);
        if (withEquip)
        {
            // tiles are made while the window is open: the caption is written by the window, not bound
            var equip = b.Button(tile, "green", "", 40);
            equip.Name = "EquipButton";
            equip.Place(0.5f, 0, 0, 10, side - 40, 76, 0.5f, 0);
            equip.OnClick.AddListener(tile.OnChangeWeapon);
            tile._weaponChangeButton = equip;
        }
        return tile;
    }

    public void Construct(SpriteConfigAsset spriteConfig, CharacterConfigAsset characterConfig, IEconomyHeroes heroes, UIResources resources)
    {
        _spriteConfig = spriteConfig ?? throw new ArgumentNullException(nameof(spriteConfig));
        _characterConfig = characterConfig ?? throw new ArgumentNullException(nameof(characterConfig));
        _heroes = heroes ?? throw new ArgumentNullException(nameof(heroes));
        _resources = resources ?? throw new ArgumentNullException(nameof(resources));
    }

    private UIColor LevelColor(PuzzleLevel level) => UIColor.FromHex(_spriteConfig.puzzleColors.GetPuzzleColor(level));

    /// <summary>
    /// Draws the tile. <paramref name="puzzlePart"/> is the part being revealed (none in the puzzle window); a next
    /// part of the same puzzle keeps its old look until its own turn comes.
    /// </summary>
    public void UpdateInfo(PuzzleItem item, PuzzlePart? puzzlePart, PuzzlePart? nextPuzzlePart)
    {
        _item = item;
        _owner = _characterConfig.GetPuzzleCharacter(item.Id);
        _weaponData = _owner is Character.All or Character.None ? null : _characterConfig.GetCharacterData(_owner).GetWeaponData(item.Id);
        var level = item.Level;
        var shown = level;
        if (puzzlePart is not null && item.OpenedParts.Count == 0 && level > PuzzleLevel.Blocked) shown = level - 1;
        var full = shown != level;
        ShownLevel = shown;
        var side = shown switch { PuzzleLevel.Blocked or PuzzleLevel.Simple or PuzzleLevel.Diamond => 2, PuzzleLevel.Bronze or PuzzleLevel.Silver => 3, _ => 4 };
        GridSide = side;
        var next = shown == PuzzleLevel.Diamond ? PuzzleLevel.Diamond : shown + 1;
        var current = LevelColor(shown == PuzzleLevel.Blocked ? PuzzleLevel.Simple : shown);
        var opened = LevelColor(next);
        float cell = (_side - 20) / side;
        for (var i = 0; i < 16; i++)
        {
            var inGrid = i < side * side;
            _cells[i].SetActive(inGrid);
            _covers[i].SetActive(inGrid && shown == PuzzleLevel.Blocked);
            if (!inGrid) continue;
            var place = new Vector2(i % side * cell + 2, -(i / side) * cell - 2);
            _cells[i].Place(0, 1, place.X, place.Y, cell - 4, cell - 4, 0, 1);
            _covers[i].Place(0, 1, place.X, place.Y, cell - 4, cell - 4, 0, 1);
            bool isOpen = shown == PuzzleLevel.Diamond || full || item.OpenedParts.Contains(i);
            if (shown == PuzzleLevel.Blocked)
            {
                _cells[i].Color = current;
                _covers[i].Alpha = isOpen ? 0 : 0.87f;
            }
            else _cells[i].Color = isOpen ? opened : current;
        }
        _arrivingCell = -1;
        if (puzzlePart is not null && !puzzlePart.IsDuplicate && puzzlePart.Part < side * side && shown != PuzzleLevel.Diamond)
        {
            // the arriving part shows its old look first, then turns over
            _arrivingCell = puzzlePart.Part;
            _arrivedColor = opened;
            _arrivalLeft = ArrivalSeconds;
            if (shown == PuzzleLevel.Blocked) _covers[_arrivingCell].Alpha = 0.87f;
            else _cells[_arrivingCell].Color = current;
        }
        if (nextPuzzlePart is not null && nextPuzzlePart.Id == item.Id && !nextPuzzlePart.IsDuplicate && nextPuzzlePart.Part < side * side)
        {
            if (shown == PuzzleLevel.Blocked) _covers[nextPuzzlePart.Part].Alpha = 0.87f;
            else _cells[nextPuzzlePart.Part].Color = LevelColor(PuzzleLevel.Simple);
        }
        if (_weaponChangeButton is { } button)
        {
            var unlocked = item.IsUnlocked && _weaponData is not null;
            button.SetActive(unlocked);
            if (unlocked) button.Interactable = !_heroes.IsCurrentWeapon(_owner, _weaponData!.id) && _heroes.IsHired(_owner);
        }
        var picture = _spriteConfig.GetPuzzleIconSprite(item.Id);
        _icon.OverrideSprite = picture is null ? null : _resources.Sprite(picture);
        if (_owner is not (Character.All or Character.None))
            _characterIcon.Sprite = _resources.Sprite(_spriteConfig.GetCharacterPortrait(_owner)) ?? _characterIcon.Sprite;
    }

    public void SetEquipCaption(string caption)
    {
        if (_weaponChangeButton?.Find("Caption") is Label label) label.Text = caption;
    }

    /// <summary>The equip button: the puzzle's weapon goes to its hero.</summary>
    public void OnChangeWeapon()
    {
        if (_weaponData is null) return;
        _heroes.ChangeWeapon(_owner, _weaponData);
        Changed?.Invoke();
    }

    /// <summary>Heard after the equip button changed a weapon (the window redraws its tiles).</summary>
    public Action? Changed { get; set; }

    protected override void Update(float deltaTime)
    {
        if (_arrivingCell < 0) return;
        _arrivalLeft -= deltaTime;
        if (_arrivalLeft > 0) return;
        if (ShownLevel == PuzzleLevel.Blocked) _covers[_arrivingCell].Alpha = 0;
        else _cells[_arrivingCell].Color = _arrivedColor;
        _arrivingCell = -1;
    }
}
