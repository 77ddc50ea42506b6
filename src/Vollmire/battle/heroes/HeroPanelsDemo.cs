using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Signals;
using Vollmire.Engine.Time;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Support;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// A small roster on the game's own data for looking at the hero panels alone (the gallery and tests):
/// a wallet, the upgrade offers and the character collection, with a few heroes hired and levelled.
/// </summary>
public sealed class HeroPanelsDemo
{
    private sealed class NoZombies : IZombieTargets
    {
        public IZombieTarget? FindZombie(int instanceId) => null;
        public void DealDamageToZombie(int instanceId, DamageInfo damageInfo) { }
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

    public HeroPanelsDemo(GameData data, IFrameClock frameClock, IWallClock wall, SignalBus bus)
    {
        Data = data;
        GameClock = new GameClock(wall);
        GameClock.Initialize();
        Ensure<ProfileGoldChangedSignal>(bus); Ensure<ProfileMedalsChangedSignal>(bus); Ensure<ProfileGasolineChangedSignal>(bus);
        Ensure<ProfileAddGoldSignal>(bus); Ensure<ProfileAddMedalsSignal>(bus); Ensure<ProfileAddGasolineSignal>(bus);
        Ensure<RewardedAdFinishedSignal>(bus); Ensure<TimerEndedSignal>(bus); Ensure<CharacterPurchasedSignal>(bus);
        Ensure<WeaponChangedSignal>(bus);
        Night = new NightManager();
        var tutorial = new TutorialManager();
        Profile = new ProfileManager(data.GameConfig, new AnalyticsManager(), Night, tutorial, new IncomeMultiplierManager(),
            new MainThreadScheduler(frameClock), bus.Get<ProfileGoldChangedSignal>(), bus.Get<ProfileMedalsChangedSignal>(),
            bus.Get<ProfileGasolineChangedSignal>(), bus.Get<ProfileAddGoldSignal>(), bus.Get<ProfileAddMedalsSignal>(),
            bus.Get<ProfileAddGasolineSignal>(), bus.Get<RewardedAdFinishedSignal>(), bus.Get<TimerEndedSignal>());
        Profile.Initialize();
        data.Characters.Init(Night);
        var upgradeAsset = new UpgradesConfigAsset(data.Upgrades);
        upgradeAsset.Init();
        Upgrades = new UpgradeManager(upgradeAsset, data.GameConfig, Profile);
        Upgrades.Initialize();
        var models = new CharModelServices(GameClock, data.Characters, Upgrades, Night);
        var battle = new BattleContext(new FakePhysicsWorld(), frameClock, new NoZombies(), new Xoshiro256(3));
        var pool = new ProjectilePool(battle, data.GameConfig, data.ObjectPools);
        var services = new HeroServices(models, battle, pool, data.GameConfig);
        var hand = new HandController(services, new NoHandInput(), new HandModel(models, data.GameConfig));
        hand.Initialize();
        Characters = new CharacterCollection(services, hand, signals: new CharacterCollectionSignals
        {
            Purchased = bus.Get<CharacterPurchasedSignal>(),
            WeaponChanged = bus.Get<WeaponChangedSignal>(),
        });
        Services = new HeroPanelServices
        {
            Profile = Profile,
            Characters = Characters,
            CharacterConfig = data.Characters,
            GameConfig = data.GameConfig,
            Numbers = NumberTexts.Untranslated,
            Sprites = data.Sprites,
            Upgrades = Upgrades,
            Tutorial = tutorial,
            GoldChanged = bus.Get<ProfileGoldChangedSignal>(),
            GasolineChanged = bus.Get<ProfileGasolineChangedSignal>(),
            Purchased = bus.Get<CharacterPurchasedSignal>(),
            WeaponChanged = bus.Get<WeaponChangedSignal>(),
        };
    }

    private static void Ensure<T>(SignalBus bus) where T : SignalBase, new()
    {
        if (!bus.IsDeclared<T>()) bus.Declare<T>();
    }

    public GameData Data { get; }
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
