/*
 * Builds the hero services on fakes, so a test can drive units and read back what they did. The
 * HeroWorld constructor wires everything in dependency order: clock and configs first, then
 * upgrades, puzzles and character models, then the battle context and projectile pool, and last
 * the HeroServices that the units take. A test puts FakeZombie targets into Field, moves time with
 * Advance, updates units or the pool itself, and then reads Hits, Dots, Sounds.Played or Reports.
 * Hand and Collection build the larger objects on demand over the same services, so all of them
 * share one clock, field and wave.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;
using Vollmire.Goals;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Support.Boosters;
using Vollmire.Tests.Services;

namespace Vollmire.Tests.Battle.Heroes;

/// <summary>
/// Config.Init and the character models are handed this one instance, so a test changes the flag in
/// one place.
/// </summary>
public sealed class NightState : IFirstNightState
{
    public bool FirstNightPassed { get; set; }
}

/// <summary>A zombie that records what reaches it.</summary>
public sealed class FakeZombie(int id, Vector3 position, bool boss = false) : IZombieTarget
{
    /// <summary>
    /// FakeField uses this id as its key, so zombies in one world need different ids.
    /// </summary>
    public int GetInstanceID() => _id;
    private readonly int _id = id;
    /// <summary>
    /// Only a test, or its OnHit callback, sets this; TakeDamage records hits but never kills,
    /// whatever the damage.
    /// </summary>
    public bool Dead { get; set; }
    public bool IsDead() => Dead;
    public bool IsBoss { get; } = boss;
    public Vector3 Position { get; set; } = position;
    public Vector3 GetPosition() => Position;
    public float Height => 1f;
    public List<DamageInfo> Hits { get; } = [];
    public List<DotItem> Dots { get; } = [];
    public Action<DamageInfo>? OnHit { get; set; }
    public void TakeDamage(DamageInfo damageInfo)
    {
        // The hit is stored before OnHit runs, so a callback already finds it as the last entry of
        // Hits.
        Hits.Add(damageInfo);
        OnHit?.Invoke(damageInfo);
    }
    /// <summary>
    /// Enabling the same dot twice lists it once, so a single DisableDot is enough to remove it.
    /// </summary>
    public void EnableDot(DotItem dot) { if (!Dots.Contains(dot)) Dots.Add(dot); }
    public void DisableDot(DotItem dot) => Dots.Remove(dot);
}

public sealed class FakeField : IZombieTargets
{
    public Dictionary<int, IZombieTarget> Zombies { get; } = new();
    /// <summary>
    /// An unknown id gives null, which makes DealDamageToZombie do nothing for it instead of
    /// throwing.
    /// </summary>
    public IZombieTarget? FindZombie(int instanceId) => Zombies.GetValueOrDefault(instanceId);
    public void DealDamageToZombie(int instanceId, DamageInfo damageInfo) => FindZombie(instanceId)?.TakeDamage(damageInfo);
    public FakeZombie Add(FakeZombie z)
    {
        // The indexer replaces an earlier zombie with the same id, where Dictionary.Add would
        // throw.
        Zombies[z.GetInstanceID()] = z;
        return z;
    }
}

public sealed class FakeBarricade : IBarricadeZombies
{
    public List<IZombieTarget> AtBarricade { get; } = [];
    /// <summary>
    /// Bosses are counted here although GetZombie passes over them, so Count can be above zero
    /// while GetZombie returns null.
    /// </summary>
    public int Count => AtBarricade.Count;
    public IZombieTarget? GetZombie(List<IZombieTarget> zombiesInArea)
    {
        // The order of AtBarricade decides, not that of zombiesInArea: with A then B at the
        // barricade and both in the area, A is returned.
        foreach (var z in AtBarricade)
            if (!z.IsBoss && zombiesInArea.Contains(z)) return z;
        return null;
    }
}

/// <summary>
/// Hero services over a manual clock, a hand-made balance table and a stand-in zombie field; the managers around
/// the heroes (puzzles, timers, night, effects) are real but not started, so they stay out of the way.
/// </summary>
public sealed class HeroWorld
{
    /// <summary>
    /// Each argument left null gets a default: a fake physics world, DefaultRows, or an empty
    /// config. A GameConfig passed in is kept by reference, and its zero fields are filled in
    /// place.
    /// </summary>
    public HeroWorld(IPhysicsWorld? world = null, IEnumerable<CharacterData>? rows = null, GameConfig? gameConfig = null,
        UpgradesConfig? upgrades = null)
    {
        Vollmire.Tests.Core.OwnDataFolder.Ensure();
        // A fixed start makes time-based results independent of the day the tests run.
        Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0));
        GameClock = new GameClock(Clock);
        Config = new CharacterConfigAsset { handAttackSphereRadius = 1.2f };
        // The rows go in before Init is called, so that Init works on the full table.
        Config._characterConfig.characters.AddRange(rows ?? DefaultRows());
        Night = new NightState();
        Config.Init(Night);
        GameConfig = gameConfig ?? new GameConfig();
        // Zero is read as "not set" here and in the next three lines: 0 becomes 2, while 5 stays
        // 5. A test therefore cannot ask for a real zero in these four fields.
        GameConfig.macroUpgrades.parameter = GameConfig.macroUpgrades.parameter == 0 ? 2 : GameConfig.macroUpgrades.parameter;
        GameConfig.tank.tankDamageFactor = GameConfig.tank.tankDamageFactor == 0 ? 4 : GameConfig.tank.tankDamageFactor;
        GameConfig.dots.damagePercent = GameConfig.dots.damagePercent == 0 ? 10 : GameConfig.dots.damagePercent;
        GameConfig.dots.duration = GameConfig.dots.duration == 0 ? 3 : GameConfig.dots.duration;
        var upgradeAsset = new UpgradesConfigAsset(upgrades ?? new UpgradesConfig());
        upgradeAsset.Init();
        Upgrades = new UpgradeManager(upgradeAsset, GameConfig);
        Puzzles = new PuzzleManager(Config, new PuzzleItem.Factory(new PuzzleConfigAsset()));
        // Config, Upgrades, Night and Puzzles must be assigned by now; moving this line above any
        // of them would pass null.
        Models = new CharModelServices(GameClock, Config, Upgrades, Night, Puzzles);
        Timers = new TimersManager(new TimerObject.Factory(), GameConfig, new TasksConfig(), new WheelConfig(), GameClock,
            new TimerStartedSignal(), new TimerEndedSignal(), new RewardedAdFinishedSignal());
        Field = new FakeField();
        Physics = world ?? new FakePhysicsWorld();
        // The constant seed gives each new world the same random sequence, so a run can be
        // repeated.
        Random = new Xoshiro256(7);
        Battle = new BattleContext(Physics, Clock, Field, Random);
        // Sounds, like Barricade and Wave below, comes from a property initializer, which runs
        // before the constructor body, so it is already set.
        Pool = new ProjectilePool(Battle, GameConfig, new ObjectPoolConfig(), new MapData(), Sounds);
        Effects = new FXObjectsPool(new ObjectPoolConfig(), _ => null);
        Services = new HeroServices(Models, Battle, Pool, GameConfig, new BoosterManagerBehaviour(), Barricade, Effects, Sounds, Wave);
    }

    public ManualClock Clock { get; }

    /// <summary>The wave now under way (1 unless a test sets it).</summary>
    public TestWave Wave { get; } = new();

    /// <summary>The shot and explosion sounds the units played.</summary>
    public RecordedCombatSounds Sounds { get; } = new();

    /// <summary>The effects' pool (no battlefield: no ricochets).</summary>
    public FXObjectsPool Effects { get; }
    public GameClock GameClock { get; }
    public CharacterConfigAsset Config { get; }
    public NightState Night { get; }
    public GameConfig GameConfig { get; }
    public UpgradeManager Upgrades { get; }
    public PuzzleManager Puzzles { get; }
    public TimersManager Timers { get; }
    public CharModelServices Models { get; }
    public FakeField Field { get; }
    public FakeBarricade Barricade { get; } = new();
    public IPhysicsWorld Physics { get; }
    public IRandom Random { get; }
    public BattleContext Battle { get; }
    public ProjectilePool Pool { get; }
    public HeroServices Services { get; }

    /// <summary>What the hand and the roster report: the calls reach <see cref="Reports"/>.</summary>
    public AnalyticsManager Analytics => _analytics ??= new AnalyticsManager(new BuildConfig(), Reports);
    /// <summary>
    /// Filled on the first read of Analytics and then kept, so a hand and a roster from the same
    /// world report through one manager into the same Reports.
    /// </summary>
    private AnalyticsManager? _analytics;
    public RecordingAnalyticsProvider Reports { get; } = new();

    /// <summary>
    /// Moves only the clock. A test then passes Clock.Time to a unit's OnUpdate or to Pool.Tick to
    /// make them act on the new time.
    /// </summary>
    public void Advance(double seconds) => Clock.Advance((float)seconds);

    /// <summary>The hand on <paramref name="input"/>, not started; a night manager or swipe signals given are the ones it uses.</summary>
    public HandController Hand(IHandInput input, NightManager? night = null, SwipeSignal? swipe = null, SwipeTimeSignal? swipeTime = null) =>
        new(Services, input, new HandModel(Models, GameConfig, Timers), night ?? new NightManager(), Timers, swipe ?? new SwipeSignal(),
            swipeTime ?? new SwipeTimeSignal(), new NightActiveChangedSignal(), Analytics);

    /// <summary>The roster around <paramref name="hand"/>, with no battle layout (a test places the units it needs).</summary>
    public CharacterCollection Collection(HandController hand, CharacterCollectionSignals? signals = null, NightManager? night = null) =>
        new(Services, hand, signals ?? new CharacterCollectionSignals(), Timers, night ?? new NightManager(), new MainThreadScheduler(Clock),
            new ZombieDiedSignal(), new HeroLayoutConfig(), Analytics);

    public static WeaponData Weapon(string id, DamageType type = DamageType.Basic, TargetType target = TargetType.Zombie,
        WeaponTag tags = WeaponTag.Basic, int bonus = 1, float cooldown = 0, bool bullet = true,
        PhysicsType physics = PhysicsType.None) => new()
    {
        id = id, damageType = type, targetType = target, tags = tags, damageBonus = bonus, cooldown = cooldown, hasBullet = bullet,
        physicsType = physics,
    };

    public static CharacterData Row(Character c, string damage = "10", float cooldown = 1, bool hardCurrency = false,
        params WeaponData[] weapons)
    {
        var row = new CharacterData
        {
            character = c, damageBase = damage, cooldown = cooldown, isHardCurrency = hardCurrency,
            priceCreate = "600", priceCreateFD = "200", priceCreateHC = "50",
            priceUpgradeBase = "100", priceUpgradeBaseFD = "100", priceUpgradeBaseHC = "90",
            priceUpgradeMultiplier = 1.15f, priceUpgradeMultiplierFD = 1.05f, priceUpgradeMultiplierHC = 1.5f, MaxHCPrice = 100,
        };
        // A row given no weapons still gets one, named after the character: the Barricades row
        // ends up with "BarricadesGun".
        foreach (var w in weapons.Length > 0 ? weapons : [Weapon(c + "Gun")]) row.weaponsConfig!.Add(w);
        return row;
    }

    /// <summary>
    /// An iterator, so each enumeration makes new rows and one world's changes to them cannot leak
    /// into another.
    /// </summary>
    public static IEnumerable<CharacterData> DefaultRows()
    {
        // The hand's row has cooldown 0 and its weapons carry their own, 0.25 and 0.3; neither
        // fires a bullet, and the second one targets the land.
        yield return Row(Character.Hand, "2", 0, false, Weapon("HandBase", bullet: false, cooldown: 0.25f),
            Weapon("HandFire", DamageType.Fire, TargetType.Land, WeaponTag.Dot, 2, 0.3f, false));
        // These eight share the same numbers, with three weapons of damage bonus 1, 2 and 4, so a
        // test can swap one for another without new expectations.
        foreach (var c in new[] { Character.Panda, Character.Kitty, Character.Lizard, Character.Racoon, Character.Pig,
                     Character.Hedgehog, Character.Squirrel, Character.Mole })
            yield return Row(c, "10", 1, false, Weapon(c + "Gun"), Weapon(c + "Big", bonus: 2), Weapon(c + "Huge", bonus: 4));
        yield return Row(Character.Tankist, "50", 3, true, Weapon("TankistGun"));
        yield return Row(Character.Tank, "500", 4, true, Weapon("TankCannon", target: TargetType.Land, tags: WeaponTag.Physics,
            bullet: false, physics: PhysicsType.HandExplosion));
        yield return Row(Character.Barricades, "0", 0);
    }
}

/// <summary>The battle's sounds as played: (character, weapon index, an explosion or a shot).</summary>
public sealed class RecordedCombatSounds : ICombatSounds
{
    /// <summary>
    /// Entries stay in the order played, and the last field is true for an explosion and false for
    /// a shot.
    /// </summary>
    public List<(Character Character, int Weapon, bool Explosion)> Played { get; } = new();
    public void PlayCharacterSound(Character character, int weaponIndex) => Played.Add((character, weaponIndex, false));
    public void PlayCharacterExploSound(Character character, int weaponIndex) => Played.Add((character, weaponIndex, true));
}

public sealed class TestWave : ICurrentWave
{
    /// <summary>
    /// It can be changed after the world is built, since HeroServices holds this same object.
    /// </summary>
    public int WaveNumber { get; set; } = 1;
}
