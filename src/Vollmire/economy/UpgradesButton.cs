/*
 * Keeps a badge on a button in step with the market's notify check. Attach builds the view and its
 * image; while the view is enabled, the gold, medal and gasoline signals each lead to
 * OnNotifyCheck, which asks UpgradeManager afresh.
 */
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>The badge of the main screen's upgrades button: shown while a visible gold offer of the market can be paid.</summary>
public sealed class UpgradesButton : UIElement
{
    internal Image _notify = null!;

    [Inject] private UpgradeManager _upgradeManager = null!;
    [Inject] private ProfileGoldChangedSignal _goldChanged = null!;
    [Inject] private ProfileMedalsChangedSignal _medalsChanged = null!;
    [Inject] private ProfileGasolineChangedSignal _gasolineChanged = null!;

    /// <summary>
    /// Private, so outside code goes through Attach, which also sets _notify; the checks
    /// dereference it.
    /// </summary>
    private UpgradesButton() : base("UpgradesBadge") { }

    public bool IsBadgeShown => _notify.ActiveSelf;

    /// <summary>Puts the badge on the round button <paramref name="button"/>.</summary>
    public static UpgradesButton Attach(UIBuild b, Button button)
    {
        var view = button.Add(new UpgradesButton());
        view.Stretch();
        // The view covers the whole button and would otherwise take its presses.
        view.RaycastTarget = false;
        view._notify = b.Image(view, "badge", "Badge");
        // Centred 16 in from the top right corner: at 44 wide it reaches 22 - 16 = 6 past the
        // edge.
        view._notify.Place(1, 1, -16, -16, 44, 44, 0.5f, 0.5f);
        view._notify.SetActive(false);
        return view;
    }

    protected override void OnEnable()
    {
        _goldChanged.Listen(OnGoldChanged);
        _medalsChanged.Listen(OnNotifyCheck);
        _gasolineChanged.Listen(OnNotifyCheck);
        // Changes signalled while disabled were not heard, so the state is computed anew.
        OnNotifyCheck();
    }

    protected override void OnDisable()
    {
        // Must mirror OnEnable, handler for handler, or a disabled view keeps reacting.
        _goldChanged.Unlisten(OnGoldChanged);
        _medalsChanged.Unlisten(OnNotifyCheck);
        _gasolineChanged.Unlisten(OnNotifyCheck);
    }

    private void OnGoldChanged(InfInt gold, bool added) => OnNotifyCheck();

    public void OnNotifyCheck() => _notify.SetActive(_upgradeManager.CheckForNotify());
}
