/*
 * Builds a small barricade scene with fixed settings and test doubles, so tests can check health,
 * windows, ads and signals without real zombies. The constructor writes the settings first and
 * then loads BattleScene, which installs the barricade sandbox, stores its parts on the world and
 * attaches listeners that fill the public lists and counters. A test usually calls Init next,
 * moves time on with Run, and reads those records. FrameWallClock ties calendar time to the host's
 * frames, so both advance together unless a test sets an offset.
 */
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Debug;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle;

/// <summary>The game clock follows the frames of the host, plus jumps the test makes (time spent away).</summary>
internal sealed class FrameWallClock(FrameClock frames, DateTime start) : IWallClock
{
    /// <summary>
    /// Moves the calendar without running frames, so time away can pass while nothing in the scene
    /// ticks.
    /// </summary>
    public TimeSpan Offset;
    /// <summary>
    /// Worked out on each read: a start of 12:00:00, 90 s of frames and an offset of one hour give
    /// 13:01:30.
    /// </summary>
    public DateTime UtcNow => start + TimeSpan.FromSeconds(frames.Time) + Offset;
    /// <summary>
    /// A fixed zone keeps local dates the same on every machine that runs the tests.
    /// </summary>
    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
}

/// <summary>An ads provider with an ad always ready that never reports back.</summary>
internal sealed class SilentAdsProvider : IAdsProvider
{
    /// <summary>
    /// The only trace a rewarded ad leaves: the manager given to Init is dropped, so no result can
    /// be sent back to it.
    /// </summary>
    public int Shown;
    public void Init(AdsManager manager) { }
    public bool CanShowRewarded() => true;
    public void ShowRewarded() => Shown++;
    public bool CanShowInterstitial() => false;
    public void ShowInterstitial() { }
    public void TryShowInterstitial() { }
    public void Dispose() { }
}

/// <summary>Heroes that record what the broken window asks of them.</summary>
internal sealed class RecordingWaves : ICharacterRoster
{
    /// <summary>
    /// Only the broken barricade call is recorded; the other notifications do nothing, so they
    /// never appear here.
    /// </summary>
    public readonly List<string> Calls = [];
    /// <summary>
    /// Returned for whichever character is asked about, so a test sets one number for the whole
    /// team.
    /// </summary>
    public InfInt Dps = InfInt.Zero;
    public InfInt HandDps = new(7);
    /// <summary>
    /// Implemented explicitly, so it can only be called through ICharacterRoster and not by mistake
    /// from a test holding this class.
    /// </summary>
    void ICharacterRoster.OnBarricadesBroken() => Calls.Add("heroes.OnBarricadesBroken");
    public void ManualStart() { }
    public InfInt GetDPS(Character character) => Dps;
    public InfInt GetHandDPS() => HandDps;
    public void OnUpdate() { }
    public void OnFixedUpdate() { }
    public void OnTimeTravel() { }
}

/// <summary>
/// A headless scene with the barricade, its health bar and the broken window over a temporary data folder.
/// Illustrative numbers: 1000 health, 2 % regeneration, a wave share of 0.35, bounds of ±20 %, a calibration
/// floor of 0.5 × 30 zombies, a boss that needs 20 s, separators at a quarter, a half and three quarters.
/// </summary>
internal sealed class BarricadeWorld : IDisposable
{
    /// <summary>
    /// Shared by the host's configuration and by Run, so seconds turn into the right number of
    /// frames.
    /// </summary>
    public const float FrameTime = 0.02f;

    public readonly TempSaveFolder Folder;
    public readonly GameHost Host;
    public readonly FrameWallClock Wall;
    public readonly GameConfig Config = new();
    public readonly RecordingWaves Waves = new();
    public readonly SilentAdsProvider AdsProvider = new();
    /// <summary>
    /// Filled by listeners in the order the signals fire, so a test can check sequence as well as
    /// values.
    /// </summary>
    public readonly List<(InfInt Hp, float Ratio, InfInt Delta)> Changed = [];
    public readonly List<(InfInt Hp, float Ratio)> Initialized = [];
    public readonly List<(bool Init, bool On, TimeSpan Left)> GodMode = [];
    public readonly List<(RarityType Rarity, int Count)> Boxes = [];
    public readonly List<string> Closed = [];
    public int NewWaves;
    public int BoxSignals;

    /// <summary>
    /// A folder passed in stays with the caller, which lets a second world open the saves of the
    /// first. Without one, the world creates a folder and disposes it.
    /// </summary>
    public BarricadeWorld(TempSaveFolder? folder = null, bool adsEnabled = false, UIUnlockState unlock = UIUnlockState.Full)
    {
        Folder = folder ?? new TempSaveFolder();
        OwnsFolder = folder is null;
        Host = new GameHost(new HostConfig { Headless = true, Seed = 3, HeadlessFrameTime = FrameTime }, new PlatformInfo("test"),
            new DataFolder(Folder.Root));
        // Needs the host's clock, so it can only be made after the host.
        Wall = new FrameWallClock(Host.Clock, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        Unlock = unlock;
        AdsEnabled = adsEnabled;

        // All settings are written before the scene is loaded, because BattleScene passes this
        // config, the unlock state and the ads flag to the sandbox.
        var s = Config.barricadesSetting;
        s.defaultMaxHP = 1000;
        s.hpRegen = 2;
        s.deltaDamage = 0.2f;
        s.minWaveThreshold = 0.5f;
        s.separatorPositions = [0.25f, 0.5f, 0.75f];
        var w = Config.waveSettings;
        w.maxZombieCount = 30;
        w.maxHPDIff = 1.5f;
        w.bossDamageDivider = 20;
        // Equal minimum and maximum leave no spread, so the factor is the same in each run.
        w.winFactors = [new GameConfigInternal.WinFactorSettings { type = WinFactorType.WinX10, minDamage = 35, maxDamage = 35 }];
        Config.rewardsSettings =
        [
            new GameConfigInternal.RewardsSettings { Adtype = AdType.BarricadesHeal, Value = 30 },
            new GameConfigInternal.RewardsSettings { Adtype = AdType.ImmortalBarricades, Value = 2 },
            new GameConfigInternal.RewardsSettings { Adtype = AdType.BarricadesLevel, Value = 2 },
        ];
        Config.macroUpgrades.upgradeType = UpgradeType.MultiProfit;
        Config.macroUpgrades.parameter = 2;

        Host.Scenes.Register("Battle", () => new BattleScene(this));
        Host.Scenes.LoadScene("Battle");
        // The scene's installation fills Barricade, Bar, Windows and Profile; the frames run here
        // make them ready when the constructor returns.
        Host.RunFrames(3);
    }

    private bool OwnsFolder { get; }
    private bool AdsEnabled { get; }
    private UIUnlockState Unlock { get; }

    public BarricadesController Barricade { get; private set; } = null!;
    public BarricadesHpView Bar { get; private set; } = null!;
    public WindowsManager Windows { get; private set; } = null!;
    public BarricadesBrokenWindow Broken => Windows.GetWindow<BarricadesBrokenWindow>()!;
    public ProfileManager Profile { get; private set; } = null!;
    /// <summary>
    /// Taken from the active scene on each read, so it is valid only while that scene is loaded.
    /// </summary>
    public DiContainer Container => Host.Scenes.ActiveScene!.Container!;

    public T Resolve<T>() where T : class => Container.Resolve<T>();

    /// <summary>
    /// Rounds to the nearest frame: 1.3 s gives 65 frames. A time of half a frame or less runs
    /// none.
    /// </summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Builds the model and reads the file, as the game controller's start does.</summary>
    public BarricadeWorld Init()
    {
        Barricade.Init();
        // Returned so that a test can create and start the world in a single using declaration.
        return this;
    }

    private sealed class BattleScene(BarricadeWorld world) : SceneDefinition
    {
        public override string Name => "Battle";

        public override void InstallBindings(Scene scene, DiContainer c)
        {
            // Holds one character row only, that of the barricade itself, so its prices come from
            // here and not from the game's data.
            var characters = new CharacterConfigAsset();
            characters._characterConfig.characters.Add(new CharacterData
            {
                character = Character.Barricades, priceUpgradeBase = "30", priceUpgradeMultiplier = 1.1f,
                priceUpgradeBaseFD = "20", priceUpgradeMultiplierFD = 1.5f,
            });
            var upgrades = new UpgradesConfig();
            // The required levels of 3 and 5 give a test one level between the two upgrades, where
            // only the first is reached.
            upgrades.characterUpgrades.Add(new MacroUpgradeInfo { upgradeType = UpgradeType.MultiProfit, parameter = 2, requiredLevel = 3 });
            upgrades.characterUpgrades.Add(new MacroUpgradeInfo { upgradeType = UpgradeType.SpeedUp, parameter = 2, requiredLevel = 5 });
            var b = new UIBuild(UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), UIGraphics.Headless));
            var ui = new UISystem(world.Host);
            // The UI system and the texts are bound before the sandbox is installed, which puts
            // its bar and windows on these canvases.
            c.BindInstance(ui);
            TestTexts.BindEnglish(c);
            var sandbox = BarricadeSandbox.Install(scene, c, b, ui.CreateCanvas("HUD"), ui.CreateCanvas("Windows", sortOrder: 10),
                new BarricadeSandboxOptions
                {
                    GameConfig = world.Config, Characters = characters, Upgrades = upgrades, Wall = world.Wall,
                    UIUnlockState = world.Unlock, AdsEnabled = world.AdsEnabled, AdsProvider = world.AdsProvider, Heroes = world.Waves,
                });
            world.Barricade = sandbox.Barricade;
            world.Bar = sandbox.Bar;
            world.Windows = sandbox.Windows;
            world.Profile = sandbox.Profile;

            // Attached during installation, before a test can call Init, so whatever Init fires is
            // recorded as well.
            c.Resolve<BarricadesHPChangedSignal>().Listen((hp, r, d) => world.Changed.Add((hp, r, d)));
            c.Resolve<BarricadesHPInitializeSignal>().Listen((hp, r) => world.Initialized.Add((hp, r)));
            c.Resolve<BarricadesGodModeSignal>().Listen((i, on, left) => world.GodMode.Add((i, on, left)));
            c.Resolve<AddBoxSignal>().Listen((r, n) => world.Boxes.Add((r, n)));
            c.Resolve<BarricadesBoxSignal>().Listen(() => world.BoxSignals++);
            c.Resolve<StartNewWaveSignal>().Listen(() => world.NewWaves++);
            c.Resolve<WindowClosedSignal>().Listen(w => world.Closed.Add(w.Name));
        }
    }

    public void Dispose()
    {
        // The host goes first because it works on the folder; a borrowed folder is left for its
        // owner.
        Host.Dispose();
        if (OwnsFolder) Folder.Dispose();
    }
}
