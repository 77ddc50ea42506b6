using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// The main screen's special-offer button: shown while a General offer runs, with the offer's picture and its
/// countdown; a click opens the offer window. An offer that starts shows the button at once; one started by a
/// wave start also opens its window; when the time is over the offer ends and the button hides.
/// </summary>
public sealed class SpecialOfferButton : UIElement
{
    internal OvButton _button = null!;
    internal Image? _icon;
    internal Label _timerText = null!;
    internal Label _discountText = null!;

    [Inject] private SpecialOfferManager _specialOfferManager = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private SpriteConfigAsset _sprites = null!;
    [Inject] private UIResources _resources = null!;
    [Inject] private Localizer _texts = null!;
    [Inject] private SpecialOfferStartedSignal _specialOfferStartedSignal = null!;

    private SpecialOfferData? _specialOfferData;
    private OfferCountdown _countdown;

    private SpecialOfferButton() : base(nameof(SpecialOfferButton)) { }

    /// <summary>The offer shown, or none while the button is hidden.</summary>
    public SpecialOfferData? Offer => _specialOfferData;

    public bool IsShown => _button.ActiveSelf;

    public string TimerText => _timerText.Text;

    /// <summary>A round button on the main screen's left column, under the income badge, hidden until an offer runs.</summary>
    public static SpecialOfferButton Build(UIBuild b, UIElement hudContent)
    {
        var view = hudContent.Add(new SpecialOfferButton());
        view.Place(0, 1, 30, -385, 140, 140, 0, 0.5f);
        view.RaycastTarget = false;
        var button = b.IconButton(new OvButton("Button"), view, "box_rare_open", 140, "red");
        button.Stretch();
        view._button = button;
        view._icon = button.Find("Icon") as Image;
        view._timerText = b.Text(button, "", 30, "WhiteAndOutline", TextAlign.Center, "Timer");
        view._timerText.Place(0.5f, 0, 0, -6, 220, 44, 0.5f, 0.5f);
        view._timerText.WordWrap = false;
        view._discountText = b.Text(button, "", 30, "YellowAndOutline", TextAlign.Center, "Discount");
        view._discountText.Place(1, 1, -10, -10, 110, 40, 0.5f, 0.5f);
        button.OnClick.AddListener(view.OpenSpecialOfferWindow);
        button.SetActive(false);
        return view;
    }

    // It listens from the main screen's first showing to its end, also while a window hides the screen.
    private bool _listening;

    protected override void OnEnable()
    {
        if (_listening)
        {
            if (_specialOfferData is not null) Tick();
            return;
        }
        _listening = true;
        _specialOfferStartedSignal.Listen(SpecialOfferStarted);
        _specialOfferManager.StartedOnWave += OnStartedOnWave;
        _specialOfferData = _specialOfferManager.GetActiveSpecialOffer(CategoryType.General);
        if (_specialOfferData is not null) UpdateView();
        else _button.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _specialOfferStartedSignal.Unlisten(SpecialOfferStarted);
        _specialOfferManager.StartedOnWave -= OnStartedOnWave;
    }

    public void UpdateView()
    {
        if (_specialOfferData is not { } row) return;
        _button.SetActive(true);
        if (_icon is not null && _resources.Sprite(_sprites.GetSpecialOfferIcon(row.Id)) is { } sprite) _icon.Sprite = sprite;
        _discountText.Text = _texts.Format("SpecialOffer/Discount", row.Discount);
        _countdown.Reset();
        Tick();
    }

    protected override void Update(float deltaTime)
    {
        if (_specialOfferData is not null) Tick();
    }

    private void Tick()
    {
        if (_specialOfferData is { } row && !_countdown.Tick(_specialOfferManager, row.Id, _timerText, null, _texts)) FinishSpecialOffer();
    }

    /// <summary>The offer's time is over, or it ended otherwise: the button hides and the offer ends.</summary>
    public void FinishSpecialOffer()
    {
        var row = _specialOfferData;
        _specialOfferData = null;
        _button.SetActive(false);
        if (row is not null) _specialOfferManager.FinishTimer(row.Id);
    }

    /// <summary>A General offer started: the button shows it at once.</summary>
    private void SpecialOfferStarted(string id)
    {
        foreach (var row in _specialOfferManager.Rows)
            if (row.Id == id) _specialOfferData = row;
        UpdateView();
    }

    /// <summary>A wave start started the offer during play: its window opens.</summary>
    private void OnStartedOnWave(string id)
    {
        if (_specialOfferData?.Id == id) OpenSpecialOfferWindow();
    }

    /// <summary>The button's click: the offer window, the other windows closed.</summary>
    public void OpenSpecialOfferWindow()
    {
        if (_specialOfferData is { } row) _windowsManager.ShowWindow<SpecialOfferWindow>(row.Id, true);
    }
}
