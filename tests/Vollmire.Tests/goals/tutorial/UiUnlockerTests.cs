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

        public Hud()
        {
            var root = Canvas.Add(new UIElement("Hud"));
            Unlocker._unitsButton = root.Add(new OvButton("Units"));
            Unlocker._upgradesButton = root.Add(new OvButton("Upgrades"));
            Unlocker._shopButton = root.Add(new OvButton("Shop"));
            Unlocker._medalsButton = root.Add(new OvButton("Medals"));
            Unlocker._boxButton = root.Add(new UIElement("Box"));
            Unlocker._tankHudButton = root.Add(new UIElement("Tank"));
            Unlocker._tasksButton = root.Add(new UIElement("Tasks"));
            Unlocker._tasksButton.SetActive(false);
            root.Add(Unlocker);
            var container = new DiContainer();
            container.BindInstance(new GameConfig());
            container.BindInstance(new WindowsManager());
            container.Inject(Unlocker);
        }
    }

    [Fact]
    public void A_state_unlocks_everything_below_it_and_nothing_above()
    {
        var hud = new Hud();
        var u = hud.Unlocker;
        Assert.True(u._unitsButton!.IsBlocked);
        Assert.False(u._tankHudButton!.ActiveSelf);

        u.UpdateHud(UIUnlockState.BeforeFirstNight);
        Assert.False(u._unitsButton.IsBlocked);
        Assert.False(u._upgradesButton!.IsBlocked);
        Assert.False(u._shopButton!.IsBlocked);
        Assert.True(u._medalsButton!.IsBlocked);
        Assert.False(u._boxButton!.ActiveSelf);
        Assert.False(u._tankHudButton.ActiveSelf);

        u.UpdateHud(UIUnlockState.Full);
        Assert.False(u._medalsButton.IsBlocked);
        Assert.True(u._boxButton.ActiveSelf);
        Assert.True(u._tankHudButton.ActiveSelf);
        Assert.True(u._tasksButton!.ActiveSelf);
    }
}
