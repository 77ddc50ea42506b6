using System.Globalization;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.Host;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Bench;

/// <summary>
/// Whether opening and closing windows leaves anything behind, in this process's window (under a display, e.g. Xvfb
/// with Mesa): the full wave of <c>-- windows</c>, then rounds in each of which every window the player meets is opened,
/// left open for 40 frames and closed for 40. After each round, a full compacting collection, then the live managed
/// heap and what the collector keeps committed, the interface elements in the scene (and which kinds the round
/// added), the resident memory, the interface textures and fonts, and the resident memory by mapping.
/// <c>LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a dotnet run -c Release --project bench/Vollmire.Bench -- window-cycles [rounds]</c>
/// </summary>
public static class WindowCyclesBench
{
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public static void Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 10;
        var dir = Path.Combine(Path.GetTempPath(), "vollmire-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var data = new DataFolder(dir);
            data.Create();
            FullWaveBench.WriteLateWaveSave(data.SavesPath);
            WindowFiguresBench.WriteLongPlaySave(data.SavesPath);
            var gameData = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
            using var scope = Helper.UseDataPath(data.Root);
            var wall = new ScriptedWallClock(Start);
            using var host = new GameHost(new HostConfig { Title = "Vollmire bench", Seed = 7, WallClock = wall }, new PlatformInfo(Vollmire.Program.ApplicationId), data);
            wall.Attach(host.Clock);
            host.Container.BindInstance(new LaunchOptions { NoTutorial = true });
            ProjectBindings.Install(host, gameData, GameDataLoader.DefaultAssetsDirectory);
            host.Scenes.LoadScene(StartupScenes.Intro);
            host.Start();
            host.Input.UseInjected = true;
            host.Input.InjectClick(new System.Numerics.Vector2(270, 480)); // skip the title clip
            for (var until = host.Clock.Time + 90; host.Scenes.ActiveScene?.Name != StartupScenes.Main && host.Clock.Time < until;) host.RunFrame();
            var container = host.Scenes.ActiveScene!.Container!;
            var windows = container.Resolve<WindowsManager>();
            for (var until = host.Clock.Time + 3; host.Clock.Time < until; host.RunFrame()) windows.CloseAllWindows();
            WindowFiguresBench.MakeEverythingLive(host);
            for (var until = host.Clock.Time + 15; host.Clock.Time < until; host.RunFrame()) { }
            var names = WindowCatalogue.All.Select(e => e.Type.Name).Where(WindowFiguresBench.IsOverAWave).ToList();
            Console.WriteLine($"{names.Count} windows a round: {string.Join(", ", names)}");
            Console.WriteLine("round  live MB  committed MB  elements  resident MB  (after a full compacting collection)");
            Report(0, container);
            for (var round = 1; round <= rounds; round++)
            {
                foreach (var name in names)
                {
                    windows.CloseAllWindows();
                    windows.ShowWindowByName(name, WindowFiguresBench.InfoFor(name, container), closeOtherWindows: true);
                    host.RunFrames(40);
                    windows.CloseAllWindows();
                    host.RunFrames(40);
                }
                Report(round, container);
            }
            host.Shutdown();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static Dictionary<string, int> _kinds = new();

    private static void Report(int round, Vollmire.Engine.DI.DiContainer container)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var all = container.Resolve<UISystem>().Canvases.SelectMany(c => c.Descendants(includeInactive: true)).ToList();
        var elements = all.Count;
        // which kinds of element a round added, by class and the window they are in
        var kinds = all.GroupBy(e => e.GetType().Name + " in " + (Window(e)?.GetType().Name ?? "the screen")).ToDictionary(g => g.Key, g => g.Count());
        var added = kinds.Where(k => k.Value != _kinds.GetValueOrDefault(k.Key)).Select(k => $"{k.Key} {k.Value - _kinds.GetValueOrDefault(k.Key):+0;-0}").ToList();
        _kinds = kinds;
        var (resident, _) = MemoryReport.Resident();
        var textures = MemoryReport.Lines(null)[2][MemoryReport.Prefix.Length..];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{round,5}  {GC.GetTotalMemory(false) / 1048576.0,7:F2}  {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,12:F1}  {elements,8}  {resident / 1048576.0,11:F1}  {textures}; {MemoryReport.ByMapping()}"));
        if (round > 0 && added.Count > 0) Console.WriteLine("         elements added: " + string.Join(", ", added.Take(12)));
    }

    private static WindowBase? Window(UIElement e)
    {
        for (var p = e.Parent; p is not null; p = p.Parent)
            if (p is WindowBase w) return w;
        return null;
    }
}
