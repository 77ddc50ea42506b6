/*
 * Checks which HUD controls UiUnlocker opens for a given UIUnlockState, on a small hand-built
 * screen instead of the real one. Hud puts named elements into the unlocker's fields and injects
 * its config and WindowsManager; a test then calls UpdateHud and looks at the elements, either
 * through Unlocked, which turns them into sorted names, or directly. UpdateHud changes the
 * elements in place, so each test case builds a new Hud.
 */
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Shell;

namespace Vollmire.Tests.Goals;

public class UiUnlockerTests
{
    private sealed class Hud
    {
        public readonly UICanvas Canvas = new();
        public readonly UiUnlocker Unlocker = new();
        public readonly WindowsManager Windows = new();

        /// <summary>
        /// The separator positions pair up with the three barricade boxes by index. The default
        /// ends in 1, which is why BarricadeBox2 appears in no row of the table.
        /// </summary>
        public Hud(float[]? separators = null)
        {
            var root = new UIElement("Hud");
            // The names given to these elements are what Unlocked returns, so they must match the
            // words in the Cascade table.
            Unlocker._unitsButton = root.Add(new OvButton("Units"));
            Unlocker._upgradesButton = root.Add(new OvButton("Upgrades"));
            Unlocker._shopButton = root.Add(new OvButton("Shop"));
            Unlocker._puzzlesButton = root.Add(new OvButton("Puzzles"));
            Unlocker._medalsButton = root.Add(new OvButton("Medals"));
            Unlocker._settingsBlockedButton = root.Add(new UIElement("SettingsBlocker"));
            Unlocker._resourceBarBlocker = root.Add(new UIElement("ResourceBlocker"));
            Unlocker._boxButton = root.Add(new UIElement("Box"));
            Unlocker._tankHudButton = root.Add(new UIElement("Tank"));
            Unlocker._unitsHudButton = root.Add(new UIElement("UnitsHud"));
            Unlocker._airstrikeButton = root.Add(new UIElement("Airstrike"));
            Unlocker._wheelButton = root.Add(new UIElement("Wheel"));
            Unlocker._tasksButton = root.Add(new UIElement("Tasks"));
            // Hidden by hand, as the barricade boxes are below, so that seeing it later proves
            // that a state switched it on.
            Unlocker._tasksButton.SetActive(false);
            Unlocker._friendsButton = root.Add(new UIElement("Friends"));
            for (var i = 0; i < 3; i++) Unlocker._barricadesBoxes.Add(root.Add(new UIElement($"BarricadeBox{i}")));
            foreach (var box in Unlocker._barricadesBoxes) box.SetActive(false);
            root.Add(Unlocker);
            var container = new DiContainer();
            var game = new GameConfig();
            game.barricadesSetting.separatorPositions = separators ?? [0.25f, 0.5f, 1f];
            container.BindInstance(game);
            container.BindInstance(Windows);
            // Injection comes before the root joins the canvas, so the unlocker has its config and
            // windows by the time it becomes part of a live screen.
            container.Inject(Unlocker);
            Canvas.Add(root);
        }

        /// <summary>What is open or shown, by name, after a state was applied.</summary>
        public string[] Unlocked()
        {
            // Being open is read in three ways: a button must not be blocked, an ordinary element
            // must be active, and a blocker must be inactive. ActiveSelf looks at the element's
            // own flag, so the state of its parents plays no part.
            var u = Unlocker;
            var open = new List<string>();
            foreach (var b in new[] { u._unitsButton, u._upgradesButton, u._shopButton, u._puzzlesButton, u._medalsButton })
                if (!b!.IsBlocked) open.Add(b.Name);
            foreach (var e in new[] { u._boxButton, u._tankHudButton, u._unitsHudButton, u._airstrikeButton, u._wheelButton, u._tasksButton, u._friendsButton })
                if (e!.ActiveSelf) open.Add(e.Name);
            // the blockers over the settings and the resources go away
            foreach (var e in new[] { u._settingsBlockedButton, u._resourceBarBlocker })
                if (!e!.ActiveSelf) open.Add(e.Name);
            foreach (var e in u._barricadesBoxes)
                if (e.ActiveSelf) open.Add(e.Name);
            // Ordinal order does not depend on the machine's culture, which keeps the comparison
            // with the table stable.
            return open.Order(StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>
    /// Words in a row are in ordinal order, so BarricadeBox0 comes before Box and Units before
    /// UnitsHud. Box is listed for None because nothing has hidden it yet, is gone by HeroesButton
    /// and returns from BoxButton on. A new state needs its own row, and what it opens must be
    /// added to the rows above it in the cascade too.
    /// </summary>
    public static TheoryData<UIUnlockState, string> Cascade => new()
    {
        { UIUnlockState.None, "Box" },
        { UIUnlockState.Start, "" },
        { UIUnlockState.HeroesButton, "Units UnitsHud" },
        { UIUnlockState.UpgradesButton, "Units UnitsHud Upgrades" },
        { UIUnlockState.BeforeFirstNight, "ResourceBlocker→ SettingsBlocker→ Shop Units UnitsHud Upgrades" },
        { UIUnlockState.TankButton, "ResourceBlocker→ SettingsBlocker→ Shop Tank Units UnitsHud Upgrades" },
        { UIUnlockState.BoxButton, "Box ResourceBlocker→ SettingsBlocker→ Shop Tank Units UnitsHud Upgrades" },
        { UIUnlockState.BarricadesBoxes, "BarricadeBox0 BarricadeBox1 Box ResourceBlocker→ SettingsBlocker→ Shop Tank Units UnitsHud Upgrades" },
        { UIUnlockState.PuzzleButton, "BarricadeBox0 BarricadeBox1 Box Puzzles ResourceBlocker→ SettingsBlocker→ Shop Tank Units UnitsHud Upgrades" },
        { UIUnlockState.Boosters, "Airstrike BarricadeBox0 BarricadeBox1 Box Friends Puzzles ResourceBlocker→ SettingsBlocker→ Shop Tank Tasks Units UnitsHud Upgrades Wheel" },
        { UIUnlockState.MedalsButton, "Airstrike BarricadeBox0 BarricadeBox1 Box Friends Medals Puzzles ResourceBlocker→ SettingsBlocker→ Shop Tank Tasks Units UnitsHud Upgrades Wheel" },
        { UIUnlockState.Full, "Airstrike BarricadeBox0 BarricadeBox1 Box Friends Medals Puzzles ResourceBlocker→ SettingsBlocker→ Shop Tank Tasks Units UnitsHud Upgrades Wheel" },
    };

    /// <summary>
    /// Each state applies every lower one first: a fresh screen (everything hidden or blocked) shows exactly
    /// the table's set. "X→" marks a blocker that went away. None does nothing at all, not even Start's work.
    /// A barricade box at separator 1.0 stays hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cascade))]
    public void Each_state_unlocks_everything_below_it_and_nothing_above(UIUnlockState state, string expected)
    {
        var hud = new Hud();
        hud.Unlocker.UpdateHud(state);
        // The arrow marks the two names that mean a blocker has gone, not that something appeared.
        // The names are sorted again after it is added, to match the order used in the table.
        var shown = hud.Unlocked().Select(n => n is "ResourceBlocker" or "SettingsBlocker" ? n + "→" : n);
        Assert.Equal(expected, string.Join(' ', shown.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void The_box_and_booster_buttons_wait_for_every_window_to_close_but_the_tasks_button_does_not()
    {
        var hud = new Hud();
        var window = new TestWindow();
        // The window has to be registered as shown before UpdateHud runs, because the unlocker
        // takes open windows into account while it applies the state.
        hud.Windows.OnShowWindow(window);
        hud.Unlocker.UpdateHud(UIUnlockState.Full);
        Assert.False(hud.Unlocker._boxButton!.ActiveSelf);
        Assert.False(hud.Unlocker._airstrikeButton!.ActiveSelf);
        Assert.False(hud.Unlocker._wheelButton!.ActiveSelf);
        // Tasks starts hidden in Hud, so being active here shows that Full switched it on despite
        // the open window. The medals button is likewise unblocked with the window open.
        Assert.True(hud.Unlocker._tasksButton!.ActiveSelf);
        Assert.False(hud.Unlocker._medalsButton!.IsBlocked);
    }

    /// <summary>
    /// The smallest window that can be registered: it passes a name to its base and ignores the
    /// info it is given, since the test needs nothing but its being open.
    /// </summary>
    private sealed class TestWindow() : UpdatableWindowBase("TestWindow")
    {
        protected override void OnUpdateInfo(object info) { }
    }
}
