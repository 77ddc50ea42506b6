using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests;

/// <summary>
/// Collects the log messages written by the test that created it (its own flow of work and what that starts)
/// and ignores those of tests running in parallel.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly LogHook _hook;
    private readonly AsyncLocal<bool> _ours = new();
    public readonly List<(string Text, LogLevel Level)> Messages = new();

    public LogCapture()
    {
        _ours.Value = true;
        _hook = (t, _, l) =>
        {
            if (!_ours.Value) return;
            lock (Messages) Messages.Add((t, l));
        };
        Log.AddHook(_hook);
    }

    /// <summary>This test's messages of <paramref name="level"/> that contain <paramref name="text"/>.</summary>
    public int Count(LogLevel level, string text) { lock (Messages) return Messages.Count(m => m.Level == level && m.Text.Contains(text)); }

    /// <summary>This test's messages of <paramref name="level"/> that contain <paramref name="text"/>, in order.</summary>
    public List<string> Texts(LogLevel level, string text) { lock (Messages) return Messages.Where(m => m.Level == level && m.Text.Contains(text)).Select(m => m.Text).ToList(); }

    public void Dispose() => Log.RemoveHook(_hook);
}

/// <summary>
/// Tests that change the log's process-wide settings (its minimum level) run alone, after the parallel ones,
/// so no other test loses a message meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class LogSettingsCollection
{
    public const string Name = "Log settings";
}
