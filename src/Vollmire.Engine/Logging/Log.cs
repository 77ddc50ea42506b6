namespace Vollmire.Engine.Logging;

public enum LogLevel
{
    Log = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>A message that passed the level filter, handed to every hook.</summary>
public delegate void LogHook(string text, string? stackTrace, LogLevel level);

/// <summary>
/// The game's one log. Messages below <see cref="MinimumLevel"/> are dropped; every other
/// message goes to the console (stderr) and to each hook in the order they were added. Sinks
/// (<see cref="AddSink"/>, the log file) have a level of their own and see their messages whatever
/// <see cref="MinimumLevel"/> is.
/// </summary>
public static class Log
{
    private static readonly List<LogHook> _hooks = new();
    private static readonly object _gate = new();
    private static (LogHook Hook, LogLevel Minimum)[] _sinks = [];
    private static LogLevel _sinkFloor = (LogLevel)int.MaxValue;

    /// <summary>Hands every message at <paramref name="minimum"/> or above to <paramref name="sink"/>, whatever the console shows.</summary>
    public static void AddSink(LogHook sink, LogLevel minimum)
    {
        lock (_gate) SetSinks([.. _sinks, (sink, minimum)]);
    }

    public static void RemoveSink(LogHook sink)
    {
        lock (_gate) SetSinks(_sinks.Where(s => s.Hook != sink).ToArray());
    }

    private static void SetSinks((LogHook Hook, LogLevel Minimum)[] sinks)
    {
        _sinks = sinks;
        _sinkFloor = sinks.Length == 0 ? (LogLevel)int.MaxValue : sinks.Min(s => s.Minimum);
    }

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Log;

    /// <summary>When false, messages only go to hooks (tests silence the console this way).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void AddHook(LogHook hook)
    {
        lock (_gate) _hooks.Add(hook);
    }

    public static void RemoveHook(LogHook hook)
    {
        lock (_gate) _hooks.Remove(hook);
    }

    private static readonly HashSet<string> _once = new();

    /// <summary>Writes the message the first time this exact text is given, and never again in this run.</summary>
    public static void Once(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (!_once.Add(text)) return;
        }
        Write(level, text, null);
    }

    public static void WarningOnce(string text) => Once(LogLevel.Warning, text);

    public static void Info(string text) => Write(LogLevel.Log, text, null);
    public static void Warning(string text) => Write(LogLevel.Warning, text, null);
    public static void Error(string text) => Write(LogLevel.Error, text, null);
    public static void Exception(System.Exception e, string? context = null) =>
        Write(LogLevel.Exception, context is null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}", e.StackTrace);

    public static void Write(LogLevel level, string text, string? stackTrace)
    {
        if (level >= _sinkFloor)
        {
            foreach (var (sink, minimum) in _sinks)
                if (level >= minimum) sink(text, stackTrace, level);
        }
        if (level < MinimumLevel) return;
        if (WriteToConsole)
        {
            var prefix = level switch
            {
                LogLevel.Warning => "[warn] ",
                LogLevel.Error => "[error] ",
                LogLevel.Exception => "[exception] ",
                _ => "[info] ",
            };
            Console.Error.WriteLine(prefix + text);
            if (stackTrace is not null) Console.Error.WriteLine(stackTrace);
        }
        LogHook[] hooks;
        lock (_gate) hooks = _hooks.ToArray();
        foreach (var hook in hooks) hook(text, stackTrace, level);
    }
}
