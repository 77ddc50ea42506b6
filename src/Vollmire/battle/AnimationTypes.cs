namespace Vollmire.Battle;

/// <summary>The zombie record kinds the animation pool can make.</summary>
public enum AnimationObjectType
{
    ZombieWalk = 0,
    ZombieHit = 1,
    ZombieHitWithoutAnimation = 2,
    ZombieFly = 3,
    ZombieJump = 4,
    ZombieInstaKill = 5,
    ZombieDeath = 6,
    ZombieFlyDeath = 7,
    ZombieDeathFinish = 8,
    ZombieAfterJump = 9,
    ZombieBossFail = 10,
    ZombieRotateToTarget = 11,
    GetCharacterRotateToZombie = 12,
}

/// <summary>A zombie's clips; the value names are the clip names in the zombie animation data.</summary>
public enum ZombieAnimation
{
    Unknown = -1,
    Walk1 = 0,
    Walk2 = 1,
    Walk3 = 2,
    Walk4 = 3,
    Empty = 4,
    Fly = 5,
    Death = 6,
    DeathFinish = 7,
    FireDie = 8,
    ShotDie = 9,
    Hit = 10,
    AcidDie = 11,
    AfterHandExplosion = 12,
    RotateToTarget = 13,
    ZombieBossWalk = 14,
    AshDie = 15,
    ExplosionDie = 16,
    FountainDie = 17,
}

/// <summary>A unit's animator states; the value names are the state names in the unit animation data.</summary>
public enum CharacterAnimation
{
    Unknown = 0,
    RotateToTarget = 1,
    PandaMachinegunIdle = 2,
    PandaMachinegunShot = 3,
    PandaMinigunIdle = 4,
    PandaMinigunShot = 5,
    KittyUziIdle = 6,
    KittyUziShot = 7,
    KittyFrostShot = 8,
    LizardAcidIdle = 11,
    LizardAcidShot = 12,
    LizardFireIdle = 13,
    LizardFireShot = 14,
    RacoonRevolverIdle = 15,
    RacoonRevolverShot = 16,
    PigBatIdle = 17,
    PigBatShot = 18,
    HedgehogGrenadeIdle = 19,
    HedgehogGrenadeShot = 20,
    SquirrelRifleIdle = 21,
    SquirrelRifleShot = 22,
    SquirrelGunIdle = 23,
    SquirrelGunShot = 24,
    SquirrelRayIdle = 25,
    SquirrelRayShot = 26,
    MoleRocketIdle = 27,
    MoleRocketShot = 28,
    TankistIdle = 29,
    TankistShot = 30,
    TankistHide = 31,
    TankIdle = 32,
    TankShot = 33,
    TankHatchReturn = 34,
    RotateToDefault = 35,
    KittyFrostIdle = 36,
}

/// <summary>What a zombie animation queue plays clips on (the zombie's view).</summary>
public interface IZombieAnimationView
{
    void PlayAnimation(ZombieAnimation anim);
}

/// <summary>What a unit animation queue plays animator states on (the unit's view).</summary>
public interface ICharAnimationView
{
    void PlayAnimation(CharacterAnimation animation);
}
