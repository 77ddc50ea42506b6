namespace Vollmire.Tests.Playthrough;

/// <summary>One script, one seed: two runs of the real game leave byte-identical save files (a different seed does not).</summary>
public class DeterminismTests
{
    private const string Script = "restart-mid-wave.script";

    [Fact]
    public void A_script_played_twice_with_one_seed_writes_the_same_saves()
    {
        var first = Play(11);
        var second = Play(11);
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        Assert.NotEmpty(first);
        foreach (var (name, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[name]), $"{name} differs between two runs with seed 11");

        // the seed is what holds them equal: another one plays another battle
        var other = Play(12);
        Assert.Contains(first, f => !other.TryGetValue(f.Key, out var o) || !f.Value.AsSpan().SequenceEqual(o));
    }

    private static Dictionary<string, byte[]> Play(int seed)
    {
        using var game = new GameProcess();
        game.PlayScript(Script, seed).AssertClean();
        return Directory.GetFiles(game.SavesDir).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);
    }
}
