using Vollmire.Art;
using Vollmire.Battle.Heroes;
using Vollmire.Battle;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Zombies;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using System.Numerics;
using Vollmire.Engine.Audio;
using Vollmire.Engine.Rendering;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Support;
using Vollmire.Engine.UI;
using Vollmire.Debug;
using Vollmire.Shell;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Scenes;
using Vollmire.Services;
using Vollmire.Engine.Localization;

namespace Vollmire.Core.Startup;

/// <summary>
/// The three start-up scenes: the intro clip, "LoadingScreen" (clean-up and the loading bar) and "Main",
/// which holds the whole game and is built in stages across frames behind the loading bar.
/// </summary>
public static class StartupScenes
{
    public const string Intro = "Intro";
    public const string LoadingScreen = "LoadingScreen";
    public const string Main = "Main";

    /// <param name="scenes">The host's scenes.</param>
    /// <param name="beforeInstall">Extra bindings made in the main scene's container before the composition root runs (tests).</param>
    public static void RegisterAll(SceneManager scenes, Action<DiContainer>? beforeInstall = null)
    {
        scenes.Register(Intro, () => new IntroScene());
        scenes.Register(LoadingScreen, () => new SingleComponentScene<LoadingScreenController>(LoadingScreen));
        scenes.Register(Main, () => new MainScene(beforeInstall));
    }

    private sealed class IntroScene : SceneDefinition
    {
        public override string Name => Intro;

        public override IEnumerable<float> Build(Scene scene)
        {
            var intro = scene.CreateObject(nameof(VideoScreenController));
            intro.AddComponent(new VideoPlayer { Duration = VideoScreenController.ClipDuration });
            intro.AddComponent<VideoScreenController>();
            yield break;
        }
    }

    private sealed class SingleComponentScene<T>(string name) : SceneDefinition where T : Component, new()
    {
        public override string Name => name;

        public override IEnumerable<float> Build(Scene scene)
        {
            scene.CreateObject(typeof(T).Name).AddComponent<T>();
            yield break;
        }
    }
}

/// <summary>"Main": the game's scene objects, built over several frames; its container is set up by <see cref="GameInstaller"/>.</summary>
public sealed class MainScene(Action<DiContainer>? beforeInstall) : SceneDefinition
{
    private MainSceneObjects? _objects;

    public override string Name => StartupScenes.Main;

    public override IEnumerable<float> Build(Scene scene)
    {
        var host = scene.Manager!.ProjectContainer.Resolve<GameHost>();
        var report = host.Container.TryResolve<StartupReport>();
        report?.Step("main scene: build begun");
        var map = scene.CreateObject("Map");
        // The camera wakes before the camera list, which then turns it on.
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<CameraComponent>();
        var cameraController = cameraObject.AddComponent(new CameraController
        {
            _camera = camera,
            _cameraTransform = cameraObject.Transform,
            minSize = 7f,
            maxSize = 9f,
            // Behind the heroes looking up the road (+z): the horde comes down from the top of the screen,
            // the barricade (z = 0) sits across the lower third and the pets stand below it.
            minPosition = new Vector3(0f, 10f, -12.3f),
            maxPosition = new Vector3(0f, 10f, -10.8f),
            _openEuler = new Vector3(40f, 0f, 0f),
            _closeEuler = new Vector3(30f, 0f, 0f),
        });
        var cameraManager = scene.CreateObject("Cameras").AddComponent(new CameraManager { _cameras = [camera] });
        report?.Step("main scene: cameras built");
        yield return 0.15f;

        var aspect = host.ScreenSize.Y > 0 ? host.ScreenSize.X / host.ScreenSize.Y : 540f / 960f;
        var battlefield = BattlefieldConfig.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        var mapData = Battlefield.Build(scene, battlefield, aspect);
        scene.CreateObject("Road").AddComponent<ModelRenderer>().SetModel(Figures.Road());
        var drone = SupportInstaller.BuildDrone(scene);
        var poolsRoot = scene.CreateObject("ObjectPoolContainers");
        var containers = new ObjectPoolContainers<Transform>(name => scene.CreateObject(name, poolsRoot.Transform).Transform);
        report?.Step("main scene: battlefield built");
        yield return 0.3f;

        var game = scene.CreateObject("Game");
        var saveManager = game.AddComponent(new SaveManager(GameSavers.Order));
        var controller = scene.CreateObject("GameController", game.Transform).AddComponent<GameController>();
        var tasks = scene.CreateObject("TasksManager", game.Transform).AddComponent(new TasksManager { FileName = "tasks.json" });
        var airstrike = scene.CreateObject("AirstrikeButton", game.Transform).AddComponent(new AirstrikeButton { FileName = "airstrike.json" });
        report?.Step("main scene: game objects built");
        yield return 0.45f;

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        SoundConfig? soundConfig = null;
        SoundController? sound = null;
        if (host.Container.TryResolve<AudioSystem>() is { } audio)
        {
            soundConfig = SoundSetup.LoadConfig(assets, audio, host.Random);
            sound = SoundSetup.Build(scene, audio, soundConfig);
        }
        report?.Step("main scene: sound built");
        yield return 0.55f;

        while (!UIResources.IsPrepared(assets)) yield return 0.55f; // the art is still being painted
        report?.Step("main scene: interface art prepared");
        var graphics = host.Container.Resolve<IUIGraphics>();
        var resources = UIResources.Load(assets, graphics, host.Container.TryResolve<Localizer>());
        // the painting is on the renderer now: its bytes and the painters' buffers go back before the windows are built
        if (graphics.HasGpu) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        report?.Step("main scene: interface art built");
        yield return 0.7f;

        // The windows read the game data and the texts, which may still be being read on their worker: the stages
        // above did not need them. A headless run blocks here, since its frames do not follow the wall clock.
        if (host.Container.TryResolve<GameDataLoading>() is { } loading)
        {
            if (host.IsHeadless) loading.WaitForRead();
            while (!loading.IsReady) yield return 0.7f;
            report?.Step("main scene: game data in");
        }

        // The windows in catalogue order, with the cover on top; they are injected and woken once the container is set up.
        var b = new UIBuild(resources);
        var localizer = host.Container.TryResolve<Localizer>();
        var kit = new WindowBuildKit(b, localizer?.Languages ?? new[] { "English" }, localizer);
        var windows = new WindowsManager();
        var built = WindowCatalogue.BuildInto(windows, kit);
        var body = battlefield.barricade;
        var barricade = BarricadeInstaller.Build(scene, b, built.OfType<BarricadesBrokenWindow>().Single(),
            new Vector3(body.center.x, body.center.y, body.center.z), new Vector3(body.size.x, body.size.y, body.size.z));
        var hud = HudLook.Build(b, host.Container.TryResolve<GameData>()?.Sprites);
        Economy.BoxButton.Attach(b, (Button)hud.Hud.BoxButton);
        PuzzlesButton.Attach(b, hud.Hud._puzzleButton);
        Economy.UpgradesButton.Attach(b, hud.Hud._upgradesButton);
        Economy.SpecialOfferButton.Build(b, hud.Hud._hudContent);
        Support.Boosters.BoosterPanel.Build(hud.Hud._hudContent, hud.Hud._airstrikeButton);
        var cover = built.OfType<FakeLoadingScreenWindow>().Single();
        report?.Step("main scene: windows built");
        yield return 0.9f;

        _objects = new MainSceneObjects
        {
            GameController = controller,
            SaveManager = saveManager,
            LoadingCover = cover,
            WindowsManager = windows,
            UIResources = resources,
            SoundConfig = soundConfig,
            SoundController = sound,
            ObjectPoolContainers = containers,
            CameraManager = cameraManager,
            MapData = mapData,
            CameraController = cameraController,
            TasksManager = tasks,
            AirstrikeButton = airstrike,
            Drone = drone,
            Barricade = barricade,
            Hud = hud,
        };
        yield return 1f;
    }

    public override void InstallBindings(Scene scene, DiContainer container)
    {
        if (_objects is null) throw new InvalidOperationException("The main scene was not built.");
        beforeInstall?.Invoke(container);
        var host = container.Resolve<GameHost>();
        var report = host.Container.TryResolve<StartupReport>();
        report?.Step("main scene: install begun");
        var ui = new UISystem(host);
        container.BindInstance(ui, withInterfaces: true);
        var data = container.Resolve<GameData>();
        var buildConfig = container.TryResolve<BuildConfig>() ?? new BuildConfig();
        var puzzles = container.TryResolve<PuzzleConfigAsset>();
        var tutorial = container.TryResolve<TutorialConfig>();
        new GameInstaller(_objects, data, buildConfig, puzzles, tutorialConfig: tutorial).InstallBindings(container);
        report?.Step("main scene: game bound");
        // the battle on screen: body views, effects, health bars, unit bodies, the hero panels
        container.BindInstance(BattlePresentation.PanelServices(container));
        container.BindInstance<ILoadingCover>(_objects.LoadingCover);
        BattlePresentation.Install(container, scene, host, ui, new UIBuild(_objects.UIResources), _objects.ObjectPoolContainers.ZombieContainer);
        report?.Step("main scene: battle presentation bound");

        var canvas = ui.CreateCanvas("Windows", sortOrder: 10);
        container.InjectTree(_objects.WindowsManager);
        canvas.Add(_objects.WindowsManager);
        report?.Step("main scene: windows injected");
        // the barricade's bar sits under the zombies' bars and numbers, which sit under the heads-up display
        BarricadeInstaller.AttachBar(container, _objects.Barricade, ui.CreateCanvas("BarricadeBar", sortOrder: 3));

        var hud = _objects.Hud;
        var hudCanvas = ui.CreateCanvas("Hud", sortOrder: 5);
        container.InjectTree(hud.Hud);
        hudCanvas.Add(hud.Hud);
        report?.Step("main scene: hud injected");
        // the testers' frame-rate label and puzzle panel, over the windows (hidden until the cheats window shows them)
        DebugInstaller.AttachPanels(container, ui.CreateCanvas("Debug", sortOrder: 20), new UIBuild(_objects.UIResources));
        hud.Effects.WorldToCanvas = world =>
        {
            if (CameraManager.Active is not { } cam) return Vector2.Zero;
            var screen = cam.Camera.WorldToScreenPoint(world);
            return hudCanvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) - hudCanvas.CanvasSize / 2;
        };
    }
}
