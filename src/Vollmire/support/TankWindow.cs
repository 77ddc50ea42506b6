using System.Globalization;
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Support;

/// <summary>What the tank window shows of the run and the three ways it starts one (the run; a sample in the gallery).</summary>
public interface ITankOffer
{
    TankistUpgrade Stage { get; }
    bool IsRunning { get; }
    string TimeLeftText { get; }
    int Price { get; }
    ResourceType PriceType { get; }
    bool CanWatch { get; }

    /// <summary>The fuel pack the short-of-fuel dialogue offers: its gasoline and its store price.</summary>
    int FuelPackGasoline { get; }
    string FuelPackPrice { get; }

    /// <summary>Pays the price and starts; false (nothing spent) when the player holds too little.</summary>
    bool Buy();

    void Watch();

    void BuyFuel();

    /// <summary>The window was closed without a start.</summary>
    void Closed();

    /// <summary>A start asked for earlier (an ad, a fuel pack) was applied.</summary>
    event Action? Started;
}

/// <summary>
/// The tank window: what the next start buys, the five stages with the current one enlarged, the chain's
/// progress, the time left of a running run, and the price and ad buttons; short of fuel, a dialogue offers
/// the fuel pack.
/// </summary>
public sealed class TankWindow : UpdatableWindowBase
{
    /// <summary>The icon of each stage the window offers, from the hire to the last upgrade.</summary>
    public static readonly string[] StageSprites = ["portrait_tankist", "booster_speed", "booster_damage", "bomb", "star"];

    internal Label _titleText = null!;
    internal Label _descriptionText = null!;
    internal Label _priceText = null!;
    internal Label _timerText = null!;
    internal Button _buyButton = null!;
    internal Button _adButton = null!;
    internal Image _currentStageIcon = null!;
    internal Image _progressFill = null!;
    internal UIElement _buttons = null!;
    internal readonly List<Image> _stageIcons = new();

    [Inject] private Localizer _localizer = null!;
    [Inject] private DiContainer _container = null!;
    [Inject] private RewardedAdLoadSuccessSignal _adLoaded = null!;

    private ITankOffer? _offer;
    private float _sinceTick;

    public TankWindow() : base(nameof(TankWindow)) => SetAnimationTime(0.2f);

    public static TankWindow Build(UIBuild b)
    {
        var w = new TankWindow();
        var parts = WindowLooks.Popup(w, b, "Tank", new Vector2(900, 1200));
        w.SetParts(parts, isScale: true);
        parts.CloseButton?.OnClick.AddListener(w.OnClose);
        w._titleText = parts.Title!;
        var content = parts.Content;
        w._currentStageIcon = b.Icon(content, StageSprites[0], 0, -135, 230, 0.5f, 1f);
        w._currentStageIcon.Name = "CurrentStage";
        w._descriptionText = b.Text(content, "", 44, "WhiteAndOutline", TextAlign.Center, "Description");
        w._descriptionText.Place(0.5f, 1f, 0, -335, 780, 150, 0.5f, 0.5f);
        for (var i = 0; i < StageSprites.Length; i++)
        {
            var icon = b.Icon(content, StageSprites[i], -300 + 150 * i, -485, 115, 0.5f, 1f);
            icon.Name = "Stage" + i.ToString(CultureInfo.InvariantCulture);
            w._stageIcons.Add(icon);
        }
        var barBack = b.Frame(content, "bar_bg", "ProgressBack", 0.5f);
        barBack.Place(0.5f, 1f, 0, -578, 700, 44, 0.5f, 0.5f);
        w._progressFill = b.Frame(barBack, "bar_yellow", "Progress", 0.5f);
        w._progressFill.Stretch(3, 3, 3, 3);
        w._progressFill.Type = ImageType.Filled;
        w._progressFill.FillMethod = FillMethod.Horizontal;
        w._timerText = b.Text(content, "00:00:00", 48, "WhiteAndOutline", TextAlign.Center, "Timer");
        w._timerText.Place(0.5f, 1f, 0, -650, 700, 66, 0.5f, 0.5f);
        w._buttons = b.Image(content, "white", "Buttons");
        w._buttons.Place(0.5f, 0, 0, 120, 820, 160, 0.5f, 0.5f);
        ((Image)w._buttons).Color = new UIColor(1, 1, 1, 0);
        w._buyButton = b.Button(new OvButton("Buy"), w._buttons, "green", "80", 54, "gasoline");
        w._buyButton.Place(0.5f, 0.5f, -205, 0, 390, 156, 0.5f, 0.5f);
        w._buyButton.OnClick.AddListener(w.OnBuyClicked);
        w._priceText = (Label)w._buyButton.Find("Caption")!;
        w._adButton = b.Button(new OvButton("Video"), w._buttons, "orange", "Watch", 46, "ad");
        w._adButton.Place(0.5f, 0.5f, 205, 0, 390, 156, 0.5f, 0.5f);
        w._adButton.OnClick.AddListener(w.OnStartButton);
        w.SetActive(false);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is ITankOffer offer) _offer = offer;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // the game's run unless one was handed in (the gallery's sample)
        _offer ??= _container.TryResolve<ITankOffer>();
        _titleText.Text = _localizer.Translate("tank/Title");
        if (_adButton.Find("Caption") is Label watch) watch.Text = _localizer.Translate("tank/Watch");
        if (_offer is null) return;
        _offer.Started += Hide;
        _priceText.Text = _offer.Price.ToString(CultureInfo.InvariantCulture);
        _adLoaded.Listen(OnAdLoaded);
        UpdateView();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        if (_offer is not null) _offer.Started -= Hide;
        _adLoaded.Unlisten(OnAdLoaded);
    }

    private void OnAdLoaded() => _adButton.Interactable = true;

    /// <summary>The stage's description and icons, the progress along the chain and the run's time left.</summary>
    private void UpdateView()
    {
        if (_offer is null) return;
        var stage = _offer.Stage;
        _descriptionText.Text = _localizer.Translate((int)stage >= 0 && (int)stage < StageKeys.Length ? StageKeys[(int)stage] : "tank/TankWindow_" + stage);
        var below = stage < TankistUpgrade.None;
        _currentStageIcon.SetActive(below);
        _buttons.SetActive(below);
        for (var i = 0; i < _stageIcons.Count; i++)
        {
            var current = i == (int)stage;
            _stageIcons[i].LocalScale = new Vector3(current ? 1f : 0.85f);
            _stageIcons[i].Alpha = i < (int)stage ? 0.55f : 1f;
            if (current) _currentStageIcon.Sprite = _stageIcons[i].Sprite;
        }
        _progressFill.FillAmount = (float)stage / (float)TankistUpgrade.None;
        _adButton.Interactable = _offer.CanWatch;
        UpdateTimer();
    }

    // the stages' description terms, made once: the view is written again every second while the window is open
    private static readonly string[] StageKeys = [.. Enum.GetValues<TankistUpgrade>().Select(s => "tank/TankWindow_" + s)];

    private void UpdateTimer()
    {
        var running = _offer?.IsRunning == true;
        _timerText.SetActive(running);
        if (!running) return;
        // every second: the words and the time joined in the label's buffer
        var words = _localizer.Translate("tank/TimeLeft");
        var time = _offer!.TimeLeftText;
        Span<char> text = stackalloc char[128];
        if (words.Length + 1 + time.Length > text.Length)
        {
            _timerText.Text = words + " " + time;
            return;
        }
        words.AsSpan().CopyTo(text);
        text[words.Length] = ' ';
        time.AsSpan().CopyTo(text[(words.Length + 1)..]);
        _timerText.SetText(text[..(words.Length + 1 + time.Length)]);
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (!ActiveInHierarchy || _offer is null) return;
        _sinceTick += deltaTime;
        if (_sinceTick < 1f) return;
        _sinceTick = 0f;
        UpdateView();
    }

    /// <summary>The close button.</summary>
    public void OnClose()
    {
        _offer?.Closed();
        Hide();
    }

    /// <summary>The ad button: a watched ad starts the run (the window hides then).</summary>
    public void OnStartButton() => _offer?.Watch();

    /// <summary>The price button: paid, the window hides and the run starts; short of fuel, the fuel pack is offered.</summary>
    public void OnBuyClicked()
    {
        if (_offer is null) return;
        if (_offer.Buy())
        {
            Hide();
            return;
        }
        var description = _localizer.Format("tank/BuyGasoline", _offer.FuelPackGasoline.ToString(CultureInfo.InvariantCulture), _offer.FuelPackPrice)
            .Replace("\\n", "\n", StringComparison.Ordinal);
        _windowsManager.ShowWindow<DialogueWindow>(new DialogWindowSetup(_localizer.Translate("tank/NotEnoughFuel"), description,
            _localizer.Translate("tank/Buy"), _offer.BuyFuel), closeOtherWindows: false);
    }

    /// <summary>A run for the gallery that stands still.</summary>
    public sealed record Sample(TankistUpgrade Stage, bool IsRunning, string TimeLeftText, int Price, bool CanWatch) : ITankOffer
    {
        public ResourceType PriceType => ResourceType.Gasoline;
        public int FuelPackGasoline => 80;
        public string FuelPackPrice => "$0.99";
        public bool Buy() => false;
        public void Watch() { }
        public void BuyFuel() { }
        public void Closed() { }

        public event Action? Started
        {
            add { }
            remove { }
        }
    }
}
