using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Tweens;

namespace Vollmire.Battle;

/// <summary>
/// Hands out animation records with a preset applied, and takes them back. The pool starts with the configured
/// number of records and grows when empty; taking or returning a record resets nothing (the presets do).
/// </summary>
public sealed class AnimationObjectPool
{
    public const string DefaultCaseMessage = "AnimationObjectPool GetZombieAnimation case DEFAULT!";

    private readonly AOPool _pool;
    private readonly TweenManager _tweens;
    private readonly IRandom _random;

    public AnimationObjectPool(TweenManager tweens, IRandom random, int initialSize)
    {
        _tweens = tweens ?? throw new ArgumentNullException(nameof(tweens));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _pool = new AOPool(initialSize);
    }

    /// <summary>The container's way in: the configured initial size, walk clips drawn from the effects stream.</summary>
    [Inject]
    public AnimationObjectPool(TweenManager tweens, RandomStreams random, ObjectPoolConfig config)
        : this(tweens, random.Effects, config.animationObjectPoolInitialSize)
    {
        // the sequences and turns of the zombies' records, for a full field landing, jumping and dying at once
        tweens.WarmPooled(ZombieTweensWarm);
    }

    /// <summary>Pooled sequences and turns made ahead for the zombies' records.</summary>
    public const int ZombieTweensWarm = 128;

    /// <summary>Records waiting in the pool.</summary>
    public int Available => _pool.Count;

    /// <summary>
    /// A zombie record of the given kind. The parameters depend on the kind: the boss flag (walk), a damage type
    /// (hit, hit without clip, death), a sequence (jump, boss fail), a clip (insta-kill), a sequence and a damage
    /// type (fly death), the zombie's transform (death finish, after jump), the zombie's and the target's
    /// transforms (turn to target). The callback runs when a built sequence completes.
    /// </summary>
    public AnimationObject GetZombieAnimation(AnimationObjectType animation, IReadOnlyList<object?> parameters, Action? callback)
    {
        var record = _pool.Spawn();
        try
        {
            switch (animation)
            {
                case AnimationObjectType.ZombieWalk: record.MakeZombieWalk((bool)parameters[0]!, _random); break;
                case AnimationObjectType.ZombieHit: record.MakeZombieHit((DamageType)parameters[0]!); break;
                case AnimationObjectType.ZombieHitWithoutAnimation: record.MakeZombieHitWithoutAnimation((DamageType)parameters[0]!); break;
                case AnimationObjectType.ZombieFly: record.MakeZombieFly(); break;
                case AnimationObjectType.ZombieJump: record.MakeZombieJump((Sequence?)parameters[0]); break;
                case AnimationObjectType.ZombieInstaKill: record.MakeZombieInstaKill((ZombieAnimation)parameters[0]!); break;
                case AnimationObjectType.ZombieDeath: record.MakeZombieDeath((DamageType)parameters[0]!); break;
                case AnimationObjectType.ZombieFlyDeath: record.MakeZombieFlyDeath((Sequence?)parameters[0], (DamageType)parameters[1]!); break;
                case AnimationObjectType.ZombieDeathFinish: record.MakeZombieDeathFinish((Transform)parameters[0]!, callback, _tweens); break;
                case AnimationObjectType.ZombieAfterJump: record.MakeZombieAfterJump((Transform)parameters[0]!, callback, _tweens); break;
                case AnimationObjectType.ZombieBossFail: record.MakeZombieBossFail((Sequence?)parameters[0]); break;
                case AnimationObjectType.ZombieRotateToTarget:
                    record.MakeZombieRotateToTarget((Transform)parameters[0]!, (Transform)parameters[1]!, callback, _random, _tweens);
                    break;
                default: throw new InvalidOperationException(DefaultCaseMessage);
            }
        }
        catch
        {
            _pool.Despawn(record);
            throw;
        }
        return record;
    }

    /// <summary>
    /// A unit record. <see cref="CharacterAnimation.RotateToTarget"/> takes the unit's transform, the target
    /// point as three floats and the duration; <see cref="CharacterAnimation.RotateToDefault"/> the unit's
    /// transform; every clip takes nothing.
    /// </summary>
    public AnimationObject GetCharacterAnimation(CharacterAnimation animation, IReadOnlyList<object?> parameters, Action? callback)
    {
        var record = _pool.Spawn();
        try
        {
            switch (animation)
            {
                case CharacterAnimation.RotateToTarget:
                    var point = new Vector3(Convert.ToSingle(parameters[1]), Convert.ToSingle(parameters[2]), Convert.ToSingle(parameters[3]));
                    record.MakeCharacterRotateToZombie(Convert.ToSingle(parameters[4]), (Transform)parameters[0]!, point, callback, _tweens);
                    break;
                case CharacterAnimation.RotateToDefault:
                    record.MakeCharacterRotateToDefault((Transform)parameters[0]!, callback, _tweens);
                    break;
                case CharacterAnimation.PandaMachinegunShot or CharacterAnimation.PandaMinigunShot or CharacterAnimation.KittyUziShot
                    or CharacterAnimation.KittyFrostShot or CharacterAnimation.LizardAcidShot
                    or CharacterAnimation.LizardFireShot or CharacterAnimation.RacoonRevolverShot or CharacterAnimation.PigBatShot
                    or CharacterAnimation.HedgehogGrenadeShot or CharacterAnimation.SquirrelRifleShot or CharacterAnimation.SquirrelGunShot
                    or CharacterAnimation.SquirrelRayShot or CharacterAnimation.MoleRocketShot:
                    record.MakeCharacterClip(animation, autoPlayNext: true);
                    break;
                case CharacterAnimation.PandaMachinegunIdle or CharacterAnimation.PandaMinigunIdle or CharacterAnimation.KittyUziIdle
                    or CharacterAnimation.LizardAcidIdle or CharacterAnimation.LizardFireIdle
                    or CharacterAnimation.RacoonRevolverIdle or CharacterAnimation.PigBatIdle or CharacterAnimation.HedgehogGrenadeIdle
                    or CharacterAnimation.SquirrelRifleIdle or CharacterAnimation.SquirrelGunIdle or CharacterAnimation.SquirrelRayIdle
                    or CharacterAnimation.MoleRocketIdle or CharacterAnimation.TankistIdle or CharacterAnimation.TankistShot
                    or CharacterAnimation.TankistHide or CharacterAnimation.TankIdle or CharacterAnimation.TankShot
                    or CharacterAnimation.TankHatchReturn:
                    record.MakeCharacterClip(animation, autoPlayNext: false);
                    break;
                default: throw new InvalidOperationException(DefaultCaseMessage);
            }
        }
        catch
        {
            _pool.Despawn(record);
            throw;
        }
        return record;
    }

    public void Return(AnimationObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _pool.Despawn(record);
    }

    /// <summary>The records themselves: a stack that starts full and grows on demand.</summary>
    public sealed class AOPool
    {
        private readonly Stack<AnimationObject> _free;

        public AOPool(int initialSize)
        {
            _free = new Stack<AnimationObject>(Math.Max(0, initialSize));
            for (var i = 0; i < initialSize; i++) _free.Push(new AnimationObject { InPool = true });
        }

        public int Count => _free.Count;

        public AnimationObject Spawn()
        {
            var record = _free.Count > 0 ? _free.Pop() : new AnimationObject();
            record.InPool = false;
            return record;
        }

        /// <summary>Takes a record back; one already in the pool is not added twice.</summary>
        public void Despawn(AnimationObject record)
        {
            if (record.InPool) return;
            record.InPool = true;
            _free.Push(record);
        }
    }
}
