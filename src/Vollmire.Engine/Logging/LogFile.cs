using System.Globalization;
using System.Text;
using Vollmire.Engine.Time;

namespace Vollmire.Engine.Logging;

/// <summary>
/// The log file of one run: every warning and error (and exception, with its stack) goes to
/// "run-YYYYMMDD-HHMMSS-PID.log" in the logs folder, flushed line by line so a crash keeps what came
/// before it, whatever the console shows. Opening it removes the oldest run logs beyond
/// <see cref="KeptRuns"/>; other files in the folder are left alone.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string Prefix = "run-";
    public const string Extension = ".log";

    /// <summary>How many run logs the folder keeps, this run's included.</summary>
    public const int KeptRuns = 5;

    // Real time, also under a scripted game clock: the file tells when the run happened.
    private static readonly SystemWallClock RealTime = new();

    private readonly object _gate = new();
    private readonly LogHook _sink;
    private StreamWriter? _writer;

    private LogFile(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
        _sink = Write;
        Log.AddSink(_sink, LogLevel.Warning);
    }

    /// <summary>This run's file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens this run's log in <paramref name="logsFolder"/> and starts writing to it; null (with a line on
    /// standard error) when the folder cannot take a file: the game runs on without one.
    /// </summary>
    public static LogFile? Open(string logsFolder)
    {
        try
        {
            Directory.CreateDirectory(logsFolder);
            var now = RealTime.UtcNow;
            var name = string.Create(CultureInfo.InvariantCulture, $"{Prefix}{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}{Extension}");
            var path = Path.Combine(logsFolder, name);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            Prune(logsFolder, path);
            return new LogFile(path, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] No log file in {logsFolder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Removes the oldest run logs so that <see cref="KeptRuns"/> remain, <paramref name="current"/> among them.</summary>
    internal static void Prune(string logsFolder, string current)
    {
        var old = Directory.GetFiles(logsFolder, Prefix + "*" + Extension)
            .Where(p => !string.Equals(p, current, StringComparison.Ordinal))
            .Select(p => new FileInfo(p))
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(KeptRuns - 1);
        foreach (var file in old)
        {
            try
            {
                file.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another program holds it; the next start tries again.
            }
        }
    }

    private void Write(string text, string? stackTrace, LogLevel level)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            var tag = level switch
            {
                LogLevel.Warning => "warn",
                LogLevel.Error => "error",
                LogLevel.Exception => "exception",
                _ => "info",
            };
            try
            {
                _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RealTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{tag}] {text}"));
                if (stackTrace is not null) _writer.WriteLine(stackTrace);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk: the console still has the message; the file stops here.
                _writer.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
