using System.Text.Json.Nodes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Engine.Files;
using Vollmire.Services;
using Vollmire.Tests.Battle.Zombies;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The real game, headless, plays waves to their end and its reports land in the data folder's journal:
/// each wave's events once with their names and values, and the once-only ones not again after a restart.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class AnalyticsJournalPlaythroughTests
{
    private const string TwoWavesCleared =
        """{"waveHP":{"value":"100","modulo":0},"currentBaseHP":{"value":"8","modulo":0},"lastDPS":{"value":"6","modulo":0},"zombieCount":26,"waveNumber":2,"lastWave":2,"allWaveNumber":2,"isAfterBoss":false,"mainType":"Basic","zombies":[]}""";

    [Fact]
    public void A_played_wave_reaches_the_journal_once_and_a_restart_repeats_no_once_only_event()
    {
        using var folder = new TempSaveFolder();
        AtomicFile.WriteAllText(folder.PathOf("zombies.json"), TwoWavesCleared);
        var journal = Path.Combine(folder.Root, AnalyticsJournal.RelativePath);

        PlayUntilWaveStarts(folder, 4);
        var first = Lines(journal);
        Assert.All(first, l => Assert.Equal("desktop", (string)l["backend"]!));
        Assert.All(first, l => Assert.True((long)l["t"]! > 0));

        // Wave 3: started, its first zombie type met once, cleared, and wave 4 started.
        Assert.Equal([3, 4], Params(first, "Wave_Started_Ordered").Select(p => (int)p["Wave"]!));
        Assert.Equal(["start:3:1", "win:3:1", "start:4:1"],
            Params(first, "Progress").Select(p => $"{p["Status"]}:{p["Level"]}:{p["Day"]}"));
        Assert.Equal(2, Params(first, "StartNewWave").Count);
        var zombieIds = first.Select(l => (string)l["name"]!).Where(n => n.StartsWith("Zombie_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(zombieIds);
        Assert.Equal(zombieIds.Distinct(), zombieIds);

        // The same folder again: wave 4 is played to its end; nothing once-only comes back.
        PlayUntilWaveStarts(folder, 5);
        var second = Lines(journal).Skip(first.Count).ToList();
        Assert.Equal([5], Params(second, "Wave_Started_Ordered").Select(p => (int)p["Wave"]!));
        Assert.Contains("win:4:1", Params(second, "Progress").Select(p => $"{p["Status"]}:{p["Level"]}:{p["Day"]}"));
        var again = second.Select(l => (string)l["name"]!).Where(n => n.StartsWith("Zombie_", StringComparison.Ordinal));
        Assert.Empty(again.Intersect(zombieIds));
        var saved = JsonNode.Parse(File.ReadAllText(folder.PathOf(AnalyticsManager.FileName)))!.AsObject();
        Assert.Equal(5, (int)saved["waveNumber"]!);
        Assert.Equal(47, saved["userProperties"]!.AsArray().Count);
    }

    /// <summary>Starts the game on the folder (on a day that opens straight on the waves) and clears every zombie until wave <paramref name="wave"/> starts; then quits.</summary>
    private static void PlayUntilWaveStarts(TempSaveFolder folder, int wave)
    {
        using var world = new StartupWorld(folder, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        world.StartGame();
        var field = world.Resolve<ZombieCollection>();
        for (var frame = 0; frame < 6000 && !world.WavesStarted.Contains(wave); frame++)
        {
            world.RunFrames(1);
            foreach (var zombie in field.GetZombiesInScene().ToArray())
                if (!zombie.IsDead()) zombie.TakeDamage(ZombieWorld.Blow(1_000_000, 1, modifier: DamageModifier.Night));
        }
        Assert.True(world.WavesStarted.Contains(wave),
            $"waves started: {string.Join(", ", world.WavesStarted)}; choice {world.Controller.StartChoice}; zombies {field.Count}");
        world.Host.Scenes.ActiveScene!.FindAll<SaveManager>().Single().Save();
    }

    private static List<JsonObject> Lines(string journal) =>
        File.ReadAllLines(journal).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();

    private static List<JsonNode> Params(IEnumerable<JsonObject> lines, string name) =>
        lines.Where(l => (string)l["name"]! == name).Select(l => l["params"]!).ToList();
}
