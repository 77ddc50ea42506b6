using Vollmire.Data;

namespace Vollmire.Tests.Data;

/// <summary>A weapon that leaves puddles must carry its damage over time, and only acid and fire leave puddles.</summary>
public class PuddleWeaponCheckTests
{
    [Theory]
    [InlineData("\"tags\": \"Basic, UseSplash, Dot, Puddle\"", "\"tags\": \"Basic, UseSplash, Puddle\"", "needs Dot too")]
    [InlineData("\"damageType\": \"Acid\",\n              \"damageBonus\": 1,\n              \"targetType\": \"Land\"", "\"damageType\": \"Electro\",\n              \"damageBonus\": 1,\n              \"targetType\": \"Land\"", "a Electro weapon leaves none")]
    // the first case starts from the shipped lizard spit, so it also holds that the spit carries Dot
    public void The_lizards_first_weapon_is_checked(string find, string replace, string expected)
    {
        using var copy = new AssetsCopy();
        copy.Edit("CharacterConfigAsset.json", find, replace);
        var e = Assert.Throws<GameDataException>(() => GameDataLoader.Load(copy.Directory));
        Assert.Contains("row 4 of _characterConfig.characters, field weaponsConfig._weaponsData[0].tags", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal(1, GameDataLoader.CheckData(TextWriter.Null, copy.Directory));
    }
}
