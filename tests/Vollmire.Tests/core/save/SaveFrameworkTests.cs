/*
 * Checks the saving rules of SavableCollection through a small CounterSaver that writes
 * counter.json into a fresh data folder. SetDirty marks a change, TryDump writes it if there is
 * one, and a forced SetDirty writes at once. Loading tries the file, then the backup of the
 * previous write, and otherwise keeps the defaults. Tests cut files off, make Serialize throw or
 * block the backup's place to show that the last good save survives.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Tests.Core;

public sealed class SaveFrameworkTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Loading is a separate call, so a test that only writes never touches the field defaults; the
    /// Name "none" after a load shows that nothing was taken from a file.
    /// </summary>
    private sealed class CounterSaver : SavableCollection
    {
        public CounterSaver() : base("counter.json")
        {
        }

        public int Count;
        public string Name = "none";
        /// <summary>
        /// Counts calls of Serialize, including those that then throw, which makes it possible to
        /// see that a clean saver is not even asked for its data.
        /// </summary>
        public int Writes;
        public bool FailSerialize;

        public void Load() => Deserialize();

        /// <summary>
        /// The count may be absent but must lie within the range when present, and the name is
        /// required. This is what rejects a count of -1, which OnDeserialize itself would not
        /// check.
        /// </summary>
        protected override SaveShape Shape { get; } = new SaveShape().Int("count", 0, 1000, optional: true).Text("name");

        protected override void OnDeserialize(JsonObject json)
        {
            Count = json.GetInt("count");
            Name = json.RequireString("name");
        }

        public override JsonObject Serialize()
        {
            Writes++;
            if (FailSerialize)
                throw new InvalidOperationException("disk on fire");
            return new JsonObject { ["count"] = Count, ["name"] = Name };
        }
    }

    private string FileText => File.ReadAllText(_folder.PathOf("counter.json"));

    [Fact]
    public void DirtyTwiceIsWrittenOnceAndCleanWritesNothing()
    {
        var saver = new CounterSaver { Count = 1 };
        saver.SetDirty();
        saver.SetDirty();
        saver.TryDump();
        saver.TryDump();
        Assert.Equal(1, saver.Writes);
        Assert.False(saver.IsDirty);
        Assert.Equal("""{"count":1,"name":"none"}""", FileText);
    }

    /// <summary>
    /// A forced write does not clear the flag, so the next pass writes the same state a second
    /// time: Writes goes from 1 to 2.
    /// </summary>
    [Fact]
    public void ForcedWriteHappensNowAndTheDirtyFlagStaysForThePass()
    {
        var saver = new CounterSaver();
        saver.SetDirty();
        saver.Count = 5;
        saver.SetDirty(force: true);
        Assert.Equal(1, saver.Writes);
        Assert.Contains("\"count\":5", FileText);
        Assert.True(saver.IsDirty);
        saver.TryDump();
        Assert.Equal(2, saver.Writes);
    }

    [Fact]
    public void ASaveReadsBackInTheNextRun()
    {
        var first = new CounterSaver { Count = 42, Name = "Ünïcode" };
        first.SetDirty();
        first.TryDump();

        var second = new CounterSaver();
        second.Load();
        Assert.Equal((42, "Ünïcode"), (second.Count, second.Name));
    }

    [Fact]
    public void AMissingFileIsAFreshStartNotAFailure()
    {
        var saver = new CounterSaver();
        saver.Load();
        Assert.Equal(0, saver.Count);
        Assert.DoesNotContain(_folder.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains("counter.json"));
        // Loading creates no file. Directory.GetFiles throws on a missing folder, so this line
        // also needs the saves folder to exist by now.
        Assert.Empty(_folder.FilesInSaves());
    }

    /// <summary>
    /// Covers empty text, JSON cut off midway, a missing name, a count of the wrong type, an empty
    /// object, a count below the range and a name that is a list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("""{"count":7,"na""")]
    [InlineData("""{"count":7}""")]
    [InlineData("""{"count":"seven","name":"x"}""")]
    [InlineData("{}")]
    [InlineData("""{"count":-1,"name":"x"}""")]
    [InlineData("""{"count":7,"name":["x"]}""")]
    public void AnUnreadableFileIsKeptAsideAndLoggedOnce(string content)
    {
        Directory.CreateDirectory(Helper.SavesDirectoryPath);
        File.AppendAllText(_folder.PathOf("counter.json"), content);

        var saver = new CounterSaver();
        saver.Load();
        Assert.Equal("none", saver.Name);

        var files = _folder.FilesInSaves();
        var broken = Assert.Single(files);
        Assert.StartsWith("counter.json.broken-", broken);
        Assert.Equal(content, File.ReadAllText(Path.Combine(Helper.SavesDirectoryPath, broken)));
        Assert.Single(_folder.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains("counter.json"));
        Assert.Contains(broken, _folder.Lines.Single(l => l.Level >= LogLevel.Warning && l.Text.Contains("counter.json")).Text);

        // the defaults are written beside the kept file, never over it
        saver.SetDirty();
        saver.TryDump();
        // Only the new counter.json and the kept file: the broken one was moved away on loading,
        // so this write had no previous file to back up.
        Assert.Equal(2, _folder.FilesInSaves().Length);
        Assert.Equal(content, File.ReadAllText(Path.Combine(Helper.SavesDirectoryPath, broken)));
    }

    [Fact]
    public void ABrokenFileFallsBackToTheBackupOfThePreviousWrite()
    {
        var saver = new CounterSaver { Count = 1, Name = "older" };
        saver.SetDirty(force: true);
        saver.Count = 2;
        saver.Name = "newer";
        saver.SetDirty(force: true);
        // the newest file is cut off; the write before it is the backup
        File.Delete(_folder.PathOf("counter.json"));
        File.AppendAllText(_folder.PathOf("counter.json"), """{"count":2,"na""");

        var next = new CounterSaver();
        next.Load();
        Assert.Equal((1, "older"), (next.Count, next.Name));
        // A saver restored from the backup is dirty at once, so the next pass writes the recovered
        // values to the main file again.
        Assert.True(next.IsDirty);
    }

    [Fact]
    public void AFailedSerialiseLeavesThePreviousFileAndStaysDirty()
    {
        var saver = new CounterSaver { Count = 3 };
        saver.SetDirty();
        saver.TryDump();
        var before = FileText;

        saver.Count = 4;
        saver.FailSerialize = true;
        saver.SetDirty();
        saver.TryDump();
        // The flag survives the failure, so each pass tries again, but the repeated failure adds
        // no second warning to the log.
        saver.TryDump();
        Assert.Equal(before, FileText);
        Assert.True(saver.IsDirty);
        Assert.Single(_folder.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains("counter.json"));

        saver.FailSerialize = false;
        saver.TryDump();
        Assert.False(saver.IsDirty);
        Assert.Contains("\"count\":4", FileText);
    }

    [Fact]
    public void AWriteInterruptedAtTheSwapLeavesThePreviousFileIntact()
    {
        var saver = new CounterSaver { Count = 3 };
        saver.SetDirty(force: true);
        var before = FileText;

        // A folder where the backup must go makes the swap fail after the new text is on disk.
        Directory.CreateDirectory(_folder.PathOf("counter.json.bak"));
        saver.Count = 4;
        saver.SetDirty(force: true);
        Assert.Equal(before, FileText);
        Assert.True(saver.IsDirty);
        // The half-finished temporary file is removed when the swap fails. FilesInSaves lists
        // files only, so the folder blocking the backup does not show up here.
        Assert.DoesNotContain(_folder.FilesInSaves(), f => f.EndsWith(".tmp"));

        Directory.Delete(_folder.PathOf("counter.json.bak"));
        saver.TryDump();
        Assert.False(saver.IsDirty);
        Assert.Contains("\"count\":4", FileText);
        // Once the place is free, the retry completes the swap and the text with count 3 becomes
        // the backup.
        Assert.Equal(before, File.ReadAllText(_folder.PathOf("counter.json.bak")));
    }
}
