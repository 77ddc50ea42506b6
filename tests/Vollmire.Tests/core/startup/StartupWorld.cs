using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;

namespace Vollmire.Tests.Core;

/// <summary>
/// A headless game from the intro to "Main" in a temporary data folder, with a hand-set wall clock.
/// </summary>
public sealed class StartupWorld : IDisposable
{
    internal static readonly GameData Data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);

    public StartupWorld(TempSaveFolder folder, DateTime? utcNow = null)
    {
        Folder = folder;
        Wall = new ManualClock(utcNow ?? new DateTime(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc));
        Host = new GameHost(new HostConfig { Headless = true, Seed = 7 }, new PlatformInfo("test"), new DataFolder(folder.Root));
        Host.Container.BindInstance(Data);
        var texts = new Localizer(Path.Combine(GameDataLoader.DefaultAssetsDirectory, "localization"), choiceFile: null);
        Host.Container.BindInstance(texts);
        // the amounts follow the texts' language, as in the game (English unless a test switches)
        Host.Container.BindInstance(new NumberTexts(texts.Translate));
        ProjectBindings.InstallEngine(Host);
        Host.Scenes.SceneActivated += s => ScenesSeen.Add(s.Name);
        StartupScenes.RegisterAll(Host.Scenes, container =>
        {
            container.BindInstance<IWallClock>(Wall);
            container.Initializing += service => Initialized.Add(service.GetType().Name);
            container.OptionalLeftEmpty += OptionalLeftEmpty.Add;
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
    public List<string> ScenesSeen { get; } = [];
    public List<string> Initialized { get; } = [];

    /// <summary>Every optional dependency of "Main" left empty, with who needed it.</summary>
    public List<string> OptionalLeftEmpty { get; } = [];

    /// <summary>The number of every wave started in "Main".</summary>
    public List<int> WavesStarted { get; } = [];

    public DiContainer MainContainer => Host.Scenes.ActiveScene!.Container!;

    public GameController Controller => Host.Scenes.ActiveScene!.FindAll<GameController>()[0];

    public T Resolve<T>() where T : class => MainContainer.Resolve<T>();

    /// <summary>What the player earns per second while away: a new game's heroes earn nothing, so it is the hand's rate.</summary>
    public InfInt HandDps => Resolve<ICharacterRoster>().GetHandDPS();

    /// <summary>The gold of <paramref name="seconds"/> away at <paramref name="dps"/>, 75 % paid out.</summary>
    public static InfInt Offline(InfInt dps, long seconds)
    {
        var gold = dps * new InfInt(seconds);
        gold.Multiply(0.75f);
        return gold;
    }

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
