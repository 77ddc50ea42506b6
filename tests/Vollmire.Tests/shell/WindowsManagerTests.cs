/*
 * Drives the windows manager through ShellKit, whose Run moves time on by the given seconds, and
 * checks visibility, the Opened and Closed reports and the pause count. A hidden window stops
 * counting as open at once, turns inactive when its hide tween ends, and is reported closed half a
 * second after the hide began; many checks fall between those moments. The second class does the
 * same for a dialogue window whose labels and button are put together by hand.
 */
using System.Numerics;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Shell;
using Vollmire.Tests.Services;

namespace Vollmire.Tests.Shell;

public class WindowsManagerTests
{
    [Fact]
    public void Opened_fires_at_once_and_closed_half_a_second_after_the_hide_began()
    {
        var kit = new ShellKit(new AWindow());
        kit.Manager.ShowWindow<AWindow>();
        Assert.Equal(new[] { "A" }, kit.Opened);
        Assert.True(kit.Window<AWindow>().ActiveSelf);
        Assert.True(kit.Manager.IsWindowOpened<AWindow>());
        Assert.Equal(1, kit.Sounds.WindowShows);
        kit.Run(0.4f);
        Assert.Equal(1f, kit.Window<AWindow>()._panelCanvasGroup.Alpha, 3);

        kit.Manager.HideWindow<AWindow>();
        Assert.False(kit.Manager.IsWindowOpened<AWindow>());
        kit.Run(0.3f);
        Assert.False(kit.Window<AWindow>().ActiveSelf); // the 0.25 s hide tween has ended
        Assert.Empty(kit.Closed);
        // That makes 0.3 + 0.25 = 0.55 s since the hide began, just past the half second. At 0.3 s
        // the window was already invisible but not yet reported.
        kit.Run(0.25f);
        Assert.Equal(new[] { "A" }, kit.Closed);
    }

    [Fact]
    public void Showing_an_open_window_again_changes_nothing_but_the_tutorial_takes_each_step()
    {
        var kit = new ShellKit(new AWindow(), new InfoWindow(), new FakeTutorialWindow());
        kit.Manager.ShowWindow<InfoWindow>("first");
        kit.Manager.ShowWindow<AWindow>(null, closeOtherWindows: false);
        // This repeat doesn't ask to keep other windows open, yet A stays open below: showing a
        // window that is already open has no side effects on the others either.
        kit.Manager.ShowWindow<InfoWindow>("second");
        Assert.Equal(new object[] { "first" }, kit.Window<InfoWindow>().Infos);
        Assert.True(kit.Manager.IsWindowOpened<AWindow>());
        Assert.Equal(new[] { "Info", "A" }, kit.Opened);

        kit.Manager.ShowWindow<FakeTutorialWindow>("step 1", false);
        kit.Manager.ShowWindow<FakeTutorialWindow>("step 2", false);
        // The tutorial window is the exception: it takes each new info while open, isn't reported
        // as opened, and is left out of the count, which stays at 2 for Info and A.
        Assert.Equal(new object[] { "step 1", "step 2" }, kit.Window<FakeTutorialWindow>().Infos);
        Assert.DoesNotContain("Tutorial", kit.Opened);
        Assert.Same(kit.Window<FakeTutorialWindow>(), kit.Manager.Children[^1]);
        Assert.Equal(2, kit.Manager.GetOpenedWindowsCount());
    }

    [Fact]
    public void CloseAllWindows_leaves_only_the_tutorial_window()
    {
        var kit = new ShellKit(new AWindow(), new BWindow(), new CWindow(), new FakeTutorialWindow());
        kit.Manager.ShowWindow<AWindow>(null, false);
        kit.Manager.ShowWindow<BWindow>(null, false);
        kit.Manager.ShowWindow<CWindow>(null, false);
        // A new step brings up the tutorial window by itself, without a ShowWindow call.
        // OpenedWindows lists it, but GetOpenedWindowsCount and IsAnyWindowOpened don't count it.
        kit.Manager.OnNewTutorialStep(new TutorialStep());
        Assert.Equal(3, kit.Manager.GetOpenedWindowsCount());
        kit.Manager.CloseAllWindows();
        Assert.Equal(new[] { "Tutorial" }, kit.Manager.OpenedWindows.Select(w => w.Name));
        Assert.False(kit.Manager.IsAnyWindowOpened());
        // Run past the half-second delay; the closed reports then come in the order in which the
        // windows were opened.
        kit.Run(0.6f);
        Assert.Equal(new[] { "A", "B", "C" }, kit.Closed);
    }

    [Fact]
    public void A_pausing_window_raises_the_pause_once_and_shows_after_the_pause_screen()
    {
        // Only the pausing window is passed in, yet the kit also holds a PauseWindow, which the
        // manager shows first.
        var kit = new ShellKit(ShellKit.Make(new PausingWindow(), paused: true));
        var w = kit.Window<PausingWindow>();
        kit.Manager.ShowWindow<PausingWindow>();
        Assert.Equal(new[] { "Pausing" }, kit.Opened);      // reported before it is visible
        Assert.False(w.ActiveSelf);
        Assert.Equal(1, kit.Pause.PauseCount);
        kit.Run(0.1f);
        Assert.Equal(new[] { "Pausing", nameof(PauseWindow) }, kit.Opened);
        Assert.True(kit.Window<PauseWindow>().ActiveSelf);
        // At 0.6 s in total the pause screen has come and gone, and only now is the requested
        // window visible.
        kit.Run(0.5f);
        Assert.True(w.ActiveSelf);
        Assert.False(kit.Manager.IsWindowOpened<PauseWindow>());

        kit.Manager.HideWindow<PausingWindow>();
        // The pause is released when the hide begins, not when the window is reported closed.
        Assert.Equal(0, kit.Pause.PauseCount);
        kit.Run(0.6f);
        // The pause screen comes first here because it was hidden before the window was even
        // shown.
        Assert.Equal(new[] { nameof(PauseWindow), "Pausing" }, kit.Closed);
    }

    [Fact]
    public void Already_paused_the_pause_screen_still_opens_and_closes_but_without_the_wait()
    {
        var kit = new ShellKit(ShellKit.Make(new PausingWindow(), paused: true));
        // Pauses are counted, not switched: this one and the window's own make 2, so the window's
        // release alone wouldn't resume the game.
        kit.Pause.SetPause(true);
        kit.Manager.ShowWindow<PausingWindow>();
        Assert.Equal(2, kit.Pause.PauseCount);
        // At 0.05 s the window is already visible, whereas in an unpaused game it is still waiting
        // behind the pause screen at that time.
        kit.Run(0.05f);
        Assert.True(kit.Window<PausingWindow>().ActiveSelf);
        Assert.Contains(nameof(PauseWindow), kit.Opened);
        kit.Run(0.6f);
        Assert.Contains(nameof(PauseWindow), kit.Closed);
    }

    [Fact]
    public void Hiding_a_window_still_behind_the_pause_screen_is_honoured()
    {
        var kit = new ShellKit(ShellKit.Make(new PausingWindow(), paused: true));
        kit.Manager.ShowWindow<PausingWindow>();
        // The pause screen is up now and the window waits behind it, already open for the manager
        // but not yet visible.
        kit.Run(0.1f);
        kit.Manager.CloseAllWindows();
        Assert.Equal(0, kit.Pause.PauseCount);
        // One second is longer than the pending show needs, so a window still inactive here proves
        // that the show was dropped and not merely late.
        kit.Run(1f);
        Assert.False(kit.Window<PausingWindow>().ActiveSelf);
        Assert.False(kit.Window<PauseWindow>().ActiveSelf);
        Assert.Empty(kit.Manager.OpenedWindows);
        // The closed report still comes for a window that was never visible, which pairs it with
        // the opened report sent at the request.
        Assert.Contains("Pausing", kit.Closed);
    }

    [Fact]
    public void A_window_shown_while_it_still_hides_opens_again_when_the_hide_ends()
    {
        var kit = new ShellKit(new AWindow());
        var w = kit.Window<AWindow>();
        kit.Manager.ShowWindow<AWindow>();
        kit.Run(0.3f);
        kit.Manager.HideWindow<AWindow>();
        // Stops 0.1 s into the 0.25 s hide tween, so the next show arrives while the window is on
        // its way out.
        kit.Run(0.1f);
        kit.Manager.ShowWindow<AWindow>();
        // The second opening is reported and counted at once, though the window must finish hiding
        // before it appears again.
        Assert.Equal(new[] { "A", "A" }, kit.Opened);
        Assert.True(kit.Manager.IsWindowOpened<AWindow>());
        kit.Run(0.6f);
        Assert.True(w.ActiveSelf);
        Assert.Equal(1f, w._panelCanvasGroup.Alpha, 3);
        Assert.Equal(new[] { "A" }, kit.Closed); // the first hide is still reported, 0.5 s after it began
    }

    [Fact]
    public void An_unregistered_window_is_logged_and_nothing_happens()
    {
        var kit = new ShellKit(new AWindow());
        // Opened after the kit is made, so it holds only what the calls below log.
        using var log = new LogCapture();
        kit.Manager.ShowWindow<BWindow>();
        // A missing registration ends in a log line, not an exception, and GetWindow gives null.
        Assert.Contains(log.Lines, l => l.StartsWith("There is NO window with type " + typeof(BWindow).FullName));
        Assert.Empty(kit.Opened);
        Assert.Null(kit.Manager.GetWindow<BWindow>());
        Assert.False(kit.Manager.IsWindowOpened<BWindow>());
    }

    [Fact]
    public void A_window_without_animations_is_never_reset_and_shows_and_hides_at_once()
    {
        var kit = new ShellKit(ShellKit.Make(new AWindow(), noAnimation: true));
        var w = kit.Window<AWindow>();
        // The odd scale is a marker: a reset would overwrite it, and as nothing else touches it
        // the exact comparison below holds.
        w._panelTransform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        kit.Run(0.1f);
        Assert.Equal(0.7f, w._panelTransform.LocalScale.X); // no reset ran
        kit.Manager.ShowWindow<AWindow>();
        Assert.True(w.ActiveSelf);
        Assert.Equal(1, kit.Sounds.WindowShows);
        // No time is run between the hide and the check: without animations the window turns
        // inactive within the call.
        kit.Manager.HideWindow<AWindow>();
        Assert.False(w.ActiveSelf);
    }

    [Fact]
    public void Slide_panel_opens_to_its_half_height_and_the_slide_button_toggles_the_shared_flag()
    {
        var kit = new ShellKit(new SlideWindow());
        // The canvas is resized after registration, and the open height checked below must not
        // follow it.
        kit.Canvas.SetScreenSize(540, 960);
        var w = kit.Window<SlideWindow>();
        Assert.Equal(-700f, w.OpenHeight); // computed at registration on the reference-sized canvas
        kit.Manager.ShowWindow<SlideWindow>();
        kit.Run(0.5f);
        // The panel rests at its open height, and a position of 0 means fully opened.
        Assert.Equal(-700f, w._panelTransform.AnchoredY, 2);
        Assert.Equal(0.25f, w._blockCanvasGroup.Alpha, 3);

        int completed = 0;
        w.OnSlideAnimationCompleted += () => completed++;
        w._slideButton!.OnClick.Invoke();
        kit.Run(0.2f);
        Assert.True(w.IsFullOpened());
        Assert.Equal(0f, w._panelTransform.AnchoredY, 2);
        // The panel is already at full height and stays there, but the completed event still
        // fires, which brings both counters below to 2.
        w.OnSlideButton(false);
        kit.Run(0.2f);
        Assert.Equal(0f, w._panelTransform.AnchoredY, 2);
        Assert.Equal(2, completed);
        Assert.Equal(2, w.Slides);

        w._closeButton!.OnClick.Invoke();
        kit.Run(0.5f);
        Assert.False(w.ActiveSelf);
    }
}

public class DialogueWindowTests
{
    /// <summary>
    /// Wires by hand the parts the dialogue window writes to or listens to. The kit is made last,
    /// so it receives a complete window.
    /// </summary>
    private static (ShellKit Kit, DialogueWindow Window) Build()
    {
        var w = new DialogueWindow();
        var content = new UIElement("content");
        w.Add(content);
        w._titleText = content.Add(new Label("t"));
        w._descriptionText = content.Add(new Label("d"));
        w._okButton = content.Add(new Button("ok"));
        w._okButtonText = w._okButton.Add(new Label("c"));
        return (new ShellKit(w), w);
    }

    [Fact]
    public void Ok_runs_its_action_once_per_request_even_when_asked_again_during_the_hide()
    {
        var (kit, w) = Build();
        int runs = 0;
        var setup = new DialogWindowSetup("Title", "Text", "OK", () => runs++);
        kit.Manager.ShowWindow<DialogueWindow>(setup);
        Assert.Equal("Title", w._titleText.Text);
        Assert.Equal("OK", w._okButtonText.Text);
        kit.Run(0.3f);
        w._okButton.OnClick.Invoke();
        // The second click falls while the window hides and must not run the action again.
        w._okButton.OnClick.Invoke();
        Assert.Equal(1, runs);

        kit.Manager.ShowWindow<DialogueWindow>(setup); // while the hide plays
        kit.Run(0.6f);
        Assert.True(w.ActiveSelf);
        // The first request's listener must be gone. If it stayed beside the new one, the next
        // click would run the action twice and the count would be 3, not 2.
        Assert.Equal(1, w._okButton.OnClick.ListenerCount);
        w._okButton.OnClick.Invoke();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Anything_but_a_setup_is_logged_and_ignored()
    {
        var (kit, w) = Build();
        using var log = new LogCapture();
        // An int is no DialogWindowSetup: the window keeps no setup and attaches no listener, so a
        // click couldn't run a stale action.
        kit.Manager.ShowWindow<DialogueWindow>(42);
        Assert.Contains(log.Lines, l => l.StartsWith("Wrong setup"));
        Assert.Null(w.Setup);
        Assert.Equal(0, w._okButton.OnClick.ListenerCount);
    }
}
