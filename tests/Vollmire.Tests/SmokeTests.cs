using Vollmire.Core;
using Vollmire.Tests.Core;

namespace Vollmire.Tests;

/// <summary>Runs the real entry point; a start sets process-wide state, so it runs alone.</summary>
[Collection(SaveFolderCollection.Name)]
public class SmokeTests
{
    [Fact]
    public void HeadlessRunGoesThroughTheStartScenesAndQuits()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vollmire-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--seconds", "5", "--data-dir", dir }));
            Assert.True(Directory.Exists(Path.Combine(dir, "data")));
            // only a window start notes what it compiled: a headless run (the tests' own) keeps no such note
            Assert.False(File.Exists(Path.Combine(dir, "cache", Vollmire.Core.Startup.StartupCompileProfile.FileName)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void BadOptionsExitWithUsage() => Assert.Equal(2, Program.Main(new[] { "--seconds", "soon" }));
}
