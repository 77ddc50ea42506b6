namespace Vollmire.Tests.Playthrough;

#if DEBUG
/// <summary>The cheats window reached with the mouse as a tester does it, in the real game (testers' builds only).</summary>
public class CheatsByMouseTests
{
    [Fact]
    public void The_settings_swipes_open_the_cheats_window_and_its_controls_answer_clicks()
    {
        using var game = new GameProcess();
        game.CopyPreparedSave("mid-wave");
        var run = game.PlayScript("cheats-window.script");
        // every click on the cheats window's controls found them: the window was open
        var missed = run.Lines.Where(l => l.StartsWith("[warn] Script line", StringComparison.Ordinal)).ToList();
        Assert.True(missed.Count == 0, "clicks on names that are not there:\n" + string.Join('\n', missed.Take(20)));
        run.AssertClean();
        // the drone called from the window flew in and took the click aimed at it
        Assert.Contains(run.Lines, l => l.Contains("DroneController: tapped", StringComparison.Ordinal));
        // the all-content switch flipped by a click is on disk at once
        Assert.True(game.Save(Vollmire.Debug.CheatManager.FileName)?["allContent"]?.GetValue<bool>());
    }
}
#endif
