using System.Text.Json.Nodes;
using Vollmire.Economy;
using Vollmire.Services;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The shop-purchase script played headless by the real game in a Russian locale, every analytics back end
/// switched on: a gasoline pack and the starter pack bought by mouse through the store's dialog are each
/// granted once, recorded with their transactions, and reported as one revenue entry per back end with the
/// price as the store gave it, written with a decimal point.
/// </summary>
public class ShopPurchasePlaythroughTests
{
    private const string AllBackEnds = """
        {"usingAnalytics": 47, "analyticsSettings": {"AmplitudeDevKey": "amp", "DevtodevAndroidAppId": "dd", "DevtodevAndroidAppSecret": "dds",
         "AdjustAppToken": "adj", "AdjustRevenueToken": "rev", "AdjustFirstPurchaseToken": "first", "AdjustProgressToken": "prog",
         "AdjustRewardedStartedToken": "rs", "AdjustRewardedFinishedToken": "rf", "AdjustRewardedClickedToken": "rc",
         "AppsFlyerDevKey": "af", "AppsFlyerAppId": "afid"}}
        """;

    [Fact]
    public void A_pack_and_the_starter_pack_bought_by_mouse_are_granted_once_and_each_is_one_revenue_entry_per_back_end()
    {
        using var game = new GameProcess();
        game.CopyPreparedSave("mid-wave");
        Vollmire.Engine.Files.AtomicFile.WriteAllText(Path.Combine(game.DataDir, BuildConfigFile.FileName), AllBackEnds);
        game.Environment[BuildConfigFile.PathVariable] = "";
        game.Environment["LC_ALL"] = "ru_RU.UTF-8";
        game.Environment["LANG"] = "ru_RU.UTF-8";
        var gasolineBefore = game.Save("profile.json")!["gasoline"]!.GetValue<int>();

        var run = game.PlayScript("shop-purchase.script");
        var missed = run.Lines.Where(l => l.StartsWith("[warn] Script line", StringComparison.Ordinal)).ToList();
        Assert.True(missed.Count == 0, "clicks on names that are not there:\n" + string.Join('\n', missed));
        run.AssertClean();

        // Granted once each: the pack's 80 gasoline and the starter pack's 200; the offer is over.
        Assert.Equal(gasolineBefore + 80 + 200, game.Save("profile.json")!["gasoline"]!.GetValue<int>());
        var purchases = game.Save(PurchaseRecord.FileName)!["purchases"]!.AsArray().Select(p => p!.AsObject()).ToList();
        Assert.Equal(["vollmire.gas_small", "vollmire.offer.starterpack"], purchases.Select(p => (string)p["id"]!));
        var transactions = purchases.Select(p => (string)p["transaction"]!).ToList();
        Assert.Equal(2, transactions.Distinct().Count());
        var offers = game.Save(SpecialOfferManager.FileName)!;
        Assert.DoesNotContain(offers["activeSpecialOffers"]!.AsArray(), o => (string)o!["id"]! == "StarterPack");
        Assert.Contains(offers["lastFinishedOffers"]!.AsArray(), o => (string)o!["id"]! == "StarterPack");

        // One revenue entry per purchase and back end that reports revenue, its price not rounded.
        var journal = File.ReadAllLines(Path.Combine(game.DataDir, AnalyticsJournal.RelativePath));
        var lines = journal.Select(l => (Text: l, Json: JsonNode.Parse(l)!.AsObject())).ToList();
        bool IsRevenue(JsonObject l) => (string)l["name"]! == "RevenueAll" || (string)l["kind"]! == "revenue"
            || ((string)l["backend"]! == DesktopAnalyticsClients.Adjust && (string)l["name"]! == "revenue");
        var revenue = lines.Where(l => IsRevenue(l.Json)).ToList();
        var perBackEnd = revenue.GroupBy(l => (string)l.Json["backend"]!).ToDictionary(g => g.Key, g => g.Select(l => l.Text).ToList());
        Assert.Equal(["adjust", "amplitude", "appsflyer", "desktop", "firebase"], perBackEnd.Keys.Order());
        foreach (var (backend, entries) in perBackEnd)
        {
            Assert.True(entries.Count == 2, $"{backend}: {string.Join('\n', entries)}");
            Assert.Contains("0.99", entries[0]);
            Assert.Contains("1.99", entries[1]);
            Assert.All(entries, e => Assert.DoesNotContain("0,99", e));
        }
        Assert.Contains(transactions[0], perBackEnd["desktop"][0]);
        Assert.Contains(transactions[1], perBackEnd["adjust"][1]);
        // devtodev takes the purchase as a real payment, with its price as it is
        var payments = lines.Where(l => (string)l.Json["backend"]! == DesktopAnalyticsClients.Devtodev && (string)l.Json["kind"]! == "purchase").ToList();
        Assert.Equal(2, payments.Count);
        Assert.Equal(0.99, payments[0].Json["params"]!["price"]!.GetValue<double>());
    }
}
