using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;
using Vollmire.Services;

namespace Vollmire.Tests.Services;

/// <summary>A temporary folder and the analytics pieces most service tests need.</summary>
internal sealed class ServiceTestKit : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "vollmire-services-" + Guid.NewGuid().ToString("N"));
    public readonly SignalBus Bus = new();

    public ServiceTestKit() => Directory.CreateDirectory(Folder);

    public string JournalPath => Path.Combine(Folder, AnalyticsJournal.RelativePath);

    public AnalyticsManager NewAnalytics(BuildConfig? config = null)
    {
        var analytics = new AnalyticsManager(config ?? new BuildConfig(), new AnalyticsJournal(JournalPath));
        analytics.Init();
        return analytics;
    }

    public string[] JournalLines() => File.Exists(JournalPath) ? File.ReadAllLines(JournalPath) : Array.Empty<string>();

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly LogHook _hook;

    public LogCapture()
    {
        _hook = (text, stack, _) => { lock (_lines) _lines.Add(text + "\n" + stack); };
        Log.AddHook(_hook);
    }

    public string[] Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Dispose() => Log.RemoveHook(_hook);
}
