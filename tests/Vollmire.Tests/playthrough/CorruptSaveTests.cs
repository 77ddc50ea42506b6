using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Logging;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// Every save reader of the core, the shell and the battle gets truncated, mutated and wrongly typed
/// versions of its own file (seeded, thousands of cases) inside a running game: reading never throws, a
/// file that is not a JSON object is kept aside, the game goes on running frames without an exception,
/// and the saver can still write a file that it reads back. Then the real game starts, in a child
/// process, on a folder of broken files and plays.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class CorruptSaveTests
{
    private const int CasesPerReader = 450;

    private static readonly string[] Files =
    [
        ProfileManager.FILE_NAME, "timers.json", GameController.SaveFileNameDefault, "zombies.json", "characters.json",
        "barricades.json", SoundController.DefaultFileName, PuzzleManager.FileName, BoxManager.FileName, IncomeMultiplierManager.FILE_NAME,
    ];

    [Fact]
    public void EveryReaderSurvivesBrokenFilesAndTheGameRunsOn()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var scene = world.Host.Scenes.ActiveScene!;
        var readers = new List<(string File, object Saver, Action Read, Func<JsonObject?> Write)>
        {
            Collection(world.Resolve<ProfileManager>(), ProfileManager.FILE_NAME),
            Collection(world.Resolve<TimersManager>(), "timers.json"),
            Component(scene.FindAll<GameController>().Single(), GameController.SaveFileNameDefault),
            Collection(world.Resolve<ZombieManager>(), "zombies.json"),
            Collection(world.Resolve<CharacterCollection>(), "characters.json"),
            Component(scene.FindAll<BarricadesController>().Single(), "barricades.json"),
            Component(scene.FindAll<SoundController>().Single(), SoundController.DefaultFileName),
            Collection(world.Resolve<PuzzleManager>(), PuzzleManager.FileName),
            Collection(world.Resolve<BoxManager>(), BoxManager.FileName),
            Collection(world.Resolve<IncomeMultiplierManager>(), IncomeMultiplierManager.FILE_NAME),
        };
        Assert.Equal(Files, readers.Select(r => r.File));

        var random = new Random(1227);
        var problems = new List<string>();
        var cases = 0;
        foreach (var (file, saver, read, write) in readers)
        {
            var valid = write() ?? throw new InvalidOperationException($"{file}: the saver wrote nothing");
            var validText = valid.ToJsonString();
            var path = folder.PathOf(file);
            for (var n = 0; n < CasesPerReader; n++, cases++)
            {
                var (kind, text) = Corrupt(validText, valid, random, n);
                var label = $"{file} case {n} ({kind}): {Shorten(text)}";
                CleanFolder(folder, file);
                WriteRaw(path, text);
                try
                {
                    read();
                }
                catch (Exception e)
                {
                    problems.Add($"{label}: reading threw {e.GetType().Name}: {e.Message}");
                    continue;
                }
                var isObject = IsJsonObject(text);
                var keptAside = Directory.GetFiles(Path.GetDirectoryName(path)!, file + SaveSlot.BrokenSuffix + "*").Length > 0;
                if (!isObject && !keptAside) problems.Add($"{label}: not a JSON object, but not kept aside");
                if (keptAside && File.Exists(path)) problems.Add($"{label}: kept aside but still in place");

                // What the reader reported about the file is its business; the frames after it must run clean.
                int before;
                lock (folder.Lines) before = folder.Lines.Count;
                world.RunFrames(3);
                var frameFaults = Faults(folder, before);
                if (frameFaults.Count > 0) problems.Add($"{label}: then the game logged: {frameFaults[0]}");

                JsonObject? again;
                try
                {
                    again = write();
                }
                catch (Exception e)
                {
                    problems.Add($"{label}: then writing threw {e.GetType().Name}: {e.Message}");
                    continue;
                }
                if (again is null)
                {
                    problems.Add($"{label}: then the saver wrote nothing");
                    continue;
                }
                CleanFolder(folder, file);
                WriteRaw(path, again.ToJsonString());
                read();
                if (Directory.GetFiles(Path.GetDirectoryName(path)!, file + SaveSlot.BrokenSuffix + "*").Length > 0)
                    problems.Add($"{label}: the saver could not read back what it wrote after it: {Shorten(again.ToJsonString())}");
                if (problems.Count > 40) break;
            }
            // Back to the valid file before the next reader, so one reader's breakage does not feed the next.
            CleanFolder(folder, file);
            WriteRaw(path, validText);
            read();
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems in {cases} cases:\n" + string.Join('\n', problems.Take(25)));
        Assert.True(cases >= 3000, $"only {cases} cases");
    }

    [Fact]
    public void TheGameStartsOnBrokenFilesKeepsThemAsideAndPlays()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.SavesDir);
        var random = new Random(27);
        foreach (var file in Files)
            WriteRaw(Path.Combine(game.SavesDir, file), random.Next(3) switch { 0 => "{\"gold\": {\"value\": \"12", 1 => "[1, 2, 3]", _ => "\u0000\u00ffnot json" });
        var run = game.Run("--seconds", "20", "--seed", "3");
        Assert.True(run.ExitCode == 0, GameProcess.Tail(run.Log));
        Assert.Contains(run.Lines, l => l.StartsWith("[info] Stopped after 20 game seconds", StringComparison.Ordinal));
        var names = Directory.GetFiles(game.SavesDir).Select(Path.GetFileName).ToList();
        foreach (var file in Files)
            Assert.Contains(names, n => n!.StartsWith(file + SaveSlot.BrokenSuffix, StringComparison.Ordinal));
        // Reading a broken file is reported (kept aside); nothing else went wrong.
        var others = run.Errors.Where(l => !l.Contains("could not read", StringComparison.Ordinal) && !l.StartsWith("   ", StringComparison.Ordinal)).ToList();
        Assert.True(others.Count == 0, string.Join('\n', others.Take(10)));
    }

    // ---- cases ----

    private static (string Kind, string Text) Corrupt(string text, JsonObject valid, Random random, int n)
    {
        switch (n % 3)
        {
            case 0:
                return ("truncated", text[..random.Next(0, Math.Max(1, text.Length))]);
            case 1:
            {
                var chars = new StringBuilder(text);
                var edits = random.Next(1, 4);
                const string alphabet = "{}[]\":,0123456789-.eEtrufalsn \\x\u00e9";
                for (var i = 0; i < edits && chars.Length > 0; i++)
                {
                    var at = random.Next(chars.Length);
                    switch (random.Next(3))
                    {
                        case 0: chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                        case 1: chars.Remove(at, 1); break;
                        default: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                    }
                }
                return ("mutated", chars.ToString());
            }
            default:
            {
                var copy = valid.DeepClone().AsObject();
                var edits = random.Next(1, 4);
                for (var i = 0; i < edits; i++) Retype(copy, random);
                return ("wrongly typed", copy.ToJsonString());
            }
        }
    }

    private static readonly Func<Random, JsonNode?>[] WrongValues =
    [
        _ => null,
        _ => JsonValue.Create("x"),
        _ => JsonValue.Create(""),
        _ => JsonValue.Create(-1),
        _ => JsonValue.Create(int.MaxValue),
        _ => JsonValue.Create(long.MinValue),
        _ => JsonValue.Create(1e308),
        _ => JsonValue.Create(0.5),
        _ => JsonValue.Create(true),
        _ => new JsonArray(),
        _ => new JsonArray(JsonValue.Create(1), JsonValue.Create("a")),
        _ => new JsonObject(),
        r => JsonValue.Create(new string('9', r.Next(20, 400))),
    ];

    /// <summary>Gives one node of the tree a value of another type, or removes it.</summary>
    private static void Retype(JsonObject root, Random random)
    {
        var containers = new List<JsonNode>();
        Collect(root, containers);
        var container = containers[random.Next(containers.Count)];
        switch (container)
        {
            case JsonObject o when o.Count > 0:
            {
                var key = o.ElementAt(random.Next(o.Count)).Key;
                if (random.Next(5) == 0) o.Remove(key);
                else o[key] = WrongValues[random.Next(WrongValues.Length)](random);
                break;
            }
            case JsonArray a when a.Count > 0:
            {
                var at = random.Next(a.Count);
                if (random.Next(5) == 0) a.RemoveAt(at);
                else a[at] = WrongValues[random.Next(WrongValues.Length)](random);
                break;
            }
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o)
        {
            foreach (var (_, child) in o)
                if (child is JsonObject or JsonArray) Collect(child, into);
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
                if (child is JsonObject or JsonArray) Collect(child!, into);
        }
    }

    // ---- helpers ----

    private static (string, object, Action, Func<JsonObject?>) Collection(SavableCollection saver, string file)
    {
        var read = typeof(SavableCollection).GetMethod("Deserialize", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (file, saver, () => read.Invoke(saver, null), saver.Serialize);
    }

    private static (string, object, Action, Func<JsonObject?>) Component(SavableComponent saver, string file) =>
        (file, saver, saver.Deserialize, saver.Serialize);

    private static bool IsJsonObject(string text)
    {
        try
        {
            return JsonNode.Parse(text) is JsonObject;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Exceptions and errors logged since <paramref name="from"/>, other than a reader reporting the file it kept aside.</summary>
    private static List<string> Faults(TempSaveFolder folder, int from)
    {
        lock (folder.Lines)
        {
            return folder.Lines.Skip(from)
                .Where(l => l.Level >= LogLevel.Error && !l.Text.Contains("could not read", StringComparison.Ordinal) && !l.Text.Contains("could not be read either", StringComparison.Ordinal))
                .Select(l => l.Text)
                .ToList();
        }
    }

    private static void CleanFolder(TempSaveFolder folder, string file)
    {
        var dir = Path.GetDirectoryName(folder.PathOf(file))!;
        foreach (var path in Directory.GetFiles(dir, file + "*")) File.Delete(path);
    }

    private static void WriteRaw(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        var bytes = Encoding.UTF8.GetBytes(text);
        stream.Write(bytes);
    }

    private static string Shorten(string text) => text.Length <= 160 ? text : text[..160] + "...";
}
