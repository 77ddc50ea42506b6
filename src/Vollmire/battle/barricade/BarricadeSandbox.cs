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
        var clock = new GameClock(o.Wall);
        clock.Initialize();
        c.BindInstance(clock);
        if (!c.HasBinding<GameConfig>()) c.BindInstance(o.GameConfig);
        var night = new NightManager();
        c.BindInstance(night);
        o.Characters.Init(night);
        c.BindInstance(o.Characters);
        c.BindInstance(new UpgradeManager(new UpgradesConfigAsset(o.Upgrades), o.GameConfig));
        // no tutorial: the waves are the real ones
        var tutorial = new TutorialManager();
        tutorial.Initialize();
        tutorial.SetUIUnlockState(o.UIUnlockState);
        c.BindInstance(tutorial);
        var adsSwitch = new AdsSwitch(o.AdsEnabled);
        c.BindInstance<IAdsSwitch>(adsSwitch);
        var analytics = new AnalyticsManager();
        c.BindInstance(analytics);
        if (!c.HasBinding<ICharacterRoster>()) c.BindInstance(o.Heroes ?? new NoHeroes());
        if (!c.HasBinding<Heroes.CharacterUpgradeData.Factory>()) Heroes.HeroesInstaller.BindUpgradeDataFactory(c);
        if (!c.HasBinding<PopupsManager>()) c.BindInstance(new PopupsManager());
        var provider = o.AdsProvider;
        var ads = new AdsManager(new BuildConfig(), adsSwitch, analytics, clock, c.Resolve<RewardedAdFinishedSignal>(),
            c.Resolve<RewardedAdLoadSuccessSignal>(), c.Resolve<RewardedAdLoadFailedSignal>(), c.Resolve<RewardedAdStartedSignal>(),
            c.Resolve<InterstitialAdFinishedSignal>(), c.Resolve<PaymentSuccessSignal>(),
            provider is null ? null : (_, _) => provider);
        ads.Initialize();
        c.BindInstance(ads);
        if (!c.HasBinding<PauseManager>()) c.BindSingle<PauseManager>();
        var profile = new ProfileManager(o.GameConfig, analytics, night, tutorial, new IncomeMultiplierManager(),
            c.Resolve<MainThreadScheduler>(), c.Resolve<ProfileGoldChangedSignal>(), c.Resolve<ProfileMedalsChangedSignal>(),
            c.Resolve<ProfileGasolineChangedSignal>(), c.Resolve<ProfileAddGoldSignal>(), c.Resolve<ProfileAddMedalsSignal>(),
            c.Resolve<ProfileAddGasolineSignal>(), c.Resolve<RewardedAdFinishedSignal>(), c.Resolve<TimerEndedSignal>());
        profile.Initialize();
        c.BindInstance(profile);

        var windows = new WindowsManager();
        c.BindInstance(windows);
        windows.Add(PauseWindow.Build(b));
        windows.Add(DialogueWindow.Build(b));
        var parts = BarricadeInstaller.Build(scene, b, windows.Add(BarricadesBrokenWindow.Build(b)), o.BarricadeCenter, o.BarricadeSize,
            withTrigger: c.HasBinding<ScenePhysics>(), withLook: c.HasBinding<RenderPipeline>());
        BarricadeInstaller.Bind(c, parts);
        BarricadeInstaller.AttachBar(c, parts, hud);
        c.InjectTree(windows);
        windowsCanvas.Add(windows);
        return new BarricadeSandbox(parts, windows, profile);
    }

    private static void Declare<T>(DiContainer c) where T : Vollmire.Engine.Signals.SignalBase, new()
    {
        if (!c.Signals.IsDeclared<T>()) c.DeclareSignal<T>();
    }

    private static void DeclareSignals(DiContainer c)
    {
        Declare<BarricadesHPInitializeSignal>(c);
        Declare<BarricadesHPChangedSignal>(c);
        Declare<BarricadesGodModeSignal>(c);
        Declare<BarricadesAnimationSignal>(c);
        Declare<BarricadesBoxSignal>(c);
        Declare<UpdateZombiesCountSignal>(c);
        Declare<WaveStartedSignal>(c);
        Declare<StartNewWaveSignal>(c);
        Declare<PauseActivateChangedSignal>(c);
        Declare<RewardedAdFinishedSignal>(c);
        Declare<RewardedAdLoadSuccessSignal>(c);
        Declare<RewardedAdLoadFailedSignal>(c);
        Declare<RewardedAdStartedSignal>(c);
        Declare<InterstitialAdFinishedSignal>(c);
        Declare<PaymentSuccessSignal>(c);
        Declare<WindowOpenedSignal>(c);
        Declare<WindowClosedSignal>(c);
        Declare<TabChangedSignal>(c);
        Declare<AddBoxSignal>(c);
        Declare<ProfileGoldChangedSignal>(c);
        Declare<ProfileMedalsChangedSignal>(c);
        Declare<ProfileGasolineChangedSignal>(c);
        Declare<ProfileAddGoldSignal>(c);
        Declare<ProfileAddMedalsSignal>(c);
        Declare<ProfileAddGasolineSignal>(c);
        Declare<TimerEndedSignal>(c);
    }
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
