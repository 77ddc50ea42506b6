using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The tutorial script played headless by the real game from a new game with the mouse only: every step
/// starts once and ends once, in order (the analytics journal and "tutorial.json" agree), and a game quit in
/// the middle of a step starts again at that step.
/// </summary>
public class TutorialPlaythroughTests
{
    /// <summary>The steps the script plays through, every one but the last (Complete, which stays).</summary>
    private static readonly TutorialAction[] Played = TutorialConfigFile.DeclaredActions
        .Where(a => a is not TutorialAction.None and not TutorialAction.Complete).ToArray();

    private const string TapLine = "[info] Script: the tutorial asks for a tap at ";

    private static RunResult Play(GameProcess game, string script, params string[] more) =>
        game.Run(GameProcess.DefaultTimeout, [.. more, "--seed", "7", "--tutorial", "--script", script]);

    private static List<(string Name, TutorialAction Step)> TutorialJournal(GameProcess game) =>
        File.ReadAllLines(Path.Combine(game.DataDir, AnalyticsJournal.RelativePath))
            .Select(l => JsonNode.Parse(l)!.AsObject())
            .Where(l => (string)l["backend"]! == "desktop" && (string)l["kind"]! == "tutorialStep")
            .Select(l => ((string)l["name"]!, Enum.Parse<TutorialAction>((string)l["params"]!["Step"]!)))
            .ToList();

    [Fact]
    public void The_script_plays_the_tutorial_by_mouse_every_step_starting_and_ending_once_in_order()
    {
        using var game = new GameProcess();
        var run = Play(game, Path.Combine(GameProcess.ScriptsDir, "tutorial.script"));
        run.AssertClean();
        var started = run.Lines.Where(l => l.StartsWith("[info] start step ", StringComparison.Ordinal))
            .Select(l => Enum.Parse<TutorialAction>(l["[info] start step ".Length..])).ToList();
        var completed = run.Lines.Where(l => l.StartsWith("[info] Completed tutorial step = ", StringComparison.Ordinal))
            .Select(l => Enum.Parse<TutorialAction>(l["[info] Completed tutorial step = ".Length..])).ToList();

        Assert.Equal(27, Played.Length);
        // every tap the tutorial asks for lies inside the 540 x 960 window, where a player can reach it
        var taps = run.Lines.Where(l => l.StartsWith(TapLine, StringComparison.Ordinal))
            .Select(l => l[TapLine.Length..l.IndexOf(" (y up)", StringComparison.Ordinal)].Split(", ").Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.Equal(26, taps.Count);
        Assert.All(taps, p => Assert.True(p[0] is >= 0 and <= 540 && p[1] is >= 0 and <= 960, $"a tap at {p[0]}, {p[1]}"));
        Assert.Equal([.. Played, TutorialAction.Complete], started);
        Assert.Equal(Played, completed);

        // the journal: each reported step started once and finished once, in the same order
        var journal = TutorialJournal(game);
        var reported = TutorialStepNames.Table.Select(t => t.Step).ToHashSet();
        var expected = new List<(string, TutorialAction)>();
        foreach (var step in Played.Where(reported.Contains))
        {
            expected.Add((TutorialStepNames.Table.First(t => t.Step == step).Name, step));
            expected.Add((TutorialStepNames.Finished[step], step));
        }
        Assert.Equal(expected, journal);

        var saved = game.Save(TutorialManager.FileName)!;
        Assert.Equal(nameof(TutorialAction.Complete), (string)saved["activeState"]!["action"]!);
        Assert.Equal(Played.Length + 1, saved["currentStep"]!.GetValue<int>());
        // the last step's state unlocks the whole main screen, as the complete tutorial does
        Assert.Contains((string)saved["uiUnlockState"]!, new[] { nameof(UIUnlockState.MedalsButton), nameof(UIUnlockState.Full) });
        // the first night paid for the hand's first star, and the star is bought
        Assert.Equal(1, game.Save("characters.json")!["hand"]!["stars"]!.GetValue<int>());
    }

    [Fact]
    public void A_game_started_in_Russian_shows_the_tutorial_in_Russian_and_keeps_the_choice()
    {
        using var game = new GameProcess();
        var tutorial = File.ReadAllText(Path.Combine(GameProcess.ScriptsDir, "tutorial.script"));
        var cut = string.Join('\n', tutorial.Split('\n').Where(l => !l.StartsWith("at 1200 quit", StringComparison.Ordinal))) + "\nat 185 quit\n";
        var run = Play(game, game.WriteScript("cut.script", cut), "--lang", "Russian");
        run.AssertClean();
        // the hint of the upgrades' step, which waits for the gold
        Assert.Contains("[info] Text = Накопи 1000 золота", run.Lines);
        Assert.DoesNotContain("[info] Text = Collect 1000 gold", run.Lines);
        Assert.Equal("Russian", File.ReadAllText(Path.Combine(game.DataDir, "language.txt")).Trim());

        // a language the game has not is refused with an error, and the texts stay as they were
        var unknown = Play(game, game.WriteScript("look.script", "clock 2026-06-01T13:00:00Z\nat 5 quit\n"), "--lang", "Klingon");
        Assert.Contains(unknown.Errors, l => l.Contains("No language \"Klingon\"", StringComparison.Ordinal));
        Assert.Equal("Russian", File.ReadAllText(Path.Combine(game.DataDir, "language.txt")).Trim());
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(12, true)]
    [InlineData(60, true)]
    [InlineData(100, true)]
    [InlineData(180, true)]
    [InlineData(400, true)]
    [InlineData(600, true)]
    [InlineData(660, true)]
    [InlineData(684, true)]
    public void A_game_quit_during_a_step_starts_again_at_that_step(int quitAt, bool taps)
    {
        using var game = new GameProcess();
        var tutorial = File.ReadAllText(Path.Combine(GameProcess.ScriptsDir, "tutorial.script"));
        var cut = taps
            ? string.Join('\n', tutorial.Split('\n').Where(l => !l.StartsWith("at 1200 quit", StringComparison.Ordinal)))
            : "clock 2026-06-01T12:00:00Z\n";
        cut += $"\nat {quitAt.ToString(CultureInfo.InvariantCulture)} quit\n";
        Play(game, game.WriteScript("cut.script", cut)).AssertClean();
        var step = (string)game.Save(TutorialManager.FileName)!["activeState"]!["action"]!;
        var before = TutorialJournal(game);

        // an hour later, the same day
        var again = Play(game, game.WriteScript("look.script", "clock 2026-06-01T13:00:00Z\nat 20 quit\n"));
        again.AssertClean();
        Assert.Equal("[info] start step " + step, again.Lines.First(l => l.StartsWith("[info] start step ", StringComparison.Ordinal)));
        Assert.Equal(step, (string)game.Save(TutorialManager.FileName)!["activeState"]!["action"]!);
        // the step picked up again is not reported as a new one
        Assert.Equal(before, TutorialJournal(game));
    }
}
