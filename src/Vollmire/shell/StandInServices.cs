using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Signals;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Shell;

/// <summary>
/// Services the interface needs, in their quiet state, for where a part of it is shown without the game behind
/// it (the gallery and the interface's tests): the shipped texts and sprite sheet, a finished tutorial, day time,
/// no boss held back, no sound. Only what is not bound yet is bound, so a caller binds its own first.
/// </summary>
public static class StandInServices
{
    public static void BindMissing(DiContainer c)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        c.EnsureSignal<LanguageChangedSignal>();
        c.EnsureSignal<WindowOpenedSignal>();
        c.EnsureSignal<WindowClosedSignal>();
        c.EnsureSignal<TabChangedSignal>();
        c.EnsureSignal<ProfileGoldChangedSignal>();
        c.EnsureSignal<ProfileGasolineChangedSignal>();
        c.EnsureSignal<TimerStartedSignal>();
        c.EnsureSignal<NightActiveChangedSignal>();
        c.EnsureSignal<MultiplierUpdatedSignal>();
        c.EnsureSignal<WaveStartedSignal>();
        c.EnsureSignal<Battle.Heroes.CharacterPurchasedSignal>();
        c.EnsureSignal<TaskIncrementedSignal>();
        c.EnsureSignal<AddBoxSignal>();
        c.EnsureSignal<ZombieDiedSignal>();
        Bind(c, () => new GameClock(new Engine.Time.SystemWallClock()));
        Bind(c, () => new Localizer(Path.Combine(assets, "localization"), choiceFile: null));
        Bind(c, () => JsonAssetReader.Read<SpriteConfigAsset>(assets, "SpriteConfigAsset.json", new List<string>()) ?? new SpriteConfigAsset());
        Bind(c, () =>
        {
            var fonts = JsonAssetReader.Read<FontsConfigAsset>(assets, "FontsConfigAsset.json", new List<string>()) ?? new FontsConfigAsset();
            fonts.Init();
            return fonts;
        });
        Bind(c, () => new BuildConfig());
        // a sheet has no battlefield: its effects make no ricochets
        Bind(c, () => new FXObjectsPool(c.HasBinding<ObjectPoolConfig>() ? c.Resolve<ObjectPoolConfig>() : new ObjectPoolConfig(), _ => null));
        Bind(c, () => new GameConfig());
        Bind(c, () => new ZombieConfig());
        Bind(c, () => new OfferItemsConfig());
        Bind(c, () => new Engine.Host.PlatformInfo("stand-in"));
        Bind<Engine.Host.IAppLifecycle>(c, () => new Engine.Host.AppLifecycle());
        var silent = new SilentSounds();
        Bind<IUISounds>(c, () => silent);
        Bind<ISoundSwitches>(c, () => silent);
        Bind<IBossWaveHold>(c, () => new NoBossHold());
        Bind(c, FinishedTutorial);
        Bind(c, () => new NightManager(c.Resolve<NightActiveChangedSignal>(), c.Resolve<TutorialManager>()));
        Bind(c, () => new SocialController());
        Bind(c, () => new BoosterManagerBehaviour());
        Bind(c, () => new CameraManager());
        Bind(c, () =>
        {
            var camera = new Engine.Scenes.SceneObject("Camera");
            var controller = camera.AddComponent<CameraController>();
            controller._cameraTransform = camera.Transform;
            return controller;
        });
    }

    /// <summary>A tutorial that is switched off: it stands on its last step and the whole interface is unlocked.</summary>
    private static TutorialManager FinishedTutorial()
    {
        var tutorial = new TutorialManager(new TutorialConfig { Enabled = false });
        tutorial.Initialize();
        return tutorial;
    }

    private static void Bind<T>(DiContainer c, Func<T> make) where T : class
    {
        if (!c.HasBinding<T>()) c.BindInstance(make());
    }

    private sealed class SilentSounds : IUISounds, ISoundSwitches
    {
        public bool MusicOn { get; private set; } = true;
        public bool SoundOn { get; private set; } = true;
        public void ToggleMusic() => MusicOn = !MusicOn;
        public void ToggleSound() => SoundOn = !SoundOn;
        public void PlayWindowShowSound() { }
        public void PlayButtonClickSound() { }
        public void PlayWaveStartSound() { }
        public void PlayNightSound() { }
    }

    private sealed class NoBossHold : IBossWaveHold
    {
        public int WaveNumber => 1;
        public bool IsAfterBoss => false;
        public void SetReadyToFightBoss() { }
    }
}
