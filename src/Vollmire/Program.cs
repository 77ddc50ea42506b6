using System.Runtime.InteropServices;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Time;

namespace Vollmire;

public static class Program
{
    /// <summary>The per-user data folder; a debug build keeps its own so development never touches a player's saves.</summary>
#if DEBUG
    internal const string DataFolderName = "Vollmire-development";
#else
    internal const string DataFolderName = "Vollmire";
#endif

    internal const string ApplicationId = "com.vollmire.game";

    public static int Main(string[] args)
    {
        var launched = System.Diagnostics.Stopwatch.GetTimestamp();
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Vollmire: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.CheckData) return Data.GameDataLoader.CheckData(Console.Out, moreAssets: SceneAssets.Checks);
        if (options.Gallery is not null) return Shell.Gallery.Run(options, WindowCatalogue.GallerySheets);
        if (options.ShowHelp)
        {
            Console.WriteLine("Vollmire, an idle zombie-defence game.");
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        return Run(options, launched);
    }

    internal static int Run(LaunchOptions options, long launched = 0)
    {
#if !DEBUG
        // A player's console shows warnings and errors only; a debug build also tells what the game is doing.
        Log.MinimumLevel = LogLevel.Warning;
#endif
        DataFolder data;
        try
        {
            data = new DataFolder(options.DataDir ?? DataFolder.DefaultRoot(DataFolderName));
            data.Create();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Vollmire: cannot use the data folder: {e.Message}");
            return 2;
        }
        // One copy of the game per data folder: two would overwrite each other's saves (and pay the same
        // offline gold twice).
        using var instance = data.TryLock();
        if (instance is null)
        {
            Console.Error.WriteLine($"Vollmire: another copy of the game is already using the data folder {data.Root}; close it first (or pass another --data-dir).");
            return 2;
        }
        using var logFile = LogFile.Open(data.LogsPath);
        // The data is read on a worker thread while the window opens; the interface art is painted on workers
        // once the first frame is up (painting on every core would slow the window's own opening down).
        var assets = GameDataLoader.DefaultAssetsDirectory;
        var gameData = Task.Run(() => GameDataLoader.Load(assets));
        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Vollmire: cannot use the script: {e.Message}");
                return 2;
            }
        }
        var wallClock = script is null ? null : new ScriptedWallClock(script.ClockStart ?? new SystemWallClock().UtcNow);
        var runs = script?.Runs.Count ?? 1;
        using var signals = new QuitSignals();
        for (var run = 0; ; run++)
        {
            var code = RunOnce(options, data, logFile, gameData, script?.Runs[run], wallClock, signals, launched, out var restart);
            if (code != 0 || !restart || run + 1 >= runs || signals.Received) return code;
            Log.Info($"Starting again (run {run + 2} of the script).");
        }
    }

    /// <summary>Where the memory goes, on standard output, while the quitting game still has all of it.</summary>
    private static void PrintMemory(GameHost host)
    {
        foreach (var line in MemoryReport.Lines(host.Container.TryResolve<Engine.Audio.AudioSystem>())) Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>One start of the game, until it quits; <paramref name="restart"/> tells when the script asks for another.</summary>
    private static int RunOnce(LaunchOptions options, DataFolder data, LogFile? logFile, Task<GameData> gameData, IReadOnlyList<ScriptCommand>? commands, ScriptedWallClock? wallClock, QuitSignals signals, long launched, out bool restart)
    {
        restart = false;
        var config = new HostConfig
        {
            Headless = options.Headless,
            SkipDrawOnlyWork = !options.DrawWork,
            Title = "Vollmire",
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            Seed = options.Seed,
            WallClock = wallClock,
            SoundRecordPath = options.SoundRecordPath,
        };
        using var savesFolder = Vollmire.Core.Helper.UseDataPath(data.Root);
        using var host = new GameHost(config, new PlatformInfo(ApplicationId), data);
        host.Container.BindInstance(options);
        // the testers' log handler widens it and masks keys and the social profile in it
        if (logFile is not null) host.Container.BindInstance(logFile);
        ScriptPlayer? player = null;
        Debug.ScriptTargets.GoldLedger? ledger = null;
        if (commands is not null && wallClock is not null)
        {
            wallClock.Attach(host.Clock);
            player = new ScriptPlayer(host, commands, wallClock, Path.Combine(data.Root, "screenshots"));
            host.Container.BindInstance(player);
            Debug.ScriptTargets.Install(host, player);
            ledger = new Debug.ScriptTargets.GoldLedger(host);
        }
        using var dataLoading = ProjectBindings.InstallWhenRead(host, gameData, GameDataLoader.DefaultAssetsDirectory);
        host.Scenes.LoadScene(StartupScenes.Intro);
        if (!options.Headless)
        {
            // the sounds (one worker) and interface art kept by an earlier start (only read back) do not hold
            // the window up: they begin now, alongside the game data; painting the art anew, on every core,
            // waits for the first frame
            var cache = Path.Combine(data.Root, "cache");
            Shell.SoundSetup.BeginSynthesis();
            if (Shell.UIResources.IsKept(cache)) Shell.UIResources.BeginLoad(GameDataLoader.DefaultAssetsDirectory, cache);
            host.RegisterOnce(FramePhase.EndOfFrame, () => Shell.UIResources.BeginLoad(GameDataLoader.DefaultAssetsDirectory, cache));
            // the loading's garbage (game data, painting, font rasterising) is handed back to the system once
            // the game's first frame is drawn, instead of staying committed for the whole run
            host.Scenes.SceneActivated += scene =>
            {
                if (scene.Name == StartupScenes.Main)
                    host.RegisterOnce(FramePhase.EndOfFrame, () => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true), 0, "return the loading's memory");
            };
        }
        using var report = options.StartupReport ? new StartupReport(host, launched == 0 ? System.Diagnostics.Stopwatch.GetTimestamp() : launched) : null;
        if (report is not null) host.Container.BindInstance(report);
        if (options.MemoryReport) host.Lifecycle.Quitting += () => PrintMemory(host);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            signals.Host = host;
            host.Run();
        }
        catch (HostStartupException e)
        {
            Console.Error.WriteLine($"Vollmire: {e.Message}");
            return 3;
        }
        finally
        {
            signals.Host = null;
        }
        if (dataLoading.Failure is not null) return 4;
        Log.Info($"Stopped after {host.Clock.Time:0.##} game seconds, {host.Clock.FrameCount} frames, {wall.Elapsed.TotalSeconds:0.##} s of wall time.");
        if (player is not null)
        {
            restart = player.RestartRequested;
            ledger?.Report();
            ledger?.Dispose();
            // A click on a name that is not there is a fault of the script or of the game, unless the script said it may be absent.
            if (player.Misses > 0) Log.Error($"Script: {player.Misses} click(s) found no target (mark a click that may miss with \"?\", e.g. click-ui? NAME).");
            player.Dispose();
        }
        return 0;
    }

    /// <summary>
    /// A termination request (SIGTERM, SIGINT, SIGHUP: a shutdown, Ctrl+C, a closed terminal) ends the game the
    /// way closing the window does: the frame finishes and the quit sequence saves. A second request while
    /// that runs ends the process at once.
    /// </summary>
    internal sealed class QuitSignals : IDisposable
    {
        private readonly List<PosixSignalRegistration> _registrations = [];
        private volatile GameHost? _host;
        private volatile bool _received;

        public QuitSignals()
        {
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
                }
                catch (PlatformNotSupportedException)
                {
                    // This system does not send it.
                }
            }
        }

        /// <summary>The game that quits on a request; between starts none, and the next start is not made.</summary>
        public GameHost? Host
        {
            get => _host;
            set
            {
                _host = value;
                if (_received) value?.RequestQuit();
            }
        }

        /// <summary>A request came: no further start of a script's runs.</summary>
        public bool Received => _received;

        private void OnSignal(PosixSignalContext context)
        {
            if (_received) return; // the second request: the usual end, at once
            _received = true;
            context.Cancel = true;
            Log.Warning($"{context.Signal} received: quitting (the game saves first).");
            _host?.RequestQuit();
        }

        public void Dispose()
        {
            foreach (var registration in _registrations) registration.Dispose();
        }
    }
}
