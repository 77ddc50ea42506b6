using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;

namespace Vollmire.Tests.Core;

/// <summary>A stand-in for the heroes that records what the game controller asks of them.</summary>
public sealed class FakeBattle : ICharacterRoster
{
    public readonly List<string> Calls = [];
    public InfInt Dps { get; set; } = new(10);
    public InfInt HandDps { get; set; } = new(3);

    public void ManualStart() => Calls.Add("heroes.ManualStart");
    public InfInt GetDPS(Character character) => Dps;
    public InfInt GetHandDPS() => HandDps;
    public void OnUpdate() => Calls.Add("heroes.OnUpdate");
    public void OnFixedUpdate() => Calls.Add("fixed");
    public void OnTimeTravel() => Calls.Add("OnTimeTravel");
}

/// <summary>
/// A headless game from the intro to "Main" in a temporary data folder, with a hand-set wall clock and the
/// battle stand-ins bound in the main scene.
/// </summary>
public sealed class StartupWorld : IDisposable
{
    private static readonly GameData Data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);

    public StartupWorld(TempSaveFolder folder, DateTime? utcNow = null, bool withBattle = true)
    {
        Folder = folder;
        Wall = new ManualClock(utcNow ?? new DateTime(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc));
        Host = new GameHost(new HostConfig { Headless = true, Seed = 7 }, new PlatformInfo("test"), new DataFolder(folder.Root));
        Host.Container.BindInstance(Data);
        ProjectBindings.InstallEngine(Host);
        Host.Scenes.SceneActivated += s => ScenesSeen.Add(s.Name);
        StartupScenes.RegisterAll(Host.Scenes, container =>
        {
            container.BindInstance<IWallClock>(Wall);
            container.Initializing += service => Initialized.Add(service.GetType().Name);
            if (!withBattle) return;
            container.BindInstance<ICharacterRoster>(Battle);
        });
        Host.Scenes.SceneActivated += s =>
        {
            if (s.Name == StartupScenes.Main)
                s.Container!.Resolve<WaveStartedSignal>().Listen((_, wave, _, _) => WavesStarted.Add(wave));
        };
    }

    public TempSaveFolder Folder { get; }
    public ManualClock Wall { get; }
    public GameHost Host { get; }
    public FakeBattle Battle { get; } = new();
    public List<string> ScenesSeen { get; } = [];
    public List<string> Initialized { get; } = [];

    /// <summary>The number of every wave started in "Main".</summary>
    public List<int> WavesStarted { get; } = [];

    public DiContainer MainContainer => Host.Scenes.ActiveScene!.Container!;

    public GameController Controller => Host.Scenes.ActiveScene!.FindAll<GameController>()[0];

    public T Resolve<T>() where T : class => MainContainer.Resolve<T>();

    /// <summary>Runs from the intro until the game controller has started in "Main" (at most <paramref name="maxFrames"/>).</summary>
    public void StartGame(int maxFrames = 2000)
    {
        Host.Scenes.LoadScene(StartupScenes.Intro);
        for (var i = 0; i < maxFrames; i++)
        {
            Host.RunFrame();
            if (Host.Scenes.ActiveScene is { Name: StartupScenes.Main } scene && scene.FindAll<GameController>() is [{ StartChoice: not StartChoice.None }])
                return;
        }
        throw new InvalidOperationException($"Main did not start; scenes seen: {string.Join(", ", ScenesSeen)}");
    }

    public void RunFrames(int frames) => Host.RunFrames(frames);

    public void Dispose() => Host.Dispose();
}
