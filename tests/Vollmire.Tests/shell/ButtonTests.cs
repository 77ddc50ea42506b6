/*
 * Drives buttons, the notification badge and the tab strip on a ShellKit canvas whose time moves
 * only when a test calls Run. Put builds a fresh kit around one element, then Press and Release
 * send pointer input to the spot where that element lies. Tests read scale, flags and sound counts
 * between the steps, so the length of each Run decides which phase of an animation they see.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

public class ButtonTests
{
    /// <summary>
    /// The element is injected before it joins the canvas, and the kit is returned with it because
    /// the test needs that kit's clock, sounds and pointer.
    /// </summary>
    private static (ShellKit Kit, T Button) Put<T>(T button) where T : UIElement
    {
        var kit = new ShellKit();
        button.Place(0.5f, 0.5f, 0, 0, 200, 100);
        kit.Container.InjectTree(button);
        kit.Canvas.Add(button);
        return (kit, button);
    }

    /// <summary>
    /// The point (540, 960) has to fall on the element that Put anchors at 0.5, 0.5 with no offset.
    /// Changing either one alone can make the presses miss.
    /// </summary>
    private static void Press(ShellKit kit) => kit.Canvas.ProcessPointer(new UIPointerInput(new Vector2(540, 960), true, false, true));
    private static void Release(ShellKit kit) => kit.Canvas.ProcessPointer(new UIPointerInput(new Vector2(540, 960), false, true, false));

    /// <summary>
    /// IsBlocked is read from the colour itself, and alpha counts: gray at alpha 0.9 is not
    /// blocked. Unblocking sets white instead of restoring the earlier colour, so the (0.4, 0.5,
    /// 0.5, 1) button also ends white.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, true)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.9f, false)]
    [InlineData(0.4f, 0.5f, 0.5f, 1f, false)]
    [InlineData(1f, 1f, 1f, 1f, false)]
    public void Blocked_means_exactly_gray(float r, float g, float b, float a, bool blocked)
    {
        var button = new OvButton { Color = new UIColor(r, g, b, a) };
        Assert.Equal(blocked, button.IsBlocked);
        button.IsBlocked = true;
        Assert.Equal(UIColor.Gray, button.Color);
        button.IsBlocked = false;
        Assert.Equal(UIColor.White, button.Color);
        Assert.False(button.IsBlocked);
    }

    [Fact]
    public void Fixed_flags_keep_their_state()
    {
        var (_, b) = Put(new OvButton { fixedInteractable = true });
        b.Interactable = false;
        Assert.True(b.Interactable);

        // fixedVisible keeps the element active, yet SetVisible(false) still takes away its
        // interactability.
        var (_, v) = Put(new OvButton { fixedVisible = true });
        v.SetVisible(false);
        Assert.False(v.Interactable);
        Assert.True(v.ActiveSelf);
    }

    /// <summary>
    /// The sound is counted on the press, before any time passes. Each 0.12 s run is long enough
    /// for its animation to finish: down to 0.85, then back to exactly one.
    /// </summary>
    [Fact]
    public void Press_squashes_to_the_click_scale_and_release_springs_back()
    {
        var (kit, b) = Put(new OvButton());
        Press(kit);
        Assert.Equal(1, kit.Sounds.Clicks);
        kit.Run(0.12f);
        Assert.Equal(0.85f, b.LocalScale.X, 3);
        Release(kit);
        kit.Run(0.12f);
        Assert.Equal(Vector3.One, b.LocalScale);
    }

    [Fact]
    public void A_non_interactable_press_does_nothing_and_without_feedback_there_is_no_sound()
    {
        var (kit, b) = Put(new OvButton { Interactable = false });
        Press(kit);
        kit.Run(0.12f);
        Assert.Equal(Vector3.One, b.LocalScale);
        Assert.Equal(0, kit.Sounds.Clicks);

        // The sound flag alone is not enough: with the click animation off, a full press and
        // release stays silent.
        var (kit2, quiet) = Put(new OvButton { _clickAnimationEnabled = false, _soundEnabled = true });
        Press(kit2);
        Release(kit2);
        Assert.Equal(0, kit2.Sounds.Clicks);
    }

    /// <summary>
    /// Both the animated and the immediate path must end in the same state. The 0.3 s runs let the
    /// animation finish, and the final press proves that the listener is still attached and fires
    /// once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_hidden_and_shown_again_is_interactable_again(bool animated)
    {
        var (kit, b) = Put(new OvButton { _showHideAnimated = animated });
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.SetVisible(false);
        kit.Run(0.3f);
        Assert.False(b.ActiveSelf);
        Assert.False(b.Interactable);
        b.SetVisible(true);
        kit.Run(0.3f);
        Assert.True(b.ActiveSelf);
        Assert.True(b.Interactable);
        Assert.Equal(Vector3.One, b.LocalScale);
        Press(kit);
        Release(kit);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The steps are 0.01 s so that the short pulse's peak is sampled. 290 steps reach 2.9 s with
    /// no pulse, and 30 more reach 3.2 s, past the one due at 3 s. The second Show must not bring
    /// that pulse forward.
    /// </summary>
    [Fact]
    public void A_badge_pulses_once_every_three_seconds_and_freezes_while_paused()
    {
        var (kit, dot) = Put(new Notify());
        dot.SetActive(false);
        dot.Show();
        dot.Show();
        float peak = 0;
        for (int i = 0; i < 290; i++) { kit.Run(0.01f); peak = MathF.Max(peak, dot.LocalScale.X); }
        Assert.Equal(1f, peak); // nothing before the first 3 s
        for (int i = 0; i < 30; i++) { kit.Run(0.01f); peak = MathF.Max(peak, dot.LocalScale.X); }
        Assert.InRange(peak, 1.2f, 1.25f);
        kit.Run(0.5f);
        Assert.Equal(1f, dot.LocalScale.X, 3);

        // About 3.7 s have passed by now, so the 3 s run under pause covers the pulse due at 6 s.
        kit.Pause.SetPause(true);
        Assert.True(dot.IsPauseHeard);
        kit.Run(3f);
        Assert.Equal(1f, dot.LocalScale.X, 3); // the pulse that fell due was skipped

        dot.Hide();
        kit.Pause.SetPause(false);
        Assert.True(dot.IsPauseHeard); // keeps the last state it heard while shown
        Assert.False(dot.ActiveSelf);
    }

    /// <summary>
    /// Markers and contents are paired by index, so child 2 of the marker container belongs to
    /// entry 2 of the contents array. Init hides the markers, and ChangeTab then switches both
    /// lists and sends the same index.
    /// </summary>
    [Fact]
    public void ChangeTab_leaves_only_its_marker_and_content_and_fires_the_signal()
    {
        var kit = new ShellKit();
        var tabs = new SceneObjectTabs();
        var markers = tabs.Add(new UIElement("markers"));
        var contents = new UIElement[4];
        for (int i = 0; i < 4; i++)
        {
            markers.Add(new UIElement($"m{i}"));
            contents[i] = tabs.Add(new UIElement($"c{i}"));
        }
        tabs._activeTabButtonsContainer = markers;
        tabs._tabsObjects = contents;
        kit.Container.InjectTree(tabs);
        kit.Canvas.Add(tabs);
        // Minus one is no tab index, so a signal that never fires cannot pass for a tab.
        int fired = -1;
        kit.Container.Resolve<TabChangedSignal>().Listen(i => fired = i);
        tabs.Init();
        Assert.All(markers.Children, m => Assert.False(m.ActiveSelf));
        tabs.ChangeTab(2);
        Assert.Equal(new[] { false, false, true, false }, markers.Children.Select(m => m.ActiveSelf));
        Assert.Equal(new[] { false, false, true, false }, contents.Select(c => c.ActiveSelf));
        Assert.Equal(2, fired);
    }
}
