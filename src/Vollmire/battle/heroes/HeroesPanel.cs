/*
 * Drives the scrolling list where characters are hired and levelled up, plus the mark on the
 * button that leads to it. HeroesPanel.Init wires its CharacterView rows to the shared
 * HeroPanelServices, and Refresh then puts each active row into its hired or hire form through one
 * of the two UpdateInfo overloads. A row pays through the profile, changes the character
 * collection and refills itself from the new data, while gold and gasoline signals keep its button
 * current. HeroesPanel.Update ticks the rows, which run their timers for held presses, the click
 * hint and the damage text. UnitsButtonMark listens to the same signals independently of the list.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Heroes;

/// <summary>What the hero panels work with; bound once in the scene container.</summary>
public sealed class HeroPanelServices
{
    public required ProfileManager Profile { get; init; }
    public required CharacterCollection Characters { get; init; }
    public required CharacterConfigAsset CharacterConfig { get; init; }
    public required GameConfig GameConfig { get; init; }
    public required NumberTexts Numbers { get; init; }
    /// <summary>
    /// The services from here down may be left null. Their users test for that and drop only the
    /// dependent part: without Sprites a row keeps its icons, without Boosters damage shows
    /// unboosted.
    /// </summary>
    public SpriteConfigAsset? Sprites { get; init; }
    public UpgradeManager? Upgrades { get; init; }
    public PuzzleManager? Puzzles { get; init; }
    public AnalyticsManager? Analytics { get; init; }
    public TutorialManager? Tutorial { get; init; }
    public BoosterManagerBehaviour? Boosters { get; init; }
    public Localizer? Localizer { get; init; }
    public ProfileGoldChangedSignal? GoldChanged { get; init; }
    public ProfileGasolineChangedSignal? GasolineChanged { get; init; }
    public CharacterPurchasedSignal? Purchased { get; init; }
    public WeaponChangedSignal? WeaponChanged { get; init; }
    /// <summary>Told of an upgrade offer bought (the toast shows it).</summary>
    public UpgradePurchasedSignal? UpgradePurchased { get; init; }

    /// <summary>
    /// Works without a localizer or with a key it lacks, so a panel can be shown on untranslated
    /// data.
    /// </summary>
    public string Text(string key) => Localizer is { } l && l.Has(key) ? l.Translate(key) : Fallback(key);

    private static string Fallback(string key)
    {
        // Without a slash this is -1 and the whole key is returned; "Characters/Panda" gives
        // "Panda". The "{0}" entries must stay format templates, because the damage text is
        // written through them.
        int slash = key.LastIndexOf('/');
        return key switch
        {
            "CharInfoWindowImproveButton" => "Lv up",
            "CharInfoWindowHireButton" => "Hire",
            "CharBuyButtonDamageBonusText" => "{0}",
            "CharBuyButtonHPBonusText" => "{0}",
            "CharBuyButtonLevel" => "Level",
            _ => slash >= 0 ? key[(slash + 1)..] : key,
        };
    }

    /// <summary>The damage a unit shows in the panels: its damage (or base damage) boosted by its booster; for the barricade its maximum health, never boosted.</summary>
    public InfInt ShownDamage(Character c, ICharController unit, bool baseOnly)
    {
        // Tested before anything else, so baseOnly has no effect on a unit that reports barricade
        // stats.
        if (unit is IBarricadeStats barricade) return barricade.HPMax;
        var value = baseOnly ? unit.GetDamageBase() : unit.Damage;
        if (c == Character.Barricades || Boosters == null || unit.BoosterType == null) return value;
        return Boosters.BoostDamage(unit.BoosterType, value);
    }

    /// <summary>
    /// Comparing with true turns the null from absent Boosters into false.
    /// </summary>
    public bool IsBoosted(ICharController unit) => unit.BoosterType != null && Boosters?.IsBoostersActive(unit.BoosterType) == true;
}

/// <summary>A button that also reports its press and release (the hold-to-repeat level-up).</summary>
public sealed class HoldButton : OvButton
{
    public HoldButton(string name = "") : base(name) { }

    public event Action? Pressed;
    public event Action? Released;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // A press on a disabled button raises nothing, so it cannot start a hold.
        if (IsInteractableNow) Pressed?.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        // Raised even if the button has become disabled since the press. Otherwise a hold that
        // spent the last gold would miss its release.
        Released?.Invoke();
    }
}

/// <summary>
/// One row of the heroes list: a hired character offers its level-up (held down, it repeats), one not yet
/// hired offers the hire. The portrait opens the hero's detail panel.
/// </summary>
public sealed class CharacterView : UIElement
{
    internal Character _character;
    /// <summary>
    /// These elements are assigned from outside the class and must be in place before Init, which
    /// subscribes to the buttons.
    /// </summary>
    internal Label _levelText = null!, _titleText = null!, _damageText = null!, _priceText = null!;
    internal Image _progressBarFill = null!, _upgradeButtonImage = null!, _macroUpgradeIcon = null!, _damageTypeIcon = null!, _portrait = null!;
    internal UIElement _hirePanel = null!, _showButton = null!, _levelCorner = null!, _upgradeArrow = null!;
    internal HoldButton _upgradeButton = null!;
    internal Button _showHero = null!;
    internal CanvasGroup _tooltip = null!;
    internal Notify? _notify;
    internal UIResources? _resources;

    private HeroPanelServices _s = null!;
    private WindowsManager? _windows;
    /// <summary>
    /// Each UpdateInfo overload sets one of these two and clears the other. IsHired depends on
    /// _upgradeData alone, so a row not yet filled counts as not hired.
    /// </summary>
    private CharacterBalanceData? _balanceData;
    private CharacterUpgradeData? _upgradeData;
    /// <summary>
    /// The price of the next action, either the hire or the next level, in gasoline when
    /// _isHardCurrency is set and in gold otherwise.
    /// </summary>
    private InfInt _price;
    private string _name = "";
    private bool _isHardCurrency;
    private InfInt _maxPrice;
    private float _updateTimer;
    // hold-to-repeat: seconds until the next repeated level, NaN while not held
    private float _repeatIn = float.NaN;
    // the click hint: seconds left in the counting window (NaN: none), clicks counted, hint time
    private float _clickWindow = float.NaN;
    internal int clickCount;
    private float _hintTime = float.NaN;
    /// <summary>
    /// Kept in fields because OnDestroy has to pass the same delegate instances to Unlisten.
    /// </summary>
    private Action? _onGold;
    private Action<InfInt, bool>? _onGoldAmount;

    public CharacterView(Character character) : base(character.ToString()) => _character = character;

    public Character Character => _character;
    public bool IsHired => _upgradeData != null;
    /// <summary>
    /// For a gasoline row this is true even when the player cannot pay, since its button stays
    /// enabled to lead to the market. Refresh therefore filters those rows out itself.
    /// </summary>
    public bool CanHire => _upgradeButton.Interactable && _hirePanel.ActiveSelf;
    public InfInt Price => _price;
    public string PriceText => _priceText.Text;
    public string DamageText => _damageText.Text;
    public string TitleText => _titleText.Text;
    public float Progress => _progressBarFill.FillAmount;
    public bool IsRepeating => !float.IsNaN(_repeatIn);
    public float HintAlpha => _tooltip.Alpha;

    /// <summary>
    /// To be called once per row: a second call would add the press handler again, and one press
    /// would then buy two levels.
    /// </summary>
    public void Init(HeroPanelServices services, WindowsManager? windows)
    {
        _s = services;
        _windows = windows;
        _onGoldAmount = (_, _) => OnProfileGoldChanged();
        _onGold = OnProfileGoldChanged;
        _s.GoldChanged?.Listen(_onGoldAmount);
        _s.GasolineChanged?.Listen(_onGold);
        _showHero.OnClick.AddListener(OnShowHero);
        // The click and the press have separate jobs: the click hires, the press levels up. Both
        // handlers check IsHired, so a single tap on an unhired row hires without also buying a
        // level.
        _upgradeButton.OnClick.AddListener(UpgradeCharacter);
        _upgradeButton.Pressed += OnButtonDown;
        _upgradeButton.Released += OnButtonUp;
        _name = _s.Text("Characters/" + _character);
        // The barricade skips the lookup and keeps the field defaults, which means it is paid for
        // in gold and has no price cap.
        if (_character != Character.Barricades)
        {
            var row = _s.CharacterConfig.GetCharacterData(_character);
            _isHardCurrency = row.IsHardCurrency;
            _maxPrice = row.MaxPrice;
        }
    }

    /// <summary>
    /// Looked up on each use, and null while the collection has no such unit.
    /// </summary>
    private ICharController? Unit => _s.Characters.GetCharacter(_character);

    public void UpdateInfo(CharacterUpgradeData data)
    {
        // Both fields change before the calls below, because UpdateDamageText reads the bonus from
        // _upgradeData and OnProfileGoldChanged reads IsHired.
        _balanceData = null;
        _upgradeData = data;
        _price = data.UpgradePrice;
        // The cap applies to gasoline prices only: with a maximum of 100, a computed 120 becomes
        // 100. CanPay and Pay both read _price, so the capped value is also what is charged.
        if (_isHardCurrency && _price > _maxPrice) _price = _maxPrice;
        _name = _s.Text("Characters/" + _character);
        // The trim removes the joining space when the button text is empty.
        _titleText.Text = (_name + " " + _s.Text("CharInfoWindowImproveButton")).TrimEnd();
        UpdateDamageText();
        _showButton.SetActive(true);
        // Level 15 between milestones 10 and 20 fills half the bar; equal milestones fill it
        // completely.
        _progressBarFill.FillAmount = HeroPanelRules.MilestoneProgress(data.Level, data.PrevMacroUpgradeLevel, data.NextMacroUpgradeLevel);
        _levelText.SetActive(true);
        _levelText.Text = data.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _priceText.Text = HeroPanelRules.PriceText(_s.Numbers.Of(_price), _isHardCurrency);
        var macro = Unit?.GetModel()?.MacroUpgradeType ?? UpgradeType.SpeedUp;
        if (_s.Sprites != null && _resources != null) _macroUpgradeIcon.Sprite = _resources.Sprite(_s.Sprites.GetMacroUpgrade(macro, _character));
        _hirePanel.SetActive(false);
        _levelCorner.SetActive(true);
        // Comes after _price is set, since the button's state is worked out from it.
        OnProfileGoldChanged();
    }

    public void UpdateInfo(CharacterBalanceData data)
    {
        // Kept so that UpgradeCharacter can take the starting weapon from it. Clearing
        // _upgradeData puts the row back into its unhired state.
        _balanceData = data;
        _upgradeData = null;
        // Unlike a level-up price, the hire price is not limited by _maxPrice.
        _price = data.GetHirePrice();
        _name = _s.Text("Characters/" + _character);
        _titleText.Text = _s.Text("HireTitle/" + _character);
        _levelText.SetActive(false);
        _priceText.Text = HeroPanelRules.PriceText(_s.Numbers.Of(_price), _isHardCurrency);
        _hirePanel.SetActive(true);
        _showButton.SetActive(false);
        _levelText.Text = "1";
        _progressBarFill.FillAmount = 0f;
        UpdateDamageText();
        _levelCorner.SetActive(false);
        OnProfileGoldChanged();
    }

    /// <summary>
    /// Gasoline is counted in whole ints, so the price is converted; gold is compared as an InfInt.
    /// </summary>
    private bool CanPay() => _isHardCurrency
        ? _s.Profile.CanSpendResource(ResourceType.Gasoline, _price.ToInt())
        : _s.Profile.CanSpendResource(ResourceType.Gold, _price);

    /// <summary>
    /// Makes no check of its own and ignores any result, so callers must have had true from CanPay
    /// for the current _price.
    /// </summary>
    private void Pay()
    {
        if (_isHardCurrency) _s.Profile.SpendResource(ResourceType.Gasoline, _price.ToInt());
        else _s.Profile.SpendResource(ResourceType.Gold, _price);
    }

    internal void OnProfileGoldChanged()
    {
        // Guards against a call made before Init has supplied the services.
        if (_s == null) return;
        // A gasoline row stays enabled when the player is short, because the press or click that
        // fails to pay is what opens the market.
        bool active = _s.Profile.CanSpendResource(ResourceType.Gold, _price) || _isHardCurrency;
        if (_s.Sprites != null && _resources != null)
            _upgradeButtonImage.Sprite = _resources.Sprite(active ? _s.Sprites.uiSprites.upgradeButtonActive : _s.Sprites.uiSprites.upgradeButtonDisable);
        _upgradeButton.Interactable = active;
        _upgradeArrow.SetActive(IsHired && _s.Upgrades?.HasUpgrades(_character) == true);
        // Running out of gold also resets the click count, so earlier clicks do not count towards
        // the hint once the row can be paid for again.
        if (!active) StopClickWindow();
    }

    /// <summary>The click of the button: hires a character not yet hired.</summary>
    public void UpgradeCharacter()
    {
        // On a hired row this click buys nothing; it can only open the market when gasoline is
        // short.
        bool can = CanPay();
        if (can && !IsHired)
        {
            Pay();
            // Falls back to the config when the row has not been filled by UpdateInfo yet.
            var row = _balanceData ?? _s.CharacterConfig.GetCharacterData(_character);
            _s.Characters.BuyCharacter(_character, row.GetWeaponData(0), _s.Puzzles?.EmptyBlockedEquip);
            // Switches the row to its hired form, after which presses buy levels and clicks no
            // longer hire.
            UpdateInfo(_s.Characters.GetCharacterUpgradeData(_character));
        }
        else if (!can && _isHardCurrency) ShowMarket();
    }

    /// <summary>Pressing the button of a hired row: one level at once, then more while it is held.</summary>
    public void OnButtonDown()
    {
        // The press that begins a hire click is ignored here; the hire itself waits for the click.
        if (!IsHired) return;
        if (CanPay())
        {
            // Sent before LevelUp, so it carries the level being left. Levels repeated by Tick do
            // not pass through here, and a long hold is therefore reported once.
            _s.Analytics?.SendUpgrade(_character, _upgradeData!.Level);
            LevelUp();
            // The first repeat waits for its own start delay, later ones for the shorter or longer
            // delay Tick adds. A negative setting counts as zero, which lets the next tick buy
            // again.
            _repeatIn = Math.Max(0f, _s.GameConfig.charUpgrades.repeatStartDelay);
            CheckClicks();
        }
        else if (_isHardCurrency) ShowMarket();
    }

    public void OnButtonUp() => _repeatIn = float.NaN;

    private void LevelUp()
    {
        // The caller has already checked CanPay. UpdateInfo then loads the next level's price, so
        // the following check in Tick's loop tests the new price and not the one just paid.
        Pay();
        _s.Characters.UpgradeCharacter(_character);
        UpdateInfo(_s.Characters.GetCharacterUpgradeData(_character));
    }

    private void ShowMarket()
    {
        // Ends the hold first, so levels do not go on repeating behind the window. This happens
        // even when there is no window manager to open it.
        _repeatIn = float.NaN;
        _windows?.ShowWindow<UpgradesWindow>(null, true);
    }

    private void CheckClicks()
    {
        // Only the first click starts the two seconds; later ones do not extend them. Presses at
        // 0, 0.8 and 1.5 seconds count to three, while one at 2.5 starts again from one.
        if (float.IsNaN(_clickWindow)) _clickWindow = 2f;
        clickCount++;
        // Runs after the purchase, so CanPay asks about the next level. The pattern also matches a
        // null Tutorial, so the hint shows when there is no tutorial manager as well as when the
        // tutorial is unfinished.
        if (CanPay() && clickCount >= 3 && _s.Tutorial is not { IsTutorialCompleted: true })
        {
            _hintTime = 0f;
            _tooltip.Alpha = 0f;
            _tooltip.SetActive(true);
        }
    }

    private void StopClickWindow()
    {
        _clickWindow = float.NaN;
        clickCount = 0;
    }

    public void OnShowHero()
    {
        // A row not yet hired has no detail panel to open.
        if (!IsHired || _windows == null) return;
        _windows.CloseAllWindows();
        _windows.ShowWindow<HeroPanel>(_character, true);
    }

    public void UpdateDamageText()
    {
        var unit = Unit;
        // Without a unit the label keeps its previous text.
        if (unit == null) return;
        bool barricade = _character == Character.Barricades;
        // The base damage and the bonus below go through the same booster, so the two numbers
        // shown add up on the same scale.
        var current = _s.ShownDamage(_character, unit, baseOnly: true);
        var template = _s.Text(barricade ? "CharBuyButtonHPBonusText" : "CharBuyButtonDamageBonusText");
        // Stays null for an unhired row, which then shows a single number without a plus part.
        InfInt? bonus = null;
        if (_upgradeData != null)
        {
            var b = _upgradeData.Bonus;
            if (!barricade && _s.Boosters != null && unit.BoosterType != null) b = _s.Boosters.BoostDamage(unit.BoosterType, b);
            bonus = b;
        }
        // every second on every row while the list is open: written into the label's buffer
        Span<char> buffer = stackalloc char[256];
        // Falls to the slower branch when the template is not a plain "{0}" or the text does not
        // fit; that branch builds the same wording with ordinary strings.
        if (TryWriteDamage(buffer, template, current, bonus, _s.Numbers, out var written)) _damageText.SetText(buffer[..written]);
        else
        {
            var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, template, _s.Numbers.Of(current));
            if (bonus is { } more) text = $"{text} + {_s.Numbers.Of(more)}";
            _damageText.Text = text;
        }
        // A unit with no model or weapon, or with damage type None, is shown as Basic, so a style
        // and icon name can always be formed.
        var type = unit.GetModel()?.Weapon?.damageType ?? DamageType.Basic;
        if (type == DamageType.None) type = DamageType.Basic;
        if (_resources != null)
        {
            // An active booster overrides the damage type's own style.
            _damageText.Style = _resources.Style(_s.IsBoosted(unit) ? "YellowAndOutline" : DamageStyles.GetValueOrDefault(type) ?? type + "Damage");
            _damageText.Color = _damageText.Style.Face ?? UIColor.White;
            // the barricade's number is its health: a heart, not a bullet
            if (_s.Sprites != null) _damageTypeIcon.Sprite = _resources.Sprite(barricade ? "heart" : DamageIcons.GetValueOrDefault(type) ?? "damage_" + type);
        }
    }

    /// <summary>
    /// Names are built once so the refresh every second makes no new strings. Distinct matters if
    /// two enum members share a value: GetValues would return it twice and ToDictionary would throw
    /// on the repeated key.
    /// </summary>
    private static readonly Dictionary<DamageType, string> DamageStyles = Enum.GetValues<DamageType>().Distinct().ToDictionary(t => t, t => t + "Damage");
    private static readonly Dictionary<DamageType, string> DamageIcons = Enum.GetValues<DamageType>().Distinct().ToDictionary(t => t, t => "damage_" + t);

    /// <summary>
    /// The row's damage text, as <c>string.Format(template, current)</c> followed by <c>" + bonus"</c>, into
    /// <paramref name="buffer"/>; false for a template other than one plain <c>{0}</c>, or a text too long.
    /// </summary>
    internal static bool TryWriteDamage(Span<char> buffer, string template, InfInt current, InfInt? bonus, NumberTexts numbers, out int written)
    {
        // Stays zero on every false return, although the buffer may already be partly written by
        // then; callers must ignore its content in that case.
        written = 0;
        Span<char> number = stackalloc char[96];
        if (!current.TryFormat(number, out var w, numbers) || !Helper.TryFillOne(buffer, template, number[..w], out var n)) return false;
        if (bonus is { } more)
        {
            // For a "{0}" template with numbers written as 120 and 15, n goes from 3 to 6 after
            // the plus sign and to 8 at the end, giving "120 + 15".
            if (!" + ".AsSpan().TryCopyTo(buffer[n..])) return false;
            n += 3;
            if (!more.TryFormat(buffer[n..], out w, numbers)) return false;
            n += w;
        }
        written = n;
        return true;
    }

    public void SetNotify(bool visible)
    {
        // A row may have no mark at all, and Show or Hide runs only on a real change, so repeated
        // checks do not restart it.
        if (_notify == null || _notify.ActiveSelf == visible) return;
        if (visible) _notify.Show(); else _notify.Hide();
    }

    /// <summary>Runs the row's timers; public so the list and tests can drive them with a frame time.</summary>
    public void Tick(float dt)
    {
        // The row listens only to gold and gasoline, so this pass is what picks up a booster
        // starting or ending between other refreshes.
        _updateTimer += dt;
        if (_updateTimer >= 1f)
        {
            _updateTimer = 0f;
            if (_s != null) UpdateDamageText();
        }
        if (!float.IsNaN(_repeatIn))
        {
            _repeatIn -= dt;
            // One long frame can buy several levels. With 0.05 left, a delay of 0.1 and a frame of
            // 0.3, the timer runs -0.25, -0.15, -0.05, 0.05, which is three levels. Each pass
            // checks the price again.
            while (!float.IsNaN(_repeatIn) && _repeatIn <= 0)
            {
                if (!CanPay())
                {
                    if (_isHardCurrency) ShowMarket();
                    _repeatIn = float.NaN;
                    break;
                }
                LevelUp();
                // The floor of 0.02 makes each pass move the timer forward; with a zero delay the
                // loop would spend everything in one frame. If the hold was ended during LevelUp,
                // NaN plus the delay stays NaN and the loop stops.
                _repeatIn += Math.Max(0.02f, _s!.GameConfig.charUpgrades.delay);
            }
        }
        if (!float.IsNaN(_clickWindow))
        {
            _clickWindow -= dt;
            if (_clickWindow <= 0) StopClickWindow();
        }
        if (!float.IsNaN(_hintTime))
        {
            _hintTime += dt;
            // Fades in over 0.25 seconds, holds until 1.75 and fades out by 2, so the alpha is 0.5
            // at both 0.125 and 1.875.
            _tooltip.Alpha = _hintTime < 0.25f ? _hintTime / 0.25f : _hintTime < 1.75f ? 1f : Math.Max(0f, 1f - (_hintTime - 1.75f) / 0.25f);
            if (_hintTime >= 2f) { _hintTime = float.NaN; _tooltip.SetActive(false); }
        }
    }

    protected override void OnDisable()
    {
        // A row hidden while held may not receive the release, so the hold is ended here.
        _repeatIn = float.NaN;
        StopClickWindow();
    }

    protected override void OnDestroy()
    {
        Log.Info("[WTF_QUIT] [CHARACTER VIEW] On destroy start: " + _name);
        // The null checks cover a row destroyed before Init ran.
        if (_onGoldAmount != null) _s?.GoldChanged?.Unlisten(_onGoldAmount);
        if (_onGold != null) _s?.GasolineChanged?.Unlisten(_onGold);
        _showHero?.OnClick.RemoveAllListeners();
        _upgradeButton?.OnClick.RemoveAllListeners();
        Log.Info("[WTF_QUIT] [CHARACTER VIEW] On destroy finish: " + _name);
    }
}

/// <summary>
/// The heroes list: one row per hero, the hand and the barricade. Showing it refreshes every row and
/// scrolls to the first hero that can be hired (unless a tutorial step switched that off).
/// </summary>
public sealed class HeroesPanel : WindowBase, Goals.Tutorial.IAutoScrollPanel
{
    internal CharacterView[] _characterViews = [];
    internal ScrollView _scrollRect = null!;
    internal UIElement _scrollRectTransform = null!;
    internal UIElement _anchor = null!;
    internal UIElement _contentBox = null!;
    [Inject] private HeroPanelServices _services = null!;
    private float _fullSizeDeltaY, _shortSizeDeltaY;
    private bool _autoScrollEnabled = true;
    private Action<InfInt, bool>? _onGold;
    private Action<Character, int>? _onPurchased;

    public HeroesPanel() : base(nameof(HeroesPanel)) { }

    public IReadOnlyList<CharacterView> Rows => _characterViews;
    public ScrollView Scroll => _scrollRect;
    public bool AutoScrollEnabled => _autoScrollEnabled;

    public void EnableAutoScroll(bool enabled) => _autoScrollEnabled = enabled;

    protected internal override void Init()
    {
        base.Init();
        // A list built without one of these elements fails here with the element's name, before
        // any row subscribes to a signal.
        if (_contentBox == null) throw new ArgumentNullException("_contentBox");
        if (_anchor == null) throw new ArgumentNullException("_anchor");
        if (_scrollRectTransform == null) throw new ArgumentNullException("_scrollRectTransform");
        foreach (var row in _characterViews) row.Init(_services, _windowsManager);
        // Read before the first OnSlide, which overwrites this same height; both later sizes are
        // derived from it.
        _fullSizeDeltaY = _scrollRectTransform.SizeDelta.Y;
        _shortSizeDeltaY = _fullSizeDeltaY + OpenHeight;
        OnSlide(IsFullOpened());
        _onGold = (_, _) => NotifiesCheck();
        _onPurchased = (_, _) => NotifiesCheck();
        _services.GoldChanged?.Listen(_onGold);
        _services.Purchased?.Listen(_onPurchased);
    }

    protected override void OnSlide(bool isFullOpen)
    {
        var size = _scrollRectTransform.SizeDelta;
        // Only the height switches; the width stays as the layout set it.
        _scrollRectTransform.SizeDelta = new Vector2(size.X, isFullOpen ? _fullSizeDeltaY : _shortSizeDeltaY);
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // Goes to the top before Refresh, which may then scroll to a hireable row; in the reverse
        // order that scroll would be lost.
        _scrollRect.VerticalNormalizedPosition = 1f;
        OnSlide(IsFullOpened());
        Refresh();
    }

    /// <summary>Refreshes every row, last to first, and scrolls to the first hireable one at or below the anchor.</summary>
    public void Refresh()
    {
        // a unit the battle has not registered (the barricade before it lands) has no row
        foreach (var r in _characterViews) r.SetActive(_services.Characters.GetCharacter(r.Character) != null);
        // Each hireable row that qualifies overwrites the scroll position, so going from last to
        // first leaves the topmost qualifying one in effect.
        for (int i = _characterViews.Length - 1; i >= 0; i--)
        {
            var row = _characterViews[i];
            if (!row.ActiveSelf) continue;
            if (_services.Characters.IsCharacterPurchased(row.Character))
                row.UpdateInfo(_services.Characters.GetCharacterUpgradeData(row.Character));
            else
            {
                // Must come before CanHire is read, because it sets the hire panel and the button
                // state that CanHire tests.
                row.UpdateInfo(_services.CharacterConfig.GetCharacterData(row.Character));
                if (row.CanHire && _autoScrollEnabled && !_services.CharacterConfig.GetCharacterData(row.Character).IsHardCurrency)
                    TryToScrollToCharacterView(row);
            }
        }
        NotifiesCheck();
    }

    /// <summary>Gap between rows and the padding above the first one (the list's layout).</summary>
    internal float _rowSpacing, _rowPadding;

    /// <summary>How far the row's top lies below the top of the list.</summary>
    public float RowOffset(CharacterView row)
    {
        // Hidden rows take no space. With padding 10, spacing 5 and rows 100 high, the third shown
        // row starts at 10 + 105 + 105 = 220.
        float y = _rowPadding;
        foreach (var r in _characterViews)
        {
            if (r == row) return y;
            if (r.ActiveSelf) y += r.SizeDelta.Y + _rowSpacing;
        }
        return y;
    }

    private float ListHeight()
    {
        float h = _rowPadding * 2;
        int shown = 0;
        foreach (var r in _characterViews)
            if (r.ActiveSelf) { h += r.SizeDelta.Y; shown++; }
        // Gaps lie only between shown rows: three of height 100 with padding 10 and spacing 5 give
        // 20 + 300 + 10 = 330. The Max keeps an empty list from subtracting a gap.
        return h + Math.Max(0, shown - 1) * _rowSpacing;
    }

    private void TryToScrollToCharacterView(CharacterView row)
    {
        // the list is sized by its rows at the next frame; the scroll needs its height now
        float c = ListHeight(), v = _scrollRect.ViewportHeight;
        // Only ever raises the height; a smaller value is left for the layout to settle.
        if (_scrollRect.Content.Height < c) _scrollRect.Content.Height = c;
        // local heights grow upwards from the list's top, so rows and the anchor line lie below zero
        float y = -RowOffset(row), a = -_anchor.SizeDelta.Y;
        // With a list of 1000, a viewport of 400, an anchor of 100 and a row at 500, y is -500 and
        // a is -100, so the position is 1 - 400/600, about 0.33. A row at 50 lies above the
        // anchor, gives null and leaves the scroll alone.
        if (HeroPanelRules.ScrollToRow(c, v, y, a) is { } pos) _scrollRect.VerticalNormalizedPosition = pos;
    }

    /// <summary>The marks on the rows of heroes that can be hired now.</summary>
    public void NotifiesCheck()
    {
        var heroes = _services.Characters.CharactersList;
        foreach (var row in _characterViews)
        {
            // CharacterCanBeHired takes a position in CharactersList, not a character. A row whose
            // character is not in that list keeps -1 and shows no mark.
            int index = -1;
            for (int i = 0; i < heroes.Count; i++) if (heroes[i].Character == row.Character) index = i;
            row.SetNotify(index >= 0 && _services.Characters.CharacterCanBeHired(_services.Profile.Gold, _services.Profile.Gasoline, index));
        }
    }

    protected override void Update(float deltaTime)
    {
        foreach (var row in _characterViews) row.Tick(deltaTime);
    }

    protected override void OnDestroy()
    {
        // Removes the delegates stored by Init; they are null if the panel is destroyed before it.
        if (_onGold != null) _services.GoldChanged?.Unlisten(_onGold);
        if (_onPurchased != null) _services.Purchased?.Unlisten(_onPurchased);
        base.OnDestroy();
    }
}

/// <summary>
/// The mark on the main screen's heroes button: shown while some hero not yet hired can be paid for with the
/// gold or gasoline at hand; checked on every gold, gasoline and medals change.
/// </summary>
public sealed class UnitsButtonMark : IDisposable
{
    private readonly Notify _notify;
    private readonly HeroPanelServices _s;
    private readonly ProfileMedalsChangedSignal _medals;
    /// <summary>
    /// Stored so that Dispose can unlisten the very delegates the constructor registered.
    /// </summary>
    private readonly Action<InfInt, bool> _onGold;
    private readonly Action _onOther;

    public UnitsButtonMark(Notify notify, HeroPanelServices services, ProfileMedalsChangedSignal medals)
    {
        _notify = notify;
        _s = services;
        _medals = medals;
        _onGold = (_, _) => OnNotifyCheck();
        _onOther = OnNotifyCheck;
        _s.GoldChanged?.Listen(_onGold);
        _s.GasolineChanged?.Listen(_onOther);
        _medals.Listen(_onOther);
        // The signals report only later changes, so the starting state has to be worked out here.
        OnNotifyCheck();
    }

    public bool Shown => _notify.ActiveSelf;

    public void OnNotifyCheck()
    {
        bool show = _s.Characters.CheckForNotify(_s.Profile.Gold, _s.Profile.Gasoline);
        if (show == _notify.ActiveSelf) return;
        if (show) _notify.Show(); else _notify.Hide();
    }

    /// <summary>
    /// The owner must call this when the button goes away, or the signals would go on calling into
    /// the mark.
    /// </summary>
    public void Dispose()
    {
        _s.GoldChanged?.Unlisten(_onGold);
        _s.GasolineChanged?.Unlisten(_onOther);
        _medals.Unlisten(_onOther);
    }
}
