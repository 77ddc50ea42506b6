/*
 * Breaks save files in several ways and checks how the game's savers take them, either inside a
 * running StartupWorld or in a child process started through GameProcess. The in-process tests get
 * each saver's file name, read and write from EverySaver, which needs a started game, then place a
 * text with WriteRaw, call read and judge the folder, the log and what write returns. Cases of one
 * test share the same game and folder, so CleanFolder clears a file's leftovers first and the good
 * state is read back before the next saver's turn. The child-process tests judge the exit code,
 * the log and the files left behind.
 */
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Debug;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Logging;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Support;
using Vollmire.Support.Boosters;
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
    /// <summary>
    /// Corrupt cycles through three kinds of damage, so 450 cases give each reader 150 truncated,
    /// 150 mutated and 150 wrongly typed files.
    /// </summary>
    private const int CasesPerReader = 450;

    /// <summary>
    /// Must name the file of each saver that EverySaver finds, except the rewarded button's: the
    /// broken-files test compares the two lists and fails on a missing, extra or doubled name. The
    /// child-process test also writes one broken file per entry.
    /// </summary>
    private static readonly string[] Files =
    [
        ProfileManager.FILE_NAME, "timers.json", GameController.SaveFileNameDefault, "zombies.json", "characters.json",
        "barricades.json", SoundController.DefaultFileName, AnalyticsManager.FileName, CheatManager.FileName, AdsManager.FileName,
        PuzzleManager.FileName, BoxManager.FileName, IncomeMultiplierManager.FILE_NAME, DailyBonusesManager.FileName,
        TutorialManager.FileName,
        BoosterManagerBehaviour.DefaultFileName, "airstrike.json",
        UpgradeManager.FileName, Vollmire.Support.NightManager.FileName, "tasks.json",
        SpecialOfferManager.FileName, PurchaseRecord.FileName, WheelManager.FileName,
        RateUsManager.DefaultFileName, PushNotificationsManager.FileName,
    ];

    /// <summary>The rewarded button's file: nothing on the main screen reads it yet, so the game's own start leaves it alone.</summary>
    private const string NotOnTheMainScreen = "rewardedButton.json";

    [Fact]
    public void EverySaversFileIsOneOfTheGamesSaveFiles()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        // EverySaver places an object in the active scene and resolves savers from the running
        // game, so it can only be called after StartGame.
        var files = EverySaver(world).Select(s => s.File).ToList();
        // what a start-over moves aside, a progress reset deletes and a fresh start cleans the unfinished writes of
        Assert.All(files, f => Assert.Contains(f, GameSaveFiles.Names));
    }

    [Fact]
    public void EveryReaderSurvivesBrokenFilesAndTheGameRunsOn()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var scene = world.Host.Scenes.ActiveScene!;
        // the offers' and the purchases' files hold entries to break: a running offer, a finished one, a purchase
        var offers = world.Resolve<SpecialOfferManager>();
        // Both offers start and GoldRush is then finished, which leaves StarterPack running.
        // Without these entries the arrays would give Retype nothing inside them to damage.
        offers.StartSpecialOffer(offers.Rows.First(r => r.Id == "StarterPack"));
        offers.StartSpecialOffer(offers.Rows.First(r => r.Id == "GoldRush"));
        offers.FinishTimer("GoldRush");
        world.Resolve<PurchaseRecord>().TryAdd("vollmire.gas_small", "desktop-1-1-abc", world.Resolve<GameClock>().Now);
        // every saver of the game, the ones outside the save passes too
        var readers = EverySaver(world).Select(s => (s.File, Saver: (object)s.Type, s.Read, s.Write)).ToList();
        // Both sides are sorted because savers are found in no promised order. Sorting keeps
        // duplicates, so two savers sharing one file fail here too.
        Assert.Equal(Files.Append(NotOnTheMainScreen).Order(StringComparer.Ordinal), readers.Select(r => r.File).Order(StringComparer.Ordinal));

        // One seeded sequence feeds all readers in turn. A failing case comes back on a rerun, but
        // a change in one saver's JSON or in the order of savers shifts the cases that follow.
        var random = new Random(1227);
        var problems = new List<string>();
        var cases = 0;
        foreach (var (file, saver, read, write) in readers)
        {
            // Taken once, before this reader sees any damage: each case is cut from this text, and
            // it is what the file goes back to after the last one.
            var valid = write() ?? throw new InvalidOperationException($"{file}: the saver wrote nothing");
            var validText = valid.ToJsonString();
            var path = folder.PathOf(file);
            for (var n = 0; n < CasesPerReader; n++, cases++)
            {
                var (kind, text) = Corrupt(validText, valid, random, n);
                var label = $"{file} case {n} ({kind}): {Shorten(text)}";
                // Also deletes the backup and the copies kept aside by the previous case; a
                // leftover copy would make keptAside true for a file that was not kept.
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
                // Judged from the text and not from the kind of damage, since a mutated file can
                // still be a valid JSON object, for example when one digit replaced another.
                var isObject = IsJsonObject(text);
                var keptAside = Directory.GetFiles(Path.GetDirectoryName(path)!, file + SaveSlot.BrokenSuffix + "*").Length > 0;
                // The rule goes one way: a text that is no JSON object must be kept aside, while
                // an object may be kept aside or read, as its saver decides.
                if (!isObject && !keptAside) problems.Add($"{label}: not a JSON object, but not kept aside");
                // Keeping aside means moving, so the file must be gone from its own path.
                if (keptAside && File.Exists(path)) problems.Add($"{label}: kept aside but still in place");

                // What the reader reported about the file is its business; the frames after it must run clean.
                int before;
                // Counted after the read, so Faults looks only at lines logged by the frames that
                // follow.
                lock (folder.Lines) before = folder.Lines.Count;
                world.RunFrames(3);
                var frameFaults = Faults(folder, before);
                if (frameFaults.Count > 0) problems.Add($"{label}: then the game logged: {frameFaults[0]}");

                JsonObject? again;
                try
                {
                    // The state now comes from a damaged file, or from whatever the reader fell
                    // back on, and must still be writable.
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
                // With the folder cleared again, a kept-aside copy found after the next read can
                // only mean that the saver refused its own output.
                CleanFolder(folder, file);
                WriteRaw(path, again.ToJsonString());
                // Not guarded like the first read: an exception here ends the whole test at once
                // instead of joining the list of problems.
                read();
                if (Directory.GetFiles(Path.GetDirectoryName(path)!, file + SaveSlot.BrokenSuffix + "*").Length > 0)
                    problems.Add($"{label}: the saver could not read back what it wrote after it: {Shorten(again.ToJsonString())}");
                // Leaves only the loop over this reader's cases. Later readers still start, and
                // each stops at its first case that gets this far.
                if (problems.Count > 40) break;
            }
            // Back to the valid file before the next reader, so one reader's breakage does not feed the next.
            CleanFolder(folder, file);
            WriteRaw(path, validText);
            read();
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems in {cases} cases:\n" + string.Join('\n', problems.Take(25)));
        // Keeps the test from passing on too little work. The 25 names in Files and the rewarded
        // button make 26 readers, so a full run is 26 × 450 = 11,700 cases.
        Assert.True(cases >= 3000, $"only {cases} cases");
    }

    /// <summary>
    /// No backups are written here, so the game has to start with nothing readable in any of these
    /// files.
    /// </summary>
    [Fact]
    public void TheGameStartsOnBrokenFilesKeepsThemAsideAndPlays()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.SavesDir);
        var random = new Random(27);
        // The three texts are an object cut off in the middle, a valid array and plain non-JSON.
        // None parses to an object, so each file has to end up kept aside.
        foreach (var file in Files)
            WriteRaw(Path.Combine(game.SavesDir, file), random.Next(3) switch { 0 => "{\"gold\": {\"value\": \"12", 1 => "[1, 2, 3]", _ => "\u0000\u00ffnot json" });
        var run = game.Run("--seconds", "20", "--seed", "3");
        Assert.True(run.ExitCode == 0, GameProcess.Tail(run.Log));
        // Exit code 0 alone would not show that play went on; this line shows that the full 20
        // game seconds ran.
        Assert.Contains(run.Lines, l => l.StartsWith("[info] Stopped after 20 game seconds", StringComparison.Ordinal));
        var names = Directory.GetFiles(game.SavesDir).Select(Path.GetFileName).ToList();
        // Matched by prefix, because a kept file's name may go on after the suffix.
        foreach (var file in Files)
            Assert.Contains(names, n => n!.StartsWith(file + SaveSlot.BrokenSuffix, StringComparison.Ordinal));
        // Reading a broken file is reported (kept aside); nothing else went wrong.
        var others = run.Errors.Where(l => !l.Contains("could not read", StringComparison.Ordinal) && !l.StartsWith("   ", StringComparison.Ordinal)).ToList();
        // Indented lines were filtered out along with the expected "could not read" reports, so
        // only unindented errors of another kind fail the test.
        Assert.True(others.Count == 0, string.Join('\n', others.Take(10)));
    }

    [Fact]
    public void TheGameStartsOnFilesOfTheWrongShapeAndPlaysOnFromTheirBackups()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.SavesDir);
        var midWave = Path.Combine(GameProcess.ScriptsDir, "saves", "mid-wave", "data");
        var good = new Dictionary<string, JsonObject>();
        foreach (var path in Directory.GetFiles(midWave))
        {
            var name = Path.GetFileName(path);
            good[name] = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            // Each file of the prepared save is placed only as a backup. The five written further
            // down also get a damaged main file.
            WriteRaw(Path.Combine(game.SavesDir, name + ".bak"), good[name].ToJsonString());
        }
        // an empty profile, a hero record of the wrong kind, a wave play never reaches, one flipped byte in "level"
        var characters = good["characters.json"].DeepClone().AsObject();
        // The file stays a valid JSON object and only the record under "3" is a number, so the
        // damage shows one level below the root.
        characters["3"] = 5;
        var zombies = good["zombies.json"].DeepClone().AsObject();
        zombies["waveNumber"] = int.MaxValue;
        // Renames the key wherever it occurs; the text still parses, but "level" is missing.
        var barricades = good["barricades.json"].ToJsonString().Replace("\"level\"", "\"levek\"", StringComparison.Ordinal);
        WriteRaw(Path.Combine(game.SavesDir, ProfileManager.FILE_NAME), "{}");
        WriteRaw(Path.Combine(game.SavesDir, "characters.json"), characters.ToJsonString());
        WriteRaw(Path.Combine(game.SavesDir, "zombies.json"), zombies.ToJsonString());
        WriteRaw(Path.Combine(game.SavesDir, "barricades.json"), barricades);
        WriteRaw(Path.Combine(game.SavesDir, "boxManger.json"), "{}");

        var run = game.Run("--seconds", "5", "--seed", "3");
        Assert.True(run.ExitCode == 0, GameProcess.Tail(run.Log));
        var names = Directory.GetFiles(game.SavesDir).Select(Path.GetFileName).ToList();
        foreach (var file in new[] { ProfileManager.FILE_NAME, "characters.json", "zombies.json", "barricades.json", "boxManger.json" })
            Assert.Contains(names, n => n!.StartsWith(file + SaveSlot.BrokenSuffix, StringComparison.Ordinal));
        // Broken files stay beside the good ones under a new name; a subfolder among the saves
        // fails the test.
        Assert.Empty(Directory.GetDirectories(game.SavesDir));
        // the mid-wave state goes on from the backups: wave 33, Racoon hired, barricade level 30, the gold kept
        Assert.InRange(game.Save("zombies.json")!["waveNumber"]!.GetValue<int>(), 33, 40);
        // Record "3" is the one replaced by a number above, so a purchased hero here can only have
        // come from the backup.
        Assert.True(game.Save("characters.json")!["3"]!["isPurchased"]!.GetValue<bool>());
        Assert.Equal(30, game.Save("barricades.json")!["level"]!.GetValue<int>());
        // A lower bound and not an exact sum, since five seconds of play may add gold.
        Assert.True(new InfInt(game.Save(ProfileManager.FILE_NAME)!["gold"]!.AsObject()) >= new InfInt(1000));
        // The wave range alone cannot tell where the number came from; the log line ties it to the
        // backup.
        Assert.Contains(run.Lines, l => l.Contains("read the backup of zombies.json", StringComparison.Ordinal));
    }

    [Fact]
    public void EverySaverFileIsOneOfTheGamesOwnFiles()
    {
        // a file missing from the list is left out of starting over, and its unfinished writes pile up
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        // Collects the names first, so one failure lists every file missing from
        // GameSaveFiles.Names.
        var missing = EverySaver(world).Select(s => s.File).Where(f => !GameSaveFiles.Names.Contains(f)).ToList();
        Assert.True(missing.Count == 0, "not among the game's own files: " + string.Join(", ", missing));
    }

    /// <summary>Every saver of the game, found in the running game, with its file and its read and write.</summary>
    private static List<(string File, Type Type, Action Read, Func<JsonObject?> Write)> EverySaver(StartupWorld world)
    {
        // The savers that must be found: those of the save passes and those handled outside them.
        var types = GameSavers.Order.Concat(GameSavers.OutsideThePasses.Keys).ToList();
        var found = new List<(string, Type, Action, Func<JsonObject?>)>();
        // Nothing on the main screen has the rewarded button yet: one is placed for its file.
        var holder = world.Host.Scenes.ActiveScene!.CreateObject("RewardedButton", active: false);
        // The component goes onto an inactive object, so its file name and manual start are
        // already set when SetActive(true) wakes it.
        var button = holder.AddComponent<RewardedButton>();
        button.FileName = "rewardedButton.json";
        button.ManualStartEnabled = true;
        holder.SetActive(true);
        // Savers live in two places, the container and the scene. Distinct drops one that is
        // reachable both ways.
        var all = world.MainContainer.ResolveAll<ISavableCollection>().Concat(world.Host.Scenes.ActiveScene!.FindAll<SavableComponent>()).Distinct();
        foreach (var saver in all)
        {
            // Subclasses count as the listed type, and the first listed type that fits wins.
            var type = types.FirstOrDefault(t => t.IsInstanceOfType(saver));
            // Savers of unlisted types are passed over, and only the first instance of a listed
            // type is kept, so each type appears once.
            if (type is null || found.Any(f => f.Item2 == type)) continue;
            // The property is not public, hence the reflection. The name is given as a string, so
            // renaming the property breaks this at run time, not at compile time.
            var path = (string)saver.GetType().GetProperty("SaveFileName", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(saver)!;
            // The helpers are used only for their read and write delegates here; the empty file
            // name passed in is dropped in favour of the path just read.
            var (_, _, read, write) = saver switch
            {
                SavableCollection c => Collection(c, ""),
                SavableComponent c => Component(c, ""),
                _ => throw new InvalidOperationException(type.Name),
            };
            found.Add((Path.GetFileName(path), type, read, write));
        }
        // Fails every test that calls this method when a listed saver is not in the running game,
        // so a new saver type cannot go untested unnoticed.
        Assert.Equal(types.Order(TypeNames).Select(t => t.Name), found.Select(f => f.Item2).Order(TypeNames).Select(t => t.Name));
        return found;
    }

    /// <summary>
    /// Compares the short type name only; the namespace plays no part.
    /// </summary>
    private static readonly Comparer<Type> TypeNames = Comparer<Type>.Create((a, b) => string.CompareOrdinal(a.Name, b.Name));

    /// <summary>Valid JSON of the wrong shape for a file: empty, then each key given a value of another kind.</summary>
    private static IEnumerable<(string Kind, JsonObject Json)> WrongShapes(JsonObject good)
    {
        yield return ("empty", new JsonObject());
        foreach (var (key, value) in good)
        {
            // A fresh copy for each key, so a case has exactly one thing wrong with it.
            var copy = good.DeepClone().AsObject();
            // Text becomes 5; numbers, flags, arrays, objects and null become "x". For
            // {"level":30,"skin":"a"} the cases are {}, level as "x", and skin as 5. Only
            // top-level keys are changed.
            copy[key] = value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? JsonValue.Create(5) : JsonValue.Create("x");
            yield return ($"\"{key}\" of another kind", copy);
        }
    }

    /// <summary>Values play never produces, one file at a time: (file, key path, value).</summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { ProfileManager.FILE_NAME, "gold.value", "-5" },
        { ProfileManager.FILE_NAME, "medals.value", "-1" },
        { ProfileManager.FILE_NAME, "gold.value", "1" + new string('0', 1_000_000) },
        { ProfileManager.FILE_NAME, "gold.modulo", "250" },
        { "barricades.json", "level", "-1" },
        { "zombies.json", "waveNumber", "-5" },
        { "zombies.json", "waveNumber", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        { "characters.json", "hand.level", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        { "characters.json", "0.stars", "-3" },
        { "boxManger.json", "Rare", "-2" },
        { UpgradeManager.FileName, "version", "99" },
    };

    [Fact]
    public void EveryFileOfTheWrongShapeIsKeptAsideAndTheGoodStateReadFromItsBackup()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var problems = new List<string>();
        var cases = 0;
        foreach (var (file, type, read, write) in EverySaver(world))
        {
            // The state after one write and read, which is the form a backup gives when it is
            // read, so the two can be compared as text.
            var good = AsRead(folder, file, read, write);
            foreach (var (kind, bad) in WrongShapes(good))
            {
                cases++;
                var problem = ReadsTheBackup(folder, file, good, bad.ToJsonString(), read, write);
                if (problem is not null) problems.Add($"{type.Name} ({file}), {kind}: {problem}");
            }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems in {cases} cases:\n" + string.Join('\n', problems.Take(40)));
    }

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AValuePlayNeverProducesMakesTheFileBroken(string file, string keyPath, string value)
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var (_, _, read, write) = EverySaver(world).Single(s => s.File == file);
        var good = AsRead(folder, file, read, write);
        var bad = good.DeepClone().AsObject();
        var keys = keyPath.Split('.');
        // Walks all keys but the last. "gold.value" stops at the "gold" object and sets "value"
        // there; "level" has nothing to walk, so the root itself is the owner.
        var owner = keys[..^1].Aggregate(bad, (o, k) => o[k]!.AsObject());
        // A key named "value" holds its number as text in the save, so it stays a string; the
        // others are parsed, and "250" becomes the number 250.
        owner[keys[^1]] = keys[^1] == "value" ? JsonValue.Create(value) : JsonNode.Parse(value);
        var problem = ReadsTheBackup(folder, file, good, bad.ToJsonString(), read, write);
        Assert.True(problem is null, problem);
    }

    [Fact]
    public void NegativeGasolineIsOneThatTheGameMakesAndReads()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var (_, _, read, write) = EverySaver(world).Single(s => s.File == ProfileManager.FILE_NAME);
        var json = write()!;
        // Guards the exception to the out-of-range rule: a check that refused every negative
        // amount would keep this profile aside and lose the player's state.
        json["gasoline"] = -40;
        CleanFolder(folder, ProfileManager.FILE_NAME);
        WriteRaw(folder.PathOf(ProfileManager.FILE_NAME), json.ToJsonString());
        read();
        Assert.Equal(-40, world.Resolve<ProfileManager>().Gasoline);
        Assert.Empty(Directory.GetFiles(Helper.SavesDirectoryPath, ProfileManager.FILE_NAME + SaveSlot.BrokenSuffix + "*"));
    }

    /// <summary>The saver's state written and read back once: what a good file gives.</summary>
    private static JsonObject AsRead(TempSaveFolder folder, string file, Action read, Func<JsonObject?> write)
    {
        CleanFolder(folder, file);
        WriteRaw(folder.PathOf(file), write()!.ToJsonString());
        read();
        Assert.True(Directory.GetFiles(Helper.SavesDirectoryPath, file + SaveSlot.BrokenSuffix + "*").Length == 0,
            $"{file}: what the saver writes does not have the shape it declares");
        // Written again after the read, not reused from before it, so anything that reading
        // changes is already in the state later cases compare with.
        return write()!;
    }

    /// <summary>
    /// With the good state in the backup, writes <paramref name="bad"/> as the file and reads it: null when the
    /// file was kept aside unchanged and the state read is the good one, else what went wrong.
    /// </summary>
    private static string? ReadsTheBackup(TempSaveFolder folder, string file, JsonObject good, string bad, Action read, Func<JsonObject?> write)
    {
        var path = folder.PathOf(file);
        // Has to come before the backup is written, because it deletes the backup too.
        CleanFolder(folder, file);
        WriteRaw(path + ".bak", good.ToJsonString());
        WriteRaw(path, bad);
        try
        {
            read();
        }
        catch (Exception e)
        {
            return $"reading threw {e.GetType().Name}: {e.Message}";
        }
        try
        {
            var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, file + SaveSlot.BrokenSuffix + "*");
            // Exactly one copy is expected; none and several both count as a failure.
            if (kept.Length != 1) return "not kept aside: " + Shorten(bad);
            if (File.ReadAllText(kept[0]) != bad) return "the kept file is not what was there";
            // Compared as JSON text, so the order of keys has to match as well as the values.
            var now = write()!.ToJsonString();
            return now == good.ToJsonString() ? null : $"read {Shorten(now)} instead of the backup's {Shorten(good.ToJsonString())}";
        }
        finally
        {
            // back to the good file for the next case
            CleanFolder(folder, file);
            // Runs after the result is worked out, on failure as well as success, so the saver is
            // back in the good state whatever this case found.
            WriteRaw(path, good.ToJsonString());
            read();
        }
    }

    // ---- cases ----

    private static (string Kind, string Text) Corrupt(string text, JsonObject valid, Random random, int n)
    {
        // n = 0, 3, 6 and so on truncate, 1, 4, 7 mutate, and 2, 5, 8 retype.
        switch (n % 3)
        {
            case 0:
                // The upper bound is exclusive, so at least one character is lost: a text of 10
                // keeps 0 to 9 of them.
                return ("truncated", text[..random.Next(0, Math.Max(1, text.Length))]);
            case 1:
            {
                var chars = new StringBuilder(text);
                var edits = random.Next(1, 4);
                // Mostly characters that mean something in JSON: brackets, quotes, digits, the
                // letters of true, false and null, and the backslash. Edits therefore often hit
                // the structure, with one non-ASCII letter to vary the bytes.
                const string alphabet = "{}[]\":,0123456789-.eEtrufalsn \\x\u00e9";
                for (var i = 0; i < edits && chars.Length > 0; i++)
                {
                    // Deletions shrink the text, and the loop's length check keeps this index
                    // valid if nothing is left.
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
                // One to three edits on the same copy; a later one can land in a container that an
                // earlier one put there.
                for (var i = 0; i < edits; i++) Retype(copy, random);
                return ("wrongly typed", copy.ToJsonString());
            }
        }
    }

    /// <summary>
    /// Functions and not ready nodes, because a JsonNode can have only one parent and the same
    /// value is used in many trees. The value drawn may share the old one's kind, such as -1 in
    /// place of another number.
    /// </summary>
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
        // Each container is equally likely, whatever its size, so small nested records are damaged
        // as often as the root. The list holds at least the root; if an empty container is drawn,
        // nothing changes.
        var container = containers[random.Next(containers.Count)];
        switch (container)
        {
            case JsonObject o when o.Count > 0:
            {
                var key = o.ElementAt(random.Next(o.Count)).Key;
                // One time in five the key goes away altogether, which tests a missing value and
                // not just a wrong one.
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
        // Parents come before their children, and only objects and arrays are listed; plain values
        // and nulls are reached through their container.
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
        // Deserialize is not public on this base class. Invoke wraps what it throws, so a failing
        // read is reported as a TargetInvocationException and not by its own type.
        var read = typeof(SavableCollection).GetMethod("Deserialize", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (file, saver, () => read.Invoke(saver, null), saver.Serialize);
    }

    /// <summary>
    /// The component's two methods are reachable directly, so no reflection is needed and an
    /// exception keeps its own type.
    /// </summary>
    private static (string, object, Action, Func<JsonObject?>) Component(SavableComponent saver, string file) =>
        (file, saver, saver.Deserialize, saver.Serialize);

    private static bool IsJsonObject(string text)
    {
        try
        {
            // The text "null" parses to a null node and gives false, as do arrays and bare values;
            // text that cannot be parsed ends in the catch.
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
        // Takes the same lock as the count before it, and copies the matches out before letting
        // go.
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
        // The trailing star takes in the file, its .bak and its kept-aside copies: "zombies.json*"
        // also matches "zombies.json.bak".
        foreach (var path in Directory.GetFiles(dir, file + "*")) File.Delete(path);
    }

    private static void WriteRaw(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        // Gives the bytes without a byte order mark, so the file begins with exactly the text of
        // the case.
        var bytes = Encoding.UTF8.GetBytes(text);
        stream.Write(bytes);
    }

    /// <summary>
    /// Keeps failure messages readable: one case puts a million zeros into a number.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 160 ? text : text[..160] + "...";
}
