/*
 * Checks the log handler against real files on disk: configured keys and the names and ids of the
 * social profile must come out as ***, info messages are copied only when the handler is enabled,
 * and having no file must not stop logging. Keys and SignedIn supply the values that the first
 * test then searches for. Log's console switch is static, so each test turns it off and puts the
 * old value back in its finally block.
 */
using Vollmire.Debug;
using Vollmire.Engine.Logging;
using Vollmire.Services;

namespace Vollmire.Tests.Debug;

/// <summary>Widens the run's log file, which every test's messages reach: one at a time.</summary>
[Collection(Vollmire.Tests.Core.SaveFolderCollection.Name)]
public class LogHandlerTests
{
    /// <summary>
    /// These values are repeated in the first test's message and in its list of secrets, so they
    /// have to be changed together.
    /// </summary>
    private static BuildConfig Keys() => new()
    {
        analyticsSettings = new AnalyticsSettings { AmplitudeDevKey = "amp-0f9e8d7c6b", AdjustAppToken = "adj-token-5544" },
        maxAds = new MaxAdsConfig { sdkKey = "max-sdk-key-777" },
    };

    private static SocialController SignedIn()
    {
        var social = new SocialController();
        social.SetPlayerProfile(new FriendInfo { Id = "10203040", Name = "Jane Doe" });
        social.SetFriends(new Dictionary<string, FriendInfo> { ["90807060"] = new() { Id = "90807060", Name = "Oleg Petrov" } });
        return social;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_file_never_holds_a_key_or_the_social_profile_and_takes_every_message_only_in_a_testers_build(bool testersBuild)
    {
        var dir = Directory.CreateTempSubdirectory("vollmire-loghandler-");
        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            // Declared outside the using block because the text is read only after the file has
            // been closed.
            string path;
            var social = SignedIn();
            using (var file = LogFile.Open(dir.FullName)!)
            {
                path = file.FilePath;
                var handler = new LogHandler(Keys(), social, file, testersBuild);
                handler.Initialize();
                Assert.Equal(testersBuild, handler.IsCopyingEverything);
                Log.Info("RESULT JSON: {\"id\":\"10203040\",\"name\":\"Jane Doe\"}");
                Log.Warning("Amplitude refused the key amp-0f9e8d7c6b; Adjust adj-token-5544; ads max-sdk-key-777");
                // a friend who joins later is masked from then on
                social.SetFriends(new Dictionary<string, FriendInfo> { ["55501"] = new() { Id = "55501", Name = "Mira Lind" } });
                // The new friend list no longer holds Oleg Petrov, yet his name must still be
                // masked: a name once seen stays masked after it leaves the list.
                Log.Error("gift from Mira Lind (55501) and Oleg Petrov");
                handler.Dispose();
                // Disposing the handler must leave the file at Warning in both cases, so the wider
                // level ends with the handler.
                Assert.Equal(LogLevel.Warning, file.Level);
            }
            var text = File.ReadAllText(path);
            foreach (var secret in new[] { "10203040", "Jane Doe", "amp-0f9e8d7c6b", "adj-token-5544", "max-sdk-key-777", "Mira Lind", "55501", "Oleg Petrov" })
                Assert.DoesNotContain(secret, text);
            // Warnings and errors reach the file in either build, so this check and the next do
            // not depend on testersBuild.
            Assert.Contains("[warn] Amplitude refused the key ***; Adjust ***; ads ***", text);
            Assert.Contains("[error] gift from *** (***) and ***", text);
            // The info line is there only in a tester's build, and even then with the id and name
            // masked.
            Assert.Equal(testersBuild, text.Contains("[info] RESULT JSON: {\"id\":\"***\",\"name\":\"***\"}"));
        }
        finally
        {
            Log.WriteToConsole = console;
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Under_a_logs_folder_that_takes_no_file_the_handler_and_logging_carry_on()
    {
        var dir = Directory.CreateTempSubdirectory("vollmire-loghandler-");
        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            var readOnly = Path.Combine(dir.FullName, "logs");
            Directory.CreateDirectory(readOnly);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // the superuser writes into a read-only folder anyway; a file standing where the folder should be stops everyone
            var blocked = Path.Combine(dir.FullName, "blocked");
            // The empty body closes the handle at once and leaves a plain file where a folder is
            // expected.
            using (File.Create(blocked)) { }
            Assert.Null(LogFile.Open(blocked));
            var file = LogFile.Open(readOnly);
            // Null is demanded only where the permission bits bind the user; root and Windows may
            // get a file, which is then disposed.
            Assert.True(file is null || Environment.UserName == "root" || OperatingSystem.IsWindows());
            file?.Dispose();

            // Enabled but without a file: there is nothing to copy into, so IsCopyingEverything
            // must stay false and the log calls must not throw.
            var handler = new LogHandler(Keys(), SignedIn(), null, isEnabled: true);
            handler.Initialize();
            Assert.False(handler.IsCopyingEverything);
            Log.Info("an info line");
            Log.Warning("a warning");
            Log.Exception(new IOException("disk full"), "Save");
            handler.Dispose();
            // Gives write permission back, because the recursive delete could not remove an entry
            // inside a read-only folder.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        finally
        {
            Log.WriteToConsole = console;
            dir.Delete(recursive: true);
        }
    }
}
