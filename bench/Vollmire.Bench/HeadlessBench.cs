using System.Diagnostics;
using System.Globalization;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.Host;
using Vollmire.Engine.Time;

namespace Vollmire.Bench;

/// <summary>
/// Headless speed: game seconds per wall second of the headless host, for a fresh game and for the prepared
/// mid-wave save (tests/scripts/saves/mid-wave), each timed from the first frame of play (the start-up is not
/// counted), with where a headless frame's time goes by phase.
/// <c>dotnet run -c Release --project bench/Vollmire.Bench -- headless [game seconds]</c>
/// </summary>
public static class HeadlessBench
{
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public static void Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 600;
        var gameData = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        Measure("fresh game", null, seconds, gameData);
        Measure("mid-wave save", MidWaveSave(), seconds, gameData);
    }

    /// <summary>The prepared save's folder, found from the bench's output folder up to the repository.</summary>
    private static string MidWaveSave()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scripts", "saves", "mid-wave");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/scripts/saves/mid-wave was not found above the bench's folder.");
    }

    private static void Measure(string label, string? save, double seconds, GameData gameData)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vollmire-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var data = new DataFolder(dir);
            data.Create();
            if (save is not null) CopyTree(save, dir);
            using var scope = Vollmire.Core.Helper.UseDataPath(data.Root);
            var wall = new ScriptedWallClock(Start);
            using var host = new GameHost(new HostConfig { Headless = true, SkipDrawOnlyWork = true, Title = "Vollmire bench", Seed = 7, WallClock = wall }, new PlatformInfo(Vollmire.Program.ApplicationId), data);
            wall.Attach(host.Clock);
            ProjectBindings.Install(host, gameData, GameDataLoader.DefaultAssetsDirectory);
            var phases = new FullWaveBench.PhaseTimer(host);
            host.Scenes.LoadScene(StartupScenes.Intro);
            host.Start();
            host.Input.InjectClick(new System.Numerics.Vector2(270, 480)); // skip the title clip
            while (host.Scenes.ActiveScene?.Name != StartupScenes.Main && host.Clock.Time < 60) host.RunFrame();
            FullWaveBench.CloseStartWindows(host);
            host.RunFrames(60); // the first second of play warms the code up
            phases.Reset();
            var from = host.Clock.Time;
            var frames = 0;
            var cpu = ThreadCpuSeconds();
            var watch = Stopwatch.StartNew();
            while (host.Clock.Time - from < seconds && !host.IsQuitRequested)
            {
                host.RunFrame();
                frames++;
            }
            var elapsed = watch.Elapsed.TotalSeconds;
            cpu = ThreadCpuSeconds() - cpu;
            var played = host.Clock.Time - from;
            host.Shutdown();
            Console.WriteLine($"headless, {label}: {played / elapsed:F0}x real time ({played:F0} game seconds in {elapsed:F2} s, {elapsed * 1e6 / frames:F0} us a frame; on the game thread's own CPU time {(cpu > 0 ? $"{played / cpu:F0}x" : "not measured")}, steadier on a busy machine)");
            Console.WriteLine($"  where a headless frame goes (ms): {phases.Report(frames, minimum: 0.001)}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The CPU time this thread has used, in seconds (0 where the system does not tell).</summary>
    private static double ThreadCpuSeconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;
    }

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
