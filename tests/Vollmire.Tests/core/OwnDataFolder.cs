using Vollmire.Core;

namespace Vollmire.Tests.Core;

/// <summary>
/// Gives the calling test a data folder of its own unless it already has one (a <see cref="TempSaveFolder"/>),
/// so tests running in parallel never read or overwrite each other's save files. The folder stays the
/// test's until the test ends; all of them sit under one parent that is removed when the test run ends.
/// </summary>
internal static class OwnDataFolder
{
    private static readonly string Parent = Path.Combine(Path.GetTempPath(), $"vollmire-tests-{Environment.ProcessId}");

    static OwnDataFolder() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { Directory.Delete(Parent, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    };

    /// <summary>The test's data folder, made now unless it had one.</summary>
    public static string Ensure()
    {
        // the scope is left open on purpose: it ends with the test's own flow of work
        if (!Helper.HasScopedDataPath) Helper.UseDataPath(Path.Combine(Parent, Guid.NewGuid().ToString("N")));
        return Helper.PersistentDataPath;
    }
}
