using System.Numerics;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Battle.Barricade;

/// <summary>What the barricade runs on outside the main scene (the gallery, tests).</summary>
public sealed class BarricadeSandboxOptions
{
    public required GameConfig GameConfig { get; init; }
    public required CharacterConfigAsset Characters { get; init; }
    public required UpgradesConfig Upgrades { get; init; }
    public required IWallClock Wall { get; init; }
    public UIUnlockState UIUnlockState { get; init; } = UIUnlockState.Full;
    public bool AdsEnabled { get; init; }
    public IAdsProvider? AdsProvider { get; init; }
    /// <summary>The heroes the barricade reads its repair damage from; none (no damage) when not given.</summary>
    public ICharacterRoster? Heroes { get; init; }

    /// <summary>Windows shown beside the barricade's own (a gallery sheet's).</summary>
    public IReadOnlyList<WindowBase> ExtraWindows { get; init; } = [];

    /// <summary>Where the barricade's solid body stands and its size (the trigger is a little larger).</summary>
    public Vector3 BarricadeCenter { get; init; } = new(0, 0.5f, 0);
    public Vector3 BarricadeSize { get; init; } = new(6, 1, 1);
}

/// <summary>
/// The barricade, its health bar and the broken window with just the services they use, in any scene: the
/// gallery shows them this way and the tests drive them. The main scene uses <see cref="BarricadeInstaller"/>.
/// </summary>
public sealed class BarricadeSandbox
{
    private BarricadeSandbox(BarricadeParts parts, WindowsManager windows, ProfileManager profile)
    {
        Parts = parts;
        Windows = windows;
        Profile = profile;
    }

    public BarricadeParts Parts { get; }
    public WindowsManager Windows { get; }
    public ProfileManager Profile { get; }
    public BarricadesController Barricade => Parts.Controller;
    public BarricadesHpView Bar => Parts.Bar;

    /// <summary>Call from the scene's binding step: declares and binds everything, builds the views on <paramref name="hud"/> and <paramref name="windowsCanvas"/>.</summary>
    public static BarricadeSandbox Install(Scene scene, DiContainer c, UIBuild b, UIElement hud, UIElement windowsCanvas, BarricadeSandboxOptions o)
    {
        DeclareSignals(c);
        c.BindSingleWithInterfaces<GameClock>(o.Wall);
        c.SetExecutionOrder<GameClock>(-100);
        if (!c.HasBinding<GameConfig>()) c.BindInstance(o.GameConfig);
        var analytics = new AnalyticsManager();
        c.BindInstance(analytics);
        c.BindInstance<ICoreAnalytics>(analytics);
        // no tutorial: the waves are the real ones
        if (!c.HasBinding<TutorialConfig>()) c.BindInstance(new TutorialConfig());
        TutorialInstaller.Bind(c);
        // the night never comes here: the manager is there for what reads it, not started
        var night = c.Instantiate<NightManager>();
        c.BindInstance(night);
        c.BindInstance<INightGold>(night);
        o.Characters.Init(night);
        c.BindInstance(o.Characters);
        c.BindInstance(new UpgradeManager(new UpgradesConfigAsset(o.Upgrades), o.GameConfig));
        c.BindSingleWithInterfaces<UnlockState>(o.UIUnlockState);
        c.SetExecutionOrder<UnlockState>(-1);
        c.BindInstance<IAdsSwitch>(new AdsSwitch(o.AdsEnabled));
        c.BindInstance<IIncomeMultipliers>(new IncomeMultiplierManager());
        if (!c.HasBinding<ICharacterRoster>()) c.BindInstance(o.Heroes ?? new NoHeroes());
        if (!c.HasBinding<Heroes.CharacterUpgradeData.Factory>()) Heroes.HeroesInstaller.BindUpgradeDataFactory(c);
        if (!c.HasBinding<PopupsManager>()) c.BindSingle<PopupsManager>();
        if (!c.HasBinding<BuildConfig>()) c.BindInstance(new BuildConfig());
        ServicesInstaller.BindAds(c, o.AdsProvider ?? new NoAdsProvider());
        if (!c.HasBinding<PauseManager>()) c.BindSingle<PauseManager>();
        c.BindSingleWithInterfaces<ProfileManager>();
        c.SetExecutionOrder<ProfileManager>(-3);
        var profile = c.Resolve<ProfileManager>();

        var windows = new WindowsManager();
        c.BindInstance(windows);
        windows.Add(PauseWindow.Build(b));
        windows.Add(DialogueWindow.Build(b));
        foreach (var extra in o.ExtraWindows) windows.Add(extra);
        var parts = BarricadeInstaller.Build(scene, b, windows.Add(BarricadesBrokenWindow.Build(b)), o.BarricadeCenter, o.BarricadeSize,
            withTrigger: c.HasBinding<ScenePhysics>(), withLook: c.HasBinding<RenderPipeline>());
        BarricadeInstaller.Bind(c, parts);
        BarricadeInstaller.AttachBar(c, parts, hud);
        if (!c.HasBinding<UIResources>()) c.BindInstance(b.R);
        StandInServices.BindMissing(c);
        c.InjectTree(windows);
        windowsCanvas.Add(windows);
        return new BarricadeSandbox(parts, windows, profile);
    }

    private static void DeclareSignals(DiContainer c)
    {
        c.EnsureSignal<BarricadesHPInitializeSignal>();
        c.EnsureSignal<BarricadesHPChangedSignal>();
        c.EnsureSignal<BarricadesGodModeSignal>();
        c.EnsureSignal<BarricadesAnimationSignal>();
        c.EnsureSignal<BarricadesBoxSignal>();
        c.EnsureSignal<UpdateZombiesCountSignal>();
        c.EnsureSignal<WaveStartedSignal>();
        c.EnsureSignal<NightActiveChangedSignal>();
        c.EnsureSignal<StartNewWaveSignal>();
        c.EnsureSignal<PauseActivateChangedSignal>();
        c.EnsureSignal<RewardedAdFinishedSignal>();
        c.EnsureSignal<RewardedAdLoadSuccessSignal>();
        c.EnsureSignal<RewardedAdLoadFailedSignal>();
        c.EnsureSignal<RewardedAdStartedSignal>();
        c.EnsureSignal<InterstitialAdFinishedSignal>();
        c.EnsureSignal<PaymentSuccessSignal>();
        c.EnsureSignal<WindowOpenedSignal>();
        c.EnsureSignal<WindowClosedSignal>();
        c.EnsureSignal<TabChangedSignal>();
        c.EnsureSignal<AddBoxSignal>();
        c.EnsureSignal<ProfileGoldChangedSignal>();
        c.EnsureSignal<ProfileMedalsChangedSignal>();
        c.EnsureSignal<ProfileGasolineChangedSignal>();
        c.EnsureSignal<ProfileAddGoldSignal>();
        c.EnsureSignal<ProfileAddMedalsSignal>();
        c.EnsureSignal<ProfileAddGasolineSignal>();
        c.EnsureSignal<TimerEndedSignal>();
    }
}

/// <summary>The interface unlocked as far as the sandbox asks, once the tutorial has started.</summary>
internal sealed class UnlockState(UIUnlockState state, TutorialManager tutorial) : IInitializable
{
    public void Initialize() => tutorial.SetUIUnlockState(state);
}

/// <summary>The testers' ads switch of a barricade on its own: fixed for the sandbox's life.</summary>
internal sealed class AdsSwitch(bool enabled) : IAdsSwitch
{
    public bool AdsEnabled { get; } = enabled;
}

/// <summary>The heroes of a barricade on its own: none hired, no damage.</summary>
public sealed class NoHeroes : ICharacterRoster
{
    public void ManualStart() { }
    public InfInt GetDPS(Character character) => InfInt.Zero;
    public InfInt GetHandDPS() => InfInt.Zero;
    public void OnUpdate() { }
    public void OnFixedUpdate() { }
    public void OnTimeTravel() { }
}
