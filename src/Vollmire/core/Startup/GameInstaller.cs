/*
 * Fills the dependency container of "Main" from three sources: components already standing in the
 * scene, loaded game data, and configuration objects the installer creates itself. The constructor
 * only stores or creates these inputs; InstallBindings then passes one container through the
 * private steps, which share nothing else but the readonly fields. Many steps only register types,
 * but BindPools, PrepareConfigAssets and BindHeroes also use objects from the container while
 * installing, so what they ask for has to be bound by then. Config assets are bound early and made
 * ready late, in PrepareConfigAssets. The heroes come last because they are built over the other
 * services.
 */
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
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Tweens;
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
    /// <summary>
    /// Bound only in step 21, although it is a scene component like those of step 3, so it stands
    /// behind the services of the steps between.
    /// </summary>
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
    /// <summary>The barricade, its health bar and the broken window.</summary>
    public BarricadeParts? Barricade { get; init; }
    /// <summary>
    /// May be null independently of SoundController: BindSceneInstances tests each by itself and
    /// leaves out the binding of the one that is missing.
    /// </summary>
    public SoundConfig? SoundConfig { get; init; }
    public SoundController? SoundController { get; init; }
    /// <summary>The main screen's overlay (HUD, drop-down, toasts, flights); put on its canvas after the bindings.</summary>
    public HudParts? Hud { get; init; }
    /// <summary>
    /// Used twice: PoolObjects.BindAll receives the whole object and rejects null, and
    /// BindBattlePools takes its ZombieContainer for the zombie pool.
    /// </summary>
    public required ObjectPoolContainers<Transform> ObjectPoolContainers { get; init; }
}

/// <summary>
/// The composition root of "Main": runs when the scene activates, before its components are injected.
/// The steps run in a fixed order, which is also the order in which services of equal execution order
/// initialise. A service of a later feature is bound in the step that names it.
/// </summary>
public sealed class GameInstaller
{
    /// <summary>
    /// Frames per second, applied by SetFrameRate to the host if the container has one.
    /// </summary>
    public const int TargetFrameRate = 60;

    private readonly MainSceneObjects _scene;
    private readonly GameData _data;
    private readonly BuildConfig _buildConfig;
    private readonly InAppConfig _inappConfig;
    private readonly TutorialConfig _tutorialConfig;
    private readonly TasksConfig _tasksConfig;
    private readonly WheelConfig _wheelConfig;
    /// <summary>
    /// Created in the constructor over the upgrade data, bound in step 3 and initialised only in
    /// step 22. It is one object throughout, so whoever holds it from step 3 on sees the result of
    /// Init.
    /// </summary>
    private readonly UpgradesConfigAsset _upgradesConfig;
    private readonly PuzzleConfigAsset _puzzleLevelConfig;
    private readonly BoosterManagerBehaviour _boosterManager;

    /// <summary>
    /// Touches no container, so an installer can be created before one exists. Each optional
    /// configuration that is null is replaced by a default instance, which means the later steps
    /// can bind these fields without testing them. The task and wheel configurations are created
    /// here and can't be passed in.
    /// </summary>
    public GameInstaller(MainSceneObjects scene, GameData data, BuildConfig buildConfig, PuzzleConfigAsset? puzzleLevelConfig = null,
        InAppConfig? inappConfig = null, TutorialConfig? tutorialConfig = null)
    {
        _scene = scene;
        _data = data;
        _buildConfig = buildConfig;
        _inappConfig = inappConfig ?? new InAppConfig();
        _tutorialConfig = tutorialConfig ?? new TutorialConfig();
        _tasksConfig = new TasksConfig();
        _wheelConfig = new WheelConfig();
        _upgradesConfig = new UpgradesConfigAsset(data.Upgrades);
        _puzzleLevelConfig = puzzleLevelConfig ?? new PuzzleConfigAsset();
        _boosterManager = new BoosterManagerBehaviour();
    }

    /// <summary>
    /// The numbers on the right name the steps; a pair such as "5, 6" is one method covering two.
    /// Moving a call can change the initialisation order and can also break a step that resolves
    /// what another has bound: step 22 needs NightManager from step 18, and BindHeroes looks for
    /// ZombieManager from step 20. That is why BindHeroes, though part of step 17, is called at the
    /// end.
    /// </summary>
    public void InstallBindings(DiContainer container)
    {
        SetFrameRate(container);                 // 1
        Signals.BindAllSignals(container);       // 2
        BindSceneInstances(container);           // 3
        BindCheats(container);                   // 4
        BindTutorial(container);                 // 5, 6
        BindPools(container);                    // 7, 8
        BindOutsideServices(container);          // 9
        BindDamageFactories(container);          // 10
        BindBattlePools(container);              // 11
        BindBoosters(container);                 // 12
        BindPuzzles(container);                  // 13, 14
        BindSocial(container);                   // 15
        BindModelFactories(container);           // 16
        BindCharacterCollection(container);      // 17
        BindGameServices(container);             // 18
        BindPause(container);                    // 19
        BindWaves(container);                    // 20
        BindSaveAndController(container);        // 21
        PrepareConfigAssets(container);          // 22
        BindRateUs(container);                   // 23
        SetExecutionOrders(container);           // 24
        BindHeroes(container);                   // 17, once the services it reads are bound
    }

    private static void SetFrameRate(DiContainer container)
    {
        // A container without a GameHost is accepted: the frame rate is left alone and the
        // installation goes on.
        if (container.TryResolve<GameHost>() is { } host) host.TargetFrameRate = TargetFrameRate;
    }

    /// <summary>
    /// Binds objects that exist already, so nothing is constructed by the container here. Being
    /// bound doesn't mean being ready: Characters, Fonts and the upgrades configuration are
    /// initialised in step 22, so code running between the two steps must not rely on their
    /// contents.
    /// </summary>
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
        // With withInterfaces the object can be asked for by its interfaces as well as by its
        // class. This matters for saving: SaveManager collects its savers with
        // ResolveAll<ISavableCollection>, a request by interface that a binding under the class
        // alone would not answer.
        container.BindInstance(_scene.CameraController, withInterfaces: true);
        // PuzzlePanelDebugComponent: bound here when the testers' puzzle panel is in the scene.
        container.BindInstance(_boosterManager);
        container.BindInstance(_tasksConfig);
        container.BindInstance(_wheelConfig);
        container.BindInstance(_scene.UIResources);
        container.BindInstance(_scene.WindowsManager);
        // The type argument binds the adapter as IGameWindows, so callers depend on the interface
        // and not on GameWindows. It wraps the same WindowsManager that is bound on its own just
        // above.
        container.BindInstance<IGameWindows>(new GameWindows(_scene.WindowsManager));
        container.BindSingle<StartupChain>();
        container.BindInstance(_scene.MapData);
        if (_scene.Barricade is { } barricade) BarricadeInstaller.Bind(container, barricade);
        // The three overlay parts are bound separately under their own types; HudParts is only the
        // carrier and is not bound. Without an overlay all three bindings are absent.
        if (_scene.Hud is { } hud)
        {
            container.BindInstance(hud.Hud);
            container.BindInstance(hud.Effects);
            container.BindInstance(hud.Popups);
        }
        if (_scene.SoundController is { } sound) container.BindInstance(sound, withInterfaces: true);
        container.BindInstance(_scene.TasksManager, withInterfaces: true);
        container.BindInstance(_scene.AirstrikeButton, withInterfaces: true);
        // The local-notification scheduler: PushNotificationsManager writes its own log on the desktop.
        container.BindInstance<ILocalNotificationScheduler>(new NotificationLog());
        container.BindInstance(_tutorialConfig);
        // The balance sheets of the special offers, bonuses and tasks (the settings installer's part).
        container.BindInstance(_data.SpecialOffers);
        container.BindInstance(_data.OfferItems);
        container.BindInstance(_data.DailyBonuses);
        container.BindInstance(_data.DailyQuests);
        container.BindInstance(_data.Achievements);
        container.BindInstance(_data.Campany);
    }

    private static void BindCheats(DiContainer container) => container.BindSingleWithInterfaces<CheatManager>();

    private static void BindTutorial(DiContainer container)
    {
        container.BindFactory<TutorialStep.Factory>();
        container.BindSingleWithInterfaces<TutorialManager>();
    }

    /// <summary>
    /// Unlike a plain type binding, this step resolves TweenManager and RandomStreams at once, so
    /// both must be in the container before it runs. The animation pool gets the Effects stream
    /// alone, not the whole RandomStreams, and its starting size comes from the pool configuration.
    /// </summary>
    private void BindPools(DiContainer container)
    {
        PoolObjects.BindAll(container, _data.ObjectPools, _scene.ObjectPoolContainers);
        var tweens = container.Resolve<TweenManager>();
        var random = container.Resolve<RandomStreams>();
        container.BindSingle<AnimationObjectPool>(tweens, random.Effects, _data.ObjectPools.animationObjectPoolInitialSize);
    }

    /// <summary>
    /// The order of these lines counts as initialisation order among services of equal rank.
    /// GameClock is the exception in this group, since SetExecutionOrders gives it a rank of its
    /// own.
    /// </summary>
    private static void BindOutsideServices(DiContainer container)
    {
        container.BindSingleWithInterfaces<AdsManager>();
        container.BindSingleWithInterfaces<PaymentManager>();
        container.BindSingleWithInterfaces<AnalyticsManager>();
        container.BindSingleWithInterfaces<PushNotificationsManager>();
        container.BindSingleWithInterfaces<DailyBonusesManager>();
        container.BindSingleWithInterfaces<GameClock>();
        container.BindSingleWithInterfaces<BoxManager>();
        container.BindSingleWithInterfaces<IncomeMultiplierManager>();
    }

    private static void BindDamageFactories(DiContainer container)
    {
        // DamageInfo and DotItem hand out their records from static factories; nothing to bind.
    }

    /// <summary>
    /// The container's transform is handed over as an extra argument, as the pool needs this
    /// particular one from the scene.
    /// </summary>
    private void BindBattlePools(DiContainer container)
    {
        // ZombieFXPool, FXObjectsPool, AirStrike: bound here (themselves only) when they land; the projectile pool comes with the heroes.
        container.BindSingle<ZombiePool>(_scene.ObjectPoolContainers.ZombieContainer);
    }

    /// <summary>
    /// Maps the interface to its class, so users ask for IBoosterManager. The
    /// BoosterManagerBehaviour instance of step 3 is a separate binding.
    /// </summary>
    private static void BindBoosters(DiContainer container) => container.BindSingle<IBoosterManager, BoosterManager>();

    private static void BindPuzzles(DiContainer container)
    {
        container.BindFactory<PuzzlePart.Factory>();
        container.BindFactory<PuzzleItem.Factory>();
        container.BindSingleWithInterfaces<PuzzleManager>();
        container.BindSingleWithInterfaces<ZombieCollection>();
    }

    private static void BindSocial(DiContainer container) => container.BindSingle<SocialController>();

    private static void BindModelFactories(DiContainer container)
    {
        container.BindFactory<TimerObject.Factory>();
        container.BindFactory<CharacterUpgradeData.Factory>();
        container.BindFactory<ZombieAnimationQueue.Factory>();
        container.BindFactory<CharacterAnimationQueue.Factory>();
        container.BindFactory<UpgradeInfo.Factory>();
        container.BindFactory<MacroUpgradeInfo.Factory>();
        // The unit models (CharModel, HandModel, TankistModel, TankModel) are made with the heroes.
        container.BindFactory<IncomeTimer.Factory>();
    }

    private static void BindCharacterCollection(DiContainer container)
    {
        // The character collection is built over the battlefield once every service it reads is bound (BindHeroes).
    }

    /// <summary>The projectile pool, the hand and the character collection (with its interfaces), placed on the battlefield.</summary>
    private static void BindHeroes(DiContainer container)
    {
        // A roster bound beforehand skips the whole method: no heroes are installed, and
        // ZombieManager's CharacterCollection is not set here either, so whoever brings the roster
        // must see to that link.
        if (container.HasBinding<ICharacterRoster>()) return; // the scene brings its own heroes (tests)
        var heroes = HeroBindings.Install(container);
        // The collection exists only now, after ZombieManager was bound, so it is handed over
        // through a property. The ??= keeps a collection that was set earlier, and without a
        // ZombieManager the link is simply left out.
        if (container.TryResolve<ZombieManager>() is { } waves) waves.CharacterCollection ??= heroes;
    }

    /// <summary>
    /// NightManager has to be bound by the end of this step, because PrepareConfigAssets resolves
    /// it during installation.
    /// </summary>
    private static void BindGameServices(DiContainer container)
    {
        container.BindSingleWithInterfaces<ProfileManager>();
        container.BindSingleWithInterfaces<TimersManager>();
        // HandController comes with the heroes (BindHeroes).
        container.BindSingleWithInterfaces<SpecialOfferManager>();
        container.BindSingleWithInterfaces<UpgradeManager>();
        container.BindSingleWithInterfaces<NightManager>();
    }

    private static void BindPause(DiContainer container) => container.BindSingle<PauseManager>();

    /// <summary>
    /// Must run before BindHeroes, which looks up ZombieManager to give it the character
    /// collection; called later, that lookup would find nothing and the link would silently stay
    /// unset.
    /// </summary>
    private static void BindWaves(DiContainer container)
    {
        container.BindSingleWithInterfaces<ZombieFactory>();
        container.BindSingleWithInterfaces<ZombieManager>();
    }

    private void BindSaveAndController(DiContainer container)
    {
        container.BindInstance(_scene.SaveManager);
        container.BindInstance(_scene.GameController, withInterfaces: true);
    }

    /// <summary>
    /// The assets were created outside the container, so their dependencies have to be filled by
    /// hand.
    /// </summary>
    private void PrepareConfigAssets(DiContainer container)
    {
        container.Inject(_data.Characters);
        // Follows Inject, so Init can use the injected members. Resolving NightManager here
        // happens ahead of the Init calls of the upgrades configuration and the fonts.
        _data.Characters.Init(container.Resolve<NightManager>());
        _upgradesConfig.Init();
        _data.Fonts.Init();
    }

    private static void BindRateUs(DiContainer container) =>
        container.BindSingleWithInterfaces<RateUsManager>(RateUsManager.DefaultFileName);

    /// <summary>
    /// Four distinct ranks, so among these services the numbers decide and the binding order
    /// doesn't. TutorialManager, for example, is bound in step 5 and ProfileManager only in step
    /// 18, yet their order follows from -1 and -3. A new rank has to be chosen against these
    /// values.
    /// </summary>
    private static void SetExecutionOrders(DiContainer container)
    {
        container.SetExecutionOrder<GameClock>(-100);
        container.SetExecutionOrder<ProfileManager>(-3);
        // Ranked through the interface, whereas the other three are ranked by class.
        container.SetExecutionOrder<IWaveDirector>(-2);
        container.SetExecutionOrder<TutorialManager>(-1);
    }
}
