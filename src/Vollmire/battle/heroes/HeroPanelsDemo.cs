using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Signals;
using Vollmire.Engine.Time;
using Vollmire.Goals;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// A small roster on the game's own data for looking at the hero panels alone (the gallery and tests):
/// a wallet, the upgrade offers and the character collection, with a few heroes hired and levelled.
/// The heroes come from <see cref="HeroesInstaller"/> as in the game; the battlefield around them is a
/// stand-in (no zombies, no pointer, no physics, no effects, no battle layout).
/// </summary>
public sealed class HeroPanelsDemo
{
    private sealed class NoZombies : IZombieTargets, IBarricadeZombies
    {
        public IZombieTarget? FindZombie(int instanceId) => null;
        public void DealDamageToZombie(int instanceId, DamageInfo damageInfo) { }
        public int Count => 0;
        public IZombieTarget? GetZombie(List<IZombieTarget> zombiesInArea) => null;
    }

    private sealed class NoHandInput : IHandInput
    {
        public Vector2 PointerPosition => default;
        public bool PointerMoved => false;
        public bool PrimaryDown => false;
        public bool PrimaryUp => false;
        public bool IsOverUI => true;
        public bool ScreenPointToRay(Vector2 s, out Vector3 o, out Vector3 d) { o = d = default; return false; }
        public bool ScreenToWorld(Vector2 s, out Vector3 p, out Vector3 f) { p = f = default; return false; }
    }

    /// <summary>
    /// Wires the roster into a container of its own made inside <paramref name="scene"/> (whose signals it shares,
    /// declaring the ones missing) and starts it: the container initialises the clock, the wallet, the upgrades
    /// and the hand in their order.
    /// </summary>
    public HeroPanelsDemo(GameData data, DiContainer scene, IWallClock wall)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Data = data;
        DeclareSignals(scene);
        var c = scene.CreateChild();
        c.BindInstance(data.GameConfig);
        c.BindInstance(data.Characters);
        c.BindInstance(data.ObjectPools);
        c.BindInstance(data.Sprites);
        var upgradeAsset = new UpgradesConfigAsset(data.Upgrades);
        c.BindInstance(upgradeAsset);
        c.BindInstance(new TasksConfig());
        c.BindInstance<IDailyQuestsTiming>(c.Resolve<TasksConfig>());
        c.BindInstance<IWheelTiming>(new WheelConfig());
        c.BindSingleWithInterfaces<GameClock>(wall);
        c.SetExecutionOrder<GameClock>(-100);
        c.BindInstance(new TutorialConfig());
        TutorialInstaller.Bind(c);
        c.BindInstance(new AnalyticsManager());
        c.BindInstance<ICoreAnalytics>(c.Resolve<AnalyticsManager>());
        var income = new IncomeMultiplierManager();
        c.BindInstance<IIncomeMultipliers>(income);
        // the night never comes here: the manager is there for what reads it, not started
        var night = c.Instantiate<NightManager>();
        c.BindInstance(night);
        c.BindInstance<IFirstNightState>(night);
        c.BindInstance<INightGold>(night);
        data.Characters.Init(night);
        upgradeAsset.Init();
        c.BindFactory<TimerObject.Factory>();
        c.BindSingle<TimersManager>();
        c.BindFactory<PuzzleItem.Factory>();
        c.BindInstance<IContentUnlockSwitch>(new LockedContent());
        c.BindSingle<PuzzleManager>();
        c.BindSingleWithInterfaces<ProfileManager>();
        c.SetExecutionOrder<ProfileManager>(-3);
        EconomyInstaller.BindUpgradeFactory(c);
        c.BindFactory<MacroUpgradeInfo.Factory>();
        c.BindSingleWithInterfaces<UpgradeManager>();
        c.BindInstance<IMarketTargets>(new DemoMarketTargets(c));
        c.BindSingle<BoxManager>();
        c.BindInstance<Economy.ICurrentWaveHealth>(new DemoWaveHealth());
        c.BindInstance(income);
        c.BindInstance(data.OfferItems);
        c.BindInstance(Vollmire.Services.InAppConfig.Load(GameDataLoader.DefaultAssetsDirectory));

        var field = new NoZombies();
        c.BindInstance<IPhysicsWorld>(new FakePhysicsWorld());
        c.BindInstance<IZombieTargets>(field);
        c.BindInstance<IBarricadeZombies>(field);
        c.BindInstance(new Zombies.MapData());
        c.BindInstance(new BoosterManagerBehaviour());
        c.BindInstance(new Shell.FXObjectsPool(new ObjectPoolConfig(), _ => null));
        c.BindInstance<Shell.ICombatSounds>(new Shell.NoCombatSounds());
        c.BindInstance<ICurrentWave>(new FixedWave(1));
        c.BindInstance<IHandInput>(new NoHandInput());
        c.BindInstance(new HeroLayoutConfig());
        c.BindInstance(new PuzzleConfigAsset());
        HeroesInstaller.Bind(c);
        c.Initialize();

        Container = c;
        GameClock = c.Resolve<GameClock>();
        Night = night;
        Profile = c.Resolve<ProfileManager>();
        Upgrades = c.Resolve<UpgradeManager>();
        Characters = c.Resolve<CharacterCollection>();
        Services = new HeroPanelServices
        {
            Profile = Profile,
            Characters = Characters,
            CharacterConfig = data.Characters,
            GameConfig = data.GameConfig,
            Numbers = NumberTexts.Untranslated,
            Sprites = data.Sprites,
            Upgrades = Upgrades,
            Tutorial = c.Resolve<TutorialManager>(),
            GoldChanged = c.Resolve<ProfileGoldChangedSignal>(),
            GasolineChanged = c.Resolve<ProfileGasolineChangedSignal>(),
            Purchased = c.Resolve<CharacterPurchasedSignal>(),
            WeaponChanged = c.Resolve<WeaponChangedSignal>(),
        };
    }

    private static void DeclareSignals(DiContainer bus)
    {
        bus.EnsureSignal<ProfileGoldChangedSignal>(); bus.EnsureSignal<ProfileMedalsChangedSignal>(); bus.EnsureSignal<ProfileGasolineChangedSignal>();
        bus.EnsureSignal<ProfileAddGoldSignal>(); bus.EnsureSignal<ProfileAddMedalsSignal>(); bus.EnsureSignal<ProfileAddGasolineSignal>();
        bus.EnsureSignal<RewardedAdFinishedSignal>(); bus.EnsureSignal<TimerStartedSignal>(); bus.EnsureSignal<TimerEndedSignal>();
        bus.EnsureSignal<CharacterPurchasedSignal>(); bus.EnsureSignal<CharacterUpgradedSignal>(); bus.EnsureSignal<CharacterUpgradedStarsSignal>();
        bus.EnsureSignal<WeaponChangedSignal>(); bus.EnsureSignal<PauseActivateChangedSignal>(); bus.EnsureSignal<PuzzleUpgradedSignal>();
        bus.EnsureSignal<BoosterActivatedSignal>(); bus.EnsureSignal<BoosterDeactivatedSignal>(); bus.EnsureSignal<Zombies.ZombieDiedSignal>();
        bus.EnsureSignal<SwipeSignal>(); bus.EnsureSignal<SwipeTimeSignal>(); bus.EnsureSignal<NightActiveChangedSignal>(); bus.EnsureSignal<Economy.Puzzles.BoxCountChangedSingal>();
        bus.EnsureSignal<Economy.Puzzles.GetPuzzleSignal>(); bus.EnsureSignal<Zombies.WaveStartedSignal>();
        bus.EnsureSignal<UpgradePurchasedSignal>(); bus.EnsureSignal<AddBoxSignal>(); bus.EnsureSignal<BoxesChangedSignal>();
        bus.EnsureSignal<OpenBoxSignal>(); bus.EnsureSignal<StartOpenBoxSignal>(); bus.EnsureSignal<TimerEndedSignal>();
    }

    public GameData Data { get; }

    /// <summary>The roster's own container (its timers and puzzles serve the economy's sheets too).</summary>
    public DiContainer Container { get; }
    public GameClock GameClock { get; }
    public NightManager Night { get; }
    public ProfileManager Profile { get; }
    public UpgradeManager Upgrades { get; }
    public CharacterCollection Characters { get; }
    public HeroPanelServices Services { get; }

    /// <summary>A mid-game roster: the panda, kitty and lizard hired and levelled, gold enough for a few more levels.</summary>
    public void Stock(InfInt gold)
    {
        foreach (var (c, levels) in new[] { (Character.Panda, 24), (Character.Kitty, 11), (Character.Lizard, 3) })
        {
            var row = Data.Characters.GetCharacterData(c);
            Characters.BuyCharacter(c, row.GetWeaponData(0), null);
            for (int i = 0; i < levels; i++) Characters.UpgradeCharacter(c);
        }
        for (int i = 0; i < 30; i++) Characters.UpgradeCharacter(Character.Hand);
        Profile.AddGoldWithoutMultiply(gold);
    }
}

/// <summary>The testers' switch that unlocks every puzzle, left off in the demo.</summary>
internal sealed class LockedContent : IContentUnlockSwitch
{
    public bool AllContentUnlocked => false;
}

/// <summary>The demo's market reaches its units; the barricade, time travel and the toasts are not in the demo.</summary>
internal sealed class DemoMarketTargets(DiContainer container) : IMarketTargets
{
    public event Action? CharacterPurchased { add { } remove { } }

    public bool IsCharacterPurchased(Character character) => container.Resolve<CharacterCollection>().IsCharacterPurchased(character);

    public void ApplyUpgrade(UpgradeBalanceData upgrade) => container.Resolve<CharacterCollection>().ApplyUpgrade(upgrade);

    public void EnableTemporaryGodMode(TimeSpan duration) { }

    public void StartTimeTravel(TimeSpan duration) { }

    public void ShowPopup(IPopupItem popup) { }
}

/// <summary>The demo's boxes pay by a first wave's health: there is no wave director in the demo.</summary>
internal sealed class DemoWaveHealth : Economy.ICurrentWaveHealth
{
    public Core.InfInt CurrentWaveHp => new(100);
}
