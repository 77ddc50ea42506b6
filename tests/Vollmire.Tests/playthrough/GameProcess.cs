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
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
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
        var all = new List<string> { "--headless", "--data-dir", DataDir };
        all.AddRange(args);
        using var process = new Process { StartInfo = StartInfo(all) };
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

    /// <summary>Plays a script of tests/scripts with a fixed seed.</summary>
    public RunResult PlayScript(string scriptName, int seed = 7) =>
        Run("--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", Path.Combine(ScriptsDir, scriptName));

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
