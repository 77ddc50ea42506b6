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
