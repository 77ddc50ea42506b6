using System.Globalization;
using System.Text;
using Vollmire.Engine.Time;

namespace Vollmire.Engine.Logging;

/// <summary>
/// The log file of one run: every warning and error (and exception, with its stack) goes to
/// "run-YYYYMMDD-HHMMSS-PID.log" in the logs folder, flushed line by line so a crash keeps what came
/// before it, whatever the console shows. Opening it removes the oldest run logs beyond
/// <see cref="KeptRuns"/>; other files in the folder are left alone. A run's file is never another run's:
/// a name already taken (two starts in the same second) gets a number after it. Writing never throws into
/// the code that logged: a file that cannot be written any more is closed and the console carries on.
/// <see cref="Level"/> widens the file to every message (testers' builds), and every text passed to
/// <see cref="Conceal"/> (keys, the player's profile) is masked before a line reaches the disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string Prefix = "run-";
    public const string Extension = ".log";

    /// <summary>How many run logs the folder keeps, this run's included.</summary>
    public const int KeptRuns = 5;

    // Real time, also under a scripted game clock: the file tells when the run happened.
    private static readonly SystemWallClock RealTime = new();

    /// <summary>What stands in the file for a concealed text.</summary>
    public const string Mask = "***";

    /// <summary>Texts shorter than this are not concealed: masking every "1" or "ab" would blank the log, not a secret.</summary>
    public const int MinConcealedLength = 3;

    private readonly object _gate = new();
    private readonly LogHook _sink;
    private StreamWriter? _writer;
    private LogLevel _level = LogLevel.Warning;
    private string[] _concealed = [];

    private LogFile(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
        _sink = Write;
        Log.AddSink(_sink, _level);
    }

    /// <summary>The lowest level the file takes: warnings and above unless a testers' build widens it.</summary>
    public LogLevel Level
    {
        get => _level;
        set
        {
            if (value == _level) return;
            _level = value;
            Log.RemoveSink(_sink);
            Log.AddSink(_sink, value);
        }
    }

    /// <summary>True while the file is still written (false once a write failed or it was closed).</summary>
    public bool IsWriting
    {
        get
        {
            lock (_gate) return _writer is not null;
        }
    }

    /// <summary>Masks <paramref name="secret"/> in every later line of the file; empty and very short texts are ignored.</summary>
    public void Conceal(string? secret)
    {
        if (secret is null || secret.Trim().Length < MinConcealedLength) return;
        lock (_gate)
        {
            if (Array.IndexOf(_concealed, secret) >= 0) return;
            // the longest first, so a secret holding another is masked whole
            _concealed = [.. _concealed.Append(secret).OrderByDescending(t => t.Length)];
        }
    }

    /// <summary>
    /// <paramref name="text"/> with every concealed text masked where it stands as a word of its own (not inside a
    /// longer word: a friend called "Ann" leaves "Announce" alone).
    /// </summary>
    public string Scrub(string text)
    {
        var concealed = _concealed;
        foreach (var secret in concealed)
        {
            for (var at = text.IndexOf(secret, StringComparison.Ordinal); at >= 0; at = text.IndexOf(secret, at, StringComparison.Ordinal))
            {
                var end = at + secret.Length;
                if ((at > 0 && char.IsLetterOrDigit(text[at - 1])) || (end < text.Length && char.IsLetterOrDigit(text[end])))
                {
                    at++;
                    continue;
                }
                text = string.Concat(text.AsSpan(0, at), Mask, text.AsSpan(end));
                at += Mask.Length;
            }
        }
        return text;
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
            var stem = string.Create(CultureInfo.InvariantCulture, $"{Prefix}{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}");
            var (path, stream) = CreateNew(logsFolder, stem);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            Prune(logsFolder, path);
            return new LogFile(path, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"[warn] No log file in {logsFolder}: {e.Message}");
            return null;
        }
    }

    /// <summary>A file of its own: the name, or the name with "-2", "-3"... when a start in the same second took it.</summary>
    private static (string Path, FileStream Stream) CreateNew(string folder, string stem)
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stem + Extension : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{Extension}"));
            try
            {
                return (path, new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read));
            }
            catch (IOException) when (n < 100 && File.Exists(path))
            {
                // taken: try the next number
            }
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
                _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RealTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{tag}] {Scrub(text)}"));
                if (stackTrace is not null) _writer.WriteLine(Scrub(stackTrace));
            }
            catch (Exception)
            {
                // A full disk, a folder made read-only, a removed drive: logging must not throw into the code
                // that logged. The console still has the message; the file stops here.
                try
                {
                    _writer.Dispose();
                }
                catch (Exception)
                {
                    // the stream cannot even flush what it holds; it is dropped
                }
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
