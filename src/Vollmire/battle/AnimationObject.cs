using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Tweens;

namespace Vollmire.Battle;

/// <summary>
/// One queued animation: a clip (zombie) or animator state (unit) and an optional tween sequence. Pooled;
/// the presets set every field their queue reads. A zombie preset leaves <see cref="CharacterAnim"/> as it was
/// and a unit preset leaves <see cref="ZombieAnim"/>, since each queue reads only its own.
/// Sequences play from the moment they are made (the tween library's rule); the queue also starts a record's
/// sequence when it becomes current, which changes nothing for one already running.
/// </summary>
public sealed class AnimationObject
{
    private Sequence? _sequence;
    private int _sequenceReuses;

    /// <summary>
    /// The record's sequence while it is still the one the record was given: a pooled sequence that died and was
    /// handed out again reads as none (a dead sequence takes no control calls anyway).
    /// </summary>
    public Sequence? TweenSequence
    {
        get => _sequence is { } s && s.Reuses == _sequenceReuses ? s : null;
        set
        {
            _sequence = value;
            _sequenceReuses = value?.Reuses ?? 0;
        }
    }
    public ZombieAnimation ZombieAnim { get; set; } = ZombieAnimation.Unknown;
    public CharacterAnimation CharacterAnim { get; set; } = CharacterAnimation.Unknown;

    /// <summary>Effect kind named by the zombie hit and death presets.</summary>
    public ZombieFX FX { get; set; }

    /// <summary>Run when this record's clip reports its end.</summary>
    public Action? AnimationCallback { get; set; }

    /// <summary>When taken by the queue, stop the current record's running sequence first.</summary>
    public bool KillPrevSequence { get; set; }

    /// <summary>With <see cref="KillPrevSequence"/>: complete the stopped sequence (its callback runs) instead of leaving it where it is.</summary>
    public bool KillCompleteFlag { get; set; }

    /// <summary>When the clip reports its end, play the next record.</summary>
    public bool AutoPlayNext { get; set; }

    /// <summary>Waiting in the pool (guards against handing one record out twice).</summary>
    internal bool InPool { get; set; }

    // ------------------------------------------------------------ zombie presets

    public void MakeZombieWalk(bool isBoss, IRandom random)
    {
        Defaults();
        ZombieAnim = isBoss ? ZombieAnimation.ZombieBossWalk : RandomWalk(random);
    }

    public void MakeZombieHit(DamageType damageType)
    {
        Defaults();
        ZombieAnim = ZombieAnimation.Hit;
        FX = HitFx(damageType);
    }

    public void MakeZombieHitWithoutAnimation(DamageType damageType)
    {
        Defaults();
        ZombieAnim = ZombieAnimation.Unknown;
        FX = HitFx(damageType);
    }

    public void MakeZombieFly()
    {
        Defaults();
        ZombieAnim = ZombieAnimation.Fly;
    }

    public void MakeZombieJump(Sequence? sequence)
    {
        Defaults();
        ZombieAnim = ZombieAnimation.Unknown;
        TweenSequence = sequence;
    }

    public void MakeZombieInstaKill(ZombieAnimation clip)
    {
        Defaults();
        ZombieAnim = clip;
        AutoPlayNext = true;
    }

    public void MakeZombieDeath(DamageType damageType)
    {
        Defaults();
        ZombieAnim = DeathClip(damageType);
        FX = DeathFx(damageType);
    }

    public void MakeZombieFlyDeath(Sequence? sequence, DamageType damageType)
    {
        Defaults();
        ZombieAnim = DeathClip(damageType);
        FX = DeathFx(damageType);
        TweenSequence = sequence;
        KillPrevSequence = true;
    }

    /// <summary>The body sinks: after 3 s it moves down to world height −1 over 1 s, then the callback runs.</summary>
    public void MakeZombieDeathFinish(Transform transform, Action? callback, TweenManager tweens)
    {
        Defaults();
        ZombieAnim = ZombieAnimation.DeathFinish;
        var sink = tweens.PooledTo(transform, SinkHeight, SetSinkHeight, -1f, 1f);
        TweenSequence = OnComplete(tweens.PooledSequence().AppendInterval(3f).Append(sink), callback);
    }

    /// <summary>Stands the body up over 0.35 s (pitch to 0, keeping its heading and roll), then the callback runs.</summary>
    public void MakeZombieAfterJump(Transform transform, Action? callback, TweenManager tweens)
    {
        Defaults();
        ZombieAnim = ZombieAnimation.AfterHandExplosion;
        var euler = transform.EulerAngles;
        var upright = Transform.FromEuler(new Vector3(0, euler.Y, euler.Z));
        var turn = tweens.PooledRotate(transform, upright, 0.35f);
        TweenSequence = OnComplete(tweens.PooledSequence().Append(turn), callback);
    }

    public void MakeZombieBossFail(Sequence? sequence)
    {
        Defaults();
        ZombieAnim = ZombieAnimation.Unknown;
        TweenSequence = sequence;
    }

    /// <summary>A walk clip, and after 0.2 s a 0.7 s turn to face the target where it stands now.</summary>
    public void MakeZombieRotateToTarget(Transform transform, Transform target, Action? callback, IRandom random, TweenManager tweens)
    {
        Defaults();
        ZombieAnim = RandomWalk(random);
        var look = LookAt(transform.Position, target.Position, transform.Rotation);
        var turn = tweens.PooledRotate(transform, look, 0.7f);
        TweenSequence = OnComplete(tweens.PooledSequence().AppendInterval(0.2f).Append(turn), callback);
    }

    // ------------------------------------------------------------ unit presets

    /// <summary>Turns the unit over <paramref name="duration"/> to look at the point, then plays on.</summary>
    public void MakeCharacterRotateToZombie(float duration, Transform transform, Vector3 targetPoint, Action? callback, TweenManager tweens)
    {
        Defaults();
        CharacterAnim = CharacterAnimation.Unknown;
        AutoPlayNext = true;
        var look = LookAt(transform.Position, targetPoint, transform.Rotation);
        var turn = tweens.PooledRotate(transform, look, MathF.Max(0f, duration));
        TweenSequence = OnComplete(tweens.PooledSequence().Append(turn), callback);
    }

    /// <summary>Turns the unit's local rotation back to none over 0.1 s.</summary>
    public void MakeCharacterRotateToDefault(Transform transform, Action? callback, TweenManager tweens)
    {
        Defaults();
        CharacterAnim = CharacterAnimation.Unknown;
        AutoPlayNext = true;
        var turn = tweens.PooledRotate(transform, Quaternion.Identity, 0.1f, local: true);
        TweenSequence = OnComplete(tweens.PooledSequence().Append(turn), callback);
    }

    /// <summary>A unit clip without a sequence; shots play on to the next record, idles and the others do not.</summary>
    public void MakeCharacterClip(CharacterAnimation clip, bool autoPlayNext)
    {
        Defaults();
        CharacterAnim = clip;
        AutoPlayNext = autoPlayNext;
    }

    public void MakePandaMachinegunIdle() => MakeCharacterClip(CharacterAnimation.PandaMachinegunIdle, false);
    public void MakePandaMachinegunShot() => MakeCharacterClip(CharacterAnimation.PandaMachinegunShot, true);
    public void MakePandaMinigunIdle() => MakeCharacterClip(CharacterAnimation.PandaMinigunIdle, false);
    public void MakePandaMinigunShot() => MakeCharacterClip(CharacterAnimation.PandaMinigunShot, true);
    public void MakeKittyUziIdle() => MakeCharacterClip(CharacterAnimation.KittyUziIdle, false);
    public void MakeKittyUziShot() => MakeCharacterClip(CharacterAnimation.KittyUziShot, true);
    public void MakeKittyFrostShot() => MakeCharacterClip(CharacterAnimation.KittyFrostShot, true);
    public void MakeLizardAcidIdle() => MakeCharacterClip(CharacterAnimation.LizardAcidIdle, false);
    public void MakeLizardAcidShot() => MakeCharacterClip(CharacterAnimation.LizardAcidShot, true);
    public void MakeLizardFireIdle() => MakeCharacterClip(CharacterAnimation.LizardFireIdle, false);
    public void MakeLizardFireShot() => MakeCharacterClip(CharacterAnimation.LizardFireShot, true);
    public void MakeRacoonRevolverIdle() => MakeCharacterClip(CharacterAnimation.RacoonRevolverIdle, false);
    public void MakeRacoonRevolverShot() => MakeCharacterClip(CharacterAnimation.RacoonRevolverShot, true);
    public void MakePigBatIdle() => MakeCharacterClip(CharacterAnimation.PigBatIdle, false);
    public void MakePigBatShot() => MakeCharacterClip(CharacterAnimation.PigBatShot, true);
    public void MakeHedgehogGrenadeIdle() => MakeCharacterClip(CharacterAnimation.HedgehogGrenadeIdle, false);
    public void MakeHedgehogGrenadeShot() => MakeCharacterClip(CharacterAnimation.HedgehogGrenadeShot, true);
    public void MakeSquirrelRifleIdle() => MakeCharacterClip(CharacterAnimation.SquirrelRifleIdle, false);
    public void MakeSquirrelRifleShot() => MakeCharacterClip(CharacterAnimation.SquirrelRifleShot, true);
    public void MakeSquirrelM4Idle() => MakeCharacterClip(CharacterAnimation.SquirrelGunIdle, false);
    public void MakeSquirrelM4Shot() => MakeCharacterClip(CharacterAnimation.SquirrelGunShot, true);
    public void MakeSquirrelRayIdle() => MakeCharacterClip(CharacterAnimation.SquirrelRayIdle, false);
    public void MakeSquirrelRayShot() => MakeCharacterClip(CharacterAnimation.SquirrelRayShot, true);
    public void MakeMoleRocketIdle() => MakeCharacterClip(CharacterAnimation.MoleRocketIdle, false);
    public void MakeMoleRocketShot() => MakeCharacterClip(CharacterAnimation.MoleRocketShot, true);
    public void MakeTankistIdle() => MakeCharacterClip(CharacterAnimation.TankistIdle, false);
    public void MakeTankistShot() => MakeCharacterClip(CharacterAnimation.TankistShot, false);
    public void MakeTankistHide() => MakeCharacterClip(CharacterAnimation.TankistHide, false);
    public void MakeTankIdle() => MakeCharacterClip(CharacterAnimation.TankIdle, false);
    public void MakeTankShot() => MakeCharacterClip(CharacterAnimation.TankShot, false);
    public void MakeTankHatchReturn() => MakeCharacterClip(CharacterAnimation.TankHatchReturn, false);

    // ------------------------------------------------------------ shared rules

    public static ZombieAnimation DeathClip(DamageType damageType) => damageType switch
    {
        DamageType.Acid => ZombieAnimation.AcidDie,
        DamageType.Basic => ZombieAnimation.ShotDie,
        DamageType.Fire => ZombieAnimation.FireDie,
        _ => ZombieAnimation.Death,
    };

    private static ZombieFX DeathFx(DamageType damageType) => damageType switch
    {
        DamageType.Armor => ZombieFX.HitSuperWeapon,
        DamageType.Basic => ZombieFX.HitStandartDeath,
        _ => ZombieFX.Unknown,
    };

    private static ZombieFX HitFx(DamageType damageType) => damageType switch
    {
        DamageType.Armor or DamageType.Basic => ZombieFX.HitPila,
        DamageType.Fire => ZombieFX.Fire,
        _ => ZombieFX.Unknown,
    };

    private static ZombieAnimation RandomWalk(IRandom random) =>
        (ZombieAnimation)random.Range((int)ZombieAnimation.Walk1, (int)ZombieAnimation.Walk4 + 1);

    private static Quaternion LookAt(Vector3 from, Vector3 to, Quaternion current)
    {
        var direction = to - from;
        return direction.LengthSquared() < 1e-12f ? current : Transform.LookRotation(direction, Vector3.UnitY);
    }

    private static readonly Func<object, float> SinkHeight = static t => ((Transform)t).Position.Y;
    private static readonly Action<object, float> SetSinkHeight = static (t, y) => ((Transform)t).Position = ((Transform)t).Position with { Y = y };

    private static Sequence OnComplete(Sequence sequence, Action? callback) =>
        callback is null ? sequence : sequence.OnComplete(callback);

    private void Defaults()
    {
        TweenSequence = null;
        FX = ZombieFX.Unknown;
        AnimationCallback = null;
        KillPrevSequence = false;
        KillCompleteFlag = false;
        AutoPlayNext = false;
    }

}
