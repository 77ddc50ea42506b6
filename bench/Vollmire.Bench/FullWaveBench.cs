using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.Files;
using Vollmire.Engine.Host;
using Vollmire.Engine.Time;

namespace Vollmire.Bench;

/// <summary>
/// The real game in this process's window at a full wave: a prepared save at wave 45 with every pet,
/// the tankist and the tank hired and a saved wave of 56 tough zombies of all kinds, so the whole wave
/// walks in and piles at a barricade that holds while the pets fire (damage numbers, health bars, hit
/// effects). Once the field is full the frames are timed with the frame rate unlocked (a frame's time is
/// its work); prints the mean, 99th percentile and worst frame, the gen-0 collections and bytes
/// allocated meanwhile, the zombies on the field, and where the time of a frame goes by phase.
/// <c>LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vollmire.Bench -- full-wave [frames] [screenshot.png]</c>
/// <para>
/// With <c>--headless</c> the same wave plays without a window (every view still updated): the frame times say
/// little there, but the bytes per game second are steady from run to run, as a machine's load does not change
/// how many hits a frame holds. <c>BENCH_FRAME_TIME=0.05</c> plays it headless at that frame time, as a loaded
/// machine's longer frames would (more hits and landings in a frame); the pools' and damage records' counts printed
/// at the end show how near a busy fight came to growing them.
/// </para>
/// </summary>
public static class FullWaveBench
{
    private const int WaveZombies = 56;
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public static void Run(string[] args)
    {
        var headless = args.Contains("--headless");
        args = args.Where(a => a != "--headless").ToArray();
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1200;
        var shot = args.Length > 1 ? Path.GetFullPath(args[1]) : null;
        var dir = Path.Combine(Path.GetTempPath(), "vollmire-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Measure(dir, frames, shot, headless);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(string dir, int frames, string? shot, bool headless)
    {
        var data = new DataFolder(dir);
        data.Create();
        WriteLateWaveSave(data.SavesPath);
        var gameData = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        using var scope = Vollmire.Core.Helper.UseDataPath(data.Root);
        var wall = new ScriptedWallClock(Start);
        using var host = new GameHost(new HostConfig { Headless = headless, Title = "Vollmire bench", Seed = 7, WallClock = wall, HeadlessFrameTime = Environment.GetEnvironmentVariable("BENCH_FRAME_TIME") is { } ft ? float.Parse(ft, CultureInfo.InvariantCulture) : 1f / 60f }, new PlatformInfo(Vollmire.Program.ApplicationId), data);
        wall.Attach(host.Clock);
        host.Container.BindInstance(new LaunchOptions { NoTutorial = true }); // a new player's tutorial would hold the wave
        ProjectBindings.Install(host, gameData, GameDataLoader.DefaultAssetsDirectory);
        var phases = new PhaseTimer(host);
        // the 3D layer's time on the main thread's own CPU: what it costs whatever else the machine runs
        double cpu3D = 0, cpuBegan = 0;
        host.Register(FramePhase.Render3D, () => cpuBegan = ThreadCpu.Milliseconds(), int.MinValue + 1, "bench 3D cpu");
        host.Register(FramePhase.Render3D, () => cpu3D += ThreadCpu.Milliseconds() - cpuBegan, int.MaxValue - 1, "bench 3D cpu");
        host.Scenes.LoadScene(StartupScenes.Intro);
        host.Start();
        host.Input.UseInjected = true;
        host.Input.InjectClick(new System.Numerics.Vector2(270, 480)); // skip the title clip
        var watch = Stopwatch.StartNew();
        while (host.Scenes.ActiveScene?.Name != StartupScenes.Main && watch.Elapsed < TimeSpan.FromSeconds(90)) host.RunFrame();
        CloseStartWindows(host);
        Vollmire.Engine.Rendering.RenderPipeline? Pipeline() => host.Scenes.ActiveScene?.Container?.TryResolve<Vollmire.Engine.Rendering.RenderPipeline>();
        ZombieCollection? Field() => host.Scenes.ActiveScene?.Container?.TryResolve<ZombieCollection>();

        // The field full (it holds as many as the zombie pool has bodies), then time for the front rows to
        // reach the barricade and pile up.
        var since = host.Clock.Time;
        var grew = since;
        var full = 0;
        while (host.Clock.Time - grew < 3 && host.Clock.Time - since < 60)
        {
            host.RunFrame();
            var alive = Field()?.AliveCount ?? 0;
            if (alive > full) { full = alive; grew = host.Clock.Time; }
        }
        var spawnedIn = grew - since;
        host.TargetFrameRate = 0; // unlocked: a frame's time is its work
        var warm = host.Clock.Time + 8;
        while (host.Clock.Time < warm) host.RunFrame();

        var times = new double[frames];
        var zombies = int.MaxValue;
        var most = 0;
        var frameWatch = new Stopwatch();
        var build = 0.0;
        var stats = new SceneCounts();
        // BENCH_ONE_WRITER=1: the figures written on the main thread alone, to compare with them shared out
        if (Environment.GetEnvironmentVariable("BENCH_ONE_WRITER") != null && Pipeline() is { } single) single.ShareFigureWriting = false;
        // BENCH_ALL_FACES=1: every face drawn, even those between pixel centres
        if (Environment.GetEnvironmentVariable("BENCH_ALL_FACES") != null && Pipeline() is { } every) every.SkipFacesBetweenPixels = false;
        phases.Reset();
        cpu3D = 0;

        using var al = Environment.GetEnvironmentVariable("BENCH_ALLOCS") != null ? new AllocListener() : null;
        AllocListener.On = true;
        var gcs = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var gameSeconds = host.Clock.Time;
        var busyShot = double.TryParse(Environment.GetEnvironmentVariable("BENCH_SHOT_PARTICLES"), System.Globalization.CultureInfo.InvariantCulture, out var mpx) ? mpx : 0;
        GC.Collect();
        for (var i = 0; i < frames; i++)
        {
            frameWatch.Restart();
            host.RunFrame();
            times[i] = frameWatch.Elapsed.TotalMilliseconds;
            build += Pipeline()?.LastBuildMilliseconds ?? 0;
            if (Pipeline() is { } drawn) stats.Add(drawn.LastStats);
            // BENCH_SHOT_PARTICLES=Mpx: the screenshot taken once the particles first cover that much of the window
            if (shot != null && busyShot > 0 && Pipeline() is { } busy && busy.LastStats.ParticlePixels >= busyShot * 1e6)
            {
                host.RequestScreenshot(shot);
                shot = null;
            }
            var alive = Field()?.AliveCount ?? 0;
            zombies = Math.Min(zombies, alive);
            most = Math.Max(most, alive);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        GC.Collect();
        AllocListener.On = false;
        if (al != null) lock (al.Types) foreach (var kv in al.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"ALLOC {kv.Value} x {kv.Key}");
        gcs = GC.CollectionCount(0) - gcs;
        gameSeconds = host.Clock.Time - gameSeconds;
        var triangles = Pipeline()?.LastTriangleCount ?? 0;
        var fxPool = host.Scenes.ActiveScene?.Container?.TryResolve<ZombieFXPool>();
        var damage = host.Scenes.ActiveScene?.Container?.TryResolve<Vollmire.Battle.Heroes.BattleContext>()?.Damage;
        var fxLine = fxPool is null ? "" : $"  hit and death effects: {fxPool.Playing.Count} playing, free of made by kind: " +
            string.Join(", ", Enum.GetValues<Vollmire.Core.ZombieFX>().Where(k => fxPool.MadeCount(k) > 0).Select(k => $"{k} {fxPool.FreeCount(k)} of {fxPool.MadeCount(k)}"));
        if (shot != null)
        {
            host.RequestScreenshot(shot);
            host.RunFrame();
        }
        host.Shutdown();

        var mean = times.Average();
        Array.Sort(times);
        var p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        Console.WriteLine($"{(headless ? "headless game" : "game window")} at a full wave (wave 45, {zombies}-{most} of its {WaveZombies} zombies on the field, {full} after {spawnedIn:F1} s; 8 pets, tankist and tank firing), {frames} frames over {gameSeconds:F1} game seconds, {triangles} triangles: " +
                          $"mean {mean:F2} ms, p99 {p99:F2} ms, max {times[^1]:F2} ms, {gcs} gen-0 collections, {allocated / (double)frames:F0} bytes allocated per frame ({allocated / Math.Max(1e-9, gameSeconds):F0} per game second: a loaded machine's longer frames hold more hits each)");
        Console.WriteLine($"  where a frame goes (ms): {phases.Report(frames)}; figures posed and lit on the CPU {build / frames:F2} of the 3D layer");
        Console.WriteLine($"  the 3D layer per frame: {stats.Report(frames)}; {cpu3D / frames:F2} ms of the main thread's own CPU time");
        Console.WriteLine($"  bytes allocated per frame by phase: {phases.Allocations(frames)}");
        if (fxLine.Length > 0) Console.WriteLine(fxLine);
        if (damage is not null) Console.WriteLine($"  damage records and damage-over-time items: {damage.Made} made, {damage.FreeRecords} records and {damage.FreeDots} items free");
    }

    /// <summary>
    /// Plays two game seconds of the main scene closing whatever the start shows meanwhile (a due special offer, the
    /// rating prompt), as a player would, so the wave is not held behind a window.
    /// </summary>
    internal static void CloseStartWindows(GameHost host)
    {
        var until = host.Clock.Time + 2;
        while (host.Clock.Time < until)
        {
            host.Scenes.ActiveScene?.Container?.TryResolve<Vollmire.Shell.WindowsManager>()?.CloseAllWindows();
            host.RunFrame();
        }
    }

    /// <summary>The 3D layer's counts summed over the timed frames: they do not move with the machine's load.</summary>
    internal sealed class SceneCounts
    {
        private long _models, _drawn, _triangles, _vertices, _calls, _sprites, _lines, _particles;
        private double _submit, _effects, _particlePixels;

        public void Add(Vollmire.Engine.Rendering.RenderStats s)
        {
            _models += s.Models; _drawn += s.ModelsDrawn; _triangles += s.Triangles; _vertices += s.VerticesUploaded;
            _calls += s.DrawCalls; _sprites += s.Sprites; _lines += s.Lines; _particles += s.Particles;
            _particlePixels += s.ParticlePixels;
            _submit += s.FiguresSubmitMilliseconds; _effects += s.EffectsMilliseconds;
        }

        public string Report(int frames)
        {
            double f = Math.Max(1, frames);
            return string.Create(CultureInfo.InvariantCulture,
                $"{_drawn / f:F0} of {_models / f:F0} figures drawn, {_triangles / f:F0} triangles, {_vertices / f:F0} vertices uploaded, {_calls / f:F1} draw calls " +
                $"({_sprites / f:F1} sprites, {_lines / f:F1} lines, {_particles / f:F0} particles covering {_particlePixels / f / 1e6:F2} Mpx); figures handed to the GPU in {_submit / f:F2} ms, sprites, lines and particles {_effects / f:F2} ms");
        }
    }

    /// <summary>Stopwatch marks at the start and end of every frame phase; what is left over is the swap and the window's events.</summary>
    internal sealed class PhaseTimer
    {
        private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
        private readonly double[] _total = new double[Phases.Length];
        private readonly long[] _began = new long[Phases.Length];
        private readonly long[] _bytes = new long[Phases.Length];
        private readonly long[] _bytesBegan = new long[Phases.Length];
        private long _frameStart;
        private double _frames;

        public PhaseTimer(GameHost host)
        {
            foreach (var phase in Phases)
            {
                var p = (int)phase;
                host.Register(phase, () =>
                {
                    _bytesBegan[p] = GC.GetAllocatedBytesForCurrentThread();
                    _began[p] = Stopwatch.GetTimestamp();
                }, int.MinValue, "bench mark");
                host.Register(phase, () =>
                {
                    _total[p] += Stopwatch.GetElapsedTime(_began[p]).TotalMilliseconds;
                    _bytes[p] += GC.GetAllocatedBytesForCurrentThread() - _bytesBegan[p];
                }, int.MaxValue, "bench mark");
            }
            host.Register(FramePhase.Input, () => { if (_frameStart != 0) _frames += Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds; _frameStart = Stopwatch.GetTimestamp(); }, int.MinValue + 1, "bench frame");
        }

        /// <summary>Each phase's time so far (ms), into <paramref name="into"/>: a frame's own is the difference of two.</summary>
        public void CopyTotals(Span<double> into) => _total.AsSpan().CopyTo(into);

        public static int Count => Phases.Length;

        public static string Name(int phase) => Phases[phase].ToString();

        public void Reset()
        {
            Array.Clear(_total);
            Array.Clear(_bytes);
            _frames = 0;
            _frameStart = 0;
        }

        public string Report(int frames, double minimum = 0.05)
        {
            var parts = new List<string>();
            var sum = 0.0;
            for (var i = 0; i < Phases.Length; i++)
            {
                sum += _total[i];
                if (_total[i] / frames >= minimum) parts.Add($"{Phases[i]} {(_total[i] / frames).ToString(minimum < 0.01 ? "F3" : "F2", CultureInfo.InvariantCulture)}");
            }
            parts.Add($"swap and events {Math.Max(0, _frames - sum) / Math.Max(1, frames - 1):F2}");
            return string.Join(", ", parts);
        }

        /// <summary>Bytes allocated per frame in each phase that allocates.</summary>
        public string Allocations(int frames)
        {
            var parts = new List<string>();
            for (var i = 0; i < Phases.Length; i++)
                if (_bytes[i] > 0) parts.Add($"{Phases[i]} {_bytes[i] / (double)frames:F0}");
            return parts.Count == 0 ? "none" : string.Join(", ", parts);
        }
    }

    private static JsonObject Big(string value) => new() { ["value"] = value, ["modulo"] = 0 };

    /// <summary>Wave 45 under way: all pets hired, a barricade that cannot fall, and a saved wave of zombies too tough to die during the run.</summary>
    internal static void WriteLateWaveSave(string saves)
    {
        Directory.CreateDirectory(saves);
        var now = new DateTimeOffset(Start).ToUnixTimeMilliseconds();
        JsonObject Hero(string name, int level) => new()
        {
            ["isPurchased"] = true, ["stars"] = 0, ["gasMultiProfitMultiplier"] = Big("1"), ["weapon"] = 0, ["upgrade"] = Big("1000000"),
            ["character"] = name, ["level"] = level, ["prevMacroLevel"] = 25, ["likes"] = 0, ["multiProfitMultiplier"] = Big("1"),
            ["speedUpMultiplier"] = 1, ["lastShotTime"] = now, ["tankistUpgrade"] = 1,
        };
        var heroes = new JsonObject { ["hand"] = Hero("Hand", 60) };
        string[] pets = ["Panda", "Kitty", "Lizard", "Racoon", "Pig", "Hedgehog", "Squirrel", "Mole"];
        for (var i = 0; i < pets.Length; i++)
        {
            var pet = Hero(pets[i], 40);
            pet["equip"] = "Empty";
            heroes[i.ToString(CultureInfo.InvariantCulture)] = pet;
        }
        heroes["tankist"] = Hero("Tankist", 10);
        heroes["tank"] = Hero("Tank", 10);
        AtomicFile.WriteJson(Path.Combine(saves, "characters.json"), heroes);
        // the tank crew fights while its run lasts: the run is under way, the tank bought through its offer
        var run = new JsonObject { ["type"] = "Tankist", ["start"] = now, ["end"] = now + 4 * 3600 * 1000L };
        AtomicFile.WriteJson(Path.Combine(saves, "timers.json"), new JsonObject
        {
            ["active"] = new JsonArray(run), ["last"] = new JsonObject { ["Tankist"] = new JsonArray(run.DeepClone()), ["Likes"] = new JsonArray() },
        });
        AtomicFile.WriteJson(Path.Combine(saves, "specialOffer.json"), new JsonObject
        {
            ["activeSpecialOffers"] = new JsonArray(), ["lastFinishedOffers"] = new JsonArray(), ["tankIsPurchased"] = true,
        });

        string[] kinds = ["Basic", "Acid", "Armor", "Electro", "Fire"];
        string[] grades = ["Common", "X125", "X150", "X200"];
        var wave = new JsonArray();
        for (var i = 0; i < WaveZombies; i++)
            wave.Add(new JsonObject { ["type"] = kinds[i % kinds.Length], ["grade"] = grades[i % grades.Length], ["health"] = Big("1000000000000"), ["healthMax"] = Big("1000000000000") });
        AtomicFile.WriteJson(Path.Combine(saves, ZombieManager.FileName), new JsonObject
        {
            ["now"] = now, ["waveHP"] = Big("56000000000000"), ["currentBaseHP"] = Big("1000000000000"), ["lastDPS"] = Big("1000000"),
            ["zombieCount"] = WaveZombies, ["waveNumber"] = 45, ["mainType"] = "Basic", ["bossType"] = "Basic", ["winFactorType"] = "WinX20",
            ["lastWave"] = 45, ["allWavesCount"] = 47, ["isAfterBoss"] = false, ["allWaveNumber"] = 46,
            ["otherMainTypes"] = new JsonArray(), ["otherAddTypes"] = new JsonArray(), ["aliveCount"] = WaveZombies, ["lastBossAlive"] = false,
            ["zombies"] = wave,
        });
        AtomicFile.WriteJson(Path.Combine(saves, "barricades.json"), new JsonObject
        {
            ["hp"] = Big("1000000000000000"), ["hpMax"] = Big("1000000000000000"), ["upgradePrice"] = Big("20"), ["hpRegen"] = Big("5"),
            ["prevMacroUpgradeLevel"] = 0, ["level"] = 30, ["hpMultiplier"] = 1, ["godModeEndTime"] = -62135596800000, ["lastWave"] = 45,
            ["barricadesHPWave"] = Big("1000000000000000"),
        });
        AtomicFile.WriteJson(Path.Combine(saves, "profile.json"), new JsonObject
        {
            ["gold"] = Big("1000000000"), ["medals"] = Big("0"), ["gasoline"] = 10, ["medalsProfit"] = 0, ["allGold"] = Big("10000000000"),
            ["allMedals"] = Big("0"), ["allGasoline"] = 0, ["spinCount"] = 1, ["hasFreeSpin"] = true,
        });
        AtomicFile.WriteJson(Path.Combine(saves, "gameController.json"), new JsonObject { ["exitTime"] = now, ["nonUtc"] = "06/01/2026 12:00:00" });
        AtomicFile.WriteJson(Path.Combine(saves, "nightManager.json"), new JsonObject
        {
            ["isNightActive"] = false, ["firstNightPassed"] = true, ["goldNow"] = Big("10000000000"), ["nightCount"] = 1,
        });
    }
}

/// <summary>The calling thread's own CPU time (0 where the system cannot tell).</summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    public static double Milliseconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
}

internal sealed class AllocListener : System.Diagnostics.Tracing.EventListener
{
    public static bool On;
    public readonly Dictionary<string, int> Types = new();
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }
    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var n = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (Types) Types[n] = Types.GetValueOrDefault(n) + 1;
    }
}

