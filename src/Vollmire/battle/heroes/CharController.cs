using System.Numerics;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Physics;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Heroes;

/// <summary>What the pets' controllers share.</summary>
public sealed class HeroServices
{
    /// <summary>The game's heroes: the boosters' state, the zombies at the barricade, the effects' ricochets and the shot sounds.</summary>
    public HeroServices(CharModelServices models, BattleContext battle, ProjectilePool projectiles, GameConfig gameConfig,
        BoosterManagerBehaviour boosters, IBarricadeZombies barricade, Shell.FXObjectsPool effects, Shell.ICombatSounds sounds, ICurrentWave wave)
    {
        Sounds = sounds;
        Wave = wave;
        Models = models;
        Battle = battle;
        Projectiles = projectiles;
        GameConfig = gameConfig;
        Boosters = boosters;
        Barricade = barricade;
        PlayRicochet = (character, point) =>
        {
            if (effects.GetRicochet(character) is not { } ricochet) return;
            ricochet.UpdateInfo(point, character);
            ricochet.Fire();
        };
    }

    public CharModelServices Models { get; }
    public BattleContext Battle { get; }
    public ProjectilePool Projectiles { get; }
    public GameConfig GameConfig { get; }
    public BoosterManagerBehaviour Boosters { get; }
    public CharacterUpgradeData.Factory UpgradeDataFactory { get; } = new();

    /// <summary>The zombies at the barricade; the barricade controller sets itself here.</summary>
    public IBarricadeZombies? Barricade { get; set; }

    /// <summary>The wave now under way (the pig's push rests on every tenth wave).</summary>
    public ICurrentWave Wave { get; }

    /// <summary>Where every unit's shot sound plays.</summary>
    public Shell.ICombatSounds Sounds { get; }

    /// <summary>Refreshes a unit's card on the heads-up display (character, damage, damage type); none headless.</summary>
    public Action<Character, InfInt, DamageType>? UpdateCharacterCard { get; set; }

    /// <summary>Shows a unit's ricochet effect at a point (the effects' pool: only the hand's and the panda's exist).</summary>
    public Action<Character, Vector3> PlayRicochet { get; set; }

    /// <summary>A unit's record was read: its card shows (hired) or hides, with its damage (character, hired, damage, damage type).</summary>
    public Action<Character, bool, InfInt, DamageType>? CharacterCardLoaded { get; set; }
}

/// <summary>The unit's 3D view as the controller drives it.</summary>
public interface ICharView
{
    void OnBuyCharacter(CharModel model);
    void OnDeserialize(CharModel model);
    void ResetOnNight();

    /// <summary>Plays a clip (idle or shot) on the unit.</summary>
    void PlayAnimation(CharacterAnimation clip);

    /// <summary>
    /// True when the view calls <see cref="CharController.FinishAttack"/> itself at the shot clip's event;
    /// otherwise the controller times the event.
    /// </summary>
    bool RaisesShotEvent { get; }
}

/// <summary>
/// A pet on the field: owns its model, knows the zombies of its attack area and its splash area, and runs
/// its attack cycle. Each physics step a ready unit picks a target and starts an attack (turn, then its
/// shot clip); at the clip's shot event <see cref="FinishAttack"/> builds the blow and delivers it by weapon.
/// </summary>
public class CharController : ICharController
{
    protected readonly HeroServices _services;
    protected readonly CharModel _model;
    protected IZombieTarget? _target;
    protected Vector3 _targetPosition;
    private double _shotEventAt = double.NaN;
    private DamageInfo? _lizardSplash;
    private double _lizardSplashAt = double.NaN;
    private CharacterAnimationQueue? _animationQueue;
    private AnimationObjectPool? _animationObjectPool;
    private Engine.Scenes.Transform? _transform;
    private readonly object?[] _rotateParameters = new object?[5];
    private static readonly object?[] NoParameters = [];
    private Action? _playNext;

    public CharController(Character character, HeroServices services, CharModel? model = null)
    {
        _character = character;
        _services = services;
        _model = model ?? new CharModel(services.Models);
        _model.Init(character);
    }

    private readonly Character _character;

    public Character Character => _character;
    public bool IsPaused { get; private set; }
    public ICharView? View { get; set; }
    public CharacterAttackArea AttackArea { get; set; } = new();
    public CharSplashArea? SplashArea { get; set; }

    /// <summary>Where projectiles leave from; none means zombie-aimed weapons fire no projectile.</summary>
    public Vector3? ShotSpawnPoint { get; set; }

    /// <summary>Units per second: the distance to the target divided by it gives a projectile's flight time.</summary>
    public float SpeedFactor { get; set; } = 12f;

    /// <summary>Seconds of the turn towards the target.</summary>
    public float RotateTime { get; set; } = 0.15f;

    /// <summary>Seconds from the start of the shot clip to its shot event (when the controller times it).</summary>
    public float ShotDelay { get; set; } = 0.2f;

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Quaternion DefaultRotation { get; set; } = Quaternion.Identity;

    public IZombieTarget? Target => _target;
    public Vector3 TargetPosition => _targetPosition;
    public bool AttackPending => !double.IsNaN(_shotEventAt);

    /// <summary>The shot clip queued by the last attack.</summary>
    public CharacterAnimation ShotClip { get; private set; } = CharacterAnimation.Unknown;

    /// <summary>
    /// Gives the unit its animation queue and the transform its view turns: attacks then queue the turn and
    /// the shot clip, and the idle clip plays after hiring.
    /// </summary>
    public void UpdateInfo(CharacterAnimationQueue queue, AnimationObjectPool pool, Engine.Scenes.Transform transform, ICharAnimationView view)
    {
        _animationQueue = queue;
        _animationObjectPool = pool;
        _transform = transform;
        queue.UpdateInfo(view, _character);
        _playNext = queue.PlayNext;
    }

    public CharacterAnimationQueue? AnimationQueue => _animationQueue;

    /// <summary>Queues a clip record (and plays it at once when asked).</summary>
    protected void QueueClip(CharacterAnimation clip, bool playNow)
    {
        if (_animationQueue is null || _animationObjectPool is null || clip == CharacterAnimation.Unknown) return;
        _animationQueue.Add(_animationObjectPool.GetCharacterAnimation(clip, NoParameters, null));
        if (playNow) _animationQueue.PlayNext();
    }

    /// <summary>Queues the turn back to the unit's rest rotation.</summary>
    protected void QueueRotateToDefault()
    {
        if (_animationQueue is null || _animationObjectPool is null || _transform is null) return;
        _rotateParameters[0] = _transform;
        _animationQueue.Add(_animationObjectPool.GetCharacterAnimation(CharacterAnimation.RotateToDefault, _rotateParameters, _playNext));
    }

    // ---- ICharController ----

    public int Level => _model.Level;
    public InfInt DPS => _model.DPS;
    public TypeObject? BoosterType { get; set; }
    public string WeaponId => _model.Weapon?.id ?? "";
    public TimeSpan Cooldown => _model.Cooldown;
    public InfInt Damage => _model.Damage;
    public int Stars => _model.Stars;
    public DamageType DamageType => _model.Weapon?.damageType ?? DamageType.None;
    public bool IsHardCurrency => _model.Data.IsHardCurrency;
    public InfInt HirePrice => _model.Data.GetHirePrice();
    public InfInt HireSoftPrice => _model.Data.GetHireSoftPrice();

    public bool IsCurrentWeapon(string weaponId) => weaponId == WeaponId;
    public bool IsPurchased() => _model.IsPurchased;
    public CharModel GetModel() => _model;
    CharModel? ICharController.GetModel() => _model;
    public InfInt GetDamageBase() => _model.GetDamageBase();

    public void OnBuyCharacter(WeaponData? weapon, PuzzleItem? equip)
    {
        _model.OnBuyCharacter(weapon, equip);
        View?.OnBuyCharacter(_model);
        RefreshCard();
        OnBuyCharacter();
    }

    public void ChangeWeapon(WeaponData weapon)
    {
        _model.ChangeWeapon(weapon);
        View?.OnBuyCharacter(_model);
        RefreshCard();
    }

    public virtual void Upgrade()
    {
        _model.Upgrade();
        RefreshCard();
    }

    public void ApplyUpgrade(UpgradeBalanceData upgrade)
    {
        _model.ApplyUpgrade(upgrade);
        if (_model.IsPurchased) RefreshCard();
    }

    public void UpgradeStars()
    {
        _model.UpgradeStars();
        if (_model.IsPurchased) RefreshCard();
    }

    public void ResetStars()
    {
        _model.ResetStars();
        if (_model.IsPurchased) RefreshCard();
    }

    public CharacterUpgradeData GetUpgradeData() => _services.UpgradeDataFactory.From(_model);

    /// <summary>Shows the unit's current damage on its card.</summary>
    public void RefreshCardNow() => RefreshCard();

    protected void RefreshCard() => _services.UpdateCharacterCard?.Invoke(_character, _model.Damage, DamageType);

    // ---- save ----

    public JsonObject Serialize() => _model.Serialize();

    public void Deserialize(JsonObject json)
    {
        _model.Deserialize(json);
        View?.OnDeserialize(_model);
        if (_model.IsPurchased)
        {
            OnBuyCharacter();
            _services.CharacterCardLoaded?.Invoke(_character, true, _model.Damage, DamageType);
        }
        OnDeserialize(json);
    }

    protected virtual void OnDeserialize(JsonObject json) { }

    // ---- lifecycle ----

    public virtual void ResetOnNight()
    {
        _model.ResetOnNight();
        View?.ResetOnNight();
    }

    public virtual void SetPauseEnabled(bool paused) => IsPaused = paused;

    /// <summary>The unit's look after hiring: its idle clip.</summary>
    protected virtual void OnBuyCharacter()
    {
        if (_animationQueue is not null) QueueClip(IdleClip, playNow: true);
        else View?.PlayAnimation(IdleClip);
    }

    /// <summary>The idle clip of the current weapon.</summary>
    public virtual CharacterAnimation IdleClip => CharacterAnimation.Unknown;

    /// <summary>The shot clip of the current weapon.</summary>
    protected virtual CharacterAnimation AttackClip => CharacterAnimation.Unknown;

    /// <summary>Queues the shot clip.</summary>
    protected virtual void OnAttack()
    {
        ShotClip = AttackClip;
        QueueClip(ShotClip, playNow: false);
    }

    public void OnPuzzleUpgraded() => _model.OnPuzzleUpgraded();

    public void ResetTarget() => _target = null;

    public void OnBarricadesBroken()
    {
        _target = null;
        SplashArea?.Reset();
    }

    public void OnDebugZombieKill() => OnBarricadesBroken();

    public void OnTimeTravel()
    {
        _target = null;
        AttackArea.Reset();
    }

    /// <summary>A zombie left the field: it leaves both areas and stops being the target.</summary>
    public void OnZombieDied(IZombieTarget zombie)
    {
        AttackArea.OnZombieDied(zombie);
        SplashArea?.OnZombieDied(zombie);
        if (ReferenceEquals(_target, zombie)) _target = null;
    }

    // ---- attack ----

    /// <summary>The attack tick, every physics step.</summary>
    public void OnFixedUpdate()
    {
        if (!_model.IsPurchased) return;
        var t = _model.GetTimeToShot();
        if (t == TimeSpan.Zero && Attack()) _model.OnShotPerformed();
        CooldownFill = _model.Cooldown.Ticks > 0 ? 1f - (float)(t.TotalMilliseconds / _model.Cooldown.TotalMilliseconds) : 1f;
    }

    /// <summary>The cooldown bar's fill after the last physics step (1 when ready).</summary>
    public float CooldownFill { get; private set; }

    /// <summary>Every frame: the shot event when the controller times it, and the delayed second splash.</summary>
    public void OnUpdate(double now)
    {
        if (!double.IsNaN(_shotEventAt) && now >= _shotEventAt)
        {
            _shotEventAt = double.NaN;
            FinishAttack();
        }
        if (_lizardSplash is not null && now >= _lizardSplashAt)
        {
            var blow = _lizardSplash;
            _lizardSplash = null;
            _lizardSplashAt = double.NaN;
            try
            {
                if (SplashArea is not null) HitAll(SplashArea.GetZombiesInSplash(), blow);
            }
            finally
            {
                blow.Release();
            }
        }
        OnTick(now);
    }

    /// <summary>Every frame after the attack's own timing: a pet's moves that run over time (turns, pushes).</summary>
    protected virtual void OnTick(double now) { }

    /// <summary>The game time now (the battle's clock).</summary>
    protected double Now => _services.Battle.Clock.Time;

    /// <summary>Starts an attack: false when paused or when there is no target.</summary>
    public bool Attack()
    {
        if (IsPaused) return false;
        GetTarget();
        if (_target is null) return false;
        var p = _target.GetPosition();
        _targetPosition = new Vector3(p.X, _target.Height, p.Z);
        var look = _targetPosition - Position;
        look.Y = 0;
        if (look.LengthSquared() > 1e-6f) Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(look.X, look.Z));
        if (_animationQueue is not null && _animationObjectPool is not null && _transform is not null)
        {
            _animationQueue.Clear();
            _rotateParameters[0] = _transform;
            _rotateParameters[1] = _targetPosition.X;
            _rotateParameters[2] = _targetPosition.Y;
            _rotateParameters[3] = _targetPosition.Z;
            _rotateParameters[4] = RotateTime;
            _animationQueue.Add(_animationObjectPool.GetCharacterAnimation(CharacterAnimation.RotateToTarget, _rotateParameters, _playNext));
            OnAttack();
            _animationQueue.PlayNext();
        }
        else
        {
            OnAttack();
            View?.PlayAnimation(ShotClip);
        }
        if (View is not { RaisesShotEvent: true }) _shotEventAt = _services.Battle.Clock.Time + RotateTime + ShotDelay;
        return true;
    }

    /// <summary>Keeps the target while it lives inside the area, else picks another.</summary>
    public IZombieTarget? GetTarget()
    {
        if (_target is null || _target.IsDead() || !AttackArea.Contains(_target)) _target = AttackArea.GetRandomZombie(_services);
        if (_target is { } picked && picked.IsDead()) _target = null;
        return _target;
    }

    /// <summary>Delivers the started attack: builds the blow and sends it the way the weapon says.</summary>
    public virtual void FinishAttack()
    {
        _shotEventAt = double.NaN;
        var weapon = _model.Weapon;
        _services.Sounds.PlayCharacterSound(_model.Data.Character, _model.WeaponIndex);
        if (weapon is null) return;
        GetTarget();
        if (_target is null && (_targetPosition == Vector3.Zero
                                || (weapon.targetType != TargetType.Land && _character != Character.Racoon)))
            return;

        _services.PlayRicochet(_character, _targetPosition);
        var damage = BoostsShots ? _services.Boosters.BoostDamage(BoosterType ?? Unboosted, _model.Damage) : new InfInt(_model.Damage);
        var pool = _services.Battle.Damage;
        var dot = DotItem.Factory.ForBlow(pool, weapon, damage, _services.GameConfig.dots.damagePercent, _services.GameConfig.dots.duration);
        var blow = pool.Rent(_model.Data.Character, _model.WeaponIndex, Position, damage, _model.Damage,
            weapon.damageType, _targetPosition, weapon.tags, BoosterType, weapon.physicsType, dot, DamageModifier.None,
            weapon.hitFx, weapon.dieFx);
        try
        {
            Deliver(weapon, blow);
        }
        finally
        {
            blow.Release();
        }
        _targetPosition = Vector3.Zero;
    }

    /// <summary>Sends the blow the way the weapon says; whatever keeps it for later holds it.</summary>
    private void Deliver(WeaponData weapon, DamageInfo blow)
    {
        if (weapon.targetType != TargetType.Zombie)
        {
            if ((weapon.tags & WeaponTag.InstantAOE) != 0) _services.Projectiles.GetCharacterAOE(blow)?.Fire(blow);
            else LaunchProjectile(blow, null);
            return;
        }
        if (ShotSpawnPoint is not null && weapon.hasBullet) LaunchProjectile(blow, _target);
        if ((weapon.tags & WeaponTag.UseSplash) != 0 && SplashArea is not null)
        {
            HitAll(SplashArea.GetZombiesInSplash(), blow);
            if (_character == Character.Lizard && _lizardSplash is null)
            {
                blow.Hold();
                _lizardSplash = blow;
                _lizardSplashAt = _services.Battle.Clock.Time + 1.0;
            }
        }
        if ((weapon.tags & WeaponTag.Puddle) != 0) _services.Projectiles.GetPuddle(_character, blow.DamageType).Fire(blow);
    }

    private static readonly TypeObject Unboosted = new("None");

    /// <summary>The unit's blows are multiplied by the running boosters of its kind.</summary>
    protected virtual bool BoostsShots => true;

    private static void HitAll(List<IZombieTarget> zombies, DamageInfo blow)
    {
        for (var i = zombies.Count - 1; i >= 0; i--)
            if (i < zombies.Count) zombies[i].TakeDamage(blow);
    }

    /// <summary>The ballistic launch: a projectile from the spawn point that reaches the aim point in distance ÷ speed factor seconds.</summary>
    private void LaunchProjectile(DamageInfo blow, IZombieTarget? target)
    {
        var spawn = ShotSpawnPoint ?? Position + new Vector3(0, 1, 0);
        var distance = Vector3.Distance(Position, _targetPosition);
        var time = distance / (SpeedFactor > 0 ? SpeedFactor : 12f);
        var velocity = ProjectileHelper.ComputeVelocityToHitTargetAtTime(spawn, _targetPosition, _services.Battle.World.Gravity.Y, time);
        var shot = _services.Projectiles.GetCharProjectile(_character, blow.DamageType);
        if (shot.GetType() == typeof(CharacterShot)) shot.Tag = target is null ? PhysicsTags.Ground : PhysicsTags.Zombie;
        shot.Fire(blow, _targetPosition, spawn, velocity, distance, target);
    }
}

/// <summary>
/// A pet's attack area: the zombies (and, apart, the bosses) inside its trigger volume. Targeting reads these
/// lists and never queries the physics world.
/// </summary>
public sealed class CharacterAttackArea
{
    private readonly List<IZombieTarget> _zombiesInArea = new(64);
    private readonly List<IZombieTarget> _bosses = new(4);
    private readonly PhysicsOwner _owner;
    private IZombieTargets? _field;

    public CharacterAttackArea()
    {
        _owner = new PhysicsOwner(PhysicsLayers.IgnoreRaycast, "AttackArea")
        {
            TriggerEnter = (_, other) => OnTriggerEnter(other),
            TriggerExit = (_, other) => OnTriggerExit(other),
        };
    }

    public IReadOnlyList<IZombieTarget> Zombies => _zombiesInArea;
    public IReadOnlyList<IZombieTarget> Bosses => _bosses;

    /// <summary>Puts a trigger box of that size at that place in the world, looking zombies up in the field.</summary>
    private readonly List<(IPhysicsWorld World, BoxCollider Box)> _volumes = new(1);

    public BoxCollider AddVolume(IPhysicsWorld world, IZombieTargets field, Vector3 center, Vector3 size)
    {
        _field = field;
        var box = new BoxCollider(_owner, size) { IsTrigger = true, Center = center };
        world.AddCollider(box);
        _volumes.Add((world, box));
        return box;
    }

    /// <summary>Takes the volumes out of their worlds (the scene ends).</summary>
    public void RemoveVolumes()
    {
        foreach (var (world, box) in _volumes) world.RemoveCollider(box);
        _volumes.Clear();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_field?.FindZombie(other.InstanceId) is { } zombie && !zombie.IsDead()) Add(zombie);
    }

    public void OnTriggerExit(Collider other)
    {
        if (_field?.FindZombie(other.InstanceId) is { } zombie) OnZombieDied(zombie);
    }

    public void Add(IZombieTarget zombie)
    {
        var list = zombie.IsBoss ? _bosses : _zombiesInArea;
        if (!list.Contains(zombie)) list.Add(zombie);
    }

    public bool Contains(IZombieTarget zombie) => _zombiesInArea.Contains(zombie) || _bosses.Contains(zombie);

    public void OnZombieDied(IZombieTarget zombie)
    {
        if (!_bosses.Remove(zombie)) _zombiesInArea.Remove(zombie);
    }

    public void Reset()
    {
        _zombiesInArea.Clear();
        _bosses.Clear();
    }

    /// <summary>
    /// A boss of the area first; else, while anyone stands at the barricade, only a zombie at the barricade
    /// that is also in this area; else a random zombie of the area. A drawn zombie that is dead gives none.
    /// </summary>
    public IZombieTarget? GetRandomZombie(HeroServices services)
    {
        var random = services.Battle.Random;
        if (_bosses.Count > 0)
        {
            var boss = _bosses[random.Range(0, _bosses.Count)];
            return boss.IsDead() ? null : boss;
        }
        if (services.Barricade is { Count: > 0 } barricade) return barricade.GetZombie(_zombiesInArea);
        if (_zombiesInArea.Count == 0) return null;
        var zombie = _zombiesInArea[random.Range(0, _zombiesInArea.Count)];
        return zombie.IsDead() ? null : zombie;
    }

    /// <summary>The living non-boss zombie nearest to the position (the first on a tie), or none.</summary>
    public IZombieTarget? GetNearestZombie(Vector3 position)
    {
        IZombieTarget? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var zombie in _zombiesInArea)
        {
            if (zombie.IsDead()) continue;
            var d = Vector3.DistanceSquared(zombie.GetPosition(), position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = zombie;
            }
        }
        return best;
    }
}

/// <summary>The zombies inside a pet's splash volume (bosses not set apart).</summary>
public sealed class CharSplashArea
{
    // room for every zombie body on the field, so a crowd walking in grows nothing
    private readonly List<IZombieTarget> _zombiesInSplash = new(64);
    private readonly PhysicsOwner _owner;
    private IZombieTargets? _field;

    public CharSplashArea()
    {
        _owner = new PhysicsOwner(PhysicsLayers.IgnoreRaycast, "SplashArea")
        {
            TriggerEnter = (_, other) =>
            {
                if (_field?.FindZombie(other.InstanceId) is { } zombie && !zombie.IsDead()) Add(zombie);
            },
            TriggerExit = (_, other) =>
            {
                if (_field?.FindZombie(other.InstanceId) is { } zombie) _zombiesInSplash.Remove(zombie);
            },
        };
    }

    private readonly List<(IPhysicsWorld World, BoxCollider Box)> _volumes = new(1);

    public BoxCollider AddVolume(IPhysicsWorld world, IZombieTargets field, Vector3 center, Vector3 size)
    {
        _field = field;
        var box = new BoxCollider(_owner, size) { IsTrigger = true, Center = center };
        world.AddCollider(box);
        _volumes.Add((world, box));
        return box;
    }

    /// <summary>Takes the volumes out of their worlds (the scene ends).</summary>
    public void RemoveVolumes()
    {
        foreach (var (world, box) in _volumes) world.RemoveCollider(box);
        _volumes.Clear();
    }

    public void Add(IZombieTarget zombie)
    {
        if (!_zombiesInSplash.Contains(zombie)) _zombiesInSplash.Add(zombie);
    }

    public void OnZombieDied(IZombieTarget zombie) => _zombiesInSplash.Remove(zombie);

    public void Reset() => _zombiesInSplash.Clear();

    public void OnBarricadesBroken() => Reset();

    public List<IZombieTarget> GetZombiesInSplash() => _zombiesInSplash;
}
