/*
 * Carries blows from an attacker to the zombies as flying shots, area blasts and lasting puddles,
 * all of them pooled objects. Fire hands an object its blow, which it holds until it is despawned;
 * after that Tick moves it or runs its timers, and physics triggers report what it touches. A shot
 * damages a zombie directly or asks its pool for a blast, and perhaps a puddle, at the blow's aim
 * point. Init has to come before Fire, since such requests need the pool. Return and hit times are
 * NaN while not set, and OnDespawned clears them for the next use.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Physics;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// A projectile carrying one blow from an attacker to where it lands. The plain kind flies as a physics body
/// launched by an impulse and lands on the first ground, zombie or map-border trigger that matches its tag.
/// </summary>
public class CharacterShot : BattleObject
{
    /// <summary>
    /// Seconds between landing or touching the map border and going home; the view draws no figure
    /// during this time.
    /// </summary>
    public const float WAIT_TRAIL = 0.75f;

    /// <summary>A shot that meets nothing it lands on is taken back after this long.</summary>
    public const float MAX_FLIGHT_TIME = 8f;

    protected readonly BattleContext _ctx;
    protected readonly PhysicsOwner _owner;
    protected readonly PhysicsBody? _rigidbody;
    protected readonly SphereCollider? _collider;
    protected ProjectilePool? _projectilePool;
    /// <summary>
    /// NaN means no return is waiting. Once it is set, Tick follows it alone and no longer looks at
    /// _expireAt.
    /// </summary>
    private double _returnAt = double.NaN;
    /// <summary>
    /// Set by Launch. A kind that does not call Launch keeps infinity here and has to end its own
    /// flight.
    /// </summary>
    private double _expireAt = double.PositiveInfinity;
    /// <summary>
    /// Remembered because StopBody switches the body's gravity off; Launch restores it from here.
    /// </summary>
    private readonly bool _useGravity;

    /// <summary>
    /// With flies false there is neither body nor collider, so such a kind gets no contacts of its
    /// own and must move and land through its Tick. The owner is active only between OnSpawned and
    /// OnDespawned.
    /// </summary>
    public CharacterShot(BattleContext ctx, bool flies = true, float radius = 0.2f, bool useGravity = true)
    {
        _ctx = ctx;
        _useGravity = useGravity;
        _owner = new PhysicsOwner(PhysicsLayers.IgnoreRaycast, "Projectile")
        {
            IsActive = false,
            TriggerEnter = (_, other) => OnTriggerEnter(other),
        };
        if (!flies) return;
        _rigidbody = new PhysicsBody(_owner) { UseGravity = useGravity, Continuous = true };
        _collider = new SphereCollider(_owner, radius) { IsTrigger = true };
        _collider.AttachTo(_rigidbody);
        ctx.World.AddBody(_rigidbody);
        ctx.World.AddCollider(_collider);
    }

    /// <summary>Which contact ends the flight: "Ground" or "Zombie".</summary>
    public string Tag { get; set; } = PhysicsTags.Ground;

    /// <summary>A zombie-tagged shot that pierces: it goes on after hitting a zombie.</summary>
    public bool IsPunching { get; set; }

    private DamageInfo? _damageInfo;

    /// <summary>The blow it carries, held from its launch until it is back in its pool.</summary>
    public DamageInfo DamageInfo
    {
        // Reads null once the shot is despawned, despite the non-null type, so code that sends the
        // shot home first copies the blow to a local.
        get => _damageInfo!;
        protected set => Carry(ref _damageInfo, value);
    }

    /// <summary>Holds <paramref name="next"/> in <paramref name="slot"/> and lets go of the blow held there before.</summary>
    internal static void Carry(ref DamageInfo? slot, DamageInfo? next)
    {
        // Setting the same blow again leaves its holds as they are.
        if (ReferenceEquals(slot, next)) return;
        // The new blow is held before the old one is released, and the slot changes in between, so
        // it never points at a blow that has been let go.
        next?.Hold();
        var previous = slot;
        slot = next;
        previous?.Release();
    }

    public PhysicsBody? Body => _rigidbody;

    /// <summary>The direction its model faces (for the view).</summary>
    public Vector3 Forward { get; protected set; } = Vector3.UnitZ;

    public override Vector3 Position
    {
        // Physics moves the body and not the base value, so a shot with a body is read from the
        // body; the setter writes both.
        get => _rigidbody?.Position ?? base.Position;
        set
        {
            if (_rigidbody is not null) _rigidbody.Position = value;
            base.Position = value;
        }
    }

    /// <summary>A delayed return is waiting (the trail fading).</summary>
    public bool ReturnPending => !double.IsNaN(_returnAt);

    public virtual void Init(ProjectilePool pool) => _projectilePool = pool;

    /// <summary>
    /// Stops with a clear error when Init was not called before a blast or puddle is asked for.
    /// </summary>
    protected ProjectilePool Pool => _projectilePool ?? throw new InvalidOperationException($"{GetType().Name} has no pool");

    protected double Now => _ctx.Clock.Time;

    protected internal override void OnSpawned() => _owner.IsActive = true;

    /// <summary>
    /// Clears what the next flight could inherit: a left-over return time would send a reused shot
    /// home on its first tick.
    /// </summary>
    protected internal override void OnDespawned()
    {
        _owner.IsActive = false;
        _returnAt = double.NaN;
        _expireAt = double.PositiveInfinity;
        Carry(ref _damageInfo, null);
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }
        if (_collider is not null) _ctx.World.Forget(_collider);
    }

    protected internal override void Destroy()
    {
        if (_collider is not null) _ctx.World.RemoveCollider(_collider);
        if (_rigidbody is not null) _ctx.World.RemoveBody(_rigidbody);
    }

    /// <summary>Shows the look that fits the blow; the plain shot has one look.</summary>
    public virtual void SwitchProjectileModel() { }

    /// <summary>Launches the shot from <paramref name="startPosition"/> with <paramref name="speed"/> applied as an impulse.</summary>
    public virtual void Fire(DamageInfo damageInfo, Vector3 zombiePosition, Vector3 startPosition, Vector3 speed, float distance,
        IZombieTarget? target)
    {
        // The blow is set before the look is chosen, because overrides of SwitchProjectileModel
        // read it. The target and its position are not used here; contacts decide what is hit.
        DamageInfo = damageInfo;
        SwitchProjectileModel();
        Launch(startPosition, speed);
    }

    protected void Launch(Vector3 startPosition, Vector3 speed)
    {
        Position = startPosition;
        _expireAt = Now + MAX_FLIGHT_TIME;
        if (_rigidbody is null) return;
        // Gravity may still be off from the last landing, and left-over speed would add to the
        // impulse, so both are reset before the push.
        _rigidbody.UseGravity = _useGravity;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.AddForce(speed, ForceMode.Impulse);
    }

    /// <summary>The landing rules for a collider the shot (or its second collider) entered.</summary>
    public void OnTriggerEnter(Collider other)
    {
        // A shot that is home or carries no blow ignores contacts; the branches below rely on
        // DamageInfo being set.
        if (!IsSpawned || _damageInfo is null) return;
        if (other.CompareTag(PhysicsTags.Ground) && Tag == PhysicsTags.Ground)
        {
            // The waiting return marks a shot that has landed, so touching a second ground
            // collider does not blast again. A shot that met the map border is waiting too and no
            // longer lands.
            if (ReturnPending) return;
            StopBody();
            // The shot goes back to its pool even when its area or puddle request fails.
            ScheduleReturn(WAIT_TRAIL);
            // The blast is placed at the blow's TargetPosition, not where the shot touched the
            // ground.
            var aoe = Pool.GetCharacterAOE(DamageInfo);
            aoe?.Fire(DamageInfo);
            if ((DamageInfo.Tags & WeaponTag.Puddle) != 0)
                Pool.GetPuddle(DamageInfo.Character, DamageInfo.DamageType).Fire(DamageInfo);
        }
        else if (other.CompareTag(PhysicsTags.Zombie) && Tag == PhysicsTags.Zombie)
        {
            // the shot goes back before the blow lands: the blow is held over the hit
            var damage = DamageInfo;
            damage.Hold();
            try
            {
                // A piercing shot flies on until the map border or the flight limit; any other is
                // used up here even if the collider belongs to no known zombie.
                if (!IsPunching) ReturnToPool();
                _ctx.Zombies.FindZombie(other.InstanceId)?.TakeDamage(damage);
            }
            finally
            {
                damage.Release();
            }
        }
        else if (other.CompareTag(PhysicsTags.MapBorder))
        {
            // Applies whatever the shot's tag. The body is not stopped, so a zombie-tagged shot
            // can still strike during the wait; a second border contact does not extend it.
            if (!ReturnPending) ScheduleReturn(WAIT_TRAIL);
        }
    }

    /// <summary>
    /// Gravity has to go along with the speed, or the body would start falling again on the next
    /// physics step.
    /// </summary>
    protected void StopBody()
    {
        if (_rigidbody is null) return;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.UseGravity = false;
    }

    protected void ScheduleReturn(double seconds) => _returnAt = Now + seconds;

    protected internal override void Tick(double now)
    {
        // A waiting return replaces the flight limit: a shot that meets the border 7.9 seconds
        // after launch goes home at 8.65, not at 8.
        if (!double.IsNaN(_returnAt))
        {
            if (now >= _returnAt) ReturnToPool();
            return;
        }
        if (now >= _expireAt) ReturnToPool();
    }

    public void ReturnToPool()
    {
        // A second call does nothing, so callers need not know whether the shot has already gone
        // home.
        if (!IsSpawned) return;
        if (_projectilePool is null) ReturnHome();
        else _projectilePool.ReturnCharProjectile(this, _damageInfo?.DamageType ?? DamageType.None);
    }
}

/// <summary>A bullet: moves to its aim point by an easing tween (no physics flight) and hits its target at the end.</summary>
public sealed class BulletProjectile : CharacterShot
{
    /// <summary>
    /// Average speed in units per second. With the squared easing a bullet starts from rest and
    /// reaches twice this speed at its aim point.
    /// </summary>
    public const float SPEED = 20f;

    private Vector3 _from, _to;
    private double _startTime, _duration;
    private IZombieTarget? _target;
    /// <summary>
    /// True from Fire until the bullet lands or is despawned; it keeps the landing steps from
    /// running twice.
    /// </summary>
    private bool _moving;

    public BulletProjectile(BattleContext ctx) : base(ctx, flies: false) { }

    public bool ShowNormalTrail { get; private set; }
    public bool ShowAcidTrail { get; private set; }
    public bool ShowFireTrail { get; private set; }

    public override void Fire(DamageInfo damageInfo, Vector3 zombiePosition, Vector3 startPosition, Vector3 speed, float distance,
        IZombieTarget? target)
    {
        DamageInfo = damageInfo;
        var tankist = damageInfo.Character == Character.Tankist;
        // The tankist's bullets show the fire trail whatever their damage type: its basic blow
        // shows fire only, its acid blow acid and fire together. Electro and armour blows of other
        // characters show no trail.
        ShowNormalTrail = damageInfo.DamageType == DamageType.Basic && !tankist;
        ShowAcidTrail = damageInfo.DamageType == DamageType.Acid;
        ShowFireTrail = damageInfo.DamageType == DamageType.Fire || tankist;
        Position = startPosition;
        // Forward points from the aim point back to the start, and the view turns it round. When
        // the two points nearly coincide there is no direction to normalise, so the Z axis stands
        // in.
        var back = startPosition - zombiePosition;
        Forward = back.LengthSquared() > 1e-12f ? Vector3.Normalize(back) : Vector3.UnitZ;
        _from = startPosition;
        _to = zombiePosition;
        _startTime = Now;
        // Timed by the distance argument, not by the two points: 10 units take 0.5 seconds. Zero
        // or less gives no duration, and the bullet lands on its next tick.
        _duration = Math.Max(0, distance) / SPEED;
        _target = target;
        _moving = true;
    }

    /// <summary>
    /// The base Tick is not called and no flight limit is set, so reaching the end of the tween is
    /// what ends the flight.
    /// </summary>
    protected internal override void Tick(double now)
    {
        if (!_moving) return;
        var p = _duration <= 0 ? 1 : Math.Clamp((now - _startTime) / _duration, 0, 1);
        // Squared progress: after half the time the bullet has covered a quarter of the way.
        Position = Vector3.Lerp(_from, _to, (float)(p * p));
        if (p < 1) return;
        _moving = false;
        // Both are copied because ReturnToPool lets go of the blow and clears _target, while the
        // hit below still needs them. The extra hold keeps the blow over that gap.
        var damage = DamageInfo;
        var target = _target;
        _target = null;
        damage.Hold();
        try
        {
            try
            {
                // Only the tankist's bullets blast, and below its top stage the pool gives null,
                // which leaves just the direct hit.
                if (damage.Character == Character.Tankist) Pool.GetCharacterAOE(damage)?.Fire(damage);
            }
            finally
            {
                // In a finally block so that a failing area request cannot leave the bullet out of
                // its pool.
                ReturnToPool();
            }
            target?.TakeDamage(damage);
        }
        finally
        {
            damage.Release();
        }
    }

    /// <summary>
    /// Stops the tween of a bullet sent home in mid-flight, so that it does not resume before the
    /// next Fire.
    /// </summary>
    protected internal override void OnDespawned()
    {
        base.OnDespawned();
        _moving = false;
        _target = null;
    }
}

/// <summary>An arrow: flies level from one unit behind its spawn point.</summary>
public sealed class ArrowProjectile(BattleContext ctx) : CharacterShot(ctx, useGravity: false)
{
    public override void Fire(DamageInfo damageInfo, Vector3 zombiePosition, Vector3 startPosition, Vector3 speed, float distance,
        IZombieTarget? target)
    {
        // Dropping the vertical part also weakens the impulse a little: (0, 3, 10) becomes (0, 0,
        // 10). With gravity off the arrow then keeps its height.
        speed.Y = 0;
        Forward = speed.LengthSquared() > 1e-12f ? Vector3.Normalize(speed) : Vector3.UnitZ;
        // One unit against the flight: with Forward (0, 0, 1), a start at z = 5 becomes z = 4.
        base.Fire(damageInfo, zombiePosition, startPosition - Forward, speed, distance, target);
    }
}

/// <summary>The kitty's snowball: faces along its launch.</summary>
public sealed class KittySnowProjectile(BattleContext ctx) : CharacterShot(ctx)
{
    /// <summary>
    /// Forward is fixed at launch and does not follow the arc; the view uses the body's velocity
    /// while it moves and falls back on Forward.
    /// </summary>
    public override void Fire(DamageInfo damageInfo, Vector3 zombiePosition, Vector3 startPosition, Vector3 speed, float distance,
        IZombieTarget? target)
    {
        Forward = speed.LengthSquared() > 1e-12f ? Vector3.Normalize(speed) : Vector3.UnitZ;
        base.Fire(damageInfo, zombiePosition, startPosition, speed, distance, target);
    }
}

/// <summary>The raccoon's laser bolt: faces along its launch.</summary>
public sealed class RaccoonLaserProjectile(BattleContext ctx) : CharacterShot(ctx)
{
    /// <summary>
    /// Unlike the arrow, the bolt keeps the vertical part of its speed and the base class's
    /// gravity.
    /// </summary>
    public override void Fire(DamageInfo damageInfo, Vector3 zombiePosition, Vector3 startPosition, Vector3 speed, float distance,
        IZombieTarget? target)
    {
        Forward = speed.LengthSquared() > 1e-12f ? Vector3.Normalize(speed) : Vector3.UnitZ;
        base.Fire(damageInfo, zombiePosition, startPosition, speed, distance, target);
    }
}

/// <summary>A lightning arc from the spawn point to the target: the target is hit at once, the arc shows for a moment.</summary>
public sealed class ElectroProjectile : CharacterShot
{
    /// <summary>
    /// NaN while no arc is being timed.
    /// </summary>
    private double _endAt = double.NaN;

    public ElectroProjectile(BattleContext ctx, float playTime = 0.3f) : base(ctx, flies: false) => PlayTime = playTime;

    public float PlayTime { get; set; }
    public bool ArcVisible { get; private set; }
    public Vector3 ArcStart { get; private set; }
    public Vector3 ArcEnd { get; private set; }

    public override void Fire(DamageInfo damageInfo, Vector3 zombiePosition, Vector3 startPosition, Vector3 speed, float distance,
        IZombieTarget? target)
    {
        DamageInfo = damageInfo;
        ArcVisible = true;
        ArcStart = startPosition;
        ArcEnd = zombiePosition;
        // The hit needs no flight, so it is dealt inside Fire; the time set next only decides how
        // long the arc shows.
        target?.TakeDamage(damageInfo);
        _endAt = Now + PlayTime;
    }

    protected internal override void Tick(double now)
    {
        // The damage is already done, so all that is left is to hide the arc and go home, 0.3
        // seconds after Fire by default.
        if (double.IsNaN(_endAt) || now < _endAt) return;
        _endAt = double.NaN;
        ArcVisible = false;
        ReturnToPool();
    }

    /// <summary>
    /// Also covers an arc cut short when the field is cleared, so a reused shot does not show the
    /// old ends.
    /// </summary>
    protected internal override void OnDespawned()
    {
        base.OnDespawned();
        _endAt = double.NaN;
        ArcVisible = false;
    }
}

/// <summary>The hedgehog's grenade: one of four looks by the blow's damage type.</summary>
public sealed class HedgehogGrenadeProjectile(BattleContext ctx) : CharacterShot(ctx)
{
    /// <summary>Index of the shown model: 0 fire, 1 electro, 2 armour, 3 acid, -1 none.</summary>
    public int ModelIndex { get; private set; } = -1;

    /// <summary>
    /// The base Fire calls this once the blow is set. Types without a model, such as Basic, give
    /// -1.
    /// </summary>
    public override void SwitchProjectileModel() => ModelIndex = DamageInfo.DamageType switch
    {
        DamageType.Fire => 0,
        DamageType.Electro => 1,
        DamageType.Armor => 2,
        DamageType.Acid => 3,
        _ => -1,
    };
}

/// <summary>
/// The mole's rocket: it climbs towards the field's rocket point, hangs, splits into three small rockets that
/// dive onto the target and two jittered explosion points, each blasting an area shot. For the tank it is a
/// plain ballistic shell.
/// </summary>
public sealed class MoleRocketProjectile : CharacterShot
{
    /// <summary>
    /// Seconds the spent rocket waits after its last blast before it goes home.
    /// </summary>
    public const float EXPLOSION_TIME = 2f;
    public const float CLIMB_TIME = 0.5f;
    public const float SMALL_ROCKET_TIME = 1f;

    private readonly Vector3[] _points = new Vector3[3];
    private readonly Vector3[] _smallRockets = new Vector3[3];
    /// <summary>
    /// Marks the small rockets that have had their blast, so that none blasts twice.
    /// </summary>
    private readonly bool[] _landed = new bool[3];
    private Vector3 _zombiePosition, _splitPosition;
    /// <summary>
    /// 0 idle or plain flight, 1 climbing, 2 hanging, 3 small rockets diving, 4 waiting after the
    /// blasts. Only 0 runs the base Tick, so neither the flight limit nor a border contact sends a
    /// rocket home in mid-volley.
    /// </summary>
    private int _phase;
    /// <summary>
    /// The end time of phases 1, 2 and 4, but the start time of phase 3.
    /// </summary>
    private double _phaseAt;

    public MoleRocketProjectile(BattleContext ctx, float separationTime = 0.3f) : base(ctx) => SeparationTime = separationTime;

    public float SeparationTime { get; set; }
    public int RocketsCount { get; private set; }
    public bool BigRocketsShown { get; private set; }
    public IReadOnlyList<Vector3> Points => _points;
    public IReadOnlyList<Vector3> SmallRockets => _smallRockets;

    public override void Fire(DamageInfo damageInfo, Vector3 zombiePosition, Vector3 startPosition, Vector3 speed, float distance,
        IZombieTarget? target)
    {
        Forward = speed.LengthSquared() > 1e-12f ? Vector3.Normalize(speed) : Vector3.UnitZ;
        // One pooled object may serve the tank now and the mole later, so both branches set the
        // tag and the gravity anew. The tank's shell leaves _phase at 0 and is flown and landed by
        // the base class.
        if (damageInfo.Character == Character.Tank)
        {
            Tag = PhysicsTags.Ground;
            if (_rigidbody is not null) _rigidbody.UseGravity = true;
            base.Fire(damageInfo, zombiePosition, startPosition, speed, distance, target);
            return;
        }
        Tag = "";
        RocketsCount = 0;
        DamageInfo = damageInfo;
        BigRocketsShown = true;
        Position = startPosition;
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
            _rigidbody.UseGravity = true;
            // Direction and strength both come from the offset, so a farther rocket point means a
            // harder push. Time ends the climb, not arrival at the point.
            _rigidbody.AddForce(Pool.MoleRocketPoint - startPosition, ForceMode.Impulse);
        }
        // The aim is fixed at launch; a target that walks on is not followed.
        _zombiePosition = zombiePosition;
        _phase = 1;
        _phaseAt = Now + CLIMB_TIME;
    }

    protected internal override void Tick(double now)
    {
        // With the default times a volley lasts 0.5 + 0.3 + 1 + 2 = 3.8 seconds. Each phase is
        // timed from the tick that ended the one before, so late ticks lengthen it slightly.
        switch (_phase)
        {
            case 0:
                base.Tick(now);
                return;
            case 1 when now >= _phaseAt:
                BigRocketsShown = false;
                StopBody();
                if (_rigidbody is not null) _rigidbody.AngularVelocity = Vector3.Zero;
                _phase = 2;
                _phaseAt = now + SeparationTime;
                return;
            case 2 when now >= _phaseAt:
                FindExplosionPoints(_zombiePosition);
                _splitPosition = Position;
                for (var i = 0; i < 3; i++)
                {
                    _smallRockets[i] = _splitPosition;
                    _landed[i] = false;
                }
                _phase = 3;
                _phaseAt = now;
                return;
            case 3:
                // Cubed progress: half a second into the dive the small rockets are 0.125 of the
                // way down. They share one clock, so all reach their points in the same tick.
                var p = Math.Clamp((now - _phaseAt) / SMALL_ROCKET_TIME, 0, 1);
                var eased = (float)(p * p * p);
                for (var i = 0; i < 3; i++)
                {
                    if (_landed[i]) continue;
                    _smallRockets[i] = Vector3.Lerp(_splitPosition, _points[i], eased);
                    if (p < 1) continue;
                    // Set before the blast: if that throws, the next tick goes on with the next
                    // rocket instead of repeating this one.
                    _landed[i] = true;
                    Blast();
                    // If a blast led to this rocket being sent home, its blow is gone and its
                    // phase reset, so the loop must not go on.
                    if (!IsSpawned) return;
                }
                if (RocketsCount >= 3)
                {
                    _phase = 4;
                    _phaseAt = now + EXPLOSION_TIME;
                }
                return;
            case 4 when now >= _phaseAt:
                _phase = 0;
                ReturnToPool();
                return;
        }
    }

    private void Blast()
    {
        // The number of blasts so far picks the aim point; rockets land in index order, so it
        // matches the one that landed. It is raised before the requests below, so a failing one
        // does not make the next blast reuse the point.
        var k = RocketsCount;
        // The three blasts share one blow, which is aimed anew each time. AOEShot.Fire copies the
        // point and the puddle reads it at once, so neither moves with the next blast.
        DamageInfo.SetTargetPosition(_points[k]);
        RocketsCount = k + 1;
        Pool.GetCharacterAOE(DamageInfo)?.Fire(DamageInfo);
        if ((DamageInfo.Tags & WeaponTag.Puddle) != 0) Pool.GetPuddle(DamageInfo.Character, DamageInfo.DamageType).Fire(DamageInfo);
    }

    /// <summary>
    /// The volley's aim points: the target on the ground, then the field's other explosion points (the one
    /// nearest the target left out), each jittered inside a unit circle.
    /// </summary>
    public void FindExplosionPoints(Vector3 zombiePosition)
    {
        var explosionPoints = Pool.ExplosionPoints;
        _points[0] = new Vector3(zombiePosition.X, 0, zombiePosition.Z);
        // With points at x = -5, 0 and 5 and the target at x = 4, the nearest is 5: the rockets go
        // to 4 and, jittered, to -5 and 0. On a tie the earlier point is left out.
        var nearest = -1;
        var best = float.PositiveInfinity;
        for (var i = 0; i < explosionPoints.Count; i++)
        {
            var d = Vector3.Distance(explosionPoints[i], zombiePosition);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        var next = 1;
        for (var i = 0; i < explosionPoints.Count && next < 3; i++)
        {
            if (i == nearest) continue;
            var c = _ctx.Random.InsideUnitCircle();
            _points[next++] = explosionPoints[i] + new Vector3(c.X, 0, c.Y);
        }
        // With too few field points the remaining aims fall around the target itself, up to 2
        // units away. An empty list gives both of them this way.
        while (next < 3)
        {
            var c = _ctx.Random.InsideUnitCircle();
            _points[next++] = _points[0] + new Vector3(c.X, 0, c.Y) * 2;
        }
    }

    /// <summary>
    /// Without the phase reset, a tank shell reusing a rocket cut off in mid-volley would carry on
    /// that volley.
    /// </summary>
    protected internal override void OnDespawned()
    {
        base.OnDespawned();
        _phase = 0;
        BigRocketsShown = false;
        if (_rigidbody is not null) _rigidbody.UseGravity = true;
    }
}

/// <summary>
/// An area shot: placed on the ground at the blow's aim point, it waits, damages every zombie inside its
/// sphere at once, and goes back to its pool after its effect has played.
/// </summary>
public class AOEShot : BattleObject
{
    /// <summary>
    /// Length of the reused buffer and so the limit for one blast; colliders that are not zombies
    /// take up places too.
    /// </summary>
    public const int MAX_COLLIDERS = 50;

    private readonly BattleContext _ctx;
    private readonly Collider[] _colliders = new Collider[MAX_COLLIDERS];
    private ProjectilePool? _projectilePool;
    private DamageInfo? _damageInfo;
    private Vector3 _blastPoint;
    /// <summary>
    /// Only one of the two is set at a time: Fire sets the hit time, and FireTask clears it and
    /// sets the return time.
    /// </summary>
    private double _hitAt = double.NaN, _returnAt = double.NaN;

    public AOEShot(BattleContext ctx, float radius = 2f, float invokeDelay = 0.1f, float returnDelay = 0.6f)
    {
        _ctx = ctx;
        Radius = radius;
        InvokeDelay = invokeDelay;
        ReturnDelay = returnDelay;
    }

    public float Radius { get; set; }
    public float InvokeDelay { get; set; }
    public float ReturnDelay { get; set; }

    /// <summary>How many colliders the last blast reached (zombie bodies or not).</summary>
    public int LastHitCount { get; private set; }

    public DamageInfo? DamageInfo => _damageInfo;

    public void Init(ProjectilePool pool) => _projectilePool = pool;

    public virtual void Fire(DamageInfo damageInfo)
    {
        // The search centre is put on the ground, while _blastPoint keeps the aim point's height
        // for the damage.
        Position = new Vector3(damageInfo.TargetPosition.X, 0, damageInfo.TargetPosition.Z);
        // Shots fired from one record (the rocket volley) each keep their own aim point.
        _blastPoint = damageInfo.TargetPosition;
        CharacterShot.Carry(ref _damageInfo, damageInfo);
        _returnAt = double.NaN;
        _hitAt = _ctx.Clock.Time + InvokeDelay;
        // Without a delay the damage is dealt before Fire returns, not on the next tick.
        if (InvokeDelay <= 0) FireTask(damageInfo);
    }

    protected internal override void Tick(double now)
    {
        if (_damageInfo is null) return;
        // Hit and return fall in separate ticks. By default the hit comes 0.1 seconds after Fire
        // and the return 0.6 after the hit.
        if (!double.IsNaN(_hitAt) && now >= _hitAt) FireTask(_damageInfo);
        else if (!double.IsNaN(_returnAt) && now >= _returnAt)
        {
            _returnAt = double.NaN;
            if (_projectilePool is null) ReturnHome();
            else _projectilePool.ReturnCharacterAOE(this, _damageInfo);
        }
    }

    public virtual void FireTask(DamageInfo damageInfo)
    {
        _hitAt = double.NaN;
        var radius = Radius;
        // From this stage on the tankist's blast searches twice as far, 3 units instead of 1.5.
        // Without a pool the comparison with null is false and the radius stays as it is.
        if (damageInfo.Character == Character.Tankist && _projectilePool?.TankistStage() >= Support.TankistUpgrade.None) radius = 2 * Radius;
        var found = _ctx.World.OverlapSphere(Position, radius, _colliders, PhysicsLayers.AllLayers);
        LastHitCount = found;
        damageInfo.UpdateInfo(Radius);
        // The blow may have been aimed elsewhere since Fire. A rocket volley fires its three
        // blasts in one tick, so when the first one hits, the shared blow already holds the third
        // point.
        damageInfo.SetTargetPosition(_blastPoint);
        for (var i = 0; i < found; i++)
        {
            var id = _colliders[i].InstanceId;
            // Emptied after use so that the buffer does not keep colliders alive until the next
            // blast.
            _colliders[i] = null!;
            _ctx.Zombies.DealDamageToZombie(id, damageInfo);
        }
        _returnAt = _ctx.Clock.Time + ReturnDelay;
        _projectilePool?.Sounds.PlayCharacterExploSound(damageInfo.Character, damageInfo.WeaponIndex);
    }

    /// <summary>
    /// Letting go of the blow also makes Tick do nothing until the next Fire.
    /// </summary>
    protected internal override void OnDespawned()
    {
        _hitAt = double.NaN;
        _returnAt = double.NaN;
        CharacterShot.Carry(ref _damageInfo, null);
    }
}

/// <summary>
/// These kinds differ only in radius and hit delay; having a type each lets the pool keep a
/// separate set for each.
/// </summary>
public class AcidAOE(BattleContext ctx, float radius = 2f) : AOEShot(ctx, radius);
public class ElectroAOE(BattleContext ctx, float radius = 2f) : AOEShot(ctx, radius);
public sealed class FireAOE(BattleContext ctx, float radius = 2f) : AOEShot(ctx, radius);
public sealed class ExplosionAOE(BattleContext ctx, float radius = 2.5f) : AOEShot(ctx, radius);
public sealed class HedgehogEMP(BattleContext ctx, float radius = 3f) : ElectroAOE(ctx, radius);
public sealed class HedgehohExplosionAOE(BattleContext ctx, float radius = 3f) : AOEShot(ctx, radius);
public sealed class SquirrelSkyLaser(BattleContext ctx, float radius = 1.5f) : AOEShot(ctx, radius);
public sealed class MoleSpikeRain(BattleContext ctx, float radius = 2.5f) : AOEShot(ctx, radius);
public sealed class TankistAOE(BattleContext ctx, float radius = 1.5f) : AOEShot(ctx, radius);
public sealed class HandAcid(BattleContext ctx, float radius = 1.5f) : AOEShot(ctx, radius, invokeDelay: 0);
public sealed class HandElectro(BattleContext ctx, float radius = 1.5f) : AOEShot(ctx, radius, invokeDelay: 0);
public sealed class HandFire(BattleContext ctx, float radius = 1.5f) : AOEShot(ctx, radius, invokeDelay: 0);
/// <summary>
/// Also used for the tank's shells, which therefore hit without delay as the hand's blasts do.
/// </summary>
public sealed class HandExplosion(BattleContext ctx, float radius = 2f) : AOEShot(ctx, radius, invokeDelay: 0);

/// <summary>
/// A puddle: lies on the ground at the blow's aim point for the configured time and gives its damage-over-time
/// item to every zombie that walks in, taking it away from those that walk out.
/// </summary>
public class PuddleController : BattleObject
{
    public static readonly Vector3 UP = new(0, 0.1f, 0);

    private readonly BattleContext _ctx;
    private readonly PhysicsOwner _owner;
    private readonly SphereCollider _collider;
    private readonly float _duration;
    private ProjectilePool? _projectilePool;
    private DamageInfo? _damageInfo;
    private double _endAt = double.NaN;

    public PuddleController(BattleContext ctx, float duration, float radius = 1.5f)
    {
        _ctx = ctx;
        _duration = duration;
        _owner = new PhysicsOwner(PhysicsLayers.IgnoreRaycast, "Puddle")
        {
            IsActive = false,
            TriggerEnter = (_, other) => OnZombieEnter(other),
            TriggerExit = (_, other) => OnZombieExit(other),
        };
        _collider = new SphereCollider(_owner, radius) { IsTrigger = true };
        ctx.World.AddCollider(_collider);
    }

    public Vector3 Scale { get; set; } = Vector3.One;
    public DamageInfo? DamageInfo => _damageInfo;

    public void Init(ProjectilePool pool) => _projectilePool = pool;

    public override Vector3 Position
    {
        get => base.Position;
        set
        {
            base.Position = value;
            // The puddle has no body to carry its collider, so the centre is moved along here;
            // otherwise zombies would trigger it at its old place.
            _collider.Center = value;
        }
    }

    protected internal override void OnSpawned() => _owner.IsActive = true;

    protected internal override void OnDespawned()
    {
        _owner.IsActive = false;
        _ctx.World.Forget(_collider);
        _endAt = double.NaN;
        CharacterShot.Carry(ref _damageInfo, null);
    }

    protected internal override void Destroy() => _ctx.World.RemoveCollider(_collider);

    public void Fire(DamageInfo damageInfo)
    {
        CharacterShot.Carry(ref _damageInfo, damageInfo);
        // The aim point's height is dropped: (3, 2, 7) puts the puddle at (3, 0.1, 7).
        Position = new Vector3(damageInfo.TargetPosition.X, 0, damageInfo.TargetPosition.Z) + UP;
        _endAt = _ctx.Clock.Time + _duration;
    }

    protected internal override void Tick(double now)
    {
        if (double.IsNaN(_endAt) || now < _endAt || _damageInfo is null) return;
        _endAt = double.NaN;
        if (_projectilePool is null) ReturnHome();
        else _projectilePool.ReturnPuddle(this, _damageInfo);
    }

    private void OnZombieEnter(Collider other)
    {
        // A blow without a damage-over-time item makes a puddle that affects nobody.
        if (_damageInfo?.Dot is not { } dot) return;
        // Colliders that belong to no known zombie give null here and are passed over.
        _ctx.Zombies.FindZombie(other.InstanceId)?.EnableDot(dot);
    }

    private void OnZombieExit(Collider other)
    {
        // Taken from the same held blow as on entry, so leaving ends what entering began.
        if (_damageInfo?.Dot is not { } dot) return;
        _ctx.Zombies.FindZombie(other.InstanceId)?.DisableDot(dot);
    }
}

public sealed class AcidPuddle(BattleContext ctx, float duration) : PuddleController(ctx, duration);
/// <summary>
/// The lizard's puddle reaches 2 units; the other two use the default of 1.5.
/// </summary>
public sealed class AcidLizardPuddle(BattleContext ctx, float duration) : PuddleController(ctx, duration, 2f);
public sealed class FirePuddle(BattleContext ctx, float duration) : PuddleController(ctx, duration);

/// <summary>Hands a second collider's trigger entries on to its projectile.</summary>
public sealed class CharShotTriggerHandler(CharacterShot characterShot)
{
    /// <summary>
    /// The rules stay in CharacterShot, so a contact through either collider is judged alike, and a
    /// second ground contact after landing is ignored.
    /// </summary>
    public void OnTriggerEnter(Collider other) => characterShot.OnTriggerEnter(other);
}
