/*
 * Holds the starting size and template of each object pool, and the scene parents that pooled
 * objects are placed under. JsonAssetReader fills an ObjectPoolConfig by field name and then calls
 * its Validate, which walks Entries so that one loop can check the pool fields and name the bad
 * one. ObjectPoolContainers does not depend on the config: its constructor asks a delegate for one
 * node per parent name and keeps the results for its lifetime. Neither type creates pooled objects
 * itself.
 */
namespace Vollmire.Data;

/// <summary>
/// The template and initial size of one object pool. The template is the name of a scene prefab. A pool with a
/// larger <see cref="warm"/> size grows to it in the first frames of play, one object a frame, ahead of the busy
/// fights that need that many (0: it grows only when it runs dry).
/// </summary>
public sealed class PoolObject
{
    /// <summary>
    /// The key must be present in the file, since only fields marked optional may be left out. A
    /// present but blank name still gets through reading and is reported by
    /// ObjectPoolConfig.Validate.
    /// </summary>
    public string poolObject = "";
    /// <summary>
    /// Zero is accepted for a pool that may start empty and grow; only zombieObject must have more
    /// than zero, because its pool keeps its size.
    /// </summary>
    public int count;
    /// <summary>
    /// A file that leaves this out gets 0, which asks for no growth ahead of need. A negative value
    /// is reported by Validate.
    /// </summary>
    [OptionalField] public int warm;
}

/// <summary>Initial sizes and templates of every object pool, read from "ObjectPoolConfig.json".</summary>
public sealed class ObjectPoolConfig : IValidatedAsset
{
    /// <summary>Not read: every pool but the zombie bodies grows on demand.</summary>
    public bool canGrow;
    /// <summary>
    /// This size and the next are plain numbers without a template, so they are not in Entries and
    /// Validate checks them by name; both must be above 0.
    /// </summary>
    public int animationObjectPoolInitialSize;
    public int zombieModelPoolInitialSize;
    /// <summary>
    /// The field name is also the JSON key, so a rename here must go together with one in the file,
    /// or the reader refuses the file. A new pool field also needs its own row in Entries, because
    /// Validate finds the pools only through that list.
    /// </summary>
    public PoolObject zombieObject = new();
    public PoolObject electroAOEObject = new();
    public PoolObject acidAOEObject = new();
    public PoolObject fireAOEObject = new();
    public PoolObject explosionAOEObject = new();
    public PoolObject oneRicochet = new();
    public PoolObject groupRicochet = new();
    public PoolObject characterShotObject = new();
    public PoolObject hedgehogGrenadeProjectile = new();
    public PoolObject fxMedal = new();
    public PoolObject fxGoldCoin = new();
    public PoolObject fxBox = new();
    public PoolObject zombieAcidFX = new();
    public PoolObject zombieElectroFX = new();
    public PoolObject zombieExplosionFX = new();
    public PoolObject zombieFireFX = new();
    public PoolObject zombieHitPilaFX = new();
    public PoolObject zombieStandartDeathFX = new();
    public PoolObject zombieSuperWeaponFX = new();
    public PoolObject zombieAcidFountainDieFX = new();
    public PoolObject zombieBodyExplosionDieFX = new();
    public PoolObject zombieFireAshDieFX = new();
    public PoolObject zombieLaserAshDieFX = new();
    public PoolObject armorPuddle = new();
    public PoolObject firePuddle = new();
    public PoolObject acidPuddle = new();
    public PoolObject acidLizardPuddle = new();
    public PoolObject handFire = new();
    public PoolObject handExplosion = new();
    public PoolObject handAcid = new();
    public PoolObject handElectro = new();
    /// <summary>
    /// Some names from here on start with a capital. JSON keys are matched with case by default, so
    /// the file must spell them exactly as they stand here.
    /// </summary>
    public PoolObject HedgehogEMP = new();
    public PoolObject HedgehogExplosion = new();
    public PoolObject TankistExplosion = new();
    public PoolObject SquirrelLaser = new();
    public PoolObject MoleRocket = new();
    public PoolObject MoleSpikes = new();
    public PoolObject boosterSparkles = new();
    public PoolObject HitLaser = new();
    public PoolObject LaserProjectile = new();
    public PoolObject HitSnow = new();
    public PoolObject SnowProjectile = new();
    public PoolObject ElectroDie = new();
    public PoolObject ElectroProjectile = new();
    public PoolObject BulletProjectile = new();
    public PoolObject ArrowProjectile = new();

    /// <summary>Every pool entry with its field name, in declaration order.</summary>
    public IReadOnlyList<(string Name, PoolObject Pool)> Entries =>
    [
        (nameof(zombieObject), zombieObject),
        (nameof(electroAOEObject), electroAOEObject),
        (nameof(acidAOEObject), acidAOEObject),
        (nameof(fireAOEObject), fireAOEObject),
        (nameof(explosionAOEObject), explosionAOEObject),
        (nameof(oneRicochet), oneRicochet),
        (nameof(groupRicochet), groupRicochet),
        (nameof(characterShotObject), characterShotObject),
        (nameof(hedgehogGrenadeProjectile), hedgehogGrenadeProjectile),
        (nameof(fxMedal), fxMedal),
        (nameof(fxGoldCoin), fxGoldCoin),
        (nameof(fxBox), fxBox),
        (nameof(zombieAcidFX), zombieAcidFX),
        (nameof(zombieElectroFX), zombieElectroFX),
        (nameof(zombieExplosionFX), zombieExplosionFX),
        (nameof(zombieFireFX), zombieFireFX),
        (nameof(zombieHitPilaFX), zombieHitPilaFX),
        (nameof(zombieStandartDeathFX), zombieStandartDeathFX),
        (nameof(zombieSuperWeaponFX), zombieSuperWeaponFX),
        (nameof(zombieAcidFountainDieFX), zombieAcidFountainDieFX),
        (nameof(zombieBodyExplosionDieFX), zombieBodyExplosionDieFX),
        (nameof(zombieFireAshDieFX), zombieFireAshDieFX),
        (nameof(zombieLaserAshDieFX), zombieLaserAshDieFX),
        (nameof(armorPuddle), armorPuddle),
        (nameof(firePuddle), firePuddle),
        (nameof(acidPuddle), acidPuddle),
        (nameof(acidLizardPuddle), acidLizardPuddle),
        (nameof(handFire), handFire),
        (nameof(handExplosion), handExplosion),
        (nameof(handAcid), handAcid),
        (nameof(handElectro), handElectro),
        (nameof(HedgehogEMP), HedgehogEMP),
        (nameof(HedgehogExplosion), HedgehogExplosion),
        (nameof(TankistExplosion), TankistExplosion),
        (nameof(SquirrelLaser), SquirrelLaser),
        (nameof(MoleRocket), MoleRocket),
        (nameof(MoleSpikes), MoleSpikes),
        (nameof(boosterSparkles), boosterSparkles),
        (nameof(HitLaser), HitLaser),
        (nameof(LaserProjectile), LaserProjectile),
        (nameof(HitSnow), HitSnow),
        (nameof(SnowProjectile), SnowProjectile),
        (nameof(ElectroDie), ElectroDie),
        (nameof(ElectroProjectile), ElectroProjectile),
        (nameof(BulletProjectile), BulletProjectile),
        (nameof(ArrowProjectile), ArrowProjectile),
    ];

    /// <summary>
    /// JsonAssetReader.Read calls this once the fields are filled. Problems are collected in the
    /// checker instead of thrown, so one run reports all the bad fields it finds and not just the
    /// first.
    /// </summary>
    public void Validate(DataChecker check)
    {
        check.Positive(animationObjectPoolInitialSize, "animationObjectPoolInitialSize");
        check.Positive(zombieModelPoolInitialSize, "zombieModelPoolInitialSize");
        // Entries is built anew on each call from the current field values, so the loop sees the
        // objects that were read from the file and not the defaults they replaced.
        foreach (var (name, pool) in Entries)
        {
            // The field name and the member are joined into a path as it appears in the file, for
            // example "fxBox.poolObject", so the author can find the value.
            if (string.IsNullOrWhiteSpace(pool.poolObject)) check.Error(name + ".poolObject", "must name a template");
            // Zero passes here for all pools. A zombieObject count of -1 is reported twice, once
            // here and once by the stricter check after the loop.
            if (pool.count < 0) check.Error(name + ".count", "must not be negative");
            // The warm size is not compared with count: a count of 10 with a warm size of 5 is
            // valid and simply asks for no extra growth.
            if (pool.warm < 0) check.Error(name + ".warm", "must not be negative");
        }
        // The zombie bodies are a fixed-size pool: it bounds how many zombies stand on the field at once.
        check.Positive(zombieObject.count, "zombieObject.count");
    }
}

/// <summary>
/// The scene parents under which pooled objects are created, one per pool family. The node type is the
/// scene's own; the composition root builds one with the names in <see cref="Names"/>.
/// </summary>
public sealed class ObjectPoolContainers<TNode>
{
    /// <summary>The parents' names in declaration order.</summary>
    public static readonly string[] Names = ["ZombieContainer", "RicochetsContainer", "HandElectroContainer", "HandAcidContainer", "HandFireContainer", "HandExploContainer", "CharacterProjectilesContainer", "FXObjectsContainer", "ArmorPuddleContainer", "FirePuddleContainer", "AcidPuddleContainer", "AcidLizardPuddleContainer", "HandFireAOEContainer", "HandAcidAOEContainer", "HandElectroAOEContainer", "HandExplosionAOEContainer", "ZombieFX", "HedgehogContainer", "SquirrelContainer", "MoleContainer"];

    /// <summary>
    /// The nodes are set once in the constructor and are readonly, so a caller may keep a reference
    /// to one without it being swapped later.
    /// </summary>
    private readonly TNode _zombieContainer;
    private readonly TNode _ricochetsContainer;
    /// <summary>
    /// The four splash fields do not carry their scene names: they hold the HandElectro, HandAcid,
    /// HandFire and HandExplo containers. The public properties use the scene names.
    /// </summary>
    private readonly TNode _electroSplashContainer;
    private readonly TNode _acidSplashContainer;
    private readonly TNode _fireSplashContainer;
    private readonly TNode _exploSplashContainer;
    private readonly TNode _characterShotsContainer;
    private readonly TNode _fxObjectsContainer;
    private readonly TNode _armorPuddleContainer;
    private readonly TNode _firePuddleContainer;
    private readonly TNode _acidPuddleContainer;
    private readonly TNode _acidLizardPuddleContainer;
    private readonly TNode _handFireAOEContainer;
    private readonly TNode _handAcidAOEContainer;
    private readonly TNode _handElectroAOEContainer;
    private readonly TNode _handExplosionAOEContainer;
    private readonly TNode _zombieFX;
    private readonly TNode _hedgehogContainer;
    private readonly TNode _squirrelContainer;
    private readonly TNode _moleContainer;

    /// <summary>
    /// Calls create once for each of the 20 names, in the same order as Names. The strings are
    /// written out again here and not taken from that array, so a renamed, added or removed parent
    /// must be changed in both places. An exception from create leaves the constructor, and no
    /// half-filled object reaches the caller.
    /// </summary>
    public ObjectPoolContainers(Func<string, TNode> create)
    {
        _zombieContainer = create("ZombieContainer");
        _ricochetsContainer = create("RicochetsContainer");
        _electroSplashContainer = create("HandElectroContainer");
        _acidSplashContainer = create("HandAcidContainer");
        _fireSplashContainer = create("HandFireContainer");
        _exploSplashContainer = create("HandExploContainer");
        _characterShotsContainer = create("CharacterProjectilesContainer");
        _fxObjectsContainer = create("FXObjectsContainer");
        _armorPuddleContainer = create("ArmorPuddleContainer");
        _firePuddleContainer = create("FirePuddleContainer");
        _acidPuddleContainer = create("AcidPuddleContainer");
        _acidLizardPuddleContainer = create("AcidLizardPuddleContainer");
        // These four AOE parents are separate nodes from the hand containers above, and they come
        // in another order: fire, acid, electro, explosion. All fields share the type TNode, so
        // the compiler would not notice two swapped lines.
        _handFireAOEContainer = create("HandFireAOEContainer");
        _handAcidAOEContainer = create("HandAcidAOEContainer");
        _handElectroAOEContainer = create("HandElectroAOEContainer");
        _handExplosionAOEContainer = create("HandExplosionAOEContainer");
        _zombieFX = create("ZombieFX");
        _hedgehogContainer = create("HedgehogContainer");
        _squirrelContainer = create("SquirrelContainer");
        _moleContainer = create("MoleContainer");
    }

    /// <summary>
    /// Each property has the name that was passed to create for its node, so the scene tree and the
    /// code can be searched with the same word.
    /// </summary>
    public TNode ZombieContainer => _zombieContainer;
    public TNode RicochetsContainer => _ricochetsContainer;
    /// <summary>
    /// From here the property and the field behind it differ in name; follow the constructor's
    /// strings to pair them.
    /// </summary>
    public TNode HandElectroContainer => _electroSplashContainer;
    public TNode HandAcidContainer => _acidSplashContainer;
    public TNode HandFireContainer => _fireSplashContainer;
    public TNode HandExploContainer => _exploSplashContainer;
    public TNode CharacterProjectilesContainer => _characterShotsContainer;
    public TNode FXObjectsContainer => _fxObjectsContainer;
    public TNode ArmorPuddleContainer => _armorPuddleContainer;
    public TNode FirePuddleContainer => _firePuddleContainer;
    public TNode AcidPuddleContainer => _acidPuddleContainer;
    public TNode AcidLizardPuddleContainer => _acidLizardPuddleContainer;
    public TNode HandFireAOEContainer => _handFireAOEContainer;
    public TNode HandAcidAOEContainer => _handAcidAOEContainer;
    public TNode HandElectroAOEContainer => _handElectroAOEContainer;
    public TNode HandExplosionAOEContainer => _handExplosionAOEContainer;
    public TNode ZombieFX => _zombieFX;
    public TNode HedgehogContainer => _hedgehogContainer;
    public TNode SquirrelContainer => _squirrelContainer;
    public TNode MoleContainer => _moleContainer;
}
