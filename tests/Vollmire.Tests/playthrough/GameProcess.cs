using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Vollmire.Tests.Playthrough;

/// <summary>
/// The real game in a child process, headless, with its own data folder: nothing it does touches this
/// process's state (the saves folder is process-wide in places).
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(5);

    public GameProcess(string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "vollmire-play-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    public string SavesDir => Path.Combine(DataDir, "data");

    /// <summary>Environment variables the game is started with (its locale, say).</summary>
    public Dictionary<string, string> Environment { get; } = new();

    /// <summary>The game's entry assembly, built beside the tests.</summary>
    public static string GameAssembly => typeof(Program).Assembly.Location;

    /// <summary>The repository's tests/scripts folder.</summary>
    public static string ScriptsDir
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "scripts");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("tests/scripts not found above " + AppContext.BaseDirectory);
        }
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> gameArgs)
    {
        // A test run started in the background of a shell inherits SIGINT as ignored, and the game rightly
        // keeps a signal ignored that it was started with; env puts it back so the signal tests can send it.
        var viaEnv = OperatingSystem.IsLinux() && File.Exists("/usr/bin/env");
        var info = new ProcessStartInfo(viaEnv ? "/usr/bin/env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        if (viaEnv)
        {
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(GameAssembly);
        foreach (var a in gameArgs) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return info;
    }

    /// <summary>Runs the game headless on this data folder with <paramref name="args"/> and waits for it.</summary>
    public RunResult Run(params string[] args) => Run(DefaultTimeout, args);

    public RunResult Run(TimeSpan timeout, params string[] args)
    {
        var info = StartInfo(Arguments(args));
        foreach (var (name, value) in Environment) info.Environment[name] = value;
        using var process = new Process { StartInfo = info };
        var output = new StringBuilder();
        var gate = new object();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (gate) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (gate) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the game did not finish within {timeout}:\n{Tail(output.ToString())}");
        }
        process.WaitForExit(); // drains the output
        lock (gate) return new RunResult(process.ExitCode, output.ToString());
    }

    /// <summary>Starts the game headless on this data folder and returns at once; the caller watches its log and ends it.</summary>
    public RunningGame Start(params string[] args)
    {
        return new RunningGame(StartInfo(Arguments(args)));
    }

    /// <summary>
    /// Headless on this data folder; the shipped game starts a new player in the tutorial, so a test plays the
    /// open game (--no-tutorial) unless it asks for the tutorial.
    /// </summary>
    private List<string> Arguments(string[] args)
    {
        var all = new List<string> { "--headless", "--data-dir", DataDir };
        if (!args.Contains("--tutorial")) all.Add("--no-tutorial");
        all.AddRange(args);
        return all;
    }

    /// <summary>Writes <paramref name="text"/> to a script file in the data folder and returns its path.</summary>
    public string WriteScript(string name, string text)
    {
        var path = Path.Combine(DataDir, name);
        Vollmire.Engine.Files.AtomicFile.WriteAllText(path, text);
        return path;
    }

    /// <summary>Copies a prepared save of tests/scripts/saves into this data folder.</summary>
    public void CopyPreparedSave(string name)
    {
        var from = Path.Combine(ScriptsDir, "saves", name, "data");
        Directory.CreateDirectory(SavesDir);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(SavesDir, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>Plays a script of tests/scripts with a fixed seed.</summary>
    public RunResult PlayScript(string scriptName, int seed = 7, TimeSpan? timeout = null) =>
        Run(timeout ?? DefaultTimeout, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", Path.Combine(ScriptsDir, scriptName));

    /// <summary>A save file of the data folder as JSON, or null when it is not there.</summary>
    public JsonObject? Save(string fileName)
    {
        var path = Path.Combine(SavesDir, fileName);
        return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!.AsObject() : null;
    }

    public static string Tail(string text, int lines = 60)
    {
        var all = text.Split('\n');
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A game started by <see cref="GameProcess.Start"/>: its log as it comes, and the ways to end it.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly object _gate = new();

    public RunningGame(ProcessStartInfo info)
    {
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Log
    {
        get
        {
            lock (_gate) return string.Join('\n', _lines);
        }
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_gate)
        {
            _lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The first line containing <paramref name="text"/>, waiting for it; fails with the log's end when it does not come.</summary>
    public string WaitForLine(string text, TimeSpan? timeout = null)
    {
        var limit = timeout ?? GameProcess.DefaultTimeout;
        var watch = Stopwatch.StartNew();
        lock (_gate)
        {
            for (var seen = 0; ; )
            {
                for (; seen < _lines.Count; seen++)
                    if (_lines[seen].Contains(text, StringComparison.Ordinal)) return _lines[seen];
                var exited = _process.HasExited;
                // After the exit, one more wait lets the last lines of its output arrive.
                if (!Monitor.Wait(_gate, TimeSpan.FromMilliseconds(200)) && (exited || watch.Elapsed > limit))
                    throw new Xunit.Sdk.XunitException($"no line with \"{text}\" came:\n{GameProcess.Tail(string.Join('\n', _lines))}");
            }
        }
    }

    /// <summary>Ends the process at once, as a crash or a power cut would (nothing of the game runs).</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Sends a POSIX signal (TERM, INT, HUP) to the process.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Waits for the process to end by itself; its exit code.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? GameProcess.DefaultTimeout))
        {
            Kill();
            throw new TimeoutException($"the game did not end:\n{GameProcess.Tail(Log)}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}

/// <summary>What a run of the game left: its exit code and its log (standard output and error).</summary>
public sealed record RunResult(int ExitCode, string Log)
{
    public IEnumerable<string> Lines => Log.Split('\n').Select(l => l.TrimEnd('\r'));

    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("[error]") || l.StartsWith("[exception]"));

    /// <summary>Fails with the log's end when the run did not exit cleanly or logged an error.</summary>
    public void AssertClean()
    {
        Assert.True(ExitCode == 0, $"exit code {ExitCode}\n{GameProcess.Tail(Log)}");
        var errors = Errors.ToList();
        Assert.True(errors.Count == 0, "errors logged:\n" + string.Join('\n', errors.Take(20)));
    }
}
