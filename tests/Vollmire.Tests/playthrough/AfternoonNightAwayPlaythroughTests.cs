using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Services;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The afternoon, the nights (one for gasoline, one by ad, and the two in a row) and the two days away played
/// headless from their prepared saves (past the tutorial, whatever the shipped game's tutorial switch says), judged from the save files and the analytics
/// journal: a clean run, every click that had to find its target found it, and each currency adds up: what
/// is left is what the save began with, plus what the lifetime counters say was earned, less what was spent,
/// with the medals' earnings and spendings as the journal reports them and the gasoline's as the known prices.
/// </summary>
public class AfternoonNightAwayPlaythroughTests
{
    private sealed record Wallet(InfInt Gold, InfInt AllGold, InfInt Medals, InfInt AllMedals, int Gasoline, int AllGasoline)
    {
        public static Wallet Of(JsonObject p) => new(new InfInt(p["gold"]!.AsObject()), new InfInt(p["allGold"]!.AsObject()),
            new InfInt(p["medals"]!.AsObject()), new InfInt(p["allMedals"]!.AsObject()), p["gasoline"]!.GetValue<int>(), p["allGasoline"]!.GetValue<int>());
    }

    private static (RunResult Run, Wallet Before, Wallet After, List<JsonObject> Journal) Play(GameProcess game, string save, string script)
    {
        game.CopyPreparedSave(save);
        Assert.Equal("Complete", game.Save("tutorial.json")!["activeState"]!["action"]!.GetValue<string>());
        var before = Wallet.Of(game.Save(ProfileManager.FILE_NAME)!);
        var run = game.PlayScript(script, timeout: TimeSpan.FromMinutes(10));
        var missed = run.Lines.Where(l => l.StartsWith("[warn] Script line", StringComparison.Ordinal)).ToList();
        Assert.True(missed.Count == 0, "clicks on names that are not there:\n" + string.Join('\n', missed.Take(20)));
        run.AssertClean();
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("[exception]", StringComparison.Ordinal));
        PlaythroughTests.AssertSavesReadable(game.SavesDir);
        var journalPath = Path.Combine(game.DataDir, AnalyticsJournal.RelativePath);
        var journal = File.ReadAllLines(journalPath).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        return (run, before, Wallet.Of(game.Save(ProfileManager.FILE_NAME)!), journal);
    }

    private static InfInt Sum(List<JsonObject> journal, string name) =>
        journal.Where(l => (string)l["name"]! == name)
            .Select(l => new InfInt((string)l["params"]!["MedalsCount"]!))
            .Aggregate(InfInt.Zero, (a, b) => a + b);

    /// <summary>Earned per the lifetime counters, spent as what is missing; the medals' both as the journal says.</summary>
    private static (InfInt GoldSpent, int GasolineEarned, int GasolineSpent) Reconcile(Wallet before, Wallet after, List<JsonObject> journal)
    {
        var goldEarned = after.AllGold - before.AllGold;
        Assert.True(goldEarned >= InfInt.Zero, "lifetime gold went down");
        var goldSpent = before.Gold + goldEarned - after.Gold;
        Assert.True(goldSpent >= InfInt.Zero, $"gold appeared without being earned: {before.Gold} + {goldEarned} < {after.Gold}");

        var medalsEarned = after.AllMedals - before.AllMedals;
        Assert.Equal(medalsEarned, Sum(journal, "GotMedals"));
        Assert.Equal(before.Medals + medalsEarned - after.Medals, Sum(journal, "SpendMedals"));

        var gasolineEarned = after.AllGasoline - before.AllGasoline;
        var gasolineSpent = before.Gasoline + gasolineEarned - after.Gasoline;
        Assert.True(gasolineEarned >= 0, "lifetime gasoline went down");
        Assert.True(gasolineSpent >= 0, $"gasoline appeared without being earned: {before.Gasoline} + {gasolineEarned} < {after.Gasoline}");
        return (goldSpent, gasolineEarned, gasolineSpent);
    }

    [Fact]
    public void An_afternoon_of_play_buys_spins_strikes_and_collects_and_every_currency_adds_up()
    {
        using var game = new GameProcess();
        var (run, before, after, journal) = Play(game, "afternoon", "afternoon.script");
        var (goldSpent, gasolineEarned, _) = Reconcile(before, after, journal);

        // the starter pack, bought once through the store, paid its gasoline
        var purchases = game.Save(PurchaseRecord.FileName)!["purchases"]!.AsArray();
        Assert.Equal(["vollmire.offer.starterpack"], purchases.Select(p => (string)p!["id"]!));
        Assert.True(gasolineEarned >= 200, $"the starter pack's gasoline was not all granted: {gasolineEarned}");
        // the market's upgrades and the pets' levels were paid in gold; a star in medals
        Assert.True(goldSpent > InfInt.Zero, "no gold was spent in an afternoon of upgrades");
        Assert.Contains(run.Lines, l => l.Contains("SAVED WAVE", StringComparison.Ordinal));
        var stars = game.Save("characters.json")!.Select(c => c.Value?["stars"]?.GetValue<int>() ?? 0).Sum();
        Assert.Equal(1, stars);
        Assert.Single(journal, l => (string)l["name"]! == "SpendMedals");
        // the free spin was used and its prize paid; the airstrike's charge went; the drone came and was clicked
        var profile = game.Save(ProfileManager.FILE_NAME)!;
        Assert.False(profile["hasFreeSpin"]!.GetValue<bool>());
        Assert.Equal(0, game.Save("airstrike.json")!["airstrikeCount"]!.GetValue<int>());
        // the taps booster held was started from the panel and used up (it ran and cooled down long before the quit)
        Assert.Equal(0, game.Save(Vollmire.Support.Boosters.BoosterManagerBehaviour.DefaultFileName)!["Tap_Tag"]!["quantity"]!.GetValue<int>());
        Assert.Contains(run.Lines, l => l.Contains("the drone flies in", StringComparison.Ordinal));
        // boxes were opened (the goals that count openings were reached), and their tiles finished a puzzle; the
        // box file is no measure: waves and the campaign's chapter keep dropping more than one a minute opens
        Assert.Contains(journal, l => (string)l["name"]! is "AchievementFinished" or "CampanyTaskFinished" && (string?)l["params"]?["Id"] == "OpenBoxes");
        Assert.Contains(journal, l => (string)l["name"]! == "NewLevelPuzzle");
        // collected: the day's first quest's barrel, an achievement's level and a campaign task's
        var tasks = game.Save("tasks.json")!;
        Assert.True(tasks["dailyQuestsRewards0"]!.GetValue<bool>(), "no daily quest's barrel was collected");
        static bool Collected(JsonNode? e) => e!["task"]!["level"]!.GetValue<int>() > 0;
        Assert.Contains(tasks["achievements"]!.AsArray(), Collected);
        Assert.Contains(tasks["campanyTasks"]!.AsArray(), Collected);
    }

    [Theory]
    [InlineData("night-gasoline.script", true)]
    [InlineData("night-ad.script", false)]
    public void A_night_started_for_gasoline_or_by_ad_ends_in_a_new_day_played_from_wave_one_past_its_third(string script, bool forGasoline)
    {
        using var game = new GameProcess();
        var (run, before, after, journal) = Play(game, "night", script);
        const int nightsBefore = 1;
        var (_, _, gasolineSpent) = Reconcile(before, after, journal);

        var night = game.Save(Vollmire.Support.NightManager.FileName)!;
        Assert.Equal(nightsBefore + 1, night["nightCount"]!.GetValue<int>());
        Assert.Equal(0, night["stage"]!.GetValue<int>());
        Assert.False(night["isNightActive"]!.GetValue<bool>());
        // the night's price is the only gasoline spent
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameProcess.GameAssembly)!, "assets", "GameConfig.json")))!;
        Assert.Equal(forGasoline ? config["nightSettings"]!["gasolinePrice"]!.GetValue<int>() : 0, gasolineSpent);
        // the day began again: the run's waves counted from one, the pets sent home
        Assert.Contains(run.Lines, l => l.Contains("ResetOnNight END", StringComparison.Ordinal));
        Assert.InRange(game.Save("zombies.json")!["waveNumber"]!.GetValue<int>(), 1, 5);
        var hired = game.Save("characters.json")!.Where(c => c.Value?["isPurchased"]?.GetValue<bool>() == true)
            .Select(c => (string)c.Value!["character"]!).ToList();
        Assert.DoesNotContain("Racoon", hired);
        // and went on: every wave of the new day up to the fourth started, so none hung on zombies it still counted
        var newDay = journal.SkipWhile(l => !((string)l["name"]! == "Wave_Started_Ordered" && (int)l["params"]!["Wave"]! == 1))
            .Where(l => (string)l["name"]! == "Wave_Started_Ordered").Select(l => (int)l["params"]!["Wave"]!).Distinct().ToList();
        Assert.Equal([1, 2, 3, 4], newDay.Where(w => w <= 4));
    }

    [Fact]
    public void Two_nights_in_a_row_the_first_for_gasoline_the_second_by_ad_once_the_pets_are_hired_again()
    {
        using var game = new GameProcess();
        var (run, before, after, journal) = Play(game, "night", "two-nights.script");
        const int nightsBefore = 1;
        var (_, _, gasolineSpent) = Reconcile(before, after, journal);
        static string Name(JsonObject l) => (string)l["name"]!;
        static string? Param(JsonObject l, string key) => l["params"]?[key]?.ToString();

        // both nights counted and finished
        var night = game.Save(Vollmire.Support.NightManager.FileName)!;
        Assert.Equal(nightsBefore + 2, night["nightCount"]!.GetValue<int>());
        Assert.Equal(0, night["stage"]!.GetValue<int>());
        Assert.False(night["isNightActive"]!.GetValue<bool>());
        Assert.Equal(2, run.Lines.Count(l => l.Contains("ResetOnNight END", StringComparison.Ordinal)));
        var starts = journal.Select((l, i) => (l, i)).Where(e => Name(e.l) == "StartNight" && Param(e.l, "NightCount") is not null).ToList();
        Assert.Equal(["1", "2"], starts.Select(e => Param(e.l, "NightCount")));

        // the gasoline night cost its price once; the ad's night cost nothing more
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameProcess.GameAssembly)!, "assets", "GameConfig.json")))!;
        Assert.Equal(config["nightSettings"]!["gasolinePrice"]!.GetValue<int>(), gasolineSpent);

        // each night paid its medals before the next day's first wave
        foreach (var (_, i) in starts)
        {
            var rewards = journal.Skip(i + 1).TakeWhile(l => Name(l) != "Progress").ToList();
            var medals = Assert.Single(rewards, l => Name(l) == "GotMedals");
            Assert.True(new InfInt(Param(medals, "MedalsCount")!) >= InfInt.One, "a night paid no medal");
        }
        Assert.Equal(2, journal.Count(l => Name(l) == "GotMedals"));

        // between the nights the first three pets were hired again, the third bringing the night button back with
        // its lock, and the second night was the night's own rewarded ad watched to its end
        var between = journal.GetRange(starts[0].i, starts[1].i - starts[0].i);
        Assert.Equal(["Panda", "Kitty", "Lizard"], between.Where(l => Name(l) == "Character_Unlocked").Select(l => Param(l, "Character")));
        Assert.Equal("Night", Param(Assert.Single(between, l => Name(l) == "Ad_Shown_Rewarded"), "adType"));
        Assert.Equal("Night", Param(Assert.Single(between, l => Name(l) == "FinishReward"), "Placement"));
        // a night the player watched an ad for is followed by no interstitial of its own
        Assert.DoesNotContain(journal.Skip(starts[1].i), l => Name(l) == "Ad_Shown_Interstitial");

        // the day after the second night began again with the hand alone and started at least four waves
        var dayAfter = journal.Skip(starts[1].i).Where(l => Name(l) == "Progress" && Param(l, "Status") == "start").ToList();
        Assert.Single(dayAfter.Select(l => Param(l, "Day")).Distinct());
        Assert.True(dayAfter.Select(l => Param(l, "Level")).Distinct().Count() >= 4, $"the new day started {dayAfter.Count} waves");
        Assert.InRange(game.Save("zombies.json")!["waveNumber"]!.GetValue<int>(), 4, 8);
        var hired = game.Save("characters.json")!.Where(c => c.Value?["isPurchased"]?.GetValue<bool>() == true)
            .Select(c => (string)c.Value!["character"]!).ToList();
        Assert.Equal(["Hand"], hired);
    }

    [Fact]
    public void Two_days_away_pay_the_offline_gold_once_and_the_next_daily_bonus_once()
    {
        using var game = new GameProcess();
        var (run, before, after, journal) = Play(game, "afternoon", "two-days-away.script");
        Reconcile(before, after, journal);

        var offered = run.Lines.Where(l => l.Contains("offline gold offered", StringComparison.Ordinal)).ToList();
        var paid = run.Lines.Where(l => l.Contains("offline gold paid", StringComparison.Ordinal)).ToList();
        Assert.Single(offered);
        Assert.Single(paid);
        var amount = new InfInt(paid[0][(paid[0].IndexOf("ProfileManager: ", StringComparison.Ordinal) + 16)..paid[0].IndexOf(" offline", StringComparison.Ordinal)]);
        Assert.True(amount > InfInt.Zero);
        // the second start began with the offline gold still unpaid; the ledger of its end holds it
        var secondStart = run.Lines.Where(l => l.Contains(Vollmire.Debug.ScriptTargets.GoldLedger.LogPrefix, StringComparison.Ordinal)).Last();
        var ledger = JsonNode.Parse(secondStart[(secondStart.IndexOf(Vollmire.Debug.ScriptTargets.GoldLedger.LogPrefix, StringComparison.Ordinal) + Vollmire.Debug.ScriptTargets.GoldLedger.LogPrefix.Length)..])!.AsObject();
        Assert.True(new InfInt(ledger["lastAllGold"]!.AsObject()) - new InfInt(ledger["firstAllGold"]!.AsObject()) >= amount);
        // each day's bonus claimed once: the first day's, then the next step of the schedule
        var bonuses = game.Save(Vollmire.Economy.DailyBonusesManager.FileName)!;
        Assert.Equal(2, bonuses["CurrentDay"]!.GetValue<int>());
    }
}
