/*
 * Checks the authored booster configuration and how loading it responds to bad values. Both tests
 * start from the file in the default assets folder: one loads it as it stands, the other changes a
 * single value in a parsed copy, saves that to a temporary folder and loads from there, leaving
 * the authored file untouched.
 */
using System.Text.Json.Nodes;
using Vollmire.Data;
using Vollmire.Support.Boosters;

namespace Vollmire.Tests.Support;

public class BoostersConfigTests
{
    private static JsonObject Authored() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(GameDataLoader.DefaultAssetsDirectory, BoostersConfig.FileName)))!.AsObject();

    [Fact]
    public void TheAuthoredFileHasTheFiveBoostersWiredToTheirKindsAndTheAirstrikesFloors()
    {
        var config = BoostersConfig.Load(GameDataLoader.DefaultAssetsDirectory);
        // Both sides are sorted, so the file may list boosters in any order, but a missing, extra
        // or repeated tag fails.
        Assert.Equal(GameConfig.BoosterTags.Order(), config.boosters.Select(b => b.tag).Order());
        Assert.All(config.boosters, b => Assert.Contains(b.type, BoostersConfig.Types));
        Assert.Equal("AirStrike", config.airstrike.type);
        Assert.Equal((100, 400, 10), (config.airstrike.minDamage, config.airstrike.earlyMinDamage, config.airstrike.minWave));
    }

    [Theory]
    [InlineData("boosters[1].tag", "\"Tap_Tag\"", "given twice")]
    [InlineData("boosters[0].tag", "\"Nope_Tag\"", "not a booster tag")]
    [InlineData("boosters[2].type", "\"Feet\"", "not a damage kind")]
    [InlineData("boosters[3].multiplier", "0", "multiplier")]
    [InlineData("boosters[0].cooldown", "-1", "cooldown")]
    [InlineData("boosters[0].resourceType", "\"Gold\"", "gasoline")]
    [InlineData("airstrike.type", "\"\"", "airstrike.type")]
    [InlineData("airstrike.earlyMinDamage", "50", "earlyMinDamage")]
    public void AWrongValueStopsTheCheckNamingIt(string path, string value, string message)
    {
        // Parsed anew for each case, so one case's edit can't reach the next.
        var json = Authored();
        var keys = path.Split('.');
        JsonNode owner = json;
        foreach (var key in keys[..^1])
        {
            // For "boosters[1]" the bracket is at 8, giving the property "boosters" and index 1; a
            // plain key such as "airstrike" gives -1.
            var bracket = key.IndexOf('[');
            owner = bracket < 0 ? owner[key]! : owner[key[..bracket]]![int.Parse(key[(bracket + 1)..^1])]!;
        }
        // The value is JSON text, so strings bring their own quotes; the last key must be a plain
        // property name.
        owner[keys[^1]] = JsonNode.Parse(value);
        var dir = Directory.CreateTempSubdirectory("vollmire-boosters-").FullName;
        try
        {
            // The stream must be closed before Load, so that the bytes are flushed and the file is
            // released.
            using (var stream = new FileStream(Path.Combine(dir, BoostersConfig.FileName), FileMode.Create, FileAccess.Write))
                stream.Write(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()));
            var e = Assert.Throws<GameDataException>(() => BoostersConfig.Load(dir));
            Assert.Contains(message, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
