namespace Vollmire.Tests.Playthrough;

/// <summary>
/// Headless runs leave out the work whose only output is drawn (the figures' poses, the particles). The same
/// seed and script with that work done (<c>--draw-work</c>, as a window does it) must leave the same save files
/// and the same event journal, byte for byte.
/// </summary>
public class DrawOnlyWorkTests
{
    [Theory]
    [InlineData("mid-wave.script", "mid-wave")]
    [InlineData("restart-mid-wave.script", null)]
    public void Leaving_out_the_drawn_only_work_changes_no_outcome(string script, string? save)
    {
        using var lean = Prepared(save);
        using var full = Prepared(save);
        var scriptPath = Path.Combine(GameProcess.ScriptsDir, script);
        lean.Run("--seed", "7", "--script", scriptPath).AssertClean();
        full.Run("--seed", "7", "--script", scriptPath, "--draw-work").AssertClean();

        var files = Outcomes(lean.DataDir);
        Assert.NotEmpty(files);
        Assert.Equal(files, Outcomes(full.DataDir));
        foreach (var file in files)
            Assert.True(File.ReadAllBytes(Path.Combine(lean.DataDir, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(full.DataDir, file))), $"{file} differs when the drawn-only work is done");
    }

    private static GameProcess Prepared(string? save)
    {
        var game = new GameProcess();
        if (save is null) return game;
        var from = Path.Combine(GameProcess.ScriptsDir, "saves", save);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(game.DataDir, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return game;
    }

    /// <summary>The save files and the journals (analytics, notifications), relative to the data folder.</summary>
    private static string[] Outcomes(string dataDir) =>
        Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dataDir, f))
            .Where(f => f.StartsWith("data", StringComparison.Ordinal) || f.EndsWith(".jsonl", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();
}
