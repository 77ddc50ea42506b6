using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vollmire.Battle.Zombies;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.Host;

namespace Vollmire.Bench;

/// <summary>
/// The core loop's figures in one run (under a display, e.g. Xvfb with Mesa):
/// <c>LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a dotnet run -c Release --project bench/Vollmire.Bench -- core-loop</c>.
/// Prints the start-up time from launch to the first interactive frame of the game next to a bare window's
/// (both launched as child processes the same way), the game's peak memory against a bare window's with where it goes,
/// the headless speed, the mean and 99th-percentile
/// frame time of the real game's window during a wave (frame rate unlocked, so the figure is the work of a
/// frame), the busy battlefield frame of the render bench, one physics step of 200 zombies with its
/// allocations, the windows over the wave, and last the peak memory of the afternoon script in the window.
/// </summary>
public static class CoreLoopBench
{
    public const string BareWindowMode = "bare-window";
    private const string FirstFrameLine = "first frame";

    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1200;
        Console.WriteLine($"renderer: {(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ? "software (llvmpipe)" : "default")}, {Environment.ProcessorCount} cores");

        StartupFigures();

        Memory();

        Physics();
        HeadlessBench.Run([]);
        GameFrames(frames);
        RenderBench.Run([frames.ToString(CultureInfo.InvariantCulture)]);
        WindowFiguresBench.Run([]);
        AfternoonMemory();
    }

    /// <summary>The first half's peak in a 30-second window run, which a long afternoon of play must stay within.</summary>
    public const double WaveOnePeakMb = 403;

    /// <summary>
    /// The peak resident memory of the afternoon script played in the window from its prepared save (twenty minutes
    /// of game time, played in real time: the longest part of this run), against the first half's peak.
    /// </summary>
    public static void AfternoonMemory()
    {
        var peak = WindowFiguresBench.ScriptMemory(Path.Combine(WindowFiguresBench.ScriptsDir(), "afternoon.script"), ["--save", "afternoon"]);
        Console.WriteLine($"  the afternoon's peak against wave one's {WaveOnePeakMb:F0} MB: {peak / (1024.0 * 1024.0) / WaveOnePeakMb:F2}x");
    }

    /// <summary>The start-up figures alone (<c>-- startup</c>): launch to the first frame, game against a bare window, and launch to play.</summary>
    public static void StartupFigures()
    {
        var bare = Median(5, () => LaunchToLine(SelfLaunch(BareWindowMode), l => l == FirstFrameLine, out _));
        // The game's first frame is the intro, which already takes a tap (to skip the title clip); play can
        // begin once the main scene's loading cover has gone.
        var first = Median(5, () => LaunchToLine(GameLaunch(startupReport: true), l => l == StartupReport.FirstFrame, out _));
        Console.WriteLine($"start-up, launch to the first interactive frame (the intro): game {first:F0} ms, bare window {bare:F0} ms ({first / bare:F2}x)");
        var skipped = Median(3, () => LaunchToLine(GameLaunch(startupReport: true), l => l == StartupReport.ReadyToPlay, out _));
        var watched = Median(3, () => LaunchToLine(GameLaunch(startupReport: true, skipIntro: false), l => l == StartupReport.ReadyToPlay, out _));
        Console.WriteLine($"start-up, launch to play (loading cover gone), first start (the interface art painted): {skipped:F0} ms with the title clip skipped at once, {watched:F0} ms with the {VideoScreenController.ClipDuration:0.#} s clip watched");
        // Every later start reads the painting kept in the data folder's cache: a new game with only that folder.
        var kept = KeptArt();
        if (kept is null) return;
        var later = Median(3, () => LaunchToLine(GameLaunch(startupReport: true, keptArt: kept), l => l == StartupReport.ReadyToPlay, out _));
        Console.WriteLine($"start-up, launch to play, later starts (the art kept from the first): {later:F0} ms with the title clip skipped at once");
    }

    /// <summary>A cache folder holding what one start kept for the next (the interface art, the compile note), or null when no art was written.</summary>
    private static string? KeptArt()
    {
        var launch = GameLaunch(startupReport: true);
        var dir = launch.ArgumentList[launch.ArgumentList.IndexOf("--data-dir") + 1];
        // the cache also holds the note of what the start compiled, written a little after play begins
        LaunchToLine(launch, l => l == StartupReport.CompileNoteWritten, out _);
        var file = Path.Combine(dir, "cache", Vollmire.Shell.UIResources.KeptArtFile);
        for (var i = 0; i < 50 && !File.Exists(file); i++) Thread.Sleep(100);
        if (File.Exists(file)) return Path.GetDirectoryName(file);
        Console.WriteLine("start-up, later starts: no interface art was kept by the first start");
        return null;
    }

    /// <summary>
    /// Peak resident memory of a 30-second play (the title clip skipped, then tapping), with the game's own
    /// account of where it goes, against a bare window kept open drawing frames for a few seconds, both read the
    /// same way from the child's VmHWM.
    /// </summary>
    public static void Memory()
    {
        var lines = new List<string>();
        // when the peak is reached, and the resident size every few seconds: a peak while loading and one in play are mended differently
        long highest = 0;
        var peakAt = TimeSpan.Zero;
        var timeline = new List<string>();
        LaunchToLine(GameLaunch(seconds: 30, memoryReport: true), l =>
        {
            if (l.StartsWith(MemoryReport.Prefix, StringComparison.Ordinal)) lock (lines) lines.Add(l);
            return false;
        }, out var peak, (pid, elapsed) =>
        {
            var (rss, hwm) = StatusOf(pid);
            if (hwm > highest)
            {
                highest = hwm;
                peakAt = elapsed;
            }
            if (rss > 0 && elapsed.TotalSeconds >= (timeline.Count == 0 ? 1 : timeline.Count * 5))
                timeline.Add($"{elapsed.TotalSeconds:F0} s {rss / (1024.0 * 1024.0):F0}");
        });
        // the bare window's mappings are read from here, while it draws: reading them in the child would raise its peak
        string? bareMappings = null;
        LaunchToLine(SelfLaunch(BareWindowMode, "5"), _ => false, out var bare, (pid, elapsed) =>
        {
            if (bareMappings is null && elapsed > TimeSpan.FromSeconds(3)) bareMappings = MemoryReport.ByMapping(pid);
        });
        Console.WriteLine($"peak resident memory of a 30-second play: {peak / (1024.0 * 1024.0):F0} MB, bare window {bare / (1024.0 * 1024.0):F0} MB ({peak / (double)Math.Max(1, bare):F2}x)");
        Console.WriteLine($"  the peak reached {peakAt.TotalSeconds:F1} s after launch; resident (MB) at {string.Join(", ", timeline)}");
        lock (lines) foreach (var line in lines) Console.WriteLine("  " + line);
        if (bareMappings is not null) Console.WriteLine("  bare window's resident by mapping: " + bareMappings);
    }

    /// <summary>The child mode: a bare window, one drawn frame, its time printed; then kept open drawing for <paramref name="seconds"/>, and closed.</summary>
    public static void BareWindow(double seconds = 0)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    private static ProcessStartInfo SelfLaunch(string mode, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(CoreLoopBench).Assembly.Location);
        info.ArgumentList.Add(mode);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static ProcessStartInfo GameLaunch(int seconds = 0, bool startupReport = false, bool skipIntro = true, bool memoryReport = false, string? keptArt = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vollmire-bench-" + Guid.NewGuid().ToString("N")[..8]);
        if (keptArt is not null)
        {
            Directory.CreateDirectory(Path.Combine(dir, "cache"));
            foreach (var file in Directory.GetFiles(keptArt)) File.Copy(file, Path.Combine(dir, "cache", Path.GetFileName(file)));
        }
        var script = Path.Combine(Path.GetTempPath(), "vollmire-bench-" + Guid.NewGuid().ToString("N")[..8] + ".script");
        // Skip the title clip at once, as an impatient player would; then tap for a while, or quit soon.
        File.WriteAllLines(script, seconds > 0
            ? ["clock 2026-06-01T12:00:00Z", "at 0 click 270 480", "at 1 click 270 480", $"every 0.5 from 10 to {seconds - 1} click-zombie", $"at {seconds} quit"]
            : skipIntro ? ["clock 2026-06-01T12:00:00Z", "at 0 click 270 480", "at 0.1 click 270 480", "at 300 quit"] : ["clock 2026-06-01T12:00:00Z", "at 300 quit"]);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(GameHost).Assembly.Location.Replace("Vollmire.Engine.dll", "Vollmire.dll", StringComparison.Ordinal));
        // the open game's figures: a new player's tutorial would hold the battle still
        foreach (var a in new[] { "--data-dir", dir, "--seed", "7", "--script", script, "--no-tutorial" }) info.ArgumentList.Add(a);
        if (startupReport) info.ArgumentList.Add("--startup-report");
        if (memoryReport) info.ArgumentList.Add("--memory-report");
        return info;
    }

    /// <summary>Milliseconds from the launch to the first output line that <paramref name="match"/>es; the child is then stopped (or waited for, when nothing matches). Also the peak working set seen.</summary>
    internal static double LaunchToLine(ProcessStartInfo info, Func<string, bool> match, out long peak, Action<int, TimeSpan>? whileRunning = null)
    {
        var watch = Stopwatch.StartNew();
        using var child = Process.Start(info)!;
        double at = -1;
        peak = 0;
        var found = new TaskCompletionSource();
        // The game logs to standard error and the bare window prints to standard output: watch both.
        void Watch(string? line)
        {
            if (line is null || at >= 0 || !match(line)) return;
            at = watch.Elapsed.TotalMilliseconds;
            found.TrySetResult();
        }
        child.ErrorDataReceived += (_, e) => Watch(e.Data);
        child.OutputDataReceived += (_, e) => Watch(e.Data);
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        var reader = Task.WhenAny(found.Task, child.WaitForExitAsync());
        while (!reader.IsCompleted)
        {
            peak = Math.Max(peak, PeakOf(child));
            whileRunning?.Invoke(child.Id, watch.Elapsed);
            reader.Wait(50);
        }
        if (!child.HasExited) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return at;
    }

    /// <summary>The process's resident memory and its peak (VmRSS, VmHWM) from /proc, or zeros where that cannot be read.</summary>
    private static (long Resident, long Peak) StatusOf(int pid)
    {
        long rss = 0, hwm = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = StatusKilobytes(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = StatusKilobytes(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return (rss, hwm);
    }

    private static long StatusKilobytes(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;

    /// <summary>The process's peak resident memory (VmHWM), or its current working set elsewhere.</summary>
    private static long PeakOf(Process process)
    {
        try
        {
            if (File.Exists($"/proc/{process.Id}/status")) return StatusOf(process.Id).Peak;
            process.Refresh();
            return process.WorkingSet64;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static double Median(int runs, Func<double> measure)
    {
        var values = Enumerable.Range(0, runs).Select(_ => measure()).Order().ToArray();
        return values[values.Length / 2];
    }

    /// <summary>The real game in this process's window at a full wave (see <see cref="FullWaveBench"/>).</summary>
    private static void GameFrames(int frames) => FullWaveBench.Run([frames.ToString(CultureInfo.InvariantCulture)]);

    private static void Physics()
    {
        foreach (var crowded in new[] { false, true })
        {
            var bench = new PhysicsStepBench { Crowded = crowded };
            bench.Setup();
            for (var i = 0; i < 500; i++) bench.Step();
            const int steps = 5000;
            var times = new double[steps];
            var watch = new Stopwatch();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < steps; i++)
            {
                watch.Restart();
                bench.Step();
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Array.Sort(times);
            Console.WriteLine($"physics step, 200 zombies{(crowded ? " piled at the barricade" : " walking")}: mean {times.Average() * 1000:F0} us, p99 {times[(int)(steps * 0.99)] * 1000:F0} us, {allocated / (double)steps:F1} bytes allocated per step");
        }
    }
}
