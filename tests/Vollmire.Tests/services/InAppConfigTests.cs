using Vollmire.Services;

namespace Vollmire.Tests.Services;

public class InAppConfigTests
{
    private static readonly InAppConfig Catalogue = new()
    {
        inApps = { new InappInfo { id = "gas_pack_10", gasoline = 10 }, new InappInfo { id = "gas_pack_100", gasoline = 100 } },
        specialOffers = { new InappInfo { id = "offer_start", name = "StartPack" }, new InappInfo { id = "gas_pack_10" } },
    };

    [Theory]
    [InlineData("gas_pack_100", true, false)]
    [InlineData("gas_pack_10", true, true)]
    [InlineData("GAS_PACK_10", true, true)]
    [InlineData("gas_pack", false, false)]
    [InlineData("", false, false)]
    [InlineData("offer_start", false, true)]
    public void Reported_ids_match_whole_product_ids_only(string id, bool inapp, bool offer)
    {
        Assert.Equal(inapp, Catalogue.IsInapp(id));
        Assert.Equal(offer, Catalogue.IsSpecialOffer(id));
        Assert.Equal(inapp || offer, Catalogue.GetInapp(id) is not null);
    }
}
