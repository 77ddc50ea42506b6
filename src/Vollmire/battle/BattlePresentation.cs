using System.Numerics;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle;

/// <summary>The short banner that announces a boss wave; it hides itself a second after it has shown.</summary>
public sealed class BossAttackWindow : WindowBase
{
    public static readonly TimeSpan WAIT_TIME = TimeSpan.FromSeconds(1);
    [Inject] private Engine.Time.MainThreadScheduler _scheduler = null!;
    private readonly List<IDisposable> _disposables = new();

    public BossAttackWindow() : base(nameof(BossAttackWindow)) { }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        _disposables.Add(_scheduler.After(WAIT_TIME.TotalSeconds, Hide));
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        foreach (var d in _disposables) d.Dispose();
        _disposables.Clear();
    }

    public static BossAttackWindow Build(UIBuild b, string text = "BOSS WAVE!")
    {
        var w = new BossAttackWindow();
        w.Stretch();
        var backdrop = w.Add(new CanvasGroup("Backdrop"));
        backdrop.Stretch();
        var panel = w.Add(new CanvasGroup("Panel"));
        panel.Place(0.5f, 0.62f, 0, 0, 900, 300, 0.5f, 0.5f);
        var ribbon = b.Frame(panel, "header", "Ribbon", 1.2f);
        ribbon.Stretch(0, 40, 0, 40);
        ribbon.Color = UIColor.FromHex("#ff6a4a");
        b.Icon(panel, "boss", -330, 10, 230);
        b.Icon(panel, "boss", 330, 10, 230);
        var label = b.Text(panel, text, 92, "YellowAndOutline", TextAlign.Center, "Title");
        label.Stretch(160, 60, 160, 60);
        w.SetParts(new WindowParts(backdrop, panel, panel, label, null, null, null), isScale: true);
        w.SetActive(false);
        return w;
    }
}

/// <summary>The cover the scene starts under; the battle holds back what the player must see until it is gone.</summary>
public interface ILoadingCover
{
    bool CoversTheField { get; }
}

/// <summary>
/// Puts the battle on screen in a scene whose battle logic is bound: the effects pool, a body view on every
/// pooled zombie, the health bars and damage numbers, the units' bodies, the boss banner and the hero panels.
/// </summary>
public sealed class BattlePresentation : IInitializable, IDisposable
{
    private readonly DiContainer _container;
    private readonly Scene _scene;
    private readonly Transform _zombieContainer;
    private IDisposable? _tick, _bannerTick, _shotsTick;
    private ProjectileLooks? _shots;
    private ZombieFXPool? _effects;
    private ZombieManager? _waves;
    private bool _bossBannerWaiting;
    private WindowsManager? _windows;
    private ILoadingCover? _cover;

    private readonly RenderPipeline _pipeline;

    private BattlePresentation(DiContainer container, Scene scene, Transform zombieContainer, RenderPipeline pipeline)
    {
        _container = container;
        _pipeline = pipeline;
        _scene = scene;
        _zombieContainer = zombieContainer;
    }

    public IReadOnlyList<CharView> UnitViews { get; private set; } = [];

    /// <summary>The tank run's labels on the field: its time left, the tank's bar, the tankist's hint arrow.</summary>
    public TankFieldView? TankField { get; private set; }

    private (UICanvas Canvas, UIBuild Build, Func<OrthographicCamera?> Camera)? _fieldLabels;

    /// <summary>The shots' figures and the electric shots' arcs.</summary>
    public ProjectileLooks? Shots => _shots;

    /// <summary>Binds the presentation; the views are attached when the scene starts.</summary>
    public static void Install(DiContainer container, Scene scene, GameHost host, UISystem ui, UIBuild b, Transform zombieContainer)
    {
        var pipeline = container.Resolve<RenderPipeline>();
        // above the barricade's bar (a boss walking past it keeps its bar readable), below the heads-up display
        var canvas = ui.CreateCanvas("ZombieInfo", sortOrder: 4);
        Func<OrthographicCamera?> camera = () => CameraManager.Active?.Camera ?? pipeline.Cameras.Active;
        container.BindInstance(new ZombieInfoLayer(canvas, b, camera, container.Resolve<NumberTexts>()));
        var presentation = new BattlePresentation(container, scene, zombieContainer, pipeline);
        presentation._fieldLabels = (canvas, b, camera);
        presentation._tick = host.Register(FramePhase.Update, () => presentation._effects?.Tick(host.Clock.Time), 500, "zombie effects");
        presentation._bannerTick = host.Register(FramePhase.Update, presentation.ShowWaitingBossBanner, 510, "boss banner");
        // the shots' figures follow the shots just before the world is drawn
        presentation._shotsTick = host.Register(FramePhase.Render3D, () => presentation._shots?.Update(), -100, "shot figures");
        container.BindInstance(presentation, withInterfaces: true);
        container.SetExecutionOrder<BattlePresentation>(-10);
    }

    /// <summary>What the hero panels need, from a container holding the game's services.</summary>
    public static HeroPanelServices PanelServices(DiContainer c) => new()
    {
        Profile = c.Resolve<ProfileManager>(),
        Characters = c.Resolve<CharacterCollection>(),
        CharacterConfig = c.Resolve<CharacterConfigAsset>(),
        GameConfig = c.Resolve<GameConfig>(),
        Numbers = c.Resolve<NumberTexts>(),
        Sprites = c.Resolve<SpriteConfigAsset>(),
        Upgrades = c.Resolve<UpgradeManager>(),
        Puzzles = c.Resolve<PuzzleManager>(),
        Analytics = c.Resolve<AnalyticsManager>(),
        Tutorial = c.Resolve<TutorialManager>(),
        Boosters = c.Resolve<BoosterManagerBehaviour>(),
        Localizer = c.TryResolve<Localizer>(),
        GoldChanged = c.Resolve<ProfileGoldChangedSignal>(),
        GasolineChanged = c.Resolve<ProfileGasolineChangedSignal>(),
        Purchased = c.Resolve<CharacterPurchasedSignal>(),
        WeaponChanged = c.Resolve<WeaponChangedSignal>(),
        UpgradePurchased = c.Resolve<UpgradePurchasedSignal>(),
    };

    public void Initialize()
    {
        _effects = _container.Resolve<ZombieFXPool>();
        // the pool made its bodies when it was resolved: each gets its view
        _container.Resolve<ZombiePool>();
        foreach (var child in _zombieContainer.Children.ToArray())
            if (child.SceneObject.GetComponent<ZombieController>() != null && child.SceneObject.GetComponent<ZombieView>() == null)
                child.SceneObject.AddComponent(new ZombieView());
        UnitViews = HeroViews.Attach(_scene, _container.Resolve<CharacterCollection>());
        if (_fieldLabels is var (canvas, b, camera))
            TankField = TankFieldView.Attach(canvas, b, _container.Resolve<TankRun>(), _container.Resolve<CharacterCollection>(),
                _container.Resolve<GameConfig>(), camera, UnitViews);
        var arcs = _scene.CreateObject("LightningArcs").Transform;
        var arcTemplate = new SceneObject("LightningArc", active: false);
        arcTemplate.AddComponent<LightningArc>();
        _shots = new ProjectileLooks(_container.Resolve<ProjectilePool>(), _pipeline.World, () => arcTemplate.Instantiate<LightningArc>(arcs, _container));
        _shots.MakeAhead();
        _windows = _container.Resolve<WindowsManager>();
        _cover = _container.Resolve<ILoadingCover>();
        _waves = _container.Resolve<ZombieManager>();
        _waves.BossAnnounced += OnBossAnnounced;
        MarkHeroesButton();
        Engine.Logging.Log.Info($"Battle on screen: {_zombieContainer.ChildCount} zombie bodies, {UnitViews.Count} unit bodies");
    }

    private UnitsButtonMark? _unitsMark;

    /// <summary>The heroes button of the main screen gets its mark of a hero that can be hired.</summary>
    private void MarkHeroesButton()
    {
        var services = _container.Resolve<HeroPanelServices>();
        var ui = _container.Resolve<UISystem>();
        var resources = _container.Resolve<UIResources>();
        OvButton? button = null;
        foreach (var canvas in ui.Canvases)
            foreach (var e in canvas.Descendants(includeInactive: true))
                if (e is OvButton b && e.Name == "HeroesButton") { button = b; break; }
        if (button == null) return;
        var badge = button.Add(new Notify("Badge", resources.Sprite("badge")));
        badge.Place(1, 1, -16, -16, 54, 54, 0.5f, 0.5f);
        badge.SetActive(false);
        _container.InjectTree(badge);
        _unitsMark = new UnitsButtonMark(badge, services, _container.Resolve<ProfileMedalsChangedSignal>());
    }

    /// <summary>
    /// A boss wave saved mid-fight resumes while the loading cover still hides the field: the banner waits
    /// until the cover is gone, so the player sees it.
    /// </summary>
    internal void OnBossAnnounced()
    {
        if (LoadingCoverUp())
        {
            _bossBannerWaiting = true;
            return;
        }
        _windows?.ShowWindow<BossAttackWindow>(null, closeOtherWindows: true);
    }

    internal void ShowWaitingBossBanner()
    {
        if (!_bossBannerWaiting || LoadingCoverUp()) return;
        _bossBannerWaiting = false;
        _windows?.ShowWindow<BossAttackWindow>(null, closeOtherWindows: true);
    }

    private bool LoadingCoverUp() => _cover is { CoversTheField: true };

    public void Dispose()
    {
        _tick?.Dispose();
        _bannerTick?.Dispose();
        _shotsTick?.Dispose();
        _shots?.Clear();
        _unitsMark?.Dispose();
        if (_waves != null) _waves.BossAnnounced -= OnBossAnnounced;
    }
}
