using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Services;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// Kills a child process at random moments while it writes every saver of the game over and over
/// (<see cref="SaveLoop"/>), 200 times, and looks at what it left: every save file parses, none is left half
/// written or kept aside, and the wallet on disk is the last finished pass or the one being written, never
/// older. Then the game starts on a few of those folders and reads them without complaint.
/// </summary>
public class KillWhileSavingTests
{
    private const int Kills = 200;
    /// <summary>
    /// Files every pass writes, whose absence after a kill would be a lost save: every file of the game but the
    /// rewarded button's, which nothing on the main screen has yet.
    /// </summary>
    private static readonly string[] AlwaysWritten = GameSaveFiles.Names.Where(n => n != "rewardedButton.json").ToArray();
    private static readonly int Parallel = Math.Clamp(Environment.ProcessorCount - 1, 2, 12);

    [Fact]
    public void EverySaveSurvivesAKillMidWrite()
    {
        var seed = 20261227;
        var failures = new List<string>();
        var folders = new List<string>();
        var kills = 0;
        System.Threading.Tasks.Parallel.For(0, Kills, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, i =>
        {
            var random = new Random(seed + i);
            var dir = Path.Combine(Path.GetTempPath(), $"vollmire-kill-{Guid.NewGuid():N}"[..26]);
            try
            {
                var problem = KillOnce(dir, random);
                lock (failures)
                {
                    if (problem is not null) failures.Add($"kill {i}: {problem}");
                    kills++;
                    if (folders.Count < 4 && problem is null) folders.Add(dir);
                    else TryDelete(dir);
                }
            }
            catch (Exception e)
            {
                lock (failures) failures.Add($"kill {i}: {e.GetType().Name}: {e.Message}");
                TryDelete(dir);
            }
        });
        Assert.True(failures.Count == 0, string.Join('\n', failures.Take(10)));
        Assert.Equal(Kills, kills);

        // The game itself reads what the kills left.
        foreach (var dir in folders)
        {
            using var game = new GameProcess(dir);
            var run = game.Run("--seconds", "20", "--seed", "1");
            run.AssertClean();
            // The start removed the temporary files of the writes the kill cut short.
            PlaythroughTests.AssertSavesReadable(game.SavesDir);
            Assert.DoesNotContain(run.Lines, l => l.Contains("read the backup", StringComparison.Ordinal));
        }
    }

    /// <summary>One child, killed after a random number of finished passes and a random delay; null when all is well.</summary>
    private static string? KillOnce(string dir, Random random)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(KillWhileSavingTests).Assembly.Location);
        info.ArgumentList.Add(SaveLoop.Mode);
        info.ArgumentList.Add(dir);
        using var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var output = child.StandardOutput;
        long lastSeen = -1;
        var passesBeforeKill = random.Next(0, 4);
        var watch = Stopwatch.StartNew();
        string? line;
        while ((line = output.ReadLine()) is not null)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(90)) break;
            if (line.StartsWith(SaveLoop.SavedPrefix, StringComparison.Ordinal))
            {
                lastSeen = long.Parse(line[SaveLoop.SavedPrefix.Length..], CultureInfo.InvariantCulture);
                if (passesBeforeKill-- <= 0) break;
            }
        }
        if (line is null) return "the save loop ended by itself";
        // Somewhere inside the next pass or two (a pass writes every file once, flushed to disk).
        Thread.Sleep(random.Next(0, 120));
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        // Passes finished between the last line read and the kill.
        var rest = output.ReadToEnd();
        foreach (var later in rest.Split('\n'))
            if (later.StartsWith(SaveLoop.SavedPrefix, StringComparison.Ordinal))
                lastSeen = long.Parse(later[SaveLoop.SavedPrefix.Length..].Trim(), CultureInfo.InvariantCulture);
        if (lastSeen < 0) return "no pass finished";

        var saves = Path.Combine(dir, "data");
        foreach (var path in Directory.GetFiles(saves))
        {
            var name = Path.GetFileName(path);
            if (name.EndsWith(".tmp", StringComparison.Ordinal)) continue; // an unfinished write: never read, removed by a fresh start
            if (name.Contains(SaveSlot.BrokenSuffix, StringComparison.Ordinal)) return $"{name} was kept aside";
            if (!name.EndsWith(".json", StringComparison.Ordinal) && !name.EndsWith(".json.bak", StringComparison.Ordinal)
                && !name.StartsWith(Vollmire.Debug.CheatManager.FileName, StringComparison.Ordinal)) continue;
            try
            {
                if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject) return $"{name} is not a JSON object";
            }
            catch (Exception e)
            {
                return $"{name} does not parse: {e.Message}";
            }
        }
        foreach (var file in AlwaysWritten)
            if (!File.Exists(Path.Combine(saves, file))) return $"{file} was never written";
        var profile = JsonNode.Parse(File.ReadAllText(Path.Combine(saves, ProfileManager.FILE_NAME)))!.AsObject();
        var gold = new InfInt(profile["gold"]!.AsObject()).ToFullString();
        var onDisk = long.Parse(gold, CultureInfo.InvariantCulture);
        if (onDisk != lastSeen && onDisk != lastSeen + 1) return $"the profile holds {onDisk} gold; the last finished pass wrote {lastSeen}";
        return null;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
