using System.Text.Json.Nodes;
using Vollmire.Debug;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

public class CheatManagerTests
{
    /// <summary>Each test saves into a data folder of its own.</summary>
    public CheatManagerTests() => OwnDataFolder.Ensure();

    [Theory]
    [InlineData("{}", true, false)]
    [InlineData("{\"allContent\":true}", true, true)]
    [InlineData("{\"adsEnabled\":false,\"allContent\":false}", false, false)]
    public void A_missing_ads_switch_keeps_the_platform_default(string file, bool adsEnabled, bool allContent)
    {
        var cheats = new CheatManager();
        cheats.LoadFrom(JsonNode.Parse(file)!.AsObject());
        Assert.True(CheatManager.PlatformHasAds);
        Assert.Equal(adsEnabled, cheats.AdsEnabled);
        Assert.Equal(allContent, cheats.AllContentUnlocked);
    }
}
