namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The real game plays a script into the recording null sink: every pet, the tankist and the tank on the field
/// (the prepared all-units save) make their shot sounds, and the area shots their explosions.
/// </summary>
public class SoundRecordTests
{
    [Fact]
    public void A_scripted_fight_plays_the_units_shots_and_the_area_shots_explosions()
    {
        using var game = new GameProcess();
        CopySave("all-units", game.DataDir);
        var list = Path.Combine(game.DataDir, "sounds.txt");
        var run = game.Run("--seed", "7", "--script", Path.Combine(GameProcess.ScriptsDir, "all-units.script"), "--record-sound", list);
        run.AssertClean();

        var sources = File.ReadAllLines(list).Select(l => l.Split('\t')[1]).ToList();
        foreach (var unit in new[] { "Panda", "Kitty", "Racoon", "Squirrel", "Tankist" })
            Assert.Contains("Shot" + unit, sources);
        Assert.DoesNotContain("ShotTank", sources); // the tank's shells only explode
        Assert.Contains(sources, s => s.StartsWith("Explosion", StringComparison.Ordinal));
        Assert.Contains("ExplosionTank", sources);
    }

    /// <summary>A prepared save of tests/scripts/saves copied into a data folder.</summary>
    internal static void CopySave(string name, string dataDir)
    {
        var from = Path.Combine(GameProcess.ScriptsDir, "saves", name);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dataDir, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }
}
