/*
 * Runs the main screen's HUD and the drop-down menu of goal windows. MainUIController listens to
 * the game's signals and turns them into labels, button visibility and card updates, reading the
 * wave director and the income multiplier through two small interfaces. Its element fields and
 * card list must be filled before Awake, which indexes the cards by character; the first OnEnable
 * then fills the screen, and a callback one frame later repeats that from the loaded save.
 * Cooldowns are pushed to the CharInfo cards from Update, while damage arrives through the
 * callbacks given to the hero services. DropDownButton works on its own signals and reaches the
 * controller only to show a tooltip.
 */
using System.Numerics;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Shell;

/// <summary>The income multiplier as the HUD's badge reads it.</summary>
public interface IIncomeMultiplierView
{
    /// <summary>
    /// The badge is shown from 2 upwards; at 1 or below it is hidden and the gold label turns
    /// white.
    /// </summary>
    int SummMultiplier { get; }
    /// <summary>
    /// The moment the badge counts down to, compared with the game clock and read once per refresh
    /// of the badge.
    /// </summary>
    DateTime SmallestDateTime { get; }
    string GetIcon(bool isSmall);
    /// <summary>
    /// Called by the HUD when the countdown has run out, so that the sum is worked out again
    /// without the expired part.
    /// </summary>
    void UpdateSummMultiplier();
}

/// <summary>The wave director as the HUD sees it: the wave reached, and the hold after a boss wave broke the barricade (the boss button waits to be pressed).</summary>
public interface IBossWaveHold
{
    /// <summary>The wave being played or about to be, also before the first wave of this run started.</summary>
    int WaveNumber { get; }
    /// <summary>
    /// While this is true, a starting wave brings up the boss button in place of the wave counter.
    /// </summary>
    bool IsAfterBoss { get; }
    void SetReadyToFightBoss();
}

/// <summary>One unit's small card: portrait, damage (styled by its type), type icon and the cooldown bar.</summary>
public sealed class CharInfo : UIElement
{
    public Character Character { get; }
    internal Label _damageText = null!;
    internal DamageTextMaterial _damageMaterial = null!;
    internal Image _typeIcon = null!;
    internal Image _cooldownBar = null!, _fastBar = null!;
    /// <summary>
    /// Gives the sprite name for a damage type. Without a mapping, a name or a matching sprite, the
    /// icon keeps the picture it had.
    /// </summary>
    internal Func<DamageType, string?>? _typeSprite;
    internal UIResources? _resources;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private Localizer _texts = null!;
    /// <summary>
    /// The last damage shown, kept so the text can be rewritten in another language without asking
    /// the unit again.
    /// </summary>
    private InfInt _damage = InfInt.Zero;

    public CharInfo(Character character) : base("CharInfo_" + character) => Character = character;

    public float Cooldown => _cooldownBar.FillAmount;
    public bool FastBarShown => _fastBar.ActiveSelf;
    public string DamageText => _damageText.Text;

    public void UpdateCooldown(float fill) => _cooldownBar.FillAmount = fill;

    public void UpdateDamage(InfInt damage, DamageType type)
    {
        _damage = damage;
        _numbers.Show(_damageText, damage);
        _damageMaterial.SetMaterialByDamageType(type);
        if (_typeSprite?.Invoke(type) is { } name && _resources?.Sprite(name) is { } s) _typeIcon.Sprite = s;
    }

    public void UpdateAll(float cooldown, InfInt damage, DamageType type)
    {
        // A negative fill means "no cooldown given" and leaves the bar alone; the damage is
        // written either way.
        if (cooldown >= 0) UpdateCooldown(cooldown);
        UpdateDamage(damage, type);
    }

    /// <summary>A cooldown too short to watch shows a full, blinking-free bar instead.</summary>
    public void ShowFastBar(bool fast)
    {
        // The two bars exclude each other, so both are switched together.
        _fastBar.SetActive(fast);
        _cooldownBar.SetActive(!fast);
    }

    public void ResetCard() => ShowFastBar(false);

    // The damage's thousands suffix is a word of the player's language: rewritten when it changes.
    protected override void OnEnable()
    {
        _texts.LanguageChanged += OnLanguageChanged;
        // A disabled card does not hear language changes, so it catches up here. Zero is the
        // starting value: a card that was never given a damage keeps its text.
        if (_damage != InfInt.Zero) OnLanguageChanged("");
    }

    protected override void OnDisable() => _texts.LanguageChanged -= OnLanguageChanged;
    private void OnLanguageChanged(string _) => _damageText.Text = _numbers.Of(_damage);
}

/// <summary>
/// The main screen's overlay: the currency counters, the wave label or the boss button, the income-multiplier
/// badge with its countdown, one card per hired unit, and the HUD buttons (a locked one shows its tooltip).
/// It hides the cards and buttons while a window is open.
/// </summary>
public sealed class MainUIController : UIElement
{
    internal UIElement _hudContent = null!;
    internal UiUnlocker? _uiUnlocker;
    internal readonly List<CharInfo> _charInfosList = new();
    internal UIElement _charactersInfoContainer = null!;
    internal Label _waveNumberText = null!, _goldText = null!, _gasolineText = null!;
    internal UIElement _notifiesContainer = null!;
    internal UIElement _nightButtonObject = null!;
    internal OvButton _nightButton = null!;
    internal UIElement? _nightHelpObject;
    internal UIElement _charactersButton = null!, _tankButton = null!, _boxButton = null!, _airstrikeButton = null!, _wheelButton = null!;
    internal List<OvButton> _buttons = new();
    internal HorizontalLayoutGroup? _horizontalLayoutGroup;
    internal Image _multiplierIcon = null!;
    internal Label _multiplierText = null!, _multiplierTimer = null!;
    internal UIColor _incomeColor = UIColor.FromHex("#ffd84a");
    internal UIElement _waveCounter = null!, _bossButton = null!;
    internal CanvasGroup _tooltip = null!;
    internal Label _tooltipText = null!;
    internal OvButton _shopButton = null!, _upgradesButton = null!, _puzzleButton = null!, _medalsButton = null!, _heroesButton = null!;

    /// <summary>
    /// Null until BuildMap first runs; read it through BuildMap, not directly.
    /// </summary>
    private Dictionary<Character, CharInfo>? _charactersInfo;
    /// <summary>
    /// Holds only the running countdown of the income badge and is emptied at each refresh, apart
    /// from _disposables, which lives as long as the overlay.
    /// </summary>
    private readonly CompositeDisposable _multiplier = new();
    private readonly CompositeDisposable _disposables = new();
    private Tween? _tooltipTween;

    [Inject] private TweenManager _tweens = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private IHudCurrencies _profileManager = null!;
    [Inject] private IIncomeMultiplierView _incomeMultiplierManager = null!;
    [Inject] private GameClock _gameClock = null!;
    [Inject] private TutorialManager _tutorialManager = null!;
    [Inject] private NightManager _nightManager = null!;
    [Inject] private SocialController _socialController = null!;
    [Inject] private IUISounds _soundController = null!;
    [Inject] private ZombieConfig _zombieConfig = null!;
    [Inject] private IBossWaveHold _zombieManager = null!;
    [Inject] private BoosterManagerBehaviour _boosterManager = null!;
    [Inject] private Localizer _localizer = null!;
    [Inject] private ProfileGoldChangedSignal _goldChanged = null!;
    [Inject] private ProfileGasolineChangedSignal _gasolineChanged = null!;
    [Inject] private TimerStartedSignal _timerStarted = null!;
    [Inject] private NightActiveChangedSignal _nightActiveChanged = null!;
    [Inject] private WindowOpenedSignal _windowOpened = null!;
    [Inject] private WindowClosedSignal _windowClosed = null!;
    [Inject] private MultiplierUpdatedSignal _multiplierUpdated = null!;
    [Inject] private WaveStartedSignal _waveStarted = null!;
    [Inject] private Battle.Heroes.CharacterPurchasedSignal _characterPurchased = null!;
    [Inject] private CameraManager _cameraManager = null!;
    [Inject(Optional = true)] private CharacterCollection? _characterCollection = null;
    [Inject(Optional = true)] private HeroServices? _heroServices = null;

    public MainUIController() : base(nameof(MainUIController))
    {
        Stretch();
        // These defaults read the injected fields only when they are called, so they can be set
        // here although injection has not happened yet.
        IsMainCameraActive = () => _cameraManager.IsMainCameraActive;
        EnoughForNight = () => _characterCollection?.EnoughForNight() ?? false;
        BoosterTypeOf = c => _characterCollection?.GetCharacter(c)?.BoosterType;
    }

    /// <summary>Whether the main camera is the active one (cards update only then); the scene sets it.</summary>
    public Func<bool> IsMainCameraActive { get; set; }

    /// <summary>Enough heroes hired for the night (the character collection); the scene sets it.</summary>
    public Func<bool>? EnoughForNight { get; set; }

    /// <summary>The booster each unit's damage is shown with (the unit's controller); the scene sets it.</summary>
    public Func<Character, TypeObject?>? BoosterTypeOf { get; set; }

    public IReadOnlyList<CharInfo> CharInfosList => _charInfosList;
    public UIElement OldCharInfos => _charactersInfoContainer;
    public UIElement GoldCounter => _goldText;
    public UIElement BoxButton => _boxButton;

    private UIUnlockState State => _tutorialManager.UIUnlockState;

    protected override void Awake()
    {
        // Subscribed from Awake to OnDestroy, unlike the signals in OnEnable, so an unlock reaches
        // the HUD even while the overlay is disabled.
        _tutorialManager.UIUnlockStateChanged += OnUpdateUiUnlockState;
        if (_heroServices is not null)
        {
            // The hero services push card changes through these two delegates. Without the
            // services, the cards still get their cooldowns from Update.
            _heroServices.UpdateCharacterCard = UpdateCharacterInfo;
            _heroServices.CharacterCardLoaded = OnCharDeserialize;
        }
        BuildMap();
    }

    private Dictionary<Character, CharInfo> BuildMap()
    {
        // Built on first use, because a card update may come before Awake. The result is kept, so
        // a card added to the list later is not found; of two cards for one character, the first
        // wins.
        if (_charactersInfo is not null) return _charactersInfo;
        _charactersInfo = new Dictionary<Character, CharInfo>();
        foreach (var card in _charInfosList) _charactersInfo.TryAdd(card.Character, card);
        return _charactersInfo;
    }

    /// <summary>
    /// Guards the first fill of the screen: later enables only subscribe again.
    /// </summary>
    private bool _started;

    protected override void OnEnable()
    {
        _goldChanged.Listen(OnGoldChanged);
        _gasolineChanged.Listen(OnGasolineChanged);
        _timerStarted.Listen(OnTimerStarted);
        _nightActiveChanged.Listen(OnNightActiveChanged);
        _windowOpened.Listen(OnWindowOpened);
        _windowClosed.Listen(OnWindowClosed);
        _multiplierUpdated.Listen(OnMultiplierUpdated);
        _waveStarted.Listen(OnWaveStartedSignal);
        _characterPurchased.Listen(OnCharacterPurchased);
        _localizer.LanguageChanged += OnLanguageChanged;
        if (_started) return;
        _started = true;
        RefreshCurrencies();
        // The overlay is put on screen before the saves are read: show the loaded wallet and wave on the first frame.
        _disposables.Add(_scheduler.NextFrame(RefreshFromSave));
        foreach (var b in _buttons) b.NotifyCheck();
        OnUpdateUiUnlockState(State);
        ShowNightButton(EnoughForNight?.Invoke() ?? false);
        OnMultiplierUpdated();
        if (_horizontalLayoutGroup is { } layout) _disposables.Add(_scheduler.NextFrame(() => layout.SetActive(true)));
    }

    protected override void OnDisable()
    {
        // Mirrors the subscriptions in OnEnable. A listener added there needs its removal here, or
        // it would go on changing the HUD while the overlay is disabled.
        _goldChanged.Unlisten(OnGoldChanged);
        _gasolineChanged.Unlisten(OnGasolineChanged);
        _timerStarted.Unlisten(OnTimerStarted);
        _nightActiveChanged.Unlisten(OnNightActiveChanged);
        _windowOpened.Unlisten(OnWindowOpened);
        _windowClosed.Unlisten(OnWindowClosed);
        _multiplierUpdated.Unlisten(OnMultiplierUpdated);
        _waveStarted.Unlisten(OnWaveStartedSignal);
        _characterPurchased.Unlisten(OnCharacterPurchased);
        _localizer.LanguageChanged -= OnLanguageChanged;
    }

    /// <summary>
    /// Only the currency labels are rewritten here; each card listens for the language itself.
    /// </summary>
    private void OnLanguageChanged(string _) => RefreshCurrencies();

    private void OnWaveStartedSignal(WaveType type, int waveNumber, int count, InfInt health) => OnWaveStarted(waveNumber);

    /// <summary>Each frame the hired units' cooldown bars follow their clocks.</summary>
    protected override void Update(float deltaTime)
    {
        if (_characterCollection is null) return;
        var units = _characterCollection.CharactersList;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit.IsPurchased()) continue;
            // Zero damage with type None is the combination UpdateCharacterInfo takes as "cooldown
            // only", so this call each frame never overwrites the damage text.
            UpdateCharacterInfo(unit.Character, unit.CooldownFill, (float)unit.Cooldown.TotalSeconds, InfInt.Zero, DamageType.None, null);
        }
    }

    protected override void OnDestroy()
    {
        _tutorialManager.UIUnlockStateChanged -= OnUpdateUiUnlockState;
        // Disposing stops the endless countdown tick and cancels callbacks still waiting for the
        // next frame, which would otherwise touch a destroyed overlay. Anything added to a
        // disposed CompositeDisposable is disposed at once.
        _multiplier.Dispose();
        _disposables.Dispose();
    }

    private void RefreshFromSave()
    {
        RefreshCurrencies();
        // the heroes hired are known only now: a loaded game with enough of them has its night button from the start
        ShowNightButton(EnoughForNight?.Invoke() ?? false);
        // until this run's first wave starts, the label shows the wave the save holds
        if (!_waveLabelSet)
        {
            SetWaveLabel(_zombieManager.WaveNumber);
            // Hides the counter only when a tutorial step is active and comes too early for it;
            // with no active step its visibility is left as it is.
            if (_tutorialManager.ActiveTutorialStep is not null && !WaveLabelReady) _waveCounter.SetActive(false);
        }
        // the heroes are read by now: enough of them hired offers the night
        if (!_nightManager.IsNightActive) ShowNightButton(EnoughForNight?.Invoke() ?? false);
    }

    // the hire that brings the heroes to the night's count offers it
    private void OnCharacterPurchased(Character character, int purchased)
    {
        // This only ever shows the button: a hire that leaves the count too low does not hide it.
        if (!_nightManager.IsNightActive && (EnoughForNight?.Invoke() ?? false)) ShowNightButton(true);
    }

    /// <summary>
    /// Set once OnWaveStarted has written the label, so the delayed refresh from the save cannot
    /// put an older wave number over it.
    /// </summary>
    private bool _waveLabelSet;

    /// <summary>
    /// The pattern also fails on a missing config or wave array, which gives an empty label instead
    /// of an exception.
    /// </summary>
    private void SetWaveLabel(int waveNumber) =>
        _waveNumberText.Text = _zombieConfig is { Waves.Length: > 0 } z ? Helper.GetWave(z.Waves, waveNumber) : "";

    private void RefreshCurrencies()
    {
        _numbers.Show(_goldText, _profileManager.Gold);
        ShowGasoline(_profileManager.Gasoline);
    }

    private void OnGoldChanged(InfInt gold, bool _)
    {
        // The amount is read from the profile and not from the signal, so the label shows what the
        // wallet holds now.
        _numbers.Show(_goldText, _profileManager.Gold);
    }

    private void OnGasolineChanged()
    {
        ShowGasoline(_profileManager.Gasoline);
    }

    private void ShowGasoline(int gasoline) => Helper.ShowWhole(_gasolineText, gasoline);

    private void OnTimerStarted(TimerType type)
    {
        if (type == TimerType.Night) ShowNightButton(true);
    }

    // ---- windows ----

    private bool NoWindow => !_windowsManager.IsAnyWindowOpened();

    private void OnWindowOpened(WindowBase _) => ApplyVisibility(NoWindow, NoWindow);

    private void OnWindowClosed(WindowBase _)
    {
        // During the night a closing window brings nothing back. Otherwise visibility follows
        // whether any window is still open: closing one of two keeps everything hidden. The cards
        // also need the main camera; the buttons do not.
        if (_nightManager.IsNightActive) return;
        bool none = NoWindow;
        ApplyVisibility(none && IsMainCameraActive(), none);
    }

    /// <summary>
    /// The comparisons rely on UIUnlockState being declared in the order of unlocking, so a new
    /// state must be put in at its place. The two booster buttons share one threshold.
    /// </summary>
    private void ApplyVisibility(bool cards, bool buttons)
    {
        var s = State;
        _charactersInfoContainer.SetActive(cards);
        _notifiesContainer.SetActive(cards);
        _charactersButton.SetActive(buttons && s >= UIUnlockState.HeroesButton && HasHeroesPanel);
        _tankButton.SetActive(buttons && s >= UIUnlockState.TankButton);
        _boxButton.SetActive(buttons && s >= UIUnlockState.BoxButton);
        _airstrikeButton.SetActive(buttons && s >= UIUnlockState.Boosters);
        _wheelButton.SetActive(buttons && s >= UIUnlockState.Boosters);
    }

    public void OnUpdateUiUnlockState(UIUnlockState state)
    {
        // The unlocker runs first so that the check below has the last word on the heroes button.
        _uiUnlocker?.UpdateHud(state);
        // the heroes button waits for the heroes list to be in the scene
        if (!HasHeroesPanel) _charactersButton.SetActive(false);
    }

    /// <summary>
    /// The panel is looked up by name, and OnHeroesButtonClick opens it by the same string: change
    /// both together, or the button shows without opening anything.
    /// </summary>
    private bool HasHeroesPanel => _windowsManager.HasWindowNamed("HeroesPanel");

    // ---- wave ----

    /// <summary>A wave started (the wave director's signal): the wave label, or the boss button after a lost boss wave.</summary>
    public void OnWaveStarted(int waveNumber)
    {
        // Without an active step the whole update is skipped, sound included, and _waveLabelSet
        // stays false, so the refresh from the save may still fill the label.
        if (_tutorialManager.ActiveTutorialStep is null) return;
        bool ready = WaveLabelReady;
        bool hold = _zombieManager.IsAfterBoss;
        // The counter and the boss button are never on together: ready with a hold shows the
        // button, ready without one shows the counter, and not ready hides both.
        _waveCounter.SetActive(ready && !hold);
        _bossButton.SetActive(ready && hold);
        SetWaveLabel(waveNumber);
        _waveLabelSet = true;
        _soundController.PlayWaveStartSound();
    }

    /// <summary>The wave counter joins the screen once the tutorial has come to the waves' gold.</summary>
    private bool WaveLabelReady => _tutorialManager.ActiveTutorialStep is { } step &&
                                   (_tutorialManager.IsTutorialCompleted || step.Action >= TutorialAction.SaveMoneyInfo);

    public void OnFightBoss()
    {
        // Releases the hold, then swaps button and counter right here instead of waiting for the
        // next wave signal.
        _zombieManager.SetReadyToFightBoss();
        _waveCounter.SetActive(true);
        _bossButton.SetActive(false);
    }

    // ---- income multiplier ----

    public void OnMultiplierUpdated()
    {
        int m = _incomeMultiplierManager.SummMultiplier;
        _multiplierIcon.SetActive(m > 1);
        _multiplierText.SetActive(m > 1);
        _multiplierTimer.SetActive(m > 1);
        _goldText.Color = UIColor.White;
        // Clear stops the previous countdown but leaves the container usable. Without it, each
        // update would add one more tick writing to the same timer label.
        _multiplier.Clear();
        if (m < 2) return;
        _goldText.Color = _incomeColor;
        _multiplierText.Text = $"x{m}";
        if (_resources.Sprite(_incomeMultiplierManager.GetIcon(true)) is { } icon) _multiplierIcon.Sprite = icon;
        var end = _incomeMultiplierManager.SmallestDateTime;
        // Interval first fires after a full second, so the time is written once by hand; otherwise
        // the previous text would stand until then.
        WriteCountdown(end);
        // The scheduler is passed in because Interval would otherwise tick on a pool thread, and
        // the callback changes UI elements.
        _multiplier.Add(Observable.Interval(TimeSpan.FromSeconds(1), (System.Reactive.Concurrency.IScheduler)_scheduler).Subscribe(_ =>
        {
            if (end > Now) WriteCountdown(end);
            else
            {
                // The tick is stopped before the sum is recalculated. If that raises the update
                // signal at once, OnMultiplierUpdated adds a new countdown, which a Clear
                // afterwards would cancel.
                _multiplier.Clear();
                _incomeMultiplierManager.UpdateSummMultiplier();
            }
        }));
    }

    [Inject] private UIResources _resources = null!;

    private DateTime Now => _gameClock.Now;

    private void WriteCountdown(DateTime end)
    {
        var left = end - Now;
        // The end may already have passed when the badge is first written, so an end three seconds
        // ago shows as zero and not as a negative time.
        Helper.ShowHHMMSS(_multiplierTimer, left < TimeSpan.Zero ? TimeSpan.Zero : left);
    }

    // ---- hero cards ----

    public void OnCharDeserialize(Character character, bool isPurchased, InfInt damage, DamageType damageType)
    {
        // Neither of these two gets its card from a load, and a character without a card is
        // ignored. The damage is shown as given, without the booster step of UpdateCharacterInfo.
        if (character is Character.Tankist or Character.Tank) return;
        if (!BuildMap().TryGetValue(character, out var card)) return;
        card.SetActive(isPurchased);
        card.UpdateDamage(damage, damageType);
    }

    /// <summary>
    /// Damage-only refresh: the two -1 values mean "no cooldown given", so neither the bar's fill
    /// nor the choice of bar changes.
    /// </summary>
    public void UpdateCharacterInfo(Character character, InfInt damage, DamageType damageType) =>
        UpdateCharacterInfo(character, -1, -1, damage, damageType, null);

    public void UpdateCharacterInfo(Character character, float cooldown, float cooldownTotal, InfInt damage, DamageType damageType, string? handWeaponId)
    {
        if (character == Character.Tankist) return;
        // The hand is updated whichever camera is active; the other units only under the main one.
        if (character != Character.Hand && !IsMainCameraActive()) return;
        if (!BuildMap().TryGetValue(character, out var card)) return;
        // A refresh also shows the card, so a card hidden by ResetOnNight returns with the next
        // update of a purchased unit under the main camera. The hand's card is not switched on
        // here.
        if (character != Character.Hand && !card.ActiveSelf) card.SetActive(true);
        // A total of 0.3 s turns the fast bar on, and 0.5 s or more turns it off. The marker -1 is
        // below 0.5 too, so it is excluded by name and leaves the bars as they are.
        if (cooldownTotal < 0.5f && cooldownTotal != -1 && !card.FastBarShown) card.ShowFastBar(true);
        else if (cooldownTotal >= 0.5f) card.ShowFastBar(false);
        // Without a booster for the unit, the damage passes through unchanged.
        var boosted = BoosterTypeOf?.Invoke(character) is { } booster
            ? _boosterManager.BoostDamage(booster, damage) : damage;
        if (cooldown != -1)
        {
            // Update's call with fill 0.4, zero damage and type None only moves the bar to 0.4.
            // With a real type, bar, damage and icon are all written; a damage above zero with
            // type None writes nothing.
            if (damageType == DamageType.None && damage == InfInt.Zero) card.UpdateCooldown(cooldown);
            else if (damageType != DamageType.None) card.UpdateAll(cooldown, boosted, damageType);
        }
        else if (damageType != DamageType.None)
        {
            // a damage-only refresh never touches the cooldown bar (a fill of -1 would empty it)
            card.UpdateDamage(boosted, damageType);
        }
    }

    public void ShowNightButton(bool visible)
    {
        _nightButtonObject.SetActive(visible);
        _nightButton.Interactable = visible;
    }

    /// <summary>
    /// The list is kept, not copied. NotifyCheck runs over it only in the first OnEnable, so it has
    /// to be handed over before that to be covered.
    /// </summary>
    public void UpdateButtonsList(List<OvButton> buttons) => _buttons = buttons;

    public void ResetOnNight()
    {
        _nightHelpObject?.SetActive(false);
        _nightButtonObject.SetActive(false);
        foreach (var card in _charInfosList)
        {
            card.ResetCard();
            // The tank's card is the one left visible for the night; all cards go back to their
            // normal cooldown bar.
            if (card.Character != Character.Tank) card.SetActive(false);
        }
    }

    private void OnNightActiveChanged(bool active)
    {
        // The work waits for the next frame, and its handle goes into _disposables so that
        // destroying the overlay cancels it.
        _disposables.Add(_scheduler.NextFrame(() =>
        {
            // the splash comes once, when the night starts; its own hide ends the night
            if (active)
            {
                // The open windows are closed before the splash is shown; the other way round, the
                // splash would be closed with them.
                _windowsManager.CloseAllWindows();
                _windowsManager.ShowWindow<NightSplash>(_nightManager.MedalsForNight, true);
            }
            _charactersButton.SetActive(!active);
            _hudContent.SetActive(!active);
        }));
    }

    // ---- buttons ----

    private static readonly string[] TooltipTypes = { "Shop", "Heroes", "Upgrades", "Boxes", "Settings", "Medals", "Puzzles" };

    /// <summary>Shows tooltip slot <paramref name="slot"/> (the tutorial's list) and the HUD's own fading bubble.</summary>
    public void ShowTooltip(int slot, UIElement near)
    {
        var tutorial = _windowsManager.IsRegistered<TutorialWindow>() ? _windowsManager.GetWindow<TutorialWindow>() : null;
        // the tutorial's overlay shows it when it is up; the slot list names the text either way
        if (tutorial is not null && tutorial.ShowTooltip(slot, near)) return;
        // Without a tutorial key, the slot picks a name: slot 4 gives "tutorial/TooltipSettings".
        // Slots out of range are clamped, so 9 gives the last entry, Puzzles.
        var key = tutorial?.TooltipKeyOf(slot) ?? "tutorial/Tooltip" + TooltipTypes[Math.Clamp(slot, 0, TooltipTypes.Length - 1)];
        _tooltipText.Text = _localizer.Translate(key);
        var p = near.WorldPosition - _tooltip.Parent!.WorldPosition;
        // The offset is taken from the bubble's parent, with Y turned round because anchored
        // positions count the other way. An offset of (420, 200) becomes (300, -50): X is held
        // within 300 of the middle, and 150 is added to Y.
        _tooltip.AnchoredPosition = new Vector2(Math.Clamp(p.X, -300, 300), -p.Y + 150);
        _tooltip.SetActive(true);
        _tooltip.Alpha = 1;
        // An earlier bubble's sequence must be ended, or it would fade and hide this one before
        // its time. The new one stays 1.5 s, fades for 0.4 s and is switched off after 1.9 s.
        _tooltipTween?.Kill();
        _tooltipTween = _tweens.Sequence().SetTarget(_tooltip).AppendInterval(1.5f).Append(_tweens.Fade(_tooltip, 0f, 0.4f))
            .OnComplete(() => _tooltip.SetActive(false));
    }

    private void Open<T>() where T : WindowBase
    {
                // a feature whose window is not in the scene yet leaves its button without effect
        if (_windowsManager.IsRegistered<T>()) _windowsManager.ShowWindow<T>(null, true);
        else Engine.Logging.Log.WarningOnce($"The main screen has no {typeof(T).Name} to open");
    }

    public void OnShopButtonClick(OvButton button)
    {
        // The number is an index into TooltipTypes, as in the handlers below, so reordering that
        // array changes their texts. This button opens UpgradesWindow; the upgrades button opens a
        // different window, UpgradesPanel.
        if (button.IsBlocked) ShowTooltip(0, button);
        else Open<UpgradesWindow>();
    }

    public void OnGasPlusButton() => Open<UpgradesWindow>();

    public void OnHeroesButtonClick(OvButton? button)
    {
        // A null button counts as unlocked, so a caller without one goes straight to the panel.
        if (button is { IsBlocked: true }) ShowTooltip(1, button);
        else if (!_windowsManager.ShowWindowByName("HeroesPanel")) Engine.Logging.Log.WarningOnce("The main screen has no HeroesPanel to open");
    }

    public void OnUpgradesButtonClick(OvButton button)
    {
        if (button.IsBlocked) ShowTooltip(2, button);
        else Open<UpgradesPanel>();
    }

    public void OnSettingsButton(bool isShowTooltip, UIElement? near = null)
    {
        // Without an element to point at, the bubble is placed relative to the overlay itself.
        if (isShowTooltip) ShowTooltip(4, near ?? this);
        else Open<SettingsWindow>();
    }

    public void OnPuzzleButton(OvButton button)
    {
        if (button.IsBlocked) ShowTooltip(6, button);
        else Open<PuzzlePanel>();
    }

    public void OnMedlasButton(OvButton button)
    {
        if (button.IsBlocked) ShowTooltip(5, button);
        else Open<StarsPanel>();
    }

    public void OnNightButtonClick() => Open<NightWindow>();
    public void OnTankButton() => Open<TankWindow>();
    public void OnWheelButton() => Open<WheelWindow>();
    public void OnOpenRateUs() => Open<RateUsWindow>();

    public void OnFriendsButton()
    {
                // When the player is not logged in, the click only starts the login; nothing here
                // opens the window once that is done.
                if (_socialController.IsLogged()) Open<FriendsWindow>();
        else _socialController.Login();
    }
}

/// <summary>The drop-down menu of the goal windows, with a dot on each item that has something to collect.</summary>
public sealed class DropDownButton : UIElement
{
    internal UIElement _buttonsContiner = null!;
    internal UIElement _arrow = null!;
    /// <summary>
    /// The main dot sums up the other three while the menu is closed; the item dots take over when
    /// it opens.
    /// </summary>
    internal Notify _mainNotify = null!, _achievementsNotify = null!, _dailyQuestsNotify = null!, _campanyNotify = null!;
    private bool _isOpen;
    /// <summary>
    /// The three windows stay null when not registered, which counts as nothing to collect.
    /// </summary>
    private AchievementWindow? _achievementWindow;
    private CampanyWindow? _campanyWindow;
    private DailyQuestsWindow? _dailyQuestsWindow;

    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private TaskIncrementedSignal _onTaskIncrementedSignal = null!;
    [Inject] private WindowOpenedSignal _onWindowOpenedSignal = null!;
    [Inject] private WindowClosedSignal _onWindowClosedSignal = null!;

    /// <summary>For tests and the gallery: what the goal windows answer when there is no window to ask.</summary>
    internal Func<(bool Achievements, bool DailyQuests, bool Campany)>? _completed;

    public DropDownButton() : base(nameof(DropDownButton)) { }

    public bool IsOpen => _isOpen;

    protected override void Awake()
    {
        // Listening lasts from Awake to OnDestroy, so the dots keep following the tasks even while
        // the menu is disabled.
        _onTaskIncrementedSignal.Listen(OnTaskIncremented);
        _onWindowOpenedSignal.Listen(OnWindowOpened);
        _onWindowClosedSignal.Listen(OnWindowClosed);
        // The windows are looked up once, so one registered after this point is never asked for
        // its tasks.
        if (_windowsManager.IsRegistered<AchievementWindow>()) _achievementWindow = _windowsManager.GetWindow<AchievementWindow>();
        if (_windowsManager.IsRegistered<CampanyWindow>()) _campanyWindow = _windowsManager.GetWindow<CampanyWindow>();
        if (_windowsManager.IsRegistered<DailyQuestsWindow>()) _dailyQuestsWindow = _windowsManager.GetWindow<DailyQuestsWindow>();
        // Matches _isOpen, which starts false; OnClick then flips both together.
        _buttonsContiner.SetActive(false);
        CheckNotify();
    }

    protected override void OnDestroy()
    {
        _onTaskIncrementedSignal.Unlisten(OnTaskIncremented);
        _onWindowOpenedSignal.Unlisten(OnWindowOpened);
        _onWindowClosedSignal.Unlisten(OnWindowClosed);
    }

    private void OnTaskIncremented(BaseTask _) => CheckNotify();

    /// <summary>
    /// Any window that opens folds the menu.
    /// </summary>
    private void OnWindowOpened(WindowBase _) => ForceClose();

    /// <summary>A goal window closed after a collect: the dots follow what is left to collect.</summary>
    private void OnWindowClosed(WindowBase _) => CheckNotify();

    public void OnClick()
    {
        // Each toggle adds half a turn, so two clicks bring the arrow back to where it pointed.
        _arrow.Rotation += 180f;
        _isOpen = !_isOpen;
        _buttonsContiner.SetActive(_isOpen);
        CheckNotify();
    }

    public void ForceClose()
    {
        // OnClick toggles, so without this check closing a closed menu would open it.
        if (_isOpen) OnClick();
    }

    /// <summary>
    /// The delegate, when set, replaces all three answers. CheckNotify takes the values by position
    /// and they share one type, so swapping two here would compile and light the wrong dots.
    /// </summary>
    private (bool, bool, bool) Completed() => _completed?.Invoke() ??
        (_achievementWindow?.HasCompletedTasks() ?? false, _dailyQuestsWindow?.HasCompletedTasks() ?? false, _campanyWindow?.HasCompletedTasks() ?? false);

    public void CheckNotify()
    {
        var (achievements, quests, campany) = Completed();
        // With only quests to collect, the closed menu shows the main dot; opened, it hides that
        // and shows the quests dot alone. The item dots are left untouched while closed, which is
        // why OnClick calls this after each toggle.
        if (_isOpen)
        {
            _mainNotify.Hide();
            Toggle(_achievementsNotify, achievements);
            Toggle(_dailyQuestsNotify, quests);
            Toggle(_campanyNotify, campany);
        }
        else Toggle(_mainNotify, achievements || quests || campany);
    }

    private static void Toggle(Notify n, bool on)
    {
        if (on) n.Show();
        else n.Hide();
    }

    public void OpenSettings(bool isShowTooltip)
    {
        // The tooltip belongs to the main overlay, found among this element's parents; outside of
        // one, nothing is shown.
        if (isShowTooltip) GetInParents<MainUIController>()?.ShowTooltip(4, this);
        else _windowsManager.ShowWindow<SettingsWindow>(null, true);
    }

    public void OpenAchievements() => _windowsManager.ShowWindow<AchievementWindow>(null, true);
    public void OpenCampany() => _windowsManager.ShowWindow<CampanyWindow>(null, true);
    public void OpenDailyQuests() => _windowsManager.ShowWindow<DailyQuestsWindow>(null, true);
}
