using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Core;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// A played game's folder (the wheel spun, the starter pack bought, a box started, the airstrike used, the
/// day's bonus claimed) with every time stamp of every file moved fifty years forward or back, as a clock set
/// wrong and put right leaves it; then the game starts at the right time, ten minutes after the quit, and plays.
/// Nothing is lost, nothing is kept aside, no error is logged; no absence pays more than the longest one, the
/// day's bonus is not paid again, and no timer, boost or offer is left running for years.
/// </summary>
public class ClockInTheFilesTests
{
    private const long FiftyYearsMs = 50L * 365 * 86400 * 1000;
    private static readonly DateTime Restart = new(2026, 6, 2, 12, 10, 0, DateTimeKind.Utc);
    private static readonly long QuitMs = GameClock.ToUnixTimeMs(Restart.AddSeconds(30));

    private const string Prepare = """
        clock 2026-06-02T12:00:00Z
        at 1 click 270 480
        every 1 from 4 to 12 click-ui? DailyBonusesWindow/Claim
        every 1 from 4 to 12 click-ui? SpecialOfferWindow/Close
        every 1 from 4 to 12 click-ui? RateUsWindow/Close
        at 16 click-ui WheelButton
        at 17 click-ui WheelWindow/Spin
        at 24 click-ui WheelWindow/Close
        at 26 click-ui ShopButton
        at 27 click-ui UpgradesWindow/SpecialOfferRow/Buy
        at 28.5 click-ui PurchaseConfirmWindow/Buy
        at 29.5 click-ui UpgradesWindow/Close
        at 31 click-ui BoxButton
        at 32 click-ui BoxesWindow/Common
        at 34 click-ui BoxesWindow/Close
        at 36 click-ui AirstrikeButton
        at 37 click-ui AirstrikeWindow/Ok
        every 0.5 from 38 to 58 click-zombie?
        at 60 quit
        """;

    private const string ComeBack = """
        clock 2026-06-02T12:10:00Z
        at 1 click 270 480
        every 1 from 4 to 12 click-ui? OfflineWindow/TakeGold
        every 1 from 4 to 14 click-ui? DailyBonusesWindow/Claim
        every 1 from 4 to 14 click-ui? SpecialOfferWindow/Close
        every 1 from 4 to 14 click-ui? RateUsWindow/Close
        every 0.5 from 15 to 29 click-zombie?
        at 30 quit
        """;

    /// <summary>The played folder, made once for every case.</summary>
    private static readonly Lazy<string> Played = new(() =>
    {
        var game = new GameProcess();
        game.CopyPreparedSave("afternoon");
        var run = game.Run(TimeSpan.FromMinutes(5), "--seed", "7", "--script", game.WriteScript("prepare.script", Prepare));
        run.AssertClean();
        return game.SavesDir;
    });

    private static (RunResult Run, GameProcess Game) ComeBackTo(long shiftMs)
    {
        var game = new GameProcess();
        Directory.CreateDirectory(game.SavesDir);
        foreach (var path in Directory.GetFiles(Played.Value, "*.json"))
        {
            var json = JsonNode.Parse(File.ReadAllText(path))!;
            Vollmire.Engine.Files.AtomicFile.WriteAllText(Path.Combine(game.SavesDir, Path.GetFileName(path)), Shift(json, shiftMs)!.ToJsonString());
        }
        return (game.Run(TimeSpan.FromMinutes(5), "--seed", "7", "--script", game.WriteScript("back.script", ComeBack)), game);
    }

    /// <summary>Every time stamp in the tree (Unix milliseconds of this century, or an ISO date text) moved by <paramref name="ms"/>.</summary>
    private static JsonNode? Shift(JsonNode? node, long ms)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList()) o[key] = Shift(o[key]?.DeepClone(), ms);
                return o;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++) a[i] = Shift(a[i]?.DeepClone(), ms);
                return a;
            case JsonValue v when v.TryGetValue<long>(out var n) && n is >= 1_000_000_000_000 and <= 4_000_000_000_000:
                return JsonValue.Create(Math.Max(0, n + ms));
            case JsonValue v when v.TryGetValue<string>(out var s) && s.Length >= 19 && char.IsDigit(s[0]) && s[4] == '-' && s[10] == 'T'
                                  && DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date):
                return JsonValue.Create(date.AddMilliseconds(ms).ToString("o", CultureInfo.InvariantCulture));
            default:
                return node;
        }
    }

    private static JsonObject Read(string dir, string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, file)))!.AsObject();

    private static InfInt Gold(string dir) => new(Read(dir, ProfileManager.FILE_NAME)["gold"]!.AsObject());

    private static InfInt? Offered(RunResult run) =>
        run.Lines.Where(l => l.Contains("offline gold paid", StringComparison.Ordinal))
            .Select(l => new InfInt(l[(l.IndexOf("ProfileManager: ", StringComparison.Ordinal) + 16)..l.IndexOf(" offline", StringComparison.Ordinal)]))
            .Cast<InfInt?>().SingleOrDefault();

    [Theory]
    [InlineData(FiftyYearsMs)]
    [InlineData(-FiftyYearsMs)]
    public void EveryTimeStampFarForwardOrBackLosesNothingAndPaysNothingAbsurd(long shiftMs)
    {
        var played = Played.Value;
        var (run, game) = ComeBackTo(shiftMs);
        using var _ = game;
        run.AssertClean();
        var saves = game.SavesDir;
        Assert.Empty(Directory.GetFiles(saves, "*" + SaveSlot.BrokenSuffix + "*"));
        Assert.DoesNotContain(run.Lines, l => l.Contains("read the backup", StringComparison.Ordinal));

        // Nothing lost: the pets, the wave, the wallet, the purchase and the boxes are as the quit left them or more.
        Assert.Equal(Read(played, "characters.json").Select(c => c.Value?["isPurchased"]?.ToJsonString()),
            Read(saves, "characters.json").Select(c => c.Value?["isPurchased"]?.ToJsonString()));
        Assert.True(Read(saves, "zombies.json")["waveNumber"]!.GetValue<int>() >= Read(played, "zombies.json")["waveNumber"]!.GetValue<int>());
        Assert.True(Gold(saves) >= Gold(played));
        foreach (var key in new[] { "medals", "allGold", "allMedals" })
            Assert.True(new InfInt(Read(saves, ProfileManager.FILE_NAME)[key]!.AsObject()) >= new InfInt(Read(played, ProfileManager.FILE_NAME)[key]!.AsObject()), key);
        Assert.True(Read(saves, ProfileManager.FILE_NAME)["gasoline"]!.GetValue<int>() >= Read(played, ProfileManager.FILE_NAME)["gasoline"]!.GetValue<int>());
        Assert.Equal(Read(played, Vollmire.Services.PurchaseRecord.FileName)["purchases"]!.AsArray().Count,
            Read(saves, Vollmire.Services.PurchaseRecord.FileName)["purchases"]!.AsArray().Count);

        // No absence pays more than the longest: forward there was none; back, it is the longest one's gold.
        var offered = Offered(run);
        if (shiftMs > 0) Assert.Null(offered);
        else
        {
            var (reference, referenceGame) = ComeBackTo(-259_200_000);
            using (referenceGame) Assert.Equal(Offered(reference), offered);
        }

        // The pets and the taps earned in the half minute of play, beside any offline gold.
        var earned = new InfInt(Read(saves, ProfileManager.FILE_NAME)["allGold"]!.AsObject()) - new InfInt(Read(played, ProfileManager.FILE_NAME)["allGold"]!.AsObject());
        Assert.True(earned > (offered ?? InfInt.Zero), "the half minute of play earned nothing");

        // The day's bonus was claimed before the quit: forward, not again; back, at most the next day's.
        var dayBefore = Read(played, Vollmire.Economy.DailyBonusesManager.FileName)["CurrentDay"]!.GetValue<int>();
        var day = Read(saves, Vollmire.Economy.DailyBonusesManager.FileName)["CurrentDay"]!.GetValue<int>();
        Assert.InRange(day, dayBefore, shiftMs > 0 ? dayBefore : dayBefore + 1);

        // Nothing runs for years: the timers, the income boosts, the offers and the exit time end within days.
        var horizon = QuitMs + (long)TimeSpan.FromDays(31).TotalMilliseconds;
        foreach (var timer in Read(saves, "timers.json")["active"]!.AsArray())
        {
            long start = (long)timer!["start"]!, end = (long)timer["end"]!;
            Assert.True(start <= QuitMs && end >= start && end <= horizon, $"timer {timer.ToJsonString()}");
        }
        foreach (var boost in Read(saves, Vollmire.Economy.IncomeMultiplierManager.FILE_NAME)["timers"]!.AsArray())
            Assert.True((long)boost!["endTime"]! <= horizon, $"boost {boost.ToJsonString()}");
        var offers = Read(saves, Vollmire.Economy.SpecialOfferManager.FileName);
        foreach (var offer in offers["activeSpecialOffers"]!.AsArray().Concat(offers["lastFinishedOffers"]!.AsArray()))
            Assert.True((long)offer!["time"]! <= QuitMs, $"offer {offer.ToJsonString()}");
        Assert.True((long)Read(saves, GameController.SaveFileNameDefault)["exitTime"]! <= QuitMs + 259_200_000);
        Assert.True((long)Read(saves, Vollmire.Economy.DailyBonusesManager.FileName)["LastOpenedTime"]! <= QuitMs);
    }
}
