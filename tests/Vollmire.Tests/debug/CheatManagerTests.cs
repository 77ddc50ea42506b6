/*
 * Checks the two cheat switches and the JSON file behind them: what a missing key means, that a
 * load or a change writes the file, and that a new manager reads it back. The constructor prepares
 * a data folder before any manager touches the disk, and the tests read the file itself as well as
 * the properties.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Debug;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

public class CheatManagerTests
{
    /// <summary>Each test saves into a data folder of its own.</summary>
    public CheatManagerTests() => OwnDataFolder.Ensure();

    private static string FilePath => Helper.GetSaveFilePath(CheatManager.FileName);

    [Theory]
    [InlineData("{}", true, false, false)]
    [InlineData("{}", false, true, false)]
    [InlineData("{\"allContent\":true}", true, false, true)]
    [InlineData("{\"allContent\":true}", false, true, true)]
    [InlineData("{\"adsEnabled\":false}", false, false, false)]
    [InlineData("{\"adsEnabled\":true,\"allContent\":false}", true, true, false)]
    public void A_missing_key_reads_as_off_except_the_ads_switch_of_a_players_build(string file, bool debugBuild, bool adsEnabled,
        bool allContent)
    {
        var cheats = new CheatManager(debugBuild);
        cheats.LoadFrom(JsonNode.Parse(file)!.AsObject());
        Assert.Equal(adsEnabled, cheats.AdsEnabled);
        Assert.Equal(allContent, cheats.AllContentUnlocked);
        // The load writes the file back at once, with both keys.
        var written = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal(adsEnabled, (bool)written["adsEnabled"]!);
        Assert.Equal(allContent, (bool)written["allContent"]!);
    }

    [Fact]
    public void Each_switch_is_on_disk_at_once_and_kept_across_a_restart()
    {
        // Before a load the switch is on even in a debug build, so the "off" for a missing key
        // comes from LoadFrom.
        Assert.True(new CheatManager().AdsEnabled);
        Assert.True(new CheatManager(debugBuild: true).AdsEnabled);
        var cheats = new CheatManager(debugBuild: false);
        cheats.Initialize();
        Assert.True(cheats.AdsEnabled);
        cheats.AdsEnabled = false;
        Assert.False((bool)JsonNode.Parse(File.ReadAllText(FilePath))!["adsEnabled"]!);
        cheats.AllContentUnlocked = true;

        // The new instance shares only the file with the old one, so both values must come from
        // disk.
        var restarted = new CheatManager(debugBuild: false);
        restarted.Initialize();
        Assert.False(restarted.AdsEnabled);
        Assert.True(restarted.AllContentUnlocked);
    }
}
