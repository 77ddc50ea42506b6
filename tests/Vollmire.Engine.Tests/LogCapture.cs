using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests;

/// <summary>Collects log messages for the duration of a test and keeps the console quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly LogHook _hook;
    public readonly List<(string Text, LogLevel Level)> Messages = new();

    public LogCapture()
    {
        _hook = (t, _, l) => { lock (Messages) Messages.Add((t, l)); };
        Log.AddHook(_hook);
    }

    /// <summary>Messages of <paramref name="level"/> that contain <paramref name="text"/> (other tests log in parallel).</summary>
    public int Count(LogLevel level, string text) { lock (Messages) return Messages.Count(m => m.Level == level && m.Text.Contains(text)); }

    public void Dispose() => Log.RemoveHook(_hook);
}
