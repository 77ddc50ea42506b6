/*
 * Checks that the UI system sends a click to the highest canvas with an element under the pointer
 * and falls through to a lower one elsewhere. Injected input takes the place of a mouse, and Frame
 * runs one frame in the needed order: input first, then its processing, then the tick.
 */
using System.Numerics;
using Vollmire.Engine.Input;
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.UI;

public class UISystemTests
{
    [Fact]
    public void A_press_goes_to_the_topmost_canvas_with_something_under_the_pointer()
    {
        var input = new InputSystem { UseInjected = true };
        var size = new Vector2(540, 960);
        using var ui = new UISystem(input, () => size, () => 1 / 60f, headless: true);
        var hud = ui.CreateCanvas("hud", 0);
        var popups = ui.CreateCanvas("popups", 10);
        int hudClicks = 0, popupClicks = 0;
        var field = hud.Add(new Button("field")); field.Stretch();
        field.OnClick.AddListener(() => hudClicks++);
        // The canvas scale is 0.5 in this window, so the button covers 150 pixels, x 195 to 345
        // and y 405 to 555.
        var ok = popups.Add(new Button("ok")); ok.Place(0.5f, 0.5f, 0, 0, 300, 300);
        ok.OnClick.AddListener(() => popupClicks++);

        void Frame() { input.BeginFrameInjected(size); ui.ProcessInput(); ui.Tick(); }

        input.InjectClick(new Vector2(270, 480)); // the window's centre: over the popup's button
        for (int i = 0; i < 3; i++) Frame();
        input.InjectClick(new Vector2(20, 20));   // a corner: only the hud is there
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(1, popupClicks);
        Assert.Equal(1, hudClicks);
        Assert.Equal(0.5f, popups.ScaleFactor);

        // With the full-screen field out of the way, only the popup's button still counts as UI.
        field.RaycastTarget = false;
        Assert.True(ui.IsPointerOverUI(new Vector2(270, 480)));
        Assert.False(ui.IsPointerOverUI(new Vector2(20, 20)));
    }
}
