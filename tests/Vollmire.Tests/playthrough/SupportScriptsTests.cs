namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The night and the tank played by the mouse in the real game (headless, in a child process) from the prepared
/// all-units save: the main screen's buttons, the windows' own buttons, and what the saves hold afterwards.
/// </summary>
public class SupportScriptsTests
{
    [Fact]
    public void The_night_button_starts_a_night_whose_splash_leads_to_wave_one()
    {
        using var game = new GameProcess();
        game.CopyPreparedSave("all-units");
        var run = game.PlayScript("night-run.script");
        AssertEveryClickFound(run);
        run.AssertClean();

        var night = game.Save("nightManager.json")!;
        Assert.Equal(1, night["nightCount"]!.GetValue<int>());
        Assert.True(night["firstNightPassed"]!.GetValue<bool>());
        Assert.False(night["isNightActive"]!.GetValue<bool>());
        Assert.Equal(0, night["stage"]!.GetValue<int>());
        Assert.Equal(1, game.Save("zombies.json")!["waveNumber"]!.GetValue<int>());
        // the pets are sent home, the tank crew stays with its run
        var heroes = game.Save("characters.json")!;
        Assert.False(heroes["0"]!["isPurchased"]!.GetValue<bool>());
        Assert.True(heroes["tankist"]!["isPurchased"]!.GetValue<bool>());
    }

    [Fact]
    public void The_tank_button_opens_the_window_whose_price_buys_the_next_stage()
    {
        using var game = new GameProcess();
        game.CopyPreparedSave("all-units");
        var run = game.PlayScript("tank-run.script");
        AssertEveryClickFound(run);
        run.AssertClean();

        var heroes = game.Save("characters.json")!;
        Assert.Equal(2, heroes["tankist"]!["tankistUpgrade"]!.GetValue<int>()); // from double speed to double damage
        Assert.Equal(420, game.Save("profile.json")!["gasoline"]!.GetValue<int>());
    }

    private static void AssertEveryClickFound(RunResult run)
    {
        var missed = run.Lines.Where(l => l.StartsWith("[warn] Script line", StringComparison.Ordinal)).ToList();
        Assert.True(missed.Count == 0, "clicks on names that are not there:\n" + string.Join('\n', missed.Take(20)));
    }
}
