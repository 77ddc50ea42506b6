/*
 * Checks that a failed save never costs the previous one: AtomicFile writes a temporary file, then
 * puts it in place of the target and keeps the old version as .bak. xUnit creates a new instance
 * for each test, so every test gets its own temp folder, which Dispose removes. The last test
 * covers the plain file helpers in FileStore.
 */
using System.Text.Json.Nodes;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;

namespace Vollmire.Engine.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vollmire-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The hook is static and would outlive the test, so it is cleared before the delete, which may
    /// throw. The folder is missing if a test wrote nothing.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Fact]
    public void FirstWriteThenReplaceKeepsTheOldFileAsBackup()
    {
        var path = PathOf("profile.json");
        // The folder does not exist yet, so the first write has to create it.
        AtomicFile.WriteJson(path, new JsonObject { ["v"] = 1 });
        AtomicFile.WriteJson(path, new JsonObject { ["v"] = 2 });

        Assert.Equal("""{"v":2}""", File.ReadAllText(path));
        Assert.Equal("""{"v":1}""", File.ReadAllText(path + ".bak"));
        // The full listing also proves that no temporary file stays behind.
        Assert.Equal(new[] { "profile.json", "profile.json.bak" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AJsonFileHoldsExactlyTheBytesOfItsPrintedText()
    {
        // written straight as UTF-8 from a buffer kept between writes: the same bytes as the printed text's
        var path = PathOf("profile.json");
        var big = new JsonObject { ["name"] = "Zoë «ночь» \"quoted\" <tag> & \u00e9\n", ["ratio"] = 0.1f, ["huge"] = 1e300, ["ids"] = new JsonArray(1, -2, 3L << 40) };
        for (var i = 0; i < 300; i++) big["key" + i] = new JsonObject { ["value"] = new string('x', i), ["modulo"] = i };
        // The order runs from long to short to empty: bytes left in the kept buffer by the big
        // object would show up in the later files.
        foreach (var node in new JsonObject[] { big, new() { ["v"] = 1 }, new() })
        {
            AtomicFile.WriteJson(path, node);
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(JsonText.Print(node)), File.ReadAllBytes(path));
        }
    }

    [Fact]
    public void AThrowingSerialiserLeavesThePreviousFileUntouched()
    {
        var path = PathOf("timers.json");
        AtomicFile.WriteAllText(path, "old");
        // The text is produced by a callback, and its exception must reach the caller before the
        // target is changed.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.WriteAllText(path, () => throw new InvalidOperationException("serialiser")));
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void ACrashBetweenTempWriteAndReplaceKeepsThePreviousFileReadable()
    {
        var path = PathOf("zombies.json");
        AtomicFile.WriteJson(path, new JsonObject { ["wave"] = 7 });
        var full = Path.GetFullPath(path);
        // Throws after the temporary file is written but before the swap. The path check limits
        // the failure to this test's file, as the hook is shared.
        AtomicFile.BeforeReplace = p => { if (p == full) throw new IOException("power cut"); };

        Assert.Throws<IOException>(() => AtomicFile.WriteJson(path, new JsonObject { ["wave"] = 8 }));

        Assert.Equal(7, AtomicFile.ReadJsonObject(path)!.GetInt("wave"));
        // The first write had nothing to replace and so made no backup; one file means the
        // temporary one was removed after the failure.
        Assert.Single(Directory.GetFiles(_folder)); // no temporary file left behind
    }

    [Fact]
    public void ABrokenMainFileFallsBackToTheBackup()
    {
        var path = PathOf("puzzles.json");
        AtomicFile.WriteJson(path, new JsonObject { ["n"] = 1 });
        AtomicFile.WriteJson(path, new JsonObject { ["n"] = 2 });
        // Writing past AtomicFile leaves the backup at n = 1, so reading 1 shows that the fallback
        // was used.
        using (var w = new StreamWriter(path)) w.Write("""{"n":"""); // cut off by something outside the game
        Engine.Logging.Log.WriteToConsole = false;
        try
        {
            Assert.Equal(1, AtomicFile.ReadJsonObject(path)!.GetInt("n"));
        }
        finally
        {
            Engine.Logging.Log.WriteToConsole = true;
        }
        // With neither a main file nor a backup, the answer is null and not an exception.
        Assert.Null(AtomicFile.ReadJsonObject(PathOf("missing.json")));
    }

    [Fact]
    public void DeleteAllFilesKeepsNamesContainingTheText()
    {
        FileStore.CreateFolder(Path.Combine(_folder, "sub"));
        foreach (var name in new[] { "a.json", "b.json", "cheatSettings" }) AtomicFile.WriteAllText(PathOf(name), "x");
        FileStore.AppendLine(PathOf("log.txt"), "one");
        FileStore.AppendLine(PathOf("log.txt"), "two");
        Assert.Equal("one\ntwo\n", FileStore.ReadAllText(PathOf("log.txt")));

        // Deletes a.json, b.json and log.txt, hence 3. The name containing "cheat" is kept, and
        // the subfolder is neither counted nor removed.
        Assert.Equal(3, FileStore.DeleteAllFiles(_folder, keepContaining: "cheat"));

        Assert.Equal(new[] { "cheatSettings" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.True(Directory.Exists(Path.Combine(_folder, "sub")));
    }
}
