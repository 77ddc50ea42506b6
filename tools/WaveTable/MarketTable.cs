using System.Globalization;
using System.Text;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;

namespace Vollmire.Tools.WaveTable;

/// <summary>One of the first market offers a new player sees, and the first wave after which they hold its price.</summary>
public sealed record MarketRow(int Place, UpgradeType Type, int Parameter, Character Character, double Price, int? Wave, double? Clock, double? Earned);

/// <summary>
/// The market's short list as a new game shows it (the visible gold offers, topped up with dearer copies, in the
/// market's order) against the simulated run: the first wave at whose end the player holds each offer's price
/// (the gold before that wave's spending on levels), the time played by then and the gold earned by then.
/// </summary>
public static class MarketTable
{
    public static List<MarketRow> Run(GameData data, IReadOnlyList<WaveRow> waves, int count = UpgradesConfig.ShortListRows)
    {
        var asset = new UpgradesConfigAsset(data.Upgrades);
        asset.Init();
        var market = new UpgradeManager(asset, data.GameConfig);
        var result = new List<MarketRow>();
        var place = 0;
        foreach (var offer in market.GetUpgradesByPriceType(ResourceType.Gold)!.Where(o => o.IsVisible).Take(count))
        {
            var price = double.Parse(offer.Price.ToFullString(), CultureInfo.InvariantCulture);
            var first = waves.FirstOrDefault(w => w.GoldHeld >= price);
            result.Add(new MarketRow(++place, offer.Data.UpgradeType, offer.Data.Parameter, offer.Data.Character, price, first?.Wave, first?.Clock, first?.GoldEarned));
        }
        return result;
    }

    public static string Format(IEnumerable<MarketRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Offer | Upgrade | Unit | Price | Affordable after wave | Clock | Gold earned by then |");
        sb.AppendLine("|---:|---|---|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            var clock = r.Clock is { } c ? $"{(int)c / 60}:{(int)c % 60:00}" : "-";
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Place} | {r.Type} x{r.Parameter} | {r.Character} | {r.Price:#,0} | {(r.Wave?.ToString(CultureInfo.InvariantCulture) ?? "not within the table")} | {clock} | {(r.Earned is { } e ? e.ToString("#,0", CultureInfo.InvariantCulture) : "-")} |"));
        }
        return sb.ToString();
    }
}
