using Vollmire.Core;
using Vollmire.Engine.Logging;

namespace Vollmire.Tests.Core;

/// <summary>Tests that read the log run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class SaveFolderCollection
{
    public const string Name = "Save folder";
}

/// <summary>A fresh data folder for one test, and the log lines written meanwhile.</summary>
public sealed class TempSaveFolder : IDisposable
{
    private readonly IDisposable _scope;
    private readonly LogHook _hook;

    public TempSaveFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "vollmire-test-" + Guid.NewGuid().ToString("N"));
        _scope = Helper.UseDataPath(Root);
        _hook = (text, _, level) =>
        {
            lock (Lines)
                Lines.Add((level, text));
        };
        Log.AddHook(_hook);
    }

    public string Root { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public string PathOf(string fileName) => Helper.GetSaveFilePath(fileName);

    public string[] FilesInSaves() => Directory.GetFiles(Helper.SavesDirectoryPath).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        Log.RemoveHook(_hook);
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
