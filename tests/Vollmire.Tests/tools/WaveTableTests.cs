using Vollmire.Data;
using Vollmire.Tools.WaveTable;

namespace Vollmire.Tests.Data;

/// <summary>The authored balance meets its aims for a new player who clicks three times a second.</summary>
public class WaveTableTests
{
    private static readonly List<WaveRow> Rows =
        new WaveSimulation(GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory)).Run(50);

    [Fact]
    public void FirstWaveTakesAboutTwentySecondsOfClicking() =>
        Assert.InRange(Rows[0].Seconds, 15, 30);

    [Fact]
    public void FirstPetIsHiredWithinThreeWaves() =>
        Assert.Contains("Panda", Rows.First(r => r.Wave == 3).Team);

    [Fact]
    public void FirstBossComesWithinTenMinutes()
    {
        var boss = Rows.First(r => r.Boss);
        Assert.True(boss.Clock - boss.Seconds < 600, $"first boss at {boss.Clock - boss.Seconds:0} s");
    }

    [Fact]
    public void WavesNeverShrinkToNothingAndStayBelowTheCap()
    {
        var settings = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory).GameConfig.waveSettings;
        Assert.All(Rows, r => Assert.InRange(r.Zombies, 1, settings.maxZombieCount));
        Assert.All(Rows.Where(r => !r.Boss), r => Assert.True(r.BaseHP >= 3));
        Assert.All(Rows.Where(r => !r.Boss).Skip(1), r => Assert.InRange(r.Seconds, 5, 60));
    }
}

/// <summary>The table's gold is what the game pays: overkill in full, times the income multiplier.</summary>
public class WaveTableGoldTests
{
    [Fact]
    public void Gold_per_kill_pays_the_overkill_and_follows_the_income_multiplier()
    {
        var data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        var plain = new WaveSimulation(data).Run(8);
        var doubled = new WaveSimulation(GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory), incomeMultiplier: 2).Run(1);
        // a kill pays at least the zombie's health: the last blow pays the unit's whole damage
        Assert.All(plain.Where(r => !r.Boss), r => Assert.True(r.GoldPerKill >= r.BaseHP, $"wave {r.Wave}: {r.GoldPerKill} < {r.BaseHP}"));
        Assert.Contains(plain, r => r.GoldPerKill > r.BaseHP);
        Assert.Equal(2 * plain[0].GoldPerKill, doubled[0].GoldPerKill, 6);
    }
}
