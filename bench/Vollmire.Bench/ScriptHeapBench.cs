using System.Diagnostics;
using System.Globalization;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.Host;
using Vollmire.Engine.Time;

namespace Vollmire.Bench;

/// <summary>
/// The live managed heap over a script played headless in this process: every <c>--every S</c> game seconds (60 by
/// default) a full compacting collection, then the heap's live bytes, its committed bytes and the count of
/// collections so far, one line each. With <c>--gcdump TOOL DIR</c> the dotnet-gcdump program at TOOL also writes a
/// heap dump of this process at each line into DIR (read one with <c>dotnet-gcdump report FILE</c>), for the kinds
/// of object that stay.
/// <c>dotnet run -c Release --project bench/Vollmire.Bench -- script-heap FILE [--save NAME] [--every S] [--gcdump TOOL DIR]</c>
/// </summary>
public static class ScriptHeapBench
{
    public static void Run(string[] args)
    {
        var script = Path.GetFullPath(args[0]);
        string? Option(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        var save = Option("--save");
        var every = double.Parse(Option("--every") ?? "60", CultureInfo.InvariantCulture);
        var tool = Option("--gcdump");
        var dumps = tool is null ? null : args.SkipWhile(a => a != "--gcdump").Skip(2).FirstOrDefault();
        var dir = Path.Combine(Path.GetTempPath(), "vollmire-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var data = new DataFolder(dir);
            data.Create();
            if (save is not null)
                foreach (var file in Directory.GetFiles(Path.Combine(Path.GetDirectoryName(script)!, "saves", save, "data")))
                    File.Copy(file, Path.Combine(data.SavesPath, Path.GetFileName(file)));
            var loaded = InputScript.Load(script);
            var gameData = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
            using var scope = Vollmire.Core.Helper.UseDataPath(data.Root);
            var wall = new ScriptedWallClock(loaded.ClockStart ?? new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
            using var host = new GameHost(new HostConfig { Headless = true, SkipDrawOnlyWork = true, Title = "Vollmire bench", Seed = 7, WallClock = wall }, new PlatformInfo(Vollmire.Program.ApplicationId), data);
            host.Container.BindInstance(LaunchOptions.Parse(["--headless", "--no-tutorial"], out _)!);
            wall.Attach(host.Clock);
            using var player = new ScriptPlayer(host, loaded.Runs[0], wall, Path.Combine(data.Root, "screenshots"));
            host.Container.BindInstance(player);
            using var targets = Vollmire.Debug.ScriptTargets.Install(host, player);
            ProjectBindings.Install(host, gameData, GameDataLoader.DefaultAssetsDirectory);
            host.Scenes.LoadScene(StartupScenes.Intro);
            host.Start();
            var next = every;
            var watch = Stopwatch.StartNew();
            Console.WriteLine("game s   live MB  committed MB  gen0/1/2 collections  (after a full compacting collection)");
            while (!host.RunFrame())
            {
                if (host.Clock.Time < next) continue;
                next += every;
                Sample(host.Clock.Time, tool, dumps);
            }
            Sample(host.Clock.Time, tool, dumps);
            Console.WriteLine($"played {host.Clock.Time:F0} game seconds in {watch.Elapsed.TotalSeconds:F1} s, {player.Misses} missed clicks");
            host.Shutdown();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Sample(double time, string? tool, string? dumps)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var live = GC.GetTotalMemory(forceFullCollection: false);
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{time,6:F0}  {live / 1048576.0,8:F2}  {info.TotalCommittedBytes / 1048576.0,12:F2}  {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
        if (tool is null || dumps is null) return;
        Directory.CreateDirectory(dumps);
        var run = Process.Start(new ProcessStartInfo(tool, ["collect", "-p", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "-o", Path.Combine(dumps, $"t{time:F0}.gcdump")])
        {
            RedirectStandardOutput = true, RedirectStandardError = true,
        })!;
        run.StandardOutput.ReadToEnd();
        run.WaitForExit();
    }
}
