using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Files;
using Vollmire.Engine.Host;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Bench;

/// <summary>
/// The main screen and the windows over a full wave, in this process's window (under a display, e.g. Xvfb with Mesa):
/// <c>LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a dotnet run -c Release --project bench/Vollmire.Bench -- windows [frames]</c>.
/// The prepared wave-45 save of the full-wave figure, with the tutorial done (every button unlocked), then every button
/// and countdown of the main screen made live as a long play leaves them: the starter pack offer running, a box
/// opening, the airstrike and the wheel's free spin recharging, a booster active, the night's lock and the income
/// boost counting down. Prints that main screen's frame (mean, 99th percentile, bytes allocated per frame by phase),
/// then the same with each window the player meets open over the wave, and names the worst.
/// <c>-- script-memory FILE [--save NAME] [--headless]</c> plays a script in the release game (from a prepared save of
/// tests/scripts/saves) and prints its peak resident memory.
/// </summary>
public static class WindowFiguresBench
{
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Windows the player never has over a wave: the loading cover of the start, the tutorial's overlay, the night's own splash.</summary>
    private static readonly HashSet<string> NotOverAWave = [nameof(FakeLoadingScreenWindow), nameof(Vollmire.Goals.Tutorial.TutorialWindow), nameof(NightSplash)];

    /// <summary>Whether the player may have this window open over a wave.</summary>
    internal static bool IsOverAWave(string type) => !NotOverAWave.Contains(type);

    /// <summary>The modes of this file; false when <paramref name="args"/> names none of them.</summary>
    public static bool TryRun(string[] args)
    {
        if (args.Length == 0) return false;
        switch (args[0])
        {
            case "windows":
                Run(args.Skip(1).ToArray());
                return true;
            case "script-memory" when args.Length > 1:
                ScriptMemory(args[1], args.Skip(2).ToArray());
                return true;
            default:
                return false;
        }
    }

    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        var only = args.Length > 1 ? args[1].Split(',').ToHashSet() : null;
        var dir = Path.Combine(Path.GetTempPath(), "vollmire-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Measure(dir, frames, only);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(string dir, int frames, HashSet<string>? only)
    {
        var data = new DataFolder(dir);
        data.Create();
        FullWaveBench.WriteLateWaveSave(data.SavesPath);
        WriteLongPlaySave(data.SavesPath);
        var gameData = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        using var scope = Helper.UseDataPath(data.Root);
        var wall = new ScriptedWallClock(Start);
        using var host = new GameHost(new HostConfig { Headless = Environment.GetEnvironmentVariable("BENCH_HEADLESS") != null, Title = "Vollmire bench", Seed = 7, WallClock = wall }, new PlatformInfo(Vollmire.Program.ApplicationId), data);
        wall.Attach(host.Clock);
        host.Container.BindInstance(new LaunchOptions { NoTutorial = true });
        ProjectBindings.Install(host, gameData, GameDataLoader.DefaultAssetsDirectory);
        var phases = new FullWaveBench.PhaseTimer(host);
        host.Scenes.LoadScene(StartupScenes.Intro);
        host.Start();
        host.Input.UseInjected = true;
        host.Input.InjectClick(new System.Numerics.Vector2(270, 480)); // skip the title clip
        var watch = Stopwatch.StartNew();
        while (host.Scenes.ActiveScene?.Name != StartupScenes.Main && watch.Elapsed < TimeSpan.FromSeconds(90)) host.RunFrame();
        var container = host.Scenes.ActiveScene!.Container!;
        var windows = container.Resolve<WindowsManager>();
        // What the start shows (the offline gold, the daily bonus, the running offer) closed as a player would.
        for (var until = host.Clock.Time + 3; host.Clock.Time < until; host.RunFrame()) windows.CloseAllWindows();
        var live = MakeEverythingLive(host);

        // The wave walks in and piles at the barricade, as in the full-wave figure.
        for (var until = host.Clock.Time + 15; host.Clock.Time < until; host.RunFrame()) { }
        host.TargetFrameRate = 0; // unlocked: a frame's time is its work
        for (var until = host.Clock.Time + 4; host.Clock.Time < until; host.RunFrame()) { }
        var field = container.TryResolve<ZombieCollection>();

        var screen = host.ScreenSize.X * host.ScreenSize.Y;
        var main = Time(host, phases, frames, () => false);
        var mainDraws = DrawCount.Of(container);
        Console.WriteLine($"main screen over the full wave ({field?.AliveCount ?? 0} zombies on the field), every button and countdown live ({live}): " +
                          $"mean {main.Mean:F2} ms, p99 {main.P99:F2} ms, max {main.Max:F2} ms, {main.Bytes:F0} bytes allocated per frame, {main.Allocating} of its {main.Frames} frames allocating");
        Console.WriteLine($"  bytes allocated per frame by phase: {phases.Allocations(frames)}");
        Console.WriteLine($"  where a frame goes (ms): {phases.Report(frames)}; what the interface draws: {mainDraws}; {main.Work(screen)}");
        FillReport(container);

        var results = new List<(string Name, Timing Timing)>();
        foreach (var entry in WindowCatalogue.All)
        {
            var type = entry.Type.Name;
            if (NotOverAWave.Contains(type) || (only is not null && !only.Contains(entry.Sample.Name))) continue;
            windows.CloseAllWindows();
            for (var until = host.Clock.Time + 1; host.Clock.Time < until; host.RunFrame()) { }
            if (!windows.ShowWindowByName(type, InfoFor(type, container), closeOtherWindows: type != nameof(PauseWindow)))
            {
                Console.WriteLine($"  {entry.Sample.Name}: not in this build");
                continue;
            }
            var shown = windows.OpenedWindows.FirstOrDefault(w => w.GetType().Name == type);
            bool Closed() => shown is null || !windows.OpenedWindows.Contains(shown);
            // its opening animation played, then timed while it stays open (a banner or an ad card closes itself)
            for (var until = host.Clock.Time + 0.6; host.Clock.Time < until && !Closed(); host.RunFrame()) { }
            var timing = Time(host, phases, frames, Closed);
            results.Add((entry.Sample.Name, timing));
            var allocations = timing.Bytes > 0 ? $" ({phases.Allocations(timing.Frames)})" : "";
            Console.WriteLine($"  window {entry.Sample.Name} open over the wave: mean {timing.Mean:F2} ms, p99 {timing.P99:F2} ms, max {timing.Max:F2} ms, " +
                              $"{timing.Bytes:F0} bytes per frame, {timing.Allocating} of {timing.Frames} frames allocating{allocations}{(timing.Frames < frames ? $", {timing.Frames} frames until it closed{OpenNow(windows)}" : "")}");
            if (timing.Frames > 0) Console.WriteLine($"    where its frame goes (ms): {phases.Report(timing.Frames)}; what the interface draws: {DrawCount.Of(container)}; {timing.Work(screen)}");
            if (timing.Frames > 0) FillReport(container);
        }
        windows.CloseAllWindows();
        host.Shutdown();
        if (results.Count == 0) return;
        // ranked by the mean: a loaded machine's stalls land in any window's 99th percentile
        var worst = results.MaxBy(r => r.Timing.Mean);
        var spikiest = results.MaxBy(r => r.Timing.P99);
        var over = results.Where(r => r.Timing.Mean > 16.7 || r.Timing.P99 > 16.7).Select(r => r.Name).ToList();
        Console.WriteLine($"windows over the full wave: {results.Count} measured, the worst {worst.Name} (mean {worst.Timing.Mean:F2} ms, p99 {worst.Timing.P99:F2} ms, " +
                          $"{worst.Timing.Mean - main.Mean:+0.00;-0.00} ms mean over the main screen's), the highest p99 {spikiest.Name} ({spikiest.Timing.P99:F2} ms); past 16.7 ms: {(over.Count == 0 ? "none" : string.Join(", ", over))}; " +
                          $"allocating in every frame: {string.Join(", ", results.Where(r => r.Timing.Allocating == r.Timing.Frames).Select(r => r.Name).DefaultIfEmpty("none"))}; " +
                          $"bytes per frame on average (the main screen's {main.Bytes:F0}): {string.Join(", ", results.Select(r => $"{r.Name} {r.Timing.Bytes:F0}"))}");
    }

    /// <summary>
    /// What one draw of every canvas hands the renderer, as it stands: sprites, text runs and their characters, the
    /// quads they make (nine for a sliced sprite; a glyph once for its face and once more for its outline and for its
    /// shadow), and how often the draw turns from sprites to text or back (each turn changes the texture).
    /// </summary>
    private sealed class DrawCount : IUIRenderer
    {
        private int _sprites, _texts, _chars, _quads, _turns, _clips;
        private bool _lastText;

        public static string Of(Vollmire.Engine.DI.DiContainer container)
        {
            var count = new DrawCount();
            foreach (var canvas in container.Resolve<UISystem>().Canvases) canvas.Draw(count);
            return $"{count._quads} quads: {count._sprites} sprites, {count._texts} text runs of {count._chars} characters; " +
                   $"{count._turns} turns between sprites and text, {count._clips} clips";
        }

        private void Turn(bool text)
        {
            if (text != _lastText) _turns++;
            _lastText = text;
        }

        public void DrawSprite(Sprite? sprite, in System.Numerics.Matrix3x2 world, UIRect rect, UIColor color, ImageType type,
            FillMethod fillMethod, FillOrigin fillOrigin, float fillAmount, float slicedScale)
        {
            _sprites++;
            _quads += type == ImageType.Sliced ? 9 : 1;
            Turn(false);
        }

        public void DrawTexture(UITexture texture, in System.Numerics.Matrix3x2 world, UIRect rect, UIRect uv, UIColor color)
        {
            _sprites++;
            _quads++;
            Turn(false);
        }

        public void DrawText(UIFont font, ReadOnlySpan<char> text, in System.Numerics.Matrix3x2 world, System.Numerics.Vector2 topLeft, float size, UIColor color, TextStyle? style, float alpha)
        {
            _texts++;
            _chars += text.Length;
            _quads += text.Length * (1 + (style?.Outline is not null && style.OutlineWidth > 0 ? 1 : 0) + (style?.Shadow is not null ? 1 : 0));
            Turn(true);
        }

        public void PushClip(UIRect canvasBounds) => _clips++;

        public void PopClip() { }
    }

    /// <summary>
    /// A run of frames: their time, the bytes they allocated on average and how many of them allocated at all, and
    /// what the interface handed the GPU on average (quads, batches, window pixels covered).
    /// </summary>
    private readonly record struct Timing(int Frames, double Mean, double P99, double Max, double Bytes, int Allocating, double Quads = 0, double Batches = 0, double Pixels = 0, double Cpu = 0, double LeftOut = 0)
    {
        /// <summary>
        /// The interface's GPU work, its fill also in screens' worth of pixels (load-independent figures), and the
        /// process's CPU time a frame on all its threads (the software rasteriser's included; steadier than the wall clock under load).
        /// </summary>
        public string Work(float screen) =>
            $"on the GPU {Quads:F0} quads in {Batches:F0} batches ({LeftOut:F0} left out wholly outside the scissor or the window), {Pixels / 1e6:F2} Mpx filled ({Pixels / Math.Max(1, screen):F2} screens); CPU {Cpu:F2} ms a frame on all threads";
    }

    /// <summary>
    /// With BENCH_FILL set: the interface's largest fills in the last drawn frame, by sprite (or text) and element
    /// path, in screens' worth of pixels: where the software rasteriser's time goes. Taken from the elements' bounds,
    /// so rows culled outside a scroll view and a backdrop's cut-out still count here (the renderer's figure does not).
    /// </summary>
    private static void FillReport(Vollmire.Engine.DI.DiContainer container)
    {
        if (Environment.GetEnvironmentVariable("BENCH_FILL") is null) return;
        var fills = new Dictionary<string, (double Pixels, int Count)>();
        foreach (var canvas in container.Resolve<UISystem>().Canvases)
        {
            if (!canvas.ActiveInHierarchy) continue;
            var screen = canvas.ScreenSize.X * canvas.ScreenSize.Y;
            Walk(canvas, canvas.CanvasSize, canvas.ScaleFactor, 1f, canvas.Name);
            void Walk(UIElement e, System.Numerics.Vector2 size, float scale, float alpha, string path)
            {
                if (!e.ActiveSelf) return;
                alpha *= e is CanvasGroup g ? g.Alpha : 1f;
                if (alpha <= 0.001f) return;
                string? what = e switch
                {
                    Image { Color.A: > 0.001f } i => i.ActiveSprite?.Name ?? "(colour)",
                    Label { Characters.Length: > 0 } => "(text)",
                    RawImage { Texture: not null } => "(texture)",
                    _ => null,
                };
                if (what is not null)
                {
                    var b = e.WorldBounds;
                    double px = Math.Max(0, Math.Min(b.XMax, size.X) - Math.Max(b.X, 0)) * Math.Max(0, Math.Min(b.YMax, size.Y) - Math.Max(b.Y, 0)) * scale * scale;
                    if (e is Label) px *= 0.35; // glyphs cover about a third of a label's box
                    var key = $"{what} at {path}/{e.Name}";
                    fills[key] = fills.TryGetValue(key, out var f) ? (f.Pixels + px / screen, f.Count + 1) : (px / screen, 1);
                }
                foreach (var c in e.Children) Walk(c, size, scale, alpha, path.Length > 60 ? path : path + "/" + e.Name);
            }
        }
        foreach (var (key, f) in fills.OrderByDescending(k => k.Value.Pixels).Take(14))
            Console.WriteLine($"      fill {f.Pixels:F2} screens ({f.Count}x) {key}");
    }

    /// <summary>What else is open once a timed window has closed (a window that the game opened over it), if anything.</summary>
    private static string OpenNow(WindowsManager windows) =>
        windows.OpenedWindows.Count == 0 ? " itself" : " (now open: " + string.Join(", ", windows.OpenedWindows.Select(w => w.GetType().Name)) + ")";

    /// <summary>Up to <paramref name="frames"/> frames timed, stopping early once <paramref name="done"/>.</summary>
    private static Timing Time(GameHost host, FullWaveBench.PhaseTimer phases, int frames, Func<bool> done)
    {
        var ui = host.Scenes.ActiveScene!.Container!.Resolve<UISystem>();
        var pipeline = host.Scenes.ActiveScene!.Container!.TryResolve<Vollmire.Engine.Rendering.RenderPipeline>();
        var field = host.Scenes.ActiveScene!.Container!.TryResolve<ZombieCollection>();
        var scene = new FullWaveBench.SceneCounts();
        long alive = 0;
        var slow = Environment.GetEnvironmentVariable("BENCH_SLOW") != null;
        var phaseCount = FullWaveBench.PhaseTimer.Count;
        var perFrame = slow ? new double[(frames + 1) * phaseCount] : [];
        var collections = slow ? new int[frames] : [];
        var particlePixels = slow ? new double[frames] : [];
        double quads = 0, batches = 0, pixels = 0, leftOut = 0;
        var times = new double[frames];
        var frameWatch = new Stopwatch();
        var process = Process.GetCurrentProcess();
        GC.Collect();
        phases.Reset();
        var cpu = process.TotalProcessorTime;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        using var types = Environment.GetEnvironmentVariable("BENCH_ALLOCS") != null ? new AllocListener() : null;
        AllocListener.On = true;
        var n = 0;
        var allocating = 0;
        for (; n < frames && !done(); n++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (slow) phases.CopyTotals(perFrame.AsSpan(n * phaseCount, phaseCount));
            var gen0 = slow ? GC.CollectionCount(0) : 0;
            frameWatch.Restart();
            host.RunFrame();
            times[n] = frameWatch.Elapsed.TotalMilliseconds;
            if (slow)
            {
                collections[n] = GC.CollectionCount(0) - gen0;
                phases.CopyTotals(perFrame.AsSpan((n + 1) * phaseCount, phaseCount));
            }
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
            if (pipeline is not null) scene.Add(pipeline.LastStats);
            if (slow && pipeline is not null) particlePixels[n] = pipeline.LastStats.ParticlePixels;
            alive += field?.AliveCount ?? 0;
            var work = ui.LastDrawWork;
            quads += work.Quads;
            batches += work.Batches;
            pixels += work.Pixels;
            leftOut += work.LeftOut;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        process.Refresh();
        var cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
        AllocListener.On = false;
        if (types != null) lock (types.Types) foreach (var kv in types.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"ALLOC {kv.Value} x {kv.Key}");
        if (n == 0) return new Timing(0, 0, 0, 0, 0, 0);
        if (slow) SlowFrames(times, n, perFrame, collections, particlePixels);
        if (pipeline is not null) Console.WriteLine($"    the 3D layer per frame: {alive / (double)n:F1} zombies on the field, {scene.Report(n)}");
        var timed = times[..n];
        var mean = timed.Average();
        Array.Sort(timed);
        return new Timing(n, mean, timed[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)], timed[^1], allocated / (double)n, allocating, quads / n, batches / n, pixels / n, cpuMs / n, leftOut / n);
    }

    /// <summary>
    /// With BENCH_SLOW set: the slowest frames of a run beside its median one, each split by phase (the rest is the
    /// buffer swap, where the software rasteriser finishes the frame), with their place in the run and any collection.
    /// </summary>
    private static void SlowFrames(double[] times, int n, double[] perFrame, int[] collections, double[] particlePixels)
    {
        var count = FullWaveBench.PhaseTimer.Count;
        var order = Enumerable.Range(0, n).OrderBy(i => times[i]).ToArray();
        string Split(int i)
        {
            var parts = new List<string>();
            var sum = 0.0;
            for (var p = 0; p < count; p++)
            {
                var ms = perFrame[(i + 1) * count + p] - perFrame[i * count + p];
                sum += ms;
                if (ms >= 0.2) parts.Add($"{FullWaveBench.PhaseTimer.Name(p)} {ms:F2}");
            }
            parts.Add($"rest {times[i] - sum:F2}");
            return $"frame {i}: {times[i]:F2} ms ({string.Join(", ", parts)}), particles {particlePixels[i] / 1e6:F2} Mpx{(collections[i] > 0 ? $", {collections[i]} gen-0 collections" : "")}";
        }
        Console.WriteLine("      median " + Split(order[n / 2]));
        foreach (var i in order.Reverse().Take(Math.Max(3, n / 50))) Console.WriteLine("      slow " + Split(i));
    }

    /// <summary>What the game hands a window as it opens it, for the windows that are shown something.</summary>
    internal static object? InfoFor(string type, Vollmire.Engine.DI.DiContainer container) => type switch
    {
        nameof(DialogueWindow) => new DialogWindowSetup("Discard the stars?", "The medals spent on stars come back.", "OK", () => { }),
        nameof(OfflineWindow) => new InfInt(186_400),
        nameof(SpecialOfferWindow) => "StarterPack",
        nameof(TimeTravelWindow) => new TimeTravelData(TimeSpan.FromHours(2), new InfInt(2_450_000)),
        nameof(Vollmire.Battle.Heroes.HeroPanel) => Character.Panda,
        nameof(AirstrikeWindow) => container.Resolve<AirstrikeButton>(),
        nameof(DroneWindow) => AdType.HalfHourIncome,
        nameof(SponsoredBreakWindow) => new SponsoredBreakRequest(() => { }, () => { }),
        nameof(PurchaseConfirmWindow) => new PurchaseConfirmRequest(new StoreProduct("StarterPack", 4.99m, "$4.99", "USD", ""), "Starter pack", _ => { }),
        nameof(InterstitialCardWindow) => (Action)(() => { }),
        _ => null,
    };

    /// <summary>
    /// Every main-screen countdown running, as a long play leaves them: the starter pack offer, a box opening, the
    /// airstrike recharging after one was dropped, the wheel's free spin used, the night's lock, an income boost
    /// and a booster active. Returns what was started.
    /// </summary>
    internal static string MakeEverythingLive(GameHost host)
    {
        var c = host.Scenes.ActiveScene!.Container!;
        var started = new List<string>();
        var offers = c.Resolve<SpecialOfferManager>();
        if (offers.Rows.FirstOrDefault(r => r.Id == "StarterPack") is { } pack)
        {
            offers.StartSpecialOffer(pack);
            started.Add("offer");
        }
        var boxes = c.Resolve<BoxManager>();
        boxes.AddBox(RarityType.Common, 2);
        boxes.StartOpenBox(RarityType.Common);
        started.Add("box opening");
        var timers = c.Resolve<TimersManager>();
        timers.StartTimer(TimerType.Night);
        started.Add("night lock");
        var wheel = c.Resolve<WheelManager>();
        if (wheel.TryStartSpin(out _))
        {
            wheel.PaySpin();
            started.Add("wheel's free spin");
        }
        var airstrike = c.Resolve<AirstrikeButton>();
        airstrike.AddAirstrikes(1);
        if (airstrike.ActivateAirstrike()) started.Add("airstrike recharge");
        c.Resolve<IncomeMultiplierManager>().StartRewardedMultiplier();
        started.Add("income boost");
        var boosters = c.Resolve<Vollmire.Support.Boosters.BoosterManagerBehaviour>();
        var tag = Vollmire.Support.Boosters.BoostersConfig.Load(GameDataLoader.DefaultAssetsDirectory).boosters.Select(b => b.tag).FirstOrDefault();
        if (tag is not null && boosters.AddBooster(tag, 2) && boosters.FindBoosterByTag(tag) is { } booster && boosters.ActivateBooster(booster.Tag)) started.Add("booster " + tag);
        return string.Join(", ", started);
    }

    /// <summary>
    /// The tutorial done, so the main screen has every button unlocked; and the barricade in god mode for the day, so
    /// that no window is timed over the broken-barricade window and a wave walking in again.
    /// </summary>
    internal static void WriteLongPlaySave(string saves)
    {
        var now = new DateTimeOffset(Start).ToUnixTimeMilliseconds();
        var barricade = Path.Combine(saves, "barricades.json");
        var held = JsonNode.Parse(File.ReadAllText(barricade))!.AsObject();
        held["godModeEndTime"] = now + (long)TimeSpan.FromDays(1).TotalMilliseconds;
        AtomicFile.WriteJson(barricade, held);
        AtomicFile.WriteJson(Path.Combine(saves, "tutorial.json"), new JsonObject
        {
            ["lastStepStartTime"] = now, ["currentStep"] = 0, ["uiUnlockState"] = "Full",
            ["activeState"] = new JsonObject { ["bubblePosition"] = "(0.0, 0.0, 0.0)", ["action"] = "Complete", ["uiUnlockState"] = "Full" },
        });
    }

    /// <summary>
    /// Plays <paramref name="script"/> in the release game (in the window, or with <c>--headless</c> passed on) with a
    /// data folder of its own, and prints the peak resident memory it reached with the game's own account of where
    /// the memory goes at the end. <c>--save NAME</c> (taken out of <paramref name="gameArgs"/>) starts it from the
    /// prepared save saves/NAME beside the script, copied into that folder as the playthrough tests do. Returns the peak in bytes.
    /// </summary>
    public static long ScriptMemory(string script, string[] gameArgs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vollmire-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var save = gameArgs.SkipWhile(a => a != "--save").Skip(1).FirstOrDefault();
        gameArgs = save is null ? gameArgs : gameArgs.Where((a, i) => a != "--save" && (i == 0 || gameArgs[i - 1] != "--save")).ToArray();
        if (save is not null)
        {
            var from = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(script))!, "saves", save, "data");
            if (!Directory.Exists(from)) throw new DirectoryNotFoundException($"No prepared save '{save}' in {Path.GetDirectoryName(Path.GetDirectoryName(from))}.");
            var to = new DataFolder(dir).SavesPath;
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(GameHost).Assembly.Location.Replace("Vollmire.Engine.dll", "Vollmire.dll", StringComparison.Ordinal));
        foreach (var a in new[] { "--data-dir", dir, "--seed", "7", "--script", Path.GetFullPath(script), "--memory-report" }) info.ArgumentList.Add(a);
        foreach (var a in gameArgs) info.ArgumentList.Add(a);
        if (!gameArgs.Contains("--tutorial")) info.ArgumentList.Add("--no-tutorial");
        var lines = new List<string>();
        var errors = 0;
        var watch = Stopwatch.StartNew();
        CoreLoopBench.LaunchToLine(info, l =>
        {
            if (l.StartsWith(MemoryReport.Prefix, StringComparison.Ordinal)) lock (lines) lines.Add(l);
            // a script that no longer plays (a click finding nothing) would measure another afternoon
            else if (l.Contains("[error]", StringComparison.Ordinal)) Interlocked.Increment(ref errors);
            return false;
        }, out var peak);
        var options = string.Join(' ', (save is null ? [] : new[] { "save " + save }).Concat(gameArgs));
        Console.WriteLine($"peak resident memory of {Path.GetFileName(script)}{(options.Length > 0 ? " (" + options + ")" : "")}: " +
                          $"{peak / (1024.0 * 1024.0):F0} MB over {watch.Elapsed.TotalSeconds:F0} s{(errors > 0 ? $", {errors} errors logged" : "")}");
        lock (lines) foreach (var line in lines) Console.WriteLine("  " + line);
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return peak;
    }

    /// <summary>The repository's tests/scripts folder, found above the bench's own folder (or the working folder).</summary>
    public static string ScriptsDir()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "scripts");
                if (Directory.Exists(candidate)) return candidate;
            }
        throw new DirectoryNotFoundException("tests/scripts not found above " + AppContext.BaseDirectory);
    }
}
