/*
 * Picks and hands out the shots, area blasts and puddles of the battle from a set of object pools
 * that share one list of spawned objects. A caller asks by attacker and damage type, gets an
 * object already tied to this pool, and fires it itself; the object may then ask the pool for a
 * follow-up blast or puddle. Tick goes over the shared list and drives the timers that move, land
 * and return the objects. When the scene ends, the pools take their objects out of the physics
 * world. A separate helper solves the launch velocity of a lobbed shot.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Physics;
using Vollmire.Support;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// The one service that hands out and takes back every projectile, area shot and puddle, choosing the kind
/// from the attacker and the blow's damage type. Spawned objects are ticked every frame through <see cref="Tick"/>.
/// </summary>
public sealed class ProjectilePool
{
    /// <summary>
    /// Handed to each pool below, so one list covers all kinds for Tick, ReturnAll and the view.
    /// </summary>
    private readonly List<BattleObject> _active = new(128);
    /// <summary>
    /// Filled by the constructor's Pool helper. DestroyAll walks it, so a pool built any other way
    /// would be left out of the clean-up.
    /// </summary>
    private readonly List<IBattlePool> _pools = new();

    private readonly BattlePool<AcidAOE> _acidAoe;
    private readonly BattlePool<ElectroAOE> _electroAoe;
    private readonly BattlePool<FireAOE> _fireAoe;
    private readonly BattlePool<ExplosionAOE> _explosionAoe;
    private readonly BattlePool<CharacterShot> _shots;
    private readonly BattlePool<HedgehogEMP> _hedgehogEmp;
    private readonly BattlePool<HedgehogGrenadeProjectile> _grenades;
    private readonly BattlePool<FirePuddle> _firePuddles;
    private readonly BattlePool<AcidPuddle> _acidPuddles;
    private readonly BattlePool<AcidLizardPuddle> _lizardPuddles;
    private readonly BattlePool<HandFire> _handFire;
    private readonly BattlePool<HandElectro> _handElectro;
    private readonly BattlePool<HandAcid> _handAcid;
    private readonly BattlePool<HandExplosion> _handExplosion;
    private readonly BattlePool<MoleSpikeRain> _moleSpikes;
    private readonly BattlePool<SquirrelSkyLaser> _squirrelLaser;
    private readonly BattlePool<MoleRocketProjectile> _moleRockets;
    private readonly BattlePool<ArrowProjectile> _arrows;
    private readonly BattlePool<RaccoonLaserProjectile> _raccoonLasers;
    private readonly BattlePool<BulletProjectile> _bullets;
    private readonly BattlePool<KittySnowProjectile> _snowballs;
    private readonly BattlePool<ElectroProjectile> _lightning;
    private readonly BattlePool<HedgehohExplosionAOE> _hedgehogArmor;
    private readonly BattlePool<TankistAOE> _tankist;

    /// <summary>The game's pool: sized by the pool table, the air strikes aimed at the battlefield's points.</summary>
    public ProjectilePool(BattleContext ctx, GameConfig gameConfig, ObjectPoolConfig pools, Zombies.MapData map, Shell.ICombatSounds sounds)
    {
        Sounds = sounds;
        // A zero or negative duration in the config gives 3 seconds; taken as it is, it would send
        // a puddle home on its first tick.
        var puddleDuration = gameConfig.dots.puddleDuration > 0 ? gameConfig.dots.puddleDuration : 3f;
        // A missing entry or a count of zero or less gives 4; an entry with count 10 gives 10.
        int Size(PoolObject? entry) => entry is { count: > 0 } ? entry.count : 4;
        BattlePool<T> Pool<T>(Func<T> create, PoolObject? entry) where T : BattleObject
        {
            var pool = new BattlePool<T>(create, Size(entry), _active);
            _pools.Add(pool);
            return pool;
        }

        _acidAoe = Pool(() => new AcidAOE(ctx), pools.acidAOEObject);
        _electroAoe = Pool(() => new ElectroAOE(ctx), pools.electroAOEObject);
        _fireAoe = Pool(() => new FireAOE(ctx), pools.fireAOEObject);
        _explosionAoe = Pool(() => new ExplosionAOE(ctx), pools.explosionAOEObject);
        _shots = Pool(() => new CharacterShot(ctx), pools.characterShotObject);
        _hedgehogEmp = Pool(() => new HedgehogEMP(ctx), pools.HedgehogEMP);
        _grenades = Pool(() => new HedgehogGrenadeProjectile(ctx), pools.hedgehogGrenadeProjectile);
        _firePuddles = Pool(() => new FirePuddle(ctx, puddleDuration), pools.firePuddle);
        _acidPuddles = Pool(() => new AcidPuddle(ctx, puddleDuration), pools.acidPuddle);
        _lizardPuddles = Pool(() => new AcidLizardPuddle(ctx, puddleDuration), pools.acidLizardPuddle);
        _handFire = Pool(() => new HandFire(ctx), pools.handFire);
        _handElectro = Pool(() => new HandElectro(ctx), pools.handElectro);
        _handAcid = Pool(() => new HandAcid(ctx), pools.handAcid);
        _handExplosion = Pool(() => new HandExplosion(ctx), pools.handExplosion);
        _moleSpikes = Pool(() => new MoleSpikeRain(ctx), pools.MoleSpikes);
        _squirrelLaser = Pool(() => new SquirrelSkyLaser(ctx), pools.SquirrelLaser);
        _moleRockets = Pool(() => new MoleRocketProjectile(ctx), pools.MoleRocket);
        // Arrows, laser bolts and snowballs get the zombie tag: they strike the zombie they touch
        // and ignore the ground. Kinds made without it start with the ground tag of CharacterShot.
        _arrows = Pool(() => new ArrowProjectile(ctx) { Tag = PhysicsTags.Zombie }, pools.ArrowProjectile);
        _raccoonLasers = Pool(() => new RaccoonLaserProjectile(ctx) { Tag = PhysicsTags.Zombie }, pools.LaserProjectile);
        _bullets = Pool(() => new BulletProjectile(ctx), pools.BulletProjectile);
        _snowballs = Pool(() => new KittySnowProjectile(ctx) { Tag = PhysicsTags.Zombie }, pools.SnowProjectile);
        _lightning = Pool(() => new ElectroProjectile(ctx), pools.ElectroProjectile);
        _hedgehogArmor = Pool(() => new HedgehohExplosionAOE(ctx), pools.HedgehogExplosion);
        _tankist = Pool(() => new TankistAOE(ctx), pools.TankistExplosion);
        ExplosionPoints = map.ExplosionPoints.Select(t => t.Position).ToArray();
        // A map without a rocket point keeps the default set on the property.
        if (map.MoleRocketPoint is { } rocket) MoleRocketPoint = rocket.Position;
    }

    /// <summary>The tankist's stage (the character collection sets it); below <see cref="TankistUpgrade.Max"/> the tankist has no area shot.</summary>
    public Func<TankistUpgrade> TankistStage { get; set; } = () => TankistUpgrade.Activate;

    /// <summary>The field's three explosion points of the rocket volley.</summary>
    public IReadOnlyList<Vector3> ExplosionPoints { get; set; } = Array.Empty<Vector3>();

    /// <summary>The point the mole's rocket climbs towards before it splits.</summary>
    public Vector3 MoleRocketPoint { get; set; } = new(0, 12, 10);

    /// <summary>Where the area shots' explosion sounds play.</summary>
    public Shell.ICombatSounds Sounds { get; }

    /// <summary>Objects out of their pools now.</summary>
    public int ActiveCount => _active.Count;

    /// <summary>
    /// A live view of the shared list, not a copy: indexes go stale as soon as something is spawned
    /// or returned.
    /// </summary>
    public IReadOnlyList<BattleObject> Active => _active;

    /// <summary>Advances every spawned object's waits; call once per frame.</summary>
    public void Tick(double now)
    {
        // Runs from the end because an object may go home during its own tick and leave the list.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            // One tick can send several objects home, so the index may lie past the new end. If
            // the tick at index 4 of five objects empties the list, indexes 3 to 0 are skipped
            // here instead of throwing.
            if (i >= _active.Count) continue;
            var item = _active[i];
            try
            {
                item.Tick(now);
            }
            catch (Exception e)
            {
                // Caught per object, so one that fails does not keep the others from being ticked
                // this frame.
                Log.Exception(e);
            }
        }
    }

    // ---- projectiles ----

    public CharacterShot GetCharProjectile(Character character, DamageType damageType)
    {
        // The first matching arm wins, so the special damage types stand above a character's
        // general arm. Kitty with acid gets a snowball, with electro lightning, with anything else
        // a bullet; Panda with acid has no arm of its own and gets a bullet too.
        CharacterShot shot = character switch
        {
            Character.Kitty when damageType == DamageType.Acid => _snowballs.Spawn(),
            Character.Kitty or Character.Panda when damageType == DamageType.Electro => _lightning.Spawn(),
            Character.Kitty or Character.Panda => _bullets.Spawn(),
            Character.Racoon when damageType == DamageType.Acid => _arrows.Spawn(),
            Character.Racoon when damageType == DamageType.Fire => _raccoonLasers.Spawn(),
            Character.Racoon or Character.Tankist => _bullets.Spawn(),
            Character.Hedgehog => _grenades.Spawn(),
            Character.Mole or Character.Tank => _moleRockets.Spawn(),
            _ => _shots.Spawn(),
        };
        // The shot needs its pool before it is fired: a ground landing, the mole's volley and the
        // tankist's bullet ask it for area shots, and the shot's Pool property throws without it.
        shot.Init(this);
        return shot;
    }

    /// <summary>Takes a projectile back into the pool of its kind.</summary>
    public void ReturnCharProjectile(CharacterShot shot, DamageType damageType) => shot.ReturnHome();

    // ---- area shots ----

    /// <summary>The area shot for the blow, or null for the tankist below its area stage.</summary>
    public AOEShot? GetCharacterAOE(DamageInfo damageInfo)
    {
        // An arm whose guard fails falls through to the primitive kinds: a Hedgehog blow with fire
        // damage gets the plain fire blast, a Mole blow with acid the acid blast. The Hand arm has
        // no guard, so its getter throws for Basic or Armor.
        var aoe = damageInfo.Character switch
        {
            Character.Hand => GetHandAOE(damageInfo),
            Character.Hedgehog when damageInfo.DamageType is DamageType.Electro or DamageType.Armor => GetHedgehogAOE(damageInfo),
            Character.Squirrel when damageInfo.DamageType == DamageType.Fire => GetSquirrelAOE(damageInfo),
            Character.Mole when damageInfo.DamageType == DamageType.Basic => GetMoleAOE(damageInfo),
            Character.Tankist => GetTankistAOE(damageInfo),
            Character.Tank => GetTankAOE(damageInfo),
            _ => GetPrimitiveAOE(damageInfo),
        };
        // Only the tankist's getter can give null, so callers have to allow for it before firing.
        aoe?.Init(this);
        return aoe;
    }

    /// <summary>
    /// The object finds its own way home, so the blow is not needed to pick the pool.
    /// </summary>
    public void ReturnCharacterAOE(AOEShot aoe, DamageInfo damageInfo) => aoe.ReturnHome();

    /// <summary>
    /// The guard covers all three types of its arm: Armor, Basic or Fire with HandExplosion physics
    /// gives the explosion of radius 2.5, and without it the fire blast of radius 2. A type not
    /// listed throws, which is why a landing shot schedules its return before asking.
    /// </summary>
    public AOEShot GetPrimitiveAOE(DamageInfo d) => d.DamageType switch
    {
        DamageType.Acid => _acidAoe.Spawn(),
        DamageType.Armor or DamageType.Basic or DamageType.Fire when d.Physics == PhysicsType.HandExplosion => _explosionAoe.Spawn(),
        DamageType.Armor or DamageType.Basic or DamageType.Fire => _fireAoe.Spawn(),
        DamageType.Electro => _electroAoe.Spawn(),
        _ => throw new InvalidOperationException("ProjectilePool GetAOE: AOE = NULL"),
    };

    /// <summary>
    /// Only fire damage looks at the physics type here; acid and electro go by damage type alone.
    /// </summary>
    public AOEShot GetHandAOE(DamageInfo d) => d.DamageType switch
    {
        DamageType.Acid => _handAcid.Spawn(),
        DamageType.Fire when d.Physics == PhysicsType.HandExplosion => _handExplosion.Spawn(),
        DamageType.Fire => _handFire.Spawn(),
        DamageType.Electro => _handElectro.Spawn(),
        _ => throw new InvalidOperationException("ProjectilePool GetHandAOE: AOE = NULL"),
    };

    /// <summary>
    /// Reached through GetCharacterAOE the type has already been checked, so the throw concerns
    /// direct callers. The squirrel's and the mole's getters work the same way.
    /// </summary>
    public AOEShot GetHedgehogAOE(DamageInfo d) => d.DamageType switch
    {
        DamageType.Electro => _hedgehogEmp.Spawn(),
        DamageType.Armor => _hedgehogArmor.Spawn(),
        _ => throw new InvalidOperationException("ProjectilePool GetHedgehogAOE: AOE = NULL"),
    };

    public AOEShot GetSquirrelAOE(DamageInfo d) => d.DamageType == DamageType.Fire
        ? _squirrelLaser.Spawn()
        : throw new InvalidOperationException("ProjectilePool GetSquirrelAOE: AOE = NULL");

    public AOEShot GetMoleAOE(DamageInfo d) => d.DamageType == DamageType.Basic
        ? _moleSpikes.Spawn()
        : throw new InvalidOperationException("ProjectilePool GetMoleAOE: AOE = NULL");

    /// <summary>Null below the tankist's <see cref="TankistUpgrade.Max"/> stage.</summary>
    public AOEShot? GetTankistAOE(DamageInfo d) => TankistStage() >= TankistUpgrade.Max ? _tankist.Spawn() : null;

    /// <summary>
    /// Draws on the hand's explosion pool whatever the damage type, so tank shells and hand blasts
    /// share its objects and both hit without delay.
    /// </summary>
    public AOEShot GetTankAOE(DamageInfo d) => _handExplosion.Spawn();

    // ---- puddles ----

    public PuddleController GetPuddle(Character character, DamageType damageType)
    {
        // The lizard's arm has to stand above the general acid arm; it gives a puddle of radius 2
        // instead of 1.5. Types other than acid and fire have no puddle and throw.
        PuddleController puddle = damageType switch
        {
            DamageType.Acid when character == Character.Lizard => _lizardPuddles.Spawn(),
            DamageType.Acid => _acidPuddles.Spawn(),
            DamageType.Fire => _firePuddles.Spawn(),
            _ => throw new InvalidOperationException("ProjectilePool GetPuddle: PUDDLE = NULL"),
        };
        puddle.Init(this);
        return puddle;
    }

    public void ReturnPuddle(PuddleController puddle, DamageInfo damageInfo) => puddle.ReturnHome();

    /// <summary>Takes every object of every pool out of the physics world (the scene ends).</summary>
    public void DestroyAll()
    {
        // Goes through the pools rather than the active list, because objects waiting in a pool
        // also have bodies or colliders in the world.
        foreach (var pool in _pools) pool.DestroyAll();
    }

    /// <summary>Every spawned object goes back to its pool (field cleared).</summary>
    public void ReturnAll()
    {
        // Backwards with a bounds check as in Tick, since the list shrinks while it is being
        // walked.
        for (var i = _active.Count - 1; i >= 0; i--)
            if (i < _active.Count) _active[i].ReturnHome();
    }
}

/// <summary>The launch velocity of a ballistic projectile.</summary>
public static class ProjectileHelper
{
    /// <summary>
    /// The initial velocity that brings a body from <paramref name="startPosition"/> to <paramref name="targetPosition"/>
    /// in <paramref name="timeToTargetPosition"/> seconds under the vertical gravity <paramref name="gravity_negative"/>.
    /// A time of zero or less is logged and treated as one physics step, so the result stays finite.
    /// </summary>
    public static Vector3 ComputeVelocityToHitTargetAtTime(Vector3 startPosition, Vector3 targetPosition, float gravity_negative,
        float timeToTargetPosition)
    {
        var t = timeToTargetPosition;
        // The negated test also catches NaN, which a plain test for zero or less would let
        // through.
        if (!(t > 0))
        {
            Log.Error("ComputeStartVelocity called with invalid timeToTargetPosition");
            t = PhysicsWorld.DefaultFixedDeltaTime;
        }
        var flat = targetPosition - startPosition;
        flat.Y = 0;
        var length = flat.Length();
        // Distance over time along the flat direction: an offset of (3, 0, 4) in 2 seconds gives
        // (0.6, 0, 0.8) times 2.5, or (1.5, 0, 2). A target straight above or below has no flat
        // direction, and dividing by its zero length would give NaN.
        var horizontal = length > 0 ? flat / length * (length / t) : Vector3.Zero;
        // Solves height = v * t + 0.5 * g * t * t for v, so gravity must come in as a negative
        // number. At equal heights, gravity -10 and 2 seconds: (0 + 20) / 2 = 10 upwards.
        var vertical = (targetPosition.Y - startPosition.Y - 0.5f * gravity_negative * t * t) / t;
        return new Vector3(horizontal.X, vertical, horizontal.Z);
    }
}
