/*
 * Provides the box slots, reward tiles and flying currency icons that BoxesWindow puts together. A
 * slot turns taps and drops into BoxesWindow.StartOpenBox; it works from the count last handed to
 * Init, and the window decides whether a box really starts. A reward tile is filled by Init and
 * then moved by Step, which the window calls from its own Update. A ResourceIcon takes its start
 * position from a reward tile and flies by its own Update. In tiles and icons alike, a negative
 * time means idle.
 */
using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// One rarity's box slot of the boxes window: its box and the number left. A tap (press and release within
/// <see cref="ClickDistance"/>) starts the box, and so does dragging its copy to within <see cref="DropDistance"/>
/// of the stand.
/// </summary>
public sealed class BoxView : Image, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerDownHandler
{
    public const float DropDistance = 300;
    public const float ClickDistance = 10;

    internal Image _boxIcon = null!;
    internal Label _countText = null!;
    internal Image _dragImage = null!;
    private BoxesWindow _window = null!;
    private UIResources _resources = null!;
    private Vector2 _startPosition;
    /// <summary>
    /// Set by a drag that really began and cleared at the next press, so a click reported after the
    /// same drag does not start the box a second time.
    /// </summary>
    private bool _dragged;
    private int _count;

    private BoxView(RarityType rarity) : base(rarity.ToString()) => Rarity = rarity;

    public RarityType Rarity { get; }

    public string CountText => _countText.ActiveSelf ? _countText.Text : "";

    internal static BoxView Build(UIBuild b, UIElement parent, RarityType rarity, BoxesWindow window)
    {
        var view = parent.Add(new BoxView(rarity) { _window = window, _resources = b.R });
        view.Sprite = b.R.Sprite("panel_dark");
        view.Type = ImageType.Sliced;
        view.SlicedScale = 0.7f;
        view._boxIcon = b.Image(view, SmallIcon(rarity), "BoxIcon");
        view._boxIcon.Place(0.5f, 0.5f, 0, 20, 180, 180, 0.5f, 0.5f);
        view._boxIcon.PreserveAspect = true;
        view._boxIcon.RaycastTarget = false;
        view._countText = b.Text(view, "", 40, "WhiteAndOutline", TextAlign.Center, "Count");
        view._countText.Place(0.5f, 0, 0, 30, 240, 50, 0.5f, 0.5f);
        // the copy that follows the pointer rides on the window, over the slots
        view._dragImage = b.Image(window, SmallIcon(rarity), "Drag" + rarity);
        view._dragImage.SizeDelta = new Vector2(200, 200);
        view._dragImage.PreserveAspect = true;
        view._dragImage.RaycastTarget = false;
        view._dragImage.SetActive(false);
        return view;
    }

    private static string SmallIcon(RarityType rarity) => rarity switch
    {
        RarityType.Rare => "box_rare",
        RarityType.UnCommon => "box_common",
        _ => "box_common",
    };

    /// <summary>The count "{0} {1}" with the word "left", shown only when above 0; the box greys out at 0.</summary>
    public void Init(int count)
    {
        _count = count;
        _countText.SetActive(count > 0);
        // At 0 the label keeps its old text but is hidden, which is why CountText checks
        // ActiveSelf.
        if (count > 0) _countText.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", count, _window.Texts.Translate("boxes/Left"));
        _boxIcon.Color = count > 0 ? UIColor.White : new UIColor(0.45f, 0.45f, 0.45f, 0.8f);
        // A missing name or sprite leaves the former icon in place.
        if (_window.Sprites is { } sprites && sprites.GetSmallBoxIcon(Rarity, count > 0) is { } name && _resources.Sprite(name) is { } sprite)
            _boxIcon.Sprite = sprite;
    }

    public void OnPointerDown(PointerEventData e)
    {
        _startPosition = e.Position;
        _dragged = false;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // An empty slot shows no copy and leaves _dragged false; OnDrag and OnEndDrag then do
        // nothing because the copy is inactive.
        if (_count <= 0) return;
        _dragged = true;
        _dragImage.SetActive(true);
        _dragImage.WorldPosition = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (_dragImage.ActiveSelf) _dragImage.WorldPosition = e.Position;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragImage.ActiveSelf) return;
        _dragImage.SetActive(false);
        // The pointer's position counts, not the slot's: a release 300 from the stand's position
        // starts the box, one at 301 just hides the copy.
        if (Vector2.Distance(e.Position, _window._stand.WorldPosition) <= DropDistance) _window.StartOpenBox(Rarity);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // The distance runs from the press point, so a release 10 away is a tap and 11 away is
        // not. An empty slot can pass this test; the window then refuses it by its count.
        if (_dragged || Vector2.Distance(e.Position, _startPosition) > ClickDistance) return;
        _window.StartOpenBox(Rarity);
    }
}

/// <summary>One reward tile of an opened box: its gold, a gasoline amount or a puzzle part, sliding in from the middle.</summary>
public sealed class RewardView : UIElement
{
    public const float SlideSeconds = 0.5f;

    internal Image _icon = null!;
    internal Image _back = null!;
    internal Label _count = null!;
    /// <summary>
    /// -1 while the tile holds no gasoline; BoxesWindow.Collect launches gasoline icons for values
    /// above 0.
    /// </summary>
    private int _gasolineCount = -1;
    private PuzzlePart? _puzzlePart;
    /// <summary>
    /// _delay is the wait before the tile appears; _slide is the seconds slid so far, or -1 when
    /// idle.
    /// </summary>
    private float _delay, _slide = -1, _targetX;

    private RewardView(int index) : base("Reward" + index) { }

    public int GasolineCount => _gasolineCount;

    public PuzzlePart? Part => _puzzlePart;

    public float TargetX => _targetX;

    public string CountText => _count.ActiveSelf ? _count.Text : "";

    internal static RewardView Build(UIBuild b, UIElement parent, int index)
    {
        var tile = parent.Add(new RewardView(index));
        tile.Place(0.5f, 0.5f, 0, 0, 200, 240, 0.5f, 0.5f);
        var frame = b.Frame(tile, "panel_dark", "Frame", 0.7f);
        frame.Stretch();
        tile._back = b.Image(tile, "white", "Back");
        tile._back.Place(0.5f, 0.5f, 0, 20, 150, 150, 0.5f, 0.5f);
        tile._icon = b.Image(tile, "coin", "Icon");
        tile._icon.Place(0.5f, 0.5f, 0, 20, 140, 140, 0.5f, 0.5f);
        tile._icon.PreserveAspect = true;
        tile._count = b.Text(tile, "", 44, "WhiteAndOutline", TextAlign.Center, "Count");
        tile._count.Place(0.5f, 0, 0, 34, 190, 56, 0.5f, 0.5f);
        tile.SetActive(false);
        return tile;
    }

    /// <summary>Hides the tile (null) or shows one reward after <paramref name="delay"/>, sliding to <paramref name="x"/>.</summary>
    public void Init(object? reward, float delay, float x, NumberTexts? numbers = null, UIResources? resources = null, SpriteConfigAsset? sprites = null)
    {
        if (reward is null)
        {
            SetActive(false);
            _puzzlePart = null;
            _gasolineCount = -1;
            _slide = -1;
            return;
        }
        // The runtime type picks the look: InfInt is gold, int is gasoline. The three reward
        // branches each set both _gasolineCount and _puzzlePart, since tiles are reused and
        // Collect reads both.
        switch (reward)
        {
            case InfInt gold:
                _count.SetActive(true);
                _count.Text = numbers?.Of(gold) ?? gold.ToString();
                SetIcon(resources, "coin");
                _back.SetActive(false);
                _gasolineCount = -1;
                _puzzlePart = null;
                break;
            case int gasoline:
                _count.SetActive(true);
                _count.Text = gasoline.ToString(CultureInfo.InvariantCulture);
                SetIcon(resources, "gasoline");
                _back.SetActive(false);
                _gasolineCount = gasoline;
                _puzzlePart = null;
                break;
            case PuzzlePart part:
                _count.SetActive(false);
                SetIcon(resources, sprites?.GetPuzzleIconSprite(part.Id) ?? "puzzle");
                _back.SetActive(true);
                _back.Color = UIColor.FromHex("#3b3f55");
                _gasolineCount = -1;
                _puzzlePart = part;
                break;
            default:
                Log.Error("Wrong reward");
                return;
        }
        _targetX = x;
        // The tile starts hidden in the middle, and Step shows it once the delay is over, so a
        // tile still visible from an earlier box disappears first.
        AnchoredX = 0;
        _delay = delay;
        _slide = 0;
        SetActive(false);
    }

    private void SetIcon(UIResources? resources, string name)
    {
        if (resources?.Sprite(name) is { } sprite) _icon.Sprite = sprite;
    }

    /// <summary>Stops the tile's pending slide.</summary>
    public void KillTween() => _slide = -1;

    /// <summary>Advances the slide; the tile's parent runs it while the tile is hidden too, so it is driven from here.</summary>
    internal void Step(float deltaTime)
    {
        if (_slide < 0) return;
        if (_delay > 0)
        {
            _delay -= deltaTime;
            if (_delay > 0) return;
            SetActive(true);
        }
        else if (!ActiveSelf) SetActive(true);
        // The frame that uses up the delay also begins the slide, with its whole deltaTime.
        _slide += deltaTime;
        var t = Math.Min(1, _slide / SlideSeconds);
        // Ease-out: halfway through, t is 0.5 and the tile has covered 0.75 of the way, so a
        // target of -250 gives -187.5.
        AnchoredX = _targetX * (1 - (1 - t) * (1 - t));
        if (t >= 1) _slide = -1;
    }
}

/// <summary>One flying icon of the boxes window: from a reward tile out to a burst point, a shake, then to its counter.</summary>
public sealed class ResourceIcon : Image
{
    private Vector2 _from, _burst, _to;
    private float _time = -1, _shake;

    private ResourceIcon(int index) : base("Icon" + index) { }

    internal static ResourceIcon Build(UIBuild b, UIElement parent, int index)
    {
        var icon = parent.Add(new ResourceIcon(index) { Sprite = b.R.Sprite("coin"), RaycastTarget = false, PreserveAspect = true });
        icon.SizeDelta = new Vector2(70, 70);
        icon.SetActive(false);
        return icon;
    }

    public void ShowAnimation(int index, string sprite, RewardView from, UIElement target, UIResources resources)
    {
        if (resources.Sprite(sprite) is { } s) Sprite = s;
        // Positions are copied at launch, so the tile can be hidden right afterwards, as Collect
        // does, without disturbing the flight.
        _from = from.WorldPosition;
        // a burst point to the left for gold, to the right for gasoline; fixed per icon, for a steady look
        var gold = sprite == "coin";
        // The remainder is taken before the sum. For index 3 gold bursts at (-129, 261) from the
        // tile and gasoline at (147, 261); for index 14 gold's 322 wraps to 22, giving x -82.
        _burst = _from + new Vector2(gold ? -60 - index * 23 % 300 : 60 + index * 29 % 300, 150 + index * 37 % 300);
        _to = target.WorldPosition;
        // Staggers the icons at the burst point, where they stand still: 0.01 s for index 0, 0.29
        // s for index 14.
        _shake = index * 0.02f + 0.01f;
        _time = 0;
        SetActive(true);
        WorldPosition = _from;
    }

    protected override void Update(float deltaTime)
    {
        if (_time < 0) return;
        _time += deltaTime;
        var t = _time;
        // Exponential ease-out over 0.6 s: at 0.3 s the icon has already made about 0.97 of the
        // way.
        if (t < 0.6f) WorldPosition = Vector2.Lerp(_from, _burst, 1 - MathF.Pow(2, -10 * t / 0.6f));
        else if (t < 0.6f + _shake) WorldPosition = _burst;
        else if (t < 1.4f + _shake)
        {
            var u = (t - 0.6f - _shake) / 0.8f;
            // Exponential ease-in over 0.8 s: at u 0.5 the icon has made about 0.03 of the way,
            // and the rest falls in the second half. The check for 0 keeps the start exactly on
            // the burst point.
            WorldPosition = Vector2.Lerp(_burst, _to, u <= 0 ? 0 : MathF.Pow(2, 10 * u - 10));
        }
        else
        {
            // The whole flight lasts 1.4 s plus the wait, so 1.69 s for index 14.
            _time = -1;
            SetActive(false);
        }
    }
}
