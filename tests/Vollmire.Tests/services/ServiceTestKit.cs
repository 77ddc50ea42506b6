using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;
using Vollmire.Services;

namespace Vollmire.Tests.Services;

/// <summary>A temporary folder and the analytics pieces most service tests need.</summary>
internal sealed class ServiceTestKit : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "vollmire-services-" + Guid.NewGuid().ToString("N"));
    public readonly SignalBus Bus = new();

    public ServiceTestKit()
    {
        Directory.CreateDirectory(Folder);
        Vollmire.Tests.Core.OwnDataFolder.Ensure();
    }

    public string JournalPath => Path.Combine(Folder, AnalyticsJournal.RelativePath);

    private readonly List<AnalyticsJournal> _journals = new();

    public AnalyticsManager NewAnalytics(BuildConfig? config = null)
    {
        config ??= new BuildConfig();
        var analytics = new AnalyticsManager(config, NewJournal(config.analyticsSettings));
        analytics.Init();
        return analytics;
    }

    /// <summary>A journal in the kit's folder, stamped with a fixed time; <see cref="JournalLines"/> waits for it.</summary>
    public AnalyticsJournal NewJournal(AnalyticsSettings? settings = null)
    {
        var journal = new AnalyticsJournal(JournalPath, settings, () => new DateTime(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc));
        lock (_journals) _journals.Add(journal);
        return journal;
    }

    /// <summary>The journal's lines once every journal of the kit has written what it was given.</summary>
    public string[] JournalLines()
    {
        lock (_journals)
            foreach (var journal in _journals)
                Assert.True(journal.Flush(TimeSpan.FromSeconds(10)), "the journal did not write its lines");
        return File.Exists(JournalPath) ? File.ReadAllLines(JournalPath) : Array.Empty<string>();
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// Collects the log lines written while it is alive by the test that created it (its own flow of work and
/// what that starts); tests running in parallel log into the same process-wide log and are left out.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text, string? Stack)> _entries = new();
    private readonly AsyncLocal<bool> _ours = new();
    private readonly LogHook _hook;

    public LogCapture()
    {
        _ours.Value = true;
        _hook = (text, stack, level) =>
        {
            if (!_ours.Value) return;
            lock (_entries) _entries.Add((level, text, stack));
        };
        Log.AddHook(_hook);
    }

    /// <summary>Each message with its stack trace, if it had one.</summary>
    public string[] Lines { get { lock (_entries) return _entries.Select(e => e.Text + "\n" + e.Stack).ToArray(); } }

    /// <summary>Each message with its level.</summary>
    public (LogLevel Level, string Text)[] Entries { get { lock (_entries) return _entries.Select(e => (e.Level, e.Text)).ToArray(); } }

    public void Dispose() => Log.RemoveHook(_hook);
}
