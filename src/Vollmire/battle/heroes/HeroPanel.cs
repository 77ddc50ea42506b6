/*
 * Shows one hired character in detail and turns presses into purchases, weapon changes and panel
 * movement. HeroPanel is the hub: Init binds the weapon tiles and offer rows to the shared
 * services and to itself, then a new character or an arrow press sets the current one and redraws
 * everything from those services. Tiles and rows change the game first and then call back into the
 * panel, which reads the new figures. SwipeZone passes on drags and releases, while Update runs
 * the stat pulses and refreshes the damage once a second.
 */
using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Battle.Heroes;

/// <summary>One gold upgrade offer of the shown character: its icon, what it does, its price and the buy button.</summary>
public sealed class IndividualUpgradeView : UIElement
{
    internal Image _icon = null!;
    internal Label _title = null!, _price = null!;
    /// <summary>The unit's figure now and what the offer adds to it.</summary>
    internal Label? _currentValue, _nextValue;
    internal OvButton _buy = null!;
    internal UIResources? _resources;
    private HeroPanelServices? _s;
    private HeroPanel? _panel;
    private UpgradeInfo? _offer;

    public IndividualUpgradeView() : base("UpgradeRow") { }

    /// <summary>
    /// The offer is tested as well because UpdateInfo hides a row without an offer before it
    /// touches the button, which may still be enabled from the last one. Sort relies on this.
    /// </summary>
    public bool Interactable => _offer != null && _buy.Interactable;
    public UpgradeInfo? Offer => _offer;

    /// <summary>
    /// Runs from the panel's Init. Until then the row has no services, so it can neither fill its
    /// texts nor buy.
    /// </summary>
    internal void Bind(HeroPanelServices services, HeroPanel panel)
    {
        _s = services;
        _panel = panel;
        _buy.OnClick.AddListener(Buy);
    }

    public void UpdateInfo(UpgradeInfo? offer, Character character)
    {
        _offer = offer;
        SetActive(offer != null);
        // The offer and the visibility are set before this exit, so a row that gets null is hidden
        // and can't buy an old offer.
        if (offer == null || _s == null) return;
        var d = offer.Data;
        var who = _s.Text("Characters/" + character);
        // These four types have a text of their own, such as "HeroOffers/SpeedUp"; other types
        // share "HeroOffers/Other". The text is a format string: {0} is the character's name and
        // {1} the offer's parameter.
        var line = d.UpgradeType is UpgradeType.MultiProfit or UpgradeType.SpeedUp or UpgradeType.Upgrade or UpgradeType.HPBarricade
            ? d.UpgradeType.ToString() : "Other";
        _title.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _s.Text("HeroOffers/" + line), who, d.Parameter);
        _price.Text = HeroPanelRules.PriceText(_s.Numbers.Of(offer.Price), gasoline: false);
        UpdateValues(offer, character);
        // Invariant lower case keeps the sprite name the same under any system language: SpeedUp
        // gives "upgrade_speedup".
        if (_resources != null) _icon.Sprite = _resources.Sprite("upgrade_" + d.UpgradeType.ToString().ToLowerInvariant());
        bool can = _s.Profile.CanSpendResource(ResourceType.Gold, offer.Price);
        _buy.Interactable = can;
        if (_resources != null) _buy.Sprite = _resources.Sprite(can ? "button_green" : "button_gray");
    }

    /// <summary>The unit's shown damage (the barricade's health) now, and "+" what the offer's factor adds to it.</summary>
    private void UpdateValues(UpgradeInfo offer, Character character)
    {
        // The hand has its own property on the collection; other characters are looked up by key.
        ICharController? unit = character == Character.Hand ? _s!.Characters.HandController : _s!.Characters.GetCharacter(character);
        if (unit == null || _currentValue == null || _nextValue == null) return;
        var current = _s.ShownDamage(character, unit, baseOnly: false);
        CurrentValue = current;
        NextValue = offer.Data.AddedTo(current);
        _currentValue.Text = _s.Numbers.Of(current);
        _nextValue.Text = "+" + _s.Numbers.Of(NextValue);
    }

    public InfInt CurrentValue { get; private set; }
    /// <summary>
    /// The increase alone, not the total after the purchase; the label puts "+" in front of it. It
    /// is set together with CurrentValue.
    /// </summary>
    public InfInt NextValue { get; private set; }

    private void Buy()
    {
        // The gold is checked again at the press because it may have been spent since the row was
        // drawn.
        if (_s == null || _offer == null || !_s.Profile.CanSpendResource(ResourceType.Gold, _offer.Price)) return;
        _s.Upgrades?.BuyUpgrade(_offer);
        // The purchase must come first: the redraw compares the new stats with the last shown ones
        // and pulses those that changed. UpdateUpgrades then fetches fresh offers, which replaces
        // the one just bought.
        _panel?.UpdateCharacterInfo(true);
        _panel?.UpdateUpgrades();
    }
}

/// <summary>One weapon tile of the detail panel: picks the weapon, shows the one in use, and a lock while its puzzle is blocked.</summary>
public sealed class WeaponHeroView : UIElement
{
    internal Image _backgroundImage = null!, _weaponImage = null!;
    internal UIElement _selectedWeapon = null!, _block = null!;
    internal OvButton _weaponButton = null!;
    internal UIResources? _resources;
    private HeroPanel _heroPanel = null!;
    private HeroPanelServices? _s;
    private WeaponData? _weaponData;
    private Character _character;

    public WeaponHeroView() : base("WeaponTile") { }

    public WeaponData? Weapon => _weaponData;
    /// <summary>
    /// Selected and Blocked have no flags of their own; they are read from whether the marker
    /// elements are active.
    /// </summary>
    public bool Selected => _selectedWeapon.ActiveSelf;
    public bool Blocked => _block.ActiveSelf;

    internal void Bind(HeroPanelServices services, HeroPanel panel)
    {
        _s = services;
        _heroPanel = panel;
        _weaponButton.OnClick.AddListener(SetWeapon);
    }

    /// <summary>
    /// A puzzle's id doubles as the id of the weapon it unlocks, so it serves for the weapon data,
    /// the icon and the in-use check.
    /// </summary>
    public void Init(PuzzleItem puzzle, Character character) => Init(puzzle.Id, puzzle.Level, character);

    public void Init(string puzzleId, PuzzleLevel level, Character character)
    {
        SetActive(true);
        _character = character;
        if (_s == null) return;
        _weaponData = _s.CharacterConfig.GetCharacterData(character).GetWeaponData(puzzleId);
        ICharController? unit = character == Character.Hand ? _s.Characters.HandController : _s.Characters.GetCharacter(character);
        if (_resources != null && _s.Sprites != null)
        {
            // A blocked puzzle takes the colour of a Simple one; the lock element is what tells
            // the two apart.
            _backgroundImage.Color = UIColor.FromHex(_s.Sprites.puzzleColors.GetPuzzleColor(level == PuzzleLevel.Blocked ? PuzzleLevel.Simple : level));
            if (_s.Sprites.GetPuzzleIconSprite(puzzleId) is { } icon) _weaponImage.Sprite = _resources.Sprite(icon);
        }
        // Barricade tiles are never marked as in use. A missing unit makes the comparison null ==
        // true, which is false, so nothing is marked then either.
        _selectedWeapon.SetActive(character != Character.Barricades && unit?.IsCurrentWeapon(puzzleId) == true);
        bool blocked = level == PuzzleLevel.Blocked;
        _block.SetActive(blocked);
        _weaponButton.Interactable = !blocked;
    }

    /// <summary>
    /// The weapon is changed before the signal and the panel update, because UpdateWeapon reads the
    /// unit's damage and cooldown and would otherwise show those of the previous weapon. A blocked
    /// tile does nothing, even if called directly.
    /// </summary>
    public void SetWeapon()
    {
        if (_s == null || _weaponData == null || _block.ActiveSelf) return;
        _s.Characters.ChangeWeapon(_character, _weaponData);
        _s.WeaponChanged?.Fire(_weaponData.id);
        _heroPanel.UpdateWeapon(_weaponData);
    }

    public void SetSelected(string weaponId) => _selectedWeapon.SetActive(_weaponData != null && _weaponData.id == weaponId);
}

/// <summary>Forwards presses, drags and releases on the panel's swipe zone.</summary>
public sealed class SwipeZone : Image, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    internal HeroPanel _heroPanel = null!;
    /// <summary>
    /// True between a press on the zone and its release, so drags and releases that began elsewhere
    /// don't move the panel.
    /// </summary>
    private bool _isDown;
    private Vector2 _startPosition;

    public SwipeZone() : base("SwipeZone") { RaycastTarget = true; }

    public void OnPointerDown(PointerEventData e)
    {
        _isDown = true;
        // Kept so the release can report the whole distance: pressed at y 100 and released at y
        // 400 gives 300, whatever path the pointer took between.
        _startPosition = e.Position;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        // Sends the step since the last drag event, so the panel follows the pointer; the total
        // distance matters only at release.
        if (_isDown) _heroPanel.Move(e.Delta);
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_isDown) return;
        _isDown = false;
        _heroPanel.OnPointerUp(e.Position - _startPosition);
    }
}

/// <summary>
/// The detail panel of one hired character: portrait, name, level, stars, damage, cooldown, the price of the
/// next level, its weapons and its gold upgrade offers. The arrows step through the hired characters; a
/// vertical swipe opens the panel fully or back to its short height.
/// </summary>
public sealed class HeroPanel : UpdatableWindowBase
{
    internal Image _heroImage = null!, _starsImage = null!, _weaponImage = null!, _speedUpIcon = null!, _multiProfitIcon = null!;
    internal Label _nameText = null!, _levelText = null!, _damageStatText = null!, _cooldownStatText = null!, _priceStatText = null!;
    internal Label _weaponNameText = null!, _weaponDescriptionText = null!;
    internal Button _leftArrowButton = null!, _rightArrowButton = null!;
    /// <summary>
    /// The order in which the arrows step; _index is a position in this array, or -1 when the shown
    /// character isn't in it.
    /// </summary>
    internal Character[] _charactersCarousel = [];
    internal IndividualUpgradeView[] _goldUpgrades = [];
    internal WeaponHeroView[] _weapons = [];
    internal ScrollView _scrollRect = null!;
    internal UIElement _scrollRectTransform = null!, _weaponContainer = null!, _weaponSelectionContainer = null!, _starsObject = null!;
    internal UIElement _fader = null!, _swipeZone = null!, _upgradesList = null!;
    internal ViewSettings _normalPosition = new() { ScrollRectPositionY = -942, FaderPositionY = -930, AdditionalSizeY = 0, SwipeZoneHeight = 440 };
    /// <summary>
    /// Everything is shifted by the same 490 against the normal view: -942 + 490 = -452 for the
    /// list and -930 + 490 = -440 for the fader, while the list grows by 490. Change these numbers
    /// together. The weapon parts are hidden in this view.
    /// </summary>
    internal ViewSettings _barricadePosition = new() { ScrollRectPositionY = -452, FaderPositionY = -440, AdditionalSizeY = 490, SwipeZoneHeight = 440 };
    internal UIResources? _resourcesRef;
    [Inject] private HeroPanelServices _services = null!;

    private Character _character;
    private int _index;
    private CharacterUpgradeData? _upgradeData;
    private float _fullSizeDeltaY, _shortSizeDeltaY;
    /// <summary>
    /// The damage and cooldown last shown. An animated redraw compares with them to decide whether
    /// a stat pulses, so code that writes a stat text for a new state must store the value here
    /// too.
    /// </summary>
    private InfInt _tempDamage;
    private double _tempCooldown;
    private float _updateTimer;
    private readonly Pulse _damagePulse = new(), _cooldownPulse = new();

    public HeroPanel() : base(nameof(HeroPanel)) { }

    public Character Character => _character;
    public int Index => _index;
    public string DamageText => _damageStatText.Text;
    public string CooldownText => _cooldownStatText.Text;
    public string PriceText => _priceStatText.Text;
    public float Stars => _starsImage.FillAmount;
    public bool StarsShown => _starsObject.ActiveSelf;
    public bool WeaponsShown => _weaponContainer.ActiveSelf;
    public IReadOnlyList<WeaponHeroView> WeaponTiles => _weapons;
    public IReadOnlyList<IndividualUpgradeView> UpgradeRows => _goldUpgrades;
    public float DamageScale => _damageStatText.LocalScale.X;

    protected internal override void Init()
    {
        base.Init();
        _tempDamage = InfInt.Zero;
        _leftArrowButton.OnClick.AddListener(PrevCharacter);
        _rightArrowButton.OnClick.AddListener(NextCharacter);
        foreach (var w in _weapons) w.Bind(_services, this);
        foreach (var u in _goldUpgrades) u.Bind(_services, this);
        // The full height is taken from the layout before the first OnSlide, which overwrites
        // SizeDelta. Read later, it could be the short height, and both heights would be wrong.
        _fullSizeDeltaY = _scrollRectTransform.SizeDelta.Y;
        _shortSizeDeltaY = _fullSizeDeltaY + OpenHeight;
        OnSlide(IsFullOpened());
    }

    /// <summary>
    /// Where the weapon description box goes each time the panel shows: its pivot's place in its parent's
    /// space (y up), its size and its font size. The layout gives the box a parent that this lands well in.
    /// </summary>
    public static readonly Vector2 DescriptionLocalPosition = new(-50, -96), DescriptionSize = new(490, 173);
    public const float DescriptionFontSize = 30;

    public Label WeaponDescription => _weaponDescriptionText;

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // 1 is the top of the list, so the panel doesn't reopen where it was last scrolled to.
        _scrollRect.VerticalNormalizedPosition = 1f;
        OnSlide(IsFullOpened());
        PlaceDescription();
    }

    private void PlaceDescription()
    {
        var description = _weaponDescriptionText;
        description.Size = DescriptionSize;
        // Moves the box by the gap between the wanted and the present local position, which works
        // whatever its anchors are. From (-20, -90) the shift to (-50, -96) is (-30, -6); on a box
        // already in place it is zero, so repeated showings don't drift.
        description.AnchoredPosition += DescriptionLocalPosition - description.LocalPosition;
        description.FontSize = DescriptionFontSize;
    }

    protected override void OnUpdateInfo(object info)
    {
        // Other kinds of info are ignored and the panel keeps its character.
        if (info is not Character c) return;
        _character = c;
        _upgradeData = _services.Characters.GetCharacterUpgradeData(c);
        _index = Array.IndexOf(_charactersCarousel, c);
        // No animation here: the last shown figures belong to another character, so a difference
        // is not an upgrade.
        UpdateCharacterInfo(false);
        UpdateUpgrades();
    }

    public void PrevCharacter() => SwitchCharacter(-1);
    public void NextCharacter() => SwitchCharacter(+1);

    private void SwitchCharacter(int direction)
    {
        var characters = _services.Characters;
        // The test lets Step stop only on characters that exist and are hired. If it returns an
        // index outside the array, the shown character stays.
        _index = HeroPanelRules.Step(_charactersCarousel, _index, direction, c => characters.GetCharacter(c) != null && characters.IsCharacterPurchased(c));
        if (_index < 0 || _index >= _charactersCarousel.Length) return;
        _character = _charactersCarousel[_index];
        _upgradeData = _services.Characters.GetCharacterUpgradeData(_character);
        UpdateCharacterInfo(false);
        UpdateUpgrades();
    }

    /// <summary>
    /// Looked up on each use rather than cached; when it is null the stat redraws leave the old
    /// texts in place.
    /// </summary>
    private ICharController? Unit => _services.Characters.GetCharacter(_character);

    public void UpdateCharacterInfo(bool isAnimate)
    {
        if (Unit is not { } unit) return;
        // Fetched again because a purchase changes the level and the next price.
        _upgradeData = _services.Characters.GetCharacterUpgradeData(_character);
        bool barricade = _character == Character.Barricades;
        _nameText.Text = _services.Text("Characters/" + _character);
        _levelText.Text = $"{_services.Text("CharBuyButtonLevel")} {_upgradeData.Level}";
        if (_services.Sprites != null && _resourcesRef != null) _heroImage.Sprite = _resourcesRef.Sprite(_services.Sprites.GetCharacterSprite(_character));
        _weaponContainer.SetActive(!barricade);
        _weaponSelectionContainer.SetActive(!barricade);
        _starsObject.SetActive(!barricade);
        if (!barricade)
        {
            // At least 1, so a setting of 0 can't cause a division by zero. With 3 stars of 5 the
            // image is filled to 0.6.
            int max = Math.Max(1, _services.GameConfig.starsSettings.MaxStars);
            _starsImage.FillAmount = (float)unit.Stars / max;
            // Counts the tiles filled so far and is shared by the loops below: puzzles first, then
            // the balance row if no puzzle filled a tile, then the hiding of what is left. With 5
            // tiles and 3 puzzles, tiles 3 and 4 are hidden; weapons beyond the last tile are not
            // shown.
            int i = 0;
            if (_services.Puzzles != null)
                foreach (var puzzle in _services.Puzzles.GetWeaponPuzzles(_character))
                    if (i < _weapons.Length) _weapons[i++].Init(puzzle, _character);
            if (i == 0)
            {
                // without puzzle data every weapon of the balance row is open
                var row = _services.CharacterConfig.GetAllCharactersConfigData().Find(r => r.character == _character);
                foreach (var w in row?.weaponsConfig?.GetData() ?? [])
                    if (i < _weapons.Length) _weapons[i++].Init(w.id, PuzzleLevel.Simple, _character);
            }
            for (; i < _weapons.Length; i++) _weapons[i].SetActive(false);
        }
        if (_services.Sprites != null && _resourcesRef != null)
        {
            var ui = _services.Sprites.uiSprites;
            _speedUpIcon.Sprite = _resourcesRef.Sprite(barricade ? ui.speedUpBarricades : ui.speedUpCharacter);
            _multiProfitIcon.Sprite = _resourcesRef.Sprite(barricade ? ui.multiProfitBarricades : ui.multiProfitCharacter);
        }
        var value = GetStatValue(unit);
        // A pulse keeps the old number on the label until its midpoint and then writes the new
        // one, so the text isn't set here when one starts.
        if (isAnimate && value != _tempDamage) _damagePulse.Start(_damageStatText, _services.Numbers.Of(value));
        else UpdateDamageText();
        _tempDamage = value;
        double s = GetSpeedValue(unit);
        // Differences below 0.01 don't pulse, since the text shows two decimals at most: 1.201 and
        // 1.204 both read "1.2".
        if (isAnimate && Math.Abs(_tempCooldown - s) >= 0.01) _cooldownPulse.Start(_cooldownStatText, SpeedText(s));
        else _cooldownStatText.Text = SpeedText(s);
        _tempCooldown = s;
        _priceStatText.Text = HeroPanelRules.PriceText(_services.Numbers.Of(_upgradeData.UpgradePrice), _services.CharacterConfig.GetCharacterData(_character).IsHardCurrency && !barricade);
        ShowWeapon(unit.WeaponId);
        // Skipped during a pulse, or the new number would appear before the midpoint.
        if (!_damagePulse.Running) UpdateDamageText();
    }

    /// <summary>
    /// Up to two decimals with a point in any language: 2 gives "2", 1.5 gives "1.5".
    /// </summary>
    private static string SpeedText(double s) => s.ToString("0.##", CultureInfo.InvariantCulture);

    private void ShowWeapon(string id)
    {
        // A unit without a weapon leaves the previous weapon texts as they are.
        if (string.IsNullOrEmpty(id)) return;
        if (_services.Sprites?.GetPuzzleIconSprite(id) is { } icon && _resourcesRef != null) _weaponImage.Sprite = _resourcesRef.Sprite(icon);
        _weaponNameText.Text = _services.Text("Puzzles/" + id);
        _weaponDescriptionText.Text = _services.Text("Puzzles/" + id + "_Desc");
    }

    /// <summary>The damage shown; the barricade's maximum health.</summary>
    private InfInt GetStatValue(ICharController unit) => _services.ShownDamage(_character, unit, baseOnly: false);

    /// <summary>The cooldown in seconds; the barricade's regeneration percent as a whole number.</summary>
    private static double GetSpeedValue(ICharController unit) =>
        unit is IBarricadeStats barricade ? Math.Floor(barricade.HPRegen.GetDouble()) : unit.Cooldown.TotalSeconds;

    /// <summary>
    /// Reads the live value and also sets the colour, so a booster that starts or ends shows up at
    /// the next refresh.
    /// </summary>
    private void UpdateDamageText()
    {
        if (Unit is not { } unit) return;
        _damageStatText.Text = _services.Numbers.Of(GetStatValue(unit));
        if (_resourcesRef != null)
            _damageStatText.Color = _services.IsBoosted(unit) ? UIColor.FromHex("#ffe14d") : UIColor.White;
    }

    /// <summary>
    /// Called by a tile once the weapon is already changed. The new figures are written at once,
    /// without a pulse, and stored as the last shown ones so that the next upgrade is compared with
    /// this weapon.
    /// </summary>
    public void UpdateWeapon(WeaponData weapon)
    {
        foreach (var w in _weapons) w.SetSelected(weapon.id);
        if (Unit is not { } unit) return;
        _tempDamage = GetStatValue(unit);
        _damageStatText.Text = _services.Numbers.Of(_tempDamage);
        _tempCooldown = GetSpeedValue(unit);
        _cooldownStatText.Text = SpeedText(_tempCooldown);
        _upgradeData = _services.Characters.GetCharacterUpgradeData(_character);
        _priceStatText.Text = HeroPanelRules.PriceText(_services.Numbers.Of(_upgradeData.UpgradePrice), false);
        ShowWeapon(weapon.id);
    }

    public void UpdateUpgrades()
    {
        var settings = _character == Character.Barricades ? _barricadePosition : _normalPosition;
        _scrollRectTransform.AnchoredPosition = new Vector2(0, settings.ScrollRectPositionY);
        _fader.AnchoredPosition = new Vector2(0, settings.FaderPositionY);
        // Applied again because the extra height depends on the character, which may have changed
        // while the panel stayed open.
        ApplyHeight(IsFullOpened());
        var zone = _swipeZone.SizeDelta;
        _swipeZone.SizeDelta = new Vector2(zone.X, settings.SwipeZoneHeight);
        var offers = _services.Upgrades?.GetUpgradesByCharacter(ResourceType.Gold, _character, _goldUpgrades.Length) ?? new List<UpgradeInfo>();
        // Rows beyond the last offer get null and hide themselves; without an upgrade service that
        // is all of them.
        for (int i = 0; i < _goldUpgrades.Length; i++) _goldUpgrades[i].UpdateInfo(i < offers.Count ? offers[i] : null, _character);
        Sort();
    }

    /// <summary>Affordable offers first, in their order.</summary>
    public void Sort()
    {
        // Each affordable row is moved to the next place from the front. From A, B, C, D with B
        // and D affordable, B goes to 0 and D to 1, giving B, D, A, C. The loop walks the array,
        // whose order the moves don't touch.
        int next = 0;
        foreach (var row in _goldUpgrades)
            if (row.Interactable) row.SiblingIndex = next++;
    }

    protected override void OnSlide(bool isFullOpen) => ApplyHeight(isFullOpen);

    private void ApplyHeight(bool isFullOpen)
    {
        float extra = _character == Character.Barricades ? _barricadePosition.AdditionalSizeY : 0;
        var size = _scrollRectTransform.SizeDelta;
        // Only the height is written. It is worked out from the two stored heights, not from the
        // present one, so repeated calls don't add up.
        _scrollRectTransform.SizeDelta = new Vector2(size.X, (isFullOpen ? _fullSizeDeltaY : _shortSizeDeltaY) + extra);
    }

    /// <summary>A drag on the swipe zone moves the panel, never above its open position.</summary>
    public void Move(Vector2 delta)
    {
        var p = _panelTransform.AnchoredPosition;
        float y = p.Y + delta.Y;
        // A step that would reach 0 or more is dropped whole, not cut short: at -10 a step of +15
        // gives 5, and the panel stays at -10.
        if (y < 0) _panelTransform.AnchoredPosition = new Vector2(p.X, y);
    }

    /// <summary>
    /// The full vertical distance of the swipe and the present state decide whether the panel ends
    /// open or short; sideways movement is ignored.
    /// </summary>
    public void OnPointerUp(Vector2 distance) => OnSlideButton(HeroPanelRules.SwipeToggles(IsFullOpened(), distance.Y));

    protected override void Update(float deltaTime)
    {
        _damagePulse.Tick(deltaTime);
        _cooldownPulse.Tick(deltaTime);
        _updateTimer += deltaTime;
        if (_updateTimer >= 1f)
        {
            // Reset to 0 instead of subtracting 1, so a long frame leads to one refresh and not
            // several in a row.
            _updateTimer = 0;
            if (!_damagePulse.Running) UpdateDamageText();
        }
    }

    /// <summary>Advances the panel's timers (tests drive it with a frame time).</summary>
    public void Tick(float dt) => Update(dt);

    protected override void OnDestroy()
    {
        Log.Info("[WTF_QUIT] [HERO PANEL] On destroy start");
        // The null checks matter because the buttons are assigned from outside and may be unset if
        // the panel is destroyed early.
        _leftArrowButton?.OnClick.RemoveAllListeners();
        _rightArrowButton?.OnClick.RemoveAllListeners();
        Log.Info("[WTF_QUIT] [HERO PANEL] On destroy finish");
        base.OnDestroy();
    }

    /// <summary>A stat's pulse: up to 1.5 times and green in 0.2 s, the new text, back to 1 and white in 0.2 s.</summary>
    private sealed class Pulse
    {
        private Label? _label;
        private string _value = "";
        /// <summary>
        /// Seconds since the pulse began; NaN means idle, which is why Running needs no flag of its
        /// own.
        /// </summary>
        private float _t = float.NaN;

        public bool Running => !float.IsNaN(_t);

        /// <summary>
        /// Starting again during a pulse begins anew from 0; if that happens before 0.2 s, the
        /// earlier text is never written.
        /// </summary>
        public void Start(Label label, string value)
        {
            _label = label;
            _value = value;
            _t = 0;
        }

        public void Tick(float dt)
        {
            if (_label == null || float.IsNaN(_t)) return;
            float before = _t;
            _t += dt;
            // Tests for crossing 0.2 s instead of being near it, so the text is written once per
            // pulse even on a long frame: a step from 0 to 0.5 writes it and ends the pulse in the
            // same tick.
            if (before < 0.2f && _t >= 0.2f) _label.Text = _value;
            // The strength rises from 0 to 1 and falls back: 0.1 s gives 0.5 and a scale of 1.25,
            // 0.2 s gives 1 and 1.5, 0.3 s gives 0.5 again. Math.Max stops it going below 0 when a
            // frame overshoots the end.
            float k = _t < 0.2f ? _t / 0.2f : Math.Max(0f, 1f - (_t - 0.2f) / 0.2f);
            _label.LocalScale = new Vector3(1f + 0.5f * k, 1f + 0.5f * k, 1f);
            _label.Color = UIColor.Lerp(UIColor.White, UIColor.FromHex("#3ee04a"), k);
            if (_t >= 0.4f)
            {
                _label.LocalScale = Vector3.One;
                _label.Color = UIColor.White;
                _t = float.NaN;
            }
        }
    }
}
