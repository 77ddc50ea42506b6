using Vollmire.Core;
using Vollmire.Engine.Logging;
using Vollmire.Tests.Services;

namespace Vollmire.Tests.Core;

/// <summary>
/// Tests that start the game's scenes or entry point run one at a time, after the parallel ones: a start sets
/// process-wide state (the labels' default font, replaced by every load of the interface resources). Tests that only save and load in a
/// <see cref="TempSaveFolder"/> need no collection: the data folder belongs to the test's own flow of work.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class SaveFolderCollection
{
    public const string Name = "Save folder";
}

/// <summary>A fresh data folder for one test, and the log lines written meanwhile.</summary>
public sealed class TempSaveFolder : IDisposable
{
    private readonly IDisposable _scope;
    private readonly LogCapture _log = new();

    /// <summary>A new temporary folder, or <paramref name="root"/> when given (deleted on dispose either way).</summary>
    public TempSaveFolder(string? root = null)
    {
        Root = root ?? Path.Combine(Path.GetTempPath(), "vollmire-test-" + Guid.NewGuid().ToString("N"));
        _scope = Helper.UseDataPath(Root);
    }

    public string Root { get; }

    /// <summary>The lines this test logged so far (not those of tests running in parallel).</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _log.Entries;

    public string PathOf(string fileName) => Helper.GetSaveFilePath(fileName);

    public string[] FilesInSaves() => Directory.GetFiles(Helper.SavesDirectoryPath).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        _log.Dispose();
        _scope.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
