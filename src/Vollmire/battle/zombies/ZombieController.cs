/*
 * Runs one zombie body as a small state machine. UpdateInfo binds a model and OnStart sends it
 * walking; from then on PlayNextAction takes the first pending action, sets the move state, forces
 * and constraints for it and starts its animation. Blows go to the model, which calls back
 * ZombieModelHit or ZombieModelDied, and these choose the next action. Clip ends, ground contacts
 * and the one-second clock queue the ones that follow. The ReturnToPool action ends in
 * ForceReturnToPool, which resets the body, reports the death to the collection and hands the body
 * back.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// The pooled body of a zombie on the field. It walks the model to the barricade, turns hits into gold and
/// signals, reacts physically to blows and plays its life out through a list of actions until it leaves.
/// </summary>
public sealed class ZombieController : Component, IPhysicsListener, IZombieAnimationView, IZombieTarget
{
    public const float DefaultMaxAngularVelocity = 7f;
    /// <summary>
    /// Spin limit for a salto alone: TakingOff raises it, and touching the ground, an explosion
    /// take-off or Reset brings the default back.
    /// </summary>
    public const float SaltoMaxAngularVelocity = 20f;
    public const BodyConstraints DefaultConstraints = (BodyConstraints)80;
    private const float ExplosionUpwardsModifier = 0.7f;
    private const float TakeOffArmingDelay = 0.5f;
    private const float TorqueRange = 1000f;

    [Inject] private MapData _mapData = null!;
    [Inject] private AnimationObjectPool _animationObjPool = null!;
    [Inject] private ZombieConfig _config = null!;
    [Inject] private ProfileAddGoldSignal _onProfileAddGoldSignal = null!;
    [Inject] private ZombieDiedTypeSignal _onZombieDiedTypeSignal = null!;
    [Inject] private DamageSignal _onDamageSignal = null!;
    [Inject] private TweenManager _tweens = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private RandomStreams _random = null!;

    /// <summary>
    /// Actions still to come, first one next; the running action has already been taken out and
    /// sits in _currentAction.
    /// </summary>
    private readonly List<ZombieAction> _actionList = new(8);
    /// <summary>
    /// Both arrays are refilled for each animation, so their content holds only until the next one
    /// starts; a parameter list that must live longer needs an array of its own.
    /// </summary>
    private readonly object?[] _oneParameter = new object?[1];
    private readonly object?[] _twoParameters = new object?[2];
    private Action _onDeathFinished = null!;
    private Action _onTurnFinished = null!;

    private Rigidbody _rigidBody = null!;
    private CapsuleColliderComponent _zombieCollider = null!;
    private BoxColliderComponent _bossCollider = null!;
    /// <summary>
    /// Whichever of the two shapes this spawn uses; FreezeBody switches off only this one.
    /// </summary>
    private ColliderComponent? _collider;
    private Zombie? _model;
    private Transform? _target;
    private ZombieAnimationQueue? _animationQueue;
    private ZombieCollection? _collection;
    /// <summary>
    /// The pending call that arms take-off. It is disposed at respawn and in Reset, or a timer from
    /// an earlier life could arm the next one too soon.
    /// </summary>
    private MainThreadScheduler.ScheduledCall _armRoutine;
    private Action? _arm;
    private bool _onCollisionExitIsActive;
    /// <summary>
    /// Gate for blows, ground contacts and leaving: set by UpdateInfo, cleared when the body leaves
    /// or the field is swept.
    /// </summary>
    private bool _onField;
    /// <summary>
    /// Remembers the last throw after its impulse is spent: TakingOff picks the spin from it, and
    /// LandingAlive decides between another hop and getting up.
    /// </summary>
    private ForceType _lastForceType;
    private ZombieLifeState _lifeState;
    private ZombieMoveState _moveState;
    private ZombieAction _currentAction;
    private ZombieAction _lastAction;
    /// <summary>
    /// Worked out when the blow lands but used only in TakingOff, once the body has left the ground
    /// and may rotate.
    /// </summary>
    private Vector3 _saltoAxis;
    /// <summary>
    /// Clock ticks since the last state change, so whole seconds counted from the collection's
    /// clock, not from the moment of the change.
    /// </summary>
    private int _stateTimer;
    private int _instanceId;
    private ZombieFigure _figure;

    public int IgnoreRaycastLayer { get; private set; }

    /// <summary>The presentation, when one is attached (none in headless runs).</summary>
    public IZombieView? View { get; set; }

    /// <summary>What the renderer draws for this body.</summary>
    public ref readonly ZombieFigure Figure => ref _figure;

    public Zombie? Model => _model;
    public bool IsBoss => _model?.IsBoss ?? false;
    public float Height => Transform.LocalScale.Y * 0.2f;
    public ZombieLifeState LifeState => _lifeState;
    public ZombieMoveState MoveState => _moveState;
    public ZombieAction CurrentAction => _currentAction;
    public ForceType LastForceType => _lastForceType;
    public int StateTimer => _stateTimer;
    public PhysicsBody Body => _rigidBody.Body;
    internal bool TakeOffArmed => _onCollisionExitIsActive;
    internal IReadOnlyList<ZombieAction> PendingActions => _actionList;

    /// <summary>
    /// Belongs to the body and not to the model, so it stays the same through pool trips and can
    /// serve as the collection's key.
    /// </summary>
    public int GetInstanceID() => _instanceId;
    public Vector3 GetPosition() => Transform.Position;

    /// <summary>Moves the body at once, its physics with it (the tutorial places its scripted zombies).</summary>
    public void PlaceAt(Vector3 position)
    {
        Transform.Position = position;
        _rigidBody.Body.Teleport(position, Transform.Rotation);
    }
    public bool IsVisibleInCamera() => View?.IsVisibleInCamera ?? false;
    public bool HasAnimationQueue() => _animationQueue is not null;
    internal ZombieAnimationQueue? AnimationQueue => _animationQueue;

    protected override void Awake()
    {
        IgnoreRaycastLayer = PhysicsLayers.NameToLayer("Ignore Raycast");
        _rigidBody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException("A zombie body needs a rigid body.");
        _zombieCollider = GetComponent<CapsuleColliderComponent>() ?? throw new InvalidOperationException("A zombie body needs a capsule.");
        _bossCollider = GetComponent<BoxColliderComponent>() ?? throw new InvalidOperationException("A zombie body needs a boss box.");
        _target = _mapData.ZombieTarget;
        _instanceId = SceneObject.InstanceId;
        _onDeathFinished = OnDeathFinished;
        // A finished turn is reported as if the RotateToTarget clip had ended, so both take the
        // same way back to walking.
        _onTurnFinished = () => OnAnimationFinished(nameof(ZombieAnimation.RotateToTarget));
        _lastForceType = ForceType.Unknown;
        _lifeState = ZombieLifeState.Alive;
        _moveState = ZombieMoveState.Moving;
        _stateTimer = 0;
    }

    // ------------------------------------------------------------ spawn and start

    public void UpdateInfo(Zombie model, Vector3 spawnPosition, ZombieAnimationQueue? animationQueue, ZombieCollection collection)
    {
        ArgumentNullException.ThrowIfNull(model);
        // A null queue keeps the one from an earlier spawn, so a reused body need not be given a
        // new one.
        if (animationQueue is not null) _animationQueue = animationQueue;
        _animationQueue?.UpdateInfo(this, _instanceId);
        _collection = collection;
        _model = model;
        // The back reference the model needs: its hit, death, freeze and health updates reach the
        // body through it.
        model.UpdateInfo(this);
        ApplyFigure(model);
        Transform.Position = spawnPosition;
        _rigidBody.Body.Teleport(spawnPosition, Transform.Rotation);
        var boss = model.IsBoss;
        // Exactly one shape is active. This also brings back the collider that FreezeBody switched
        // off on a corpse, since Reset does not touch colliders.
        _zombieCollider.Enabled = !boss;
        _bossCollider.Enabled = boss;
        _collider = boss ? _bossCollider : _zombieCollider;
        View?.InitHpInfo(boss);
        UpdateHpInfo(model.HP, model.GetMaxHealth);
        View?.UpdateInfo(model);
        _stateTimer = 0;
        _onField = true;
        // For the first half second after a spawn, losing ground contact does not count as a
        // take-off.
        _armRoutine.Dispose();
        _armRoutine = _scheduler.Call(TakeOffArmingDelay, _arm ??= () => _onCollisionExitIsActive = true);
    }

    /// <summary>
    /// Sets the size from the type's settings and starts a fresh figure. With a settings scale of
    /// 1.2 and a grade scale of 1.5, a common zombie is drawn at 1.8 while a boss stays at 1.2;
    /// missing settings count as 1 on each axis.
    /// </summary>
    private void ApplyFigure(Zombie model)
    {
        var settings = _config.GetZombieSettings(model.Type, model.IsBoss);
        var scale = settings is null ? Vector3.One : new Vector3(settings.scale.x, settings.scale.y, settings.scale.z);
        // the grade table sizes the common zombies; a boss's size is its own settings' scale
        if (!model.IsBoss) scale *= _config.GetZombiegradeScale(model.Grade);
        Transform.LocalScale = scale;
        _figure = new ZombieFigure
        {
            Kind = ZombieLooks.BodyKindOf(model.Type),
            IsBoss = model.IsBoss,
            Scale = scale,
            Clip = ZombieAnimation.Unknown,
        };
    }

    public void OnStart()
    {
        _stateTimer = 0;
        FaceTarget();
        _animationQueue?.Reset();
        // Leftover actions must go first, because PlayNextAction takes the head of the list and
        // would run an old one in place of the walk.
        _actionList.Clear();
        _actionList.Add(ZombieAction.MovingToBarricades);
        PlayNextAction(null);
    }

    // ------------------------------------------------------------ per step and per second

    public void OnFixedUpdate()
    {
        // Velocity is written only while walking alive. In the Physics, Flying and Jumping states
        // it belongs to the impulse, which this step would otherwise overwrite.
        if (_moveState != ZombieMoveState.Moving || _lifeState != ZombieLifeState.Alive || _model is null || _target is null) return;
        var body = _rigidBody.Body;
        var direction = PhysicsMath.Normalize(_target.Position - body.Position);
        // Only the horizontal part sets the heading, so the body does not tilt toward a target at
        // another height; straight above or below it there is no heading and the old one stays.
        if (direction.X != 0 || direction.Z != 0) body.Rotation = PhysicsMath.LookRotation(direction with { Y = 0 });
        // Speed is 0 while the model is frozen or restrained, which stops the body without
        // changing its move state.
        body.Velocity = direction * _model.Speed;
    }

    public void OnPhysicsForceTimer()
    {
        if (_model is null) return;
        // Copied because the knockback branch below changes _moveState, and the later test must
        // judge the state the tick began with.
        var moveAtEntry = _moveState;
        var alive = _lifeState == ZombieLifeState.Alive;
        _stateTimer++;
        // Ends a knockback. DoPhysics set the timer to 0, the first tick makes it 1 and the second
        // 2, so the zombie walks again between one and two seconds after the blow.
        if (_stateTimer > 1 && moveAtEntry == ZombieMoveState.Physics && alive)
        {
            _moveState = ZombieMoveState.Moving;
            Queue(ZombieAction.MovingToBarricades, null);
        }
        if (alive)
        {
            // Way out for a zombie whose hop after a throw brings no landing contact: after
            // timeToForcePhysics ticks it gets up anyway. GettingUp clears the force type, so this
            // does not repeat on the next tick.
            if (_lastForceType == ForceType.AfterFlyJump && moveAtEntry is ZombieMoveState.Laying or ZombieMoveState.Jumping
                && _stateTimer >= _config.physics.timeToForcePhysics)
            {
                _actionList.Clear();
                Queue(ZombieAction.GettingUp, null);
            }
            return;
        }
        // Removes a corpse whose death clip has not ended in time. One still flying waits for its
        // landing, and one already in ReturnToPool is left alone, or each tick would start its
        // last animation again.
        if (_stateTimer >= _config.physics.timeInDeadPosition && _moveState != ZombieMoveState.Flying
            && _currentAction != ZombieAction.ReturnToPool)
        {
            FreezeBody();
            _actionList.Clear();
            Queue(ZombieAction.ReturnToPool, null);
        }
    }

    // ------------------------------------------------------------ damage

    public void TakeDamage(DamageInfo d)
    {
        if (_model is null || !_onField) return;
        // Before this returns, the model has called ZombieModelHit or ZombieModelDied on this
        // body, so the reaction is under way when the health display is refreshed. A model that is
        // already dead ignores the blow.
        _model.TakeDamage(d);
        UpdateHpInfo(_model.HP, _model.GetMaxHealth);
    }

    public void EnableDot(DotItem dot)
    {
        // The model is kept in a local so that its blow record goes back to the zombie that lent
        // it, even if handling the blow throws or gives this body another model.
        if (_model is not { } model) return;
        var blow = model.DotBlow(dot, enabling: true);
        try
        {
            TakeDamage(blow);
        }
        finally
        {
            model.ReleaseDotBlow(blow);
        }
    }

    public void DisableDot(DotItem dot) => _model?.DisableDot(dot);

    public void UpdateHpInfo(InfInt current, InfInt max)
    {
        if (SceneObject.ActiveInHierarchy) View?.UpdateHpInfo(current, max);
    }

    /// <summary>
    /// The gold a blow pays (before the income multipliers): a hit its boosted damage, the killing blow the
    /// unboosted damage whatever health was left, so overkill pays in full.
    /// </summary>
    public static InfInt GoldOfBlow(DamageInfo d, bool kills) => kills ? d.ModelDamage : d.Damage;

    public void ZombieModelHit(DamageInfo d)
    {
        // The model has already lost the health at this point; a boss on this layer only goes
        // without the effect, the gold, the signal and the flinch.
        if (IsBoss && SceneObject.Layer == IgnoreRaycastLayer) return;
        View?.PlayHitFX(d.Character, d.HitFX, d.BoosterType);
        _onProfileAddGoldSignal.Fire(GoldOfBlow(d, kills: false));
        _onDamageSignal.Fire(d);
        // A thrown zombie gets no hit clip: ground contacts or the clock carry it on from here.
        // Bosses are not thrown and go on to the flinch below.
        if ((d.Tags & WeaponTag.Physics) != 0 && _model is { IsDead: false } && !IsBoss)
        {
            DoPhysics(d);
            return;
        }
        // Only a walking zombie flinches, so a second hit during the flinch still pays gold but
        // does not restart the clip. The move state stays Moving, so the body keeps advancing
        // while the clip plays, and the clip's end queues walking again.
        if (_currentAction == ZombieAction.MovingToBarricades)
        {
            _actionList.Insert(0, ZombieAction.HitAndAliveOnGround);
            PlayNextAction(d);
        }
    }

    public void ZombieModelDied(DamageInfo d)
    {
        _onZombieDiedTypeSignal.Fire(d.DamageType, d.Character);
        _onDamageSignal.Fire(d);
        // The time in the dead position counts from this blow, and the Dead state set next stops
        // the walking in OnFixedUpdate.
        _stateTimer = 0;
        _lifeState = ZombieLifeState.Dead;
        _figure.IsDead = true;
        if (_model is not null) View?.OnZombieDied(_model);
        View?.PlayDieFX(d.Character, d.DieFX, d.BoosterType);
        _animationQueue?.Reset();
        _onProfileAddGoldSignal.Fire(GoldOfBlow(d, kills: true));
        View?.HideHpInfo();
        // Drops what the living zombie still had to do, so that the death action added below is
        // the one PlayNextAction takes.
        _actionList.Clear();
        // A physical kill throws the body first and lets it die in the air, leaving the corpse to
        // be retired on ground contact. Other kills, and those of bosses, freeze the body where it
        // stands.
        if ((d.Tags & WeaponTag.Physics) != 0 && !IsBoss)
        {
            DoPhysics(d);
            _actionList.Add(ZombieAction.DieInFly);
        }
        else
        {
            _actionList.Add(ZombieAction.DieOnGround);
        }
        PlayNextAction(d);
    }

    /// <summary>
    /// Applies the blow's impulse, with the body stopped first so that walking speed does not add
    /// to the throw. Apart from Knockback, the cases leave the move state alone: it turns to Flying
    /// in TakingOff, when ground contact is lost. A blow with a physics type not listed only stops
    /// the body.
    /// </summary>
    private void DoPhysics(DamageInfo d)
    {
        var body = _rigidBody.Body;
        body.Velocity = Vector3.Zero;
        var p = _config.physics;
        switch (d.Physics)
        {
            case PhysicsType.HandExplosion:
                _stateTimer = 0;
                _lastForceType = ForceType.ExplosionFly;
                body.AddExplosionForce(p.handExplosionFlyForce, d.TargetPosition, d.ExplosionSphereRadius, ExplosionUpwardsModifier, ForceMode.Impulse);
                break;
            // Shares the force type of the hand explosion, so it gets the same random tumble in
            // the air; only the impulse differs.
            case PhysicsType.Jump:
                _stateTimer = 0;
                _lastForceType = ForceType.ExplosionFly;
                body.AddExplosionForce(p.jumpImpulse, d.TargetPosition, d.ExplosionSphereRadius, ExplosionUpwardsModifier, ForceMode.Impulse);
                break;
            case PhysicsType.Knockback:
            {
                _moveState = ZombieMoveState.Physics;
                _stateTimer = 0;
                var position = body.Position;
                // Taking the body's own height keeps the push level: with the body at (3, 0, 4)
                // and the character at (0, 5, 0), the direction is (3, 0, 4) normalized, or (0.6,
                // 0, 0.8).
                var from = d.CharPosition with { Y = position.Y };
                body.AddForce(PhysicsMath.Normalize(position - from) * p.knockbackImpulse, ForceMode.Impulse);
                break;
            }
            case PhysicsType.Salto:
            {
                _lastForceType = ForceType.Salto;
                var v = body.Position - d.CharPosition;
                // A level axis at right angles to the line from the character: for an offset of
                // (0, 0, 2) it is (-1, 0, 0), so the body turns over along its flight and not
                // sideways.
                _saltoAxis = PhysicsMath.Normalize(new Vector3(-v.Z, 0, v.X));
                var n = PhysicsMath.Normalize(v);
                // saltoJumpHeight only steepens the angle, since the direction is normalized
                // before it is scaled: a height of 1 with a level offset gives 45 degrees up, and
                // the impulse keeps its size.
                body.AddForce(PhysicsMath.Normalize(new Vector3(n.X, p.saltoJumpHeight, n.Z)) * p.saltoJumpImpulse, ForceMode.Impulse);
                break;
            }
        }
    }

    // ------------------------------------------------------------ actions

    private void Queue(ZombieAction action, DamageInfo? d)
    {
        // The action goes to the end but the head is what plays, so a caller that needs its own
        // action to run now clears the list first.
        _actionList.Add(action);
        PlayNextAction(d);
    }

    /// <summary>
    /// Runs one action and returns; what comes next depends on a clip end, a contact or the clock,
    /// except where a case queues its successor itself. An empty list leaves the current action as
    /// it is. The blow may be null, and the clips then use DamageType.None.
    /// </summary>
    private void PlayNextAction(DamageInfo? d)
    {
        if (_actionList.Count == 0) return;
        var action = _actionList[0];
        _actionList.RemoveAt(0);
        _lastAction = _currentAction;
        _currentAction = action;
        var body = _rigidBody.Body;
        switch (action)
        {
            case ZombieAction.MovingToBarricades:
                _stateTimer = 0;
                _moveState = ZombieMoveState.Moving;
                // Undoes what a throw leaves behind: free rotation and remaining spin would make
                // the walking body topple.
                body.Constraints = DefaultConstraints;
                body.AngularVelocity = Vector3.Zero;
                _animationQueue?.Reset();
                // After Rotating the walk clip is not started again; coming from a flinch, from
                // getting up or from a spawn it is.
                if (_lastAction != ZombieAction.Rotating && _model is not null)
                {
                    // Acid and Fire zombies pass false even as bosses; for the other types the
                    // flag is true for a boss.
                    var walkFlag = _model.Type is ZombieType.Acid or ZombieType.Fire ? false : _model.IsBoss;
                    Play(AnimationObjectType.ZombieWalk, One(walkFlag ? BoxedTrue : BoxedFalse), null);
                }
                break;
            case ZombieAction.HitAndAliveOnGround:
                _animationQueue?.Clear();
                Play(AnimationObjectType.ZombieHit, One(Boxed(d?.DamageType ?? DamageType.None)), null);
                break;
            case ZombieAction.DieOnGround:
                FreezeBody();
                _animationQueue?.Reset();
                Play(AnimationObjectType.ZombieDeath, One(Boxed(d?.DamageType ?? DamageType.None)), null);
                break;
            case ZombieAction.TakingOff:
                _animationQueue?.Clear();
                View?.ShowShadow(false);
                if (_lastForceType == ForceType.Salto)
                {
                    // The limit has to rise before the torque is applied, or the spin would be
                    // held to the default 7.
                    body.MaxAngularVelocity = SaltoMaxAngularVelocity;
                    _moveState = ZombieMoveState.Flying;
                    body.Constraints = BodyConstraints.None;
                    body.AddTorque(_saltoAxis * _config.physics.saltoRotation, ForceMode.VelocityChange);
                }
                else if (_lastForceType == ForceType.ExplosionFly)
                {
                    body.MaxAngularVelocity = DefaultMaxAngularVelocity;
                    _moveState = ZombieMoveState.Flying;
                    body.Constraints = BodyConstraints.None;
                    var random = _random.Battle;
                    // Each axis gets its own random torque between -1000 and 1000, so thrown
                    // zombies tumble differently.
                    body.AddTorque(new Vector3(random.Range(-TorqueRange, TorqueRange), random.Range(-TorqueRange, TorqueRange),
                        random.Range(-TorqueRange, TorqueRange)), ForceMode.Force);
                }
                _stateTimer = 0;
                Queue(ZombieAction.InFly, d);
                break;
            case ZombieAction.InFly:
                _animationQueue?.Clear();
                Play(AnimationObjectType.ZombieFly, Array.Empty<object?>(), null);
                break;
            case ZombieAction.DieInFly:
            {
                _animationQueue?.Reset();
                // Levels the pitch to 0 within half a second while the death clip plays, as the
                // body may be tilted by the throw.
                var sequence = RotateTo(0f, 0.5f);
                _twoParameters[0] = sequence;
                _twoParameters[1] = Boxed(d?.DamageType ?? DamageType.None);
                Play(AnimationObjectType.ZombieFlyDeath, _twoParameters, null);
                break;
            }
            case ZombieAction.LandingAlive:
                // A throw takes two landings: after the first the force type is ExplosionFly or
                // Salto, so the zombie hops and Jumping sets AfterFlyJump; the second finds that
                // value and gets up.
                _actionList.Clear();
                Queue(_lastForceType == ForceType.AfterFlyJump ? ZombieAction.GettingUp : ZombieAction.Jumping, d);
                break;
            case ZombieAction.LandingDied:
                _animationQueue?.Clear();
                body.MaxAngularVelocity = DefaultMaxAngularVelocity;
                // Frozen on contact, so the corpse neither bounces nor slides while its last
                // animation runs.
                FreezeBody();
                _figure.Paused = true;
                View?.SetPause(true);
                Queue(ZombieAction.ReturnToPool, d);
                break;
            case ZombieAction.Jumping:
            {
                _moveState = ZombieMoveState.Jumping;
                _lastForceType = ForceType.AfterFlyJump;
                _stateTimer = 0;
                // Physics may not turn the body during the hop, because the tween below tips it to
                // a pitch of 75 degrees and the two would work against each other.
                body.Constraints = BodyConstraints.FreezeRotation;
                body.AddForce(new Vector3(0, _config.physics.afterFlyJumpForce, 0), ForceMode.Impulse);
                _animationQueue?.Clear();
                Play(AnimationObjectType.ZombieJump, One(RotateTo(75f, _config.physics.afterFlyJumpRotationLength)), null);
                break;
            }
            case ZombieAction.Rotating:
                View?.ShowShadow(true);
                if (_target is not null)
                {
                    _twoParameters[0] = Transform;
                    _twoParameters[1] = _target;
                    Play(AnimationObjectType.ZombieRotateToTarget, _twoParameters, _onTurnFinished);
                }
                break;
            case ZombieAction.GettingUp:
                // Laying makes both ground contact handlers ignore a living zombie, and it is one
                // of the two states in which the end of the turn leads back to walking.
                _moveState = ZombieMoveState.Laying;
                _lastForceType = ForceType.Unknown;
                _stateTimer = 0;
                Play(AnimationObjectType.ZombieAfterJump, One(Transform), _onTurnFinished);
                break;
            case ZombieAction.ReturnToPool:
                _animationQueue?.Reset();
                // The body leaves the field only when this animation reports its end, through
                // OnDeathFinished.
                Play(AnimationObjectType.ZombieDeathFinish, One(Transform), _onDeathFinished);
                break;
        }
    }

    // The animation parameters are objects: the flags and damage types go in boxed once, not at every hit.
    private static readonly object BoxedTrue = true, BoxedFalse = false;
    private static readonly DamageType[] DamageTypes = Enum.GetValues<DamageType>();
    private static readonly object[] BoxedDamageTypes = DamageTypes.Select(t => (object)t).ToArray();

    /// <summary>
    /// Finds the ready box by position, as both arrays follow the same order; a value the enum does
    /// not define is boxed anew.
    /// </summary>
    private static object Boxed(DamageType type)
    {
        var i = Array.IndexOf(DamageTypes, type);
        return i >= 0 ? BoxedDamageTypes[i] : type;
    }

    private object?[] One(object? value)
    {
        _oneParameter[0] = value;
        return _oneParameter;
    }

    private void Play(AnimationObjectType type, IReadOnlyList<object?> parameters, Action? callback)
    {
        var record = _animationObjPool.GetZombieAnimation(type, parameters, callback);
        if (_animationQueue is null)
        {
            // A body without a queue (never the case once spawned) still runs the record's tween.
            record.TweenSequence?.Play();
            _animationObjPool.Return(record);
            return;
        }
        _animationQueue.Add(record);
        _animationQueue.PlayNext();
    }

    /// <summary>Turns the body to the pitch, keeping its heading and roll.</summary>
    private Sequence RotateTo(float pitch, float duration)
    {
        var euler = Transform.EulerAngles;
        var end = Transform.FromEuler(new Vector3(pitch, euler.Y, euler.Z));
        return _tweens.PooledSequence().Append(_tweens.PooledRotate(Transform, end, duration));
    }

    /// <summary>
    /// Gravity goes off together with the collider, since a body without one would sink through the
    /// ground. Reset turns gravity back on, and the next UpdateInfo the collider.
    /// </summary>
    private void FreezeBody()
    {
        if (_collider is not null) _collider.Enabled = false;
        var body = _rigidBody.Body;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.Constraints = BodyConstraints.FreezeAll;
    }

    private void FaceTarget()
    {
        if (_target is null) return;
        var direction = (_target.Position - Transform.Position) with { Y = 0 };
        // Closer than 0.0001 units on the level (1e-8 squared) there is no usable direction, so
        // the rotation stays as it is.
        if (direction.LengthSquared() < 1e-8f) return;
        var rotation = PhysicsMath.LookRotation(direction);
        Transform.Rotation = rotation;
        _rigidBody.Body.Rotation = rotation;
    }

    // ------------------------------------------------------------ clip ends and contacts

    // the clips by name, made with the type: parsing the name instead builds the enum's tables at the first clip that
    // ends in a fight
    private static readonly Dictionary<string, ZombieAnimation> ClipNames =
        Enum.GetValues<ZombieAnimation>().ToDictionary(v => Enum.GetName(v)!, StringComparer.Ordinal);

    public void OnAnimationFinished(string data)
    {
        // A clip name the enum does not know becomes Unknown, which matches no case and changes
        // nothing.
        var name = ClipNames.GetValueOrDefault(data, ZombieAnimation.Unknown);
        switch (name)
        {
            // A corpse still in the air is left to its landing, and one already in ReturnToPool
            // must not start that animation twice.
            case ZombieAnimation.Death or ZombieAnimation.FireDie or ZombieAnimation.ShotDie or ZombieAnimation.AcidDie
                or ZombieAnimation.AshDie or ZombieAnimation.ExplosionDie or ZombieAnimation.FountainDie:
                if (_moveState is ZombieMoveState.Flying or ZombieMoveState.Jumping || _currentAction == ZombieAction.ReturnToPool) return;
                _actionList.Clear();
                Queue(ZombieAction.ReturnToPool, null);
                break;
            case ZombieAnimation.Hit or ZombieAnimation.RotateToTarget:
                // A zombie thrown or knocked back during its flinch is in another state when the
                // clip ends; its landing or the clock brings it back to walking instead.
                if (_moveState is ZombieMoveState.Laying or ZombieMoveState.Moving) Queue(ZombieAction.MovingToBarricades, null);
                break;
            case ZombieAnimation.AfterHandExplosion:
                Queue(ZombieAction.Rotating, null);
                break;
        }
    }

    void IZombieAnimationView.PlayAnimation(ZombieAnimation anim)
    {
        _figure.Clip = anim;
        View?.PlayAnimation(anim);
    }

    void IPhysicsListener.OnCollisionEnter(Collider self, Collider other)
    {
        // Contacts of a walking zombie are ordinary steps and no landing.
        if (!_onField || !other.CompareTag(PhysicsTags.Ground) || _currentAction == ZombieAction.MovingToBarricades) return;
        // These bodies are on their way out already; another landing would queue their return
        // again.
        if (_currentAction is ZombieAction.ReturnToPool or ZombieAction.LandingDied) return;
        // A zombie getting up is on the ground already: a wobble while it stands is no new landing.
        if (_moveState == ZombieMoveState.Laying && _lifeState == ZombieLifeState.Alive) return;
        _rigidBody.Body.MaxAngularVelocity = DefaultMaxAngularVelocity;
        Queue(_lifeState == ZombieLifeState.Dead ? ZombieAction.LandingDied : ZombieAction.LandingAlive, null);
    }

    void IPhysicsListener.OnCollisionExit(Collider self, Collider other)
    {
        // Bosses do not take off, and neither does a body whose arming delay is still running.
        if (!_onField || !other.CompareTag(PhysicsTags.Ground) || !_onCollisionExitIsActive || IsBoss) return;
        // Standing up after a throw can lift the body off the ground for a moment; that is no take-off
        // (it would throw the zombie into another jump, and another, for ever).
        if (_moveState == ZombieMoveState.Laying) return;
        Queue(ZombieAction.TakingOff, null);
    }

    public void SetFreeze(bool isFreeze)
    {
        _figure.Paused = isFreeze;
        View?.SetPause(isFreeze);
    }

    // ------------------------------------------------------------ leaving

    private void OnDeathFinished()
    {
        _stateTimer = 0;
        ForceReturnToPool();
    }

    public void ForceReturnToPool()
    {
        // Lets a body leave once: a second call finds the flag cleared, so no death is counted
        // twice.
        if (!_onField) return;
        var model = _model;
        Reset();
        // Cleared before the listeners run, so one that calls back into this body finds it gone
        // already.
        _onField = false;
        // Announced while the body is still registered; ReturnToPool takes it off the list only at
        // the end.
        if (model is not null) _collection?.OnZombieDied(this, model);
        // The last zombie's death starts the next wave, which may take this very model from the pool again:
        // it is then no longer this body's to retire (marking it returned would keep it out of the pool for good).
        if (model is not null && ReferenceEquals(model.GetController, this)) model.OnReturnToPool();
        ForceReturnViewToPool();
        _collection?.ReturnToPool(this);
    }

    public void ForceReturnViewToPool()
    {
        _figure = default;
        View?.ResetView();
    }

    /// <summary>
    /// More than a query when no model is attached: the body then hands itself back to the pool and
    /// counts as dead.
    /// </summary>
    public bool IsDead()
    {
        if (_model is not null) return _model.IsDead;
        _collection?.ReturnToPool(this);
        ForceReturnViewToPool();
        return true;
    }

    public void OnResetProgress()
    {
        ForceReturnViewToPool();
        Reset();
    }

    /// <summary>
    /// Returns the body to its state before a spawn: alive, walking, upright, at rest, with nothing
    /// pending. The model, the on-field flag and the colliders are left alone; ForceReturnToPool
    /// relies on this when it compares models afterwards.
    /// </summary>
    public void Reset()
    {
        _stateTimer = 0;
        var body = _rigidBody.Body;
        body.UseGravity = true;
        _lifeState = ZombieLifeState.Alive;
        _moveState = ZombieMoveState.Moving;
        body.Constraints = DefaultConstraints;
        body.MaxAngularVelocity = DefaultMaxAngularVelocity;
        Transform.Rotation = Quaternion.Identity;
        body.Rotation = Quaternion.Identity;
        _currentAction = ZombieAction.None;
        _lastAction = ZombieAction.None;
        _lastForceType = ForceType.Unknown;
        _actionList.Clear();
        _target = _mapData.ZombieTarget;
        _onCollisionExitIsActive = false;
        _armRoutine.Dispose();
        _armRoutine = default;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        _animationQueue?.Reset();
    }

    /// <summary>The field cleared this body without it leaving by itself.</summary>
    internal void MarkOffField() => _onField = false;

    /// <summary>Kills a tween sequence that is still playing.</summary>
    public static void KillSequence(Sequence? sequence, bool complete)
    {
        // A null sequence or one that has stopped playing is left untouched.
        if (sequence is { IsPlaying: true }) sequence.Kill(complete);
    }

    public static ZombieAnimation GetDeathAnimation(DamageType damageType) => AnimationObject.DeathClip(damageType);

    /// <summary>The body object every pooled zombie is copied from: a rigid body, the capsule and the boss box.</summary>
    public static SceneObject CreateTemplate()
    {
        var template = new SceneObject("ZombieBody", active: false)
        {
            Tag = PhysicsTags.Zombie,
            Layer = PhysicsLayers.Zombie,
        };
        template.AddComponent<Rigidbody>();
        // A centre at half the height puts the bottom of the shape at the body's origin, spanning
        // 0 to 1.8. The boss box has the same span, and its width of 0.6 equals twice the
        // capsule's radius.
        template.AddComponent(new CapsuleColliderComponent { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        template.AddComponent(new BoxColliderComponent { Size = new Vector3(0.6f, 1.8f, 0.6f), Center = new Vector3(0, 0.9f, 0) });
        // Comes last because Awake throws if the rigid body, the capsule or the box is missing.
        template.AddComponent<ZombieController>();
        return template;
    }
}
