using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Debug;
using Vollmire.Engine.Host;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The scripts of tests/scripts played headless by the real game in a child process, judged from the
/// save files and the log: a clean exit with no error logged, every save readable and none kept aside,
/// a wallet that adds up (what each start read is what the last quit wrote; what was spent is what was
/// earned less what is left; the saved wallet is the one of the last frame), and the progress each
/// script is about once the battle writes its files.
/// </summary>
public class PlaythroughTests
{
    private sealed record Ledger(InfInt FirstGold, InfInt FirstAllGold, InfInt LastGold, InfInt LastAllGold)
    {
        public InfInt Earned => LastAllGold - FirstAllGold;
        public InfInt Spent => FirstGold + Earned - LastGold;
    }

    [Theory]
    [InlineData("first-ten-minutes.script", 1)]
    [InlineData("broken-barricade.script", 1)]
    [InlineData("restart-mid-wave.script", 3)]
    [InlineData("two-hours-away.script", 2)]
    [InlineData("next-day-time-travel.script", 2)]
    [InlineData("boxes-hour.script", 1)]
    public void ScriptPlaysThroughCleanly(string script, int starts)
    {
        using var game = new GameProcess();
        // the hour with the boxes takes about two and a half minutes alone, more beside the other tests
        var run = game.PlayScript(script, timeout: script == "boxes-hour.script" ? TimeSpan.FromMinutes(15) : null);
        // Every click that is not marked optional found its target.
        var missed = run.Lines.Where(l => l.StartsWith("[warn] Script line", StringComparison.Ordinal)).ToList();
        Assert.True(missed.Count == 0, "clicks on names that are not there:\n" + string.Join('\n', missed.Take(20)));
        run.AssertClean();

        var ledgers = Ledgers(run);
        Assert.Equal(starts, ledgers.Count);
        for (var i = 0; i < ledgers.Count; i++)
        {
            Assert.True(ledgers[i].Earned >= InfInt.Zero, $"start {i + 1}: lifetime gold went down");
            Assert.True(ledgers[i].Spent >= InfInt.Zero, $"start {i + 1}: gold appeared without being earned");
            if (i > 0) Assert.Equal(ledgers[i - 1].LastGold, ledgers[i].FirstGold);
        }
        var profile = game.Save(ProfileManager.FILE_NAME);
        var savedGold = profile is null ? InfInt.Zero : new InfInt(profile["gold"]!.AsObject());
        Assert.Equal(ledgers[^1].LastGold, savedGold);

        AssertSavesReadable(game.SavesDir);

        // The progress each script is about: taps that found zombies, waves cleared, pets hired.
        var waves = game.Save("zombies.json")?["waveNumber"]?.GetValue<int>();
        var hired = HiredHeroes(game.Save("characters.json"));
        var tapped = Hits(run, script, "no zombie to click") > 0;
        var heroesOpened = Hits(run, script, "\"HeroesButton\"") > 0;
        switch (script)
        {
            case "first-ten-minutes.script":
                Assert.True(tapped, "no zombie could be tapped in ten minutes");
                Assert.True(heroesOpened, "the heroes list never opened");
                Assert.True(waves >= 3, $"ten minutes of play reached only wave {waves}");
                Assert.True(ledgers[0].Earned > InfInt.Zero, "no gold earned in ten minutes of tapping");
                Assert.True(hired.Count(h => h != "Hand") >= 1, "no pet was hired in ten minutes");
                AssertBoxesAndPuzzles(game);
                break;
            case "boxes-hour.script":
                AssertBoxesOpened(game, run);
                AssertGoalsAdvanced(game);
                break;
            case "broken-barricade.script" when waves is not null:
                Assert.True(waves <= 2, $"without defence the waves should repeat, but wave {waves} was reached");
                Assert.DoesNotContain(hired, h => h != "Hand");
                break;
            case "next-day-time-travel.script":
                // both days' bonuses claimed, the second a time travel that paid its gold
                Assert.Equal(2, game.Save(Vollmire.Economy.DailyBonusesManager.FileName)?["CurrentDay"]?.GetValue<int>());
                Assert.True(Hits(run, script, "\"DailyBonusesWindow/Claim\"") >= 2, "a day's bonus was not claimed");
                Assert.True(ledgers[1].Earned > InfInt.Zero, "the next day earned nothing");
                break;
            case "two-hours-away.script" when hired.Any(h => h != "Hand"):
                Assert.True(ledgers[1].Earned > InfInt.Zero, "two hours away with a pet hired earned nothing");
                break;
        }
    }

    /// <summary>Ten minutes of kills drop boxes, and a wave's puzzle event unlocks a weapon.</summary>
    private static void AssertBoxesAndPuzzles(GameProcess game)
    {
        var boxes = game.Save("boxManger.json")!;
        Assert.True(new[] { "Common", "UnCommon", "Rare" }.Sum(r => boxes[r]!.GetValue<int>()) > 0, "no box was dropped in ten minutes");
        var puzzles = game.Save("puzzles.json")!;
        var levels = new[] { "diamond", "other", "super", "unique" }.SelectMany(k => puzzles[k]!.AsArray())
            .ToDictionary(p => p!["id"]!.GetValue<string>(), p => p!["currentLevel"]!.GetValue<string>());
        Assert.NotEqual("Blocked", levels["PandaShotgun"]);
    }

    /// <summary>An hour of opening boxes through their window: boxes were started and opened, and a puzzle rose above its first level.</summary>
    private static void AssertBoxesOpened(GameProcess game, RunResult run)
    {
        Assert.True(Hits(run, "boxes-hour.script", "\"BoxesWindow/Claim\"") > 0, "no box was opened in an hour");
        var puzzles = game.Save("puzzles.json")!;
        var levels = new[] { "diamond", "other", "super", "unique" }.SelectMany(k => puzzles[k]!.AsArray())
            .Select(p => p!["currentLevel"]!.GetValue<string>()).ToList();
        Assert.Contains(levels, l => l is "Bronze" or "Silver" or "Gold" or "Diamond");
    }

    /// <summary>
    /// An hour of play moves the goals on: achievements, campaign tasks and the day's quests count, the first
    /// levels are reached, and the tasks file reads back into the game as it was written.
    /// </summary>
    private static void AssertGoalsAdvanced(GameProcess game)
    {
        var file = game.Save("tasks.json")!;
        static InfInt Value(JsonNode? entry) => new(entry!["task"]!["value"]!.AsObject());
        JsonNode Goal(string list, string id) => file[list]!.AsArray().Single(e => e!["id"]!.GetValue<string>() == id)!;
        var counted = new[] { "achievements", "campanyTasks", "dailyQuests" }
            .ToDictionary(list => list, list => file[list]!.AsArray().Count(e => Value(e) > InfInt.Zero));
        Assert.True(counted["achievements"] >= 5, $"an hour of play moved only {counted["achievements"]} achievements");
        Assert.True(counted["campanyTasks"] >= 4, $"an hour of play moved only {counted["campanyTasks"]} campaign tasks");
        Assert.True(counted["dailyQuests"] >= 1, "an hour of play moved none of the day's quests");
        Assert.Equal(5, file["dailyQuests"]!.AsArray().Count);
        Assert.True(Value(Goal("achievements", "KillZombies")) >= new InfInt(100), "the first hundred zombies were not counted");
        Assert.True(Value(Goal("campanyTasks", "OpenBoxes")) >= new InfInt(2), "the campaign did not count the opened boxes");

        // the game reads the file back into the same goals
        var copy = Path.Combine(Path.GetTempPath(), "vollmire-goals-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(copy, "data"));
        foreach (var path in Directory.GetFiles(game.SavesDir)) File.Copy(path, Path.Combine(copy, "data", Path.GetFileName(path)));
        using var folder = new TempSaveFolder(copy);
        using var world = new StartupWorld(folder, DateTime.Parse("2026-06-01T13:00:30Z", null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        world.StartGame();
        var tasks = world.Resolve<Vollmire.Goals.TasksManager>();
        Assert.DoesNotContain(folder.Lines, l => l.Text.Contains("cannot be read", StringComparison.Ordinal) || l.Text.Contains("Not found Daily Quest", StringComparison.Ordinal));
        Assert.True(tasks.GetAchievement("KillZombies")!.Value >= Value(Goal("achievements", "KillZombies")));
        Assert.Equal(file["dailyQuests"]!.AsArray().Select(e => e!["id"]!.GetValue<string>()), tasks.ActiveDailyQuests.Select(q => q.Id));
        Assert.True(tasks.HasCompletedAchievements() && tasks.HasCompletedCampanyTasks(), "nothing to collect after an hour");
    }

    /// <summary>How many of the script's commands whose miss reads <paramref name="miss"/> found their target.</summary>
    private static int Hits(RunResult run, string script, string miss)
    {
        var commands = InputScript.Load(Path.Combine(GameProcess.ScriptsDir, script)).Runs.SelectMany(r => r)
            .Count(c => miss.Contains("zombie") ? c.Action == ScriptAction.ClickTarget && c.Text == "zombie" : c.Action == ScriptAction.ClickUi && miss.Contains('"' + c.Text + '"'));
        var misses = run.Lines.Count(l => l.Contains("] Script line", StringComparison.Ordinal) && l.Contains(miss, StringComparison.Ordinal));
        return commands - misses;
    }

    private static List<Ledger> Ledgers(RunResult run) =>
        run.Lines
            .Select(l => l.IndexOf(ScriptTargets.GoldLedger.LogPrefix, StringComparison.Ordinal) is var at and >= 0 ? l[(at + ScriptTargets.GoldLedger.LogPrefix.Length)..] : null)
            .Where(j => j is not null)
            .Select(j => JsonNode.Parse(j!)!.AsObject())
            .Select(o => new Ledger(Big(o, "firstGold"), Big(o, "firstAllGold"), Big(o, "lastGold"), Big(o, "lastAllGold")))
            .ToList();

    private static InfInt Big(JsonObject o, string key) => new(o[key]!.AsObject());

    private static List<string> HiredHeroes(JsonObject? characters)
    {
        var hired = new List<string>();
        if (characters is null) return hired;
        foreach (var (_, node) in characters)
        {
            if (node is JsonObject hero && hero["isPurchased"]?.GetValue<bool>() == true)
                hired.Add(hero["character"]?.GetValue<string>() ?? "?");
        }
        return hired;
    }

    /// <summary>Every save file parses as a JSON object; nothing was kept aside as broken and no write was left half done.</summary>
    internal static void AssertSavesReadable(string savesDir)
    {
        if (!Directory.Exists(savesDir)) return;
        foreach (var path in Directory.GetFiles(savesDir))
        {
            var name = Path.GetFileName(path);
            Assert.DoesNotContain(SaveSlot.BrokenSuffix, name);
            Assert.False(name.EndsWith(".tmp", StringComparison.Ordinal), $"a write was left unfinished: {name}");
            if (!name.EndsWith(".json", StringComparison.Ordinal)) continue;
            var node = JsonNode.Parse(File.ReadAllText(path));
            Assert.True(node is JsonObject, $"{name} is not a JSON object");
        }
    }
}
