/*
 * Checks that a hook added to the log receives messages that pass the minimum level and none below
 * it, by writing one info line and one error line with the level at Error.
 */
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests;

/// <summary>Changes the log's minimum level, which every test shares.</summary>
[Collection(LogSettingsCollection.Name)]
public class LogTests
{
    [Fact]
    public void HooksSeeOnlyMessagesThatPassTheFilter()
    {
        var seen = new List<(string, LogLevel)>();
        LogHook hook = (t, _, l) => seen.Add((t, l));
        var old = Log.MinimumLevel;
        Log.WriteToConsole = false;
        Log.AddHook(hook);
        try
        {
            Log.MinimumLevel = LogLevel.Error;
            Log.Info("dropped");
            Log.Error("kept");
        }
        finally
        {
            // The hook, level and console switch are static, so they are put back even when a call
            // throws.
            Log.RemoveHook(hook);
            Log.MinimumLevel = old;
            Log.WriteToConsole = true;
        }
        Assert.Contains(("kept", LogLevel.Error), seen);
        Assert.DoesNotContain(seen, s => s.Item1 == "dropped");
    }
}
