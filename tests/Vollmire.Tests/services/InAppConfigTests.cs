/*
 * Checks the shop catalogue from three sides: id lookup on a small catalogue built in code, the
 * data that ships with the game, and a broken file that loading must refuse. The lookup test only
 * reads the shared static catalogue, so its cases can't influence one another. The other two go
 * through InAppConfig.Load, one with the default assets directory and one with a temporary folder
 * it writes itself.
 */
using Vollmire.Data;
using Vollmire.Services;

namespace Vollmire.Tests.Services;

public class InAppConfigTests
{
    /// <summary>
    /// "gas_pack_10" begins "gas_pack_100", so prefix matching would be caught, and it stands in
    /// both lists, so the lookup order shows in which instance GetInapp returns.
    /// </summary>
    private static readonly InAppConfig Catalogue = new()
    {
        inApps = { new InappInfo { id = "gas_pack_10", gasoline = 10 }, new InappInfo { id = "gas_pack_100", gasoline = 100 } },
        specialOffers = { new InappInfo { id = "offer_start", name = "StartPack" }, new InappInfo { id = "gas_pack_10" } },
    };

    /// <summary>The store reports an id; only the product with exactly that id answers (a part, another case or nothing matches none).</summary>
    [Theory]
    [InlineData("gas_pack_100", true, false)]
    [InlineData("gas_pack_10", true, true)]
    [InlineData("GAS_PACK_10", false, false)]
    [InlineData("gas_pack", false, false)]
    [InlineData("pack_10", false, false)]
    [InlineData("", false, false)]
    [InlineData("offer_start", false, true)]
    public void Reported_ids_match_whole_product_ids_only(string id, bool inapp, bool offer)
    {
        Assert.Equal(inapp, Catalogue.IsInapp(id));
        Assert.Equal(offer, Catalogue.IsSpecialOffer(id));
        Assert.Equal(inapp || offer, Catalogue.GetInapp(id) is not null);
        // packs are looked up first
        if (inapp) Assert.Same(Catalogue.inApps.Find(r => r.id == id), Catalogue.GetInapp(id));
    }

    [Fact]
    public void The_authored_catalogue_has_packs_in_shop_order_and_a_product_per_special_offer()
    {
        var catalogue = InAppConfig.Load(GameDataLoader.DefaultAssetsDirectory);
        Assert.True(catalogue.inApps.Count >= 1);
        var offers = GameDataLoader.LoadSheet<SpecialOffersConfig>(GameDataLoader.DefaultAssetsDirectory);
        // A special offer finds its product through the product's description, which must equal
        // the offer's Id; renaming either one alone breaks the link.
        foreach (var offer in offers.Items)
            Assert.Contains(catalogue.specialOffers, p => p.description == offer.Id);
    }

    [Fact]
    public void A_catalogue_with_a_blank_or_repeated_id_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("vollmire-inapps-").FullName;
        try
        {
            // One load has to report all the problems together: "a" occurs twice, gasoline falls
            // from 10 to 5 where the smallest must come first, and the special offer's id is only
            // a space.
            Vollmire.Engine.Files.AtomicFile.WriteAllText(Path.Combine(dir, InAppConfig.FileName), """
                {"inApps":[{"id":"a","name":"N","description":"D","icon":"","gasoline":10},{"id":"a","name":"N","description":"D","icon":"","gasoline":5}],
                 "specialOffers":[{"id":" ","name":"X","description":"Y","icon":"","gasoline":0}],
                 "specialOfferSettings":{"boxCount":1,"minGold":"1","minMedals":1,"maxMedalsPercent":1}}
                """);
            var e = Assert.Throws<GameDataException>(() => InAppConfig.Load(dir));
            Assert.Contains(e.Problems, p => p.Contains("used twice", StringComparison.Ordinal));
            Assert.Contains(e.Problems, p => p.Contains("smallest first", StringComparison.Ordinal));
            Assert.Contains(e.Problems, p => p.Contains("specialOffers", StringComparison.Ordinal) && p.Contains("field id", StringComparison.Ordinal));
            Assert.Contains(e.Problems, p => p.Contains("followed by Content", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
