using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Support.Boosters;

/// <summary>
/// The booster panel on the main screen: a row of round buttons above the units' cards, one per damage
/// booster. Each shows its icon, the boosters held, its name, and while it runs or cools down the time left;
/// it glows while active. A click on a ready booster the player holds uses one and starts it; a click on one
/// that is cooling down or not held starts nothing. The row shows with the feature buttons (hidden under
/// windows and until the tutorial opens the boosters).
/// </summary>
public sealed class BoosterPanel : UIElement
{
    /// <summary>One booster's button and its labels, with what they show now so a frame rewrites only changes.</summary>
    public sealed class View
    {
        internal View(BoosterBehaviour booster, OvButton button, Image glow, Label count, Label timer, Label name)
        {
            Booster = booster;
            Button = button;
            Glow = glow;
            Count = count;
            Timer = timer;
            Name = name;
        }

        public BoosterBehaviour Booster { get; }
        public OvButton Button { get; }
        public Image Glow { get; }
        public Label Count { get; }
        public Label Timer { get; }
        public Label Name { get; }
        internal int ShownCount = -1;
        internal int ShownSeconds = -1;
        internal BoosterState ShownState = BoosterState.None;
    }

    public const float ButtonSize = 120;
    public const float Spacing = 24;

    [Inject] private BoosterManagerBehaviour _boosters = null!;
    [Inject] private UIResources _resources = null!;
    [Inject] private DiContainer _container = null!;

    private readonly List<View> _views = new();
    private UIElement _row = null!;
    private UIElement? _followed;

    private BoosterPanel() : base(nameof(BoosterPanel)) { }

    public IReadOnlyList<View> Views => _views;

    /// <summary>Whether the row is shown now (it follows the feature buttons).</summary>
    public bool IsShown => _row.ActiveSelf;

    /// <summary>
    /// An empty row centred above the units' cards, clear of the button columns at each side; its buttons come
    /// with the boosters. It shows while <paramref name="followed"/> (a feature button) does, or always without one.
    /// </summary>
    public static BoosterPanel Build(UIElement hudContent, UIElement? followed)
    {
        var panel = hudContent.Add(new BoosterPanel());
        panel._followed = followed;
        panel.Place(0.5f, 0, 0, 420, 720, 190, 0.5f, 0);
        panel.RaycastTarget = false;
        panel._row = panel.Add(new UIElement("Row"));
        panel._row.Stretch();
        panel._row.RaycastTarget = false;
        return panel;
    }

    protected override void OnEnable()
    {
        if (_views.Count == 0) BuildButtons();
    }

    /// <summary>One button per booster that multiplies damage (the airstrike's own booster is used by its button).</summary>
    private void BuildButtons()
    {
        var b = new UIBuild(_resources);
        var shown = _boosters.BoosterBehaviours.Where(x => x.Config.Multiplier > 1).ToList();
        var width = shown.Count * ButtonSize + Math.Max(0, shown.Count - 1) * Spacing;
        for (var i = 0; i < shown.Count; i++)
        {
            var booster = shown[i];
            var x = -width / 2 + ButtonSize / 2 + i * (ButtonSize + Spacing);
            var glow = b.Image(_row, "round_orange", booster.Tag.Name + "Glow");
            glow.Place(0.5f, 0, x, ButtonSize / 2, ButtonSize * 1.3f, ButtonSize * 1.3f, 0.5f, 0.5f);
            glow.Color = UIColor.FromHex("#fff27a").WithAlpha(0.85f);
            glow.SetActive(false);
            var button = b.IconButton(new OvButton(booster.Tag.Name), _row, IconOf(booster), ButtonSize, RoundOf(booster));
            button.Place(0.5f, 0, x, ButtonSize / 2, ButtonSize, ButtonSize, 0.5f, 0.5f);
            var count = b.Text(button, "", 34, "WhiteAndOutline", TextAlign.Center, "Count");
            count.Place(1, 1, -10, -10, 60, 44, 0.5f, 0.5f);
            count.WordWrap = false;
            var timer = b.Text(button, "", 30, "YellowAndOutline", TextAlign.Center, "Timer");
            timer.Place(0.5f, 0, 0, 6, 150, 40, 0.5f, 0.5f);
            timer.WordWrap = false;
            timer.SetActive(false);
            var name = b.Text(_row, "", 26, "WhiteAndOutline", TextAlign.Center, booster.Tag.Name + "Name");
            UIBuild.Translate(name, booster.Config.LocalizationKey, booster.Config.Multiplier);
            name.Place(0.5f, 0, x, ButtonSize + 30, ButtonSize + Spacing, 40, 0.5f, 0.5f);
            name.WordWrap = false;
            var view = new View(booster, button, glow, count, timer, name);
            button.OnClick.AddListener(() => OnClick(view));
            _views.Add(view);
        }
        // the buttons come after the screen was injected: their names' translations are injected here
        _container.InjectTree(_row);
        Refresh();
    }

    private static string IconOf(BoosterBehaviour booster) => booster.Type.Name == "Hand" ? "booster_tap" : "booster_damage";

    private static string RoundOf(BoosterBehaviour booster) =>
        (booster.Type.Name == "Hand", booster.Config.Multiplier > 2) switch
        {
            (true, false) => "orange",
            (true, true) => "red",
            (false, false) => "blue",
            _ => "purple",
        };

    /// <summary>The button's click: a held, ready booster is used and starts; otherwise nothing starts.</summary>
    private void OnClick(View view)
    {
        _boosters.UseBooster(view.Booster.Tag);
        Refresh();
    }

    protected override void Update(float deltaTime) => Refresh();

    /// <summary>Shows the row with the feature buttons and brings each button's count, countdown and glow up to date.</summary>
    internal void Refresh()
    {
        var shown = _followed?.ActiveSelf ?? true;
        if (_row.ActiveSelf != shown) _row.SetActive(shown);
        if (!shown) return;
        for (var i = 0; i < _views.Count; i++) Show(_views[i]);
    }

    private static void Show(View view)
    {
        var b = view.Booster;
        if (view.ShownCount != b.Quantity)
        {
            view.ShownCount = b.Quantity;
            Span<char> text = stackalloc char[12];
            b.Quantity.TryFormat(text, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
            view.Count.SetText(text[..written]);
        }
        var state = b.StateName;
        if (view.ShownState != state)
        {
            view.ShownState = state;
            view.ShownSeconds = -1;
            view.Glow.SetActive(state == BoosterState.Active);
            view.Timer.SetActive(state is BoosterState.Active or BoosterState.Cooldown);
            view.Button.Interactable = state != BoosterState.Cooldown;
        }
        var timer = state switch
        {
            BoosterState.Active => b.ActivatedTimer,
            BoosterState.Cooldown => b.CooldownTimer,
            _ => null,
        };
        if (timer is null) return;
        var seconds = (int)Math.Ceiling(timer.RemainingSeconds);
        if (seconds == view.ShownSeconds) return;
        view.ShownSeconds = seconds;
        Helper.ShowMMSS(view.Timer, TimeSpan.FromSeconds(seconds));
    }
}
