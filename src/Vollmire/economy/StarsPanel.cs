/*
 * Builds a scrolling panel that sells stars for medals and can take them all back. Build lays out
 * the fixed widgets, and the first showing adds the hero rows, because they need the injected
 * configuration. While the panel is shown it listens for medal changes, and each change redraws
 * the balance, the rows and the reset button through OnMedalsChanged. A row holds no star count of
 * its own: it reads stars, costs and the wallet through the panel, and reports a purchase back to
 * it. Both the reset total and the refund are summed from the rows, so they cover just the heroes
 * that have one.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// The slide panel of the hero stars: one row per hero with its stars, its damage multiplier now and after
/// the next star, and that star's medal price. The reset takes every star back for gasoline and refunds
/// every medal those stars cost.
/// </summary>
public sealed class StarsPanel : WindowBase
{
    internal Label _medalsCount = null!;
    internal Button _resetButton = null!;
    internal UIElement _rows = null!;
    internal readonly List<StarsHeroView> _starsHeroViews = new();

    [Inject] private ProfileManager _profileManager = null!;
    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private IEconomyHeroes _heroes = null!;
    [Inject] private NumberTexts _numbers = null!;
    [Inject] private ProfileMedalsChangedSignal _medalsChangedSignal = null!;
    [Inject] private MedalsRefreshSignal _medalsRefreshSignal = null!;
    [Inject] private CharacterMedalsUpgradeSignal _medalsUpgradeSignal = null!;
    [Inject] private AnalyticsManager _analytics = null!;

    private UIBuild? _build;
    /// <summary>
    /// True between a show and the next hide. It keeps a repeated show from adding the listener
    /// twice, and a hide without a show from removing one that was not added.
    /// </summary>
    private bool _listening;

    public StarsPanel() : base(nameof(StarsPanel)) { }

    public IReadOnlyList<StarsHeroView> Rows => _starsHeroViews;

    /// <summary>
    /// Uses only the builder, not the injected fields, and keeps the builder in _build so that
    /// MakeRows can use it later.
    /// </summary>
    public static StarsPanel Build(UIBuild b)
    {
        var w = new StarsPanel { _build = b };
        var content = ShellWindows.SlidePanel(w, b, "Medals", 1100);
        var (_, medals) = b.Amount(content, "medal", "0", 56);
        medals.Name = "MedalsCount";
        medals.Parent!.Place(0.5f, 1, 0, -60, 600, 90, 0.5f, 0.5f);
        w._medalsCount = medals;
        var scroll = content.Add(new ScrollView("Scroll") { FitContentToChildren = true });
        scroll.Stretch(30, 170, 30, 120);
        var rows = scroll.Content.Add(new VerticalLayoutGroup("Rows") { Spacing = 12, ChildAlignment = TextAlign.Center });
        rows.Place(0.5f, 1, 0, 0, 960, 0, 0.5f, 1);
        w._rows = rows;
        w._resetButton = b.TermButton(content, "orange", "stars/Reset", 50, "gasoline");
        w._resetButton.Name = "ResetButton";
        w._resetButton.Place(0.5f, 0, 0, 90, 440, 140, 0.5f, 0.5f);
        w._resetButton.OnClick.AddListener(w.AskResetStars);
        return w;
    }

    /// <summary>The rows are made at the first showing, for the heroes the configuration lists.</summary>
    private void MakeRows()
    {
        // A panel made without Build has no builder and stays without rows. Once there are rows,
        // later showings reuse them, so heroes added to the configuration afterwards get none.
        if (_build is null || _starsHeroViews.Count > 0) return;
        foreach (var hero in _gameConfig.starsSettings.Heroes)
        {
            // The clamp limits only the number of star icons. The row's fill, price and maximum
            // use the configured MaxStars as it stands, so with 12 stars a row draws 10 icons and
            // still sells up to 12.
            var row = StarsHeroView.Build(_build, _rows, hero, Math.Clamp(_gameConfig.starsSettings.MaxStars, 0, 10));
            row.Construct(this);
            _starsHeroViews.Add(row);
        }
        // Each row counts as its height plus the spacing of 12, so five rows give 5 × 182 = 910.
        // The 12 has to match the Spacing set in Build.
        _rows.SizeDelta = new Vector2(960, _starsHeroViews.Count * (StarsHeroView.RowHeight + 12));
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        MakeRows();
        if (!_listening) _medalsChangedSignal.Listen(OnMedalsChanged);
        _listening = true;
        // Medals and stars may have changed while the panel was hidden and not listening, so
        // everything is redrawn at once.
        OnMedalsChanged();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        if (_listening) _medalsChangedSignal.Unlisten(OnMedalsChanged);
        _listening = false;
    }

    public void OnMedalsChanged()
    {
        _medalsCount.Text = _numbers.Of(_profileManager.Medals);
        foreach (var row in _starsHeroViews) row.UpdateInfo();
        _resetButton.Interactable = CheckMedalsForReset() > 0;
    }

    /// <summary>The medals every row's stars cost.</summary>
    public int CheckMedalsForReset()
    {
        var sum = 0;
        // Passing false only reads the costs; true would take the stars away.
        foreach (var row in _starsHeroViews) sum += row.GetMedals(false);
        return sum;
    }

    /// <summary>The reset button: a dialogue names the refund and the gasoline price; its OK resets.</summary>
    public void AskResetStars()
    {
        var texts = WindowTexts;
        // The text may hold a backslash followed by the letter n, which is turned into a real line
        // break here.
        var description = texts.Format("stars/ReturnStars", CheckMedalsForReset()).Replace("\\n", "\n", StringComparison.Ordinal);
        // the dialogue's price icons are coin, gasoline, medal, gem
        var ok = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<sprite=1>{0}", _gameConfig.starsSettings.RestartCost);
        _windowsManager.ShowWindow<DialogueWindow>(new DialogWindowSetup(texts.Translate("stars/DiscardStars"), description, ok, ResetStars));
    }

    /// <summary>Takes every star back for the reset's gasoline and refunds their medals; without the gasoline the shop opens.</summary>
    public void ResetStars()
    {
        var price = _gameConfig.starsSettings.RestartCost;
        // The gasoline is checked here, after the dialogue's OK, since AskResetStars opens the
        // dialogue without looking at the balance.
        if (!_profileManager.CanSpendResource(ResourceType.Gasoline, price))
        {
            _windowsManager.ShowWindow<UpgradesWindow>();
            return;
        }
        _profileManager.SpendResource(ResourceType.Gasoline, price);
        var sum = 0;
        // The refund is summed again at this moment instead of reusing the figure the dialogue
        // showed. Each call returns the row's cost and clears that hero's stars.
        foreach (var row in _starsHeroViews) sum += row.GetMedals(true);
        _profileManager.AddResource(ResourceType.Medals, new InfInt(sum));
        _medalsRefreshSignal.Fire();
        // A hidden panel is not redrawn here; OnShowStart does that at its next showing.
        if (IsActive()) OnMedalsChanged();
    }

    private bool IsActive() => ActiveInHierarchy;

    internal ProfileManager Profile => _profileManager;
    internal GameConfig Config => _gameConfig;
    internal IEconomyHeroes Heroes => _heroes;
    internal Engine.Localization.Localizer Texts => WindowTexts;

    /// <summary>
    /// Called by a row once the star is added and the medals are spent, so the redraw at the end
    /// shows the new state in all rows.
    /// </summary>
    internal void OnStarBought(Character hero, InfInt price)
    {
        _medalsUpgradeSignal.Fire(price);
        _analytics.SendCharacterUpgradeStars(hero);
        OnMedalsChanged();
    }

    internal void OpenShop() => _windowsManager.ShowWindow<UpgradesWindow>();
}

/// <summary>One hero's row of the stars panel.</summary>
public sealed class StarsHeroView : UIElement
{
    public const float RowHeight = 170;

    internal Image _starsImage = null!;
    internal Label _description = null!, _info = null!, _upgradePrice = null!;
    internal Label _maxObject = null!;
    internal Button _upgradeButton = null!;
    private StarsPanel _panel = null!;
    /// <summary>
    /// The next star's price, set by UpdateInfo below the maximum. At the maximum it keeps its last
    /// value, so UpgradeStars checks the maximum before using it.
    /// </summary>
    private InfInt _price = InfInt.Zero;

    private StarsHeroView(Character character) : base(character.ToString()) => Character = character;

    public Character Character { get; }

    public InfInt Price => _price;

    public float Fill => _starsImage.FillAmount;

    public string Info => _info.Text;

    public bool AtMaximum => _maxObject.ActiveSelf;

    public bool CanUpgrade => _upgradeButton.ActiveSelf && _upgradeButton.Interactable;

    private Image[] _starIcons = [];
    private Sprite? _starOn, _starOff;

    internal static StarsHeroView Build(UIBuild b, UIElement parent, Character character, int maxStars)
    {
        var row = parent.Add(new StarsHeroView(character));
        row.SizeDelta = new Vector2(960, RowHeight);
        // everything of a row is inside it: a row scrolled out of the list is not drawn
        row.CullOutsideClip = true;
        b.Frame(row, "panel_dark", "Back", 0.7f).Stretch();
        var portrait = b.Icon(row, "portrait_" + character.ToString().ToLowerInvariant(), 90, 0, 130, 0, 0.5f);
        portrait.Name = "Portrait";
        row._starsImage = b.Image(row, "star", "Stars");
        row._starsImage.Place(0, 0.5f, 180, 40, 300, 56, 0, 0.5f);
        // The filled image is invisible; the separate icons show the stars, while Fill still reads
        // its amount.
        row._starsImage.Alpha = 0;
        row._starIcons = new Image[maxStars];
        for (var i = 0; i < maxStars; i++)
        {
            row._starIcons[i] = b.Image(row, "star_gray", "Star" + i);
            // Icons are 54 wide at steps of 58, leaving gaps of 4; the third one (i = 2) starts at
            // 180 + 116 = 296.
            row._starIcons[i].Place(0, 0.5f, 180 + i * 58, 40, 54, 54, 0, 0.5f);
            row._starIcons[i].PreserveAspect = true;
        }
        row._starOn = b.R.Sprite("star");
        row._starOff = b.R.Sprite("star_gray");
        row._description = b.Text(row, "", 38, "WhiteAndOutline", TextAlign.Left, "Description");
        row._description.Place(0, 0.5f, 180, -10, 330, 50, 0, 0.5f);
        row._info = b.Text(row, "", 44, "WhiteAndOutline", TextAlign.Left, "Info");
        row._info.Place(0, 0.5f, 180, -55, 330, 56, 0, 0.5f);
        row._upgradeButton = b.Button(row, "green", "", 48, "medal");
        row._upgradeButton.Name = "UpgradeButton";
        row._upgradeButton.Place(1, 0.5f, -30, 0, 250, 120, 1, 0.5f);
        // Relies on the button having a child named Caption that is a Label.
        row._upgradePrice = (Label)row._upgradeButton.Find("Caption")!;
        row._upgradeButton.OnClick.AddListener(row.UpgradeStars);
        // rows are made after the window is injected: their texts are written by the row, not bound
        row._maxObject = b.Text(row, "", 50, "WhiteAndOutline", TextAlign.Center, "Max");
        row._maxObject.Place(1, 0.5f, -30, 0, 250, 120, 1, 0.5f);
        return row;
    }

    /// <summary>
    /// Must run before UpdateInfo, UpgradeStars or GetMedals, which all reach their data through
    /// the panel.
    /// </summary>
    internal void Construct(StarsPanel panel) => _panel = panel;

    private int MaxStars => _panel.Config.starsSettings.MaxStars;

    private int Stars => _panel.Heroes.GetStars(Character);

    public void UpdateInfo()
    {
        var s = Stars;
        var max = MaxStars;
        // A maximum of zero or less counts as full, which also avoids dividing by zero. The cast
        // keeps the fraction: 2 of 5 stars give 0.4, not 0.
        _starsImage.FillAmount = max <= 0 ? 1 : (float)s / max;
        for (var i = 0; i < _starIcons.Length; i++) _starIcons[i].Sprite = i < s ? _starOn : _starOff;
        // The multiplier is the star count plus one: two stars show x3 now and x4 next. At the
        // maximum this text is replaced below.
        _info.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "x{0} <color=#22cc22> -> x{1}", s + 1, s + 2);
        var atMax = s >= max;
        _maxObject.SetActive(atMax);
        _upgradeButton.SetActive(!atMax);
        if (!atMax)
        {
            // Cost is indexed by the stars already owned, so with two stars Cost[2] is the price
            // of the third. The table needs an entry for each star below the maximum.
            _price = new InfInt(_panel.Config.starsSettings.Cost[s]);
            _upgradePrice.Text = _panel.Config.starsSettings.Cost[s].ToString(System.Globalization.CultureInfo.InvariantCulture);
            _upgradeButton.Interactable = _panel.Profile.CanSpendResource(ResourceType.Medals, _price);
        }
        else _upgradeButton.Interactable = false;
        if (atMax) _info.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "x{0}", s + 1);
        _description.Text = _panel.Texts.Translate(atMax ? "stars/Damage" : "stars/AddDamage");
        if (atMax) _maxObject.Text = _panel.Texts.Translate("stars/Max");
    }

    /// <summary>The upgrade button: a star for its medals, or the shop when the medals are short.</summary>
    public void UpgradeStars()
    {
        if (Stars >= MaxStars) return;
        if (!_panel.Profile.CanSpendResource(ResourceType.Medals, _price))
        {
            _panel.OpenShop();
            return;
        }
        // Kept in a local because UpdateInfo moves _price on to the next star. A redraw during the
        // purchase would otherwise change the amount spent or reported.
        var price = new InfInt(_price);
        _panel.Heroes.UpgradeStars(Character);
        _panel.Profile.SpendResource(ResourceType.Medals, price);
        _panel.OnStarBought(Character, price);
    }

    /// <summary>The medals this hero's stars cost; with <paramref name="isRestart"/> the stars are taken back too.</summary>
    public int GetMedals(bool isRestart)
    {
        var s = Stars;
        var cost = _panel.Config.starsSettings.Cost;
        var sum = 0;
        // Adds the prices of the stars owned: with costs 10, 20, 30 and two stars the sum is 30.
        // Stars beyond the end of the table add nothing.
        for (var i = 0; i < s && i < cost.Length; i++) sum += cost[i];
        if (isRestart) _panel.Heroes.ResetStars(Character);
        return sum;
    }
}
