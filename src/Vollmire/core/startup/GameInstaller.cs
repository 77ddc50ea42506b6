using Vollmire.Battle;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Data;
using Vollmire.Debug;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Scenes;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Core.Startup;

/// <summary>The scene components of "Main" that the composition root binds as they are.</summary>
public sealed class MainSceneObjects
{
    public required GameController GameController { get; init; }
    public required SaveManager SaveManager { get; init; }
    public required FakeLoadingScreenWindow LoadingCover { get; init; }
    public required WindowsManager WindowsManager { get; init; }
    public required UIResources UIResources { get; init; }
    public required CameraManager CameraManager { get; init; }
    public required MapData MapData { get; init; }
    public required CameraController CameraController { get; init; }
    public required TasksManager TasksManager { get; init; }
    public required AirstrikeButton AirstrikeButton { get; init; }
    public required DroneController Drone { get; init; }
    /// <summary>The barricade, its health bar and the broken window.</summary>
    public required BarricadeParts Barricade { get; init; }
    /// <summary>The sounds; none without an audio device.</summary>
    public SoundConfig? SoundConfig { get; init; }
    public SoundController? SoundController { get; init; }
    /// <summary>The main screen's overlay (HUD, drop-down, toasts, flights); put on its canvas after the bindings.</summary>
    public required HudParts Hud { get; init; }
    public required ObjectPoolContainers<Transform> ObjectPoolContainers { get; init; }
}

/// <summary>
/// The composition root of "Main": runs when the scene activates, before its components are injected.
/// The steps run in a fixed order, which is also the order in which services of equal execution order
/// initialise. Each step calls the installer of the feature it binds (the feature's folder holds it); a
/// feature bound in several steps has one method per step, so a new service of a feature is one line in
/// its installer's method for the step it belongs to.
/// </summary>
public sealed class GameInstaller
{
    public const int TargetFrameRate = 60;

    private readonly MainSceneObjects _scene;
    private readonly GameData _data;
    private readonly BuildConfig _buildConfig;
    private readonly InAppConfig _inappConfig;
    private readonly TutorialConfig _tutorialConfig;
    private readonly TasksConfig _tasksConfig;
    private readonly WheelConfig _wheelConfig;
    private readonly UpgradesConfigAsset _upgradesConfig;
    private readonly PuzzleConfigAsset _puzzleLevelConfig;
    private readonly BoostersConfig _boostersConfig;

    public GameInstaller(MainSceneObjects scene, GameData data, BuildConfig buildConfig, PuzzleConfigAsset? puzzleLevelConfig = null,
        InAppConfig? inappConfig = null, TutorialConfig? tutorialConfig = null, TasksConfig? tasksConfig = null)
    {
        _scene = scene;
        _data = data;
        _buildConfig = buildConfig;
        _inappConfig = inappConfig ?? InAppConfig.Load(GameDataLoader.DefaultAssetsDirectory);
        _tutorialConfig = tutorialConfig ?? new TutorialConfig();
        _tasksConfig = tasksConfig ?? TasksConfigFile.Load(GameDataLoader.DefaultAssetsDirectory);
        _wheelConfig = WheelConfig.Load(GameDataLoader.DefaultAssetsDirectory);
        _upgradesConfig = new UpgradesConfigAsset(data.Upgrades);
        _puzzleLevelConfig = puzzleLevelConfig ?? data.Puzzles;
        _boostersConfig = BoostersConfig.Load(GameDataLoader.DefaultAssetsDirectory);
    }

    public void InstallBindings(DiContainer container)
    {
        SetFrameRate(container);                          // 1
        Signals.BindAllSignals(container);                // 2
        BindSceneInstances(container);                    // 3
        DebugInstaller.Bind(container);                   // 4
        TutorialInstaller.Bind(container);                // 5, 6
        BattleInstaller.BindAnimationPool(container, _data.ObjectPools); // 7, 8
        BindOutsideServices(container);                   // 9
        BindPools(container);                             // 11
        BoostersInstaller.Bind(container);                // 12
        PuzzlesInstaller.Bind(container);                 // 13
        ZombiesInstaller.BindField(container);            // 14
        ServicesInstaller.BindSocial(container);          // 15
        BindModelFactories(container);                    // 16
        BindGameServices(container);                      // 18
        container.BindSingle<PauseManager>();             // 19
        ZombiesInstaller.BindWaves(container);            // 20
        EconomyWiring.BindWaveEvents(container);
        EconomyWiring.BindWaveHealth(container);
        EconomyWiring.BindHeroes(container);
        BindSaveAndController(container);                 // 21
        PrepareConfigAssets(container);                   // 22
        ServicesInstaller.BindRateUs(container);          // 23
        container.BindSingleWithInterfaces<RateUsPrompt>();
        SetExecutionOrders(container);                    // 24
        // 17: bound last so that the heroes keep their place in the save and dispose order
        HeroesInstaller.BindRoster(container);
        container.BindSingleWithInterfaces<ToastFeeds>();
    }

    private static void SetFrameRate(DiContainer container) => container.Resolve<GameHost>().TargetFrameRate = TargetFrameRate;

    private void BindSceneInstances(DiContainer container)
    {
        container.BindInstance(_scene.ObjectPoolContainers);
        container.BindInstance(_scene.CameraManager);
        container.BindInstance(_data.Characters);
        container.BindInstance(_data.Zombies);
        container.BindInstance(_data.GameConfig);
        container.BindInstance(_upgradesConfig);
        container.BindInstance(_data.Sprites);
        container.BindInstance(_data.ObjectPools);
        container.BindInstance(_data.Fonts);
        container.BindInstance(_puzzleLevelConfig);
        container.BindInstance(_inappConfig);
        container.BindInstance(_buildConfig);
        if (_scene.SoundConfig is { } soundConfig) container.BindInstance(soundConfig);
        container.BindInstance(_scene.CameraController, withInterfaces: true);
        BoostersInstaller.BindState(container, _boostersConfig);
        container.BindInstance(_tasksConfig);
        container.BindInstance<IDailyQuestsTiming>(_tasksConfig);
        container.BindInstance(_wheelConfig);
        container.BindInstance<IWheelTiming>(_wheelConfig);
        container.BindInstance(_scene.UIResources);
        container.BindInstance(_scene.WindowsManager);
        container.BindInstance<IGameWindows>(new GameWindows(_scene.WindowsManager));
        container.BindSingleWithInterfaces<StartupChain>();
        ZombiesInstaller.BindMap(container, _scene.MapData);
        BarricadeInstaller.Bind(container, _scene.Barricade);
        ShellInstaller.BindHud(container, _scene.Hud);
        if (_scene.SoundController is { } sound) container.BindInstance(sound, withInterfaces: true);
        GoalsInstaller.BindTasks(container, _scene.TasksManager);
        container.BindSingleWithInterfaces<GoalGame>();
        container.BindSingleWithInterfaces<TutorialGame>();
        SupportInstaller.BindAirstrike(container, _scene.AirstrikeButton);
        SupportInstaller.BindDrone(container, _scene.Drone);
        container.BindSingle<IDroneField, DroneField>();
        // The hire reminder of the local notifications reads the heroes' prices and the offline income.
        container.BindSingle<IHireReminderSource, HireReminderSource>();
        container.BindSingle<Support.IAirstrikeField, AirstrikeField>();
        container.BindInstance(_tutorialConfig);
        // The balance sheets of the special offers, bonuses and tasks (the settings installer's part).
        container.BindInstance(_data.SpecialOffers);
        container.BindInstance(_data.OfferItems);
        container.BindInstance(_data.OfferContent);
        container.BindInstance(_data.DailyBonuses);
        container.BindInstance(_data.DailyQuests);
        container.BindInstance(_data.Achievements);
        container.BindInstance(_data.Campany);
    }

    private static void BindOutsideServices(DiContainer container)
    {
        ServicesInstaller.BindOutsideServices(container);
        EconomyInstaller.BindDailyBonuses(container);
        container.BindSingleWithInterfaces<GameClock>();
        EconomyInstaller.BindOutsideServices(container);
    }

    /// <summary>The pools made by the container: the zombies' effects and bodies, the flying pictures and ricochets.</summary>
    private void BindPools(DiContainer container)
    {
        ZombiesInstaller.BindEffects(container);
        ZombiesInstaller.BindPool(container, _scene.ObjectPoolContainers.ZombieContainer);
        ShellInstaller.BindEffectsPool(container);
    }

    private static void BindModelFactories(DiContainer container)
    {
        container.BindFactory<TimerObject.Factory>();
        HeroesInstaller.BindUpgradeDataFactory(container);
        BattleInstaller.BindAnimationFactories(container);
        EconomyInstaller.BindUpgradeFactory(container);
        container.BindFactory<MacroUpgradeInfo.Factory>();
        EconomyInstaller.BindIncomeFactory(container);
    }

    private static void BindGameServices(DiContainer container)
    {
        container.BindSingleWithInterfaces<ProfileManager>();
        container.BindSingleWithInterfaces<TimersManager>();
        HeroesInstaller.BindHand(container);
        EconomyInstaller.BindGameServices(container);
        container.BindInstance<IMarketTargets>(new MarketTargets(container));
        container.BindInstance<IOfferGrants>(new OfferGrants(container));
        SupportInstaller.BindGameServices(container, new NightResets(container), new TankCrew(container));
    }

    private void BindSaveAndController(DiContainer container)
    {
        container.BindInstance(_scene.SaveManager);
        container.BindSingle<ISaveTriggers, WindowSaveTriggers>();
        container.BindInstance(_scene.GameController, withInterfaces: true);
    }

    private void PrepareConfigAssets(DiContainer container)
    {
        container.Inject(_data.Characters);
        _data.Characters.Init(container.Resolve<NightManager>());
        _upgradesConfig.Init();
        _data.Fonts.Init();
    }

    private static void SetExecutionOrders(DiContainer container)
    {
        container.SetExecutionOrder<GameClock>(-100);
        // The analytics file is read before the first service that reports, so no once-only event repeats.
        container.SetExecutionOrder<Services.AnalyticsManager>(-4);
        container.SetExecutionOrder<ProfileManager>(-3);
    }
}
