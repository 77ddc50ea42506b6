/*
 * Exercises the run log file against real temporary folders: which levels reach it, how many old
 * runs survive, what happens on a name clash or a blocked folder, and how concealed words are
 * masked. Each test makes its own folder, opens a file in it and then checks what is on disk or
 * that no file came back. Tests that write messages silence the console and turn it on again in a
 * finally block, where the folder is deleted too. The using scopes end inside the try, so open
 * files are closed before that deletion.
 */
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests.Logging;

/// <summary>Changes the log's minimum level, which every test shares.</summary>
[Collection(LogSettingsCollection.Name)]
public class LogFileTests
{
    [Fact]
    public void WarningsAndErrorsReachTheFileWhateverTheConsoleShows()
    {
        var dir = Directory.CreateTempSubdirectory("vollmire-logs-");
        var old = Log.MinimumLevel;
        Log.WriteToConsole = false;
        try
        {
            string path;
            using (var file = LogFile.Open(dir.FullName)!)
            {
                path = file.FilePath;
                // The warning below must still arrive although the log's own minimum is now Error:
                // the file filters by its own level, not by this one.
                Log.MinimumLevel = LogLevel.Error; // a release build's console
                Log.Info("an info line");
                Log.Warning("the backup was read");
                Log.Error("a record was dropped");
                // In the file this becomes the context, the exception's type name without its
                // namespace, then its message.
                Log.Exception(new InvalidOperationException("boom"), "Start");
            }
            Log.Warning("after the file closed");
            var text = File.ReadAllText(path);
            Assert.Contains("[warn] the backup was read", text);
            Assert.Contains("[error] a record was dropped", text);
            Assert.Contains("[exception] Start: InvalidOperationException: boom", text);
            Assert.DoesNotContain("an info line", text);
            Assert.DoesNotContain("after the file closed", text);
        }
        finally
        {
            Log.MinimumLevel = old;
            Log.WriteToConsole = true;
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void OnlyTheLastFewRunLogsAreKeptAndOtherFilesAreLeftAlone()
    {
        var dir = Directory.CreateTempSubdirectory("vollmire-logs-");
        try
        {
            var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // Makes eight old runs, named 20260100 to 20260107 and last written one day apart from
            // 1 January, so the order by name and the order by age agree.
            for (var i = 0; i < 8; i++)
            {
                var old = Path.Combine(dir.FullName, $"{LogFile.Prefix}2026010{i}-000000-1{LogFile.Extension}");
                // File.Create returns an open stream; the empty using closes it so that the time
                // can be set and the file deleted.
                using (File.Create(old)) { }
                File.SetLastWriteTimeUtc(old, start.AddDays(i));
            }
            var analytics = Path.Combine(dir.FullName, "analytics.jsonl");
            using (File.Create(analytics)) { }
            // As old as the oldest run, so a clean-up that went by age without looking at the
            // prefix would take this file too.
            File.SetLastWriteTimeUtc(analytics, start);

            using var file = LogFile.Open(dir.FullName)!;
            var runs = Directory.GetFiles(dir.FullName, LogFile.Prefix + "*").Select(Path.GetFileName).Order().ToList();
            // The count includes the file just opened: four old runs and the new one, so the runs
            // numbered 0 to 3 are gone.
            Assert.Equal(LogFile.KeptRuns, runs.Count);
            Assert.Contains(Path.GetFileName(file.FilePath), runs);
            // The newest of the old ones stay.
            Assert.Equal(["run-20260104-000000-1.log", "run-20260105-000000-1.log", "run-20260106-000000-1.log", "run-20260107-000000-1.log"],
                runs.Where(r => r != Path.GetFileName(file.FilePath)));
            Assert.True(File.Exists(analytics));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TwoStartsInTheSameSecondKeepTwoFilesAndTheFirstIsNotTruncated()
    {
        var dir = Directory.CreateTempSubdirectory("vollmire-logs-");
        Log.WriteToConsole = false;
        try
        {
            using var first = LogFile.Open(dir.FullName)!;
            Log.Warning("the first run's line");
            // Opened while the first is still open. If the clock's second changes in between, the
            // names differ anyway, so timing cannot break the test.
            using var second = LogFile.Open(dir.FullName)!;
            Assert.NotEqual(first.FilePath, second.FilePath);
            // Closes the file so that its text is complete on disk before it is read. The using
            // declaration disposes it again at the end of the scope, so Dispose has to bear a
            // second call.
            first.Dispose();
            Assert.Contains("the first run's line", File.ReadAllText(first.FilePath));
        }
        finally
        {
            Log.WriteToConsole = true;
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void ALogsFolderThatCannotBeMadeGivesNoFileAndLoggingGoesOn()
    {
        var dir = Directory.CreateTempSubdirectory("vollmire-logs-");
        Log.WriteToConsole = false;
        try
        {
            // a file where the folder should be: no folder can be made there (whoever runs the tests)
            var blocked = Path.Combine(dir.FullName, "logs");
            using (File.Create(blocked)) { }
            Assert.Null(LogFile.Open(blocked));
            Assert.Null(LogFile.Open(Path.Combine(blocked, "deeper")));
            // Nothing is asserted about these two calls; the test passes as long as they don't
            // throw without a file.
            Log.Warning("still logging");
            Log.Exception(new IOException("disk"), "Save");
        }
        finally
        {
            Log.WriteToConsole = true;
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AWidenedFileTakesEveryMessageAndMasksWhatIsConcealed()
    {
        var dir = Directory.CreateTempSubdirectory("vollmire-logs-");
        Log.WriteToConsole = false;
        try
        {
            string path;
            using (var file = LogFile.Open(dir.FullName)!)
            {
                path = file.FilePath;
                file.Conceal("sk-live-12345");
                file.Conceal("Jo"); // too short to mask: it would blank half the log
                file.Conceal("Ann");
                // Lets info lines into the file, which stops at warnings by default. It is set
                // back below while the file is open, and the next info line must already be
                // dropped.
                file.Level = LogLevel.Log;
                Log.Info("key sk-live-12345 in use by Jo");
                // A short value is masked as a whole word: both uses of "Ann" become ***, while
                // the same letters inside "Announce" stay.
                Log.Warning("Announce: Ann sent a gift (Ann)");
                Log.Exception(new InvalidOperationException("bad sk-live-12345"), "Init");
                file.Level = LogLevel.Warning;
                Log.Info("a later info line");
            }
            var text = File.ReadAllText(path);
            Assert.Contains("[info] key *** in use by Jo", text);
            Assert.Contains("bad ***", text);
            Assert.Contains("Announce: *** sent a gift (***)", text);
            Assert.DoesNotContain("sk-live-12345", text);
            Assert.DoesNotContain("a later info line", text);
        }
        finally
        {
            Log.WriteToConsole = true;
            dir.Delete(recursive: true);
        }
    }
}
