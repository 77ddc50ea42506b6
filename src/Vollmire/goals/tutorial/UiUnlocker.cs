/*
 * Turns a tutorial progress value into visible and usable main-screen controls. Awake sets the
 * locked look, then UpdateHud climbs from Start to the requested state and runs each state's case
 * on the way. Progress is not stored here, and apart from the box button and barricade boxes, a
 * lower state applied later does not lock again what a higher one opened. Controls that were not
 * handed in are null and are skipped.
 */
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Goals.Tutorial;

/// <summary>
/// Unlocks the main screen as the tutorial introduces its features. The buttons start hidden or
/// blocked; applying a state applies every lower state first. The main screen hands in its buttons
/// when it is built. The tasks button starts hidden in the main screen's look; the friends button comes
/// with it, as nothing in the tutorial leads to it.
/// </summary>
public sealed class UiUnlocker : UIElement
{
    /// <summary>
    /// These two cover controls, so unlocking hides them instead of showing them.
    /// </summary>
    internal UIElement? _settingsBlockedButton;
    internal UIElement? _resourceBarBlocker;
    internal UIElement? _tankHudButton;
    internal UIElement? _unitsHudButton;
    internal UIElement? _boxButton;
    internal UIElement? _airstrikeButton;
    internal UIElement? _wheelButton;
    internal UIElement? _tasksButton;
    internal UIElement? _friendsButton;
    internal OvButton? _shopButton;
    internal OvButton? _unitsButton;
    internal OvButton? _upgradesButton;
    internal OvButton? _puzzlesButton;
    internal OvButton? _medalsButton;
    /// <summary>
    /// Matched by index with the separator positions in the game config.
    /// </summary>
    internal readonly List<UIElement> _barricadesBoxes = new();

    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private WindowsManager _windowsManager = null!;

    public UiUnlocker() : base(nameof(UiUnlocker)) { }

    protected override void Awake()
    {
        // The buttons must be assigned before this runs, as a null one is passed over and would
        // keep its own look.
        SetVisible(_tankHudButton, false);
        SetVisible(_unitsHudButton, false);
        SetVisible(_airstrikeButton, false);
        SetVisible(_wheelButton, false);
        SetVisible(_friendsButton, false);
        foreach (var b in new[] { _shopButton, _unitsButton, _upgradesButton, _puzzlesButton, _medalsButton })
            if (b is not null) b.IsBlocked = true;
    }

    /// <summary>Applies <paramref name="state"/> after every lower state.</summary>
    public void UpdateHud(UIUnlockState state)
    {
        if (state == UIUnlockState.None) return;
        // The recursion steps by enum value, so the values must stay consecutive and in unlock
        // order. UpgradesButton (2) runs Start (0), HeroesButton (1), then itself.
        if (state > UIUnlockState.Start) UpdateHud(state - 1);
        switch (state)
        {
            case UIUnlockState.Start:
                // Runs on every call except None, so the box button is hidden again until the
                // BoxButton case shows it.
                SetVisible(_boxButton, false);
                break;
            case UIUnlockState.HeroesButton:
                Unblock(_unitsButton);
                SetVisible(_unitsHudButton, true);
                break;
            case UIUnlockState.UpgradesButton:
                Unblock(_upgradesButton);
                break;
            case UIUnlockState.BeforeFirstNight:
                Unblock(_shopButton);
                SetVisible(_settingsBlockedButton, false);
                SetVisible(_resourceBarBlocker, false);
                break;
            case UIUnlockState.TankButton:
                SetVisible(_tankHudButton, true);
                break;
            case UIUnlockState.BoxButton:
                // With a window open the button stays hidden, as Start has just hidden it; a later
                // call with no window open shows it.
                if (NoWindowOpen()) SetVisible(_boxButton, true);
                break;
            case UIUnlockState.BarricadesBoxes:
                var separators = _gameConfig.barricadesSetting.separatorPositions ?? Array.Empty<float>();
                // A box shows only if its separator exists and lies below 1. With positions 0.4
                // and 1 and three boxes, only the first is shown; without positions, none.
                for (var i = 0; i < _barricadesBoxes.Count; i++)
                    SetVisible(_barricadesBoxes[i], i < separators.Length && separators[i] < 1f);
                break;
            case UIUnlockState.PuzzleButton:
                Unblock(_puzzlesButton);
                break;
            case UIUnlockState.Boosters:
                // An open window holds back only these two, which keep their current visibility;
                // the tasks and friends buttons appear regardless.
                if (NoWindowOpen())
                {
                    SetVisible(_airstrikeButton, true);
                    SetVisible(_wheelButton, true);
                }
                SetVisible(_tasksButton, true);
                SetVisible(_friendsButton, true);
                break;
            case UIUnlockState.MedalsButton:
            case UIUnlockState.Full:
                Unblock(_medalsButton);
                break;
        }
    }

    private bool NoWindowOpen() => !_windowsManager.IsAnyWindowOpened();

    private static void Unblock(OvButton? button)
    {
        if (button is not null) button.IsBlocked = false;
    }

    private static void SetVisible(UIElement? element, bool visible) => element?.SetActive(visible);
}
